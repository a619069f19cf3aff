/*
 * Tests AdsManager against fake ad networks: which ad a request shows, when ads count as ready,
 * where a reward goes, and what happens offline or when a second service appears. The fakes write
 * a name into one shared list when they show an ad, and most show tests compare that list with the
 * expected name. Make builds a bare service, while MakeLoaded attaches a loaded ad of each kind
 * and runs a frame. That frame matters, because the service refreshes its connection flag per
 * frame and refuses interstitials while the flag is false. Tests that change Reachability
 * therefore run another frame before they look.
 */
using System.Reflection;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

public class AdsManagerTests : ServicesTest
{
    /// <summary>
    /// Shared by all the fakes of a test, so it holds what was shown across the networks, in order.
    /// The test class is created anew for each case, so the list starts empty.
    /// </summary>
    private readonly List<string> _shown = new();
    private readonly FakeUnityAds _unity;

    public AdsManagerTests()
    {
        _unity = new FakeUnityAds(_shown);
        // Tests start online. Those about a lost connection switch this off themselves and then
        // run a frame.
        Reachability.IsReachable = true;
    }

    /// <summary>
    /// The unit ids come back in the names that the Unity fake records, such as "unity unit
    /// interstitial", which shows that the right id was passed on. The name tells two services
    /// apart when a scene is searched.
    /// </summary>
    private AdsManager Make(string name = "AdsManager")
    {
        var ads = new SceneObject(name).AddComponent<AdsManager>();
        ads.unityInterstitialId = "unit interstitial";
        ads.unityRewardedId = "unit rewarded";
        return ads;
    }

    /// <summary>A service with an ad of every kind attached and loaded, as the networks will leave it.</summary>
    private AdsManager MakeLoaded()
    {
        PlatformServices.UnityAds = _unity;
        _unity.Initialized = true;
        AdsManager ads = Make();
        ads.admobInterstitialAd = new FakeAdmobInterstitial(_shown, "admob") { Ready = true };
        ads.admobInterstitialAdOnPlayButton = new FakeAdmobInterstitial(_shown, "admob play button") { Ready = true };
        ads.rewardVideoAd = new FakeAdmobRewardedVideo(_shown) { Ready = true };
        // The rewarded interstitial has no Ready switch like the other two Admob kinds: holding
        // the object is what counts as having the ad. Tests take it away by setting the field to
        // null.
        ads.rewardedInterstitialAd = new FakeRewardedInterstitial(_shown);
        ads.fbInterstitialAd = new FakeFacebookInterstitial(_shown);
        ads.fbRewardedVideoAd = new FakeFacebookRewarded(_shown);
        ads.isFbInterstitialLoaded = ads.isFbRewardedLoaded = true;
        ads.isUnityInterstitialReady = ads.isUnityRewardedReady = true;
        // Lets the service start and read the connection. Tests change flags after this frame and
        // run no further one before they ask for an ad, so their values are the ones the request
        // sees.
        Host.RunFrame();
        return ads;
    }

