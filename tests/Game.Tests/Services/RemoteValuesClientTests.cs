/*
 * Tests the path of remote values from a document source to typed reads: a fetch reads and parses
 * a document, an activation makes it visible, and GetValue answers from the activated values or
 * else from the defaults. The client under test reads a FakeDocumentSource, whose reply, gate and
 * read count the tests control, and a clock they move by hand. Later tests leave the client aside
 * and exercise the document parser, the shipped document, the choice of source from a setting, and
 * the file source's size limit.
 */
using System.Text;
using Quarry.Game.Online;
using Quarry.Game.Platform;

namespace Quarry.Game.Tests.Services;

public class RemoteValuesClientTests : ServicesTest
{
    private readonly FakeDocumentSource _source = new();
    /// <summary>
    /// The client reads this through the lambda given in the constructor, so assigning it moves the
    /// client's time without any waiting.
    /// </summary>
    private DateTime _now = new(2030, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly RemoteValuesClient _client;

    public RemoteValuesClientTests() => _client = new RemoteValuesClient(_source, () => _now);

    private static KeyValuePair<string, object>[] Defaults(params (string key, object value)[] pairs) =>
        pairs.Select(p => new KeyValuePair<string, object>(p.key, p.value)).ToArray();

    /// <summary>
    /// Serves the text and fetches it with a zero cache lifetime, so the source is asked each time.
    /// It does not activate, so callers must do that before they can read the new values. The
    /// five-second limit turns a fetch that never ends into a failed test.
    /// </summary>
    private async Task Fetch(string json)
    {
        _source.Serve(json);
        await _client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(5));
    }

    [Theory]
    // stored kind      bool   long  text
    [InlineData("true", true, 0L, "")]
    [InlineData("false", false, 0L, "")]
    [InlineData("7", false, 7L, "")]
    [InlineData("-9223372036854775808", false, long.MinValue, "")]
    [InlineData("\"yes\"", false, 0L, "yes")]
    [InlineData("\"true\"", false, 0L, "true")]
    [InlineData("\"1\"", false, 0L, "1")]
    [InlineData("\"\"", false, 0L, "")]
    [InlineData(null, false, 0L, "")] // absent
    public async Task ATypedReadAnswersOnlyForAValueOfItsKind(string? stored, bool asBool, long asLong, string asText)
    {
        // The stored text is put in as raw JSON, so 7 is a number while "1" in quotes stays text
        // and must not read as a number or a boolean. Null leaves the key out altogether.
        await Fetch(stored == null ? "{}" : "{\"Key\": " + stored + "}");
        // Activating reports true even for the empty document, since it was fetched and not yet
        // activated.
        Assert.True(await _client.ActivateAsync());
        RemoteValue value = _client.GetValue("Key");
        Assert.Equal(stored == null, value.IsAbsent);
        Assert.Equal(asBool, value.BooleanValue);
        Assert.Equal(asLong, value.LongValue);
        Assert.Equal(asText, value.StringValue);
    }

    [Fact]
    public async Task ReadsSeeTheActivatedValuesThenTheDefaults()
    {
        // Ads_Priority is given as an int and Big as a long; both must come back through
        // LongValue.
        await _client.SetDefaultsAsync(Defaults(("Menu_Ads", true), ("Ads_Priority", 1), ("Only_Default", "d"), ("Big", long.MaxValue)));
        Assert.Equal(1, _client.GetValue("Ads_Priority").LongValue);
        Assert.Equal(long.MaxValue, _client.GetValue("Big").LongValue);

        await Fetch("""{"Menu_Ads": false, "Ads_Priority": 3, "Only_Remote": "r"}""");
        Assert.Equal(FetchStatus.Success, _client.LastFetch.LastFetchStatus);
        Assert.True(_client.GetValue("Menu_Ads").BooleanValue); // fetched, not yet active
        Assert.True(await _client.ActivateAsync());
        Assert.False(await _client.ActivateAsync()); // nothing new to activate

        Assert.False(_client.GetValue("Menu_Ads").BooleanValue);
        Assert.Equal(3, _client.GetValue("Ads_Priority").LongValue);
        Assert.Equal("d", _client.GetValue("Only_Default").StringValue);
        Assert.Equal("r", _client.GetValue("Only_Remote").StringValue);
        Assert.True(_client.GetValue("Nowhere").IsAbsent);
    }

    [Fact]
    public void ADefaultOfAKindNoRemoteValueCanBeIsLeftOutWithAnError()
    {
        // The task is not awaited, so the checks below also require the defaults to be in place
        // when the call returns.
        _ = _client.SetDefaultsAsync(Defaults(("Ratio", 0.5), ("Fine", true)));
        Assert.True(_client.GetValue("Ratio").IsAbsent);
        Assert.True(_client.GetValue("Fine").BooleanValue);
        Assert.Contains(Logs.Errors, l => l.Contains("\"Ratio\"", StringComparison.Ordinal));
    }

