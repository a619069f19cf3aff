namespace Quarry.Engine;

/// <summary>The engine's log: two levels, written to the console. Tests and tools may add a listener.</summary>
public static class Log
{
    public enum Level { Info, Error }

    /// <summary>Called for every line, on the thread that logged it.</summary>
    public static event Action<Level, string>? Written;

    private static readonly object Gate = new();

    public static void Info(string message) => Write(Level.Info, message);

    public static void Error(string message) => Write(Level.Error, message);

    private static void Write(Level level, string message)
    {
        lock (Gate)
        {
            if (level == Level.Error) Console.Error.WriteLine("[error] " + message);
            else Console.WriteLine(message);
        }
        Written?.Invoke(level, message);
    }
}
