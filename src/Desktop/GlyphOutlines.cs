using System.Numerics;
using Raylib_cs;

namespace Quarry.Desktop;

/// <summary>
/// The outlines of the game font's glyphs, each baked once into a sheet: the eight copies of the glyph an
/// outlined text puts round itself, composed into one picture, so an outlined glyph is two quads (outline
/// and fill) instead of nine — nine blended quads over each letter are a real cost to a software renderer.
/// A sheet holds one outline width (relative to the text's size) and opacity. A glyph is baked the frame
/// after it is first asked for, before that frame's interface draws anything (changing a texture a pending
/// frame still reads would stall the renderer); until then it is drawn the old way.
/// </summary>
public sealed unsafe class GlyphOutlines : IDisposable
{
    private const int SheetWidth = 512, FirstSheetHeight = 256, MostSheetHeight = 4096;

    // the eight directions of the outline, as the text drawing has always put them
    private static readonly Vector2[] Directions =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly Font _font;
    private readonly Dictionary<(int width, int opacity), Sheet> _sheets = new();
    private readonly List<(Sheet sheet, int glyph)> _wanted = new();

    public GlyphOutlines(Font font) => _font = font;

    /// <summary>
    /// Draws the outline of <paramref name="codePoint"/> as the text drawing would at <paramref name="position"/>
    /// (its top-left, as raylib takes it) for a text of <paramref name="size"/> pixels with an outline
    /// <paramref name="distance"/> pixels out, of <paramref name="colour"/> (its alpha the outline's opacity)
    /// faded by <paramref name="fade"/>; false when it is not baked yet (it will be by the next frame).
    /// </summary>
    public bool TryDraw(int codePoint, Vector2 position, float size, float distance, Quarry.Engine.Colour colour, float fade)
    {
        int glyph = Raylib.GetGlyphIndex(_font, codePoint);
        float scale = size / _font.BaseSize;
        // the outline's width and opacity in the sheet's own terms, rounded so that near enough texts share a sheet
        var key = ((int)MathF.Round(distance / scale * 8f), (int)MathF.Round(Math.Clamp(colour.A, 0f, 1f) * 32f));
        if (key.Item1 <= 0 || key.Item2 <= 0) return true; // nothing to see
        if (!_sheets.TryGetValue(key, out Sheet? sheet))
        {
            sheet = new Sheet(key.Item1 / 8f, key.Item2 / 32f);
            _sheets[key] = sheet;
        }
        if (!sheet.Cells.TryGetValue(glyph, out Rectangle cell))
        {
            if (!sheet.Full && !_wanted.Contains((sheet, glyph))) _wanted.Add((sheet, glyph));
            return false;
        }
        int pad = sheet.Pad;
        GlyphInfo info = _font.Glyphs[glyph];
        var destination = new Rectangle(position.X + (info.OffsetX - pad) * scale, position.Y + (info.OffsetY - pad) * scale,
            cell.Width * scale, cell.Height * scale);
        // the sheet holds the outline's opacity already: the colour gives its hue, the fade any fading of the text
        var tint = new Color(Quarry.Engine.Colour.ToByte(colour.R), Quarry.Engine.Colour.ToByte(colour.G), Quarry.Engine.Colour.ToByte(colour.B), Quarry.Engine.Colour.ToByte(fade));
        Raylib.DrawTexturePro(sheet.Texture, cell, destination, Vector2.Zero, 0f, tint);
        return true;
    }

    /// <summary>Bakes the glyphs asked for since the last call. Call before the frame's interface draws.</summary>
    public void BakeWanted()
    {
        foreach (var (sheet, glyph) in _wanted) sheet.Bake(_font, glyph);
        _wanted.Clear();
    }

    public void Dispose()
    {
        foreach (Sheet s in _sheets.Values) s.Dispose();
        _sheets.Clear();
    }

