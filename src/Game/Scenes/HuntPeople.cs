using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Scenes;

/// <summary>
/// Puts the people of <see cref="LevelPeople"/> into a hunt scene: the registry on "NPC Manager", and into
/// each level's own object its poachers on watch at posts on the far side of the clearing (facing into it),
/// its poachers on patrol with their paths, the ranger beside the hide and the spawner with its spawn points
/// at the clearing's far edge. Hidden with their level, they wake when its hunt starts. Each level draws its
/// places from a random source of its own, so the rest of the scene comes out as it would without them.
/// For a developer, every one of them can draw its sight guides.
/// </summary>
public static class HuntPeople
{
    /// <summary>The least room between two people's places, and how far a post keeps from the start (beyond a poacher's sight).</summary>
    public const float Spacing = 10f, FromStart = 40f;

    /// <summary>Places every level's people, a level at a time: it yields its progress (0 to 1) between levels, so a load's frames stay short.</summary>
    public static IEnumerable<float> Build(HuntWorld world, NavSurface surface, HuntSceneDesign design, IReadOnlyList<SceneObject> levelObjects, bool sightGuides)
    {
        new SceneObject(NPCRegistry.ObjectName).AddComponent<NPCRegistry>();
        IReadOnlyList<HuntLevel> table = design.Levels;
        SceneObject? poacher = null, hunter = null, ranger = null;
        for (int i = 0; i < table.Count && i < levelObjects.Count; i++)
        {
            LevelPeople people = LevelPeople.ForLevel(i + 1);
            if (people.Count == 0) continue;
            var place = new Places(world, surface, table[i], new GameRandom(Seed(design.Name, i)));
            var root = new SceneObject("People", levelObjects[i]);
            for (int n = 0; n < people.Watching; n++)
            {
                if (place.Post() is not { } post) break;
                AddPoacher(ref poacher, root, $"Poacher {n + 1}", post, place.FacingMiddle(post)).standWatch = true;
            }
            for (int n = 0; n < people.Patrolling; n++)
            {
                if (place.Path(root, $"Poacher Path {n + 1}") is not { } path) break;
                Vector3 first = path.waypoints[0]!.Position;
                AI walker = AddPoacher(ref poacher, root, $"Patrolling Poacher {n + 1}", first, place.FacingMiddle(first));
                walker.patrolPath = path;
            }
            if (people.Ranger && place.BesideHide() is { } hide)
            {
                ranger ??= PeopleTemplates.Ranger();
                SceneObject.Copy(ranger, hide, place.FacingMiddle(hide), root.Transform).Name = "Ranger";
            }
            if (people.Hunters > 0)
            {
                hunter ??= PeopleTemplates.Hunter();
                var spawner = new SceneObject("Poacher Spawner", root).AddComponent<NPCSpawner>();
                spawner.npcTemplate = hunter;
                spawner.totalToSpawn = people.Hunters;
                spawner.maxAlive = 2;
                spawner.firstDelay = 40f;
                spawner.interval = 30f;
                spawner.spawnPoints = place.SpawnPoints(spawner.SceneObject, 3);
            }
            yield return (i + 1f) / table.Count;
        }
        if (!sightGuides) yield break;
        // the templates' switch is copied into those still to be made (the spawners' people)
        foreach (SceneObject? template in new[] { poacher, hunter, ranger })
            if (template?.GetComponent<AI>() is { } ai) ai.drawDebugGizmos = true;
        foreach (SceneObject level in levelObjects)
            foreach (AI ai in level.GetComponentsInChildren<AI>(includeInactive: true)) ai.drawDebugGizmos = true;
    }

    private static AI AddPoacher(ref SceneObject? template, SceneObject parent, string name, Vector3 at, Quaternion facing)
    {
        template ??= PeopleTemplates.Poacher();
        SceneObject copy = SceneObject.Copy(template, at, facing, parent.Transform);
        copy.Name = name;
        return copy.GetComponent<AI>()!;
    }

    private static int Seed(string scene, int level)
    {
        int h = 7919 + level;
        foreach (char c in scene) h = h * 31 + c;
        return h;
    }

