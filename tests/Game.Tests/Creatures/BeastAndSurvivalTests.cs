/*
 * Covers two creature AIs in a running hunt: the beast, which charges, bites and takes five body
 * hits, and the survival dinosaur, which only flees and dies at any hit. Each test builds a
 * HuntFixture, spawns a creature, places the camera as the player's position, then shoots or
 * advances frames and reads the results. Kills and the OneDeath flag are kept in the static
 * HuntState, through which one creature's death changes how the others behave.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Creatures;

[Collection(CreatureCollection.Name)]
public class BeastAndSurvivalTests
{
    /// <summary>
    /// Floating texts are found by their RisingText component, which leaves the other texts of the
    /// scene out.
    /// </summary>
    private static List<Text> FloatingTexts() =>
        SceneObject.FindComponents<Quarry.Game.Art.RisingText>().ConvertAll(t => t.GetComponent<Text>()!);

    private static AttackingBeastAI Beast(HuntFixture f, Vector3 at) =>
        f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species("Spinosaurus")), at);

    private static SurvivalAI Survivor(HuntFixture f, Vector3 at) =>
        f.Spawn<SurvivalAI>(CreatureTemplates.SurvivalDinosaur(HuntFixture.Species("Triceratops")), at);

    /// <summary>
    /// A body hit only raises HitBody. The beast compares the count in its own update, so even
    /// after the fifth hit it stays enabled and unscored until a frame has run.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void A_beast_dies_at_its_next_frame_after_the_fifth_body_hit(int hits, bool dies)
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f, Vector3.Zero);
        BoxCollider body = beast.GetComponent<BoxCollider>()!;
        for (int i = 0; i < hits; i++) f.Shoot(body);
        Assert.Equal(hits, beast.HitBody);
        Assert.Equal(CreatureCommon.Red, f.Crosshair.Colour);
        Assert.True(beast.Enabled, "the count is read in the beast's own frame");

        f.Frames(1);

        Assert.Equal(!dies, beast.Enabled);
        Assert.Equal(dies ? 1 : 0, HuntState.AnimalKilled);
        Assert.Equal(dies ? 1 : 0, HuntState.BodyShots);
        Assert.Equal(dies ? 20 : 0, f.Hunt.Score);
        // After four hits there is no death, so no texts or disabled colliders to look for.
        if (!dies) return;
        List<Text> texts = FloatingTexts();
        Assert.Contains(texts, t => t.Content == "BODY SHOT" && t.Colour == CreatureCommon.Yellow);
        Assert.Contains(texts, t => t.Content == "+20" && t.Colour == CreatureCommon.White);
        Assert.False(body.Enabled);
        Assert.False(beast.HeadCollider!.Enabled);
    }

    [Fact]
    public void A_head_hit_after_four_body_hits_is_a_head_death_and_its_camera_shows_the_fall_for_four_seconds()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f, Vector3.Zero);
        for (int i = 0; i < 4; i++) f.Shoot(beast.GetComponent<BoxCollider>()!);
        f.Shoot(beast.HeadCollider!);

        // No frame runs between the shot and these checks: a head hit kills at once, unlike the
        // fifth body hit. The four earlier body hits add neither a body shot nor points.
        Assert.Equal(1, HuntState.HeadShots);
        Assert.Equal(0, HuntState.BodyShots);
        Assert.Equal(40, f.Hunt.Score);
        Assert.True(HuntState.OneDeath);
        List<Text> texts = FloatingTexts();
        Assert.Contains(texts, t => t.Content == "Head SHOT" && t.Colour == CreatureCommon.Red);
        Assert.Contains(texts, t => t.Content == "+40" && t.Colour == CreatureCommon.Green);
        Assert.True(beast.AnimalCam!.Enabled);
        f.Seconds(3.9f);
        Assert.True(beast.AnimalCam.Enabled);
        // 3.9 s and 0.2 s fall on either side of the four-second mark, and the body itself is gone
        // about a second later.
        f.Seconds(0.2f);
        Assert.False(beast.AnimalCam.Enabled);
        f.Frames(1);
        Assert.Empty(FloatingTexts()); // the floating texts go by themselves
        f.Seconds(1f);
        Assert.True(beast.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Arrows_do_nothing_to_a_beast()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f, Vector3.Zero);
        f.Shoot(beast.HeadCollider!, arrow: true);
        f.Shoot(beast.GetComponent<BoxCollider>()!, arrow: true);
        f.Frames(1);
        Assert.True(beast.Enabled);
        Assert.Equal(0, beast.HitBody);
    }

    /// <summary>
    /// At exactly 30 neither comparison holds, so the beast keeps the speed it had. Charging sets 6
    /// and patrolling sets 2.
    /// </summary>
    [Theory]
    [InlineData(29.9f, false, 6f)]  // the player within 30: it charges
    [InlineData(30f, false, 3.3f)]  // exactly 30 with no death yet: neither mode acts
    [InlineData(30.1f, false, 2f)]  // beyond: it patrols
    [InlineData(90f, true, 6f)]     // any death of the hunt: it charges from anywhere
    public void A_beast_charges_within_30_units_or_once_anything_has_died(float distance, bool oneDeath, float speed)
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f, Vector3.Zero);
        beast.Transform.Position = Vector3.Zero;
        f.Camera.Transform.Position = new Vector3(distance, 0f, 0f);
        // The goal is 20 units away, so the beast does not arrive and rest during the one frame
        // tested.
        beast.WayPoints = new SceneObject?[] { f.Point(new Vector3(0f, 0f, -20f)) };
        beast.index = 0;
        beast.AnimTime = 15f;
        // 3.3 is a speed neither mode sets, so finding it afterwards proves that neither acted.
        beast.agent!.Speed = 3.3f;
        HuntState.OneDeath = oneDeath;

        f.Frames(1);

        Assert.Equal(speed, beast.agent.Speed);
    }

    /// <summary>
    /// The bite takes 24 points per second of scaled time. Over one second of frames, a time scale
    /// of 0.05 gives 24 × 0.05 = 1.2, and a scale of 0 gives nothing.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f, 1f, 24f)]
    [InlineData(1f / 60f, 1f, 24f)]
    [InlineData(1f / 144f, 1f, 24f)]   // the frame rate makes no difference
    [InlineData(1f / 60f, 0.05f, 1.2f)] // in the bullet camera's slow motion the jaws are as slow
    [InlineData(1f / 60f, 0f, 0f)]      // behind the pause panel nothing bites
    public void A_beasts_bite_takes_its_damage_by_the_second_of_game_time(float frameSeconds, float timeScale, float damage)
    {
        var f = new HuntFixture(beastPoints: true, frameSeconds: frameSeconds);
        AttackingBeastAI beast = Beast(f, Vector3.Zero);
        f.Camera.Transform.Position = beast.Transform.Position + new Vector3(0f, 0f, 6f);
        // One frame at normal speed lets the beast begin its attack, and one more at the new time
        // scale settles it before the hit points are noted.
        f.Frames(1);
        f.Runtime.Clock.TimeScale = timeScale;
        f.Frames(1);
        float before = f.Player.hitPoints;

        // Rounding matters because the division may land just under a whole number, and a bare
        // cast would then drop a frame.
        f.Frames((int)MathF.Round(1f / frameSeconds));

        Assert.Equal(before - damage, f.Player.hitPoints, 2);
        if (timeScale > 0f) Assert.True(beast.Anim!.IsPlaying("Attack"));
    }

    [Fact]
    public void A_beast_takes_the_scenes_twenty_points_for_its_patrol()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f, Vector3.Zero);
        Assert.Equal(20, beast.WayPoints.Length);
        // Points are named from W1, while the array and index count from 0.
        for (int i = 0; i < 20; i++) Assert.Equal("W" + (i + 1), beast.WayPoints[i]!.Name);
        Assert.InRange(beast.index, 0, 19);
    }

    /// <summary>
    /// The same pattern as the beast with other numbers: the limit is 40, running sets 8 and
    /// walking 2. A null clip means that no animation is checked.
    /// </summary>
    [Theory]
    [InlineData(39.9f, false, 8f, "Run")]   // the player within 40: it runs
    [InlineData(40f, false, 3.3f, null)]    // exactly 40 with no death: nothing happens
    [InlineData(40.1f, false, 2f, "Walk")]  // beyond: it walks
    [InlineData(120f, true, 8f, "Run")]     // a death anywhere in the hunt: it runs from anywhere
    public void A_survival_dinosaur_runs_within_40_units_or_once_anything_has_died(float distance, bool oneDeath, float speed, string? clip)
    {
        var f = new HuntFixture(beastPoints: true);
        SurvivalAI dino = Survivor(f, Vector3.Zero);
        dino.Transform.Position = Vector3.Zero;
        f.Camera.Transform.Position = new Vector3(distance, 0f, 0f);
        dino.WayPoints = new SceneObject?[] { f.Point(new Vector3(0f, 0f, -20f)) };
        dino.index = 0;
        dino.AnimTime = 15f;
        dino.agent!.Speed = 3.3f;
        HuntState.OneDeath = oneDeath;

        f.Frames(1);

        Assert.Equal(speed, dino.agent.Speed);
        if (clip != null) Assert.True(dino.Anim!.IsPlaying(clip));
        if (clip == "Run") Assert.Equal(1.5f, dino.Anim!.GetState("Run")!.Speed);
    }

    /// <summary>
    /// The camera is 100 units off, so the dinosaur is in walking mode. On arrival AnimTime falls
    /// by one frame's time, and while walking it grows by half of that.
    /// </summary>
    [Theory]
    [InlineData(4f, true)]
    [InlineData(4.01f, false)]
    public void Exactly_four_units_from_its_goal_a_survival_dinosaur_has_arrived(float goal, bool rests)
    {
        var f = new HuntFixture(beastPoints: true);
        SurvivalAI dino = Survivor(f, Vector3.Zero);
        dino.Transform.Position = Vector3.Zero;
        f.Camera.Transform.Position = new Vector3(100f, 0f, 0f);
        dino.WayPoints = new SceneObject?[] { f.Point(new Vector3(0f, 0f, goal)) };
        dino.index = 0;
        dino.AnimTime = 15f;

        f.Frames(1);

        Assert.Equal(rests, dino.agent!.IsStopped);
        Assert.Equal(rests ? 0f : 2f, dino.agent.Speed);
        Assert.Equal(rests ? 15f - HuntFixture.FrameSeconds : 15f + 0.5f * HuntFixture.FrameSeconds, dino.AnimTime, 5);
    }

    [Fact]
    public void A_survival_dinosaur_never_hurts_the_player_and_runs_once_a_target_has_died()
    {
        var f = new HuntFixture(beastPoints: true);
        SurvivalAI dino = Survivor(f, new Vector3(0f, 0f, -100f));
        AttackingAI target = f.SpawnTarget(new Vector3(60f, 0f, 0f));
        // Three units away for three seconds is well inside the running distance, yet no hit
        // points may be lost.
        f.Camera.Transform.Position = dino.Transform.Position + new Vector3(3f, 0f, 0f);
        f.Seconds(3f);
        Assert.Equal(f.Player.maxHitPoints, f.Player.hitPoints);

        // The player is moved far beyond 40 units, so only the target's death can set the dinosaur
        // running.
        f.Camera.Transform.Position = new Vector3(0f, 0f, 140f);
        dino.AnimTime = 15f;
        f.Frames(1);
        Assert.NotEqual(8f, dino.agent!.Speed);
        // Damage equal to full health makes the next body shot fatal to the target.
        target.bodyDamage = target.maxHealth;
        f.Shoot(target.dinoColliders[0]);
        f.Frames(2);
        Assert.True(HuntState.OneDeath);
        Assert.True(dino.agent.Speed == 8f || dino.agent.IsStopped, "running, or resting in running mode");
        Assert.True(dino.Anim!.IsPlaying("Run") || dino.Anim.IsPlaying("Idle1"));
    }

    /// <summary>
    /// The death, the score and the stop all follow from the hit itself, with no frame run in
    /// between.
    /// </summary>
    [Theory]
    [InlineData(false, "BODY SHOT", "+10", 10)]
    [InlineData(true, "Head SHOT", "+20", 20)]
    public void Any_hit_kills_a_survival_dinosaur_for_half_a_targets_points(bool head, string shot, string points, int score)
    {
        var f = new HuntFixture(beastPoints: true);
        SurvivalAI dino = Survivor(f, Vector3.Zero);
        f.Shoot(head ? dino.HeadCollider! : dino.GetComponent<BoxCollider>()!);

        Assert.False(dino.Enabled);
        Assert.Equal(1, HuntState.AnimalKilled);
        Assert.Equal(score, f.Hunt.Score);
        Assert.True(dino.agent!.IsStopped);
        List<Text> texts = FloatingTexts();
        Assert.Contains(texts, t => t.Content == shot);
        Assert.Contains(texts, t => t.Content == points);
    }
}
