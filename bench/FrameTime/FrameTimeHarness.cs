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
/// Desert: its cut-scene, then the hunt once the hunt button comes up, with the dinosaurs wandering) — and
/// reports how long the frames took, stage by stage: the game's logic (physics, behaviours, systems,
/// interface), sending the 3D picture, sending the interface and handing the picture over (where the
/// software renderer rasterises), the work of the whole frame (the headroom left under the cap) and the
/// interval between frames (what a player sees). Only the hunt itself is measured, from a few seconds
/// after its HUD came up (the spawns and their first uploads are over by then) — in the demo, from a few
/// seconds after the start — and the garbage figure counts those frames only.
///
///   dotnet run -c Release --project bench -- frametime [--scene demo|Jungle|Desert] [--level N] [--seconds 10]
///       [--settle 3] [--uncapped] [--size 1280x720] [--cpus 0-3] [--render-threads 4] [--creatures N] [--hold]
///       [--replay ROUNDS [--round-frames 300] [--dump FILE]] [--profiler-pause S]
///       [--view-water] [--no-reflections | --alternate-reflections]
///
/// --cpus pins the harness (and the renderer's threads) to those CPUs and --render-threads sets the software
/// renderer's thread count, for comparable runs on a shared machine. --creatures sets the hunt's population.
/// --hold stops the game where the measuring begins and draws that one frame over and over: the drawing's
/// cost without the scene changing under it. --replay holds the frame, writes it down (to --dump, or a
/// temporary file) and compares the game's drawing of it with a bare raylib program's, rounds alternating
/// (see <see cref="ReplayComparison"/>). --profiler-pause waits that long where the measured stretch begins and
/// ends (marked on the error output), for a profiler driven from outside, such as callgrind_control, to
/// switch its counting on and off in time: instructions per frame are a figure a busy machine cannot shake.
/// --view-water stands the hunter at the water's edge, looking across it; --no-reflections switches the
/// water's reflections off, and --alternate-reflections switches them on and off every few frames and
/// reports the work with and without them (see <see cref="ReflectionAlternation"/>).
/// A hunt is played from a settings store in a folder of its own, so the harness never touches a player's progress.
/// </summary>
public static class FrameTimeHarness
{
    private const string UsageText =
        "usage: frametime [--scene demo|Jungle|Desert] [--level N] [--seconds S] [--settle S] [--uncapped] [--size WxH]\n" +
        "                 [--cpus LIST] [--render-threads N] [--creatures N] [--hold] [--replay ROUNDS [--round-frames N] [--dump FILE]] [--profiler-pause S]";

