namespace Quarry.Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    /// <summary>Hard pixels, for pixel art and lookup tables.</summary>
    Nearest,
    /// <summary>Blended between neighbouring pixels.</summary>
    Bilinear,
    /// <summary>Blended, with smaller copies for distant surfaces (less shimmer, and cheaper to sample far away).</summary>
    Trilinear,
}

/// <summary>What a texture shows outside the 0–1 texture coordinates.</summary>
public enum TextureWrap { Repeat, Clamp }

/// <summary>
/// A picture for materials and the interface: RGBA bytes, four a pixel, row 0 at the top. The host
/// uploads it to the GPU once and again whenever <see cref="Version"/> changes.
/// </summary>
public class Texture
{
    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> pixels, all transparent black unless <paramref name="rgba"/> gives them.</summary>
    public Texture(int width, int height, byte[]? rgba = null)
    {
        if (width < 1 || height < 1) throw new ArgumentException($"A texture needs at least 1 × 1 pixels, not {width} × {height}.");
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException($"{width} × {height} pixels need {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
    }

    /// <summary>For a render texture, whose pixels live only on the GPU.</summary>
    private protected Texture(int width, int height, bool gpuOnly)
    {
        if (width < 1 || height < 1) throw new ArgumentException($"A texture needs at least 1 × 1 pixels, not {width} × {height}.");
        Width = width;
        Height = height;
        Pixels = Array.Empty<byte>();
    }

    public string Name { get; set; } = "Texture";
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top; empty for a render texture.</summary>
    public byte[] Pixels { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;
    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Goes up by one with every change of the pixels; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/> directly, so the host uploads them again.</summary>
    public void MarkChanged() => Version++;

    public Colour GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Colour.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Sets one pixel; call <see cref="MarkChanged"/> when done with a batch of them.</summary>
    public void SetPixel(int x, int y, Colour colour)
    {
        int i = Index(x, y);
        Pixels[i] = Colour.ToByte(colour.R);
        Pixels[i + 1] = Colour.ToByte(colour.G);
        Pixels[i + 2] = Colour.ToByte(colour.B);
        Pixels[i + 3] = Colour.ToByte(colour.A);
    }

    /// <summary>Paints every pixel <paramref name="colour"/>.</summary>
    public void Fill(Colour colour)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++) SetPixel(x, y, colour);
        MarkChanged();
    }

    private int Index(int x, int y)
    {
        if (Pixels.Length == 0) throw new InvalidOperationException($"'{Name}' is a render texture: its pixels live on the GPU only.");
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width} × {Height} texture '{Name}'.");
        return (y * Width + x) * 4;
    }
}

/// <summary>
/// A texture that cameras draw into (a scope, a monitor). Its pixels live only on the GPU; the host makes
/// and owns them. It can stand wherever a texture can: on a material, on an interface picture. Its rows
/// are kept top first, like every other texture's.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height) : base(width, height, gpuOnly: true) => Name = "Render texture";
}
