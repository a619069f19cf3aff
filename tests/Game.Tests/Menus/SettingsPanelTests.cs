/*
 * Drives the settings panel through a headless host and checks three places against each other:
 * what the panel shows, what the runtime uses and what the store holds. OpenSettings brings a
 * world to the open panel, and Rebind takes one binding through the panel's wait-then-press path.
 * The restart tests shut the first runtime down and start a second host on the same data folder,
 * where GameSettings.Apply brings the stored settings into force. Expected swaps and messages rest
 * on the default bindings, so changing a default changes them too.
 */
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;

namespace Quarry.Game.Tests.Menus;

/// <summary>The settings panel as the player uses it: the bindings rebound, told, reset and kept; the choices put into effect and kept.</summary>
[Collection(MenuCollection.Name)]
public class SettingsPanelTests
{
    /// <summary>
    /// The seed reaches the store before the menu loads, so the panel opens on it. The final
    /// assertion makes a panel that failed to open fail here, and not later as a puzzling null in a
    /// test body.
    /// </summary>
    private static MenuWorld OpenSettings(Action<SettingsStore>? seed = null, string? folder = null)
    {
        var world = new MenuWorld(seed, dataFolder: folder);
        WindowKeeper.Create();
        world.OpenMenu();
        world.Menu.PanelSelect("Settingpanel");
        world.Frames(2);
        Assert.True(world.Menu.Settingpanel!.ActiveSelf);
        return world;
    }

    private static BindingRows Rows(MenuWorld world) => world.Menu.Settingpanel!.GetComponent<BindingRows>()!;
    private static SettingsChoices Choices(MenuWorld world) => world.Menu.Settingpanel!.GetComponent<SettingsChoices>()!;
    private static string Message(MenuWorld world) => Rows(world).message!.Content;
    private static InputAction Action(MenuWorld world, string name) => KitActions.For(world.Runtime).Find(name)!;

    /// <summary>
    /// Runs two frames after the press, so the panel has handled the key before a test looks at the
    /// result.
    /// </summary>
    private static void Press(MenuWorld world, Key key)
    {
        world.Host.Press(key);
        world.Frames(2);
    }

    /// <summary>
    /// Starts the wait directly on BindingRows instead of clicking a cell, then runs a frame so
    /// that the wait is under way before the key arrives. A key pressed earlier would not count as
    /// the answer.
    /// </summary>
    private static void Rebind(MenuWorld world, string action, BindingSlot slot, Key key)
    {
        Rows(world).Wait(Action(world, action), slot);
        world.Frames(1);
        Press(world, key);
    }

