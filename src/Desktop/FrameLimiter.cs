using System.Diagnostics;

namespace Quarry.Desktop;

/// <summary>
/// Holds frames to a steady rate: sleeps through most of the time left, then spins the last stretch,
/// because a sleep can overshoot by a millisecond or more. Frames are due on a fixed beat, so a frame that
/// ran long is made up for by a shorter wait instead of pushing every later frame back.
/// </summary>
internal sealed class FrameLimiter(int framesPerSecond)
{
    private static readonly double TicksPerSecond = Stopwatch.Frequency;
    private readonly long _period = framesPerSecond > 0 ? (long)(TicksPerSecond / framesPerSecond) : 0;
    private long _due;

    /// <summary>Waits until the next frame is due; returns at once without a cap.</summary>
    public void Wait()
    {
        if (_period == 0) return;
        long now = Stopwatch.GetTimestamp();
        if (_due == 0 || now - _due > _period * 2) _due = now; // the first frame, or far behind: start the beat again
        _due += _period;
        while (true)
        {
            long left = _due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / TicksPerSecond;
            if (ms > 3.0) Thread.Sleep((int)(ms - 2.5)); // a sleep may overshoot by a millisecond or two on a busy machine
            else Thread.SpinWait(64);
        }
    }
}
