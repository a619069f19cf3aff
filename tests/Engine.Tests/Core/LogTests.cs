/*
 * Checks that logging does not throw when the console or a listener fails. The console test swaps
 * both console streams for ones made by Broken, logs through them and listens on Log.Written to
 * see that the lines still arrive there. Console streams and log listeners belong to the whole
 * process, so each test puts them back in a finally block.
 */
using System.IO.Pipes;

namespace Quarry.Engine.Tests;

[Collection(ProcessWideCollection.Name)]
public class LogTests
{
    /// <summary>
    /// Overrides the single-character write, where the base class's other text writes end up, and
    /// WriteLine for strings, so either way of writing fails.
    /// </summary>
    private sealed class ThrowingWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }

    // Each makes a console stream that fails the way a player's can: a full disk, a reader that went away, a stream already closed.
    public static TheoryData<string> BrokenStreams => new() { "/dev/full", "closed pipe", "disposed writer", "writer that throws" };

    /// <summary>
    /// Whatever must outlive the call goes into keep, which the caller disposes after the console
    /// has its own streams back.
    /// </summary>
    private static TextWriter Broken(string kind, List<IDisposable> keep)
    {
        switch (kind)
        {
            case "/dev/full":
                // AutoFlush makes the write reach the device within the log call. Without it a
                // short line would sit in the buffer and nothing would fail there.
                return new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
            case "closed pipe":
                var server = new AnonymousPipeServerStream(PipeDirection.Out);
                server.DisposeLocalCopyOfClientHandle(); // no reader is left: every write fails with a broken pipe
                keep.Add(server);
                return new StreamWriter(server) { AutoFlush = true };
            case "disposed writer":
                var writer = new StringWriter();
                // A disposed StringWriter throws ObjectDisposedException on writing, a different
                // exception type from the IOException of the other cases.
                writer.Dispose();
                return writer;
            default:
                return new ThrowingWriter();
        }
    }

    [Theory]
    [MemberData(nameof(BrokenStreams))]
    public void A_console_that_cannot_be_written_loses_the_line_and_nothing_else(string kind)
    {
        if (kind == "/dev/full" && !File.Exists("/dev/full")) return; // only Linux has a device that is always full
        var keep = new List<IDisposable>();
        TextWriter output = Console.Out, errors = Console.Error;
        var heard = new List<string>();
        // The event is process-wide and may be raised from another thread, hence the lock here and
        // around the checks.
        void Listen(Log.Level level, string line) { lock (heard) heard.Add(line); }
        Log.Written += Listen;
        try
        {
#pragma warning disable CA2000 // broken writers on purpose; the console's own come back in the finally below
            Console.SetOut(Broken(kind, keep));
            Console.SetError(Broken(kind, keep));
#pragma warning restore CA2000

            Log.Info("log test: an ordinary line " + kind);
            Log.Error("log test: an error line " + kind);
            // Checked only for not throwing; the two lines before it must also reach the listener.
            Log.ToConsole("log test: a line for the player " + kind);
        }
        finally
        {
            Console.SetOut(output);
            Console.SetError(errors);
            Log.Written -= Listen;
            foreach (IDisposable d in keep) d.Dispose();
        }

        lock (heard)
        {
            Assert.Contains("log test: an ordinary line " + kind, heard);
            Assert.Contains("log test: an error line " + kind, heard);
        }
    }

    [Fact]
    public void A_listener_that_throws_does_not_make_logging_throw()
    {
        static void Fails(Log.Level level, string line) => throw new InvalidOperationException("listener broke");
        Log.Written += Fails;
        try
        {
            // There is no assertion: the test passes when this call returns.
            Log.Error("log test: heard by a broken listener");
        }
        finally
        {
            Log.Written -= Fails;
        }
    }
}
