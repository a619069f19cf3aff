using Quarry.Engine;

namespace Quarry.Tests;

/// <summary>
/// Collects the log lines written while it is alive; with a marker, only the lines that mention it (the log
/// is process-wide, so a test can filter on its own folder's path).
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly string? _marker;
    private readonly List<(Log.Level level, string text)> _lines = new();

    public LogCapture(string? marker = null)
    {
        _marker = marker;
        Log.Written += OnWritten;
    }

    private void OnWritten(Log.Level level, string text)
    {
        if (_marker != null && !text.Contains(_marker, StringComparison.Ordinal)) return;
        lock (_lines) _lines.Add((level, text));
    }

    /// <summary>How many lines mention <paramref name="fragment"/>.</summary>
    public int Count(string fragment)
    {
        lock (_lines) return _lines.Count(l => l.text.Contains(fragment, StringComparison.Ordinal));
    }

    public IReadOnlyList<string> Errors => Of(Log.Level.Error);
    public IReadOnlyList<string> Infos => Of(Log.Level.Info);

    private List<string> Of(Log.Level level)
    {
        lock (_lines) return _lines.Where(l => l.level == level).Select(l => l.text).ToList();
    }

    public void Dispose() => Log.Written -= OnWritten;
}
