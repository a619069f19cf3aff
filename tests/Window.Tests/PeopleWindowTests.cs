using Quarry.Developer.Scripted;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

/// <summary>
/// The hunt's people in the real window, on the jungle's last level with its people staged in front of the
/// player: a poacher who spots him, aims and fires (the warning on the screen, the health falling), and the
/// ranger who follows him when he presses E.
/// </summary>
[Collection(WindowCollection.Name)]
public class PeopleWindowTests(VirtualScreen screen)
{
    private static readonly TimeSpan Loading = TimeSpan.FromSeconds(90), Quick = TimeSpan.FromSeconds(20);
    private const string Scene = SceneNames.Jungle;

    private static LiveGame Start(VirtualScreen screen, string kind, out string folder)
    {
        folder = Path.Combine(Path.GetTempPath(), "quarry-people-window", Guid.NewGuid().ToString("N"));
        return LiveGame.Start(screen.Display, $"--scene {Scene} --level 15 --stage-people {kind}", folder);
    }

    /// <summary>The share of a rectangle's pixels that are the warning's red.</summary>
    private static double RedShare(Picture shot, int x0, int y0, int x1, int y1)
    {
        int red = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                var (r, g, b) = shot.At(x, y);
                if (r > 0.6 && g < 0.45 && b < 0.4) red++;
            }
        return red / (double)all;
    }

    [InputFact]
    public void A_poacher_spots_the_player_aims_and_fires_and_the_screen_warns_of_him()
    {
        using LiveGame game = Start(screen, PeopleStage.Poacher, out string folder);
        try
        {
            game.WaitForPanels(Scene, Loading, "GamePanel");
            game.WaitForText(PeopleStage.Prefix + "a poacher stands", Quick);
            game.WaitForText(PeopleStage.Prefix + "the poacher aims at the player.", Quick);
            Picture? aiming = LiveGame.CanShoot ? game.Shot("people-poacher-aims") : null;
            game.WaitForText(PeopleStage.Prefix + "the poacher fires (1).", Quick);
            game.WaitForText(PeopleStage.Prefix + "the poacher fires (3).", Quick);
            HookReport hurt = game.Ask();
            Assert.True(float.Parse(hurt.Value("health"), System.Globalization.CultureInfo.InvariantCulture) < 100f, $"his shots never hurt the player: {hurt}");
            Assert.Empty(game.GameErrors);
            if (aiming != null)
            {
                Assert.True(aiming.Detail() > 0.08, $"the picture is nearly flat ({aiming.Detail():F3})");
                // the warning: the word under the crosshair and the arc above it, towards the poacher ahead; the
                // boxes hug them, so a red flash over the whole view after a hit does not count for them
                float k = aiming.Height / 1080f;
                int cx = aiming.Width / 2, cy = aiming.Height / 2;
                double word = RedShare(aiming, cx - (int)(110 * k), cy + (int)(170 * k), cx + (int)(110 * k), cy + (int)(230 * k));
                double arc = RedShare(aiming, cx - (int)(70 * k), cy - (int)(155 * k), cx + (int)(70 * k), cy - (int)(110 * k));
                Assert.True(word > 0.04, $"no spotted warning under the crosshair ({word:P1} red)");
                Assert.True(arc > 0.04, $"no arc pointing ahead at the poacher ({arc:P1} red)");
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [InputFact]
    public void The_ranger_follows_the_player_when_told_with_E()
    {
        using LiveGame game = Start(screen, PeopleStage.Ranger, out string folder);
        try
        {
            game.WaitForPanels(Scene, Loading, "GamePanel");
            game.WaitForText(PeopleStage.Prefix + "the ranger waits", Quick);
            Picture? waiting = LiveGame.CanShoot ? game.Shot("people-ranger-waits") : null;

            int before = game.LineCount;
            game.Press("e");
            game.WaitForText(PeopleStage.Prefix + "the ranger follows the player.", Quick, before);
            // the player backs away; the ranger comes after him
            game.KeyDown("s");
            Thread.Sleep(2500);
            game.KeyUp("s");
            game.WaitForText(PeopleStage.Prefix + "the ranger walks after the player.", Quick, before);
            Picture? following = LiveGame.CanShoot ? game.Shot("people-ranger-follows") : null;
            Assert.Empty(game.GameErrors);
            if (waiting != null && following != null)
            {
                Assert.True(following.Detail() > 0.08, $"the picture is nearly flat ({following.Detail():F3})");
                // he stood a few steps ahead, filling the middle of the view; now the scene behind shows more
                Assert.NotEqual(waiting.Mean(waiting.Width / 2 - 40, waiting.Height / 2, waiting.Width / 2 + 40, waiting.Height / 2 + 200),
                    following.Mean(following.Width / 2 - 40, following.Height / 2, following.Width / 2 + 40, following.Height / 2 + 200));
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
