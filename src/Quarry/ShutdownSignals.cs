using System.Runtime.InteropServices;
using Quarry.Engine;

namespace Quarry;

/// <summary>
/// A closed terminal (SIGHUP), Ctrl+C (SIGINT) or a <c>kill</c> (SIGTERM) closes the game the way closing
/// its window does: the frame loop ends and the runtime shuts down, saving the player's values, instead
/// of the process vanishing with up to a second of changes unsaved. A second signal while that is under
/// way ends the process at once, for a game that no longer answers.
/// </summary>
internal sealed class ShutdownSignals : IDisposable
{
    private readonly Runtime _runtime;
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _received;

    private ShutdownSignals(Runtime runtime) => _runtime = runtime;

    /// <summary>The usual exit code of a program ended by the first signal that came (128 + its number); 0 when none came.</summary>
    public int ExitCode => Volatile.Read(ref _received) switch
    {
        0 => 0,
        int number => 128 + number,
    };

    public static ShutdownSignals Listen(Runtime runtime)
    {
        var signals = new ShutdownSignals(runtime);
        foreach (PosixSignal signal in new[] { PosixSignal.SIGHUP, PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP on Windows: there is no terminal to hang up
        }
        return signals;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, Number(context.Signal), 0) != 0) return; // the second: the default, an end at once
        context.Cancel = true;
        Log.Info($"{context.Signal} received: closing as if the window were closed.");
        _runtime.RequestQuit();
    }

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        _ => 15,
    };

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations) registration.Dispose();
    }
}
