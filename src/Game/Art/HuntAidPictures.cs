using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The pictures of the hunt's aids, drawn in code once and kept: the marks on the ground (a splash of blood,
/// a three-toed print, a round print), the hit markers at the crosshair, the red arcs round the screen's edge
/// that show where a bite came from, and the compass's pointer. All are white where they take their
/// image's or material's colour. The ground marks point their toes to the picture's top (the mark's forward).
/// </summary>
public static class HuntAidPictures
{
    /// <summary>How many directions the bite's arc can point to round the screen.</summary>
    public const int ArcDirections = 16;

    private static readonly Lazy<Texture> LazyBlood = new(() => HuntPictures.Draw("Blood Mark", 64, BloodAt));
    private static readonly Lazy<Texture> LazyThreeToed = new(() => HuntPictures.Draw("Three-Toed Print", 64, ThreeToedAt));
    private static readonly Lazy<Texture> LazyRound = new(() => HuntPictures.Draw("Round Print", 64, RoundAt));
    private static readonly Lazy<Texture> LazyHit = new(() => HuntPictures.Draw("Hit Marker", 128, (x, y) => HitAt(x, y, 0.055f, false)));
    private static readonly Lazy<Texture> LazyHeadHit = new(() => HuntPictures.Draw("Head Hit Marker", 128, (x, y) => HitAt(x, y, 0.085f, true)));
    private static readonly Lazy<Texture> LazyPointer = new(() => HuntPictures.Draw("Compass Pointer", 64, PointerAt));
    private static readonly Lazy<Texture[]> LazyArcs = new(() =>
    {
        var arcs = new Texture[ArcDirections];
        for (int i = 0; i < arcs.Length; i++)
        {
            float centre = i * 360f / ArcDirections;
            arcs[i] = HuntPictures.Draw("Bite Arc " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), 128, (x, y) => ArcAt(x, y, centre));
        }
        return arcs;
    });

    public static Texture Blood => LazyBlood.Value;
    public static Texture ThreeToedPrint => LazyThreeToed.Value;
    public static Texture RoundPrint => LazyRound.Value;

    /// <summary>Four short ticks round the middle: a hit.</summary>
    public static Texture HitMarker => LazyHit.Value;

    /// <summary>Bolder ticks with a ring between them: a hit on the head.</summary>
    public static Texture HeadHitMarker => LazyHeadHit.Value;

    /// <summary>A small triangle pointing down: where the compass's last sound lies.</summary>
    public static Texture CompassPointer => LazyPointer.Value;

    /// <summary>
    /// The arc for a bite from <paramref name="degrees"/> (clockwise from straight ahead, which is the screen's
    /// top): stretched over the whole screen, it lies along the screen's edge on that side.
    /// </summary>
    public static Texture BiteArc(float degrees)
    {
        int i = (int)MathF.Round(Maths.Repeat(degrees, 360f) / (360f / ArcDirections)) % ArcDirections;
        return LazyArcs.Value[i];
    }

    // ---- drawing -------------------------------------------------------------------------------------

    private static Colour Ink(float alpha) => new(1f, 1f, 1f, Maths.Clamp01(alpha));

    private static Colour BloodAt(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = MathF.Atan2(y, x);
        // a ragged splash with a few drops flung off it
        float edge = 0.58f + 0.12f * MathF.Sin(3f * a + 1f) + 0.07f * MathF.Sin(7f * a + 2.3f) + 0.04f * MathF.Sin(13f * a);
        if (r < edge) return Ink(0.92f * Maths.Clamp01((edge - r) / 0.06f));
        Vector2 p = new(x, y);
        ReadOnlySpan<Vector3> drops = [new(0.8f, -0.3f, 0.08f), new(-0.62f, 0.62f, 0.07f), new(0.15f, 0.86f, 0.06f), new(-0.85f, -0.25f, 0.05f)];
        foreach (Vector3 d in drops)
            if (Vector2.Distance(p, new Vector2(d.X, d.Y)) < d.Z) return Ink(0.85f);
        return Colour.Clear;
    }

    private static float ToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Maths.Clamp01(Vector2.Dot(p - a, ab) / ab.LengthSquared());
        return Vector2.Distance(p, a + ab * t);
    }

    private static Colour ThreeToedAt(float x, float y)
    {
        var p = new Vector2(x, y);
        var heel = new Vector2(0f, 0.42f);
        // the heel pad, and three toes spread forward (towards the picture's top)
        float pad = MathF.Sqrt(x * x / (0.3f * 0.3f) + (y - 0.42f) * (y - 0.42f) / (0.34f * 0.34f));
        if (pad < 1f) return Ink(0.8f);
        if (ToSegment(p, heel, new Vector2(-0.58f, -0.62f)) < 0.13f) return Ink(0.8f);
        if (ToSegment(p, heel, new Vector2(0f, -0.92f)) < 0.15f) return Ink(0.8f);
        if (ToSegment(p, heel, new Vector2(0.58f, -0.62f)) < 0.13f) return Ink(0.8f);
        return Colour.Clear;
    }

    private static Colour RoundAt(float x, float y)
    {
        // a broad pad with a row of blunt toes at its front
        float pad = MathF.Sqrt(x * x / (0.62f * 0.62f) + (y - 0.15f) * (y - 0.15f) / (0.66f * 0.66f));
        if (pad < 1f) return Ink(0.75f * Maths.Clamp01((1f - pad) / 0.12f + 0.3f));
        var p = new Vector2(x, y);
        for (int i = 0; i < 4; i++)
        {
            float t = (i - 1.5f) / 1.5f;
            if (Vector2.Distance(p, new Vector2(t * 0.52f, -0.6f + 0.12f * t * t)) < 0.15f) return Ink(0.75f);
        }
        return Colour.Clear;
    }

    private static Colour HitAt(float x, float y, float width, bool ring)
    {
        var p = new Vector2(x, y);
        for (int i = 0; i < 4; i++)
        {
            float a = (45f + i * 90f) * Maths.Deg2Rad;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (ToSegment(p, dir * 0.36f, dir * 0.92f) < width) return Colour.White;
        }
        float r = p.Length();
        if (ring && r > 0.18f && r < 0.25f) return Colour.White;
        return Colour.Clear;
    }

    private static Colour PointerAt(float x, float y)
    {
        // a triangle, its base along the top and its point at the bottom
        if (y < -0.8f || y > 0.8f) return Colour.Clear;
        return MathF.Abs(x) < (0.8f - y) / 1.6f * 0.9f ? Colour.White : Colour.Clear;
    }

    private static Colour ArcAt(float x, float y, float centreDegrees)
    {
        float r = MathF.Sqrt(x * x + y * y);
        if (r < 0.72f || r > 1f) return Colour.Clear;
        // degrees clockwise from the top of the picture
        float angle = MathF.Atan2(x, -y) * Maths.Rad2Deg;
        float off = MathF.Abs(Maths.DeltaAngle(angle, centreDegrees));
        if (off > 34f) return Colour.Clear;
        float along = 1f - off / 34f;
        float across = Maths.Clamp01((r - 0.72f) / 0.26f);
        return new Colour(1f, 1f, 1f, along * along * across * across);
    }
}
