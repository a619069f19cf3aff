using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>The player's screen pictures, drawn pixel by pixel once: the crosshair and the sniper scope's view.</summary>
public static class HudPictures
{
    private static readonly Lazy<Texture> CrosshairPicture = new(MakeCrosshair);
    private static readonly Lazy<Texture> ScopePicture = new(MakeScope);
    private static readonly Lazy<Texture> HitMarkerPicture = new(MakeHitMarker);

    /// <summary>Four white ticks round a gap and a dot, outlined in dark so they read on snow and sky alike; tinted by the image's colour.</summary>
    public static Texture Crosshair => CrosshairPicture.Value;

    /// <summary>The scope's round view on black, with the reticle: fine cross-hairs, thick outer posts and range dots.</summary>
    public static Texture Scope => ScopePicture.Value;

    /// <summary>Four short diagonal strokes round the middle: the flash that says a shot struck home.</summary>
    public static Texture HitMarker => HitMarkerPicture.Value;

    private static Texture MakeHitMarker()
    {
        const int size = 64, c = size / 2;
        var p = new Texture(size, size) { Name = "Hit marker", Wrap = TextureWrap.Clamp };
        for (int pass = 0; pass < 2; pass++)
        {
            int grow = pass == 0 ? 1 : 0;
            Colour colour = pass == 0 ? new Colour(0f, 0f, 0f, 0.5f) : Colour.White;
            for (int t = 9 - grow; t <= 21 + grow; t++)
                for (int w = -1 - grow; w <= 1 + grow; w++)
                {
                    p.SetPixel(c + t + w, c + t, colour);
                    p.SetPixel(c - t - 1 + w, c + t, colour);
                    p.SetPixel(c + t + w, c - t - 1, colour);
                    p.SetPixel(c - t - 1 + w, c - t - 1, colour);
                }
        }
        return p;
    }

    private static Texture MakeCrosshair()
    {
        const int size = 64, c = size / 2;
        var p = new Texture(size, size) { Name = "Crosshair", Wrap = TextureWrap.Clamp };
        // the outline first, one pixel wider all round; the white drawn over it
        for (int pass = 0; pass < 2; pass++)
        {
            int grow = pass == 0 ? 1 : 0;
            Colour colour = pass == 0 ? new Colour(0f, 0f, 0f, 0.55f) : Colour.White;
            for (int t = 7 - grow; t <= 20 + grow; t++)
                for (int w = -1 - grow; w <= 1 + grow; w++)
                {
                    p.SetPixel(c + t, c + w, colour);
                    p.SetPixel(c - t - 1, c + w, colour);
                    p.SetPixel(c + w, c + t, colour);
                    p.SetPixel(c + w, c - t - 1, colour);
                }
            for (int y = -1 - grow; y <= 1 + grow; y++)
                for (int x = -1 - grow; x <= 1 + grow; x++)
                    p.SetPixel(c + x, c + y, colour);
        }
        return p;
    }

    private static Texture MakeScope()
    {
        const int size = 512;
        const float centre = (size - 1) * 0.5f, radius = size * 0.47f;
        var p = new Texture(size, size) { Name = "Scope", Wrap = TextureWrap.Clamp };
        var reticle = new Colour(0.02f, 0.02f, 0.02f, 1f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - centre, dy = y - centre;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // black outside the glass; inside, a soft shadow towards the rim
                float edge = Maths.Clamp01((r - radius) / 2f);
                float shade = Maths.Clamp01((r - radius * 0.78f) / (radius * 0.22f));
                float alpha = MathF.Max(edge, shade * shade * 0.75f);
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                bool fine = (ax <= 0.8f || ay <= 0.8f) && r < radius;
                bool post = ((ax <= 3.5f && ay > radius * 0.42f) || (ay <= 3.5f && ax > radius * 0.42f)) && r < radius;
                bool dot = false;
                for (int k = 1; k <= 4 && !dot; k++)
                {
                    float at = k * radius * 0.085f;
                    dot = (Near(dx, dy, 0f, at) || Near(dx, dy, at, 0f) || Near(dx, dy, -at, 0f)) && r < radius;
                }
                bool centreDot = r <= 2.2f;
                if (centreDot) p.SetPixel(x, y, new Colour(0.9f, 0.08f, 0.05f, 1f));
                else if (fine || post || dot) p.SetPixel(x, y, reticle);
                else p.SetPixel(x, y, new Colour(0f, 0f, 0f, alpha));
            }
        return p;
    }

    private static bool Near(float x, float y, float cx, float cy) => (x - cx) * (x - cx) + (y - cy) * (y - cy) <= 5.5f;
}
