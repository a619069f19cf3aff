using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The pictures of the hunt's offers, drawn in code like the HUD's: a five-pointed star for the rate
/// request and a play sign for the watch-ads offer. White, so they take their image's colour; drawn once
/// with the HUD's smoothed edges and kept.
/// </summary>
public static class OfferPictures
{
    private static readonly Lazy<Texture> LazyStar = new(() => HuntPictures.Draw("Star", 128, StarAt));
    private static readonly Lazy<Texture> LazyPlay = new(() => HuntPictures.Draw("Play", 128, PlayAt));

    /// <summary>A filled five-pointed star, one point up.</summary>
    public static Texture Star => LazyStar.Value;

    /// <summary>A round badge with a play triangle cut out of it.</summary>
    public static Texture PlaySign => LazyPlay.Value;

    private static Colour StarAt(float x, float y)
    {
        // a point is inside the star when it is inside the pentagon of the inner corners, or inside one of the five tips
        var p = new Vector2(x, y + 0.06f);
        const float outer = 0.95f, inner = 0.38f;
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = k * 36f * Maths.Deg2Rad;
            float r = k % 2 == 0 ? outer : inner;
            corners[k] = new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        return InsideStar(p, corners) ? Colour.White : Colour.Clear;
    }

    /// <summary>The star as one polygon that is not convex: an even-odd crossing count decides.</summary>
    private static bool InsideStar(Vector2 p, ReadOnlySpan<Vector2> polygon)
    {
        bool inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector2 a = polygon[i], b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    private static Colour PlayAt(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r > 0.96f) return Colour.Clear;
        // the triangle points right, its middle a little right of the centre so it looks centred
        float tx = x + 0.12f;
        bool inTriangle = tx > -0.28f && MathF.Abs(y) < (0.52f - tx) * 0.72f;
        return inTriangle ? Colour.Clear : Colour.White;
    }
}