    [Fact]
    public async Task AFailedFetchChangesNoValue()
    {
        await Fetch("""{"Menu_Ads": false}""");
        await _client.ActivateAsync();
        // The closing brace is missing, so the read succeeds but the parse fails. The value
        // differs from the active one, so the last check would notice if any of it got through.
        await Fetch("""{"Menu_Ads": true""");
        Assert.Equal(FetchInfo.Failed(FetchFailureReason.Error), _client.LastFetch);
        Assert.False(await _client.ActivateAsync());
        Assert.False(_client.GetValue("Menu_Ads").BooleanValue);
    }

    [Fact]
    public async Task AnEarlierFetchEndingWhileALaterRunsFindsItPendingAndItsDocumentIsDropped()
    {
        // The option keeps SetResult from running the waiting read inline on the test's own
        // thread.
        _source.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _source.Serve("""{"Which": "first"}""");
        Task first = _client.FetchAsync(TimeSpan.Zero);
        Assert.True(SpinWait.SpinUntil(() => _source.Reads == 1, 5000));
        var secondGate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        TaskCompletionSource firstGate = _source.Gate;
        _source.Gate = secondGate;
        Task second = _client.FetchAsync(TimeSpan.Zero);
        Assert.True(SpinWait.SpinUntil(() => _source.Reads == 2, 5000));

        firstGate.SetResult();
        await first.WaitAsync(TimeSpan.FromMilliseconds(5000));
        // The first fetch has ended, but the state belongs to the one started last, so it still
        // reads as pending and there is nothing to activate.
        Assert.Equal(FetchStatus.Pending, _client.LastFetch.LastFetchStatus);
        Assert.False(await _client.ActivateAsync());

        // The source asks for its reply only after its gate opens, so the second document can be
        // set while the second read is already waiting.
        _source.Serve("""{"Which": "second"}""");
        secondGate.SetResult();
        await second.WaitAsync(TimeSpan.FromMilliseconds(5000));
        Assert.Equal(FetchStatus.Success, _client.LastFetch.LastFetchStatus);
        Assert.True(await _client.ActivateAsync());
        Assert.Equal("second", _client.GetValue("Which").StringValue);
    }

    [Fact]
    public async Task AfterAThrottleTheSourceIsLeftAloneUntilItEnds()
    {
        // The clock starts at 12:00, so the throttle ends at 12:10. The fetch at 12:05 must be
        // refused without a read, and the one at 12:11 must reach the source again.
        DateTime until = _now.AddMinutes(10);
        _source.Reply = () => DocumentReply.Throttled(until);
        await _client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromMilliseconds(5000));
        // The source gives the end of the throttle in UTC, while the client reports it in local
        // time.
        Assert.Equal(FetchInfo.Throttled(until.ToLocalTime()), _client.LastFetch);

        _now = _now.AddMinutes(5);
        _source.Serve("{}");
        // A working reply is already set, so the unchanged read count and the throttled reason
        // show that the source was not asked.
        Assert.True(_client.FetchAsync(TimeSpan.Zero).IsCompleted); // answered at once
        Assert.Equal(1, _source.Reads);
        Assert.Equal(FetchFailureReason.Throttled, _client.LastFetch.LastFetchFailureReason);

