/*
 * Checks how stored unlock keys open the level buttons, how the level lists scroll, and how a
 * chosen level leads into a hunt. The unlock keys go into the store through the MenuWorld
 * callback, before OpenMenu, because the buttons are locked or opened while the menu opens.
 * SelectAnimal then picks the species, PanelSelect shows its list, and a click or Enter on an open
 * button sets MenuChoice.Levelno and starts loading the species' scene. Button lists count from 0,
 * while level numbers and the keys count from 1.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public class LevelSelectionTests
{
    private static bool Selectable(SceneObject button) => button.GetComponent<Button>()!.Interactable;
    /// <summary>
    /// The glow is an animation, so an enabled Animator is what marks the highlighted button.
    /// </summary>
    private static bool Highlighted(SceneObject button) => button.GetComponent<Animator>()!.Enabled;

    /// <summary>
    /// A key's number is one more than its button's index: BRL5 opens button 4. Levels need not
    /// open in sequence. With BRL2, BRL4 and BRL12 set, buttons 1, 3 and 11 open, the ones between
    /// stay locked, and 11 glows as the highest.
    /// </summary>
    public static TheoryData<string[], int[], int> Locks => new()
    {
        // T-Rex keys set to 1, the level buttons (0-based) then selectable beyond the first, the one highlighted
        { new string[0], new int[0], 0 },
        { new[] { "BRL2", "BRL3" }, new[] { 1, 2 }, 2 },
        { new[] { "BRL5" }, new[] { 4 }, 4 },
        { new[] { "BRL2", "BRL4", "BRL12" }, new[] { 1, 3, 11 }, 11 },
        { new[] { "BRL13", "BRL15" }, new[] { 12, 14 }, 14 }, // the table's last levels have buttons too
        { new[] { "BRL16", "brl2", "ZL2" }, new int[0], 0 }, // past the last button, wrong case, another species
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void The_unlock_keys_decide_which_level_buttons_open_and_the_highest_glows(string[] keys, int[] open, int highlighted)
    {
        var world = new MenuWorld(store =>
        {
            foreach (string k in keys) store.SetInt(k, 1);
            store.SetInt("BRL6", 2); // only 1 unlocks
        }).OpenMenu();
        List<SceneObject> buttons = world.Levels.T_RexLevel;
        // Ties the buttons to the level table, so a level added to one without the other fails
        // here.
        Assert.Equal(JungleScene.LevelTable.Length, buttons.Count);
        Assert.True(Selectable(buttons[0]), "level 1 is always open");
        // Starts at 1 because level 1 needs no key and is not in the open lists. IndexOf gives -1
        // for a button not listed, which makes the expected state locked; button 5 is among those
        // in each row, as its key holds 2.
        for (int i = 1; i < buttons.Count; i++)
            Assert.Equal(Array.IndexOf(open, i) >= 0, Selectable(buttons[i]));
        for (int i = 0; i < buttons.Count; i++)
            Assert.Equal(i == highlighted, Highlighted(buttons[i]));
        Assert.Equal(highlighted, world.Levels.currentT_RexLevelUnlocked);
        // the other species keep to their own keys
        Assert.Equal(Array.IndexOf(keys, "ZL2") >= 0, Selectable(world.Levels.AnkylLevel[1]));
    }

    [Fact]
    public void A_locked_level_button_shows_the_padlock_and_ignores_clicks()
    {
        var world = new MenuWorld(store => store.SetInt("BRL2", 1)).OpenMenu();
        world.Menu.PanelSelect("LevelSelectionPanel");
        world.Frames(2);
        SceneObject open = world.Levels.T_RexLevel[1], locked = world.Levels.T_RexLevel[2];
        Assert.False(open.FindChild("Card/Lock")!.ActiveSelf);
        Assert.True(locked.FindChild("Card/Lock")!.ActiveSelf);
        // Levels count from 1, so a Levelno of 0 below means that the click chose nothing.
        locked.GetComponent<Button>()!.Click();
        Assert.Equal(0, MenuChoice.Levelno);
        Assert.True(world.Menu.LevelSelectionPanel!.ActiveSelf);
    }

    [Fact]
    public void With_level_11_open_the_list_jumps_to_its_start_and_glides_to_its_far_end()
    {
        var world = new MenuWorld(store => store.SetInt("BRL11", 1)).OpenMenu();
        Scrollbar list = world.Levels.T_RexLevelsScroll!;
        // Moved off 0 first, otherwise the jump to the start could not be told from a bar that was
        // not touched.
        list.Value = 0.5f;
        world.Menu.PanelSelect("LevelSelectionPanel");
        Assert.Same(list, world.Levels.activeScrollBar);
        Assert.Equal(0f, list.Value);
        // The flag once is up while the glide is under way and drops when the bar reaches the far
        // end, as the check after three seconds shows.
        Assert.True(world.Levels.once);
        world.Seconds(3f);
        Assert.True(list.Value >= 0.99f);
        Assert.False(world.Levels.once);
    }

    [Fact]
    public void Without_level_11_the_list_stays_where_it_is_and_the_previous_bar_is_kept()
    {
        // Only the Ankylosaurus has its level 11 open, so its list becomes the active one and
        // gives the later calls something to leave alone.
        var world = new MenuWorld(store => store.SetInt("ZL11", 1)).OpenMenu();
        world.Levels.ScrollLevels("Ankylosaurus");
        Scrollbar previous = world.Levels.AnkyLevelsScroll!;
        Assert.Same(previous, world.Levels.activeScrollBar);
        Scrollbar list = world.Levels.T_RexLevelsScroll!;
        list.Value = 0.5f;
        world.Levels.ScrollLevels("T-Rex");
        // A species without level 11 and an unknown name end alike: neither replaces the active
        // bar nor moves a list.
        world.Levels.ScrollLevels("Unknown");
        Assert.Same(previous, world.Levels.activeScrollBar);
        Assert.Equal(0.5f, list.Value);
    }

    [Fact]
    public void Every_level_of_a_species_table_has_a_button_and_the_last_comes_into_view_at_the_lists_end()
    {
        var world = new MenuWorld().OpenMenu();
        for (int s = 0; s < GameCatalogue.Species.Count; s++)
        {
            Species species = GameCatalogue.Species[s];
            int levels = species.HuntScene == SceneNames.Jungle ? JungleScene.LevelTable.Length : DesertScene.LevelTable.Length;
            // Fixes the count itself; comparing table and buttons alone would still pass if both
            // lost a level.
            Assert.Equal(15, levels);
            List<SceneObject> buttons = world.Levels.ButtonsAt(s);
            Assert.Equal(levels, buttons.Count);

            // The species comes first, since the level panel shows the list of the species chosen
            // when it opens.
            world.Animals.SelectAnimal(species.Text);
            world.Menu.PanelSelect("LevelSelectionPanel");
            ScrollView list = buttons[0].GetComponentInParent<ScrollView>()!;
            // No level 11 key is stored here, so no glide competes with this value. The frames
            // after it let the list move before its areas are read.
            list.HorizontalBar!.Value = 1f;
            world.Frames(2);
            UiRect view = list.Rect.Area, last = buttons[^1].GetComponent<PanelRect>()!.Area;
            // Both edges must lie inside the view, so a last button that is only partly visible
            // fails.
            Assert.True(last.X >= view.X && last.Right <= view.Right, $"{species.Text}: level {levels} lies outside the list at its end");
            Assert.Equal(levels.ToString(System.Globalization.CultureInfo.InvariantCulture), buttons[^1].FindChild("Card/Number")!.GetComponent<Text>()!.Content);
        }
    }

    [Theory]
    [InlineData("T-Rex", 1)]          // level 1 is all there is
    [InlineData("Velociraptor", 6)]   // with later levels open (the highest glowing), still the first
    public void A_freshly_opened_level_panel_has_level_one_in_focus_and_Enter_plays_it(string species, int open)
    {
        var world = new MenuWorld(store =>
        {
            Species s = GameCatalogue.FindSpecies(species)!;
            // With open at 1 the loop does not run and only level 1 is playable; with 6 it writes
            // the five keys for levels 2 to 6.
            for (int n = 2; n <= open; n++) store.SetInt(s.LevelKey(n), 1);
        }).OpenMenu();
        world.Animals.SelectAnimal(species);
        InterfaceSystem ui = world.Runtime.GetSystem<InterfaceSystem>();
        // a keyboard player: a key shows the focus on the menu before the level panel opens
        world.Host.Press(Key.Down);
        world.Frames(2);
        // Proves that something else had the focus beforehand, so the check below shows the panel
        // moving it to level 1.
        Assert.NotNull(ui.Focused);

        world.Menu.PanelSelect("LevelSelectionPanel");
        world.Frames(2);
        Button first = world.Levels.ButtonsAt(MenuWorld.Index(species))[0].GetComponent<Button>()!;
        Assert.Same(first, ui.Focused);

        world.Host.Press(Key.Enter);
        world.Frames(1);
        Assert.Equal(1, MenuChoice.Levelno);
        Assert.True(world.Menu.LoadingPanel!.ActiveSelf, "Enter did not start level 1");
    }

    public static TheoryData<string, int, string> Starts => new()
    {
        { "T-Rex", 3, SceneNames.Jungle },
        { "Apatosaurus", 1, SceneNames.Desert },
        { "Ankylosaurus", 12, SceneNames.Jungle },
        { "T-Rex", 13, SceneNames.Jungle },
        { "Velociraptor", 15, SceneNames.Desert },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_level_button_loads_the_species_hunt_behind_the_loading_bar(string species, int level, string scene)
    {
        var world = new MenuWorld(store =>
        {
            Species s = GameCatalogue.FindSpecies(species)!;
            // Opens all levels of the species, because a locked button would ignore the click
            // below.
            for (int n = 2; n <= MenuScene.LevelsOf(s); n++) store.SetInt(s.LevelKey(n), 1);
        }).OpenMenu();
        world.Animals.SelectAnimal(species);
        world.Menu.PanelSelect("LevelSelectionPanel");
        world.Frames(1);
        world.Levels.ButtonsAt(MenuWorld.Index(species))[level - 1].GetComponent<Button>()!.Click();

        Assert.Equal(level, MenuChoice.Levelno);
        Assert.True(world.Menu.LoadingPanel!.ActiveSelf);
        Assert.False(world.Menu.Audio!.IsPlaying);
        Image bar = world.Menu.loadingBar!;
        // the hunt waits until the bar has filled to 0.9 (unscaled time / 3 a frame: 2.7 seconds)
        world.Seconds(2.5f);
        // After 2.5 seconds the bar stands at about 2.5 / 3 = 0.83, short of 0.9, so the menu must
        // still be the active scene.
        Assert.Equal(SceneNames.Menu, world.Runtime.Scenes.ActiveSceneName);
        Assert.True(bar.FillAmount < 0.9f);
        Assert.True(world.Host.RunUntil(() => world.Runtime.Scenes.ActiveSceneName == scene, 60));
        // Finding an object of the new scene shows that its content was built, not just that the
        // active name changed.
        Assert.NotNull(SceneObject.Find(scene + " Marker"));
    }

    [Fact]
    public void The_ankylosaurus_second_scheme_writes_its_marks_and_locks_by_them()
    {
        var world = new MenuWorld(store => store.SetInt("Ankylosaurus_Level_3", 1)).OpenMenu();
        world.Animals.SelectAnimal("Ankylosaurus");
        // Locked by hand, so that only LevelLockingNew can account for the button being open
        // afterwards.
        world.Levels.AnkylLevel[2].GetComponent<Button>()!.Interactable = false;
        world.Levels.LevelLockingNew();
        Assert.Equal(1, world.Store.GetInt("Ankylosaurus_Level_1"));
        // The default of -1 shows that the 0 was really written: a level without a mark gets one.
        Assert.Equal(0, world.Store.GetInt("Ankylosaurus_Level_2", -1));
        Assert.False(Selectable(world.Levels.AnkylLevel[1]));
        Assert.True(Selectable(world.Levels.AnkylLevel[2]));

        world.Animals.SelectAnimal("T-Rex");
        // The mark for level 2 is now 1 and would open its button, but with the T-Rex chosen
        // LevelLockingNew leaves the Ankylosaurus buttons as they were.
        world.Store.SetInt("Ankylosaurus_Level_2", 1);
        world.Levels.LevelLockingNew();
        Assert.False(Selectable(world.Levels.AnkylLevel[1]));
    }
}
