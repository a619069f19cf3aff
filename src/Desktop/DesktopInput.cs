/*
 * Copies what raylib reports of the keyboard, mouse and gamepad into the engine's input, one call
 * of Poll per frame. Poll opens the input frame, makes the cursor follow the capture the engine
 * asks for, and only while the window has focus goes on to keys, mouse and pad. Keys and pad
 * buttons pass through static tables that pair the engine's names with raylib's. The instance
 * fields remember what was last applied or logged, so that the exit key, the cursor and the pad
 * message are touched only on a change. The window must be open before the first Poll.
 */
using System.Numerics;
using Quarry.Engine;
using Raylib_cs;
using Key = Quarry.Engine.Key;
using MouseButton = Quarry.Engine.MouseButton;
using PadAxis = Quarry.Engine.GamepadAxis;
using PadButton = Quarry.Engine.GamepadButton;
using RlPadAxis = Raylib_cs.GamepadAxis;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Quarry.Desktop;

/// <summary>
/// Reads the keyboard, mouse and gamepad from the window into the engine's input. The gamepad goes over
/// raw, buttons and axes as the pad reports them (the engine cuts the dead zones and the game's bindings
/// give the buttons their meaning); the first pad connected is the one read.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>
    /// Slots 0 to 3 are searched; a pad that raylib puts in a higher slot is not seen.
    /// </summary>
    private const int PadsLooked = 4;

    // the engine's keys and raylib's, index by index
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyTable();

    /// <summary>
    /// Pairs buttons by position on the pad, so A is the lower face button whatever is printed on
    /// it. A button without a row here stays false in _padButtons.
    /// </summary>
    private static readonly (PadButton engine, RlPadButton raylib)[] PadButtons =
    {
        (PadButton.A, RlPadButton.RightFaceDown),
        (PadButton.B, RlPadButton.RightFaceRight),
        (PadButton.X, RlPadButton.RightFaceLeft),
        (PadButton.Y, RlPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RlPadButton.LeftTrigger1),
        (PadButton.RightShoulder, RlPadButton.RightTrigger1),
        (PadButton.LeftTrigger, RlPadButton.LeftTrigger2),
        (PadButton.RightTrigger, RlPadButton.RightTrigger2),
        (PadButton.Back, RlPadButton.MiddleLeft),
        (PadButton.Start, RlPadButton.MiddleRight),
        (PadButton.LeftStick, RlPadButton.LeftThumb),
        (PadButton.RightStick, RlPadButton.RightThumb),
        (PadButton.DPadUp, RlPadButton.LeftFaceUp),
        (PadButton.DPadDown, RlPadButton.LeftFaceDown),
        (PadButton.DPadLeft, RlPadButton.LeftFaceLeft),
        (PadButton.DPadRight, RlPadButton.LeftFaceRight),
    };

    /// <summary>
    /// Indexed by the engine's enum value, so Count must stay above every button in the table. The
    /// two arrays are reused each frame to avoid allocating.
    /// </summary>
    private readonly bool[] _padButtons = new bool[(int)PadButton.Count];
    private readonly float[] _padAxes = new float[(int)PadAxis.Count];
    private bool _started;
    private bool _captured;
    /// <summary>
    /// The slot last logged, -1 for none. Starting at -1 means that a start without a pad logs
    /// nothing.
    /// </summary>
    private int _padReported = -1;

    /// <summary>Called once a frame by the host, before the engine's frame logic.</summary>
    public void Poll(Input input)
    {
        input.BeginFrame();
        if (!_started)
        {
            // Escape is the game's back key, not raylib's way to close the window
            Raylib.SetExitKey(KeyboardKey.Null);
            _started = true;
        }
        // Done before the focus check, so a capture that is taken or given up while the window is
        // in the background still reaches the cursor.
        FollowCapture(input.CursorCaptured);
        if (!Raylib.IsWindowFocused())
        {
            // Without focus the keys, mouse and pad are not read at all, and a pad plugged in
            // meanwhile is logged only once focus is back.
            input.ReleaseAll();
            return;
        }

        // Sends the held state of each key, up as well as down, not just the changes.
        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].key, Raylib.IsKeyDown(Keys[i].raylib));
        input.SetMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        Vector2 delta = Raylib.GetMouseDelta();
        input.SetMouse(Raylib.GetMousePosition(), delta);
        input.AddScroll(Raylib.GetMouseWheelMove());

        int pad = FirstPad();
        // Compares slots, not devices: going from slot 0 to none logs once, and the frames after
        // it stay quiet.
        if (pad != _padReported) ReportPad(pad);
        if (pad >= 0) PollGamepad(input, pad);
    }

    private void FollowCapture(bool wanted)
    {
        // raylib is called only when the wish changes; _captured starts false because a new window
        // has its cursor enabled.
        if (wanted == _captured) return;
        _captured = wanted;
        if (wanted) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    /// <summary>
    /// The lowest occupied slot wins: with pads in 1 and 2 it gives 1, and a pad that later appears
    /// in 0 takes over at the next poll. Gives -1 when there is none.
    /// </summary>
    private static int FirstPad()
    {
        for (int i = 0; i < PadsLooked; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    /// <summary>
    /// Unsafe because raylib hands the pad's name over as a raw C string pointer.
    /// </summary>
    private unsafe void ReportPad(int pad)
    {
        _padReported = pad;
        if (pad < 0) Log.Info("No gamepad is connected.");
        else Log.Info($"Gamepad {pad} connected: {Raylib_cs.Utf8StringUtils.GetUTF8String(Raylib.GetGamepadName(pad))}.");
    }

    private void PollGamepad(Input input, int pad)
    {
        for (int i = 0; i < PadButtons.Length; i++)
            _padButtons[(int)PadButtons[i].engine] = Raylib.IsGamepadButtonDown(pad, PadButtons[i].raylib);
        // raylib's stick axes grow downwards, the engine's upwards; its triggers run from −1 (let go) to 1
        _padAxes[(int)PadAxis.LeftX] = Raylib.GetGamepadAxisMovement(pad, RlPadAxis.LeftX);
        _padAxes[(int)PadAxis.LeftY] = -Raylib.GetGamepadAxisMovement(pad, RlPadAxis.LeftY);
        _padAxes[(int)PadAxis.RightX] = Raylib.GetGamepadAxisMovement(pad, RlPadAxis.RightX);
        _padAxes[(int)PadAxis.RightY] = -Raylib.GetGamepadAxisMovement(pad, RlPadAxis.RightY);
        // Maps −1..1 onto 0..1: let go (−1) gives 0, halfway (0) gives 0.5, fully pulled (1) gives
        // 1.
        _padAxes[(int)PadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(pad, RlPadAxis.LeftTrigger) + 1f) * 0.5f;
        _padAxes[(int)PadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(pad, RlPadAxis.RightTrigger) + 1f) * 0.5f;
        input.SetGamepad(_padButtons, _padAxes);
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        // Adding i relies on both enums numbering the run without gaps and in the same order: i =
        // 25 must be Z in each. A member inserted into the engine's run would pair wrong keys
        // without any error.
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        // The remaining keys are paired by name, so their order in either enum does not matter.
        table.Add((Key.Space, KeyboardKey.Space));
        table.Add((Key.Enter, KeyboardKey.Enter));
        table.Add((Key.Escape, KeyboardKey.Escape));
        table.Add((Key.Backspace, KeyboardKey.Backspace));
        table.Add((Key.Tab, KeyboardKey.Tab));
        table.Add((Key.LeftShift, KeyboardKey.LeftShift));
        table.Add((Key.RightShift, KeyboardKey.RightShift));
        table.Add((Key.LeftControl, KeyboardKey.LeftControl));
        table.Add((Key.RightControl, KeyboardKey.RightControl));
        table.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        table.Add((Key.RightAlt, KeyboardKey.RightAlt));
        table.Add((Key.Up, KeyboardKey.Up));
        table.Add((Key.Down, KeyboardKey.Down));
        table.Add((Key.Left, KeyboardKey.Left));
        table.Add((Key.Right, KeyboardKey.Right));
        table.Add((Key.Minus, KeyboardKey.Minus));
        table.Add((Key.Equal, KeyboardKey.Equal));
        table.Add((Key.LeftBracket, KeyboardKey.LeftBracket));
        table.Add((Key.RightBracket, KeyboardKey.RightBracket));
        table.Add((Key.Backslash, KeyboardKey.Backslash));
        table.Add((Key.Semicolon, KeyboardKey.Semicolon));
        table.Add((Key.Apostrophe, KeyboardKey.Apostrophe));
        table.Add((Key.Grave, KeyboardKey.Grave));
        table.Add((Key.Comma, KeyboardKey.Comma));
        table.Add((Key.Period, KeyboardKey.Period));
        table.Add((Key.Slash, KeyboardKey.Slash));
        table.Add((Key.CapsLock, KeyboardKey.CapsLock));
        table.Add((Key.Insert, KeyboardKey.Insert));
        table.Add((Key.Delete, KeyboardKey.Delete));
        table.Add((Key.Home, KeyboardKey.Home));
        table.Add((Key.End, KeyboardKey.End));
        table.Add((Key.PageUp, KeyboardKey.PageUp));
        table.Add((Key.PageDown, KeyboardKey.PageDown));
        table.Add((Key.KeypadDecimal, KeyboardKey.KpDecimal));
        table.Add((Key.KeypadDivide, KeyboardKey.KpDivide));
        table.Add((Key.KeypadMultiply, KeyboardKey.KpMultiply));
        table.Add((Key.KeypadSubtract, KeyboardKey.KpSubtract));
        table.Add((Key.KeypadAdd, KeyboardKey.KpAdd));
        table.Add((Key.KeypadEnter, KeyboardKey.KpEnter));
        return table.ToArray();
    }
}
