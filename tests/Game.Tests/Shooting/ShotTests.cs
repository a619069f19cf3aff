/*
 * Checks what follows a trigger pull before, during and after the bullet's flight. The first class
 * fires real weapons in a small kit world and reads the static hunt state and each dinosaur's
 * hearing flag. The second launches the sniper's bullet camera and follows the muzzle blast from
 * birth to removal by the world's clock. The third loads the jungle scene and lets the staged shot
 * play out to the level's end. Much of the state lies in statics such as HuntState and
 * GameManager.Instance, so a test sets what it relies on before it fires.
 */
using System.Numerics;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Scenes;
using Quarry.Game.Shooting;
using Quarry.Game.Tests.Creatures;
using Quarry.Game.Tests.Kit;

namespace Quarry.Game.Tests.Shooting;

/// <summary>What a shot of the player's weapon does to the hunt before anything is hit.</summary>
[Collection(KitCollection.Name)]
public sealed class ShotHeardTests
{
    [Theory]
    [InlineData(6, true)]  // a rifle's shot
    [InlineData(8, true)]  // a bow's arrow is a shot too
    [InlineData(0, false)] // the knife's cut is silent and is no shot
    public void AShotEndsTheReviveGraceAndEveryDinosaurWithinEarshotHearsIt(int slot, bool shot)
    {
        var world = new KitWorld();
        CreatureHitRules.Install(world.Runtime);
        // The wall stands at z = 10 while the dinosaurs are placed at negative z, so they are set
        // apart from what stands in front.
        KitWorld.Block("Wall", new Vector3(0f, 2f, 10f), new Vector3(30f, 8f, 0.5f), "Wall");
        // the hunt's controller, kept out of the scene: only its list of dinosaurs is walked
        var hunt = SceneObject.CreateTemplate("GameManager").AddComponent<GameManager>();
        GameManager.Instance = hunt;
        // Enters each dinosaur in the hunt's list by hand; the shot finds its listeners through
        // that list.
        AttackingAI Dino(string name, float behind)
        {
            var o = new SceneObject(name) { Tag = CreatureHitRules.AttackBody };
            o.Transform.Position = new Vector3(0f, 0f, -behind);
            var ai = o.AddComponent<AttackingAI>();
            hunt.dinos.Add(ai);
            return ai;
        }
        // The two outer distances bracket the earshot: 48.5 must hear and 70 must not. The one at
        // 30 lies well inside, so only its destruction keeps it out of the result.
        AttackingAI near = Dino("Near", 20f), edge = Dino("Edge", 48.5f), far = Dino("Far", 70f), gone = Dino("Gone", 30f);
        world.Host.RunFrame();
        // Destroying the object leaves its entry in the list, which is why the knife's case still
        // counts 4 at the end.
        gone.SceneObject.Destroy();
        // Raised by hand so that a shot has something to clear; with the flag already down, the
        // check below would pass without any shot.
        HuntState.rewardEarned = true;
        world.Host.RunFrame();

        WeaponBehaviour weapon = world.Equip(slot);
        weapon.spread = weapon.aimSpread = 0f;
        world.HoldFire(0.05f);

        // Holds for the knife too: its cut is counted, so the silence expected of it does not come
        // from an attack that never happened.
        Assert.Equal(1, weapon.shotsFired);
        Assert.Equal(!shot, HuntState.rewardEarned);
        Assert.Equal(shot, near.isHeardFire);
        Assert.Equal(shot, edge.isHeardFire);
        Assert.False(far.isHeardFire, "a shot 70 units away is not heard");
        // the list is walked on a shot only, and it drops what is gone
        Assert.Equal(shot ? 3 : 4, hunt.dinos.Count);
    }
}

