using System.Collections;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

// The service's start-up and the Admob network's full-screen ads: two interstitials, a rewarded video
// and a rewarded interstitial, kept loaded by repeating loads.
public partial class AdsManager
{
    /// <summary>The sample units the Admob network publishes for testing.</summary>
    public const string TestBannerUnit = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialUnit = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedVideoUnit = "ca-app-pub-3940256099942544/5224354917";
    public const string TestRewardedInterstitialUnit = "ca-app-pub-3940256099942544/5354046379";

    /// <summary>Seconds from setting up a repeating load to its first call.</summary>
    public const float FirstLoadAfter = 2f;

    protected override void OnFirstFrame()
    {
        if (Instance != this) return;
        if (testMode) UseTestUnits();
        CompareDate();
        StartRoutine(InitializeAdmobAds());
        StartRoutine(InitializeFacebookAds());
        StartRoutine(LoadUnityAds());
    }

    private void UseTestUnits()
    {
        admobNormalBannerId = admobAdaptiveBannerId = admobMediumRectBannerId = TestBannerUnit;
        admobInterstitialId = TestInterstitialUnit;
        admobRewardedVideoId = TestRewardedVideoUnit;
        admobRewardedInterstitialId = TestRewardedInterstitialUnit;
    }

    /// <summary>
    /// Calls <paramref name="operation"/> <see cref="FirstLoadAfter"/> seconds from now and then every
    /// <see cref="timeToLoadAds"/> seconds, in game time (none while the game is paused). A second set-up of
    /// the same load adds a second timer; the loads' own guards make its calls harmless.
    /// </summary>
    private void SetUpRepeatingLoad(string operation) => CallRepeating(operation, FirstLoadAfter, timeToLoadAds);

    private static FirebaseManager? Remote => FirebaseManager.Instance is { IsDestroyed: false } remote ? remote : null;

    // ---- start ---------------------------------------------------------------------------------------

    /// <summary>Starts the Admob network once the remote values are in and say so, then sets up its banners and full-screen ads.</summary>
    public IEnumerator InitializeAdmobAds()
    {
        yield return Wait.Until(static () => Remote is { isAdmob: true } && FirebaseManager.isVariablesFetched);
        PlatformServices.Admob.Initialize(OnFrame(() => isAdsInitialized = true));
        yield return Wait.Until(() => isAdsInitialized);

        FirebaseManager? remote = Remote;
        if (remote is { isAdaptiveBanner: true })
        {
            selectedAdaptiveBannerPosition = AdmobBannerPosition.Bottom;
            selectedNormalBannerPosition = AdmobBannerPosition.TopRight;
            InitializeAdmobAdaptiveBannerAd();
        }
        else
        {
            selectedNormalBannerPosition = AdmobBannerPosition.Top;
            InitializeAdmobBannerAd();
        }
        InitializeAdmobInterstitialAd();
        if (remote is { isNewInterstitialOnPlayButton: true }) InitializeAdmobInterstitialAdOnPlayButton();
        InitializeAdmobRewardedVideoAd();
        if (useMediumRectBanner) InitializeAdmobMediumRectBannerAd();
        if (useRewardedInterstitialAd) SetUpRepeatingLoad(nameof(LoadAdmobRewardedInterstitialAd));
    }

    // ---- the interstitial ------------------------------------------------------------------------------

    public void InitializeAdmobInterstitialAd()
    {
        if (isAdsRemovedByReward) return;
        if (string.IsNullOrEmpty(admobInterstitialId))
        {
            Log.Info("Admob Interstitial ID Cannot Be Empty...");
            return;
        }
        if (admobInterstitialAd == null)
        {
            IAdmobInterstitial ad = PlatformServices.Admob.CreateInterstitial(admobInterstitialId);
            admobInterstitialAd = ad;
            ad.Loaded += OnFrame(HandleOnInterstitialAdLoaded);
            ad.FailedToLoad += OnFrame<string>(HandleOnInterstitialAdFailedToLoad);
            ad.Closed += OnFrame(HandleOnInterstitialAdClosed);
        }
        SetUpRepeatingLoad(nameof(LoadAndRequestInterstitial));
    }

