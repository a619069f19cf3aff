using System.Globalization;
using System.Numerics;
using System.Text;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Services;

namespace Quarry.Developer.Scripted;

/// <summary>
/// Keys for scripted runs of the real game (the window tests), switched on only by QUARRY_TEST_HOOKS=1:
/// F9 counts the running hunt's level as won (its kills set to the level's total, so the game's own
/// check ends the level), F10 takes all the player's health through the kit's damage path (so the real
/// revive offer, death, ragdoll and game over follow), F7 leaves the hunt's clock a second (so the
/// time runs out as it would), F8 writes a report of what is on screen, with the ads ready to show and
/// the control the keys' focus is on, F6 writes what a player would find broken in the interface as last
/// drawn (a text out of its box or over another, a button off the screen), a line a problem, and F5
/// closes the game the way closing its window does.
/// A report is also written whenever the menu's or the hunt's panels change, a button comes or goes or
/// the ads ready to show change,
/// with the buttons a click would reach and where their middles are in window pixels, so a script can
/// see where it is and where to click without guessing coordinates. A script learns that its input
/// arrived from the same lines: a report names the control the pointer's button is held on, the release
/// of a button says whether it clicked, and letting go of F8 is written too (so the next press of it is
/// seen as a press of its own, and the frame of the report is known to be on the screen). Every line
/// starts with <see cref="Prefix"/>.
/// </summary>
public sealed class TestHooks : EngineSystem
{
    public const string Variable = "QUARRY_TEST_HOOKS";
    public const string Prefix = "Test hook: ";
    public const Key CompleteKey = Key.F9, KillKey = Key.F10, ReportKey = Key.F8, ClockOutKey = Key.F7, CloseKey = Key.F5, LayoutKey = Key.F3;

    // the panels watched: the hunt's, then the menu's; a bit each in the mask of those shown
    private readonly SceneObject?[] _panels = new SceneObject?[16];
    private readonly string[] _panelNames = new string[16];
    private int _panelCount;
    private int _shown = -1;

    private GameManager? _hunt;
    private MenuManager? _menu;
    private SplashScreen? _splash;
    private bool _lookForMenu;
    private int _reports;
    private bool _reportKeyHeld;

    private readonly ReachableButtons _reachable = new();
    private int _reachableSignature;
    private AdsReady _ads = AdsReady.NoService;
    private bool _holdSaid;

    // the button the pointer's button is held on, whether it has clicked, and the buttons listened to for clicks
    private Button? _held;
    private Button? _heardClick;
    private readonly List<Button> _listening = new();

    private readonly StringBuilder _line = new();

    /// <summary>Whether <paramref name="value"/> (the variable's) switches the hooks on: "1" alone does.</summary>
    public static bool SwitchedOn(string? value) => value == "1";

    /// <summary>Adds the hooks to <paramref name="runtime"/> when the variable switches them on; otherwise does nothing and returns null.</summary>
    public static TestHooks? Register(Runtime runtime)
    {
        if (!SwitchedOn(Environment.GetEnvironmentVariable(Variable))) return null;
        TestHooks hooks = runtime.GetSystem<TestHooks>();
        Log.Info(Prefix + $"on: {CompleteKey} completes the hunt's level, {KillKey} kills the player, {ClockOutKey} runs the clock out, {ReportKey} reports the screen, {LayoutKey} audits the interface's layout, {CloseKey} closes the game.");
        return hooks;
    }

    /// <summary>After the interface's layout, so the button places reported are this frame's.</summary>
    public override int Order => 1000;

    public override void SceneChanged(Scene scene)
    {
        _menu = null;
        _splash = null;
        _lookForMenu = true;
        _listening.RemoveAll(static b => b.IsDestroyed);
    }

