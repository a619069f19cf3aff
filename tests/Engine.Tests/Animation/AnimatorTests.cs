/*
 * Checks how an Animator moves through its controller's states: by trigger, by parameter value, by
 * exit time and by direct Play. Creature and Walker build the controllers, Make puts one on the
 * rig's model, and the tests then set parameters, run frames on the headless host and read the
 * state name and the head's pose. The clips of these two controllers hold still at their own yaw
 * and height, so a measured pose tells directly which state is showing or how far a blend has
 * come. Parameters take effect when a frame runs, not when they are set.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Animation;

[Collection(ProcessWideCollection.Name)]
public class AnimatorTests
{
    /// <summary>
    /// In seconds: 30 frames at the rig's default 1/60 s, so 15 frames are the halfway point used
    /// below.
    /// </summary>
    private const float Blend = 0.5f;

    /// <summary>A creature's state machine: Idle, Walk, Run, Attack and Death each entered by its trigger from any state; Attack plays once and returns to Idle.</summary>
    private static AnimatorController Creature()
    {
        var c = new AnimatorController("creature");
        c.AddTrigger("Idle").AddTrigger("Walk").AddTrigger("Run").AddTrigger("Attack").AddTrigger("Death");
        AnimatorState idle = c.AddState("Idle", AnimationRig.Hold("idle", 0f, 1f));
        AnimatorState walk = c.AddState("Walk", AnimationRig.Hold("walk", 90f, 3f));
        AnimatorState run = c.AddState("Run", AnimationRig.Hold("run", -90f, 2f));
        AnimatorState attack = c.AddState("Attack", AnimationRig.Hold("attack", 45f, 1f, length: 0.8f), loop: false);
        AnimatorState death = c.AddState("Death", AnimationRig.Hold("death", 0f, 0f), loop: false);
        // The state's name doubles as its trigger's name, so the triggers declared above must
        // match the state names; WhenTrigger throws for an undeclared one.
        foreach (AnimatorState s in new[] { idle, walk, run, attack, death })
            c.AddTransitionFromAnyState(s, Blend).WhenTrigger(s.Name);
        // Exit time counts in lengths of the state's clip: 1 is the end of the 0.8 s attack, where
        // a 0.2 s blend back to Idle begins.
        c.AddTransition(attack, idle, 0.2f).AfterExitTime(1f);
        return c;
    }

    /// <summary>A walker driven by values: a bool to move, a pace to run, a mood that can kill it outright.</summary>
    private static AnimatorController Walker()
    {
        var c = new AnimatorController("walker");
        c.AddBool("Moving").AddFloat("Pace").AddInteger("Mood");
        AnimatorState idle = c.AddState("Idle", AnimationRig.Hold("idle", 0f, 1f));
        AnimatorState walk = c.AddState("Walk", AnimationRig.Hold("walk", 90f, 3f));
        AnimatorState run = c.AddState("Run", AnimationRig.Hold("run", -90f, 2f));
        AnimatorState death = c.AddState("Death", AnimationRig.Hold("death", 0f, 0f), loop: false);
        c.AddTransition(idle, walk, Blend).WhenBool("Moving", true);
        c.AddTransition(walk, idle, Blend).WhenBool("Moving", false);
        // Run is entered from Walk and returns to it. At a Pace of exactly 4 neither comparison
        // holds, so the walker keeps the gait it has.
        c.AddTransition(walk, run, Blend).WhenFloat("Pace", AnimatorCompare.Greater, 4f);
        c.AddTransition(run, walk, Blend).WhenFloat("Pace", AnimatorCompare.Less, 4f);
        c.AddTransitionFromAnyState(death, 0f).WhenInteger("Mood", AnimatorCompare.Equal, -1);
        return c;
    }

    /// <summary>
    /// No frame has run when this returns, so a test can set parameters before the first one.
    /// Without a controller the animator gets a new Creature.
    /// </summary>
    private static (AnimationRig rig, Animator animator) Make(AnimatorController? controller = null)
    {
        var rig = new AnimationRig();
        var animator = rig.Model.AddComponent<Animator>();
        animator.Controller = controller ?? Creature();
        return (rig, animator);
    }

    [Fact]
    public void StartsInTheDefaultStateWithItsPose()
    {
        var (rig, animator) = Make();
        Assert.Equal("Idle", animator.CurrentStateName);
        rig.Host.RunFrame();
        Assert.Equal(1f, rig.Head.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData("Walk", "Walk")]
    [InlineData("Run", "Run")]
    [InlineData("Attack", "Attack")]
    [InlineData("Idle", "Idle")] // already there, and the transition may not restart it
    public void TriggerChangesTheStateAndIsUsedUp(string trigger, string expected)
    {
        var (rig, animator) = Make();
        rig.Host.RunFrame();

        animator.SetTrigger(trigger);
        rig.Host.RunFrame();

        Assert.Equal(expected, animator.CurrentStateName);
        Assert.True(animator.IsInState(expected));
        bool moved = expected != "Idle";
        Assert.Equal(moved, animator.IsInTransition);
        Assert.Equal(!moved, animator.IsTriggerSet(trigger)); // a trigger nothing could take stays set
        // 0.55 s outlasts the 0.5 s blend but not the 0.8 s attack, so the Attack row has not yet
        // gone back to Idle.
        rig.Host.RunSeconds(Blend + 0.05f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void NonLoopingStateLeavesAtItsExitTime()
    {
        var (rig, animator) = Make();
        animator.SetTrigger("Attack");
        rig.Host.RunFrame();
        Assert.Equal("Attack", animator.CurrentStateName);

        // 0.7 s of a 0.8 s clip is a normalized time of 0.875. The further 0.15 s passes the end,
        // and the name is Idle as soon as the blend back starts.
        rig.Host.RunSeconds(0.7f);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.InRange(animator.GetCurrentStateInfo().NormalizedTime, 0.85f, 0.9f);
        rig.Host.RunSeconds(0.15f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Theory]
    [InlineData(true, 0f, "Walk")]
    [InlineData(true, 5f, "Run")]    // the walk hands over to the run once the pace is up
    [InlineData(false, 0f, "Idle")]
    public void ParametersDriveTransitions(bool moving, float pace, string expected)
    {
        var (rig, animator) = Make(Walker());
        animator.SetBool("Moving", moving);
        animator.SetFloat("Pace", pace);
        // Idle to Run takes two transitions, by way of Walk. Three frames are 0.05 s, so the
        // second has to cut into the first one's 0.5 s blend.
        rig.Host.RunFrames(3);
        Assert.Equal(expected, animator.CurrentStateName);
        Assert.Equal(moving, animator.GetBool("Moving"));
        Assert.Equal(pace, animator.GetFloat("Pace"));

        animator.SetBool("Moving", false);
        animator.SetFloat("Pace", 0f);
        rig.Host.RunFrames(3);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void IntegerConditionWithoutBlendSwitchesAtOnce()
    {
        var (rig, animator) = Make(Walker());
        // This transition has a blend of 0, so the very next frame shows Death's full pose at
        // height 0, with nothing of Idle's height 1 mixed in.
        animator.SetInteger("Mood", -1);
        rig.Host.RunFrame();
        Assert.Equal("Death", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
        Assert.Equal(0f, rig.Head.Transform.LocalPosition.Y, 4);
        Assert.Equal(-1, animator.GetInteger("Mood"));
    }

    [Fact]
    public void CrossFadeIsHalfwayAtHalfTheBlendTime()
    {
        var (rig, animator) = Make();
        rig.Host.RunFrame();
        animator.SetTrigger("Walk"); // Idle (yaw 0, height 1) → Walk (yaw 90, height 3)
        // The frame that takes the trigger starts the blend at weight 0, so the height is still
        // Idle's 1.
        rig.Host.RunFrame();
        Assert.Equal(1f, rig.Head.Transform.LocalPosition.Y, 3);

        rig.Host.RunFrames(15); // 0.25 s: half of the blend
        Assert.Equal(2f, rig.Head.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, rig.HeadYaw, 1);

        rig.Host.RunFrames(15);
        Assert.Equal(3f, rig.Head.Transform.LocalPosition.Y, 3);
        Assert.Equal(90f, rig.HeadYaw, 1);
    }

    [Fact]
    public void ABlendCutShortFadesOnFromThePoseAsItStood()
    {
        var (rig, animator) = Make();
        rig.Host.RunFrame();
        animator.SetTrigger("Walk");
        rig.Host.RunFrames(16); // halfway to Walk: height 2
        animator.SetTrigger("Run");
        rig.Host.RunFrame();
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(2f, rig.Head.Transform.LocalPosition.Y, 1);
        rig.Host.RunFrames(15); // halfway from height 2 to Run's 2
        // A fade from Walk's full pose would stand at height 2.5 and yaw 0 here, so these two
        // numbers show that it began at the half-blended pose.
        Assert.Equal(2f, rig.Head.Transform.LocalPosition.Y, 1);
        Assert.Equal(-22.5f, rig.HeadYaw, 0); // halfway from 45 to -90
        rig.Host.RunFrames(15);
        Assert.Equal(-90f, rig.HeadYaw, 1);
    }

    [Fact]
    public void SwitchedOffAnimatorHoldsItsPoseAndGoesOnFromThere()
    {
        var rig = new AnimationRig();
        var c = new AnimatorController();
        c.AddState("Sweep", AnimationRig.Sweep("sweep", 80f, ClipWrap.Loop));
        var animator = rig.Model.AddComponent<Animator>();
        animator.Controller = c;
        rig.Host.RunFrames(15);
        float yaw = rig.HeadYaw;
        Assert.Equal(20f, yaw, 1);

        animator.Enabled = false;
        rig.Host.RunFrames(30);
        Assert.Equal(yaw, rig.HeadYaw);

        animator.Enabled = true;
        rig.Host.RunFrames(15);
        // 0.25 s before and 0.25 s after make 0.5 s of an 80 degree sweep. Had time run on while
        // the animator was off, a whole second would have passed and the loop would be back at 0.
        Assert.Equal(40f, rig.HeadYaw, 1);
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 2);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 20f)]
    public void UnscaledAnimatorPlaysThroughThePause(bool unscaled, float expectedYaw)
    {
        var rig = new AnimationRig();
        var c = new AnimatorController();
        c.AddState("Sweep", AnimationRig.Sweep("sweep", 80f));
        var animator = rig.Model.AddComponent<Animator>();
        animator.Controller = c;
        animator.UseUnscaledTime = unscaled;
        // A time scale of 0 gives the scaled animator no time, while the unscaled one still gets
        // 15 frames, 0.25 s, and so turns 20 degrees.
        rig.Host.Runtime.Clock.TimeScale = 0f;
        rig.Host.RunFrames(15);
        Assert.Equal(expectedYaw, rig.HeadYaw, 1);
    }

    [Fact]
    public void PlayJumpsWithoutABlendAndLeavesTheSameStateAlone()
    {
        var (rig, animator) = Make();
        Assert.True(animator.Play("Run"));
        rig.Host.RunFrame();
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.False(animator.IsInTransition);
        Assert.Equal(-90f, rig.HeadYaw, 1);
        rig.Host.RunFrames(30);
        float t = animator.GetCurrentStateInfo().NormalizedTime;
        animator.Play("Run");
        // No frame runs between the two readings, so they must match exactly. Passing a start
        // time, as the next call does, restarts the state even though it is current.
        Assert.Equal(t, animator.GetCurrentStateInfo().NormalizedTime);
        animator.Play("Run", 0f);
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
    }

    [Fact]
    public void WrongNamesAreLoggedOnceAndChangeNothing()
    {
        using var log = new LogCapture();
        var (rig, animator) = Make();
        for (int i = 0; i < 10; i++)
        {
            animator.SetTrigger("Jump");
            animator.SetBool("Walk", true); // a trigger, not a bool
            rig.Host.RunFrame();
        }
        Assert.False(animator.Play("Fly"));
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1, log.Count("no parameter \"Jump\""));
        Assert.Equal(1, log.Count("\"Walk\" is a Trigger, not a Bool"));
        Assert.Equal(1, log.Count("no state \"Fly\""));
    }

    [Fact]
    public void ACopyHasItsOwnStateAndParameters()
    {
        var (rig, animator) = Make();
        rig.Host.RunFrame();
        animator.SetTrigger("Run");
        rig.Host.RunFrame();
        SceneObject copy = SceneObject.Copy(rig.Root);
        var other = copy.FindChild("Model")!.GetComponent<Animator>()!;
        Assert.Same(animator.Controller, other.Controller);
        // The copy is taken while the original is in Run, yet it begins in the default state. The
        // two share one controller, so the current state and the set triggers have to belong to
        // the animators.
        Assert.Equal("Idle", other.CurrentStateName);
        other.SetTrigger("Walk");
        rig.Host.RunFrame();
        Assert.Equal("Walk", other.CurrentStateName);
        Assert.Equal("Run", animator.CurrentStateName);
    }

    [Fact]
    public void ControllerMistakesAreCaughtWhileBuilding()
    {
        var c = new AnimatorController("c");
        c.AddTrigger("Go");
        AnimatorState a = c.AddState("A", null);
        AnimatorState b = c.AddState("B", null);
        // Assert.Throws wants this exact exception type, not a derived one. The four mistakes are
        // an undeclared parameter, a parameter of another type, a state name used twice, and
        // states that belong to another controller.
        Assert.Throws<ArgumentException>(() => c.AddTransition(a, b).WhenTrigger("Stop"));
        Assert.Throws<ArgumentException>(() => c.AddTransition(a, b).WhenBool("Go", true));
        Assert.Throws<ArgumentException>(() => c.AddState("A", null));
        Assert.Throws<ArgumentException>(() => new AnimatorController().AddTransition(a, b));
    }
}
