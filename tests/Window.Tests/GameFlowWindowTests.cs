using System.Text.Json;
using Quarry.Game;
using Quarry.Game.Catalogue;

namespace Quarry.Window.Tests;

/// <summary>
/// The whole game in its real window, played by a script from an empty data folder: the splash, the menu's
/// panels, level 1 of the T-Rex won, the next level, back to the menu with level 2 open, quit — and still
/// open after a relaunch. The game's test hooks tell where it is and where its buttons are; the level
/// panel's padlocks are checked on screenshots and the progress in the settings file.
/// </summary>
[Collection(WindowCollection.Name)]
public class GameFlowWindowTests(VirtualScreen screen)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(15), Loading = TimeSpan.FromSeconds(45);

    private const string Species = "T-Rex";

    /// <summary>The hunt scene of the species: the menu's level buttons load it.</summary>
    private static string HuntScene => GameCatalogue.FindSpecies(Species)!.HuntScene;

    [InputFact]
    public void From_an_empty_data_folder_a_won_hunt_opens_level_two_in_the_menu_and_a_relaunch_keeps_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quarry-flow-window", Guid.NewGuid().ToString("N"));
        try
        {
            using (LiveGame game = LiveGame.Start(screen.Display, "", folder))
            {
                FromSplashToMenu(game);
                HookReport levels = FromMainPanelToLevels(game, chooseSpecies: true);
                Assert.Equal(new[] { 1 }, levels.OpenLevels);
                AssertPadlocks(game, levels, "04-levels-first-start", level2Locked: true);

                // level 1: the cut-scene, HUNT, the HUD with its clock running
                game.ClickUntil(levels, "Level 1", r => r.Shows("LoadingPanel") || r.Scene == HuntScene, "the loading panel", Loading);
                HookReport hud = StartHunt(game, level: 1);
                HookReport later = game.Ask();
                Assert.True(later.Clock < hud.Clock, $"the hunt's clock does not run: {hud.Clock} then {later.Clock}");

                // won through the hook: the game's own check ends the level and saves the progress
                int from = game.LineCount;
                game.Press("F9");
                game.WaitForText(LiveGame.HookPrefix + "complete: level 1 of " + Species, Quick, from);
                HookReport complete = game.WaitForReport(r => r.Shows("CompletePanel"), Quick, "the complete panel", from);
                Assert.Equal("3/3", complete.Value("kills"));
                AssertStored(folder, GameCatalogue.FindSpecies(Species)!.LevelKey(2), 1);

                // NEXT plays level 2: at once, or through the menu's level panel when the remote values send it there
                complete = game.AskUntilButton("Next Button", Quick);
                HookReport after = game.ClickUntil(complete, "Next Button", r => (r.Scene == "Menu" && r.Shows("LevelSelectionPanel")) || (r.Scene == HuntScene && r.Shows("CutScene")),
                    "the next level or the menu's level panel", Loading);
                if (after.Scene == "Menu")
                {
                    Assert.Equal(new[] { 1, 2 }, after.OpenLevels);
                    game.ClickUntil(after, "Level 2", r => r.Shows("LoadingPanel") || r.Scene == HuntScene, "the loading panel", Loading);
                }
                StartHunt(game, level: 2);

                // pause, then the pause panel's MENU: back to the main panel, and the level panel shows level 2 open
                HookReport paused = Pause(game);
                game.ClickUntil(paused, "Menu Button", r => r.Scene == "Menu" && r.Shows("MenuPanel"), "the menu's main panel", Loading);
                levels = FromMainPanelToLevels(game, chooseSpecies: false);
                Assert.Equal(new[] { 1, 2 }, levels.OpenLevels);
                AssertPadlocks(game, levels, "05-levels-after-the-win", level2Locked: false);
                Quit(game);
            }

            // a relaunch on the same folder (straight to the menu's level panel: the splash was seen above)
            using (LiveGame again = LiveGame.Start(screen.Display, "--scene Menu --menu-panel LevelSelectionPanel", folder))
            {
                again.WaitForPanels("Menu", Loading, "LevelSelectionPanel");
                Thread.Sleep(500);
                HookReport levels = again.Ask();
                Assert.Equal(Species, levels.Value("species"));
                Assert.Equal(new[] { 1, 2 }, levels.OpenLevels);
                AssertPadlocks(again, levels, "06-levels-after-a-relaunch", level2Locked: false);
                Quit(again);
            }

            // without the switch a run has no hooks: not one hook line is written
            string? dataBefore = Environment.GetEnvironmentVariable("QUARRY_DATA_DIR"), hooksBefore = Environment.GetEnvironmentVariable("QUARRY_TEST_HOOKS");
            Environment.SetEnvironmentVariable("QUARRY_DATA_DIR", folder);
            Environment.SetEnvironmentVariable("QUARRY_TEST_HOOKS", null);
            GameRun plain;
            try { plain = GameRun.Start(screen.Display, "--scene Menu --frames 20"); }
            finally
            {
                Environment.SetEnvironmentVariable("QUARRY_DATA_DIR", dataBefore);
                Environment.SetEnvironmentVariable("QUARRY_TEST_HOOKS", hooksBefore);
            }
            Assert.True(plain.ExitCode == 0, plain.ToString());
            Assert.DoesNotContain(LiveGame.HookPrefix, plain.Output);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    // ---- steps -------------------------------------------------------------------------------------------

    /// <summary>The splash, the loading bar, the start button when the remote values want one, then the menu's main panel.</summary>
    internal static HookReport FromSplashToMenu(LiveGame game)
    {
        game.WaitForPanels("Loading", Quick, "SplashPanel");
        if (LiveGame.CanShoot)
        {
            Thread.Sleep(800); // the splash shows for two seconds: well into them, its first frames are drawn
            Picture splash = game.Shot("01-splash");
            Assert.True(splash.Detail() > 0.05, $"the splash is nearly flat (detail {splash.Detail():F3})");
        }
        HookReport r = game.WaitForReport(x => x.Scene == "Menu" || x.Buttons.ContainsKey("Start Button"), Loading, "the menu or the start button");
        if (r.Scene != "Menu")
            r = game.ClickUntil(r, "Start Button", x => x.Scene == "Menu" && x.Shows("MenuPanel"), "the menu after the start button", Loading);
        else r = game.WaitForPanels("Menu", Quick, "MenuPanel");
        Assert.Equal(Species, r.Value("species")); // the first start's species
        if (LiveGame.CanShoot) game.Shot("02-main-panel");
        return r;
    }

    /// <summary>PLAY, (the species,) WEAPON, a weapon, HUNT: the level panel of the stored species.</summary>
    private static HookReport FromMainPanelToLevels(LiveGame game, bool chooseSpecies)
    {
        HookReport main = game.WaitForPanels("Menu", Quick, "MenuPanel");
        game.ClickUntil(main, "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
        Thread.Sleep(1500); // the button row glides to its place
        HookReport species = game.Ask();
        if (chooseSpecies)
        {
            game.Click(species, Species.ToUpperInvariant());
            Thread.Sleep(300);
            if (LiveGame.CanShoot) game.Shot("03-species-panel");
        }
        game.ClickUntil(species, "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
        Thread.Sleep(1500);
        HookReport weapons = game.Ask();
        game.Click(weapons, "AK-47");
        Thread.Sleep(300);
        game.ClickUntil(weapons, "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
        Thread.Sleep(800);
        HookReport levels = game.Ask();
        Assert.Equal(Species, levels.Value("species"));
        return levels;
    }

    /// <summary>Waits for the level's cut-scene, presses HUNT and returns the first report with the HUD up.</summary>
    internal static HookReport StartHunt(LiveGame game, int level)
    {
        game.WaitForReport(r => r.Scene == HuntScene && r.Shows("CutScene") && r.Value("level") == $"{level} of {Species}", Loading, $"the cut-scene of level {level}");
        HookReport cut = game.AskUntilButton("Hunt Button", TimeSpan.FromSeconds(25));
        game.ClickUntil(cut, "Hunt Button", r => r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");
        Thread.Sleep(400);
        HookReport hud = game.Ask();
        Assert.Equal($"{level} of {Species}", hud.Value("level"));
        return hud;
    }

    /// <summary>Esc during the hunt: the pause panel, with the game's time stopped.</summary>
    internal static HookReport Pause(LiveGame game)
    {
        int from = game.LineCount;
        game.Press("Escape");
        game.WaitForReport(r => r.Shows("PausePanel"), Quick, "the pause panel", from);
        HookReport paused = game.Ask();
        Assert.Equal("0", paused.Value("time scale"));
        return paused;
    }

    /// <summary>Esc in the menu brings the exit question; YES closes the game, cleanly.</summary>
    private static void Quit(LiveGame game)
    {
        int from = game.LineCount;
        game.Press("Escape");
        HookReport exit = game.WaitForReport(r => r.Shows("ExitPanel"), Quick, "the exit question", from);
        for (int attempt = 0; ; attempt++)
        {
            exit = exit.Buttons.ContainsKey("Yes") ? exit : game.Ask();
            game.Click(exit, "Yes");
            if (game.HasExited(TimeSpan.FromSeconds(attempt < 2 ? 3 : 15))) break;
            Assert.True(attempt < 2, "YES did not close the game\n" + game.Tail());
            exit = game.Ask();
        }
        Assert.Equal(0, game.WaitForExit(Quick));
        Assert.Empty(game.GameErrors);
    }

    // ---- checks ------------------------------------------------------------------------------------------

    /// <summary>
    /// On a screenshot of the level panel: the padlock of level 2 is there (locked) or gone (open), and the
    /// padlock of level 3 is there either way. The level buttons stand 290 units apart in the 1920 × 1080
    /// layout; the padlock's body sits 95 to 140 units below a button's middle.
    /// </summary>
    private static void AssertPadlocks(LiveGame game, HookReport levels, string shotName, bool level2Locked)
    {
        if (!LiveGame.CanShoot) return;
        Picture shot = game.Shot(shotName);
        (int x1, int y1) = levels.Buttons["Level 1"];
        float k = shot.Height / 1080f;
        double Padlock(int level)
        {
            int x = x1 + (int)((level - 1) * 290 * k);
            return BrightShare(shot, x - (int)(20 * k), y1 + (int)(95 * k), x + (int)(20 * k), y1 + (int)(140 * k));
        }
        double two = Padlock(2), three = Padlock(3);
        Assert.True(three > 0.3, $"{shotName}: no padlock on level 3 ({three:P0} of its place bright)");
        if (level2Locked) Assert.True(two > 0.3, $"{shotName}: level 2 shows no padlock ({two:P0} bright)");
        else Assert.True(two < 0.05, $"{shotName}: level 2 still shows its padlock ({two:P0} bright)");
    }

    internal static double BrightShare(Picture shot, int x0, int y0, int x1, int y1)
    {
        int bright = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                var (r, g, b) = shot.At(x, y);
                if ((r + g + b) / 3f > 0.8f) bright++;
            }
        return bright / (double)Math.Max(1, all);
    }

    /// <summary>The settings file holds <paramref name="key"/> = <paramref name="value"/> (within a few seconds: the store writes behind).</summary>
    private static void AssertStored(string folder, string key, int value)
    {
        string path = Path.Combine(folder, "settings.json");
        int? found = null;
        for (int tries = 0; tries < 40 && found != value; tries++)
        {
            found = StoredInt(path, key);
            if (found != value) Thread.Sleep(250);
        }
        Assert.True(found == value, $"{path} holds {key} = {found?.ToString() ?? "nothing"}, not {value}");
    }

    private static int? StoredInt(string path, string key)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
            return doc.RootElement.GetProperty("values").TryGetProperty(key, out JsonElement entry) && entry.TryGetProperty("int", out JsonElement v) ? v.GetInt32() : null;
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            return null; // not written yet, or caught halfway through a write
        }
    }
}
