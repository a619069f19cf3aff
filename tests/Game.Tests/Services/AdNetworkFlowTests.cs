/*
 * Drives the ad service through scripted networks and checks what it asks of them and which state
 * it keeps. A test first sets the remote values, then makes the service, runs frames so that its
 * start-up reaches the networks, and only then lets a scripted network answer. Reports are
 * followed by at least one frame before their effect is checked. Time is moved by the host in game
 * seconds, so the counts of loads follow from the first delay and the repeat period. The remote
 * values, the platform slots, the hunt and the ad pause are static, so they are shared with the
 * service and outlive a single call.
 */
using System.Collections;
using System.Reflection;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Platform;
using Quarry.Game.Play;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

/// <summary>
/// The ad service with its three networks attached, each under the test's control: the start-up, the
/// repeating loads in game time, the full-screen ads' and banners' states and events, the Facebook and
/// Unity paths, and the networks' faults — one that never answers, fails every load, answers after the
/// scene that asked is gone, or reports an event twice.
/// </summary>
public class AdNetworkFlowTests : ServicesTest
{
    private readonly ScriptedAdmob _admob = new();
    private readonly ScriptedUnity _unity = new();
    /// <summary>
    /// Facebook starts as unavailable, so a test that wants it must switch it on before the service
    /// is made, as FacebookStarted does.
    /// </summary>
    private readonly ScriptedFacebook _facebook = new() { Available = false };

    public AdNetworkFlowTests()
    {
        // The static slots are filled here, before a test makes its service, so the service finds
        // the scripted networks from its first frame.
        Reachability.IsReachable = true;
        PlatformServices.Admob = _admob;
        PlatformServices.UnityAds = _unity;
        PlatformServices.Facebook = _facebook;
    }

    public override void Dispose()
    {
        // This flag is static and a revive test sets it, so it is cleared here to keep it out of
        // the next test.
        HuntState.isPlayerRevived = false;
        base.Dispose();
    }

    // ---- set-up --------------------------------------------------------------------------------------

    /// <summary>Remote values as fetched, held still (the service's own fetch is off).</summary>
    private static FirebaseManager Remote(bool admob = true, bool unity = true, bool facebook = true, bool adaptive = false, bool onPlay = false)
    {
        var remote = new SceneObject("Remote").AddComponent<FirebaseManager>();
        remote.Enabled = false;
        (remote.isAdmob, remote.isUnity, remote.isFacebook, remote.isAdaptiveBanner, remote.isNewInterstitialOnPlayButton) = (admob, unity, facebook, adaptive, onPlay);
        remote.adsPriority = 1;
        remote.SceneObject.SurviveSceneLoads(); // as the real service does
        FirebaseManager.Instance = remote;
        // This opens the gate the service waits at. A test of the waiting itself has to set it
        // back to false before it runs the first frame.
        FirebaseManager.isVariablesFetched = true;
        return remote;
    }

    /// <summary>
    /// Gives each ad its own readable unit id, so tests can find an ad by its unit. The settings
    /// run last and before any frame, so they win over these defaults: a test that sets an id to ""
    /// really starts with an empty one.
    /// </summary>
    private static AdsManager Service(Action<AdsManager>? settings = null)
    {
        var ads = new SceneObject("Ads").AddComponent<AdsManager>();
        ads.admobNormalBannerId = "banner";
        ads.admobAdaptiveBannerId = "adaptive";
        ads.admobMediumRectBannerId = "rect";
        ads.admobInterstitialId = "interstitial";
        ads.admobInterstitialIdOnPlayButton = "play";
        ads.admobRewardedVideoId = "video";
        ads.admobRewardedInterstitialId = "rewarded interstitial";
        ads.fbInterstitialId = "fb interstitial";
        ads.fbRewardedVideoId = "fb video";
        ads.fbMediumRectBannerId = "fb rect";
        ads.UnityAdId = "game";
        ads.unityInterstitialId = "unity interstitial";
        ads.unityRewardedId = "unity rewarded";
        settings?.Invoke(ads);
        return ads;
    }

    /// <summary>The service with the Admob network started (its set-up done this frame).</summary>
    private AdsManager Started(Action<AdsManager>? settings = null, bool adaptive = false)
    {
        Remote(adaptive: adaptive);
        AdsManager ads = Service(settings);
        Host.RunFrames(2);
        // Nothing but the start call may go out until the network has answered it.
        Assert.Equal(["initialize"], _admob.Calls);
        _admob.FinishStarting();
        // The first call after "initialize" marks the set-up as done. The tests measure their
        // seconds from this point, which is why 2.1 seconds later the first loads have been asked
        // for.
        Host.RunUntil(() => _admob.Calls.Count > 1, 10);
        return ads;
    }

