using System.Globalization;
using Quarry.Desktop;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Scenes;

namespace Quarry.Bench.FrameTime;

/// <summary>
/// Loads a hunt the way a player does — from the menu, behind the loading panel, the scene built a slice a
/// frame in the background and let in once it is ready — and reports the frames of that load: the longest
/// ones while the scene is built and let in, and those of the hunt's first seconds (the first drawing of
/// each mesh and texture sends it to the GPU). A frame over 50 ms is a hitch the player sees.
///
///   dotnet run -c Release --project bench -- loadtime [--scene Jungle|Desert] [--level N] [--size WxH] [--cpus 0-3] [--render-threads 4]
/// </summary>
public static class LoadTimeHarness
{
    private const double MenuSeconds = 3, AfterSeconds = 3, Hitch = 50;

    public static int Run(string[] args)
    {
        if (!FrameTimeOptions.TryParse(args, out FrameTimeOptions o, out string? error) || o.Scene == SceneNames.Demo)
        {
            Console.Error.WriteLine("loadtime: " + (error ?? "needs a hunt: --scene Jungle or Desert"));
            Console.Error.WriteLine("usage: loadtime [--scene Jungle|Desert] [--level N] [--size WxH] [--cpus LIST] [--render-threads N]");
            return 2;
        }
        if (o.RendererThreads > 0) CpuPinning.SetRendererThreads(o.RendererThreads);
        if (o.Cpus != null) CpuPinning.Pin(o.Cpus);

        string dataFolder = Directory.CreateTempSubdirectory("quarry-loadtime-").FullName;
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataFolder = dataFolder });
        MenuServices.Current = GameMenuServices.Instance;
        MenuScene.Register(runtime);
        JungleScene.Register(runtime);
        DesertScene.Register(runtime);
        string hunt = HuntChoice.Prepare(runtime.Store, o.Scene, o.Level) ?? o.Scene;
        runtime.Scenes.Load(SceneNames.Menu);
        var host = new DesktopHost(new DesktopHostOptions { Width = o.Width, Height = o.Height, TargetFps = 60 });

        var building = new Measurement(4096);
        var first = new Measurement(4096);
        double elapsed = 0, activeAt = -1, started = -1;
        SceneLoad? load = null;
        host.FrameFinished += h =>
        {
            elapsed += h.LastFrameSeconds;
            if (load == null)
            {
                if (elapsed < MenuSeconds) return;
                started = elapsed;
                load = runtime.Scenes.LoadInBackground(hunt);
                if (load == null) runtime.RequestQuit();
                else load.AllowActivation = false;
                return;
            }
            if (!load.IsDone)
            {
                if (load.Progress >= 0.9f) load.AllowActivation = true;
                building.Add(h, runtime.LastLogic);
                return;
            }
            if (activeAt < 0)
            {
                activeAt = elapsed;
                building.Add(h, runtime.LastLogic); // the frame that let the scene in
                return;
            }
            first.Add(h, runtime.LastLogic);
            if (elapsed - activeAt >= AfterSeconds) runtime.RequestQuit();
        };
        bool ran = host.Run(runtime);
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        if (!ran || activeAt < 0)
        {
            Console.Error.WriteLine("loadtime: the hunt never came in");
            return 1;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "load-time harness: {0} level {1} from the menu, {2}×{3}; the load took {4:F2} s over {5} frames",
            hunt, o.Level, o.Width, o.Height, activeAt - started, building.Frames));
        Console.WriteLine("  while the hunt is built and let in:");
        building.ReportLongest(Hitch);
        Console.WriteLine(string.Format(inv, "  the hunt's first {0:F0} seconds:", AfterSeconds));
        first.ReportLongest(Hitch);
        return 0;
    }
}
