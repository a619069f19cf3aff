/*
 * Checks that clip events call the operations of a behaviour above the playing object, at the
 * right times and in the right order, for both ClipPlayer and Animator. Play starts one clip on a
 * rig with a chosen frame length and speed, and the tests run frames and read what the rig's
 * listener wrote down. Long frames or high speeds make a single frame pass several events or
 * loops. The last two tests share TwoPlayersSwitching, which sets up both kinds of player and
 * returns a repeatable round of frames to measure.
 */
namespace Quarry.Engine.Tests.Animation;

[Collection(ProcessWideCollection.Name)]
public class ClipEventTests
{
    /// <summary>
    /// The clip is started but no frame runs, so a test can still add clips or change the listener
    /// first.
    /// </summary>
    private static (AnimationRig rig, ClipPlayer player) Play(PoseClip clip, float frameSeconds, float speed = 1f)
    {
        var rig = new AnimationRig(frameSeconds);
        var player = rig.Model.AddComponent<ClipPlayer>();
        player.AddClip(clip).Speed = speed;
        player.Play(clip.Name);
        return (rig, player);
    }

    /// <summary>
    /// The event sits at 0.5 s of a 1 s clip, so the expected count is the number of half-second
    /// marks passed: 4 frames of 0.25 s at speed 10 cover 10 s, which takes in 0.5, 1.5 and so on
    /// up to 9.5, ten in total.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f, 195, 3)]  // small steps over 3.25 s: passes 0.5, 1.5, 2.5
    [InlineData(0.25f, 1f, 13, 3)]      // steps land on the event's time and beside it
    [InlineData(0.25f, 10f, 4, 10)]     // every frame runs 2.5 loops: each loop fires
    [InlineData(0.2f, 1f, 2, 0)]        // not there yet
    public void EventFiresOncePerLoopEvenWhenAFrameSkipsOverIt(float frameSeconds, float speed, int frames, int expected)
    {
        var clip = AnimationRig.Sweep("Walk", 30f);
        clip.AddEvent(0.5f, "Bite");
        var (rig, _) = Play(clip, frameSeconds, speed);
        rig.Host.RunFrames(frames);
        Assert.Equal(expected, rig.Listener.Calls.Count(c => c == "Bite"));
    }

    [Theory]
    [InlineData(ClipWrap.Loop, "Step Bite Step Bite")]
    [InlineData(ClipWrap.PingPong, "Step Bite Bite Step")] // back again: met in the other order
    [InlineData(ClipWrap.Once, "Step Bite")]
    [InlineData(ClipWrap.ClampForever, "Step Bite")]
    public void EventsFireInTheOrderThePlaybackMeetsThem(ClipWrap wrap, string expected)
    {
        var clip = new PoseClip("Walk", wrap, 1f);
        // The later event is added first, so the order of the calls has to come from the event
        // times.
        clip.AddEvent(0.8f, "Bite").AddEvent(0.2f, "Step");
        var (rig, _) = Play(clip, 0.25f, speed: 8f); // one frame runs two passes
        rig.Host.RunFrame();
        Assert.Equal(expected, string.Join(" ", rig.Listener.Calls));
    }

    [Fact]
    public void EventsAtTheStartAndTheEndFireEachPass()
    {
        var clip = new PoseClip("Walk", ClipWrap.Loop, 1f);
        clip.AddEvent(0f, "Step").AddEvent(1f, "Bite");
        var (rig, _) = Play(clip, 0.1f);
        // One pass ends at the instant the next starts, at 1 s and 2 s, and both events have to
        // fire there. Stopping at 2.5 s keeps the counts clear of such a seam.
        rig.Host.RunFrames(25); // 2.5 s: starts at 0, 1 and 2; ends at 1 and 2
        Assert.Equal(3, rig.Listener.Calls.Count(c => c == "Step"));
        Assert.Equal(2, rig.Listener.Calls.Count(c => c == "Bite"));
    }

    [Fact]
    public void ArgumentsReachTheOperation()
    {
        var clip = new PoseClip("Talk", ClipWrap.Once, 1f);
        // String, float and int arguments go to operations with a matching parameter; Step takes
        // none, so its argument is dropped. Two frames make 0.5 s, past the last event.
        clip.AddEvent(0.1f, "Say", "roar").AddEvent(0.2f, "Hit", 2.5f).AddEvent(0.3f, "Count", 7).AddEvent(0.4f, "Step", "ignored");
        var (rig, _) = Play(clip, 0.25f);
        rig.Host.RunFrames(2);
        Assert.Equal(new[] { "Say roar", "Hit 2.5", "Count 7", "Step" }, rig.Listener.Calls);
    }

    [Fact]
    public void AnimatorStatesFireTheirClipsEvents()
    {
        var rig = new AnimationRig(0.1f);
        var c = new AnimatorController();
        c.AddTrigger("Attack");
        c.AddState("Idle", AnimationRig.Hold("idle", 0f, 1f));
        var bite = AnimationRig.Hold("attack", 45f, 1f, length: 1f, wrap: ClipWrap.Once);
        bite.AddEvent(0.45f, "Bite");
        AnimatorState attack = c.AddState("Attack", bite, loop: false);
        c.AddTransitionFromAnyState(attack, 0.1f).WhenTrigger("Attack");
        var animator = rig.Model.AddComponent<Animator>();
        animator.Controller = c;
        rig.Host.RunFrames(2);
        animator.SetTrigger("Attack");
        // Four frames bring the attack to 0.4 s at most, short of the bite at 0.45 s; two more
        // bring it to at least 0.5 s.
        rig.Host.RunFrames(4);
        Assert.Empty(rig.Listener.Calls);
        rig.Host.RunFrames(2);
        Assert.Equal(new[] { "Bite" }, rig.Listener.Calls);
        rig.Host.RunFrames(30); // the state holds its last frame: no second bite
        Assert.Single(rig.Listener.Calls);
    }

