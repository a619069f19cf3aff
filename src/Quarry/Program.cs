using System.Globalization;
using Quarry.Desktop;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Scenes;

namespace Quarry;

public static class Program
{
    private const string Usage = """
        usage: Quarry [--scene Loading|Menu|Jungle|Desert|demo|render-check|range|creatures] [--level N] [--auto-hunt]
                      [--menu-panel PANEL] [--tour] [--frames N] [--seconds S] [--size WxH] [--fullscreen] [--uncapped]
                      [--range-weapon SLOT] [--range-scope] [--stage-bullet-shot] [--stage-beast] [--hunt-panel PANEL]
                      [--stage-people ranger|poacher] [--sight-guides]
          with no --scene the game starts as a player meets it: the splash, then the menu
          --scene Jungle|Desert opens the hunt of the stored species (the T-Rex at first) at level 1, or --level N
          --auto-hunt presses the hunt button as soon as the cut-scene shows it (scripted runs, screenshots)
          --menu-panel opens the menu on one panel (for pictures of it): MenuPanel, AnimalSelectionPanel, GunSlectionPanel,
            LevelSelectionPanel, Settingpanel, ExitPanel or LoadingPanel
          --range-weapon SLOT  the firing range starts with the weapon of slot 0-8 in hand (7: the sniper, 8: the bow)
          --range-scope        the firing range starts aimed (with the sniper: through the scope), as if the right button were held
          --stage-bullet-shot  with --scene Jungle|Desert: starts the hunt and stages a bullet-camera shot (sniper, aim, scope, fire)
          --stage-beast        with --scene Jungle|Desert --level 2 or later: starts the hunt, lets a beast charge the player
                               and shoots it down, for its death camera
          --hunt-panel PANEL   with --scene Jungle|Desert: starts the hunt and a second later shows Reviewpanel, removeAdsPanel,
                               NoInternet, NoAdAvailable or Success24Hours, or plays the death with Ragdoll
          --stage-people KIND  with --scene Jungle|Desert and a level with people (6 and up): starts the hunt and sets the
                               ranger (E makes him follow) or a poacher in front of the player
          --sight-guides       with --scene Jungle|Desert: draws every person's sight guides (its eye, its line of
                               sight, green while clear and red when blocked, the line to its target)
          QUARRY_SCREENSHOT=file.png [QUARRY_SCREENSHOT_FRAME=N] saves a picture of frame N (default: the last of --frames, else 1)
        """;

