/*
 * Checks that the gamepad's left stick feeds the same Horizontal and Vertical axes as the movement
 * keys. A test opens a frame with BeginFrame, may hold D and W, then passes buttons and axes to
 * SetGamepad and reads the axes back. LeftStickReading works out the raw stick position, so the
 * tests can name the value they want after the dead zone.
 */
using System.Numerics;

namespace Quarry.Engine.Tests;

public class MoveStickTests
{
    private static readonly bool[] NoButtons = new bool[(int)GamepadButton.Count];

    /// <summary>The raw left stick that reads <paramref name="wanted"/> once through the dead zone.</summary>
    private static float[] LeftStickReading(Vector2 wanted)
    {
        float length = wanted.Length();
        // Inverts the dead zone's rescaling: a wanted length from 0 to 1 maps onto StickInner to
        // StickOuter in the same direction. Zero is handled apart, since dividing by a zero length
        // would give NaN.
        Vector2 raw = length == 0f ? Vector2.Zero : wanted / length * (DeadZone.StickInner + length * (DeadZone.StickOuter - DeadZone.StickInner));
        var axes = new float[(int)GamepadAxis.Count];
        axes[(int)GamepadAxis.LeftX] = raw.X;
        axes[(int)GamepadAxis.LeftY] = raw.Y;
        return axes;
    }

    [Theory]
    [InlineData(0.5f, -0.25f, false, 0.5f, -0.25f)]
    [InlineData(0.5f, 0.6f, true, 1f, 1f)]    // the keys and the stick together never pass full tilt
    [InlineData(-0.4f, 0f, true, 0.6f, 1f)]   // a key against the stick: they cancel in part
    public void TheStickAddsToTheMovementKeysAxes(float x, float y, bool keysHeld, float horizontal, float vertical)
    {
        var input = new Engine.Input();
        input.BeginFrame();
        if (keysHeld)
        {
            input.SetKey(Key.D, true);
            input.SetKey(Key.W, true);
        }
        input.SetGamepad(NoButtons, LeftStickReading(new Vector2(x, y)));
        Assert.Equal(horizontal, input.GetAxis("Horizontal"), 5);
        Assert.Equal(vertical, input.GetAxis("Vertical"), 5);
    }

    [Fact]
    public void AStickNotSetAgainReadsZeroNextFrame()
    {
        var input = new Engine.Input();
        input.BeginFrame();
        input.SetGamepad(NoButtons, LeftStickReading(new Vector2(0.7f, 0.7f)));
        // No SetGamepad follows this BeginFrame, so the last frame's stick must not carry over.
        input.BeginFrame();
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }
}
