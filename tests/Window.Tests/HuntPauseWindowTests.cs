using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Window.Tests;

/// <summary>
/// The pause in the real window, in one run of the jungle hunt: the HUD's pause button, reached with Alt
/// held (the mouse looks around otherwise), pauses without a shot; the revive offer refuses Esc and stays
/// up, counting down, until it is answered.
/// </summary>
[Collection(WindowCollection.Name)]
public class HuntPauseWindowTests(VirtualScreen screen)
{
    private const string Scene = SceneNames.Jungle;

    [InputFact]
    public void The_pause_button_pauses_with_Alt_held_and_the_revive_offer_refuses_the_pause()
    {
        using LiveGame game = LiveGame.Start(screen.Display, $"--scene {Scene} --auto-hunt");
        game.WaitFor(r => r.Scene == Scene && r.Shows("GamePanel") && !r.Shows("CutScene"), "the HUD");

        // held Alt gives the pointer back: the HUD's pause button can be clicked, and pauses
        game.KeyDown("Alt_L");
        HookReport free = game.WaitForButton("Pause Button");
        game.ClickUntil(free, "Pause Button", r => r.Shows("PausePanel"), "the pause panel from the pause button");
        game.KeyUp("Alt_L");
        Assert.Equal("0", game.Ask().Value("time scale"));
        HookReport resumable = game.WaitForButton("Resume Button");
        game.ClickUntil(resumable, "Resume Button", r => r.Shows("GamePanel") && !r.Shows("PausePanel"), "the HUD after RESUME");

        // the player killed: the revive offer; Esc, twice, changes nothing and the offer counts on
        int before = game.LineCount;
        game.Press("F10");
        game.WaitFor(r => r.Shows("RevivePanel"), "the revive offer", before);
        game.Press("Escape");
        game.Press("Escape");
        HookReport offer = game.Ask();
        Assert.True(offer.Shows("RevivePanel"), $"Esc hid the revive offer: {offer}");
        Assert.False(offer.Shows("PausePanel"), $"the revive offer was paused: {offer}");
        Assert.Equal("1", offer.Value("time scale"));

        // answered, it ends the hunt
        offer = game.WaitForButton("Decline Button");
        before = game.LineCount;
        game.ClickUntil(offer, "Decline Button", r => !r.Shows("RevivePanel"), "the revive offer declined");
        game.WaitFor(r => r.Shows("GameOverPanel"), "the game-over panel", before);
        Assert.Equal(0, game.Close());
        Assert.Empty(game.GameErrors);
    }
}
