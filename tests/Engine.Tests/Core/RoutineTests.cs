/*
 * Covers routines, which are iterators run step by step by the frame loop, and calls timed by
 * method name. Make supplies a host and a Runner with one frame already run, so routines start
 * between frames. StartRoutine runs the body up to its first yield; RunFrames or RunSeconds then
 * moves the clock, and the tests read Marks for order and Calls for counts. Expected numbers
 * follow from the frame length, 10 ms unless a test sets another, and from the time scale, which
 * slows game-time waits but not real-time ones.
 */
using System.Collections;
using Quarry.Engine;

namespace Quarry.Engine.Tests;

[Collection(ProcessWideCollection.Name)]
public class RoutineTests
{
    /// <summary>
    /// Marks records the order of steps and Calls their number. Tick and Boom are public operations
    /// started by name through CallLater and CallRepeating.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Marks = new();
        public int Calls;
        public void Tick() => Calls++;
        public void Boom() => throw new InvalidOperationException("timed boom");
    }

    private static (HeadlessHost host, Runner runner) Make(float frameSeconds = 0.01f)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        var runner = new SceneObject("runner").AddComponent<Runner>();
        // One frame is run here, so the runner's first frame is over before a test starts its
        // measurements.
        host.RunFrames(1);
        return (host, runner);
    }

    /// <summary>
    /// "start" is added inside StartRoutine itself, and the mark only once the given wait has
    /// ended.
    /// </summary>
    private static IEnumerator WaitThenMark(Runner r, object wait, string mark)
    {
        r.Marks.Add("start");
        yield return wait;
        r.Marks.Add(mark);
    }

    /// <summary>Real seconds until a routine that waits 1 second of game time resumes, by time scale.</summary>
    [Theory]
    [InlineData(1f, 1.0f)]
    [InlineData(0.05f, 20.0f)]
    [InlineData(2f, 0.5f)]
    public void A_game_time_wait_follows_the_time_scale(float scale, float realSecondsExpected)
    {
        var (host, runner) = Make();
        host.Runtime.Clock.TimeScale = scale;
        runner.StartRoutine(WaitThenMark(runner, Wait.Seconds(1f), "done"));
        double startReal = host.Runtime.Clock.RealTimeExact;
        // The slowest case needs 20 s of real time, or 2000 frames of 10 ms, so the limit of 5000
        // stops only a wait that does not end.
        Assert.True(host.RunUntil(() => runner.Marks.Contains("done"), 5000));
        double waited = host.Runtime.Clock.RealTimeExact - startReal;
        // A wait ends on the first frame at or after its due time, so it may run over by one 10 ms
        // frame. The extra millisecond on each side is for rounding.
        Assert.InRange(waited, realSecondsExpected - 0.001, realSecondsExpected + 0.011);
    }

    [Fact]
    public void A_game_time_wait_never_ends_while_the_clock_is_stopped_but_a_real_time_wait_does()
    {
        var (host, runner) = Make();
        host.Runtime.Clock.TimeScale = 0f;
        runner.StartRoutine(WaitThenMark(runner, Wait.Seconds(0.5f), "scaled"));
        runner.StartRoutine(WaitThenMark(runner, Wait.RealSeconds(0.5f), "real"));
        host.RunSeconds(3f);
        Assert.Contains("real", runner.Marks);
        Assert.DoesNotContain("scaled", runner.Marks);
        host.Runtime.Clock.TimeScale = 1f;
        // The stopped clock used up none of the 0.5 s, so the whole wait still lies ahead: 50
        // frames, with two to spare.
        host.RunSeconds(0.52f);
        Assert.Contains("scaled", runner.Marks);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.05f)]
    [InlineData(0f)]
    public void A_real_time_wait_ignores_the_time_scale(float scale)
    {
        var (host, runner) = Make();
        host.Runtime.Clock.TimeScale = scale;
        runner.StartRoutine(WaitThenMark(runner, Wait.RealSeconds(1.5f), "done"));
        // 149 frames leave the 1.5 s wait just unfinished; two more take it past.
        host.RunSeconds(1.49f);
        Assert.DoesNotContain("done", runner.Marks);
        host.RunSeconds(0.02f);
        Assert.Contains("done", runner.Marks);
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait_and_a_next_frame_wait_resumes_on_the_next_frame()
    {
        var (host, runner) = Make();
        runner.StartRoutine(WaitThenMark(runner, Wait.NextFrame!, "next")!);
        Assert.Equal(new[] { "start" }, runner.Marks);
        host.RunFrames(1);
        Assert.Equal(new[] { "start", "next" }, runner.Marks);
    }

    [Fact]
    public void A_condition_is_tested_once_a_frame_and_resumes_the_frame_it_holds()
    {
        var (host, runner) = Make();
        int tests = 0;
        bool open = false;
        runner.StartRoutine(WaitThenMark(runner, Wait.Until(() => { tests++; return open; }), "open"));
        host.RunFrames(4);
        // Four frames give four tests, so the condition is not tried when the routine starts.
        Assert.Equal(4, tests);
        open = true;
        host.RunFrames(1);
        Assert.Contains("open", runner.Marks);
        host.RunFrames(3);
        // The fifth test succeeded and ended the wait; the three frames after it add no more.
        Assert.Equal(5, tests);
    }

    private static IEnumerator Outer(Runner r)
    {
        r.Marks.Add("outer-start");
        // Inner starts at once as a routine of its own, so "inner-start" comes before this yield
        // begins to wait. Outer resumes when that routine has ended.
        yield return r.StartRoutine(Inner(r));
        r.Marks.Add("outer-end");
        yield return Inner(r); // a nested body runs inline
        r.Marks.Add("outer-last");
    }

    private static IEnumerator Inner(Runner r)
    {
        r.Marks.Add("inner-start");
        yield return Wait.Seconds(0.1f);
        r.Marks.Add("inner-end");
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_for_a_nested_body()
    {
        var (host, runner) = Make();
        runner.StartRoutine(Outer(runner));
        // The two inner waits take 0.1 s each, so half a second is ample for both.
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "outer-start", "inner-start", "inner-end", "outer-end", "inner-start", "inner-end", "outer-last" }, runner.Marks);
    }

    [Fact]
    public void A_kept_wait_set_anew_at_each_yield_lasts_what_it_was_set_to_then_whoever_sets_it_next()
    {
        var (host, runner) = Make();
        WaitSeconds kept = Wait.Seconds(0f);
        double start = host.Runtime.Clock.TimeExact;
        var resumed = new List<(string who, double at)>();
        IEnumerator Waits(string who, float first, float second)
        {
            // The length is set in the same expression that yields the wait, so the routine takes
            // it up before another one can change it.
            yield return kept.Lasting(first);
            resumed.Add((who, host.Runtime.Clock.TimeExact - start));
            yield return kept.Lasting(second);
            resumed.Add((who, host.Runtime.Clock.TimeExact - start));
        }
        runner.StartRoutine(Waits("a", 0.5f, 0.1f));
        runner.StartRoutine(Waits("b", 0.2f, 0.05f)); // sets the same wait while "a" waits on it
        host.RunSeconds(1f);
        // "b" is due at about 0.2 s and 0.25 s, "a" at about 0.5 s and 0.6 s. If a waiting routine
        // read the length from the shared object later on, "a" would follow the values set by "b".
        Assert.Equal(new[] { "b", "b", "a", "a" }, resumed.Select(r => r.who));
        // each resumes within two frames of its own length: "a" was not cut short by "b" setting the wait under it
        double[] at = resumed.Select(r => r.at).ToArray();
        Assert.InRange(at[0], 0.2, 0.221);
        Assert.InRange(at[1], at[0] + 0.05, at[0] + 0.071);
        Assert.InRange(at[2], 0.5, 0.521);
        Assert.InRange(at[3], at[2] + 0.1, at[2] + 0.121);
    }

    /// <summary>A body of a few frames that can be run again: an iterator method's body cannot.</summary>
    private sealed class Frames : IEnumerator
    {
        private int _left;
        public Frames Of(int n)
        {
            _left = n;
            return this;
        }
        /// <summary>
        /// Of(2) gives true, true, false and leaves the counter at -1. The next Of overwrites it,
        /// which is what lets one object serve again and again.
        /// </summary>
        public bool MoveNext() => _left-- > 0;
        public object? Current => null;
        public void Reset() { }
    }

    [Fact]
    public void A_routine_waiting_on_kept_waits_and_going_into_nested_bodies_and_back_allocates_nothing_as_it_goes()
    {
        var (host, runner) = Make();
        WaitSeconds kept = Wait.Seconds(0f);
        var inner = new Frames();
        int rounds = 0;
        IEnumerator Outer()
        {
            while (true)
            {
                rounds++;
                // The lengths go round 0.03, 0.04 and 0.02 s, and the nested body takes two frames
                // or one in turn, so successive rounds differ.
                yield return kept.Lasting(0.02f + 0.01f * (rounds % 3));
                yield return inner.Of(1 + rounds % 2);
            }
        }
        runner.StartRoutine(Outer());
        host.RunFrames(50); // the outer bodies' list is made once
        // Counts only this thread's allocations, which is where the frames run, so work on other
        // threads does not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int roundsBefore = rounds;
        host.RunFrames(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A routine that had stopped would also allocate nothing, so this shows that the loop
        // really kept going round.
        Assert.True(rounds - roundsBefore > 40, $"{rounds - roundsBefore} rounds");
    }

    /// <summary>
    /// Counts once when started and then once per frame, which the totals below rely on.
    /// </summary>
    private static IEnumerator Forever(Runner r)
    {
        while (true)
        {
            r.Calls++;
            yield return null;
        }
    }

    [Fact]
    public void Stop_one_and_stop_all()
    {
        var (host, runner) = Make();
        Routine a = runner.StartRoutine(Forever(runner));
        runner.StartRoutine(Forever(runner));
        host.RunFrames(2);
        // Two routines, each with one call at the start and one in each of two frames: 2 × 3 = 6.
        // With one stopped, two more frames add 2.
        Assert.Equal(6, runner.Calls);
        runner.StopRoutine(a);
        Assert.False(a.IsRunning);
        host.RunFrames(2);
        Assert.Equal(8, runner.Calls);
        runner.StopAllRoutines();
        host.RunFrames(2);
        Assert.Equal(8, runner.Calls);
        Assert.Equal(0, host.Runtime.RunningRoutines);
    }

    [Fact]
    public void A_routine_goes_on_while_its_behaviour_is_disabled_and_ends_when_its_object_is_switched_off_or_destroyed()
    {
        var (host, runner) = Make();
        Routine r = runner.StartRoutine(Forever(runner));
        runner.Enabled = false;
        host.RunFrames(3);
        // One call at the start and three from the frames: disabling the behaviour does not pause
        // its routines.
        Assert.Equal(4, runner.Calls);
        Assert.True(r.IsRunning);

        runner.SceneObject.SetActive(false);
        // The routine ends within SetActive, with no frame needed, and switching the object on
        // again does not bring it back.
        Assert.False(r.IsRunning);
        runner.SceneObject.SetActive(true);
        runner.Enabled = true;
        Routine second = runner.StartRoutine(Forever(runner));
        runner.SceneObject.Destroy();
        Assert.False(second.IsRunning);
        host.RunFrames(2);
        // The second routine's first step made the fifth call. It was ended before a frame could
        // add another.
        Assert.Equal(5, runner.Calls);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_switched_off_object()
    {
        using var log = new LogCapture();
        var (host, runner) = Make();
        runner.SceneObject.SetActive(false);
        Routine r = runner.StartRoutine(Forever(runner));
        // A refused start still returns a Routine, one that is not running, and the body does not
        // take even its first step.
        Assert.False(r.IsRunning);
        Assert.Equal(0, runner.Calls);
        Assert.Single(log.Errors);
    }

    private static IEnumerator Failing(Runner r)
    {
        r.Marks.Add("before");
        // The yield moves the exception into the frame loop, away from the StartRoutine call.
        yield return null;
        throw new InvalidOperationException("routine boom");
    }

    [Fact]
    public void A_failing_routine_is_logged_and_stopped_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var (host, runner) = Make();
        Routine r = runner.StartRoutine(Failing(runner));
        runner.StartRoutine(Forever(runner));
        host.RunFrames(3);
        Assert.False(r.IsRunning);
        Assert.Contains(log.Errors, e => e.Contains("routine boom") && e.Contains("runner (Runner)"));
        // One call at the start and three from the frames, so the failure beside it cost this
        // routine no frame.
        Assert.Equal(4, runner.Calls);
    }

    [Theory]
    [InlineData(1f, 0.5f, 50)]   // half a second of game time = 50 frames of 10 ms
    [InlineData(0.05f, 0.5f, 1000)]
    public void A_delayed_call_runs_once_after_its_game_time(float scale, float delay, int framesExpected)
    {
        var (host, runner) = Make();
        host.Runtime.Clock.TimeScale = scale;
        runner.CallLater(nameof(Runner.Tick), delay);
        Assert.True(runner.IsCallPending(nameof(Runner.Tick)));
        // At scale 0.05 a 10 ms frame adds 0.5 ms of game time, so 0.5 s takes 1000 frames. The
        // checks fall two frames before and one frame after that point, leaving room for rounding.
        host.RunFrames(framesExpected - 2);
        Assert.Equal(0, runner.Calls);
        host.RunFrames(3);
        Assert.Equal(1, runner.Calls);
        // 200 more frames show that the call does not repeat.
        host.RunFrames(200);
        Assert.Equal(1, runner.Calls);
        Assert.False(runner.IsCallPending(nameof(Runner.Tick)));
    }

    [Fact]
    public void A_delayed_call_waits_forever_at_time_scale_zero()
    {
        var (host, runner) = Make();
        host.Runtime.Clock.TimeScale = 0f;
        runner.CallLater(nameof(Runner.Tick), 0.1f);
        host.RunSeconds(5f);
        Assert.Equal(0, runner.Calls);
    }

    [Fact]
    public void A_repeating_call_repeats_at_its_interval_until_cancelled()
    {
        var (host, runner) = Make(frameSeconds: 0.1f);
        // The first number is the delay before the first call, the second the interval between
        // calls. The next call would be due at 3.5 s, beyond the run.
        runner.CallRepeating(nameof(Runner.Tick), 0.5f, 1f);
        host.RunSeconds(3.45f); // due at 0.5, 1.5, 2.5
        Assert.Equal(3, runner.Calls);
        runner.CancelCalls(nameof(Runner.Tick));
        host.RunSeconds(3f);
        Assert.Equal(3, runner.Calls);
    }

    [Fact]
    public void Timed_calls_with_unknown_names_or_bad_intervals_are_refused_with_a_log_line_and_failures_are_logged()
    {
        using var log = new LogCapture();
        var (host, runner) = Make();
        runner.CallLater("NoSuchOperation", 0.1f);
        // Refused because of the zero interval; a zero first delay is accepted, as the last test
        // uses one.
        runner.CallRepeating(nameof(Runner.Tick), 0f, 0f);
        runner.CallLater(nameof(Runner.Boom), 0f);
        host.RunFrames(3);
        Assert.Equal(0, runner.Calls);
        // One error each for the unknown name, the zero interval and the exception thrown by Boom.
        Assert.Equal(3, log.Errors.Count);
        Assert.Contains(log.Errors, e => e.Contains("timed boom"));
    }

    [Fact]
    public void Timed_calls_end_with_their_object()
    {
        var (host, runner) = Make();
        runner.CallRepeating(nameof(Runner.Tick), 0f, 0.05f);
        host.RunFrames(1);
        int calls = runner.Calls;
        runner.SceneObject.Destroy();
        // 20 frames are 0.2 s, enough for four more calls at this interval if the repeat had
        // outlived its object.
        host.RunFrames(20);
        Assert.Equal(calls, runner.Calls);
    }
}
