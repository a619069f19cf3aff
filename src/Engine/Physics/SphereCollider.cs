using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarry.Engine;

/// <summary>A ball. Under an uneven scale it takes the largest of the object's scales.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _centre;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The ball's centre in its object's own space.</summary>
    public Vector3 Centre
    {
        get => _centre;
        set
        {
            _centre = value;
            ShapeChanged();
        }
    }

    internal override Vector3 ShapeCentre => _centre;

    internal override RigidBodyShape BuildPrimitive(Vector3 scale) =>
        new ColliderSphereShape(this, Dimension(_radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), "sphere radius"));
}
