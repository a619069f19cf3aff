using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Runs the engine without a window, a GPU or a sound device: frames of a fixed length, input from a
/// script. Every behaviour test runs the game through this host.
/// </summary>
public sealed class HeadlessHost : IHost
{
    // changes for the next frame; a press "once" is let go again the frame after
    private readonly List<(Key key, bool held, bool once)> _keyChanges = new();
    private readonly List<(MouseButton button, bool held, bool once)> _buttonChanges = new();
    private readonly List<Key> _releaseNext = new();
    private readonly List<MouseButton> _releaseButtonsNext = new();
    private readonly bool[] _pad = new bool[(int)GamepadButton.Count];
    private readonly float[] _padAxes = new float[(int)GamepadAxis.Count];
    private readonly List<GamepadButton> _releasePadNext = new();
    private bool _padConnected;
    private Vector2 _mousePosition;
    private Vector2 _mouseMove;
    private float _scroll;

    public HeadlessHost(RuntimeOptions? options = null, float frameSeconds = 1f / 60f)
    {
        // a test's saves go to a folder of its own, never to the player's
        Runtime = new Runtime(options ?? new RuntimeOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "quarry-headless", Guid.NewGuid().ToString("N")),
        });
        FrameSeconds = frameSeconds;
    }

    public Runtime Runtime { get; }

    /// <summary>The real length of every frame.</summary>
    public float FrameSeconds { get; set; }

    /// <summary>Builder steps of a background scene load per frame: with the fixed step, a load activates on the same frame on any machine.</summary>
    public int BackgroundStepsPerFrame { get; set; } = 1;

    public long FramesRun { get; private set; }

    // ---- the script --------------------------------------------------------------------------------

    /// <summary>Presses a key for the next frame only.</summary>
    public void Press(Key key)
    {
        _keyChanges.Add((key, true, true));
    }

    public void Hold(Key key) => _keyChanges.Add((key, true, false));
    public void Release(Key key) => _keyChanges.Add((key, false, false));

    /// <summary>Puts the pointer at <paramref name="position"/> and presses the button there for the next frame.</summary>
    public void Click(Vector2 position, MouseButton button = MouseButton.Left)
    {
        PointAt(position);
        _buttonChanges.Add((button, true, true));
    }

    public void HoldMouse(MouseButton button) => _buttonChanges.Add((button, true, false));
    public void ReleaseMouse(MouseButton button) => _buttonChanges.Add((button, false, false));

    public void PointAt(Vector2 position)
    {
        _mouseMove += position - _mousePosition;
        _mousePosition = position;
    }

    public void MoveMouse(Vector2 delta)
    {
        _mouseMove += delta;
        _mousePosition += delta;
    }

    public void Scroll(float notches) => _scroll += notches;

    /// <summary>Presses a gamepad button for the next frame only (the gamepad is connected from then on).</summary>
    public void PressPad(GamepadButton button)
    {
        HoldPad(button);
        _releasePadNext.Add(button);
    }

    public void HoldPad(GamepadButton button)
    {
        _padConnected = true;
        _pad[(int)button] = true;
    }

    public void ReleasePad(GamepadButton button) => _pad[(int)button] = false;

    /// <summary>Sets a gamepad axis (sticks −1 to 1, up and right positive; triggers 0 to 1) until it is set again.</summary>
    public void SetPadAxis(GamepadAxis axis, float value)
    {
        _padConnected = true;
        _padAxes[(int)axis] = value;
    }

    // ---- running -----------------------------------------------------------------------------------

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) RunFrame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (tested after each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            RunFrame();
            if (condition()) return true;
        }
        return false;
    }

    /// <summary>Runs as many frames as fit into <paramref name="realSeconds"/>.</summary>
    public void RunSeconds(float realSeconds) => RunFrames((int)MathF.Round(realSeconds / FrameSeconds));

    public void RunFrame()
    {
        Runtime.RunFrame(this);
        FramesRun++;
    }

    float IHost.BeginFrame(Input input)
    {
        input.BeginFrame();
        foreach (Key k in _releaseNext) input.SetKey(k, false);
        foreach (MouseButton b in _releaseButtonsNext) input.SetMouseButton(b, false);
        _releaseNext.Clear();
        _releaseButtonsNext.Clear();
        foreach (var (key, held, once) in _keyChanges)
        {
            input.SetKey(key, held);
            if (once) _releaseNext.Add(key);
        }
        foreach (var (button, held, once) in _buttonChanges)
        {
            input.SetMouseButton(button, held);
            if (once) _releaseButtonsNext.Add(button);
        }
        _keyChanges.Clear();
        _buttonChanges.Clear();
        input.SetMouse(_mousePosition, _mouseMove);
        input.AddScroll(_scroll);
        if (_padConnected) input.SetGamepad(_pad, _padAxes);
        foreach (GamepadButton b in _releasePadNext) _pad[(int)b] = false;
        _releasePadNext.Clear();
        _mouseMove = Vector2.Zero;
        _scroll = 0f;
        return FrameSeconds;
    }

    void IHost.Draw(Runtime runtime) { }

    void IHost.UpdateSound(Runtime runtime) { }
}
