using System.Diagnostics;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Rl = Raylib_cs.Raylib;
using RlFlags = Raylib_cs.ConfigFlags;
using RlKey = Raylib_cs.KeyboardKey;

namespace Quarry.Desktop;

/// <summary>
/// Runs the engine in a raylib window: polls the devices, times the frames, draws the cameras, the
/// interface and the overlays (the ads), plays the sound, and closes cleanly when the window is closed or
/// the game asks to quit. It follows the game's wishes for the window (<see cref="Display"/>): full screen
/// or a window of a size, vertical sync and the frame cap, each applied the frame after it changed. F11
/// switches between the window and full screen.
/// </summary>
public sealed class DesktopHost : IHost
{
    private readonly DesktopHostOptions _options;
    private long _opened;
    private DesktopInput? _input;
    private InterfaceDrawer? _interface;
    private OverlayDrawer? _overlays;
    private AudioOutput? _audio;
    private SceneRenderer? _renderer;
    private FrameLimiter? _limiter;
    private long _frameStart;
    private long _lastFrameStart;
    private readonly HashSet<string> _failedSeams = new();
    private RenderWorld? _world;
    private Display? _display;
    private DisplayCheck.Result? _screen;
    private int _displayApplied;
    private bool _vsync;
    private int _frameCap;
    private InterfaceSystem? _interfaceLayout;

    // the end after an error nothing caught: asked for from any thread, carried out on the frame thread
    private Runtime? _runtime;
    private volatile bool _running;
    private int _frameThread;
    private volatile string? _endMessage;
    private readonly ManualResetEventSlim _ended = new();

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
    /// with the reason logged, when no window could be opened (a machine without a display) or the game
    /// ended on an error (<see cref="EndWithMessage"/>).
    /// </summary>
    public bool Run(Runtime runtime)
    {
        if (runtime.QuitRequested || !OpenWindow()) return false;
        _world = runtime.GetSystem<RenderWorld>();
        _display = runtime.GetSystem<Display>();
        _interfaceLayout = runtime.GetSystem<InterfaceSystem>();
        _runtime = runtime;
        _frameThread = Environment.CurrentManagedThreadId;
        bool endedOnError = false;
        try
        {
            _input = new DesktopInput();
            _audio = new AudioOutput();
            _renderer = new SceneRenderer();
            _world.Drawer = _renderer; // cameras drawn on request (a mirror's reflection)
            _interface = new InterfaceDrawer(_renderer);
            _overlays = new OverlayDrawer(_renderer, _interface);
            _limiter = new FrameLimiter(_options.TargetFps);
            TellDisplayWhatOpened();
            _opened = _lastFrameStart = Stopwatch.GetTimestamp();
            _running = true;
            while (!Rl.WindowShouldClose() && !runtime.QuitRequested && !LimitReached())
            {
                if (_endMessage is { } message)
                {
                    EndNow(message);
                    endedOnError = true;
                    break;
                }
                if (HoldFrame) Redraw(runtime);
                else runtime.RunFrame(this);
                LastWorkSeconds = Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;
                _limiter.Wait(_frameStart);
                FrameFinished?.Invoke(this);
            }
        }
        finally
        {
            _running = false;
            double seconds = OpenSeconds;
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Closing after {Frames} frames in {seconds:F2} s ({(seconds > 0 ? Frames / seconds : 0):F1} a second)."));
            runtime.Shutdown();
            _world.Drawer = null;
            _audio?.Dispose();
            _interface?.Dispose();
            _renderer?.Dispose();
            Rl.CloseWindow();
            _ended.Set();
        }
        return !endedOnError;
    }

    /// <summary>
    /// Ends the game after an error nothing could handle; safe from any thread. On the frame thread itself
    /// it happens at once: the runtime shuts down (which saves the player's values), the window shows
    /// <paramref name="message"/> until the player has read it, and the window closes when the frame
    /// loop unwinds. From another thread the frame loop is asked to do the same at its next frame, and
    /// this waits for it. False when no window is running to do it (it has not opened yet, or it is
    /// gone) or the frame loop did not answer in time: the caller must then save and tell the player
    /// some other way.
    /// </summary>
    public bool EndWithMessage(string message)
    {
        if (!_running) return false;
        if (Environment.CurrentManagedThreadId == _frameThread)
        {
            EndNow(message);
            return true;
        }
        _endMessage = message;
        // a frame thread stuck in a frame never comes back for the message: give it the message's own time and a little more
        return _ended.Wait(ClosingMessage.Longest + TimeSpan.FromSeconds(10));
    }

    private void EndNow(string message)
    {
        _running = false;
        _runtime?.Shutdown();
        try { ClosingMessage.Show(message, _interface?.Font); }
        catch (Exception e) { Log.Error($"The closing message could not be shown: {e.Message}"); }
    }

