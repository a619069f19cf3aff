namespace Quarry.Engine;

/// <summary>What a routine may wait for. Wait objects hold no progress, so one can be kept and yielded again.</summary>
public static class Wait
{
    /// <summary>Yield this (or null) to resume on the next frame.</summary>
    public const object? NextFrame = null;

    public static WaitSeconds Seconds(float seconds) => new(seconds, real: false);
    public static WaitSeconds RealSeconds(float seconds) => new(seconds, real: true);
    public static WaitCondition Until(Func<bool> condition) => new(condition, resumeWhen: true);
    public static WaitCondition While(Func<bool> condition) => new(condition, resumeWhen: false);
}

/// <summary>Resumes after a number of seconds of game time (scaled) or of real time.</summary>
public sealed class WaitSeconds(float seconds, bool real)
{
    public float Duration { get; private set; } = seconds;
    public bool Real { get; } = real;

    /// <summary>
    /// This wait, <paramref name="seconds"/> long from now on. A routine reads the length the moment the wait is
    /// yielded, so a behaviour that waits a different time at each go (a shot's wind-up) keeps one wait of its
    /// own and sets it as it yields: no allocation a wait. Never on a wait that others share.
    /// </summary>
    public WaitSeconds Lasting(float seconds)
    {
        Duration = seconds;
        return this;
    }
}

/// <summary>Resumes on the first frame that the condition is <c>ResumeWhen</c>; tested once a frame.</summary>
public sealed class WaitCondition(Func<bool> condition, bool resumeWhen)
{
    public Func<bool> Condition { get; } = condition;
    public bool ResumeWhen { get; } = resumeWhen;
}
