/*
 * Turns the command line of the frame-time and load-time harnesses into one immutable set of
 * options. TryParse starts from the defaults and walks the arguments once, replacing the record
 * with a changed copy for each switch it accepts, so a repeated switch keeps its last value. Range
 * checks sit in the case guards, helped by Whole and Number, and rules between switches are
 * checked after the walk. Callers print the error and stop when it returns false.
 */
using System.Globalization;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Bench.FrameTime;

/// <summary>The frame-time harness's command line.</summary>
internal sealed record FrameTimeOptions
{
    public string Scene { get; private init; } = SceneNames.Demo;
    public int Level { get; private init; } = 1;
    public double Seconds { get; private init; } = 10;
    public double Settle { get; private init; } = 3;
    public bool Uncapped { get; private init; }
    public int Width { get; private init; } = 1280;
    public int Height { get; private init; } = 720;
    public int[]? Cpus { get; private init; }
    /// <summary>
    /// Zero means not given, here and for Creatures and Rounds: the parser accepts only 1 or more
    /// for them, so the harness can test for &gt; 0 before acting.
    /// </summary>
    public int RendererThreads { get; private init; }
    public int Creatures { get; private init; }
    public bool Hold { get; private init; }
    public int Rounds { get; private init; }
    public int RoundFrames { get; private init; } = 300;
    public string? DumpPath { get; private init; }
    public double ProfilerPause { get; private init; }
    public bool ViewWater { get; private init; }
    public bool Reflections { get; private init; } = true;
    public bool AlternateReflections { get; private init; }

    /// <summary>
    /// On false, error is set and options holds only what was read up to that point; on true, error
    /// is null.
    /// </summary>
    public static bool TryParse(string[] args, out FrameTimeOptions options, out string? error)
    {
        options = new FrameTimeOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Peeks at the next argument without consuming it. It is null after the last one, so a
            // trailing "--level" fails its guard and is reported as incomplete.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // Stays true for switches that take a value; each plain flag must clear it, or the
            // argument after the flag would be skipped.
            bool used = true;
            switch (a)
            {
                case "--uncapped":
                    options = options with { Uncapped = true };
                    used = false;
                    break;
                case "--hold":
                    options = options with { Hold = true };
                    used = false;
                    break;
                case "--view-water":
                    options = options with { ViewWater = true };
                    used = false;
                    break;
                case "--no-reflections":
                    options = options with { Reflections = false };
                    used = false;
                    break;
                case "--alternate-reflections":
                    options = options with { AlternateReflections = true };
                    used = false;
                    break;
                case "--scene" when value is "demo" or SceneNames.Jungle or SceneNames.Desert:
                    options = options with { Scene = value == "demo" ? SceneNames.Demo : value };
                    break;
                case "--level" when Whole(value, 1, 1000, out int level):
                    options = options with { Level = level };
                    break;
                case "--seconds" when Number(value, out double seconds) && seconds > 0:
                    options = options with { Seconds = seconds };
                    break;
                case "--settle" when Number(value, out double settle) && settle >= 0:
                    options = options with { Settle = settle };
                    break;
                // "1280x720" splits into exactly two parts, which are then range-checked; "1280"
                // or "1280x720x2" does not match the pattern and is refused.
                case "--size" when value?.Split('x') is [var w, var h] && Whole(w, 320, 8192, out int width) && Whole(h, 200, 8192, out int height):
                    options = options with { Width = width, Height = height };
                    break;
                case "--cpus" when value != null && CpuPinning.ParseList(value) is { } cpus:
                    options = options with { Cpus = cpus };
                    break;
                case "--render-threads" when Whole(value, 1, 64, out int threads):
                    options = options with { RendererThreads = threads };
                    break;
                case "--replay" when Whole(value, 1, 100, out int rounds):
                    options = options with { Rounds = rounds };
                    break;
                case "--round-frames" when Whole(value, 10, 100_000, out int frames):
                    options = options with { RoundFrames = frames };
                    break;
                case "--profiler-pause" when Number(value, out double pause) && pause >= 0 && pause <= 600:
                    options = options with { ProfilerPause = pause };
                    break;
                case "--dump" when value is { Length: > 0 }:
                    options = options with { DumpPath = value };
                    break;
                case "--creatures" when Whole(value, 1, 500, out int creatures):
                    options = options with { Creatures = creatures };
                    break;
                // Also reached when a known switch fails its guard, so "--level 0" ends here just
                // as a misspelt switch does.
                default:
                    error = $"unknown or incomplete argument '{a}'";
                    return false;
            }
            // Steps over the value: in "--hold --level 3", the flag advances by one and "--level"
            // by two.
            if (used) i++;
        }
        if (options.AlternateReflections && !options.Reflections)
        {
            error = "--alternate-reflections and --no-reflections exclude each other";
            return false;
        }
        // Checked after the loop because the scene defaults to the demo: inside it, "--creatures
        // 40 --scene Jungle" would be refused before its scene was read.
        if (options.Creatures > 0 && options.Scene == SceneNames.Demo)
        {
            error = "--creatures needs a hunt (--scene Jungle or Desert)";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Both bounds are inclusive. Null or unreadable text gives false, and value may hold an
    /// out-of-range number then, so it is only meant to be used on true.
    /// </summary>
    private static bool Whole(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// The invariant culture makes "0.5" read alike on every machine; ranges are left to the
    /// guards, whose comparisons also turn down NaN.
    /// </summary>
    private static bool Number(string? text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
}
