/*
 * Checks what Input makes of raw gamepad values: stick tilt, trigger pull and button presses. Most
 * tests use PadWith, which gives a bare Input one frame of made-up axes, and compare the result
 * with numbers worked out beforehand. The button test runs a HeadlessHost instead, because a press
 * and a release only show as a change between frames.
 */
using System.Numerics;

namespace Quarry.Engine.Tests;

/// <summary>The gamepad's raw axes as the game reads them, through the dead zones.</summary>
public class GamepadTests
{
    /// <summary>
    /// Axes not named stay at 0 and every button is given as up, so a trigger button that reads as
    /// held can only come from its axis. BeginFrame comes before SetGamepad, so that the values
    /// belong to the frame just begun.
    /// </summary>
    private static Engine.Input PadWith(GamepadAxis axis, float value, GamepadAxis? second = null, float secondValue = 0f)
    {
        var axes = new float[(int)GamepadAxis.Count];
        axes[(int)axis] = value;
        if (second is { } s) axes[(int)s] = secondValue;
        var input = new Engine.Input();
        input.BeginFrame();
        input.SetGamepad(new bool[(int)GamepadButton.Count], axes);
        return input;
    }

    /// <summary>
    /// The x axis stands for the whole stick; anything but LeftX reads the right one.
    /// </summary>
    private static Vector2 Stick(Engine.Input input, GamepadAxis x) => x == GamepadAxis.LeftX ? input.LeftStick : input.RightStick;

    /// <summary>
    /// The expected values fit a dead zone of 0.2 and a rim of 0.95, applied to the length of the
    /// tilt: (0.575 - 0.2) / 0.75 = 0.5. Two axes of 0.19 have length 0.2687, which gives 0.0916
    /// along the diagonal, or 0.06477 on each axis. NaN counts as 0 and leaves the other axis
    /// working: (0.5 - 0.2) / 0.75 = 0.4.
    /// </summary>
    public static TheoryData<string, GamepadAxis, float, GamepadAxis, float, float, float> Sticks => new()
    {
        // name, x axis, raw x, y axis, raw y, read x, read y
        { "at rest", GamepadAxis.LeftX, 0f, GamepadAxis.LeftY, 0f, 0f, 0f },
        { "a worn stick's drift", GamepadAxis.LeftX, 0.15f, GamepadAxis.LeftY, -0.1f, 0f, 0f },
        { "just inside the dead zone", GamepadAxis.RightX, 0.2f, GamepadAxis.RightY, 0f, 0f, 0f },
        { "halfway between the zones", GamepadAxis.LeftX, 0.575f, GamepadAxis.LeftY, 0f, 0.5f, 0f },
        { "the outer rim is full tilt", GamepadAxis.LeftX, 0f, GamepadAxis.LeftY, 0.95f, 0f, 1f },
        { "past the rim stays at full tilt", GamepadAxis.RightX, -1f, GamepadAxis.RightY, 0f, -1f, 0f },
        { "a full diagonal is no longer than full tilt", GamepadAxis.LeftX, 1f, GamepadAxis.LeftY, 1f, 0.70711f, 0.70711f },
        // radial: each axis alone is inside the dead zone, together they are not
        { "a diagonal push of small axes", GamepadAxis.LeftX, 0.19f, GamepadAxis.LeftY, 0.19f, 0.06477f, 0.06477f },
        { "up is forward on the right stick too", GamepadAxis.RightX, 0f, GamepadAxis.RightY, 0.575f, 0f, 0.5f },
        { "a reading that is not a number is at rest", GamepadAxis.LeftX, float.NaN, GamepadAxis.LeftY, 0.5f, 0f, 0.3999999f },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void SticksReadThroughARadialDeadZone(string name, GamepadAxis xAxis, float rawX, GamepadAxis yAxis, float rawY, float x, float y)
    {
        Vector2 read = Stick(PadWith(xAxis, rawX, yAxis, rawY), xAxis);
        // A comparison with NaN is false, so a NaN that got through to the stick fails here too.
        Assert.True(MathF.Abs(read.X - x) < 1e-4f && MathF.Abs(read.Y - y) < 1e-4f, $"{name}: read {read}, expected ({x}, {y})");
    }

    /// <summary>
    /// The pulls fit a range from 0.1 to 0.95: (0.3 - 0.1) / 0.85 = 0.23529 and (0.525 - 0.1) /
    /// 0.85 = 0.5. The button is held at a pull of 0.5 but not at 0.23529.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftTrigger, 0f, 0f, false)]
    [InlineData(GamepadAxis.LeftTrigger, 0.1f, 0f, false)]      // a tired spring rests a little pulled
    [InlineData(GamepadAxis.RightTrigger, 0.3f, 0.23529f, false)]
    [InlineData(GamepadAxis.RightTrigger, 0.525f, 0.5f, true)]  // the press point: the trigger's button is held
    [InlineData(GamepadAxis.LeftTrigger, 0.95f, 1f, true)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f, true)]
    public void TriggersReadThroughTheirDeadZoneAndHoldTheirButtonPastThePressPoint(GamepadAxis axis, float raw, float pull, bool held)
    {
        Engine.Input input = PadWith(axis, raw);
        bool left = axis == GamepadAxis.LeftTrigger;
        Assert.Equal(pull, left ? input.LeftTrigger : input.RightTrigger, 4);
        Assert.Equal(held, input.IsHeld(left ? GamepadButton.LeftTrigger : GamepadButton.RightTrigger));
        // RawAxis must give the value before the dead zone, even where the pull reads 0.
        Assert.Equal(raw, input.RawAxis(axis));
    }

    [Fact]
    public void APadButtonIsPressedOnTheFrameItGoesDownAndReleasedOnTheOneItComesUp()
    {
        var host = new HeadlessHost();
        Engine.Input input = host.Runtime.Input;
        host.HoldPad(GamepadButton.X);
        host.RunFrame();
        Assert.True(input.WasPressed(GamepadButton.X) && input.GamepadConnected && input.AnyKeyPressed);
        // Nothing changes before this second frame, so the button is still held but no longer
        // counts as pressed, and AnyKeyPressed, which counts gamepad buttons too, falls back with
        // it.
        host.RunFrame();
        Assert.True(input.IsHeld(GamepadButton.X) && !input.WasPressed(GamepadButton.X) && !input.AnyKeyPressed);
        host.ReleasePad(GamepadButton.X);
        host.RunFrame();
        Assert.True(input.WasReleased(GamepadButton.X));
    }

    [Fact]
    public void LosingTheWindowsFocusLetsGoOfThePad()
    {
        // The stick starts at full tilt, so a reading of zero afterwards can only be the work of
        // ReleaseAll.
        Engine.Input input = PadWith(GamepadAxis.LeftX, 1f);
        input.ReleaseAll();
        Assert.Equal(Vector2.Zero, input.LeftStick);
        Assert.False(input.GamepadConnected);
    }
}
