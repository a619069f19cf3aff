using System.Numerics;

namespace Quarry.Engine;

/// <summary>A half-line in the world: where it starts and the unit direction it goes in.</summary>
public readonly struct Ray
{
    /// <summary>A ray from <paramref name="origin"/> towards <paramref name="direction"/>, which is normalised (a zero direction stays zero).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = Maths.SafeNormalize(direction);
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => $"Ray({Origin} → {Direction})";
}