    [Fact]
    public void AnEventThatChangesTheClipEndsTheOldClipsEvents()
    {
        var clip = new PoseClip("Walk", ClipWrap.Loop, 1f);
        clip.AddEvent(0.3f, "Bite").AddEvent(0.6f, "Step");
        // One frame covers the whole 1 s clip and so meets both events. Bite switches to Idle from
        // inside that frame, and Step at 0.6 s must then be dropped.
        var (rig, player) = Play(clip, 0.25f, speed: 4f);
        player.AddClip(AnimationRig.Hold("Idle", 0f, 1f));
        rig.Listener.OnBite = () => player.Play("Idle");
        rig.Host.RunFrame();
        Assert.Equal(new[] { "Bite" }, rig.Listener.Calls);
        Assert.True(player.IsPlaying("Idle"));
    }

    [Fact]
    public void MissingOperationsAreLoggedOnceAndFailuresDoNotStopThePlay()
    {
        using var log = new LogCapture();
        var clip = new PoseClip("Walk", ClipWrap.Loop, 1f);
        // Step comes after the missing Roar and the throwing Boom, so its three calls in three
        // passes show that neither holds up the events behind it.
        clip.AddEvent(0.1f, "Roar").AddEvent(0.2f, "Boom").AddEvent(0.3f, "Step");
        var (rig, player) = Play(clip, 0.25f, speed: 4f);
        rig.Host.RunFrames(3);
        Assert.Equal(1, log.Count("calls Roar, which no behaviour"));
        Assert.Equal(3, log.Count("Boom, called by clip \"Walk\", failed"));
        Assert.Equal(3, rig.Listener.Calls.Count(c => c == "Step"));
        Assert.True(player.IsPlaying("Walk"));
    }

    [Fact]
    public void ASwitchedOffBehaviourIsNotCalled()
    {
        var clip = new PoseClip("Walk", ClipWrap.Loop, 1f);
        clip.AddEvent(0.5f, "Bite");
        var (rig, _) = Play(clip, 0.25f);
        rig.Listener.Enabled = false;
        // Two passes go by unheard, and the third, with the listener on again, adds a single call:
        // missed events are not delivered later.
        rig.Host.RunFrames(8);
        Assert.Empty(rig.Listener.Calls);
        rig.Listener.Enabled = true;
        rig.Host.RunFrames(4);
        Assert.Single(rig.Listener.Calls);
    }

    /// <summary>An animator whose walk calls events, and a clip player beside it whose sway calls one, switched to and fro.</summary>
    private static Action TwoPlayersSwitching(AnimationRig rig)
    {
        var c = new AnimatorController();
        c.AddTrigger("Go");
        var walkClip = AnimationRig.Sweep("walk", 60f);
        walkClip.AddEvent(0.5f, "Step").AddEvent(0.7f, "Say", "hm");
        AnimatorState idle = c.AddState("Idle", AnimationRig.Sweep("idle", 10f));
        AnimatorState walk = c.AddState("Walk", walkClip);
        c.AddTransition(idle, walk, 0.3f).WhenTrigger("Go");
        c.AddTransition(walk, idle, 0.3f).WhenTrigger("Go");
        var animator = rig.Model.AddComponent<Animator>();
        animator.Controller = c;
        // Other stands beside Model under the root, so the players move separate objects while the
        // listener on the root hears both. Sway's path starts at Other, hence the Body beneath it.
        var other = new SceneObject("Other", rig.Root);
        _ = new SceneObject("Body", other);
        var player = other.AddComponent<ClipPlayer>();
        var sway = new PoseClip("Sway");
        sway.Joint("Body").Euler(0f, 0f, 0f, 0f).Euler(0.5f, 10f, 0f, 0f).Euler(1f, 0f, 0f, 0f);
        sway.AddEvent(0.25f, "Step");
        player.AddClip(sway);
        player.AddClip(AnimationRig.Hold("Still", 0f, 0f));
        // Makes room for the calls now, so that the list need not grow while allocations are
        // measured; Clear keeps the capacity.
        rig.Listener.Calls.Capacity = 64;

        return () =>
        {
            rig.Listener.Calls.Clear();
            for (int f = 0; f < 120; f++)
            {
                // Go comes six times in 120 frames, an even number, so a round that starts in Idle
                // ends there and the next repeats the same switches. The 20 frames between outlast
                // the 0.3 s blend, which takes 18.
                if (f % 20 == 0) animator.SetTrigger("Go");
                if (f % 30 == 0) player.CrossFade(f % 60 == 0 ? "Sway" : "Still", 0.2f);
                rig.Host.RunFrame();
            }
        };
    }

    [Fact]
    public void PlayingAllocatesNothingPerFrame()
    {
        var rig = new AnimationRig();
        Action run = TwoPlayersSwitching(rig);
        run(); // warms what the first round grows
        long before = GC.GetAllocatedBytesForCurrentThread();
        run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void The_first_play_of_each_clip_and_its_first_events_allocate_nothing_once_the_players_are_in_play()
    {
        var rig = new AnimationRig();
        Action run = TwoPlayersSwitching(rig);
        rig.Host.RunFrame(); // the players come into play: the idle state starts
        long before = GC.GetAllocatedBytesForCurrentThread();
        run(); // the walk, the sway, the stillness and their events, each for the first time
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The round clears the list first, so a Step found here was called while allocations were
        // being counted.
        Assert.Contains("Step", rig.Listener.Calls);
    }
}