    /// <summary>
    /// A new GUID per call keeps one test's stored settings from leaking into another test or a
    /// later run.
    /// </summary>
    private static string TempFolder() => Path.Combine(Path.GetTempPath(), "quarry-settings-tests", Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_rebinding_survives_a_restart_and_the_kit_plays_on_it()
    {
        string folder = TempFolder();
        MenuWorld first = OpenSettings(folder: folder);
        Rebind(first, KitActions.Jump, BindingSlot.Keyboard, Key.K);
        Assert.Equal(InputButton.Of(Key.K), Action(first, KitActions.Jump).Key);
        // The first runtime is ended before the second host opens the same folder, so the binding
        // can reach the second only through what was stored.
        first.Runtime.Shutdown();

        var again = new HeadlessHost(new RuntimeOptions { DataFolder = folder });
        GameSettings.Apply(again.Runtime);
        Assert.Equal(InputButton.Of(Key.K), KitActions.For(again.Runtime).Find(KitActions.Jump)!.Key);
        Assert.Equal("K", again.Runtime.Store.GetString(StoreKeys.Binding(KitActions.Jump, BindingSlot.Keyboard)));
        // The lookup above proves the binding is loaded; this part proves that play obeys it. K
        // gives JumpPressed on the next frame, and after two frames that let the press pass,
        // Space, the old key, gives nothing.
        KitInput input = PlayerRig.Build(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity).GetComponent<KitInput>()!;
        again.Press(Key.K);
        again.RunFrame();
        Assert.True(input.JumpPressed);
        again.RunFrames(2);
        again.Press(Key.Space);
        again.RunFrame();
        Assert.False(input.JumpPressed);
    }

    [Fact]
    public void Taking_a_key_another_action_has_gives_that_action_the_old_key_and_tells_the_player()
    {
        // Before the rebinding JUMP has Space and RELOAD has R. Giving Space to RELOAD hands R to
        // JUMP, so neither action is left without a key, and both changed bindings must be stored,
        // not just the one the player asked for.
        MenuWorld world = OpenSettings();
        Rebind(world, KitActions.Reload, BindingSlot.Keyboard, Key.Space);
        Assert.Equal(InputButton.Of(Key.Space), Action(world, KitActions.Reload).Key);
        Assert.Equal(InputButton.Of(Key.R), Action(world, KitActions.Jump).Key);
        Assert.Equal("Space was on JUMP: JUMP now has R.", Message(world));
        Assert.Equal("R", world.Store.GetString(StoreKeys.Binding(KitActions.Jump, BindingSlot.Keyboard)));
        Assert.Equal("Space", world.Store.GetString(StoreKeys.Binding(KitActions.Reload, BindingSlot.Keyboard)));
    }

    [Fact]
    public void A_gamepad_cell_waits_for_a_gamepad_button_and_lets_keys_pass()
    {
        MenuWorld world = OpenSettings();
        Rows(world).Wait(Action(world, KitActions.Jump), BindingSlot.Gamepad);
        // A keyboard key neither fills a gamepad cell nor ends its wait, so Waiting is still set
        // afterwards. Pad Y then completes it, and as NEXT WEAPON held Y, it receives JUMP's old
        // Pad A by the same swap as on the keyboard.
        Press(world, Key.K);
        Assert.NotNull(Rows(world).Waiting);
        world.Host.PressPad(GamepadButton.Y);
        world.Frames(2);
        Assert.Null(Rows(world).Waiting);
        Assert.Equal(InputButton.Of(GamepadButton.Y), Action(world, KitActions.Jump).Pad);
        Assert.Equal(InputButton.Of(GamepadButton.A), Action(world, KitActions.NextWeapon).Pad);
        Assert.Equal("Pad Y was on NEXT WEAPON: NEXT WEAPON now has Pad A.", Message(world));
    }

    [Fact]
    public void Bindings_stored_on_one_key_are_marked_and_named()
    {
        // Rebinding in the panel swaps keys and so would not leave two actions on one; writing
        // Space for RELOAD straight into the store does, since JUMP already has it by default.
        MenuWorld world = OpenSettings(store => store.SetString(StoreKeys.Binding(KitActions.Reload, BindingSlot.Keyboard), "Space"));
        Assert.Equal("JUMP and RELOAD share Space: give one of them another.", Message(world));
        BindingRows.Row jump = Rows(world).rows.Single(r => r.action == KitActions.Jump);
        Assert.Equal(MenuStyle.Danger, SettingsRowsLabel(jump.key!).Colour);
        Assert.Equal("Space", SettingsRowsLabel(jump.key!).Content);

        // Moving RELOAD off Space ends the clash, so JUMP's label must lose its danger colour
        // although JUMP itself was not touched.
        Rebind(world, KitActions.Reload, BindingSlot.Keyboard, Key.R);
        Assert.Equal(MenuStyle.Bone, SettingsRowsLabel(jump.key!).Colour);
        Assert.DoesNotContain("share", Message(world), StringComparison.Ordinal);
    }

    private static Text SettingsRowsLabel(Button cell) => cell.SceneObject.FindChild("Label")!.GetComponent<Text>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_or_five_seconds_of_nothing_leave_a_binding_as_it_was_and_the_panel_open(bool escape)
    {
        MenuWorld world = OpenSettings();
        Rows(world).Wait(Action(world, KitActions.Fire), BindingSlot.Keyboard);
        world.Frames(1);
        // Both ways out must end the wait without a change. The timed case runs 0.2 seconds past
        // WaitSeconds, so that frame rounding cannot leave it just short of the limit.
        if (escape) Press(world, Key.Escape);
        else world.Seconds(BindingRows.WaitSeconds + 0.2f);
        Assert.Null(Rows(world).Waiting);
        Assert.Equal(InputButton.Of(MouseButton.Left), Action(world, KitActions.Fire).Key);
        // Escape also closes panels, so the press that cancels the wait must be used up by it. The
        // check after this one makes sure the interface takes input again once the wait is over.
        Assert.True(world.Menu.Settingpanel!.ActiveSelf, "the escape that ended the wait also left the panel");
        Assert.True(world.Runtime.GetSystem<InterfaceSystem>().InputEnabled);
    }

    [Fact]
    public void A_key_kept_for_the_game_is_refused()
    {
        MenuWorld world = OpenSettings();
        // The refusal leaves the old binding whole: Fire stays on the left mouse button, which
        // shows that the keyboard slot can hold a mouse button as well as a key.
        Rebind(world, KitActions.Fire, BindingSlot.Keyboard, Key.F11);
        Assert.Equal(InputButton.Of(MouseButton.Left), Action(world, KitActions.Fire).Key);
        Assert.Equal("F11 is kept for the game itself.", Message(world));
    }

    [Fact]
    public void Reset_puts_every_binding_back_and_stores_them()
    {
        MenuWorld world = OpenSettings();
        // This first rebinding moves two actions, as JUMP receives R in exchange for Space. The
        // reset therefore has to restore a binding the player never chose to change, along with
        // RELOAD and FIRE.
        Rebind(world, KitActions.Reload, BindingSlot.Keyboard, Key.Space);
        Rebind(world, KitActions.Fire, BindingSlot.Keyboard, Key.J);
        // The tab at index 1 is shown, and given a frame, before its reset button is clicked.
        world.Menu.Settingpanel!.GetComponent<SettingsTabs>()!.Show(1);
        world.Frames(1);
        Rows(world).reset!.Click();
        world.Frames(1);
        foreach (var (name, key, pad) in KitActions.Defaults)
        {
            Assert.Equal(key, Action(world, name).Key);
            Assert.Equal(pad, Action(world, name).Pad);
            // The store must hold the default's name after a reset, so the next start reads the
            // same keys that are in force now.
            Assert.Equal(key.Name, world.Store.GetString(StoreKeys.Binding(name, BindingSlot.Keyboard)));
        }
        Assert.Equal("Every action is back on its default keys.", Message(world));
    }

    [Fact]
    public void Each_choice_is_put_into_effect_at_once_and_stored()
    {
        MenuWorld world = OpenSettings();
        SettingsChoices choices = Choices(world);
        Display display = world.Runtime.GetSystem<Display>();
        // An Index is a position in the option list, not a value: here display 1 is full screen,
        // vertical sync 1 is off and frame cap 2 is 120.
        choices.display!.Index = 1;
        choices.verticalSync!.Index = 1;
        choices.frameCap!.Index = 2;
        choices.invertLook!.Index = 1;
        choices.fieldOfView!.Value = 80f;
        // The size is found by its label, so the test does not depend on its place in the list.
        // The label must match exactly, including the × sign; otherwise IndexOf gives -1.
        choices.windowSize!.Index = choices.windowSize.Options.ToList().IndexOf("1920 × 1080");
        world.Frames(1);
        Assert.True(display.FullScreen);
        Assert.False(display.VSync);
        Assert.Equal(120, display.FrameCap);
        Assert.Equal((1920, 1080), (display.WindowWidth, display.WindowHeight));
        // Reads the window settings back from the store in the order full screen, width, height,
        // vertical sync, frame cap.
        Assert.Equal(new WindowChoice(true, 1920, 1080, false, 120), GameSettings.Window(world.Store));
        Assert.Equal(1, world.Store.GetInt(StoreKeys.InvertLook));
        Assert.Equal(80f, world.Store.GetFloat(StoreKeys.FieldOfView));
    }

    [Fact]
    public void The_panel_shows_what_is_in_force_when_it_opens()
    {
        MenuWorld world = OpenSettings(store =>
        {
            store.SetInt(StoreKeys.InvertLook, 1);
            store.SetFloat(StoreKeys.FieldOfView, 72f);
        });
        Display display = world.Runtime.GetSystem<Display>();
        // The display is changed behind the panel's back, so its controls can be right only if
        // reopening reads the live display again. That is why the test leaves for MenuPanel and
        // comes back. A frame cap of 0 shows as UNCAPPED.
        display.FrameCap = 0;
        display.FullScreen = true;
        world.Menu.PanelSelect("MenuPanel");
        world.Frames(1);
        world.Menu.PanelSelect("Settingpanel");
        world.Frames(1);
        SettingsChoices choices = Choices(world);
        Assert.Equal("ON", choices.invertLook!.Label!.Content);
        Assert.Equal(72f, choices.fieldOfView!.Value);
        Assert.Equal("UNCAPPED", choices.frameCap!.Label!.Content);
        Assert.Equal("FULL SCREEN", choices.display!.Label!.Content);
        Assert.Equal("72°", choices.fieldOfView.SceneObject.Parent!.FindChild("Value")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void Choosing_Chinese_changes_the_menus_texts_at_once_and_is_kept_across_a_restart()
    {
        string folder = TempFolder();
        MenuWorld world = OpenSettings(folder: folder);
        SettingsChoices choices = Choices(world);
        // The label is fetched once, before the language changes, and read again afterwards, so
        // the text must change on the existing object; a rebuilt panel would leave this reference
        // showing the old word.
        Text controlsTab = world.Menu.Settingpanel!.FindChild("Card")!.FindChild("Controls Tab")!.FindChild("Label")!.GetComponent<Text>()!;
        Assert.Equal("CONTROLS", controlsTab.Content);
        choices.language!.Index = 1;
        world.Frames(2);
        Assert.Equal(GameStrings.Chinese, GameStrings.For(world.Runtime).Language);
        Assert.Equal("操作", controlsTab.Content);
        Assert.Equal("中文", choices.language.Label!.Content);
        Assert.Equal("窗口", choices.display!.Label!.Content);
        Assert.Equal(GameStrings.Chinese, world.Store.GetString(StoreKeys.Language));
        world.Runtime.Shutdown();

        var again = new HeadlessHost(new RuntimeOptions { DataFolder = folder });
        GameSettings.Apply(again.Runtime);
        Assert.Equal(GameStrings.Chinese, GameStrings.For(again.Runtime).Language);
    }

    [Theory]
    [InlineData("zh", "en", "zh")]  // the player's choice over the system's
    [InlineData("", "zh", "zh")]    // no choice yet: the system's
    [InlineData("", "fr", "en")]    // a system language the game has no table for: English
    [InlineData("fr", "zh", "zh")]  // a stored choice the game does not know (a file edited by hand): as if none
    [InlineData("", "", "en")]
    public void The_language_is_the_players_choice_else_the_systems_else_English(string chosen, string system, string expected)
    {
        // Pick works on two plain codes, so no host is needed. For "fr" and "zh" the stored choice
        // has no table and is passed over, and the system's "zh" wins; for "" and "fr" neither is
        // usable and English is left.
        Assert.Equal(expected, GameStrings.Pick(chosen, system));
    }
}
