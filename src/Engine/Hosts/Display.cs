namespace Quarry.Engine;

/// <summary>
/// What the game wants of its window (full screen or a window of a size, vertical sync, a frame cap) and
/// what the host knows of the screen. The game sets the wishes; a drawing host applies each change at the
/// start of the next frame (a headless one has nothing to apply), and writes back what it opened with.
/// </summary>
public sealed class Display : EngineSystem
{
    public const int SmallestWidth = 320, SmallestHeight = 200;

    private bool _fullScreen;
    private int _width = 1280, _height = 720;
    private bool _vsync = true;
    private int _frameCap = 60;

    /// <summary>Counts every change of a wish, so the host applies each once.</summary>
    public int Version { get; private set; }

    /// <summary>The whole screen, without borders, instead of a window.</summary>
    public bool FullScreen
    {
        get => _fullScreen;
        set { if (value != _fullScreen) { _fullScreen = value; Version++; } }
    }

    /// <summary>The window's size when not full screen, in pixels.</summary>
    public int WindowWidth => _width;

    public int WindowHeight => _height;

    /// <summary>Asks for a window of <paramref name="width"/> × <paramref name="height"/> (at least 320 × 200); the host keeps it within the screen.</summary>
    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(SmallestWidth, width);
        height = Math.Max(SmallestHeight, height);
        if (width == _width && height == _height) return;
        (_width, _height) = (width, height);
        Version++;
    }

    /// <summary>Wait for the screen's refresh before showing a frame.</summary>
    public bool VSync
    {
        get => _vsync;
        set { if (value != _vsync) { _vsync = value; Version++; } }
    }

    /// <summary>The most frames a second; 0 for no cap.</summary>
    public int FrameCap
    {
        get => _frameCap;
        set
        {
            value = Math.Max(0, value);
            if (value != _frameCap) { _frameCap = value; Version++; }
        }
    }

    /// <summary>The size of the screen the window is on, in pixels; 0 while unknown (headless).</summary>
    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }
}
