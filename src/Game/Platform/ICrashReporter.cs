namespace Quarry.Game.Platform;

/// <summary>Writes a report for every exception that nothing in the program caught, on whatever thread it was thrown.</summary>
public interface ICrashReporter
{
    /// <summary>Starts watching for unhandled exceptions. Safe to call again.</summary>
    void Start();
}
