/*
 * Follows a hunted dinosaur from the shot that strikes it until its carcass leaves the scene:
 * damage, kill count, score, message, health bar and clean-up. Each test builds its own
 * HuntFixture, spawns a dinosaur, strikes one of its colliders through Shoot and then runs frames.
 * A bullet lowers the health during the shot itself, but the death is worked out in the next
 * frame, so a frame must run before a bullet's kill can be read. In dinoColliders, index 0 is the
 * body and index 1 the head. Results are read from the HuntState statics as well as from the
 * dinosaur and the fixture.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Creatures;

/// <summary>
/// Kills and score state live in statics that every fixture resets, so these tests must stay in the
/// collection that does not run in parallel; otherwise one test would clear another's counts.
/// </summary>
[Collection(CreatureCollection.Name)]
public class HuntedDinosaurDeathTests
{
    /// <summary>
    /// Counts the blood effects now in the scene, so a test can see both that a kill adds just one
    /// and that it is gone later.
    /// </summary>
    private static int BloodCount() => SceneObject.FindComponents<Quarry.Game.Art.BloodSpurt>().Count;

    [Theory]
    [InlineData(true, "头部 射击 +40", 40)]
    [InlineData(false, "身体 射击 +20", 20)]
    public void A_kill_counts_once_with_its_shot_message_and_points(bool head, string text, int points)
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        dino.bodyDamage = dino.maxHealth; // one body shot kills too
        // The row decides which collider is struck, and with it the message, the points and which
        // of the two shot counters rises.
        BoxCollider hit = dino.dinoColliders[head ? 1 : 0];

        f.Shoot(hit);
        f.Frames(1);

        Assert.Equal(1, HuntState.AnimalKilled);
        Assert.Equal(head ? 1 : 0, HuntState.HeadShots);
        Assert.Equal(head ? 0 : 1, HuntState.BodyShots);
        Assert.Equal(points, f.Hunt.Score);
        Assert.True(HuntState.OneDeath);
        Assert.True(f.ShotText.SceneObject.ActiveSelf);
        Assert.Equal(text, f.ShotText.Content);
        Assert.Equal(head ? CreatureCommon.Red : CreatureCommon.Yellow, f.ShotText.Colour);
        Assert.True(dino.IsDead);
        Assert.False(dino.Enabled);
        Assert.All(dino.dinoColliders, c => Assert.False(c.Enabled));
        Assert.True(dino.GetComponent<PhysicsBody>()!.IsKinematic);
        Assert.Equal(0f, dino.agent!.Speed);
        // The bar's parent is the panel that is switched on and off, so visibility is read there
        // and not on the bar itself.
        Assert.False(dino.healthBar!.SceneObject.Parent!.ActiveSelf);
        Assert.Equal(1, BloodCount());
        // The animator's state is read two frames later than the rest, once the death trigger has
        // had frames to take effect.
        f.Frames(2);
        Assert.Equal("Death", dino.AnimNew!.CurrentStateName);

        // nothing left to hit: a second shot at the same spot finds no collider, and the kill is not counted again
        Assert.False(f.Runtime.GetSystem<PhysicsWorld>().Raycast(hit.Transform.Position + new Vector3(0f, 0f, -30f), Vector3.UnitZ, 60f, Layers.All, out _));
        // Shoot hands the hit straight to the rules without a raycast, so this reaches the dead
        // dinosaur even though its colliders are off, and shows that the count and score still
        // hold.
        f.Shoot(hit);
        f.Frames(1);
        Assert.Equal(1, HuntState.AnimalKilled);
        Assert.Equal(points, f.Hunt.Score);

        // Two seconds is 120 frames, past the 1.5 seconds for which the message stays up.
        f.Seconds(2f);
        Assert.Equal(0, BloodCount());
        Assert.False(f.ShotText.SceneObject.ActiveSelf);
        Assert.False(dino.SceneObject.IsDestroyed);
        f.Seconds(3.1f);
        Assert.False(dino.SceneObject.IsDestroyed, "the carcass lies long enough to walk up to");
        // The frames since the shot add up to about 5.17 s, so this wait stops some two frames
        // short of CarcassSeconds. The 0.3 s after it crosses the limit.
        f.Seconds(CreatureCommon.CarcassSeconds - 5.2f);
        Assert.False(dino.SceneObject.IsDestroyed);
        f.Seconds(0.3f);
        Assert.True(dino.SceneObject.IsDestroyed, "the carcass is gone a minute after the death");
    }

    [Fact]
    public void Health_driven_below_zero_dies_like_health_at_zero_and_the_bar_shows_empty()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        dino.currentHealth = 50f;
        f.Shoot(dino.dinoColliders[1]);
        // Health is not clamped at the shot: headDamage equals maxHealth, so starting from 50 it
        // ends below zero. Only the bar's fill is expected to stop at 0.
        Assert.Equal(50f - dino.headDamage, dino.currentHealth);
        f.Frames(1);
        Assert.Equal(1, HuntState.AnimalKilled);
        Assert.Equal(0f, dino.healthBar!.FillAmount);
    }

    [Fact]
    public void Health_gone_with_no_hit_part_recorded_marks_the_dinosaur_dead_without_a_kill()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        dino.ShowHealthBar(true);
        // Setting the health directly leaves both headShot and bodyShot unset. The next frame then
        // marks the dinosaur dead and hides its panel, but neither counts a kill nor disables the
        // component, as a death by a shot does.
        dino.currentHealth = 0f;
        f.Frames(1);
        Assert.True(dino.IsDead);
        Assert.False(dino.healthBar!.SceneObject.Parent!.ActiveSelf);
        Assert.Equal(0, HuntState.AnimalKilled);
        Assert.True(dino.Enabled);
    }

    [Theory]
    [InlineData(false)] // a second dinosaur
    [InlineData(true)]  // an animal the player was not sent for
    public void A_second_kill_within_a_second_and_a_half_replaces_the_message_and_the_first_hides_it_on_time(bool animal)
    {
        var f = new HuntFixture(animalPoints: true);
        AttackingAI first = f.SpawnTarget(new Vector3(-10f, 0f, 0f));
        Collider second;
        string secondText;
        if (animal)
        {
            var deer = f.Spawn<OtherAnimalAI>(CreatureTemplates.OtherAnimals()[0], new Vector3(10f, 0f, 0f));
            second = deer.GetComponent<BoxCollider>()!;
            secondText = "哦！你没有击败选定的动物. \n-10";
        }
        else
        {
            second = f.SpawnTarget(new Vector3(10f, 0f, 0f)).dinoColliders[1];
            secondText = "头部 射击 +40";
        }
        // Only the first dinosaur needs this, being struck in the body. Both creatures are spawned
        // before the first shot, so the frames that spawning runs stay out of the timing below.
        first.bodyDamage = first.maxHealth;

        f.Shoot(first.dinoColliders[0]);
        f.Frames(1);
        Assert.Equal("身体 射击 +20", f.ShotText.Content);
        f.Seconds(0.5f);
        f.Shoot(second);
        f.Frames(1);
        Assert.True(f.ShotText.SceneObject.ActiveSelf);
        Assert.Equal(secondText, f.ShotText.Content);

        // 1.5 s of real time after the first kill its routine hides the message, the second's cut short
        int frames = 0;
        // The cap of 200 ends the loop if the message never hides; the range check below then
        // fails at 3.85 s.
        while (f.ShotText.SceneObject.ActiveSelf && frames < 200)
        {
            f.Frames(1);
            frames++;
        }
        // The 31 is the 30 frames of the half second plus the one after the second shot. Hiding at
        // 90 frames in all gives 1.5 s, while the second kill's own 1.5 s would end near 2 s,
        // outside the range.
        float shown = (frames + 31) * HuntFixture.FrameSeconds;
        Assert.InRange(shown, 1.5f - 0.02f, 1.5f + 0.04f);
        Assert.Equal(secondText, f.ShotText.Content);
    }

    [Fact]
    public void The_shot_message_goes_on_real_time_in_slow_motion()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        f.Shoot(dino.dinoColliders[1]);
        f.Frames(1);
        f.Runtime.Clock.TimeScale = 0.05f;
        // These 93 frames are 1.55 s of real time but under 0.08 s of scaled time, so a message
        // timed on the scaled clock would still be showing.
        f.Seconds(1.55f);
        Assert.False(f.ShotText.SceneObject.ActiveSelf);
        Assert.False(dino.SceneObject.IsDestroyed, "the body goes on scaled time");
    }

    [Theory]
    [InlineData(false, "身体 射击 +20")]
    [InlineData(true, "头部 射击 +40")]
    public void An_arrow_kills_at_once_whatever_the_health(bool head, string text)
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        // No frame runs after this shot: an arrow counts the kill, shows the message and disables
        // the dinosaur within the call, and leaves the health full.
        f.Shoot(dino.dinoColliders[head ? 1 : 0], arrow: true);
        Assert.Equal(dino.maxHealth, dino.currentHealth);
        Assert.Equal(1, HuntState.AnimalKilled);
        Assert.Equal(text, f.ShotText.Content);
        Assert.False(dino.Enabled);
    }

    [Theory]
    // sniper, kills so far, camera distance: damaged?
    [InlineData(true, 2, 19f, true)]   // the last one needed, but near: an ordinary hit
    [InlineData(true, 2, 20f, false)]  // exactly 20: neither damage nor, here, anything else
    [InlineData(true, 2, 21f, false)]  // beyond 20: the bullet camera brings the damage
    [InlineData(false, 2, 60f, true)]  // no sniper: an ordinary hit from any distance
    [InlineData(true, 1, 60f, true)]   // not the last one needed: an ordinary hit
    public void A_sniper_shot_at_the_last_needed_dinosaur_from_20_units_or_more_is_left_to_the_bullet_camera(bool sniper, int killed, float distance, bool damaged)
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        // The frame run at spawning may have moved it, and the row at exactly 20 units needs an
        // exact distance.
        dino.Transform.Position = Vector3.Zero;
        f.Camera.Transform.Position = new Vector3(0f, 0f, -distance);
        // The fixture's hunt asks for three animals, so with 2 killed this dinosaur is the last
        // one needed, and with 1 it is not.
        HuntState.AnimalKilled = killed;

        f.Shoot(dino.dinoColliders[0], sniper ? f.Sniper : f.Rifle);

        Assert.Equal(damaged ? dino.maxHealth - dino.bodyDamage : dino.maxHealth, dino.currentHealth);
        Assert.Equal(damaged, dino.bodyShot);
    }

    [Fact]
    public void A_head_hit_found_through_the_head_joint_records_the_head_and_a_body_hit_the_body()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        f.Shoot(dino.dinoColliders[1]);
        Assert.True(dino.headShot);
        Assert.False(dino.bodyShot);
        // The head shot took all the health, but no frame has run to act on it. Refilling it lets
        // the body shot strike a living dinosaur and shows that each hit clears the other part's
        // flag.
        dino.currentHealth = dino.maxHealth;
        f.Shoot(dino.dinoColliders[0]);
        Assert.False(dino.headShot);
        Assert.True(dino.bodyShot);
    }

    [Fact]
    public void The_health_bar_shows_only_while_asked_and_follows_the_health()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        SceneObject panel = dino.healthBar!.SceneObject.Parent!;
        Assert.False(panel.ActiveSelf);
        dino.ShowHealthBar(true);
        f.Shoot(dino.dinoColliders[0]);
        f.Frames(1);
        Assert.True(panel.ActiveSelf);
        Assert.Equal((dino.maxHealth - dino.bodyDamage) / dino.maxHealth, dino.healthBar.FillAmount, 4);
        // it turns its face to the camera
        Vector3 toCamera = f.Camera.Transform.Position - panel.Transform.Position;
        // The panel's forward axis points away from the camera. Exactly opposite would give -1, so
        // -0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(panel.Transform.Forward, Vector3.Normalize(toCamera)) < -0.99f);
        dino.ShowHealthBar(false);
        Assert.False(panel.ActiveSelf);
    }
}