    public override void LateUpdate()
    {
        Bind();
        Input input = Runtime.Input;
        InterfaceSystem ui = Runtime.GetSystem<InterfaceSystem>();
        if (input.WasPressed(CompleteKey)) CompleteLevel();
        if (input.WasPressed(KillKey)) KillPlayer();
        if (input.WasPressed(ClockOutKey)) RunClockOut();
        if (input.WasPressed(LayoutKey)) AuditLayout();
        if (input.WasPressed(CloseKey))
        {
            Log.Info(Prefix + "close: the game closes as it does when its window is closed.");
            Runtime.RequestQuit();
        }
        FollowPress(ui);

        int shown = 0;
        for (int i = 0; i < _panelCount; i++)
            if (_panels[i] is { ActiveInHierarchy: true }) shown |= 1 << i;
        _reachable.Find(ui, input.CursorCaptured);
        bool asked = input.WasPressed(ReportKey);
        if (asked) _reportKeyHeld = true;
        else if (_reportKeyHeld && !input.IsHeld(ReportKey))
        {
            _reportKeyHeld = false;
            Log.Info(Prefix + $"{ReportKey} let go after report {Num(_reports)}.");
        }

        AdsReady ads = ReadyAds();
        string? why = asked ? "report " + Num(++_reports)
            : shown != _shown ? "panels changed"
            : _reachable.Signature != _reachableSignature ? "buttons changed"
            : ads != _ads ? "ads changed"
            : null;
        _shown = shown;
        _reachableSignature = _reachable.Signature;
        _ads = ads;
        if (why != null) Report(why, ui);
        SayHold();
    }

    /// <summary>
    /// A full-screen ad (a covering overlay) holds the game's frames from the next one on, and no report
    /// comes while it is up: said in the last frame before, and again in the first frame after.
    /// </summary>
    private void SayHold()
    {
        bool holds = Runtime.Overlays.HoldsGame;
        if (holds == _holdSaid) return;
        _holdSaid = holds;
        Log.Info(holds ? Prefix + HoldLine : Prefix + "the covering overlay is gone; the game goes on.");
    }

    public const string HoldLine = "a covering overlay holds the game: no report comes until it is gone.";

    /// <summary>Follows the button the pointer's button is held on, and says when it is let go whether that clicked it.</summary>
    private void FollowPress(InterfaceSystem ui)
    {
        Control? pressed = ui.PressedControl;
        if (_held != null && pressed != _held)
        {
            Log.Info(_heardClick == _held
                ? Prefix + $"released \"{_held.SceneObject.Name}\": clicked."
                : Prefix + $"released \"{_held.SceneObject.Name}\" without a click (the pointer was not on it, or it went away).");
            _held = null;
        }
        if (pressed is not Button button || button == _held) return;
        _held = button;
        _heardClick = null;
        if (!_listening.Contains(button)) ListenForClicks(button);
    }

    // apart from the per-frame code: the closure it makes would be made on every call of the method that holds it
    private void ListenForClicks(Button button)
    {
        _listening.Add(button);
        button.Clicked.Add(() => _heardClick = button);
    }

    /// <summary>The layout audit of the frame last drawn: a line a problem, then "layout: N problems at WxH".</summary>
    private void AuditLayout()
    {
        InterfaceSystem ui = Runtime.GetSystem<InterfaceSystem>();
        List<string> problems = LayoutAudit.Find(ui);
        foreach (string problem in problems) Log.Info(Prefix + "layout problem: " + problem);
        Log.Info(Prefix + $"layout: {Num(problems.Count)} problems at {Num((int)ui.ScreenSize.X)}x{Num((int)ui.ScreenSize.Y)} in scene {Runtime.Scenes.ActiveSceneName}");
    }

    // ---- the two hooks -------------------------------------------------------------------------------

    /// <summary>The hunt under way, with its HUD up; null (and why, in the log) when there is none.</summary>
    private GameManager? HuntUnderWay(string what)
    {
        GameManager? gm = LiveHunt();
        if (gm != null && gm.GamePanel is { ActiveSelf: true }) return gm;
        Log.Info(Prefix + $"{what}: no hunt is under way (the HUD is not up); nothing done.");
        return null;
    }

    private void CompleteLevel()
    {
        GameManager? gm = HuntUnderWay("complete");
        if (gm == null) return;
        HuntState.AnimalKilled = gm.TotalAnimal;
        Log.Info(Prefix + $"complete: level {Num(MenuChoice.Levelno)} of {MenuChoice.SelectedAnimal} counted as won ({Num(gm.TotalAnimal)} of {Num(gm.TotalAnimal)} kills).");
    }

