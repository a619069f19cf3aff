/*
 * Runs the promotion picture frame by frame against a loopback HTTP server and checks what is
 * shown, requested and logged. A download test sets the server's answer, publishes the addresses
 * through Remote, builds the picture with Promotion and then raises the two static flags that the
 * download waits for. The transfer takes real time while the picture changes as frames run, so
 * RunUntil alternates frames with short sleeps. Clicks are recorded twice over: the event in the
 * services client, the address in _opened.
 */
using System.Diagnostics;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

/// <summary>
/// The menu's cross-promotion picture against a real picture server on this machine: hidden until the
/// remote values are in and a picture has arrived and decoded; never shown for a reply that is no picture
/// of a promotion's size; a click sends one event and opens the store page.
/// </summary>
public class CrossPromotionTests : ServicesTest
{
    private readonly LoopbackServer _server = new();
    private readonly FakeServicesClient _services = new();
    private readonly List<string?> _opened = new();

    public CrossPromotionTests() => PlatformServices.Services = _services;

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private FirebaseManager Remote(string imagePath)
    {
        var remote = new SceneObject("Remote").AddComponent<FirebaseManager>();
        // Disabled, so that the manager's own per-frame check cannot drop the flags the tests
        // raise by hand or start a fetch over these addresses.
        remote.Enabled = false;
        remote.crossPromotionImageLink = _server.Address(imagePath);
        remote.crossPromotionStoreLink = "https://store.example.com/quarry-2";
        FirebaseManager.Instance = remote;
        return remote;
    }

