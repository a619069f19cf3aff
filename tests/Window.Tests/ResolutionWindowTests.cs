using Quarry.Developer.Scripted;
using Quarry.Game.Catalogue;

namespace Quarry.Window.Tests;

/// <summary>
/// The interface whole and readable at the monitor sizes players have: 16:9 from 1280 × 720 to 2560 × 1440,
/// 5:4 and an ultra-wide 21:9. Each size gets a screen of its own, the game's window filling it; the menu's
/// panels (the settings' two pages among them) and the hunt's HUD and pause panel are each audited as drawn
/// (the test hooks' F6: a text out of its box, off the screen, over another or too small, a button off the
/// screen) and photographed (kept in QUARRY_WINDOW_SHOTS when it is set).
/// </summary>
[Collection(WindowCollection.Name)]
public class ResolutionWindowTests
{
    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 1280, 1024 }, { 3440, 1440 } };

    [InputTheory]
    [MemberData(nameof(Sizes))]
    public void The_menus_panels_are_whole_and_readable(int width, int height)
    {
        string size = $"{width}x{height}";
        var problems = new List<string>();
        using VirtualScreen screen = VirtualScreen.Sized(width, height);
        using (LiveGame game = LiveGame.Start(screen.Display, $"--scene Menu --menu-panel Settingpanel --size {size}"))
        {
            game.WaitForPanels("Menu", "Settingpanel");
            problems.AddRange(Audit(game, $"{size}-settings-game"));
            game.Click(Settled(game, "Controls Tab"), "Controls Tab");
            problems.AddRange(Audit(game, $"{size}-settings-controls"));

            game.ClickUntil(Settled(game, "Back"), "Back", r => r.Shows("MenuPanel"), "the main panel");
            problems.AddRange(Audit(game, $"{size}-menu"));
            game.ClickUntil(Settled(game, "Play"), "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
            problems.AddRange(Audit(game, $"{size}-species"));
            game.ClickUntil(Settled(game, "Next"), "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
            problems.AddRange(Audit(game, $"{size}-weapons"));
            game.ClickUntil(Settled(game, "Next"), "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
            problems.AddRange(Audit(game, $"{size}-levels"));
            Assert.Empty(game.GameErrors);
        }
        Assert.True(problems.Count == 0, $"at {size}:\n" + string.Join('\n', problems));
    }

    [InputTheory]
    [MemberData(nameof(Sizes))]
    public void The_hunts_HUD_and_pause_panel_are_whole_and_readable(int width, int height)
    {
        string size = $"{width}x{height}";
        var problems = new List<string>();
        using VirtualScreen screen = VirtualScreen.Sized(width, height);
        using (LiveGame game = LiveGame.Start(screen.Display, $"--scene {SceneNames.Jungle} --auto-hunt --size {size}"))
        {
            game.WaitFor(r => r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");
            problems.AddRange(Audit(game, $"{size}-hud"));
            int from = game.LineCount;
            game.Press("Escape");
            game.WaitFor(r => r.Shows("PausePanel"), "the pause panel", from);
            problems.AddRange(Audit(game, $"{size}-pause"));
            Assert.Empty(game.GameErrors);
        }
        Assert.True(problems.Count == 0, $"at {size}:\n" + string.Join('\n', problems));
    }

    /// <summary>A report once the panel's buttons have glided to their places and <paramref name="button"/> can be clicked.</summary>
    private static HookReport Settled(LiveGame game, string button)
    {
        game.WaitForButton(button);
        return game.AskUntilSteady();
    }

    /// <summary>The layout audit of what is on the screen now, each problem named with the picture it was seen on; the picture kept.</summary>
    private static IEnumerable<string> Audit(LiveGame game, string name)
    {
        game.AskUntilSteady(); // a panel's buttons glide in; the audit is of the panel at rest
        int from = game.LineCount;
        game.Press(TestHooks.LayoutKey.ToString());
        int done = game.WaitForText(TestHooks.Prefix + "layout: ", from);
        game.Shot("sizes-" + name);
        const string problem = TestHooks.Prefix + "layout problem: ";
        return game.Lines(from, done)
            .Where(l => l.StartsWith(problem, StringComparison.Ordinal))
            .Select(l => name + ": " + l[problem.Length..])
            .ToList();
    }
}
