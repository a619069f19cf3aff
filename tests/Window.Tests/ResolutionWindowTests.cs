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
    private static readonly TimeSpan Quick = TimeSpan.FromSeconds(15), Loading = TimeSpan.FromSeconds(90);

    public static TheoryData<int, int> Sizes => new() { { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 1280, 1024 }, { 3440, 1440 } };

    [InputTheory]
    [MemberData(nameof(Sizes))]
    public void The_menus_panels_are_whole_and_readable(int width, int height)
    {
        string size = $"{width}x{height}";
        string folder = Path.Combine(Path.GetTempPath(), "quarry-sizes-window", Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        using VirtualScreen screen = VirtualScreen.Sized(width, height);
        try
        {
            using LiveGame game = LiveGame.Start(screen.Display, $"--scene Menu --menu-panel Settingpanel --size {size}", folder);
            HookReport now = game.WaitForPanels("Menu", Loading, "Settingpanel");
            problems.AddRange(Audit(game, $"{size}-settings-game"));
            now = Settled(game, "Controls Tab");
            game.Click(now, "Controls Tab");
            problems.AddRange(Audit(game, $"{size}-settings-controls"));

            now = Settled(game, "Back");
            game.ClickUntil(now, "Back", r => r.Shows("MenuPanel"), "the main panel");
            problems.AddRange(Audit(game, $"{size}-menu"));
            game.ClickUntil(Settled(game, "Play"), "Play", r => r.Shows("AnimalSelectionPanel"), "the species panel");
            problems.AddRange(Audit(game, $"{size}-species"));
            game.ClickUntil(Settled(game, "Next"), "Next", r => r.Shows("GunSlectionPanel"), "the weapon panel");
            problems.AddRange(Audit(game, $"{size}-weapons"));
            game.ClickUntil(Settled(game, "Next"), "Next", r => r.Shows("LevelSelectionPanel"), "the level panel");
            problems.AddRange(Audit(game, $"{size}-levels"));
            Assert.Empty(game.GameErrors);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        Assert.True(problems.Count == 0, $"at {size}:\n" + string.Join('\n', problems));
    }

    [InputTheory]
    [MemberData(nameof(Sizes))]
    public void The_hunts_HUD_and_pause_panel_are_whole_and_readable(int width, int height)
    {
        string size = $"{width}x{height}";
        string folder = Path.Combine(Path.GetTempPath(), "quarry-sizes-window", Guid.NewGuid().ToString("N"));
        var problems = new List<string>();
        using VirtualScreen screen = VirtualScreen.Sized(width, height);
        try
        {
            using LiveGame game = LiveGame.Start(screen.Display, $"--scene {SceneNames.Jungle} --auto-hunt --size {size}", folder);
            game.WaitForReport(r => r.Shows("GamePanel") && !r.Shows("CutScene"), Loading, "the HUD");
            Thread.Sleep(1000);
            problems.AddRange(Audit(game, $"{size}-hud"));
            int from = game.LineCount;
            game.Press("Escape");
            game.WaitForReport(r => r.Shows("PausePanel"), Quick, "the pause panel", from);
            Thread.Sleep(800);
            problems.AddRange(Audit(game, $"{size}-pause"));
            Assert.Empty(game.GameErrors);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        Assert.True(problems.Count == 0, $"at {size}:\n" + string.Join('\n', problems));
    }

    /// <summary>A report once the panel's buttons have glided to their places and <paramref name="button"/> can be clicked.</summary>
    private static HookReport Settled(LiveGame game, string button)
    {
        Thread.Sleep(1500);
        return game.AskUntilButton(button, Quick);
    }

    /// <summary>The layout audit of what is on the screen now, each problem named with the picture it was seen on; the picture kept.</summary>
    private static IEnumerable<string> Audit(LiveGame game, string name)
    {
        Thread.Sleep(1500); // a panel's buttons glide in; the audit is of the panel at rest
        int from = game.LineCount;
        game.Press("F6");
        int done = game.WaitForText(LiveGame.HookPrefix + "layout: ", Quick, from);
        if (LiveGame.CanShoot) game.Shot("sizes-" + name);
        return game.Lines(from, done)
            .Where(l => l.StartsWith(LiveGame.HookPrefix + "layout problem: ", StringComparison.Ordinal))
            .Select(l => name + ": " + l[(LiveGame.HookPrefix + "layout problem: ").Length..])
            .ToList();
    }
}