    public static int Run(string[] args)
    {
        if (!FrameTimeOptions.TryParse(args, out FrameTimeOptions o, out string? error))
        {
            Console.Error.WriteLine("frametime: " + error);
            Console.Error.WriteLine(UsageText);
            return 2;
        }
        if (o.RendererThreads > 0) CpuPinning.SetRendererThreads(o.RendererThreads);
        if (o.Cpus != null) CpuPinning.Pin(o.Cpus);

        string? dataFolder = null;
        Runtime runtime;
        string scene = o.Scene;
        bool isHunt = scene != SceneNames.Demo;
        if (!isHunt)
        {
            runtime = new Runtime(new RuntimeOptions { Seed = 1 });
            DemoScene.Register(runtime, tour: true);
        }
        else
        {
            dataFolder = Directory.CreateTempSubdirectory("quarry-frametime-").FullName;
            runtime = new Runtime(new RuntimeOptions { Seed = 1, DataFolder = dataFolder });
            var hunt = new HuntAids { AutoHunt = true, ViewWater = o.ViewWater }.ToOptions();
            JungleScene.Register(runtime, hunt);
            DesertScene.Register(runtime, hunt);
            scene = HuntChoice.Prepare(runtime.Store, scene, o.Level) ?? scene;
        }
        if (!o.Reflections) runtime.GetSystem<ReflectionSwitch>().On = false;
        ReflectionAlternation? alternation = o.AlternateReflections ? new ReflectionAlternation(runtime) : null;
        runtime.Scenes.Load(scene);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = o.Width,
            Height = o.Height,
            TargetFps = o.Uncapped ? 0 : 60,
            VSync = !o.Uncapped,
        });

        var measure = new Measurement((int)(o.Seconds * (o.Uncapped ? 1000 : 100)) + 64);
        string dumpPath = o.DumpPath ?? Path.Combine(Path.GetTempPath(), $"quarry-frame-{Environment.ProcessId}.dump");
        ReplayComparison? replay = o.Rounds > 0 ? new ReplayComparison(o.Rounds, o.RoundFrames, dumpPath) : null;
        string population = "";
        bool populated = o.Creatures <= 0;
        double elapsed = 0, measureFrom = double.MaxValue, measured = 0;
        bool begun = false;
        long gcAfter = 0;
        TimeSpan cpuBefore = default, cpuAfter = default;
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        host.FrameFinished += h =>
        {
            elapsed += h.LastFrameSeconds;
            if (!populated && GameManager.Instance is { } gm && gm.GamePanel is { ActiveSelf: false })
            {
                population = Population.Apply(gm, o.Creatures);
                populated = true;
            }
            if (measureFrom == double.MaxValue && h.Frames > 2 && (!isHunt || GameManager.Instance is { GamePanel.ActiveSelf: true }))
            {
                measureFrom = elapsed + o.Settle;
                return;
            }
            if (elapsed < measureFrom) return;
            if (replay != null)
            {
                if (!begun)
                {
                    begun = true;
                    replay.Begin(h, runtime, o.Width, o.Height);
                    return;
                }
                replay.After(h, process);
                if (replay.Finished) runtime.RequestQuit();
                return;
            }
            if (!begun)
            {
                h.HoldFrame = o.Hold;
                // for a profiler driven from outside (callgrind_control): what follows is the measured stretch
                Console.Error.WriteLine("frametime: measuring from here");
                if (o.ProfilerPause > 0) Thread.Sleep(TimeSpan.FromSeconds(o.ProfilerPause));
                begun = true;
                gcAfter = GC.GetAllocatedBytesForCurrentThread(); // the frames after this one are measured
                process.Refresh();
                cpuBefore = process.TotalProcessorTime;
                return;
            }
            measure.Add(h, o.Hold ? default : runtime.LastLogic);
            alternation?.Add(h.LastWorkSeconds * 1000.0);
            measured += h.LastFrameSeconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            measure.AddGarbage(allocated - gcAfter);
            gcAfter = allocated;
            if (measured < o.Seconds) return;
            process.Refresh();
            cpuAfter = process.TotalProcessorTime;
            Console.Error.WriteLine("frametime: measured");
            if (o.ProfilerPause > 0) Thread.Sleep(TimeSpan.FromSeconds(o.ProfilerPause));
            runtime.RequestQuit();
        };

        bool ran = host.Run(runtime);
        if (dataFolder != null) TryDelete(dataFolder);
        if (!ran) return 1;
        if (replay != null)
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame-time harness: {0} hunt, level {1}, {2}×{3}, pinned to CPUs {4}, renderer threads {5}",
                scene, o.Level, o.Width, o.Height, o.Cpus == null ? "(not pinned)" : string.Join(',', o.Cpus), o.RendererThreads > 0 ? o.RendererThreads : "(driver's choice)"));
            replay.Report(dumpPath);
            if (o.DumpPath == null) File.Delete(dumpPath);
            return 0;
        }
        if (measure.Frames == 0)
        {
            Console.Error.WriteLine(isHunt ? "frametime: no frames were measured (did the hunt's HUD never come up?)" : "frametime: no frames were measured");
            return 1;
        }

        var inv = CultureInfo.InvariantCulture;
        string what = (isHunt ? $"{scene} hunt, level {o.Level}" + (population.Length > 0 ? $" ({population})" : "") : "demo scene touring")
            + (o.ViewWater ? ", at the water's edge" : "") + (o.Reflections ? "" : ", no reflections");
        Console.WriteLine(string.Format(inv, "frame-time harness: {0}, {1}×{2}, {3}{4}", what, o.Width, o.Height, o.Uncapped ? "uncapped" : "capped at 60 fps",
            o.Hold ? ", one frame held and drawn again and again" : ""));
        Console.WriteLine(string.Format(inv, "  pinned to CPUs {0}, renderer threads {1}",
            o.Cpus == null ? "(not pinned)" : string.Join(',', o.Cpus), o.RendererThreads > 0 ? o.RendererThreads.ToString(inv) : "(driver's choice)"));
        measure.Report(cpuAfter - cpuBefore);
        alternation?.Report();
        return 0;
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException e) { Console.Error.WriteLine($"frametime: could not remove {folder}: {e.Message}"); }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"frametime: could not remove {folder}: {e.Message}"); }
    }
}
