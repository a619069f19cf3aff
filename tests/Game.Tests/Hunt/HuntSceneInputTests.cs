using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// The real Jungle scene opened straight onto a fresh data folder, as a developer's <c>--scene Jungle</c>
/// opens it, and played with the mouse as a player would: the settings' defaults, the cut-scene's click,
/// and the HUD's pause button.
/// </summary>
[Collection(HuntCollection.Name)]
public sealed class HuntSceneInputTests
{
    private static readonly Vector2 Middle = new(960f, 540f);

    [Fact]
    public void A_click_hurries_the_cut_scene_without_a_shot_and_with_Alt_held_the_pause_button_pauses()
    {
        HuntFixture.ResetStatics();
        var host = new HeadlessHost(new RuntimeOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "quarry-hunt-input-tests", Guid.NewGuid().ToString("N")),
        });
        JungleScene.Register(host.Runtime);
        HuntChoice.Prepare(host.Runtime.Store, SceneNames.Jungle, 1);
        host.Runtime.Scenes.Load(SceneNames.Jungle);
        host.RunFrame();
        GameManager gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        PlayerCharacter player = gm.playerCharacter!;

        // the typing under way: a click in the middle of the picture writes it out and brings HUNT
        host.RunSeconds(2.5f);
        Button hunt = gm.huntButton!.GetComponent<Button>()!;
        Assert.False(hunt.SceneObject.ActiveSelf);
        host.Click(Middle);
        host.RunFrames(3);
        Assert.True(hunt.SceneObject.ActiveSelf, "the click did not hurry the typing");
        hunt.Click();
        Assert.True(gm.GamePanel!.ActiveSelf);
        host.RunFrames(3);

        // nothing set: the first start's weapon is in hand, and the mouse turns the view at the settings' default
        WeaponBehaviour weapon = player.weaponManager!.Current!;
        Assert.True(weapon.isSniper, $"{weapon.weaponName} is in hand, not the sniper the menu starts with");
        Assert.Equal(0, weapon.shotsFired);
        LookControl look = player.lookControl!;
        float yaw = look.horizontal;
        host.MoveMouse(new Vector2(10f, 0f));
        host.RunFrame();
        Assert.Equal(yaw + StoreDefaults.Sensitivity, look.horizontal, 3);

        // held Alt sets the pointer free; a click beside the HUD's buttons is no shot, one on its pause button pauses
        host.Hold(Key.LeftAlt);
        host.RunFrames(2);
        host.Click(Middle);
        host.RunFrames(3);
        Assert.Equal(0, weapon.shotsFired);
        Button pause = gm.GamePanel.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == "Pause Button");
        UiRect area = pause.Rect.ScreenArea;
        host.Click(new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f));
        host.RunFrames(3);
        Assert.True(gm.PausePanel!.ActiveSelf, "the HUD's pause button did not pause");
        Assert.Equal(0f, host.Runtime.Clock.TimeScale);
        Assert.Equal(0, weapon.shotsFired);
        host.Release(Key.LeftAlt);
    }
}
