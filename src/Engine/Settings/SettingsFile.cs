namespace Quarry.Engine;

/// <summary>
/// The settings store's file on disk: reading it with recovery from damage, replacing it and its backup
/// atomically, and the claim on the folder that keeps a second copy of the game from saving over it.
/// Nothing here throws: every failure becomes a log line and a fallback.
/// </summary>
internal sealed class SettingsFile
{
    public const string FileName = "settings.json";

    /// <summary>A settings file is a few kilobytes; anything past this is damage, not settings.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The values read, what had to be done to get them, and whether they should be saved again soon.</summary>
    public readonly record struct Loaded(Dictionary<string, SettingValue> Values, SettingsRecovery Recovery, bool NeedsSave);

    private enum ReadOutcome { Loaded, Missing, Damaged, NotAFile, Unreadable }

    private readonly string folder;
    private readonly FolderLock folderLock;
    private readonly object writeGate = new();
    private bool failing, backupFailing;
    private int writes;
    private volatile SaveProblem problem;

    public SettingsFile(string folder)
    {
        this.folder = folder;
        folderLock = new FolderLock(folder);
        MainPath = Path.Combine(folder, FileName);
        TempPath = MainPath + ".tmp";
        BackupPath = MainPath + ".bak";
        BackupTempPath = BackupPath + ".tmp";
        BadPath = MainPath + ".bad";
    }

    public string MainPath { get; }
    public string TempPath { get; }
    public string BackupPath { get; }
    public string BackupTempPath { get; }
    public string BadPath { get; }

    /// <summary>Files written successfully so far.</summary>
    public int Writes => Volatile.Read(ref writes);

    /// <summary>Why saving does not work at the moment; read from any thread.</summary>
    public SaveProblem Problem => problem;

    /// <summary>
    /// Claims the folder when it is there (a fresh install's folder is made, and claimed, by the first save),
    /// then loads the file, falling back to the backup and then to nothing. A store that finds the folder
    /// claimed by another copy of the game reads what is there but leaves every file as it is.
    /// </summary>
    public Loaded Open()
    {
        if (Directory.Exists(folder)) Claim();
        bool mayRepair = problem != SaveProblem.FolderInUse;

        var values = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var bad = new List<SettingsJson.BadEntry>();
        ReadOutcome main = TryRead(MainPath, values, bad, out string trouble);
        switch (main)
        {
            case ReadOutcome.Loaded when bad.Count == 0:
                Log.Info($"settings: loaded {values.Count} values from {MainPath}");
                return new Loaded(values, SettingsRecovery.None, NeedsSave: false);
            case ReadOutcome.Loaded:
                foreach (SettingsJson.BadEntry entry in bad)
                    Log.Error($"settings: dropped a damaged entry of {MainPath}: {entry.Why}");
                Log.Error($"settings: {MainPath} is damaged ({bad.Count} unreadable entries); keeping its other {values.Count} values{AsideNote(mayRepair)}");
                if (mayRepair) SetAside();
                return WithBackup(values, bad, mayRepair);
            case ReadOutcome.Missing:
                // Only a crash between recovering from a damaged file and the next save leaves a backup
                // without a main file; a fresh install has neither.
                if (FileKind.Of(BackupPath, out _) == FileKind.Kind.Missing) return new Loaded(values, SettingsRecovery.None, NeedsSave: false);
                Log.Info($"settings: {MainPath} is missing; reading the backup");
                Loaded fromBackup = WithBackup(values, bad, mayRepair);
                return fromBackup.Recovery == SettingsRecovery.Restored ? fromBackup with { Recovery = SettingsRecovery.None } : fromBackup;
            case ReadOutcome.Damaged:
                Log.Error($"settings: {MainPath} is damaged ({trouble}){AsideNote(mayRepair)}");
                if (mayRepair) SetAside();
                break;
            case ReadOutcome.NotAFile:
                Log.Error($"settings: cannot read {MainPath}: it is {trouble}, not a file{AsideNote(mayRepair)}");
                if (mayRepair) SetAside();
                break;
            default:
                Log.Error($"settings: cannot read {MainPath} ({trouble})");
                break;
        }
        values.Clear();
        bad.Clear();
        bad.Add(new SettingsJson.BadEntry(null, "the whole file"));
        return WithBackup(values, bad, mayRepair);
    }

    private string AsideNote(bool mayRepair) => mayRepair ? $"; moving it aside to {BadPath}" : "";

