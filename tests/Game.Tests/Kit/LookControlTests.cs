/*
 * Checks how mouse movement becomes yaw and pitch: scaled by the stored sensitivity, limited in
 * pitch, and ignored while the pointer is free or time stands still. Most tests go through one
 * helper that moves the mouse ten pixels, runs a frame and returns the change in yaw.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class LookControlTests
{
    // ten pixels of mouse movement are one unit of the "Mouse X" axis
    private static float TurnForTenPixels(KitWorld world)
    {
        // Ten pixels make one unit, so the returned degrees equal the sensitivity in force: 2
        // gives 2, 0.5 gives 0.5.
        float before = world.Look.horizontal;
        world.Host.MoveMouse(new Vector2(10f, 0f));
        world.Host.RunFrame();
        return world.Look.horizontal - before;
    }

    [Fact]
    public void TheStoredSensitivityIsReadEveryFrame()
    {
        var world = new KitWorld(sensitivity: 2f);
        Assert.Equal(2f, TurnForTenPixels(world), 4);
        world.Runtime.Store.SetFloat(StoreKeys.Sensitivity, 5f);
        Assert.Equal(5f, TurnForTenPixels(world), 4);
        world.Runtime.Store.SetFloat(StoreKeys.Sensitivity, 0.5f);
        Assert.Equal(0.5f, TurnForTenPixels(world), 4);
    }

    [Fact]
    public void WithoutAStoredSensitivityTheViewTurnsAsTheSettingsPanelStarts()
    {
        // a fresh data folder: the look turns at the settings slider's starting value, not at 0 (a view that never moves)
        var world = new KitWorld(sensitivity: null);
        Assert.Equal(StoreDefaults.Sensitivity, TurnForTenPixels(world), 4);
        // Pins the default itself, as the line above would hold for whatever value the constant
        // had.
        Assert.Equal(2f, StoreDefaults.Sensitivity);
    }

    [Fact]
    public void TheLookTurnsTheBodyAndTiltsTheViewWithinItsLimits()
    {
        var world = new KitWorld(sensitivity: 3f);
        // 300 pixels are 30 units, and times the sensitivity of 3 they make 90 degrees.
        world.Host.MoveMouse(new Vector2(300f, 0f));
        world.Host.RunFrame();
        Assert.Equal(90f, world.Look.horizontal, 3);
        // The yaw must reach the body as well as the view, since the body's rotation is read here.
        Assert.Equal(90f, Maths.ToEuler(world.Player.Transform.Rotation).Y, 1);
        Vector3 forward = world.Look.Transform.Forward;
        Assert.True(forward.X > 0.99f, $"the view looks right: {forward}");

        world.Host.MoveMouse(new Vector2(0f, -1000f)); // pointer up: looking up, as far as it goes
        world.Host.RunFrame();
        // 1000 pixels would be 300 degrees, so the pitch must stop exactly at its limit.
        Assert.Equal(world.Look.verticalMax, world.Look.vertical);
        Assert.True(world.Look.Transform.Forward.Y > 0.95f);
    }

    [Fact]
    public void WithThePointerFreeTheMouseDoesNotTurnTheView()
    {
        var world = new KitWorld();
        world.Runtime.Input.CursorCaptured = false;
        Assert.Equal(0f, TurnForTenPixels(world));
    }

    [Fact]
    public void PausedTheViewHoldsStill()
    {
        var world = new KitWorld();
        // Frames still run at a time scale of 0, so the mouse movement does arrive and must be
        // ignored.
        world.Runtime.Clock.TimeScale = 0f;
        Assert.Equal(0f, TurnForTenPixels(world));
    }
}
