using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarry.Engine;

/// <summary>A box, <see cref="Size"/> across, turned with its object.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 _size = Vector3.One;

    /// <summary>The box's full size along its object's own axes, before the object's scale.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 scale) => new ColliderBoxShape(this, new Jitter2.LinearMath.JVector(
        Dimension(MathF.Abs(_size.X) * scale.X, "box width"),
        Dimension(MathF.Abs(_size.Y) * scale.Y, "box height"),
        Dimension(MathF.Abs(_size.Z) * scale.Z, "box depth")));
}