[Collection(CreatureCollection.Name)]
public sealed class MuzzleBlastTests
{
    /// <summary>The sniper's muzzle as the player rig has it: ahead of the eye, below and to the right, its barrel turned a little.</summary>
    private static Transform GiveTheSniperAMuzzle(BulletCameraWorld w)
    {
        // As a child of the eye the muzzle gets an offset about 1.15 long in the eye's space, so a
        // blast placed at the eye itself would miss the 1e-4 tolerance.
        var flash = new SceneObject("Muzzle Flash", w.Eye.SceneObject);
        flash.Transform.LocalPosition = new Vector3(0.2f, -0.25f, 1.1f);
        flash.Transform.LocalRotation = Maths.Euler(2f, -3f, 40f);
        w.Sniper.muzzleFlash = flash;
        return flash.Transform;
    }

    [Fact]
    public void TheBlastGoesOffAtTheMuzzleOfTheWeaponThatFiredFlashesSmokesAndIsGoneTwoSecondsLater()
    {
        var w = new BulletCameraWorld();
        Assert.NotNull(w.Launcher.FireParticle);
        Transform muzzle = GiveTheSniperAMuzzle(w);
        w.Fire(w.Dino.SceneObject);
        w.Host.RunFrame();
        float launched = w.Clock.Time;

        MuzzleBlast? blast = SceneObject.FindComponent<MuzzleBlast>();
        Assert.NotNull(blast);
        Assert.True(Vector3.Distance(muzzle.Position, blast!.Transform.Position) < 1e-4f, $"the blast is at {blast.Transform.Position}, not at the muzzle {muzzle.Position}");
        // A quaternion and its negative are the same rotation, hence the absolute value; 0.9999
        // allows about 1.6 degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(muzzle.Rotation, blast.Transform.Rotation)) > 0.9999f, "the blast does not look the way the barrel does");
        Transform flash = blast.SceneObject.FindChild(MuzzleBlast.FlashName)!.Transform;
        Assert.True(flash.SceneObject.ActiveSelf);

        Assert.True(w.Host.RunUntil(() => w.Clock.Time - launched >= 0.5f, 20_000));
        Assert.False(flash.SceneObject.ActiveSelf, "the flash outlasted its blink");
        float rolledOut = 0f, biggest = 0f;
        foreach (Transform c in blast.Transform.Children)
        {
            if (c.SceneObject.Name != MuzzleBlast.PuffName) continue;
            // The dot product with the blast's forward measures only the way along the barrel;
            // sideways drift adds nothing, and a puff behind the muzzle leaves the maximum at 0.
            rolledOut = MathF.Max(rolledOut, Vector3.Dot(c.Position - blast.Transform.Position, blast.Transform.Forward));
            biggest = MathF.Max(biggest, c.LocalScale.X);
        }
        Assert.True(rolledOut > 0.2f, "the smoke did not roll out along the shot");
        Assert.True(biggest > 0.05f, "the smoke did not swell");

        // The life is bracketed from both sides: still there at 1.9 seconds, gone by 2.05.
        Assert.True(w.Host.RunUntil(() => w.Clock.Time - launched >= 1.9f, 20_000));
        Assert.False(blast.SceneObject.IsDestroyed);
        Assert.True(w.Host.RunUntil(() => w.Clock.Time - launched >= 2.05f, 20_000));
        Assert.True(blast.SceneObject.IsDestroyed);
        Assert.Null(SceneObject.FindComponent<MuzzleBlast>());
    }

    [Fact]
    public void ALaunchNoWeaponAskedForBlastsWhereTheBulletStartsEvenAfterAWeaponsShot()
    {
        var w = new BulletCameraWorld();
        GiveTheSniperAMuzzle(w);
        w.Fire(w.Dino.SceneObject);
        w.Host.RunFrame();
        // The first blast has to go, and a frame has to pass, or the search below could return it
        // instead of the new one.
        SceneObject.FindComponent<MuzzleBlast>()!.SceneObject.Destroy();
        w.Host.RunFrame();

        Transform start = w.Launcher.BulletSpawnPoint!.Transform;
        // Launches directly, with no weapon involved; a muzzle remembered from the sniper's shot
        // would put the blast in the wrong place.
        w.Launcher.ActionCamFireInit();
        w.Host.RunFrame();
        MuzzleBlast blast = SceneObject.FindComponent<MuzzleBlast>()!;
        Assert.True(Vector3.Distance(start.Position, blast.Transform.Position) < 1e-4f, $"the blast is at {blast.Transform.Position}, not where the bullet starts");
    }
}

