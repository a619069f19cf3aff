/*
 * Exercises a HouseAdNetwork through its Admob and Unity clients, inside a headless host that runs
 * frames on demand. A load puts its answer into a ManualLater, and the answer arrives only when
 * the test calls ReleaseAll, so the usual path is create, load, release, show, run frames, close.
 * Full-screen ads and banners are then looked up among the runtime's overlays, and the clock, the
 * logs and the recorded events show what the player and the game would have noticed. Tests about
 * showing set FillRate to 1 so that chance plays no part, while tests about loading keep the
 * profile's own rates and count the outcomes.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;

namespace Quarry.Game.Tests.Services;

/// <summary>
/// The house ad network on its own: answers on worker threads after seeded, varying delays, a fill below
/// every load, none offline; full-screen ads that hold the game until the player closes them, with the
/// reward only for a video watched to its end; banners at their kind's place; and the setting that
/// chooses the network.
/// </summary>
public class HouseAdNetworkTests : ServicesTest
{
    /// <summary>
    /// Holds the answers the network schedules until ReleaseAll, which returns how many it let go,
    /// and keeps the requested delays in Delays. No test has to sit through a real load delay.
    /// </summary>
    private readonly ManualLater _later = new();

    /// <summary>
    /// Each test starts online. The one about being offline turns this off before it builds its
    /// network.
    /// </summary>
    public HouseAdNetworkTests() => Reachability.IsReachable = true;

    /// <summary>
    /// The fixed seed makes the random fills and delays repeat from run to run, so the ranges
    /// asserted below do not pass or fail by luck.
    /// </summary>
    private HouseAdNetwork Network(HouseAdProfile? profile = null, int seed = 5) =>
        new(profile ?? HouseAdProfile.House, Reachability, seed, _later.Schedule);

    // ---- loads -----------------------------------------------------------------------------------

    [Fact]
    public void LoadsAreAnsweredLaterOnAWorkerThreadAfterVaryingDelaysWithinTheProfile()
    {
        // Built on the plain House profile, so the 40 loads end in a mix of fills and failures.
        // The test therefore counts both kinds of answer together.
        HouseAdNetwork network = Network();
        var threads = new List<int>();
        int loaded = 0, failed = 0;
        for (int i = 0; i < 40; i++)
        {
            IAdmobInterstitial ad = network.Admob.CreateInterstitial("unit " + i);
            // The handlers run on worker threads, so the list and both counters change only under
            // the one lock.
            ad.Loaded += () => { lock (threads) { threads.Add(Environment.CurrentManagedThreadId); loaded++; } };
            ad.FailedToLoad += _ => { lock (threads) { threads.Add(Environment.CurrentManagedThreadId); failed++; } };
            ad.Load();
        }
        Assert.Equal(0, loaded + failed); // nothing is answered at once
        // The totals are read straight after this call without any wait, so the test relies on
        // ReleaseAll returning only once the handlers have run.
        Assert.Equal(40, _later.ReleaseAll());
        Assert.Equal(40, loaded + failed);
        // The test thread's own id must be missing from the list: an answer delivered inside Load
        // or ReleaseAll on the caller's thread would put it there.
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, threads);
        Assert.All(_later.Delays, d => Assert.InRange(d, HouseAdProfile.House.ShortestLoad, HouseAdProfile.House.LongestLoad));
        // Among 40 delays a few may coincide, so more than 30 different values is enough to rule
        // out a constant or a short cycle.
        Assert.True(_later.Delays.Distinct().Count() > 30, "the delays do not vary");
    }

    [Fact]
    public void TheSameSeedBringsTheSameAnswersInTheSameOrder()
    {
        // Plays 30 loads on a fresh network and a fresh ManualLater, then folds the answers and
        // the delays into one string. Nothing carries over between runs, so two strings can differ
        // only through the seed.
        string Run(int seed)
        {
            var later = new ManualLater();
            var network = new HouseAdNetwork(HouseAdProfile.Flaky, Reachability, seed, later.Schedule);
            var answers = new List<string>();
            for (int i = 0; i < 30; i++)
            {
                // The handlers need a copy of their own, because a for loop has a single variable
                // that all its closures would share.
                int n = i;
                IAdmobRewardedVideo ad = network.Admob.CreateRewardedVideo("unit");
                ad.Loaded += () => { lock (answers) answers.Add(n + " loaded"); };
                ad.FailedToLoad += e => { lock (answers) answers.Add(n + " " + e); };
                ad.Load();
                // Releasing after each load keeps the answers in load order. Released together,
                // they could race on the worker threads and differ between two runs of one seed.
                later.ReleaseAll();
            }
            return string.Join(",", answers) + "|" + string.Join(",", later.Delays);
        }
        Assert.Equal(Run(3), Run(3));
        // Guards against a seed that is ignored, which the equality above would not notice.
        Assert.NotEqual(Run(3), Run(4));
    }

    [Theory]
    [MemberData(nameof(Profiles))]
    public void TheFillIsBelowEveryLoadAndNothingFillsOffline(string name, bool online, double lowest, double highest)
    {
        HouseAdProfile profile = name == "flaky" ? HouseAdProfile.Flaky : HouseAdProfile.House;
        // Set before the network is built and before any load, so all 400 loads see the same
        // state.
        Reachability.IsReachable = online;
        HouseAdNetwork network = Network(profile);
        int loaded = 0, noFill = 0, offline = 0;
        const int loads = 400;
        for (int i = 0; i < loads; i++)
        {
            IAdmobInterstitial ad = network.Admob.CreateInterstitial("unit");
            ad.Loaded += () => Interlocked.Increment(ref loaded);
            ad.FailedToLoad += e =>
            {
                // The two errors are counted apart because the offline row must show the offline
                // reason and not a mere lack of ads.
                if (e == HouseAdNetwork.NoFillError) Interlocked.Increment(ref noFill);
                else if (e == HouseAdNetwork.OfflineError) Interlocked.Increment(ref offline);
            };
            ad.Load();
            _later.ReleaseAll();
        }
        // Out of 400 loads the house row accepts 280 to 360 fills and the flaky row 60 to 180. The
        // offline row has 0 at both ends, so a single fill fails it.
        double fill = loaded / (double)loads;
        Assert.InRange(fill, lowest, highest);
        // Offline, at least one load must fail for that reason and none for lack of fill. Online,
        // at least one must go unfilled, so a network that always fills is caught.
        if (!online) Assert.True(offline > 0 && noFill == 0, $"offline answers {offline}, no-fill answers {noFill}");
        else Assert.True(noFill > 0, "every load filled");
    }

    /// <summary>
    /// The columns are the profile's name, whether the network is reachable, and the lowest and
    /// highest share of loads that may fill.
    /// </summary>
    public static TheoryData<string, bool, double, double> Profiles() => new()
    {
        { "house", true, 0.7, 0.9 },
        { "flaky", true, 0.15, 0.45 },
        { "house", false, 0, 0 },
    };

    [Fact]
    public void OnABadDaySomeLoadsAreNeverAnsweredAndSomeAnswersComeTwice()
    {
        HouseAdNetwork network = Network(HouseAdProfile.Flaky);
        int answered = 0, twice = 0;
        for (int i = 0; i < 300; i++)
        {
            // Declared inside the loop so that each load counts its own answers: 0 means it was
            // never answered, 2 that the answer was repeated.
            int answers = 0;
            IAdmobInterstitial ad = network.Admob.CreateInterstitial("unit");
            ad.Loaded += () => answers++;
            ad.FailedToLoad += _ => answers++;
            ad.Load();
            // Releasing before the counter is read makes a 0 mean that no answer was scheduled,
            // not that one is still waiting.
            _later.ReleaseAll();
            if (answers > 0) answered++;
            if (answers > 1) twice++;
        }
        // With a fifth unanswered, about 240 of the 300 loads get an answer, and a quarter of
        // those is about 60 doubled. Both ranges leave wide room around these figures.
        Assert.InRange(answered, 180, 285); // about a fifth unanswered
        Assert.InRange(twice, 20, 120);     // about a quarter of the answers twice
    }

    // ---- full-screen ads ---------------------------------------------------------------------------

    private static FullScreenAd? ShownAd(HeadlessHost host)
    {
        // Walks the overlays in draw order and gives the first full-screen ad, passing over others
        // such as banners. Null means that no ad is up.
        foreach (Overlay o in host.Runtime.Overlays.DrawOrder)
            if (o is FullScreenAd ad) return ad;
        return null;
    }

    /// <summary>
    /// Clicks where the close button belongs whether or not it has appeared, so tests can also use
    /// it for a click that must do nothing. The two frames let the click take effect before
    /// anything is asserted.
    /// </summary>
    private void ClickClose(FullScreenAd ad)
    {
        Host.Click(ad.CloseButton.Centre);
        Host.RunFrames(2);
    }

    [Fact]
    public void AnInterstitialHoldsTheGameUntilItsCloseButtonHasComeUpAndIsClicked()
    {
        // A fill rate of 1 makes every load succeed, leaving only the behaviour of the shown ad to
        // test.
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobInterstitial ad = network.Admob.CreateInterstitial("unit");
        int closed = 0;
        ad.Closed += () => closed++;
        ad.Load();
        _later.ReleaseAll();
        Assert.True(ad.IsLoaded());
        Host.RunFrame();
        // Taken just before the ad goes up, to be compared with the clock after it closes.
        double gameTime = Host.Runtime.Clock.TimeExact;

        ad.Show();
        Assert.False(ad.IsLoaded()); // a shown ad is used up
        FullScreenAd shown = ShownAd(Host)!;
        Assert.Equal(FullScreenFormat.Interstitial, shown.Format);
        // The ad has to stay unclosable through these frames, so InterstitialCloseAfter must be
        // longer than they take.
        Host.RunFrames(60);
        Assert.False(shown.IsClosable);
        ClickClose(shown); // too early: the button is not there yet
        Host.Press(Key.Escape);
        Host.RunFrames(2);
        // Still held after both the early click and the early Escape, so neither was acted on or
        // remembered for later.
        Assert.True(Host.Runtime.Overlays.HoldsGame);

        // Runs the whole waiting time on top of the frames already spent, which surely carries the
        // ad past the moment its button appears.
        Host.RunSeconds(FullScreenAd.InterstitialCloseAfter);
        Assert.True(shown.IsClosable);
        // Becoming closable does not close the ad by itself; the Closed event waits for the
        // player's click.
        Assert.Equal(0, closed);
        ClickClose(shown);
        Assert.False(Host.Runtime.Overlays.HoldsGame);
        Assert.Equal(1, closed);
        // The last argument is a precision of one decimal place. The seconds spent behind the ad
        // would show clearly at that precision, while a frame or so around the closing need not.
        Assert.Equal(gameTime, Host.Runtime.Clock.TimeExact, 1); // no game time passed behind the ad
        // The log has to say where the close button is, so someone reading it can find the place
        // to click.
        Assert.Contains(Logs.Infos, l => l.StartsWith("House ads: the interstitial \"", StringComparison.Ordinal) && l.Contains("can be closed: its button is at", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Key.Escape, GamepadButton.None)]
    [InlineData(Key.Enter, GamepadButton.None)]
    [InlineData(Key.None, GamepadButton.B)]
    [InlineData(Key.None, GamepadButton.A)]
    public void AnInterstitialsCloseButtonAnswersTheKeysAndTheGamepadOnceItIsUp(Key key, GamepadButton pad)
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobInterstitial ad = network.Admob.CreateInterstitial("unit");
        ad.Load();
        _later.ReleaseAll();
        ad.Show();
        // Each row names one device and leaves the other at None, so exactly one key or one pad
        // button is pressed.
        void Press()
        {
            if (key != Key.None) Host.Press(key);
            else Host.PressPad(pad);
            Host.RunFrames(2);
        }
        Host.RunFrames(30);
        Press(); // too early: the button is not there yet
        // The ad must survive the early press, otherwise the final check would pass for the wrong
        // reason.
        Assert.True(Host.Runtime.Overlays.HoldsGame);
        Host.RunSeconds(FullScreenAd.InterstitialCloseAfter);
        Press();
        Assert.False(Host.Runtime.Overlays.HoldsGame);
    }

    [Theory]
    [InlineData(Key.Enter, GamepadButton.None)]
    [InlineData(Key.None, GamepadButton.A)]
    public void TheKeysAnAdTakesNeverPressTheFocusedButtonUnderIt(Key key, GamepadButton pad)
    {
        Canvas canvas = InterfaceBuilder.ScreenCanvas("Menu");
        Button play = InterfaceBuilder.Button(canvas.SceneObject, "Play", "PLAY");
        play.Rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(300f, 100f));
        // Counts activations of the button under the ad. The test is about this staying at 0 while
        // the ad takes the same key.
        int pressed = 0;
        play.Clicked.Add(() => pressed++);
        void Press()
        {
            if (key != Key.None) Host.Press(key);
            else Host.PressPad(pad);
            Host.RunFrames(2);
        }
        Host.RunFrames(2);
        // Without focus on PLAY, neither Enter nor A would have a target, and the test could not
        // tell a swallowed key from one that had nowhere to go.
        Host.Runtime.GetSystem<InterfaceSystem>().Focus(play);
        Host.Press(Key.Down); // the keys are in use: the focus shows, and the next Enter or A would press PLAY
        Host.RunFrames(2);

        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobInterstitial ad = network.Admob.CreateInterstitial("unit");
        ad.Load();
        _later.ReleaseAll();
        ad.Show();
        Host.RunFrames(30);
        Press(); // on the ad, before it can be closed
        Host.RunSeconds(FullScreenAd.InterstitialCloseAfter);
        Press(); // closes the ad
        Assert.False(Host.Runtime.Overlays.HoldsGame);
        // Extra frames after the closing press give a key that leaked through to the menu time to
        // show up in the count.
        Host.RunFrames(5);
        Assert.Equal(0, pressed);

        // This is the counter-check: the 0 above counts only because the same press does reach the
        // button when no ad is in the way.
        Press(); // the ad gone, the same key presses the focused button
        Assert.Equal(1, pressed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARewardedVideoEarnsItsRewardOnlyWhenWatchedToItsEnd(bool toTheEnd)
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobRewardedVideo ad = network.Admob.CreateRewardedVideo("unit");
        var events = new List<string>();
        // Both handlers write to one list, so the test can check the order of reward and closing
        // as well as their presence.
        ad.EarnedReward += r => events.Add("earned " + r.Type);
        ad.Closed += () => events.Add("closed");
        ad.Load();
        _later.ReleaseAll();
        ad.Show();
        FullScreenAd shown = ShownAd(Host)!;
        // Half a second past the skip time, yet short of the end, so the ad is closable while no
        // reward is due.
        Host.RunSeconds(FullScreenAd.SkipAfter + 0.5f);
        Assert.True(shown.IsClosable); // it may be skipped...
        Assert.Empty(events);
        // Adds the full length to the time already played, which puts the video past its end. The
        // other row closes it at the skip point.
        if (toTheEnd) Host.RunSeconds(FullScreenAd.VideoSeconds);
        Host.Press(Key.Escape); // the back key closes it as the button does
        Host.RunFrames(2);
        Assert.False(Host.Runtime.Overlays.HoldsGame);
        // The reward comes before the closing, so a game may settle it in its Closed handler. A
        // skipped video reports the closing alone.
        Assert.Equal(toTheEnd ? ["earned Reward", "closed"] : ["closed"], events);
    }

    [Fact]
    public void ARewardedVideoShowsItsCountdown()
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobRewardedVideo ad = network.Admob.CreateRewardedVideo("unit");
        ad.Load();
        _later.ReleaseAll();
        ad.Show();
        FullScreenAd shown = ShownAd(Host)!;
        Host.RunSeconds(5f);
        // Five seconds in, the text shows the whole seconds left: a video of 15 seconds would read
        // REWARD IN 10 S.
        Assert.Contains(shown.Shapes, s => s.Text == $"REWARD IN {(int)FullScreenAd.VideoSeconds - 5} S");
        // Runs well past the end. The ad stays up after its reward, so its shapes can still be
        // read.
        Host.RunSeconds(FullScreenAd.VideoSeconds);
        Assert.Contains(shown.Shapes, s => s.Text == "REWARD EARNED ✓");
    }

    [Fact]
    public void ARewardedInterstitialIsShownOnceWithItsRewardCallback()
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobRewardedInterstitial? loaded = null;
        // This format hands over the ad object through the callback instead of raising events on
        // an ad made beforehand, so the callback has to run before there is anything to show.
        network.Admob.LoadRewardedInterstitial("unit", (ad, error) => loaded = ad);
        _later.ReleaseAll();
        Assert.NotNull(loaded);
        var events = new List<string>();
        loaded!.Presented += () => events.Add("presented");
        loaded.Dismissed += () => events.Add("dismissed");
        loaded.FailedToPresent += _ => events.Add("failed to present");
        loaded.Show(r => events.Add("earned"));
        FullScreenAd shown = ShownAd(Host)!;
        Assert.Equal(FullScreenFormat.RewardedInterstitial, shown.Format);
        Host.RunSeconds(FullScreenAd.RewardedInterstitialSeconds + 0.5f);
        ClickClose(shown);
        // The ad was used up by its first showing. The second must report a failure to present and
        // must not grant its own reward.
        loaded.Show(r => events.Add("earned again"));
        Assert.Equal(["presented", "earned", "dismissed", "failed to present"], events);
        // The refused second show must not leave an overlay behind either.
        Assert.Empty(Host.Runtime.Overlays.DrawOrder);
    }

    [Fact]
    public void ABannerAndAFullScreenAdOnTheScreenMakeNoGarbageFrameAfterFrame()
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobBannerView banner = network.Admob.CreateBanner("banner", AdmobBannerSize.AnchoredAdaptive, AdmobBannerPosition.Bottom);
        banner.Load();
        IAdmobRewardedVideo video = network.Admob.CreateRewardedVideo("video");
        video.Load();
        _later.ReleaseAll();
        // Lets the banner settle on screen first, so that one-time allocations fall outside the
        // measured stretch.
        Host.RunFrames(5);
        video.Show();
        Host.RunSeconds(4f); // past the moment its skip button comes (and its one log line)
        // The counter covers this thread alone, which suits frames that run on the test's thread.
        // What worker threads allocate does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(120);
        // Not one byte is allowed over 120 frames. Text or lists rebuilt in each frame while an ad
        // is up would fail here.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("interstitial", "House ads: the interstitial of unit \"Menu\" has no ad loaded; nothing is shown.")]
    [InlineData("rewarded video", "House ads: the rewarded video of unit \"Menu\" has no ad loaded; nothing is shown.")]
    public void AShowWithNoAdLoadedShowsNothingAndSaysWhichUnitWasAsked(string format, string line)
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        // The ad is created but never loaded, and its Show is kept as a delegate so that both
        // formats share the rest of the test.
        Action show = format == "interstitial" ? network.Admob.CreateInterstitial("Menu").Show : network.Admob.CreateRewardedVideo("Menu").Show;
        show();
        Host.RunFrames(2);
        Assert.Null(ShownAd(Host));
        // The full line is compared, format and unit included, since it is the only sign the
        // caller gets that nothing was shown.
        Assert.Contains(line, Logs.Infos);
    }

    [Fact]
    public void ASecondFullScreenAdIsRefusedWhileOneIsUpAndStaysLoaded()
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        IAdmobInterstitial first = network.Admob.CreateInterstitial("a"), second = network.Admob.CreateInterstitial("b");
        first.Load();
        second.Load();
        // Both ads must be filled before the first goes up, otherwise the second could be refused
        // merely for having nothing loaded.
        _later.ReleaseAll();
        first.Show();
        second.Show();
        Assert.Single(Host.Runtime.Overlays.DrawOrder);
        // A successful Show uses up the ad, but a refused one must not, so the game can show it
        // later without a new load.
        Assert.True(second.IsLoaded());
    }

    [Theory]
    [InlineData("Android_Rewarded", true, UnityAdsShowCompletionState.Completed)]
    [InlineData("Android_Rewarded", false, UnityAdsShowCompletionState.Skipped)]
    [InlineData("Android_Interstitial", false, UnityAdsShowCompletionState.Completed)]
    public void AUnityUnitReportsHowItsShowEnded(string unit, bool toTheEnd, UnityAdsShowCompletionState expected)
    {
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        // One recorder serves as listener for starting, loading and showing, which puts all the
        // calls into a single ordered list.
        var listener = new RecordingUnityListener();
        network.Unity.Initialize("game", false, listener);
        // Starting up is answered through the same scheduler as loads. It must be released before
        // Load, which otherwise fails as not initialized.
        _later.ReleaseAll();
        Assert.True(network.Unity.IsInitialized);
        network.Unity.Load(unit, listener);
        _later.ReleaseAll();
        network.Unity.Show(unit, listener);
        FullScreenAd shown = ShownAd(Host)!;
        // A rewarded unit counts as Completed only at its end, and closing it earlier gives
        // Skipped. The interstitial is Completed even though it is closed as soon as its button is
        // up. The shorter wait must therefore be long enough to skip a video but not to finish it.
        Host.RunSeconds(toTheEnd ? FullScreenAd.VideoSeconds + 1f : FullScreenAd.InterstitialCloseAfter + 0.5f);
        ClickClose(shown);
        Assert.Equal(["initialized", "loaded " + unit, "start " + unit, $"complete {unit} {expected}"], listener.Calls);
    }

    [Fact]
    public void AUnityUnitThatIsNotLoadedFailsToShowAndOneLoadedBeforeTheStartFailsToLoad()
    {
        HouseAdNetwork network = Network();
        var listener = new RecordingUnityListener();
        // Initialize is left out on purpose: the load has to fail through the listener rather than
        // throw.
        network.Unity.Load("Android_Interstitial", listener);
        _later.ReleaseAll();
        network.Unity.Show("Android_Interstitial", listener);
        // The two failures carry different errors: loading reports NotInitialized, while showing a
        // unit with nothing loaded reports NotReady.
        Assert.Equal(["failed Android_Interstitial NotInitialized", "show failure Android_Interstitial NotReady"], listener.Calls);
        Assert.Empty(Host.Runtime.Overlays.DrawOrder);
    }

    // ---- banners -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(AdmobBannerSize.Standard, AdmobBannerPosition.TopRight, 1440f, 0f, 480f, 75f)]
    [InlineData(AdmobBannerSize.Standard, AdmobBannerPosition.Top, 720f, 0f, 480f, 75f)]
    [InlineData(AdmobBannerSize.AnchoredAdaptive, AdmobBannerPosition.Bottom, 0f, 990f, 1920f, 90f)]
    [InlineData(AdmobBannerSize.MediumRectangle, AdmobBannerPosition.TopLeft, 0f, 0f, 450f, 375f)]
    [InlineData(AdmobBannerSize.MediumRectangle, AdmobBannerPosition.Center, 735f, 352.5f, 450f, 375f)]
    [InlineData(AdmobBannerSize.Standard, AdmobBannerPosition.BottomLeft, 0f, 1005f, 480f, 75f)]
    public void ABannerIsDrawnAtItsKindsPlaceOnceLoadedAndUnlessHidden(AdmobBannerSize size, AdmobBannerPosition position, float x, float y, float w, float h)
    {
        // The expected areas hold for this size only. At the top right, x is 1920 − 480 = 1440; in
        // the centre, 1920 − 450 and 1080 − 375 are halved to 735 and 352.5.
        Host.Runtime.GetSystem<RenderWorld>().SetScreenSize(1920, 1080);
        HouseAdNetwork network = Network(HouseAdProfile.House with { FillRate = 1 });
        // The cast reaches Shapes and IsOnScreen, which the test needs to see what is drawn.
        var banner = (HouseBannerView)network.Admob.CreateBanner("unit", size, position);
        Host.RunFrame();
        Assert.Empty(banner.Shapes); // nothing to show before its load
        banner.Load();
        _later.ReleaseAll();
        Host.RunFrame();
        Assert.True(banner.IsOnScreen);
        Assert.Equal(new UiRect(x, y, w, h), banner.Shapes[0].Area);
        // Unlike a full-screen ad, a banner leaves the game running.
        Assert.False(Host.Runtime.Overlays.HoldsGame);

        banner.Hide();
        Host.RunFrame();
        Assert.Empty(banner.Shapes);
        banner.Show();
        // The move is made on a loaded banner and needs no new load. A standard one lands at 1920
        // − 480 = 1440 and 1080 − 75 = 1005.
        banner.SetPosition(AdmobBannerPosition.BottomRight);
        Host.RunFrame();
        Assert.Equal(new Vector2(1920f - w, 1080f - h), banner.Shapes[0].Area.Min);

        banner.Destroy();
        Host.RunFrame();
        // Hiding only empties the shapes; Destroy has to take the banner out of the overlays
        // altogether.
        Assert.DoesNotContain(banner, Host.Runtime.Overlays.DrawOrder);
    }

    [Fact]
    public void ABannerKeepsItsPlaceAgainstTheInterfaceAtAnyWindowSize()
    {
        // 1280 × 720 is the reference scaled by two thirds; a wide window scales by its height
        Assert.Equal(new UiRect(960f, 0f, 320f, 50f), BannerGeometry.OnScreen(AdmobBannerSize.Standard, AdmobBannerPosition.TopRight, new Vector2(1280f, 720f)));
        // The adaptive banner spans the full window and only its height scales: 90 × 2/3 = 60, so
        // its top is at 720 − 60 = 660.
        Assert.Equal(new UiRect(0f, 660f, 1280f, 60f), BannerGeometry.OnScreen(AdmobBannerSize.AnchoredAdaptive, AdmobBannerPosition.Bottom, new Vector2(1280f, 720f)));
        // A height of 1080 means a scale of 1, so the width stays 480 and x is 2560 − 480 = 2080.
        // Scaling by the width would give 640 instead.
        Assert.Equal(new UiRect(2080f, 0f, 480f, 75f), BannerGeometry.OnScreen(AdmobBannerSize.Standard, AdmobBannerPosition.TopRight, new Vector2(2560f, 1080f)));
    }

    // ---- the setting ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(null, "house", false)]
    [InlineData("", "house", false)]
    [InlineData(" House ", "house", false)]
    [InlineData("flaky", "flaky", false)]
    [InlineData("none", "none", false)]
    [InlineData("admob", "house", true)]
    public void TheSettingChoosesTheNetwork(string? setting, string expected, bool complains)
    {
        (IAdmobClient admob, IUnityAdsClient unity) = AdNetworks.FromSetting(setting, Reachability);
        // Turns the client into a name the rows can state. Spaces and case in the setting do not
        // matter, and an unknown name falls back to the house network.
        string chosen = admob switch
        {
            HouseAdmobClient house => house.Network.Profile.Name,
            NoAdNetwork => "none",
            _ => "?",
        };
        Assert.Equal(expected, chosen);
        Assert.Same(admob is HouseAdmobClient a ? a.Network.Unity : NoAdNetwork.Instance, unity); // both sides are one network
        // An unknown name must leave an error that mentions the variable, so whoever set it can
        // find it. Leaving it unset is no mistake and logs none.
        Assert.Equal(complains, Logs.Errors.Any(e => e.Contains(AdNetworks.Variable, StringComparison.Ordinal)));
    }

    /// <summary>Notes the Unity listener's calls in a plain form.</summary>
    private sealed class RecordingUnityListener : IUnityAdsInitializationListener, IUnityAdsLoadListener, IUnityAdsShowListener
    {
        public List<string> Calls { get; } = new();
        /// <summary>
        /// Load and start-up answers come from worker threads while shows are driven by the test,
        /// so adding takes a lock.
        /// </summary>
        private void Note(string call) { lock (Calls) Calls.Add(call); }
        public void OnInitializationComplete() => Note("initialized");
        public void OnInitializationFailed(UnityAdsError error, string message) => Note("initialization failed " + error);
        public void OnUnityAdsAdLoaded(string adUnitId) => Note("loaded " + adUnitId);
        /// <summary>
        /// The message is dropped from the note, so the expected lists depend on the unit and the
        /// error but not on wording.
        /// </summary>
        public void OnUnityAdsFailedToLoad(string adUnitId, UnityAdsError error, string message) => Note($"failed {adUnitId} {error}");
        public void OnUnityAdsShowFailure(string adUnitId, UnityAdsError error, string message) => Note($"show failure {adUnitId} {error}");
        public void OnUnityAdsShowStart(string adUnitId) => Note("start " + adUnitId);
        public void OnUnityAdsShowClick(string adUnitId) => Note("click " + adUnitId);
        public void OnUnityAdsShowComplete(string adUnitId, UnityAdsShowCompletionState state) => Note($"complete {adUnitId} {state}");
    }
}
