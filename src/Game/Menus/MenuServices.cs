using System.Collections;
using Quarry.Engine;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Menus;

/// <summary>
/// What the splash scene and the menu ask of the long-lived services: the remote values that steer the
/// menus, the ad service's banners, readiness queries and interstitials, the analytics call and the time
/// fetch. The menus reach the services only through <see cref="MenuServices.Current"/>, so they run (and
/// are tested) whether or not the services are there.
/// </summary>
public interface IMenuServices
{
    // ---- remote values ------------------------------------------------------------------------------
    bool isMenuAds { get; }
    bool isAdaptiveBanner { get; }
    bool MediumRectAd { get; }
    bool showLoadingOnMenu { get; }
    bool unityAdsOnMenu { get; }
    bool isNewInterstitialOnPlayButton { get; }
    bool showTapToStartButton { get; }

    /// <summary>1 Admob first, 2 Facebook first, 3 Unity first; any other value asks no network.</summary>
    int adsPriority { get; }

    /// <summary>The studio's page with its other games, as the remote values give it; empty when they give none.</summary>
    string moreGamesLink { get; }

    /// <summary>Sends a named analytics event; dropped when there is no analytics service.</summary>
    void LogCustomEvent(string eventName);

    // ---- the ad service -----------------------------------------------------------------------------

    /// <summary>The device was online at the last frame.</summary>
    bool isNetConnected { get; }

    bool isMediumBannerLoaded { get; }
    bool isFbMediumRectShowing { get; }

    /// <summary>The adaptive banner is on the screen: loaded, and neither the ad pause nor the lost network keeps it off.</summary>
    bool isAdaptiveBannerShowing { get; }

    void ShowNormalBanner();
    void HideNormalBanner();
    void ShowAdaptiveBanner();
    void ShowMediumRectBanner();
    void HideMediumRectBanner();
    void ShowFacebookMediumRectBanner();
    void HideFacebookMediumRectBanner();

    /// <summary>The routine that moves the standard banner to the top of the screen; null when there is nothing to move.</summary>
    IEnumerator? ChangeBannerPositionTop();

    bool IsAdmobInterstitialLoaded();
    bool IsFacebookInterstitialLoaded();
    bool IsUnityInterstitialLoaded();
    bool IsAdmobInterstitialLoadedOnPlayButton();
    void ShowInterstitialAd(InterstitialAdNetwork network);

    // ---- the time service and start-up --------------------------------------------------------------

    /// <summary>Starts the time service's fetch of the server time.</summary>
    void GetTime();

    /// <summary>Puts the ad service and the remote-values service on <paramref name="survivor"/>, an object that survives scene loads.</summary>
    void CreateServices(SceneObject survivor);
}

/// <summary>Where the menus find the services.</summary>
public static class MenuServices
{
    /// <summary>The services the menus talk to; <see cref="NoMenuServices"/> until the game wires in the real ones.</summary>
    public static IMenuServices Current { get; set; } = NoMenuServices.Instance;
}

/// <summary>
/// The menus' view of a game without the ad and remote-value services: the remote values are their
/// defaults, no ad is ever ready or shown, events are dropped, and "online" is what the platform's
/// reachability says (any network at all, unless QUARRY_OFFLINE=1).
/// </summary>
public sealed class NoMenuServices : IMenuServices
{
    public static readonly NoMenuServices Instance = new();

    public bool isMenuAds => RemoteDefaults.MenuAds;
    public bool isAdaptiveBanner => false;
    public bool MediumRectAd => RemoteDefaults.MediumRectAndSmartBannerAd;
    public bool showLoadingOnMenu => RemoteDefaults.LoadingOnMenu;
    public bool unityAdsOnMenu => RemoteDefaults.UnityAdsOnMenu;
    public bool isNewInterstitialOnPlayButton => false;
    public bool showTapToStartButton => false;
    public int adsPriority => RemoteDefaults.AdsPriority;
    public string moreGamesLink => "";
    public void LogCustomEvent(string eventName) { }

    public bool isNetConnected => PlatformServices.Reachability.IsReachable;

    public bool isMediumBannerLoaded => false;
    public bool isFbMediumRectShowing => false;
    public bool isAdaptiveBannerShowing => false;
    public void ShowNormalBanner() { }
    public void HideNormalBanner() { }
    public void ShowAdaptiveBanner() { }
    public void ShowMediumRectBanner() { }
    public void HideMediumRectBanner() { }
    public void ShowFacebookMediumRectBanner() { }
    public void HideFacebookMediumRectBanner() { }
    public IEnumerator? ChangeBannerPositionTop() => null;
    public bool IsAdmobInterstitialLoaded() => false;
    public bool IsFacebookInterstitialLoaded() => false;
    public bool IsUnityInterstitialLoaded() => false;
    public bool IsAdmobInterstitialLoadedOnPlayButton() => false;
    public void ShowInterstitialAd(InterstitialAdNetwork network) { }
    public void GetTime() { }
    public void CreateServices(SceneObject survivor) { }
}
