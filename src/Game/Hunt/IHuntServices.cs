using System.Collections;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>
/// What the hunt asks of the long-lived ad and remote-value services: its one way to them, as the menus have
/// theirs. Where a service is not there (yet), the hunt gets what a game without it would: the remote
/// defaults, no ad ready, nothing shown, nothing sent.
/// </summary>
public interface IHuntServices
{
    // ---- remote values ------------------------------------------------------------------------------
    bool isAdaptiveBanner { get; }
    bool MediumRectAd { get; }
    bool nextToMenu { get; }
    int adsPriority { get; }
    string? storePageLink { get; }
    void LogCustomEvent(string eventName);

    // ---- the ad service -----------------------------------------------------------------------------
    bool isNetConnected { get; }
    bool isAdsRemovedByReward { get; set; }
    bool isNormalBannerLoaded { get; }
    bool isMediumBannerLoaded { get; }
    bool isFbMediumRectShowing { get; }
    void ShowNormalBanner();
    void HideNormalBanner();
    void HideAdaptiveBanner();
    void InitializeAdmobBannerAd();
    IEnumerator? ChangeBannerPositionTopRight();
    void ShowMediumRectBanner();
    void HideMediumRectBanner();
    void ShowFacebookMediumRectBanner();
    void HideFacebookMediumRectBanner();
    bool IsInterstitialLoaded(AdNetwork network);
    void ShowInterstitialAd(InterstitialAdNetwork network);
    bool IsRewardedVideoLoaded(AdNetwork network);
    void ShowRewardedVideoAd(RewardedAdNetwork network);

    /// <summary>Starts the day without ads from now (the date is kept across restarts).</summary>
    void SaveDate();

    /// <summary>The receiver of earned rewards while the hunt runs.</summary>
    void RegisterRewardReceiver(IAdRewardReceiver receiver);
    void UnregisterRewardReceiver(IAdRewardReceiver receiver);
}

/// <summary>The hunt's way to the services: <see cref="GameHuntServices"/> unless a test puts another in its place.</summary>
public static class HuntServices
{
    public static IHuntServices Current { get; set; } = GameHuntServices.Instance;
}
