using System.Globalization;

namespace Quarry.Desktop;

/// <summary>
/// The window's size within what the screen shows and the GPU can draw: a window larger than either
/// cannot be seen whole, and a huge one asks the X server and the driver for gigabytes (or is refused
/// with an X error that ends the program).
/// </summary>
internal static class WindowSize
{
    public const int SmallestWidth = 320, SmallestHeight = 200;

    /// <summary>
    /// The size to open for <paramref name="width"/> × <paramref name="height"/>, each side brought within the
    /// screen and the GPU's largest picture where those are known (0 where not); <paramref name="note"/> says
    /// why when the size had to change.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, DisplayCheck.Result display, out string? note)
    {
        int widest = Smallest(display.ScreenWidth, display.LargestPicture);
        int tallest = Smallest(display.ScreenHeight, display.LargestPicture);
        int w = Math.Max(SmallestWidth, widest > 0 ? Math.Min(width, widest) : width);
        int h = Math.Max(SmallestHeight, tallest > 0 ? Math.Min(height, tallest) : height);
        note = null;
        if (w == width && h == height) return (w, h);

        var why = new List<string>();
        if (display.ScreenWidth > 0) why.Add(Invariant($"the screen is {display.ScreenWidth}x{display.ScreenHeight}"));
        if (display.LargestPicture > 0) why.Add(Invariant($"the GPU draws at most {display.LargestPicture}x{display.LargestPicture}"));
        note = Invariant($"A {width}x{height} window does not fit ({string.Join(" and ", why)}); opening {w}x{h} instead.");
        return (w, h);
    }

    private static int Smallest(int a, int b) => a > 0 && b > 0 ? Math.Min(a, b) : Math.Max(a, b);

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
