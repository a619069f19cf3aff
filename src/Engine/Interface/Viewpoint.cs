using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A camera's point of view as the interface and the sound need it: where it stands, which way it looks
/// (along its +Z, with +X to the right and +Y up, as the world is left-handed), its vertical field of view,
/// and the screen it draws on. It maps world points to screen pixels (from the top-left corner, y down)
/// and screen pixels to rays. The renderer's camera gives the same projection (its WorldToScreenPoint and
/// ScreenPointToRay over the whole screen), so either can stand in for the other.
/// </summary>
public readonly struct Viewpoint
{
    public const float NearDistance = 0.05f;
    public const float FarDistance = 5000f;

    public Viewpoint(Vector3 position, Quaternion rotation, float fieldOfView, Vector2 screenSize)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = Maths.Clamp(fieldOfView, 1f, 179f);
        ScreenSize = new Vector2(MathF.Max(1f, screenSize.X), MathF.Max(1f, screenSize.Y));
    }

    public Vector3 Position { get; }
    public Quaternion Rotation { get; }

    /// <summary>The vertical field of view, in degrees.</summary>
    public float FieldOfView { get; }

    public Vector2 ScreenSize { get; }
    public float Aspect => ScreenSize.X / ScreenSize.Y;

    private float TanHalf => MathF.Tan(FieldOfView * Maths.Deg2Rad * 0.5f);

    /// <summary>World to view space (x right, y up, z ahead).</summary>
    public Matrix4x4 View => Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Rotation));

    /// <summary>View space to clip space: x and y to −1…1 across the screen (y up), depth from −1 at the near distance to 1 at the far one.</summary>
    public Matrix4x4 Projection => Camera.Perspective(FieldOfView, Aspect, NearDistance, FarDistance);

    /// <summary>
    /// Where a world point appears: x and y in pixels from the top-left corner, z its distance ahead (negative
    /// behind). Only a point beyond the near plane (z above <see cref="NearDistance"/>) is on the picture; x and
    /// y of one nearer run off without bound, and of one behind are mirrored.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        Vector3 local = ToView(world);
        float w = MathF.Abs(local.Z) > 1e-6f ? local.Z : 1e-6f;
        float t = TanHalf;
        float ndcX = local.X / (w * t * Aspect);
        float ndcY = local.Y / (w * t);
        return new Vector3((ndcX + 1f) * 0.5f * ScreenSize.X, (1f - ndcY) * 0.5f * ScreenSize.Y, local.Z);
    }

    /// <summary>How far in front of the eye a world point lies, along the way it looks (negative behind).</summary>
    public float DepthOf(Vector3 world) => ToView(world).Z;

    /// <summary>Whether a world point lies beyond the near plane and at least <paramref name="nearest"/> in front of the eye.</summary>
    public bool IsAhead(Vector3 world, float nearest = 0f) => DepthOf(world) > MathF.Max(NearDistance, nearest);

    private Vector3 ToView(Vector3 world) => Vector3.Transform(world - Position, Quaternion.Conjugate(Rotation));

    /// <summary>The ray from the eye through a screen point: its start and its unit direction.</summary>
    public (Vector3 origin, Vector3 direction) ScreenRay(Vector2 screenPoint)
    {
        float t = TanHalf;
        float x = (screenPoint.X / ScreenSize.X * 2f - 1f) * t * Aspect;
        float y = (1f - screenPoint.Y / ScreenSize.Y * 2f) * t;
        Vector3 direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), Rotation));
        return (Position, direction);
    }

    /// <summary>How many pixels one world unit spans, seen face on at <paramref name="distance"/> ahead.</summary>
    public float PixelsPerUnitAt(float distance) => distance > 1e-6f ? ScreenSize.Y / (2f * distance * TanHalf) : 0f;
}
