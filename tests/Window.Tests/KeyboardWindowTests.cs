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
    private const string Species = "T-Rex";

    private static string HuntScene => GameCatalogue.FindSpecies(Species)!.HuntScene;

    [InputFact]
    public void The_keyboard_alone_goes_from_the_splash_through_the_menu_into_a_hunt_pauses_it_and_back_to_the_menu()
    {
        using LiveGame game = LiveGame.Start(screen.Display, "");

        // the splash: once its start button is up, a key starts the game
        HookReport start = game.WaitFor(r => r.Scene == "Menu" || r.Buttons.ContainsKey("Start Button"), "the start button");
        int from = game.LineCount;
        if (start.Scene != "Menu") game.Press("space"); // (the remote values may let the menu in without one)
        game.WaitFor(r => r.Scene == "Menu" && r.Shows("MenuPanel"), "the menu after a key on the splash", from);

        // PLAY has the focus first; the species and weapon panels' NEXT; the level panel's level 1
        PressFocused(game, "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
        PressFocused(game, "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
        PressFocused(game, "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
        PressFocused(game, "Level 1", r => r.Shows("LoadingPanel") || r.Scene == HuntScene, "the hunt's loading");

        // the cut-scene's HUNT, then the HUD
        game.WaitFor(r => r.Scene == HuntScene && r.Shows("CutScene"), "the cut-scene");
        game.WaitForButton("Hunt Button");
        PressFocused(game, "Hunt Button", r => r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");

        // Esc pauses; the pause panel's MENU, reached with the arrows, goes back to the menu's main panel
        from = game.LineCount;
        game.Press("Escape");
        game.WaitFor(r => r.Shows("PausePanel"), "the pause panel", from);
        Assert.Equal("0", game.Ask().Value("time scale"));
        PressFocused(game, "Menu Button", r => r.Scene == "Menu" && r.Shows("MenuPanel"), "the menu after the pause");
        Assert.Empty(game.GameErrors);
    }

    /// <summary>
    /// Brings the focus to the control named once the panel is at rest (Shift shows where the focus is; then
    /// down, right, up and left until it gets there), presses Enter and waits for what it should bring.
    /// </summary>
    private static void PressFocused(LiveGame game, string control, Func<HookReport, bool> until, string what)
    {
        game.AskUntilSteady();
        game.Press("Shift_L"); // a key that moves nothing shows the focus (once shown, it stays while no mouse moves)
        HookReport now = game.AskUntil(r => r.Value("focus") != "none", "a control with the focus");
        foreach (string arrow in new[] { "Down", "Right", "Up", "Left" })
            for (int step = 0; step < 6 && now.Value("focus") != control; step++)
            {
                game.Press(arrow);
                now = game.Ask();
            }
        Assert.True(now.Value("focus") == control, $"the arrows never brought the focus to \"{control}\": {now}\n{game.Tail()}");
        int from = game.LineCount;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            game.Press("Return");
            // once in a while the virtual screen loses a key on its way to the window; only when nothing at
            // all changed (the same panels, the focus where it was) is Enter pressed again
            HookReport after = game.AskUntilSteady();
            if (until(after) || after.Scene != now.Scene || !after.Panels.SequenceEqual(now.Panels) || after.Value("focus") != control) break;
        }
        game.WaitFor(until, what, from);
    }
}
