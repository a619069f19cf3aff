/*
 * Tests CrashReportWriter, which turns an exception into a text file of its own in the crashes
 * folder. The two handlers are called directly with made-up event arguments, because a real
 * unhandled exception would end the test run. For an exception that ends the program the order is
 * fixed: the report is written first, then the beforeTheEnd callback gets its path. A failure in
 * either step has to end up in the log and must not throw out of the handler.
 */
using Quarry.Game.Online;
namespace Quarry.Game.Tests.Services;

public class CrashReportTests : ServicesTest
{
    /// <summary>
    /// Really thrown, not just created, so that the exception carries a stack trace and the report
    /// can be searched for this method's name.
    /// </summary>
    private static void ThrowDeep() => throw new InvalidOperationException("the loader fell over");

    [Fact]
    public void AnExceptionOnAWorkerThreadLeavesAReportNamingTheThreadAndTheError()
    {
        var writer = new CrashReportWriter(DataFolder);
        var worker = new Thread(() =>
        {
            try { ThrowDeep(); }
            catch (Exception e) { writer.OnUnhandledException(null, new UnhandledExceptionEventArgs(e, isTerminating: true)); }
        })
        { Name = "Terrain loader" };
        worker.Start();
        worker.Join();

        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(DataFolder, "crashes"), "crash-*.txt")));
        Assert.StartsWith("Cretaceous Quarry crash report\n", report);
        Assert.Contains("thread: Terrain loader (id " + worker.ManagedThreadId, report);
        Assert.Contains("what: unhandled exception; the program ends", report);
        Assert.Contains("System.InvalidOperationException: the loader fell over", report);
        Assert.Contains(nameof(ThrowDeep), report);
        Assert.Contains(Logs.Errors, l => l.StartsWith("Crash report written: ", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedTaskThatNobodyWatchedLeavesAReportToo()
    {
        var writer = new CrashReportWriter(DataFolder);
        Exception failure;
        // ThrowDeep throws, so the null is not reached; it is there so that failure counts as
        // assigned on both paths.
        try { ThrowDeep(); failure = null!; }
        catch (Exception e) { failure = e; }
        // A task's failure arrives wrapped in an AggregateException, and the report must still
        // show the message of the exception inside.
        writer.OnUnobservedTaskException(null, new UnobservedTaskExceptionEventArgs(new AggregateException(failure)));
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(writer.Folder)));
        Assert.Contains("what: a task failed and nothing looked at its exception", report);
        Assert.Contains("the loader fell over", report);
    }

    [Fact]
    public void ReportsInTheSameMillisecondKeepTheirOwnFiles()
    {
        // The clock stands still, so both reports get the same stamp, 20310102-030405-000, and the
        // rest of the name has to keep them apart. Both texts are read back to show that neither
        // overwrote the other.
        var writer = new CrashReportWriter(DataFolder, () => new DateTime(2031, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        string? a = writer.Write(new Exception("first"), "test");
        string? b = writer.Write(new Exception("second"), "test");
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotEqual(a, b);
        Assert.Contains("crash-20310102-030405-000-", Path.GetFileName(a));
        Assert.Contains("first", File.ReadAllText(a!));
        Assert.Contains("second", File.ReadAllText(b!));
    }

    [Fact]
    public void AReportThatCannotBeWrittenIsLoggedNotThrown()
    {
        Directory.CreateDirectory(DataFolder);
        // A file with the folder's name keeps the folder from being created, so writing fails.
        // Each of the two calls returns null and logs one line, the one without an exception too.
        File.WriteAllText(Path.Combine(DataFolder, "crashes"), "a file where the folder should be");
        var writer = new CrashReportWriter(DataFolder);
        Assert.Null(writer.Write(new Exception("lost"), "test"));
        Assert.Null(writer.Write(null, "not an exception"));
        Assert.Equal(2, Logs.Errors.Count(l => l.StartsWith("A crash report could not be written", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The callback runs once when the program is about to end and not at all when it goes on. It
    /// receives the path of the one report in the folder, which must therefore exist before the
    /// call.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void AnExceptionThatEndsTheProgramIsFollowedByTheLastChanceToSaveWithTheReportsPath(bool terminating, int lastChances)
    {
        var paths = new List<string?>();
        var writer = new CrashReportWriter(DataFolder, beforeTheEnd: paths.Add);

        writer.OnUnhandledException(null, new UnhandledExceptionEventArgs(new InvalidOperationException("the loader fell over"), terminating));

        Assert.Equal(lastChances, paths.Count);
        if (terminating) Assert.Equal(Assert.Single(Directory.GetFiles(writer.Folder)), paths[0]);
    }

    [Fact]
    public void ALastChanceThatFailsTooIsLoggedNotThrown()
    {
        // The callback fails after the report is written. Its error goes to the log, and the
        // report on the first exception stays in the folder.
        var writer = new CrashReportWriter(DataFolder, beforeTheEnd: _ => throw new IOException("the disk is gone"));

        writer.OnUnhandledException(null, new UnhandledExceptionEventArgs(new Exception("first"), isTerminating: true));

        Assert.Contains(Logs.Errors, l => l.Contains("the disk is gone", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(writer.Folder));
    }
}
