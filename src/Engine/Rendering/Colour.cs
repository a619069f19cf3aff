using System.Globalization;

namespace Quarry.Engine;

/// <summary>
/// A colour as four floats (red, green, blue, alpha), each normally 0 to 1; values above 1 are allowed for
/// light intensities. Shared by materials, lights, the sky and the interface.
/// </summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1f, 1f, 1f);
    public static readonly Colour Black = new(0f, 0f, 0f);
    public static readonly Colour Clear = new(0f, 0f, 0f, 0f);
    public static readonly Colour Red = new(1f, 0f, 0f);
    public static readonly Colour Green = new(0f, 1f, 0f);
    public static readonly Colour Blue = new(0f, 0f, 1f);
    public static readonly Colour Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    /// <summary>A colour from 0–255 channel values.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from "#RRGGBB" or "#RRGGBBAA" (the '#' is optional); false for anything else.</summary>
    public static bool TryParseHex(string? text, out Colour colour)
    {
        colour = White;
        if (string.IsNullOrEmpty(text)) return false;
        ReadOnlySpan<char> s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#') s = s[1..];
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        colour = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>From <paramref name="a"/> at t = 0 to <paramref name="b"/> at t = 1; t is clamped.</summary>
    public static Colour Lerp(Colour a, Colour b, float t)
    {
        t = Maths.Clamp01(t);
        return new Colour(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Scales red, green and blue; alpha stays.</summary>
    public static Colour operator *(Colour c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    public Colour WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>The channel as a byte, clamped to 0–255 and rounded.</summary>
    public static byte ToByte(float channel) => (byte)(Maths.Clamp01(channel) * 255f + 0.5f);

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"#{ToByte(R):X2}{ToByte(G):X2}{ToByte(B):X2}{ToByte(A):X2}");
}
