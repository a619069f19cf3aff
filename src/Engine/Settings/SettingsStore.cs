namespace Quarry.Engine;

/// <summary>
/// The player's saved values: a map from exact, case-sensitive keys to a 32-bit int, a 32-bit float or a
/// text. Reads and writes touch memory only; <see cref="Pump"/> saves changes at most once a second on a
/// background writer, and <see cref="Flush"/> saves synchronously when the game quits.
/// </summary>
/// <remarks>
/// One store saves into a folder at a time: a second one opened on it (another copy of the game) reads
/// what is there and keeps its own changes in memory, and <see cref="SaveProblem"/> says so.
/// Use it from the frame thread only. The background writer is handed a finished snapshot of bytes and
/// never sees the map. Reading, writing and pumping allocate nothing in steady state.
/// </remarks>
public sealed class SettingsStore : IDisposable
{
    /// <summary>Least real time between two saves while values keep changing.</summary>
    public const double SaveInterval = 1.0;

    private readonly SettingsFile file;
    private readonly Dictionary<string, SettingValue> values;
    private bool dirty;
    private double lastSnapshotTime = double.NegativeInfinity;

    // Hand-over to the background writer: only the newest snapshot waits, older ones are dropped unwritten.
    private readonly object writerGate = new();
    private byte[]? queued;
    private bool writerBusy;
    private int backgroundWriteFailed;

    /// <summary>Opens the store kept in <paramref name="folder"/>, loading what was saved there.</summary>
    public SettingsStore(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        file = new SettingsFile(Path.GetFullPath(folder));
        SettingsFile.Loaded loaded = file.Open();
        values = loaded.Values;
        dirty = loaded.NeedsSave;
        Recovery = loaded.Recovery;
    }

    /// <summary>Opens the store in the player's <see cref="DataFolder"/>.</summary>
    public static SettingsStore OpenDefault() => new(DataFolder.Path);

    /// <summary>The full path of the settings file.</summary>
    public string FilePath => file.MainPath;

    internal int DiskWrites => file.Writes;

    /// <summary>What opening the store had to do because its file was damaged.</summary>
    public SettingsRecovery Recovery { get; }

    /// <summary>Why changes do not reach the disk at the moment, if they do not.</summary>
    public SaveProblem SaveProblem => file.Problem;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> when it is absent or holds another type.</summary>
    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out SettingValue value) && value.Kind == SettingKind.Int ? value.Int : fallback;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/> when it is absent or holds another type.</summary>
    public float GetFloat(string key, float fallback = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out SettingValue value) && value.Kind == SettingKind.Float ? value.Float : fallback;
    }

    /// <summary>The text under <paramref name="key"/>, or <paramref name="fallback"/> when it is absent or holds another type.</summary>
    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out SettingValue value) && value.Kind == SettingKind.Text ? value.Text : fallback;
    }

    /// <summary>Whether <paramref name="key"/> holds an int; <paramref name="value"/> is it.</summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool held = values.TryGetValue(key, out SettingValue stored) && stored.Kind == SettingKind.Int;
        value = held ? stored.Int : 0;
        return held;
    }

    /// <summary>Whether <paramref name="key"/> holds a float; <paramref name="value"/> is it.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool held = values.TryGetValue(key, out SettingValue stored) && stored.Kind == SettingKind.Float;
        value = held ? stored.Float : 0f;
        return held;
    }

    /// <summary>Whether <paramref name="key"/> holds a text; <paramref name="value"/> is it.</summary>
    public bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool held = values.TryGetValue(key, out SettingValue stored) && stored.Kind == SettingKind.Text;
        value = held ? stored.Text : "";
        return held;
    }

    /// <summary>Stores an int, replacing whatever value and type the key held.</summary>
    public void SetInt(string key, int value) => Set(key, SettingValue.OfInt(value));

    /// <summary>Stores a float, replacing whatever value and type the key held.</summary>
    public void SetFloat(string key, float value) => Set(key, SettingValue.OfFloat(value));

    /// <summary>Stores a text, replacing whatever value and type the key held; null is stored as "".</summary>
    public void SetString(string key, string? value) => Set(key, SettingValue.OfText(value ?? ""));

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Much of the game writes the same value every frame; only a real change is worth a save.
        if (values.TryGetValue(key, out SettingValue old) && old.SameAs(value)) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>
    /// Called once a frame with the current real time in seconds (a clock that only goes forward). When
    /// something changed and <see cref="SaveInterval"/> has passed since the last save, takes a snapshot
    /// here and hands it to the background writer.
    /// </summary>
    public void Pump(double realTimeSeconds)
    {
        TakeBackBackgroundFailure();
        if (!dirty || realTimeSeconds - lastSnapshotTime < SaveInterval || file.Problem == SaveProblem.FolderInUse) return;

        lastSnapshotTime = realTimeSeconds;
        dirty = false;
        byte[]? snapshot = Snapshot();
        if (snapshot != null) Hand(snapshot);
    }

    /// <summary>
    /// Saves now, on this thread, if anything is unsaved; waits for a save already under way first. Never
    /// throws: a failure is logged and the values stay in memory, unsaved.
    /// </summary>
    public void Flush()
    {
        WaitForWriter();
        TakeBackBackgroundFailure();
        if (!dirty || file.Problem == SaveProblem.FolderInUse) return;

        byte[]? snapshot = Snapshot();
        dirty = false;
        if (snapshot != null && !file.Write(snapshot, reportEveryFailure: true)) dirty = true;
    }

    /// <summary>Saves anything unsaved, as <see cref="Flush"/>, and lets go of the folder. The store stays usable: a later save claims the folder again.</summary>
    public void Dispose()
    {
        Flush();
        file.Close();
    }

    /// <summary>Blocks until the background writer has nothing left to write.</summary>
    internal void WaitForWriter()
    {
        lock (writerGate)
        {
            while (writerBusy) Monitor.Wait(writerGate);
        }
    }

    // A failed background save leaves the values unsaved; the next pump tries again.
    private void TakeBackBackgroundFailure()
    {
        if (Volatile.Read(ref backgroundWriteFailed) != 0 && Interlocked.Exchange(ref backgroundWriteFailed, 0) != 0)
            dirty = true;
    }

    private byte[]? Snapshot()
    {
        byte[] bytes = SettingsJson.Serialise(values);
        if (bytes.Length <= SettingsFile.MaxBytes) return bytes;

        // Such a file would be refused as damaged on the next start; better to keep the last good one.
        Log.Error($"settings: {bytes.Length} bytes of values, more than the {SettingsFile.MaxBytes} a settings file may have; not saving {FilePath}");
        return null;
    }

    private void Hand(byte[] snapshot)
    {
        lock (writerGate)
        {
            queued = snapshot;
            if (writerBusy) return;
            writerBusy = true;
        }
        ThreadPool.QueueUserWorkItem(static store => store.WriteQueued(), this, preferLocal: false);
    }

    private void WriteQueued()
    {
        while (true)
        {
            byte[]? snapshot;
            lock (writerGate)
            {
                snapshot = queued;
                queued = null;
                if (snapshot == null)
                {
                    writerBusy = false;
                    Monitor.PulseAll(writerGate);
                    return;
                }
            }
            if (!file.Write(snapshot, reportEveryFailure: false)) Interlocked.Exchange(ref backgroundWriteFailed, 1);
        }
    }
}
