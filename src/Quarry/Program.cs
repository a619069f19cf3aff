/*
 * Takes the game from its command line to its exit code. Main starts the crash handling, has
 * LaunchOptions.TryParse turn the arguments into values, builds the runtime, registers the scenes,
 * loads the first one and hands the runtime to the desktop host to run. Switches meant for the
 * developer assembly are only gathered during parsing; that assembly's own Parse judges them. The
 * window's options come partly from the runtime's store, so the runtime has to exist before the
 * host. The exit code is 0 after a run, 1 when the host reports none, 2 when the start is refused,
 * and 128 plus the signal number after a signal.
 */
using System.Globalization;
using Quarry.Desktop;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Online;
using Quarry.Game.Scenes;

namespace Quarry;

public static class Program
{
    private const string Usage = """
        usage: Quarry [--scene Loading|Menu|Jungle|Desert|demo|render-check|range|creatures] [--level N] [--auto-hunt]
                      [--menu-panel PANEL] [--tour] [--frames N] [--seconds S] [--size WxH] [--fullscreen] [--uncapped]
                      [--range-weapon SLOT] [--range-scope] [--stage-bullet-shot] [--stage-beast] [--stage-trail] [--hunt-panel PANEL]
                      [--stage-people ranger|poacher] [--sight-guides] [--view-water] [--no-reflections]
          with no --scene the game starts as a player meets it: the splash, then the menu
          --scene Jungle|Desert opens the hunt of the stored species (the T-Rex at first) at level 1, or --level N
          --auto-hunt presses the hunt button as soon as the cut-scene shows it (scripted runs, screenshots)
          --menu-panel opens the menu on one panel (for pictures of it): MenuPanel, AnimalSelectionPanel, GunSelectionPanel,
            LevelSelectionPanel, Settingpanel, TrophyPanel, ExitPanel or LoadingPanel
          --range-weapon SLOT  the firing range starts with the weapon of slot 0-8 in hand (7: the sniper, 8: the bow)
          --range-scope        the firing range starts aimed (with the sniper: through the scope), as if the right button were held
          --stage-bullet-shot  with --scene Jungle|Desert: starts the hunt and stages a bullet-camera shot (sniper, aim, scope, fire)
          --stage-beast        with --scene Jungle|Desert --level 2 or later: starts the hunt, lets a beast charge the player
                               and shoots it down, for its death camera
          --stage-trail        with --scene Jungle|Desert: starts the hunt, wounds a target dinosaur and sends it running, for
                               its blood trail, the captions and the hit marker, then holds the scope on it for your shot
          --hunt-panel PANEL   with --scene Jungle|Desert: starts the hunt and a second later shows Reviewpanel, removeAdsPanel,
                               NoInternet, NoAdAvailable or Success24Hours, or plays the death with Ragdoll
          --stage-people KIND  with --scene Jungle|Desert and a level with people (6 and up): starts the hunt and sets the
                               ranger (F, the use key, makes him follow) or a poacher in front of the player
          --sight-guides       with --scene Jungle|Desert: draws every person's sight guides (its eye, its line of
                               sight, green while clear and red when blocked, the line to its target)
          --view-water         with --scene Jungle|Desert: starts the hunt and sets the player down at the water's edge
          --no-reflections     the water shows its own colour, reflecting nothing (for comparing pictures and frame times)
          the developer switches (--scene demo|render-check|range|creatures, --auto-hunt, --tour, --range-*, --stage-*,
            --hunt-panel, --sight-guides, --view-water, --no-reflections) and QUARRY_TEST_HOOKS=1 need the developer
            assembly, Quarry.Developer.dll, beside the game
          QUARRY_SCREENSHOT=file.png [QUARRY_SCREENSHOT_FRAME=N] saves a picture of frame N (default: the last of --frames, else 1)
        """;

