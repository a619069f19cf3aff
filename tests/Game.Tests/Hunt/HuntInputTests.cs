using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// The mouse and the keys in a hunt: a key or a click hurries the cut-scene's typing; a click reaches the
/// weapon only while the mouse aims over the HUD, never the cut-scene, the end panels or the interface;
/// held Alt frees the pointer for the HUD's pause button.
/// </summary>
[Collection(HuntCollection.Name)]
public class HuntInputTests
{
    private const string Objective = "击败 3 T-Rex 在 120 秒内...";
    private static readonly Vector2 Middle = new(960f, 540f);

    private static HuntFixture Hunt() => new([new TestLevel(Waypoints: 3, Targets: 3, Timer: 120f)]);

    private static WeaponBehaviour Weapon(HuntFixture hunt) => hunt.Player.weaponManager!.Current!;

    private static void Click(HuntFixture hunt, Vector2 at)
    {
        hunt.Host.Click(at);
        hunt.Host.RunFrames(3);
    }

    private static Vector2 MiddleOf(Button button)
    {
        UiRect area = button.Rect.ScreenArea;
        return new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    public void A_key_or_a_click_during_the_typing_writes_the_objective_out_and_the_hunt_button_comes_at_once(string how)
    {
        using HuntFixture hunt = Hunt();
        GameManager gm = hunt.Gm;
        hunt.Host.RunSeconds(2.35f);
        Assert.NotEqual(Objective, gm.objectiveText!.Content);
        Assert.False(gm.huntButton!.ActiveSelf);

        if (how == "key") hunt.Host.Press(Key.Space);
        else hunt.Host.Click(Middle);
        hunt.Host.RunFrames(2);
        Assert.Equal(Objective, gm.objectiveText.Content);
        Assert.True(gm.huntButton.ActiveSelf);
        // it hurries the cut-scene, it does not start the hunt for the player
        Assert.False(gm.GamePanel!.ActiveSelf);
        // and the typing does not start over the written line later
        hunt.Host.RunSeconds(4f);
        Assert.Equal(Objective, gm.objectiveText.Content);
        Assert.True(gm.huntButton.ActiveSelf);
        hunt.HuntButton.Click();
        Assert.True(gm.GamePanel.ActiveSelf);
    }

    [Fact]
    public void Before_the_typing_begins_a_key_brings_the_whole_objective_too()
    {
        using HuntFixture hunt = Hunt();
        hunt.Host.RunSeconds(0.5f);
        Assert.Equal("", hunt.Gm.objectiveText!.Content);
        hunt.Host.Press(Key.Enter);
        hunt.Host.RunFrames(2);
        Assert.Equal(Objective, hunt.Gm.objectiveText.Content);
        Assert.True(hunt.Gm.huntButton!.ActiveSelf);
    }

    [Theory]
    [InlineData("the cut-scene")]
    [InlineData("the complete panel")]
    [InlineData("the game-over panel")]
    public void A_click_while_the_HUD_is_down_never_reaches_the_weapon(string when)
    {
        using HuntFixture hunt = Hunt();
        // the cut-scene's line only shows: the click lands on the open view, where nothing of the interface is
        hunt.Gm.objectiveText!.CatchesPointer = false;
        if (when == "the cut-scene") hunt.Host.RunSeconds(2.5f);
        else
        {
            Assert.True(hunt.StartHunt());
            hunt.Host.RunFrames(2);
            if (when == "the complete panel") HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
            else
            {
                hunt.Gm.reviveTimer = -1f;
                HuntState.Timer = 0.1f;
            }
            hunt.Host.RunSeconds(2.5f);
            Assert.False(hunt.Active(hunt.Gm.GamePanel));
        }
        WeaponBehaviour weapon = Weapon(hunt);
        int rounds = weapon.bulletsLeft;
        Click(hunt, Middle);
        hunt.Host.HoldMouse(MouseButton.Left);
        hunt.Host.RunSeconds(0.5f);
        hunt.Host.ReleaseMouse(MouseButton.Left);
        hunt.Host.RunFrame();
        Assert.Equal(0, weapon.shotsFired);
        Assert.Equal(rounds, weapon.bulletsLeft);
    }

    [Fact]
    public void Held_Alt_frees_the_pointer_for_the_pause_button_and_no_click_then_is_a_shot()
    {
        using HuntFixture hunt = Hunt();
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        WeaponBehaviour weapon = Weapon(hunt);
        Assert.True(hunt.Runtime.Input.CursorCaptured);

        hunt.Host.Hold(Key.LeftAlt);
        hunt.Host.RunFrames(2);
        Assert.False(hunt.Runtime.Input.CursorCaptured);
        // beside the HUD's buttons the look pad takes the click: no shot
        Click(hunt, Middle);
        Assert.Equal(0, weapon.shotsFired);
        Click(hunt, MiddleOf(hunt.PauseButton));
        Assert.True(hunt.Active(hunt.Gm.PausePanel));
        Assert.Equal(0f, hunt.Runtime.Clock.TimeScale);
        Assert.Equal(0, weapon.shotsFired);

        hunt.Gm.Resume();
        hunt.Host.Release(Key.LeftAlt);
        hunt.Host.RunFrames(2);
        Assert.True(hunt.Runtime.Input.CursorCaptured);
        // the mouse aims again, and a click is a shot once more
        Click(hunt, Middle);
        Assert.Equal(1, weapon.shotsFired);
    }
}
