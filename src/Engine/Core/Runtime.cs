using System.Collections.Concurrent;
using System.Diagnostics;

namespace Quarry.Engine;

/// <summary>
/// The engine: scenes and their objects, the clock, input, randomness, the engine systems, and the frame
/// that drives them all. A host (a window, or the headless test host) calls <see cref="RunFrame"/> once a frame.
/// </summary>
public sealed class Runtime
{
    // the runtime of this thread: the one running a frame here, else the last one made here; a thread that
    // made none (a worker) sees the one that ran a frame or was made last, anywhere
    [ThreadStatic] private static Runtime? _running;
    [ThreadStatic] private static Runtime? _madeHere;
    private static Runtime? _latest;

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<EngineSystem> _systems = new();
    private readonly Dictionary<Type, EngineSystem> _systemsByType = new();
    private readonly List<(SceneObject target, double due)> _pendingDestroys = new();
    private readonly List<Behaviour> _quitList = new();
    private Scene? _buildTarget;
    private bool _shutDown;
    private SettingsStore? _store;
    private LogicTimings _timings;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Clock = new Clock();
        Input = new Input();
        Random = new GameRandom(Options.Seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Clock);
        Finder = new ObjectFinder(this);
        Scenes = new SceneManager(this);
        Overlays = new OverlayStack(this);
        PersistentScene = new Scene("(survives scene loads)", -1) { IsLoaded = true };
        ActiveScene = new Scene("", -1) { IsLoaded = true };
        _madeHere = this;
        Volatile.Write(ref _latest, this);
    }

    /// <summary>
    /// The runtime of the calling thread: the one whose frame or scene build runs on it now, else the last one made
    /// on it. New top-level scene objects and the static finders use it, so runtimes on different threads (tests run
    /// side by side) keep to their own objects. A worker thread that made none gets the runtime that last ran a
    /// frame or was made, anywhere: that is how its posted work reaches the frame thread.
    /// </summary>
    public static Runtime? Current => _running ?? _madeHere ?? Volatile.Read(ref _latest);

    public RuntimeOptions Options { get; }
    public Clock Clock { get; }
    public Input Input { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public Scene ActiveScene { get; internal set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    /// <summary>What is drawn over the interface (ads); a covering overlay holds the game's frames while it is up.</summary>
    public OverlayStack Overlays { get; }

    /// <summary>Set when the game asked to close; the host ends its loop and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested => _quitRequested;

    private volatile bool _quitRequested;

    /// <summary>The player's saved values, opened on first use in <see cref="RuntimeOptions.DataFolder"/> (or the player's data folder).</summary>
    public SettingsStore Store => _store ??= new SettingsStore(Options.DataFolder ?? Quarry.Engine.DataFolder.Path);

    public int UpdatingBehaviours => Lifecycle.UpdateCount;
    public int RunningRoutines => Routines.RunningCount;

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    internal ObjectFinder Finder { get; }

    internal Scene SceneForNewObjects => _buildTarget ?? ActiveScene;

    /// <summary>While the returned scope lasts, new top-level objects go into <paramref name="scene"/>.</summary>
    internal BuildScope BuildInto(Scene scene)
    {
        var scope = new BuildScope(this, _buildTarget);
        _buildTarget = scene;
        return scope;
    }

    internal readonly struct BuildScope(Runtime runtime, Scene? previous) : IDisposable
    {
        public void Dispose() => runtime._buildTarget = previous;
    }

    // ---- systems -----------------------------------------------------------------------------------

    /// <summary>The engine system of this type, made on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = new T { Runtime = this };
        _systemsByType[typeof(T)] = made;
        _systems.Add(made);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return made;
    }

    /// <summary>The engine system of this type if one has been made.</summary>
    public T? FindSystem<T>() where T : EngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var found) ? (T)found : null;

    internal void NotifySceneChanged(Scene scene)
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].SceneChanged(scene); }
            catch (Exception e) { ReportSystem(_systems[i], "scene change", e); }
        }
    }

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>Queues work for the frame thread; safe from any thread. See <see cref="Frame.Post"/>.</summary>
    public void Post(Action work) => _posted.Enqueue(work);

    /// <summary>How long the last frame's logic took, stage by stage.</summary>
    public LogicTimings LastLogic => _timings;

    /// <summary>Runs one frame, in the engine's fixed order.</summary>
    public void RunFrame(IHost host)
    {
        Runtime? outer = _running;
        _running = this;
        // worker threads hand their work to the runtime that runs frames
        Volatile.Write(ref _latest, this);
        try { RunFrameSteps(host); }
        finally { _running = outer; }
    }

    private void RunFrameSteps(IHost host)
    {
        _timings = default;
        // 1. input and time
        float real = host.BeginFrame(Input);
        if (Overlays.HoldsGame)
        {
            // the game stands still behind a covering overlay, as an app does behind a full-screen ad
            Overlays.Update(real);
            host.Draw(this);
            host.UpdateSound(this);
            return;
        }
        Clock.Advance(real);
        long mark = Stopwatch.GetTimestamp();
        // 2. work handed over from other threads
        RunPosted();
        // 3. scene loads
        Scenes.Process(host.BackgroundStepsPerFrame);
        // 4. first-frame calls
        Lifecycle.RunFirstFrames();
        mark = Charge(ref _timings.Behaviours, mark);
        // 5. physics steps for the game time that passed
        int steps = Clock.TakeFixedSteps();
        if (steps > 0 && _systems.Count > 0)
        {
            Clock.InFixedStep = true;
            for (int s = 0; s < steps; s++)
                for (int i = 0; i < _systems.Count; i++)
                {
                    try { _systems[i].FixedStep(Clock.FixedDeltaTime); }
                    catch (Exception e) { ReportSystem(_systems[i], "physics step", e); }
                }
            Clock.InFixedStep = false;
        }
        mark = Charge(ref _timings.Physics, mark);
        // 6. updates
        Lifecycle.RunUpdates();
        mark = Charge(ref _timings.Behaviours, mark);
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Update(); }
            catch (Exception e) { ReportSystem(_systems[i], "update", e); }
            mark = ChargeSystem(_systems[i], mark);
        }
        // 7. routines and timed calls
        Routines.Resume();
        // 8. late updates
        Lifecycle.RunLateUpdates();
        mark = Charge(ref _timings.Behaviours, mark);
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].LateUpdate(); }
            catch (Exception e) { ReportSystem(_systems[i], "late update", e); }
            mark = ChargeSystem(_systems[i], mark);
        }
        // 9. delayed destroys
        RunDueDestroys();
        _store?.Pump(Clock.RealTimeExact);
        Overlays.Update(real);
        Charge(ref _timings.Behaviours, mark);
        // 10. drawing (the cameras, the interface, then the overlays), 11. sound
        host.Draw(this);
        host.UpdateSound(this);
    }

    private static long Charge(ref long stage, long since)
    {
        long now = Stopwatch.GetTimestamp();
        stage += now - since;
        return now;
    }

    private long ChargeSystem(EngineSystem system, long since) =>
        system.Stage == LogicStage.Interface ? Charge(ref _timings.Interface, since) : Charge(ref _timings.Systems, since);

    private void RunPosted()
    {
        // only what was queued before this frame began: work posted by posted work waits a frame
        int n = _posted.Count;
        for (int i = 0; i < n && _posted.TryDequeue(out Action? work); i++)
        {
            try { work(); }
            catch (Exception e) { Log.Error($"Work handed to the frame thread failed: {e}"); }
        }
    }

    internal void ScheduleDestroy(SceneObject target, float delay) => _pendingDestroys.Add((target, Clock.TimeExact + delay));

    private void RunDueDestroys()
    {
        if (_pendingDestroys.Count == 0) return;
        for (int i = 0; i < _pendingDestroys.Count; i++)
        {
            var (target, due) = _pendingDestroys[i];
            if (!target.IsDestroyed && Clock.TimeExact < due) continue;
            _pendingDestroys.RemoveAt(i--);
            target.Destroy();
        }
    }

    private static void ReportSystem(EngineSystem s, string phase, Exception e) =>
        Log.Error($"Engine system {s.GetType().Name}: {phase} failed: {e}");

    // ---- closing -----------------------------------------------------------------------------------

    /// <summary>Asks the host to close the game after this frame. Safe from any thread (a signal handler asks from its own).</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Tells every active behaviour the game is closing, shuts the systems down, then saves the store and lets go of its folder. Runs once.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        _quitList.Clear();
        foreach (Scene s in new[] { PersistentScene, ActiveScene })
            foreach (SceneObject root in s.Roots) root.GetComponentsInChildren(false, _quitList);
        foreach (Behaviour b in _quitList) // the behaviours of active objects, enabled or not
        {
            try { b.OnQuit(); }
            catch (Exception e) { Lifecycle.Report(b, "quit", e); }
        }
        foreach (EngineSystem s in _systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { ReportSystem(s, "shutdown", e); }
        }
        _store?.Dispose();
    }
}