    private void KillPlayer()
    {
        GameManager? gm = HuntUnderWay("kill");
        if (gm == null) return;
        PlayerCharacter? player = gm.playerCharacter;
        if (player == null)
        {
            Log.Info(Prefix + "kill: the hunt has no player character; nothing done.");
            return;
        }
        float damage = MathF.Max(1f, player.hitPoints);
        player.ApplyDamage(damage);
        Log.Info(Prefix + $"kill: the player takes {Num(damage)} damage ({Num(player.hitPoints)} hit points left).");
    }

    private void RunClockOut()
    {
        if (HuntUnderWay("clock") == null) return;
        HuntState.Timer = MathF.Min(HuntState.Timer, 1f);
        Log.Info(Prefix + "clock: a second is left on the hunt's clock.");
    }

    // ---- what is watched -------------------------------------------------------------------------------

    private GameManager? LiveHunt()
    {
        GameManager? gm = GameManager.Instance;
        return gm != null && !gm.IsDestroyed && !gm.SceneObject.IsDestroyed ? gm : null;
    }

    /// <summary>Follows the scene's hunt controller or menu controller; the panel list is rebuilt when either changes.</summary>
    private void Bind()
    {
        GameManager? gm = LiveHunt();
        MenuManager? menu = _menu;
        SplashScreen? splash = _splash;
        if (_lookForMenu)
        {
            // once a scene: the menu and the splash are found by a search, the hunt by its own static
            _lookForMenu = false;
            menu = SceneObject.FindComponent<MenuManager>();
            splash = SceneObject.FindComponent<SplashScreen>();
        }
        if (gm == _hunt && menu == _menu && splash == _splash) return;
        _hunt = gm;
        _menu = menu;
        _splash = splash;
        _panelCount = 0;
        _shown = -1;
        if (gm != null)
        {
            Watch(gm.cutScenePanel, "CutScene");
            Watch(gm.GamePanel, "GamePanel");
            Watch(gm.PausePanel, "PausePanel");
            Watch(gm.CompletePanel, "CompletePanel");
            Watch(gm.GameOverPanel, "GameOverPanel");
            Watch(gm.LoadingPanel, "LoadingPanel");
            Watch(gm.revivePanel, "RevivePanel");
            Watch(gm.Reviewpanel, "ReviewPanel");
            Watch(gm.removeAdsPanel, "RemoveAdsPanel");
            Watch(gm.waitPanel, "WaitPanel");
            Watch(gm.InfoPanel, "InfoPanel");
            Watch(gm.unplayableLevelPanel, "UnplayableLevelPanel");
        }
        if (menu != null)
        {
            Watch(menu.Menupanel, "MenuPanel");
            Watch(menu.AnimalSelectionPanel, "AnimalSelectionPanel");
            Watch(menu.GunSelectionPanel, "GunSlectionPanel");
            Watch(menu.LevelSelectionPanel, "LevelSelectionPanel");
            Watch(menu.Settingpanel, "Settingpanel");
            Watch(menu.TrophyPanel, "TrophyPanel");
            Watch(menu.ExitPanel, "ExitPanel");
            Watch(menu.LoadingPanel, "LoadingPanel");
            Watch(menu.LoadingPanelDelay, "LoadingCover");
        }
        if (splash != null)
        {
            Watch(splash.splashPanel, "SplashPanel");
            Watch(splash.loadingPanel, "LoadingPanel");
            Watch(splash.startButton, "StartButton");
        }
    }

    private void Watch(SceneObject? panel, string name)
    {
        if (panel == null || _panelCount == _panels.Length) return;
        _panels[_panelCount] = panel;
        _panelNames[_panelCount] = name;
        _panelCount++;
    }

    // ---- the report --------------------------------------------------------------------------------------

