/*
 * Records each line raised through the static Log.Written event from construction until disposal,
 * so that a test can count or search them. Dispose must be called, or the static event keeps the
 * instance alive and collecting.
 */
namespace Quarry.Engine.Tests;

/// <summary>Collects the engine's log lines while it lives.</summary>
internal sealed class LogCapture : IDisposable
{
    /// <summary>
    /// Guards _lines, so a line logged on another thread cannot disturb a count in progress.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<(Log.Level level, string text)> _lines = new();

    public LogCapture() => Log.Written += OnWritten;

    private void OnWritten(Log.Level level, string text)
    {
        lock (_gate) _lines.Add((level, text));
    }

    public int Count(string fragment)
    {
        lock (_gate) return _lines.Count(l => l.text.Contains(fragment, StringComparison.Ordinal));
    }

    public int Errors
    {
        get { lock (_gate) return _lines.Count(l => l.level == Log.Level.Error); }
    }

    public string All
    {
        get { lock (_gate) return string.Join("\n", _lines.Select(l => l.text)); }
    }

    public void Dispose() => Log.Written -= OnWritten;
}
