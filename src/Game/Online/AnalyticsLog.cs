using System.Buffers;
using System.Text;
using System.Text.Json;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Analytics events as JSON lines in the player's data folder, one object a line:
/// <c>{"time":"2025-03-07T14:05:09.123Z","event":"MainMenu_Panel"}</c> (UTC). Lines are written in the
/// order logged, on a worker thread, so a slow disk never holds up a frame. A log cut off mid-line is
/// continued on a fresh line; one past its size limit is kept once as <c>analytics.1.jsonl</c> and
/// started afresh. A log that cannot be written (a full disk, no permission) is reported once and
/// its events are dropped until writing works again: analytics never stop play.
/// </summary>
public sealed class AnalyticsLog : IAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const string OldFileName = "analytics.1.jsonl";
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private readonly object _gate = new();
    private readonly Func<DateTime> _utcNow;
    private readonly string _folder;
    private Task _tail = Task.CompletedTask;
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
        string line = FormatLine(name ?? "", _utcNow());
        lock (_gate)
            _tail = _tail.ContinueWith(static (_, state) =>
            {
                var (log, text) = ((AnalyticsLog, string))state!;
                log.Append(text);
            }, (this, line), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    public bool Flush(TimeSpan timeout)
    {
        Task tail;
        lock (_gate) tail = _tail;
        return tail.Wait(timeout);
    }

    internal static string FormatLine(string name, DateTime utc)
    {
        var buffer = new ArrayBufferWriter<byte>(64 + name.Length);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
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
