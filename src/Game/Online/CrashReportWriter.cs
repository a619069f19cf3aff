using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Writes a report file for every exception that nothing caught, from any thread: the frame thread,
/// a worker, a task whose failure nobody looked at. The report goes to <c>crashes/</c> in the player's
/// data folder and is flushed to the disk before the handler returns, because for an unhandled
/// exception the process ends right after. Writing a report never throws.
/// </summary>
/// <remarks>
/// One writer watches a process: the program starts its own on its first line, so that a failure at any
/// moment leaves a report, online or not; a writer started after it (the services client's) leaves
/// the watching to that one.
/// </remarks>
public sealed class CrashReportWriter : ICrashReporter
{
    public const string FolderName = "crashes";

    private static CrashReportWriter? _watching;

    private readonly Func<DateTime> _utcNow;
    private readonly Action<string?>? _beforeTheEnd;
    private int _written;

    /// <param name="dataFolder">the player's data folder; reports go to its <c>crashes/</c></param>
    /// <param name="utcNow">the clock the report's time and name come from</param>
    /// <param name="beforeTheEnd">
    /// runs after the report of an exception that ends the program, with the report's path (null when it
    /// could not be written), on the thread that failed: the last chance to save and to tell the player
    /// </param>
    public CrashReportWriter(string dataFolder, Func<DateTime>? utcNow = null, Action<string?>? beforeTheEnd = null)
    {
        Folder = Path.Combine(dataFolder, FolderName);
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _beforeTheEnd = beforeTheEnd;
    }

    /// <summary>The writer watching this process, once one has started.</summary>
    public static CrashReportWriter? Watching => Volatile.Read(ref _watching);

    public string Folder { get; }

    public void Start()
    {
        if (Interlocked.CompareExchange(ref _watching, this, null) != null) return;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
    }

    internal void OnUnhandledException(object? sender, UnhandledExceptionEventArgs e)
    {
        string? report = Write(e.ExceptionObject as Exception, e.IsTerminating ? "unhandled exception; the program ends" : "unhandled exception");
        if (!e.IsTerminating || _beforeTheEnd == null) return;
        try { _beforeTheEnd(report); }
        catch (Exception last) { TryLog($"Saving and closing after the failure failed as well: {last}"); }
    }

    internal void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e) =>
        Write(e.Exception, "a task failed and nothing looked at its exception");

    /// <summary>Writes one report for <paramref name="error"/>, thrown on the calling thread. Returns the report's path, or null if it could not be written.</summary>
    public string? Write(Exception? error, string what)
    {
        try
        {
            DateTime now = _utcNow();
            int n = Interlocked.Increment(ref _written);
            int pid = Environment.ProcessId;
            string path = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"crash-{now:yyyyMMdd-HHmmss-fff}-{pid}-{n}.txt"));
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read))
            {
                file.Write(Encoding.UTF8.GetBytes(Format(error, what, now, pid)));
                file.Flush(flushToDisk: true);
            }
            TryLog($"Crash report written: {path}");
            return path;
        }
        catch (Exception e)
        {
            TryLog($"A crash report could not be written to {Folder}: {e.Message}");
            return null;
        }
    }

    internal static string Format(Exception? error, string what, DateTime utc, int pid)
    {
        Thread thread = Thread.CurrentThread;
        var text = new StringBuilder();
        text.Append("Cretaceous Quarry crash report\n");
        text.Append(CultureInfo.InvariantCulture, $"time: {utc:yyyy-MM-dd'T'HH:mm:ss.fff'Z'}\n");
        text.Append(CultureInfo.InvariantCulture, $"what: {what}\n");
        text.Append(CultureInfo.InvariantCulture, $"thread: {thread.Name ?? "(no name)"} (id {thread.ManagedThreadId}{(thread.IsThreadPoolThread ? ", worker pool" : "")}{(thread.IsBackground ? ", background" : "")})\n");
        text.Append(CultureInfo.InvariantCulture, $"process: {pid}, {Process.GetCurrentProcess().ProcessName}\n");
        text.Append(CultureInfo.InvariantCulture, $"system: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}\n");
        text.Append('\n');
        text.Append(error?.ToString() ?? "(the error is not an exception)");
        text.Append('\n');
        return text.ToString();
    }

    private static void TryLog(string line)
    {
        try { Log.Error(line); }
        catch { /* the console may be gone while the process ends */ }
    }
}
