namespace Quarry.Game;

/// <summary>
/// The outside services the game talks to, each behind its interface: our stand-ins unless a test or
/// a build puts others in their place. Frame thread only; set a replacement before the services start.
/// </summary>
public static class Platform
{
    private static IReachability? _reachability;
    private static IServicesClient? _services;
    private static IHttpClient? _http;
    private static IAdmobClient? _admob;
    private static IFacebookAdsClient? _facebook;
    private static IUnityAdsClient? _unityAds;
    private static (IAdmobClient Admob, IUnityAdsClient Unity)? _chosenNetworks;
    private static IDeviceClock? _clock;

    /// <summary>The operating system's network interfaces, unless QUARRY_OFFLINE=1 says offline.</summary>
    public static IReachability Reachability
    {
        get => _reachability ??= new SystemReachability();
        set => _reachability = value;
    }

    /// <summary>Remote values, analytics and crash reports.</summary>
    public static IServicesClient Services
    {
        get => _services ??= OnlineServicesClient.CreateDefault();
        set => _services = value;
    }

    public static IHttpClient Http
    {
        get => _http ??= HttpService.Shared;
        set => _http = value;
    }

    /// <summary>The Admob side of the network QUARRY_ADS chooses: the house network unless it says otherwise.</summary>
    public static IAdmobClient Admob
    {
        get => _admob ??= ChosenNetworks.Admob;
        set => _admob = value;
    }

    /// <summary>The Facebook network runs on Android phones only: on the desktop it is never there.</summary>
    public static IFacebookAdsClient Facebook
    {
        get => _facebook ??= NoAdNetwork.Instance;
        set => _facebook = value;
    }

    /// <summary>The Unity side of the network QUARRY_ADS chooses.</summary>
    public static IUnityAdsClient UnityAds
    {
        get => _unityAds ??= ChosenNetworks.Unity;
        set => _unityAds = value;
    }

    private static (IAdmobClient Admob, IUnityAdsClient Unity) ChosenNetworks =>
        _chosenNetworks ??= AdNetworks.FromSetting(Environment.GetEnvironmentVariable(AdNetworks.Variable), Reachability);

    /// <summary>The device's own date and time (moved by QUARRY_CLOCK_SHIFT_HOURS for tests).</summary>
    public static IDeviceClock Clock
    {
        get => _clock ??= SystemDeviceClock.FromSetting(Environment.GetEnvironmentVariable(SystemDeviceClock.ShiftVariable));
        set => _clock = value;
    }

    /// <summary>Forgets every replacement and every stand-in made so far; the next use makes fresh ones.</summary>
    internal static void Reset()
    {
        (_reachability as IDisposable)?.Dispose();
        _reachability = null;
        _services = null;
        _http = null;
        _admob = null;
        _facebook = null;
        _unityAds = null;
        _chosenNetworks = null;
        _clock = null;
    }
}
