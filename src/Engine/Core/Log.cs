namespace Quarry.Engine;

/// <summary>
/// The engine's log: two levels, written to the console. Tests and tools may add a listener. Writing a
/// line never throws: a console that cannot be written (a full disk, a closed pipe, a terminal that is
/// gone) loses the line, not the game.
/// </summary>
public static class Log
{
    public enum Level { Info, Error }

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public static event Action<Level, string>? Written;

    private static readonly object Gate = new();

    public static void Info(string message) => Write(Level.Info, message);

    public static void Error(string message) => Write(Level.Error, message);

    /// <summary>
    /// Writes <paramref name="text"/> to the standard error stream as it is, without the log's marks and
    /// without the listeners: for what the player must read when the game cannot go on (the usage, a
    /// crash). Never throws.
    /// </summary>
    public static void ToConsole(string text)
    {
        lock (Gate) TryWrite(Console.Error, text);
    }

    private static void Write(Level level, string message)
    {
        lock (Gate)
        {
            if (level == Level.Error) TryWrite(Console.Error, "[error] " + message);
            else TryWrite(Console.Out, message);
        }
        // a listener that fails must not turn a log line into an error of its own
        try { Written?.Invoke(level, message); }
        catch (Exception) { }
    }

    private static void TryWrite(TextWriter writer, string line)
    {
        try { writer.WriteLine(line); }
        // the line is lost; whatever was being logged carries on
        catch (Exception) { }
    }
}