    private bool LimitReached() =>
        (_options.MaxFrames > 0 && Frames >= _options.MaxFrames) ||
        (_options.MaxSeconds > 0 && OpenSeconds >= _options.MaxSeconds);

    private double OpenSeconds => _opened == 0 ? 0 : Stopwatch.GetElapsedTime(_opened).TotalSeconds;

    private bool OpenWindow()
    {
        DisplayCheck.Result display = _screen = DisplayCheck.Run();
        if (display.Problem != null)
        {
            Log.Error(display.Problem);
            return false;
        }
        if (display.GlVersion.Length > 0) Log.Info($"OpenGL: {display.GlVersion}.");
        (int width, int height) = WindowSize.Fit(_options.Width, _options.Height, display, out string? note);
        if (note != null) Log.Info(note);

        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RlFlags flags = RlFlags.ResizableWindow;
        if (_options.VSync) flags |= RlFlags.VSyncHint;
        Rl.SetConfigFlags(flags);
        Rl.InitWindow(width, height, DesktopHostOptions.Title);
        if (!Rl.IsWindowReady())
        {
            Log.Error($"Cretaceous Quarry could not open its window on display '{Environment.GetEnvironmentVariable("DISPLAY")}'. See raylib's lines above.");
            return false;
        }
        Rl.SetWindowMinSize(WindowSize.SmallestWidth, WindowSize.SmallestHeight);
        if (display.LargestPicture > 0) Rl.SetWindowMaxSize(display.LargestPicture, display.LargestPicture);
        Rl.SetExitKey(RlKey.Null); // Escape belongs to the game (back, pause), not to closing the window
        Rl.SetTargetFPS(0);        // our own limiter keeps the beat, so the work of a frame can be measured apart from its wait
        if (_options.FullScreen) Rl.ToggleBorderlessWindowed();
        _vsync = _options.VSync;
        _frameCap = _options.TargetFps;
        return true;
    }

    // ---- the game's wishes for the window ---------------------------------------------------------

    private void TellDisplayWhatOpened()
    {
        Display d = _display!;
        int monitor = Rl.GetCurrentMonitor();
        d.ScreenWidth = Rl.GetMonitorWidth(monitor);
        d.ScreenHeight = Rl.GetMonitorHeight(monitor);
        d.FullScreen = _options.FullScreen;
        if (!_options.FullScreen) d.SetWindowSize(Rl.GetScreenWidth(), Rl.GetScreenHeight());
        d.VSync = _options.VSync;
        d.FrameCap = _options.TargetFps;
        _displayApplied = d.Version;
    }

    private void FollowDisplay()
    {
        Display d = _display!;
        if (d.Version == _displayApplied) return;
        _displayApplied = d.Version;
        if (d.FullScreen != Rl.IsWindowState(RlFlags.BorderlessWindowMode)) Rl.ToggleBorderlessWindowed();
        if (!d.FullScreen)
        {
            (int w, int h) = WindowSize.Fit(d.WindowWidth, d.WindowHeight, _screen!, out string? note);
            if (note != null) Log.Info(note);
            if (w != Rl.GetScreenWidth() || h != Rl.GetScreenHeight())
            {
                Rl.SetWindowSize(w, h);
                int monitor = Rl.GetCurrentMonitor();
                Rl.SetWindowPosition(Math.Max(0, (Rl.GetMonitorWidth(monitor) - w) / 2), Math.Max(0, (Rl.GetMonitorHeight(monitor) - h) / 2));
            }
        }
        if (d.VSync != _vsync)
        {
            _vsync = d.VSync;
            if (_vsync) Rl.SetWindowState(RlFlags.VSyncHint);
            else Rl.ClearWindowState(RlFlags.VSyncHint);
        }
        if (d.FrameCap != _frameCap)
        {
            _frameCap = d.FrameCap;
            _limiter = new FrameLimiter(_frameCap);
        }
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Display: {(d.FullScreen ? "full screen" : $"a {d.WindowWidth}x{d.WindowHeight} window")}, vertical sync {(d.VSync ? "on" : "off")}, {(d.FrameCap > 0 ? $"at most {d.FrameCap} frames a second" : "no frame cap")}."));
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
        if (Rl.IsKeyPressed(RlKey.F11)) _display!.FullScreen = !_display.FullScreen;
        try { FollowDisplay(); }
        catch (Exception e) { ReportOnce("Changing the window", e); }
        int width = Rl.GetScreenWidth(), height = Rl.GetScreenHeight();
        _world!.SetScreenSize(width, height);
        // before the frame's logic, so the interface is laid out in this window's pixels from the first frame on,
        // and whatever reads a rectangle during the frame reads it in the pixels the player clicks
        if (width > 0 && height > 0) _interfaceLayout!.ScreenSize = new System.Numerics.Vector2(width, height);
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
        try { _overlays!.Draw(runtime); }
        catch (Exception e) { ReportOnce("Drawing the overlays", e); }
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
