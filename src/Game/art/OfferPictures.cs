using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The pictures of the hunt's offers, drawn in code like the HUD's: a five-pointed star for the rate
/// request and a play sign for the watch-ads offer. White, so they take their image's colour; drawn once
/// with smoothed edges (16 samples a pixel) and kept.
/// </summary>
public static class OfferPictures
{
    private static readonly Lazy<Texture> LazyStar = new(() => Draw("Star", 128, StarAt));
    private static readonly Lazy<Texture> LazyPlay = new(() => Draw("Play", 128, PlayAt));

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

    /// <summary>A square picture whose colour at (x, y) — both −1 to 1, y down — comes from <paramref name="at"/>.</summary>
    private static Texture Draw(string name, int size, Func<float, float, Colour> at)
    {
        const int n = 4;
        var picture = new Texture(size, size) { Name = name, Wrap = TextureWrap.Clamp };
        byte[] px = picture.Pixels;
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                float a = 0f;
                for (int sj = 0; sj < n; sj++)
                    for (int si = 0; si < n; si++)
                    {
                        float x = ((i + (si + 0.5f) / n) / size) * 2f - 1f;
                        float y = ((j + (sj + 0.5f) / n) / size) * 2f - 1f;
                        a += at(x, y).A;
                    }
                if (a <= 0f) continue;
                int k = (j * size + i) * 4;
                px[k] = px[k + 1] = px[k + 2] = 255;
                px[k + 3] = Colour.ToByte(a / (n * n));
            }
        picture.MarkChanged();
        return picture;
    }
}
