using System.Globalization;
using Quarry.Desktop;
using Quarry.Developer.Scenes;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Bench.Pictures;

/// <summary>
/// Saves a picture of one frame of a scene, the same on every run: the game's clock takes a fixed 1/60 s
/// a frame and its random source a fixed seed, so two builds can be compared picture for picture
/// (<see cref="PictureDiff"/>; bench/pictures.sh does both for a set of scenes).
///
///   dotnet run -c Release --project bench -- picture --scene Jungle|Desert|demo|creatures [--level N] [--frame 900] [--size 1280x720] --out FILE.png
/// </summary>
public static class PictureCommand
{
    private const string UsageText = "usage: picture --scene Jungle|Desert|demo|creatures [--level N] [--frame N] [--size WxH] --out FILE.png";

    public static int Run(string[] args)
    {
        string? scene = null, output = null;
        int level = 1, width = 1280, height = 720;
        long frame = 900;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            bool ok = args[i] switch
            {
                "--scene" => (scene = value) is SceneNames.Jungle or SceneNames.Desert or "demo" or SceneNames.Creatures,
                "--level" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out level) && level >= 1,
                "--frame" => long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out frame) && frame >= 1,
                "--size" => value.Split('x') is [var w, var h] && int.TryParse(w, out width) && int.TryParse(h, out height) && width >= 320 && height >= 200,
                "--out" => (output = value).Length > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"picture: bad argument '{args[i]} {value}'");
                Console.Error.WriteLine(UsageText);
                return 2;
            }
        }
        if (scene == null || output == null || args.Length % 2 != 0)
        {
            Console.Error.WriteLine(UsageText);
            return 2;
        }

        string dataFolder = Directory.CreateTempSubdirectory("quarry-picture-").FullName;
        try
        {
            var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataFolder = dataFolder });
            var hunt = new HuntAids { AutoHunt = true }.ToOptions();
            JungleScene.Register(runtime, hunt);
            DesertScene.Register(runtime, hunt);
            DemoScene.Register(runtime, tour: true);
            CreatureShowcase.Register(runtime);
            string load = scene switch
            {
                "demo" => SceneNames.Demo,
                SceneNames.Creatures => SceneNames.Creatures,
                _ => HuntChoice.Prepare(runtime.Store, scene, level) ?? scene,
            };
            runtime.Scenes.Load(load);
            var host = new DesktopHost(new DesktopHostOptions
            {
                Width = width,
                Height = height,
                TargetFps = 0,
                VSync = false,
                FixedFrameSeconds = 1.0 / 60.0,
                MaxFrames = frame,
                ScreenshotPath = output,
                ScreenshotFrame = frame,
            });
            return host.Run(runtime) && File.Exists(output) ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}
