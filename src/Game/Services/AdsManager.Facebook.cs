/*
 * Starts the Facebook network and tracks one interstitial and one rewarded video through loading,
 * loaded and closed flags kept in AdsManager. InitializeFacebookAds has to run first; it sets up
 * repeating calls of the load methods, which return early while an ad is loading or loaded. Each
 * load creates an ad object whose events reach the handlers through OnFrame. The handlers set the
 * flags that the readiness queries and the next load attempt read, and a close also starts the
 * next load at once.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

// The Facebook network's interstitial and rewarded video. The network runs on Android phones only: on the
// desktop its start routine ends at once and none of this is reached (tests put a stand-in network in).
public partial class AdsManager
{
    public IEnumerator InitializeFacebookAds()
    {
        IFacebookAdsClient facebook = PlatformServices.Facebook;
        if (!facebook.IsAvailable) yield break;
        // A null Remote fails the pattern too, so the routine stays here until the settings exist,
        // enable this network and are marked as fetched.
        yield return Wait.Until(static () => Remote is { isFacebook: true } && FirebaseManager.isVariablesFetched);
        facebook.Initialize();
        yield return Wait.Until(() => facebook.IsInitialized);
        // The banner repeats only when the remote settings turn AdMob off; the medium rectangle
        // depends on its own per-object switch instead.
        if (Remote is { isAdmob: false }) SetUpRepeatingLoad(nameof(InitializeAndLoadFacebookBannerAd));
        if (useFbMediumRect) SetUpRepeatingLoad(nameof(InitializeAndLoadFacebookMediumRectBannerAd));
        SetUpRepeatingLoad(nameof(InitializeAndLoadFacebookInterstitialAd));
        SetUpRepeatingLoad(nameof(InitializeAndLoadFacebookRewardedVideoAd));
    }

    // ---- the interstitial ------------------------------------------------------------------------------

    public void InitializeAndLoadFacebookInterstitialAd()
    {
        if (isLoadingFacebookInterstitial) return;
        // During the day without ads no interstitial is even requested; the rewarded loader leaves
        // that test out, because rewarded ads stay available.
        if (!isNetConnected || isAdsRemovedByReward || isFbInterstitialLoaded) return;
        if (string.IsNullOrEmpty(fbInterstitialId)) Log.Info("Facebook Interstitial Id Can't Be Empty..");
        else
        {
            fbInterstitialAd?.Dispose();
            IFacebookInterstitialAd ad = PlatformServices.Facebook.CreateInterstitial(fbInterstitialId);
            fbInterstitialAd = ad;
            // Each handler compares its captured ad with the field, because a posted event may run
            // after a newer ad took over. Otherwise a late failure of ad A would clear the loading
            // flag while ad B is still loading, and the next attempt would dispose B.
            ad.Loaded += OnFrame(() => { if (ad == fbInterstitialAd) FacebookInterstitialAdLoaded(); });
            ad.Failed += OnFrame<string>(error => { if (ad == fbInterstitialAd) FacebookInterstitialAdFailedToLoad(error); });
            ad.Closed += OnFrame(() => { if (ad == fbInterstitialAd) FacebookInterstitialAdClosed(); });
            ad.ActivityDestroyed += OnFrame(() => { if (ad == fbInterstitialAd) FacebookInterstitialAdActivityDestroyed(); });
            ad.Load();
        }
        // with no placement the flag is never cleared: one line, and no further attempt
        isLoadingFacebookInterstitial = true;
    }

    public void FacebookInterstitialAdLoaded()
    {
        (isLoadingFacebookInterstitial, isFbInterstitialLoaded, isFbInterstititalClosed) = (false, true, false);
        Log.Info("Facebook Interstitial Ad Loaded.");
    }

    public void FacebookInterstitialAdFailedToLoad(string error)
    {
        (isLoadingFacebookInterstitial, isFbInterstitialLoaded, isFbInterstititalClosed) = (false, false, false);
        Log.Info("Facebook Interstitial Ad Failed To Load With Error: " + error);
    }

    public void FacebookInterstitialAdClosed()
    {
        Log.Info("Interstitial Ad Closed.");
        (isLoadingFacebookInterstitial, isFbInterstitialLoaded, isFbInterstititalClosed) = (false, false, true);
        // Has to follow the flag reset: with the loaded flag still true the loader would return at
        // its guard.
        InitializeAndLoadFacebookInterstitialAd();
    }

    /// <summary>Recovers an ad whose close was never reported; after a close it does nothing.</summary>
    public void FacebookInterstitialAdActivityDestroyed()
    {
        // When the reload after a close replaces the ad, the identity check already drops this
        // event. The flag covers a reload that returned early, for example offline, where the ad
        // object is unchanged and the event still arrives.
        if (isFbInterstititalClosed) return;
        (isLoadingFacebookInterstitial, isFbInterstitialLoaded, isFbInterstititalClosed) = (false, false, false);
        Log.Info("Interstitial activity destroyed without being closed first.");
        InitializeAndLoadFacebookInterstitialAd();
    }

    // ---- the rewarded video ----------------------------------------------------------------------------

    public void InitializeAndLoadFacebookRewardedVideoAd()
    {
        if (isFbRewardedLoading) return;
        if (!isNetConnected || isFbRewardedLoaded) return;
        if (string.IsNullOrEmpty(fbRewardedVideoId)) Log.Info("Facebook Rewarded Video Id Can't Be Empty..");
        else
        {
            fbRewardedVideoAd?.Dispose();
            IFacebookRewardedVideoAd ad = PlatformServices.Facebook.CreateRewardedVideo(fbRewardedVideoId);
            fbRewardedVideoAd = ad;
            ad.Loaded += OnFrame(() => { if (ad == fbRewardedVideoAd) FacebookRewardedAdLoaded(); });
            ad.Failed += OnFrame<string>(error => { if (ad == fbRewardedVideoAd) FacebookRewardedAdFailedToLoad(error); });
            ad.Completed += OnFrame(() => { if (ad == fbRewardedVideoAd) FacebookRewardedAdComplete(); });
            ad.Closed += OnFrame(() => { if (ad == fbRewardedVideoAd) FacebookRewardedAdClosed(); });
            ad.ActivityDestroyed += OnFrame(() => { if (ad == fbRewardedVideoAd) FacebookRewardedAdActivityDestroyed(); });
            ad.Load();
        }
        isFbRewardedLoading = true;
    }

    public void FacebookRewardedAdLoaded()
    {
        Log.Info("Facebook Rewarded Ad Loaded.");
        (isFbRewardedLoading, isFbRewardedLoaded, isFbRewardedClosed) = (false, true, false);
    }

    public void FacebookRewardedAdFailedToLoad(string error)
    {
        Log.Info("Facebook Rewarded Ad Failed To Load With Error: " + error);
        (isFbRewardedLoading, isFbRewardedLoaded, isFbRewardedClosed) = (false, false, false);
    }

    public void FacebookRewardedAdComplete()
    {
        Log.Info("Facebook Rewarded Ad Completed. Give Reward To User");
        // Showing the ad sets a mark; the first completion takes it and grants, and a second one
        // finds it false and grants nothing.
        GrantShownReward();
        (isFbRewardedLoading, isFbRewardedLoaded, isFbRewardedClosed) = (false, false, true);
    }

    public void FacebookRewardedAdClosed()
    {
        Log.Info("Facebook Rewarded Ad Closed.");
        (isFbRewardedLoading, isFbRewardedLoaded, isFbRewardedClosed) = (false, false, true);
        // Takes the mark from a video closed before completion, so a completion arriving
        // afterwards grants nothing.
        RewardedAdGone();
        InitializeAndLoadFacebookRewardedVideoAd();
    }

    public void FacebookRewardedAdActivityDestroyed()
    {
        // A completion sets this flag as a close does, so only an ad that reported neither is
        // recovered here.
        if (isFbRewardedClosed) return;
        (isFbRewardedLoading, isFbRewardedLoaded, isFbRewardedClosed) = (false, false, false);
        Log.Info("Rewarded activity destroyed without being closed first.");
        RewardedAdGone();
        InitializeAndLoadFacebookRewardedVideoAd();
    }
}
