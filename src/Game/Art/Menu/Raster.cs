/*
 * Holds a picture as floating-point RGBA and paints into it. Clear and VerticalGradient overwrite
 * pixels, while Glow and the shapes blend over what is there, so backgrounds have to be painted
 * first. Ellipse, Circle and RoundedRect have Outlines write a ring of points into a stack buffer
 * and hand it to Polygon, which measures coverage row by row and gives it to Blend as alpha.
 * ToPicture converts the result to a texture. Polygon's scratch buffers belong to the instance, so
 * two threads must not fill shapes on one Raster at once.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// Paints the menu's pictures in code: gradients, and filled shapes with smooth edges (each row is
/// sampled four times and the span ends are measured to the fraction of a pixel), blended over what is there.
/// </summary>
public sealed class Raster
{
    private const int RowSamples = 4;

    /// <summary>
    /// Coverage of the row being filled, one value a pixel, from 0 to about 1. Polygon clears it
    /// for each row.
    /// </summary>
    private readonly float[] _cover;
    /// <summary>
    /// Where the polygon's edges cross the current sample line, in x. The list is reused from line
    /// to line.
    /// </summary>
    private readonly List<float> _crossings = new();

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        // A new array is all zeros, so the picture begins fully transparent.
        Pixels = new float[width * height * 4];
        _cover = new float[width];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Straight (not premultiplied) RGBA, 0 to 1, row 0 at the top.</summary>
    public float[] Pixels { get; }

    public Texture ToPicture(string name)
    {
        // The bytes are a fresh copy, so painting on after this call does not alter them.
        var bytes = new byte[Pixels.Length];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = Colour.ToByte(Pixels[i]);
        return new Texture(Width, Height, bytes) { Name = name, Wrap = TextureWrap.Clamp };
    }

    // ---- fills -------------------------------------------------------------------------------------

    public void Clear(Colour c)
    {
        for (int i = 0; i < Pixels.Length; i += 4) Put(i, c);
    }

    /// <summary>A top-to-bottom gradient through the given stops (fractions of the height, rising).</summary>
    public void VerticalGradient(ReadOnlySpan<(float at, Colour colour)> stops)
    {
        for (int y = 0; y < Height; y++)
        {
            // The top row gives 0 and the bottom row exactly 1. A picture one row high takes 0
            // instead of dividing by zero.
            float t = Height > 1 ? y / (Height - 1f) : 0f;
            Colour c = Sample(stops, t);
            for (int x = 0; x < Width; x++) Put((y * Width + x) * 4, c);
        }
    }

    private static Colour Sample(ReadOnlySpan<(float at, Colour colour)> stops, float t)
    {
        // Positions before the first stop or past the last take that stop's colour. With stops at
        // 0, 0.4 and 1, t = 0.7 falls halfway between the last two and mixes them equally. At
        // least one stop is needed.
        if (t <= stops[0].at) return stops[0].colour;
        for (int i = 1; i < stops.Length; i++)
            if (t <= stops[i].at) return Colour.Lerp(stops[i - 1].colour, stops[i].colour, Maths.InverseLerp(stops[i - 1].at, stops[i].at, t));
        return stops[^1].colour;
    }

    /// <summary>A soft round glow: full colour in the middle fading to nothing at <paramref name="radius"/>.</summary>
    public void Glow(Vector2 centre, float radius, Colour c)
    {
        int x0 = Math.Max(0, (int)(centre.X - radius)), x1 = Math.Min(Width - 1, (int)(centre.X + radius));
        int y0 = Math.Max(0, (int)(centre.Y - radius)), y1 = Math.Min(Height - 1, (int)(centre.Y + radius));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) / radius;
                if (d >= 1f) continue;
                // Squaring makes the glow flatten out towards its rim, so no edge shows: halfway
                // out, the alpha is a quarter of the full one.
                float k = (1f - d) * (1f - d);
                Blend((y * Width + x) * 4, c, c.A * k);
            }
    }

    /// <summary>Fills a polygon (even-odd rule) with smooth edges.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Colour c)
    {
        if (points.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (Vector2 p in points)
        {
            minY = MathF.Min(minY, p.Y);
            maxY = MathF.Max(maxY, p.Y);
        }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY));
        for (int y = y0; y <= y1; y++)
        {
            Array.Clear(_cover);
            // The range starts empty, so a row that no span touches skips the blending loop.
            int left = Width, right = -1;
            for (int s = 0; s < RowSamples; s++)
            {
                // The sample lines lie at 0.125, 0.375, 0.625 and 0.875 of the row, each worth a
                // quarter of the coverage.
                float sy = y + (s + 0.5f) / RowSamples;
                _crossings.Clear();
                for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
                {
                    Vector2 a = points[j], b = points[i];
                    // An end exactly on the line counts as above it, so a corner there is not
                    // counted twice by an edge passing through, and the crossings stay even in
                    // number. Level edges are skipped too, which keeps the division below from
                    // meeting zero.
                    if ((a.Y <= sy) == (b.Y <= sy)) continue;
                    // For an edge from (10, 0) to (14, 8), the line at y = 2 is a quarter of the
                    // way down and is crossed at x = 11.
                    _crossings.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
                }
                _crossings.Sort();
                // Sorted crossings pair up as enter and leave; the gaps between pairs are outside
                // the shape, which is the even-odd rule.
                for (int k = 0; k + 1 < _crossings.Count; k += 2)
                {
                    float xa = Maths.Clamp(_crossings[k], 0f, Width), xb = Maths.Clamp(_crossings[k + 1], 0f, Width);
                    if (xb <= xa) continue;
                    AddSpan(xa, xb, 1f / RowSamples);
                    left = Math.Min(left, (int)xa);
                    right = Math.Max(right, Math.Min(Width - 1, (int)xb));
                }
            }
            // Coverage is gathered over all four sample lines before blending once, since blending
            // each line separately would give a different alpha. The cap at 1 absorbs rounding in
            // the sums.
            for (int x = left; x <= right; x++)
                if (_cover[x] > 0f) Blend((y * Width + x) * 4, c, c.A * MathF.Min(1f, _cover[x]));
        }
    }

    private void AddSpan(float xa, float xb, float weight)
    {
        // Splits a span over the pixels it touches. From 2.25 to 5.5 at weight 0.25, pixel 2 gets
        // 0.1875, pixels 3 and 4 get 0.25 each, and pixel 5 gets 0.125.
        int ia = (int)xa, ib = (int)xb;
        if (ia == ib)
        {
            if (ia < Width) _cover[ia] += (xb - xa) * weight;
            return;
        }
        _cover[ia] += (ia + 1 - xa) * weight;
        for (int x = ia + 1; x < ib; x++) _cover[x] += weight;
        // A span clipped at the right border ends at Width, one past the last pixel, where there
        // is nothing to add.
        if (ib < Width) _cover[ib] += (xb - ib) * weight;
    }

    /// <summary>An ellipse turned by <paramref name="degrees"/> (clockwise on the picture).</summary>
    public void Ellipse(Vector2 centre, Vector2 radii, float degrees, Colour c)
    {
        // The 48 points lie on the curve and the chords between them cut slightly inside it, by
        // about 0.2 pixels at a radius of 100.
        Span<Vector2> ring = stackalloc Vector2[48];
        Outlines.Ellipse(centre, radii, degrees, ring);
        Polygon(ring, c);
    }

    public void Circle(Vector2 centre, float radius, Colour c) => Ellipse(centre, new Vector2(radius), 0f, c);

    /// <summary>A rectangle with rounded corners of <paramref name="radius"/> pixels.</summary>
    public void RoundedRect(float x, float y, float w, float h, float radius, Colour c)
    {
        Span<Vector2> outline = stackalloc Vector2[4 * 9];
        Outlines.RoundedRect(x, y, w, h, radius, outline);
        Polygon(outline, c);
    }

    // ---- blending ----------------------------------------------------------------------------------

    private void Put(int i, Colour c)
    {
        Pixels[i] = c.R;
        Pixels[i + 1] = c.G;
        Pixels[i + 2] = c.B;
        Pixels[i + 3] = c.A;
    }

    /// <summary>"Over" blending of straight colours.</summary>
    private void Blend(int i, Colour c, float alpha)
    {
        if (alpha <= 0f) return;
        float da = Pixels[i + 3];
        float outA = alpha + da * (1f - alpha);
        if (outA <= 0f) return;
        // Stored colours are not premultiplied, so each side is weighted by its alpha and the sum
        // divided by the new one. Alpha 0.5 over 0.5 gives 0.75, with two thirds of the new colour
        // and one third of the old.
        Pixels[i] = (c.R * alpha + Pixels[i] * da * (1f - alpha)) / outA;
        Pixels[i + 1] = (c.G * alpha + Pixels[i + 1] * da * (1f - alpha)) / outA;
        Pixels[i + 2] = (c.B * alpha + Pixels[i + 2] * da * (1f - alpha)) / outA;
        Pixels[i + 3] = outA;
    }
}

/// <summary>Outlines of simple shapes as point lists, for the rasteriser.</summary>
public static class Outlines
{
    public static void Ellipse(Vector2 centre, Vector2 radii, float degrees, Span<Vector2> into)
    {
        float r = degrees * Maths.Deg2Rad, cos = MathF.Cos(r), sin = MathF.Sin(r);
        for (int i = 0; i < into.Length; i++)
        {
            float a = MathF.Tau * i / into.Length;
            float x = MathF.Cos(a) * radii.X, y = MathF.Sin(a) * radii.Y;
            into[i] = centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        }
    }

    /// <summary>A rounded rectangle's outline: nine points a corner, so <paramref name="into"/> holds 36.</summary>
    public static void RoundedRect(float x, float y, float w, float h, float radius, Span<Vector2> into)
    {
        // The corners may not overlap, so the radius stops at half the shorter side: 28 on a 100 ×
        // 40 rectangle becomes 20.
        radius = MathF.Max(0f, MathF.Min(radius, MathF.Min(w, h) * 0.5f));
        Span<Vector2> centres = [new(x + w - radius, y + radius), new(x + w - radius, y + h - radius), new(x + radius, y + h - radius), new(x + radius, y + radius)];
        int n = 0;
        for (int corner = 0; corner < 4; corner++)
            for (int k = 0; k < 9; k++)
            {
                // The corner number picks both the centre and the starting angle, so the centres
                // must stay in this order: top right, bottom right, bottom left, top left. Each
                // corner sweeps 90 degrees in eight steps of 11.25.
                float a = (-90f + corner * 90f + k * 90f / 8f) * Maths.Deg2Rad;
                into[n++] = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
    }

    /// <summary>A stadium (a capsule's outline) around the segment a–b.</summary>
    public static void Capsule(Vector2 a, Vector2 b, float radius, Span<Vector2> into)
    {
        Vector2 d = b - a;
        float angle = MathF.Atan2(d.Y, d.X);
        // Half of the points go round b and the rest round a. Each end needs at least two, or the
        // step below divides by zero, so the span must hold four or more.
        int half = into.Length / 2;
        for (int i = 0; i < half; i++)
        {
            float t = angle - MathF.PI * 0.5f + MathF.PI * i / (half - 1);
            into[i] = b + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
        }
        for (int i = 0; i < into.Length - half; i++)
        {
            // Starts on the side where the first half circle stopped, so the straight sides come
            // from joining the two arcs.
            float t = angle + MathF.PI * 0.5f + MathF.PI * i / (into.Length - half - 1);
            into[half + i] = a + new Vector2(MathF.Cos(t), MathF.Sin(t)) * radius;
        }
    }
}