    private CountingHunt Hunt()
    {
        var hunt = new SceneObject("GameManager").AddComponent<CountingHunt>();
        // The grants are counted on the hunt held in this static, so a test calls Hunt before it
        // reports a reward.
        GameManager.Instance = hunt;
        return hunt;
    }

    /// <summary>
    /// Adds up load requests, not ad objects, since one object may be asked to load several times.
    /// </summary>
    private static int Loads(IEnumerable<ScriptedAdmobAd> ads) => ads.Sum(a => a.Loads);

    // ---- start-up ------------------------------------------------------------------------------------

    public static TheoryData<bool, string, string> TestModeUnits() => new()
    {
        { true, nameof(AdsManager.admobNormalBannerId), AdsManager.TestBannerUnit },
        { true, nameof(AdsManager.admobAdaptiveBannerId), AdsManager.TestBannerUnit },
        { true, nameof(AdsManager.admobMediumRectBannerId), AdsManager.TestBannerUnit },
        { true, nameof(AdsManager.admobInterstitialId), AdsManager.TestInterstitialUnit },
        { true, nameof(AdsManager.admobRewardedVideoId), AdsManager.TestRewardedVideoUnit },
        { true, nameof(AdsManager.admobRewardedInterstitialId), AdsManager.TestRewardedInterstitialUnit },
        { true, nameof(AdsManager.admobInterstitialIdOnPlayButton), "play" },
        { false, nameof(AdsManager.admobInterstitialId), "interstitial" },
    };

    /// <summary>
    /// With test mode on, the listed units are replaced, but the play button's interstitial keeps
    /// its own id. With test mode off the configured id stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(TestModeUnits))]
    public void TestModePutsTheNetworksSampleUnitsInBeforeAnyLoad(bool testMode, string field, string expected)
    {
        // With all three networks off, the change of ids after one frame cannot depend on a
        // network having started.
        Remote(admob: false, unity: false, facebook: false);
        AdsManager ads = Service(a => a.testMode = testMode);
        Host.RunFrame();
        // The field is looked up by the name in the theory data, so it must stay a public instance
        // field. Otherwise GetField returns null and the test throws.
        Assert.Equal(expected, typeof(AdsManager).GetField(field, BindingFlags.Public | BindingFlags.Instance)!.GetValue(ads));
        Assert.Empty(_admob.Calls);
    }

    [Fact]
    public void WithAdmobOffNoAdmobCallIsMadeAndUnityStillStarts()
    {
        Remote(admob: false);
        AdsManager ads = Service(a => a.useMediumRectBanner = a.useRewardedInterstitialAd = true);
        Host.RunSeconds(2f);
        // "game" is the UnityAdId given in Service. No load may come before the network has
        // reported that it started.
        Assert.Equal(["initialize game False"], _unity.Calls);
        _unity.ReportStarted();
        // Long enough for many repeat periods, so an Admob load that was merely delayed would show
        // up as well.
        Host.RunSeconds(30f);
        Assert.Empty(_admob.Calls);
        Assert.False(ads.IsAdmobInterstitialLoaded() || ads.IsAdmobRewardedVideoLoaded() || ads.IsAdmobNormalBannerIsLoaded());
        Assert.Contains("load unity interstitial", _unity.Calls);
        Assert.Contains("load unity rewarded", _unity.Calls);
        Assert.Equal(1, Logs.Count("Unity Ads Initialized Complete."));
    }

    [Fact]
    public void NothingStartsBeforeTheRemoteValuesAreIn()
    {
        FirebaseManager remote = Remote();
        // Remote has just set this to true. No frame has run yet, so the service has not seen that
        // value.
        FirebaseManager.isVariablesFetched = false;
        Service();
        Host.RunSeconds(10f);
        Assert.Empty(_admob.Calls);
        Assert.Empty(_unity.Calls);
        FirebaseManager.isVariablesFetched = true;
        Host.RunFrames(2);
        Assert.Equal(["initialize"], _admob.Calls);
        Assert.True(remote.isAdmob);
    }

    // ---- repeating loads -------------------------------------------------------------------------------