    private GetImageFromURL Promotion()
    {
        var holder = new SceneObject("Cross Promotion");
        Image picture = InterfaceBuilder.Image(holder, "Picture", Colour.White);
        picture.Rect.Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(520f, 300f));
        var promotion = holder.AddComponent<GetImageFromURL>();
        promotion.img = picture;
        // Records the address and reports success, so a click can be checked without a browser
        // opening.
        promotion.openAddress = a =>
        {
            _opened.Add(a);
            return true;
        };
        return promotion;
    }

    /// <summary>
    /// The condition is tested before the first frame, so one that already holds runs no frame at
    /// all. The thirty seconds only stop a hung download from blocking the run.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the download did not finish");
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    private void Online()
    {
        AdsManager.isNetConnected = true;
        FirebaseManager.isVariablesFetched = true;
    }

    [Fact]
    public void ThePictureAppearsOnlyOnceTheRemoteValuesHaveArrived()
    {
        _server.Answer = _ => LoopbackReply.Ok(TestPng.Encode(400, 100), "image/png");
        Remote("/promo.png");
        GetImageFromURL promotion = Promotion();
        AdsManager.isNetConnected = true;
        Host.RunFrames(120); // online, but the remote values are not in yet
        Assert.False(promotion.img!.SceneObject.ActiveSelf);
        Assert.Empty(_server.Requests);

        FirebaseManager.isVariablesFetched = true;
        RunUntil(() => promotion.img.SceneObject.ActiveSelf);
        Assert.Equal("/promo.png", Assert.Single(_server.Requests).Path);
        Assert.Equal((400, 100), (promotion.img.Picture!.Width, promotion.img.Picture.Height));
        // The width stays at the 520 set in Promotion, and the height becomes 520 × 100 / 400 =
        // 130 in place of 300.
        Assert.Equal(new Vector2(520f, 130f), promotion.img.Rect.Size); // its box takes the picture's shape
    }

    [Fact]
    public void AClickSendsOneEventAndOpensTheStorePage()
    {
        // No flag is raised and no frame is run here: a click needs the store link, not a
        // downloaded picture.
        Remote("/promo.png");
        GetImageFromURL promotion = Promotion();
        promotion.OpenURL();
        Assert.Equal([GetImageFromURL.ClickedEvent], _services.Recorded.Events);
        Assert.Equal(["https://store.example.com/quarry-2"], _opened);
    }

    /// <summary>
    /// The two limit cases go over by just one: a picture one pixel wider than MaxSide but only 4
    /// high, and a body one byte longer than MaxBytes. The text names the case when the assertion
    /// fails.
    /// </summary>
    public static TheoryData<string, LoopbackReply> BadReplies() => new()
    {
        { "garbage", LoopbackReply.Ok([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12], "image/png") },
        { "an error page", LoopbackReply.Ok("<html><body>Not here</body></html>"u8.ToArray(), "text/html") },
        { "a picture cut short", LoopbackReply.CutShort(TestPng.Encode(300, 200), "image/png") },
        { "a picture too large for a banner", LoopbackReply.Ok(TestPng.Encode(PictureDownload.MaxSide + 1, 4), "image/png") },
        { "a reply over the size cap", LoopbackReply.Ok(new byte[PictureDownload.MaxBytes + 1], "image/png") },
        { "a missing picture", LoopbackReply.Text("not found", 404) },
        { "no reply at all", LoopbackReply.Nothing },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void ABadReplyLeavesThePictureHiddenWithALogLine(string why, LoopbackReply reply)
    {
        _server.Answer = _ => reply;
        Remote("/promo.png");
        GetImageFromURL promotion = Promotion();
        Online();
        // A hidden picture is also the starting state, so only the log line tells that the
        // download has ended.
        RunUntil(() => Logs.Infos.Any(l => l.StartsWith("Cross-promotion picture: ", StringComparison.Ordinal)));
        int asked = _server.Requests.Count; // (the HTTP client itself tries a dropped connection again)
        Host.RunFrames(120);
        Assert.True(!promotion.img!.SceneObject.ActiveSelf, why);
        Assert.Null(promotion.img.Picture);
        Assert.Equal(asked, _server.Requests.Count); // the picture is not tried again
    }

    [Fact]
    public void AServerThatServesAPictureThenGarbageThenNothingShowsOnlyTheFirst()
    {
        var replies = new Queue<LoopbackReply>([
            LoopbackReply.Ok(TestPng.Encode(64, 32), "image/png"),
            LoopbackReply.Ok("\u0089PNG garbage"u8.ToArray(), "image/png"),
            LoopbackReply.Nothing,
        ]);
        _server.Answer = _ => replies.Dequeue();
        Remote("/promo.png");
        Online();
        var shown = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            // each menu that comes up makes a new picture and downloads afresh
            GetImageFromURL promotion = Promotion();
            Host.RunFrame(); // it hides its picture at once
            int requests = _server.Requests.Count, lines = Logs.Infos.Count;
            // A round ends with a picture, or with both a new request and a new log line.
            // Comparing with the counts taken above keeps the failures of earlier rounds from
            // ending this one.
            RunUntil(() => promotion.img!.SceneObject.ActiveSelf || (_server.Requests.Count > requests && Logs.Infos.Count > lines));
            Host.RunFrames(3);
            shown.Add(promotion.img!.SceneObject.ActiveSelf);
        }
        Assert.Equal([true, false, false], shown);
    }

    [Fact]
    public void ThePicturesScenePassingAwayDuringTheDownloadLeavesNothingBehind()
    {
        using var release = new ManualResetEventSlim();
        _server.Answer = _ =>
        {
            // Holds the reply back so that the scene object can be destroyed while its request is
            // open. The time limit frees the server's thread if the test fails before the release.
            release.Wait(TimeSpan.FromSeconds(20));
            return LoopbackReply.Ok(TestPng.Encode(10, 10), "image/png");
        };
        Remote("/promo.png");
        GetImageFromURL promotion = Promotion();
        Online();
        RunUntil(() => _server.Requests.Count == 1);
        promotion.SceneObject.Destroy();
        // Released only after the destroy, so the picture arrives for an object that is gone, and
        // the following frames would log any error from handling it.
        release.Set();
        Host.RunFrames(30);
        Assert.Empty(Logs.Errors);
    }
}
