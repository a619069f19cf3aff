/*
 * Pins down when a behaviour's callbacks run and in which order, from creation to shutdown. Most
 * tests attach a Probe, which writes its calls into a journal, then switch, destroy or run frames
 * and compare the journal and the update counts. Creation, enabling, disabling and destruction
 * happen inside the call that causes them, while the first-frame and update calls wait for
 * RunFrames. Thrower, Spawner and Killer cover what may go wrong or change while an update pass is
 * under way.
 */
using Quarry.Engine;

namespace Quarry.Engine.Tests;

[Collection(ProcessWideCollection.Name)]
public class LifecycleTests
{
    /// <summary>Writes every call it receives into a shared journal.</summary>
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// Each probe starts with its own list. A test that needs the order across several probes
        /// puts one list into all of them.
        /// </summary>
        public List<string> Journal = new();
        public string Label = "p";
        public int Updates, LateUpdates;

        private void Note(string call) => Journal.Add($"{Label}.{call}");
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnabled() => Note("enable");
        protected internal override void OnFirstFrame() => Note("first");
        /// <summary>
        /// Only the first update is noted, so journals stay short and comparable however many
        /// frames run; the counter holds the full number. OnLateUpdate does the same.
        /// </summary>
        protected internal override void OnUpdate() { Updates++; if (Updates == 1) Note("update"); }
        protected internal override void OnLateUpdate() { LateUpdates++; if (LateUpdates == 1) Note("late"); }
        protected internal override void OnDisabled() => Note("disable");
        protected internal override void OnDestroyed() => Note("destroy");
        protected internal override void OnQuit() => Note("quit");
    }

    [Fact]
    public void A_new_behaviour_is_created_and_enabled_at_once_and_gets_its_first_frame_before_its_first_update()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("o").AddComponent<Probe>();
        // No frame has run yet, so both calls came from within AddComponent.
        Assert.Equal(new[] { "p.create", "p.enable" }, probe.Journal);
        host.RunFrames(3);
        Assert.Equal(new[] { "p.create", "p.enable", "p.first", "p.update", "p.late" }, probe.Journal);
        Assert.Equal(3, probe.Updates);
        Assert.Equal(3, probe.LateUpdates);
    }

    [Fact]
    public void The_first_frame_call_comes_exactly_once_even_across_disable_and_enable()
    {
        var host = new HeadlessHost();
        var probe = new SceneObject("o").AddComponent<Probe>();
        host.RunFrames(1);
        probe.Enabled = false;
        host.RunFrames(2);
        probe.Enabled = true;
        host.RunFrames(2);
        Assert.Single(probe.Journal, "p.first");
        Assert.Single(probe.Journal, "p.create");
        // Enabled once when added and once when switched back on. Create and first stay at one
        // call, because enabling again does not start the behaviour anew.
        Assert.Equal(2, probe.Journal.Count(j => j == "p.enable"));
        Assert.Single(probe.Journal, "p.disable");
    }

    [Theory]
    [InlineData(false, true)]  // behaviour switched off
    [InlineData(true, false)]  // object switched off
    public void Nothing_updates_while_the_behaviour_or_its_object_is_off(bool behaviourOn, bool objectOn)
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        var probe = o.AddComponent<Probe>();
        host.RunFrames(1);
        probe.Enabled = behaviourOn;
        o.SetActive(objectOn);
        // One frame has run with everything on, so this is 1, and LateUpdates has the same value.
        // That is why both counters can be compared with it.
        int before = probe.Updates;
        host.RunFrames(5);
        Assert.Equal(before, probe.Updates);
        Assert.Equal(before, probe.LateUpdates);
    }

    [Fact]
    public void A_switched_off_parent_stops_its_children()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var probe = child.AddComponent<Probe>();
        host.RunFrames(1);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own switch is untouched; only the state worked out through its parents
        // changes.
        Assert.True(child.ActiveSelf);
        host.RunFrames(3);
        Assert.Equal(1, probe.Updates);
        Assert.Contains("p.disable", probe.Journal);
    }

    [Fact]
    public void An_object_added_switched_off_is_created_only_when_first_switched_on_and_then_gets_its_first_frame()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        host.RunFrames(5);
        // On a switched-off object even OnCreate is held back, so code that relies on it has not
        // run yet.
        Assert.Empty(probe.Journal);
        o.SetActive(true);
        Assert.Equal(new[] { "p.create", "p.enable" }, probe.Journal);
        host.RunFrames(1);
        Assert.Equal(new[] { "p.create", "p.enable", "p.first", "p.update", "p.late" }, probe.Journal);
    }

    [Fact]
    public void A_disabled_behaviour_is_created_but_gets_no_first_frame_until_enabled()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        // The object is off while the behaviour is added, so Enabled can be cleared before
        // creation. On an active object AddComponent would have enabled it at once.
        o.SetActive(false);
        var probe = o.AddComponent<Probe>();
        probe.Enabled = false;
        o.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(new[] { "p.create" }, probe.Journal);
        probe.Enabled = true;
        host.RunFrames(1);
        Assert.Equal(new[] { "p.create", "p.enable", "p.first", "p.update", "p.late" }, probe.Journal);
    }

    [Fact]
    public void Destroy_disables_then_destroys_children_too_and_the_object_leaves_the_scene()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        // The labels and the shared list are set after AddComponent, so the create and enable
        // calls went to each probe's first list.
        var a = parent.AddComponent<Probe>(); a.Journal = journal; a.Label = "a";
        var b = child.AddComponent<Probe>(); b.Journal = journal; b.Label = "b";
        host.RunFrames(1);
        journal.Clear();
        parent.Destroy();
        // Children go before their parent, and each behaviour is disabled before it is destroyed.
        // All of it happens inside Destroy, with no frame needed.
        Assert.Equal(new[] { "b.disable", "b.destroy", "a.disable", "a.destroy" }, journal);
        Assert.True(parent.IsDestroyed && child.IsDestroyed);
        Assert.Null(SceneObject.Find("parent"));
        Assert.Null(SceneObject.Find("child"));
        host.RunFrames(2);
        Assert.Equal(1, a.Updates);
    }

    [Fact]
    public void Delayed_destroy_falls_due_in_game_time()
    {
        var host = new HeadlessHost(frameSeconds: 0.1f);
        var o = new SceneObject("blood");
        o.Destroy(2f);
        // 19 frames of 0.1 s reach 1.9 s, short of the 2 s delay; two more reach 2.1 s. Stopping a
        // frame to either side keeps rounding in the summed time from deciding the result.
        host.RunFrames(19);
        Assert.False(o.IsDestroyed);
        host.RunFrames(2);
        Assert.True(o.IsDestroyed);

        var slow = new SceneObject("slow");
        slow.Destroy(1f);
        host.Runtime.Clock.TimeScale = 0f;
        // 50 frames are 5 s of real time, well past the 1 s delay, but at scale 0 no game time
        // passes.
        host.RunFrames(50);
        Assert.False(slow.IsDestroyed); // a stopped clock holds it
        host.Runtime.Clock.TimeScale = 1f;
        host.RunFrames(11);
        Assert.True(slow.IsDestroyed);
    }

    private sealed class Thrower : Behaviour
    {
        public int Updates;
        protected internal override void OnUpdate()
        {
            // Counted before throwing, so the number shows that the behaviour is still called on
            // later frames after it has failed.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_with_its_object_and_class_and_the_frame_goes_on()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost();
        var thrower = new SceneObject("bad").AddComponent<Thrower>();
        // Added after the thrower, so its updates show that the pass goes on past the exception.
        var probe = new SceneObject("good").AddComponent<Probe>();
        host.RunFrames(3);
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, probe.Updates);
        // One error for each of the three failing frames, naming the object and then the class in
        // brackets.
        Assert.Equal(3, log.Errors.Count(e => e.Contains("bad (Thrower)") && e.Contains("boom")));
    }

    private sealed class Spawner : Behaviour
    {
        public Probe? Spawned;
        protected internal override void OnUpdate()
        {
            // Makes the probe once, from inside the update pass, which is the moment under test.
            if (Spawned == null) Spawned = new SceneObject("spawned").AddComponent<Probe>();
        }
    }

    [Fact]
    public void A_behaviour_made_during_an_update_starts_on_the_next_frame()
    {
        var host = new HeadlessHost();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        host.RunFrames(1);
        Assert.NotNull(spawner.Spawned);
        Assert.Equal(0, spawner.Spawned!.Updates);
        // Create and enable ran during the spawner's update, but the first-frame call also waits
        // for the next frame.
        Assert.Equal(new[] { "p.create", "p.enable" }, spawner.Spawned.Journal);
        host.RunFrames(1);
        Assert.Equal(1, spawner.Spawned.Updates);
    }

    [Fact]
    public void Shutdown_tells_the_behaviours_of_active_objects_once()
    {
        var host = new HeadlessHost();
        var on = new SceneObject("on").AddComponent<Probe>();
        var offObject = new SceneObject("off");
        var off = offObject.AddComponent<Probe>();
        offObject.SetActive(false);
        host.RunFrames(1);
        host.Runtime.Shutdown();
        // The second call must do nothing more; another round would put a second "p.quit" in the
        // journal.
        host.Runtime.Shutdown();
        Assert.Single(on.Journal, "p.quit");
        Assert.DoesNotContain("p.quit", off.Journal);
    }

    [Fact]
    public void Destroying_a_behaviour_during_the_update_pass_skips_its_update()
    {
        var host = new HeadlessHost();
        var victim = new SceneObject("victim");
        // Registration follows the order of AddComponent and not of object creation: the victim
        // object exists first, but its probe is added after the killer.
        var killer = new SceneObject("killer").AddComponent<Killer>();
        var probe = victim.AddComponent<Probe>();
        killer.Victim = victim;
        host.RunFrames(4);
        // the killer registered first, so the pass reaches the victim's slot after it was emptied
        Assert.Equal(0, probe.Updates);
        Assert.True(victim.IsDestroyed);
    }

    private sealed class Killer : Behaviour
    {
        public SceneObject? Victim;
        /// <summary>
        /// Runs on every frame, so from the second frame on it calls Destroy on an object that is
        /// already destroyed.
        /// </summary>
        protected internal override void OnUpdate() => Victim?.Destroy();
    }
}
