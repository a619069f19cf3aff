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
    private static Func<IAdmobClient>? _makeAdmob;
    private static Func<IFacebookAdsClient>? _makeFacebook;
    private static Func<IUnityAdsClient>? _makeUnityAds;

    private static IReachability? _reachability;
    private static IServicesClient? _services;
    private static IHttpClient? _http;
    private static IAdmobClient? _admob;
    private static IFacebookAdsClient? _facebook;
    private static IUnityAdsClient? _unityAds;

    /// <summary>Says how each service is made when it is first asked for: the program's start-up calls it once.</summary>
    public static void Compose(Func<IReachability> reachability, Func<IServicesClient> services, Func<IHttpClient> http,
                               Func<IAdmobClient> admob, Func<IFacebookAdsClient> facebook, Func<IUnityAdsClient> unityAds)
    {
        _makeReachability = reachability;
        _makeServices = services;
        _makeHttp = http;
        _makeAdmob = admob;
        _makeFacebook = facebook;
        _makeUnityAds = unityAds;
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

    public static IAdmobClient Admob
    {
        get => _admob ??= Make(_makeAdmob, nameof(Admob));
        set => _admob = value;
    }

    public static IFacebookAdsClient Facebook
    {
        get => _facebook ??= Make(_makeFacebook, nameof(Facebook));
        set => _facebook = value;
    }

    public static IUnityAdsClient UnityAds
    {
        get => _unityAds ??= Make(_makeUnityAds, nameof(UnityAds));
        set => _unityAds = value;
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
    }
}
