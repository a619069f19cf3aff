using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Bench;

/// <summary>
/// The level's population of <see cref="CreatureBenchmarks"/> with the last level's eight people added: the
/// player kit on the ground, three poachers on watch, two on patrol, the ranger and two poachers hunting the
/// player, with the registry and their hit rules. "Patrol" keeps the player far off (the people watch, walk
/// their paths and the hunters run at him); "Chase" sets him among them, so they shoot at him and each other.
/// Compare its frame with the creatures' own for what the people cost; the people look every 0.3 seconds,
/// not every frame.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class PeopleBenchmarks
{
    private HeadlessHost _host = null!;

    [Params("Patrol", "Chase")]
    public string Scenario = "Patrol";

    [GlobalSetup]
    public void Setup()
    {
        var creatures = new CreatureBenchmarks { Scenario = Scenario };
        creatures.Setup();
        _host = creatures.Host;
        Runtime runtime = _host.Runtime;
        var nav = runtime.GetSystem<NavigationSystem>();
        NavSurface surface = nav.Surface!;
        new SceneObject("Ground").AddComponent<TerrainCollider>().Heightfield = BenchWorld.Ground();
        new SceneObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>();
        NPCDamage.Install(runtime);

        // the people find the player through the kit's camera, not the creatures' bare one
        SceneObject bare = SceneObject.FindWithTag(Camera.MainCameraTag)!;
        bare.Tag = SceneObject.Untagged;
        var centre = new Vector3(256f, 0f, 256f);
        Vector3 start = Scenario == "Chase" ? centre : centre + new Vector3(0f, 0f, -200f);
        start.Y = surface.HeightAt(start.X, start.Z);
        SceneObject player = PlayerRig.Build(start, Quaternion.Identity);
        player.GetComponent<PlayerCharacter>()!.hitPoints = 1e9f; // the shots go on all through the run

        var random = new GameRandom(5);
        Vector3 Near(float spread)
        {
            while (true)
            {
                var p = new Vector3(centre.X + random.Range(-spread, spread), 0f, centre.Z + random.Range(-spread, spread));
                p.Y = surface.HeightAt(p.X, p.Z);
                if (surface.IsWalkable(p) && surface.AreConnected(p, centre with { Y = surface.HeightAt(centre.X, centre.Z) })) return p;
            }
        }

        var people = new List<AI>();
        for (int i = 0; i < 3; i++) people.Add(Person(PeopleTemplates.Poacher(), Near(30f), ai => ai.standWatch = true));
        for (int i = 0; i < 2; i++)
        {
            var path = new SceneObject("Path " + i).AddComponent<WaypointList>();
            path.waypoints = new Transform?[] { Point(Near(35f)), Point(Near(35f)), Point(Near(35f)) };
            people.Add(Person(PeopleTemplates.Poacher(), path.waypoints[0]!.Position, ai => ai.patrolPath = path));
        }
        people.Add(Person(PeopleTemplates.Ranger(), Near(12f), _ => { }));
        for (int i = 0; i < 2; i++)
        {
            // as a spawner sends him: he wakes marked as spawned and is set going
            AI h = Person(PeopleTemplates.Hunter(), Near(40f), _ => { });
            h.SpawnNPC();
            people.Add(h);
        }

        // half a minute of their play first
        _host.RunFrames(1800);
        foreach (AI p in people)
            if (p.agent is not { IsOnSurface: true }) throw new InvalidOperationException($"{p.Name} is off the surface");
        int after = people.Count(p => p.TargetsPlayer || p.TargetAIComponent != null);
        if (Scenario == "Chase" ? after < 3 : people.Count(p => p.agent!.Velocity != Vector3.Zero) < 2)
            throw new InvalidOperationException($"{after} people fight: the benchmark would not measure the scene it claims");
    }

    /// <summary>A copy of <paramref name="template"/>, set up before it wakes.</summary>
    private static AI Person(SceneObject template, Vector3 at, Action<AI> setUp)
    {
        setUp(template.GetComponent<AI>()!);
        return SceneObject.Copy(template, at, Quaternion.Identity).GetComponent<AI>()!;
    }

    private static Transform Point(Vector3 at)
    {
        var p = new SceneObject("Waypoint");
        p.Transform.Position = at;
        return p.Transform;
    }

    /// <summary>One frame of the creatures and the people together.</summary>
    [Benchmark]
    public void FrameWithEightPeople() => _host.RunFrame();
}
