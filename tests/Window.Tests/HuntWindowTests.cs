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

    /// <summary>Plays <paramref name="check"/> on the game started with <paramref name="args"/>; then closes it and checks it ended cleanly.</summary>
    private void Play(string args, Action<LiveGame> check)
    {
        using LiveGame game = LiveGame.Start(screen.Display, args);
        check(game);
        Assert.Equal(0, game.Close());
        Assert.Empty(game.GameErrors);
    }

    [InputFact]
    public void The_jungle_hunt_opens_with_the_cut_scene_between_its_letterbox_bars() =>
        Play($"--scene {SceneNames.Jungle}", game =>
        {
            game.WaitForPanels(SceneNames.Jungle, "CutScene");
            Picture shot = game.Shot("30-jungle-cut-scene");
            Assert.True(shot.Detail() > 0.08, $"the picture is nearly flat (detail {shot.Detail():F3})");
            // the bars are dark right across; the picture between them is the lit scene
            Assert.True(Brightness(shot.Mean(0, 2, shot.Width, 20)) < 0.12, "no letterbox bar at the top");
            Assert.True(Brightness(shot.Mean(0, shot.Height - 20, shot.Width, shot.Height - 2)) < 0.12, "no letterbox bar at the bottom");
            var (r, g, b) = shot.Mean(0, shot.Height / 2, shot.Width, shot.Height / 2 + 60);
            Assert.True(g > r && g > b, $"the jungle between the bars is not green ({r:F2}, {g:F2}, {b:F2})");
        });

    public static TheoryData<string> HuntScenes => new() { SceneNames.Jungle, SceneNames.Desert };

    [InputTheory, MemberData(nameof(HuntScenes))]
    public void After_the_hunt_button_the_hunt_shows_its_HUD_over_the_scene(string scene) =>
        Play($"--scene {scene} --auto-hunt", game =>
        {
            game.WaitFor(r => r.Scene == scene && r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");
            Picture shot = game.Shot($"31-{scene}-hud");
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
        });
}
