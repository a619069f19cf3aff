namespace Quarry.Game.Platform;

/// <summary>
/// The one vendor client behind the remote values, the analytics and the crash reports. Its
/// asynchronous calls may complete on any thread: callers hand the completions to the frame thread
/// (<see cref="FrameHandOff"/>) before they touch game fields.
/// </summary>
public interface IServicesClient
{
    /// <summary>Checks that everything the client needs is in place. Never faults: a failure is a status.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Obtains the client's default app instance; the first call also starts crash reporting. Safe to call again.</summary>
    void StartDefaultApp();

    IRemoteValues RemoteValues { get; }

    IAnalytics Analytics { get; }
}
