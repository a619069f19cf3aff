/*
 * Drives a hunt without real ad networks and checks what watched ads, notices and store links do
 * to it. Each test builds a hunt through Hunt and usually an ad service through Ads, brings up the
 * revive offer with TimeOut or Kill where it needs one, then either presses a button on the game
 * manager or hands over a reward with Earn. The fake networks write each ad they show into one
 * shared list, so a test can tell which ads came up and how many. Connectivity, the ad-free day
 * and the service instances are static, so the constructor and Dispose both put them back.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Platform;
using Quarry.Game.Play;
using Quarry.Game.Services;
using Quarry.Game.Tests.Services;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// The rewarded ads of a hunt: the revive offer's extra chance, the watch-ads offer's day without ads, the
/// choice of network by the remote priority, the notices, and the rate and cross-promotion buttons. Rewards
/// arrive the way a network delivers them, through the ad service's reward rule.
/// </summary>
[Collection(HuntCollection.Name)]
public sealed class ReviveTests : IDisposable
{
    /// <summary>
    /// One list for all the fake networks, filled in the order the ads are shown. Comparing the
    /// whole list therefore proves both which ad came up and that no second one followed.
    /// </summary>
    private readonly List<string> _shown = new();
    private readonly FakeReachability _reachability = new();
    private readonly FakeUnityAds _unity;

    public ReviveTests()
    {
        // nothing may start the real online services behind the test's back
        PlatformServices.Reset();
        // The fakes go in after the reset, because a reset that came later would take them out
        // again.
        PlatformServices.Reachability = _reachability;
        _unity = new FakeUnityAds(_shown) { Initialized = true };
        PlatformServices.UnityAds = _unity;
        // These flags are static and outlive a test, so each test starts offline and with ads
        // allowed, whatever ran before it.
        AdsManager.isNetConnected = false;
        AdsManager.isAdsRemovedByReward = false;
    }

    /// <summary>
    /// Clears the static state the test touched, including the two service instances its scene
    /// objects put in place, so that the next test does not find a manager from a finished hunt.
    /// </summary>
    public void Dispose()
    {
        AdsManager.isNetConnected = false;
        AdsManager.isAdsRemovedByReward = false;
        AdsManager.Instance = null;
        FirebaseManager.Instance = null;
        PlatformServices.Reset();
    }

    // ---- set-up --------------------------------------------------------------------------------------

    /// <summary>A hunt with every offer and notice the hunt switches, an ad service and the remote values.</summary>
    private HuntFixture Hunt(TestLevel? level = null, int levelno = 1, Action<SettingsStore>? store = null, int priority = 1)
    {
        // With no level given, the hunt runs on the defaults of TestLevel. The configure step
        // hangs in the panels these tests look at; each starts hidden, so one that is found active
        // was switched on during the test.
        var hunt = new HuntFixture([level ?? new TestLevel()], levelno: levelno, withAnalytics: true, store: store, configure: gm =>
        {
            gm.removeAdsPanel = Hidden("Remove Ads Panel");
            gm.noOfAdsLeft = new SceneObject("Count").AddComponent<Text>();
            gm.InfoPanel = Hidden("Info Panel");
            // The four notices are children of the info panel and show only while that panel is
            // active too, which is why NoticeShown looks at the panel first.
            gm.noInternet = Hidden("No Internet", gm.InfoPanel);
            gm.noAdAvailable = Hidden("No Ad Available", gm.InfoPanel);
            gm.success24hours = Hidden("Success 24 Hours", gm.InfoPanel);
            gm.noStorePage = Hidden("No Store Page", gm.InfoPanel);
        });
        // the remote values stay as the test sets them
        FirebaseManager.Instance!.Enabled = false;
        // The order of networks is read from this value; the theories pass 1 to 3 for real orders
        // and 0, 4 and -1 for values that match none.
        FirebaseManager.Instance.adsPriority = (short)priority;
        return hunt;
    }

    /// <summary>
    /// Makes an object that is switched off, under the given parent or at the root when there is
    /// none.
    /// </summary>
    private static SceneObject Hidden(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// The ad service with the named ads loaded: "admob", "unity", "facebook" rewarded videos, and the
    /// interstitials when <paramref name="interstitials"/>. Its own connectivity check is off: the test sets it.
    /// </summary>
    private AdsManager Ads(bool online, bool interstitials, params string[] rewarded)
    {
        // Once this component is added, tests can also reach it through AdsManager.Instance, as
        // the offline test does.
        var ads = new SceneObject("Ads").AddComponent<AdsManager>();
        ads.Enabled = false;
        ads.unityRewardedId = "rewarded";
        ads.unityInterstitialId = "interstitial";
        // The AdMob fakes carry their own Ready flag, while for Unity and Facebook the service
        // keeps a loaded flag itself. That is why the names in the list are turned into two kinds
        // of settings.
        ads.rewardVideoAd = new FakeAdmobRewardedVideo(_shown) { Ready = rewarded.Contains("admob") };
        ads.isUnityRewardedReady = rewarded.Contains("unity");
        ads.fbRewardedVideoAd = new FakeFacebookRewarded(_shown);
        ads.isFbRewardedLoaded = rewarded.Contains("facebook");
        ads.admobInterstitialAd = new FakeAdmobInterstitial(_shown, "admob interstitial") { Ready = interstitials };
        ads.fbInterstitialAd = new FakeFacebookInterstitial(_shown);
        ads.isFbInterstitialLoaded = interstitials;
        ads.isUnityInterstitialReady = interstitials;
        AdsManager.isNetConnected = online;
        return ads;
    }

    /// <summary>The reward of a watched ad, as every network's earned event hands it on.</summary>
    private static void Earn(AdsManager ads, RewardAdType kind)
    {
        // GrantEarnedReward takes no argument and goes by the kind noted here, so the kind has to
        // be set first.
        ads.currentRewardAdType = kind;
        ads.GrantEarnedReward();
    }

    /// <summary>
    /// Gives null while the info panel is hidden, otherwise the names of the active notices joined
    /// by "+". Two notices at once would give "NoInternet+NoAdAvailable" and fail a comparison with
    /// either name. The store page notice is not looked at here, so its test checks it directly.
    /// </summary>
    private static string? NoticeShown(HuntFixture hunt)
    {
        GameManager gm = hunt.Gm;
        if (!hunt.Active(gm.InfoPanel)) return null;
        var shown = new List<string>();
        if (gm.noInternet!.ActiveSelf) shown.Add("NoInternet");
        if (gm.noAdAvailable!.ActiveSelf) shown.Add("NoAdAvailable");
        if (gm.success24hours!.ActiveSelf) shown.Add("Success24Hours");
        return string.Join("+", shown);
    }

    /// <summary>Runs the hunt until its clock has run out and the revive offer is up.</summary>
    private static void TimeOut(HuntFixture hunt)
    {
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        // The hunt calls time with a tenth of a second still on the clock, so one frame is enough,
        // and the value stays at 0.1 while the offer is up.
        HuntState.Timer = 0.1f;
        hunt.Host.RunFrame();
        Assert.True(hunt.Active(hunt.Gm.revivePanel));
        Assert.True(HuntState.isTimeOver);
    }

    /// <summary>Takes the player's health with <paramref name="timer"/> seconds left and lets the revive offer come up.</summary>
    private static void Kill(HuntFixture hunt, float timer)
    {
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        HuntState.Timer = timer;
        // Fifty points more than the player has left, so the hit is deadly whatever the health is
        // at that moment.
        hunt.Player.ApplyDamage(hunt.Player.hitPoints + 50f);
        hunt.Host.RunFrame();
        Assert.True(hunt.Active(hunt.Gm.revivePanel));
        // The death is held back while the offer is open: the health is gone, but isDead turns
        // true only after the offer is declined.
        Assert.False(hunt.Player.isDead);
    }

    // ---- the extra chance ------------------------------------------------------------------------

    [Fact]
    public void A_time_out_with_a_tenth_of_a_second_left_gets_thirty_seconds_and_seven_seconds_of_peace()
    {
        using HuntFixture hunt = Hunt(new TestLevel(Timer: 20f));
        AdsManager ads = Ads(online: true, interstitials: true, "admob");
        TimeOut(hunt);
        hunt.Host.RunSeconds(1f);
        Assert.Equal(0.1f, HuntState.Timer); // the clock stands still under the offer

        // The reward is handed over directly, without pressing the revive button, so this test
        // depends on no choice of network.
        Earn(ads, RewardAdType.Revive);
        Assert.Equal(30f, HuntState.Timer);
        Assert.False(hunt.Active(hunt.Gm.revivePanel));
        Assert.True(hunt.Active(hunt.Gm.GamePanel));
        Assert.False(HuntState.isTimeOver || HuntState.isPlayerDead);
        Assert.True(HuntState.reviveShowed);
        Assert.Equal(-1f, hunt.Gm.reviveTimer);

        hunt.Host.RunSeconds(2f);
        // 30 seconds less the 2 just run; one decimal leaves room for the rounding of whole
        // frames.
        Assert.Equal(28f, HuntState.Timer, 1); // and it runs again
        Assert.Equal("00:28", hunt.Gm.Timertext!.Content);
        Assert.True(HuntState.rewardEarned);
        // 2 and 4.8 seconds make 6.8, still inside the seven seconds of grace; the 0.4 that
        // follows makes 7.2 and is past them.
        hunt.Host.RunSeconds(4.8f);
        Assert.True(HuntState.rewardEarned);
        hunt.Host.RunSeconds(0.4f);
        Assert.False(HuntState.rewardEarned);
    }

    /// <summary>
    /// The rows sit around the limit of 15 seconds. Below it the clock is set to 30, so 14.9
    /// becomes 30; from 15 up the remaining time is left alone, so 15 stays 15 and 100 stays 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(12f, 30f)]
    [InlineData(14.9f, 30f)]
    [InlineData(15f, 15f)]   // 15 or more is kept
    public void A_death_gets_full_health_and_at_least_thirty_seconds(float left, float after)
    {
        using HuntFixture hunt = Hunt(new TestLevel(Timer: 120f));
        AdsManager ads = Ads(online: true, interstitials: true, "admob");
        Kill(hunt, left);
        hunt.Host.RunSeconds(0.5f);
        // Half a second has passed under the offer without taking anything off the clock, so the
        // reward is worked out from the time left at the death.
        Assert.Equal(left, HuntState.Timer);

        Earn(ads, RewardAdType.Revive);
        Assert.Equal(after, HuntState.Timer);
        Assert.Equal(hunt.Player.maxHitPoints, hunt.Player.hitPoints);
        Assert.True(hunt.Player.LookEnabled);
        Assert.False(HuntState.isPlayerDead);
        Assert.True(HuntState.rewardEarned);
        hunt.Host.RunSeconds(1f);
        // The held-back death must be dropped and not merely delayed, so the player is looked at
        // again a second after the reward.
        Assert.False(hunt.Player.isDead);
        Assert.True(hunt.Active(hunt.Gm.GamePanel));
        Assert.True(HuntState.Timer < after);
    }

    [Fact]
    public void After_an_extra_chance_a_second_death_ends_the_hunt_without_an_offer()
    {
        using HuntFixture hunt = Hunt();
        AdsManager ads = Ads(online: true, interstitials: true, "admob");
        Kill(hunt, 80f);
        Earn(ads, RewardAdType.Revive);
        hunt.Host.RunSeconds(1f);

        // This hit lands one second into the seven seconds of grace, so rewardEarned alone does
        // not keep ApplyDamage from killing. The extra chance is already used, and the death goes
        // ahead in the next frame.
        hunt.Player.ApplyDamage(hunt.Player.hitPoints + 50f);
        hunt.Host.RunFrame();
        Assert.True(hunt.Player.isDead);
        Assert.False(hunt.Active(hunt.Gm.revivePanel));
        // the second death's fade can no more be paused than the first one's
        hunt.Gm.Pause();
        // A time scale of 1 shows that the call to Pause was ignored; a stopped clock would also
        // have stopped the fade.
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
        Assert.False(hunt.Active(hunt.Gm.PausePanel));
        // the fade, three seconds, and online the two seconds around the interstitial
        hunt.Host.RunSeconds(hunt.Player.fadeSeconds + 5.5f);
        Assert.True(hunt.Active(hunt.Gm.GameOverPanel));
        // The rewarded ad is missing from the list because Earn grants the reward without showing
        // a video.
        Assert.Equal(["admob interstitial"], _shown);
        Assert.False(hunt.Active(hunt.Gm.revivePanel));
    }

    [Fact]
    public void A_clock_running_out_behind_the_deaths_fade_brings_one_game_over_and_one_interstitial()
    {
        using HuntFixture hunt = Hunt();
        Ads(online: true, interstitials: true, "admob");
        // One second is left on the clock, less than the fade lasts, so the time-out falls inside
        // the fade.
        Kill(hunt, 1f);
        // Declining lets the held-back death run in the next frame, which starts the fade.
        hunt.Gm.SkipRewardPanel();
        hunt.Host.RunFrame();
        Assert.True(hunt.Player.isDead);
        // the clock runs out during the fade and ends the hunt at once; the fall then ends it again
        hunt.Host.RunSeconds(hunt.Player.fadeSeconds + 5.5f);
        Assert.True(hunt.Active(hunt.Gm.GameOverPanel));
        // Both endings have had time to run by now. A single entry shows that the second one did
        // not bring another interstitial.
        Assert.Equal(["admob interstitial"], _shown);
    }

    [Fact]
    public void Declining_the_offer_at_a_death_lets_the_death_run_in_the_next_frame()
    {
        using HuntFixture hunt = Hunt();
        Ads(online: true, interstitials: true, "admob");
        Kill(hunt, 80f);
        hunt.Gm.SkipRewardPanel();
        Assert.False(hunt.Active(hunt.Gm.revivePanel));
        // Declining only closes the panel. The death itself waits for the next frame, so code that
        // reads isDead straight after the call still finds the player alive.
        Assert.False(hunt.Player.isDead);
        hunt.Host.RunFrame();
        Assert.True(hunt.Player.isDead);
        // reviveShowed marks a chance that was taken, not an offer that was made, so declining
        // leaves it false.
        Assert.False(HuntState.reviveShowed);
        Assert.False(HuntState.rewardEarned);
    }

    /// <summary>
    /// Here neither a time-out nor a death is waiting when the reward arrives. The clock stays at
    /// 50 even though the health is low, and the health stays at 40; reviveShowed stays false, so
    /// the one extra chance is not used up.
    /// </summary>
    [Fact]
    public void A_reward_with_nothing_pending_brings_the_HUD_and_the_grace_but_neither_time_nor_health()
    {
        using HuntFixture hunt = Hunt();
        AdsManager ads = Ads(online: true, interstitials: true, "admob");
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        HuntState.Timer = 50f;
        hunt.Player.hitPoints = 40f;
        Earn(ads, RewardAdType.Revive);
        Assert.Equal(50f, HuntState.Timer);
        Assert.Equal(40f, hunt.Player.hitPoints);
        Assert.False(HuntState.reviveShowed);
        Assert.True(HuntState.rewardEarned);
        Assert.True(hunt.Active(hunt.Gm.GamePanel));
        // 7.2 seconds is just past the seven seconds of grace, which runs out here as it does
        // after a real revive.
        hunt.Host.RunSeconds(7.2f);
        Assert.False(HuntState.rewardEarned);
    }

    // ---- which network's rewarded ad is shown ---------------------------------------------------------

    /// <summary>Priority, the rewarded ads loaded, and the one ad shown ("" for none).</summary>
    public static TheoryData<int, string, string> Orders => new()
    {
        { 1, "admob,unity,facebook", "video" },
        { 1, "unity,facebook", "unity rewarded" },
        { 1, "facebook", "facebook rewarded" },
        { 2, "admob,unity,facebook", "facebook rewarded" },
        { 2, "admob,unity", "video" },
        { 2, "unity", "unity rewarded" },
        { 3, "unity,facebook", "unity rewarded" },
        { 3, "admob,facebook", "video" },
        { 3, "facebook", "facebook rewarded" },
        { 0, "admob,unity,facebook", "" },
        { 4, "admob,unity,facebook", "" },
        { -1, "admob,unity,facebook", "" },
    };

    /// <summary>
    /// Turns "admob,unity" into two names for Ads. Empty entries are dropped, so an empty string
    /// would mean that nothing is loaded.
    /// </summary>
    private static string[] Split(string loaded) => loaded.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The rows fix these orders: priority 1 tries AdMob, Unity, Facebook; priority 2 tries
    /// Facebook, AdMob, Unity; priority 3 puts Facebook behind both others. With priority 2 and
    /// "admob,unity", Facebook has nothing loaded, so AdMob's "video" comes up. Priorities 0, 4 and
    /// -1 show nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void The_revive_request_shows_one_rewarded_ad_the_first_loaded_in_the_remote_order(int priority, string loaded, string expected)
    {
        using HuntFixture hunt = Hunt(priority: priority);
        // The interstitials must be loaded although a rewarded ad is expected, because the revive
        // request turns down a service that has none.
        Ads(online: true, interstitials: true, Split(loaded));
        TimeOut(hunt);
        hunt.Gm.Revive();
        Assert.Equal(expected == "" ? [] : new[] { expected }, _shown);
        // For a priority outside 1 to 3 the request ends silently: no ad, and no notice either.
        Assert.Null(NoticeShown(hunt));
        // Asking for the ad does not close the offer; only the earned reward or declining does.
        Assert.True(hunt.Active(hunt.Gm.revivePanel));
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_watch_ads_button_shows_one_rewarded_ad_the_first_loaded_in_the_remote_order(int priority, string loaded, string expected)
    {
        using HuntFixture hunt = Hunt(priority: priority);
        // No interstitial is loaded here, unlike in the revive test: the watch-ads button looks at
        // rewarded ads only.
        Ads(online: true, interstitials: false, Split(loaded));
        hunt.Gm.ShowRewardedVideoAd();
        Assert.Equal(expected == "" ? [] : new[] { expected }, _shown);
        Assert.Null(NoticeShown(hunt));
    }

    /// <summary>
    /// All three rewarded ads are ready and still none is shown, so the revive request asks for an
    /// interstitial before it looks at the rewarded ads.
    /// </summary>
    [Fact]
    public void The_revive_request_with_rewarded_ads_but_no_interstitial_anywhere_says_no_ad_is_available()
    {
        using HuntFixture hunt = Hunt(priority: 1);
        Ads(online: true, interstitials: false, "admob", "unity", "facebook");
        TimeOut(hunt);
        hunt.Gm.Revive();
        Assert.Empty(_shown);
        Assert.Equal("NoAdAvailable", NoticeShown(hunt));
        Assert.True(hunt.Active(hunt.Gm.revivePanel));
    }

    [Fact]
    public void During_the_ad_free_day_the_revive_request_finds_no_interstitial_and_says_no_ad_is_available()
    {
        using HuntFixture hunt = Hunt(priority: 1);
        Ads(online: true, interstitials: true, "admob");
        // While this flag is set the service reports its interstitials as not loaded, although the
        // fakes are ready. The revive request then ends in the same notice as with no interstitial
        // at all.
        AdsManager.isAdsRemovedByReward = true;
        TimeOut(hunt);
        hunt.Gm.Revive();
        Assert.Empty(_shown);
        Assert.Equal("NoAdAvailable", NoticeShown(hunt));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_watch_ads_button_with_nothing_loaded_says_no_ad_is_available(int priority)
    {
        using HuntFixture hunt = Hunt(priority: priority);
        // No rewarded ad is named, so none is loaded. The interstitials are ready and do not count
        // for this button.
        Ads(online: true, interstitials: true);
        hunt.Gm.ShowRewardedVideoAd();
        Assert.Empty(_shown);
        Assert.Equal("NoAdAvailable", NoticeShown(hunt));
    }

    [Theory]
    [InlineData(nameof(GameManager.Revive))]
    [InlineData(nameof(GameManager.ShowRewardedVideoAd))]
    [InlineData(nameof(GameManager.CheckInternet))]
    public void Offline_a_request_says_there_is_no_internet_and_the_offer_stays_open(string request)
    {
        using HuntFixture hunt = Hunt(priority: 1);
        // Everything is loaded, so the missing connection is the only thing that can stop the
        // request.
        Ads(online: false, interstitials: true, "admob", "unity", "facebook");
        TimeOut(hunt);
        // The theory passes the method's name, and the empty type list picks the overload without
        // parameters. A renamed method breaks the nameof above at compile time.
        typeof(GameManager).GetMethod(request, Type.EmptyTypes)!.Invoke(hunt.Gm, null);
        Assert.Empty(_shown);
        Assert.Equal("NoInternet", NoticeShown(hunt));
        Assert.True(hunt.Active(hunt.Gm.revivePanel));
        Assert.Equal(0.1f, HuntState.Timer);
        // a notice replaces another
        AdsManager.isNetConnected = true;
        // Back online, all three interstitials are taken away, so the next revive request must
        // give the other notice. The comparison after it would read "NoInternet+NoAdAvailable" if
        // the first notice had stayed.
        AdsManager.Instance!.isFbInterstitialLoaded = AdsManager.Instance.isUnityInterstitialReady = false;
        ((FakeAdmobInterstitial)AdsManager.Instance.admobInterstitialAd!).Ready = false;
        hunt.Gm.Revive();
        Assert.Equal("NoAdAvailable", NoticeShown(hunt));
    }

    [Fact]
    public void Online_the_network_check_shows_nothing()
    {
        using HuntFixture hunt = Hunt();
        // With no ad loaded at all, the check still shows no notice: it asks about the connection
        // only.
        Ads(online: true, interstitials: false);
        hunt.Gm.CheckInternet();
        Assert.Null(NoticeShown(hunt));
    }

    // ---- the day without ads ---------------------------------------------------------------------

    [Fact]
    public void The_fourth_watched_ad_counts_and_the_fifth_starts_the_ad_free_day_once()
    {
        using HuntFixture hunt = Hunt(levelno: 1, store: s => s.SetInt(StoreKeys.WatchAds, 3));
        AdsManager ads = Ads(online: true, interstitials: true, "admob");
        // The offer is opened by hand, so that the test can see it stay up after the fourth ad and
        // close after the fifth.
        hunt.Gm.removeAdsPanel!.SetActive(true);

        Earn(ads, RewardAdType.RemoveAds);
        // The store began at 3, so this ad makes it 4 and the label reads "4/5".
        Assert.Equal(4, hunt.Runtime.Store.GetInt(StoreKeys.WatchAds));
        Assert.Equal("4/5", hunt.Gm.noOfAdsLeft!.Content);
        Assert.True(hunt.Active(hunt.Gm.removeAdsPanel));
        Assert.False(AdsManager.isAdsRemovedByReward);
        Assert.Null(NoticeShown(hunt));

        Earn(ads, RewardAdType.RemoveAds);
        // The fifth ad is never written as 5: the count stays at 4, and the reward shows in the
        // flag instead.
        Assert.Equal(4, hunt.Runtime.Store.GetInt(StoreKeys.WatchAds));
        Assert.True(AdsManager.isAdsRemovedByReward);
        Assert.False(hunt.Active(hunt.Gm.removeAdsPanel));
        Assert.Equal("Success24Hours", NoticeShown(hunt));
        Assert.Single(hunt.Lines, l => l == HuntOffers.AdsRemovedLine);
        // Assert.Single fails on a second match as well as on none, so both lines must be logged
        // exactly once over the two rewards.
        Assert.Single(hunt.Lines, l => l == "Removed_Ads_24_Hours_Jungle");
        // interstitials are over for the day, rewarded ads are not
        Assert.False(ads.IsAdmobInterstitialLoaded());
        Assert.True(ads.IsAdmobRewardedVideoLoaded());
    }

    /// <summary>
    /// A null row leaves the key unwritten, while 0 writes it; both must lead to 1 and "1/5".
    /// </summary>
    [Theory]
    [InlineData(null, 1, "1/5")]   // a fresh store starts the count
    [InlineData(0, 1, "1/5")]
    [InlineData(2, 3, "3/5")]
    public void A_watched_ad_below_the_fifth_counts_one(int? stored, int after, string shown)
    {
        using HuntFixture hunt = Hunt(store: s => { if (stored is { } v) s.SetInt(StoreKeys.WatchAds, v); });
        AdsManager ads = Ads(online: true, interstitials: true);
        Earn(ads, RewardAdType.RemoveAds);
        Assert.Equal(after, hunt.Runtime.Store.GetInt(StoreKeys.WatchAds));
        Assert.Equal(shown, hunt.Gm.noOfAdsLeft!.Content);
        Assert.False(AdsManager.isAdsRemovedByReward);
    }

    /// <summary>
    /// 5 is the first value past the rule and 99 a far one. Neither starts the ad-free day, and
    /// neither is counted on or reset.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(99)]
    public void A_count_above_four_changes_nothing(int stored)
    {
        using HuntFixture hunt = Hunt(store: s => s.SetInt(StoreKeys.WatchAds, stored));
        AdsManager ads = Ads(online: true, interstitials: true);
        // A text the game would not write itself, so any update of the label would show.
        hunt.Gm.noOfAdsLeft!.Content = "before";
        hunt.Gm.removeAdsPanel!.SetActive(true);
        Earn(ads, RewardAdType.RemoveAds);
        Assert.Equal(stored, hunt.Runtime.Store.GetInt(StoreKeys.WatchAds));
        Assert.Equal("before", hunt.Gm.noOfAdsLeft.Content);
        Assert.False(AdsManager.isAdsRemovedByReward);
        Assert.True(hunt.Active(hunt.Gm.removeAdsPanel));
        Assert.Null(NoticeShown(hunt));
        Assert.DoesNotContain(hunt.Lines, l => l == HuntOffers.AdsRemovedLine);
    }

    [Fact]
    public void Closing_the_watch_ads_offer_brings_the_complete_panel()
    {
        using HuntFixture hunt = Hunt(levelno: 1);
        Assert.True(hunt.StartHunt());
        hunt.Gm.removeAdsPanel!.SetActive(true);
        hunt.Gm.CloseButton();
        Assert.False(hunt.Active(hunt.Gm.removeAdsPanel));
        // The complete panel is checked one frame after the close button, while the offer must be
        // gone at once.
        hunt.Host.RunFrame();
        Assert.True(hunt.Active(hunt.Gm.CompletePanel));
    }

    // ---- rate and cross-promotion -----------------------------------------------------------------

    [Theory]
    // setting, remote value, address opened, it opens, rated
    [InlineData("https://store.example.org/quarry", "", "https://store.example.org/quarry", true, 1)]
    [InlineData("https://store.example.org/quarry", "", "https://store.example.org/quarry", false, 0)]
    [InlineData("", "https://remote.example.org/quarry", "https://remote.example.org/quarry", true, 1)]
    [InlineData("https://store.example.org/quarry", "https://remote.example.org/quarry", "https://store.example.org/quarry", true, 1)]
    [InlineData("file:///etc/passwd", "https://remote.example.org/quarry", "https://remote.example.org/quarry", true, 1)]
    public void Rate_opens_the_store_page_and_counts_as_rated_only_once_it_opened(string setting, string remote, string opened, bool opens, int rated)
    {
        using HuntFixture hunt = Hunt();
        var asked = new List<string?>();
        // Stands in for opening an address: it notes what was asked for and answers whether the
        // page opened, so no browser starts.
        hunt.Gm.openAddress = a => { asked.Add(a); return opens; };
        // The setting wins whenever it is a web address, even with a remote value present. An
        // empty one or a file address is passed over and the remote value is used.
        hunt.Gm.StorePageLink = setting;
        FirebaseManager.Instance!.storePageLink = remote;
        hunt.Gm.Rate();
        // Exactly one address is tried: when the setting's page fails to open, the remote value is
        // not tried after it.
        Assert.Equal([opened], asked);
        Assert.Equal(rated, hunt.Runtime.Store.GetInt(StoreKeys.RateDone));
        Assert.False(hunt.Gm.InfoPanel!.ActiveSelf);
    }

    /// <summary>
    /// Blank settings count as no page, and neither a file nor a market address is accepted, from
    /// the setting or from the remote value.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("   ", "")]
    [InlineData("file:///etc/passwd", "market://details?id=quarry")]
    public void Without_a_store_page_rate_says_so_opens_nothing_and_the_game_is_not_rated(string setting, string remote)
    {
        using HuntFixture hunt = Hunt();
        var asked = new List<string?>();
        // The opener would report success, so a rating that stays at 0 can only come from never
        // calling it.
        hunt.Gm.openAddress = a => { asked.Add(a); return true; };
        hunt.Gm.StorePageLink = setting;
        FirebaseManager.Instance!.storePageLink = remote;
        hunt.Gm.Rate();
        Assert.Empty(asked);
        Assert.Equal(0, hunt.Runtime.Store.GetInt(StoreKeys.RateDone));
        Assert.True(hunt.Gm.InfoPanel!.ActiveSelf);
        Assert.True(hunt.Gm.noStorePage!.ActiveSelf);
        Assert.False(hunt.Gm.noInternet!.ActiveSelf);
        // Only the row with a scheme must leave an error naming the refused setting; nothing is
        // asked about the log for blank ones.
        if (setting.Contains(':')) Assert.Contains(hunt.Errors, e => e.Contains(setting, StringComparison.Ordinal));
    }

    /// <summary>
    /// The empty link is treated like a wrong scheme: it is refused and logged, not silently
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("market://details?id=quarry")]
    [InlineData("")]
    public void A_cross_promotion_link_that_is_not_http_is_refused_with_a_log_line(string link)
    {
        using HuntFixture hunt = Hunt();
        // The set-up may already have logged errors, so the test compares with the count before
        // the call and expects exactly one more.
        int before = hunt.Errors.Count();
        hunt.Gm.OpenCrossPromotion(link);
        Assert.Equal(before + 1, hunt.Errors.Count());
        Assert.Contains(hunt.Errors, e => e.Contains("not an http or https address"));
    }

    [Fact]
    public void A_cross_promotion_link_goes_to_the_same_opener()
    {
        using HuntFixture hunt = Hunt();
        var asked = new List<string?>();
        // Links from the promotion buttons pass through the same hook as Rate, so replacing
        // openAddress catches both.
        hunt.Gm.openAddress = a => { asked.Add(a); return true; };
        hunt.Gm.OpenCrossPromotion("https://www.example.com/dino-kart");
        Assert.Equal(["https://www.example.com/dino-kart"], asked);
    }
}
