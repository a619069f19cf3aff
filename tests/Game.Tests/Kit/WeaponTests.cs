/*
 * Fires the weapons at a wall and checks what follows: rounds used and reloaded, rate of fire,
 * muzzle flash, hits, what the rules hear, recoil and impact marks. Most tests begin with
 * FacingWall, put a weapon in hand with Equip and hold the trigger for a set time with HoldFire.
 * CountHits returns a list that fills as hits arrive, so it is asked for before the shot. Expected
 * counts come from fireRate, the seconds between two shots, with the first leaving at once.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class WeaponTests
{
    /// <summary>A world with a wall across the view <paramref name="distance"/> ahead of the eye, tagged "Wall".</summary>
    private static KitWorld FacingWall(float distance = 10f)
    {
        var world = new KitWorld();
        KitWorld.Block("Wall", new Vector3(0f, 2f, distance), new Vector3(30f, 8f, 0.5f), "Wall");
        world.Host.RunFrame();
        return world;
    }

    [Fact]
    public void ShotsEmptyTheMagazineAndATimedReloadRefillsItFromTheReserve()
    {
        var world = FacingWall();
        WeaponBehaviour m4 = world.Equip(6);
        Assert.Equal(30, m4.bulletsLeft);
        // Shots leave at 0, 1, 2, 3 and 4 intervals, so a hold ending 0.01 s before the fifth
        // interval gives exactly five.
        world.HoldFire(5 * m4.fireRate - 0.01f);
        Assert.Equal(5, m4.shotsFired);
        Assert.Equal(25, m4.bulletsLeft);

        world.Host.Press(Key.R);
        world.Host.RunFrame();
        Assert.True(m4.reloading);
        // no shots while the hands change the magazine
        world.HoldFire(m4.reloadTime - 0.2f);
        // The trigger was held for nearly the whole reload, so an unchanged count shows that the
        // reload blocks the fire.
        Assert.Equal(5, m4.shotsFired);
        Assert.True(m4.reloading);
        // The rounds arrive at the end of the reload, not little by little or at its start.
        Assert.Equal(25, m4.bulletsLeft);
        world.RunSeconds(0.3f);
        Assert.False(m4.reloading);
        Assert.Equal(30, m4.bulletsLeft);
        // The five rounds put into the magazine are taken from the reserve, which leaves 145.
        Assert.Equal(145, m4.ammo);
    }

    [Fact]
    public void AnEmptyMagazineReloadsByItselfButNotFromAnEmptyReserve()
    {
        var world = FacingWall();
        WeaponBehaviour pistol = world.Equip(2);
        // The reserve holds fewer rounds than a magazine takes, so the reload can give only these
        // three and leaves none.
        pistol.bulletsLeft = 0;
        pistol.ammo = 3;
        // Pulling on an empty magazine fires nothing and starts the reload. The pull lasts one
        // frame, so no shot follows the reload and the three rounds can be counted.
        world.Host.HoldMouse(MouseButton.Left);
        world.Host.RunFrame();
        world.Host.ReleaseMouse(MouseButton.Left);
        world.Host.RunFrame();
        Assert.Equal(0, pistol.shotsFired);
        Assert.True(pistol.reloading);
        world.RunSeconds(pistol.reloadTime + 0.1f);
        Assert.Equal(3, pistol.bulletsLeft);
        Assert.Equal(0, pistol.ammo);

        pistol.bulletsLeft = 0;
        // With magazine and reserve both empty there is nothing to load, so R must not start a
        // reload.
        world.Host.Press(Key.R);
        world.Host.RunFrame();
        Assert.False(pistol.reloading);
    }

    [Theory]
    [InlineData(6, 1.0f)] // M4, automatic
    [InlineData(4, 1.0f)] // MP5, automatic and faster
    [InlineData(5, 2.0f)] // AK47
    public void HeldDownAnAutomaticFiresAtItsRate(int slot, float seconds)
    {
        var world = FacingWall();
        WeaponBehaviour w = world.Equip(slot);
        // A hundred rounds keep a reload from cutting into the measured time.
        w.bulletsLeft = w.bulletsPerClip = 100;
        world.HoldFire(seconds);
        float expected = seconds / w.fireRate;
        // The margins allow for the shot at time zero and for shots falling on whole frames. With
        // a rate of 0.1 s, one second would accept 9 to 11 shots.
        Assert.InRange(w.shotsFired, expected - 1f, expected + 1.5f);
    }

    [Theory]
    [InlineData(2)] // M1911
    [InlineData(3)] // shotgun
    [InlineData(7)] // sniper
    public void ASemiAutomaticFiresOnceAPullAndNoFasterThanItsRate(int slot)
    {
        var world = FacingWall();
        WeaponBehaviour w = world.Equip(slot);
        w.bulletsLeft = w.bulletsPerClip = 100;
        world.HoldFire(1.5f);
        Assert.Equal(1, w.shotsFired);

        // pulls every other frame, far quicker than the weapon cycles
        int before = w.shotsFired;
        // Even frames press and odd ones release, which makes 90 pulls in 180 frames. The weapon
        // must ignore those that come too soon, yet fire again once it has cycled.
        for (int i = 0; i < 180; i++)
        {
            if (i % 2 == 0) world.Host.HoldMouse(MouseButton.Left);
            else world.Host.ReleaseMouse(MouseButton.Left);
            world.Host.RunFrame();
        }
        // The 180 frames count as three seconds; the added one is the shot that may leave at their
        // very start.
        float most = 3f / w.fireRate + 1f;
        Assert.InRange(w.shotsFired - before, 2, most);
    }

    /// <summary>The slots of the guns that fire a cartridge: the M1911, the shotgun, the MP5, the AK47, the M4 and the sniper.</summary>
    public static TheoryData<int> PowderGuns => new() { 2, 3, 4, 5, 6, 7 };

    [Theory]
    [MemberData(nameof(PowderGuns))]
    public void AShotFlashesAtTheGunsMuzzleOnTheWeaponCamerasLayerForAMoment(int slot)
    {
        var world = FacingWall();
        WeaponBehaviour w = world.Equip(slot);
        // A gun without a flash fails here by name rather than on a null further down.
        SceneObject flash = w.muzzleFlash ?? throw new InvalidOperationException($"{w.weaponName} has no flash");
        Assert.False(flash.ActiveSelf);
        Assert.Equal(KitLayers.Weapon, flash.Layer); // else the eye camera draws it in the world, not over it

        world.Host.HoldMouse(MouseButton.Left);
        world.Host.RunFrame();
        Assert.Equal(1, w.shotsFired);
        // The flash shows only if its parents are active as well, so being switched on itself is
        // not enough.
        Assert.True(flash.ActiveInHierarchy);
        // Projecting the offset from the model's origin onto the camera's forward direction leaves
        // only how far ahead the flash sits; any shift sideways or up drops out.
        float ahead = Vector3.Dot(flash.Transform.Position - w.model!.Transform.Position, world.Character.mainCamera!.Transform.Forward);
        Assert.True(ahead > 0.1f, $"the flash is {ahead:F2} m ahead of the trigger, not at the muzzle");
        world.Host.ReleaseMouse(MouseButton.Left);
        world.RunSeconds(0.2f);
        Assert.False(flash.ActiveSelf);
    }

    /// <summary>
    /// For these weapons a null flash is the normal state, so code that fires them has to allow for
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0)] // knife
    [InlineData(8)] // bow
    public void WhatFiresNoPowderHasNoFlash(int slot) => Assert.Null(new KitWorld().Equip(slot).muzzleFlash);

    [Fact]
    public void TheShotgunFiresAHandfulOfSpreadPelletsForOneShot()
    {
        var world = FacingWall(8f);
        List<ShotHit> hits = world.CountHits("Wall");
        int heard = 0;
        world.Rules.OnShotFired(_ => heard++);
        WeaponBehaviour shotgun = world.Equip(3);
        world.HoldFire(0.05f);

        Assert.Equal(1, heard);
        // Each pellet is a hit of its own, while the rules hear a single shot. The wall is wide
        // enough to catch the whole spread, so none is missing from the count.
        Assert.Equal(shotgun.projectileCount, hits.Count);
        Assert.All(hits, h => Assert.Same(shotgun, h.Weapon));
        Assert.All(hits, h => Assert.False(h.ByArrow));
        float maxOff = 0f;
        // The offset is measured from the line of sight: the height is taken relative to the eye,
        // and X is used as it is because the player looks along X 0.
        foreach (ShotHit h in hits) maxOff = MathF.Max(maxOff, new Vector2(h.Point.X, h.Point.Y - world.EyePosition.Y).Length());
        Assert.True(maxOff > 0.05f, "the pellets spread");
        // At 8 m the cone's radius is 8 times the tangent of the spread: 5 degrees would give
        // about 0.7 m. The 0.05 m is slack.
        Assert.True(maxOff < 8f * MathF.Tan(shotgun.spread * Maths.Deg2Rad) + 0.05f, "within the weapon's cone");
    }

    [Fact]
    public void EveryShotIsToldToTheRulesAndEndsTheReviveGrace()
    {
        var world = FacingWall();
        int heard = 0;
        world.Rules.OnShotFired(w => heard++);
        // The flag is static, so it is set here before any shot; firing has to clear it.
        HuntState.rewardEarned = true;
        WeaponBehaviour m4 = world.Equip(6);
        world.HoldFire(3 * m4.fireRate - 0.01f);
        Assert.Equal(3, heard);
        Assert.False(HuntState.rewardEarned);
    }

    [Fact]
    public void TheKnifeStrikesOnlyAtArmsLengthAndIsNotHeard()
    {
        var world = FacingWall(1.5f);
        List<ShotHit> hits = world.CountHits("Wall");
        int heard = 0;
        world.Rules.OnShotFired(_ => heard++);
        // The knife is in hand from the start, so no Equip is needed.
        WeaponBehaviour knife = world.Weapons.Current!;
        Assert.True(knife.isMelee);
        world.HoldFire(0.05f);
        Assert.Single(hits);
        // A melee strike lands a hit but does not reach OnShotFired, unlike a gun's shot.
        Assert.Equal(0, heard);

        // The same strike in a second world, with the wall at 6 m, must find nothing.
        var far = FacingWall(6f);
        List<ShotHit> farHits = far.CountHits("Wall");
        far.HoldFire(0.05f);
        Assert.Empty(farHits);
    }

    [Fact]
    public void ArrowsFlyUnderGravityStickInWhatTheyHitAndAreHandedOverOnce()
    {
        var world = FacingWall(20f);
        List<ShotHit> hits = world.CountHits("Wall");
        WeaponBehaviour bow = world.Equip(8);
        // Without spread the arrow starts along the line of sight, so landing lower is the work of
        // gravity alone.
        bow.spread = 0f;
        world.HoldFire(0.05f);
        // An arrow reports its hit on arrival rather than when it is loosed, so the list is still
        // empty.
        Assert.Empty(hits); // still in flight
        world.RunSeconds(1.5f);
        ShotHit hit = Assert.Single(hits);
        Assert.True(hit.ByArrow);
        Assert.Same(bow, hit.Weapon);
        Assert.True(hit.Point.Y < world.EyePosition.Y - 0.05f, "the arrow dropped on its way");
        Arrow arrow = SceneObject.FindComponent<Arrow>()!;
        Assert.True(arrow.stuck);
        Assert.Equal("Wall", arrow.Transform.Parent!.SceneObject.Name);
        Vector3 where = arrow.Transform.Position;
        // One more second shows that a stuck arrow neither reports again nor moves.
        world.RunSeconds(1f);
        Assert.Single(hits);
        Assert.Equal(where, arrow.Transform.Position);

        // the wall moves: the arrow goes with it
        arrow.Transform.Parent.Position += new Vector3(2f, 0f, 0f);
        // The arrow is now a child of the wall, so moving the wall by 2 m moves it by the same
        // amount, compared to three decimals.
        Assert.Equal(where.X + 2f, arrow.Transform.Position.X, 3);
        // the bow nocks the next arrow by itself
        world.RunSeconds(bow.reloadTime + 0.1f);
        Assert.Equal(1, bow.bulletsLeft);
    }

    [Fact]
    public void NoShotWhileThePointerIsOverTheInterface()
    {
        var world = FacingWall();
        WeaponBehaviour m4 = world.Equip(6);
        // Without this the free pointer alone would stop the fire, as the next test shows, and the
        // panel would prove nothing.
        world.Look.capturesCursor = false; // a free pointer that still aims, as on a touch screen
        world.Runtime.Input.CursorCaptured = false;
        Canvas canvas = InterfaceBuilder.ScreenCanvas("Panel");
        Image button = InterfaceBuilder.Image(canvas.SceneObject, "Button", Colour.Black);
        // The panel covers 300 by 300 from the corner, so a pointer at (50, 50) is on it and one
        // at (900, 500) is not.
        button.Rect.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300f, 300f));
        world.Host.PointAt(new Vector2(50f, 50f));
        world.Host.RunFrame();
        world.HoldFire(0.5f);
        Assert.Equal(0, m4.shotsFired);

        world.Host.PointAt(new Vector2(900f, 500f)); // off the panel
        world.Host.RunFrame();
        world.HoldFire(0.5f);
        Assert.True(m4.shotsFired > 3);
    }

    [Fact]
    public void NoShotWhileThePointerIsSetFreeFromTheLook()
    {
        var world = FacingWall();
        WeaponBehaviour m4 = world.Equip(6);
        // capturesCursor keeps its default here, so a pointer that is not captured means the
        // player is not aiming.
        world.Runtime.Input.CursorCaptured = false;
        world.HoldFire(0.5f);
        Assert.Equal(0, m4.shotsFired);
    }

    [Fact]
    public void RecoilKicksTheViewUpAndItEasesBack()
    {
        var world = FacingWall();
        WeaponBehaviour m4 = world.Equip(6);
        // The pitch seen is the sum of the player's own aim and the recoil, which are kept apart;
        // both are read so that neither hides the other.
        float pitch = world.Look.vertical + world.Look.recoilY;
        world.HoldFire(0.05f);
        float kicked = world.Look.vertical + world.Look.recoilY;
        // Half the kick is enough, since the recoil may already be easing back by the time it is
        // read.
        Assert.True(kicked > pitch + m4.recoilUp * 0.5f);
        world.RunSeconds(1.5f);
        Assert.True(world.Look.recoilY < 0.05f);
        Assert.True(world.Look.vertical + world.Look.recoilY < kicked);
    }

    [Fact]
    public void ImpactsLeaveMarksThatFadeAway()
    {
        var world = FacingWall();
        world.Equip(6);
        world.HoldFire(0.05f);
        var marks = world.Runtime.GetSystem<ImpactMarks>();
        Assert.Equal(1, marks.LiveCount);
        // A mark lives for HoleSeconds; the extra 0.2 s covers the time by which its end may fall
        // between frames.
        world.RunSeconds(ImpactMarks.HoleSeconds + 0.2f);
        Assert.Equal(0, marks.LiveCount);
    }
}
