/*
 * Forwards the hunt's ad, event-logging and remote-setting calls to two managers that are looked
 * up afresh on each access, so the single shared instance keeps no state of its own. When a
 * manager is null, reads give a fallback value and commands do nothing. The connection state, the
 * ad-free flag and the reward receivers are static on AdsManager and bypass that lookup.
 */
using System.Collections;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>The hunt's way to the living <see cref="AdsManager"/> and <see cref="FirebaseManager"/>, with the remote defaults where there is none.</summary>
public sealed class GameHuntServices : IHuntServices
{
    public static readonly GameHuntServices Instance = new();

    // the remote values read as the service last held them, even from a copy that has gone with its scene
    private static FirebaseManager? Remote => FirebaseManager.Instance;
    /// <summary>
    /// Unlike Remote, this turns a destroyed manager into null, so the ?. calls below skip it.
    /// </summary>
    private static AdsManager? Ads => AdsManager.Instance is { IsDestroyed: false } a ? a : null;

    /// <summary>
    /// The fallback is written here as false; the next three take theirs from RemoteDefaults.
    /// </summary>
    public bool isAdaptiveBanner => Remote?.isAdaptiveBanner ?? false;
    public bool MediumRectAd => Remote?.MediumRectAd ?? RemoteDefaults.MediumRectAndSmartBannerAd;
    public bool nextToMenu => Remote?.nextToMenu ?? RemoteDefaults.NextToMenu;
    public int adsPriority => Remote?.adsPriority ?? RemoteDefaults.AdsPriority;
    public string? storePageLink => Remote?.storePageLink;
    public void LogCustomEvent(string eventName) => Remote?.LogCustomEvent(eventName);

    public bool isNetConnected => AdsManager.isNetConnected;

    public bool isAdsRemovedByReward
    {
        get => AdsManager.isAdsRemovedByReward;
        set => AdsManager.isAdsRemovedByReward = value;
    }

    public bool isNormalBannerLoaded => Ads?.isNormalBannerLoaded ?? false;
    public bool isMediumBannerLoaded => Ads?.isMediumBannerLoaded ?? false;
    public bool isFbMediumRectShowing => Ads?.isFbMediumRectShowing ?? false;
    public void ShowNormalBanner() => Ads?.ShowNormalBanner();
    public void HideNormalBanner() => Ads?.HideNormalBanner();
    public void HideAdaptiveBanner() => Ads?.HideAdaptiveBanner();
    public void InitializeAdmobBannerAd() => Ads?.InitializeAdmobBannerAd();
    /// <summary>
    /// Hands back the routine for the caller to run; null without an ad manager, so check before
    /// starting it.
    /// </summary>
    public IEnumerator? ChangeBannerPositionTopRight() => Ads?.ChangeBannerPosition(AdmobBannerPosition.TopRight);
    public void ShowMediumRectBanner() => Ads?.ShowMediumRectBanner();
    public void HideMediumRectBanner() => Ads?.HideMediumRectBanner();
    public void ShowFacebookMediumRectBanner() => Ads?.ShowFacebookMediumRectBanner();
    public void HideFacebookMediumRectBanner() => Ads?.HideFacebookMediumRectBanner();

    /// <summary>
    /// The switch binds tighter than &amp;&amp;, so it runs only when an ad manager lives;
    /// otherwise the answer is false. The last arm catches any value but Admob and Facebook, so a
    /// network added later would get Unity's answer.
    /// </summary>
    public bool IsInterstitialLoaded(AdNetwork network) => Ads is { } ads && network switch
    {
        AdNetwork.Admob => ads.IsAdmobInterstitialLoaded(),
        AdNetwork.Facebook => ads.IsFacebookInterstitialLoaded(),
        _ => ads.IsUnityInterstitialLoaded(),
    };

    public void ShowInterstitialAd(InterstitialAdNetwork network) => Ads?.ShowInterstitialAd(network);

    public bool IsRewardedVideoLoaded(AdNetwork network) => Ads is { } ads && network switch
    {
        AdNetwork.Admob => ads.IsAdmobRewardedVideoLoaded(),
        AdNetwork.Facebook => ads.IsFacebookRewardedVideoLoaded(),
        _ => ads.IsUnityRewardedVideoLoaded(),
    };

    /// <summary>
    /// Without an ad manager the request is dropped with no result or exception.
    /// </summary>
    public void ShowRewardedVideoAd(RewardedAdNetwork network) => Ads?.ShowRewardedVideoAd(network);
    public void SaveDate() => Ads?.SaveDate();
    /// <summary>
    /// Needs no living ad manager. GameManager registers on creation and unregisters when
    /// destroyed; keep the two paired.
    /// </summary>
    public void RegisterRewardReceiver(IAdRewardReceiver receiver) => AdsManager.RegisterRewardReceiver(receiver);
    public void UnregisterRewardReceiver(IAdRewardReceiver receiver) => AdsManager.UnregisterRewardReceiver(receiver);
}
