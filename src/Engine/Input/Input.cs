using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// This frame's keyboard and mouse, as the host delivered them, and the named axes built on them.
/// "Mouse X" and "Mouse Y" are the mouse's movement (upwards positive), "Mouse ScrollWheel" (also "Mouse Scroll Wheel") the wheel,
/// "Horizontal" and "Vertical" the movement keys (A/D and W/S, or the arrows), each from -1 to 1.
/// </summary>
public sealed class Input
{
    /// <summary>Axis units per pixel of mouse movement (and per notch of the wheel).</summary>
    public const float MouseAxisScale = 0.1f;

    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _heldBefore = new bool[(int)Key.Count];
    private readonly bool[] _mouse = new bool[3];
    private readonly bool[] _mouseBefore = new bool[3];
    private readonly HashSet<string> _unknownAxes = new();

    private Vector2 _moveStick;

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

    /// <summary>The back key: Escape on the desktop.</summary>
    public bool BackPressed => WasPressed(Key.Escape);

    public bool AnyKeyPressed
    {
        get
        {
            for (int i = 1; i < _held.Length; i++)
                if (_held[i] && !_heldBefore[i]) return true;
            return false;
        }
    }

    public float GetAxis(string name)
    {
        switch (name)
        {
            case "Mouse X": return MouseDelta.X * MouseAxisScale;
            case "Mouse Y": return -MouseDelta.Y * MouseAxisScale;
            case "Mouse ScrollWheel":
            case "Mouse Scroll Wheel": return ScrollDelta * MouseAxisScale;
            case "Horizontal": return Maths.Clamp(KeyAxis(Key.A, Key.Left, Key.D, Key.Right) + _moveStick.X, -1f, 1f);
            case "Vertical": return Maths.Clamp(KeyAxis(Key.S, Key.Down, Key.W, Key.Up) + _moveStick.Y, -1f, 1f);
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
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0f;
        _moveStick = Vector2.Zero;
    }

    /// <summary>A gamepad's movement stick (x right, y forward, each −1 to 1), added to "Horizontal" and "Vertical" for this frame.</summary>
    public void SetMoveStick(Vector2 stick) => _moveStick = stick;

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

    /// <summary>Lets go of every key and button, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_held);
        Array.Clear(_mouse);
    }
}
