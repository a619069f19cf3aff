namespace Quarry.Engine;

/// <summary>
/// The settings store's file on disk: reading it with recovery from damage, and replacing it atomically.
/// Nothing here throws: every failure becomes a log line and a fallback.
/// </summary>
internal sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few kilobytes; anything past this is damage, not settings.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    private enum ReadOutcome { Loaded, Missing, Damaged, Unreadable }

    private readonly string folder;
    private readonly object writeGate = new();
    private bool failing;
    private int writes;

    public SettingsFile(string folder)
    {
        this.folder = folder;
        MainPath = Path.Combine(folder, FileName);
        TempPath = MainPath + ".tmp";
        BackupPath = MainPath + ".bak";
        BadPath = MainPath + ".bad";
    }

    public string MainPath { get; }
    public string TempPath { get; }
    public string BackupPath { get; }
    public string BadPath { get; }

    /// <summary>Files written successfully so far.</summary>
    public int Writes => Volatile.Read(ref writes);

    /// <summary>
    /// Loads the file, falling back to the backup and then to nothing. <paramref name="needsSave"/> is set
    /// when the values came from the backup, so that a good main file is written again soon.
    /// </summary>
    public Dictionary<string, SettingValue> Load(out bool needsSave)
    {
        needsSave = false;
        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);

        ReadOutcome main = TryRead(MainPath, values, out string problem);
        switch (main)
        {
            case ReadOutcome.Loaded:
                Log.Info($"settings: loaded {values.Count} values from {MainPath}");
                return values;
            case ReadOutcome.Missing:
                // Only a crash between recovering from a damaged file and the next save leaves a backup
                // without a main file; a fresh install has neither.
                if (!File.Exists(BackupPath)) return values;
                Log.Info($"settings: {MainPath} is missing; reading the backup");
                break;
            case ReadOutcome.Damaged:
                Log.Error($"settings: {MainPath} is damaged ({problem}); moving it aside to {BadPath}");
                MoveAside();
                break;
            default:
                Log.Error($"settings: cannot read {MainPath} ({problem})");
                break;
        }

        values.Clear();
        ReadOutcome backup = TryRead(BackupPath, values, out problem);
        switch (backup)
        {
            case ReadOutcome.Loaded:
                Log.Info($"settings: restored {values.Count} values from the backup {BackupPath}");
                needsSave = true;
                return values;
            case ReadOutcome.Missing:
                Log.Error($"settings: no backup at {BackupPath}; starting from defaults");
                break;
            default:
                Log.Error($"settings: the backup {BackupPath} is unusable too ({problem}); starting from defaults");
                break;
        }
        values.Clear();
        return values;
    }

    private static ReadOutcome TryRead(string path, Dictionary<string, SettingValue> into, out string problem)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                problem = $"{stream.Length} bytes, more than the {MaxBytes} a settings file may have";
                return ReadOutcome.Damaged;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "";
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return ReadOutcome.Unreadable;
        }

        var skipped = new List<string>();
        if (!SettingsJson.TryParse(bytes, into, skipped, out problem)) return ReadOutcome.Damaged;
        foreach (string entry in skipped)
            Log.Error($"settings: skipped {entry} in {path}: this build does not know that type");
        return ReadOutcome.Loaded;
    }

    private void MoveAside()
    {
        try
        {
            File.Move(MainPath, BadPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings: could not move {MainPath} aside ({e.Message})");
        }
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>. Returns false, after logging, when that failed; the
    /// previous file is then untouched. A run of failures is logged once unless <paramref name="reportEveryFailure"/>,
    /// so a read-only folder does not fill the log once a second.
    /// </summary>
    public bool Write(byte[] bytes, bool reportEveryFailure)
    {
        lock (writeGate)
        {
            try
            {
                Directory.CreateDirectory(folder);
                using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    // To the disk itself, not only to the OS: after a power cut, a renamed file whose data
                    // never reached the disk reads back as zeros.
                    stream.Flush(flushToDisk: true);
                }
                if (File.Exists(MainPath)) File.Copy(MainPath, BackupPath, overwrite: true);
                // rename(2) swaps the new file in whole; deleting the old one first would leave a moment
                // with no settings at all.
                File.Move(TempPath, MainPath, overwrite: true);
            }
            // Any failure, whatever its type: this runs on the background writer, where an escaping
            // exception ends the process, and on quit, where it would lose the player's settings silently.
            catch (Exception e)
            {
                if (!failing || reportEveryFailure)
                    Log.Error($"settings: could not save {MainPath} ({e.GetType().Name}: {e.Message}); keeping the values in memory");
                failing = true;
                return false;
            }

            if (failing) Log.Info($"settings: saved {MainPath} again");
            failing = false;
            Interlocked.Increment(ref writes);
            return true;
        }
    }
}
