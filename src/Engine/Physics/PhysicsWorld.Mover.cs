using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Engine;

// The queries a character mover makes with its upright capsule: what it would run into, how deep it is in
// something, and which way a surface it touched faces. The mover meets static and kinematic solids on the
// layers its own layer collides with; simulated bodies it walks into and pushes, triggers it walks through.
public sealed partial class PhysicsWorld
{
    private void SeeAsMover(Collider self) =>
        See(CollisionMask(self.SceneObject.Layer), triggers: false, skip: self.Carrier, solidOnly: true, asCollider: self);

    /// <summary>The first solid an upright capsule meets when moved <paramref name="distance"/> along the unit <paramref name="direction"/>.</summary>
    internal bool SweepCapsule(Collider self, float radius, float halfStraight, Vector3 centre, Vector3 direction, float distance, out Hit hit)
    {
        hit = default;
        if (_disposed) return false;
        ResolveHomeless();
        SeeAsMover(self);
        float best = distance;
        bool found = false;
        SupportPrimitives.Capsule capsule = SupportPrimitives.CreateCapsule(radius, halfStraight);
        JQuaternion upright = JQuaternion.Identity;
        JVector at = centre.ToJ(), dir = direction.ToJ();
        foreach (TerrainCollider t in _terrains)
        {
            if (!Sees(t)) continue;
            // ground is a height over each point: an upright capsule going up never meets it, and going down
            // meets it first with its lower end, so those ways take the quick, exact ball test
            if (direction.Y > 0.9999f) continue;
            float fraction;
            Vector3 point, normal;
            bool met = direction.Y < -0.9999f
                ? t.Surface!.SweepBall(centre - new Vector3(0f, halfStraight, 0f), radius, direction * distance, out fraction, out point, out normal)
                : t.Surface!.Sweep(ref capsule, upright, at, dir * distance, out fraction, out point, out normal);
            if (!met) continue;
            float d = fraction * distance;
            if (d > best) continue;
            best = d;
            hit = new Hit(t, point, normal, d);
            found = true;
        }
        if (_world.DynamicTree.SweepCastCapsule(radius, halfStraight, upright, at, dir, best, _sweepPre, _sweepPost,
                out IDynamicTreeProxy? proxy, out _, out JVector onProxy, out JVector n, out float lambda) && proxy is IColliderShape s)
        {
            hit = new Hit(s.Owner, onProxy.ToV(), -n.ToV(), lambda);
            found = true;
        }
        return found;
    }

    /// <summary>The normal of one collider's surface where a short ray meets it.</summary>
    internal static bool SurfaceNormal(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal) =>
        RayOnCollider(c, origin, direction, maxDistance, out _, out normal);

    /// <summary>How far a short ray goes before it meets one collider's surface.</summary>
    internal static bool SurfaceDistance(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out float distance) =>
        RayOnCollider(c, origin, direction, maxDistance, out distance, out _);

    private static bool RayOnCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (c is TerrainCollider { Surface: { } ground }) return ground.Raycast(origin, direction, maxDistance, out distance, out normal);
        if (c.Shape is not { } shape) return false;
        if (!shape.RayCast(origin.ToJ(), direction.ToJ(), out JVector n, out float lambda) || !(lambda > 0f) || lambda > maxDistance) return false;
        distance = lambda;
        normal = n.ToV();
        return true;
    }

    /// <summary>Where an upright capsule must go to stand clear of the solids it overlaps (something moved into it).</summary>
    internal Vector3 PushOut(Collider self, float radius, float halfStraight, Vector3 centre)
    {
        if (_disposed) return centre;
        ResolveHomeless();
        SeeAsMover(self);
        SupportPrimitives.Capsule capsule = SupportPrimitives.CreateCapsule(radius, halfStraight);
        JQuaternion upright = JQuaternion.Identity;
        var reach = new JVector(radius, radius + halfStraight, radius);
        for (int round = 0; round < 4; round++)
        {
            JVector at = centre.ToJ();
            float deepest = 0f;
            JVector push = JVector.Zero;
            foreach (TerrainCollider t in _terrains)
            {
                if (Sees(t) && t.Surface!.Penetration(ref capsule, upright, at, out JVector n, out float depth) && depth > deepest)
                {
                    deepest = depth;
                    push = n;
                }
            }
            var box = new JBoundingBox(at - reach, at + reach);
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
                if (NarrowPhase.MprEpa(shape, capsule, turn, upright, position, at, out _, out _, out JVector n, out float depth) && depth > deepest)
                {
                    deepest = depth;
                    push = n;
                }
            }
            _found.Clear();
            if (deepest < 1e-4f) break;
            centre += push.ToV() * (deepest + 1e-3f);
        }
        return centre;
    }
}
