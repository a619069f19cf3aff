/*
 * Subscribes to the log's static event when made and must be disposed to unsubscribe. Lines may
 * arrive from several threads, so the list is locked on every use.
 */
using Quarry.Engine;

namespace Quarry.Engine.Tests;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(Log.Level level, string text)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(Log.Level level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public IReadOnlyList<string> Errors
    {
        // Returns a filtered copy, so a caller can go through it while more lines arrive.
        get { lock (_lines) return _lines.Where(l => l.level == Log.Level.Error).Select(l => l.text).ToList(); }
    }

    public IReadOnlyList<string> Infos
    {
        get { lock (_lines) return _lines.Where(l => l.level == Log.Level.Info).Select(l => l.text).ToList(); }
    }

    public void Dispose() => Log.Written -= OnWritten;
}
