using System.Buffers;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Analytics events as JSON lines in the player's data folder, one object a line:
/// <c>{"time":"2025-03-07T14:05:09.123Z","event":"MainMenu_Panel"}</c> (UTC). Lines are written in the
/// order logged, on a worker thread, so a slow disk never holds up a frame: the caller only queues the event
/// and its time, which allocates nothing, and the worker makes the line. A log cut off mid-line is
/// continued on a fresh line; one past its size limit is kept once as <c>analytics.1.jsonl</c> and
/// started afresh. A log that cannot be written (a full disk, no permission) is reported once and
/// its events are dropped until writing works again: analytics never stop play.
/// </summary>
public sealed class AnalyticsLog : IAnalytics, IThreadPoolWorkItem
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly ConcurrentQueue<(string Name, DateTime Utc)> _pending = new();
    private readonly Func<DateTime> _utcNow;
    private readonly string _folder;
    private readonly ArrayBufferWriter<byte> _line = new(256); // the worker's, reused line after line
    private int _writing; // 1 while a worker drains the queue
    private bool _failing; // touched by the writes only, which run one at a time

    public AnalyticsLog(string folder, Func<DateTime>? utcNow = null)
    {
        _folder = folder;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        FilePath = Path.Combine(folder, FileName);
    }

    public string FilePath { get; }

    public void LogEvent(string name)
    {
        _pending.Enqueue((name ?? "", _utcNow()));
        if (Interlocked.Exchange(ref _writing, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    public bool Flush(TimeSpan timeout)
    {
        long until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        while (!_pending.IsEmpty || Volatile.Read(ref _writing) != 0)
        {
            if (Environment.TickCount64 >= until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>The worker: writes what is queued, in order, until nothing is left.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            while (_pending.TryDequeue(out (string Name, DateTime Utc) e))
            {
                _line.Clear();
                WriteLine(_line, e.Name, e.Utc);
                Append(Encoding.UTF8.GetString(_line.WrittenSpan));
            }
            Volatile.Write(ref _writing, 0);
            // an event queued after the last look, while this worker was letting go, is this worker's still
            if (_pending.IsEmpty || Interlocked.Exchange(ref _writing, 1) != 0) return;
        }
    }

    internal static string FormatLine(string name, DateTime utc)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + name.Length);
        WriteLine(buffer, name, utc);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static void WriteLine(ArrayBufferWriter<byte> buffer, string name, DateTime utc)
    {
        using var json = new Utf8JsonWriter(buffer);
        json.WriteStartObject();
        json.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
        json.WriteString("event", name);
        json.WriteEndObject();
    }

    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var existing = new FileInfo(FilePath);
            if (existing.Exists && existing.Length >= MaxFileBytes)
                File.Move(FilePath, Path.Combine(_folder, OldFileName), overwrite: true);
            using var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            bool freshLine = true;
            if (file.CanSeek && file.Length > 0)
            {
                file.Seek(-1, SeekOrigin.End);
                freshLine = file.ReadByte() == '\n';
            }
            if (file.CanSeek) file.Seek(0, SeekOrigin.End);
            file.Write(Encoding.UTF8.GetBytes(freshLine ? line + "\n" : "\n" + line + "\n"));
            file.Flush();
            if (_failing)
            {
                _failing = false;
                Log.Info($"Analytics: {FilePath} can be written again.");
            }
        }
        catch (Exception e)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Error($"Analytics: {FilePath} cannot be written ({e.Message}); events are dropped until it can.");
            }
        }
    }
}
