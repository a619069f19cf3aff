using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Holds the walkable surface of the active scene and moves the agents over it, once a frame after the
/// behaviours' updates. A scene's builder gives its surface with <see cref="SetSurface"/>; it is dropped when
/// another scene takes over.
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    /// <summary>Agents this much farther apart than their radii together no longer push each other aside.</summary>
    private const float SeparationReach = 1.5f;

    /// <summary>After pressing against the surface's edge this long, an agent plans its path again.</summary>
    private const float ReplanAfterBlocked = 0.5f;

    /// <summary>Pushing one pair apart can press another together; a few passes settle a crowd.</summary>
    private const int KeepApartPasses = 3;

    private readonly List<(Scene scene, NavSurface surface)> _surfaces = new();
    private readonly List<NavAgent> _agents = new();
    private NavSurface? _active;
    private int _version;
    private float _hashCell = 1f;
    private int[] _bucketHead = new int[64];
    private int[] _next = new int[64];
    private readonly int[] _nearBuckets = new int[9];

    public override int Order => 10;

    /// <summary>The active scene's walkable surface, if it has one.</summary>
    public NavSurface? Surface => _active;

    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Gives the scene being built (or, outside a build, the active scene) its walkable surface; null takes it away.</summary>
    public void SetSurface(NavSurface? surface)
    {
        Scene scene = Runtime.SceneForNewObjects;
        for (int i = _surfaces.Count - 1; i >= 0; i--)
            if (_surfaces[i].scene == scene) _surfaces.RemoveAt(i);
        if (surface != null) _surfaces.Add((scene, surface));
        Refresh();
    }

    public override void SceneChanged(Scene scene)
    {
        for (int i = _surfaces.Count - 1; i >= 0; i--)
            if (_surfaces[i].scene != scene && !_surfaces[i].scene.IsLoaded) _surfaces.RemoveAt(i);
        Refresh();
    }

    private void Refresh()
    {
        NavSurface? now = null;
        foreach (var (scene, surface) in _surfaces)
            if (scene == Runtime.ActiveScene) now = surface;
        if (now == _active) return;
        _active = now;
        _version++; // every agent finds its footing again
    }

    internal void Add(NavAgent agent)
    {
        if (agent.Slot >= 0) return;
        agent.System = this;
        agent.Slot = _agents.Count;
        _agents.Add(agent);
    }

    internal void Remove(NavAgent agent)
    {
        int slot = agent.Slot;
        if (slot < 0 || slot >= _agents.Count || _agents[slot] != agent) return;
        int last = _agents.Count - 1;
        _agents[slot] = _agents[last];
        _agents[slot].Slot = slot;
        _agents.RemoveAt(last);
        agent.Slot = -1;
    }

    // ---- the frame ---------------------------------------------------------------------------------

    public override void Update()
    {
        if (_agents.Count == 0) return;
        NavSurface? surface = _active;
        for (int i = 0; i < _agents.Count; i++) Sync(_agents[i], surface);
        float dt = Runtime.Clock.DeltaTime;
        if (surface == null || dt <= 0f) return;
        BuildHash();
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].OnSurface) Step(_agents[i], i, surface, dt);
        for (int pass = 0; pass < KeepApartPasses; pass++) KeepApart(surface);
        for (int i = 0; i < _agents.Count; i++)
            if (_agents[i].OnSurface) Apply(_agents[i]);
    }

    /// <summary>
    /// Finds the agent's footing when it is new, was moved by other code, or the surface changed; an agent
    /// that cannot find the surface says so once and stands.
    /// </summary>
    internal void Sync(NavAgent a, NavSurface? surface)
    {
        Vector3 p = a.Transform.Position;
        bool moved = a.Placed && Vector3.DistanceSquared(p, a.Written) > 1e-6f;
        if (a.Placed && !moved && a.SurfaceVersion == _version) return;
        if (!a.Placed && !a.OnSurface && a.SurfaceVersion == _version && p == a.LastTried) return;
        a.SurfaceVersion = _version;
        a.Move = Vector2.Zero;
        if (surface != null && surface.Place(p, out Vector3 point))
        {
            a.Placed = true;
            a.OnSurface = true;
            a.LoggedOff = false;
            a.Ground = new Vector2(point.X, point.Z);
            a.GroundHeight = point.Y;
            a.Written = p;
            if (a.HasDestination) Plan(a, surface, allowPatch: false);
            return;
        }
        a.Placed = false;
        a.OnSurface = false;
        a.LastTried = p;
        if (a.LoggedOff) return;
        a.LoggedOff = true;
        Log.Info(surface == null
            ? $"{a.Name} (NavAgent): this scene has no walkable surface; the agent stands still."
            : $"{a.Name} (NavAgent): no walkable surface within {NavAgent.PlacementReach} m of {p} (nor {NavAgent.PlacementHeight} m above or below); the agent stands still.");
    }

    /// <summary>
    /// Plans the agent's path to its destination. When the destination has only moved a little (a chased
    /// target) and the last leg still sees it, only the end of the old path moves.
    /// </summary>
    internal bool Plan(NavAgent a, NavSurface surface, bool allowPatch)
    {
        Vector3 target = a.Destination;
        List<Vector3> corners = a.Path.CornerList;
        if (allowPatch && a.HasPath && corners.Count >= 2 && a.Path.Status == NavPathStatus.Complete
            && surface.AreConnected(a.Position, target))
        {
            Vector3 end = corners[^1];
            float dx = target.X - end.X, dz = target.Z - end.Z;
            float reach = surface.CellSize * 2f;
            Vector3 before = a.Corner >= corners.Count - 1 ? a.Position : corners[^2];
            if (dx * dx + dz * dz < reach * reach && surface.Trace(before.X, before.Z, target.X, target.Z, out _))
            {
                corners[^1] = new Vector3(target.X, surface.HeightAt(target.X, target.Z), target.Z);
                a.RemainingDistance = Remaining(a);
                return true;
            }
        }
        NavPathStatus status = surface.FindPath(a.Position, target, a.Path);
        if (status == NavPathStatus.Failed)
        {
            a.SetPath(false);
            a.RemainingDistance = 0f;
            return false;
        }
        a.SetPath(true);
        a.RemainingDistance = Remaining(a);
        if (a.RemainingDistance <= a.StoppingDistance) a.Arrive();
        return true;
    }

    private static float Remaining(NavAgent a)
    {
        List<Vector3> corners = a.Path.CornerList;
        if (corners.Count == 0) return 0f;
        if (!a.HasPath) return Vector3.Distance(a.Position, corners[^1]);
        int c = Math.Min(a.Corner, corners.Count - 1);
        float sum = Vector3.Distance(a.Position, corners[c]);
        for (int i = c + 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
        return sum;
    }

    /// <summary>Steers one agent along its path and away from its neighbours, then moves it over the surface.</summary>
    private void Step(NavAgent a, int index, NavSurface surface, float dt)
    {
        Vector2 pos = a.Ground;
        Vector2 desired = Vector2.Zero;
        List<Vector3> corners = a.Path.CornerList;
        bool lastLeg = false;
        if (a.HasPath && !a.IsStopped)
        {
            float reach = MathF.Max(0.05f, a.Move.Length() * dt);
            while (a.Corner < corners.Count - 1 && Vector2.Distance(pos, Flat(corners[a.Corner])) <= reach) a.Corner++;
            a.RemainingDistance = Remaining(a);
            lastLeg = a.Corner >= corners.Count - 1;
            float left = a.RemainingDistance - a.StoppingDistance;
            if (lastLeg && left <= 1e-3f)
            {
                a.Arrive();
                a.Move = Vector2.Zero;
            }
            else
            {
                Vector2 to = Flat(corners[a.Corner]) - pos;
                float len = to.Length();
                float speed = a.Speed;
                if (lastLeg) speed = MathF.Min(speed, MathF.Sqrt(2f * a.Acceleration * MathF.Max(0f, left)));
                if (len > 1e-6f) desired = to / len * speed;
            }
        }
        else if (a.HasDestination)
        {
            a.RemainingDistance = Remaining(a);
        }

        Vector2 steer = desired + Separation(a, index, desired);
        float cap = a.Speed;
        float steerLen = steer.Length();
        if (steerLen > cap && steerLen > 0f) steer *= cap / steerLen;
        a.Move = MoveTowards(a.Move, steer, a.Acceleration * dt);
        if (a.Move == Vector2.Zero) return;

        Vector2 delta = a.Move * dt;
        if (lastLeg && a.HasPath && desired != Vector2.Zero)
        {
            // never overshoot the stop: arrive there instead
            float left = a.RemainingDistance - a.StoppingDistance;
            if (delta.Length() >= left)
            {
                delta = Vector2.Normalize(desired) * MathF.Max(0f, left);
                a.Arrive();
                a.Move = Vector2.Zero;
            }
        }
        if (!TryMove(a, surface, delta))
        {
            a.Blocked += dt;
            if (a.Blocked >= ReplanAfterBlocked && a.HasPath)
            {
                a.Blocked = 0f;
                Plan(a, surface, allowPatch: false);
            }
        }
        else
        {
            a.Blocked = 0f;
        }
        if (a.HasDestination) a.RemainingDistance = Remaining(a);

        if (a.UpdateRotation && a.AngularSpeed > 0f && a.Move.LengthSquared() > 0.0025f)
        {
            Vector3 f = a.Transform.Forward;
            float yaw = MathF.Atan2(f.X, f.Z) * Maths.Rad2Deg;
            float want = MathF.Atan2(a.Move.X, a.Move.Y) * Maths.Rad2Deg;
            float turned = Maths.MoveTowardsAngle(yaw, want, a.AngularSpeed * dt);
            if (turned != yaw) a.Transform.Rotation = Maths.Euler(0f, turned, 0f);
        }
    }

    /// <summary>
    /// Moves the agent by <paramref name="delta"/> if the way is walkable, else slides along the blocked side;
    /// false when it could not move at all.
    /// </summary>
    private static bool TryMove(NavAgent a, NavSurface surface, Vector2 delta)
    {
        Vector2 p = a.Ground;
        if (Walk(a, surface, p + delta)) return true;
        if (delta.X != 0f && Walk(a, surface, new Vector2(p.X + delta.X, p.Y)))
        {
            a.Move.Y = 0f;
            return true;
        }
        if (delta.Y != 0f && Walk(a, surface, new Vector2(p.X, p.Y + delta.Y)))
        {
            a.Move.X = 0f;
            return true;
        }
        a.Move = Vector2.Zero;
        return false;
    }

    private static bool Walk(NavAgent a, NavSurface surface, Vector2 to)
    {
        Vector2 from = a.Ground;
        if (!surface.Trace(from.X, from.Y, to.X, to.Y, out _)) return false;
        a.Ground = to;
        a.GroundHeight = surface.HeightAt(to.X, to.Y);
        return true;
    }

    internal void Apply(NavAgent a)
    {
        var p = new Vector3(a.Ground.X, a.GroundHeight, a.Ground.Y);
        if (a.Written != p || a.Transform.Position != p) a.Transform.Position = p;
        a.Written = a.Transform.Position;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDelta)
    {
        Vector2 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len == 0f ? target : current + d / len * maxDelta;
    }

    // ---- keeping apart -----------------------------------------------------------------------------

    private void BuildHash()
    {
        int n = _agents.Count;
        float widest = 0f;
        for (int i = 0; i < n; i++) widest = MathF.Max(widest, _agents[i].Radius);
        _hashCell = MathF.Max(0.5f, widest * 2f * SeparationReach);
        int size = _bucketHead.Length;
        while (size < n * 2) size *= 2;
        if (size != _bucketHead.Length) _bucketHead = new int[size];
        if (_next.Length < n) _next = new int[Math.Max(n, _next.Length * 2)];
        Array.Fill(_bucketHead, -1);
        for (int i = 0; i < n; i++)
        {
            NavAgent a = _agents[i];
            if (!a.OnSurface) continue;
            int b = Bucket(CellOf(a.Ground.X), CellOf(a.Ground.Y));
            _next[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
    }

    private int CellOf(float v) => (int)MathF.Floor(v / _hashCell);

    private int Bucket(int cx, int cz) => (int)(((uint)(cx * 73856093) ^ (uint)(cz * 19349663)) & (uint)(_bucketHead.Length - 1));

    /// <summary>The buckets of the 3 × 3 hash cells around a point, each once.</summary>
    private int NearBuckets(Vector2 p)
    {
        int cx = CellOf(p.X), cz = CellOf(p.Y), count = 0;
        for (int dz = -1; dz <= 1; dz++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int b = Bucket(cx + dx, cz + dz);
                bool seen = false;
                for (int k = 0; k < count; k++) seen |= _nearBuckets[k] == b;
                if (!seen) _nearBuckets[count++] = b;
            }
        return count;
    }

    /// <summary>
    /// A push away from close neighbours, stronger the closer they are. A neighbour straight ahead is also
    /// passed on the right, so two agents walking into each other do not stall face to face.
    /// </summary>
    private Vector2 Separation(NavAgent a, int index, Vector2 desired)
    {
        if (a.Speed <= 0f) return Vector2.Zero;
        Vector2 push = Vector2.Zero;
        Vector2 heading = desired.LengthSquared() > 1e-8f ? Vector2.Normalize(desired) : Vector2.Zero;
        int buckets = NearBuckets(a.Ground);
        for (int k = 0; k < buckets; k++)
            for (int j = _bucketHead[_nearBuckets[k]]; j >= 0; j = _next[j])
            {
                if (j == index) continue;
                NavAgent b = _agents[j];
                float range = (a.Radius + b.Radius) * SeparationReach;
                Vector2 away = a.Ground - b.Ground;
                float d2 = away.LengthSquared();
                if (d2 >= range * range) continue;
                float d = MathF.Sqrt(d2);
                away = d > 1e-4f ? away / d : Tiebreak(index, j);
                float weight = 1f - d / range;
                push += away * weight;
                if (heading != Vector2.Zero && Vector2.Dot(-away, heading) > 0.5f)
                    push += new Vector2(heading.Y, -heading.X) * weight * 0.5f;
            }
        return push * a.Speed;
    }

    /// <summary>Agents that overlap are pushed apart, half each, as far as the surface lets them.</summary>
    private void KeepApart(NavSurface surface)
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            NavAgent a = _agents[i];
            if (!a.OnSurface) continue;
            int buckets = NearBuckets(a.Ground);
            for (int k = 0; k < buckets; k++)
                for (int j = _bucketHead[_nearBuckets[k]]; j >= 0; j = _next[j])
                {
                    if (j <= i) continue;
                    NavAgent b = _agents[j];
                    float want = a.Radius + b.Radius;
                    Vector2 away = a.Ground - b.Ground;
                    float d2 = away.LengthSquared();
                    if (d2 >= want * want) continue;
                    float d = MathF.Sqrt(d2);
                    away = d > 1e-4f ? away / d : Tiebreak(i, j);
                    Vector2 half = away * ((want - d) * 0.5f);
                    // each takes its half as far as the surface lets it
                    Walk(a, surface, a.Ground + half);
                    Walk(b, surface, b.Ground - half);
                }
        }
    }

    /// <summary>A fixed direction for two agents on the same spot, so the same game separates them the same way.</summary>
    private static Vector2 Tiebreak(int i, int j)
    {
        float angle = (i * 7919 + j * 104729) % 360 * Maths.Deg2Rad;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
