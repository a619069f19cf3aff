using Quarry.Game.Online;
namespace Quarry.Game.Platform;

/// <summary>
/// The outside services the game talks to, each behind its interface: our stand-ins unless a test or
/// a build puts others in their place. Frame thread only; set a replacement before the services start.
/// </summary>
public static class PlatformServices
{
    private static IReachability? _reachability;
    private static IServicesClient? _services;
    private static IHttpClient? _http;
    private static IAdmobClient? _admob;
    private static IFacebookAdsClient? _facebook;
    private static IUnityAdsClient? _unityAds;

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

    // No ad network is attached yet: every ad stays unloaded.
    public static IAdmobClient Admob
    {
        get => _admob ??= NoAdNetwork.Instance;
        set => _admob = value;
    }

    public static IFacebookAdsClient Facebook
    {
        get => _facebook ??= NoAdNetwork.Instance;
        set => _facebook = value;
    }

    public static IUnityAdsClient UnityAds
    {
        get => _unityAds ??= NoAdNetwork.Instance;
        set => _unityAds = value;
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
    }
}
