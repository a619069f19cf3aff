using System.Collections;
using Quarry.Engine;

namespace Quarry.Game;

/// <summary>
/// The menus' way to the long-lived services: the remote values of <see cref="FirebaseManager"/> and the
/// banners, readiness queries and interstitials of <see cref="AdsManager"/>. Where a service is not there
/// (yet), the menus get what a game without it would: the remote defaults, no ad ready, nothing sent.
/// </summary>
public sealed class GameMenuServices : IMenuServices
{
    public static readonly GameMenuServices Instance = new();

    private static IMenuServices Missing => NoMenuServices.Instance;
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

    public bool isNetConnected => Ads != null ? AdsManager.isNetConnected : Missing.isNetConnected;
    public bool isMediumBannerLoaded => Ads?.IsMediumRectBannerLoaded() ?? false;
    public bool isFbMediumRectShowing => Ads?.isFbMediumRectShowing ?? false;
    public bool isAdaptiveBannerShowing => Ads is { } ads && ads.IsAdmobAdaptiveBannerIsLoaded() && !AdsManager.isAdsRemovedByReward && AdsManager.isNetConnected;

    public void ShowNormalBanner() => Ads?.ShowNormalBanner();
    public void HideNormalBanner() => Ads?.HideNormalBanner();
    public void ShowAdaptiveBanner() => Ads?.ShowAdaptiveBanner();
    public void ShowMediumRectBanner() => Ads?.ShowMediumRectBanner();
    public void HideMediumRectBanner() => Ads?.HideMediumRectBanner();
    public void ShowFacebookMediumRectBanner() => Ads?.ShowFacebookMediumRectBanner();
    public void HideFacebookMediumRectBanner() => Ads?.HideFacebookMediumRectBanner();
    public IEnumerator? ChangeBannerPositionTop() => Ads?.ChangeBannerPosition(AdmobBannerPosition.Top);

    public bool IsAdmobInterstitialLoaded() => Ads?.IsAdmobInterstitialLoaded() ?? false;
    public bool IsFacebookInterstitialLoaded() => Ads?.IsFacebookInterstitialLoaded() ?? false;
    public bool IsUnityInterstitialLoaded() => Ads?.IsUnityInterstitialLoaded() ?? false;
    public bool IsAdmobInterstitialLoadedOnPlayButton() => Ads?.IsAdmobInterstitialLoadedOnPlayButton() ?? false;
    public void ShowInterstitialAd(InterstitialAdnetwork network) => Ads?.ShowInterstitialAd(network);

    /// <summary>The server-time service comes with the ad pause; until then there is nothing to fetch.</summary>
    public void GetTime() { }

    public void CreateServices(SceneObject survivor)
    {
        survivor.AddComponent<AdsManager>();
        survivor.AddComponent<FirebaseManager>();
    }
}
