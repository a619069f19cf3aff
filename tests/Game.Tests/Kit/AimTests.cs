using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Shooting;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class AimTests
{
    /// <summary>A target dinosaur standing <paramref name="distance"/> ahead: its body tagged "AttackBody", its head child "AttackHead", a health bar in a panel.</summary>
    private static AttackingAI Dinosaur(float distance, float eyeHeight)
    {
        var body = new SceneObject("Dino") { Tag = "AttackBody" };
        body.Transform.Position = new Vector3(0f, eyeHeight, distance);
        body.AddComponent<BoxCollider>().Size = new Vector3(3f, 1f, 3f);
        var ai = body.AddComponent<AttackingAI>();
        var head = new SceneObject("Head", body) { Tag = "AttackHead" };
        head.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        head.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        Canvas bar = InterfaceBuilder.WorldCanvas("Bar", body.Transform.Position + Vector3.UnitY * 3f, new Vector2(1f, 0.2f), parent: body);
        ai.healthBar = InterfaceBuilder.Image(bar.SceneObject, "Fill", Colour.Red);
        bar.SceneObject.SetActive(false);
        return ai;
    }

    private static bool BarShown(AttackingAI ai) => ai.healthBar!.SceneObject.Parent!.ActiveSelf;

    [Fact]
    public void OverADinosaurTheCrosshairTurnsRedAndItsBarShowsUntilTheAimLeavesIt()
    {
        var world = new KitWorld();
        WeaponBehaviour m4 = world.Equip(6);
        AttackingAI dino = Dinosaur(15f, world.EyePosition.Y);
        KitWorld.Block("Rock", new Vector3(20f, world.EyePosition.Y, 15f), new Vector3(3f, 3f, 3f));
        world.Host.RunFrames(2);

        Assert.Same(dino, m4.tempDino);
        Assert.Equal(Colour.Red, world.Character.crosshair!.Colour);
        Assert.True(BarShown(dino));
        Assert.True(m4.canStartActionCam);
        Assert.Same(dino.SceneObject, m4.TargetHitPoint);

        // up to the head: the same dinosaur, and the bullet would fly to the head
        world.Look.SetAngles(0f, MathF.Atan2(1.5f, 15f) * Maths.Rad2Deg);
        world.Host.RunFrames(2);
        Assert.Same(dino, m4.tempDino);
        Assert.Equal("Head", m4.TargetHitPoint!.Name);

        // over to a rock: white, bar hidden, no bullet camera, the dinosaur still remembered
        world.Look.SetAngles(MathF.Atan2(20f, 15f) * Maths.Rad2Deg, 0f);
        world.Host.RunFrames(2);
        Assert.Equal(Colour.White, world.Character.crosshair.Colour);
        Assert.False(BarShown(dino));
        Assert.False(m4.canStartActionCam);
        Assert.Same(dino, m4.tempDino);

        // empty sky: white, the flag as it was
        world.Look.SetAngles(0f, 10f);
        world.Host.RunFrames(2);
        Assert.False(m4.canStartActionCam);
        Assert.Equal(Colour.White, world.Character.crosshair.Colour);
    }

    [Theory]
    [InlineData(0, 15f)]   // the knife reaches an arm's length
    [InlineData(2, 150f)]  // the pistol's reach ends short of the dinosaur
    [InlineData(7, 150f)]  // the sniper reaches it too
    public void TheWeaponsReachDoesNotFightTheAimDetectionOverTheCrosshairOrTheBar(int slot, float distance)
    {
        var world = new KitWorld();
        WeaponBehaviour weapon = world.Equip(slot);
        AttackingAI dino = Dinosaur(distance, world.EyePosition.Y);
        world.Host.RunFrames(2);
        for (int i = 0; i < 30; i++)
        {
            world.Host.RunFrame();
            Assert.Equal(Colour.Red, world.Character.crosshair!.Colour);
            Assert.True(BarShown(dino), $"the bar went in frame {i}");
        }
        // what the weapon itself would strike is its own: beyond its reach there is nothing for its shot
        Assert.Equal(distance < weapon.range, weapon.canStartActionCam);
    }

    [Theory]
    [InlineData(25f, 7, 2, true)]   // sniper, last dinosaur, far: the bullet camera's shot
    [InlineData(20f, 7, 2, true)]   // exactly 20: the bullet camera's too, as the creatures' hit rules leave its damage to the bullet
    [InlineData(19f, 7, 2, false)]  // near: an ordinary shot
    [InlineData(25f, 6, 2, false)]  // not a sniper
    [InlineData(25f, 7, 1, false)]  // not the last one needed
    public void ASniperShotAtTheLastDinosaurFromAfarStartsTheBulletCamera(float distance, int slot, int killed, bool launches)
    {
        var world = new KitWorld();
        // the hunt's controller, kept out of the scene: only its kill target is read
        var hunt = SceneObject.CreateTemplate("GameManager").AddComponent<GameManager>();
        hunt.TotalAnimal = 3;
        GameManager.Instance = hunt;
        HuntState.AnimalKilled = killed;
        var launched = new List<WeaponBehaviour>();
        WeaponBehaviour.BulletCameraLaunch = w => launched.Add(w);
        List<ShotHit> hits = world.CountHits("AttackBody");

        WeaponBehaviour weapon = world.Equip(slot);
        weapon.spread = weapon.aimSpread = 0f;
        Dinosaur(distance, world.EyePosition.Y);
        world.Host.RunFrames(2);
        world.HoldFire(0.05f);

        Assert.Equal(launches ? 1 : 0, launched.Count);
        if (launches) Assert.Same(weapon, launched[0]);
        // the hit is handed over either way: the rules decide what a bullet-camera shot's own hit does
        ShotHit hit = Assert.Single(hits);
        Assert.Same(weapon, hit.Weapon);
    }

    [Fact]
    public void WhileTheBulletCameraFliesNothingFiresLooksWalksOrZooms()
    {
        var world = new KitWorld();
        WeaponBehaviour sniper = world.Equip(7);
        Dinosaur(15f, world.EyePosition.Y);
        world.Host.RunFrames(2);
        SceneObject target = sniper.TargetHitPoint!;
        Vector3 at = world.Player.Transform.Position;

        BulletCameraShot.ActionBullet = true;
        world.Input.scriptedZoom = true;
        world.Host.Hold(Key.W);
        world.Host.HoldMouse(MouseButton.Left);
        world.Look.SetAngles(40f, 0f);
        world.Host.MoveMouse(new Vector2(200f, 50f));
        world.RunSeconds(1f);

        Assert.Equal(0, sniper.shotsFired);
        Assert.False(world.Character.zoomed);
        Assert.Equal(40f, world.Look.horizontal, 3);
        Assert.True(Vector3.Distance(at, world.Player.Transform.Position) < 0.01f);
        Assert.Same(target, sniper.TargetHitPoint); // the aim no longer moves the bullet's target

        BulletCameraShot.ActionBullet = false;
        world.Host.MoveMouse(new Vector2(100f, 0f));
        world.RunSeconds(0.5f);
        Assert.NotEqual(40f, world.Look.horizontal);
        Assert.True(Vector3.Distance(at, world.Player.Transform.Position) > 0.5f);
    }
}