    /// <summary>
    /// A snapshot of the public fields, static ones included, for comparing before and after. It
    /// holds references, so a replaced ad object shows up as a difference but a change inside the
    /// same object does not. Private fields are not covered.
    /// </summary>
    private static Dictionary<string, object?> FieldsOf(AdsManager ads) =>
        typeof(AdsManager).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static).ToDictionary(f => f.Name, f => f.GetValue(ads));

    /// <summary>
    /// The defined values 0 to 4, then 5 and -1, which lie just outside on either side. A stored or
    /// miscast number must do no more harm than a known one.
    /// </summary>
    public static IEnumerable<object[]> EveryInterstitialChoice() =>
        Enum.GetValues<InterstitialAdNetwork>().Select(v => (int)v).Append(5).Append(-1).Select(v => new object[] { v });

    public static IEnumerable<object[]> EveryRewardedChoice() =>
        Enum.GetValues<RewardedAdNetwork>().Select(v => (int)v).Append(5).Append(int.MaxValue).Select(v => new object[] { v });

    [Theory]
    [MemberData(nameof(EveryInterstitialChoice))]
    public void WithNoNetworkEveryInterstitialChoiceDoesNothing(int choice)
    {
        AdsManager ads = Make();
        Host.RunFrame();
        // Rules out the wrong reason for a pass: the service is online here, so it is the lack of
        // an ad that makes the request do nothing, not the lack of a connection.
        Assert.True(AdsManager.isNetConnected);
        var before = FieldsOf(ads);
        ads.ShowInterstitialAd((InterstitialAdNetwork)choice);
        Assert.Equal(before, FieldsOf(ads));
        Assert.Empty(Logs.All);
        Assert.False(ads.IsAdmobInterstitialLoaded() || ads.IsAdmobInterstitialLoadedOnPlayButton() || ads.IsFacebookInterstitialLoaded() || ads.IsUnityInterstitialLoaded());
    }

    /// <summary>
    /// The same check for rewarded ads, with 5 and int.MaxValue as numbers outside the enumeration.
    /// No log line may appear either, so a request without an ad stays silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRewardedChoice))]
    public void WithNoNetworkEveryRewardedChoiceDoesNothing(int choice)
    {
        AdsManager ads = Make();
        Host.RunFrame();
        var before = FieldsOf(ads);
        ads.ShowRewardedVideoAd((RewardedAdNetwork)choice);
        Assert.Equal(before, FieldsOf(ads));
        Assert.Empty(Logs.All);
        Assert.False(ads.IsAdmobRewardedVideoLoaded() || ads.IsFacebookRewardedVideoLoaded() || ads.IsUnityRewardedVideoLoaded());
    }

    [Fact]
    public void NoNetworkEverStartsOrLoadsAnything()
    {
        (PlatformServices.Admob, PlatformServices.UnityAds) = AdNetworks.FromSetting("none", Reachability); // QUARRY_ADS=none
        AdsManager ads = Make();
        // Long enough for anything that starts or loads some frames after the start-up to show
        // itself.
        Host.RunFrames(300);
        Assert.False(PlatformServices.UnityAds.IsInitialized);
        Assert.False(PlatformServices.Facebook.IsInitialized || PlatformServices.Facebook.IsAvailable);
        Assert.False(ads.IsAdmobNormalBannerIsLoaded() || ads.IsAdmobAdaptiveBannerIsLoaded() || ads.IsMediumRectBannerLoaded() || ads.IsFacebookMediumRectBannerShowing());
        // Loading is asked for directly here, to show that an ad made with this setting stays
        // unloaded even then.
        IAdmobInterstitial never = PlatformServices.Admob.CreateInterstitial("unit");
        never.Load();
        Assert.False(never.IsLoaded());
    }

    /// <summary>
    /// Unity needs both its network started and its ad ready, and losing either one is enough to
    /// show nothing. The combined choice tries Unity first and falls back to the Admob
    /// interstitial: with Unity started but not ready and Admob loaded it shows "admob", and with
    /// neither it shows nothing. The single choices do not fall back, and the undefined value 9
    /// shows nothing although every ad is loaded.
    /// </summary>
    [Theory]
    [InlineData(InterstitialAdNetwork.AdmobInterstitial, true, true, true, true, "admob")]
    [InlineData(InterstitialAdNetwork.AdmobInterstitial, true, true, false, true, "")]
    [InlineData(InterstitialAdNetwork.AdmobInterstitialOnPlayButton, true, true, true, true, "admob play button")]
    [InlineData(InterstitialAdNetwork.UnityInterstitial, true, true, true, true, "unity unit interstitial")]
    [InlineData(InterstitialAdNetwork.UnityInterstitial, false, true, true, true, "")]
    [InlineData(InterstitialAdNetwork.UnityInterstitial, true, false, true, true, "")]
    [InlineData(InterstitialAdNetwork.FacebookInterstitial, true, true, true, true, "facebook")]
    [InlineData(InterstitialAdNetwork.FacebookInterstitial, true, true, true, false, "")]
    [InlineData(InterstitialAdNetwork.UnityVideoOrAdmobInterstitial, true, true, true, true, "unity unit interstitial")]
    [InlineData(InterstitialAdNetwork.UnityVideoOrAdmobInterstitial, true, false, true, true, "admob")]
    [InlineData(InterstitialAdNetwork.UnityVideoOrAdmobInterstitial, false, true, true, true, "admob")]
    [InlineData(InterstitialAdNetwork.UnityVideoOrAdmobInterstitial, true, false, false, true, "")]
    [InlineData((InterstitialAdNetwork)9, true, true, true, true, "")]
    public void AnInterstitialRequestShowsTheAdOfItsChoiceOnly(InterstitialAdNetwork choice, bool unityStarted, bool unityReady, bool admobLoaded, bool facebookLoaded, string expected)
    {
        AdsManager ads = MakeLoaded();
        _unity.Initialized = unityStarted;
        ads.isUnityInterstitialReady = unityReady;
        ((FakeAdmobInterstitial)ads.admobInterstitialAd!).Ready = admobLoaded;
        ads.isFbInterstitialLoaded = facebookLoaded;
        ads.ShowInterstitialAd(choice);
        // Joining the names catches a second ad as well: if a request showed two, the text would
        // hold both, parted by a comma.
        Assert.Equal(expected, string.Join(", ", _shown));
    }

    /// <summary>
    /// The combined choice goes through Unity, then the Admob video, then the rewarded
    /// interstitial, and takes the last one just when it is held and useRewardedInterstitialAd is
    /// set. That switch matters to the combined choice alone: asked for directly, the rewarded
    /// interstitial is shown with the switch off, as the third row has it. A plain Unity request
    /// that is not ready shows nothing, even with the others loaded.
    /// </summary>
    [Theory]
    [InlineData(RewardedAdNetwork.AdmobRewardedVideo, true, true, true, false, "video")]
    [InlineData(RewardedAdNetwork.AdmobRewardedVideo, true, false, true, false, "")]
    [InlineData(RewardedAdNetwork.AdmobRewardedInterstitial, true, true, true, false, "rewarded interstitial")]
    [InlineData(RewardedAdNetwork.AdmobRewardedInterstitial, true, true, false, true, "")]
    [InlineData(RewardedAdNetwork.UnityRewardedVideo, true, true, true, true, "unity unit rewarded")]
    [InlineData(RewardedAdNetwork.UnityRewardedVideo, false, true, true, true, "")]
    [InlineData(RewardedAdNetwork.FacebookRewardedVideo, true, true, true, true, "facebook rewarded")]
    [InlineData(RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial, true, true, true, true, "unity unit rewarded")]
    [InlineData(RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial, false, true, true, true, "video")]
    [InlineData(RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial, false, false, true, true, "rewarded interstitial")]
    [InlineData(RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial, false, false, true, false, "")]
    [InlineData(RewardedAdNetwork.UnityRewardedVideoOrAdmobRewardedVideoOrRewardedInterstitial, false, false, false, true, "")]
    [InlineData((RewardedAdNetwork)(-3), true, true, true, true, "")]
    public void ARewardedRequestShowsTheAdOfItsChoiceOnly(RewardedAdNetwork choice, bool unityReady, bool videoLoaded, bool interstitialHeld, bool useRewardedInterstitial, string expected)
    {
        AdsManager ads = MakeLoaded();
        ads.isUnityRewardedReady = unityReady;
        ((FakeAdmobRewardedVideo)ads.rewardVideoAd!).Ready = videoLoaded;
        if (!interstitialHeld) ads.rewardedInterstitialAd = null;
        ads.useRewardedInterstitialAd = useRewardedInterstitial;
        ads.ShowRewardedVideoAd(choice);
        Assert.Equal(expected, string.Join(", ", _shown));
    }

    [Fact]
    public void OfflineNoInterstitialIsShownButARewardedAdStillIs()
    {
        AdsManager ads = MakeLoaded();
        Reachability.IsReachable = false;
        // The connection flag is refreshed in a frame, so without this one the service would still
        // take itself to be online.
        Host.RunFrame();
        Assert.False(AdsManager.isNetConnected);
        foreach (InterstitialAdNetwork choice in Enum.GetValues<InterstitialAdNetwork>()) ads.ShowInterstitialAd(choice);
        Assert.Empty(_shown);
        // A rewarded request does not look at the connection flag: an ad that is already loaded
        // can still be shown.
        ads.ShowRewardedVideoAd(RewardedAdNetwork.AdmobRewardedVideo);
        Assert.Equal(["video"], _shown);
    }

    [Fact]
    public void TheAdPauseBlocksInterstitialReadinessButNotRewarded()
    {
        AdsManager ads = MakeLoaded();
        // Local functions, not stored arrays, so that readiness is asked again after the flag
        // changes. The first round proves that all of them were ready, which leaves the flag as
        // the sole cause of the later false.
        bool[] Interstitials() => [ads.IsAdmobInterstitialLoaded(), ads.IsAdmobInterstitialLoadedOnPlayButton(), ads.IsFacebookInterstitialLoaded(), ads.IsUnityInterstitialLoaded()];
        bool[] Rewarded() => [ads.IsAdmobRewardedVideoLoaded(), ads.IsFacebookRewardedVideoLoaded(), ads.IsUnityRewardedVideoLoaded()];
        Assert.All(Interstitials(), Assert.True);
        Assert.All(Rewarded(), Assert.True);

        AdsManager.isAdsRemovedByReward = true;
        Assert.All(Interstitials(), Assert.False);
        Assert.All(Rewarded(), Assert.True);
    }

    /// <summary>
    /// Covers the three ways of not being ready: an ad object that is not loaded, a field that is
    /// null, and a cleared flag. A null field must give false and not throw.
    /// </summary>
    [Fact]
    public void ReadinessFollowsTheAdObjectsAndFlags()
    {
        AdsManager ads = MakeLoaded();
        ((FakeAdmobInterstitial)ads.admobInterstitialAd!).Ready = false;
        ads.admobInterstitialAdOnPlayButton = null;
        ads.rewardVideoAd = null;
        ads.isFbInterstitialLoaded = ads.isFbRewardedLoaded = false;
        ads.isUnityInterstitialReady = ads.isUnityRewardedReady = false;
        Assert.False(ads.IsAdmobInterstitialLoaded() || ads.IsAdmobInterstitialLoadedOnPlayButton() || ads.IsFacebookInterstitialLoaded() || ads.IsUnityInterstitialLoaded());
        Assert.False(ads.IsAdmobRewardedVideoLoaded() || ads.IsFacebookRewardedVideoLoaded() || ads.IsUnityRewardedVideoLoaded());
        // Banner readiness comes straight from these flags. The test attaches no banner, and the
        // answers still turn true.
        ads.isNormalBannerLoaded = ads.isAdaptiveBannerLoaded = ads.isMediumBannerLoaded = ads.isFbMediumRectShowing = true;
        Assert.True(ads.IsAdmobNormalBannerIsLoaded() && ads.IsAdmobAdaptiveBannerIsLoaded() && ads.IsMediumRectBannerLoaded() && ads.IsFacebookMediumRectBannerShowing());
    }

    /// <summary>
    /// RemoveAds and Revive are the two kinds that reach the hunt, by one call each. The other
    /// kinds, and the undefined 17, leave both counters at 0.
    /// </summary>
    [Theory]
    [InlineData(RewardAdType.FixedCoins, 0, 0)]
    [InlineData(RewardAdType.DoubleCoins, 0, 0)]
    [InlineData(RewardAdType.SkipLevel, 0, 0)]
    [InlineData(RewardAdType.UnlockGun, 0, 0)]
    [InlineData(RewardAdType.RemoveAds, 1, 0)]
    [InlineData(RewardAdType.Revive, 0, 1)]
    [InlineData((RewardAdType)17, 0, 0)]
    public void TheRewardGoesToTheHuntByItsKind(RewardAdType kind, int adsRemoved, int extraChances)
    {
        AdsManager ads = Make();
        var hunt = new SceneObject("GameManager").AddComponent<CountingHunt>();
        GameManager.Instance = hunt;
        ads.currentRewardAdType = kind;
        ads.GrantEarnedReward();
        Assert.Equal(adsRemoved, hunt.AdsRemovedCalls);
        Assert.Equal(extraChances, hunt.ExtraChanceCalls);
        Assert.Equal(kind, ads.currentRewardAdType); // kept for the next reward
    }

    [Fact]
    public void WithNoHuntRunningARewardGrantsNothing()
    {
        AdsManager ads = Make();
        ads.currentRewardAdType = RewardAdType.Revive;
        ads.GrantEarnedReward();
        var hunt = new SceneObject("GameManager").AddComponent<CountingHunt>();
        GameManager.Instance = hunt;
        // Instance still points to the hunt after this, so the service has to notice that the
        // object is destroyed and not merely test for null. Both kinds that would reach a hunt are
        // tried.
        hunt.SceneObject.Destroy();
        ads.GrantEarnedReward();
        ads.currentRewardAdType = RewardAdType.RemoveAds;
        ads.GrantEarnedReward();
        Assert.Equal(0, hunt.ExtraChanceCalls + hunt.AdsRemovedCalls);
        GameManager.Instance = new SceneObject("Plain").AddComponent<GameManager>(); // a hunt that takes no rewards yet
        int errorsBefore = Logs.Errors.Count; // (an empty hunt complains about its level table when it is made)
        ads.GrantEarnedReward();
        Assert.Equal(errorsBefore, Logs.Errors.Count);
    }

    /// <summary>
    /// Networks may report a reward on a thread of their own, but the hunt has to be called inside
    /// a frame. The callback therefore leaves the reward waiting, and the next frame hands it over.
    /// </summary>
    [Fact]
    public void ARewardEarnedOnANetworkThreadReachesTheHuntOnceInsideAFrame()
    {
        AdsManager ads = MakeLoaded();
        var hunt = new SceneObject("GameManager").AddComponent<CountingHunt>();
        GameManager.Instance = hunt;
        ads.currentRewardAdType = RewardAdType.Revive;
        // Showing the ad is what attaches the service's callback to the fake, so it has to come
        // before EarnedReward is called.
        ads.ShowRewardedVideoAd(RewardedAdNetwork.AdmobRewardedInterstitial);
        var ad = (FakeRewardedInterstitial)ads.rewardedInterstitialAd!;

        var worker = new Thread(() => ad.EarnedReward!(new AdReward("coins", 1)));
        worker.Start();
        // Once the worker has ended, a count of 0 means that the reward is waiting for a frame,
        // not that the callback has yet to run.
        worker.Join();
        Assert.Equal(0, hunt.ExtraChanceCalls);
        Host.RunFrame();
        Assert.Equal(1, hunt.ExtraChanceCalls);
        Assert.Equal(1, Logs.Count("UserEarnedRewardCallback(Rewarded Interstitial) event received. Give Reward To User"));
        // More frames must not hand over the same reward again.
        Host.RunFrames(5);
        Assert.Equal(1, hunt.ExtraChanceCalls);
    }

    [Fact]
    public void ASecondServiceInALaterSceneDestroysItselfAndLeavesTheFirstAlone()
    {
        AdsManager? first = null;
        // The first service gets an ad, a flag and a reward kind of its own, so that any
        // overwriting by the copy would show in the snapshot.
        Host.Runtime.Scenes.Register("Loading", _ =>
        {
            first = Make();
            first.isFbInterstitialLoaded = true;
            first.admobInterstitialAd = new FakeAdmobInterstitial(_shown, "admob") { Ready = true };
            first.currentRewardAdType = RewardAdType.RemoveAds;
        });
        Host.Runtime.Scenes.Register("Menu", _ => Make("AdsManager copy").currentRewardAdType = RewardAdType.Revive);
        Host.Runtime.Scenes.Load("Loading");
        Host.RunFrame();
        // Taken after the first service has had its start-up frame, so that a difference later can
        // come just from the change of scene or from the copy.
        var before = FieldsOf(first!);

        Host.Runtime.Scenes.Load("Menu");
        Host.RunFrames(2);

        Assert.Same(first, AdsManager.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Null(SceneObject.Find("AdsManager copy"));
        Assert.Equal(before, FieldsOf(first));
    }

    /// <summary>
    /// Going offline clears the three rectangle flags and disposes of the view. At least one
    /// disposal is asked for, not exactly one, so a repeated one is allowed.
    /// </summary>
    [Fact]
    public void ConnectivityIsReadEveryFrameAndOfflineTearsTheFacebookRectangleDown()
    {
        AdsManager ads = Make();
        var view = new FakeFacebookView();
        ads.useFbMediumRect = true;
        ads.fbMediumRectBannerAd = view;
        ads.isFbMediumRectBannerLoaded = ads.isFbMediumRectBannerLoading = ads.isFbMediumRectShowing = true;
        Host.RunFrame();
        Assert.True(AdsManager.isNetConnected);
        Assert.True(ads.isFbMediumRectShowing);

        Reachability.IsReachable = false;
        Host.RunFrame();
        Assert.False(AdsManager.isNetConnected);
        Assert.False(ads.isFbMediumRectBannerLoaded || ads.isFbMediumRectBannerLoading || ads.isFbMediumRectShowing);
        Assert.True(view.Disposals >= 1);

        Reachability.IsReachable = true;
        Host.RunFrame();
        Assert.True(AdsManager.isNetConnected);
    }

    [Fact]
    public void OfflineLeavesTheFacebookRectangleAloneWhenItIsNotUsed()
    {
        // useFbMediumRect is not set here, and that alone keeps the offline branch away from the
        // view, even over several frames.
        AdsManager ads = Make();
        var view = new FakeFacebookView();
        ads.fbMediumRectBannerAd = view;
        ads.isFbMediumRectShowing = true;
        Reachability.IsReachable = false;
        Host.RunFrames(3);
        Assert.True(ads.isFbMediumRectShowing);
        Assert.Equal(0, view.Disposals);
    }

    /// <summary>
    /// The component copies its kind to the service at the moment of the call, so a button has to
    /// make the call before its ad pays out the reward.
    /// </summary>
    [Fact]
    public void TheButtonComponentSetsTheRewardKindOfTheService()
    {
        var button = new SceneObject("Revive Button").AddComponent<RewardAdTypeManager>();
        button.selectedRewardAdType = RewardAdType.Revive;
        button.SetCurrentRewardAdType(); // no service yet: nothing to set, nothing thrown
        AdsManager ads = Make();
        button.SetCurrentRewardAdType();
        Assert.Equal(RewardAdType.Revive, ads.currentRewardAdType);
        button.selectedRewardAdType = RewardAdType.RemoveAds;
        button.SetCurrentRewardAdType();
        Assert.Equal(RewardAdType.RemoveAds, ads.currentRewardAdType);
    }

    /// <summary>
    /// Pins the numbers because values are kept as numbers: a member inserted before Revive would
    /// turn a kept 5 into some other kind. New members belong at the end.
    /// </summary>
    [Fact]
    public void TheEnumerationsKeepTheirStoredNumbers()
    {
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<InterstitialAdNetwork>().Select(v => (int)v));
        Assert.Equal(4, (int)InterstitialAdNetwork.UnityVideoOrAdmobInterstitial);
        Assert.Equal(2, (int)RewardedAdNetwork.UnityRewardedVideo);
        Assert.Equal(3, (int)RewardedAdNetwork.FacebookRewardedVideo);
        Assert.Equal(4, (int)RewardAdType.RemoveAds);
        Assert.Equal(5, (int)RewardAdType.Revive);
    }

    [Fact]
    public void ThePerFrameCheckMakesNoGarbage()
    {
        AdsManager ads = Make();
        ads.useMediumRectBanner = ads.useFbMediumRect = true;
        ads.fbMediumRectBannerAd = new FakeFacebookView();
        // Warm-up, so that the cost of the first frames is not counted. All ten run online, which
        // means that the first offline teardown falls inside the measured loop and must not
        // allocate either.
        Host.RunFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Switches the connection on each pass, 50 frames online and 50 offline, so that both
            // branches and the change between them are measured.
            Reachability.IsReachable = i % 2 == 0;
            Host.RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
