/*
 * Drives TimeManager in two ways: over the network, against a loopback server whose Answer each
 * test sets, and directly, by handing text to ReadReply. A networked test sets the answer, makes
 * the component with the server's address and steps frames until a condition on the component
 * holds, because the reply arrives in wall-clock time and not after a fixed number of frames. The
 * component registers itself in a static field, so every test has to leave that field empty for
 * the next.
 */
using System.Diagnostics;
using Quarry.Engine;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

/// <summary>
/// The time service: its one instance, its request to the time server (a real server on this machine
/// here), the reading of the reply, bad replies and bad addresses.
/// </summary>
public class TimeManagerTests : ServicesTest
{
    /// <summary>
    /// xUnit makes a new object of this class for each test case, so the list of requests starts
    /// empty and Answer is not shared between cases.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public override void Dispose()
    {
        _server.Dispose();
        // A later instance removes itself when one is already registered, so a component left here
        // would make the next test's TimeManager destroy itself.
        TimeManager.myinstance = null;
        base.Dispose();
    }

    /// <summary>
    /// The address is set before any frame runs. The component sends its first request unasked once
    /// frames run, so tests only start a routine by hand for a second request.
    /// </summary>
    private TimeManager Make(string url)
    {
        var time = new SceneObject("Time").AddComponent<TimeManager>();
        time.url = url;
        return time;
    }

