using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The six planes that bound what a camera sees, taken from its view-projection matrix, for skipping
/// what lies wholly outside.
/// </summary>
public readonly struct Frustum
{
    // each plane keeps the inside where dot(normal, p) + d >= 0; left, right, bottom, top, near, far
    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>From a view-projection matrix in the engine's convention (points are row vectors: clip = p × M, with −w ≤ x, y, z ≤ w inside).</summary>
    public Frustum(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(c4 + c1);
        _right = Make(c4 - c1);
        _bottom = Make(c4 + c2);
        _top = Make(c4 - c2);
        _near = Make(c4 + c3);
        _far = Make(c4 - c3);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    private Frustum(in Frustum other, in Plane far)
    {
        (_left, _right, _bottom, _top, _near) = (other._left, other._right, other._bottom, other._top, other._near);
        _far = Plane.Normalize(far);
    }

    /// <summary>This frustum with its far plane replaced (kept side where dot(normal, p) + d ≥ 0).</summary>
    public Frustum WithFarPlane(in Plane far) => new(this, far);

    /// <summary>False only when the box lies wholly outside one of the planes (a box near a corner may pass though unseen).</summary>
    public bool Intersects(in Aabb box)
    {
        Vector3 c = box.Centre, e = box.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e) &&
               Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    public bool Contains(Vector3 point) =>
        Distance(_left, point) >= 0 && Distance(_right, point) >= 0 && Distance(_bottom, point) >= 0 &&
        Distance(_top, point) >= 0 && Distance(_near, point) >= 0 && Distance(_far, point) >= 0;

    private static float Distance(in Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;

    private static bool Inside(in Plane p, Vector3 centre, Vector3 extents)
    {
        float reach = MathF.Abs(p.Normal.X) * extents.X + MathF.Abs(p.Normal.Y) * extents.Y + MathF.Abs(p.Normal.Z) * extents.Z;
        return Distance(p, centre) + reach >= 0f;
    }
}
