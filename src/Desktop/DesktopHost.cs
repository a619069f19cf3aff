using System.Diagnostics;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Rl = Raylib_cs.Raylib;
using RlFlags = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;

namespace Quarry.Desktop;

/// <summary>
/// Runs the engine in a raylib window: polls the devices, times the frames, draws the cameras and the
/// interface, plays the sound, and closes cleanly when the window is closed or the game asks to quit.
/// F11 switches between the window and full screen.
/// </summary>
public sealed class DesktopHost : IHost
{
    private readonly DesktopHostOptions _options;
    private long _opened;
    private DesktopInput? _input;
    private InterfaceDrawer? _interface;
    private AudioOutput? _audio;
    private SceneRenderer? _renderer;
    private FrameLimiter? _limiter;
    private long _frameStart;
    private long _lastFrameStart;
    private readonly HashSet<string> _failedSeams = new();
    private RenderWorld? _world;

    public DesktopHost(DesktopHostOptions? options = null) => _options = options ?? new DesktopHostOptions();

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Real seconds from the start of the last frame to the start of the one before it: what the player sees.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Real seconds the last frame spent working (logic, drawing, handing the picture over), without the wait for the next frame.</summary>
    public double LastWorkSeconds { get; private set; }

    /// <summary>The renderer while the window is open (its textures can be drawn by the interface).</summary>
    public SceneRenderer? Renderer => _renderer;

    /// <summary>Where the last frame's drawing went: the 3D picture, the interface, and handing the picture over.</summary>
    public DrawTimings LastDrawing { get; private set; }

    /// <summary>Draw calls in the last frame.</summary>
    public int DrawCalls => _renderer?.DrawCalls ?? 0;

    /// <summary>Triangles sent in the last frame.</summary>
    public long Triangles => _renderer?.Triangles ?? 0;

    /// <summary>GPU uploads in the last frame (0 once a scene has settled).</summary>
    public int Uploads => _renderer?.Uploads ?? 0;

    /// <summary>
    /// While set, the game stands still: each frame draws the scene as the last frame left it, without input,
    /// logic or sound — for measuring the drawing of one frame over and over.
    /// </summary>
    public bool HoldFrame { get; set; }

    /// <summary>Raised after every frame, once its figures are known (for the frame-time harness).</summary>
    public event Action<DesktopHost>? FrameFinished;

    /// <summary>
    /// Opens the window, runs frames of <paramref name="runtime"/> until the window is closed, the game
    /// asks to quit or a limit of the options is reached, then shuts the runtime down and closes. False,
    /// with the reason logged, when no window could be opened (a machine without a display).
    /// </summary>
    public bool Run(Runtime runtime)
    {
        if (!OpenWindow()) return false;
        _world = runtime.GetSystem<RenderWorld>();
        try
        {
            _input = new DesktopInput();
            _audio = new AudioOutput();
            _renderer = new SceneRenderer();
            _interface = new InterfaceDrawer(_renderer);
            _limiter = new FrameLimiter(_options.TargetFps);
            _opened = _lastFrameStart = Stopwatch.GetTimestamp();
            while (!Rl.WindowShouldClose() && !runtime.QuitRequested && !LimitReached())
            {
                if (HoldFrame) Redraw(runtime);
                else runtime.RunFrame(this);
                LastWorkSeconds = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
                _limiter.Wait(_frameStart);
                FrameFinished?.Invoke(this);
            }
        }
        finally
        {
            double seconds = OpenSeconds;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Closing after {Frames} frames in {seconds:F2} s ({(seconds > 0 ? Frames / seconds : 0):F1} a second)."));
            runtime.Shutdown();
            _audio?.Dispose();
            _interface?.Dispose();
            _renderer?.Dispose();
            Rl.CloseWindow();
        }
        return true;
    }

    private bool LimitReached() =>
        (_options.MaxFrames > 0 && Frames >= _options.MaxFrames) ||
        (_options.MaxSeconds > 0 && OpenSeconds >= _options.MaxSeconds);

    private double OpenSeconds => _opened == 0 ? 0 : Stopwatch.GetElapsedTime(_opened).TotalSeconds;

