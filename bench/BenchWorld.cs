using System.Numerics;
using Quarry.Engine;

namespace Quarry.Bench;

/// <summary>A hunt-sized world for the benchmarks: 512 × 512 m of rolling ground with rocks and trees.</summary>
internal static class BenchWorld
{
    public const float Size = 512f;

    public static Heightfield Ground() => Heightfield.FromFunction(513, 513, 1f, Vector3.Zero,
        (x, z) => 6f * MathF.Sin(x * 0.02f) * MathF.Cos(z * 0.017f) + 2f * MathF.Sin(x * 0.09f + z * 0.05f));

    public static List<NavObstacle> Obstacles(int seed = 7)
    {
        var random = new GameRandom(seed);
        var list = new List<NavObstacle>();
        for (int i = 0; i < 400; i++)
        {
            float x = random.Range(10f, Size - 10f), z = random.Range(10f, Size - 10f);
            list.Add(i % 3 == 0
                ? NavObstacle.Box(new Vector3(x, 0f, z), new Vector3(random.Range(1f, 6f), 3f, random.Range(1f, 6f)), random.Range(0f, 180f))
                : NavObstacle.Cylinder(new Vector3(x, 0f, z), random.Range(0.3f, 1.5f), 40f));
        }
        // a long ridge of rock with a single gap, so that a path across has to search
        list.Add(NavObstacle.Box(new Vector3(200f, 0f, 150f), new Vector3(1.5f, 5f, 150f)));
        list.Add(NavObstacle.Box(new Vector3(200f, 0f, 420f), new Vector3(1.5f, 5f, 90f)));
        return list;
    }

    public static NavSurface Surface(Heightfield ground) =>
        NavSurface.Bake(ground, Obstacles(), new NavBakeSettings { CellSize = 1f, AgentRadius = 0.5f });

    /// <summary>A walkable point of the surface, at ground height.</summary>
    public static Vector3 RandomPoint(NavSurface surface, GameRandom random)
    {
        while (true)
        {
            var p = new Vector3(random.Range(5f, Size - 5f), 0f, random.Range(5f, Size - 5f));
            p.Y = surface.HeightAt(p.X, p.Z);
            if (surface.IsWalkable(p)) return p;
        }
    }

    /// <summary>Stops a benchmark whose agents do not stand on the surface or do not move: it would measure nothing.</summary>
    public static void CheckWalking(NavigationSystem nav)
    {
        int moving = 0;
        foreach (NavAgent a in nav.Agents)
        {
            if (!a.IsOnSurface) throw new InvalidOperationException($"{a.Name} is off the surface");
            if (a.Velocity != Vector3.Zero) moving++;
        }
        if (moving < nav.Agents.Count / 2) throw new InvalidOperationException($"only {moving} of {nav.Agents.Count} agents walk");
    }
}

/// <summary>Walks its agent from one random point to the next, as a patrolling creature does.</summary>
internal sealed class Wanderer : Behaviour
{
    private NavAgent _agent = null!;
    private Animator? _animator;

    protected override void OnFirstFrame()
    {
        _agent = GetComponent<NavAgent>()!;
        _animator = GetComponentInChildren<Animator>();
        _agent.SetDestination(new Vector3(Transform.Position.X + Random.Range(-40f, 40f), 0f, Transform.Position.Z + Random.Range(-40f, 40f)));
    }

    protected override void OnUpdate()
    {
        if (!_agent.HasPath)
        {
            Vector3 p = Transform.Position;
            _agent.SetDestination(new Vector3(p.X + Random.Range(-40f, 40f), 0f, p.Z + Random.Range(-40f, 40f)));
        }
        if (_animator == null) return;
        string want = _agent.Velocity.LengthSquared() > 4f ? "Run" : _agent.HasPath ? "Walk" : "Idle";
        if (!_animator.IsInState(want)) _animator.SetTrigger(want);
    }

    public void Step() { }
}