    /// <summary>Loads the interstitial unless it is loading, loaded or the device is offline; after a show the same object loads again.</summary>
    public void LoadAndRequestInterstitial()
    {
        if (isLoadingAdmobInterstitial || !isNetConnected || admobInterstitialAd == null || admobInterstitialAd.IsLoaded()) return;
        admobInterstitialAd.Load();
        isLoadingAdmobInterstitial = true;
    }

    public void HandleOnInterstitialAdLoaded()
    {
        isLoadingAdmobInterstitial = false;
        Log.Info("HandleOnInterstitialAdLoaded event received... Interstitial Ad Loaded...");
    }

    public void HandleOnInterstitialAdFailedToLoad(string error)
    {
        isLoadingAdmobInterstitial = false;
        Log.Info("HandleOnInterstitialAdFailedToLoad event received with message: " + error);
    }

    public void HandleOnInterstitialAdClosed()
    {
        isLoadingAdmobInterstitial = false;
        Log.Info("HandleOnInterstitialAdClosed event received");
    }

    // ---- the play buttons' interstitial: loaded once a run ------------------------------------------------

    public void InitializeAdmobInterstitialAdOnPlayButton()
    {
        if (isAdsRemovedByReward) return;
        if (string.IsNullOrEmpty(admobInterstitialIdOnPlayButton))
        {
            Log.Info("Admob Interstitial ID On Play Button Cannot Be Empty...");
            return;
        }
        if (admobInterstitialAdOnPlayButton == null)
        {
            IAdmobInterstitial ad = PlatformServices.Admob.CreateInterstitial(admobInterstitialIdOnPlayButton);
            admobInterstitialAdOnPlayButton = ad;
            ad.Loaded += OnFrame(HandleOnInterstitialAdLoadedOnPlayButton);
            ad.FailedToLoad += OnFrame<string>(HandleOnInterstitialAdFailedToLoadOnPlayButton);
            ad.Closed += OnFrame(HandleOnInterstitialAdClosedOnPlayButton);
        }
        LoadAndRequestInterstitialOnPlayButton();
    }

    public void LoadAndRequestInterstitialOnPlayButton()
    {
        IAdmobInterstitial? ad = admobInterstitialAdOnPlayButton;
        if (isLoadingAdmobInterstitialOnPlayButton || !isNetConnected || ad == null || ad.IsLoaded()) return;
        ad.Load();
        isLoadingAdmobInterstitialOnPlayButton = true;
    }

    public void HandleOnInterstitialAdLoadedOnPlayButton()
    {
        isLoadingAdmobInterstitialOnPlayButton = false;
        Log.Info("HandleOnInterstitialAdLoaded On Play Button event received... Interstitial Ad Loaded...");
    }

    public void HandleOnInterstitialAdFailedToLoadOnPlayButton(string error)
    {
        isLoadingAdmobInterstitialOnPlayButton = false;
        Log.Info("HandleOnInterstitialAdFailedToLoad On Play Button event received with message: " + error);
    }

    public void HandleOnInterstitialAdClosedOnPlayButton()
    {
        isLoadingAdmobInterstitialOnPlayButton = false;
        Log.Info("HandleOnInterstitialAdClosed On Play Button event received");
    }

    // ---- the rewarded video --------------------------------------------------------------------------------

    public void InitializeAdmobRewardedVideoAd()
    {
        if (string.IsNullOrEmpty(admobRewardedVideoId))
        {
            Log.Info("Admob Rewarded Video ID Cannot Be Empty...");
            return;
        }
        SetUpRepeatingLoad(nameof(LoadAndRequestAdmobRewardedVideoAd));
    }

