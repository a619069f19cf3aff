namespace Quarry.Engine.Tests.Settings;

/// <summary>
/// Records log lines that mention <c>marker</c>. The log is process-wide and tests run in parallel, so each
/// test filters on its own folder's path.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly string marker;
    private readonly List<(Log.Level Level, string Line)> lines = new();

    public LogCapture(string marker)
    {
        this.marker = marker;
        Log.Written += OnWritten;
    }

    public IReadOnlyList<string> Errors => Of(Log.Level.Error);

    public IReadOnlyList<string> Infos => Of(Log.Level.Info);

    private IReadOnlyList<string> Of(Log.Level level)
    {
        lock (lines)
        {
            var found = new List<string>();
            foreach (var (lineLevel, line) in lines)
                if (lineLevel == level) found.Add(line);
            return found;
        }
    }

    private void OnWritten(Log.Level level, string line)
    {
        if (!line.Contains(marker, StringComparison.Ordinal)) return;
        lock (lines) lines.Add((level, line));
    }

    public void Dispose() => Log.Written -= OnWritten;
}
