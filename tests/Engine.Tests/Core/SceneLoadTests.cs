/*
 * Checks how a runtime changes scenes: when a load takes effect, how a background build spreads
 * over frames, what outlives the switch, and what happens on an unknown name or a failing builder.
 * Each test makes a host, asks for a load by name and then runs frames, since a load only advances
 * as frames run. Builders written as iterators let the loader pause at each yield, and the yielded
 * number is the progress. Marker writes create and destroy calls to a static list, which MakeHost
 * empties so that one test does not read another's entries.
 */
using Quarry.Engine;

namespace Quarry.Engine.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// journal below is static.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class SceneLoadTests
{
    private sealed class Marker : Behaviour
    {
        public static readonly List<string> Journal = new();
        protected internal override void OnCreate() => Journal.Add($"{Name}.create");
        protected internal override void OnDestroyed() => Journal.Add($"{Name}.destroy");
    }

    /// <summary>
    /// Being an iterator, it makes nothing when called; each object is made only when the loader
    /// asks for the next step.
    /// </summary>
    private static IEnumerable<float> BuildInSteps(Scene scene, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            new SceneObject($"{scene.Name}-{i}").AddComponent<Marker>();
            // The 1f keeps this a float division: four steps yield 0.25, 0.5, 0.75 and 1, where
            // integers would give 0, 0, 0 and 1.
            yield return (i + 1f) / steps;
        }
    }

    private static HeadlessHost MakeHost()
    {
        Marker.Journal.Clear();
        var host = new HeadlessHost();
        // The order of registration is the build order, so Loading gets index 0 and Menu index 1.
        // Loading is built in one go, Menu in four steps.
        host.Runtime.Scenes.Register("Loading", s => { new SceneObject("splash").AddComponent<Marker>(); });
        host.Runtime.Scenes.Register("Menu", s => BuildInSteps(s, 4));
        return host;
    }

    [Fact]
    public void Scenes_keep_their_build_order_and_a_load_switches_at_the_next_frame()
    {
        var host = MakeHost();
        Assert.Equal(new[] { "Loading", "Menu" }, host.Runtime.Scenes.BuildOrder);
        SceneLoad load = host.Runtime.Scenes.Load("Loading")!;
        Assert.False(load.IsDone);
        host.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.Equal("Loading", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(0, host.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.NotNull(SceneObject.Find("splash"));
    }

    [Fact]
    public void A_background_load_shows_progress_waits_at_point_nine_until_allowed_and_then_replaces_the_old_scene()
    {
        var host = MakeHost();
        host.Runtime.Scenes.Load("Loading");
        host.RunFrames(1);
        SceneObject splash = SceneObject.Find("splash")!;

        // force one step a frame so the progress can be watched
        SceneLoad load = host.Runtime.Scenes.LoadInBackground("Menu")!;
        // Must be set before the frames run: the four steps fit within the eight frames below, so
        // the scene would otherwise open by itself.
        load.AllowActivation = false;
        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.RunFrames(1);
            seen.Add(load.Progress);
        }
        // The builder yields up to 1, but the load reports no more than 0.9 until the scene is let
        // in, which keeps 1 for a finished load.
        Assert.All(seen, p => Assert.InRange(p, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^1], 3);
        Assert.False(load.IsDone);
        Assert.Equal("Loading", host.Runtime.Scenes.ActiveSceneName);
        Assert.False(splash.IsDestroyed);
        // objects of the scene being built are not active and were not created yet
        Assert.Null(SceneObject.Find("Menu-0"));
        Assert.DoesNotContain("Menu-0.create", Marker.Journal);

        load.AllowActivation = true;
        host.RunFrames(1);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveSceneName);
        Assert.True(splash.IsDestroyed);
        Assert.NotNull(SceneObject.Find("Menu-3"));
        // the old scene went before the new one came
        Assert.True(Marker.Journal.IndexOf("splash.destroy") < Marker.Journal.IndexOf("Menu-0.create"));
    }

    [Fact]
    public void Objects_that_survive_scene_loads_are_carried_over_with_their_children()
    {
        var host = MakeHost();
        host.Runtime.Scenes.Load("Loading");
        host.RunFrames(1);
        var service = new SceneObject("AdsManager");
        var child = new SceneObject("child", service);
        child.SurviveSceneLoads(); // asks for its top-level ancestor
        host.Runtime.Scenes.Load("Menu");
        host.RunFrames(1);
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveSceneName);
        // Only the child asked to survive, yet the parent stays too, and the path lookup below
        // shows that the link between them held.
        Assert.False(service.IsDestroyed);
        Assert.Same(service, SceneObject.Find("AdsManager"));
        Assert.Same(child, SceneObject.Find("AdsManager/child"));
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_a_log_line()
    {
        using var log = new LogCapture();
        var host = MakeHost();
        Assert.Null(host.Runtime.Scenes.Load("Nowhere"));
        Assert.Null(host.Runtime.Scenes.LoadInBackground("Nowhere"));
        // One error for each refused call; the capture is opened before the loads so that it sees
        // both.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Nowhere")));
    }

    [Fact]
    public void A_builder_that_fails_is_logged_and_the_scene_still_opens_with_what_was_built()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register("Broken", s => Broken());
        SceneLoad load = host.Runtime.Scenes.LoadInBackground("Broken")!;
        host.RunFrames(2);
        Assert.True(load.IsDone);
        Assert.NotNull(SceneObject.Find("made before the fault"));
        Assert.Contains(log.Errors, e => e.Contains("Broken") && e.Contains("builder fault"));

        static IEnumerable<float> Broken()
        {
            _ = new SceneObject("made before the fault");
            // The pause puts the fault in the second step, when the object above already exists
            // and can be kept.
            yield return 0.5f;
            throw new InvalidOperationException("builder fault");
        }
    }

    private sealed class StepCounter : EngineSystem
    {
        public int Steps;
        public override void FixedStep(float seconds) => Steps++;
    }

    [Theory]
    [InlineData(0.1f, 1)]    // a long frame before the new scene: one step, not five
    [InlineData(0.25f, 1)]
    public void The_frame_that_lets_a_scene_in_takes_at_most_one_physics_step(float lastFrameSeconds, int expectedSteps)
    {
        var host = MakeHost();
        var counter = host.Runtime.GetSystem<StepCounter>();
        host.Runtime.Scenes.Load("Loading");
        // Lets Loading open and its own limited frame pass, so that only the switch to Menu is
        // measured.
        host.RunFrames(3);
        host.Runtime.Scenes.Load("Menu");
        host.FrameSeconds = lastFrameSeconds;
        // The earlier frames may have stepped the counter too, so it starts again from zero here.
        counter.Steps = 0;
        host.RunFrame();
        Assert.Equal("Menu", host.Runtime.Scenes.ActiveSceneName);
        Assert.Equal(expectedSteps, counter.Steps);
        // afterwards the steps keep pace with the time again
        host.FrameSeconds = 0.1f;
        counter.Steps = 0;
        host.RunFrame();
        // Five steps in 0.1 seconds make one step 0.02 seconds; time carried over from the long
        // frame would show here as extra steps.
        Assert.Equal(5, counter.Steps);
    }
    /// <summary>
    /// While the work is unfinished each step hands the frame back at 0.5, and the object is made
    /// only once WorkDone says yes. Whether WorkDone waits or answers at once depends on the host's
    /// step setting, which the two tests below compare.
    /// </summary>
    private static IEnumerable<float> BuildAfter(Runtime runtime, Task work)
    {
        while (!runtime.Scenes.WorkDone(work)) yield return 0.5f;
        _ = new SceneObject("made after the work");
        yield return 1f;
    }

    [Fact]
    public void A_build_waiting_on_a_worker_takes_the_same_frames_however_slow_the_worker_when_the_host_builds_by_step_count()
    {
        var host = new HeadlessHost { BackgroundStepsPerFrame = 1 };
        // The sleep gives the first frame something to wait for, so finding the task completed
        // after that frame shows that the build step blocked on it.
        Task slow = Task.Run(() => Thread.Sleep(150));
        host.Runtime.Scenes.Register("Waits", _ => BuildAfter(host.Runtime, slow));
        SceneLoad load = host.Runtime.Scenes.LoadInBackground("Waits")!;
        host.RunFrame();
        Assert.True(slow.IsCompleted, "the step waited for the work");
        Assert.False(load.IsDone);
        host.RunFrame();
        Assert.True(load.IsDone);
        Assert.NotNull(SceneObject.Find("made after the work"));
    }

    [Fact]
    public void A_build_by_real_time_yields_its_frames_while_the_worker_is_busy()
    {
        // With zero steps per frame the host builds by real time, and WorkDone answers at once
        // instead of waiting.
        var host = new HeadlessHost { BackgroundStepsPerFrame = 0 };
        // Completes only on SetResult, so a WorkDone that waited here would hang the first frame.
        var gate = new TaskCompletionSource();
        host.Runtime.Scenes.Register("Waits", _ => BuildAfter(host.Runtime, gate.Task));
        SceneLoad load = host.Runtime.Scenes.LoadInBackground("Waits")!;
        host.RunFrames(5);
        Assert.False(load.IsDone);
        Assert.Null(SceneObject.Find("made after the work"));
        gate.SetResult();
        host.RunFrames(2);
        Assert.True(load.IsDone);
        Assert.NotNull(SceneObject.Find("made after the work"));
    }
}
