/*
 * Plays a headless world through pad buttons, sticks, the mouse and stored settings, and checks
 * what the player's input, body, look and camera make of them. Each test builds its own KitWorld,
 * whose constructor resets the shared hunt statics and runs three frames before the test touches
 * anything. From there the order is the same: set an input or a setting on the host, run frames,
 * then read the result. The table of bindings feeds one parameterised test, while the others run
 * for a stretch of game time and compare positions, angles or fields of view.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Menus;

namespace Quarry.Game.Tests.Kit;

/// <summary>The whole hunt played with a gamepad: every action on its button, the sticks moving and looking.</summary>
[Collection(KitCollection.Name)]
public class GamepadKitTests
{
    /// <summary>
    /// A row names a button or an axis and leaves the other null. Its check must be false before
    /// the press and true one frame after it. The fire row asks for held and pressed together, so a
    /// pulled trigger has to count as a fresh press as well as a steady hold.
    /// </summary>
    public static TheoryData<string, GamepadButton?, GamepadAxis?, Func<KitInput, bool>> Buttons => new()
    {
        { "A jumps", GamepadButton.A, null, i => i.JumpPressed },
        { "B crouches", GamepadButton.B, null, i => i.CrouchPressed },
        { "X reloads", GamepadButton.X, null, i => i.ReloadPressed },
        { "Y takes the next weapon", GamepadButton.Y, null, i => i.WeaponStep == 1 },
        { "the pad's left takes the previous weapon", GamepadButton.DPadLeft, null, i => i.WeaponStep == -1 },
        { "the pad's up uses", GamepadButton.DPadUp, null, i => i.UsePressed },
        { "the left shoulder leans left", GamepadButton.LeftShoulder, null, i => i.LeanLeftHeld },
        { "the right shoulder leans right", GamepadButton.RightShoulder, null, i => i.LeanRightHeld },
        { "the left stick clicked in sprints", GamepadButton.LeftStick, null, i => i.SprintHeld },
        { "the right stick clicked in changes the view", GamepadButton.RightStick, null, i => i.ToggleCameraPressed },
        { "the right trigger fires", null, GamepadAxis.RightTrigger, i => i.FireHeld && i.FirePressed },
        { "the left trigger aims", null, GamepadAxis.LeftTrigger, i => i.ZoomHeld },
    };

    [Theory]
    [MemberData(nameof(Buttons))]
    public void EveryActionHasItsGamepadButton(string name, GamepadButton? button, GamepadAxis? trigger, Func<KitInput, bool> done)
    {
        var world = new KitWorld();
        // Without this, a check that is true at rest would pass although the press did nothing.
        Assert.False(done(world.Input), $"{name}: already done before the press");
        if (button is { } b) world.Host.HoldPad(b);
        if (trigger is { } t) world.Host.SetPadAxis(t, 1f);
        world.Host.RunFrame();
        Assert.True(done(world.Input), name);
    }

    [Fact]
    public void TheLeftStickWalksThePlayerAndTheRightOneTurnsTheViewByRealTime()
    {
        var world = new KitWorld(sensitivity: 2f);
        Vector3 start = world.Player.Transform.Position;
        world.Host.SetPadAxis(GamepadAxis.LeftY, 1f);
        world.RunSeconds(1f);
        // The stick is let go so that the second half measures the turn without the player
        // walking.
        world.Host.SetPadAxis(GamepadAxis.LeftY, 0f);
        // The player is built with no rotation, so forward is +Z. The bound checks the direction
        // and leaves the exact speed open.
        Assert.True(world.Player.Transform.Position.Z - start.Z > 1f, $"the stick did not walk forward: {world.Player.Transform.Position}");

        float before = world.Look.horizontal;
        world.Host.SetPadAxis(GamepadAxis.RightX, 1f);
        world.RunSeconds(0.5f);
        // 90 look units a second at full tilt, times the sensitivity of 2: 90 degrees in half a second
        Assert.Equal(90f, world.Look.horizontal - before, 0);
    }

    [Fact]
    public void AStickAtRestInItsDeadZoneNeitherWalksNorTurns()
    {
        var world = new KitWorld();
        Vector3 start = world.Player.Transform.Position;
        float yaw = world.Look.horizontal, pitch = world.Look.vertical;
        // Both axes of each stick are off centre at once: the left one's tilt is about 0.19 long
        // and the right one's about 0.18, though no single axis passes 0.15.
        world.Host.SetPadAxis(GamepadAxis.LeftX, 0.12f);
        world.Host.SetPadAxis(GamepadAxis.LeftY, -0.15f);
        world.Host.SetPadAxis(GamepadAxis.RightX, 0.15f);
        world.Host.SetPadAxis(GamepadAxis.RightY, 0.1f);
        world.RunSeconds(1f);
        Assert.True(Vector3.Distance(start, world.Player.Transform.Position) < 0.01f);
        // The angles are compared exactly, since even a tiny drift would add up over the 60
        // frames.
        Assert.Equal(yaw, world.Look.horizontal);
        Assert.Equal(pitch, world.Look.vertical);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    public void TheInvertedLookTurnsTheViewDownForTheStickAndTheMouseGoingUp(int inverted, float sign)
    {
        var world = new KitWorld(sensitivity: 1f);
        world.Runtime.Store.SetInt(StoreKeys.InvertLook, inverted);
        float before = world.Look.vertical;
        world.Host.MoveMouse(new Vector2(0f, -100f)); // the pointer up: 10 look units
        world.Host.RunFrame();
        // At sensitivity 1 a look unit is one degree, so 100 pixels give 10 degrees, or -10 when
        // inverted.
        Assert.Equal(10f * sign, world.Look.vertical - before, 3);
        before = world.Look.vertical;
        world.Host.SetPadAxis(GamepadAxis.RightY, 1f);
        world.RunSeconds(0.1f);
        // Six frames make 0.1 s, and 90 units a second over that time are 9 degrees. The starting
        // angle was read again so that the mouse's turn is left out.
        Assert.Equal(9f * sign, world.Look.vertical - before, 1);
    }

    [Fact]
    public void TheStoredFieldOfViewIsTheHipsAndAimingStillNarrowsIt()
    {
        var world = new KitWorld();
        world.Runtime.Store.SetFloat(StoreKeys.FieldOfView, 90f);
        world.RunSeconds(1f);
        Assert.Equal(90f, world.Character.mainCamera!.FieldOfView, 1);
        WeaponBehaviour rifle = world.Equip(6);
        world.Host.HoldMouse(MouseButton.Right);
        world.RunSeconds(1f);
        Assert.Equal(rifle.zoomFov, world.Character.mainCamera.FieldOfView, 1);
        world.Host.ReleaseMouse(MouseButton.Right);
        world.Runtime.Store.SetFloat(StoreKeys.FieldOfView, 40f); // narrower than the rifle's aim: aiming does not widen it
        // With the button released, the view settles at the new hip value of 40 before the rifle
        // is aimed again.
        world.RunSeconds(1f);
        world.Host.HoldMouse(MouseButton.Right);
        world.RunSeconds(1f);
        Assert.Equal(40f, world.Character.mainCamera.FieldOfView, 1);
    }
}
