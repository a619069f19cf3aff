/*
 * Runs the player kit in a headless world and checks where its camera goes: the dip on landing,
 * first and third person, zoom, orbit, and keeping clear of walls and soft scenery. Most tests let
 * the world settle for about a second, give input through the host or set the walker's state
 * directly, then run frames and read the camera's fields or the eye position. Tap, Fern and
 * ThirdPersonAt hold the steps that several of them share.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class CameraControlTests
{
    /// <summary>
    /// The angle is first reduced to its remainder by 360 and then held to the limits. 725 leaves
    /// 5, which fits; 100 is cut to 85; -370 leaves -10, not 350, because the remainder keeps its
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(100f, -25f, 85f, 85f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(-30f, -25f, 85f, -25f)]
    [InlineData(725f, -25f, 85f, 5f)]
    [InlineData(40f, -25f, 85f, 40f)]
    public void ClampAngleKeepsTheRemainderWithItsSignWithinTheLimits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraControl.ClampAngle(angle, min, max), 4);

    /// <summary>Taps the camera key: down for one frame.</summary>
    private static void Tap(KitWorld world)
    {
        // The second frame lets the camera see the key up again. That matters because a key that
        // stays down means orbiting, not switching the view.
        world.Host.Press(Key.V);
        world.Host.RunFrame();
        world.Host.RunFrame();
    }

    [Fact]
    public void PausedTheCameraKeepsItsPose()
    {
        var world = new KitWorld();
        world.RunSeconds(1.2f);
        Transform eye = world.Camera.Transform;
        Vector3 at = eye.Position;
        Quaternion turn = eye.Rotation;
        // With time stopped, frames still run and input still arrives, so the camera itself has to
        // leave the key, the walking and the mouse unanswered.
        world.Runtime.Clock.TimeScale = 0f;
        world.Host.Press(Key.V);
        world.Host.Hold(Key.D);
        world.Host.MoveMouse(new Vector2(80f, 40f));
        world.RunSeconds(0.5f);
        Assert.False(world.Camera.thirdPersonActive);
        // Compared exactly, without a tolerance: even a small drift while paused would be a
        // failure.
        Assert.Equal(at, eye.Position);
        Assert.Equal(turn, eye.Rotation);
    }

    [Fact]
    public void ALandingDipsTheWeaponForThreeTenthsOfASecondDownThenUp()
    {
        var world = new KitWorld();
        world.RunSeconds(1.2f); // past the first dip of the start and the 0.75 seconds after placing
        Walker walker = world.Walker;
        walker.Enabled = false; // the test plays the walker
        walker.jumping = true;
        // Half a second in the air; the landing must not be reported while jumping is still set.
        world.RunSeconds(0.5f);
        Assert.False(world.Camera.landState);
        // The camera takes the change of jumping from true to false as the landing, so this line
        // starts the dip.
        walker.jumping = false;

        var values = new List<float>();
        var dips = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            world.Host.RunFrame();
            values.Add(world.Camera.landValue);
            dips.Add(world.Sights.jumpAmt);
        }
        int lowest = values.IndexOf(values.Min());
        // 20 a second for 0.175 seconds: 3.5 deep, at about the tenth or eleventh frame
        Assert.InRange(lowest * KitWorld.Frame, 0.15f, 0.2f);
        // The depth is reached in whole frames, so the range allows about one frame's step around
        // 3.5.
        Assert.InRange(values.Min(), -3.6f, -3.15f);
        // The search starts at the lowest point, because a zero from before the dip would
        // otherwise be found first.
        int back = values.FindIndex(lowest, v => v == 0f);
        // Down and up take 0.175 seconds each, about 0.35 together; afterwards the value must stay
        // at zero without swinging past it.
        Assert.InRange(back * KitWorld.Frame, 0.33f, 0.38f);
        Assert.All(values.Skip(back), v => Assert.Equal(0f, v));
        // The weapon moves by the camera's dip divided by 96, so 3.5 deep becomes about 0.036.
        Assert.Equal(values.Min() / 96f, dips.Min(), 4);
    }

    [Fact]
    public void ZoomedTheWeaponDipsHalfAsDeep()
    {
        // Each call builds its own world, so the two dips differ in nothing but the zoom.
        float Deepest(bool zoomed)
        {
            var world = new KitWorld();
            world.RunSeconds(1.2f);
            world.Walker.Enabled = false;
            world.Character.Enabled = false; // the test holds the zoom
            world.Character.zoomed = zoomed;
            world.Walker.jumping = true;
            world.RunSeconds(0.5f);
            world.Walker.jumping = false;
            float deepest = 0f;
            for (int i = 0; i < 30; i++)
            {
                world.Host.RunFrame();
                deepest = MathF.Min(deepest, world.Sights.jumpAmt);
            }
            return deepest;
        }
        float normal = Deepest(false), zoomed = Deepest(true);
        // Without this check two dips of zero would pass the comparison below, as half of nothing
        // is nothing.
        Assert.True(normal < -0.02f);
        Assert.Equal(normal * 0.5f, zoomed, 4);
    }

    [Fact]
    public void RightAfterPlacingThePlayerTheDipDoesNotReachTheWeapon()
    {
        var world = new KitWorld();
        world.RunSeconds(1.2f);
        world.Walker.Enabled = false;
        world.Walker.jumping = true;
        world.RunSeconds(0.5f);
        // The player is placed while still in the air, so the landing comes right after it, inside
        // the 0.75 seconds in which the weapon is spared. The 20 frames watched take about a third
        // of a second.
        world.Walker.Teleport(new Vector3(3f, 0f, 3f));
        world.Walker.jumping = false;
        float deepest = 0f;
        for (int i = 0; i < 20; i++)
        {
            world.Host.RunFrame();
            Assert.Equal(0f, world.Sights.jumpAmt);
            deepest = MathF.Min(deepest, world.Camera.landValue);
        }
        // Shows that a landing really happened; otherwise a weapon that never moved would prove
        // nothing.
        Assert.True(deepest < -1f, "the camera dipped; only the weapon was spared");
    }

    [Fact]
    public void TheViewFollowsAPlacedPlayerAtOnce()
    {
        var world = new KitWorld();
        world.RunSeconds(1f);
        world.Walker.Teleport(new Vector3(30f, 0f, -20f));
        // One frame only, so the camera has no time to glide across; the smoothing must be skipped
        // for a placed player.
        world.Host.RunFrame();
        Assert.True(Vector3.Distance(new Vector3(30f, PlayerRig.EyeHeight, -20f), world.EyePosition) < 0.02f, $"the eye is at {world.EyePosition}");
    }

    [Fact]
    public void TheRollReturnsFastDuringTheFirstSecondThenAtTheSightsSpeed()
    {
        var world = new KitWorld();
        // Read before any frame has run, so this is the value the camera starts with.
        Assert.Equal(32f, world.Camera.returnSpeedAmt);
        world.RunSeconds(1f);
        Assert.Equal(world.Sights.rollReturnSpeed, world.Camera.returnSpeedAmt);
    }

    [Fact]
    public void ATapGoesToThirdPersonAndASecondTapZoomsBackToFirstPerson()
    {
        var world = new KitWorld();
        world.RunSeconds(1f);
        Tap(world);
        Assert.True(world.Camera.thirdPersonActive);
        Assert.True(world.Look.thirdPerson);
        world.RunSeconds(1.5f);
        // The distance is measured from the point the camera circles, offset.Y above the player's
        // feet, not from the feet themselves.
        Vector3 head = world.Player.Transform.Position + Vector3.UnitY * world.Camera.offset.Y;
        float away = Vector3.Distance(world.EyePosition, head);
        // The camera settles at about half its largest zoom: with maxZoom at 10 that is 5, and 4.4
        // to 6 is accepted.
        Assert.InRange(away, world.Camera.maxZoom * 0.5f - 0.6f, world.Camera.maxZoom * 0.5f + 1f);
        Assert.True(world.Camera.Transform.Position.Z < world.Player.Transform.Position.Z - 3f, "the camera is behind the player");
        Assert.True(world.Player.GetComponent<VisibleBody>()!.shadowBody!.ActiveSelf, "the whole body shows");
        Assert.False(world.Character.weaponCamera!.Enabled);

        Tap(world);
        // The way back is not instant. The second tap starts a zoom inwards, and thirdPersonActive
        // stays true until it has finished.
        Assert.True(world.Camera.tpSwitching);
        Assert.True(world.Host.RunUntil(() => !world.Camera.thirdPersonActive, 90), "back in first person within 1.5 seconds");
        world.Host.RunFrames(2);
        Assert.False(world.Camera.tpState);
        Assert.False(world.Look.thirdPerson);
        // Back in first person the eye sits exactly above the player at the damped height, with
        // nothing left of the third-person offset.
        Assert.Equal(world.Player.Transform.Position + Vector3.UnitY * world.Camera.dampOriginY, world.EyePosition);
        Assert.True(world.Character.weaponCamera.Enabled);
    }

    [Fact]
    public void TheWheelZoomsTheThirdPersonCameraWithinItsRange()
    {
        var world = new KitWorld();
        world.RunSeconds(1f);
        Tap(world);
        // Scrolling up brings the camera nearer, and 100 is far more than the range holds, so the
        // zoom must stop at its limit.
        world.Host.Scroll(100f);
        world.Host.RunFrame();
        Assert.Equal(world.Camera.minZoom, world.Camera.zoomDistance);
        world.Host.Scroll(-3f);
        world.Host.RunFrame();
        // Each unit of the wheel is worth half a unit of distance: 3 back from 1.45 gives 2.95.
        Assert.Equal(world.Camera.minZoom + 1.5f, world.Camera.zoomDistance, 4);
        world.Host.Scroll(-100f);
        world.Host.RunFrame();
        Assert.Equal(world.Camera.maxZoom, world.Camera.zoomDistance);
        // The limits are pinned as numbers too, since the checks above would pass with any range
        // wide enough for them.
        Assert.Equal(1.45f, world.Camera.minZoom);
        Assert.Equal(10f, world.Camera.maxZoom);
    }

    [Fact]
    public void TheThirdPersonCameraStaysInFrontOfAWallBehindThePlayer()
    {
        var world = new KitWorld();
        KitWorld.Block("Wall", new Vector3(0f, 2f, -2.5f), new Vector3(20f, 6f, 0.4f));
        world.RunSeconds(1f);
        Tap(world);
        world.RunSeconds(2f);
        // A negative targetDistance means that something has pulled the camera in from its normal
        // place.
        Assert.True(world.Camera.targetDistance < 0f, "the wall pulls the camera in");
        // The wall is 0.4 thick around -2.5, so the side facing the player lies at -2.3.
        float wallFace = -2.5f + 0.2f;
        Assert.True(world.EyePosition.Z > wallFace, $"the camera at {world.EyePosition} stays on the player's side of the wall");
    }

    /// <summary>A fern-sized box of soft scenery: on the layer only the cameras keep out of, in a world where that layer touches nothing.</summary>
    private static SceneObject Fern(KitWorld world, Vector3 centre, Vector3 size)
    {
        // The layer rule belongs to this world's physics, so each world with a fern needs it, or
        // the fern would stop the player like a rock.
        KitLayers.LetThroughSoftScenery(world.Runtime.GetSystem<PhysicsWorld>());
        SceneObject fern = KitWorld.Block("Fern", centre, size);
        fern.Layer = KitLayers.SoftScenery;
        return fern;
    }

    [Fact]
    public void TheThirdPersonCameraKeepsOutOfAFernBehindThePlayer()
    {
        var world = new KitWorld();
        // a wide clump standing where the camera would come to rest, as high as the camera
        Fern(world, new Vector3(0f, 1.5f, -5f), new Vector3(8f, 5f, 3f));
        world.RunSeconds(1f);
        Tap(world);
        world.RunSeconds(2f);
        Assert.True(world.Camera.targetDistance < 0f, "the fern pulls the camera in");
        // The fern is 3 deep around -5, so its near side is at -3.5, in front of the camera's
        // usual resting place about 5 behind the player.
        Assert.True(world.EyePosition.Z > -3.5f, $"the camera at {world.EyePosition} is inside the fern");
    }

    /// <summary>Where the third-person camera comes to rest two seconds after a tap, in a world made ready by <paramref name="dress"/>.</summary>
    private static (KitWorld world, Vector3 eye) ThirdPersonAt(Action<KitWorld> dress)
    {
        var world = new KitWorld();
        // The scenery is placed before the first frame, so the camera meets it from the start and
        // both worlds run for the same time.
        dress(world);
        world.RunSeconds(1f);
        Tap(world);
        world.RunSeconds(2f);
        return (world, world.EyePosition);
    }

    /// <summary>
    /// The first world is empty and only tells where the camera rests; the second puts a fern at
    /// that place, sized from the answer.
    /// </summary>
    [Fact]
    public void TheThirdPersonCameraRisesOverAFernJustBelowIt()
    {
        (_, Vector3 open) = ThirdPersonAt(_ => { });
        // a low clump whose top lies half a metre under where the camera rests, all round that place
        float top = open.Y - 0.5f;
        (KitWorld world, Vector3 eye) = ThirdPersonAt(w => Fern(w, new Vector3(open.X, top - 0.4f, open.Z), new Vector3(4f, 0.8f, 4f)));

        // The camera has to keep softClearance above the fern's top, with 0.05 allowed for
        // settling.
        Assert.True(eye.Y >= top + world.Camera.softClearance - 0.05f, $"the camera at {eye.Y} hangs just over the fern's top at {top}");
        Assert.True(Vector2.Distance(new Vector2(eye.X, eye.Z), new Vector2(open.X, open.Z)) < 0.3f, "the camera was pulled in rather than lifted");
    }

    [Fact]
    public void ThePlayerWalksAndShootsThroughSoftScenery()
    {
        var world = new KitWorld();
        // The fern covers 2.5 to 3.5 ahead, between the player and the target at 12, so both the
        // shot and the walk must pass through it.
        Fern(world, new Vector3(0f, 1.5f, 3f), new Vector3(6f, 3f, 1f));
        KitWorld.Block("Target", new Vector3(0f, PlayerRig.EyeHeight, 12f), new Vector3(2f, 2f, 2f), "Target");
        List<ShotHit> hits = world.CountHits("Target");
        WeaponBehaviour m4 = world.Equip(6);
        // With no spread the shot goes straight down the aim, so a miss could only come from the
        // fern.
        m4.spread = m4.aimSpread = 0f;
        world.HoldFire(0.05f);
        Assert.Single(hits);

        world.Host.Hold(Key.W);
        world.RunSeconds(3f);
        world.Host.Release(Key.W);
        // 4 lies beyond the fern's far side at 3.5, so the player has come out behind it.
        Assert.True(world.Player.Transform.Position.Z > 4f, $"the player stopped at {world.Player.Transform.Position.Z}, at the fern");
    }

    [Fact]
    public void HoldingTheCameraKeyInThirdPersonOrbitsAnIdlePlayer()
    {
        var world = new KitWorld();
        world.RunSeconds(1f);
        Tap(world);
        world.RunSeconds(0.5f);
        // Noted before the orbit, so that it can be compared once the mouse has moved.
        float bodyYaw = Maths.ToEuler(world.Player.Transform.Rotation).Y;
        // Held down instead of tapped: after 0.3 seconds the camera is already orbiting, and the
        // mouse then turns the view but not the body.
        world.Host.Hold(Key.V);
        world.RunSeconds(0.3f);
        Assert.True(world.Camera.rotating);
        world.Host.MoveMouse(new Vector2(300f, 0f));
        world.RunSeconds(1f);
        Assert.True(world.Look.idleOrbit);
        Assert.Equal(bodyYaw, Maths.ToEuler(world.Player.Transform.Rotation).Y, 2);
        Assert.True(world.Camera.Transform.Position.X < -2f, $"the camera swung round: {world.Camera.Transform.Position}");
        world.Host.Release(Key.V);
        world.RunSeconds(0.3f);
        // Letting go after a hold must not count as the tap that leads back to first person.
        Assert.True(world.Camera.thirdPersonActive);
        Assert.False(world.Camera.rotating);
    }
}
