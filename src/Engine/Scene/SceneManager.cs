using System.Diagnostics;

namespace Quarry.Engine;

/// <summary>A scene load in progress: its progress stops at 0.9 until activation is allowed.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName, bool background)
    {
        SceneName = sceneName;
        Background = background;
    }

    public string SceneName { get; }
    internal bool Background { get; }

    /// <summary>0 to 0.9 while the scene is built, 0.9 while it waits for activation, 1 once it is the active scene.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false, a finished load waits at 0.9 and the old scene keeps running.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }
}

/// <summary>
/// The game's scenes: named builders in a build order, the active scene, and loads — at once or in the
/// background, a slice of building each frame while the current scene plays on. Objects that survive
/// scene loads are carried over; everything else is destroyed when the next scene takes over.
/// </summary>
public sealed class SceneManager
{
    /// <summary>How much of a frame a background load may spend building.</summary>
    public static readonly TimeSpan BackgroundSlice = TimeSpan.FromMilliseconds(6);

    private readonly Runtime _runtime;
    private readonly List<string> _order = new();
    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    private readonly Queue<SceneLoad> _queue = new();
    private SceneLoad? _current;
    private Scene? _building;
    private IEnumerator<float>? _steps;
    private int _stepsPerFrame;
    private bool _holding;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public IReadOnlyList<string> BuildOrder => _order;

    /// <summary>The scene a load is building now, before it is let in; null when none is. Its objects are not active yet.</summary>
    public Scene? SceneBeingBuilt => _building;
    public Scene ActiveScene => _runtime.ActiveScene;
    public string ActiveSceneName => _runtime.ActiveScene.Name;

    /// <summary>Adds a scene whose builder makes its objects in one go.</summary>
    public void Register(string name, Action<Scene> build) => Register(name, scene => BuildAtOnce(build, scene));

    /// <summary>Adds a scene whose builder yields its progress (0 to 1) between slices of work.</summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> build)
    {
        if (_builders.ContainsKey(name)) throw new ArgumentException($"A scene named \"{name}\" is registered already.", nameof(name));
        _order.Add(name);
        _builders[name] = build;
    }

    private static IEnumerable<float> BuildAtOnce(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield break;
    }

    /// <summary>
    /// Whether work a builder handed to a worker thread is done, for a builder that yields while it waits
    /// (<c>while (!Scenes.WorkDone(task)) yield return progress;</c>). Where the building does not go by real
    /// time — a load at once, or a host that builds a fixed number of steps a frame (a headless replay) — it
    /// waits for the work here instead, so the build takes the same steps, and the scene activates on the same
    /// frame, however fast the worker is.
    /// </summary>
    public bool WorkDone(Task work)
    {
        bool byRealTime = _current is { Background: true } && _stepsPerFrame == 0;
        if (!work.IsCompleted && !byRealTime) ((IAsyncResult)work).AsyncWaitHandle.WaitOne();
        return work.IsCompleted;
    }

    public bool Exists(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene; it replaces the active one at the start of the next frame. Null for an unknown name.</summary>
    public SceneLoad? Load(string name) => Enqueue(name, background: false);

    /// <summary>Builds a scene a slice a frame; it replaces the active one when built and allowed. Null for an unknown name.</summary>
    public SceneLoad? LoadInBackground(string name) => Enqueue(name, background: true);

    private SceneLoad? Enqueue(string name, bool background)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"There is no scene named \"{name}\" to load.");
            return null;
        }
        var load = new SceneLoad(name, background);
        _queue.Enqueue(load);
        return load;
    }

    /// <summary>
    /// Builds and activates loads: step 3 of the frame. A background load builds <paramref name="stepsPerFrame"/>
    /// of its builder's steps this frame, or, given 0, as many as fit into <see cref="BackgroundSlice"/> of real time.
    /// </summary>
    internal void Process(int stepsPerFrame)
    {
        _current ??= _queue.Count > 0 ? _queue.Dequeue() : null;
        if (_current == null) return;

        _stepsPerFrame = stepsPerFrame;
        if (_steps != null) BuildSome(_current.Background);
        else if (_building == null) StartBuilding(_current);

        if (_steps == null && _current.AllowActivation) Activate();
    }

    private void StartBuilding(SceneLoad load)
    {
        _building = new Scene(load.SceneName, _order.IndexOf(load.SceneName));
        try
        {
            using (_runtime.BuildInto(_building))
                _steps = _builders[load.SceneName](_building).GetEnumerator();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene \"{load.SceneName}\" failed: {e}");
            _steps = null;
            load.Progress = 0.9f;
            return;
        }
        BuildSome(load.Background);
    }

    private void BuildSome(bool sliced)
    {
        long started = Stopwatch.GetTimestamp();
        int steps = 0;
        using (_runtime.BuildInto(_building!))
        {
            while (true)
            {
                steps++;
                bool more;
                try { more = _steps!.MoveNext(); }
                catch (Exception e)
                {
                    Log.Error($"Building scene \"{_current!.SceneName}\" failed: {e}");
                    more = false;
                }
                if (!more)
                {
                    _steps!.Dispose();
                    _steps = null;
                    if (sliced && !_holding)
                    {
                        // built: its scenery goes into the physics broad phase in the slices that follow, not all on the frame it comes in
                        _holding = true;
                        _steps = HoldScenery(_building!).GetEnumerator();
                        continue;
                    }
                    _holding = false;
                    _current!.Progress = 0.9f;
                    return;
                }
                if (!_holding) _current!.Progress = 0.9f * Maths.Clamp01(_steps!.Current);
                if (!sliced) continue;
                // in a fixed number of steps a frame (a headless run) holding counts none: the scene comes in on the frame it always did
                if (_holding && _stepsPerFrame > 0) continue;
                if (_stepsPerFrame > 0 ? steps >= _stepsPerFrame : Stopwatch.GetElapsedTime(started) >= BackgroundSlice) return;
            }
        }
    }

    private IEnumerable<float> HoldScenery(Scene scene)
    {
        foreach (bool _ in _runtime.GetSystem<PhysicsWorld>().HoldScenery(scene)) yield return 1f;
    }

    private void Activate()
    {
        Scene old = _runtime.ActiveScene;
        Scene next = _building!;
        old.IsLoaded = false;
        var roots = new List<SceneObject>(old.Roots);
        foreach (SceneObject o in roots) o.Destroy();
        _runtime.ActiveScene = next;
        next.IsLoaded = true;
        _runtime.Clock.LimitFixedBacklogToOneStep();
        roots.Clear();
        roots.AddRange(next.Roots);
        foreach (SceneObject o in roots) o.RefreshActivity();
        _current!.Progress = 1f;
        _current.IsDone = true;
        Log.Info($"Scene \"{next.Name}\" is active.");
        _current = null;
        _building = null;
        _runtime.NotifySceneChanged(next);
    }
}
