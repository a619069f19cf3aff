namespace Quarry.Game.Platform;

public enum FetchStatus { Success, Failure, Pending }

/// <summary>Why a fetch failed: the request itself was refused as invalid, the source throttles us, or anything else went wrong.</summary>
public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>What the remote-values client knows of its latest fetch. <see cref="ThrottledEndTime"/> is local time, and means something only for a throttled failure.</summary>
public readonly record struct FetchInfo(FetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime)
{
    public static FetchInfo Succeeded => new(FetchStatus.Success, FetchFailureReason.Invalid, default);
    public static FetchInfo Pending => new(FetchStatus.Pending, FetchFailureReason.Invalid, default);
    public static FetchInfo Failed(FetchFailureReason reason) => new(FetchStatus.Failure, reason, default);
    public static FetchInfo Throttled(DateTime until) => new(FetchStatus.Failure, FetchFailureReason.Throttled, until);
}
