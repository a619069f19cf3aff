using System.Collections;

namespace Quarry.Engine;

/// <summary>A running routine: a C# iterator that yields waits (<see cref="Wait"/>), another routine or a nested iterator.</summary>
public sealed class Routine
{
    private enum Waiting { Frame, ScaledTime, RealTime, Condition, OtherRoutine }

    // the body that runs now, and, only once the routine has yielded an iterator to run inside it, the bodies it returns to
    private IEnumerator? _top;
    private Stack<IEnumerator>? _outer;
    private Waiting _waiting;
    private double _resumeAt;
    private WaitCondition? _condition;
    private Routine? _other;
    private long _lastStepFrame;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Behaviour Owner { get; }
    public bool IsRunning { get; private set; } = true;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _top = null;
        _outer?.Clear();
        _condition = null;
        _other = null;
        Owner.RunningRoutines--;
    }

    internal bool ReadyToResume(Clock clock)
    {
        if (_lastStepFrame == clock.FrameCount) return false; // yielded this frame: resume on a later one
        switch (_waiting)
        {
            case Waiting.Frame: return true;
            case Waiting.ScaledTime: return clock.TimeExact >= _resumeAt;
            case Waiting.RealTime: return clock.RealTimeExact >= _resumeAt;
            case Waiting.OtherRoutine: return !_other!.IsRunning;
            default:
                try { return _condition!.Condition() == _condition.ResumeWhen; }
                catch (Exception e)
                {
                    Fail(e);
                    return false;
                }
        }
    }

    /// <summary>Runs the body until its next wait (or its end).</summary>
    internal void Step(Clock clock)
    {
        _lastStepFrame = clock.FrameCount;
        while (IsRunning)
        {
            IEnumerator top = _top!;
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            if (!more)
            {
                if (_outer is not { Count: > 0 }) { Stop(); return; }
                _top = _outer.Pop();
                continue; // the outer body goes on at once, as a nested call would
            }
            switch (top.Current)
            {
                case null:
                    _waiting = Waiting.Frame;
                    return;
                case WaitSeconds w:
                    _waiting = w.Real ? Waiting.RealTime : Waiting.ScaledTime;
                    _resumeAt = (w.Real ? clock.RealTimeExact : clock.TimeExact) + w.Duration;
                    return;
                case WaitCondition c:
                    _waiting = Waiting.Condition;
                    _condition = c;
                    return;
                case Routine other:
                    _waiting = Waiting.OtherRoutine;
                    _other = other;
                    return;
                case IEnumerator nested:
                    (_outer ??= new Stack<IEnumerator>()).Push(top);
                    _top = nested;
                    continue;
                default:
                    _waiting = Waiting.Frame; // anything else counts as a one-frame wait
                    return;
            }
        }
    }

    private void Fail(Exception e)
    {
        Log.Error($"{Owner.Name} ({Owner.GetType().Name}): a routine failed and was stopped: {e}");
        Stop();
    }
}
