using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>What a bullet or an arrow struck.</summary>
public readonly struct ShotHit(WeaponBehaviour? weapon, Collider collider, Vector3 point, Vector3 normal, float distance, bool byArrow)
{
    /// <summary>The weapon that fired (null for a hit with no weapon behind it).</summary>
    public WeaponBehaviour? Weapon { get; } = weapon;
    public Collider Collider { get; } = collider;
    public SceneObject Target => Collider.SceneObject;
    public Vector3 Point { get; } = point;
    public Vector3 Normal { get; } = normal;
    public float Distance { get; } = distance;

    /// <summary>An arrow that stuck, rather than a bullet's ray.</summary>
    public bool ByArrow { get; } = byArrow;
}

/// <summary>
/// The game's rules for what the player's shots do, by the tag of what they hit. The weapons tell this
/// registry of every shot fired and of every hit; the creatures register the rules for their tags.
/// </summary>
public sealed class HitRules : EngineSystem
{
    private readonly Dictionary<string, Action<ShotHit>> _byTag = new(StringComparer.Ordinal);
    private readonly List<Action<WeaponBehaviour>> _shotFired = new();
    private readonly Dictionary<string, Func<SceneObject, Behaviour?>> _aimTargets = new(StringComparer.Ordinal);

    /// <summary>Sets the rule for hits on objects tagged <paramref name="tag"/> (replacing any earlier one).</summary>
    public void Register(string tag, Action<ShotHit> rule) => _byTag[tag] = rule;

    /// <summary>
    /// Marks hit boxes tagged <paramref name="tag"/> as parts of a target the bullet camera may fly to;
    /// <paramref name="owner"/> finds the target a part belongs to.
    /// </summary>
    public void RegisterAimTarget(string tag, Func<SceneObject, Behaviour?> owner) => _aimTargets[tag] = owner;

    /// <summary>The target <paramref name="part"/> belongs to, if its tag marks one; null for anything else.</summary>
    public Behaviour? AimTarget(SceneObject part, out bool isTargetPart)
    {
        isTargetPart = _aimTargets.TryGetValue(part.Tag, out Func<SceneObject, Behaviour?>? owner);
        return isTargetPart ? owner!(part) : null;
    }

    /// <summary>Adds a listener told of every shot the player fires, hit or miss.</summary>
    public void OnShotFired(Action<WeaponBehaviour> listener)
    {
        if (!_shotFired.Contains(listener)) _shotFired.Add(listener);
    }

    public void RemoveShotFired(Action<WeaponBehaviour> listener) => _shotFired.Remove(listener);

    /// <summary>Tells the listeners a shot was fired.</summary>
    public void ShotFired(WeaponBehaviour weapon)
    {
        for (int i = 0; i < _shotFired.Count; i++)
        {
            try { _shotFired[i](weapon); }
            catch (Exception e) { Log.Error($"A shot listener failed: {e}"); }
        }
    }

    /// <summary>Applies the rule for the hit object's tag; false when no rule covers it.</summary>
    public bool Dispatch(in ShotHit hit)
    {
        if (!_byTag.TryGetValue(hit.Target.Tag, out Action<ShotHit>? rule)) return false;
        try { rule(hit); }
        catch (Exception e) { Log.Error($"The hit rule for \"{hit.Target.Tag}\" failed on {hit.Target.Name}: {e}"); }
        return true;
    }
}
