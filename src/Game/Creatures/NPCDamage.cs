using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Creatures;

/// <summary>
/// A person's health: the player's bullets and arrows (through the hit rules, by the tags of its body and
/// head) and other people's shots take it. A hit that leaves a person below 65% turns it on whoever fired,
/// unless it is on the player's side and friendly fire is not to turn it; a hit from behind, unnoticed,
/// hurts more; each hit marks its behaviour as hurt. At none it falls and is gone from the hunt a while
/// later (or, kept, lies where it fell). People count for nothing in the hunt's score or its kills.
/// </summary>
public sealed class NPCDamage : Behaviour
{
    public const string BodyTag = "NPC", HeadTag = "NPCHead";

    public float hitPoints = 100f, maxHitPoints = 100f;

    /// <summary>What one of the player's bullets takes, on the body and on the head (a shotgun's pellets share it).</summary>
    public float bodyDamage = 40f, headDamage = 100f;

    /// <summary>How much more a hit from behind takes, while the person has not noticed the player.</summary>
    public float behindFactor = 2.5f;

    /// <summary>The clip of its fall, its cry, and how long its body lies before it is gone.</summary>
    public string deathClip = "death";
    public SoundClip? deathSound;
    public float removeAfter = 8f;

    /// <summary>Where its voice comes from (its behaviour's, once that is set up).</summary>
    public SoundSource? audio;

    [NotCopied] private bool _dead;

    public bool IsDead => _dead;

    // made once: registering them again allocates nothing
    private static readonly Action<ShotHit> BodyRule = static hit => PlayerHit(hit, head: false);
    private static readonly Action<ShotHit> HeadRule = static hit => PlayerHit(hit, head: true);

    /// <summary>Registers what the player's shots do to people in <paramref name="runtime"/>'s hit rules.</summary>
    public static void Install(Runtime runtime)
    {
        HitRules rules = runtime.GetSystem<HitRules>();
        rules.Register(BodyTag, BodyRule);
        rules.Register(HeadTag, HeadRule);
    }

    private static void PlayerHit(ShotHit hit, bool head)
    {
        NPCDamage? damage = hit.Target.GetComponentInParent<NPCDamage>();
        if (damage == null || damage._dead) return;
        float amount = head ? damage.headDamage : damage.bodyDamage;
        if (hit.Weapon is { projectileCount: > 1 } weapon) amount /= weapon.projectileCount;
        damage.ApplyDamage(amount, attacker: null, byPlayer: true);
    }

    /// <summary>Takes <paramref name="amount"/>, fired by another person (<paramref name="attacker"/>) or by the player.</summary>
    public void ApplyDamage(float amount, AI? attacker, bool byPlayer)
    {
        if (_dead || !(amount > 0f)) return;
        AI? ai = GetComponent<AI>();
        if (ai != null)
        {
            ai.attackedTime = ai.lastDamageTime = Clock.Time;
            ai.damagedState = true;
            if (byPlayer && ai.playerIsBehind) amount *= behindFactor;
        }
        hitPoints -= amount;
        if (ai != null && !ai.damaged && !ai.huntPlayer && hitPoints < 0.65f * maxHitPoints) TurnOnAttacker(ai, attacker, byPlayer);
        if (hitPoints <= 0f) Die(ai);
    }

    private static void TurnOnAttacker(AI ai, AI? attacker, bool byPlayer)
    {
        if (attacker != null && attacker.factionNum != ai.factionNum)
        {
            ai.TargetPerson(attacker);
        }
        else if (byPlayer && !ai.ignoreFriendlyFire && ai.playerTransform != null)
        {
            ai.TargetPlayerBody();
            ai.playerAttacked = true;
        }
        ai.damaged = true;
    }

    /// <summary>
    /// The fall: it stops for good, its hit boxes go, it leaves the others' sight, and its body is removed
    /// <see cref="removeAfter"/> seconds later or, when its behaviour keeps bodies (<see cref="AI.recycleNpcObjOnDeath"/>
    /// unset), lies where it fell.
    /// </summary>
    private void Die(AI? ai)
    {
        _dead = true;
        hitPoints = 0f;
        if (ai != null)
        {
            ai.StopAllRoutines();
            ai.Enabled = false;
            ai.vocalFx?.Stop();
            (ai.vocalFx ?? audio)?.PlayOnce(deathSound, 1f);
        }
        else audio?.PlayOnce(deathSound, 1f);
        if (GetComponent<NavAgent>() is { } agent) agent.Enabled = false;
        if (GetComponent<NPCAttack>() is { } attack) attack.Enabled = false;
        foreach (Collider c in SceneObject.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;
        if (GetComponentInChildren<ClipPlayer>(includeInactive: true) is { } clips && clips.GetState(deathClip) is { } fall)
        {
            // the behaviour loops its clips; a fall is played once and the body stays down
            fall.Wrap = ClipWrap.ClampForever;
            clips.Stop();
            clips.Play(deathClip);
        }
        if (ai == null || ai.recycleNpcObjOnDeath) SceneObject.Destroy(removeAfter);
    }
}
