/*
 * Checks how a living hunted dinosaur decides what to do: patrol and rest, hear shots, charge,
 * bite, and stand still while paused. Most tests place the dinosaur and the camera at chosen
 * distances, run one or a few frames and read the agent's speed, the animator's state and
 * AnimTime. The camera stands for the player in these distances, so moving it is how a test brings
 * the player near or far. Stage sets up the single-frame decisions; the longer tests let the hunt
 * run by itself.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Shooting;

namespace Quarry.Game.Tests.Creatures;

[Collection(CreatureCollection.Name)]
public class HuntedDinosaurTests
{
    private const float Dt = HuntFixture.FrameSeconds;

    /// <summary>A speed none of the dinosaur's actions sets: still there after a frame, no action ran.</summary>
    private const float Untouched = 3.3f;

    /// <summary>
    /// The names serve both as animator triggers and as state names, so the same strings clear
    /// triggers in Stage and are compared with CurrentStateName in the tests.
    /// </summary>
    private static readonly string[] States = { "Idle", "Walk", "Run", "Attack", "Death" };

    /// <summary>Puts the dinosaur at the origin with one goal straight ahead and the camera off to its side, and the animator in a state the case does not expect.</summary>
    private static void Stage(HuntFixture f, AttackingAI dino, float camera, float goal, float animTime, bool alerted, string? expected)
    {
        // Spawning has already run a frame in which the dinosaur may have moved, so it is put back
        // to make the distances exact.
        dino.Transform.Position = Vector3.Zero;
        // The camera lies along X and the goal along Z, so each distance can be set without
        // changing the other.
        f.Camera.Transform.Position = new Vector3(camera, 0f, 0f);
        // A new array is assigned because WayPoints is the level's own array; writing into it
        // would change the level's patrol too. With one point, index 0 is the only valid goal.
        dino.WayPoints = new[] { f.Point(new Vector3(0f, 0f, goal)) };
        dino.index = 0;
        dino.AnimTime = animTime;
        dino.isHeardFire = alerted;
        dino.agent!.Speed = Untouched;
        // Triggers left from the spawn frame could still move the animator during the frame under
        // test.
        foreach (string s in States) dino.AnimNew!.ResetTrigger(s);
        // Starts in Run, or in Idle when Run is expected, so a matching state can only come from
        // the decision being tested.
        dino.AnimNew!.Play(expected == "Run" ? "Idle" : "Run");
    }

    /// <summary>
    /// Together the calm rows give the patrol rules. Farther than 5 from the goal with AnimTime
    /// above 10 it walks; nearer than 5 it rests while AnimTime is above 10 and leaves once it is
    /// below. The comparisons are strict, so at exactly 5 or exactly 10 nothing is set. Turning any
    /// of them into an inclusive one breaks a row.
    /// </summary>
    [Theory]
    // camera distance, alerted, goal distance, AnimTime, bullet camera; speed, state (null: unchanged), AnimTime change
    [InlineData(50f, false, 20f, 15f, false, 2f, "Walk", 1)]      // exactly 50 and calm: it patrols
    [InlineData(49.9f, false, 20f, 15f, false, 6f, "Run", 0)]     // the player in sight: it charges
    [InlineData(120f, true, 20f, 15f, false, 6f, "Run", 0)]       // alerted: it charges from any distance
    [InlineData(10f, true, 20f, 15f, false, 6f, "Run", 0)]        // exactly 10: it runs rather than bites
    [InlineData(9.9f, true, 20f, 15f, false, 0f, "Attack", 0)]    // nearer than 10: it bites
    [InlineData(80f, false, 20f, 15f, false, 2f, "Walk", 1)]      // on its way to the goal
    [InlineData(80f, false, 4.9f, 15f, false, 0f, "Idle", -1)]    // at the goal: it rests and the timer drains
    [InlineData(80f, false, 4.9f, 9f, false, 2f, "Walk", 1)]      // rested enough: it leaves for a new goal
    [InlineData(80f, false, 5f, 15f, false, Untouched, null, 0)]  // exactly 5 from the goal: no case holds
    [InlineData(80f, false, 20f, 10f, false, Untouched, null, 0)] // AnimTime exactly 10: no case holds
    [InlineData(80f, false, 20f, 9f, false, Untouched, null, 0)]  // timer low on the way: it keeps walking as it was
    [InlineData(80f, false, 20f, 15f, true, Untouched, null, 0)]  // a bullet-camera shot under way: no patrol decision
    public void One_frame_of_decision_at_the_boundaries(float camera, bool alerted, float goal, float animTime, bool bulletCamera,
        float speed, string? state, int animTimeChange)
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        Stage(f, dino, camera, goal, animTime, alerted, state);
        string before = dino.AnimNew!.CurrentStateName;
        // The flag is static, so it is assigned in each row, false included, and a true from the
        // bullet-camera row cannot carry over to the next.
        BulletCameraShot.ActionBullet = bulletCamera;

        f.Frames(1);

        Assert.Equal(speed, dino.agent!.Speed);
        Assert.Equal(state ?? before, dino.AnimNew.CurrentStateName);
        // Walking adds half the frame time and resting takes all of it: from 15, one frame gives
        // 15.0083 or 14.9833. Ten seconds of walking therefore pay for five of rest.
        float expectedTime = animTimeChange switch { 1 => animTime + Dt * 0.5f, -1 => animTime - Dt, _ => animTime };
        Assert.Equal(expectedTime, dino.AnimTime, 5);
        // Charging and biting both steer for the camera's position, not for the player object.
        if (state is "Run" or "Attack") Assert.Equal(f.Camera.Transform.Position, dino.agent.Destination);
    }

    [Theory]
    [InlineData(nameof(HuntState.PlayerDeath))]
    [InlineData(nameof(HuntState.isTimeOver))]
    [InlineData(nameof(HuntState.isPlayerDead))]
    [InlineData(nameof(HuntState.rewardEarned))]
    public void The_hunts_flags_send_even_an_alerted_dinosaur_at_the_camera_back_to_its_patrol(string flag)
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        // At 12 units and alerted it would charge, being within sight and beyond the bite. The
        // goal and timer are those of a walking patrol, so only the flag can explain a Walk.
        Stage(f, dino, camera: 12f, goal: 20f, animTime: 15f, alerted: true, expected: "Walk");
        // The flag is a static field found by name, hence the null instance; nameof in the rows
        // makes a renamed field a compile error instead of a failed lookup.
        typeof(HuntState).GetField(flag)!.SetValue(null, true);

        f.Frames(1);

        Assert.Equal(AttackingAI.WalkSpeed, dino.agent!.Speed);
        Assert.Equal("Walk", dino.AnimNew!.CurrentStateName);
        Assert.True(dino.isHeardFire, "the alert outlasts the flag");

        typeof(HuntState).GetField(flag)!.SetValue(null, false);
        f.Frames(1);
        Assert.Equal(AttackingAI.RunSpeed, dino.agent.Speed);
    }

    [Fact]
    public void A_wound_that_does_not_kill_alerts_the_dinosaur_and_it_charges_from_any_distance()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        // 130 units is beyond both sight and hearing, so only the wound can raise the alert.
        Stage(f, dino, camera: 130f, goal: 20f, animTime: 15f, alerted: false, expected: "Run");
        f.Shoot(dino.dinoColliders[0]);
        Assert.Equal(dino.maxHealth - HuntState.dinoDamage, dino.currentHealth);
        Assert.False(dino.isHeardFire, "a shot 130 units away is not heard");

        f.Frames(1); // not calm: the patrol cases fail and the wound sets the alert
        Assert.True(dino.isHeardFire);
        // The frame that raises the alert takes no action of its own, so the charge begins one
        // frame later.
        Assert.Equal(Untouched, dino.agent!.Speed);

        f.Frames(1);
        Assert.Equal(AttackingAI.RunSpeed, dino.agent.Speed);
        Assert.Equal("Run", dino.AnimNew!.CurrentStateName);
    }

    [Theory]
    [InlineData(49.99f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void A_shot_is_heard_only_within_50_units(float distance, bool heard)
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        dino.Transform.Position = Vector3.Zero;
        f.Camera.Transform.Position = new Vector3(0f, 0f, distance);
        dino.isHeardFire = false;

        // Only the firing is reported and no hit is dispatched, so no wound can raise the alert.
        // The flag changes within the call and needs no frame.
        f.Runtime.GetSystem<Quarry.Game.Kit.HitRules>().ShotFired(f.Rifle);

        Assert.Equal(heard, dino.isHeardFire);
    }

    [Fact]
    public void A_shot_from_afar_does_not_clear_an_earlier_alert()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        dino.Transform.Position = Vector3.Zero;
        f.Camera.Transform.Position = new Vector3(0f, 0f, 60f);
        dino.isHeardFire = true;

        // FireHeard stores its argument only when the camera is within 50 units. From 60 the false
        // is ignored and the alert stays; from 20 the same call clears it.
        dino.FireHeard(false);
        Assert.True(dino.isHeardFire);

        f.Camera.Transform.Position = new Vector3(0f, 0f, 20f);
        dino.FireHeard(false);
        Assert.False(dino.isHeardFire, "within 50 units the shot's word is taken");
    }

    [Fact]
    public void Every_shot_drops_dinosaurs_gone_from_the_scene_from_the_hunts_list()
    {
        var f = new HuntFixture();
        AttackingAI gone = f.SpawnTarget(new Vector3(-20f, 0f, 0f));
        AttackingAI here = f.SpawnTarget(new Vector3(20f, 0f, 0f));
        gone.SceneObject.Destroy();
        // Lets the destruction take effect before the shot goes through the hunt's list.
        f.Frames(1);

        f.Runtime.GetSystem<Quarry.Game.Kit.HitRules>().ShotFired(f.Rifle);

        Assert.Equal(new[] { here }, f.Hunt.dinos);
    }

    [Fact]
    public void A_patrol_walks_from_waypoint_to_waypoint_and_rests_at_each_until_its_timer_drains()
    {
        var f = new HuntFixture();
        // The camera is 180 units or more from the waypoints, so the dinosaur stays calm. They
        // stand 20 units apart: at speed 2, less the 5 units of arrival, a walk between neighbours
        // takes about 7.5 s, which leaves time for several stops in 90 s.
        AttackingAI dino = f.SpawnTarget(f.Waypoints[0].Transform.Position);
        var reached = new HashSet<int>();
        int restingFrames = 0, restsEnded = 0;
        bool resting = false;
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            f.Frames(1);
            float d = Vector3.Distance(dino.Transform.Position, dino.WayPoints[dino.index].Transform.Position);
            // Speed and state are both required, since either alone could match a moment of change
            // between actions.
            bool rests = dino.agent!.Speed == 0f && dino.AnimNew!.CurrentStateName == "Idle";
            if (rests)
            {
                Assert.True(d < AttackingAI.ArrivalDistance, $"it rests {d} units from its goal");
                // A rest frame starts above 10 and then takes off a whole frame, so the last one
                // may end just below: 10.01 becomes about 9.993.
                Assert.True(dino.AnimTime >= 10f - Dt);
                reached.Add(dino.index);
                restingFrames++;
            }
            // Counts a rest as ended on the first frame that does not rest after one that did.
            if (resting && !rests) restsEnded++;
            resting = rests;
        }
        Assert.True(reached.Count >= 2, $"it rested at {reached.Count} waypoint(s) in 90 s");
        Assert.True(restsEnded >= 2, "it left its rests again");
        Assert.True(restingFrames > 60, "its rests last a while");
        Assert.Equal(f.Hunt.levels[0].dinoWaypoints, dino.WayPoints);
    }

    [Fact]
    public void Its_start_takes_the_levels_waypoints_and_damage_and_clears_its_state()
    {
        var f = new HuntFixture();
        // Both statics must be set before spawning, because the dinosaur reads the damage and
        // clears OneDeath in the frame SpawnTarget runs.
        HuntState.dinoDamage = 35f;
        HuntState.OneDeath = true;
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);

        Assert.Same(f.Waypoints, dino.WayPoints);
        Assert.InRange(dino.index, 0, f.Waypoints.Length - 1);
        // The timer starts between 10 and 20. The extra frame on the upper limit covers what the
        // first frame's walk may already have added.
        Assert.InRange(dino.AnimTime, 10f, 20f + Dt);
        Assert.Equal(35f, dino.bodyDamage);
        // A head shot takes the full health whatever the level's damage, while a body shot takes
        // the level's value.
        Assert.Equal(dino.maxHealth, dino.headDamage);
        Assert.False(HuntState.OneDeath);
        Assert.Same(f.Camera, dino.MainCam);
    }

    [Fact]
    public void The_bite_of_the_attack_clip_hurts_the_player_while_the_health_bar_shows_life()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        f.Camera.Transform.Position = new Vector3(0f, 0f, 6f);
        dino.isHeardFire = true;
        // Four seconds is long enough for the attack clip to land at least two bites.
        f.Seconds(4f);
        Assert.Equal("Attack", dino.AnimNew!.CurrentStateName);
        float lost = f.Player.maxHitPoints - f.Player.hitPoints;
        Assert.True(lost >= 2f * dino.damagePlayer, $"lost {lost}");
        // Damage comes only in whole bites, so the loss is a multiple of damagePlayer and nothing
        // is taken between them.
        Assert.Equal(0f, lost % dino.damagePlayer, 3);

        // The bite looks at the health bar and not at hitPoints: with the slider at 0, three more
        // seconds cost the player nothing, though hit points remain.
        f.Health.Value = 0f;
        float before = f.Player.hitPoints;
        f.Seconds(3f);
        Assert.Equal(before, f.Player.hitPoints);
    }

    [Fact]
    public void Paused_an_attacking_dinosaur_changes_nothing()
    {
        var f = new HuntFixture();
        AttackingAI dino = f.SpawnTarget(Vector3.Zero);
        f.Camera.Transform.Position = new Vector3(0f, 0f, 6f);
        dino.isHeardFire = true;
        f.Frames(2);
        dino.agent!.Speed = Untouched;
        Quaternion facing = dino.Transform.Rotation;
        float hitPoints = f.Player.hitPoints;
        // Moves the camera a quarter turn round but keeps it within reach, so a dinosaur still
        // acting would turn and change its speed.
        f.Camera.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Runtime.Clock.TimeScale = 0f;

        // With the time scale at 0 the 180 frames still run but no scaled time passes, so what is
        // tested is that each frame's update leaves things alone.
        f.Seconds(3f);

        Assert.Equal(Untouched, dino.agent.Speed);
        Assert.Equal(facing, dino.Transform.Rotation);
        Assert.Equal(hitPoints, f.Player.hitPoints);
    }

    public static TheoryData<string> EverySpecies()
    {
        var data = new TheoryData<string>();
        // Rows carry the species' text, which HuntFixture.Species looks up again, so a species
        // added to the catalogue is tested without a change here.
        foreach (Species s in GameCatalogue.Species) data.Add(s.Text);
        return data;
    }

    [Theory]
    [MemberData(nameof(EverySpecies))]
    public void A_dinosaur_bites_only_within_the_reach_of_its_species_and_its_beast_reaches_as_far(string species)
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingAI dino = f.SpawnTarget(Vector3.Zero, species);
        float reach = dino.biteDistance;
        Assert.Equal(CreatureTemplates.BiteReach(HuntFixture.Species(species)), reach);
        // a bite the player can stand in: over the eye of a player it stands against, short of the T-Rex's unless it is bigger
        Assert.InRange(reach, Quarry.Game.Kit.PlayerRig.EyeHeight + 1f, 20f);

        // A tenth of a unit either side of the reach brackets the limit. Stage is called again for
        // the second half, so the first frame's movement, speed and animator state do not affect
        // it.
        Stage(f, dino, reach + 0.1f, 20f, 15f, alerted: true, "Run");
        f.Frames(1);
        Assert.Equal("Run", dino.AnimNew!.CurrentStateName);
        Assert.Equal(AttackingAI.RunSpeed, dino.agent!.Speed);

        Stage(f, dino, reach - 0.1f, 20f, 15f, alerted: true, "Attack");
        f.Frames(1);
        Assert.Equal("Attack", dino.AnimNew.CurrentStateName);
        Assert.Equal(0f, dino.agent.Speed);

        // The beast template must give the same reach as the hunted one; the fixture was built
        // with beastPoints so that the scene has the beasts' named points.
        AttackingBeastAI beast = f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species(species)), new Vector3(0f, 0f, 100f));
        Assert.Equal(reach, beast.biteDistance);
    }

    [Fact]
    public void The_T_Rex_bites_from_10_units_and_a_Velociraptor_from_well_within_9()
    {
        // Ties the shared BiteDistance constant to the T-Rex's reach, so changing one without the
        // other fails here.
        Assert.Equal(AttackingAI.BiteDistance, CreatureTemplates.BiteReach(HuntFixture.Species("T-Rex")), 4);
        Assert.True(CreatureTemplates.BiteReach(HuntFixture.Species("Velociraptor")) < 5f);
        // The texts must match the catalogue exactly, spelling included, because the fixture
        // throws for a species it cannot find.
        Assert.True(CreatureTemplates.BiteReach(HuntFixture.Species("Tiranosaurus")) > CreatureTemplates.BiteReach(HuntFixture.Species("Ankylosaurus")),
            "the desert tyrant reaches no farther than an armoured grazer");
    }
}