    [Fact]
    public void TheInterstitialIsAskedForTwoSecondsAfterItsSetUpThenEveryThreeAndNotWhileLoaded()
    {
        // With a period of 3 the tries fall at about 2, 5, 8, 11 and 14 seconds after set-up. The
        // checks at 1.9 and 2.1 seconds bracket the first one.
        AdsManager ads = Started(a => a.timeToLoadAds = 3);
        ScriptedAdmobAd interstitial = _admob.Last("interstitial");
        Host.RunSeconds(1.9f);
        Assert.Equal(0, interstitial.Loads);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, interstitial.Loads);
        Host.RunSeconds(3f); // the next call finds it loading
        Assert.Equal(1, interstitial.Loads);
        interstitial.ReportLoaded();
        Host.RunSeconds(9f); // and then loaded
        Assert.Equal(1, interstitial.Loads);
        Assert.True(ads.IsAdmobInterstitialLoaded());

        ads.ShowInterstitialAd(InterstitialAdNetwork.AdmobInterstitial);
        Assert.Equal(1, interstitial.Shows);
        interstitial.ReportClosed();
        // The clock stands at about 14.1 seconds here and the next try is due at 17, so 3.05
        // seconds surely reach it.
        Host.RunSeconds(3.05f); // the same object loads again within one period
        Assert.Equal(2, interstitial.Loads);
        Assert.Single(_admob.Of("interstitial"), a => a.Unit == "interstitial");
        Assert.Equal(1, Logs.Count("HandleOnInterstitialAdClosed event received"));
    }

    [Fact]
    public void NoRepeatingLoadRunsWhileTheGameIsPaused()
    {
        Started();
        Host.Runtime.Clock.TimeScale = 0f;
        // Frames still run for these 20 seconds, but game time stands still and the first delay
        // does not shrink.
        Host.RunSeconds(20f);
        Assert.Equal(0, Loads(_admob.Ads));
        Host.Runtime.Clock.TimeScale = 1f;
        // The two-second delay is still ahead after the pause, so the wait is the same 2.1 seconds
        // as after a normal start.
        Host.RunSeconds(2.1f);
        Assert.True(Loads(_admob.Ads) > 0);
    }

    [Fact]
    public void ALoadedRewardedVideoIsNotReplacedAndAfterItsCloseAFreshOneComesWithinAPeriod()
    {
        AdsManager ads = Started();
        Host.RunSeconds(2.1f);
        ScriptedAdmobAd video = _admob.Last("rewarded video");
        Assert.Equal(1, video.Loads);
        video.ReportLoaded();
        // Several periods pass, and each try must leave the loaded video in place. A replacement
        // would appear as a second object in the list.
        Host.RunSeconds(15f);
        Assert.Single(_admob.Of("rewarded video"));
        Assert.True(ads.IsAdmobRewardedVideoLoaded());

        ads.ShowRewardedVideoAd(RewardedAdNetwork.AdmobRewardedVideo);
        video.ReportClosed();
        Host.RunFrame();
        // The close drops the reference, and that lets the next periodic try make a new object.
        // The interstitial differs: it keeps its object and loads it again.
        Assert.Null(ads.rewardVideoAd);
        Host.RunSeconds(ads.timeToLoadAds);
        Assert.Equal(2, _admob.Of("rewarded video").Count());
        Assert.Equal(1, _admob.Last("rewarded video").Loads);
    }

    [Fact]
    public void ARewardedInterstitialThatIsPresentedAndDismissedIsFollowedAtOnceByTheNextLoad()
    {
        AdsManager ads = Started(a => a.useRewardedInterstitialAd = true);
        Host.RunSeconds(2.1f);
        // This kind has no ad object before its load is done. The request carries a completion
        // callback, and the test answers through it to hand over the ad.
        Assert.Single(_admob.RewardedInterstitialLoads);
        var held = new ScriptedRewardedInterstitial();
        NetworkThread.Report(() => _admob.RewardedInterstitialLoads[0].completion(held, null));
        Host.RunFrame();
        Assert.Same(held, ads.rewardedInterstitialAd);
        Host.RunSeconds(10f);
        Assert.Single(_admob.RewardedInterstitialLoads); // nothing more while one is held

        ads.ShowRewardedVideoAd(RewardedAdNetwork.AdmobRewardedInterstitial);
        held.ReportPresented();
        Host.RunFrame();
        // Presenting already lets go of the ad, yet the next load waits for the dismissal.
        Assert.Null(ads.rewardedInterstitialAd);
        held.ReportDismissed();
        Host.RunFrame();
        // One frame after the dismissal is enough, so this load is started by the event and not by
        // the repeating try.
        Assert.Equal(2, _admob.RewardedInterstitialLoads.Count);
        Assert.Equal(1, Logs.Count("Rewarded interstitial ad has dismissed presentation."));
    }

    [Fact]
    public void AnEmptyRewardedInterstitialUnitIsLoggedOnceAndItsLoadCancelled()
    {
        Started(a =>
        {
            a.useRewardedInterstitialAd = true;
            a.admobRewardedInterstitialId = "";
        });
        // Many periods fit into 20 seconds, so a single log line shows that the repeating call was
        // stopped and not just skipped each time.
        Host.RunSeconds(20f);
        Assert.Equal(1, Logs.Count("Admob Rewarded Interstitial ID Cannot Be Empty..."));
        Assert.Empty(_admob.RewardedInterstitialLoads);
    }

    [Fact]
    public void ThePlayButtonsInterstitialIsLoadedOnceAndNeverWithoutItsRemoteValue()
    {
        Remote(onPlay: true);
        AdsManager ads = Service();
        Host.RunFrames(2);
        _admob.FinishStarting();
        // Three frames are enough here: this load does not wait for the two seconds that come
        // before the repeating ones.
        Host.RunFrames(3);
        ScriptedAdmobAd play = _admob.Ads.Single(a => a.Unit == "play");
        Assert.Equal(1, play.Loads);
        play.ReportFailed("no fill");
        // Periods pass for the other ads meanwhile, so an unchanged count shows that this ad has
        // no repeating try.
        Host.RunSeconds(20f);
        Assert.Equal(1, play.Loads); // a failed load is not tried again
        Assert.False(ads.IsAdmobInterstitialLoadedOnPlayButton());
    }

    // ---- banners -------------------------------------------------------------------------------------

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AMediumRectangleIsHiddenWhenItLoadsUnlessAShowCameFirst(bool shownFirst, bool hiddenAfter)
    {
        AdsManager ads = Started(a => a.useMediumRectBanner = true);
        Host.RunSeconds(2.1f);
        ScriptedAdmobAd rect = _admob.Ads.Single(a => a.Unit == "rect");
        Assert.Equal((AdmobBannerSize.MediumRectangle, AdmobBannerPosition.TopLeft), (rect.Size, rect.Position));
        // A show asked for before the load is remembered. Without one the rectangle hides itself
        // on loading, so it does not appear unasked.
        if (shownFirst) ads.ShowMediumRectBanner();
        rect.ReportLoaded();
        Host.RunFrame();
        Assert.Equal(hiddenAfter, rect.Hidden);
        Assert.True(ads.IsMediumRectBannerLoaded());
    }

    [Fact]
    public void LosingTheConnectionDestroysTheLoadedBannersButNotOneStillLoading()
    {
        AdsManager ads = Started(adaptive: true);
        ads.InitializeAdmobBannerAd(); // as a hunt asks for the standard banner
        Host.RunSeconds(2.1f);
        ScriptedAdmobAd adaptive = _admob.Ads.Single(a => a.Unit == "adaptive"), standard = _admob.Ads.Single(a => a.Unit == "banner");
        Assert.Equal((AdmobBannerSize.AnchoredAdaptive, AdmobBannerPosition.Bottom), (adaptive.Size, adaptive.Position));
        Assert.Equal((AdmobBannerSize.Standard, AdmobBannerPosition.TopRight), (standard.Size, standard.Position));
        // Only the adaptive banner gets its answer. The standard one stays in its loading state,
        // and the lost connection then treats the two differently.
        adaptive.ReportLoaded();
        Host.RunFrame();

        Reachability.IsReachable = false;
        Host.RunFrame();
        Assert.True(adaptive.Destroyed);
        Assert.Null(ads.adaptiveBannerAd);
        Assert.False(ads.isAdaptiveBannerLoaded);
        Assert.False(standard.Destroyed);
        Assert.True(ads.isLoadingAdmobNormalBanner);
        // The banner left alone still gets its own answer. The failure clears the loading flag,
        // which is what allows the later second load.
        standard.ReportFailed("Network error");
        Host.RunFrame();
        Assert.False(ads.isLoadingAdmobNormalBanner || ads.isNormalBannerLoaded);

        Reachability.IsReachable = true;
        // The extra 0.1 second makes sure that a periodic try falls inside the wait.
        Host.RunSeconds(ads.timeToLoadAds + 0.1f);
        Assert.Equal(2, _admob.Ads.Count(a => a.Unit == "adaptive")); // a new view
        Assert.Equal(2, standard.Loads); // the failed one loads again
    }

    [Fact]
    public void WithTheAdaptiveBannerOnItServesTheMenusAndTheStandardBannerTheHunts()
    {
        // The scenes are empty, so only their names can make the service choose another banner.
        Host.Runtime.Scenes.Register("Menu", _ => { });
        Host.Runtime.Scenes.Register("Jungle", _ => { });
        AdsManager ads = Started(adaptive: true);
        ads.InitializeAdmobBannerAd();
        Host.Runtime.Scenes.Load("Menu");
        Host.RunSeconds(2.1f);
        Assert.Single(_admob.Ads, a => a.Unit == "adaptive");
        // The standard banner was asked for above, but in the menu that request alone creates
        // nothing.
        Assert.DoesNotContain(_admob.Ads, a => a.Unit == "banner");

        ads.adaptiveBannerAd = null; // as if it were gone: the hunt makes no new one
        // With the reference and the loading flag both cleared, only the scene is left to hold
        // back a new adaptive banner. The list keeps old objects, so a second one would be counted
        // below.
        ads.isLoadingAdmobAdaptiveBanner = false;
        Host.Runtime.Scenes.Load("Jungle");
        Host.RunSeconds(6f);
        Assert.Single(_admob.Ads, a => a.Unit == "adaptive");
        Assert.Single(_admob.Ads, a => a.Unit == "banner");
    }

    /// <summary>A behaviour of the scene that runs the ad service's position routine as its own.</summary>
    private sealed class Caller : Behaviour;

    [Fact]
    public void AMoveOfTheStandardBannerWaitsForItsLoad()
    {
        AdsManager ads = Started();
        var caller = new SceneObject("Caller").AddComponent<Caller>();
        // The routine starts before the banner exists, since the banner is first made and loaded
        // about two seconds in.
        caller.StartRoutine(ads.ChangeBannerPosition(AdmobBannerPosition.TopRight));
        Host.RunSeconds(2.1f);
        ScriptedAdmobAd standard = _admob.Ads.Single(a => a.Unit == "banner");
        // Without the adaptive banner the standard one starts at Top, and the waiting move has
        // changed neither the stored position nor the view. With the adaptive banner on it is made
        // at TopRight.
        Assert.Equal(AdmobBannerPosition.Top, ads.selectedNormalBannerPosition);
        Assert.Equal(AdmobBannerPosition.Top, standard.Position);
        standard.ReportLoaded();
        // Two frames leave room for the load report to be handled and for the waiting routine to
        // go on after it.
        Host.RunFrames(2);
        Assert.Equal(AdmobBannerPosition.TopRight, ads.selectedNormalBannerPosition);
        Assert.Equal(AdmobBannerPosition.TopRight, standard.Position);
    }

    [Fact]
    public void ShowAndHideFollowTheFlagsAndTheAdPause()
    {
        AdsManager ads = Started();
        Host.RunSeconds(2.1f);
        ScriptedAdmobAd standard = _admob.Ads.Single(a => a.Unit == "banner");
        standard.ReportLoaded();
        Host.RunFrame();
        ads.HideNormalBanner();
        Assert.True(standard.Hidden);
        // During the ad pause a show is ignored, so the banner stays hidden although it is loaded.
        // Once the flag is cleared, the same call works.
        AdsManager.isAdsRemovedByReward = true;
        ads.ShowNormalBanner();
        Assert.True(standard.Hidden);
        AdsManager.isAdsRemovedByReward = false;
        ads.ShowNormalBanner();
        Assert.False(standard.Hidden);
    }

    // ---- Facebook --------------------------------------------------------------------------------------

    private AdsManager FacebookStarted(Action<AdsManager>? settings = null)
    {
        _facebook.Available = true;
        // Both values are set before the service is made, so it finds the network ready and the
        // wait below covers the first loads.
        _facebook.Initialized = true;
        Remote(admob: false, unity: false);
        AdsManager ads = Service(settings);
        Host.RunSeconds(2.1f);
        return ads;
    }

    [Fact]
    public void OffAndroidTheFacebookNetworkIsNeverCalled()
    {
        AdsManager ads = Started(a => a.useFbMediumRect = true);
        Host.RunSeconds(20f);
        // The remote value for Facebook is on and the rectangle is wanted, yet the answer "not
        // available" stops it all. It is asked once in 20 seconds, not once a period.
        Assert.Equal(["is available"], _facebook.Calls);
        Assert.False(ads.IsFacebookInterstitialLoaded() || ads.IsFacebookRewardedVideoLoaded() || ads.IsFacebookMediumRectBannerShowing());
    }

    [Fact]
    public void AFacebookRewardedVideoCompletedThenClosedRewardsOnceAndTheCloseLoadsTheNextAtOnce()
    {
        AdsManager ads = FacebookStarted();
        CountingHunt hunt = Hunt();
        // The type chosen here decides the grant: Revive ends in GiveExtraChanceByWatchingAD,
        // RemoveAds in RemoveAdsOnWatchAds.
        ads.currentRewardAdType = RewardAdType.Revive;
        ScriptedFacebookAd video = _facebook.Last("rewarded video");
        video.ReportLoaded();
        Host.RunFrame();
        Assert.True(ads.IsFacebookRewardedVideoLoaded());
        ads.ShowRewardedVideoAd(RewardedAdNetwork.FacebookRewardedVideo);
        video.ReportCompleted();
        // Both reports wait for the same frame and are handled in the order given, as the log
        // lines below confirm. The reward comes from the completion, the next load from the close.
        video.ReportClosed();
        Host.RunFrame();
        Assert.Equal(1, hunt.ExtraChanceCalls);
        Assert.Equal(2, _facebook.Ads.Count(a => a.What.StartsWith("rewarded video", StringComparison.Ordinal)));
        Assert.Equal(["Facebook Rewarded Ad Completed. Give Reward To User", "Facebook Rewarded Ad Closed."],
            Logs.Infos.Where(l => l.StartsWith("Facebook Rewarded Ad C", StringComparison.Ordinal)));
        video.ReportActivityDestroyed(); // after a close: nothing
        Host.RunFrame();
        Assert.Equal(2, _facebook.Ads.Count(a => a.What.StartsWith("rewarded video", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFacebookInterstitialDestroyedWithoutACloseLoadsAgainAtOnce()
    {
        AdsManager ads = FacebookStarted();
        ScriptedFacebookAd first = _facebook.Last("interstitial");
        first.ReportLoaded();
        Host.RunFrame();
        // No close was reported, so the destruction takes over its work: the old ad is disposed of
        // once and a new one is loaded within a frame.
        first.ReportActivityDestroyed();
        Host.RunFrame();
        Assert.Equal(1, Logs.Count("Interstitial activity destroyed without being closed first."));
        ScriptedFacebookAd second = _facebook.Last("interstitial");
        Assert.NotSame(first, second);
        Assert.Equal(1, second.Loads);
        Assert.Equal(1, first.Disposals);
    }

    [Fact]
    public void DuringTheAdPauseOnlyTheRewardedAdsOfFacebookAndUnityAreLoaded()
    {
        // Set before the service is made, so the very first load decisions already fall in the
        // pause. Rewarded ads go on loading because the player asks for those.
        AdsManager.isAdsRemovedByReward = true;
        _facebook.Available = _facebook.Initialized = _unity.Initialized = true;
        Remote(admob: false);
        Service();
        Host.RunSeconds(10f);
        Assert.DoesNotContain(_facebook.Calls, c => c.StartsWith("create interstitial", StringComparison.Ordinal));
        Assert.Contains(_facebook.Calls, c => c.StartsWith("create rewarded video", StringComparison.Ordinal));
        Assert.DoesNotContain("load unity interstitial", _unity.Calls);
        Assert.Contains("load unity rewarded", _unity.Calls);
    }

    [Fact]
    public void AHiddenFacebookRectangleCannotBeShownAgainBeforeTheNextLoad()
    {
        AdsManager ads = FacebookStarted(a => a.useFbMediumRect = true);
        ScriptedFacebookAd rect = _facebook.Last("view fb rect 250");
        rect.ReportLoaded();
        Host.RunFrame();
        ads.ShowFacebookMediumRectBanner();
        Assert.Equal((1, FacebookAdViewPosition.Bottom), (rect.Shows, rect.ShownAt!.Value));
        // Hiding uses up the loaded rectangle, so the second show is ignored and the count of
        // shows stays at 1.
        ads.HideFacebookMediumRectBanner();
        ads.ShowFacebookMediumRectBanner();
        Assert.Equal(1, rect.Shows);
        Assert.False(ads.IsFacebookMediumRectBannerShowing());
    }

    // ---- Unity -------------------------------------------------------------------------------------------

    private AdsManager UnityStarted(Action<AdsManager>? settings = null)
    {
        Remote(admob: false);
        AdsManager ads = Service(settings);
        Host.RunFrames(2);
        // The report comes after two frames, when the service has already asked the network to
        // start. The 2.1 seconds then cover the first loads.
        _unity.ReportStarted();
        Host.RunSeconds(2.1f);
        return ads;
    }

    [Fact]
    public void ASkippedUnityVideoEarnsNothingEndsTheReviveChanceAndLoadsAgain()
    {
        AdsManager ads = UnityStarted();
        CountingHunt hunt = Hunt();
        ads.currentRewardAdType = RewardAdType.Revive;
        // Set to true so that the reset after the skip can be seen. A false from the start would
        // prove nothing.
        HuntState.isPlayerRevived = true;
        _unity.ReportLoaded("unity rewarded");
        Host.RunFrame();
        ads.ShowRewardedVideoAd(RewardedAdNetwork.UnityRewardedVideo);
        Assert.Contains("show unity rewarded", _unity.Calls);
        _unity.ReportShowComplete("unity rewarded", UnityAdsShowCompletionState.Skipped);
        Host.RunFrame();
        Assert.Equal(0, hunt.ExtraChanceCalls);
        Assert.False(HuntState.isPlayerRevived);
        Assert.Equal(-1f, hunt.reviveTimer);
        // Both flags have to fall: a try finds nothing to do while the ad counts as ready or as
        // loading.
        Assert.False(ads.isUnityRewardedReady || ads.isUnityRewardedLoading);
        // The calls up to here already hold earlier loads of this unit, so the test compares with
        // this count and expects exactly one more in a period.
        int loadsBefore = _unity.Calls.Count(c => c == "load unity rewarded");
        Host.RunSeconds(ads.timeToLoadAds);
        Assert.Equal(loadsBefore + 1, _unity.Calls.Count(c => c == "load unity rewarded"));
    }

    [Fact]
    public void WithOneUnityUnitForBothACompletionClearsBothAndRewardsOnce()
    {
        AdsManager ads = UnityStarted(a => a.unityInterstitialId = a.unityRewardedId = "same");
        CountingHunt hunt = Hunt();
        ads.currentRewardAdType = RewardAdType.RemoveAds;
        // Both flags are set by hand, which skips the loading and makes it visible that one
        // completion clears the two of them.
        ads.isUnityInterstitialReady = ads.isUnityRewardedReady = true;
        ads.ShowRewardedVideoAd(RewardedAdNetwork.UnityRewardedVideo);
        // The report names only the unit, and "same" matches both kinds of ad. The state of both
        // is cleared, but the reward is given once.
        _unity.ReportShowComplete("same", UnityAdsShowCompletionState.Completed);
        Host.RunFrame();
        Assert.Equal(1, hunt.AdsRemovedCalls);
        Assert.False(ads.isUnityInterstitialReady || ads.isUnityRewardedReady || ads.isUnityInterstitialLoading || ads.isUnityRewardedLoading);
        Assert.Equal(1, Logs.Count("Unity Ads Rewarded Ad Completed"));
    }

    // ---- faults ------------------------------------------------------------------------------------------

    [Fact]
    public void ANetworkThatNeverAnswersLeavesTheGameAlone()
    {
        AdsManager ads = Started(a => a.useMediumRectBanner = a.useRewardedInterstitialAd = true);
        // Dozens of periods go by. The loading flag of an unanswered ad is what keeps each later
        // try from asking again.
        Host.RunSeconds(120f);
        Assert.Empty(Logs.Errors);
        Assert.False(ads.IsAdmobInterstitialLoaded() || ads.IsAdmobRewardedVideoLoaded() || ads.IsMediumRectBannerLoaded());
        // one load each, waiting for its answer; no pile of loads
        Assert.All(_admob.Ads, a => Assert.Equal(1, a.Loads));
        ads.ShowInterstitialAd(InterstitialAdNetwork.AdmobInterstitial);
        // This choice names three kinds of ad in turn. None is loaded, so the call must end
        // without a show and without an error.
        ads.ShowRewardedVideoAd(RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial);
        Assert.All(_admob.Ads, a => Assert.Equal(0, a.Shows));
    }

    [Fact]
    public void ANetworkThatFailsEveryLoadIsAskedAgainEachPeriodAndNothingBreaks()
    {
        AdsManager ads = Started();
        for (int second = 0; second < 30; second++)
        {
            Host.RunSeconds(1f);
            // The loop runs over a copy, so an ad added to the list in the meantime cannot break
            // it. The same ad may hear of its failure several times between two loads, and that
            // must do no harm.
            foreach (ScriptedAdmobAd ad in _admob.Ads.ToList()) if (ad.Loads > 0 && !ad.Destroyed) ad.ReportFailed("No fill.");
        }
        Host.RunFrame();
        Assert.Empty(Logs.Errors);
        ScriptedAdmobAd interstitial = _admob.Last("interstitial");
        // Tries at 2, 5, 8 and so on up to 29 seconds make 10 loads. The range leaves room for a
        // try that slips by a frame.
        Assert.InRange(interstitial.Loads, 8, 11); // every three seconds after the first two
        Assert.InRange(_admob.Of("rewarded video").Count(), 8, 11); // a fresh object each time
        Assert.False(ads.IsAdmobInterstitialLoaded());
    }

    [Fact]
    public void ARewardReportedAfterTheHuntThatAskedIsGoneGrantsNothing()
    {
        // Each load of this scene makes a new hunt and puts it into GameManager.Instance, which is
        // where the test picks it up below.
        Host.Runtime.Scenes.Register("Jungle", _ => Hunt());
        Host.Runtime.Scenes.Register("Menu", _ => { });
        AdsManager ads = Started();
        Host.Runtime.Scenes.Load("Jungle");
        Host.RunSeconds(2.1f);
        var hunt = (CountingHunt)GameManager.Instance!;
        int errors = Logs.Errors.Count; // (an empty hunt complains about its level table when it is made)
        ScriptedAdmobAd video = _admob.Last("rewarded video");
        video.ReportLoaded();
        Host.RunFrame();
        ads.currentRewardAdType = RewardAdType.Revive;
        ads.ShowRewardedVideoAd(RewardedAdNetwork.AdmobRewardedVideo);

        Host.Runtime.Scenes.Load("Menu"); // the player leaves before the network answers
        // The old scene's objects must really be gone before the network reports, or the reward
        // would still find a living hunt.
        Host.RunFrames(3);
        Assert.True(hunt.IsDestroyed);
        video.ReportEarned();
        video.ReportClosed();
        Host.RunFrames(3);
        Assert.Equal(0, hunt.ExtraChanceCalls);
        Assert.Equal(errors, Logs.Errors.Count);
        // The reward is lost with its hunt, but the close is still handled, so the ad service is
        // free to load the next video.
        Assert.Null(ads.rewardVideoAd);
    }

    [Fact]
    public void EventsReportedTwiceGiveOneRewardAndLeaveTheFlagsRight()
    {
        AdsManager ads = Started();
        CountingHunt hunt = Hunt();
        ads.currentRewardAdType = RewardAdType.Revive;
        Host.RunSeconds(2.1f);
        ScriptedAdmobAd video = _admob.Last("rewarded video");
        video.ReportLoaded();
        video.ReportLoaded();
        Host.RunFrame();
        ads.ShowRewardedVideoAd(RewardedAdNetwork.AdmobRewardedVideo);
        video.ReportEarned();
        video.ReportEarned();
        video.ReportClosed();
        video.ReportClosed();
        // All these reports are handled in one frame, in this order. The first reward counts; the
        // repeat and the one after the close must both be ignored.
        video.ReportEarned(); // and one after the close
        Host.RunFrame();
        Assert.Equal(1, hunt.ExtraChanceCalls);
        Assert.Equal(1, Logs.Count("HandleRewardedAdRewarded event received. Give Reward To User"));
        Assert.False(ads.isLoadingAdmobRewarded);
        // One period holds one try. A second close that started a load of its own would leave
        // three videos in the list.
        Host.RunSeconds(ads.timeToLoadAds);
        Assert.Equal(2, _admob.Of("rewarded video").Count()); // one fresh video, not two
    }

    [Fact]
    public void EventsOfAnAdObjectNoLongerHeldAreDropped()
    {
        AdsManager ads = Started();
        Host.RunSeconds(2.1f);
        ScriptedAdmobAd old = _admob.Last("rewarded video");
        // The failure makes the next try create a new object, so from then on the service holds
        // another video than the one kept in this variable.
        old.ReportFailed("No fill.");
        Host.RunSeconds(ads.timeToLoadAds);
        ScriptedAdmobAd fresh = _admob.Last("rewarded video");
        Assert.NotSame(old, fresh);
        old.ReportFailed("late"); // the old object's late word
        Host.RunFrame();
        // If the late failure were taken for the fresh video's, this flag would drop and the next
        // try would replace a video that is still loading.
        Assert.True(ads.isLoadingAdmobRewarded); // the fresh one is still loading
        Assert.Same(fresh, ads.rewardVideoAd);
    }
}
