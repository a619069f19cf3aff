using System.Numerics;

namespace Quarry.Engine;

public enum NavObstacleShape { Box, Cylinder }

/// <summary>
/// Something agents walk around, in world space: a box turned about the vertical axis, or an upright
/// cylinder. Colliders are turned into these when a scene's walkable surface is baked.
/// </summary>
public readonly struct NavObstacle
{
    private NavObstacle(NavObstacleShape shape, Vector3 centre, Vector3 halfExtents, float yawDegrees)
    {
        Shape = shape;
        Centre = centre;
        HalfExtents = halfExtents;
        YawDegrees = yawDegrees;
    }

    /// <summary>A box of <paramref name="halfExtents"/> about <paramref name="centre"/>, turned <paramref name="yawDegrees"/> about +Y (positive turns right).</summary>
    public static NavObstacle Box(Vector3 centre, Vector3 halfExtents, float yawDegrees = 0f) =>
        new(NavObstacleShape.Box, centre, Vector3.Abs(halfExtents), yawDegrees);

    /// <summary>An upright cylinder whose middle is <paramref name="centre"/>.</summary>
    public static NavObstacle Cylinder(Vector3 centre, float radius, float height) =>
        new(NavObstacleShape.Cylinder, centre, new Vector3(MathF.Abs(radius), MathF.Abs(height) * 0.5f, MathF.Abs(radius)), 0f);

    public NavObstacleShape Shape { get; }
    public Vector3 Centre { get; }

    /// <summary>Half the box's size along its own axes; for a cylinder (radius, half height, radius).</summary>
    public Vector3 HalfExtents { get; }

    public float YawDegrees { get; }
    public float Radius => HalfExtents.X;
    public float Height => HalfExtents.Y * 2f;
    public float Bottom => Centre.Y - HalfExtents.Y;
    public float Top => Centre.Y + HalfExtents.Y;

    internal bool IsValid =>
        float.IsFinite(Centre.X) && float.IsFinite(Centre.Y) && float.IsFinite(Centre.Z) &&
        float.IsFinite(HalfExtents.X) && float.IsFinite(HalfExtents.Y) && float.IsFinite(HalfExtents.Z) && float.IsFinite(YawDegrees);

    public override string ToString() => Shape == NavObstacleShape.Box
        ? $"box at {Centre}, half extents {HalfExtents}, yaw {YawDegrees}°"
        : $"cylinder at {Centre}, radius {Radius}, height {Height}";
}
