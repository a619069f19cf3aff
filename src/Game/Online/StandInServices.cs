using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Our own stand-ins behind the platform's interfaces: the operating system's reachability (unless
/// QUARRY_OFFLINE=1 says offline), our remote-value, analytics and crash-report client, one HTTP client
/// with limits, the ad network QUARRY_ADS chooses (the house network unless it says otherwise; no Facebook
/// network on the desktop), and the device's clock (moved by QUARRY_CLOCK_SHIFT_HOURS for tests).
/// </summary>
public static class StandInServices
{
    public static void Compose() => PlatformServices.Compose(
        reachability: static () => new SystemReachability(),
        services: OnlineServicesClient.CreateDefault,
        http: static () => HttpService.Shared,
        adNetworks: static () => AdNetworks.FromSetting(Environment.GetEnvironmentVariable(AdNetworks.Variable), PlatformServices.Reachability),
        facebook: static () => NoAdNetwork.Instance,
        clock: static () => SystemDeviceClock.FromSetting(Environment.GetEnvironmentVariable(SystemDeviceClock.ShiftVariable)));
}
