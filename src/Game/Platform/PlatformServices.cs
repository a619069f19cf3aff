namespace Quarry.Game.Platform;

/// <summary>
/// The outside services the game talks to, each behind its interface. Which implementations stand behind
/// them is decided once, at start-up, by <see cref="Compose"/>; each is made the first time it is asked for
/// (a test may set its own in its place). Frame thread only; set a replacement before the services start.
/// </summary>
public static class PlatformServices
{
    private static Func<IReachability>? _makeReachability;
    private static Func<IServicesClient>? _makeServices;
    private static Func<IHttpClient>? _makeHttp;
    private static Func<(IAdmobClient Admob, IUnityAdsClient Unity)>? _makeAdNetworks;
    private static Func<IFacebookAdsClient>? _makeFacebook;
    private static Func<IDeviceClock>? _makeClock;

    private static IReachability? _reachability;
    private static IServicesClient? _services;
    private static IHttpClient? _http;
    private static IAdmobClient? _admob;
    private static IFacebookAdsClient? _facebook;
    private static IUnityAdsClient? _unityAds;
    private static (IAdmobClient Admob, IUnityAdsClient Unity)? _chosenNetworks;
    private static IDeviceClock? _clock;

    /// <summary>Says how each service is made when it is first asked for: the program's start-up calls it once.</summary>
    /// <param name="adNetworks">The Admob and Unity sides of one ad network (they share its ads and its state).</param>
    public static void Compose(Func<IReachability> reachability, Func<IServicesClient> services, Func<IHttpClient> http,
                               Func<(IAdmobClient Admob, IUnityAdsClient Unity)> adNetworks, Func<IFacebookAdsClient> facebook,
                               Func<IDeviceClock> clock)
    {
        _makeReachability = reachability;
        _makeServices = services;
        _makeHttp = http;
        _makeAdNetworks = adNetworks;
        _makeFacebook = facebook;
        _makeClock = clock;
    }

    private static T Make<T>(Func<T>? make, string what) =>
        make != null ? make() : throw new InvalidOperationException($"No {what} service was composed at start-up (PlatformServices.Compose).");

    /// <summary>Whether the machine is online.</summary>
    public static IReachability Reachability
    {
        get => _reachability ??= Make(_makeReachability, nameof(Reachability));
        set => _reachability = value;
    }

    /// <summary>Remote values, analytics and crash reports.</summary>
    public static IServicesClient Services
    {
        get => _services ??= Make(_makeServices, nameof(Services));
        set => _services = value;
    }

    public static IHttpClient Http
    {
        get => _http ??= Make(_makeHttp, nameof(Http));
        set => _http = value;
    }

    /// <summary>The Admob side of the ad network composed (the house network unless QUARRY_ADS says otherwise).</summary>
    public static IAdmobClient Admob
    {
        get => _admob ??= ChosenNetworks.Admob;
        set => _admob = value;
    }

    /// <summary>The Facebook network runs on Android phones only: on the desktop it is never there.</summary>
    public static IFacebookAdsClient Facebook
    {
        get => _facebook ??= Make(_makeFacebook, nameof(Facebook));
        set => _facebook = value;
    }

    /// <summary>The Unity side of the ad network composed.</summary>
    public static IUnityAdsClient UnityAds
    {
        get => _unityAds ??= ChosenNetworks.Unity;
        set => _unityAds = value;
    }

    private static (IAdmobClient Admob, IUnityAdsClient Unity) ChosenNetworks =>
        _chosenNetworks ??= Make(_makeAdNetworks, "ad network");

    /// <summary>The device's own date and time.</summary>
    public static IDeviceClock Clock
    {
        get => _clock ??= Make(_makeClock, nameof(Clock));
        set => _clock = value;
    }

    /// <summary>Forgets every replacement and every service made so far; the next use makes fresh ones as composed.</summary>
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