    /// <summary>One outline width's glyphs, packed in rows on a texture that grows downwards as it fills.</summary>
    private sealed class Sheet(float width, float opacity) : IDisposable
    {
        private byte[] _pixels = new byte[SheetWidth * FirstSheetHeight * 4];
        private int _height = FirstSheetHeight, _x, _y, _rowHeight;
        private Texture2D _texture;
        private bool _uploaded;

        public Dictionary<int, Rectangle> Cells { get; } = new();
        public bool Full { get; private set; }

        /// <summary>The cell's margin round the glyph's rectangle: the atlas's padding and the outline's width.</summary>
        public int Pad { get; } = 4 + (int)MathF.Ceiling(width) + 1;

        public Texture2D Texture => _texture;

        public void Bake(Font font, int glyph)
        {
            if (Cells.ContainsKey(glyph)) return;
            Image image = font.Glyphs[glyph].Image;
            int w = image.Width + 2 * Pad, h = image.Height + 2 * Pad;
            if (w > SheetWidth) { Full = true; return; }
            if (_x + w > SheetWidth)
            {
                _x = 0;
                _y += _rowHeight;
                _rowHeight = 0;
            }
            while (_y + h > _height)
                if (!Grow()) { Full = true; return; }

            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // the eight copies laid over each other, each as opaque as the outline's colour
                    float clear = 1f;
                    foreach (Vector2 d in Directions)
                        clear *= 1f - opacity * Coverage(image, x - Pad + 0.5f - d.X * width, y - Pad + 0.5f - d.Y * width);
                    int at = ((_y + y) * SheetWidth + _x + x) * 4;
                    _pixels[at] = _pixels[at + 1] = _pixels[at + 2] = 255;
                    _pixels[at + 3] = (byte)MathF.Round((1f - clear) * 255f);
                }
            var cell = new Rectangle(_x, _y, w, h);
            Cells[glyph] = cell;
            _x += w;
            _rowHeight = Math.Max(_rowHeight, h);
            Upload(cell);
        }

        /// <summary>The glyph's coverage at a point of its image, filtered as the GPU filters it; nothing outside.</summary>
        private static float Coverage(Image image, float px, float py)
        {
            float fx = px - 0.5f, fy = py - 0.5f;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            float a = Texel(image, x0, y0), b = Texel(image, x0 + 1, y0), c = Texel(image, x0, y0 + 1), d = Texel(image, x0 + 1, y0 + 1);
            return (a + (b - a) * tx) * (1f - ty) + (c + (d - c) * tx) * ty;
        }

        private static float Texel(Image image, int x, int y)
        {
            if ((uint)x >= (uint)image.Width || (uint)y >= (uint)image.Height) return 0f;
            byte* p = (byte*)image.Data;
            return image.Format switch
            {
                PixelFormat.UncompressedGrayAlpha => p[(y * image.Width + x) * 2 + 1] / 255f,
                PixelFormat.UncompressedR8G8B8A8 => p[(y * image.Width + x) * 4 + 3] / 255f,
                _ => p[y * image.Width + x] / 255f,
            };
        }

        private bool Grow()
        {
            if (_height * 2 > MostSheetHeight) return false;
            Array.Resize(ref _pixels, SheetWidth * _height * 2 * 4);
            _height *= 2;
            if (_uploaded) Raylib.UnloadTexture(_texture);
            _uploaded = false;
            return true;
        }

        private void Upload(Rectangle changed)
        {
            if (!_uploaded)
            {
                fixed (byte* p = _pixels)
                {
                    var whole = new Image { Data = p, Width = SheetWidth, Height = _height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _texture = Raylib.LoadTextureFromImage(whole);
                }
                Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
                _uploaded = true;
                return;
            }
            // only the new cell's rows go up
            int rows = (int)changed.Height, top = (int)changed.Y;
            fixed (byte* p = &_pixels[top * SheetWidth * 4])
                Raylib.UpdateTextureRec(_texture, new Rectangle(0, top, SheetWidth, rows), p);
        }

        public void Dispose()
        {
            if (_uploaded) Raylib.UnloadTexture(_texture);
            _uploaded = false;
        }
    }
}
