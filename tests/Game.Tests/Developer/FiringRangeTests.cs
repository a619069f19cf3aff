/*
 * Loads the firing range in a headless host and plays it through simulated input, checking
 * weapons, targets, settings and pointer capture. Load resets the kit's static state, prepares the
 * store, registers the range with an optional start and runs 60 frames before a test looks at it.
 * Tests then find components through static lookups, press keys or mouse buttons, step frames and
 * read the results. Input takes effect as frames run, so each press or release is followed by
 * frames before it is judged.
 */
using System.Numerics;
using Quarry.Developer.Scenes;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class FiringRangeTests
{
    /// <summary>
    /// The order matters: statics are reset before the host exists, and the sensitivity is stored
    /// before the range is registered and loaded, so the scene is built with the player's choice
    /// already there.
    /// </summary>
    private static HeadlessHost Load(RangeStart? start = null, bool withSensitivity = false)
    {
        KitWorld.ResetStatics();
        var host = new HeadlessHost(frameSeconds: KitWorld.Frame);
        if (withSensitivity) host.Runtime.Store.SetFloat(StoreKeys.Sensitivity, 4f);
        FiringRange.Register(host.Runtime, start);
        host.Runtime.Scenes.Load(SceneNames.Range);
        host.RunFrames(60);
        Assert.Equal(SceneNames.Range, host.Runtime.Scenes.ActiveSceneName);
        return host;
    }

    [Fact]
    public void TheRangeHasThePlayerOnTheGroundWithEveryWeaponAndAnM4InHand()
    {
        HeadlessHost host = Load();
        SceneObject player = SceneObject.FindWithTag("Player")!;
        Assert.NotNull(SceneObject.FindWithTag(Camera.MainCameraTag));
        Assert.Same(player.GetComponentInChildren<CameraControl>(), Camera.Main!.GetComponent<CameraControl>());
        Assert.InRange(player.Transform.Position.Y, -0.05f, 0.05f);
        var weapons = player.GetComponent<WeaponManager>()!;
        Assert.Equal("M4", weapons.Current!.weaponName);
        // Slots may be empty; the pattern skips a null weapon and checks ownership of the rest.
        for (int slot = 0; slot < WeaponManager.SlotCount; slot++)
            if (weapons.WeaponAt(slot) is { } w) Assert.True(w.owned, $"{w.weaponName} is the player's to try");
        Assert.True(SceneObject.FindAllWithTag(RangeTarget.TargetTag).Count >= 6);
        // the look turns at the settings' default on a fresh data folder
        Assert.Equal(2f, player.GetComponentInChildren<LookControl>()!.sensitivity);
    }

    [Fact]
    public void TheRangeKeepsASensitivityThePlayerChose()
    {
        HeadlessHost host = Load(withSensitivity: true);
        Assert.Equal(4f, host.Runtime.Store.GetFloat(StoreKeys.Sensitivity));
        Assert.Equal(4f, SceneObject.FindComponent<LookControl>()!.sensitivity);
    }

    [Fact]
    public void AShotAtABoardScoresItAndKnocksItBack()
    {
        HeadlessHost host = Load(new RangeStart(Weapon: 7));
        SceneObject board = SceneObject.Find("Targets/Board 20 m/Hinge/Board")!;
        var target = board.GetComponent<RangeTarget>()!;
        var look = SceneObject.FindComponent<LookControl>()!;
        Vector3 eye = Camera.Main!.Transform.Position;
        Vector3 to = board.Transform.Position - eye;
        // Turns the offset from eye to board into yaw and pitch in degrees. Yaw is zero along +Z
        // and pitch is measured against the horizontal distance: an offset of (20, 0, 20) gives
        // yaw 45 and pitch 0, and a higher board gives a positive pitch.
        look.SetAngles(MathF.Atan2(to.X, to.Z) * Maths.Rad2Deg, MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Maths.Rad2Deg);
        var sniper = SceneObject.FindComponent<WeaponManager>()!.Current!;
        // Without spread the shot follows the look exactly, which the narrow range of rings 8 to
        // 10 below depends on.
        sniper.spread = 0f;
        host.RunFrames(2);
        host.HoldMouse(MouseButton.Left);
        host.RunFrames(2);
        host.ReleaseMouse(MouseButton.Left);
        host.RunFrames(6);
        Assert.Equal(1, target.hits);
        Assert.InRange(target.lastRing, 8, 10);
        Assert.True(Maths.ToEuler(board.Transform.Parent!.LocalRotation).X is > 1f and < 90f, "the board swung back");
        host.RunFrames(180);
        // An angle just under zero can read as nearly 360, so both ends of the circle count as
        // upright: 0.4 and 359.6 pass, 5 does not.
        float settled = Maths.ToEuler(board.Transform.Parent.LocalRotation).X;
        Assert.True(settled < 1f || settled > 359f, "and came up again");
        Assert.Contains("Hits 1", SceneObject.Find("Range HUD/Score")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TheRunningTargetRunsAlongItsRail()
    {
        HeadlessHost host = Load();
        Transform sled = SceneObject.Find("Running Target")!.Transform;
        float x = sled.Position.X;
        // The distance is taken without its sign because the sled may be heading either way. The
        // rail reaches 12 m to each side, with 0.01 m left for rounding.
        host.RunFrames(60);
        Assert.True(MathF.Abs(sled.Position.X - x) > 1f);
        Assert.InRange(sled.Position.X, -12.01f, 12.01f);
    }

    [Theory]
    [InlineData(0, "Knife")]
    [InlineData(8, "Bow")]
    [InlineData(1, "Knife")] // the empty slot: the knife stays in hand
    public void ALaunchStartsWithTheWeaponItNames(int slot, string weapon)
    {
        // The host is not kept, as the weapon is found through a static lookup in the loaded
        // scene.
        Load(new RangeStart(Weapon: slot));
        Assert.Equal(weapon, SceneObject.FindComponent<WeaponManager>()!.Current!.weaponName);
    }

    [Fact]
    public void ALaunchCanStartScopedWithTheSniper()
    {
        Load(new RangeStart(Weapon: 7, Scoped: true));
        var player = SceneObject.FindComponent<PlayerCharacter>()!;
        Assert.True(player.zoomed);
        Assert.True(player.scopeOverlay!.ActiveSelf);
    }

    [Fact]
    public void EscapeFreesThePointerAndAClickTakesItBackWithoutFiring()
    {
        HeadlessHost host = Load();
        // Fetched before the click, so the shot count read at the end belongs to the weapon that
        // was in hand all along.
        var weapon = SceneObject.FindComponent<WeaponManager>()!.Current!;
        Assert.True(host.Runtime.Input.CursorCaptured);
        host.Press(Key.Escape);
        host.RunFrame();
        Assert.False(host.Runtime.Input.CursorCaptured);
        host.HoldMouse(MouseButton.Left);
        // The button stays down for three frames, so the check also covers a weapon that would
        // fire on a later frame of the same press.
        host.RunFrames(3);
        host.ReleaseMouse(MouseButton.Left);
        host.RunFrame();
        Assert.True(host.Runtime.Input.CursorCaptured);
        Assert.Equal(0, weapon.shotsFired);
    }
}
