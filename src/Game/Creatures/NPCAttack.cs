using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Creatures;

/// <summary>
/// A person's rifle: one shot from the muzzle along the way the person faces (laid on its target when it
/// faces the target), strayed a little. It strikes the first thing on its line: the player (through the kit's
/// damage path, and only from someone he is at odds with), another person (through that one's damage
/// component), or the scenery, which keeps a mark. A flash at the muzzle, a tracer along the shot and the
/// report show and sound it.
/// </summary>
public sealed class NPCAttack : Behaviour
{
    /// <summary>The child of a person's weapon (<see cref="AI.weaponObj"/>) that the shot leaves from.</summary>
    public const string MuzzleName = "Muzzle";

    /// <summary>Hit points a hit takes from the player, and from another person.</summary>
    public float playerDamage = 8f, npcDamage = 25f;

    public float range = 150f;

    /// <summary>The cone the shot may stray in, degrees from the aim.</summary>
    public float spread = 1.6f;

    /// <summary>What the shot can strike: everything but the first-person weapons.</summary>
    public int hitLayers = Layers.All & ~(1 << KitLayers.Weapon);

    public SoundClip? fireSound;
    public float fireVolume = 1f;
    public SoundSource? audio;

    /// <summary>The flash at the muzzle and the streak along the shot, shown for a moment after each shot.</summary>
    public SceneObject? muzzleFlash;
    public SceneObject? tracer;
    public float flashSeconds = 0.06f, tracerSeconds = 0.08f;

    /// <summary>Shots fired.</summary>
    public int shotsFired;

    /// <summary>What the last shot struck (null: nothing within range).</summary>
    public SceneObject? lastStruck;

    [NotCopied] private readonly List<Hit> _hits = new();
    [NotCopied] private float _flashUntil, _tracerUntil;
    [NotCopied] private SceneObject? _weapon;
    [NotCopied] private Transform? _muzzle;

    protected override void OnUpdate()
    {
        float now = Clock.Time;
        if (muzzleFlash is { ActiveSelf: true } && now >= _flashUntil) muzzleFlash.SetActive(false);
        if (tracer is { ActiveSelf: true } && now >= _tracerUntil) tracer.SetActive(false);
    }

    protected override void OnDisabled()
    {
        muzzleFlash?.SetActive(false);
        tracer?.SetActive(false);
    }

    /// <summary>Fires once.</summary>
    public void Fire()
    {
        AI? shooter = GetComponent<AI>();
        Vector3 from = MuzzleOf(shooter)?.Position ?? shooter?.EyePosition ?? Transform.Position;
        Vector3 direction = Stray(Aim(from, shooter));
        shotsFired++;
        audio?.PlayOnce(fireSound, fireVolume);

        lastStruck = null;
        Vector3 end = from + direction * range;
        if (FirstHit(from, direction, out Hit hit))
        {
            end = hit.Point;
            lastStruck = hit.SceneObject;
            Strike(hit, shooter);
        }
        Show(from, end);
    }

    /// <summary>The muzzle of the weapon in the person's hands (the weapon itself when it has none); null without a weapon.</summary>
    private Transform? MuzzleOf(AI? shooter)
    {
        SceneObject? weapon = shooter?.weaponObj;
        if (weapon != _weapon)
        {
            _weapon = weapon;
            _muzzle = weapon == null ? null : (weapon.FindChild(MuzzleName) ?? weapon).Transform;
        }
        return _muzzle;
    }

    /// <summary>Most degrees between the way the person faces and the line from the muzzle to the target it still aims along.</summary>
    public const float AimCone = 10f;

    /// <summary>
    /// Straight from the muzzle at the target's aim point when the person faces it (the rifle, off to the
    /// side of the body, is laid on the target); otherwise the way it faces, tipped to the target's height.
    /// </summary>
    private Vector3 Aim(Vector3 from, AI? shooter)
    {
        Vector3 flat = Transform.Forward;
        flat.Y = 0f;
        flat = Maths.SafeNormalize(flat);
        if (flat == Vector3.Zero) flat = Vector3.UnitZ;
        if (shooter == null) return flat;
        Vector3 to = shooter.lastVisibleTargetPosition - from;
        float across = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        if (across < 0.5f) return flat;
        if (Maths.Angle(flat, new Vector3(to.X, 0f, to.Z)) <= AimCone) return Vector3.Normalize(to);
        return Vector3.Normalize(flat * across + Vector3.UnitY * to.Y);
    }

    private Vector3 Stray(Vector3 aim)
    {
        if (spread <= 0f) return aim;
        Vector3 side = Maths.SafeNormalize(Vector3.Cross(Vector3.UnitY, aim));
        if (side == Vector3.Zero) side = Vector3.UnitX;
        Vector3 up = Vector3.Cross(aim, side);
        // evenly over the cone's disc
        float r = MathF.Tan(spread * Maths.Deg2Rad) * MathF.Sqrt(Random.Value);
        float a = Random.Range(0f, MathF.Tau);
        return Vector3.Normalize(aim + side * (r * MathF.Cos(a)) + up * (r * MathF.Sin(a)));
    }

    /// <summary>The nearest hit that is not on the shooter itself.</summary>
    private bool FirstHit(Vector3 from, Vector3 direction, out Hit first)
    {
        Runtime.GetSystem<PhysicsWorld>().RaycastAll(from, direction, range, hitLayers, _hits);
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].SceneObject.Transform.IsChildOf(Transform)) continue;
            first = _hits[i];
            return true;
        }
        first = default;
        return false;
    }

    private void Strike(in Hit hit, AI? shooter)
    {
        SceneObject struck = hit.SceneObject;
        if (struck.GetComponentInParent<PlayerCharacter>() is { } player)
        {
            // a friend's stray round stops at the player without harm
            if (shooter is { HostileToPlayer: true } && HuntLetsPlayerBeHurt()) player.ApplyDamage(playerDamage);
            return;
        }
        if (struck.GetComponentInParent<NPCDamage>() is { } person)
        {
            person.ApplyDamage(npcDamage, shooter, byPlayer: false);
            return;
        }
        bool hole = struck.Tag == SceneObject.Untagged;
        Runtime.GetSystem<ImpactMarks>().Spawn(struck, hit.Point, hit.Normal, hole, new Colour(0.78f, 0.74f, 0.66f));
    }

    /// <summary>As with a bite: only while the hunt's health bar still shows the player alive (always, away from a hunt).</summary>
    private bool HuntLetsPlayerBeHurt() => Runtime.GetSystem<KitEvents>().PlayerMayBeHurt;

    private void Show(Vector3 from, Vector3 end)
    {
        float now = Clock.Time;
        if (muzzleFlash != null)
        {
            muzzleFlash.SetActive(true);
            muzzleFlash.Transform.LocalRotation = Maths.Euler(0f, 0f, Random.Range(0f, 360f));
            _flashUntil = now + flashSeconds;
        }
        if (tracer == null) return;
        Vector3 along = end - from;
        float length = along.Length();
        if (length < 0.05f) return;
        tracer.SetActive(true);
        Transform t = tracer.Transform;
        t.Position = (from + end) * 0.5f;
        t.Rotation = Maths.LookRotation(along);
        t.LocalScale = new Vector3(1f, 1f, length);
        _tracerUntil = now + tracerSeconds;
    }
}
