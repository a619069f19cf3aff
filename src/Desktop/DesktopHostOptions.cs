namespace Quarry.Desktop;

/// <summary>How the desktop host opens its window and how long it runs.</summary>
public sealed class DesktopHostOptions
{
    public const string Title = "Cretaceous Quarry";

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool FullScreen { get; init; }

    /// <summary>The frame rate cap; 0 for none (the frame-time harness measures without one).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Wait for the display's refresh where the driver offers it.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// When above 0, every frame counts as this many seconds for the game whatever the clock says, so that
    /// frame N shows the same picture on every run (pictures compared between builds); 0 for real time.
    /// </summary>
    public double FixedFrameSeconds { get; init; }

    /// <summary>Close after this many frames; 0 to run until closed.</summary>
    public long MaxFrames { get; init; }

    /// <summary>Close after this many real seconds; 0 to run until closed.</summary>
    public double MaxSeconds { get; init; }

    /// <summary>Save a picture of the window here (PNG) at <see cref="ScreenshotFrame"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The frame (from 1) whose picture is saved; the last frame when 0 and a path is set.</summary>
    public long ScreenshotFrame { get; init; }
}
