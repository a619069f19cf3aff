using Quarry.Developer.Scripted;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

/// <summary>
/// The hunt's panels in the real window, in one run of the jungle hunt: pause (Esc; the HUD's pause button,
/// reached with Alt held, has its own test) and resume, restart through
/// the loading screen, the player's death ending in the game-over panel, and a won level's complete panel.
/// </summary>
[Collection(WindowCollection.Name)]
public class HuntEndsWindowTests(VirtualScreen screen)
{
    private const string Scene = SceneNames.Jungle;

    private static double Brightness((float r, float g, float b) c) => (c.r + c.g + c.b) / 3.0;

    [InputFact]
    public void Pause_and_resume_restart_death_and_a_won_level_each_bring_their_panel()
    {
        using LiveGame game = LiveGame.Start(screen.Display, $"--scene {Scene} --auto-hunt");
        HookReport hud = WaitForHud(game, from: 0);
        int kills = int.Parse(hud.Value("kills").Split('/')[1]);
        Assert.True(kills > 0, $"the level has no target: {hud}");
        game.AskUntil(r => r.Clock < hud.Clock - 0.5, "the hunt's clock running");
        Picture playing = game.Shot("10-hud");

        // Esc pauses: the pause panel over the hunt, the time stopped while the game's own time goes on
        HookReport paused = GameFlowWindowTests.Pause(game);
        HookReport stillPaused = game.AskUntil(r => r.RealSeconds > paused.RealSeconds + 1, "a second of the game's time in the pause");
        Assert.Equal(paused.Clock, stillPaused.Clock);
        AssertCardInTheMiddle(game.Shot("11-pause"), playing, "the pause panel");

        // RESUME: the HUD again, the clock running on from where it stopped
        game.ClickUntil(stillPaused, "Resume Button", r => r.Shows("GamePanel") && !r.Shows("PausePanel"), "the HUD after RESUME");
        HookReport afterResume = game.AskUntil(r => r.Clock < stillPaused.Clock - 0.5, "the clock running again after RESUME");
        Assert.Equal("1", afterResume.Value("time scale"));
        // the mouse looks around again: a click now is a shot, not a press of the HUD's buttons
        Assert.Empty(afterResume.Buttons);

        // paused again, then RESTART: the loading screen, the scene loaded again, the hunt from its start
        HookReport pausedAgain = GameFlowWindowTests.Pause(game);
        int before = game.LineCount;
        game.ClickUntil(pausedAgain, "Restart Button", r => r.Shows("LoadingPanel"), "the loading screen");
        HookReport again = WaitForHud(game, game.WaitForText($"Scene \"{Scene}\" is active.", before));
        Assert.Equal($"0/{kills}", again.Value("kills"));
        Assert.True(again.Clock > afterResume.Clock, $"the restarted hunt's clock did not start over: {afterResume.Clock} before, {again.Clock} now");

        // the player killed: the revive offer (declined), the fall, then game over
        before = game.LineCount;
        game.Press("F10");
        game.WaitForText(TestHooks.Prefix + "kill: the player takes", before);
        HookReport end = game.WaitFor(r => r.Shows("GameOverPanel") || (r.Shows("RevivePanel") && r.Buttons.ContainsKey("Decline Button")),
            "the revive offer's DECLINE or the game over", before);
        if (!end.Shows("GameOverPanel"))
            game.ClickUntil(end, "Decline Button", r => !r.Shows("RevivePanel"), "the revive offer closed");
        HookReport over = game.WaitFor(r => r.Shows("GameOverPanel"), "the game-over panel", before);
        Assert.False(over.Shows("CompletePanel"));
        Assert.Equal("0", over.Value("health"));
        // behind the panel's card the fallen hunter's own camera shows the ground he lies on, not the
        // black of the death's fade
        Picture shot = game.Shot("12-game-over");
        double corner = Brightness(shot.Mean(0, shot.Height - 40, 120, shot.Height));
        Assert.True(corner > 0.06, $"the view behind the game-over panel is black ({corner:F2}): the fall's camera did not take over");
        AssertCardInTheMiddle(shot, playing, "the game-over panel");
        var (red, gold) = TitleColours(shot);
        Assert.True(red > 0.02 && red > gold * 3, $"the game-over title is not red ({red:P1} red, {gold:P1} gold pixels)");

        // the game over's RESTART, then the level won: the complete panel
        over = game.WaitForButton("Restart Button");
        before = game.LineCount;
        game.ClickUntil(over, "Restart Button", r => r.Shows("LoadingPanel"), "the loading screen after the game over");
        WaitForHud(game, game.WaitForText($"Scene \"{Scene}\" is active.", before));
        before = game.LineCount;
        game.Press("F9");
        HookReport complete = game.WaitFor(r => r.Shows("CompletePanel"), "the complete panel", before);
        Assert.False(complete.Shows("GameOverPanel"));
        Assert.Equal($"{kills}/{kills}", complete.Value("kills"));
        complete = game.WaitForButton("Next Button");
        Assert.True(complete.Buttons.ContainsKey("Restart Button"), complete.ToString());
        shot = game.Shot("13-complete");
        AssertCardInTheMiddle(shot, playing, "the complete panel");
        (red, gold) = TitleColours(shot);
        Assert.True(gold > 0.02 && gold > red * 3, $"the complete title is not gold ({red:P1} red, {gold:P1} gold pixels)");

        Assert.Equal(0, game.Close());
        Assert.Empty(game.GameErrors);
    }

    /// <summary>Waits (from line <paramref name="from"/>) for the HUD that the auto-hunt's HUNT press brings, and reports it.</summary>
    private static HookReport WaitForHud(LiveGame game, int from)
    {
        game.WaitFor(r => r.Scene == Scene && r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD", from);
        return game.Ask();
    }

    /// <summary>
    /// The shares of red and of gold pixels where an end panel's title stands: the top of its card, which is
    /// 1000 × 700 units in the middle of the 1920 × 1080 layout (game over is written in red, a won level in gold).
    /// </summary>
    private static (double red, double gold) TitleColours(Picture shot)
    {
        float k = shot.Height / 1080f;
        int x0 = (int)(shot.Width / 2 - 300 * k), x1 = (int)(shot.Width / 2 + 300 * k);
        int y0 = (int)(shot.Height / 2 - 310 * k), y1 = (int)(shot.Height / 2 - 210 * k);
        int red = 0, gold = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                var (r, g, b) = shot.At(x, y);
                if (r > 0.7f && g < 0.55f && b < 0.5f) red++;
                else if (r > 0.7f && g > 0.6f && b < 0.5f) gold++;
            }
        return (red / (double)all, gold / (double)all);
    }

    /// <summary>A panel's card covers the middle of the screen: the middle differs from the hunt's picture there.</summary>
    private static void AssertCardInTheMiddle(Picture shot, Picture hunt, string what)
    {
        int cx = shot.Width / 2, cy = shot.Height / 2, w = shot.Width / 8, h = shot.Height / 8;
        var a = shot.Mean(cx - w, cy - h, cx + w, cy + h);
        var b = hunt.Mean(cx - w, cy - h, cx + w, cy + h);
        double d = Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)));
        Assert.True(d > 0.08, $"{what}: the middle of the screen looks as in the hunt ({a} against {b})");
    }
}
