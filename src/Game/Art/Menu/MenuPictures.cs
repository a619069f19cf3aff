/*
 * Paints the splash, panels, species portraits, weapon icons, lock and shade into a Raster and
 * turns each into a Texture on first request. Single pictures sit in Lazy fields and families of
 * pictures in dictionaries keyed by what sets their look, so later requests return the stored
 * texture. Portraits and the animals of the splash share Silhouette, which flattens the pieces of
 * DinoFigure to a side view in one colour. The splash is built back to front, so the order of its
 * drawing calls decides what covers what.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Art;

/// <summary>
/// The pictures of the splash and the menu, painted in code once and kept: the sunset over the quarry
/// with its tyrant, the panels and buttons, the species portraits, the weapon icons and the lock.
/// </summary>
public static class MenuPictures
{
    /// <summary>
    /// Shared by the splash's foreground and the shade, so changing it alters both.
    /// </summary>
    public static readonly Colour Night = new(0.07f, 0.035f, 0.07f);

    /// <summary>
    /// The first reader paints while other threads wait. An exception from the painter is kept and
    /// thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> SplashPicture = new(() => PaintSplash(1280, 720), LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> LockPicture = new(PaintLock, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<Texture> ShadePicture = new(PaintShade, LazyThreadSafetyMode.ExecutionAndPublication);
    /// <summary>
    /// The key holds every input of the look, so one changed colour or size makes another texture.
    /// Entries are not removed here, so a size that changes every frame would keep adding textures.
    /// </summary>
    private static readonly ConcurrentDictionary<(int w, int h, int r, Colour fill, Colour edge, int edgeWidth), Texture> Panels = new();
    /// <summary>
    /// Two threads asking for the same new key may both paint it, but GetOrAdd stores one texture
    /// and hands that one to both.
    /// </summary>
    private static readonly ConcurrentDictionary<int, Texture> Portraits = new();
    private static readonly ConcurrentDictionary<int, Texture> WeaponIcons = new();

    /// <summary>The sunset over the quarry: volcano, jungle, a herd far off and the tyrant in front.</summary>
    public static Texture Splash => SplashPicture.Value;

    /// <summary>A padlock, white, for tinting.</summary>
    public static Texture Lock => LockPicture.Value;

    /// <summary>A left-to-right shade, dark to clear, laid over a picture behind a column of buttons.</summary>
    public static Texture Shade => ShadePicture.Value;

    /// <summary>A rounded panel of <paramref name="w"/> × <paramref name="h"/> pixels with an edge line; made once for each look.</summary>
    public static Texture Panel(int w, int h, int radius, Colour fill, Colour edge, int edgeWidth = 3) =>
        Panels.GetOrAdd((w, h, radius, fill, edge, edgeWidth), static k =>
        {
            var r = new Raster(k.w, k.h);
            r.RoundedRect(0f, 0f, k.w, k.h, k.r, k.edge);
            // The edge is what remains visible of the full shape under the inset fill. Taking the
            // edge width off the radius keeps the corners concentric: radius 12 with edge 3 gives
            // an inner radius of 9, and the clamp stops it going negative.
            if (k.edgeWidth > 0) r.RoundedRect(k.edgeWidth, k.edgeWidth, k.w - 2f * k.edgeWidth, k.h - 2f * k.edgeWidth, MathF.Max(0f, k.r - k.edgeWidth), k.fill);
            return r.ToPicture($"Panel {k.w}x{k.h}");
        });

    /// <summary>The species' silhouette, facing right, white on clear, for its button.</summary>
    public static Texture Portrait(int speciesIndex) =>
        Portraits.GetOrAdd(speciesIndex, static i =>
        {
            var r = new Raster(300, 170);
            // The fit box leaves a margin of 15 pixels at the sides and 10 above and below.
            Silhouette(r, i, new Vector2(150f, 160f), fitWidth: 270f, fitHeight: 150f, Colour.White, facingRight: true);
            return r.ToPicture($"Portrait {GameCatalogue.Species[i].Text}");
        });

    /// <summary>The weapon's side view, white on clear, for its button.</summary>
    public static Texture WeaponIcon(int weaponNumber) =>
        WeaponIcons.GetOrAdd(weaponNumber, static n =>
        {
            var r = new Raster(300, 150);
            WeaponFigure.DrawSide(r, n, new Vector2(150f, 75f), 270f, 120f, Colour.White);
            return r.ToPicture($"Weapon icon {n}");
        });

    // ---- silhouettes -------------------------------------------------------------------------------

    /// <summary>
    /// Draws the species' figure from the side, its feet on <paramref name="ground"/> (x is the middle of
    /// its length), as large as fits <paramref name="fitWidth"/> × <paramref name="fitHeight"/> pixels.
    /// </summary>
    public static void Silhouette(Raster r, int speciesIndex, Vector2 ground, float fitWidth, float fitHeight, Colour c, bool facingRight)
    {
        (float minZ, float maxZ, float maxY) = DinoFigure.SideBounds(speciesIndex);
        // The tighter of the two ratios wins, so neither side overflows. Ankylosaurus is 6.9 long
        // and 3.1 high by SideBounds, so 270 × 150 gives min(39.1, 48.4) = 39.1 pixels a unit.
        // SideBounds counts a blob as round by its larger side radius, so the drawn figure can
        // come out a little smaller than the box.
        float scale = MathF.Min(fitWidth / (maxZ - minZ), fitHeight / maxY);
        Silhouette(r, speciesIndex, ground, scale, c, facingRight);
    }

    /// <summary>Draws the species' figure from the side at <paramref name="scale"/> pixels a unit.</summary>
    public static void Silhouette(Raster r, int speciesIndex, Vector2 ground, float scale, Colour c, bool facingRight)
    {
        (float minZ, float maxZ, _) = DinoFigure.SideBounds(speciesIndex);
        float middle = (minZ + maxZ) * 0.5f;
        float dir = facingRight ? 1f : -1f;
        // Drops X, so left and right limbs fall on one plane and differ only by their stride. Y is
        // subtracted because pixel rows count downwards, and dir mirrors the figure about the
        // middle of its length.
        Vector2 At(Vector3 p) => new(ground.X + (p.Z - middle) * scale * dir, ground.Y - p.Y * scale);
        // Both buffers are taken once, outside the loop, and overwritten by each piece; stackalloc
        // inside the loop would use up more stack on every pass.
        Span<Vector2> outline = stackalloc Vector2[40];
        Span<Vector2> triangle = stackalloc Vector2[3];
        foreach (FigurePiece piece in DinoFigure.Pieces(speciesIndex))
        {
            switch (piece.Kind)
            {
                case FigurePieceKind.Blob:
                    // The length radius (Z) goes first because it lies along the picture's x.
                    // Mirroring reverses the sense of a tilt, so a pitch of -12 becomes 12 when
                    // facing left and the nose still points up.
                    Outlines.Ellipse(At(piece.A), new Vector2(piece.Size.Z, piece.Size.Y) * scale, piece.Pitch * dir, outline);
                    r.Polygon(outline, c);
                    break;
                case FigurePieceKind.Rod:
                    Outlines.Capsule(At(piece.A), At(piece.B), piece.Radius * scale, outline);
                    r.Polygon(outline, c);
                    break;
                case FigurePieceKind.Taper:
                {
                    Vector2 a = At(piece.A), b = At(piece.B);
                    float ra = piece.Radius * scale, rb = piece.Size.X * scale;
                    r.Circle(a, ra, c);
                    r.Circle(b, rb, c);
                    Vector2 d = b - a;
                    // Ends that meet on screen have no direction, and normalising a zero vector
                    // gives NaN. The two circles already cover this case.
                    if (d.LengthSquared() < 1e-6f) break;
                    Vector2 across = Vector2.Normalize(new Vector2(-d.Y, d.X));
                    // The corners run round the shape, out along one side and back along the
                    // other, so the outline doesn't cross itself.
                    Span<Vector2> quad = [a + across * ra, b + across * rb, b - across * rb, a - across * ra];
                    r.Polygon(quad, c);
                    break;
                }
                default:
                {
                    Vector2 a = At(piece.A), b = At(piece.B);
                    Vector2 d = b - a;
                    if (d.LengthSquared() < 1e-6f) break;
                    // Half the base width, at right angles to the axis. The squeeze in Size.X acts
                    // across the figure, so it has no effect from the side.
                    Vector2 across = Vector2.Normalize(new Vector2(-d.Y, d.X)) * piece.Radius * scale;
                    triangle[0] = a + across;
                    triangle[1] = b;
                    triangle[2] = a - across;
                    r.Polygon(triangle, c);
                    break;
                }
            }
        }
    }

    // ---- the splash --------------------------------------------------------------------------------

    private static Texture PaintSplash(int w, int h)
    {
        var r = new Raster(w, h);
        // The layout is written for 1280 × 720 and one factor scales both directions, so another
        // size needs the same proportions to keep its composition.
        float k = w / 1280f;
        r.VerticalGradient(
        [
            (0f, new Colour(0.13f, 0.08f, 0.25f)),
            (0.38f, new Colour(0.52f, 0.2f, 0.36f)),
            (0.62f, new Colour(0.93f, 0.46f, 0.26f)),
            (0.76f, new Colour(1f, 0.74f, 0.4f)),
            (1f, new Colour(1f, 0.8f, 0.48f)),
        ]);
        var sun = new Vector2(820f * k, 470f * k);
        r.Glow(sun, 520f * k, new Colour(1f, 0.72f, 0.42f, 0.55f));
        r.Glow(sun, 200f * k, new Colour(1f, 0.9f, 0.6f, 0.7f));
        r.Circle(sun, 78f * k, new Colour(1f, 0.94f, 0.72f));

        // the volcano far off, with its smoke drifting over the sky
        var hazeFar = new Colour(0.62f, 0.3f, 0.36f);
        r.Polygon([new(-10f * k, 540f * k), new(260f * k, 500f * k), new(470f * k, 420f * k), new(600f * k, 312f * k), new(640f * k, 304f * k), new(680f * k, 314f * k),
            new(800f * k, 420f * k), new(980f * k, 500f * k), new(1290f * k, 515f * k), new(1290f * k, 720f * k), new(-10f * k, 720f * k)], hazeFar);
        for (int i = 0; i < 6; i++)
            r.Glow(new Vector2((640f + i * 34f + i * i * 9f) * k, (282f - i * 34f) * k), (44f + i * 16f) * k, new Colour(0.44f, 0.26f, 0.33f, 0.45f));
        r.Glow(new Vector2(640f * k, 308f * k), 46f * k, new Colour(1f, 0.45f, 0.15f, 0.85f));

        // the rolling hills, and a herd grazing on them
        var hazeMid = new Colour(0.4f, 0.17f, 0.27f);
        // Dividing the frequency by k keeps the same number of waves across the picture at any
        // width.
        r.Polygon(Hills(w, h, 575f * k, 24f * k, 0.011f / k, 1.3f), hazeMid);
        // These two share the hill's colour and stand below its line, which is near y = 562 here
        // against feet at 585, so their legs run into the land without a gap.
        Silhouette(r, 7, new Vector2(330f * k, 585f * k), 13f * k, hazeMid, facingRight: true);
        Silhouette(r, 7, new Vector2(220f * k, 590f * k), 9f * k, hazeMid, facingRight: true);
        Silhouette(r, 5, new Vector2(560f * k, 596f * k), 10f * k, hazeMid, facingRight: false);

        // the jungle's edge
        var jungle = new Colour(0.2f, 0.075f, 0.15f);
        r.Polygon(Hills(w, h, 638f * k, 14f * k, 0.02f / k, 0.2f), jungle);
        for (int i = 0; i < 10; i++)
        {
            // Remainders of i vary spacing and height without a random source, so each painting is
            // the same. The first three palms stand at x = 30, 196 and 362 and are 105, 158 and
            // 141 tall.
            float x = (30f + i * 135f + (i % 3) * 31f) * k;
            Palm(r, new Vector2(x, 646f * k), (105f + (i * 53 % 70)) * k, (i % 2 == 0 ? 1f : -1f) * 0.22f, jungle);
        }

        // a few flyers in the sky
        var flyer = new Colour(0.24f, 0.11f, 0.24f);
        Flyer(r, new Vector2(880f * k, 150f * k), 30f * k, flyer);
        Flyer(r, new Vector2(950f * k, 196f * k), 20f * k, flyer);
        Flyer(r, new Vector2(1150f * k, 110f * k), 24f * k, flyer);

        // the ground and the tyrant, roaring at the evening
        r.Polygon(Hills(w, h, 684f * k, 9f * k, 0.03f / k, 2.1f), Night);
        // The ground line dips no lower than 684 + 1.5 × 9 = 697.5, so feet at 702 and 700 start
        // inside land of the same colour.
        Silhouette(r, 2, new Vector2(1010f * k, 702f * k), 66f * k, Night, facingRight: false);
        Silhouette(r, 6, new Vector2(640f * k, 700f * k), 34f * k, Night, facingRight: false);
        return r.ToPicture("Splash");
    }

    /// <summary>A strip of land from <paramref name="top"/> down to the bottom edge, waving by <paramref name="amplitude"/>.</summary>
    internal static Vector2[] Hills(int w, int h, float top, float amplitude, float frequency, float phase)
    {
        const int steps = 48;
        // Holds 49 points along the top, left to right, then the two bottom corners that close the
        // shape, set 2 pixels outside the picture.
        var p = new Vector2[steps + 3];
        for (int i = 0; i <= steps; i++)
        {
            float x = w * i / (float)steps;
            // The second wave is 2.7 times as fast and half as high, which breaks up the regular
            // rhythm. The line can stray up to 1.5 × amplitude from top.
            p[i] = new Vector2(x, top + amplitude * (MathF.Sin(x * frequency + phase) + 0.5f * MathF.Sin(x * frequency * 2.7f + phase * 3f)));
        }
        p[steps + 1] = new Vector2(w + 2f, h + 2f);
        p[steps + 2] = new Vector2(-2f, h + 2f);
        return p;
    }

    /// <summary>
    /// The lean is a fraction of the height: 0.22 on a palm 100 tall moves the crown 22 pixels
    /// sideways.
    /// </summary>
    internal static void Palm(Raster r, Vector2 foot, float height, float lean, Colour c)
    {
        Vector2 top = foot + new Vector2(lean * height, -height);
        var trunk = new Vector2[8];
        for (int i = 0; i < 4; i++)
        {
            float t = i / 3f;
            // The sine is zero at both ends, so the trunk bows in the middle while foot and crown
            // stay put.
            Vector2 p = Vector2.Lerp(foot, top, t) + new Vector2(MathF.Sin(t * MathF.PI) * lean * height * 0.25f, 0f);
            float half = MathF.Max(2f, height * (0.045f - 0.02f * t));
            trunk[i] = p + new Vector2(-half, 0f);
            // Filling the right side from the far end makes the outline go up the left and down
            // the right.
            trunk[7 - i] = p + new Vector2(half, 0f);
        }
        r.Polygon(trunk, c);
        for (int f = 0; f < 7; f++)
        {
            float angle = -170f + f * 27f + lean * 30f;
            float a = angle * Maths.Deg2Rad;
            // Negative angles point up here. Flattening the sine and adding 0.35 makes the outer
            // fronds droop while the middle ones still rise slightly.
            Vector2 dir = new(MathF.Cos(a), MathF.Sin(a) * 0.6f + 0.35f);
            r.Ellipse(top + dir * height * 0.28f, new Vector2(height * 0.3f, height * 0.055f), MathF.Atan2(dir.Y, dir.X) * Maths.Rad2Deg, c);
        }
    }

    /// <summary>
    /// The span is measured from the centre to one wing tip, so a span of 30 draws a flyer 60
    /// pixels wide.
    /// </summary>
    internal static void Flyer(Raster r, Vector2 at, float span, Colour c)
    {
        r.Polygon([at + new Vector2(-span, -span * 0.25f), at + new Vector2(-span * 0.4f, -span * 0.05f), at, at + new Vector2(span * 0.4f, -span * 0.05f),
            at + new Vector2(span, -span * 0.25f), at + new Vector2(span * 0.35f, span * 0.12f), at + new Vector2(0f, span * 0.22f), at + new Vector2(-span * 0.35f, span * 0.12f)], c);
    }

    // ---- small pieces ------------------------------------------------------------------------------

    private static Texture PaintLock()
    {
        var r = new Raster(96, 112);
        var white = Colour.White;
        r.RoundedRect(8f, 44f, 80f, 64f, 12f, white);
        // the shackle: a thick arch made of a ring with its middle cut away
        var arch = new Vector2[26];
        for (int i = 0; i < 13; i++)
        {
            float a = MathF.PI + MathF.PI * i / 12f;
            arch[i] = new Vector2(48f + MathF.Cos(a) * 30f, 46f + MathF.Sin(a) * 34f);
            // The inner edge is stored backwards to close the band, 12 pixels thick. Both edges
            // end at y = 46, 2 pixels inside the body that starts at 44, so no gap shows.
            arch[25 - i] = new Vector2(48f + MathF.Cos(a) * 18f, 46f + MathF.Sin(a) * 22f);
        }
        r.Polygon(arch, white);
        r.Circle(new Vector2(48f, 70f), 9f, new Colour(0f, 0f, 0f, 1f));
        r.Polygon([new(44f, 72f), new(52f, 72f), new(54f, 94f), new(42f, 94f)], new Colour(0f, 0f, 0f, 1f));
        return r.ToPicture("Lock");
    }

    private static Texture PaintShade()
    {
        var r = new Raster(256, 4);
        for (int x = 0; x < 256; x++)
        {
            float t = x / 255f;
            // Squaring makes the shade fade quickly: alpha is 0.9 at the left, about 0.225 halfway
            // and 0 at the right.
            float a = 0.9f * (1f - t) * (1f - t);
            for (int y = 0; y < 4; y++)
            {
                // Pixels holds four floats a pixel, row by row, so x = 10, y = 2 starts at (2 ×
                // 256 + 10) × 4 = 2088. The colour is written even where alpha is 0.
                int i = (y * 256 + x) * 4;
                r.Pixels[i] = Night.R;
                r.Pixels[i + 1] = Night.G;
                r.Pixels[i + 2] = Night.B;
                r.Pixels[i + 3] = a;
            }
        }
        return r.ToPicture("Shade");
    }
}
