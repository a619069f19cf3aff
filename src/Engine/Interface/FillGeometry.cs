using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The shapes of partly filled images, in the rectangle's own units. Radial angles are measured as on a
/// square stretched over the rectangle, so a quarter turn always shows a quarter of the image whatever
/// its proportions; they go clockwise as seen on the screen, from straight up.
/// </summary>
public static class FillGeometry
{
    /// <summary>The most points <see cref="RadialFan"/> writes: the centre, the start, four corners and the end.</summary>
    public const int MaxFanPoints = 7;

    /// <summary>The part of <paramref name="area"/> a horizontal fill of <paramref name="amount"/> shows, from the left edge or the right one.</summary>
    public static UiRect HorizontalPart(UiRect area, float amount, bool fromRight)
    {
        float w = area.Width * Maths.Clamp01(amount);
        return new UiRect(fromRight ? area.Right - w : area.X, area.Y, w, area.Height);
    }

    /// <summary>The same part as fractions across the picture (left and right edges, 0 to 1).</summary>
    public static (float left, float right) HorizontalSpan(float amount, bool fromRight)
    {
        float a = Maths.Clamp01(amount);
        return fromRight ? (1f - a, 1f) : (0f, a);
    }

    /// <summary>
    /// The outline of a radial fill as a fan: <paramref name="into"/>[0] is the centre, then points along the
    /// rectangle's edge from the start angle round to the end, through the corners passed on the way.
    /// Returns how many points it wrote (0 when nothing shows); draw triangles (0, i, i + 1).
    /// </summary>
    public static int RadialFan(UiRect area, float amount, float startDegrees, bool anticlockwise, Span<Vector2> into)
    {
        if (into.Length < MaxFanPoints) throw new ArgumentException($"A radial fill needs room for {MaxFanPoints} points.", nameof(into));
        float a = Maths.Clamp01(amount);
        if (a <= 0f || area.Width <= 0f || area.Height <= 0f) return 0;
        float sweep = a * 360f;
        float sign = anticlockwise ? -1f : 1f;
        int n = 0;
        into[n++] = area.Centre;
        into[n++] = EdgePoint(area, startDegrees);
        // the corners stand at 45°, 135°, 225° and 315°; take those the sweep passes, in the order it passes them
        float first = Maths.Repeat((45f - startDegrees) * sign, 90f);
        for (float offset = first; offset < sweep && offset < 360f; offset += 90f)
            if (offset > 0f) into[n++] = EdgePoint(area, startDegrees + offset * sign);
        into[n++] = EdgePoint(area, startDegrees + sweep * sign);
        return n;
    }

    /// <summary>Where a ray from the centre at <paramref name="degrees"/> (clockwise from straight up) meets the rectangle's edge.</summary>
    public static Vector2 EdgePoint(UiRect area, float degrees)
    {
        float r = degrees * Maths.Deg2Rad;
        float dx = MathF.Sin(r), dy = -MathF.Cos(r);
        float k = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        Vector2 c = area.Centre;
        return new Vector2(c.X + dx / k * area.Width * 0.5f, c.Y + dy / k * area.Height * 0.5f);
    }
}
