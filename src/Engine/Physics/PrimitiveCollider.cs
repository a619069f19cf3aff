using System.Numerics;

namespace Quarry.Engine;

/// <summary>A collider of one simple shape (box, ball, capsule) placed by its centre in its object's own space.</summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 _centre;

    /// <summary>The shape's centre in its object's own space.</summary>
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
}
