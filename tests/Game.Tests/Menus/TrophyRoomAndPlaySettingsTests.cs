/*
 * Opens a headless menu through MenuWorld and checks what the trophy room, the settings rows and
 * the Easy offer make of the settings store. Some tests fill the store through the MenuWorld
 * callback, others write to it once the menu is open. They then click buttons by name, call
 * PanelSelect or set a row's Index, and compare the panels and the store with what is expected.
 * Where a panel is changed, a frame is run before its contents are read.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Menus;

/// <summary>The menu's trophy room, the settings' rows for the captions and the difficulty, and the first start's offer of Easy.</summary>
[Collection(MenuCollection.Name)]
public class TrophyRoomAndPlaySettingsTests
{
    /// <summary>
    /// Inactive children are searched too, so a button is found whether or not it is showing.
    /// Single throws if the name is missing or occurs twice under the object, so pass the narrowest
    /// panel or card that holds the button.
    /// </summary>
    private static Button ButtonNamed(SceneObject within, string name) =>
        within.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name);

    private static TrophyRoom Room(MenuWorld world) => world.Menu.TrophyPanel!.GetComponent<TrophyRoom>()!;

    [Fact]
    public void The_trophies_button_opens_the_room_with_a_card_a_species_and_back_leads_to_the_main_panel()
    {
        var world = new MenuWorld(store =>
        {
            // The win is recorded on Easy while the difficulty now in force is set to Hard below.
            // That way the card must show the difficulty kept with the record, and the room's own
            // line the current one.
            TrophyRecords.RecordWin(store, GameCatalogue.FindSpecies("Triceratops")!, 180, 95f, Difficulty.Easy);
            TrophyRecords.RecordShot(store, GameCatalogue.FindSpecies("Triceratops")!, 88.4f);
            TrophyRecords.RecordTaken(store, GameCatalogue.FindSpecies("Triceratops")!);
            store.SetInt("RNL2", 1);
            Difficulties.Write(store, Difficulty.Hard);
        }).OpenMenu();
        MenuManager menu = world.Menu;
        Assert.False(menu.TrophyPanel!.ActiveSelf);
        // Closed, the room must leave its turntables off, so that none of them films for a panel
        // nobody sees.
        Assert.All(Room(world).cards, c => Assert.False(c.Turntable!.Enabled));

        ButtonNamed(menu.Menupanel!, "Trophies").Click();
        world.Frames(1);
        Assert.True(menu.TrophyPanel.ActiveSelf);
        Assert.False(menu.Menupanel!.ActiveSelf);
        TrophyRoom room = Room(world);
        // The two sequences are compared in order: a missing, extra or misplaced card fails, not
        // just a wrong name.
        Assert.Equal(GameCatalogue.Species.Select(s => s.Text), room.cards.Select(c => c.Species.Text));
        TrophyRoom.Card tric = room.cards.Single(c => c.Species.Text == "Triceratops");
        // The seeded values as the card words them: 95 seconds become 01:35, 88.4 metres are cut
        // to 88 m, and one animal taken gives 1.
        Assert.Equal("180 · EASY\n01:35 · EASY\n88 m\n1\n2 / 15", tric.Figures.Content);
        // A species without records shows a dash for each of the three bests, 0 taken, and still
        // starts at 1 of 15.
        Assert.Equal("-\n-\n-\n0\n1 / 15", room.cards.Single(c => c.Species.Text == "T-Rex").Figures.Content);
        Assert.Equal("HUNTING ON HARD", room.difficultyLine!.Content);
        // each card's picture is its own turntable's, filmed while the room is open
        Assert.All(room.cards, c => Assert.True(c.Turntable!.Enabled && c.Turntable.Target != null));
        // Distinct leaves as many targets as there are cards provided no two cards share one; a
        // shared target would show the same picture twice.
        Assert.Equal(room.cards.Length, room.cards.Select(c => c.Turntable!.Target).Distinct().Count());

        ButtonNamed(menu.TrophyPanel, "Back").Click();
        world.Frames(1);
        Assert.True(menu.Menupanel.ActiveSelf);
        Assert.False(menu.TrophyPanel.ActiveSelf);
        Assert.All(room.cards, c => Assert.False(c.Turntable!.Enabled));
    }

    [Fact]
    public void The_trophy_room_keeps_clear_of_the_bottom_band_the_banner_takes()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("TrophyPanel");
        world.Frames(1);
        foreach (PanelRect r in world.Menu.TrophyPanel!.GetComponentsInChildren<PanelRect>())
        {
            // The panel itself is left out; the limit is for what lies inside it.
            if (r.SceneObject == world.Menu.TrophyPanel) continue;
            // Y plus height is the lower edge. The half unit forgives rounding: 990.4 passes,
            // 990.6 fails.
            Assert.True(r.Area.Y + r.Area.Height <= 990f + 0.5f, $"{r.Name} reaches {r.Area.Y + r.Area.Height:F0}, into the banner's band");
        }
    }

    [Fact]
    public void The_settings_rows_show_the_store_and_write_the_captions_and_the_difficulty_when_changed()
    {
        var world = new MenuWorld().OpenMenu();
        SettingsStore store = world.Store;
        // Written after the menu has opened but before the settings panel has, so the row must
        // read the store when its panel opens. Captions are left unset and must come up ON.
        Difficulties.Write(store, Difficulty.Easy);
        world.Menu.PanelSelect("Settingpanel");
        world.Frames(1);
        SceneObject panel = world.Menu.Settingpanel!;
        GameplaySettings rows = panel.GetComponent<GameplaySettings>()!;
        Assert.Equal("ON", rows.captions!.Label!.Content);
        Assert.Equal("EASY", rows.difficulty!.Label!.Content);
        Assert.Equal(["EASY", "NORMAL", "HARD"], rows.difficulty.Options);

        // No frame is run between setting Index and reading the store, so the row has to write at
        // once.
        rows.captions.Index = 0;
        // The fallback of 1 would be returned if nothing had been written, so reading 0 proves the
        // key is there.
        Assert.Equal(0, store.GetInt(StoreKeys.Captions, 1));
        Assert.False(CaptionsSetting.On(store));
        Assert.Equal("OFF", rows.captions.Label!.Content);
        rows.captions.Index = 1;
        Assert.True(CaptionsSetting.On(store));

        rows.difficulty.Index = 2;
        // The store holds the difficulty's name, not the row's index, while the row shows it in
        // capitals.
        Assert.Equal("Hard", store.GetString(StoreKeys.Difficulty));
        Assert.Equal(Difficulty.Hard, Difficulties.Read(store));
        Assert.Equal("HARD", rows.difficulty.Label!.Content);

        // what the store holds when the panel opens again is what the rows show
        CaptionsSetting.Set(store, false);
        Difficulties.Write(store, Difficulty.Normal);
        world.Menu.PanelSelect("MenuPanel");
        world.Frames(1);
        world.Menu.PanelSelect("Settingpanel");
        world.Frames(1);
        Assert.Equal("OFF", rows.captions.Label!.Content);
        Assert.Equal("NORMAL", rows.difficulty.Label!.Content);
    }

    [Fact]
    public void A_first_start_offers_easy_once_and_either_answer_is_kept()
    {
        var world = new MenuWorld().OpenMenu();
        SceneObject card = world.Menu.Menupanel!.FindChild("Easy Offer")!;
        Assert.True(card.ActiveSelf);
        // Showing the offer must not write a difficulty; the key appears once the player answers.
        Assert.False(world.Store.HasKey(StoreKeys.Difficulty));
        // the offer stands beside the buttons: the menu works while it is up
        ButtonNamed(card, "Play On Easy").Click();
        Assert.False(card.ActiveSelf);
        Assert.Equal(Difficulty.Easy, Difficulties.Read(world.Store));
        Assert.Equal(1, world.Store.GetInt(StoreKeys.EasyOffered));

        // the menu opened again (from the store the first one left): no offer
        var again = new MenuWorld(store =>
        {
            store.SetInt(StoreKeys.EasyOffered, 1);
            Difficulties.Write(store, Difficulty.Easy);
        }).OpenMenu();
        Assert.False(again.Menu.Menupanel!.FindChild("Easy Offer")!.ActiveSelf);
    }

    [Fact]
    public void A_player_who_has_won_a_level_before_is_not_offered_easy()
    {
        // One level won, of the fourth species, is all this store holds, so that alone must keep
        // the offer away.
        var world = new MenuWorld(store => store.SetInt(GameCatalogue.Species[3].LevelKey(2), 1)).OpenMenu();
        Assert.False(world.Menu.Menupanel!.FindChild("Easy Offer")!.ActiveSelf);
        // Nothing is written for this player: the key stays absent and Read falls back to Normal.
        Assert.False(world.Store.HasKey(StoreKeys.Difficulty));
        Assert.Equal(Difficulty.Normal, Difficulties.Read(world.Store));
    }

    [Fact]
    public void Keeping_normal_answers_the_offer_and_a_difficulty_chosen_in_the_settings_answers_it_too()
    {
        var world = new MenuWorld().OpenMenu();
        SceneObject card = world.Menu.Menupanel!.FindChild("Easy Offer")!;
        ButtonNamed(card, "Keep Normal").Click();
        // Keeping Normal writes the name out, unlike the player above, whose Normal is a fallback
        // without a key.
        Assert.Equal("Normal", world.Store.GetString(StoreKeys.Difficulty));
        Assert.False(card.ActiveSelf);

        var other = new MenuWorld().OpenMenu();
        SceneObject offer = other.Menu.Menupanel!.FindChild("Easy Offer")!;
        Assert.True(offer.ActiveSelf);
        other.Menu.PanelSelect("Settingpanel");
        other.Frames(1);
        // Index 2 is HARD in the order EASY, NORMAL, HARD.
        other.Menu.Settingpanel!.GetComponent<GameplaySettings>()!.difficulty!.Index = 2;
        other.Menu.PanelSelect("MenuPanel");
        other.Frames(1);
        // ActiveSelf is the card's own flag, so a hidden parent panel could not make this pass.
        Assert.False(offer.ActiveSelf);
        Assert.Equal(Difficulty.Hard, Difficulties.Read(other.Store));
    }
}
