namespace Quarry.Game.Platform;

/// <summary>The outcome of the services client's start-up check. Only <see cref="Available"/> lets the client start.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableOther,
}
