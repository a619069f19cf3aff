using Quarry.Developer.Scripted;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

/// <summary>
/// The hunt's people in the real window, on the jungle's last level with its people staged in front of the
/// player: a poacher who spots him, aims and fires (the warning on the screen, the health falling), and the
/// ranger who follows him when he presses the use key (F; E leans).
/// </summary>
[Collection(WindowCollection.Name)]
public class PeopleWindowTests(VirtualScreen screen)
{
    private const string Scene = SceneNames.Jungle;

    private static LiveGame Start(VirtualScreen screen, string kind) =>
        LiveGame.Start(screen.Display, $"--scene {Scene} --level 15 --stage-people {kind}");

    /// <summary>
    /// The share of a rectangle's pixels that are the warning's red. The arc pulses down to two thirds
    /// opaque, so over the pale sky its red is mixed with the sky's green and blue: a pixel counts when
    /// red stands well above both, whatever lies behind it.
    /// </summary>
    private static double RedShare(Picture shot, int x0, int y0, int x1, int y1)
    {
        int red = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                var (r, g, b) = shot.At(x, y);
                if (r > 0.6 && r - g > 0.35 && r - b > 0.35) red++;
            }
        return red / (double)all;
    }

    /// <summary>The share of the warning's red in the box that hugs the arc, above the crosshair.</summary>
    private static double ArcShare(Picture shot)
    {
        float k = shot.Height / 1080f;
        int cx = shot.Width / 2, cy = shot.Height / 2;
        return RedShare(shot, cx - (int)(70 * k), cy - (int)(155 * k), cx + (int)(70 * k), cy - (int)(110 * k));
    }

    [InputFact]
    public void A_poacher_spots_the_player_aims_and_fires_and_the_screen_warns_of_him()
    {
        using LiveGame game = Start(screen, PeopleStage.Poacher);
        game.WaitForPanels(Scene, "GamePanel");
        game.WaitForText(PeopleStage.Prefix + "a poacher stands", 0);
        game.WaitForText(PeopleStage.Prefix + "the poacher aims at the player.", 0);
        // the arc pulses, to under a third opaque at its faintest, where its red hardly shows over the sky: a
        // picture taken at that moment is taken again (the pulse lasts under a second), a few times at most
        Picture aiming = game.Shot("people-poacher-aims");
        for (int retake = 0; retake < 4 && ArcShare(aiming) <= 0.04; retake++) aiming = game.Shot("people-poacher-aims");
        game.WaitForText(PeopleStage.Prefix + "the poacher fires (1).", 0);
        game.WaitForText(PeopleStage.Prefix + "the poacher fires (3).", 0);
        HookReport hurt = game.Ask();
        Assert.True(float.Parse(hurt.Value("health"), System.Globalization.CultureInfo.InvariantCulture) < 100f, $"his shots never hurt the player: {hurt}");
        Assert.True(aiming.Detail() > 0.08, $"the picture is nearly flat ({aiming.Detail():F3})");
        // the warning: the word under the crosshair and the arc above it, towards the poacher ahead; the
        // boxes hug them, so a red flash over the whole view after a hit does not count for them
        float k = aiming.Height / 1080f;
        int cx = aiming.Width / 2, cy = aiming.Height / 2;
        double word = RedShare(aiming, cx - (int)(110 * k), cy + (int)(170 * k), cx + (int)(110 * k), cy + (int)(230 * k));
        double arc = ArcShare(aiming);
        Assert.True(word > 0.04, $"no spotted warning under the crosshair ({word:P1} red)");
        Assert.True(arc > 0.04, $"no arc pointing ahead at the poacher ({arc:P1} red)");
        Assert.Equal(0, game.Close());
        Assert.Empty(game.GameErrors);
    }

    [InputFact]
    public void The_ranger_follows_the_player_when_told_with_the_use_key()
    {
        using LiveGame game = Start(screen, PeopleStage.Ranger);
        game.WaitForPanels(Scene, "GamePanel");
        game.WaitForText(PeopleStage.Prefix + "the ranger waits", 0);
        Picture waiting = game.Shot("people-ranger-waits");

        int before = game.LineCount;
        game.Press("f");
        game.WaitForText(PeopleStage.Prefix + "the ranger follows the player.", before);
        // the player backs away, until the ranger comes after him
        game.KeyDown("s");
        game.WaitForText(PeopleStage.Prefix + "the ranger walks after the player.", before);
        game.KeyUp("s");
        Picture following = game.Shot("people-ranger-follows");
        Assert.True(following.Detail() > 0.08, $"the picture is nearly flat ({following.Detail():F3})");
        // he stood a few steps ahead, filling the middle of the view; now the scene behind shows more
        Assert.NotEqual(waiting.Mean(waiting.Width / 2 - 40, waiting.Height / 2, waiting.Width / 2 + 40, waiting.Height / 2 + 200),
            following.Mean(following.Width / 2 - 40, following.Height / 2, following.Width / 2 + 40, following.Height / 2 + 200));
        Assert.Equal(0, game.Close());
        Assert.Empty(game.GameErrors);
    }
}
