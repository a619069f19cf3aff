using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Our own stand-ins behind the platform's interfaces: the operating system's reachability (unless
/// QUARRY_OFFLINE=1 says offline), our remote-value, analytics and crash-report client, one HTTP client
/// with limits, and no ad network attached yet, so every ad stays unloaded.
/// </summary>
public static class StandInServices
{
    public static void Compose() => PlatformServices.Compose(
        reachability: static () => new SystemReachability(),
        services: OnlineServicesClient.CreateDefault,
        http: static () => HttpService.Shared,
        admob: static () => NoAdNetwork.Instance,
        facebook: static () => NoAdNetwork.Instance,
        unityAds: static () => NoAdNetwork.Instance);
}
