using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The hunt's pictures, drawn in code: the revive offer's clock and heart, and the HUD's icons (a clock, a
/// target, a cartridge, a heart, the pause sign) with a disc and a ring to put behind or around them. Each
/// is drawn once with smoothed edges (16 samples a pixel) and kept. Icons are white where they should take
/// their image's colour.
/// </summary>
public static class HuntPictures
{
    private static readonly Lazy<Texture> LazyClock = new(() => Draw("Clock", 256, ClockAt));
    private static readonly Lazy<Texture> LazyHeart = new(() => Draw("Heart", 256, HeartAt));
    private static readonly Lazy<Texture> LazyRing = new(() => Draw("Ring", 256, (x, y) => Within(Radius(x, y), 0.8f, 0.98f) ? Colour.White : Colour.Clear));
    private static readonly Lazy<Texture> LazyDisc = new(() => Draw("Disc", 128, (x, y) => Radius(x, y) < 0.97f ? Colour.White : Colour.Clear));
    private static readonly Lazy<Texture> LazyTarget = new(() => Draw("Target", 128, TargetAt));
    private static readonly Lazy<Texture> LazyCartridge = new(() => Draw("Cartridge", 128, CartridgeAt));
    private static readonly Lazy<Texture> LazyPauseSign = new(() => Draw("Pause", 128, PauseAt));
    private static readonly Lazy<Texture> LazyStopwatch = new(() => Draw("Stopwatch", 128, StopwatchAt));

    /// <summary>A stopwatch face with its ticks and hands: the offer of extra time.</summary>
    public static Texture Clock => LazyClock.Value;

    /// <summary>A red heart: the offer of an extra life, and the health bar's sign.</summary>
    public static Texture Heart => LazyHeart.Value;

    /// <summary>A white ring, for a radial fill that runs round a clock.</summary>
    public static Texture Ring => LazyRing.Value;

    /// <summary>A white disc, for round backgrounds.</summary>
    public static Texture Disc => LazyDisc.Value;

    /// <summary>A white aiming mark: the kill counter's sign.</summary>
    public static Texture Target => LazyTarget.Value;

    /// <summary>A brass cartridge: the ammunition's sign.</summary>
    public static Texture Cartridge => LazyCartridge.Value;

    /// <summary>Two white bars.</summary>
    public static Texture PauseSign => LazyPauseSign.Value;

    /// <summary>A small white stopwatch outline: the level clock's sign.</summary>
    public static Texture Stopwatch => LazyStopwatch.Value;

    // ---- drawing -------------------------------------------------------------------------------------

    /// <summary>A square picture whose colour at (x, y) — both −1 to 1, y down — comes from <paramref name="at"/>.</summary>
    internal static Texture Draw(string name, int size, Func<float, float, Colour> at)
    {
        const int n = 4;
        var picture = new Texture(size, size) { Name = name, Wrap = TextureWrap.Clamp };
        byte[] px = picture.Pixels;
        for (int j = 0; j < size; j++)
            for (int i = 0; i < size; i++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sj = 0; sj < n; sj++)
                    for (int si = 0; si < n; si++)
                    {
                        float x = ((i + (si + 0.5f) / n) / size) * 2f - 1f;
                        float y = ((j + (sj + 0.5f) / n) / size) * 2f - 1f;
                        Colour c = at(x, y);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                int k = (j * size + i) * 4;
                if (a <= 0f) continue;
                px[k] = Colour.ToByte(r / a);
                px[k + 1] = Colour.ToByte(g / a);
                px[k + 2] = Colour.ToByte(b / a);
                px[k + 3] = Colour.ToByte(a / (n * n));
            }
        picture.MarkChanged();
        return picture;
    }

