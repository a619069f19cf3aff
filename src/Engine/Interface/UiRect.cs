using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A rectangle of the interface, measured from the top-left corner with y going down, in canvas units
/// (the 1920 × 1080 reference space of a screen canvas, or a world canvas's own units) or in pixels.
/// </summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    /// <summary>A rectangle that contains everything: "no clipping".</summary>
    public static readonly UiRect Everything = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public static UiRect FromCorners(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(Right, Bottom);
    public Vector2 Size => new(Width, Height);
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Whether the point lies inside; the left and top edges belong to the rectangle, the right and bottom ones do not.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.Y >= Y && p.X < Right && p.Y < Bottom;

    /// <summary>The overlap of two rectangles; empty (zero size) where they do not meet.</summary>
    public UiRect Intersect(UiRect other)
    {
        float x0 = MathF.Max(X, other.X), y0 = MathF.Max(Y, other.Y);
        float x1 = MathF.Min(Right, other.Right), y1 = MathF.Min(Bottom, other.Bottom);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>Whether it covers no area (a width or height of 0 or less, or not a number).</summary>
    public bool IsEmpty => !(Width > 0f) || !(Height > 0f);

    /// <summary>
    /// Adds to <paramref name="into"/> the parts of this rectangle that <paramref name="hole"/> leaves: up to
    /// four that do not overlap (the bands above and below the hole, then what lies beside it), or this
    /// rectangle itself when the two do not meet.
    /// </summary>
    public void Subtract(UiRect hole, List<UiRect> into)
    {
        UiRect overlap = Intersect(hole);
        if (overlap.IsEmpty)
        {
            if (!IsEmpty) into.Add(this);
            return;
        }
        Add(into, new UiRect(X, Y, Width, overlap.Y - Y));
        Add(into, new UiRect(X, overlap.Bottom, Width, Bottom - overlap.Bottom));
        Add(into, new UiRect(X, overlap.Y, overlap.X - X, overlap.Height));
        Add(into, new UiRect(overlap.Right, overlap.Y, Right - overlap.Right, overlap.Height));
    }

    private static void Add(List<UiRect> into, UiRect r)
    {
        if (!r.IsEmpty) into.Add(r);
    }

    /// <summary>This rectangle with every value multiplied by <paramref name="k"/> (canvas units to pixels).</summary>
    public UiRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);

    /// <summary>The point at fractions <paramref name="t"/> of the way across (0,0 the top-left, 1,1 the bottom-right).</summary>
    public Vector2 PointAt(Vector2 t) => new(X + Width * t.X, Y + Height * t.Y);
}
