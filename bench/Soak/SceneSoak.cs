using System.Diagnostics;
using System.Globalization;
using Quarry.Desktop;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Bench.Soak;

/// <summary>
/// A long session in the real window, measured from inside: hunts of every species one after another,
/// each won or lost (the game's own end panels come up), with the menu between every few, and after
/// each scene the resident memory of the process and the managed heap after a full collection. A scene
/// load that does not free what the scene before it made shows as growth over the loads: the report
/// gives the samples, the growth per hundred loads over the second half of the run (after the caches
/// have filled) and the engine's own counts (objects alive, GPU resources held).
///
///   dotnet run -c Release --project bench -- soak [--loads 150] [--seconds-per-scene 6]
///
/// Under xvfb-run on a machine without a screen. A long run: it reports and is never part of the tests.
/// </summary>
public static class SceneSoak
{
    private enum Phase { Loading, Playing, Ending }

    private sealed record Sample(int Load, string Scene, double ResidentMb, double ManagedMb, int Objects, int GpuResources);

    public static int Run(string[] args)
    {
        int loads = 150;
        double sceneSeconds = 6;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--loads" && i + 1 < args.Length && int.TryParse(args[++i], out int n) && n >= 10) loads = n;
            else if (args[i] == "--seconds-per-scene" && i + 1 < args.Length &&
                     double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0) sceneSeconds = s;
            else
            {
                Console.Error.WriteLine("usage: soak [--loads N (10 or more)] [--seconds-per-scene S]");
                return 2;
            }
        }

        string dataFolder = Directory.CreateTempSubdirectory("quarry-soak-").FullName;
        var runtime = new Runtime(new RuntimeOptions { Seed = 1, DataFolder = dataFolder });
        MenuServices.Current = GameMenuServices.Instance;
        var hunt = new HuntAids { AutoHunt = true }.ToOptions();
        MenuScene.Register(runtime);
        JungleScene.Register(runtime, hunt);
        DesertScene.Register(runtime, hunt);

        var host = new DesktopHost(new DesktopHostOptions { Width = 1280, Height = 720 });
        var samples = new List<Sample>();
        var clock = Stopwatch.StartNew();
        int load = 0;
        Phase phase = Phase.Loading;
        double phaseStart = 0;
        string scene = "";

        void LoadNext()
        {
            load++;
            // every third scene the menu; otherwise the next species' hunt at a level that walks from 1 to 5
            if (load % 3 == 0) scene = SceneNames.Menu;
            else
            {
                Species species = GameCatalogue.Species[load % GameCatalogue.Species.Count];
                runtime.Store.SetString(StoreKeys.Animal, species.Text);
                scene = HuntChoice.Prepare(runtime.Store, species.HuntScene, 1 + load % 5)!;
            }
            runtime.Scenes.Load(scene);
            phase = Phase.Loading;
            phaseStart = clock.Elapsed.TotalSeconds;
        }

        host.FrameFinished += h =>
        {
            double now = clock.Elapsed.TotalSeconds, inPhase = now - phaseStart;
            GameManager? gm = GameManager.Instance is { IsDestroyed: false } g && !g.SceneObject.IsDestroyed ? g : null;
            switch (phase)
            {
                case Phase.Loading when runtime.ActiveScene.Name == scene && runtime.ActiveScene.IsLoaded:
                    // a hunt is under way once its HUD is up (after the cut-scene); the menu at once
                    if (scene == SceneNames.Menu || gm is { GamePanel.ActiveSelf: true } || inPhase > 30)
                    {
                        phase = Phase.Playing;
                        phaseStart = now;
                    }
                    break;
                case Phase.Playing when inPhase >= sceneSeconds:
                    if (gm != null) End(gm, won: load % 2 == 0);
                    phase = Phase.Ending;
                    phaseStart = now;
                    break;
                case Phase.Ending when inPhase >= (gm != null ? 5 : 0):
                    samples.Add(Measure(load, scene, runtime, h));
                    if (samples.Count % 10 == 0) Print(samples[^1]);
                    if (load >= loads) runtime.RequestQuit();
                    else LoadNext();
                    break;
            }
        };

        Console.WriteLine($"soak: {loads} scene loads in a {host.GetType().Name} window, {sceneSeconds} s of play in each");
        Console.WriteLine("  load  scene     resident MB  managed MB  objects  GPU resources");
        LoadNext();
        bool ran = host.Run(runtime);
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
        if (!ran || samples.Count < 10)
        {
            Console.Error.WriteLine("soak: the window did not run the loads (no display? run it under xvfb-run)");
            return 1;
        }
        Report(samples, clock.Elapsed);
        return 0;
    }

    private static void End(GameManager gm, bool won)
    {
        if (won) HuntState.AnimalKilled = gm.TotalAnimal; // the hunt's own check then ends the level won
        else if (gm.playerCharacter is { } player) player.ApplyDamage(MathF.Max(1f, player.hitPoints));
    }

    private static Sample Measure(int load, string scene, Runtime runtime, DesktopHost host)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        double managed = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        using Process self = Process.GetCurrentProcess();
        double resident = self.WorkingSet64 / (1024.0 * 1024.0);
        int objects = runtime.ActiveScene.Roots.Count + runtime.PersistentScene.Roots.Count;
        return new Sample(load, scene, resident, managed, objects, host.Renderer?.ResourcesHeld ?? 0);
    }

    private static void Print(Sample s) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {s.Load,4}  {s.Scene,-8}  {s.ResidentMb,11:F1}  {s.ManagedMb,10:F1}  {s.Objects,7}  {s.GpuResources,13}"));

    private static void Report(List<Sample> samples, TimeSpan took)
    {
        List<Sample> late = samples.Skip(samples.Count / 3).ToList();
        double residentSlope = Slope(late, s => s.ResidentMb) * 100, managedSlope = Slope(late, s => s.ManagedMb) * 100;
        Sample first = samples[0], last = samples[^1];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"""
            soak: {samples.Count} scene loads in {took.TotalMinutes:F1} minutes
              resident: {first.ResidentMb:F1} MB after the first load, {last.ResidentMb:F1} MB after the last (lowest {samples.Min(s => s.ResidentMb):F1}, highest {samples.Max(s => s.ResidentMb):F1})
              managed:  {first.ManagedMb:F1} MB after the first load, {last.ManagedMb:F1} MB after the last (lowest {samples.Min(s => s.ManagedMb):F1}, highest {samples.Max(s => s.ManagedMb):F1})
              growth per 100 loads from load {late[0].Load} on: resident {residentSlope:+0.0;-0.0} MB, managed {managedSlope:+0.00;-0.00} MB
              GPU resources held after the last load: {last.GpuResources} (highest {samples.Max(s => s.GpuResources)}); top-level objects {last.Objects}
            """));
    }

    /// <summary>The least-squares slope of <paramref name="value"/> per load.</summary>
    private static double Slope(List<Sample> samples, Func<Sample, double> value)
    {
        double meanX = samples.Average(s => s.Load), meanY = samples.Average(value);
        double num = samples.Sum(s => (s.Load - meanX) * (value(s) - meanY)), den = samples.Sum(s => (s.Load - meanX) * (s.Load - meanX));
        return den == 0 ? 0 : num / den;
    }
}