    private bool OpenWindow()
    {
        string? problem = DisplayCheck.Problem();
        if (problem != null)
        {
            Log.Error(problem);
            return false;
        }
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RlFlags flags = RlFlags.ResizableWindow;
        if (_options.VSync) flags |= RlFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(Math.Max(320, _options.Width), Math.Max(200, _options.Height), DesktopHostOptions.Title);
        if (!Rl.IsWindowReady())
        {
            Log.Error($"Cretaceous Quarry could not open its window on display '{Environment.GetEnvironmentVariable("DISPLAY")}' " +
                      "(no OpenGL 3.3 there?). See raylib's lines above.");
            return false;
        }
        Rl.SetWindowMinSize(320, 200);
        Rl.SetExitKey(RlKey.Null); // Escape belongs to the game (back, pause), not to closing the window
        Rl.SetTargetFPS(0);        // our own limiter keeps the beat, so the work of a frame can be measured apart from its wait
        if (_options.FullScreen) Rl.ToggleBorderlessWindowed();
        return true;
    }

    // ---- IHost -------------------------------------------------------------------------------------

    float IHost.BeginFrame(Input input)
    {
        _frameStart = Stopwatch.GetTimestamp();
        double seconds = Frames == 0 ? 1.0 / 60.0 : (_frameStart - _lastFrameStart) / (double)Stopwatch.Frequency;
        _lastFrameStart = _frameStart;
        LastFrameSeconds = seconds;
        Frames++;
        if (_options.FixedFrameSeconds > 0) seconds = _options.FixedFrameSeconds;

        try { _input!.Poll(input); }
        catch (Exception e) { ReportOnce("Reading the input", e); }
        if (Rl.IsKeyPressed(RlKey.F11)) Rl.ToggleBorderlessWindowed();
        _world!.SetScreenSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        return (float)seconds;
    }

    private void Redraw(Runtime runtime)
    {
        _frameStart = Stopwatch.GetTimestamp();
        LastFrameSeconds = (_frameStart - _lastFrameStart) / (double)Stopwatch.Frequency;
        _lastFrameStart = _frameStart;
        Frames++;
        ((IHost)this).Draw(runtime);
    }

    private IDrawRecorder? _recordNext;

    /// <summary>Tells <paramref name="recorder"/> every draw of the next frame drawn.</summary>
    public void RecordNextFrame(IDrawRecorder recorder) => _recordNext = recorder;

    void IHost.Draw(Runtime runtime)
    {
        IDrawRecorder? recorder = _recordNext;
        _recordNext = null;
        _renderer!.Recorder = _interface!.Recorder = recorder;
        int screenW = Rl.GetScreenWidth(), screenH = Rl.GetScreenHeight();
        long start = Stopwatch.GetTimestamp();
        Rl.BeginDrawing();
        _renderer!.Render(runtime, screenW, screenH, Rl.GetRenderWidth(), Rl.GetRenderHeight());
        long scene = Stopwatch.GetTimestamp();
        try { _interface!.Draw(runtime, screenW, screenH); }
        catch (Exception e) { ReportOnce("Drawing the interface", e); }
        Raylib_cs.Rlgl.DrawRenderBatchActive(); // the interface's last shapes, queued in raylib's batch
        long ui = Stopwatch.GetTimestamp();
        if (_options.ScreenshotPath != null && Frames == ScreenshotFrame) SaveScreenshot(_options.ScreenshotPath);
        long shot = Stopwatch.GetTimestamp();
        Rl.EndDrawing();
        LastDrawing = new DrawTimings(scene - start, ui - scene, Stopwatch.GetTimestamp() - shot);
        _renderer.Recorder = _interface.Recorder = null;
        if (Frames == 1) ReportStartUp();
    }

    /// <summary>How long the player waited for the first picture: from the process's start to the first frame on the screen.</summary>
    private static void ReportStartUp()
    {
        using var process = Process.GetCurrentProcess();
        double ms = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame on the screen {ms:F0} ms after the process started."));
    }

    void IHost.UpdateSound(Runtime runtime)
    {
        try { _audio!.Update(runtime); }
        catch (Exception e) { ReportOnce("Playing the sound", e); }
    }

    /// <summary>A failing device stage is logged the first time, not sixty times a second, and the frame goes on.</summary>
    private void ReportOnce(string stage, Exception e)
    {
        if (_failedSeams.Add(stage)) Log.Error($"{stage} failed (further failures are not logged): {e}");
    }

    private long ScreenshotFrame =>
        _options.ScreenshotFrame > 0 ? _options.ScreenshotFrame : _options.MaxFrames > 0 ? _options.MaxFrames : 1;

    private static void SaveScreenshot(string path)
    {
        Raylib_cs.Image image = Rl.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            if (Rl.ExportImage(image, path)) Log.Info($"Screenshot saved to {path}.");
            else Log.Error($"The screenshot could not be saved to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The screenshot could not be saved to {path}: {e.Message}");
        }
        finally
        {
            Rl.UnloadImage(image);
        }
    }
}
