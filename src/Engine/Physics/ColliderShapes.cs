using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quarry.Engine;

/// <summary>A Jitter shape that knows the collider it stands for, so a proxy found in the tree leads back to the game's object.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A primitive moved and turned inside its body: a collider off its body's centre, or on a child of the body.</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix turn)
    : TransformedShape(shape, translation, turn), IColliderShape
{
    public Collider Owner { get; } = owner;
}