/// <summary>The whole shot in the jungle, staged as for pictures: the aim, the launch, the flight and the level's end.</summary>
[Collection(Hunt.HuntCollection.Name)]
public sealed class StagedBulletShotTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheStagedShotKillsTheLastDinosaurAndCompletesTheLevelWhileNothingElseFiresOrPauses(bool head)
    {
        // The kill and hit counters are static and compared with exact numbers at the end, so
        // counts left by another test would spoil them.
        Hunt.HuntFixture.ResetStatics();
        ActionCamMovement.Rotation = false;
        var host = new HeadlessHost();
        JungleScene.Register(host.Runtime, new HuntAids { AutoHunt = true, StageBulletShot = true }.ToOptions());
        HuntChoice.Prepare(host.Runtime.Store, SceneNames.Jungle, 1);
        host.Runtime.Scenes.Load(SceneNames.Jungle);
        host.RunFrame();
        GameManager gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        // Chosen after the first frame, when the scene's objects can be found, and before the wait
        // for the aim.
        gm.GetComponent<BulletShotStage>()!.aimAtHead = head;
        PlayerCharacter player = gm.playerCharacter!;
        EnemyDetection aim = player.GetComponentInChildren<EnemyDetection>(includeInactive: true)!;

        // lined up: the crosshair red over the dinosaur, its bar up, while the dinosaurs keep calm
        Assert.True(host.RunUntil(() => aim.tempdino != null, 60 * 40), "the aim never came onto a dinosaur");
        AttackingAI target = aim.tempdino!.GetComponent<AttackingAI>()!;
        Assert.Equal(new Colour(1f, 0f, 0f, 1f), player.crosshair!.Colour);
        Assert.True(target.healthBar!.SceneObject.Parent!.ActiveSelf);
        // Still up while aiming, so its fall after the launch can be put down to the shot.
        Assert.True(HuntState.rewardEarned);

        Assert.True(host.RunUntil(() => BulletCameraShot.ActionBullet, 60 * 20), "the staged shot never started the bullet camera");
        WeaponBehaviour sniper = player.weaponManager!.Current!;
        Assert.True(sniper.isSniper);
        Assert.Equal(1, sniper.shotsFired);
        Assert.False(HuntState.rewardEarned, "the shot did not end the grace");
        Assert.True(gm.GamePanel!.ActiveSelf, "the HUD went with the launch; the hunt would stop counting");
        host.RunFrame();
        Assert.False(player.crosshair.SceneObject.ActiveSelf, "a crosshair over the bullet's view");

        // in flight: the back key and the trigger do nothing
        host.Press(Key.Escape);
        host.HoldMouse(MouseButton.Left);
        host.RunFrames(20);
        host.ReleaseMouse(MouseButton.Left);
        Assert.False(gm.PausePanel!.ActiveSelf);
        // Any positive scale passes, since only a stopped clock would mean that the back key had
        // paused the hunt.
        Assert.True(host.Runtime.Clock.TimeScale > 0f);
        Assert.Equal(1, sniper.shotsFired);

        Assert.True(host.RunUntil(() => gm.CompletePanel!.ActiveSelf, 60 * 30), "the kill did not complete the level");
        Assert.Equal(gm.TotalAnimal, HuntState.AnimalKilled);
        // One bullet scores in exactly one counter: aimed at the head it gives 1 and 0, otherwise
        // 0 and 1.
        Assert.Equal(head ? 1 : 0, HuntState.HeadShots);
        Assert.Equal(head ? 0 : 1, HuntState.BodyShots);
        // The target was taken from the aim before the launch, so this ties the kill to the
        // dinosaur that was lined up.
        Assert.True(target.currentHealth <= 0f);
    }
}
