namespace Quarry.Engine;

/// <summary>
/// A picture an interface image shows: RGBA bytes, four a pixel, row 0 at the top. The drawing host
/// uploads it once and again whenever <see cref="Version"/> changes.
/// Its members are named as the renderer's texture names them, so an image can take a texture in its
/// place once the two share a type.
/// </summary>
public sealed class Picture
{
    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> pixels, transparent black unless <paramref name="rgba"/> gives them.</summary>
    public Picture(int width, int height, byte[]? rgba = null)
    {
        if (width < 1 || height < 1) throw new ArgumentException($"A picture needs at least 1 × 1 pixels, not {width} × {height}.");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} × {height} pixels need {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    public string Name { get; set; } = "Picture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Hard pixels instead of blending between neighbours (pixel art, icons drawn at their own size).</summary>
    public bool Sharp { get; set; }

    /// <summary>Goes up by one with every change of the pixels; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/>, so the host uploads them again.</summary>
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Colour colour)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} picture '{Name}'.");
        int i = (y * Width + x) * 4;
        Pixels[i] = Colour.ToByte(colour.R);
        Pixels[i + 1] = Colour.ToByte(colour.G);
        Pixels[i + 2] = Colour.ToByte(colour.B);
        Pixels[i + 3] = Colour.ToByte(colour.A);
    }
}
