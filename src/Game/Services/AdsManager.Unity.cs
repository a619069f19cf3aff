/*
 * Starts the Unity network and tracks its interstitial and rewarded units by a ready and a loading
 * flag each. LoadUnityAds waits for the settings, initializes the client and sets up the repeating
 * loads, which skip a unit that is loading or ready. The client reports both units to one
 * UnityEvents listener, which posts each call to the AdsManager method of the same name. Those
 * methods pick the unit by its id and update its flags; the end or failure of a show clears them,
 * so a later attempt loads again.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

// The Unity network: two ad units, an interstitial and a rewarded video, loaded and shown by name. Its
// listener calls may come on any thread; they reach the handlers below on the frame thread.
public partial class AdsManager
{
    public IEnumerator LoadUnityAds()
    {
        yield return Wait.Until(static () => Remote is { isUnity: true } && FirebaseManager.isVariablesFetched);
        if (!string.IsNullOrEmpty(UnityAdId)) InitializeUnityAds();
        // without the game's identifier the network never starts, and this wait never ends
        yield return Wait.Until(static () => PlatformServices.UnityAds.IsInitialized);
        SetUpRepeatingLoad(nameof(LoadUnityInterstitialAd));
        SetUpRepeatingLoad(nameof(LoadUnityRewardedVideoAd));
    }

    public void InitializeUnityAds()
    {
        IUnityAdsClient unity = PlatformServices.UnityAds;
        // A client that is already running is not initialized a second time. The waiting routine
        // goes on from IsInitialized, not from the completion event, which is only logged.
        if (!unity.IsInitialized) unity.Initialize(UnityAdId, false, UnityListener);
    }

    public void LoadUnityInterstitialAd()
    {
        if (isUnityInterstitialLoading) return;
        // Showing an ad does not clear its ready flag; the end or failure of the show does.
        // Repeating attempts therefore request nothing while the ad is on screen.
        if (!isNetConnected || isAdsRemovedByReward || isUnityInterstitialReady) return;
        Log.Info("Loading Unity Ad: " + unityInterstitialId);
        PlatformServices.UnityAds.Load(unityInterstitialId, UnityListener);
        isUnityInterstitialLoading = true;
    }

    public void LoadUnityRewardedVideoAd()
    {
        if (isUnityRewardedLoading) return;
        if (!isNetConnected || isUnityRewardedReady) return;
        Log.Info("Loading Unity Ad: " + unityRewardedId);
        PlatformServices.UnityAds.Load(unityRewardedId, UnityListener);
        isUnityRewardedLoading = true;
    }

    // ---- the listener's events, on the frame thread -----------------------------------------------------

    public void OnInitializationComplete() => Log.Info("Unity Ads Initialized Complete.");

    /// <summary>
    /// Changes no state: LoadUnityAds keeps waiting on IsInitialized, so its repeating loads are
    /// not set up.
    /// </summary>
    public void OnInitializationFailed(UnityAdsError error, string message) =>
        Log.Info("Unity Ads Initialization Failed:" + error + "Message: " + message);

    public void OnUnityAdsAdLoaded(string adUnitId)
    {
        if (adUnitId == unityInterstitialId) (isUnityInterstitialReady, isUnityInterstitialLoading) = (true, false);
        else if (adUnitId == unityRewardedId) (isUnityRewardedReady, isUnityRewardedLoading) = (true, false);
        Log.Info("Unity Ad: " + adUnitId + " Loaded");
    }

    public void OnUnityAdsFailedToLoad(string adUnitId, UnityAdsError error, string message)
    {
        ClearUnityUnit(adUnitId);
        Log.Info("Error loading Ad Unit: " + adUnitId + " Error: " + error + " Message: " + message);
    }

    public void OnUnityAdsShowFailure(string adUnitId, UnityAdsError error, string message)
    {
        ClearUnityUnit(adUnitId);
        // ShowRewardedVideoAd marks the ad as showing once the request is made; a failed show
        // takes that mark back, so a stray reward report grants nothing.
        if (adUnitId == unityRewardedId) RewardedAdGone();
        Log.Info("Error showing Ad Unit: " + adUnitId + "Error: " + error + " Message: " + message);
    }

    public void OnUnityAdsShowStart(string adUnitId) { }

    public void OnUnityAdsShowClick(string adUnitId) { }

    public void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state)
    {
        // Both outcomes clear the unit's flags without loading at once, unlike the Facebook close
        // handlers; the next repeating attempt requests the unit again.
        switch (state)
        {
            case UnityAdsShowCompletionState.Skipped:
            case UnityAdsShowCompletionState.Unknown:
                if (adUnitId == unityInterstitialId) (isUnityInterstitialReady, isUnityInterstitialLoading) = (false, false);
                if (adUnitId == unityRewardedId)
                {
                    // a skipped video earns nothing: the revive offer's chance is used up
                    RunningHunt()?.RewardedAdSkipped();
                    (isUnityRewardedReady, isUnityRewardedLoading) = (false, false);
                    RewardedAdGone();
                }
                break;
            case UnityAdsShowCompletionState.Completed:
                if (adUnitId == unityInterstitialId) (isUnityInterstitialReady, isUnityInterstitialLoading) = (false, false);
                if (adUnitId == unityRewardedId)
                {
                    // Completion is both the reward report and the end of the show.
                    // GrantShownReward leaves the showing mark false, so no RewardedAdGone is
                    // needed, and the flags are cleared even when a repeated report grants
                    // nothing.
                    if (GrantShownReward()) Log.Info("Unity Ads Rewarded Ad Completed");
                    (isUnityRewardedReady, isUnityRewardedLoading) = (false, false);
                }
                break;
        }
    }

    /// <summary>The unit's ready and loading flags cleared, so the next repeating load loads it again.</summary>
    private void ClearUnityUnit(string adUnitId)
    {
        if (adUnitId == unityInterstitialId) (isUnityInterstitialReady, isUnityInterstitialLoading) = (false, false);
        else if (adUnitId == unityRewardedId) (isUnityRewardedReady, isUnityRewardedLoading) = (false, false);
    }

    /// <summary>Receives the Unity network's listener calls on its threads and hands each to the frame thread.</summary>
    private sealed class UnityEvents(AdsManager ads) : IUnityAdsInitializationListener, IUnityAdsLoadListener, IUnityAdsShowListener
    {
        private static void Post(AdsManager ads, Action<AdsManager> handle) => Frame.Post(() =>
        {
            // Read when the posted action runs, not when the network calls, because the service
            // can be destroyed in between; the event is then dropped.
            if (!ads.IsDestroyed) handle(ads);
        });

        /// <summary>
        /// The lambda's argument is the AdsManager, so the call reaches the outer handler of the
        /// same name and not this listener again.
        /// </summary>
        public void OnInitializationComplete() => Post(ads, static a => a.OnInitializationComplete());

        public void OnInitializationFailed(UnityAdsError error, string message) => Post(ads, a => a.OnInitializationFailed(error, message));

        public void OnUnityAdsAdLoaded(string adUnitId) => Post(ads, a => a.OnUnityAdsAdLoaded(adUnitId));

        public void OnUnityAdsFailedToLoad(string adUnitId, UnityAdsError error, string message) =>
            Post(ads, a => a.OnUnityAdsFailedToLoad(adUnitId, error, message));

        public void OnUnityAdsShowFailure(string adUnitId, UnityAdsError error, string message) =>
            Post(ads, a => a.OnUnityAdsShowFailure(adUnitId, error, message));

        public void OnUnityAdsShowStart(string adUnitId) => Post(ads, a => a.OnUnityAdsShowStart(adUnitId));

        public void OnUnityAdsShowClick(string adUnitId) => Post(ads, a => a.OnUnityAdsShowClick(adUnitId));

        /// <summary>
        /// For example, a skipped rewarded video is posted from here; the outer handler then tells
        /// the hunt, clears both flags and drops the showing mark.
        /// </summary>
        public void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state) =>
            Post(ads, a => a.OnUnityAdsShowComplete(adUnitId, state));
    }
}
