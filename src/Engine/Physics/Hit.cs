using System.Numerics;

namespace Quarry.Engine;

/// <summary>What a ray or a sphere cast hit: where, the surface's normal there, how far along the cast, and which collider.</summary>
public readonly struct Hit
{
    internal Hit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit; set whenever the cast reported a hit.</summary>
    public Collider Collider { get; }

    /// <summary>The point of contact in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface's normal at the point, facing the cast.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far the ray or the sphere's centre travelled to the hit.</summary>
    public float Distance { get; }

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The body the collider moves with, or null for static scenery.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;

    public override string ToString() => $"{Collider?.Name ?? "nothing"} at {Distance:0.###}";
}
