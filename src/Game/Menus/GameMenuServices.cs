/*
 * Forwards each menu request to the live service manager, looked up afresh on every call, so
 * managers may appear or be destroyed while the menus run. Remote values fall back one by one to
 * NoMenuServices, ad queries mostly to false, and commands to doing nothing. The class keeps no
 * state of its own, which lets one shared instance serve every menu. CreateServices attaches the
 * managers to an object and configures them; until their Instance members are set, the fallbacks
 * answer.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Menus;

/// <summary>
/// The menus' way to the long-lived services: the remote values of <see cref="FirebaseManager"/> and the
/// banners, readiness queries and interstitials of <see cref="AdsManager"/>. Where a service is not there
/// (yet), the menus get what a game without it would: the remote defaults, no ad ready, nothing sent.
/// </summary>
public sealed class GameMenuServices : IMenuServices
{
    public static readonly GameMenuServices Instance = new();

    private static IMenuServices Missing => NoMenuServices.Instance;
    /// <summary>
    /// A static Instance can still refer to a destroyed object, which ?. alone would not catch. The
    /// pattern turns both null and destroyed into null, so the ?. and ?? below cover both cases.
    /// </summary>
    private static FirebaseManager? Remote => FirebaseManager.Instance is { IsDestroyed: false } f ? f : null;
    private static AdsManager? Ads => AdsManager.Instance is { IsDestroyed: false } a ? a : null;

    public bool isMenuAds => Remote?.isMenuAds ?? Missing.isMenuAds;
    public bool isAdaptiveBanner => Remote?.isAdaptiveBanner ?? Missing.isAdaptiveBanner;
    public bool MediumRectAd => Remote?.MediumRectAd ?? Missing.MediumRectAd;
    public bool showLoadingOnMenu => Remote?.showLoadingOnMenu ?? Missing.showLoadingOnMenu;
    public bool unityAdsOnMenu => Remote?.unityAdsOnMenu ?? Missing.unityAdsOnMenu;
    public bool isNewInterstitialOnPlayButton => Remote?.isNewInterstitialOnPlayButton ?? Missing.isNewInterstitialOnPlayButton;
    public bool showTapToStartButton => Remote?.showTapToStartButton ?? Missing.showTapToStartButton;
    public int adsPriority => Remote?.adsPriority ?? Missing.adsPriority;
    public string moreGamesLink => Remote?.moreGamesLink ?? Missing.moreGamesLink;

    public void LogCustomEvent(string eventName) => Remote?.LogCustomEvent(eventName);

    /// <summary>
    /// The flag is static and could be read without a manager, but it is only consulted while one
    /// is alive; otherwise the fallback answers.
    /// </summary>
    public bool isNetConnected => Ads != null ? AdsManager.isNetConnected : Missing.isNetConnected;
    public bool isMediumBannerLoaded => Ads?.IsMediumRectBannerLoaded() ?? false;
    public bool isFbMediumRectShowing => Ads?.isFbMediumRectShowing ?? false;
    /// <summary>
    /// Worked out from three conditions rather than read from a showing flag: the banner is loaded,
    /// ads are not removed by a reward, and the network is up. One failing condition, or no
    /// manager, gives false.
    /// </summary>
    public bool isAdaptiveBannerShowing => Ads is { } ads && ads.IsAdmobAdaptiveBannerIsLoaded() && !AdsManager.isAdsRemovedByReward && AdsManager.isNetConnected;

    public void ShowNormalBanner() => Ads?.ShowNormalBanner();
    public void HideNormalBanner() => Ads?.HideNormalBanner();
    public void ShowAdaptiveBanner() => Ads?.ShowAdaptiveBanner();
    public void ShowMediumRectBanner() => Ads?.ShowMediumRectBanner();
    public void HideMediumRectBanner() => Ads?.HideMediumRectBanner();
    public void ShowFacebookMediumRectBanner() => Ads?.ShowFacebookMediumRectBanner();
    public void HideFacebookMediumRectBanner() => Ads?.HideFacebookMediumRectBanner();
    /// <summary>
    /// Only hands the routine back; nothing here starts it, so the caller must run it and must
    /// accept null when there is no manager.
    /// </summary>
    public IEnumerator? ChangeBannerPositionTop() => Ads?.ChangeBannerPosition(AdmobBannerPosition.Top);

    public bool IsAdmobInterstitialLoaded() => Ads?.IsAdmobInterstitialLoaded() ?? false;
    public bool IsFacebookInterstitialLoaded() => Ads?.IsFacebookInterstitialLoaded() ?? false;
    public bool IsUnityInterstitialLoaded() => Ads?.IsUnityInterstitialLoaded() ?? false;
    public bool IsAdmobInterstitialLoadedOnPlayButton() => Ads?.IsAdmobInterstitialLoadedOnPlayButton() ?? false;
    public void ShowInterstitialAd(InterstitialAdNetwork network) => Ads?.ShowInterstitialAd(network);

    public void GetTime()
    {
        // The routine is started on the time manager itself, not on a menu object. With the
        // manager absent, destroyed or inactive in the hierarchy, the request is silently dropped.
        if (TimeManager.myinstance is { IsDestroyed: false } time && time.SceneObject.ActiveInHierarchy) time.StartRoutine(time.GetTime());
    }

    /// <summary>The services with the game's ad units (the house network's), and the time server the setting names.</summary>
    public void CreateServices(SceneObject survivor)
    {
        // The ids are assigned after AddComponent returns, so code that runs during the adding
        // does not see them yet.
        AdsManager ads = survivor.AddComponent<AdsManager>();
        ads.admobNormalBannerId = "quarry-house/banner";
        ads.admobAdaptiveBannerId = "quarry-house/adaptive-banner";
        ads.useMediumRectBanner = true;
        ads.admobMediumRectBannerId = "quarry-house/medium-rectangle";
        ads.admobInterstitialId = "quarry-house/interstitial";
        ads.admobInterstitialIdOnPlayButton = "quarry-house/interstitial-on-play";
        ads.admobRewardedVideoId = "quarry-house/rewarded-video";
        ads.useRewardedInterstitialAd = true;
        ads.admobRewardedInterstitialId = "quarry-house/rewarded-interstitial";
        ads.fbBannerId = "quarry-house/facebook-banner";
        ads.fbInterstitialId = "quarry-house/facebook-interstitial";
        ads.fbRewardedVideoId = "quarry-house/facebook-rewarded-video";
        ads.UnityAdId = "quarry-house";
        survivor.AddComponent<FirebaseManager>();
        // The variable is read once, here; when it is unset the url becomes an empty string
        // instead of null.
        survivor.AddComponent<TimeManager>().url = Environment.GetEnvironmentVariable(TimeManager.UrlVariable) ?? "";
    }
}
