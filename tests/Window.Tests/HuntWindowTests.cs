using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

/// <summary>The hunt scenes in the real window: the cut-scene's letterbox, then the HUD over the hunt.</summary>
[Collection(WindowCollection.Name)]
public class HuntWindowTests(VirtualScreen screen)
{
    private static double Brightness((float r, float g, float b) c) => (c.r + c.g + c.b) / 3.0;

    /// <summary>The share of a rectangle's pixels that are nearly white.</summary>
    private static double BrightShare(Picture shot, int x0, int y0, int x1, int y1)
    {
        int bright = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
                if (Brightness(shot.At(x, y)) > 0.8) bright++;
        return bright / (double)all;
    }

    /// <summary>Runs the game with its saves in a folder of its own, so the play command's choice stays out of the player's.</summary>
    private GameRun Run(string args, int screenshotFrame)
    {
        string folder = Path.Combine(Path.GetTempPath(), "quarry-hunt-window", Guid.NewGuid().ToString("N"));
        string? before = Environment.GetEnvironmentVariable("QUARRY_DATA_DIR");
        Environment.SetEnvironmentVariable("QUARRY_DATA_DIR", folder);
        try { return GameRun.Start(screen.Display, args, screenshotFrame); }
        finally
        {
            Environment.SetEnvironmentVariable("QUARRY_DATA_DIR", before);
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void AssertRanCleanly(GameRun run, string scene)
    {
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain("[error]", run.Errors);
        Assert.DoesNotContain("Unhandled exception", run.Errors);
        Assert.Contains($"Scene \"{scene}\" is active.", run.Output + run.Errors);
    }

    [WindowFact]
    public void The_jungle_hunt_opens_with_the_cut_scene_between_its_letterbox_bars()
    {
        GameRun run = Run($"--scene {SceneNames.Jungle} --frames 150", screenshotFrame: 150);
        AssertRanCleanly(run, SceneNames.Jungle);
        Picture shot = run.Screenshot ?? throw new Xunit.Sdk.XunitException("no screenshot was saved\n" + run);
        Assert.True(shot.Detail() > 0.08, $"the picture is nearly flat (detail {shot.Detail():F3})");
        // the bars are dark right across; the picture between them is the lit scene
        Assert.True(Brightness(shot.Mean(0, 2, shot.Width, 20)) < 0.12, "no letterbox bar at the top");
        Assert.True(Brightness(shot.Mean(0, shot.Height - 20, shot.Width, shot.Height - 2)) < 0.12, "no letterbox bar at the bottom");
        var (r, g, b) = shot.Mean(0, shot.Height / 2, shot.Width, shot.Height / 2 + 60);
        Assert.True(g > r && g > b, $"the jungle between the bars is not green ({r:F2}, {g:F2}, {b:F2})");
    }

    [WindowFact]
    public void After_the_hunt_button_both_hunts_show_their_HUD_over_the_scene()
    {
        foreach (string scene in new[] { SceneNames.Jungle, SceneNames.Desert })
        {
            GameRun run = Run($"--scene {scene} --auto-hunt --frames 480", screenshotFrame: 480);
            AssertRanCleanly(run, scene);
            Picture shot = run.Screenshot ?? throw new Xunit.Sdk.XunitException($"{scene}: no screenshot was saved\n" + run);
            Assert.True(shot.Detail() > 0.08, $"{scene}: the picture is nearly flat (detail {shot.Detail():F3})");
            // the letterbox is gone: the top of the screen beside the HUD's cards shows the scene
            Assert.True(Brightness(shot.Mean(420, 2, 500, 20)) > 0.2, $"{scene}: the top of the screen is still dark");
            // the clock's card (330 × 128 of the 1920 × 1080 layout, at the top middle) darkens the scene behind
            // it, and its time is written in bright letters
            float k = shot.Height / 1080f;
            int left = (int)(shot.Width / 2 - 165 * k), top = (int)(30 * k), bottom = (int)(158 * k);
            double card = Brightness(shot.Mean(left + 2, top + 4, left + (int)(22 * k), bottom - 4));
            double beside = Brightness(shot.Mean(left - (int)(40 * k), top + 4, left - 4, bottom - 4));
            Assert.True(card < beside, $"{scene}: no clock card ({card:F2} against {beside:F2})");
            double lit = BrightShare(shot, left + (int)(105 * k), top + (int)(20 * k), left + (int)(310 * k), top + (int)(105 * k));
            double plain = BrightShare(shot, left + 2, top + 4, left + (int)(22 * k), bottom - 4);
            Assert.True(lit > 0.03 && plain < 0.01, $"{scene}: no clock text on its card ({lit:P0} of the text's pixels bright, {plain:P0} of the plain card's)");
        }
    }
}
