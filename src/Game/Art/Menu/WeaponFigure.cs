/*
 * Describes each weapon once, as a list of boxes and barrels, and uses that list in two ways.
 * Model scales, turns and places a unit box or cylinder for each part, joins them into a mesh and
 * keeps it in Meshes under the Gate lock. DrawSide takes the same parts through Corners, which
 * gives their outlines seen along Z, fits them to a box in pixels and fills them on a Raster. A
 * change to a part therefore alters both the model and the icon.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The weapons of the weapon selection as simple models: boxes and barrels, the barrel along +X and up
/// along +Y, about life size in metres. The same parts seen from the side make the buttons' icons.
/// </summary>
public static class WeaponFigure
{
    private static readonly Colour Steel = new(0.5f, 0.52f, 0.55f);
    private static readonly Colour Black = new(0.3f, 0.3f, 0.33f);
    private static readonly Colour Wood = new(0.5f, 0.3f, 0.15f);
    private static readonly Colour Olive = new(0.33f, 0.36f, 0.24f);
    private static readonly Colour Glass = new(0.35f, 0.55f, 0.7f);

    private enum Kind { Box, Barrel }

    /// <summary>A box (centre, size, turned about Z by degrees) or a barrel along X (centre, radius in Size.Y, length in Size.X).</summary>
    private readonly record struct Part(Kind Kind, Vector3 Centre, Vector3 Size, float Degrees, Colour Colour);

    /// <summary>
    /// Finished models by weapon number, null until first asked for. The length has to match the
    /// numbers that Parts knows, 0 to 6; Model throws for a number outside the array.
    /// </summary>
    private static readonly Mesh?[] Meshes = new Mesh?[7];
    private static readonly object Gate = new();

    /// <summary>
    /// Parts are centred on z = 0, so a weapon is symmetrical front to back and only its depth d
    /// reaches along Z.
    /// </summary>
    private static Part Box(float x, float y, float w, float h, float d, Colour c, float degrees = 0f) => new(Kind.Box, new Vector3(x, y, 0f), new Vector3(w, h, d), degrees, c);
    /// <summary>
    /// The size holds length, radius, radius: unlike a box's height, the Y value is a half extent,
    /// which Model and Corners both allow for.
    /// </summary>
    private static Part Barrel(float x, float y, float length, float radius, Colour c) => new(Kind.Barrel, new Vector3(x, y, 0f), new Vector3(length, radius, radius), 0f, c);

    /// <summary>
    /// Builds a new list at each call. An unknown number gives an empty one, so DrawSide paints
    /// nothing for it.
    /// </summary>
    private static Part[] Parts(int weapon) => weapon switch
    {
        0 =>
        [
            Box(0.015f, 0.035f, 0.2f, 0.032f, 0.028f, Steel),
            Box(0.0f, 0.012f, 0.17f, 0.02f, 0.026f, Black),
            Barrel(0.12f, 0.035f, 0.02f, 0.008f, Black),
            Box(-0.065f, -0.038f, 0.036f, 0.085f, 0.03f, Wood, -12f),
            Box(-0.012f, -0.016f, 0.04f, 0.008f, 0.01f, Black),
            Box(-0.088f, 0.046f, 0.014f, 0.018f, 0.012f, Black),
            Box(0.1f, 0.054f, 0.01f, 0.008f, 0.006f, Black),
        ],
        1 =>
        [
            Box(-0.44f, 0.0f, 0.36f, 0.1f, 0.05f, Wood, -4f),
            Box(-0.14f, 0.02f, 0.28f, 0.09f, 0.06f, Steel),
            Box(-0.2f, -0.06f, 0.05f, 0.1f, 0.04f, Wood, 20f),
            Barrel(0.33f, 0.05f, 0.66f, 0.022f, Steel),
            Barrel(0.24f, 0.005f, 0.48f, 0.018f, Steel),
            Box(0.22f, 0.0f, 0.19f, 0.055f, 0.06f, Wood),
        ],
        2 =>
        [
            Box(-0.3f, 0.025f, 0.2f, 0.045f, 0.035f, Black),
            Box(-0.02f, 0.03f, 0.38f, 0.085f, 0.055f, Black),
            Box(0.22f, 0.025f, 0.16f, 0.07f, 0.06f, Steel),
            Barrel(0.35f, 0.04f, 0.14f, 0.016f, Black),
            Box(0.05f, -0.1f, 0.05f, 0.16f, 0.03f, Black, -12f),
            Box(-0.1f, -0.06f, 0.05f, 0.1f, 0.04f, Black, 16f),
            Box(-0.02f, 0.09f, 0.06f, 0.04f, 0.02f, Black),
        ],
        3 =>
        [
            Box(-0.44f, 0.0f, 0.32f, 0.09f, 0.05f, Wood, 4f),
            Box(-0.1f, 0.02f, 0.38f, 0.085f, 0.06f, Steel),
            Box(0.2f, 0.02f, 0.2f, 0.07f, 0.058f, Wood),
            Barrel(0.45f, 0.035f, 0.36f, 0.014f, Steel),
            Barrel(0.24f, 0.075f, 0.26f, 0.012f, Steel),
            Box(0.0f, -0.07f, 0.07f, 0.12f, 0.035f, Steel, -10f),
            Box(0.03f, -0.16f, 0.07f, 0.1f, 0.035f, Steel, -24f),
            Box(0.075f, -0.23f, 0.07f, 0.08f, 0.035f, Steel, -38f),
            Box(-0.2f, -0.065f, 0.05f, 0.1f, 0.04f, Wood, 20f),
            Box(0.56f, 0.07f, 0.015f, 0.05f, 0.015f, Steel),
        ],
        4 =>
        [
            Box(-0.42f, 0.0f, 0.22f, 0.09f, 0.05f, Black),
            Barrel(-0.27f, 0.03f, 0.2f, 0.02f, Black),
            Box(-0.08f, 0.02f, 0.32f, 0.085f, 0.055f, Black),
            Box(-0.08f, 0.1f, 0.22f, 0.03f, 0.02f, Black),
            Box(0.2f, 0.025f, 0.26f, 0.075f, 0.06f, Olive),
            Barrel(0.45f, 0.03f, 0.3f, 0.013f, Black),
            Box(0.0f, -0.1f, 0.06f, 0.16f, 0.03f, Black, -8f),
            Box(-0.17f, -0.065f, 0.05f, 0.1f, 0.04f, Black, 18f),
        ],
        5 =>
        [
            Box(-0.54f, 0.0f, 0.42f, 0.11f, 0.05f, Olive, 3f),
            Box(-0.17f, 0.03f, 0.36f, 0.075f, 0.055f, Black),
            Barrel(0.46f, 0.045f, 0.96f, 0.018f, Black),
            Barrel(-0.14f, 0.15f, 0.4f, 0.034f, Black),
            Barrel(0.06f, 0.15f, 0.05f, 0.045f, Black),
            Barrel(-0.34f, 0.15f, 0.05f, 0.042f, Glass),
            Box(-0.22f, 0.1f, 0.03f, 0.05f, 0.03f, Black),
            Box(-0.04f, 0.1f, 0.03f, 0.05f, 0.03f, Black),
            Box(-0.12f, -0.08f, 0.06f, 0.09f, 0.03f, Black),
            Box(-0.28f, -0.07f, 0.05f, 0.1f, 0.04f, Olive, 20f),
            Box(0.3f, -0.08f, 0.015f, 0.22f, 0.015f, Black, 20f),
            Box(0.32f, -0.08f, 0.015f, 0.22f, 0.015f, Black, -20f),
        ],
        6 => BowParts(),
        _ => [],
    };

    private static Part[] BowParts()
    {
        // The grip reaches 0.12 up and down while the limbs begin at 0.1, so they overlap and no
        // gap shows.
        var parts = new List<Part> { Box(0.1f, 0f, 0.05f, 0.24f, 0.05f, Wood) };
        // each limb is a row of short boxes along a bend
        for (int side = -1; side <= 1; side += 2)
            for (int i = 0; i < 6; i++)
            {
                float t0 = i / 6f, t1 = (i + 1) / 6f;
                Vector2 a = Limb(t0, side), b = Limb(t1, side);
                Vector2 m = (a + b) * 0.5f;
                // The extra 0.01 makes neighbouring boxes overlap, closing the wedge that would
                // open where the limb bends.
                float length = Vector2.Distance(a, b) + 0.01f;
                float deg = MathF.Atan2(b.Y - a.Y, b.X - a.X) * Maths.Rad2Deg;
                // The limb thins towards its tip, from 0.03 for the first box to 0.02 for the
                // sixth.
                parts.Add(Box(m.X, m.Y, length, 0.03f - 0.012f * t0, 0.04f, Olive, deg));
            }
        // The string stands at x = -0.13, where Limb puts the tips, and its length of 1.02 reaches
        // 0.51 each way, just short of their 0.52. It has to follow any change to Limb.
        parts.Add(Box(-0.13f, 0f, 0.006f, 1.02f, 0.006f, new Colour(0.92f, 0.9f, 0.84f)));
        // The arrow's shaft runs from x = -0.25 to 0.45. The head, a square turned by 45 degrees
        // into a diamond, covers its front end, and the red box its tail.
        parts.Add(Barrel(0.1f, 0f, 0.7f, 0.008f, Wood));
        parts.Add(Box(0.46f, 0f, 0.05f, 0.05f, 0.01f, Steel, 45f));
        parts.Add(Box(-0.22f, 0f, 0.07f, 0.03f, 0.005f, new Colour(0.8f, 0.2f, 0.15f)));
        return parts.ToArray();
    }

    /// <summary>A point along the bow's limb: from the grip (t = 0) to the tip (t = 1), up for side 1 and down for −1.</summary>
    private static Vector2 Limb(float t, int side) => new(0.1f - 0.23f * t * t, side * (0.1f + 0.42f * t));

    /// <summary>The model of weapon number <paramref name="weapon"/>, made once.</summary>
    public static Mesh Model(int weapon)
    {
        // The lock is held only to look and later to store, not while building. Two threads may
        // thus build the same model at once, but the first one stored is what both return.
        lock (Gate)
        {
            if (Meshes[weapon] is { } made) return made;
        }
        // One unit box and one unit cylinder serve all the parts, since the matrices give them
        // their sizes.
        Mesh box = MeshBuilder.Box(Vector3.One);
        Mesh barrel = MeshBuilder.Cylinder(1f, 1f, 12);
        Part[] parts = Parts(weapon);
        var placed = new MeshPart[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            Part p = parts[i];
            // The order matters: scaling comes first, along the part's own axes, then the turn,
            // then the move to its centre. Turning before scaling would skew a tilted box. A
            // barrel's length goes into Y because the quarter turn then carries Y onto +X.
            placed[i] = p.Kind == Kind.Box
                ? new MeshPart(box, Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateRotationZ(p.Degrees * Maths.Deg2Rad) * Matrix4x4.CreateTranslation(p.Centre), p.Colour)
                // the cylinder stands on Y: lay it along X
                : new MeshPart(barrel, Matrix4x4.CreateScale(p.Size.Y, p.Size.X, p.Size.Z) * Matrix4x4.CreateRotationZ(-MathF.PI * 0.5f) * Matrix4x4.CreateTranslation(p.Centre), p.Colour);
        }
        Mesh mesh = MeshBuilder.Combine($"Weapon {weapon}", placed).Faceted();
        // Keeps a mesh that another thread stored in the meantime and drops this one, so callers
        // share a single instance.
        lock (Gate) return Meshes[weapon] ??= mesh;
    }

    /// <summary>Draws the weapon from the side, centred on <paramref name="centre"/>, as large as fits the box.</summary>
    public static void DrawSide(Raster r, int weapon, Vector2 centre, float fitWidth, float fitHeight, Colour c)
    {
        Part[] parts = Parts(weapon);
        // Without parts the bounds would stay at their extreme starting values and the scale would
        // be meaningless.
        if (parts.Length == 0) return;
        // The first pass finds the bounds of all the turned corners, so tilted parts count at
        // their real reach.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (Part p in parts)
        {
            Corners(p, corners);
            foreach (Vector2 q in corners)
            {
                minX = MathF.Min(minX, q.X);
                maxX = MathF.Max(maxX, q.X);
                minY = MathF.Min(minY, q.Y);
                maxY = MathF.Max(maxY, q.Y);
            }
        }
        // The smaller ratio keeps the proportions and fits both ways: a weapon 1.2 × 0.3 in a box
        // of 240 × 90 could be scaled by 200 or 300, and takes 200.
        float scale = MathF.Min(fitWidth / (maxX - minX), fitHeight / (maxY - minY));
        var middle = new Vector2((minX + maxX) * 0.5f, (minY + maxY) * 0.5f);
        foreach (Part p in parts)
        {
            // The buffer holds one part at a time, so the corners are worked out again here and
            // then overwritten with their pixel positions.
            Corners(p, corners);
            for (int i = 0; i < 4; i++)
            {
                Vector2 q = (corners[i] - middle) * scale;
                // Y is negated because the model's Y points up while the picture's rows run
                // downwards.
                corners[i] = centre + new Vector2(q.X, -q.Y);
            }
            // Parts overlap and are blended one after another, so the silhouette is even only with
            // an opaque colour.
            r.Polygon(corners, c);
        }
    }

    private static void Corners(Part p, Span<Vector2> into)
    {
        // A barrel seen from the side is a rectangle as high as its diameter, so its radius is
        // already the half height.
        float hw = p.Size.X * 0.5f, hh = p.Kind == Kind.Box ? p.Size.Y * 0.5f : p.Size.Y;
        float a = p.Degrees * Maths.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var centre = new Vector2(p.Centre.X, p.Centre.Y);
        // The corners go round the rectangle in order; swapping two would make Polygon fill a
        // crossed, bow-tie shape.
        into[0] = centre + Turn(-hw, -hh, cos, sin);
        into[1] = centre + Turn(hw, -hh, cos, sin);
        into[2] = centre + Turn(hw, hh, cos, sin);
        into[3] = centre + Turn(-hw, hh, cos, sin);
    }

    private static Vector2 Turn(float x, float y, float cos, float sin) => new(x * cos - y * sin, x * sin + y * cos);
}
