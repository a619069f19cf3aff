using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Creatures;

/// <summary>
/// What the player's shots do to the hunt's creatures, by the tag of the object hit, and who hears a shot.
/// Every hit that reaches a creature bleeds where it struck. A hunt scene installs these into its runtime's
/// <see cref="HitRules"/> once, when it is built.
/// </summary>
public static class CreatureHitRules
{
    public const string AttackBody = "AttackBody", AttackHead = "AttackHead";
    public const string AttackBodyBeast = "AttackBodyBeast", AttackHeadBeast = "AttackHeadBeast";
    public const string Body = "Body", Head = "Head";
    public const string OtherAnimal = "OtherAnimal";

    /// <summary>Whether an object with <paramref name="tag"/> is a hit box of one of the hunt's creatures.</summary>
    public static bool IsCreaturePart(string tag) =>
        tag is AttackBody or AttackHead or AttackBodyBeast or AttackHeadBeast or Body or Head or OtherAnimal;

    // made once: registering them again allocates nothing and replaces nothing new
    private static readonly Action<ShotHit> TargetBody = static hit => HitTarget(hit, head: false);
    private static readonly Action<ShotHit> TargetHead = static hit => HitTarget(hit, head: true);
    private static readonly Action<ShotHit> BeastBody = static hit => HitBeast(hit, head: false);
    private static readonly Action<ShotHit> BeastHead = static hit => HitBeast(hit, head: true);
    private static readonly Action<ShotHit> SurvivalBody = static hit => HitSurvival(hit, head: false);
    private static readonly Action<ShotHit> SurvivalHead = static hit => HitSurvival(hit, head: true);
    private static readonly Action<ShotHit> Animal = HitOtherAnimal;
    private static readonly Func<SceneObject, Behaviour?> TargetOf = static part => part.GetComponentInParent<AttackingAI>();

    /// <summary>Registers the creatures' hit rules and aim targets in <paramref name="runtime"/>'s hit rules.</summary>
    public static void Install(Runtime runtime)
    {
        HitRules rules = runtime.GetSystem<HitRules>();
        rules.Register(AttackBody, TargetBody);
        rules.Register(AttackHead, TargetHead);
        rules.Register(AttackBodyBeast, BeastBody);
        rules.Register(AttackHeadBeast, BeastHead);
        rules.Register(Body, SurvivalBody);
        rules.Register(Head, SurvivalHead);
        rules.Register(OtherAnimal, Animal);
        // a target dinosaur under the aim is what the weapons aim the bullet camera at
        rules.RegisterAimTarget(AttackBody, TargetOf);
        rules.RegisterAimTarget(AttackHead, TargetOf);
    }

    private static void HitTarget(ShotHit hit, bool head)
    {
        AttackingAI? dino = head ? hit.Target.GetComponentInParent<AttackingAI>() : hit.Target.GetComponent<AttackingAI>();
        // a dead dinosaur's colliders are off; pellets of the shot that killed it were cast before
        if (dino == null || !dino.Enabled) return;
        // the bullet camera's own bullet brings the wound of a shot left to it
        if (!hit.ByArrow && LeftToBulletCamera(hit.Weapon, dino)) return;
        dino.Bleed(hit.Point, hit.Normal);
        if (hit.ByArrow)
        {
            if (head) dino.HeadDeath();
            else dino.BodyDeath();
            return;
        }
        if (head)
        {
            dino.currentHealth -= dino.headDamage;
            dino.bodyShot = false;
            dino.headShot = true;
        }
        else
        {
            dino.currentHealth -= dino.bodyDamage;
            dino.bodyShot = true;
            dino.headShot = false;
        }
    }

    /// <summary>
    /// A sniper's hit on the last dinosaur the level needs from afar does nothing here: the bullet camera flies
    /// that shot and brings the damage (<see cref="BulletCameraShot"/> decides which shot that is).
    /// </summary>
    public static bool LeftToBulletCamera(WeaponBehaviour? weapon, AttackingAI dino) =>
        BulletCameraShot.Claims(weapon, dino.Transform.Position);

    private static void HitBeast(ShotHit hit, bool head)
    {
        if (hit.ByArrow) return; // arrows do not hurt a beast
        AttackingBeastAI? beast = hit.Target.GetComponentInParent<AttackingBeastAI>();
        if (beast == null || !beast.Enabled) return;
        beast.Bleed(hit.Point, hit.Normal);
        if ((HuntState.Current?.Player ?? hit.Weapon?.GetComponentInParent<PlayerCharacter>())?.crosshair is { } crosshair)
            crosshair.Colour = CreatureCommon.Red;
        if (head) beast.HeadDeath();
        else beast.HitBody += 1;
    }

    private static void HitSurvival(ShotHit hit, bool head)
    {
        SurvivalAI? dino = head ? hit.Target.GetComponentInParent<SurvivalAI>() : hit.Target.GetComponent<SurvivalAI>();
        if (dino == null || !dino.Enabled) return;
        dino.Bleed(hit.Point, hit.Normal);
        if (head) dino.HeadDeath();
        else dino.BodyDeath();
    }

    private static void HitOtherAnimal(ShotHit hit)
    {
        OtherAnimalAI? animal = hit.Target.GetComponent<OtherAnimalAI>();
        if (animal == null || animal.Death) return;
        animal.Bleed(hit.Point, hit.Normal);
        animal.BodyDeath();
    }
}
