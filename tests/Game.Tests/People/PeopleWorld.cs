using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Game.Tests.Creatures;

namespace Quarry.Game.Tests.People;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PeopleCollection
{
    public const string Name = "People";
}

/// <summary>
/// Flat ground with a walkable surface, the player built on it (the real kit: camera, walker, lean, weapons,
/// use key), the registry on "NPC Manager" and the people's hit rules, run in the headless host. The hunt's
/// shared statics start as a hunt scene sets them; there is no hunt controller.
/// </summary>
internal sealed class PeopleWorld
{
    public const float Frame = 1f / 60f;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public SceneObject? Player { get; }
    public PlayerCharacter? Character { get; }
    public Walker? Walker { get; }
    public NPCRegistry? Registry { get; }

    public PeopleWorld(bool registry = true, bool player = true, Vector3? playerAt = null, float playerYaw = 0f)
    {
        HuntFixture.ResetStatics();
        Host = new HeadlessHost(frameSeconds: Frame);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        var ground = Heightfield.FromFunction(201, 201, 1f, new Vector3(-100f, 0f, -100f), (_, _) => 0f);
        Runtime.GetSystem<NavigationSystem>().SetSurface(NavSurface.Bake(ground, Array.Empty<NavObstacle>(), new NavBakeSettings { CellSize = 1f }));
        NPCDamage.Install(Runtime);
        if (registry) Registry = new SceneObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>();
        if (player)
        {
            Player = PlayerRig.Build(playerAt ?? Vector3.Zero, Maths.Euler(0f, playerYaw, 0f));
            Character = Player.GetComponent<PlayerCharacter>();
            Walker = Player.GetComponent<Walker>();
        }
        Host.RunFrames(3);
    }

    /// <summary>A copy of <paramref name="template"/> at <paramref name="at"/> facing <paramref name="yaw"/> degrees; it has had its first frame.</summary>
    public AI Spawn(SceneObject template, Vector3 at, float yaw = 0f, Action<AI>? setUp = null)
    {
        setUp?.Invoke(template.GetComponent<AI>()!);
        SceneObject o = SceneObject.Copy(template, at, Maths.Euler(0f, yaw, 0f));
        AI ai = o.GetComponent<AI>()!;
        Host.RunFrame();
        return ai;
    }

    /// <summary>A person past its first second (its senses sleep until then), its routines stopped so a test can drive it.</summary>
    public AI StillPerson(SceneObject template, Vector3 at, float yaw = 0f)
    {
        AI ai = Spawn(template, at, yaw, a => a.standWatch = true);
        Seconds(1.1f);
        ai.StopAllRoutines();
        ai.target = null;
        ai.TargetAIComponent = null;
        ai.heardPlayer = ai.heardTarget = false;
        ai.timeout = 0f;
        ai.attackedTime = -16f;
        return ai;
    }

    /// <summary>A path of waypoints at the given points.</summary>
    public static WaypointList Path(params Vector3[] points)
    {
        var o = new SceneObject("Path");
        var list = o.AddComponent<WaypointList>();
        list.waypoints = new Transform?[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var w = new SceneObject("Waypoint " + (i + 1), o);
            w.Transform.Position = points[i];
            list.waypoints[i] = w.Transform;
        }
        return list;
    }

    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / Frame));

    public float Now => Runtime.Clock.Time;

    /// <summary>The player's weapon in hand (the knife, at first).</summary>
    public WeaponBehaviour Weapon => Character!.weaponManager!.Current!;

    /// <summary>Puts the player at <paramref name="at"/> at once.</summary>
    public void MovePlayer(Vector3 at)
    {
        Walker!.Teleport(at);
        Host.RunFrame();
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