    /// <summary>Runs frames until <paramref name="done"/>, giving the network its time (with a generous limit: a busy machine is slow, never wrong).</summary>
    private void RunUntil(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        // The limit is checked before each frame, so a condition that never comes true fails the
        // test instead of hanging it. The short sleep lets wall-clock time pass for the socket,
        // which frames alone do not wait for.
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the time request did not finish");
            Host.RunFrame();
            Thread.Sleep(2);
        }
    }

    [Fact]
    public void TheRequestIsAPostOfTheAddressItselfWithTheOneHeaderAndTheReplyIsRead()
    {
        _server.Answer = _ => LoopbackReply.Text("12-31-2024/23:59:59");
        string url = _server.Address("/Time.php");
        TimeManager time = Make(url);
        RunUntil(() => time.IsNetConnect());

        LoopbackRequest request = Assert.Single(_server.Requests);
        // The body must equal the full address, host and port included, while the path holds only
        // the part after them.
        Assert.Equal(("POST", "/Time.php", url), (request.Method, request.Path, request.BodyText));
        Assert.Equal(TimeManager.UserAgent, request.Headers["user-agent"]);
        Assert.Equal("12-31-2024/23:59:59", time.TimeData);
        Assert.Equal(("12-31-2024", "23:59:59"), (time.CurrentDate, time.GetCurrentTimeNow()));
        Assert.Equal((12, 31, 2024, 23, 59, 59), (time.GetMonthNow(), time.GetDayNow(), time.GetYearNow(), time.GetHour(), time.GetMinute(), time.GetSecond()));
        // The date number is month, day and year written one after another: 12, 31 and 2024 give
        // 12312024.
        Assert.Equal(12312024, time.GetCurrentDateNow());
    }

    public static TheoryData<string, LoopbackReply> FailedReplies() => new()
    {
        { "a server error", LoopbackReply.Text("oops", 500) },
        { "no reply at all", LoopbackReply.Nothing },
        { "a reply too long to be a time", LoopbackReply.Text(new string('1', TimeManager.MaxReplyBytes + 1)) },
    };

    [Theory]
    [MemberData(nameof(FailedReplies))]
    public void AFailedRequestSaysSoAndKeepsThePreviousValues(string why, LoopbackReply reply)
    {
        _server.Answer = _ => LoopbackReply.Text("3-7-2024/14:05:09");
        TimeManager time = Make(_server.Address("/Time.php"));
        RunUntil(() => time.IsNetConnect());
        _server.Answer = _ => reply;
        // The count is taken before the second request starts, so the wait below can tell that the
        // server has received a new one and is not satisfied by the first.
        int before = _server.Requests.Count;
        time.StartRoutine(time.GetTime()); // the menu asks again
        RunUntil(() => _server.Requests.Count > before && !time.IsNetConnect());
        Assert.True(!time.NetConnect, why);
        Assert.Equal((3, 7, 2024, 14, 5, 9), (time.Month, time.Day, time.Year, time.Hour, time.Minute, time.Seconds));
        // The parts are joined without padding, so 3, 7 and 2024 give 372024 and not 3072024.
        Assert.Equal(372024, time.GetCurrentDateNow());
    }

    /// <summary>
    /// A fresh component holds zeros, so a zero marks a piece that was not read. In
    /// "12-xx-2024/10:00:00" the month is taken, "xx" stops the reading, and the year and the whole
    /// time stay 0 although they are numbers. A trailing newline stays in the time text but does
    /// not spoil the seconds.
    /// </summary>
    [Theory]
    [InlineData("12-31-2024/23:59:59", "12-31-2024", "23:59:59", 12, 31, 2024, 23, 59, 59)]
    [InlineData("3-7-2024/14:05:09", "3-7-2024", "14:05:09", 3, 7, 2024, 14, 5, 9)]
    [InlineData("no time here", "no time here", "", 0, 0, 0, 0, 0, 0)]
    [InlineData("12-xx-2024/10:00:00", "12-xx-2024", "10:00:00", 12, 0, 0, 0, 0, 0)]
    [InlineData("1-2-3", "1-2-3", "", 1, 2, 3, 0, 0, 0)]
    [InlineData("1-2-3/4:5", "1-2-3", "4:5", 1, 2, 3, 4, 5, 0)]
    [InlineData("/", "", "", 0, 0, 0, 0, 0, 0)]
    [InlineData("12-31-2024/23:59:59\n", "12-31-2024", "23:59:59\n", 12, 31, 2024, 23, 59, 59)]
    public void AReplyIsReadPieceByPieceUntilAPieceIsMissingOrNoNumber(string reply, string date, string timePart, int month, int day, int year, int hour, int minute, int second)
    {
        var time = new SceneObject("Time").AddComponent<TimeManager>();
        time.ReadReply(reply);
        Assert.Equal((date, timePart), (time.CurrentDate, time.CurrentTime));
        Assert.Equal((month, day, year, hour, minute, second), (time.Month, time.Day, time.Year, time.Hour, time.Minute, time.Seconds));
    }

    [Fact]
    public void AReplyWithNoSlashAndNoDigitsLeavesTheTimeAndTheNumbersAsTheyWere()
    {
        _server.Answer = _ => LoopbackReply.Text("4-5-2023/06:07:08");
        TimeManager time = Make(_server.Address("/Time.php"));
        RunUntil(() => time.IsNetConnect());
        _server.Answer = _ => LoopbackReply.Text("garbage");
        time.StartRoutine(time.GetTime());
        // The first reply already made IsNetConnect true, so only the changed text shows that the
        // second reply has been read.
        RunUntil(() => time.TimeData == "garbage");
        Assert.True(time.IsNetConnect());
        // Without a slash the whole reply becomes the date, and the time text is not touched.
        // "garbage" already fails as the month, so no number is replaced.
        Assert.Equal(("garbage", "06:07:08"), (time.CurrentDate, time.CurrentTime));
        Assert.Equal((4, 5, 2023, 6, 7, 8), (time.Month, time.Day, time.Year, time.Hour, time.Minute, time.Seconds));
    }

    [Fact]
    public void ADateThatMakesNoNumberReadsAsZeroWithALogLine()
    {
        var time = new SceneObject("Time").AddComponent<TimeManager>();
        // The year is the largest int, so each piece can be read by itself, but the joined
        // 12312147483647 does not fit an int.
        time.ReadReply("12-31-2147483647/1:2:3");
        Assert.Equal(0, time.GetCurrentDateNow());
        Assert.Single(Logs.Errors);
    }

    [Theory]
    [InlineData("https://time.example.com/Time.php", true)]
    [InlineData("http://127.0.0.1:8080/Time.php", true)]
    [InlineData("http://localhost/Time.php", true)]
    [InlineData("http://[::1]/Time.php", true)]
    [InlineData("http://time.example.com/Time.php", false)]
    [InlineData("ftp://time.example.com/Time.php", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("not an address", false)]
    public void TheServerIsHttpsOrOnThisMachine(string setting, bool taken)
    {
        // A refused address comes back as null with exactly one error logged, and an accepted one
        // logs none. Plain http is accepted only for the loopback names and addresses.
        Assert.Equal(taken, TimeManager.ServerAddress(setting) != null);
        Assert.Equal(!taken, Logs.Errors.Count == 1);
    }

    [Fact]
    public void WithoutAnAddressTheFetchFailsAsOfflineAndAsksNoOne()
    {
        TimeManager time = Make("");
        Host.RunFrames(5);
        Assert.False(time.IsNetConnect());
        Assert.Empty(_server.Requests);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void TheFirstInstanceStaysAndALaterOneRemovesItself()
    {
        Host.Runtime.Scenes.Register("Menu", _ => new SceneObject("Time copy").AddComponent<TimeManager>());
        TimeManager first = Make("");
        // The first instance gets a frame to settle before the scene with the copy loads. It must
        // also survive that scene change, which the IsDestroyed check covers.
        Host.RunFrame();
        Host.Runtime.Scenes.Load("Menu");
        Host.RunFrames(2);
        Assert.Same(first, TimeManager.myinstance);
        Assert.False(first.IsDestroyed);
        Assert.Null(SceneObject.Find("Time copy"));
        Assert.Equal(TimeManager.UserAgent, first.headers["User-Agent"]);
    }
}
