using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarry.Engine;

/// <summary>A ball. Under an uneven scale it takes the largest of the object's scales.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 scale) =>
        new ColliderSphereShape(this, Dimension(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), "sphere radius"));
}
