/*
 * Checks how an AI turns its speed and path into a clip or into a state machine's flags, and into
 * the interval between footsteps. People come from PeopleTemplates, are placed in a PeopleWorld by
 * StillPerson, and are then driven by hand through SetSpeed, SetDestination and StartRoutine while
 * frames run. Clip playing and the state machine are expected to agree, so the first two tests put
 * one person of each kind side by side. Machine supplies the controller for the second kind.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Creatures;

namespace Quarry.Game.Tests.People;

/// <summary>What a person's speed makes of its animation, with clips and with a state machine, and of its footsteps.</summary>
[Collection(PeopleCollection.Name)]
public class AnimationTests
{
    /// <summary>
    /// A bare controller with the four flags the tests read. Its one state has no motion, since the
    /// flags are checked and not the pose.
    /// </summary>
    private static AnimatorController Machine()
    {
        var c = new AnimatorController("Person");
        foreach (string b in new[] { "Idle", "Walk", "Run", "Attacking" }) c.AddBool(b);
        c.AddState("Idle", null);
        return c;
    }

    [Theory]
    // speed (the walk is 1.6, the run 5.5), a path to walk; the clip, the state machine's bool, the footsteps' interval (0: none)
    [InlineData(5.5f, true, PersonPoses.Run, "Run", 2)]
    [InlineData(1.6f, true, PersonPoses.Walk, "Walk", 1)]   // at the walking speed it walks
    [InlineData(0.5f, true, PersonPoses.Walk, "Walk", 1)]
    [InlineData(5.5f, false, PersonPoses.Idle, "Idle", 0)]  // with nowhere to go it stands
    [InlineData(0f, true, PersonPoses.Idle, "Idle", 0)]
    public void The_speed_picks_the_animation_in_both_modes_and_the_footsteps_pace(float speed, bool path, string clip, string flag, int pace)
    {
        // The player stands about 127 m off, out of the way of both people.
        var w = new PeopleWorld(playerAt: new Vector3(90f, 0f, 90f));
        AI clips = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        SceneObject template = PeopleTemplates.Poacher();
        template.AddComponent<Animator>().Controller = Machine();
        AI machine = w.StillPerson(template, new Vector3(10f, 0f, 0f));
        // Switched on after the person was made, so the animator has to be handed over by hand.
        // The next test sets the flag on the template and needs no such step.
        machine.useMecanim = true;
        machine.AnimatorComponent = machine.GetComponent<Animator>();

        foreach (AI ai in new[] { clips, machine })
        {
            // Speed alone must not start a walk: in the row with 5.5 and no path, the person has
            // to stay idle.
            if (path) ai.agent!.SetDestination(ai.Transform.Position + new Vector3(0f, 0f, 20f));
            ai.SetSpeed(speed);
        }
        w.Host.RunFrames(30);

        Assert.True(clips.GetComponent<ClipPlayer>()!.IsPlaying(clip), $"the clip \"{clip}\" does not play");
        // Of the three movement flags one must be up and the other two down; a flag left over from
        // an earlier speed would fail.
        foreach (string b in new[] { "Idle", "Walk", "Run" })
            Assert.Equal(b == flag, machine.AnimatorComponent!.GetBool(b));
        Assert.False(machine.AnimatorComponent!.GetBool("Attacking"));
        // An interval of -1 means no footsteps at all.
        float expected = pace switch { 2 => clips.runStepTime, 1 => clips.walkStepTime, _ => -1f };
        Assert.Equal(expected, clips.StepInterval);
        Assert.Equal(expected, machine.StepInterval);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void The_animation_speed_runs_every_clip_and_the_state_machine_that_much_faster(float animSpeed)
    {
        var w = new PeopleWorld(playerAt: new Vector3(90f, 0f, 90f));
        SceneObject clipsTemplate = PeopleTemplates.Poacher();
        // Set on the template, before the person exists, so that the speeds are right from his
        // start.
        clipsTemplate.GetComponent<AI>()!.animSpeed = animSpeed;
        AI clips = w.StillPerson(clipsTemplate, Vector3.Zero);
        SceneObject machineTemplate = PeopleTemplates.Poacher();
        machineTemplate.AddComponent<Animator>().Controller = Machine();
        machineTemplate.GetComponent<AI>()!.useMecanim = true;
        machineTemplate.GetComponent<AI>()!.animSpeed = animSpeed;
        AI machine = w.StillPerson(machineTemplate, new Vector3(10f, 0f, 0f));

        ClipPlayer player = clips.GetComponent<ClipPlayer>()!;
        // Idle and death run at the bare factor, while walk, run and shoot multiply it by a speed
        // of their own: with 2, the walk clip runs at twice walkAnimSpeed.
        Assert.Equal(animSpeed, player.GetState(PersonPoses.Idle)!.Speed, 4);
        Assert.Equal(animSpeed, player.GetState(PersonPoses.Death)!.Speed, 4);
        Assert.Equal(clips.walkAnimSpeed * animSpeed, player.GetState(PersonPoses.Walk)!.Speed, 4);
        Assert.Equal(clips.runAnimSpeed * animSpeed, player.GetState(PersonPoses.Run)!.Speed, 4);
        Assert.Equal(clips.shootAnimSpeed * animSpeed, player.GetState(PersonPoses.Shoot)!.Speed, 4);
        Assert.Equal(animSpeed, machine.AnimatorComponent!.Speed, 4);
    }

    [Fact]
    public void Footsteps_come_at_the_walks_pace_at_the_runs_as_soon_as_it_runs_and_stop_with_it()
    {
        var w = new PeopleWorld(playerAt: new Vector3(90f, 0f, 90f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        poacher.StartRoutine(poacher.PlayFootSteps());
        // At 1.6 and then 5.5 m/s, two seconds of walking and one of running cover under 9 m, so
        // 60 m cannot run out and stop the steps early.
        poacher.agent!.SetDestination(new Vector3(0f, 0f, 60f));
        w.Host.RunFrame();
        var steps = new List<float>();
        // Runs the frames that fill the given seconds and notes stepTime whenever it changes. With
        // an empty list, the first frame's value is noted as it stands, whether or not a step fell
        // on it.
        void Walk(float seconds)
        {
            for (int f = 0; f < (int)MathF.Round(seconds / PeopleWorld.Frame); f++)
            {
                w.Host.RunFrame();
                if (steps.Count == 0 || poacher.stepTime != steps[^1]) steps.Add(poacher.stepTime);
            }
        }

        poacher.SetSpeed(poacher.walkSpeed);
        Walk(2f);
        Assert.True(steps.Count >= 4, $"{steps.Count} steps in 2 s of walking");
        // Compared to one decimal, since a step can fall only on a frame and so comes slightly
        // late.
        for (int i = 1; i < steps.Count; i++) Assert.Equal(poacher.walkStepTime, steps[i] - steps[i - 1], 1);

        // breaking into a run: the next step comes at the run's pace after the last, not the walk's
        float lastWalk = steps[^1];
        steps.Clear();
        // The last walking step is put in as entry 0, so that steps[1] is sure to be the first
        // running one.
        steps.Add(lastWalk);
        poacher.SetSpeed(poacher.runSpeed);
        Walk(1f);
        // A frame and a half of grace, as the step waits for the next frame.
        Assert.True(steps[1] - lastWalk <= poacher.runStepTime + 1.5f * PeopleWorld.Frame, $"the first running step came {steps[1] - lastWalk:0.00} s after the last walking one");
        // Starts at 2 because the gap from entry 0 to entry 1 spans the change of pace and was
        // checked above.
        for (int i = 2; i < steps.Count; i++) Assert.Equal(poacher.runStepTime, steps[i] - steps[i - 1], 1);

        // standing: no more steps
        poacher.SetSpeed(0f);
        float last = poacher.stepTime;
        // Four steps in two seconds put the walking interval at no more than 0.67 s, so a full
        // second would show a stray step.
        w.Seconds(1f);
        Assert.Equal(last, poacher.stepTime);
    }

    [Fact]
    public void During_a_shot_the_state_machine_keeps_the_idle_flag_down_until_the_pause_is_over()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 10f));
        SceneObject template = PeopleTemplates.Poacher();
        template.AddComponent<Animator>().Controller = Machine();
        template.GetComponent<AI>()!.useMecanim = true;
        AI poacher = w.StillPerson(template, Vector3.Zero);
        poacher.TargetPlayerBody();
        // Target and last seen position are given by hand, so that Shoot has both without the
        // person first spotting the player.
        poacher.lastVisibleTargetPosition = w.Player!.Transform.Position + Vector3.UnitY;

        poacher.StartRoutine(poacher.Shoot());
        // Read before any frame has run: StartRoutine must carry the routine as far as raising
        // this flag.
        Assert.True(poacher.AnimatorComponent!.GetBool("Attacking"));
        Assert.False(poacher.AnimatorComponent.GetBool("Idle"));
        w.Seconds(0.5f); // fired: the pause after the shot holds it
        // The same call raises Idle once the shot is over, as the end of the test shows; here the
        // shot must hold it down.
        poacher.SetSpeed(0f);
        Assert.False(poacher.AnimatorComponent.GetBool("Idle"));
        w.Seconds(2.5f);
        Assert.False(poacher.Attacking);
        poacher.SetSpeed(0f);
        Assert.True(poacher.AnimatorComponent.GetBool("Idle"));
        Assert.False(poacher.AnimatorComponent.GetBool("Attacking"));
    }
}
