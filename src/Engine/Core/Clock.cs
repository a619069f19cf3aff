namespace Quarry.Engine;

/// <summary>
/// Frame time: scaled game time (which the time scale slows, stops or speeds up), real time, and the fixed
/// physics step. Per-frame logic reads <see cref="DeltaTime"/>; inside a physics step it is the fixed step.
/// </summary>
public sealed class Clock
{
    /// <summary>The longest real frame the clock takes at face value: a longer stall (a debugger, a slow load) counts as this long.</summary>
    public const float MaxFrameSeconds = 0.25f;

    private float _timeScale = 1f;
    private float _deltaTime;
    private double _fixedBacklog;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error($"A time scale of {value} is not possible; it stays {_timeScale}.");
                return;
            }
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the last frame; the fixed step while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds since the last frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>A smoothed <see cref="DeltaTime"/>, for effects that must not jitter.</summary>
    public float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public float Time => (float)TimeExact;

    /// <summary>Real seconds since the start.</summary>
    public float RealTime => (float)RealTimeExact;

    public double TimeExact { get; private set; }
    public double RealTimeExact { get; private set; }

    /// <summary>The physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The most physics steps one frame may take, so a slow frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; internal set; }

    /// <summary>Frames begun since the start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float realSeconds)
    {
        if (float.IsNaN(realSeconds) || realSeconds < 0f) realSeconds = 0f;
        realSeconds = MathF.Min(realSeconds, MaxFrameSeconds);
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        _deltaTime = realSeconds * _timeScale;
        SmoothDeltaTime = FrameCount == 1 ? _deltaTime : SmoothDeltaTime + (_deltaTime - SmoothDeltaTime) * 0.2f;
        RealTimeExact += realSeconds;
        TimeExact += _deltaTime;
        _fixedBacklog += _deltaTime;
    }

    /// <summary>
    /// A new scene came in: its physics owes at most one step for the time that passed, not the steps of the
    /// long frames of its load — its bodies were not there, and catching up would make its first frame longer still.
    /// </summary>
    internal void LimitFixedBacklogToOneStep() => _fixedBacklog = Math.Min(_fixedBacklog, FixedDeltaTime);

    /// <summary>How many physics steps this frame owes; what is left over waits for the next frame.</summary>
    internal int TakeFixedSteps()
    {
        if (FixedDeltaTime <= 0f) return 0;
        int steps = (int)Math.Floor(_fixedBacklog / FixedDeltaTime + 1e-9);
        _fixedBacklog -= steps * (double)FixedDeltaTime;
        if (steps > MaxFixedStepsPerFrame)
        {
            steps = MaxFixedStepsPerFrame;
            _fixedBacklog = 0;
        }
        return steps;
    }
}
