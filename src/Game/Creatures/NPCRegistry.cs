using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;

namespace Quarry.Game.Creatures;

/// <summary>
/// Every person of the scene, on the object named "NPC Manager": each registers on its first frame. It
/// finds a person's nearest enemy — another person of a hostile side, or the player, whom a crouching
/// player comes nearer before he is noticed.
/// </summary>
public sealed class NPCRegistry : Behaviour
{
    public const string ObjectName = "NPC Manager";

    /// <summary>The people registered, in the order they came; one removed from the scene stays listed and is passed over.</summary>
    public readonly List<AI> Npcs = new();

    /// <summary>When the scene's people began: for a moment after it they hold their fire.</summary>
    public float startTime;

    protected override void OnCreate() => startTime = Clock.Time;

    public void Register(AI npc)
    {
        if (!Npcs.Contains(npc)) Npcs.Add(npc);
    }

    /// <summary>Sides 1, 2 and 3 are each hostile to the other two; a side is never hostile to itself.</summary>
    public static bool Hostile(int a, int b) => a != b && a is >= 1 and <= 3 && b is >= 1 and <= 3;

    /// <summary>
    /// Makes the nearest enemy within <paramref name="range"/> of <paramref name="position"/> the target of
    /// <paramref name="npc"/>: the nearest living person of a hostile side, or — for one not on the player's
    /// side — the player when he is nearer still and within the range it notices him at (the full range once
    /// it has heard him; less while he crouches). One that hunts the player is not turned to another person.
    /// Finding nothing changes nothing.
    /// </summary>
    public void FindClosestTarget(SceneObject npcObj, AI npc, Vector3 position, float range, int faction)
    {
        AI? nearest = null;
        float best = range;
        for (int i = 0; i < Npcs.Count; i++)
        {
            AI other = Npcs[i];
            if (other == npc || other.SceneObject == npcObj || !other.IsAlive || !Hostile(faction, other.factionNum)) continue;
            float d = Vector3.Distance(position, other.Transform.Position);
            if (d >= best) continue;
            best = d;
            nearest = other;
        }

        if (faction != 1 && npc.PlayerInPlay && npc.playerTransform is { } player)
        {
            float d = Vector3.Distance(position, player.Position);
            float noticed = npc.heardPlayer || npc.PlayerWalker is not { crouched: true } ? range : range * npc.sneakRangeMod;
            if (d < best && d < noticed)
            {
                npc.TargetPlayerBody();
                npc.lastVisibleTargetPosition = player.Position + player.Up * npc.targetEyeHeight;
                return;
            }
        }
        if (nearest != null && !npc.huntPlayer) npc.TargetPerson(nearest);
    }
}
