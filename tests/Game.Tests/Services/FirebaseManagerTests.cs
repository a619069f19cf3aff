/*
 * Checks how the remote-values service starts, fetches, copes with failure and follows the
 * connection, using a services client that counts calls and can hold them back. Setting
 * Reachability and running a frame starts the dependency check, then the app and the fetch;
 * completions come from other threads and take effect in a later frame. The outcome is read from
 * the static flags isInitialized and isVariablesFetched and from the manager's fields, compared as
 * one RemoteFields record. Dropping the connection clears the flags, and only its return starts
 * another attempt, so tests that fetch twice run an offline frame in between.
 */
using System.Text;
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

public class FirebaseManagerTests : ServicesTest
{
    /// <summary>
    /// Tests also edit this text: one replaces "Ads_Priority": 3 literally and another cuts off the
    /// last character to append a key, so the spacing of that entry and the closing brace at the
    /// end must stay.
    /// </summary>
    private const string RemoteDocument = """
        {"Ads_Priority": 3, "LoadingOnMenu": true, "NextToMenu": false, "UnityAdsOnMenu": true,
         "Start_Button_On_Loading": true, "MediumRectAndSmartBannerAd": true, "Menu_Ads": false,
         "Admob_Ads": false, "Unity_Ads": false, "Facebook_Ads": false, "Adaptive_Banner": true,
         "New_Interstitial_On_Play": true, "Cross_Promotion_Image_Link": "https://promo/image.png",
         "Cross_Promotion_Store_Link": "https://promo/store"}
        """;

    /// <summary>
    /// Differs from RemoteValues in each field except MenuAds, so a value that was not copied shows
    /// up. MenuAds is false in both because a failed fetch forces it to true, which can then be
    /// seen from either starting point.
    /// </summary>
    private static readonly RemoteFields SceneValues = new(2, false, true, false, false, false, false, true, true, true, false, false, "scene image", "scene store");
    private static readonly RemoteFields RemoteValues = new(3, true, false, true, true, true, false, false, false, false, true, true, "https://promo/image.png", "https://promo/store");

    private readonly FakeServicesClient _client = new();

    public FirebaseManagerTests() => PlatformServices.Services = _client;

    /// <summary>The fourteen remote fields, in the order the fetch reads them.</summary>
    private sealed record RemoteFields(short AdsPriority, bool LoadingOnMenu, bool NextToMenu, bool UnityAdsOnMenu, bool TapToStart,
        bool MediumRect, bool MenuAds, bool Admob, bool Unity, bool Facebook, bool Adaptive, bool NewInterstitial, string Image, string Store)
    {
        /// <summary>
        /// Record equality then compares all fourteen fields in one assertion. The arguments are
        /// positional and many are neighbouring bools, so a swapped pair would still compile.
        /// </summary>
        public static RemoteFields Of(FirebaseManager m) => new(m.adsPriority, m.showLoadingOnMenu, m.nextToMenu, m.unityAdsOnMenu,
            m.showTapToStartButton, m.MediumRectAd, m.isMenuAds, m.isAdmob, m.isUnity, m.isFacebook, m.isAdaptiveBanner,
            m.isNewInterstitialOnPlayButton, m.crossPromotionImageLink, m.crossPromotionStoreLink);

        /// <summary>
        /// The reverse of Of. Both tuples must keep the same order on their two sides, since the
        /// compiler cannot tell one bool from another.
        /// </summary>
        public void Into(FirebaseManager m)
        {
            (m.adsPriority, m.showLoadingOnMenu, m.nextToMenu, m.unityAdsOnMenu, m.showTapToStartButton, m.MediumRectAd, m.isMenuAds) =
                (AdsPriority, LoadingOnMenu, NextToMenu, UnityAdsOnMenu, TapToStart, MediumRect, MenuAds);
            (m.isAdmob, m.isUnity, m.isFacebook, m.isAdaptiveBanner, m.isNewInterstitialOnPlayButton, m.crossPromotionImageLink, m.crossPromotionStoreLink) =
                (Admob, Unity, Facebook, Adaptive, NewInterstitial, Image, Store);
        }
    }

