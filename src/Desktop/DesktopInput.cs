using System.Numerics;
using Quarry.Engine;
using Raylib_cs;
using Key = Quarry.Engine.Key;
using MouseButton = Quarry.Engine.MouseButton;

namespace Quarry.Desktop;

/// <summary>
/// Reads the keyboard, mouse and gamepad from the window into the engine's input. A gamepad mirrors the
/// desktop controls: the left stick moves, the right stick looks, the triggers fire and aim, the face
/// buttons jump, crouch and reload, the shoulders lean, Start is the back key.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>Pixels of pointer movement a fully tilted look stick gives per second.</summary>
    private const float StickLookSpeed = 900f;
    private const float StickDeadZone = 0.18f;
    private const float TriggerPressed = 0.3f;

    // the engine's keys and raylib's, index by index
    private static readonly (Key key, KeyboardKey raylib)[] Keys = BuildKeyTable();

    private static readonly (GamepadButton button, Key key)[] PadKeys =
    {
        (GamepadButton.RightFaceDown, Key.Space),    // A: jump
        (GamepadButton.RightFaceRight, Key.C),       // B: crouch
        (GamepadButton.RightFaceLeft, Key.R),        // X: reload
        (GamepadButton.RightFaceUp, Key.Enter),      // Y
        (GamepadButton.LeftTrigger1, Key.Q),         // lean left
        (GamepadButton.RightTrigger1, Key.E),        // lean right
        (GamepadButton.LeftThumb, Key.LeftShift),    // sprint
        (GamepadButton.MiddleRight, Key.Escape),     // Start: back or pause
        (GamepadButton.LeftFaceUp, Key.Up),
        (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.LeftFaceRight, Key.Right),
    };

    private bool _started;
    private bool _captured;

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
        FollowCapture(input.CursorCaptured);
        if (!Raylib.IsWindowFocused())
        {
            input.ReleaseAll();
            return;
        }

        for (int i = 0; i < Keys.Length; i++) input.SetKey(Keys[i].key, Raylib.IsKeyDown(Keys[i].raylib));
        input.SetMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        Vector2 delta = Raylib.GetMouseDelta();
        input.SetMouse(Raylib.GetMousePosition(), delta);
        input.AddScroll(Raylib.GetMouseWheelMove());

        if (Raylib.IsGamepadAvailable(0)) PollGamepad(input);
    }

    private void FollowCapture(bool wanted)
    {
        if (wanted == _captured) return;
        _captured = wanted;
        if (wanted) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    private static void PollGamepad(Input input)
    {
        const int pad = 0;
        Vector2 move = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetMoveStick(new Vector2(move.X, -move.Y)); // the stick's y grows downwards; forward is up
        Vector2 look = Stick(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightY));
        if (look != Vector2.Zero) input.SetMouse(input.MousePosition, look * StickLookSpeed * Raylib.GetFrameTime());

        for (int i = 0; i < PadKeys.Length; i++)
            if (Raylib.IsGamepadButtonDown(pad, PadKeys[i].button)) input.SetKey(PadKeys[i].key, true);
        // triggers read as axes from −1 (released) to 1 (pulled)
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger) > TriggerPressed || Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger2))
            input.SetMouseButton(MouseButton.Left, true);
        if (Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger) > TriggerPressed || Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger2))
            input.SetMouseButton(MouseButton.Right, true);
    }

    /// <summary>A stick's position with the dead zone cut out and the rest stretched back to the full range.</summary>
    private static Vector2 Stick(float x, float y)
    {
        var v = new Vector2(x, y);
        float length = v.Length();
        if (length < StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return v / length * scaled;
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) table.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((Key.F1 + i, KeyboardKey.F1 + i));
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
        return table.ToArray();
    }
}
