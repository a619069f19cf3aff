/*
 * Checks the harmless animals and the picker of creature sounds, each test driving a fresh
 * HuntFixture frame by frame and reading the results from components, the hunt's score and the
 * static HuntState. The animal tests cover being shot, wandering between waypoints, and wandering
 * when most waypoints are missing. The sound test sets the picker's flags and calls it directly,
 * after one frame has let its start run.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Creatures;

/// <summary>
/// HuntState is static, so these tests share it with other creature tests; xUnit runs the classes
/// of one collection one after another, which keeps their scores apart.
/// </summary>
[Collection(CreatureCollection.Name)]
public class OtherAnimalAndSoundTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Shooting_an_other_animal_costs_ten_points_once_and_counts_no_kill(int kind)
    {
        var f = new HuntFixture(animalPoints: true);
        var animal = f.Spawn<OtherAnimalAI>(CreatureTemplates.OtherAnimals()[kind], Vector3.Zero);
        var box = animal.GetComponent<BoxCollider>()!;

        f.Shoot(box);
        f.Frames(1);

        Assert.True(animal.Death);
        Assert.False(animal.Enabled);
        Assert.False(box.Enabled);
        Assert.Equal(-10, f.Hunt.Score);
        Assert.Equal(0, HuntState.AnimalKilled);
        Assert.False(HuntState.OneDeath);
        Assert.Equal("哦！你没有击败选定的动物. \n-10", f.ShotText.Content);
        Assert.Equal(CreatureCommon.Red, f.ShotText.Colour);
        Assert.True(animal.Anim!.IsPlaying("Death"));

        Vector3 centre = animal.Transform.TransformPoint(box.Centre);
        // The ray starts 20 m before the box's centre and runs 40 m straight through it, so it
        // could miss only because the dead animal's collider no longer takes part in physics.
        Assert.False(f.Runtime.GetSystem<PhysicsWorld>().Raycast(centre + new Vector3(0f, 0f, -20f), Vector3.UnitZ, 40f, Layers.All, out _));
        // A second hit, this time by an arrow, must not charge the penalty again: the score stays
        // at -10, not -20.
        f.Shoot(box, arrow: true);
        f.Seconds(10f);
        Assert.Equal(-10, f.Hunt.Score);
        Assert.False(animal.SceneObject.IsDestroyed, "the body stays");
    }

    [Fact]
    public void An_other_animal_wanders_the_scenes_seven_points_and_never_minds_the_player()
    {
        var f = new HuntFixture(animalPoints: true);
        var animal = f.Spawn<OtherAnimalAI>(CreatureTemplates.OtherAnimals()[0], new Vector3(-50f, 0f, -30f));
        Assert.Equal(7, animal.WayPoints.Length);
        for (int i = 0; i < 7; i++) Assert.Equal("P" + (i + 1), animal.WayPoints[i]!.Name);

        f.Camera.Transform.Position = animal.Transform.Position + new Vector3(2f, 0f, 0f);
        // The camera stands 2 m away and a shot is heard, the two things that could provoke a
        // creature; the speed check below shows that neither makes it run.
        f.Runtime.GetSystem<Quarry.Game.Kit.HitRules>().ShotFired(f.Rifle);
        float travelled = 0f;
        Vector3 last = animal.Transform.Position;
        for (int i = 0; i < 30 * 60; i++)
        {
            f.Frames(1);
            Assert.True(animal.agent!.Speed is 0f or 2f);
            travelled += Vector3.Distance(last, animal.Transform.Position);
            last = animal.Transform.Position;
        }
        // At 2 m/s the animal could cover 60 m in these 1800 frames, so 20 m leaves room for about
        // 20 s of standing still.
        Assert.True(travelled > 20f, $"it walked {travelled} m in 30 s");
        Assert.Equal(f.Player.maxHitPoints, f.Player.hitPoints);
    }

    [Theory]
    // attack, run, walk: the clip that is chosen (null: the clip is left as it was)
    [InlineData(false, false, false, null)]
    [InlineData(true, true, false, "attack")]
    [InlineData(true, false, true, "attack")]
    [InlineData(false, true, true, "run")]
    [InlineData(false, false, true, "walk")]
    public void The_sound_picker_prefers_attack_over_run_over_walk(bool attack, bool run, bool walk, string? chosen)
    {
        var f = new HuntFixture();
        var o = new SceneObject("Creature");
        SoundSource audio = o.AddComponent<SoundSource>();
        var before = new SoundClip("before", new short[100], 1, 22050);
        audio.Clip = before;
        var picker = o.AddComponent<AudioManager>();
        picker.Audio = audio;
        picker.AttackSound = new SoundClip("attack", new short[100], 1, 22050);
        picker.RunSound = new SoundClip("run", new short[100], 1, 22050);
        picker.WalkSound = new SoundClip("walk", new short[100], 1, 22050);
        // The flags are raised before the first frame so that the check below can see the start
        // clear them; the case's own values must therefore be set after that frame.
        picker.Attack = picker.Run = picker.Walk = true;
        f.Frames(1);
        Assert.False(picker.Attack || picker.Run || picker.Walk, "its start clears the flags");
        Assert.True(audio.IsPlaying, "and starts the source");

        picker.Attack = attack;
        picker.Run = run;
        picker.Walk = walk;
        picker.AnimalSounds();

        Assert.Equal(chosen ?? "before", audio.Clip!.Name);
    }

    [Fact]
    public void An_other_animal_with_fewer_points_than_it_draws_from_keeps_wandering_without_an_error()
    {
        var f = new HuntFixture();
        OtherAnimalAI animal = f.Spawn<OtherAnimalAI>(CreatureTemplates.OtherAnimals()[0], Vector3.Zero);
        f.Frames(1);
        using var log = new LogCapture(); // (the bare fixture's own complaints are not this test's)
        // a scene that holds only P1: goals 2 to 7 are missing, and the low timer draws a new one every frame
        animal.WayPoints = new SceneObject?[] { f.Point(new Vector3(0f, 0f, 30f)) };
        animal.index = 0;
        animal.AnimTime = 5f;
        f.Frames(120);
        Assert.Empty(log.Errors);
        // The range comes from WaypointCount, not from the array's length of 1: the index may name
        // a missing point, and the animal has to cope with that.
        Assert.InRange(animal.index, 0, OtherAnimalAI.WaypointCount - 1);
    }
}
