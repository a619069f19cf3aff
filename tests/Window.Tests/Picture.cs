using StbImageSharp;

namespace Quarry.Window.Tests;

/// <summary>A decoded screenshot: RGBA pixels, and the measures the checks use.</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        _rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    public static Picture Load(string path)
    {
        using FileStream f = File.OpenRead(path);
        ImageResult image = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    /// <summary>The pixel at (x, y) from the top-left, as 0–1 floats.</summary>
    public (float r, float g, float b) At(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        return (_rgba[i] / 255f, _rgba[i + 1] / 255f, _rgba[i + 2] / 255f);
    }

    /// <summary>The mean colour of the rectangle's pixels.</summary>
    public (float r, float g, float b) Mean(int x0, int y0, int x1, int y1)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var (pr, pg, pb) = At(x, y);
                r += pr; g += pg; b += pb; n++;
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>The standard deviation of the pixels' brightness (0 for a picture of one flat colour).</summary>
    public double Detail()
    {
        double sum = 0, sum2 = 0;
        int n = Width * Height;
        for (int i = 0; i < n; i++)
        {
            double v = (_rgba[i * 4] + _rgba[i * 4 + 1] + _rgba[i * 4 + 2]) / (3 * 255.0);
            sum += v;
            sum2 += v * v;
        }
        double mean = sum / n;
        return Math.Sqrt(Math.Max(0, sum2 / n - mean * mean));
    }
}
