using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// This frame's keyboard, mouse and gamepad, as the host delivered them, and the named axes built on them.
/// "Mouse X" and "Mouse Y" are the mouse's movement (upwards positive), "Mouse ScrollWheel" (also "Mouse Scroll Wheel") the wheel,
/// "Horizontal" and "Vertical" the movement keys (A/D and W/S, or the arrows) and the gamepad's left stick, each from -1 to 1.
/// The gamepad's sticks and triggers are read through their dead zones (<see cref="DeadZone"/>).
/// </summary>
public sealed class Input
{
    /// <summary>Axis units per pixel of mouse movement (and per notch of the wheel).</summary>
    public const float MouseAxisScale = 0.1f;

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _heldBefore = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseBefore = new bool[3];
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padBefore = new bool[(int)GamepadButton.Count];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly HashSet<string> _unknownAxes = new();

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>Asked by the game: hide the pointer and turn mouse movement into look, as the hunt's look pad wants.</summary>
    public bool CursorCaptured { get; set; }

    public bool IsHeld(Key key) => _held[(int)key];
    public bool WasPressed(Key key) => _held[(int)key] && !_heldBefore[(int)key];
    public bool WasReleased(Key key) => !_held[(int)key] && _heldBefore[(int)key];

    public bool IsHeld(MouseButton b) => _mouse[(int)b];
    public bool WasPressed(MouseButton b) => _mouse[(int)b] && !_mouseBefore[(int)b];
    public bool WasReleased(MouseButton b) => !_mouse[(int)b] && _mouseBefore[(int)b];

    public bool IsHeld(GamepadButton b) => _pad[(int)b];
    public bool WasPressed(GamepadButton b) => _pad[(int)b] && !_padBefore[(int)b];
    public bool WasReleased(GamepadButton b) => !_pad[(int)b] && _padBefore[(int)b];

    /// <summary>Whether a button is down; a turn of the wheel is down for the frame it turned in.</summary>
    public bool IsHeld(InputButton b) => b.Device switch
    {
        InputDevice.Keyboard => _held[b.Code],
        InputDevice.Mouse => _mouse[b.Code],
        InputDevice.Gamepad => _pad[b.Code],
        InputDevice.Wheel => WheelTurned(b.Code),
        _ => false,
    };

    /// <summary>Whether a button went down this frame; every turn of the wheel is a press.</summary>
    public bool WasPressed(InputButton b) => b.Device switch
    {
        InputDevice.Keyboard => WasPressed((Key)b.Code),
        InputDevice.Mouse => WasPressed((MouseButton)b.Code),
        InputDevice.Gamepad => WasPressed((GamepadButton)b.Code),
        InputDevice.Wheel => WheelTurned(b.Code),
        _ => false,
    };

    public bool WasReleased(InputButton b) => b.Device switch
    {
        InputDevice.Keyboard => WasReleased((Key)b.Code),
        InputDevice.Mouse => WasReleased((MouseButton)b.Code),
        InputDevice.Gamepad => WasReleased((GamepadButton)b.Code),
        _ => false,
    };

    private bool WheelTurned(int direction) => direction > 0 ? ScrollDelta > 0f : ScrollDelta < 0f;

    /// <summary>Whether either of the action's buttons is down.</summary>
    public bool IsHeld(InputAction action) => IsHeld(action.Key) || IsHeld(action.Pad);

    /// <summary>Whether one of the action's buttons went down this frame.</summary>
    public bool WasPressed(InputAction action) => WasPressed(action.Key) || WasPressed(action.Pad);

    /// <summary>Whether the action was let go this frame: a button came up and neither is down now.</summary>
    public bool WasReleased(InputAction action) => (WasReleased(action.Key) || WasReleased(action.Pad)) && !IsHeld(action);

    /// <summary>The back key: Escape on the keyboard, B on a gamepad.</summary>
    public bool BackPressed => WasPressed(Key.Escape) || WasPressed(GamepadButton.B);

    /// <summary>Whether any key or gamepad button went down this frame.</summary>
    public bool AnyKeyPressed
    {
        get
        {
            for (int i = 1; i < _held.Length; i++)
                if (_held[i] && !_heldBefore[i]) return true;
            for (int i = 1; i < _pad.Length; i++)
                if (_pad[i] && !_padBefore[i]) return true;
            return false;
        }
    }

    /// <summary>
    /// The first key, mouse button, turn of the wheel or gamepad button that went down this frame (keys
    /// first, gamepad last): what a player presses to bind an action. False when nothing did.
    /// </summary>
    public bool TryGetPressed(out InputButton button)
    {
        for (int i = 1; i < _held.Length; i++)
            if (_held[i] && !_heldBefore[i]) { button = InputButton.Of((Key)i); return true; }
        for (int i = 0; i < _mouse.Length; i++)
            if (_mouse[i] && !_mouseBefore[i]) { button = InputButton.Of((MouseButton)i); return true; }
        if (ScrollDelta != 0f) { button = ScrollDelta > 0f ? InputButton.WheelUp : InputButton.WheelDown; return true; }
        for (int i = 1; i < _pad.Length; i++)
            if (_pad[i] && !_padBefore[i]) { button = InputButton.Of((GamepadButton)i); return true; }
        button = InputButton.None;
        return false;
    }