    /// <summary>The places of one level's people, drawn on the walkable surface of its clearing.</summary>
    private sealed class Places(HuntWorld world, NavSurface surface, HuntLevel level, GameRandom random)
    {
        private readonly List<Vector3> _taken = new();
        private readonly Vector3 _middle = surface.SampleNearest(world.OnGround(level.Area), 20f, out Vector3 m) ? m : world.OnGround(level.Area);

        /// <summary>A post on the far half of the clearing, out of sight of the start; null when none fits.</summary>
        public Vector3? Post() => Draw(18f, 36f, p => Away(p) > -0.1f, Spacing);

        /// <summary>A path of three waypoints through the far half, under <paramref name="parent"/>; null when none fits.</summary>
        public WaypointList? Path(SceneObject parent, string name)
        {
            if (Draw(16f, 36f, p => Away(p) > -0.2f, Spacing) is not { } first) return null;
            var points = new List<Vector3> { first };
            for (int k = 1; k < 3; k++)
            {
                Vector3 last = points[^1];
                if (Draw(12f, HuntLevel.ClearingRadius - 6f, p => Away(p) > -0.3f && Vector2.Distance(p, Flat(last)) is > 9f and < 18f, 4f) is not { } next) break;
                points.Add(next);
            }
            if (points.Count < 2) return null;
            var path = new SceneObject(name, parent);
            var list = path.AddComponent<WaypointList>();
            list.waypoints = new Transform?[points.Count];
            for (int k = 0; k < points.Count; k++)
            {
                var w = new SceneObject($"{name} Waypoint {k + 1}", path);
                w.Transform.Position = points[k];
                list.waypoints[k] = w.Transform;
            }
            return list;
        }

        /// <summary>A spot a few steps from the hide, towards the clearing.</summary>
        public Vector3? BesideHide()
        {
            Vector2 hide = HuntScene.HidePosition(level);
            Vector2 toward = -level.StartDirection;
            var side = new Vector2(toward.Y, -toward.X);
            Vector2 spot = hide + toward * 3.5f - side * 2f;
            if (!surface.SampleNearest(world.OnGround(spot), 4f, out Vector3 q) || !surface.AreConnected(q, _middle)) return null;
            _taken.Add(q);
            return q;
        }

        /// <summary><paramref name="count"/> spawn points at the far edge of the clearing, under <paramref name="parent"/>.</summary>
        public Transform?[] SpawnPoints(SceneObject parent, int count)
        {
            var points = new List<Transform?>();
            for (int k = 0; k < count; k++)
            {
                if (Draw(HuntLevel.ClearingRadius - 8f, HuntLevel.ClearingRadius - 2f, p => Away(p) > 0.3f, 8f) is not { } at) break;
                var o = new SceneObject($"Spawn Point {k + 1}", parent);
                o.Transform.SetPositionAndRotation(at, FacingMiddle(at));
                points.Add(o.Transform);
            }
            return points.ToArray();
        }

        public Quaternion FacingMiddle(Vector3 at)
        {
            Vector3 look = _middle - at;
            return Maths.Euler(0f, MathF.Atan2(look.X, look.Z) * Maths.Rad2Deg, 0f);
        }

        /// <summary>How far towards the side away from the start a point lies, -1 to 1.</summary>
        private float Away(Vector2 p)
        {
            Vector2 d = p - level.Area;
            return d.LengthSquared() < 1e-4f ? 0f : Vector2.Dot(Vector2.Normalize(d), -level.StartDirection);
        }

        private Vector3? Draw(float near, float far, Func<Vector2, bool> fits, float spacing)
        {
            Vector2 start = level.Start, hide = HuntScene.HidePosition(level);
            for (int tries = 0; tries < 400; tries++)
            {
                float angle = random.Range(0f, MathF.Tau);
                float r = MathF.Sqrt(random.Range(near * near, far * far));
                Vector2 p = level.Area + new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * r;
                if (!fits(p) || Vector2.Distance(p, start) < FromStart || Vector2.Distance(p, hide) < 12f) continue;
                if (!surface.SampleNearest(world.OnGround(p), 1.5f, out Vector3 q) || !surface.AreConnected(q, _middle)) continue;
                bool crowded = false;
                foreach (Vector3 t in _taken)
                    if (Vector2.Distance(Flat(t), Flat(q)) < spacing) { crowded = true; break; }
                if (crowded) continue;
                _taken.Add(q);
                return q;
            }
            return null;
        }

        private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
    }
}
