using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;

namespace Quarry.Game.Creatures;

/// <summary>
/// Sends people into the hunt while it runs: after a first wait, one every interval, copied from its
/// template at the spawn point farthest from the player, never more alive at once than it allows, until it
/// has sent its number. It sets each one going itself (<see cref="AI.SpawnNPC"/>); each knows who sent it
/// (<see cref="AI.spawner"/>) and says when it leaves play, by falling or by being removed.
/// </summary>
public sealed class NPCSpawner : Behaviour
{
    public SceneObject? npcTemplate;
    public Transform?[] spawnPoints = Array.Empty<Transform?>();

    /// <summary>How many it sends in all, and how many of them may be alive at once.</summary>
    public int totalToSpawn = 2, maxAlive = 2;

    /// <summary>Seconds before the first, and between one and the next.</summary>
    public float firstDelay = 30f, interval = 25f;

    [NotCopied] private readonly List<AI> _inPlay = new();
    [NotCopied] private int _count;

    /// <summary>How many it has sent so far.</summary>
    public int SpawnedCount => _count;

    /// <summary>How many of those are in play now.</summary>
    public int InPlayCount => _inPlay.Count;

    protected override void OnFirstFrame()
    {
        if (npcTemplate?.GetComponent<AI>() is not { } template)
        {
            Log.Info($"{Name} (NPCSpawner): it has no template of a person to send; it sends nobody.");
            return;
        }
        // a copy wakes as it is made: marked as spawned, it waits to be set going instead of setting itself going
        template.spawned = true;
        StartRoutine(Sending());
    }

    private IEnumerator Sending()
    {
        yield return Wait.Seconds(firstDelay);
        WaitSeconds between = Wait.Seconds(interval);
        while (_count < totalToSpawn)
        {
            if (_inPlay.Count < maxAlive) Spawn();
            yield return between;
        }
    }

    /// <summary>One it sent is in play (again).</summary>
    internal void Entered(AI person)
    {
        if (!_inPlay.Contains(person)) _inPlay.Add(person);
    }

    /// <summary>One it sent has left play: it fell, or was put away or removed.</summary>
    internal void Left(AI person) => _inPlay.Remove(person);

    /// <summary>Sends one now; null when there is nowhere to send it from.</summary>
    public AI? Spawn()
    {
        Transform? at = FarthestFromPlayer();
        if (at == null || npcTemplate == null)
        {
            Log.Info($"{Name} (NPCSpawner): it has no spawn point; it sends nobody.");
            _count = totalToSpawn;
            return null;
        }
        SceneObject copy = SceneObject.Copy(npcTemplate, at.Position, at.Rotation);
        copy.Name = $"{npcTemplate.Name} {_count + 1}";
        _count++;
        AI? ai = copy.GetComponent<AI>();
        if (ai == null) return null;
        ai.spawned = true;
        ai.spawner = this;
        Entered(ai);
        ai.SpawnNPC();
        return ai;
    }

    /// <summary>The spawn point the player is farthest from, so nobody appears before his eyes.</summary>
    private Transform? FarthestFromPlayer()
    {
        Vector3? player = SceneObject.FindWithTag("Player")?.Transform.Position;
        Transform? best = null;
        float far = -1f;
        for (int i = 0; i < spawnPoints.Length; i++)
        {
            Transform? p = spawnPoints[i];
            if (p == null) continue;
            float d = player is { } at ? Vector3.Distance(at, p.Position) : 0f;
            if (d <= far) continue;
            far = d;
            best = p;
        }
        return best;
    }
}