    public static int Main(string[] args)
    {
        // first of all: from here on, a failure anywhere leaves a report and a word for the player
        CrashHandling crashes = CrashHandling.Start();
        // the test hooks' crash drill may fail the game before anything else
        bool testHooks = Environment.GetEnvironmentVariable("QUARRY_TEST_HOOKS") == "1";
        // One error variable passes through every step up to the usage check, and a step runs only
        // while it is null. A failed load for the test hooks therefore skips the parsing, leaves
        // launch null and is the message the player sees.
        string? error = null;
        IDeveloperRun? developer = testHooks ? DeveloperAssembly.Load(out error) : null;
        developer?.BeforeTheSplash();
        LaunchOptions? launch = null;
        // TryParse hands out an options object even when it fails, half filled, so launch is set
        // only on success; the check below relies on null meaning unusable arguments.
        if (error == null && LaunchOptions.TryParse(args, out LaunchOptions parsed, out error)) launch = parsed;
        // developer switches need the developer assembly; a player's run never loads it
        if (launch is { DeveloperSwitches.Count: > 0 }) developer ??= DeveloperAssembly.Load(out error);
        // With no developer assembly loaded this yields null, which is right only because launch
        // then holds no developer switches: had there been some, the load above would have either
        // succeeded or set an error.
        if (error == null && launch != null) error = developer?.Parse(launch.DeveloperSwitches);
        if (error != null || launch == null)
        {
            Log.ToConsole(error + "\n" + Usage);
            return 2;
        }

        // what stands behind the game's outside services: decided here, once
        StandInServices.Compose();
        var runtime = new Runtime(new RuntimeOptions { Seed = Environment.TickCount });
        // From here a crash can save the player's values, since the crash handling calls Shutdown
        // on this runtime when no window can do it.
        crashes.Watch(runtime);
        using ShutdownSignals signals = ShutdownSignals.Listen(runtime);
        // Comes before the settings and the hunt choice, which are both worked out from this same
        // store.
        StoredValueLimits.Apply(runtime.Store);
        GameSettings.Apply(runtime);
        SaveNotice.Create();
        WindowKeeper.Create();
        // Can be set before any ad or remote-value service exists: GameMenuServices looks the
        // service up at each call and falls back to default answers while there is none.
        MenuServices.Current = GameMenuServices.Instance;
        // the build order: the splash first, then the menu and the two hunts; the rest are for developers
        LoadingScene.Register(runtime);
        MenuScene.Register(runtime);
        HuntSceneOptions hunt = developer?.HuntOptions ?? new HuntSceneOptions();
        JungleScene.Register(runtime, hunt);
        DesertScene.Register(runtime, hunt);
        developer?.Register(runtime);
        MenuScene.OpenOnPanel = launch.MenuPanel;
        // The developer's scene wins over the command line's, and with neither the game opens on
        // the loading scene.
        string? scene = developer?.Scene ?? launch.Scene ?? SceneNames.Loading;
        // The level counts only here, for a hunt; with any other scene --level is parsed and then
        // has no effect. Prepare may answer null, and then the start is given up with exit code 2,
        // after a shutdown because the runtime already exists.
        if (scene is SceneNames.Jungle or SceneNames.Desert)
            scene = HuntChoice.Prepare(runtime.Store, scene, launch.Level);
        if (scene == null)
        {
            runtime.Shutdown();
            return 2;
        }
        runtime.Scenes.Load(scene);

        // the window as the player left it, unless the command line asks for another for this run
        WindowChoice window = GameSettings.Window(runtime.Store);
        // Command line values win over stored ones. A --size also sets aside a stored full screen,
        // so --size 1280x720 opens a window unless --fullscreen is given too. --uncapped drops
        // both limits, the frame cap and the vertical sync, as either alone would still hold the
        // rate down. A missing or unreadable screenshot frame becomes 0.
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
        if (developer != null) host.FrameFinished += _ => developer.AfterFrame();
        bool ran = host.Run(runtime);
        runtime.Shutdown(); // done already when the window ran; without one, what the start changed is saved here
        // A signal ends the loop through an ordinary quit, so its code has to be looked at before
        // the host's result: Ctrl+C gives 128 + 2 = 130, not 0.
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
    public string? MenuPanel { get; private init; }
    /// <summary>
    /// 0 means the switch was not given; TryParse refuses anything below 1, so the two cannot be
    /// confused. Seconds works the same way.
    /// </summary>
    public long Frames { get; private init; }
    public double Seconds { get; private init; }
    /// <summary>
    /// Set together with Height by --size, so either both are null, leaving the stored window size
    /// in force, or neither is.
    /// </summary>
    public int? Width { get; private init; }
    public int? Height { get; private init; }
    public bool FullScreen { get; private init; }
    public bool Uncapped { get; private init; }

    /// <summary>The switches (with their values) that the developer assembly answers.</summary>
    public List<string> DeveloperSwitches { get; } = new();

    /// <summary>The developer assembly's switches, and whether each takes a value.</summary>
    private static readonly Dictionary<string, bool> Developer = new(StringComparer.Ordinal)
    {
        ["--auto-hunt"] = false, ["--tour"] = false, ["--range-weapon"] = true, ["--range-scope"] = false,
        ["--stage-bullet-shot"] = false, ["--stage-beast"] = false, ["--stage-trail"] = false, ["--hunt-panel"] = true, ["--stage-people"] = true,
        ["--sight-guides"] = false, ["--view-water"] = false, ["--no-reflections"] = false,
    };

    /// <summary>
    /// Reads the arguments from left to right and stops at the first bad one, with the reason in
    /// error. A repeated switch overwrites its earlier value, while developer switches are appended
    /// each time.
    /// </summary>
    public static bool TryParse(string[] args, out LaunchOptions options, out string? error)
    {
        // Each "with" below makes a new record, but the copy keeps the reference to the same
        // DeveloperSwitches list, so switches gathered earlier survive later copies.
        options = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop does not read it again as a switch. It takes
            // whatever comes next, even another switch: "--level --tour" fails as a bad number. At
            // the end of the arguments it returns null and leaves i alone.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--scene":
                    string? scene = Next();
                    // Any other scene name, a misspelt or missing one included, goes on as the
                    // pair "--scene", name, so it is the developer assembly that accepts or
                    // refuses it.
                    if (scene is SceneNames.Loading or SceneNames.Menu or SceneNames.Jungle or SceneNames.Desert) options = options with { Scene = scene };
                    else options.DeveloperSwitches.AddRange(new[] { a, scene ?? "" });
                    break;
                case "--level":
                    // A missing value arrives as null, which TryParse turns down, so it gets the
                    // same message as a bad number.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 1) { error = "--level needs a whole number above 0"; return false; }
                    options = options with { Level = level };
                    break;
                case "--menu-panel":
                    string? panel = Next();
                    if (panel == null || !MenuPanels.All.Contains(panel)) { error = $"unknown menu panel '{panel}'"; return false; }
                    options = options with { MenuPanel = panel };
                    break;
                case "--fullscreen": options = options with { FullScreen = true }; break;
                case "--uncapped": options = options with { Uncapped = true }; break;
                case "--frames":
                    if (!long.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long frames) || frames < 1) { error = "--frames needs a whole number above 0"; return false; }
                    options = options with { Frames = frames };
                    break;
                case "--seconds":
                    // Written as !(seconds > 0) and not seconds <= 0 because "NaN" parses as a
                    // number and fails every comparison; this form refuses it.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) || !(seconds > 0)) { error = "--seconds needs a number above 0"; return false; }
                    options = options with { Seconds = seconds };
                    break;
                case "--size":
                    string[] wh = (Next() ?? "").Split('x');
                    // "1280x720" splits into two parts. A missing value becomes one empty part and
                    // "1280X720" stays whole, so both fail on the length before any number is
                    // read.
                    if (wh.Length != 2 || !int.TryParse(wh[0], out int w) || !int.TryParse(wh[1], out int h) || w < 320 || h < 200) { error = "--size needs WIDTHxHEIGHT, at least 320x200"; return false; }
                    options = options with { Width = w, Height = h };
                    break;
                default:
                    if (!Developer.TryGetValue(a, out bool takesValue))
                    {
                        error = $"unknown argument '{a}'";
                        return false;
                    }
                    options.DeveloperSwitches.Add(a);
                    // A missing value is added as an empty string, so a switch that takes a value
                    // is always followed by one in the list.
                    if (takesValue) options.DeveloperSwitches.Add(Next() ?? "");
                    break;
            }
        }
        return true;
    }
}
