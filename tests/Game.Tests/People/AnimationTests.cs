using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;

namespace Quarry.Game.Tests.People;

/// <summary>What a person's speed makes of its animation, with clips and with a state machine, and of its footsteps.</summary>
[Collection(PeopleCollection.Name)]
public class AnimationTests
{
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
        var w = new PeopleWorld(playerAt: new Vector3(90f, 0f, 90f));
        AI clips = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        SceneObject template = PeopleTemplates.Poacher();
        template.AddComponent<Animator>().Controller = Machine();
        AI machine = w.StillPerson(template, new Vector3(10f, 0f, 0f));
        machine.useMecanim = true;
        machine.AnimatorComponent = machine.GetComponent<Animator>();

        foreach (AI ai in new[] { clips, machine })
        {
            if (path) ai.agent!.SetDestination(ai.Transform.Position + new Vector3(0f, 0f, 20f));
            ai.SetSpeed(speed);
        }
        w.Host.RunFrames(30);

        Assert.True(clips.GetComponent<ClipPlayer>()!.IsPlaying(clip), $"the clip \"{clip}\" does not play");
        foreach (string b in new[] { "Idle", "Walk", "Run" })
            Assert.Equal(b == flag, machine.AnimatorComponent!.GetBool(b));
        Assert.False(machine.AnimatorComponent!.GetBool("Attacking"));
        float expected = pace switch { 2 => clips.runStepTime, 1 => clips.walkStepTime, _ => -1f };
        Assert.Equal(expected, clips.StepInterval);
        Assert.Equal(expected, machine.StepInterval);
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
        poacher.lastVisibleTargetPosition = w.Player!.Transform.Position + Vector3.UnitY;

        poacher.StartRoutine(poacher.Shoot());
        Assert.True(poacher.AnimatorComponent!.GetBool("Attacking"));
        Assert.False(poacher.AnimatorComponent.GetBool("Idle"));
        w.Seconds(0.5f); // fired: the pause after the shot holds it
        poacher.SetSpeed(0f);
        Assert.False(poacher.AnimatorComponent.GetBool("Idle"));
        w.Seconds(2.5f);
        Assert.False(poacher.Attacking);
        poacher.SetSpeed(0f);
        Assert.True(poacher.AnimatorComponent.GetBool("Idle"));
        Assert.False(poacher.AnimatorComponent.GetBool("Attacking"));
    }
}
