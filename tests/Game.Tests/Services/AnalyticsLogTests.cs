/*
 * Tests the analytics log, which appends each event as one line of JSON to a file in the data
 * folder. The writing happens apart from the caller, so a test logs its events, waits with Flush,
 * and reads the file only then; Lines does the last two steps. A fixed clock makes the time in
 * each line predictable. The later tests damage, block or fill the file beforehand and check that
 * logging goes on with at most one error, and the last one takes the whole way from
 * FirebaseManager to the closed game.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

public class AnalyticsLogTests : ServicesTest
{
    private static readonly DateTime When = new(2031, 3, 7, 14, 5, 9, 123, DateTimeKind.Utc);

    private AnalyticsLog MakeLog() => new(DataFolder, () => When);

    /// <summary>
    /// Reading without the flush could miss events that are still waiting to be written. Empty
    /// pieces are dropped, so the newline after the last event does not count as a further line.
    /// </summary>
    private string[] Lines(AnalyticsLog log)
    {
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        return File.ReadAllText(log.FilePath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Names with quotes, backslashes and line breaks have to be escaped: a raw newline would split
    /// one event over two lines, and readers take the file line by line. Parsing the line must give
    /// back the very same name, an empty one included.
    /// </summary>
    [Theory]
    [InlineData("MainMenu_Panel")]
    [InlineData("Jungle_T-Rex_Level_Start_3")]
    [InlineData("quote \" backslash \\ newline \n tab \t")]
    [InlineData("霸王龙_Level_Selection")]
    [InlineData("")]
    public void ALineIsOneJsonObjectWithTheTimeAndTheEvent(string name)
    {
        string line = AnalyticsLog.FormatLine(name, When);
        Assert.DoesNotContain('\n', line);
        using JsonDocument json = JsonDocument.Parse(line);
        Assert.Equal(["time", "event"], json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("2031-03-07T14:05:09.123Z", json.RootElement.GetProperty("time").GetString());
        Assert.Equal(name, json.RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void EventsAreAppendedInTheOrderLogged()
    {
        AnalyticsLog log = MakeLog();
        for (int i = 0; i < 50; i++) log.LogEvent("Event_" + i);
        string[] lines = Lines(log);
        Assert.Equal(Enumerable.Range(0, 50).Select(i => "Event_" + i), lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // Checks the raw text where the other test checks the parsed one: no blanks, the time
        // before the event, three digits of milliseconds and a closing Z.
        Assert.All(lines, l => Assert.Matches(new Regex("^\\{\"time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\",\"event\":\"Event_\\d+\"\\}$"), l));
        Assert.Equal(Path.Combine(DataFolder, "analytics.jsonl"), log.FilePath);
    }

    [Fact]
    public void LoggingAnEventAllocatesNothingOnTheCallersThreadOnceTheLogIsInUse()
    {
        AnalyticsLog log = MakeLog();
        // The first event and its flush do the one-time work, so that the loop measures the steady
        // state. The loop logs a constant string and so makes no garbage of its own.
        log.LogEvent("Warm_Up");
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) log.LogEvent("Jungle_T-Rex_Level_Start_3");
        // Read before Lines is called, because flushing and reading the file allocate on this same
        // thread. The 21 lines are the warm-up event and the 20 from the loop.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(21, Lines(log).Length);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void ALogCutOffMidLineIsContinuedOnAFreshLine()
    {
        Directory.CreateDirectory(DataFolder);
        string path = Path.Combine(DataFolder, AnalyticsLog.FileName);
        // One whole line, then one that breaks off without a newline and ends in bytes that are
        // not valid text. The log has to start a new line before its first event, or After_Damage
        // would be glued to the broken one. The damaged line stays, which makes three.
        File.WriteAllBytes(path, [.. Encoding.UTF8.GetBytes("{\"time\":\"2031\",\"event\":\"Ok\"}\n{\"time\":\"20"), 0xFF, 0x00]);
        AnalyticsLog log = MakeLog();
        log.LogEvent("After_Damage");
        string[] lines = Lines(log);
        Assert.Equal(3, lines.Length);
        Assert.Equal("After_Damage", JsonDocument.Parse(lines[2]).RootElement.GetProperty("event").GetString());
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void ALogThatCannotBeWrittenIsReportedOnceAndPlayGoesOn()
    {
        AnalyticsLog log = MakeLog();
        Directory.CreateDirectory(log.FilePath); // a folder where the log should be
        log.LogEvent("Lost_1");
        log.LogEvent("Lost_2");
        // The flush succeeds although nothing could be written: it waits until the events are
        // dealt with, and dropping them counts as that.
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        Assert.Single(Logs.Errors, l => l.StartsWith("Analytics: ", StringComparison.Ordinal));

        Directory.Delete(log.FilePath);
        log.LogEvent("Kept");
        // Writing is tried again with a later event, without a restart. The two lost events are
        // not made up for, so Kept stands alone in the file.
        Assert.Equal(["Kept"], Lines(log).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        Assert.Contains(Logs.Infos, l => l.Contains("can be written again", StringComparison.Ordinal));
    }

    [Fact]
    public void AFullDiskIsReportedOnceAndPlayGoesOn()
    {
        if (!File.Exists("/dev/full")) return; // only where the system offers a device that is always full
        AnalyticsLog log = MakeLog();
        Directory.CreateDirectory(DataFolder);
        // The link puts the full device where the log belongs: opening it works but writing fails,
        // unlike the folder in the test above. Five events must still give a single error.
        File.CreateSymbolicLink(log.FilePath, "/dev/full");
        for (int i = 0; i < 5; i++) log.LogEvent("Event_" + i);
        Assert.True(log.Flush(TimeSpan.FromSeconds(5)));
        string error = Assert.Single(Logs.Errors, l => l.StartsWith("Analytics: ", StringComparison.Ordinal));
        Assert.Contains("events are dropped", error);
    }

    [Fact]
    public void ALogPastItsLimitIsKeptOnceAndStartedAfresh()
    {
        Directory.CreateDirectory(DataFolder);
        string path = Path.Combine(DataFolder, AnalyticsLog.FileName);
        string old = Path.Combine(DataFolder, AnalyticsLog.OldFileName);
        File.WriteAllText(old, "older still\n");
        // Exactly at the limit, which already counts as past it. The old file must then have this
        // length and not its former 12 bytes, so one earlier log is kept and the one before it is
        // replaced.
        using (var file = File.Create(path)) file.SetLength(AnalyticsLog.MaxFileBytes);
        AnalyticsLog log = MakeLog();
        log.LogEvent("Fresh");
        Assert.Single(Lines(log));
        Assert.Equal(AnalyticsLog.MaxFileBytes, new FileInfo(old).Length);
    }

    [Fact]
    public void EventsFromTheServiceReachTheLogOfTheEnginesDataFolderBeforeTheGameCloses()
    {
        PlatformServices.Services = OnlineServicesClient.CreateDefault();
        var manager = new Quarry.Engine.SceneObject("FirebaseManager").AddComponent<FirebaseManager>();
        // Lets the manager start before it is given an event. No flush follows, since closing the
        // runtime has to bring the event to the file by itself.
        Host.RunFrame();
        manager.LogCustomEvent("MainMenu_Panel");
        Host.Runtime.Shutdown(); // waits for the log
        string line = Assert.Single(File.ReadAllLines(Path.Combine(DataFolder, AnalyticsLog.FileName)));
        Assert.Equal("MainMenu_Panel", JsonDocument.Parse(line).RootElement.GetProperty("event").GetString());
    }
}
