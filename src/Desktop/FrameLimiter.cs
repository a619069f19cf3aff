using System.Diagnostics;
using Quarry.Engine;

namespace Quarry.Desktop;

/// <summary>
/// Holds frames to a steady rate on the beat of a <see cref="FrameBeat"/>: sleeps through most of the time
/// left, then spins the last stretch, because a sleep can overshoot by a millisecond or more.
/// </summary>
internal sealed class FrameLimiter(int framesPerSecond)
{
    private static readonly double TicksPerSecond = Stopwatch.Frequency;
    private readonly FrameBeat? _beat = framesPerSecond > 0 ? new FrameBeat((long)(TicksPerSecond / framesPerSecond)) : null;

    /// <summary>Waits until the frame after the one begun at <paramref name="frameStarted"/> is due; returns at once without a cap.</summary>
    public void Wait(long frameStarted)
    {
        if (_beat == null) return;
        long due = _beat.NextStart(frameStarted, Stopwatch.GetTimestamp());
        while (true)
        {
            long left = due - Stopwatch.GetTimestamp();
            if (left <= 0) return;
            double ms = left * 1000.0 / TicksPerSecond;
            if (ms > 3.0) Thread.Sleep((int)(ms - 2.5)); // a sleep may overshoot by a millisecond or two on a busy machine
            else Thread.SpinWait(64);
        }
    }
}
