using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.People;

/// <summary>What a person sees and hears: the player's shots, the player behind it, the player in its line of sight.</summary>
[Collection(PeopleCollection.Name)]
public class SensesTests
{
    [Theory]
    // silent weapon, seconds since its last shot, seconds since a weapon was dropped (null: never), distance; heard
    [InlineData(false, 0.5f, null, 20f, true)]
    [InlineData(false, 1.9f, null, 20f, true)]      // within 2 seconds of the shot
    [InlineData(false, 2.1f, null, 20f, false)]     // the shot is too long ago
    [InlineData(true, 0.5f, null, 20f, false)]      // a silent weapon is never heard
    [InlineData(true, 0.01f, null, 5f, false)]
    [InlineData(false, 0.5f, 2.4f, 20f, false)]     // within 2.5 seconds of a weapon drop
    [InlineData(false, 0.5f, 2.6f, 20f, true)]      // the drop is long enough ago
    [InlineData(false, 0.5f, null, 41f, false)]     // beyond the poacher's 40 m of hearing
    public void A_shot_is_heard_within_hearing_for_two_seconds_unless_silent_or_just_after_a_drop(
        bool silent, float sinceShot, float? sinceDrop, float distance, bool heard)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -distance));
        // facing away from the player, who stands behind it: it cannot see him, only hear him
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        WeaponBehaviour weapon = w.Weapon;
        weapon.silent = silent;
        weapon.lastShotTime = w.Now - sinceShot;
        w.Walker!.lastWeaponDropTime = sinceDrop is { } d ? w.Now - d : -16f;

        poacher.CanSeeTarget();

        Assert.Equal(heard, poacher.heardPlayer);
        Assert.Equal(heard, poacher.TargetsPlayer);
        if (heard) Assert.Equal(w.Now + 6f, poacher.timeout, 3);
    }

    [Theory]
    // bearing of the player from the poacher's facing (degrees), sprinting, hurt 3 s ago, searching, heard; seen, behind
    [InlineData(0f, false, false, false, false, true, false)]     // in front, in plain view
    [InlineData(110f, false, false, false, false, true, false)]   // off to the side and back: the dot is -0.34
    [InlineData(120f, false, false, false, false, false, true)]   // the dot is -0.5: behind it, unnoticed
    [InlineData(180f, false, false, false, false, false, true)]
    [InlineData(180f, true, false, false, false, true, false)]    // a sprinting player is heard coming
    [InlineData(180f, false, true, false, false, true, false)]    // hurt lately, it looks round
    [InlineData(180f, false, false, true, false, true, false)]    // still searching (its timeout ahead)
    [InlineData(180f, false, false, false, true, true, false)]    // it heard him
    public void A_player_behind_an_unalerted_poacher_is_not_seen_even_in_plain_view(
        float bearing, bool sprinting, bool hurt, bool searching, bool heard, bool seen, bool behind)
    {
        float a = bearing * Maths.Deg2Rad;
        var w = new PeopleWorld(playerAt: new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 12f);
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        // the knife's last cut is long ago: nothing to hear
        poacher.TargetPlayerBody();
        w.Walker!.sprintActive = sprinting;
        if (hurt) poacher.attackedTime = w.Now - 3f;
        if (searching) poacher.timeout = w.Now + 3f;
        poacher.heardPlayer = heard;
        poacher.lastVisibleTime = float.NegativeInfinity;

        poacher.CanSeeTarget();

        Assert.Equal(seen, poacher.targetVisible);
        Assert.Equal(behind, poacher.playerIsBehind);
        Assert.Equal(seen ? w.Now : float.NegativeInfinity, poacher.lastVisibleTime);
    }

    [Fact]
    public void A_target_is_reckoned_as_wide_as_the_players_capsule_or_the_persons_walking_radius()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 10f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), new Vector3(10f, 0f, 0f));

        poacher.TargetPerson(ranger);
        Assert.Equal(ranger.agent!.Radius, poacher.targetRadius);
        Assert.Same(ranger, poacher.TargetAIComponent);

        // to the player: no person any more
        poacher.TargetPlayerBody();
        Assert.Equal(w.Player!.GetComponent<CapsuleCollider>()!.Radius, poacher.targetRadius);
        Assert.Null(poacher.TargetAIComponent);
        Assert.Null(poacher.TargetDamageComponent);
    }

    [Theory]
    // the player stands in the line from the ranger to the poacher; the player has shot the ranger; the ranger sees the poacher
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // the player's side never sees (or shoots) through the player
    [InlineData(true, true, false)]    // and a player in the way blocks the sight of any one else
    public void The_ranger_never_sees_through_the_player(bool playerInLine, bool playerAttacked, bool seesPoacher)
    {
        var w = new PeopleWorld(playerAt: playerInLine ? new Vector3(0f, 0f, 10f) : new Vector3(6f, 0f, 10f));
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), Vector3.Zero);
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), new Vector3(0f, 0f, 20f), yaw: 0f);
        ranger.playerAttacked = playerAttacked;
        ranger.TargetPerson(poacher);

        ranger.CanSeeTarget();

        Assert.Equal(seesPoacher, ranger.targetVisible);
        Assert.Same(poacher.Transform, ranger.target);
    }

    [Fact]
    public void The_ranger_ignores_the_player_in_plain_view_and_in_earshot_while_the_player_leaves_him_alone()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 8f));
        AI ranger = w.Spawn(PeopleTemplates.Ranger(), Vector3.Zero);
        for (int i = 0; i < 20; i++)
        {
            w.Weapon.lastShotTime = w.Now;
            w.Seconds(0.25f);
            Assert.False(ranger.TargetsPlayer, $"after {i * 0.25f:F2} s the ranger took the player for his target");
            Assert.False(ranger.heardPlayer);
        }
    }

    [Fact]
    public void A_target_person_who_dies_is_let_go_at_the_next_look()
    {
        var w = new PeopleWorld(playerAt: new Vector3(80f, 0f, 80f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), new Vector3(0f, 0f, 12f), yaw: 180f);
        poacher.TargetPerson(ranger);
        Assert.Same(ranger.GetComponent<NPCDamage>(), poacher.TargetDamageComponent);
        poacher.CanSeeTarget();
        Assert.True(poacher.targetVisible);

        ranger.GetComponent<NPCDamage>()!.ApplyDamage(1000f, attacker: null, byPlayer: true);
        poacher.CanSeeTarget();

        Assert.Null(poacher.target);
        Assert.Null(poacher.TargetAIComponent);
        Assert.Null(poacher.TargetDamageComponent);
        Assert.False(poacher.targetVisible);
        Assert.False(poacher.heardTarget);
    }

    [Theory]
    // the poacher's side, the other person's side; the other becomes its target
    [InlineData(2, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(2, 2, false)]   // its own side
    [InlineData(1, 1, false)]
    [InlineData(2, 0, false)]   // no side at all
    public void The_registry_finds_the_nearest_person_of_a_hostile_side(int side, int otherSide, bool found)
    {
        var w = new PeopleWorld(playerAt: new Vector3(90f, 0f, 90f));
        AI one = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        AI other = w.StillPerson(PeopleTemplates.Poacher(), new Vector3(0f, 0f, 15f));
        AI farther = w.StillPerson(PeopleTemplates.Poacher(), new Vector3(0f, 0f, 25f));
        one.factionNum = side;
        other.factionNum = farther.factionNum = otherSide;

        w.Registry!.FindClosestTarget(one.SceneObject, one, one.Transform.Position, 35f, side);

        Assert.Equal(found ? other.Transform : null, one.target);
        Assert.Equal(found ? other : null, one.TargetAIComponent);
    }

    [Theory]
    // distance, crouching, heard him; the poacher takes the player for its target
    [InlineData(20f, false, false, true)]
    [InlineData(34f, false, false, true)]
    [InlineData(36f, false, false, false)]   // beyond its 35 m of sight
    [InlineData(20f, true, false, false)]    // crouching, he is noticed only within 35 × 0.4 = 14 m
    [InlineData(13f, true, false, true)]
    [InlineData(20f, true, true, true)]      // once heard, crouching does not help
    public void A_crouching_player_comes_nearer_before_the_registry_gives_him_away(float distance, bool crouching, bool heard, bool targeted)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, distance));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        if (crouching) w.Walker!.SetCrouch(true);
        poacher.heardPlayer = heard;

        w.Registry!.FindClosestTarget(poacher.SceneObject, poacher, poacher.Transform.Position, 35f, poacher.factionNum);

        Assert.Equal(targeted, poacher.TargetsPlayer);
    }

    [Fact]
    public void The_registry_prefers_the_player_when_he_is_nearer_than_the_nearest_enemy_and_a_hunter_keeps_to_the_player()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 10f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), new Vector3(0f, 0f, 20f));
        w.Registry!.FindClosestTarget(poacher.SceneObject, poacher, Vector3.Zero, 35f, 2);
        Assert.True(poacher.TargetsPlayer);

        w.MovePlayer(new Vector3(0f, 0f, 30f));
        w.Registry.FindClosestTarget(poacher.SceneObject, poacher, Vector3.Zero, 35f, 2);
        Assert.Same(ranger, poacher.TargetAIComponent);

        poacher.huntPlayer = true;
        poacher.TargetPlayerBody();
        poacher.TargetAIComponent = null;
        w.MovePlayer(new Vector3(0f, 0f, 60f));
        w.Registry.FindClosestTarget(poacher.SceneObject, poacher, Vector3.Zero, 35f, 2);
        Assert.True(poacher.TargetsPlayer, "a person was made the target of a poacher who hunts the player");
    }
}
