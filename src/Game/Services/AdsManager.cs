using System.Collections;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>
/// The game's one ad service, made in the splash scene and kept for the whole run: it answers whether
/// an ad of a network is ready, shows interstitials and rewarded ads of a named choice, shows and
/// hides banners, and routes an earned reward to the hunt by the reward kind a button set. Game code
/// reaches ads only through <see cref="Instance"/>. Networks report from their own threads; their
/// events are handed to the frame thread before they touch a field here.
/// </summary>
public class AdsManager : Behaviour
{
    // ---- shared state ----------------------------------------------------------------------------

    /// <summary>The living service: the first one made. A later copy removes itself.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "the long-lived ad service is found by the whole game through its first instance, by design")]
    public static AdsManager? Instance;

    /// <summary>The day without interstitials and banners, earned by watching rewarded ads, is in force.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "the ad-free day is read by the hunt and the menus in every scene; the service keeps it with the stored date")]
    public static bool isAdsRemovedByReward;

    /// <summary>The device could reach a network at the last frame.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "written once a frame by the living service and read by every scene, by design")]
    public static bool isNetConnected;

    // ---- per-object settings: ad units and placements ----------------------------------------------

    public string admobAdaptiveBannerId = "";
    public string admobNormalBannerId = "";
    public bool useMediumRectBanner;
    public string admobMediumRectBannerId = "";
    public string admobInterstitialId = "";
    public string admobInterstitialIdOnPlayButton = "";
    public string admobRewardedVideoId = "";
    public bool useRewardedInterstitialAd;
    public string admobRewardedInterstitialId = "";
    public AdmobBannerPosition selectedNormalBannerPosition;
    public AdmobBannerPosition selectedAdaptiveBannerPosition;

    /// <summary>What the next earned reward grants; set by the button that asked for the ad, kept until another sets it.</summary>
    public RewardAdType currentRewardAdType;

    public string fbBannerId = "";
    public bool useFbMediumRect;
    public string fbMediumRectBannerId = "";
    public string fbInterstitialId = "";
    public string fbRewardedVideoId = "";

    /// <summary>The game's identifier at the Unity network; empty keeps that network unstarted.</summary>
    public string UnityAdId = "";

    public string unityInterstitialId = "Android_Interstitial";
    public string unityRewardedId = "Android_Rewarded";

    /// <summary>Seconds between the repeating load attempts of every ad.</summary>
    public int timeToLoadAds = 3;

    /// <summary>Use the networks' published sample units instead of ours.</summary>
    public bool testMode;

    // ---- ad objects and their states -------------------------------------------------------------

    public IAdmobBannerView? normalBannerAd, adaptiveBannerAd, mediumBannerAd;
    public IAdmobInterstitial? admobInterstitialAd, admobInterstitialAdOnPlayButton;
    public IAdmobRewardedVideo? rewardVideoAd;
    public IAdmobRewardedInterstitial? rewardedInterstitialAd;
    public bool isNormalBannerLoaded, isAdaptiveBannerLoaded, isMediumBannerLoaded, isMediumBannerShowing;
    public bool isRewardedInterstitialLoaded;

    public IFacebookAdView? fbBannerAd, fbMediumRectBannerAd;
    public IFacebookInterstitialAd? fbInterstitialAd;
    public IFacebookRewardedVideoAd? fbRewardedVideoAd;
    public bool isFbBannerLoaded, isFbMediumRectBannerLoaded;
    public bool isFbInterstitialLoaded, isFbInterstititalClosed;
    public bool isFbRewardedLoaded, isFbRewardedClosed;

    public bool isUnityInterstitialReady, isUnityRewardedReady;

    public bool isAdsInitialized;
    public bool isLoadingAdmobAdaptiveBanner, isLoadingAdmobNormalBanner, isAdmobRectBannerLoading;
    public bool isLoadingAdmobInterstitial, isLoadingAdmobInterstitialOnPlayButton, isLoadingAdmobRewarded;
    public bool isFbBannerLoading, isFbMediumRectBannerLoading;
    public bool isLoadingFacebookInterstitial, isFbRewardedLoading;
    public bool isUnityInterstitialLoading, isUnityRewardedLoading;
    public bool isFbMediumRectShowing;

    private UnityShowEvents? _unityShowEvents;
    private Action<AdReward>? _rewardedInterstitialEarned;

    // ---- lifetime ----------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        if (Instance != null && !Instance.IsDestroyed && Instance != this)
        {
            // a copy placed in a later scene: the service from the splash scene goes on alone
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.SurviveSceneLoads();
    }

    protected override void OnUpdate()
    {
        isNetConnected = PlatformServices.Reachability.IsReachable;
        if (!isNetConnected) TearDownBanners();
    }