    // ---- the gamepad -------------------------------------------------------------------------------

    /// <summary>A gamepad is connected and was read this frame.</summary>
    public bool GamepadConnected { get; private set; }

    /// <summary>The left stick through its dead zone: x right, y up (forward), length at most 1.</summary>
    public Vector2 LeftStick => DeadZone.Stick(new Vector2(_axes[(int)GamepadAxis.LeftX], _axes[(int)GamepadAxis.LeftY]));

    /// <summary>The right stick through its dead zone: x right, y up, length at most 1.</summary>
    public Vector2 RightStick => DeadZone.Stick(new Vector2(_axes[(int)GamepadAxis.RightX], _axes[(int)GamepadAxis.RightY]));

    /// <summary>The left trigger's pull through its dead zone, 0 to 1.</summary>
    public float LeftTrigger => DeadZone.Trigger(_axes[(int)GamepadAxis.LeftTrigger]);

    /// <summary>The right trigger's pull through its dead zone, 0 to 1.</summary>
    public float RightTrigger => DeadZone.Trigger(_axes[(int)GamepadAxis.RightTrigger]);

    /// <summary>An axis as the host handed it over, before any dead zone.</summary>
    public float RawAxis(GamepadAxis axis) => _axes[(int)axis];

    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return MouseDelta.X * MouseAxisScale;
            case "Mouse Y": return -MouseDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel":
            case "Mouse Scroll Wheel": return ScrollDelta * MouseAxisScale;
            case "Horizontal": return Maths.Clamp(KeyAxis(Key.A, Key.Left, Key.D, Key.Right) + LeftStick.X, -1f, 1f);
            case "Vertical": return Maths.Clamp(KeyAxis(Key.S, Key.Down, Key.W, Key.Up) + LeftStick.Y, -1f, 1f);
            default:
                if (_unknownAxes.Add(name)) Log.Error($"There is no input axis named \"{name}\"; it reads 0.");
                return 0f;
        }
    }

    private float KeyAxis(Key neg, Key neg2, Key pos, Key pos2)
    {
        float v = 0f;
        if (_held[(int)pos] || _held[(int)pos2]) v += 1f;
        if (_held[(int)neg] || _held[(int)neg2]) v -= 1f;
        return v;
    }

    // ---- the host's side ---------------------------------------------------------------------------

    /// <summary>Starts a new frame: this frame's changes are measured against what was held until now.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _heldBefore, _held.Length);
        Array.Copy(_mouse, _mouseBefore, _mouse.Length);
        Array.Copy(_pad, _padBefore, _pad.Length);
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0f;
        // the gamepad is delivered whole every frame; one the host stops reading is let go
        SetNoGamepad();
    }

    public void SetKey(Key key, bool held)
    {
        if (key is > Key.None and < Key.Count) _held[(int)key] = held;
    }

    public void SetMouseButton(MouseButton button, bool held) => _mouse[(int)button] = held;

    /// <summary>Sets where the pointer is; the movement since the last frame adds to <see cref="MouseDelta"/>.</summary>
    public void SetMouse(Vector2 position, Vector2 delta)
    {
        MousePosition = position;
        MouseDelta += delta;
    }

    public void AddScroll(float notches) => ScrollDelta += notches;

    /// <summary>
    /// This frame's gamepad, read whole: its buttons and its axes (sticks −1 to 1 with right and up positive,
    /// triggers 0 to 1). A trigger pulled past <see cref="DeadZone.TriggerPressPoint"/> also holds its button.
    /// </summary>
    public void SetGamepad(ReadOnlySpan<bool> buttons, ReadOnlySpan<float> axes)
    {
        GamepadConnected = true;
        for (int i = 1; i < _pad.Length; i++) _pad[i] = i < buttons.Length && buttons[i];
        for (int i = 0; i < _axes.Length; i++) _axes[i] = i < axes.Length && float.IsFinite(axes[i]) ? axes[i] : 0f;
        if (LeftTrigger >= DeadZone.TriggerPressPoint) _pad[(int)GamepadButton.LeftTrigger] = true;
        if (RightTrigger >= DeadZone.TriggerPressPoint) _pad[(int)GamepadButton.RightTrigger] = true;
    }

    /// <summary>No gamepad this frame: its buttons are let go and its axes at rest.</summary>
    public void SetNoGamepad()
    {
        GamepadConnected = false;
        Array.Clear(_pad);
        Array.Clear(_axes);
    }

    /// <summary>Lets go of every key and button, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_mouse);
        SetNoGamepad();
    }
}