    /// <summary>
    /// Adds to <paramref name="values"/> what the backup holds for keys the main file lost. Nothing is ever
    /// deleted from the store, so a key the backup has and the main file lacks is one the damage took.
    /// </summary>
    private Loaded WithBackup(Dictionary<string, SettingValue> values, List<SettingsJson.BadEntry> lost, bool mayRepair)
    {
        var backup = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        var backupBad = new List<SettingsJson.BadEntry>();
        ReadOutcome outcome = TryRead(BackupPath, backup, backupBad, out string trouble);
        switch (outcome)
        {
            case ReadOutcome.Loaded:
                foreach (SettingsJson.BadEntry entry in backupBad)
                    Log.Error($"settings: dropped a damaged entry of the backup {BackupPath}: {entry.Why}");
                int added = 0;
                foreach (var (key, value) in backup)
                    if (values.TryAdd(key, value)) added++;
                Log.Info($"settings: restored {added} values from the backup {BackupPath}");
                break;
            case ReadOutcome.Missing:
                Log.Error($"settings: no backup at {BackupPath}; the lost values start from their defaults");
                break;
            case ReadOutcome.NotAFile:
                Log.Error($"settings: the backup {BackupPath} is {trouble}, not a file; the lost values start from their defaults");
                break;
            default:
                Log.Error($"settings: the backup {BackupPath} is unusable too ({trouble}); the lost values start from their defaults");
                break;
        }

        bool everyLostKeyBack = outcome == ReadOutcome.Loaded && backupBad.Count == 0;
        foreach (SettingsJson.BadEntry entry in lost)
            if (entry.Key != null ? !values.ContainsKey(entry.Key) : outcome != ReadOutcome.Loaded)
                everyLostKeyBack = false;
        SettingsRecovery recovery = everyLostKeyBack ? SettingsRecovery.Restored
            : values.Count > 0 ? SettingsRecovery.PartlyReset
            : SettingsRecovery.Reset;
        // whatever was recovered is written as a good main file at the first chance, without waiting for a change
        return new Loaded(values, recovery, NeedsSave: mayRepair && values.Count > 0);
    }

    private static ReadOutcome TryRead(string path, Dictionary<string, SettingValue> into, List<SettingsJson.BadEntry> bad, out string problem)
    {
        switch (FileKind.Of(path, out string what))
        {
            case FileKind.Kind.Missing:
                problem = "";
                return ReadOutcome.Missing;
            case FileKind.Kind.Other:
                problem = what;
                return ReadOutcome.NotAFile;
        }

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
        if (!SettingsJson.TryParse(bytes, into, skipped, bad, out problem)) return ReadOutcome.Damaged;
        foreach (string entry in skipped)
            Log.Error($"settings: skipped {entry} in {path}: this build does not know that type");
        return ReadOutcome.Loaded;
    }

    /// <summary>Moves whatever is in the main file's place to the .bad name, replacing an older one there.</summary>
    private void SetAside()
    {
        try
        {
            // a directory, or a link to one: rename(2) moves either as it is, the link itself and not what it leads to
            bool isFolder = Directory.Exists(MainPath);
            RemoveOlderBad();
            if (isFolder) Directory.Move(MainPath, BadPath);
            else File.Move(MainPath, BadPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings: could not move {MainPath} aside ({e.Message}); progress cannot be saved this session");
            problem = SaveProblem.CannotWrite;
        }
    }

    // Only what this store once set aside can be there; a folder is removed only when empty, so nothing
    // of the player's that happens to sit there is thrown away.
    private void RemoveOlderBad()
    {
        if (FileKind.Of(BadPath, out _) == FileKind.Kind.Missing) return;
        if (Directory.Exists(BadPath) && new DirectoryInfo(BadPath).LinkTarget == null) Directory.Delete(BadPath);
        else File.Delete(BadPath);
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>, keeping the one it replaces as the backup. Returns
    /// false, after logging, when that failed; the previous file is then untouched. A run of failures is
    /// logged once unless <paramref name="reportEveryFailure"/>, so a read-only folder does not fill the log
    /// once a second. A store whose folder another copy of the game holds never writes.
    /// </summary>
    public bool Write(byte[] bytes, bool reportEveryFailure)
    {
        lock (writeGate)
        {
            if (problem == SaveProblem.FolderInUse) return false;
            try
            {
                Directory.CreateDirectory(folder);
                if (!Claim()) return false;
                WriteDurably(TempPath, bytes);
                KeepBackup();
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
                problem = SaveProblem.CannotWrite;
                return false;
            }

            if (failing) Log.Info($"settings: saved {MainPath} again");
            failing = false;
            problem = SaveProblem.None;
            Interlocked.Increment(ref writes);
            return true;
        }
    }

    /// <summary>Lets go of the folder; a later save claims it again.</summary>
    public void Close()
    {
        lock (writeGate) folderLock.Release();
    }

    /// <summary>False when another copy of the game holds the folder; from then on this store never saves.</summary>
    private bool Claim()
    {
        if (folderLock.Take() != FolderLock.Outcome.InUse) return true;
        if (problem != SaveProblem.FolderInUse)
            Log.Error($"settings: another copy of the game is using {folder} (it holds {folderLock.FilePath}); this one keeps its changes in memory and does not save them");
        problem = SaveProblem.FolderInUse;
        return false;
    }

    /// <summary>
    /// The file the main one replaces becomes the backup by the same write-and-rename, so a crash at any
    /// moment leaves a whole backup, old or new. A failed backup does not stop the save itself.
    /// </summary>
    private void KeepBackup()
    {
        if (FileKind.Of(MainPath, out _) != FileKind.Kind.File) return;
        try
        {
            byte[] previous = File.ReadAllBytes(MainPath);
            WriteDurably(BackupTempPath, previous);
            File.Move(BackupTempPath, BackupPath, overwrite: true);
            backupFailing = false;
        }
        catch (Exception e)
        {
            if (!backupFailing) Log.Error($"settings: could not keep the backup {BackupPath} ({e.GetType().Name}: {e.Message}); saving without it");
            backupFailing = true;
        }
    }

    private static void WriteDurably(string path, byte[] bytes)
    {
        // Whatever a crash left in the temporary file's place (a part-written file, a link, a pipe) goes:
        // a new file is made, never one found there opened.
        File.Delete(path);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        // To the disk itself, not only to the OS: after a power cut, a renamed file whose data never
        // reached the disk reads back as zeros.
        stream.Flush(flushToDisk: true);
    }
}
