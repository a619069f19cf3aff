using Quarry.Game.Catalogue;

namespace Quarry.Window.Tests;

/// <summary>
/// The game played from the keyboard alone, from an empty data folder, in its real window: a key starts
/// it from the splash, and the arrows and Enter go through the menu (PLAY, the species, the weapon, level
/// 1), HUNT on the cut-scene, Esc pauses the hunt and the pause panel's MENU goes back to the menu. Not
/// one click: the test hooks' reports say which control has the focus.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeyboardWindowTests(VirtualScreen screen)
{
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(15), Loading = TimeSpan.FromSeconds(60);

    private const string Species = "T-Rex";

    private static string HuntScene => GameCatalogue.FindSpecies(Species)!.HuntScene;

    [InputFact]
    public void The_keyboard_alone_goes_from_the_splash_through_the_menu_into_a_hunt_pauses_it_and_back_to_the_menu()
    {
        string folder = Path.Combine(Path.GetTempPath(), "quarry-keyboard-window", Guid.NewGuid().ToString("N"));
        try
        {
            using LiveGame game = LiveGame.Start(screen.Display, "", folder);

            // the splash: once its start button is up, any key starts (an ad on the way in closes with Enter)
            game.WaitForPanels("Loading", Quick, "SplashPanel");
            game.WaitForReport(r => r.Scene == "Menu" || r.Buttons.ContainsKey("Start Button"), Loading, "the start button");
            game.Press("space");
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    game.WaitForPanels("Menu", TimeSpan.FromSeconds(4), "MenuPanel");
                    break;
                }
                catch (Xunit.Sdk.XunitException) when (attempt < 15)
                {
                    // still on the splash, or an ad over it that has not let itself be closed yet
                    game.Press("Return");
                }
            }

            // PLAY has the focus first; the species and weapon panels' NEXT; the level panel's level 1
            PressFocused(game, "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
            PressFocused(game, "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
            PressFocused(game, "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
            PressFocused(game, "Level 1", r => r.Shows("LoadingPanel") || r.Scene == HuntScene, "the hunt's loading");

            // the cut-scene's HUNT, then the HUD
            game.WaitForReport(r => r.Scene == HuntScene && r.Shows("CutScene"), Loading, "the cut-scene");
            game.AskUntilButton("Hunt Button", TimeSpan.FromSeconds(30));
            PressFocused(game, "Hunt Button", r => r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");

            // Esc pauses; the pause panel's MENU, reached with the arrows, goes back to the menu's main panel
            int from = game.LineCount;
            game.Press("Escape");
            game.WaitForReport(r => r.Shows("PausePanel"), Quick, "the pause panel", from);
            Assert.Equal("0", game.Ask().Value("time scale"));
            PressFocused(game, "Menu Button", r => r.Scene == "Menu" && r.Shows("MenuPanel"), "the menu after the pause", Loading);
            Assert.Empty(game.GameErrors);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Brings the focus to the control named (the first arrow only shows where the focus is; then down,
    /// right, up and left until it gets there), presses Enter and waits for what it should bring.
    /// </summary>
    private static void PressFocused(LiveGame game, string control, Func<HookReport, bool> until, string what, TimeSpan? timeout = null)
    {
        HookReport now = FocusShown(game);
        foreach (string arrow in new[] { "Down", "Right", "Up", "Left" })
            for (int step = 0; step < 6 && now.Value("focus") != control; step++)
            {
                game.Press(arrow);
                now = game.Ask();
            }
        Assert.True(now.Value("focus") == control, $"the arrows never brought the focus to \"{control}\": {now}\n{game.Tail()}");
        int from = game.LineCount;
        game.Press("Return");
        game.WaitForReport(until, timeout ?? Quick, what, from);
    }

    /// <summary>A key that moves nothing (Shift) shows the focus; waits until a control has it (a panel's buttons may still be gliding in).</summary>
    private static HookReport FocusShown(LiveGame game)
    {
        for (int attempt = 0; ; attempt++)
        {
            game.Press("Shift_L");
            HookReport now = game.Ask();
            if (now.Value("focus") != "none") return now;
            Assert.True(attempt < 10, $"no control took the focus: {now}\n{game.Tail()}");
            Thread.Sleep(500);
        }
    }
}
