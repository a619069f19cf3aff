using System.Globalization;
using Quarry.Desktop;
using Quarry.Developer.Scenes;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Scenes;

namespace Quarry.Bench.FrameTime;

/// <summary>
/// Runs a scene in the real window — the demo with its camera touring the valley, or a hunt (Jungle or
/// Desert: its cut-scene, then the HUD once the hunt button comes up, with the dinosaurs wandering) — and
/// reports how long the frames took: the interval between frames (what a player sees; the 60 fps cap keeps it at 16.7 ms when
/// all is well) and the work within each frame (logic, drawing, handing the picture over — the headroom
/// left under the cap). The first second is left out: it holds the scene's build and the first uploads.
///
///   dotnet run -c Release --project bench -- frametime [--scene demo|Jungle|Desert] [--seconds 10] [--uncapped] [--size 1280x720] [--view-water] [--no-reflections | --alternate-reflections]
///
/// --view-water stands the hunter at the water's edge, looking across it; --no-reflections switches the
/// water's reflections off, and --alternate-reflections switches them on and off every few frames and
/// reports the work with and without them (see <see cref="ReflectionAlternation"/>).
/// A hunt is played from a settings store in a folder of its own, so the harness never touches a player's progress.
/// </summary>
public static class FrameTimeHarness
{
    private const double WarmUpSeconds = 1.0;
    private const double SettleSeconds = 5.0;