    public static int Main(string[] args)
    {
        // first of all: from here on, a failure anywhere leaves a report and a word for the player
        CrashHandling crashes = CrashHandling.Start();
        CrashDrill.BeforeTheSplash();
        if (!LaunchOptions.TryParse(args, out LaunchOptions launch, out string? error))
        {
            Log.ToConsole(error + "\n" + Usage);
            return 2;
        }

        var runtime = new Runtime(new RuntimeOptions { Seed = Environment.TickCount });
        crashes.Watch(runtime);
        using ShutdownSignals signals = ShutdownSignals.Listen(runtime);
        StoredValueLimits.Apply(runtime.Store);
        GameSettings.Apply(runtime);
        SaveNotice.Create();
        WindowKeeper.Create();
        MenuServices.Current = GameMenuServices.Instance;
        // the build order: the splash first, then the menu and the two hunts; the rest are for developers
        LoadingScene.Register(runtime);
        MenuScene.Register(runtime);
        var hunt = new HuntSceneOptions { AutoHunt = launch.AutoHunt };
        // a staged bullet-camera shot, for pictures of it: the hunt starts by itself, then the shot is lined up
        if (launch.StageBulletShot) hunt = hunt with { AutoHunt = true, StageBulletShot = true };
        if (launch.StageBeast) hunt = hunt with { AutoHunt = true, StageBeast = true };
        if (launch.HuntPanel != null) hunt = hunt with { AutoHunt = true, ShowPanel = launch.HuntPanel };
        if (launch.StagePeople != null) hunt = hunt with { AutoHunt = true, StagePeople = launch.StagePeople };
        if (launch.SightGuides) hunt = hunt with { SightGuides = true };
        JungleScene.Register(runtime, hunt);
        DesertScene.Register(runtime, hunt);
        DemoScene.Register(runtime, launch.Tour);
        RenderCheckScene.Register(runtime);
        FiringRange.Register(runtime, new RangeStart(launch.RangeWeapon, launch.RangeScope));
        CreatureShowcase.Register(runtime);
        TestHooks.Register(runtime); // scripted runs only: off unless QUARRY_TEST_HOOKS=1
        CrashDrill? drill = CrashDrill.Register(runtime);
        MenuScene.OpenOnPanel = launch.MenuPanel;
        string? scene = launch.Scene ?? LoadingScene.Name;
        if (scene is JungleScene.SceneName or DesertScene.SceneName)
            scene = HuntChoice.Prepare(runtime.Store, scene, launch.Level);
        if (scene == null)
        {
            runtime.Shutdown();
            return 2;
        }
        runtime.Scenes.Load(scene);

        // the window as the player left it, unless the command line asks for another for this run
        WindowChoice window = GameSettings.Window(runtime.Store);
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = launch.Width ?? window.Width,
            Height = launch.Height ?? window.Height,
            FullScreen = launch.FullScreen || (launch.Width == null && window.FullScreen),
            TargetFps = launch.Uncapped ? 0 : window.FrameCap,
            VSync = !launch.Uncapped && window.VSync,
            MaxFrames = launch.Frames,
            MaxSeconds = launch.Seconds,
            ScreenshotPath = Environment.GetEnvironmentVariable("QUARRY_SCREENSHOT") is { Length: > 0 } shot ? shot : null,
            ScreenshotFrame = long.TryParse(Environment.GetEnvironmentVariable("QUARRY_SCREENSHOT_FRAME"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long f) ? f : 0,
        });
        crashes.Watch(host);
        if (drill != null) host.FrameFinished += _ => drill.AfterFrame();
        bool ran = host.Run(runtime);
        runtime.Shutdown(); // done already when the window ran; without one, what the start changed is saved here
        if (signals.ExitCode != 0) return signals.ExitCode;
        return ran ? 0 : 1;
    }
}

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    /// <summary>The scene asked for; null for the hunt of the stored choice.</summary>
    public string? Scene { get; private init; }
    public int Level { get; private init; } = 1;
    public bool AutoHunt { get; private init; }
    public bool Tour { get; private init; }
    public string? MenuPanel { get; private init; }
    public long Frames { get; private init; }
    public double Seconds { get; private init; }
    public int? Width { get; private init; }
    public int? Height { get; private init; }
    public bool FullScreen { get; private init; }
    public bool Uncapped { get; private init; }
    public int RangeWeapon { get; private init; } = -1;
    public bool RangeScope { get; private init; }
    public bool StageBulletShot { get; private init; }
    public bool StageBeast { get; private init; }
    public string? HuntPanel { get; private init; }
    public string? StagePeople { get; private init; }
    public bool SightGuides { get; private init; }

    public static bool TryParse(string[] args, out LaunchOptions options, out string? error)
    {
        options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--scene":
                    string? scene = Next();
                    if (scene is "demo") options = options with { Scene = DemoScene.Name };
                    else if (scene is "render-check") options = options with { Scene = RenderCheckScene.Name };
                    else if (scene is "range") options = options with { Scene = FiringRange.Name };
                    else if (scene is LoadingScene.Name or MenuScene.Name) options = options with { Scene = scene };
                    else if (scene is CreatureShowcase.Name) options = options with { Scene = CreatureShowcase.Name };
                    else if (scene is JungleScene.SceneName or DesertScene.SceneName) options = options with { Scene = scene };
                    else { error = $"unknown scene '{scene}'"; return false; }
                    break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1) { error = "--level needs a whole number above 0"; return false; }
                    options = options with { Level = level };
                    break;
                case "--auto-hunt": options = options with { AutoHunt = true }; break;
                case "--tour": options = options with { Tour = true }; break;
                case "--menu-panel":
                    string? panel = Next();
                    if (panel == null || Array.IndexOf(MenuScene.PanelNames, panel) < 0) { error = $"unknown menu panel '{panel}'"; return false; }
                    options = options with { MenuPanel = panel };
                    break;
                case "--fullscreen": options = options with { FullScreen = true }; break;
                case "--uncapped": options = options with { Uncapped = true }; break;
                case "--range-scope": options = options with { RangeScope = true }; break;
                case "--stage-bullet-shot": options = options with { StageBulletShot = true }; break;
                case "--stage-beast": options = options with { StageBeast = true }; break;
                case "--hunt-panel":
                    string? huntPanel = Next();
                    if (huntPanel == null || Array.IndexOf(PanelPreview.PanelNames, huntPanel) < 0) { error = $"unknown hunt panel '{huntPanel}'"; return false; }
                    options = options with { HuntPanel = huntPanel };
                    break;
                case "--stage-people":
                    string? people = Next();
                    if (people == null || Array.IndexOf(PeopleStage.Kinds, people) < 0) { error = $"unknown people to stage '{people}' (ranger or poacher)"; return false; }
                    options = options with { StagePeople = people };
                    break;
                case "--sight-guides": options = options with { SightGuides = true }; break;
                case "--range-weapon":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot) || slot is < 0 or > 8) { error = "--range-weapon needs a slot from 0 to 8"; return false; }
                    options = options with { RangeWeapon = slot };
                    break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long frames) || frames < 1) { error = "--frames needs a whole number above 0"; return false; }
                    options = options with { Frames = frames };
                    break;
                case "--seconds":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0)) { error = "--seconds needs a number above 0"; return false; }
                    options = options with { Seconds = seconds };
                    break;
                case "--size":
                    string[] wh = (Next() ?? "").Split('x');
                    if (wh.Length != 2 || !int.TryParse(wh[0], out int w) || !int.TryParse(wh[1], out int h) || w < 320 || h < 200) { error = "--size needs WIDTHxHEIGHT, at least 320x200"; return false; }
                    options = options with { Width = w, Height = h };
                    break;
                default:
                    error = $"unknown argument '{a}'";
                    return false;
            }
        }
        return true;
    }
}