    private static float Radius(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static bool Within(float v, float min, float max) => v >= min && v <= max;

    /// <summary>Distance from (x, y) to the segment from a to b.</summary>
    private static float ToSegment(float x, float y, Vector2 a, Vector2 b)
    {
        var p = new Vector2(x, y);
        Vector2 ab = b - a;
        float t = Maths.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>The point at <paramref name="degrees"/> clockwise from straight up, <paramref name="length"/> from the middle.</summary>
    private static Vector2 Hand(float degrees, float length)
    {
        float r = degrees * Maths.Deg2Rad;
        return new Vector2(MathF.Sin(r) * length, -MathF.Cos(r) * length);
    }

    private static readonly Colour Ink = new(0.14f, 0.13f, 0.16f);
    private static readonly Colour Face = new(0.98f, 0.96f, 0.89f);
    private static readonly Colour Signal = new(0.93f, 0.24f, 0.18f);

    private static Colour ClockAt(float x, float y)
    {
        float r = Radius(x, y + 0.08f);
        // the crown and its two side buttons stand out above the rim
        if (MathF.Abs(x) < 0.1f && Within(y, -0.99f, -0.82f)) return Ink;
        if (MathF.Abs(x) < 0.2f && Within(y, -1f, -0.93f)) return Ink;
        if (r > 0.9f) return Colour.Clear;
        if (r > 0.78f) return Ink;
        if (r > 0.74f) return Signal;
        float angle = MathF.Atan2(x, -(y + 0.08f)) * Maths.Rad2Deg;
        float toTick = MathF.Abs(Maths.DeltaAngle(angle, MathF.Round(angle / 30f) * 30f));
        bool major = MathF.Abs(Maths.DeltaAngle(angle, MathF.Round(angle / 90f) * 90f)) < 3.2f;
        if (r > (major ? 0.54f : 0.6f) && r < 0.7f && toTick < (major ? 3.2f : 1.8f)) return Ink;
        Vector2 centre = new(0f, -0.08f);
        if (ToSegment(x, y, centre, centre + Hand(305f, 0.38f)) < 0.055f) return Ink;
        if (ToSegment(x, y, centre, centre + Hand(40f, 0.56f)) < 0.035f) return Ink;
        if (r < 0.08f) return Signal;
        return Face;
    }

    private static float HeartShape(float x, float y)
    {
        // the classic heart curve, y up: inside where it is below 0
        float q = x * x + y * y - 1f;
        return q * q * q - x * x * y * y * y;
    }

    private static Colour HeartAt(float u, float v)
    {
        float x = u * 1.3f, y = -v * 1.3f + 0.15f;
        if (HeartShape(x, y) > 0f) return Colour.Clear;
        float inner = HeartShape(x / 0.86f, (y + 0.04f) / 0.86f);
        if (inner > 0f) return new Colour(0.55f, 0.05f, 0.10f);
        // a highlight on the upper left lobe
        float shine = Maths.Clamp01(1f - Vector2.Distance(new Vector2(x, y), new Vector2(-0.5f, 0.55f)) / 0.35f);
        Colour body = Colour.Lerp(new Colour(0.78f, 0.07f, 0.14f), new Colour(0.98f, 0.25f, 0.30f), Maths.Clamp01(0.5f + (y - x) * 0.3f));
        return Colour.Lerp(body, new Colour(1f, 0.78f, 0.8f), shine * 0.8f);
    }

    private static Colour TargetAt(float x, float y)
    {
        float r = Radius(x, y);
        if (Within(r, 0.5f, 0.68f)) return Colour.White;
        if (r < 0.14f) return Colour.White;
        bool vertical = MathF.Abs(x) < 0.07f && Within(MathF.Abs(y), 0.28f, 0.95f);
        bool horizontal = MathF.Abs(y) < 0.07f && Within(MathF.Abs(x), 0.28f, 0.95f);
        return vertical || horizontal ? Colour.White : Colour.Clear;
    }

    private static Colour CartridgeAt(float x, float y)
    {
        var brass = new Colour(0.93f, 0.72f, 0.30f);
        var copper = new Colour(0.82f, 0.45f, 0.26f);
        float ax = MathF.Abs(x);
        if (Within(y, 0.8f, 0.95f) && ax < 0.27f) return brass * 0.78f;
        if (Within(y, 0f, 0.8f) && ax < 0.22f) return Colour.Lerp(brass, brass * 1.15f, 0.5f - x * 2f);
        if (Within(y, -0.9f, 0f))
        {
            float t = -y / 0.9f;
            if (ax < 0.22f * MathF.Sqrt(MathF.Max(0f, 1f - t * t))) return Colour.Lerp(copper, copper * 1.2f, 0.5f - x * 2f);
        }
        return Colour.Clear;
    }

    private static Colour PauseAt(float x, float y) =>
        MathF.Abs(y) < 0.55f && (MathF.Abs(x - 0.28f) < 0.13f || MathF.Abs(x + 0.28f) < 0.13f) ? Colour.White : Colour.Clear;

    private static Colour StopwatchAt(float x, float y)
    {
        float r = Radius(x, y + 0.1f);
        if (MathF.Abs(x) < 0.12f && Within(y, -0.98f, -0.78f)) return Colour.White;
        if (Within(r, 0.6f, 0.8f)) return Colour.White;
        Vector2 centre = new(0f, -0.1f);
        if (ToSegment(x, y, centre, centre + Hand(0f, 0.45f)) < 0.08f) return Colour.White;
        if (ToSegment(x, y, centre, centre + Hand(90f, 0.3f)) < 0.08f) return Colour.White;
        return Colour.Clear;
    }
}