    public static int Run(string[] args)
    {
        double seconds = 10;
        bool uncapped = false;
        bool reflections = true, viewWater = false, alternate = false;
        int width = 1280, height = 720;
        string scene = SceneNames.Demo;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0:
                    seconds = s;
                    i++;
                    break;
                case "--scene" when i + 1 < args.Length && args[i + 1] is "demo" or SceneNames.Jungle or SceneNames.Desert:
                    scene = args[++i] == "demo" ? SceneNames.Demo : args[i];
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                case "--no-reflections":
                    reflections = false;
                    break;
                case "--view-water":
                    viewWater = true;
                    break;
                case "--alternate-reflections":
                    alternate = true;
                    break;
                case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"frametime: unknown or incomplete argument '{args[i]}'");
                    Console.Error.WriteLine("usage: frametime [--scene demo|Jungle|Desert] [--seconds S] [--uncapped] [--size WxH] [--view-water] [--no-reflections | --alternate-reflections]");
                    return 2;
            }
        }

        string? dataFolder = null;
        Runtime runtime;
        if (scene == SceneNames.Demo)
        {
            runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            DemoScene.Register(runtime, tour: true);
        }
        else
        {
            dataFolder = Directory.CreateTempSubdirectory("quarry-frametime-").FullName;
            runtime = new Runtime(new RuntimeOptions { Seed = 1, DataFolder = dataFolder });
            var hunt = new HuntAids { AutoHunt = true, ViewWater = viewWater }.ToOptions();
            JungleScene.Register(runtime, hunt);
            DesertScene.Register(runtime, hunt);
            scene = HuntChoice.Prepare(runtime.Store, scene) ?? scene;
        }
        if (!reflections) runtime.GetSystem<ReflectionSwitch>().On = false;
        ReflectionAlternation? alternation = alternate && reflections ? new ReflectionAlternation(runtime) : null;
        runtime.Scenes.Load(scene);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = width,
            Height = height,
            TargetFps = uncapped ? 0 : 60,
            VSync = !uncapped,
            MaxSeconds = seconds + WarmUpSeconds,
        });

        int capacity = (int)((seconds + WarmUpSeconds) * (uncapped ? 2000 : 80)) + 64;
        var intervals = new double[capacity];
        var work = new double[capacity];
        var drawCalls = new int[capacity];
        var triangles = new long[capacity];
        int n = 0, uploadsAfterWarmUp = 0;
        double elapsed = 0;
        // garbage is counted once the scene runs as it will: a few seconds after the warm-up (the demo's
        // tumbling boxes come to rest) or after a hunt's HUD came up (its start spawns the creatures)
        long gcBefore = -1;
        int steadyFrames = 0;
        double steadyFrom = double.MaxValue;
        bool isHunt = scene != SceneNames.Demo;
        host.FrameFinished += h =>
        {
            elapsed += h.LastFrameSeconds;
            if (elapsed < WarmUpSeconds || h.Frames < 3) return;
            if (steadyFrom == double.MaxValue && (!isHunt || GameManager.Instance is { GamePanel.ActiveSelf: true }))
                steadyFrom = elapsed + SettleSeconds;
            if (elapsed >= steadyFrom)
            {
                if (gcBefore < 0) gcBefore = GC.GetAllocatedBytesForCurrentThread();
                else steadyFrames++;
                alternation?.Add(h.LastWorkSeconds * 1000.0);
            }
            if (n >= capacity) return;
            intervals[n] = h.LastFrameSeconds * 1000.0;
            work[n] = h.LastWorkSeconds * 1000.0;
            drawCalls[n] = h.DrawCalls;
            triangles[n] = h.Triangles;
            uploadsAfterWarmUp += h.Uploads;
            n++;
        };

        bool ran = host.Run(runtime);
        if (dataFolder != null) TryDelete(dataFolder);
        if (!ran) return 1;
        long allocated = gcBefore < 0 ? 0 : GC.GetAllocatedBytesForCurrentThread() - gcBefore;
        if (n == 0)
        {
            Console.Error.WriteLine("frametime: no frames were measured");
            return 1;
        }

        // the interval of frame i is measured when frame i+1 begins, so drop the very first one
        Report((scene == SceneNames.Demo ? "demo scene touring" : scene + " hunt") + (viewWater ? ", at the water's edge" : "") + (reflections ? "" : ", no reflections"), intervals.AsSpan(1, n - 1), work.AsSpan(0, n),
            drawCalls.AsSpan(0, n), triangles.AsSpan(0, n), uploadsAfterWarmUp, allocated, steadyFrames, width, height, uncapped);
        alternation?.Report();
        return 0;
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"frametime: could not remove {folder}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"frametime: could not remove {folder}: {e.Message}"); }
    }

    private static void Report(string what, Span<double> intervals, Span<double> work, Span<int> drawCalls, Span<long> triangles,
        int uploads, long allocated, int steadyFrames, int width, int height, bool uncapped)
    {
        int frames = work.Length;
        double seconds = 0;
        foreach (double i in intervals) seconds += i / 1000.0;
        intervals.Sort();
        work.Sort();
        drawCalls.Sort();
        triangles.Sort();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame-time harness: {3}, {0}×{1}, {2}", width, height, uncapped ? "uncapped" : "capped at 60 fps", what));
        Console.WriteLine(string.Format(inv, "  frames measured        {0} in {1:F1} s ({2:F1} fps)", frames, seconds, intervals.Length / Math.Max(seconds, 1e-9)));
        Console.WriteLine(string.Format(inv, "  frame interval         median {0:F2} ms, 99th percentile {1:F2} ms, worst {2:F2} ms", Percentile(intervals, 0.5), Percentile(intervals, 0.99), intervals[^1]));
        Console.WriteLine(string.Format(inv, "  work per frame         median {0:F2} ms, 99th percentile {1:F2} ms, worst {2:F2} ms", Percentile(work, 0.5), Percentile(work, 0.99), work[^1]));
        Console.WriteLine(string.Format(inv, "  draw calls per frame   median {0}, most {1}", drawCalls[frames / 2], drawCalls[^1]));
        Console.WriteLine(string.Format(inv, "  triangles per frame    median {0}, most {1}", triangles[frames / 2], triangles[^1]));
        Console.WriteLine(string.Format(inv, "  uploads after warm-up  {0}", uploads));
        Console.WriteLine(steadyFrames == 0
            ? "  managed allocation     not measured: the scene never settled (a hunt whose HUD never came up?)"
            : string.Format(inv, "  managed allocation     {0:F1} bytes per frame over the last {1} frames, once settled", allocated / (double)steadyFrames, steadyFrames));
    }

    private static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
