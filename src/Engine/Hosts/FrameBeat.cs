namespace Quarry.Engine;

/// <summary>
/// The beat a capped frame rate keeps: frames are due one period apart, so a frame that ran a little long
/// is made up for by the next one starting at once. A frame that ends after its successor was due lets
/// that successor start at once, never later; one that fell more than a whole period behind starts the
/// beat again from its own start instead of rushing the frames after it. Times are in any one unit (ticks).
/// </summary>
public sealed class FrameBeat(long period)
{
    private long _due;
    private bool _started;

    public long Period { get; } = period;

    /// <summary>
    /// When the frame after this one may start, given when this one started and when its work ended:
    /// <paramref name="workEnded"/> itself when it is due already.
    /// </summary>
    public long NextStart(long frameStarted, long workEnded)
    {
        if (!_started || frameStarted - _due > Period)
        {
            _started = true;
            _due = frameStarted;
        }
        _due += Period;
        return Math.Max(_due, workEnded);
    }
}