    // Without a connection no banner may stay up; the repeating loads make new ones when it returns.
    private void TearDownBanners()
    {
        DestroyNormalBanner();
        DestroyAdaptiveBanner();
        if (useMediumRectBanner) DestroyMediumRectBanner();
        if (useFbMediumRect)
        {
            isFbMediumRectBannerLoaded = false;
            isFbMediumRectBannerLoading = false;
            isFbMediumRectShowing = false;
            fbMediumRectBannerAd?.Dispose();
        }
    }

    // ---- readiness ----------------------------------------------------------------------------------
    // Interstitials are never ready during the day without ads; rewarded ads stay available.

    public bool IsAdmobInterstitialLoaded() => !isAdsRemovedByReward && admobInterstitialAd != null && admobInterstitialAd.IsLoaded();

    public bool IsAdmobInterstitialLoadedOnPlayButton() =>
        !isAdsRemovedByReward && admobInterstitialAdOnPlayButton != null && admobInterstitialAdOnPlayButton.IsLoaded();

    public bool IsFacebookInterstitialLoaded() => !isAdsRemovedByReward && isFbInterstitialLoaded;

    public bool IsUnityInterstitialLoaded() => !isAdsRemovedByReward && isUnityInterstitialReady;

    public bool IsAdmobRewardedVideoLoaded() => rewardVideoAd != null && rewardVideoAd.IsLoaded();

    public bool IsFacebookRewardedVideoLoaded() => isFbRewardedLoaded;

    public bool IsUnityRewardedVideoLoaded() => isUnityRewardedReady;

    public bool IsAdmobNormalBannerIsLoaded() => isNormalBannerLoaded;

    public bool IsAdmobAdaptiveBannerIsLoaded() => isAdaptiveBannerLoaded;

    public bool IsMediumRectBannerLoaded() => isMediumBannerLoaded;

    public bool IsFacebookMediumRectBannerShowing() => isFbMediumRectShowing;

    // ---- show requests -----------------------------------------------------------------------------
    // Callers ask the readiness queries first and pick the network; a request whose ad is not there
    // does nothing, and neither says whether an ad was shown.

    public void ShowInterstitialAd(InterstitialAdNetwork adNetwork)
    {
        if (!isNetConnected) return;
        try
        {
            switch (adNetwork)
            {
                case InterstitialAdNetwork.AdmobInterstitial:
                    ShowAdmobInterstitial(admobInterstitialAd);
                    break;
                case InterstitialAdNetwork.AdmobInterstitialOnPlayButton:
                    ShowAdmobInterstitial(admobInterstitialAdOnPlayButton);
                    break;
                case InterstitialAdNetwork.UnityInterstitial:
                    ShowUnityAd(isUnityInterstitialReady, unityInterstitialId);
                    break;
                case InterstitialAdNetwork.FacebookInterstitial:
                    if (isFbInterstitialLoaded) fbInterstitialAd?.Show();
                    break;
                case InterstitialAdNetwork.UnityVideoOrAdmobInterstitial:
                    if (!ShowUnityAd(isUnityInterstitialReady, unityInterstitialId)) ShowAdmobInterstitial(admobInterstitialAd);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Ad service: the {adNetwork} ad could not be shown: {e.Message}");
        }
    }

    public void ShowRewardedVideoAd(RewardedAdNetwork adNetwork)
    {
        try
        {
            switch (adNetwork)
            {
                case RewardedAdNetwork.AdmobRewardedVideo:
                    ShowAdmobRewardedVideo();
                    break;
                case RewardedAdNetwork.AdmobRewardedInterstitial:
                    ShowRewardedInterstitial();
                    break;
                case RewardedAdNetwork.UnityRewardedVideo:
                    ShowUnityAd(isUnityRewardedReady, unityRewardedId);
                    break;
                case RewardedAdNetwork.FacebookRewardedVideo:
                    if (isFbRewardedLoaded) fbRewardedVideoAd?.Show();
                    break;
                case RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial:
                    if (!ShowUnityAd(isUnityRewardedReady, unityRewardedId) && !ShowAdmobRewardedVideo() && useRewardedInterstitialAd)
                        ShowRewardedInterstitial();
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"Ad service: the {adNetwork} ad could not be shown: {e.Message}");
        }
    }

    private static void ShowAdmobInterstitial(IAdmobInterstitial? ad)
    {
        if (ad != null && ad.IsLoaded()) ad.Show();
    }

    private bool ShowAdmobRewardedVideo()
    {
        if (rewardVideoAd == null || !rewardVideoAd.IsLoaded()) return false;
        rewardVideoAd.Show();
        return true;
    }

    private bool ShowRewardedInterstitial()
    {
        if (rewardedInterstitialAd == null) return false;
        _rewardedInterstitialEarned ??= reward => Frame.Post(() => UserEarnedRewardCallback(reward));
        rewardedInterstitialAd.Show(_rewardedInterstitialEarned);
        return true;
    }

    private bool ShowUnityAd(bool ready, string adUnitId)
    {
        IUnityAdsClient unity = PlatformServices.UnityAds;
        if (!unity.IsInitialized || !ready) return false;
        unity.Show(adUnitId, _unityShowEvents ??= new UnityShowEvents(this));
        return true;
    }

    // ---- rewards -----------------------------------------------------------------------------------

    /// <summary>
    /// The rule every network's earned-reward event applies, by the reward kind at the time of the
    /// event: a day-without-ads count or an extra chance for the running hunt; other kinds grant nothing.
    /// With no hunt running, nothing is granted.
    /// </summary>
    internal void GrantEarnedReward()
    {
        switch (currentRewardAdType)
        {
            case RewardAdType.RemoveAds:
                RunningHunt()?.RemoveAdsOnWatchAds();
                break;
            case RewardAdType.Revive:
                GiveReward();
                break;
        }
    }

    public void GiveReward() => RunningHunt()?.GiveExtraChanceByWatchingAD();

    private static IAdRewardReceiver? _rewardReceiver;

    /// <summary>Registers the receiver of earned rewards: the running hunt, from its creation until it goes.</summary>
    public static void RegisterRewardReceiver(IAdRewardReceiver receiver) => _rewardReceiver = receiver;

    /// <summary>Forgets <paramref name="receiver"/> if it is the one registered (a hunt leaving its scene).</summary>
    public static void UnregisterRewardReceiver(IAdRewardReceiver receiver)
    {
        if (_rewardReceiver == receiver) _rewardReceiver = null;
    }

    private static IAdRewardReceiver? RunningHunt() => _rewardReceiver;

    /// <summary>The earned-reward callback handed to a rewarded interstitial when it is shown.</summary>
    public void UserEarnedRewardCallback(AdReward reward)
    {
        GrantEarnedReward();
        Log.Info("UserEarnedRewardCallback(Rewarded Interstitial) event received. Give Reward To User");
    }

    // ---- the Unity network's show events, on the frame thread ----------------------------------------

    public void OnUnityAdsShowFailure(string adUnitId, UnityAdsError error, string message) { } // arrives with the Unity network

    public void OnUnityAdsShowStart(string adUnitId) { }

    public void OnUnityAdsShowClick(string adUnitId) { }

    public void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state) { } // arrives with the Unity network

