namespace Quarry.Game.Platform;

/// <summary>Where analytics events go. Logging an event never blocks play and never throws.</summary>
public interface IAnalytics
{
    void LogEvent(string name);

    /// <summary>Waits up to <paramref name="timeout"/> for the events logged so far to reach their destination; false if they did not in time.</summary>
    bool Flush(TimeSpan timeout);
}
