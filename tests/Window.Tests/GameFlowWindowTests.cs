using System.Text.Json;
using Quarry.Developer.Scripted;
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
    private const string Species = "T-Rex";

    /// <summary>
    /// The frame the splash is photographed in by the game itself: the splash stays 2 s of the game's time and
    /// a frame advances that time by a quarter of a second at most, so however slow the machine, this frame shows it.
    /// </summary>
    private const int SplashFrame = 3;

    /// <summary>The hunt scene of the species: the menu's level buttons load it.</summary>
    private static string HuntScene => GameCatalogue.FindSpecies(Species)!.HuntScene;

    [InputFact]
    public void From_an_empty_data_folder_a_won_hunt_opens_level_two_in_the_menu_and_a_relaunch_keeps_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quarry-flow-window", Guid.NewGuid().ToString("N"));
        try
        {
            using (LiveGame game = LiveGame.Start(screen.Display, "", folder, pictureOfFrame: SplashFrame))
            {
                FromSplashToMenu(game);
                HookReport levels = FromMainPanelToLevels(game, chooseSpecies: true);
                Assert.Equal(new[] { 1 }, levels.OpenLevels);
                AssertPadlocks(game, levels, "04-levels-first-start", level2Locked: true);

                // level 1: the cut-scene, HUNT, the HUD with its clock running
                game.ClickUntil(levels, "Level 1", r => r.Shows("LoadingPanel") || r.Scene == HuntScene, "the loading panel");
                HookReport hud = StartHunt(game, level: 1);
                game.AskUntil(r => r.Clock < hud.Clock, "the hunt's clock running");

                // won through the hook: the game's own check ends the level and saves the progress
                int from = game.LineCount;
                game.Press("F9");
                game.WaitForText(TestHooks.Prefix + "complete: level 1 of " + Species, from);
                HookReport complete = game.WaitFor(r => r.Shows("CompletePanel"), "the complete panel", from);
                Assert.Equal("3/3", complete.Value("kills"));
                AssertStored(folder, GameCatalogue.FindSpecies(Species)!.LevelKey(2), 1);

                // NEXT plays level 2: at once, or through the menu's level panel when the remote values send it there
                complete = game.WaitForButton("Next Button");
                HookReport after = game.ClickUntil(complete, "Next Button", r => (r.Scene == "Menu" && r.Shows("LevelSelectionPanel")) || (r.Scene == HuntScene && r.Shows("CutScene")),
                    "the next level or the menu's level panel");
                if (after.Scene == "Menu")
                {
                    Assert.Equal(new[] { 1, 2 }, after.OpenLevels);
                    game.ClickUntil(game.WaitForButton("Level 2"), "Level 2", r => r.Shows("LoadingPanel") || r.Scene == HuntScene, "the loading panel");
                }
                StartHunt(game, level: 2);

                // pause, then the pause panel's MENU: back to the main panel, and the level panel shows level 2 open
                HookReport paused = Pause(game);
                game.ClickUntil(paused, "Menu Button", r => r.Scene == "Menu" && r.Shows("MenuPanel"), "the menu's main panel");
                levels = FromMainPanelToLevels(game, chooseSpecies: false);
                Assert.Equal(new[] { 1, 2 }, levels.OpenLevels);
                AssertPadlocks(game, levels, "05-levels-after-the-win", level2Locked: false);
                Quit(game);
            }

            // a relaunch on the same folder (straight to the menu's level panel: the splash was seen above)
            using (LiveGame again = LiveGame.Start(screen.Display, "--scene Menu --menu-panel LevelSelectionPanel", folder))
            {
                again.WaitForPanels("Menu", "LevelSelectionPanel");
                HookReport levels = again.AskUntilSteady();
                Assert.Equal(Species, levels.Value("species"));
                Assert.Equal(new[] { 1, 2 }, levels.OpenLevels);
                AssertPadlocks(again, levels, "06-levels-after-a-relaunch", level2Locked: false);
                Quit(again);
            }

            // without the switch a run has no hooks: not one hook line is written
            GameRun plain = GameRun.Start(screen.Display, "--scene Menu --frames 20", dataFolder: folder);
            Assert.True(plain.ExitCode == 0, plain.ToString());
            Assert.DoesNotContain(TestHooks.Prefix, plain.Output);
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
        HookReport splash = game.WaitFor(r => r.Scene == "Loading" && r.Shows("SplashPanel"), "the splash", from: 0);
        HookReport over = game.WaitFor(r => !r.Shows("SplashPanel"), "the end of the splash", from: splash.Line + 1);
        Assert.True(splash.Frame <= SplashFrame && over.Frame > SplashFrame, $"frame {SplashFrame} did not show the splash: it showed from frame {splash.Frame} to {over.Frame}");
        Picture picture = game.PictureOfFrame("01-splash");
        Assert.True(picture.Detail() > 0.05, $"the splash is nearly flat (detail {picture.Detail():F3})");

        HookReport r = game.WaitFor(x => x.Scene == "Menu" || x.Buttons.ContainsKey("Start Button"), "the menu or the start button");
        if (r.Scene != "Menu")
            r = game.ClickUntil(r, "Start Button", x => x.Scene == "Menu" && x.Shows("MenuPanel"), "the menu after the start button");
        else r = game.WaitForPanels("Menu", "MenuPanel");
        Assert.Equal(Species, r.Value("species")); // the first start's species
        game.Shot("02-main-panel");
        return r;
    }

    /// <summary>PLAY, (the species,) WEAPON, a weapon, HUNT: the level panel of the stored species.</summary>
    private static HookReport FromMainPanelToLevels(LiveGame game, bool chooseSpecies)
    {
        HookReport main = game.WaitForPanels("Menu", "MenuPanel");
        game.ClickUntil(main, "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
        HookReport species = game.AskUntilSteady(); // the button row glides to its place
        if (chooseSpecies)
        {
            game.Click(species, Species.ToUpperInvariant());
            game.Shot("03-species-panel");
        }
        game.ClickUntil(species, "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
        HookReport weapons = game.AskUntilSteady();
        game.Click(weapons, "AK-47");
        game.ClickUntil(weapons, "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
        HookReport levels = game.AskUntilSteady();
        Assert.Equal(Species, levels.Value("species"));
        return levels;
    }

    /// <summary>Waits for the level's cut-scene, presses HUNT and returns the first report with the HUD up.</summary>
    internal static HookReport StartHunt(LiveGame game, int level)
    {
        game.WaitFor(r => r.Scene == HuntScene && r.Shows("CutScene") && r.Value("level") == $"{level} of {Species}", $"the cut-scene of level {level}");
        HookReport cut = game.WaitForButton("Hunt Button");
        game.ClickUntil(cut, "Hunt Button", r => r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");
        HookReport hud = game.Ask();
        Assert.Equal($"{level} of {Species}", hud.Value("level"));
        return hud;
    }

    /// <summary>Esc during the hunt: the pause panel, with the game's time stopped.</summary>
    internal static HookReport Pause(LiveGame game)
    {
        int from = game.LineCount;
        game.Press("Escape");
        game.WaitFor(r => r.Shows("PausePanel"), "the pause panel", from);
        HookReport paused = game.Ask();
        Assert.Equal("0", paused.Value("time scale"));
        return paused;
    }

    /// <summary>Esc goes back a panel at a time, as the back buttons do, and on the main panel brings the exit question; YES closes the game, cleanly.</summary>
    private static void Quit(LiveGame game)
    {
        int from = game.LineCount;
        for (int back = 0; back < 4 && !game.Press("Escape").Shows("ExitPanel"); back++)
            if (game.AskUntilSteady().Shows("ExitPanel")) break;
        HookReport exit = game.WaitFor(r => r.Shows("ExitPanel") && r.Buttons.ContainsKey("Yes"), "the exit question", from);
        game.Click(exit, "Yes");
        Assert.Equal(0, game.WaitForExit());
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

    /// <summary>The settings file comes to hold <paramref name="key"/> = <paramref name="value"/> (the store writes behind, at most once a second of the game's time).</summary>
    private static void AssertStored(string folder, string key, int value)
    {
        string path = Path.Combine(folder, "settings.json");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int? found = StoredInt(path, key);
        while (found != value && clock.Elapsed < LiveGame.Limit)
        {
            Thread.Sleep(250); // the file is looked at again: it says nothing when it is written
            found = StoredInt(path, key);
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
