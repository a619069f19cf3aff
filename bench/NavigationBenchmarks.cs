/*
 * Times a path search, a bake and a frame of 200 agents on one ground. Setup builds the ground and
 * a surface from it, hands that surface to the runtime's navigation system, then scatters the
 * agents with a fixed seed. The search queries the surface directly, while the agents reach it
 * through the host's frames. The bake reads only the ground and its result is not stored.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;

namespace Quarry.Bench;

/// <summary>The walkable surface and its agents on a hunt-sized terrain.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class NavigationBenchmarks
{
    private Heightfield _ground = null!;
    private NavSurface _surface = null!;
    private readonly NavPath _path = new();
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ground = BenchWorld.Ground();
        _surface = BenchWorld.Surface(_ground);
        _surface.FindPath(new Vector3(5f, 0f, 5f), new Vector3(507f, 0f, 507f), _path); // warms the search buffers

        _host = new HeadlessHost();
        _host.Runtime.GetSystem<NavigationSystem>().SetSurface(_surface);
        var random = new GameRandom(3);
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject($"agent {i}");
            o.Transform.Position = BenchWorld.RandomPoint(_surface, random);
            // Speeds cycle through 2, 4 and 6: agent 4 gets 2 + (4 % 3) * 2 = 4.
            o.AddComponent<NavAgent>().Speed = 2f + (i % 3) * 2f;
            o.AddComponent<Wanderer>();
        }
        _host.RunFrames(120);
        BenchWorld.CheckWalking(_host.Runtime.GetSystem<NavigationSystem>());
    }

    /// <summary>Corner to corner across 512 m, past the ridge's gap.</summary>
    [Benchmark]
    public int PathAcross512m() => (int)_surface.FindPath(new Vector3(5f, 0f, 5f), new Vector3(507f, 0f, 507f), _path) + _path.Corners.Count;

    /// <summary>
    /// The obstacles are built inside the measured call, so their cost counts in the bake's time
    /// and memory.
    /// </summary>
    [Benchmark]
    public NavSurface Bake512m() => NavSurface.Bake(_ground, BenchWorld.Obstacles(), new NavBakeSettings { CellSize = 1f });

    /// <summary>One whole frame of 200 wandering agents (their behaviours included).</summary>
    [Benchmark]
    public void Frame200Agents() => _host.RunFrame();
}
