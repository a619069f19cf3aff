using System.Globalization;
using StbImageSharp;

namespace Quarry.Bench.Pictures;

/// <summary>
/// Compares two pictures of the same frame pixel by pixel: a pixel differs when one of its channels is
/// more than the tolerance apart. The pictures match when few enough pixels differ — a changed renderer
/// may round differently at a triangle's edge, but not move or recolour what the player sees.
///
///   dotnet run -c Release --project bench -- picture-diff BEFORE.png AFTER.png [--tolerance 12] [--share 0.005] [--out DIFF.png]
///
/// Exits 0 when they match, 1 when they do not, 2 for pictures that cannot be compared.
/// </summary>
public static class PictureDiff
{
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: picture-diff BEFORE.png AFTER.png [--tolerance 12] [--share 0.005] [--out DIFF.png]");
            return 2;
        }
        int tolerance = 12;
        double share = 0.005;
        string? diffPath = null;
        for (int i = 2; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--tolerance" => int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out tolerance) && tolerance >= 0,
                "--share" => double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out share) && share >= 0,
                "--out" => (diffPath = args[i + 1]).Length > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"picture-diff: bad argument '{args[i]} {args[i + 1]}'");
                return 2;
            }
        }
        ImageResult a, b;
        try
        {
            a = Load(args[0]);
            b = Load(args[1]);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"picture-diff: {e.Message}");
            return 2;
        }
        if (a.Width != b.Width || a.Height != b.Height)
        {
            Console.Error.WriteLine($"picture-diff: {a.Width}×{a.Height} and {b.Width}×{b.Height} are not the same size");
            return 2;
        }

        Comparison c = Compare(a.Data, b.Data, tolerance, diffPath != null ? new byte[a.Data.Length] : null);
        int pixels = a.Width * a.Height;
        double differing = c.Differing / (double)pixels;
        bool match = differing <= share;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} of {2} pixels differ by more than {3} ({4:P3}, allowed {5:P3}); largest difference {6}, mean {7:F3} — {8}",
            Path.GetFileName(args[1]), c.Differing, pixels, tolerance, differing, share, c.Largest, c.Mean, match ? "same picture" : "DIFFERENT"));
        if (diffPath != null && c.Map != null) WriteMap(diffPath, c.Map, a.Width, a.Height);
        return match ? 0 : 1;
    }

    private static ImageResult Load(string path)
    {
        using FileStream f = File.OpenRead(path);
        return ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
    }

    internal readonly record struct Comparison(int Differing, int Largest, double Mean, byte[]? Map);

    /// <summary>Counts pixels (three bytes each) more than <paramref name="tolerance"/> apart in a channel; marks them white in <paramref name="map"/>.</summary>
    internal static Comparison Compare(byte[] a, byte[] b, int tolerance, byte[]? map)
    {
        int differing = 0, largest = 0;
        long sum = 0;
        for (int p = 0; p + 2 < a.Length; p += 3)
        {
            int d = Math.Max(Math.Abs(a[p] - b[p]), Math.Max(Math.Abs(a[p + 1] - b[p + 1]), Math.Abs(a[p + 2] - b[p + 2])));
            sum += d;
            if (d > largest) largest = d;
            if (d <= tolerance) continue;
            differing++;
            if (map != null) map[p] = map[p + 1] = map[p + 2] = 255;
        }
        return new Comparison(differing, largest, sum / (double)Math.Max(1, a.Length / 3), map);
    }

    /// <summary>The differing pixels as a black and white picture (a plain PPM, which every viewer reads).</summary>
    private static void WriteMap(string path, byte[] map, int width, int height)
    {
        using FileStream f = File.Create(path);
        byte[] header = System.Text.Encoding.ASCII.GetBytes($"P6\n{width} {height}\n255\n");
        f.Write(header);
        f.Write(map);
    }
}
