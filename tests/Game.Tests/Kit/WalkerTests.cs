/*
 * Drives the player with scripted keys and checks how the walker moves: its pace, jumps, falls,
 * leaning and being held still. Each test builds its own KitWorld, whose player starts on the
 * ground unless a start is given. Walk measures the ground covered while keys are held; the jump
 * and fall tests step frame by frame instead, because the peaks they look for are gone once the
 * player has landed.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class WalkerTests
{
    /// <summary>
    /// Gives the straight-line distance from start to end on the ground plane, leaving height out.
    /// The extra frame after the release lets the walker see the keys up before the end is
    /// measured.
    /// </summary>
    private static float Walk(KitWorld world, float seconds, params Key[] keys)
    {
        Vector3 from = world.Player.Transform.Position;
        foreach (Key k in keys) world.Host.Hold(k);
        world.RunSeconds(seconds);
        foreach (Key k in keys) world.Host.Release(k);
        world.Host.RunFrame();
        Vector3 d = world.Player.Transform.Position - from;
        return new Vector2(d.X, d.Z).Length();
    }

    [Fact]
    public void SprintingCoversMoreGroundThanWalkingAndCrouchingLess()
    {
        float walked = Walk(new KitWorld(), 2f, Key.W);
        float sprinted = Walk(new KitWorld(), 2f, Key.W, Key.LeftShift);
        var crouching = new KitWorld();
        // C is pressed once and not held, so the crouch has to last by itself through the two
        // seconds of walking.
        crouching.Host.Press(Key.C);
        crouching.Host.RunFrame();
        float crept = Walk(crouching, 2f, Key.W);
        // Over two seconds this is a pace of 3.5 to 4.3 m/s, the start from rest included.
        Assert.InRange(walked, 7f, 8.6f);
        Assert.True(sprinted > walked * 1.6f, $"sprint {sprinted} against walk {walked}");
        Assert.True(crept < walked * 0.6f, $"crouch {crept} against walk {walked}");
    }

    [Fact]
    public void AJumpLeavesTheGroundAndComesBack()
    {
        var world = new KitWorld();
        world.RunSeconds(0.3f);
        world.Host.Press(Key.Space);
        world.Host.RunFrame();
        Assert.True(world.Walker.jumping);
        float top = 0f;
        // The highest point lies somewhere within these 30 frames, so the maximum is kept rather
        // than the last height.
        for (int i = 0; i < 30; i++)
        {
            world.Host.RunFrame();
            top = MathF.Max(top, world.Player.Transform.Position.Y);
        }
        Assert.InRange(top, world.Walker.jumpHeight * 0.8f, world.Walker.jumpHeight * 1.1f);
        world.RunSeconds(1f);
        Assert.False(world.Walker.jumping);
        Assert.True(world.Walker.grounded);
        Assert.Equal(0f, world.Walker.fallingDistance);
    }

    [Fact]
    public void WalkingOffALedgeCountsTheFall()
    {
        var world = new KitWorld(start: new Vector3(0f, 3f, 0f));
        // The ledge is 1 m high around 2.5, so its top is at 3 m and its front edge 1 m ahead of
        // the player.
        KitWorld.Block("Ledge", new Vector3(0f, 2.5f, 0f), new Vector3(2f, 1f, 2f));
        // The world was built before the ledge, so the player is set on its top once it is there.
        world.Walker.Teleport(new Vector3(0f, 3f, 0f));
        world.RunSeconds(0.3f);
        world.Host.Hold(Key.W);
        float most = 0f;
        for (int i = 0; i < 90; i++)
        {
            world.Host.RunFrame();
            // Landing sets the distance back to zero, so the fall of about 3 m shows only in the
            // greatest value seen.
            most = MathF.Max(most, world.Walker.fallingDistance);
        }
        Assert.InRange(most, 2.5f, 3.2f);
        Assert.Equal(0f, world.Walker.fallingDistance);
        Assert.False(world.Walker.jumping);
    }

    [Fact]
    public void LeaningShiftsAndRollsTheHeadButStopsShortOfAWall()
    {
        var world = new KitWorld();
        world.Host.Hold(Key.E);
        world.RunSeconds(0.6f);
        Assert.Equal(world.Walker.leanDistance, world.Walker.leanPos, 3);
        Assert.True(world.Walker.leanAmt > 0f);
        Assert.True(world.EyePosition.X > world.Walker.leanDistance * 0.8f);
        // The angle is read as 0 to 360, so a negative roll shows above 180: -5 degrees reads as
        // 355.
        Assert.True(Maths.ToEuler(world.Camera.Transform.LocalRotation).Z > 180f, "leaning right rolls the view right");

        var walled = new KitWorld();
        // The wall is 0.2 m thick around X 0.6, so its near face is at 0.5 m and the lean has to
        // end well before it.
        KitWorld.Block("Wall", new Vector3(0.6f, 1.5f, 0f), new Vector3(0.2f, 3f, 3f));
        walled.Host.Hold(Key.E);
        walled.RunSeconds(0.6f);
        Assert.True(walled.Walker.leanPos < 0.25f, $"the wall stops the lean at {walled.Walker.leanPos}");
    }

    [Fact]
    public void HeldStillThePlayerIgnoresTheControls()
    {
        var world = new KitWorld();
        world.Walker.holdStill = true;
        Assert.True(Walk(world, 1f, Key.W) < 0.01f);
        world.Walker.holdStill = false;
        Assert.True(Walk(world, 1f, Key.W) > 2f);
    }
}
