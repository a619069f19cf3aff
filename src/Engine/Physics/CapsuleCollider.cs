using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Quarry.Engine;

/// <summary>
/// A capsule standing along its object's up axis (Y): a cylinder with a half ball at each end. The player's
/// shape and most creatures' bodies. <see cref="Height"/> is the whole length, ends included; a height below
/// twice the radius makes a ball.
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>The whole length from the bottom of the lower end to the top of the upper one.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The radius and the length of the straight part once the object's scale is applied.</summary>
    internal void ScaledSize(Vector3 scale, out float radius, out float straight)
    {
        radius = Dimension(_radius * MathF.Max(scale.X, scale.Z), "capsule radius");
        float height = MathF.Abs(_height) * scale.Y;
        straight = float.IsFinite(height) ? MathF.Max(0f, height - 2f * radius) : 0f;
    }

    internal override RigidBodyShape BuildPrimitive(Vector3 scale)
    {
        ScaledSize(scale, out float radius, out float straight);
        return new ColliderCapsuleShape(this, radius, straight);
    }
}
