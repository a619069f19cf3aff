using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Quarry.Replay;

/// <summary>
/// Draws a dumped frame over and over in a window of its size and reports the work per frame, as the
/// frame-time harness reports the game's:
///
///   dotnet Quarry.Replay.dll FRAME.dump [--frames 300] [--warm-up 30] [--shot FILE.png]
///
/// --shot saves a picture of the last frame, to see that the replay draws the frame the game drew.
/// Its last line is machine-readable: "bare: median M p99 P mean A cpu C frames N" (milliseconds).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 1 || !File.Exists(args[0]))
        {
            Console.Error.WriteLine("usage: Quarry.Replay FRAME.dump [--frames N] [--warm-up N]");
            return 2;
        }
        int frames = 300, warmUp = 30;
        string? shot = null;
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f) && f > 0) frames = f;
            else if (args[i] == "--warm-up" && int.TryParse(args[i + 1], out int w) && w >= 0) warmUp = w;
            else if (args[i] == "--shot") shot = args[i + 1];
            else
            {
                Console.Error.WriteLine($"replay: bad argument '{args[i]} {args[i + 1]}'");
                return 2;
            }
        }
        FrameDump dump = FrameDump.Load(args[0]);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(dump.Width, dump.Height, "Cretaceous Quarry — bare replay");
        if (!Raylib.IsWindowReady()) return 1;
        Raylib.SetTargetFPS(0);
        var work = new double[frames];
        using (var scene = new BareScene(dump))
        {
            using var process = Process.GetCurrentProcess();
            TimeSpan cpuBefore = default;
            for (int i = 0; i < warmUp + frames && !Raylib.WindowShouldClose(); i++)
            {
                if (i == warmUp)
                {
                    process.Refresh();
                    cpuBefore = process.TotalProcessorTime;
                }
                long start = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                scene.Draw();
                if (shot != null && i == warmUp + frames - 1) SaveShot(shot);
                Raylib.EndDrawing();
                if (i >= warmUp) work[i - warmUp] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
            double mean = work.Average();
            Array.Sort(work);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare: median {0:F3} p99 {1:F3} mean {2:F3} cpu {3:F3} frames {4}",
                work[frames / 2], work[Math.Min(frames - 1, (int)(frames * 0.99))], mean, cpu, frames));
        }
        Raylib.CloseWindow();
        return 0;
    }

    private static void SaveShot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }
}
