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
/// the control the keys' focus is on, and F6 writes what a player would find broken in the interface as
/// last drawn (a text out of its box or over another, a button off the screen), a line a problem.
/// It also writes a line whenever the menu's or the hunt's panels change, with the buttons a click
/// would reach and where their middles are on the screen, so a script can see where it is and where
/// to click without guessing coordinates. Every line starts with <see cref="Prefix"/>.
/// </summary>
public sealed class TestHooks : EngineSystem
{
    public const string Variable = "QUARRY_TEST_HOOKS";
    public const string Prefix = "Test hook: ";
    public const Key CompleteKey = Key.F9, KillKey = Key.F10, ReportKey = Key.F8, ClockOutKey = Key.F7, LayoutKey = Key.F6;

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

    private readonly List<Button> _buttons = new();
    private readonly StringBuilder _line = new();

    /// <summary>Whether <paramref name="value"/> (the variable's) switches the hooks on: "1" alone does.</summary>
    public static bool SwitchedOn(string? value) => value == "1";

    /// <summary>Adds the hooks to <paramref name="runtime"/> when the variable switches them on; otherwise does nothing and returns null.</summary>
    public static TestHooks? Register(Runtime runtime)
    {
        if (!SwitchedOn(Environment.GetEnvironmentVariable(Variable))) return null;
        TestHooks hooks = runtime.GetSystem<TestHooks>();
        Log.Info(Prefix + $"on: {CompleteKey} completes the hunt's level, {KillKey} kills the player, {ClockOutKey} runs the clock out, {ReportKey} reports the screen, {LayoutKey} audits the interface's layout.");
        return hooks;
    }

    /// <summary>After the interface's layout, so the button places reported are this frame's.</summary>
    public override int Order => 1000;

    public override void SceneChanged(Scene scene)
    {
        _menu = null;
        _splash = null;
        _lookForMenu = true;
    }

    public override void LateUpdate()
    {
        Bind();
        Input input = Runtime.Input;
        if (input.WasPressed(CompleteKey)) CompleteLevel();
        if (input.WasPressed(KillKey)) KillPlayer();
        if (input.WasPressed(ClockOutKey)) RunClockOut();
        if (input.WasPressed(LayoutKey)) AuditLayout();

        int shown = 0;
        for (int i = 0; i < _panelCount; i++)
            if (_panels[i] is { ActiveInHierarchy: true }) shown |= 1 << i;
        bool report = input.WasPressed(ReportKey);
        if (shown == _shown && !report) return;
        _shown = shown;
        Report(report ? "report " + (++_reports).ToString(CultureInfo.InvariantCulture) : "panels changed");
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
    /// Two lines: the scene, its panels shown and the hunt's or the menu's state; then the buttons a click
    /// at their middle would reach, as "name"@x,y in window pixels.
    /// </summary>
    private void Report(string why)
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
        Log.Info(s.ToString());

        s.Clear().Append(Prefix).Append(why).Append(" buttons:");
        AppendButtons(s);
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

    /// <summary>Which kinds of ad the ad service could show now, from any network: "interstitial", "video", both or none.</summary>
    private static void AppendAds(StringBuilder s)
    {
        if (AdsManager.Instance is not { IsDestroyed: false } ads) return;
        bool interstitial = ads.IsAdmobInterstitialLoaded() || ads.IsUnityInterstitialLoaded() || ads.IsFacebookInterstitialLoaded();
        bool video = ads.IsAdmobRewardedVideoLoaded() || ads.IsUnityRewardedVideoLoaded() || ads.IsFacebookRewardedVideoLoaded();
        s.Append(" | ads ").Append(interstitial && video ? "interstitial,video" : interstitial ? "interstitial" : video ? "video" : "none");
    }

    private void AppendButtons(StringBuilder s)
    {
        // a captured pointer turns the view instead of pointing: no button can be clicked then
        if (Runtime.Input.CursorCaptured)
        {
            s.Append(" none (the pointer is captured)");
            return;
        }
        InterfaceSystem ui = Runtime.GetSystem<InterfaceSystem>();
        _buttons.Clear();
        SceneObject.FindComponents(_buttons);
        Vector2 screen = ui.ScreenSize;
        for (int i = 0; i < _buttons.Count; i++)
        {
            Button b = _buttons[i];
            if (!b.IsActiveAndEnabled || !b.Interactable) continue;
            UiRect area = b.Rect.ScreenArea;
            var middle = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
            if (middle.X < 0f || middle.Y < 0f || middle.X >= screen.X || middle.Y >= screen.Y) continue;
            // only a button the pointer would reach there: not cut off by its scroll view, not under another panel
            Graphic? hit = ui.HitTest(middle);
            if (hit == null || !hit.SceneObject.Transform.IsChildOf(b.SceneObject.Transform)) continue;
            s.Append(" \"").Append(b.SceneObject.Name).Append("\"@")
             .Append(Num((int)middle.X)).Append(',').Append(Num((int)middle.Y));
        }
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
    private static string Num(float f) => f.ToString("0.##", CultureInfo.InvariantCulture);
}
