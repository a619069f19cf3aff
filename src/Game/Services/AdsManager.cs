using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>
/// The game's one ad service, made in the splash scene and kept for the whole run: it answers whether
/// an ad of a network is ready, shows interstitials and rewarded ads of a named choice, shows and
/// hides banners, and routes an earned reward to the hunt by the reward kind a button set. Game code
/// reaches ads only through <see cref="Instance"/>. Networks report from their own threads; their
/// events are handed to the frame thread before they touch a field here.
/// </summary>
public partial class AdsManager : Behaviour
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

    private UnityEvents? _unityEvents;
    private Action<AdReward>? _rewardedInterstitialEarned;

    // A rewarded ad is on its way to the player: the first earned-reward report of it grants, and only that one.
    private bool _rewardedAdShowing;

    private UnityEvents UnityListener => _unityEvents ??= new UnityEvents(this);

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
        if (useFbMediumRect) HideFacebookMediumRectBanner();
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
            bool shown = false;
            switch (adNetwork)
            {
                case RewardedAdNetwork.AdmobRewardedVideo:
                    shown = ShowAdmobRewardedVideo();
                    break;
                case RewardedAdNetwork.AdmobRewardedInterstitial:
                    shown = ShowRewardedInterstitial();
                    break;
                case RewardedAdNetwork.UnityRewardedVideo:
                    shown = ShowUnityAd(isUnityRewardedReady, unityRewardedId);
                    break;
                case RewardedAdNetwork.FacebookRewardedVideo:
                    if (isFbRewardedLoaded && fbRewardedVideoAd != null)
                    {
                        fbRewardedVideoAd.Show();
                        shown = true;
                    }
                    break;
                case RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial:
                    shown = ShowUnityAd(isUnityRewardedReady, unityRewardedId) || ShowAdmobRewardedVideo() || (useRewardedInterstitialAd && ShowRewardedInterstitial());
                    break;
            }
            if (shown) _rewardedAdShowing = true;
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
        _rewardedInterstitialEarned ??= OnFrame<AdReward>(UserEarnedRewardCallback);
        rewardedInterstitialAd.Show(_rewardedInterstitialEarned);
        return true;
    }

    private bool ShowUnityAd(bool ready, string adUnitId)
    {
        IUnityAdsClient unity = PlatformServices.UnityAds;
        if (!unity.IsInitialized || !ready) return false;
        unity.Show(adUnitId, UnityListener);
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

    /// <summary>
    /// Whether an earned-reward report is the first of the rewarded ad shown last. A network that reports a
    /// reward twice, or one for an ad it was never asked to show, grants nothing more.
    /// </summary>
    private bool TakeShownReward()
    {
        if (!_rewardedAdShowing) return false;
        _rewardedAdShowing = false;
        return true;
    }

    /// <summary>A rewarded ad has gone (closed, dismissed, skipped): a reward reported after it grants nothing.</summary>
    private void RewardedAdGone() => _rewardedAdShowing = false;

    /// <summary>Applies the reward rule for an earned-reward report, once per shown ad; false for a report that grants nothing.</summary>
    private bool GrantShownReward()
    {
        if (!TakeShownReward())
        {
            Log.Info("Ad service: a reward was reported again, or for no ad shown; nothing more is granted.");
            return false;
        }
        GrantEarnedReward();
        return true;
    }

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
        if (GrantShownReward()) Log.Info("UserEarnedRewardCallback(Rewarded Interstitial) event received. Give Reward To User");
    }

    // ---- handing the networks' events to the frame thread ----------------------------------------------

    /// <summary>A network's event handed to the frame thread; dropped if the service is gone by the time it runs there.</summary>
    private Action OnFrame(Action handler) => () => Frame.Post(() =>
    {
        if (!IsDestroyed) handler();
    });

    private Action<T> OnFrame<T>(Action<T> handler) => value => Frame.Post(() =>
    {
        if (!IsDestroyed) handler(value);
    });
}
