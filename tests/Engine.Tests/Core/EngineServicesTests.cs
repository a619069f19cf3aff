/*
 * Exercises the services around the scene through a headless host: object search, work posted to
 * the frame thread, random numbers, the clock, fixed steps, input and saved settings. Time moves
 * only when a test calls RunFrames, so a test sets up state, runs a known number of frames and
 * compares exact or narrowly bounded results. Tests that expect an error open a LogCapture before
 * causing it. Each test builds its own host where it needs one.
 */
using Quarry.Engine;

namespace Quarry.Engine.Tests;

[Collection(ProcessWideCollection.Name)]
public class EngineServicesTests
{
    private sealed class Tagged : Behaviour;

    [Fact]
    public void Find_by_name_tag_and_component_sees_only_active_objects()
    {
        var host = new HeadlessHost();
        var player = new SceneObject("Player") { Tag = "Player" };
        var cam = new SceneObject("Camera", player) { Tag = "MainCamera" };
        // Shares the tag "Player" with the active player, so the search for that tag has to filter
        // by activity and not by tag alone.
        var hidden = new SceneObject("Hidden") { Tag = "Player" };
        hidden.AddComponent<Tagged>();
        hidden.SetActive(false);
        var t = cam.AddComponent<Tagged>();

        Assert.Same(player, SceneObject.Find("Player"));
        Assert.Same(cam, SceneObject.Find("Camera"));
        Assert.Same(cam, SceneObject.Find("Player/Camera"));
        Assert.Null(SceneObject.Find("Hidden"));
        Assert.Same(cam, SceneObject.FindWithTag("MainCamera"));
        Assert.Equal(new[] { player }, SceneObject.FindAllWithTag("Player"));
        Assert.Same(t, SceneObject.FindComponent<Tagged>());
        // Disabling the component is enough to hide it from FindComponent, although its object
        // stays active. The other Tagged is on a switched-off object, so null is left.
        t.Enabled = false;
        Assert.Null(SceneObject.FindComponent<Tagged>());
        Assert.Same(hidden.GetComponent<Tagged>(), hidden.GetComponentInChildren<Tagged>(includeInactive: true));
        Assert.Null(hidden.GetComponentInChildren<Tagged>());
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_frame_thread_inside_the_next_frame()
    {
        var host = new HeadlessHost();
        int frameThread = Environment.CurrentManagedThreadId;
        // Both results start at -1, a value no real run gives, so the check before the frame can
        // tell that the work has not run yet.
        int ranOn = -1;
        long ranInFrame = -1;
        using var posted = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            Frame.Post(() =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                ranInFrame = host.Runtime.Clock.FrameCount;
            });
            posted.Set();
        });
        worker.Start();
        // The event is set after Post returns, so the work is queued by now. The five-second limit
        // makes a stuck worker fail the test here.
        Assert.True(posted.Wait(5000));
        worker.Join();
        Assert.Equal(-1, ranOn); // nothing happens between frames
        host.RunFrames(1);
        Assert.Equal(frameThread, ranOn);
        // The frame count already reads 1 inside the first frame, so it goes up before posted work
        // runs.
        Assert.Equal(1, ranInFrame);
    }

    [Fact]
    public void Posted_work_that_fails_is_logged_and_the_rest_still_runs()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        bool second = false;
        // The failing work is queued first, so the second item can run only if the queue goes on
        // after an exception.
        Frame.Post(() => throw new InvalidOperationException("posted boom"));
        Frame.Post(() => second = true);
        host.RunFrames(1);
        Assert.True(second);
        Assert.Contains(log.Errors, e => e.Contains("posted boom"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_numbers_and_ranges_hold()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            // The upper bound of a whole-number range is excluded, so Range(0, 20) gives 0 to 19.
            // Both generators must be drawn from in the same order to stay in step.
            int x = a.Range(0, 20);
            Assert.Equal(x, b.Range(0, 20));
            Assert.InRange(x, 0, 19);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
        }
        // An empty range returns its lower bound.
        Assert.Equal(5, a.Range(5, 5));
        var counts = new int[4];
        for (int i = 0; i < 4000; i++) counts[a.Range(0, 4)]++;
        // 4000 draws over four values average 1000 each, and the bounds allow 15 percent either
        // way. The fixed seed makes the outcome the same on every run.
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
    }

    [Fact]
    public void The_clock_scales_game_time_and_keeps_real_time_and_refuses_a_negative_scale()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost(frameSeconds: 0.02f);
        Clock clock = host.Runtime.Clock;
        clock.TimeScale = 0.5f;
        // 50 frames of 0.02 s make 1 s of real time, and half of that, 0.5 s, of game time.
        host.RunFrames(50);
        Assert.Equal(0.5f, clock.Time, 3);
        Assert.Equal(1f, clock.RealTime, 3);
        Assert.Equal(0.01f, clock.DeltaTime, 5);
        Assert.Equal(0.02f, clock.UnscaledDeltaTime, 5);
        clock.TimeScale = -1f;
        // A refused scale leaves the previous one in force and writes one error.
        Assert.Equal(0.5f, clock.TimeScale);
        Assert.Single(log.Errors);
    }

    private sealed class StepCounter : EngineSystem
    {
        public int Steps;
        public override void FixedStep(float seconds) => Steps++;
    }

    [Theory]
    [InlineData(1f, 50)]
    [InlineData(0.5f, 25)]
    [InlineData(0f, 0)]
    public void Physics_steps_follow_game_time(float scale, int stepsExpected)
    {
        var host = new HeadlessHost(frameSeconds: 0.01f);
        // The first request brings the system into being, and later ones return the same instance.
        // Asking before the frames run lets it count from the first step.
        var counter = host.Runtime.GetSystem<StepCounter>();
        Assert.Same(counter, host.Runtime.GetSystem<StepCounter>());
        host.Runtime.Clock.TimeScale = scale;
        host.RunFrames(100); // one second of real time, 0.02 s steps
        // At half scale, 1 s of real time is 0.5 s of game time, or 25 steps of 0.02 s. One step
        // fewer is accepted because the summed frame times may fall just short of the last step.
        Assert.InRange(counter.Steps, stepsExpected - 1, stepsExpected);
    }

    [Fact]
    public void Scripted_input_presses_for_one_frame_and_holds_until_released()
    {
        var host = new HeadlessHost();
        Input input = host.Runtime.Input;
        host.Press(Key.Space);
        host.Hold(Key.W);
        host.MoveMouse(new System.Numerics.Vector2(10, -5));
        host.RunFrames(1);
        Assert.True(input.WasPressed(Key.Space));
        Assert.True(input.IsHeld(Key.W));
        Assert.Equal(1f, input.GetAxis("Vertical"));
        // The axes read a tenth of the mouse movement, with Y turned round: (10, -5) becomes 1 and
        // 0.5.
        Assert.Equal(1f, input.GetAxis("Mouse X"), 4);
        Assert.Equal(0.5f, input.GetAxis("Mouse Y"), 4); // moving up reads positive
        host.RunFrames(1);
        // Space was pressed without a Release call, so the host lets it go by itself on the next
        // frame, while W stays held.
        Assert.False(input.IsHeld(Key.Space));
        Assert.True(input.WasReleased(Key.Space));
        Assert.True(input.IsHeld(Key.W));
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        host.Release(Key.W);
        host.RunFrames(1);
        Assert.False(input.IsHeld(Key.W));
        host.Press(Key.Escape);
        host.RunFrames(1);
        Assert.True(input.BackPressed);
    }

    [Fact]
    public void The_store_saves_while_frames_run_and_flushes_when_the_game_closes()
    {
        // A fresh folder name keeps runs from reading each other's saved values.
        string folder = Path.Combine(Path.GetTempPath(), "quarry-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(new RuntimeOptions { DataFolder = folder });
            host.Runtime.Store.SetInt("BRL2", 1);
            host.RunFrames(2);
            host.Runtime.Store.WaitForWriter(); // saves are written on a worker
            // A second store on the same folder has to read what was written there, so it shows
            // the value left the first store's memory.
            using (var saved = new SettingsStore(folder)) Assert.Equal(1, saved.GetInt("BRL2"));

            host.Runtime.Store.SetFloat("Sensitivity", 3.5f); // within the second: not on disk yet
            // Shutdown has to finish the pending save before it returns, since the folder is read
            // straight afterwards without waiting for the writer.
            host.Runtime.Shutdown();
            using (var quit = new SettingsStore(folder)) Assert.Equal(3.5f, quit.GetFloat("Sensitivity"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
