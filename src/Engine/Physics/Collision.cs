using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A contact between two solid colliders, as told to the behaviours of one of them. The physics world reuses
/// this object for the same pair on later steps: read what you need during the call, keep no reference.
/// </summary>
public sealed class Collision
{
    /// <summary>Jitter keeps at most four points for a pair of shapes; a pair of bodies may touch with more shapes.</summary>
    public const int MaxPoints = 8;

    private readonly Vector3[] _points = new Vector3[MaxPoints];
    private Vector3 _normalSum;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's body, or null when it is static scenery or ground.</summary>
    public PhysicsBody? Body { get; private set; }

    /// <summary>The contact's normal: a unit direction from the other collider towards this one.</summary>
    public Vector3 Normal { get; private set; }

    /// <summary>The other side's velocity minus this side's, as the step began: how fast the other closes in.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>How many contact points there are; none when the contact has ended.</summary>
    public int ContactCount { get; private set; }

    /// <summary>Contact point <paramref name="index"/> in world space.</summary>
    public Vector3 GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index), $"There are {ContactCount} contact points.");
        return _points[index];
    }

    /// <summary>The first contact point (the zero vector when the contact has ended).</summary>
    public Vector3 Point => ContactCount > 0 ? _points[0] : Vector3.Zero;

    internal void Begin(Collider other, PhysicsBody? otherBody, Vector3 relativeVelocity)
    {
        Collider = other;
        Body = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = 0;
        _normalSum = Vector3.Zero;
        Normal = Vector3.Zero;
    }

    internal void AddPoint(Vector3 point, Vector3 normalTowardsThis)
    {
        if (ContactCount < MaxPoints) _points[ContactCount++] = point;
        _normalSum += normalTowardsThis;
        float length = _normalSum.Length();
        Normal = length > 1e-6f ? _normalSum / length : Normal;
    }

    /// <summary>The contact is over: no points remain; the rest tells how it was when last touching.</summary>
    internal void End() => ContactCount = 0;
}