    /// <summary>
    /// Makes and loads a fresh rewarded video. The loading flag stays up while the ad is held loaded (only a
    /// failure or the close of the shown ad clears it), so a loaded ad is never replaced by a new object.
    /// </summary>
    public void LoadAndRequestAdmobRewardedVideoAd()
    {
        if (isLoadingAdmobRewarded || !isNetConnected) return;
        IAdmobRewardedVideo ad = PlatformServices.Admob.CreateRewardedVideo(admobRewardedVideoId);
        rewardVideoAd = ad;
        // events of an object that has since been replaced speak of an ad no longer held: they are dropped
        ad.Loaded += OnFrame(() => { if (ad == rewardVideoAd) HandleRewardedAdLoaded(); });
        ad.FailedToLoad += OnFrame<string>(error => { if (ad == rewardVideoAd) HandleRewardedAdFailedToLoad(error); });
        ad.EarnedReward += OnFrame<AdReward>(HandleUserEarnedReward);
        ad.Closed += OnFrame(() => { if (ad == rewardVideoAd) HandleRewardedAdClosed(); });
        if (!ad.IsLoaded()) ad.Load();
        isLoadingAdmobRewarded = true;
    }

    public void HandleRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(string error)
    {
        isLoadingAdmobRewarded = false;
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + error);
    }

    public void HandleUserEarnedReward(AdReward reward)
    {
        if (GrantShownReward()) Log.Info("HandleRewardedAdRewarded event received. Give Reward To User");
    }

    public void HandleRewardedAdClosed()
    {
        if (rewardVideoAd != null && !rewardVideoAd.IsLoaded()) rewardVideoAd = null;
        isLoadingAdmobRewarded = false;
        RewardedAdGone();
        Log.Info("HandleRewardedAdClosed event received");
    }

    // ---- the rewarded interstitial ---------------------------------------------------------------------------

    /// <summary>Starts a load unless one is held; every call while none is held starts another, and the last answer wins.</summary>
    public void LoadAdmobRewardedInterstitialAd()
    {
        if (string.IsNullOrEmpty(admobRewardedInterstitialId))
        {
            Log.Info("Admob Rewarded Interstitial ID Cannot Be Empty...");
            CancelCalls(nameof(LoadAdmobRewardedInterstitialAd));
            return;
        }
        if (rewardedInterstitialAd != null || isRewardedInterstitialLoaded) return;
        PlatformServices.Admob.LoadRewardedInterstitial(admobRewardedInterstitialId, (ad, error) => Frame.Post(() =>
        {
            if (!IsDestroyed) LoadRewardedInterstitialAdCallback(ad, error);
        }));
    }

    public void LoadRewardedInterstitialAdCallback(IAdmobRewardedInterstitial? ad, string? error)
    {
        if (ad == null || error != null)
        {
            isRewardedInterstitialLoaded = false;
            Log.Info("Rewarded Interstitial Failed To Load. Error Message: " + (error ?? "no ad"));
            return;
        }
        rewardedInterstitialAd = ad;
        isRewardedInterstitialLoaded = true;
        Log.Info("Rewarded Interstitial Loaded.");
        ad.FailedToPresent += OnFrame<string>(HandleAdFailedToPresent);
        ad.Presented += OnFrame(() => { if (ad == rewardedInterstitialAd) HandleAdDidPresent(); });
        ad.Dismissed += OnFrame(HandleAdDidDismiss);
    }

    public void HandleAdFailedToPresent(string error)
    {
        RewardedAdGone();
        Log.Info("Rewarded interstitial ad has failed to present.");
    }

    public void HandleAdDidPresent()
    {
        Log.Info("Rewarded interstitial ad has presented.");
        rewardedInterstitialAd = null;
        isRewardedInterstitialLoaded = false;
    }

    public void HandleAdDidDismiss()
    {
        Log.Info("Rewarded interstitial ad has dismissed presentation.");
        RewardedAdGone();
        LoadAdmobRewardedInterstitialAd();
    }
}