    /// <summary>
    /// Overwrites the component's own initial values before any frame runs, so a test can tell
    /// untouched scene values from fetched or default ones. It leaves the connection alone; the
    /// caller decides when to go online.
    /// </summary>
    private FirebaseManager Make(string name = "FirebaseManager")
    {
        var manager = new SceneObject(name).AddComponent<FirebaseManager>();
        SceneValues.Into(manager);
        return manager;
    }

    /// <summary>Runs frames, in real time, until the condition holds; the client's work runs on other threads.</summary>
    private bool RunUntil(Func<bool> condition, double seconds = 5)
    {
        // A frame runs before the condition is looked at, so even one that already holds costs a
        // frame. Running out of time returns false instead of failing, and the callers assert on
        // it.
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            Host.RunFrame();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Runs frames until every fetch started so far has completed and its completion has been handled.</summary>
    private void SettleFetches()
    {
        // With no fetch started, this wait would succeed at once and prove nothing, so callers
        // first run a frame online. Waiting for the tasks alone is not enough either, as their
        // results are handled only when a frame runs.
        Assert.True(Task.WaitAll(_client.Counting.Fetches.ToArray(), TimeSpan.FromSeconds(5)), "a fetch never completed");
        Thread.Sleep(20); // lets the completions reach the frame queue
        Host.RunFrames(3);
    }

    /// <summary>
    /// The fetched flag must be down on entry, or the wait would end on the value of an earlier
    /// fetch. That is why tests that reconnect first run a frame offline.
    /// </summary>
    private void GoOnlineAndFetch()
    {
        Reachability.IsReachable = true;
        Assert.True(RunUntil(() => FirebaseManager.isVariablesFetched), "the remote values never arrived");
    }

    [Fact]
    public void OfflineAtStartNothingStartsAndTheSceneValuesStay()
    {
        _client.Source.Serve(RemoteDocument);
        FirebaseManager manager = Make();
        // Reachability is not set here: the test relies on the connection being off at the start,
        // and thirty frames give a wrongly started check time to show.
        Host.RunFrames(30);

        Assert.Same(manager, FirebaseManager.Instance);
        Assert.Equal(0, _client.Checks);
        Assert.Equal(0, _client.Source.Reads);
        Assert.False(FirebaseManager.isInitialized);
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.Equal(SceneValues, RemoteFields.Of(manager));
        Assert.Empty(_client.Counting.DefaultsInstalled);
    }

    [Fact]
    public void GoingOnlineStartsOnceInstallsTheDefaultsAndFetchesTheValues()
    {
        _client.Source.Serve(RemoteDocument);
        FirebaseManager manager = Make();
        Host.RunFrames(5);
        GoOnlineAndFetch();
        // The extra frames online show that the check, the app start and the read happen once and
        // are not repeated each frame.
        Host.RunFrames(30);

        Assert.Equal(1, _client.Checks);
        Assert.Equal(1, _client.AppStarts);
        Assert.Equal(1, _client.Source.Reads);
        Assert.True(FirebaseManager.isInitialized);
        Assert.Equal(RemoteValues, RemoteFields.Of(manager));
        // The comparison includes the order of the nine entries. The start button, adaptive
        // banner, new interstitial and both promotion links have no default here, so when they are
        // not sent they read as false or empty.
        KeyValuePair<string, object>[] expectedDefaults =
        [
            new("NextToMenu", true), new("LoadingOnMenu", false), new("Menu_Ads", true), new("Ads_Priority", 1),
            new("Admob_Ads", true), new("Unity_Ads", true), new("Facebook_Ads", true), new("UnityAdsOnMenu", false),
            new("MediumRectAndSmartBannerAd", false),
        ];
        Assert.Equal(expectedDefaults, Assert.Single(_client.Counting.DefaultsInstalled));
        // Entry 3 is Ads_Priority: its default is held as an int, although the field it ends up in
        // is a short.
        Assert.IsType<int>(_client.Counting.DefaultsInstalled[0][3].Value);
        string[] expectedLines = ["Remote-Config Ready!", "Fetching Remote-Config Data...", "Firebase Successfully Initialized...", "Fetched Successfully..."];
        // Filtering keeps the logged order and drops unrelated lines, so this checks the sequence
        // and also that no line is written twice. The fetch is announced before the line that
        // reports the start as successful.
        Assert.Equal(expectedLines, Logs.Infos.Where(expectedLines.Contains));
    }

    [Fact]
    public void OfflineDropsTheFlagsButKeepsTheValuesAndOnlineAgainStartsAgain()
    {
        _client.Source.Serve(RemoteDocument);
        FirebaseManager manager = Make();
        GoOnlineAndFetch();

        Reachability.IsReachable = false;
        Host.RunFrame();
        Assert.False(FirebaseManager.isInitialized);
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.Equal(RemoteValues, RemoteFields.Of(manager));

        // The priority goes from 3 to 2 so that the second fetch can be told from the values kept
        // since the first.
        _client.Source.Serve(RemoteDocument.Replace("\"Ads_Priority\": 3", "\"Ads_Priority\": 2"));
        GoOnlineAndFetch();
        Assert.Equal(2, _client.Checks);
        Assert.Equal(2, _client.Counting.DefaultsInstalled.Count);
        Assert.Equal(2, _client.Source.Reads);
        Assert.Equal(2, manager.adsPriority);
        Assert.True(FirebaseManager.isInitialized);
    }

    [Fact]
    public void AThrottledFetchLogsItsEndForcesMenuAdsAndChangesNothingElse()
    {
        DateTime until = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        _client.Source.Reply = () => DocumentReply.Throttled(until);
        FirebaseManager manager = Make();
        Reachability.IsReachable = true;
        Host.RunFrame();
        SettleFetches();

        // The end of the throttling is supplied in UTC but logged in local time, so the expected
        // line converts it in the same way.
        Assert.Contains("Fetch Throttled Until " + until.ToLocalTime(), Logs.Infos);
        Assert.DoesNotContain("Fetch Failed For Unknown Reason...", Logs.Infos);
        // Only MenuAds moves, from the scene's false to true. The start itself succeeded, so
        // isInitialized stays up although no values arrived.
        Assert.Equal(SceneValues with { MenuAds = true }, RemoteFields.Of(manager));
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.True(FirebaseManager.isInitialized);
    }

    /// <summary>
    /// Both reasons keep the scene values and force the menu ads on. Only Error writes the
    /// unknown-reason line; Invalid writes neither that line nor the throttled one.
    /// </summary>
    [Theory]
    [InlineData(FetchFailureReason.Error, true)]
    [InlineData(FetchFailureReason.Invalid, false)]
    public void AFailedFetchForcesMenuAdsAndLogsOnlyAnError(FetchFailureReason reason, bool logsUnknownReason)
    {
        _client.Source.Reply = () => DocumentReply.Failed(reason, "the test refuses");
        FirebaseManager manager = Make();
        Reachability.IsReachable = true;
        Host.RunFrame();
        SettleFetches();

        Assert.Equal(logsUnknownReason ? 1 : 0, Logs.Count("Fetch Failed For Unknown Reason..."));
        Assert.DoesNotContain(Logs.Infos, l => l.StartsWith("Fetch Throttled Until ", StringComparison.Ordinal));
        Assert.Equal(SceneValues with { MenuAds = true }, RemoteFields.Of(manager));
        Assert.False(FirebaseManager.isVariablesFetched);
        Host.RunFrames(30);
        Assert.Equal(1, _client.Source.Reads); // nothing retries until the connection drops and returns
    }

    /// <summary>
    /// One bad entry rejects the whole document: where Admob_Ads is 1, the valid Ads_Priority of 2
    /// beside it is not taken either, and the priority stays 3. Adaptive_Banner has no default, yet
    /// a null or an object there also fails the fetch, whereas a text for that key is only logged
    /// and read as missing.
    /// </summary>
    public static TheoryData<string, byte[]> BadDocuments() => new()
    {
        { "not JSON", Encoding.UTF8.GetBytes("Menu_Ads = false") },
        { "cut short", Encoding.UTF8.GetBytes("""{"Menu_Ads": false, "Admob_Ads": tr""") },
        { "a list", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "a number for a bool default", Encoding.UTF8.GetBytes("""{"Admob_Ads": 1, "Ads_Priority": 2}""") },
        { "a text for a number default", Encoding.UTF8.GetBytes("""{"Ads_Priority": "2"}""") },
        { "null", Encoding.UTF8.GetBytes("""{"Adaptive_Banner": null}""") },
        { "a nested object", Encoding.UTF8.GetBytes("""{"Adaptive_Banner": {"on": true}}""") },
        { "a fraction", Encoding.UTF8.GetBytes("""{"Ads_Priority": 1.5}""") },
        { "beyond 64 bits", Encoding.UTF8.GetBytes("""{"Ads_Priority": 99999999999999999999}""") },
        { "huge", Encoding.UTF8.GetBytes("{\"Cross_Promotion_Store_Link\": \"" + new string('x', 100_000) + "\"}") },
        { "not UTF-8", [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}'] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void ABadDocumentFailsTheFetchWithItsLineAndKeepsTheValuesOfTheLastGoodOne(string what, byte[] document)
    {
        _client.Source.Serve(RemoteDocument);
        FirebaseManager manager = Make();
        GoOnlineAndFetch();
        // A frame has to see the connection down, because only its return starts the second fetch,
        // the one that receives the bad document.
        Reachability.IsReachable = false;
        Host.RunFrame();

        _client.Source.Reply = () => DocumentReply.Read(document);
        Reachability.IsReachable = true;
        Host.RunFrame();
        SettleFetches();

        Assert.Equal(1, Logs.Count("Fetch Failed For Unknown Reason..."));
        Assert.Contains(Logs.Errors, l => l.StartsWith("Remote values from test document: ", StringComparison.Ordinal));
        Assert.False(FirebaseManager.isVariablesFetched, what);
        // The good document set Menu_Ads to false, so the true expected here can only come from
        // the failure. The other thirteen values survive both the disconnection and the bad reply.
        Assert.Equal(RemoteValues with { MenuAds = true }, RemoteFields.Of(manager));
    }

    [Fact]
    public void AFetchStillPendingForcesMenuAdsAndLeavesTheValuesUnfetched()
    {
        _client.Source.Serve(RemoteDocument);
        // The fetch task does complete, as SettleFetches requires, but the reported state is still
        // pending. The service must go by that state: it activates nothing and treats the fetch
        // like a failed one.
        _client.Counting.ForcedInfo = FetchInfo.Pending;
        FirebaseManager manager = Make();
        Reachability.IsReachable = true;
        Host.RunFrame();
        SettleFetches();

        Assert.Equal(1, Logs.Count("Latest Fetch Call Still Pending..."));
        Assert.Equal(0, _client.Counting.Activations);
        Assert.Equal(SceneValues with { MenuAds = true }, RemoteFields.Of(manager));
        Assert.False(FirebaseManager.isVariablesFetched);
    }

    /// <summary>
    /// The number is cut to a short, not clamped: 65537 is 65536 + 1 and gives 1, 65535 has all
    /// sixteen bits set and gives -1, and 32768 sets only the sign bit and gives -32768. 4294967298
    /// is 2^32 + 2 and gives 2, so values beyond 32 bits must be read without failing.
    /// </summary>
    [Theory]
    [InlineData("65537", 1)]
    [InlineData("1", 1)]
    [InlineData("3", 3)]
    [InlineData("65535", -1)]
    [InlineData("32768", -32768)]
    [InlineData("-1", -1)]
    [InlineData("4294967298", 2)]
    [InlineData(null, 1)] // not sent: the default
    public void AdsPriorityKeepsTheLow16Bits(string? sent, short expected)
    {
        _client.Source.Serve(sent == null ? "{}" : "{\"Ads_Priority\": " + sent + "}");
        FirebaseManager manager = Make();
        GoOnlineAndFetch();
        Assert.Equal(expected, manager.adsPriority);
    }

    [Fact]
    public void KeysNeitherSentNorDefaultedReadAsFalseOrEmpty()
    {
        _client.Source.Serve("{}");
        FirebaseManager manager = Make();
        GoOnlineAndFetch();
        // A successful fetch replaces the scene values even when nothing is sent: the priority
        // goes from 2 to the default 1, MenuAds from false to the default true, and the two links
        // from the scene's texts to empty.
        Assert.Equal(new RemoteFields(1, false, true, false, false, false, true, true, true, true, false, false, "", ""), RemoteFields.Of(manager));
    }

    [Fact]
    public void BeforeAnyFetchAndOfflineEveryValueHoldsWhatAnEmptyDocumentGives()
    {
        // Made without Make, so the fields keep the component's own initial values. These have to
        // agree with the defaults table: changing a default in one place and not the other makes
        // this test fail.
        var fresh = new SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        Host.RunFrames(5);
        Assert.False(FirebaseManager.isVariablesFetched);
        RemoteFields unfetched = RemoteFields.Of(fresh);
        Assert.Equal(new RemoteFields(1, false, true, false, false, false, true, true, true, true, false, false, "", ""), unfetched);

        // the same values as a fetch that brings nothing but the defaults table
        _client.Source.Serve("{}");
        GoOnlineAndFetch();
        Assert.Equal(unfetched, RemoteFields.Of(fresh));
    }

    [Theory]
    [InlineData("Adaptive_Banner", "\"true\"")]
    [InlineData("Start_Button_On_Loading", "1")]
    [InlineData("New_Interstitial_On_Play", "\"yes\"")]
    [InlineData("Cross_Promotion_Image_Link", "5")]
    [InlineData("Cross_Promotion_Store_Link", "true")]
    [InlineData("Store_Page_Link", "false")]
    [InlineData("More_Games_Link", "7")]
    public void AValueOfTheWrongKindForAKeyWithoutADefaultIsLoggedAndReadsAsMissing(string key, string sent)
    {
        // a key given twice reads as its last value
        _client.Source.Serve(RemoteDocument.TrimEnd()[..^1] + ", \"" + key + "\": " + sent + "}");
        FirebaseManager manager = Make();
        GoOnlineAndFetch();
        Assert.Single(Logs.Errors, e => e.StartsWith("Remote values: \"" + key + "\" holds ", StringComparison.Ordinal));
        RemoteFields read = RemoteFields.Of(manager);
        // Only the field of the bad key falls back to false or empty; the rest of the document
        // still applies and the fetch counts as successful. The last arm covers the two links that
        // RemoteFields does not hold.
        RemoteFields expected = key switch
        {
            "Adaptive_Banner" => RemoteValues with { Adaptive = false },
            "Start_Button_On_Loading" => RemoteValues with { TapToStart = false },
            "New_Interstitial_On_Play" => RemoteValues with { NewInterstitial = false },
            "Cross_Promotion_Image_Link" => RemoteValues with { Image = "" },
            "Cross_Promotion_Store_Link" => RemoteValues with { Store = "" },
            _ => RemoteValues,
        };
        Assert.Equal(expected, read);
        // For each key but Store_Page_Link this looks at moreGamesLink, which is empty either
        // because its value was of the wrong kind or because it was not sent.
        Assert.Equal("", key == "Store_Page_Link" ? manager.storePageLink : manager.moreGamesLink);
    }

    [Fact]
    public void ValuesOfTheirOwnKindLogNoError()
    {
        _client.Source.Serve(RemoteDocument);
        Make();
        GoOnlineAndFetch();
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void ASecondServiceInALaterSceneDestroysItselfAndDropsBothFlags()
    {
        _client.Source.Serve(RemoteDocument);
        // Both scenes build a manager of their own, as happens when a scene containing the service
        // is loaded while an earlier service lives on. Make writes scene values only to the copy,
        // so the first must still hold the remote ones.
        Host.Runtime.Scenes.Register("Loading", _ => Make());
        Host.Runtime.Scenes.Register("Menu", _ => Make("FirebaseManager copy"));
        Host.Runtime.Scenes.Load("Loading");
        Host.RunFrame();
        FirebaseManager first = FirebaseManager.Instance!;
        GoOnlineAndFetch();

        Host.Runtime.Scenes.Load("Menu");
        Host.RunFrames(2);

        Assert.Same(first, FirebaseManager.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Null(SceneObject.Find("FirebaseManager copy"));
        // The flags are static, so the copy clears them for the surviving service too, although
        // the connection never dropped and the survivor keeps its fetched values.
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.False(FirebaseManager.isInitialized);
        Assert.Equal(RemoteValues, RemoteFields.Of(first));
        Assert.Equal(1, _client.Checks); // the copy never started the client
    }

    [Fact]
    public void ANewServiceTakesOverWhenTheFirstIsGone()
    {
        FirebaseManager first = Make();
        Host.RunFrame();
        // No frame runs between this call and the making of the second service, so a destroyed
        // instance must not count as the one already in place, or the newcomer would destroy
        // itself.
        first.SceneObject.Destroy();
        FirebaseManager second = Make("FirebaseManager 2");
        Host.RunFrame();
        Assert.Same(second, FirebaseManager.Instance);
        Assert.False(second.IsDestroyed);
    }

    // The test thread is the frame thread and must stay so: it blocks on the workers instead of awaiting them.
#pragma warning disable xUnit1031
    [Fact]
    public void CompletionsFromOtherThreadsChangeTheFieldsOnlyInsideAFrame()
    {
        // The option keeps SetResult from running the waiting code inside the call, so releasing a
        // gate and handling its completion stay separate steps.
        _client.CheckGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _client.Source.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _client.Source.Serve(RemoteDocument);
        FirebaseManager manager = Make();
        Reachability.IsReachable = true;
        Host.RunFrames(3);
        // Three frames have passed with the check still open, so a pending check must not be
        // started again.
        Assert.Equal(1, _client.Checks);

        // the start-up check ends on a worker thread: nothing moves until a frame runs
        Task.Run(() => _client.CheckGate.SetResult()).Wait();
        // Gives the completion time to arrive, so that the flag still being down shows that it
        // waits for a frame and not merely that it is late.
        Thread.Sleep(50);
        Assert.False(FirebaseManager.isInitialized);
        Assert.Empty(_client.Counting.Fetches);
        Host.RunFrame();
        Assert.True(FirebaseManager.isInitialized);
        // The frame that handles the finished check also starts the fetch; no further frame is
        // needed.
        Task fetch = Assert.Single(_client.Counting.Fetches);

        // so does the fetch
        Task.Run(() => _client.Source.Gate.SetResult()).Wait();
        Assert.True(fetch.Wait(TimeSpan.FromSeconds(5)));
        Thread.Sleep(50);
        Assert.Equal(SceneValues, RemoteFields.Of(manager));
        Assert.False(FirebaseManager.isVariablesFetched);
        Host.RunFrame();
        Assert.True(FirebaseManager.isVariablesFetched);
        Assert.Equal(RemoteValues, RemoteFields.Of(manager));
        // The values were read on this thread, the one that runs the frames, even though the fetch
        // was released from a worker.
        Assert.Equal([Environment.CurrentManagedThreadId], _client.Counting.ReadThreads);
    }
#pragma warning restore xUnit1031

    [Fact]
    public void AFetchThatEndsAfterTheConnectionDroppedRaisesNoFlag()
    {
        _client.Source.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _client.Source.Serve(RemoteDocument);
        FirebaseManager manager = Make();
        Reachability.IsReachable = true;
        Host.RunFrame();
        Task fetch = Assert.Single(_client.Counting.Fetches);

        Reachability.IsReachable = false;
        Host.RunFrame();
        _client.Source.Gate.SetResult();
        SettleFetches();
        Host.RunFrames(5);
        Assert.False(FirebaseManager.isVariablesFetched);
        Assert.False(FirebaseManager.isInitialized);
        // MenuAds is still false, so a late completion is ignored altogether and not handled as a
        // failed fetch, which would have forced it to true.
        Assert.Equal(SceneValues, RemoteFields.Of(manager));

        // With the gate gone the next fetch can finish at once. It has to be a second one, as the
        // result of the first was discarded.
        _client.Source.Gate = null;
        GoOnlineAndFetch();
        Assert.Equal(2, _client.Counting.Fetches.Count);
        Assert.Equal(RemoteValues, RemoteFields.Of(manager));
    }

    [Fact]
    public void AStartUpCheckThatEndsAfterTheConnectionDroppedStartsNoFetch()
    {
        _client.CheckGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Make();
        Reachability.IsReachable = true;
        Host.RunFrame();
        Reachability.IsReachable = false;
        Host.RunFrame();
        // The check succeeds, but only after a frame has seen the connection drop. The app start
        // and the fetch depend on still being online when the result is handled, so neither
        // happens.
        _client.CheckGate.SetResult();
        Thread.Sleep(50);
        Host.RunFrames(5);
        Assert.False(FirebaseManager.isInitialized);
        Assert.Empty(_client.Counting.Fetches);
        Assert.Equal(0, _client.AppStarts);
    }

    [Fact]
    public void AFailedStartUpCheckLogsItsStatusAndFetchesNothingUntilTheConnectionReturns()
    {
        _client.Status = DependencyStatus.UnavailableMissing;
        _client.Source.Serve(RemoteDocument);
        Make();
        Reachability.IsReachable = true;
        Host.RunFrames(30);

        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableMissing"], Logs.Errors);
        Assert.False(FirebaseManager.isInitialized);
        // Thirty frames online with a single check: a failed start is not repeated while the
        // connection stays up.
        Assert.Equal(1, _client.Checks);
        Assert.Equal(0, _client.AppStarts);
        Assert.Empty(_client.Counting.Fetches);

        _client.Status = DependencyStatus.Available;
        Reachability.IsReachable = false;
        // Making the dependencies available is not enough. The service looks again only after a
        // frame offline followed by the return of the connection.
        Host.RunFrame();
        GoOnlineAndFetch();
        Assert.Equal(2, _client.Checks);
    }

    [Fact]
    public void AStartUpCheckThatFaultsCountsAsUnavailable()
    {
        _client.CheckGate = new TaskCompletionSource();
        Make();
        Reachability.IsReachable = true;
        Host.RunFrame();
        // The exception must not escape into the frame loop. It is turned into the
        // UnavailableOther status, and its message is logged as well so that the cause is not
        // lost.
        _client.CheckGate.SetException(new IOException("disk gone"));
        Assert.True(RunUntil(() => Logs.Errors.Contains("Could not resolve all Firebase dependencies: UnavailableOther")));
        Assert.Contains(Logs.Errors, l => l.Contains("disk gone", StringComparison.Ordinal));
        Assert.False(FirebaseManager.isInitialized);
    }

    [Fact]
    public void TheShippedDocumentFetchedByOurOwnClientFillsEveryField()
    {
        var shipped = new RemoteValuesClient(new ShippedDocumentSource(ShippedDocumentSource.DefaultPath));
        var client = new FakeServicesClient(new CountingRemoteValues(shipped));
        // Takes the place of the _client set in the constructor, whose counters therefore say
        // nothing in this test.
        PlatformServices.Services = client;
        FirebaseManager manager = Make();
        Reachability.IsReachable = true;
        Assert.True(RunUntil(() => FirebaseManager.isVariablesFetched), string.Join("\n", Logs.Errors));
        Assert.Empty(Logs.Errors);
        // Make had set the priority to 2 and MenuAds to false, so 1 and true cannot be left over
        // from the scene.
        Assert.Equal(1, manager.adsPriority);
        Assert.True(manager.isMenuAds && manager.isAdmob && manager.isUnity && manager.isFacebook && manager.nextToMenu);
    }

    /// <summary>
    /// The name goes out unchanged, hyphens included, and an empty one is still logged and sent. No
    /// connection or fetch is needed first.
    /// </summary>
    [Theory]
    [InlineData("MainMenu_Panel")]
    [InlineData("Jungle_T-Rex_Level_Start_3")]
    [InlineData("")]
    public void LogCustomEventWritesTheNameAndSendsOneEvent(string name)
    {
        FirebaseManager manager = Make();
        manager.LogCustomEvent(name);
        Assert.Equal([name], _client.Recorded.Events);
        Assert.Equal(1, Logs.Count(name));
    }

    [Fact]
    public void TheComposedEventNamesJoinTheirPartsWithUnderscores()
    {
        FirebaseManager manager = Make();
        var handler = new SceneObject("Handler").AddComponent<FireBaseHandler>();
        // The manager joins three parts and the handler four, the number last. A negative number
        // keeps its sign, so -4 gives "_-4" at the end, and both routes reach the same client.
        manager.LogCustomEvent("Hunt", "Level_Fail", 12);
        handler.LogCustomEvent("Desert", "Tiranosaurus", "Level_Complete", -4);
        Assert.Equal(["Hunt_Level_Fail_12", "Desert_Tiranosaurus_Level_Complete_-4"], _client.Recorded.Events);
        Assert.Equal(1, Logs.Count("Hunt_Level_Fail_12"));
        Assert.Equal(1, Logs.Count("Desert_Tiranosaurus_Level_Complete_-4"));
    }

    /// <summary>
    /// Unlike FirebaseManager, a second handler does not destroy itself: both objects live on, and
    /// the static instance moves to the newer one.
    /// </summary>
    [Fact]
    public void TheEventHandlerSurvivesSceneLoadsAndTheLatestIsTheInstance()
    {
        Host.Runtime.Scenes.Register("Loading", _ => new SceneObject("Handler 1").AddComponent<FireBaseHandler>());
        Host.Runtime.Scenes.Register("Menu", _ => new SceneObject("Handler 2").AddComponent<FireBaseHandler>());
        Host.Runtime.Scenes.Load("Loading");
        Host.RunFrame();
        FireBaseHandler first = FireBaseHandler.instance!;
        Host.Runtime.Scenes.Load("Menu");
        Host.RunFrames(2);
        Assert.NotSame(first, FireBaseHandler.instance);
        Assert.NotNull(SceneObject.Find("Handler 1"));
        Assert.NotNull(SceneObject.Find("Handler 2"));
    }

    [Fact]
    public void ThePerFrameCheckMakesNoGarbage()
    {
        _client.Source.Serve(RemoteDocument);
        Make();
        GoOnlineAndFetch();
        // These frames use up the one-time allocations that follow the fetch before counting
        // begins. The counter covers only the current thread, which is the one running the frames,
        // and 200 frames must add not a single byte.
        Host.RunFrames(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
