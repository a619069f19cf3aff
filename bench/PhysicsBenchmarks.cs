/*
 * Times ray casts, sphere casts, overlaps, a physics step and a character move against one crowded
 * terrain. Setup builds the scene from a fixed seed, prepares the rays and lets the bodies settle,
 * and the query benchmarks then call the physics world directly, without running frames. They
 * share the prepared origins and directions, so their figures describe the same places. The step
 * and the move change the scene and advance a shared clock that steers their paths.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;

namespace Quarry.Bench;

/// <summary>
/// A hunt-sized physics scene: 256 m of hilly terrain (2 m cells), 160 pieces of static scenery (tree trunks,
/// rocks, logs), 20 kinematic creatures with a head collider each and 20 simulated crates — 200 colliders
/// besides the ground. The rays are aim rays from head height over the ground, up to 300 m long.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PhysicsBenchmarks
{
    private const int Rays = 1000;

    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    /// <summary>
    /// Both result lists are kept between calls, so the figures for memory don't include a new list
    /// per query.
    /// </summary>
    private readonly List<Hit> _hits = new(64);
    private readonly List<Collider> _found = new(64);
    private CharacterMover _mover = null!;
    private readonly List<SceneObject> _creatures = new();
    private float _time;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(frameSeconds: 0.02f);
        _world = _host.Runtime.GetSystem<PhysicsWorld>();
        var random = new GameRandom(7);
        // 129 samples make 128 cells of 2 m, so the ground spans −128 to 128 on both axes. Heights
        // stay between 6 − 5.5 = 0.5 and 6 + 5.5 = 11.5.
        Heightfield ground = Heightfield.FromFunction(129, 129, 2f, new Vector3(-128, 0, -128),
            (x, z) => 6f + 4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 1.5f * MathF.Sin(x * 0.21f + z * 0.13f));
        new SceneObject("Terrain").AddComponent<TerrainCollider>().Heightfield = ground;

        // Picks a point at least 8 m in from the terrain's edge, lifted above the ground there.
        // Each call draws twice from the shared random source, so adding or reordering calls moves
        // everything placed afterwards and changes what is measured.
        Vector3 OnGround(float lift)
        {
            float x = random.Range(-120f, 120f), z = random.Range(-120f, 120f);
            return new Vector3(x, ground.HeightAt(x, z) + lift, z);
        }

        for (int i = 0; i < 160; i++)
        {
            var o = new SceneObject($"Scenery {i}");
            switch (i % 3)
            {
                case 0:
                    // The lift is half the trunk's 6 m height; the logs below use 0.4 for their
                    // 0.8 m thickness likewise.
                    o.Transform.Position = OnGround(3f);
                    var trunk = o.AddComponent<CapsuleCollider>();
                    trunk.Radius = 0.4f;
                    trunk.Height = 6f;
                    break;
                case 1:
                    o.Transform.Position = OnGround(0.5f);
                    o.AddComponent<SphereCollider>().Radius = random.Range(0.5f, 1.5f);
                    break;
                default:
                    o.Transform.Position = OnGround(0.4f);
                    o.Transform.Rotation = Maths.Euler(0, random.Range(0f, 360f), 0);
                    o.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.8f, 0.8f);
                    break;
            }
        }
        for (int i = 0; i < 20; i++)
        {
            var creature = new SceneObject($"Creature {i}");
            creature.Transform.Position = OnGround(1.5f);
            creature.AddComponent<PhysicsBody>().IsKinematic = true;
            var body = creature.AddComponent<CapsuleCollider>();
            body.Radius = 0.8f;
            body.Height = 3f;
            var head = new SceneObject("Head", creature);
            head.Transform.LocalPosition = new Vector3(0, 1.5f, 1.2f);
            head.AddComponent<SphereCollider>().Radius = 0.5f;
            _creatures.Add(creature);
        }
        for (int i = 0; i < 20; i++)
        {
            var crate = new SceneObject($"Crate {i}");
            crate.Transform.Position = OnGround(2f);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<PhysicsBody>();
        }

        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = OnGround(1.7f);
            float yaw = random.Range(0f, MathF.Tau), pitch = random.Range(-0.2f, 0.08f);
            // Yaw and pitch give a unit vector, so the cast lengths are in metres. Pitch runs from
            // about 11° down to 5° up, so most rays lean towards the ground.
            _directions[i] = new Vector3(MathF.Cos(pitch) * MathF.Sin(yaw), MathF.Sin(pitch), MathF.Cos(pitch) * MathF.Cos(yaw));
        }

        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0, ground.HeightAt(0, 0) + 0.5f, 0);
        _mover = player.AddComponent<CharacterMover>();
        _mover.Capsule!.Centre = new Vector3(0, 1f, 0);
        _host.RunFrames(100); // the crates land and rest
        // The mover starts 0.5 m above the ground; these moves press it down by up to 6 m in all,
        // so that measuring begins with it standing.
        for (int i = 0; i < 20; i++) _mover.Move(new Vector3(0, -0.3f, 0));
    }

    /// <summary>
    /// The time is for the whole batch of 1000 rays. The count is returned so that the casts can't
    /// be optimised away.
    /// </summary>
    [Benchmark(Description = "1000 aim rays, first hit")]
    public int Raycasts()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_world.Raycast(_origins[i], _directions[i], 300f, Layers.All, out _)) hits++;
        return hits;
    }

    [Benchmark(Description = "1000 aim rays, all hits")]
    public int RaycastAlls()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++) hits += _world.RaycastAll(_origins[i], _directions[i], 300f, Layers.All, _hits);
        return hits;
    }

    /// <summary>
    /// Origins are 1.7 m above the ground, so a 3 m ray is long enough to reach it.
    /// </summary>
    [Benchmark(Description = "1000 ground rays, 3 m down")]
    public int GroundRays()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (_world.Raycast(_origins[i], -Vector3.UnitY, 3f, Layers.All, out _)) hits++;
        return hits;
    }

    [Benchmark(Description = "100 sphere casts, 0.3 m, 50 m long")]
    public int SphereCasts()
    {
        int hits = 0;
        for (int i = 0; i < 100; i++)
            if (_world.SphereCast(_origins[i], 0.3f, _directions[i], 50f, Layers.All, out _)) hits++;
        return hits;
    }

    [Benchmark(Description = "100 overlaps, 5 m")]
    public int Overlaps()
    {
        int found = 0;
        for (int i = 0; i < 100; i++) found += _world.OverlapSphere(_origins[i], 5f, Layers.All, _found);
        return found;
    }

    /// <summary>
    /// Each creature moves 0.05 m a step, 2.5 m/s, with its heading offset by its index in radians,
    /// so they walk separate circles of about 2.5 m radius. Their height is left unchanged. The
    /// 0.02 s matches the host's frame length.
    /// </summary>
    [Benchmark(Description = "one physics step, 20 creatures walking")]
    public void Step()
    {
        _time += 0.02f;
        for (int i = 0; i < _creatures.Count; i++)
        {
            Transform t = _creatures[i].Transform;
            t.Position += new Vector3(MathF.Sin(_time + i) * 0.05f, 0f, MathF.Cos(_time + i) * 0.05f);
        }
        _world.FixedStep(0.02f);
    }

    /// <summary>
    /// The heading turns 0.3 radians a second at 5 m/s, an unobstructed circle of about 17 m radius
    /// that stays well inside the terrain. The small downward part keeps pressing the mover to the
    /// slopes.
    /// </summary>
    [Benchmark(Description = "one character move over the hills")]
    public MoveFlags Move()
    {
        _time += 0.02f;
        return _mover.Move(new Vector3(MathF.Sin(_time * 0.3f) * 0.1f, -0.1f, MathF.Cos(_time * 0.3f) * 0.1f));
    }
}
