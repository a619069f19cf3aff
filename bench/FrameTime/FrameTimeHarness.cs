using System.Globalization;
using Quarry.Desktop;
using Quarry.Engine;
using Quarry.Game.Scenes;

namespace Quarry.Bench.FrameTime;

/// <summary>
/// Runs the demo scene in the real window with its camera touring the valley and reports how long the
/// frames took: the interval between frames (what a player sees; the 60 fps cap keeps it at 16.7 ms when
/// all is well) and the work within each frame (logic, drawing, handing the picture over — the headroom
/// left under the cap). The first second is left out: it holds the scene's build and the first uploads.
///
///   dotnet run -c Release --project bench -- frametime [--seconds 10] [--uncapped] [--size 1280x720]
/// </summary>
public static class FrameTimeHarness
{
    private const double WarmUpSeconds = 1.0;

    public static int Run(string[] args)
    {
        double seconds = 10;
        bool uncapped = false;
        int width = 1280, height = 720;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0:
                    seconds = s;
                    i++;
                    break;
                case "--uncapped":
                    uncapped = true;
                    break;
                case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height):
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"frametime: unknown or incomplete argument '{args[i]}'");
                    Console.Error.WriteLine("usage: frametime [--seconds S] [--uncapped] [--size WxH]");
                    return 2;
            }
        }

        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        DemoScene.Register(runtime, tour: true);
        runtime.Scenes.Load(DemoScene.Name);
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
        long gcBefore = 0;
        host.FrameFinished += h =>
        {
            elapsed += h.LastFrameSeconds;
            if (elapsed < WarmUpSeconds || h.Frames < 3) return;
            if (n == 0) gcBefore = GC.GetAllocatedBytesForCurrentThread();
            if (n >= capacity) return;
            intervals[n] = h.LastFrameSeconds * 1000.0;
            work[n] = h.LastWorkSeconds * 1000.0;
            drawCalls[n] = h.DrawCalls;
            triangles[n] = h.Triangles;
            uploadsAfterWarmUp += h.Uploads;
            n++;
        };

        if (!host.Run(runtime)) return 1;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - gcBefore;
        if (n == 0)
        {
            Console.Error.WriteLine("frametime: no frames were measured");
            return 1;
        }

        // the interval of frame i is measured when frame i+1 begins, so drop the very first one
        Report(intervals.AsSpan(1, n - 1), work.AsSpan(0, n), drawCalls.AsSpan(0, n), triangles.AsSpan(0, n),
            uploadsAfterWarmUp, allocated, width, height, uncapped);
        return 0;
    }

    private static void Report(Span<double> intervals, Span<double> work, Span<int> drawCalls, Span<long> triangles,
        int uploads, long allocated, int width, int height, bool uncapped)
    {
        int frames = work.Length;
        double seconds = 0;
        foreach (double i in intervals) seconds += i / 1000.0;
        intervals.Sort();
        work.Sort();
        drawCalls.Sort();
        triangles.Sort();
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame-time harness: demo scene touring, {0}×{1}, {2}", width, height, uncapped ? "uncapped" : "capped at 60 fps"));
        Console.WriteLine(string.Format(inv, "  frames measured        {0} in {1:F1} s ({2:F1} fps)", frames, seconds, intervals.Length / Math.Max(seconds, 1e-9)));
        Console.WriteLine(string.Format(inv, "  frame interval         median {0:F2} ms, 99th percentile {1:F2} ms, worst {2:F2} ms", Percentile(intervals, 0.5), Percentile(intervals, 0.99), intervals[^1]));
        Console.WriteLine(string.Format(inv, "  work per frame         median {0:F2} ms, 99th percentile {1:F2} ms, worst {2:F2} ms", Percentile(work, 0.5), Percentile(work, 0.99), work[^1]));
        Console.WriteLine(string.Format(inv, "  draw calls per frame   median {0}, most {1}", drawCalls[frames / 2], drawCalls[^1]));
        Console.WriteLine(string.Format(inv, "  triangles per frame    median {0}, most {1}", triangles[frames / 2], triangles[^1]));
        Console.WriteLine(string.Format(inv, "  uploads after warm-up  {0}", uploads));
        Console.WriteLine(string.Format(inv, "  managed allocation     {0:F1} bytes per frame", allocated / (double)frames));
    }

    private static double Percentile(ReadOnlySpan<double> sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        double rank = p * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
