using System.Globalization;

namespace Quarry.Game.Hunt;

/// <summary>
/// The HUD's numbers as texts, each made once and kept: the HUD writes its values every frame, and a clock
/// or a score that stays the same (or comes back) must not make a new string each time.
/// </summary>
internal static class HudNumbers
{
    private const int LowestKept = -1000, HighestKept = 100_000;
    private const int ClockSecondsKept = 100 * 60;

    private static readonly string?[] Decimals = new string?[HighestKept - LowestKept];
    private static readonly string?[] Clocks = new string?[ClockSecondsKept];

    /// <summary><paramref name="value"/> in decimal, as the invariant culture writes it.</summary>
    public static string Decimal(int value)
    {
        if (value < LowestKept || value >= HighestKept) return value.ToString(CultureInfo.InvariantCulture);
        return Decimals[value - LowestKept] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="wholeSeconds"/> as two-digit minutes and seconds: 125 is "02:05".</summary>
    public static string Clock(int wholeSeconds)
    {
        if (wholeSeconds < 0) wholeSeconds = 0;
        if (wholeSeconds >= ClockSecondsKept) return Format(wholeSeconds);
        return Clocks[wholeSeconds] ??= Format(wholeSeconds);
    }

    /// <summary>Makes the clock's texts up to <paramref name="wholeSeconds"/> now, so a running clock makes none.</summary>
    public static void PrepareClock(int wholeSeconds)
    {
        int last = Math.Min(wholeSeconds, ClockSecondsKept - 1);
        for (int s = 0; s <= last; s++) Clock(s);
    }

    private static string Format(int wholeSeconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", wholeSeconds / 60, wholeSeconds % 60);
}
