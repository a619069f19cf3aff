namespace Quarry.Engine;

/// <summary>
/// The claim of one settings store on its folder, held for as long as the store saves there: two copies
/// of the game saving into one folder would each overwrite the other's progress with their own. The
/// claim is an exclusive lock on a file beside the settings, which the system lets go of when the
/// process ends, however it ends, so a crash never leaves the folder claimed.
/// </summary>
internal sealed class FolderLock
{
    public const string FileName = "settings.json.lock";

    public enum Outcome
    {
        /// <summary>This store holds the folder.</summary>
        Held,
        /// <summary>Another store (another copy of the game) holds it.</summary>
        InUse,
        /// <summary>No claim could be made at all (a folder that may not be written, say); saving will tell.</summary>
        Failed,
    }

    private readonly string path;
    private FileStream? held;
    private bool failureReported;

    public FolderLock(string folder) => path = Path.Combine(folder, FileName);

    public string FilePath => path;

    /// <summary>Claims the folder, if this store does not hold it already. The folder must exist.</summary>
    public Outcome Take()
    {
        if (held != null) return Outcome.Held;
        try
        {
            // On Unix the runtime backs an unshared open with flock(2): exclusive across processes and
            // across separate opens within one, and released by the kernel with the last descriptor.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            failureReported = false;
            return Outcome.Held;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return Outcome.InUse;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!failureReported) Log.Error($"settings: cannot claim {path} ({e.Message}); saving without it");
            failureReported = true;
            return Outcome.Failed;
        }
    }

    /// <summary>Lets go of the folder.</summary>
    public void Release()
    {
        held?.Dispose();
        held = null;
    }

    // The lock being taken is reported as the system's "would block" error on Unix (11 on Linux, 35 on
    // macOS: the runtime passes the errno on) and as a sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);
}
