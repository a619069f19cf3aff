/*
 * Plays out shots among the player, poachers and rangers in a PeopleWorld and checks the damage,
 * the change of target and the removal of the dead. The first test lets a poacher act by himself
 * from hearing to firing; the others place people with StillPerson and call ApplyDamage, Dispatch,
 * Shoot or Fire directly. Shoot is a routine with a wind-up before the round, while Fire looses
 * one at once. TracerStart, KitWorldBlock and Vector3Near serve the tests about where a shot
 * begins.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.People;

/// <summary>Shots between the player and the people: who is hurt, who turns on whom, what a death counts.</summary>
[Collection(PeopleCollection.Name)]
public class CombatTests
{
    [Fact]
    public void A_poacher_hears_a_shot_searches_sees_turns_and_shoots_the_player()
    {
        // the poacher faces away from the player, 32 m off: beyond his 25 m of shooting, within his 40 m of hearing
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -32f));
        w.Walker!.SetCrouch(true); // crouching, the player is not noticed at 32 m by sight
        // Placed with Spawn, as this poacher has to hear, search, turn and fire of his own accord.
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), Vector3.Zero, setUp: a => a.standWatch = true);
        NPCAttack rifle = poacher.GetComponent<NPCAttack>()!;
        // Without scatter the round goes where he aims, so the outcome does not hang on chance.
        rifle.spread = 0f;
        // A quiet spell first: if he noticed the player now, hearing the shot later would prove
        // nothing.
        w.Seconds(2f);
        Assert.False(poacher.TargetsPlayer, "the poacher noticed the player before the shot");

        // a shot
        WeaponBehaviour weapon = w.Weapon;
        weapon.silent = false;
        // No round is loosed. A weapon that is not silent and a shot time of now are what he
        // hears, so he cannot have been turned by a hit.
        weapon.lastShotTime = w.Now;
        Assert.True(w.Host.RunUntil(() => poacher.heardPlayer, 60), "the shot was not heard");
        Assert.True(poacher.TargetsPlayer);

        // he searches: runs towards where the player is
        float before = PeopleWorld.Flat(poacher.Transform.Position, w.Player!.Transform.Position);
        // Distance over the ground must shrink by more than 3 m within 600 frames, enough to tell
        // a chase from a shuffle.
        Assert.True(w.Host.RunUntil(() => PeopleWorld.Flat(poacher.Transform.Position, w.Player.Transform.Position) < before - 3f, 60 * 10),
            "he did not go after the player");

        // sees him, turns to face him and fires
        Assert.True(w.Host.RunUntil(() => rifle.shotsFired > 0, 60 * 15), "he never fired");
        Assert.True(poacher.targetVisible);
        Vector3 toPlayer = w.Player.Transform.Position - poacher.Transform.Position;
        // Height is dropped so that the angle measures his turn alone, not a slope between the
        // two.
        toPlayer.Y = 0f;
        Assert.True(Maths.Angle(poacher.Transform.Forward, toPlayer) < 4f, "he fired without facing the player");
        // Given another 600 frames, because the first round need not be the one that hits.
        Assert.True(w.Host.RunUntil(() => w.Character!.hitPoints < 100f, 60 * 10), "his shots never hurt the player");
    }

    public static TheoryData<string, string, bool, bool, bool> Hits => new()
    {
        // who is hit, by whom, ignoring friendly fire; turned on the shooter, the player counted as attacking
        { "poacher", "player", false, true, true },
        { "ranger", "player", false, true, true },
        { "ranger", "player", true, false, false },     // the ranger does not turn on a player who hit him by mistake
        { "poacher", "ranger", false, true, false },
        { "poacher", "poacher", false, false, false },  // his own side's stray round does not turn him
        { "hunter", "player", false, false, false },    // one who hunts the player is never turned
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_hit_below_65_percent_turns_a_person_on_whoever_fired(string hit, string by, bool ignoreFriendlyFire, bool turned, bool playerAttacked)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -10f));
        // The hunter is an ordinary poacher; the huntPlayer flag set below is what makes him one.
        SceneObject template = hit switch { "ranger" => PeopleTemplates.Ranger(), "hunter" => PeopleTemplates.Poacher(), _ => PeopleTemplates.Poacher() };
        AI victim = w.StillPerson(template, Vector3.Zero);
        victim.ignoreFriendlyFire = ignoreFriendlyFire;
        if (hit == "hunter") victim.huntPlayer = true;
        // No shooter stands for the player: the hits below then pass a null attacker with byPlayer
        // true.
        AI? shooter = by switch
        {
            "ranger" => w.StillPerson(PeopleTemplates.Ranger(), new Vector3(10f, 0f, 0f)),
            "poacher" => w.StillPerson(PeopleTemplates.Poacher(), new Vector3(10f, 0f, 0f)),
            _ => null,
        };
        NPCDamage damage = victim.GetComponent<NPCDamage>()!;
        Assert.False(victim.damagedState);

        // Two hits straddle the limit: 30 off 100 leaves 70, which marks him as damaged but gives
        // him no target, and 10 more leaves 60, under 65 percent.
        damage.ApplyDamage(30f, shooter, byPlayer: shooter == null);
        Assert.Null(victim.target); // 70 left: above 65%
        Assert.True(victim.damagedState);
        float firstHit = w.Now;
        // A frame lets the clock move on, so that the second hit's time can be told from the
        // first's.
        w.Host.RunFrame();
        damage.ApplyDamage(10f, shooter, byPlayer: shooter == null);

        Assert.Equal(60f, damage.hitPoints);
        // The times are refreshed by every row's second hit, including those that turn nobody.
        Assert.Equal(w.Now, victim.attackedTime, 3);
        Assert.Equal(w.Now, victim.lastDamageTime, 3);
        Assert.True(victim.lastDamageTime > firstHit);
        // Null when he must not turn; otherwise the shooter, or the player's own body when there
        // is no shooter.
        Transform? expected = !turned ? null : shooter != null ? shooter.Transform : w.Player!.Transform;
        Assert.Same(expected, victim.target);
        Assert.Equal(playerAttacked, victim.playerAttacked);
    }

    [Theory]
    // the tag struck; hit points left after one rifle bullet
    [InlineData(NPCDamage.BodyTag, 60f)]
    [InlineData(NPCDamage.HeadTag, 0f)]
    public void The_players_bullets_hurt_people_through_the_hit_rules_by_body_and_head(string tag, float left)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -10f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        // The tag serves here to pick a collider: a sphere on the head child or the capsule on the
        // person himself. The hit passes no tag along, so the rules must tell head from body by
        // the collider struck.
        Collider struck = tag == NPCDamage.HeadTag
            ? poacher.SceneObject.FindChild(PersonLook.Head)!.GetComponent<SphereCollider>()!
            : poacher.GetComponent<CapsuleCollider>()!;
        WeaponBehaviour rifle = w.Character!.weaponManager!.WeaponAt(5)!;
        // The count is static and may carry over from earlier play, so it is zeroed before the
        // hit.
        HuntState.AnimalKilled = 0;

        Runtime rt = w.Runtime;
        // The hit is handed straight to the rules, with no bullet flown, and true means that one
        // of them took it. A body hit costs 40 of the 100 points, a head hit all of them.
        Assert.True(rt.GetSystem<HitRules>().Dispatch(new ShotHit(rifle, struck, struck.Transform.Position, Vector3.UnitY, 10f, byArrow: false)));

        NPCDamage damage = poacher.GetComponent<NPCDamage>()!;
        Assert.Equal(left, damage.hitPoints);
        Assert.Equal(left <= 0f, damage.IsDead);
        // people count for nothing towards the level's dinosaurs
        Assert.Equal(0, HuntState.AnimalKilled);
        Assert.Equal(0, HuntState.HeadShots + HuntState.BodyShots);
    }

    [Fact]
    public void A_dead_person_falls_out_of_play_and_is_removed_later()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -10f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        NPCDamage damage = poacher.GetComponent<NPCDamage>()!;

        damage.ApplyDamage(500f, attacker: null, byPlayer: true);
        w.Seconds(1f);

        Assert.True(damage.IsDead);
        Assert.False(poacher.IsAlive);
        // With his collider off, the body no longer stops shots or blocks the way.
        Assert.False(poacher.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.True(poacher.GetComponent<ClipPlayer>()!.IsPlaying(PersonPoses.Death));
        // One second has already passed since his death, so waiting the full removeAfter again
        // leaves a second to spare.
        w.Seconds(damage.removeAfter);
        Assert.True(poacher.SceneObject.IsDestroyed);
    }

    [Theory]
    // the body removed after the fall; still there a while after the removal would have come
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_fallen_persons_body_is_removed_or_kept_as_it_is_set_and_stays_down(bool recycle, bool kept)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -10f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        poacher.recycleNpcObjOnDeath = recycle;
        NPCDamage damage = poacher.GetComponent<NPCDamage>()!;
        Transform hips = poacher.SceneObject.FindChild(PersonLook.Hips)!.Transform;
        // Hip height while he stands is the measure for telling a fallen body from one on its
        // feet.
        float standing = hips.Position.Y;

        damage.ApplyDamage(500f, attacker: null, byPlayer: true);
        // the fall is played once: well after its length the body is still down, not getting up to fall again
        for (int i = 0; i < 6; i++)
        {
            w.Seconds(1f);
            // A removed body has no position worth reading, so the watch ends there.
            if (poacher.SceneObject.IsDestroyed) break;
            // The first second is left for the fall itself; from the second one on, the hips must
            // stay below half their standing height.
            if (i >= 1) Assert.True(hips.Position.Y < standing * 0.5f, $"{i + 1} s after the fall the body is up again");
        }
        // If he is still there, this comes on top of the six seconds above, so a kept body has
        // outlasted the time at which it would have been removed.
        w.Seconds(damage.removeAfter);

        Assert.Equal(kept, !poacher.SceneObject.IsDestroyed);
        if (kept) Assert.False(poacher.IsAlive);
    }

    [Fact]
    public void A_person_whose_target_falls_during_the_wind_up_holds_his_fire()
    {
        var w = new PeopleWorld(playerAt: new Vector3(60f, 0f, 60f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        // Turned by 180 degrees to face the poacher, 12 m away.
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), new Vector3(0f, 0f, 12f), yaw: 180f);
        poacher.TargetPerson(ranger);
        // TargetPerson must pick up the target's damage component along with the target, since
        // that is where his death shows.
        Assert.Same(ranger.GetComponent<NPCDamage>(), poacher.TargetDamageComponent);
        NPCAttack rifle = poacher.GetComponent<NPCAttack>()!;

        poacher.StartRoutine(poacher.Shoot());
        Assert.True(poacher.Attacking);
        // He is killed after the routine has started but before delayShootTime is up, so a check
        // made at the start of the shot alone would miss it.
        ranger.GetComponent<NPCDamage>()!.ApplyDamage(1000f, attacker: null, byPlayer: true);
        w.Seconds(poacher.delayShootTime + 0.1f);

        Assert.Equal(0, rifle.shotsFired);
        Assert.False(poacher.Attacking, "he stood with his rifle up at a body");

        // a target still standing is fired at
        AI other = w.StillPerson(PeopleTemplates.Ranger(), new Vector3(0f, 0f, -12f));
        // The same poacher goes again, which shows that the held shot has not left him stuck; the
        // count rises from 0 to 1.
        poacher.TargetPerson(other);
        poacher.StartRoutine(poacher.Shoot());
        w.Seconds(poacher.delayShootTime + 0.1f);
        Assert.Equal(1, rifle.shotsFired);
    }

    [Fact]
    public void A_persons_shot_leaves_from_the_muzzle_of_the_weapon_in_his_hands()
    {
        var w = new PeopleWorld(playerAt: new Vector3(60f, 0f, 60f));
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        // The wall gives the round something to strike 20 m ahead, at the very point he aims for.
        KitWorldBlock(new Vector3(0f, 1.2f, 20f));
        poacher.lastVisibleTargetPosition = new Vector3(0f, 1.2f, 20f);
        NPCAttack rifle = poacher.GetComponent<NPCAttack>()!;
        rifle.spread = 0f;
        // The template must already have the rifle in his hands as weaponObj, because the muzzle
        // is looked up beneath it.
        Assert.Same(poacher.SceneObject.FindChild(PersonLook.Rifle), poacher.weaponObj);
        Transform muzzle = poacher.weaponObj!.FindChild(NPCAttack.MuzzleName)!.Transform;

        rifle.Fire();

        Assert.Equal(muzzle.Position, TracerStart(rifle.tracer!.Transform), new Vector3Near(0.01f));

        // a weapon without a muzzle of its own: from the weapon; no weapon: from the eye
        var bare = new SceneObject("Bare Rifle", poacher.SceneObject);
        // Parented to the poacher and without a muzzle child, so the round has to start at the
        // object's own position.
        bare.Transform.LocalPosition = new Vector3(0.3f, 1.1f, 0.2f);
        poacher.weaponObj = bare;
        rifle.Fire();
        Assert.Equal(bare.Transform.Position, TracerStart(rifle.tracer.Transform), new Vector3Near(0.01f));
        // With the weapon gone as well, the eye is the last resort.
        poacher.weaponObj = null;
        rifle.Fire();
        Assert.Equal(poacher.EyePosition, TracerStart(rifle.tracer.Transform), new Vector3Near(0.01f));
    }

    [Theory]
    [InlineData("poacher")]
    [InlineData("ranger")]
    public void A_persons_shot_flashes_at_his_muzzle_for_a_moment(string who)
    {
        var w = new PeopleWorld(playerAt: new Vector3(60f, 0f, 60f));
        AI person = w.StillPerson(who == "ranger" ? PeopleTemplates.Ranger() : PeopleTemplates.Poacher(), Vector3.Zero);
        NPCAttack rifle = person.GetComponent<NPCAttack>()!;
        SceneObject flash = rifle.muzzleFlash!;
        Assert.False(flash.ActiveSelf);
        person.lastVisibleTargetPosition = new Vector3(0f, 1.2f, 20f);

        rifle.Fire();

        // The whole chain of parents must be active too, otherwise the flash would be switched on
        // but not seen.
        Assert.True(flash.ActiveInHierarchy);
        Transform muzzle = person.weaponObj!.FindChild(NPCAttack.MuzzleName)!.Transform;
        Assert.Equal(muzzle.Position, flash.Transform.Position, new Vector3Near(0.001f));
        // A tenth of a second over flashSeconds, so that the frame that puts it out has surely
        // run.
        w.Seconds(rifle.flashSeconds + 0.1f);
        Assert.False(flash.ActiveSelf);
    }

    /// <summary>
    /// A tracer is centred on its Position and stretched along its forward axis, so half its length
    /// back is the end it left from: one 20 long, centred at z 10 and facing +Z, starts at z 0.
    /// </summary>
    private static Vector3 TracerStart(Transform tracer) => tracer.Position - tracer.Forward * (tracer.LocalScale.Z * 0.5f);

    /// <summary>
    /// A block 6 m wide and 4 m high, centred on the given point: at height 1.2 it reaches from
    /// -0.8 to 3.2.
    /// </summary>
    private static void KitWorldBlock(Vector3 at)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 4f, 0.5f);
    }

    /// <summary>
    /// Lets Assert.Equal accept positions within a tolerance, in metres of straight distance and
    /// not per axis.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Points that count as equal must share a hash, and nearness allows no finer one, so all
        /// get 0.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    [Theory]
    // who fires at the player standing in front; the player is hurt
    [InlineData("poacher", false, true)]
    [InlineData("ranger", false, false)]   // a friend's stray round stops at the player harmlessly
    [InlineData("ranger", true, true)]     // unless the player has turned him
    public void A_rifle_shot_hurts_the_player_only_from_someone_at_odds_with_him(string who, bool attackedByPlayer, bool hurt)
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 12f));
        AI shooter = w.StillPerson(who == "ranger" ? PeopleTemplates.Ranger() : PeopleTemplates.Poacher(), Vector3.Zero);
        // Stands in for an earlier hit by the player; the test of hits above shows the flag being
        // raised by one.
        shooter.playerAttacked = attackedByPlayer;
        shooter.TargetPlayerBody();
        // Aimed 1.3 m above the player's position, into the body and not at the feet.
        shooter.lastVisibleTargetPosition = w.Player!.Transform.Position + Vector3.UnitY * 1.3f;
        NPCAttack rifle = shooter.GetComponent<NPCAttack>()!;
        rifle.spread = 0f;

        rifle.Fire();

        // Checked in every row, so that a ranger's harmless round is known to have reached the
        // player and not to have missed. A round that struck nothing gives null and fails.
        Assert.Same(w.Player, rifle.lastStruck?.GetComponentInParent<PlayerCharacter>()?.SceneObject);
        Assert.Equal(hurt ? 100f - rifle.playerDamage : 100f, w.Character!.hitPoints);
        Assert.True(rifle.tracer!.ActiveSelf, "no tracer showed the shot");
        w.Seconds(0.2f);
        Assert.False(rifle.tracer.ActiveSelf, "the tracer stayed");
    }

    [Fact]
    public void A_rifle_shot_that_strikes_another_person_goes_through_his_damage_and_turns_him()
    {
        var w = new PeopleWorld(playerAt: new Vector3(60f, 0f, 60f));
        AI ranger = w.StillPerson(PeopleTemplates.Ranger(), Vector3.Zero);
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), new Vector3(0f, 0f, 15f));
        // The target is enough here: no last seen position is set before firing.
        ranger.TargetPerson(poacher);
        NPCAttack rifle = ranger.GetComponent<NPCAttack>()!;
        rifle.spread = 0f;
        NPCDamage damage = poacher.GetComponent<NPCDamage>()!;

        // Two rounds, because he turns on the shooter once below 65 percent: together they must
        // cost more than 35 points, so keep that in mind when lowering npcDamage.
        rifle.Fire();
        rifle.Fire();

        Assert.Equal(100f - 2f * rifle.npcDamage, damage.hitPoints);
        // He must turn on the ranger who fired, which shows that the rifle passes its owner on as
        // the attacker.
        Assert.Same(ranger, poacher.TargetAIComponent);
    }
}