    /// <summary>
    /// Two lines: the scene, its panels shown, the hunt's or the menu's state, the control held, the
    /// game's unscaled time, the frame's number and the screen's size in pixels; then the buttons a click at their middle would reach, as "name"@x,y in window pixels.
    /// </summary>
    private void Report(string why, InterfaceSystem ui)
    {
        StringBuilder s = _line.Clear();
        s.Append(Prefix).Append(why).Append(": scene ").Append(Runtime.Scenes.ActiveSceneName).Append(" | panels");
        int listed = 0;
        for (int i = 0; i < _panelCount; i++)
            if ((_shown & (1 << i)) != 0)
            {
                s.Append(listed++ == 0 ? " " : ",").Append(_panelNames[i]);
            }
        if (listed == 0) s.Append(" none");
        if (_hunt != null)
        {
            s.Append(" | level ").Append(Num(MenuChoice.Levelno)).Append(" of ").Append(MenuChoice.SelectedAnimal)
             .Append(" | clock ").Append(HuntState.Timer.ToString("F2", CultureInfo.InvariantCulture))
             .Append(" | kills ").Append(Num(HuntState.AnimalKilled)).Append('/').Append(Num(_hunt.TotalAnimal));
            if (_hunt.playerCharacter is { } player) s.Append(" | health ").Append(Num(player.hitPoints));
        }
        if (_menu != null) AppendLevels(s);
        AppendAds(s);
        s.Append(" | focus ").Append(Runtime.GetSystem<InterfaceSystem>().Focused?.SceneObject.Name ?? "none");
        s.Append(" | time scale ").Append(Runtime.Clock.TimeScale.ToString("0.##", CultureInfo.InvariantCulture));
        s.Append(" | pressed ");
        if (ui.PressedControl is { } held) s.Append('"').Append(held.SceneObject.Name).Append('"');
        else s.Append("none");
        s.Append(" | real seconds ").Append(Runtime.Clock.RealTimeExact.ToString("F2", CultureInfo.InvariantCulture));
        s.Append(" | frame ").Append(Runtime.Clock.FrameCount.ToString(CultureInfo.InvariantCulture));
        s.Append(" | screen ").Append(Num((int)ui.ScreenSize.X)).Append('x').Append(Num((int)ui.ScreenSize.Y));
        Log.Info(s.ToString());

        s.Clear().Append(Prefix).Append(why).Append(" buttons:");
        if (Runtime.Input.CursorCaptured) s.Append(" none (the pointer is captured)");
        for (int i = 0; i < _reachable.Count; i++)
        {
            Vector2 middle = _reachable.MiddleOf(i);
            s.Append(" \"").Append(_reachable[i].SceneObject.Name).Append("\"@")
             .Append(Num((int)middle.X)).Append(',').Append(Num((int)middle.Y));
        }
        Log.Info(s.ToString());
    }

    /// <summary>The stored species and the level buttons of its panel that can be pressed.</summary>
    private void AppendLevels(StringBuilder s)
    {
        string species = Runtime.Store.GetString(StoreKeys.Animal);
        s.Append(" | species ").Append(species);
        LevelSelection? levels = _menu?.GetComponent<LevelSelection>();
        int index = GameCatalogue.IndexOf(species);
        if (levels == null || index < 0) return;
        List<SceneObject> buttons = levels.ButtonsAt(index);
        s.Append(" | open levels");
        int open = 0;
        for (int i = 0; i < buttons.Count; i++)
            if (buttons[i].GetComponent<Button>() is { Interactable: true })
                s.Append(open++ == 0 ? " " : ",").Append(Num(i + 1));
        if (open == 0) s.Append(" none");
    }

    private enum AdsReady { NoService, None, Interstitial, Video, Both }

    /// <summary>Which kinds of ad the ad service could show now, from any network.</summary>
    private static AdsReady ReadyAds()
    {
        if (AdsManager.Instance is not { IsDestroyed: false } ads) return AdsReady.NoService;
        bool interstitial = ads.IsAdmobInterstitialLoaded() || ads.IsUnityInterstitialLoaded() || ads.IsFacebookInterstitialLoaded();
        bool video = ads.IsAdmobRewardedVideoLoaded() || ads.IsUnityRewardedVideoLoaded() || ads.IsFacebookRewardedVideoLoaded();
        return interstitial && video ? AdsReady.Both : interstitial ? AdsReady.Interstitial : video ? AdsReady.Video : AdsReady.None;
    }

    /// <summary>The ads ready, as "interstitial", "video", "interstitial,video" or "none"; nothing without an ad service.</summary>
    private void AppendAds(StringBuilder s)
    {
        if (_ads == AdsReady.NoService) return;
        s.Append(" | ads ").Append(_ads switch
        {
            AdsReady.Both => "interstitial,video",
            AdsReady.Interstitial => "interstitial",
            AdsReady.Video => "video",
            _ => "none",
        });
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
