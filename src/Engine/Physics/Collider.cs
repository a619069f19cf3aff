using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarry.Engine;

/// <summary>
/// A shape that takes part in collisions, casts and trigger contacts. It lives in the physics world while it
/// is enabled and its object is active. It belongs to the nearest <see cref="PhysicsBody"/> on its object or
/// above it, and moves with that body; with no body above it, it is static scenery that follows its transform.
/// A trigger takes no collisions: it reports what enters, stays in and leaves it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    // run-time state: a copy of the object gets a shape and a place in the world of its own
    [NotCopied] internal int Id;
    [NotCopied] internal PhysicsWorld? World;
    [NotCopied] internal Carrier? Carrier;
    [NotCopied] internal RigidBodyShape? Shape;
    [NotCopied] internal Vector3 BuiltScale;
    [NotCopied] internal Vector3 Offset;
    [NotCopied] internal Quaternion Turn = Quaternion.Identity;
    [NotCopied] internal Transform? HomeParent;
    [NotCopied] internal int LayerSeen;
    /// <summary>The collider's <see cref="Transform.Moves"/> when the physics step last looked at it.</summary>
    [NotCopied] internal uint MovesSeen = uint.MaxValue;
    /// <summary>Set while the shape waits in the world's broad phase for its scene to come in (see <see cref="PhysicsWorld.HoldScenery"/>).</summary>
    [NotCopied] internal PhysicsWorld? HeldBy;
    /// <summary>The static body that holds the waiting shape.</summary>
    [NotCopied] internal Carrier? HeldIn;

    // only the engine's own shapes can be colliders: the physics world knows how to build each of them
    private protected Collider() { }

    /// <summary>A trigger reports contacts but stops nothing; casts skip triggers unless asked to see them.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (value && this is TerrainCollider)
            {
                Log.Error($"{Name}: a terrain is always solid ground and cannot be a trigger.");
                return;
            }
            if (_isTrigger == value) return;
            _isTrigger = value;
            PhysicsWorld.WakeAround(this);
        }
    }

    /// <summary>The body this collider moves with, or null for static scenery (and while it is out of the world).</summary>
    public PhysicsBody? AttachedBody => Carrier?.Owner;

    /// <summary>The shape's centre in its object's own space, before the object's scale.</summary>
    internal virtual Vector3 ShapeCentre => Vector3.Zero;

    /// <summary>The Jitter primitive for this collider at the given world scale, centred on its own origin; null for the terrain, which is no Jitter shape.</summary>
    internal virtual RigidBodyShape? BuildPrimitive(Vector3 scale) => null;

    /// <summary>Called by a setter when the shape's size or centre changed: a collider in the world gets a new shape.</summary>
    private protected void ShapeChanged()
    {
        HeldBy?.Release(this);
        World?.ShapeChanged(this);
    }

    protected internal override void OnEnabled() => SceneObject.Runtime.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisabled() => World?.Remove(this);

    protected internal override void OnDestroyed()
    {
        HeldBy?.Release(this);
        SceneObject.Runtime.FindSystem<PhysicsWorld>()?.Forget(this);
    }

    /// <summary>A size fit for a shape: a non-finite or tiny value is logged and replaced by the smallest size the world takes.</summary>
    private protected float Dimension(float value, string what)
    {
        const float smallest = 1e-3f;
        if (float.IsFinite(value) && value >= smallest) return value;
        Log.Error($"{Name} ({GetType().Name}): a {what} of {value} cannot be used; it counts as {smallest}.");
        return smallest;
    }
}