        _now = _now.AddMinutes(6);
        await _client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromMilliseconds(5000));
        Assert.Equal(2, _source.Reads);
        Assert.Equal(FetchStatus.Success, _client.LastFetch.LastFetchStatus);
    }

    [Fact]
    public async Task ACacheLifetimeSparesTheSourceWhileTheLastValuesAreFresh()
    {
        await Fetch("{}");
        _now = _now.AddSeconds(30);
        // The values are 30 seconds old and the caller accepts one minute, so the task comes back
        // already completed and the read count stays at 1.
        Assert.True(_client.FetchAsync(TimeSpan.FromMinutes(1)).IsCompleted);
        Assert.Equal(1, _source.Reads);
        await _client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromMilliseconds(5000)); // zero: always ask
        Assert.Equal(2, _source.Reads);
    }

    [Fact]
    public async Task TheFetchRunsOnAWorkerThread()
    {
        int frameThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id 0, so a changed value proves that the reply was really
        // asked for.
        int readThread = 0;
        _source.Reply = () =>
        {
            readThread = Environment.CurrentManagedThreadId;
            return DocumentReply.Read("{}"u8.ToArray());
        };
        await _client.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromMilliseconds(5000));
        Assert.NotEqual(0, readThread);
        Assert.NotEqual(frameThread, readThread);
    }

    [Theory]
    [InlineData("\uFEFF{\"A\": true}", true)] // a byte-order mark is allowed
    [InlineData("{\"A\": true, \"A\": false}", true)] // the last of two wins
    [InlineData("  {\"A\": 12}  \n", true)]
    [InlineData("{\"A\": true} trailing", false)]
    [InlineData("{\"A\": true, /* note */ \"B\": 1}", false)]
    [InlineData("{\"A\": [true]}", false)]
    [InlineData("\"just text\"", false)]
    [InlineData("null", false)]
    public void TheDocumentIsOneObjectOfPlainValues(string json, bool accepted)
    {
        // The dictionary of kinds is empty, so no key has an expected kind and only the shape of
        // the document decides.
        bool parsed = RemoteDocument.TryParse(Encoding.UTF8.GetBytes(json), new Dictionary<string, object>(), out var values, out string error);
        Assert.Equal(accepted, parsed);
        // The error text must be empty exactly when the document is accepted, so a refusal has to
        // give a reason.
        Assert.Equal(accepted, error == "");
        // Picks out the row with the key given twice, true and then false, where the second must
        // be the one kept.
        if (json.Contains("\"A\": false")) Assert.Equal(false, values["A"]);
    }

    [Fact]
    public void TheShippedDocumentHoldsEveryRemoteKeyOfItsKind()
    {
        byte[] bytes = File.ReadAllBytes(ShippedDocumentSource.DefaultPath);
        // Only the type of each value matters here: a bool, a long or a text stands for the kind
        // its key must have. A new remote key has to be added both here and to the shipped
        // document.
        var kinds = new Dictionary<string, object>
        {
            ["NextToMenu"] = true, ["LoadingOnMenu"] = true, ["Menu_Ads"] = true, ["Ads_Priority"] = 1L, ["Admob_Ads"] = true,
            ["Unity_Ads"] = true, ["Facebook_Ads"] = true, ["UnityAdsOnMenu"] = true, ["MediumRectAndSmartBannerAd"] = true,
            ["Start_Button_On_Loading"] = true, ["Adaptive_Banner"] = true, ["New_Interstitial_On_Play"] = true,
            ["Cross_Promotion_Image_Link"] = "", ["Cross_Promotion_Store_Link"] = "", ["Store_Page_Link"] = "", ["More_Games_Link"] = "",
        };
        Assert.True(RemoteDocument.TryParse(bytes, kinds, out var values, out string error), error);
        // Both key lists are sorted because a dictionary promises no order. Comparing them whole
        // catches a missing key as well as an extra one.
        Assert.Equal(kinds.Keys.Order(), values.Keys.Order());
        // The cast unboxes, so it throws unless the parser stored the number as a long.
        Assert.InRange((long)values["Ads_Priority"], 1, 3);
    }

    [Theory]
    [InlineData(null, false, false)]
    [InlineData("", false, false)]
    [InlineData("   ", false, false)]
    [InlineData("https://config.example.org/quarry.json", true, false)]
    [InlineData("http://127.0.0.1:8080/values", true, false)]
    [InlineData("ftp://config.example.org/quarry.json", false, true)]
    [InlineData("file:///etc/passwd", false, true)]
    [InlineData("config.example.org/quarry.json", false, true)]
    public void TheSettingPicksTheSourceAndABadOneFallsBackToTheShippedDocument(string? setting, bool http, bool logsError)
    {
        // A blank setting and a bad one both end at the shipped path; only the bad one may log an
        // error, and that error must name the variable.
        IRemoteDocumentSource source = OnlineServicesClient.ChooseSource(setting, "shipped.json", new HttpService(TimeSpan.FromSeconds(1)));
        Assert.Equal(http, source is HttpDocumentSource);
        Assert.Equal(!http, source.Address == "shipped.json");
        Assert.Equal(logsError, Logs.Errors.Any(l => l.Contains(OnlineServicesClient.RemoteConfigUrlVariable, StringComparison.Ordinal)));
    }

    [Fact]
    public async Task TheShippedSourceRefusesAMissingOrOversizedFile()
    {
        // WriteAllText does not create folders, so the data folder must exist before the file is
        // written.
        Directory.CreateDirectory(DataFolder);
        string path = Path.Combine(DataFolder, "values.json");
        DocumentReply missing = await new ShippedDocumentSource(path).ReadAsync(100, default);
        Assert.Null(missing.Document);
        Assert.Equal(FetchFailureReason.Error, missing.Reason);

        // Each space is one byte in UTF-8 and WriteAllText adds no byte-order mark, so the file is
        // 101 bytes, one more than the 100 allowed.
        File.WriteAllText(path, new string(' ', 101));
        DocumentReply big = await new ShippedDocumentSource(path).ReadAsync(100, default);
        Assert.Null(big.Document);
        Assert.Contains("101 bytes", big.Error);

        File.WriteAllText(path, "{}");
        Assert.Equal("{}"u8.ToArray(), (await new ShippedDocumentSource(path).ReadAsync(100, default)).Document);
    }
}
