using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

/// <summary>
/// Base of the services tests: resets the services' shared statics and the platform before and after
/// each test, gives it a headless engine and a log capture.
/// </summary>
public abstract class ServicesTest : IDisposable
{
    protected ServicesTest()
    {
        ResetStatics();
        Host = new HeadlessHost();
        Reachability = new FakeReachability();
        PlatformServices.Reachability = Reachability;
        Logs = new LogCapture();
    }

    protected HeadlessHost Host { get; }
    protected FakeReachability Reachability { get; }
    protected LogCapture Logs { get; }

    /// <summary>The headless host's own data folder.</summary>
    protected string DataFolder => Host.Runtime.Options.DataFolder!;

    public virtual void Dispose()
    {
        Logs.Dispose();
        ResetStatics();
        try { if (Directory.Exists(DataFolder)) Directory.Delete(DataFolder, recursive: true); }
        catch (IOException) { }
    }

    private static void ResetStatics()
    {
        FirebaseManager.Instance = null;
        FirebaseManager.isInitialized = false;
        FirebaseManager.isVariablesFetched = false;
        FireBaseHandler.instance = null;
        AdsManager.Instance = null;
        AdsManager.isAdsRemovedByReward = false;
        AdsManager.isNetConnected = false;
        GameManager.Instance = null;
        PlatformServices.Reset();
    }
}

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(Log.Level level, string text)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(Log.Level level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public IReadOnlyList<string> Infos => Of(Log.Level.Info);
    public IReadOnlyList<string> Errors => Of(Log.Level.Error);
    public IReadOnlyList<string> All => Of(null);

    public int Count(string exactLine) => All.Count(l => l == exactLine);

    private List<string> Of(Log.Level? level)
    {
        lock (_lines) return _lines.Where(l => level == null || l.level == level).Select(l => l.text).ToList();
    }

    public void Dispose() => Log.Written -= OnWritten;
}

public sealed class FakeReachability : IReachability
{
    public bool IsReachable { get; set; }
}

/// <summary>A remote-values document source that answers what the test sets, from a worker thread, counting its reads.</summary>
public sealed class FakeDocumentSource : IRemoteDocumentSource
{
    private int _reads;

    public Func<DocumentReply> Reply { get; set; } = () => DocumentReply.Failed(FetchFailureReason.Error, "no reply set");

    /// <summary>When set, a read waits for this before it answers.</summary>
    public TaskCompletionSource? Gate { get; set; }

    public int Reads => Volatile.Read(ref _reads);

    public string Address => "test document";

    public async Task<DocumentReply> ReadAsync(int maxBytes, CancellationToken cancel)
    {
        Interlocked.Increment(ref _reads);
        if (Gate is { } gate) await gate.Task.ConfigureAwait(false);
        await Task.Yield();
        DocumentReply reply = Reply();
        if (reply.Document != null && reply.Document.Length > maxBytes)
            return DocumentReply.Failed(FetchFailureReason.Error, $"it is {reply.Document.Length} bytes, more than the {maxBytes} allowed");
        return reply;
    }

    public void Serve(string json) => Reply = () => DocumentReply.Read(System.Text.Encoding.UTF8.GetBytes(json));
}

/// <summary>Records analytics events.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public void LogEvent(string name) { lock (Events) Events.Add(name); }
    public bool Flush(TimeSpan timeout) => true;
}

/// <summary>
/// A services client with a scripted start-up check, the given remote values (our own client over a
/// fake source unless a test passes another), and counters for what the services asked of it.
/// </summary>
public sealed class FakeServicesClient : IServicesClient
{
    public FakeServicesClient(IRemoteValues? remoteValues = null)
    {
        Source = new FakeDocumentSource();
        RemoteValues = remoteValues ?? new CountingRemoteValues(new RemoteValuesClient(Source));
    }

    public FakeDocumentSource Source { get; }
    public IRemoteValues RemoteValues { get; }
    public RecordingAnalytics Recorded { get; } = new();
    public IAnalytics Analytics => Recorded;

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>When set, each check waits for this gate and answers from a worker thread.</summary>
    public TaskCompletionSource? CheckGate { get; set; }

    public int Checks { get; private set; }
    public int AppStarts { get; private set; }

    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        Checks++;
        if (CheckGate is { } gate)
            return gate.Task.ContinueWith(t =>
            {
                t.GetAwaiter().GetResult(); // a faulted gate faults the check
                return Status;
            }, TaskScheduler.Default);
        return Task.FromResult(Status);
    }

    public void StartDefaultApp() => AppStarts++;

    public CountingRemoteValues Counting => (CountingRemoteValues)RemoteValues;
}

/// <summary>Passes every call to an inner client, counting them and noting the thread of each read.</summary>
public sealed class CountingRemoteValues(IRemoteValues inner) : IRemoteValues
{
    public List<IReadOnlyList<KeyValuePair<string, object>>> DefaultsInstalled { get; } = new();
    public List<Task> Fetches { get; } = new();
    public int Activations { get; private set; }
    public HashSet<int> ReadThreads { get; } = new();

    public FetchInfo? ForcedInfo { get; set; }

    public Task SetDefaultsAsync(IReadOnlyList<KeyValuePair<string, object>> defaults)
    {
        DefaultsInstalled.Add(defaults.ToList());
        return inner.SetDefaultsAsync(defaults);
    }

    public Task FetchAsync(TimeSpan cacheLifetime)
    {
        Task t = inner.FetchAsync(cacheLifetime);
        lock (Fetches) Fetches.Add(t);
        return t;
    }

    public FetchInfo LastFetch => ForcedInfo ?? inner.LastFetch;

    public Task<bool> ActivateAsync()
    {
        Activations++;
        return inner.ActivateAsync();
    }

    public RemoteValue GetValue(string key)
    {
        lock (ReadThreads) ReadThreads.Add(Environment.CurrentManagedThreadId);
        return inner.GetValue(key);
    }
}