    /// <summary>Receives the Unity network's show calls on its thread and hands each to the frame thread.</summary>
    private sealed class UnityShowEvents(AdsManager ads) : IUnityAdsShowListener
    {
        public void OnUnityAdsShowFailure(string adUnitId, UnityAdsError error, string message) =>
            Frame.Post(() => ads.OnUnityAdsShowFailure(adUnitId, error, message));

        public void OnUnityAdsShowStart(string adUnitId) => Frame.Post(() => ads.OnUnityAdsShowStart(adUnitId));

        public void OnUnityAdsShowClick(string adUnitId) => Frame.Post(() => ads.OnUnityAdsShowClick(adUnitId));

        public void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state) =>
            Frame.Post(() => ads.OnUnityAdsShowComplete(adUnitId, state));
    }

    // ---- the day without ads (arrives with the ad pause) ----------------------------------------------

    /// <summary>Stores the moment the day without ads began.</summary>
    public void SaveDate() { }

    // ---- banners (arrive with the banners) -------------------------------------------------------------

    public void InitializeAdmobBannerAd() { }
    public void InitializeAdmobAdaptiveBannerAd() { }
    public void InitializeAdmobMediumRectBannerAd() { }
    public void ShowNormalBanner() { }
    public void HideNormalBanner() { }
    public void DestroyNormalBanner() { }
    public void ShowAdaptiveBanner() { }
    public void HideAdaptiveBanner() { }
    public void DestroyAdaptiveBanner() { }
    public void ShowMediumRectBanner() { }
    public void HideMediumRectBanner() { }
    public void DestroyMediumRectBanner() { }
    public void ShowFacebookBanner() { }
    public void HideFacebookBanner() { }
    public void ShowFacebookMediumRectBanner() { }
    public void HideFacebookMediumRectBanner() { }
    public void ChangeMediumRectBannerPosition(AdmobBannerPosition bannerPosition) { }

    /// <summary>Moves the standard banner once it has loaded; run it as a routine of the caller.</summary>
    public IEnumerator ChangeBannerPosition(AdmobBannerPosition bannerPosition)
    {
        yield break;
    }

    /// <summary>Moves the adaptive banner once it has loaded; run it as a routine of the caller.</summary>
    public IEnumerator ChangeAdaptiveBannerPosition(AdmobBannerPosition bannerPosition)
    {
        yield break;
    }
}
