/*
 * Puts a sniper rifle in a KitWorld, opens its scope and compares what the Rangefinder reports
 * with what the weapon then does. Scoped prepares the common start: a rifle without spread, the
 * zoom held and the overlay up. One test reads distances off a wall, within and beyond the
 * weapon's range. The other places a dinosaur, reads the mark before firing, then fires once and
 * checks that the static launch delegate was called exactly when the mark was shown.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Kit;

/// <summary>The sniper scope's rangefinder: the distance to what the crosshair rests on, and the bullet camera's mark as the weapon decides it.</summary>
[Collection(KitCollection.Name)]
public sealed class RangefinderTests
{
    private const int SniperSlot = 7;

    private static (KitWorld world, WeaponBehaviour sniper, Rangefinder finder) Scoped()
    {
        var world = new KitWorld();
        WeaponBehaviour sniper = world.Equip(SniperSlot);
        // Without spread the bullet follows the crosshair, so the reading and the shot concern the
        // same target.
        sniper.spread = sniper.aimSpread = 0f;
        world.Input.scriptedZoom = true;
        // The overlay is not up at once; the limit of 120 makes a scope that never opens fail
        // here, with its own message.
        Assert.True(world.Host.RunUntil(() => world.Character.scopeOverlay!.ActiveSelf, 120), "the scope did not come up");
        Rangefinder finder = world.Character.scopeOverlay!.GetComponent<Rangefinder>()!;
        return (world, sniper, finder);
    }

    [Fact]
    public void Through_the_scope_it_reads_the_metres_to_what_the_crosshair_rests_on_and_nothing_beyond_reach()
    {
        var (world, sniper, finder) = Scoped();
        world.Host.RunFrame();
        // No target is null rather than zero, and the text shows dashes for it.
        Assert.Null(finder.Metres);
        Assert.Equal("---", finder.range!.Content);

        Vector3 eye = world.EyePosition;
        // The wall is 0.5 m thick and centred 137.25 m ahead, so its near face stands at 137.25 -
        // 0.25 = 137 m.
        KitWorld.Block("Wall", new Vector3(eye.X, eye.Y, eye.Z + 137.25f), new Vector3(40f, 40f, 0.5f));
        world.Host.RunFrames(2);
        Assert.Equal(137, finder.Metres);
        Assert.Equal("137 m", finder.range.Content);

        // beyond the weapon's reach it reads nothing, as a shot would strike nothing
        sniper.range = 100f;
        world.Host.RunFrames(2);
        Assert.Equal("---", finder.range.Content);
        Assert.False(finder.MarksBulletCamera);
    }

    /// <summary>
    /// Each later row changes one condition of the first, so the last kill, the distance and the
    /// camera are each shown to be necessary.
    /// </summary>
    public static TheoryData<string, bool, float, bool, bool> Shots => new()
    {
        { "the last dinosaur from afar", true, 35f, true, true },
        { "the last dinosaur close by", true, 15f, true, false },
        { "a dinosaur that is not the last", false, 35f, true, false },
        { "the last dinosaur with no bullet camera in the scene", true, 35f, false, false },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void The_mark_shows_exactly_when_the_shot_goes_to_the_bullet_camera(string what, bool lastNeeded, float distance, bool camera, bool expected)
    {
        var (world, sniper, finder) = Scoped();
        var hunt = SceneObject.CreateTemplate("GameManager").AddComponent<GameManager>();
        GameManager.Instance = hunt;
        hunt.TotalAnimal = 3;
        // With two of three taken this dinosaur is the last; with none taken two would remain
        // after it.
        HuntState.AnimalKilled = lastNeeded ? 2 : 0;
        int launched = 0;
        WeaponBehaviour.BulletCameraLaunch = camera ? _ => launched++ : null;
        try
        {
            Vector3 eye = world.EyePosition;
            var dino = new SceneObject("Dinosaur") { Tag = CreatureHitRules.AttackBody };
            dino.Transform.Position = new Vector3(eye.X, eye.Y, eye.Z + distance);
            dino.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 3f);
            dino.AddComponent<AttackingAI>();
            world.Host.RunFrames(3);
            // The box is 3 m deep, so its face is 1.5 m nearer than its centre: 35 gives 33.5,
            // rounded to 34, and 15 gives 13.5, rounded to 14.
            Assert.Equal((int)MathF.Round(distance - 1.5f), finder.Metres);
            Assert.Equal(expected, finder.MarksBulletCamera);

            world.HoldFire(0.05f);
            Assert.Equal(1, sniper.shotsFired);
            Assert.True(expected == (launched == 1), $"{what}: the mark said {expected}, the shot {(launched == 1 ? "went" : "did not go")} to the bullet camera");
        }
        finally
        {
            // The delegate is static and would go on counting in later tests, so it is cleared
            // even when an assertion fails.
            WeaponBehaviour.BulletCameraLaunch = null;
        }
    }
}
