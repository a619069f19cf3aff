/*
 * Answers spatial questions by two routes: terrain colliders are tested one at a time through
 * their Surface, and the remaining shapes are found through Jitter's dynamic tree. A public query
 * checks its input, calls ResolveHomeless, stores its filter with See, then runs both routes and
 * merges what they find. The nearest-hit casts shrink the allowed distance as they go, while the
 * list queries collect candidates, test them exactly and sort. The filter fields and the candidate
 * list are shared with the character mover's queries, so one query must finish before another
 * starts.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Engine;

// Rays, sphere casts and overlaps. They see active, enabled colliders on the layers of the mask; triggers only
// when asked (a shot must stop at a creature's body, not at the zone it walks through). A ray or a sphere that
// starts inside a collider does not see that collider: the player's own capsule never stops its aim ray.
// Nothing here allocates: results go into lists the caller keeps.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// These delegates are made once in InitQueries and reused, because turning a method into a
    /// delegate at each cast would allocate. The tree calls a pre filter before the exact shape
    /// test and a post filter on the hit that test gives.
    /// </summary>
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// Scratch list for tree candidates. It is cleared before use, and again afterwards so that it
    /// keeps no shape alive between queries.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _found = new();

    // what the query under way sees
    private int _seeMask;
    private bool _seeTriggers;
    private Carrier? _seeSkip;
    /// <summary>
    /// Passes over colliders carried by a simulated body; triggers are governed by _seeTriggers
    /// alone.
    /// </summary>
    private bool _seeSolidOnly;
    private Collider? _seeAs;

    /// <summary>
    /// Must run before the first cast, since the four filter fields are null until then.
    /// </summary>
    private void InitQueries()
    {
        _rayPre = SeesProxy;
        _sweepPre = SeesProxy;
        // a hit at zero means the query began inside the shape
        _rayPost = static r => r.Lambda > 0f;
        _sweepPost = static r => r.Lambda > 0f;
    }

    /// <summary>
    /// Overwrites the whole filter, defaults included, so a plain ray cannot inherit the skipped
    /// carrier or the ignored pairs of an earlier mover query. Call it before Sees or SeesProxy,
    /// which read nothing but these fields and the collider itself.
    /// </summary>
    private void See(int mask, bool triggers, Carrier? skip = null, bool solidOnly = false, Collider? asCollider = null)
    {
        _seeMask = mask;
        _seeTriggers = triggers;
        _seeSkip = skip;
        _seeSolidOnly = solidOnly;
        _seeAs = asCollider;
    }

    /// <summary>
    /// The tree's form of Sees: a proxy that is not an IColliderShape has no owning collider to
    /// report, so it is passed over.
    /// </summary>
    private bool SeesProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape s && Sees(s.Owner);

    private bool Sees(Collider c)
    {
        // a shape held for a scene still loading is in the tree, not in play
        if (c.World != this) return false;
        if (c.IsTrigger && !_seeTriggers) return false;
        // A collider on layer 3 has the mask 1 << 3 = 8, so it is seen only when bit 8 is set in
        // the query's mask.
        if ((_seeMask & Layers.MaskOf(c.SceneObject.Layer)) == 0) return false;
        // The null test matters: without it, a query with nothing to skip would pass over any
        // collider whose Carrier is null.
        if (_seeSkip != null && c.Carrier == _seeSkip) return false;
        if (_seeSolidOnly && c.Carrier is { Motion: Motion.Simulated }) return false;
        return _seeAs == null || !IsCollisionIgnored(_seeAs, c);
    }

    /// <summary>
    /// Gives the direction at length 1, so that distances along it come out in world units. An
    /// infinite maxDistance passes, but NaN fails because every comparison with NaN is false. A
    /// direction of almost no length is refused before the division could blow it up.
    /// </summary>
    private static bool CheckCast(Vector3 origin, Vector3 direction, float maxDistance, float radius, string what, out Vector3 unit)
    {
        unit = Vector3.Zero;
        float length = direction.Length();
        if (JitterMath.IsFinite(origin) && float.IsFinite(length) && length > 1e-9f && maxDistance >= 0f && radius >= 0f && float.IsFinite(radius))
        {
            unit = direction / length;
            return true;
        }
        Log.Error($"A {what} from {origin} along {direction}, {maxDistance} long{(radius > 0f ? $", radius {radius}" : "")}, cannot be cast; it hits nothing.");
        return false;
    }

    /// <summary>How far a cast may need to go to leave everything behind: what an endless cast goes as far as.</summary>
    private float Reach(Vector3 origin, float maxDistance, float radius)
    {
        if (float.IsFinite(maxDistance)) return maxDistance;
        var tree = _world.DynamicTree;
        bool any = tree.Root != DynamicTree.NullNode;
        // The root's box encloses everything in the tree, so one read covers all its shapes
        // however many there are.
        JBoundingBox box = any ? tree.Nodes[tree.Root].ExpandedBox.AsJBoundingBox() : default;
        foreach (TerrainCollider t in _terrains)
        {
            // Terrain is tested apart from the tree, so its bounds have to be merged in by hand.
            JBoundingBox ground = t.Surface!.Bounds;
            box = any ? JBoundingBox.CreateMerged(box, ground) : ground;
            any = true;
        }
        if (!any) return 0f;
        // Takes the farther face on each axis, which gives the box's farthest corner. From the
        // origin, a box from (-3, 0, -4) to (1, 0, 2) gives (3, 0, 4), so the reach is 5 plus the
        // radius.
        Vector3 far = Vector3.Max(Vector3.Abs(box.Min.ToV() - origin), Vector3.Abs(box.Max.ToV() - origin));
        return far.Length() + radius;
    }

    /// <summary>
    /// Stands in for infinity where the tree is given its distance limit.
    /// </summary>
    private static float Finite(float distance) => float.IsFinite(distance) ? distance : float.MaxValue;

    // ---- rays --------------------------------------------------------------------------------------

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/> (which may be infinite).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Hit hit, bool includeTriggers = false)
    {
        hit = default;
        if (_disposed || !CheckCast(origin, direction, maxDistance, 0f, "ray", out Vector3 d)) return false;
        ResolveHomeless();
        See(layerMask, includeTriggers);
        return NearestRayHit(origin, d, maxDistance, out hit);
    }

    /// <summary>
    /// Expects a unit direction and a filter already set by See.
    /// </summary>
    private bool NearestRayHit(Vector3 origin, Vector3 d, float maxDistance, out Hit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (TerrainCollider t in _terrains)
        {
            if (!Sees(t) || !t.Surface!.Raycast(origin, d, best, out float distance, out Vector3 normal)) continue;
            best = distance;
            hit = new Hit(t, origin + d * distance, normal, distance);
            found = true;
        }
        // Runs after the terrain with the shortened distance as its limit, so a hit from the tree
        // can replace the terrain hit without comparing the two.
        if (_world.DynamicTree.RayCast(origin.ToJ(), d.ToJ(), Finite(best), _rayPre, _rayPost,
                out IDynamicTreeProxy? proxy, out JVector n, out float lambda) && proxy is IColliderShape s)
        {
            hit = new Hit(s.Owner, origin + d * lambda, n.ToV(), lambda);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first). Returns how many.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<Hit> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the input check, so a refused cast leaves an empty list and not the last
        // call's hits.
        results.Clear();
        if (_disposed || !CheckCast(origin, direction, maxDistance, 0f, "ray", out Vector3 d)) return 0;
        ResolveHomeless();
        See(layerMask, includeTriggers);
        foreach (TerrainCollider t in _terrains)
            if (Sees(t) && t.Surface!.Raycast(origin, d, maxDistance, out float distance, out Vector3 normal))
                results.Add(new Hit(t, origin + d * distance, normal, distance));
        _found.Clear();
        var sink = new ProxySink(_found);
        JVector o = origin.ToJ(), dj = d.ToJ();
        // This query takes no length, so it also gathers shapes beyond maxDistance; the lambda
        // test below drops them.
        _world.DynamicTree.Query(ref sink, o, dj);
        foreach (IDynamicTreeProxy proxy in _found)
        {
            if (!SeesProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            // Written as !(lambda > 0f) so that NaN is dropped along with zero and negative
            // values.
            if (!shape.RayCast(o, dj, out JVector n, out float lambda) || !(lambda > 0f) || lambda > maxDistance) continue;
            results.Add(new Hit(((IColliderShape)proxy).Owner, origin + d * lambda, n.ToV(), lambda));
        }
        _found.Clear();
        SortByDistance(results);
        return results.Count;
    }

    // ---- sphere casts ------------------------------------------------------------------------------

    /// <summary>The first collider a ball of <paramref name="radius"/> meets when moved from <paramref name="origin"/> along <paramref name="direction"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, out Hit hit, bool includeTriggers = false)
    {
        hit = default;
        if (_disposed || !CheckCast(origin, direction, maxDistance, radius, "sphere cast", out Vector3 d)) return false;
        ResolveHomeless();
        See(layerMask, includeTriggers);
        float best = maxDistance;
        bool found = false;
        if (_terrains.Count > 0)
        {
            // The ball's sweep is a whole vector, so it needs a finite length: infinity times a
            // zero component of the direction would be NaN.
            float reach = Reach(origin, maxDistance, radius);
            foreach (TerrainCollider t in _terrains)
            {
                if (!Sees(t) || !t.Surface!.SweepBall(origin, radius, d * reach, out float fraction, out Vector3 point, out Vector3 normal)) continue;
                // SweepBall answers with a fraction of the vector it was given: 0.25 of a reach of
                // 20 is a distance of 5.
                float distance = fraction * reach;
                if (distance > best) continue;
                best = distance;
                hit = new Hit(t, point, normal, distance);
                found = true;
            }
        }
        JVector start = origin.ToJ(), dir = d.ToJ();
        // Here the direction has length 1, so lambda is already a distance, unlike in
        // SphereCastAll.
        if (_world.DynamicTree.SweepCastSphere(radius, start, dir, Finite(best), _sweepPre, _sweepPost,
                out IDynamicTreeProxy? proxy, out _, out JVector onProxy, out JVector n, out float lambda) && proxy is IColliderShape s)
        {
            // Jitter's normal runs from the ball to what it hit
            hit = new Hit(s.Owner, onProxy.ToV(), -n.ToV(), lambda);
            found = true;
        }
        return found;
    }

    /// <summary>Every collider a moving ball meets, nearest first, into <paramref name="results"/> (cleared first). Returns how many.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, List<Hit> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_disposed || !CheckCast(origin, direction, maxDistance, radius, "sphere cast", out Vector3 d)) return 0;
        ResolveHomeless();
        See(layerMask, includeTriggers);
        float reach = Reach(origin, maxDistance, radius);
        SupportPrimitives.Sphere ball = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector at = origin.ToJ(), sweep = (d * reach).ToJ();
        foreach (TerrainCollider t in _terrains)
            if (Sees(t) && t.Surface!.SweepBall(origin, radius, d * reach, out float fraction, out Vector3 point, out Vector3 normal))
                results.Add(new Hit(t, point, normal, fraction * reach));

        var r = new JVector(radius);
        JVector end = at + sweep;
        // Encloses the ball at both ends and all the way between. On a slanting path the box also
        // takes in shapes far from the ball's course, which the exact sweep below rejects.
        var box = new JBoundingBox(JVector.Min(at, end) - r, JVector.Max(at, end) + r);
        _found.Clear();
        var sink = new ProxySink(_found);
        _world.DynamicTree.Query(ref sink, box);
        foreach (IDynamicTreeProxy proxy in _found)
        {
            if (!SeesProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(ball, identity, at, sweep, out _, out JVector onShape, out JVector n, out float lambda)) continue;
            // The sweep vector holds the full reach, so lambda is a fraction of it and anything
            // above 1 lies past the end.
            if (!(lambda > 0f) || lambda > 1f) continue;
            results.Add(new Hit(((IColliderShape)proxy).Owner, onShape.ToV(), -n.ToV(), lambda * reach));
        }
        _found.Clear();
        SortByDistance(results);
        return results.Count;
    }

    // ---- overlaps ----------------------------------------------------------------------------------

    /// <summary>Every collider that overlaps the ball, in the order they joined the world, into <paramref name="results"/> (cleared first). Returns how many.</summary>
    public int OverlapSphere(Vector3 centre, float radius, int layerMask, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // An overlap has no direction or length, so a unit axis and zero are passed just to have
        // the centre and radius checked.
        if (_disposed || !CheckCast(centre, Vector3.UnitY, 0f, radius, "sphere overlap", out _)) return 0;
        ResolveHomeless();
        See(layerMask, includeTriggers);
        SupportPrimitives.Sphere ball = SupportPrimitives.CreateSphere(radius);
        JQuaternion identity = JQuaternion.Identity;
        JVector at = centre.ToJ();
        foreach (TerrainCollider t in _terrains)
            if (Sees(t) && t.Surface!.Overlaps(ref ball, identity, at)) results.Add(t);

        // The cube's corners stick out of the ball: with radius 1, a point at (0.9, 0.9, 0.9) from
        // the centre is inside the cube but about 1.56 away. Candidates therefore still need the
        // exact overlap test.
        var box = new JBoundingBox(at - new JVector(radius), at + new JVector(radius));
        _found.Clear();
        var sink = new ProxySink(_found);
        _world.DynamicTree.Query(ref sink, box);
        foreach (IDynamicTreeProxy proxy in _found)
        {
            if (!SeesProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            var body = shape.RigidBody!;
            JQuaternion turn = body.Orientation;
            JVector position = body.Position;
            if (NarrowPhase.Overlap(shape, ball, turn, identity, position, at))
                results.Add(((IColliderShape)proxy).Owner);
        }
        _found.Clear();
        SortById(results);
        return results.Count;
    }

    // ---- sorting without allocating ----------------------------------------------------------------

    private static void SortByDistance(List<Hit> hits)
    {
        for (int i = 1; i < hits.Count; i++)
        {
            Hit h = hits[i];
            int j = i - 1;
            // Equal distances go by the lower Id, so the order does not depend on how the tree was
            // walked. Distances 5, 2, 2 with Ids 1, 9, 4 end up as Ids 4, 9, 1.
            while (j >= 0 && (hits[j].Distance > h.Distance || (hits[j].Distance == h.Distance && hits[j].Collider.Id > h.Collider.Id)))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    /// <summary>
    /// Terrain was added first and tree candidates came in tree order, so this sort is what gives
    /// the overlap list one order by Id.
    /// </summary>
    private static void SortById(List<Collider> colliders)
    {
        for (int i = 1; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            int j = i - 1;
            while (j >= 0 && colliders[j].Id > c.Id)
            {
                colliders[j + 1] = colliders[j];
                j--;
            }
            colliders[j + 1] = c;
        }
    }
}
