/*
 * Drives the menu's panels through MenuManager and checks what changes with them: the rows' scroll
 * places, the showcase models, the back key, notices, banners and interstitials. PanelSelect is
 * the centre; it shows one panel and saves, resets or glides the rows on the way. Time passes only
 * through MenuWorld's Seconds and Frames, so timed effects are checked just before and just after
 * their limit. FakeMenuServices takes the place of the ad and network services and records the
 * calls, while the store carries choices and saved places into a newly opened menu.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Platform;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public class MenuManagerTests
{
    [Fact]
    public void Leaving_a_row_saves_its_place_and_coming_back_glides_it_there()
    {
        var world = new MenuWorld().OpenMenu();
        MenuManager menu = world.Menu;
        Scrollbar species = world.Animals.ButtonSlider!, weapons = world.Guns.WeaponScrol!;

        menu.PanelSelect("AnimalSelectionPanel");
        world.Frames(2);
        species.Value = 0.6f;
        // Going straight from one row to the other saves the place of the row being left and sets
        // its bar back to 0, ready for the glide on return.
        menu.PanelSelect("GunSlectionPanel");
        Assert.Equal(0.6f, world.Store.GetFloat(StoreKeys.LastValue));
        Assert.Equal(0f, species.Value);

        weapons.Value = 0.4f;
        menu.PanelSelect("AnimalSelectionPanel");
        Assert.Equal(0.4f, world.Store.GetFloat(StoreKeys.LastValueGuns));
        Assert.Equal(0f, weapons.Value);
        // the species row glides back: target × 1.4 a second, so about 0.71 seconds from the start
        world.Seconds(0.5f);
        // The speed is 0.6 × 1.4 = 0.84 a second, so half a second brings the bar to about 0.42.
        Assert.InRange(species.Value, 0.3f, 0.6f);
        world.Seconds(0.3f);
        // Without a stop the bar would be at about 0.67 after 0.8 seconds. The margin up to 0.62
        // is for the last frame's step, which may carry it slightly past the target.
        Assert.InRange(species.Value, 0.6f, 0.62f);

        menu.PanelSelect("GunSlectionPanel");
        world.Seconds(0.8f);
        // The speed grows with the target, so this row also needs about 0.71 seconds: at 0.56 a
        // second it reaches 0.4 and stops there.
        Assert.InRange(weapons.Value, 0.4f, 0.42f);
    }

    [Theory]
    // weapon row or species row, the chosen card's button number, the row's saved place
    [InlineData(true, 5, 0f)]   // the sniper of a first start
    [InlineData(true, 7, 0f)]   // the pistol, at the far end
    [InlineData(true, 1, 1f)]   // the shotgun, with the row saved at its far end
    [InlineData(false, 8, 0f)]  // the apatosaurus
    [InlineData(false, 1, 0.8f)]
    public void A_row_opens_with_the_chosen_card_whole(bool weapons, int button, float saved)
    {
        var world = new MenuWorld(store =>
        {
            // With both play counts at 1 the menu opens on the choices stored here instead of
            // those of a first start.
            store.SetInt(StoreKeys.PlayCount, 1);
            store.SetInt(StoreKeys.PlayCount1, 1);
            // Turns a card's button number into a weapon number: 5 % 7 = 5 is the sniper, and 7 %
            // 7 = 0 is the pistol, whose card comes last.
            store.SetInt(StoreKeys.G, button % GameCatalogue.Weapons.Count);
            // The species text and LastAnimalButton must name the same card. For the weapon rows
            // that is button 4, index 3; otherwise it is the button under test.
            store.SetString(StoreKeys.Animal, MenuScene.SpeciesButtonOrder[weapons ? 3 : button - 1]);
            store.SetInt(StoreKeys.LastAnimalButton, weapons ? 4 : button);
            store.SetFloat(weapons ? StoreKeys.LastValueGuns : StoreKeys.LastValue, saved);
        }).OpenMenu();
        world.Menu.PanelSelect(weapons ? "GunSlectionPanel" : "AnimalSelectionPanel");
        // Longer than the 0.71 seconds of a glide, so the row has come to rest before it is
        // measured.
        world.Seconds(1.5f);
        // Button numbers start at 1 and the lists at 0.
        SceneObject card = (weapons ? world.Menu.GunsButton : world.Menu.AnimalsButtons)[button - 1];
        Assert.Equal(MenuManager.ChosenButtonScale, card.Transform.LocalScale);
        ScrollView row = card.GetComponentInParent<ScrollView>()!;
        UiRect view = row.Viewport!.Area, shown = card.GetComponent<PanelRect>()!.Area;
        // Half a unit of slack on each side allows for rounding, but a card cut off at the edge
        // fails. The saved place alone would not do: the shotgun is the first card, yet its row
        // was saved at the far end.
        Assert.True(shown.X >= view.X - 0.5f && shown.Right <= view.Right + 0.5f, $"the chosen card spans {shown.X}..{shown.Right} in a row showing {view.X}..{view.Right}");
    }

    [Fact]
    public void Back_to_the_main_panel_from_the_weapons_keeps_the_weapon_rows_saved_place()
    {
        var world = new MenuWorld(store => store.SetFloat(StoreKeys.LastValueGuns, 0.25f)).OpenMenu();
        world.Menu.PanelSelect("GunSlectionPanel");
        // Lets the glide to 0.25 finish, so that it cannot move the bar after the test sets it to
        // 0.9.
        world.Seconds(1f);
        world.Guns.WeaponScrol!.Value = 0.9f;
        world.Menu.PanelSelect("MenuPanel");
        // Unlike a move to the species row, going to the main panel neither saves the weapon row's
        // place nor sets its bar back.
        Assert.Equal(0.25f, world.Store.GetFloat(StoreKeys.LastValueGuns));
        Assert.Equal(0.9f, world.Guns.WeaponScrol.Value);
    }

    [Fact]
    public void A_new_menu_restores_both_saved_places()
    {
        var world = new MenuWorld(store =>
        {
            store.SetFloat(StoreKeys.LastValue, 0.7f);
            store.SetFloat(StoreKeys.LastValueGuns, 0.3f);
        }).OpenMenu();
        // Both targets are read from the store while the menu opens, before either row has been
        // shown.
        Assert.Equal(0.7f, world.Menu.AnimalRowTarget);
        Assert.Equal(0.3f, world.Menu.GunRowTarget);
        world.Menu.PanelSelect("AnimalSelectionPanel");
        world.Seconds(1f);
        // At 0.7 × 1.4 = 0.98 a second the bar would be near 0.98 by now, so a value close to 0.7
        // shows that it stopped at its target.
        Assert.InRange(world.Animals.ButtonSlider!.Value, 0.7f, 0.72f);
    }

    /// <summary>
    /// The text given to PanelSelect and the object's name are separate spellings. The texts must
    /// match exactly, including GunSlectionPanel and the small p in Settingpanel.
    /// </summary>
    [Theory]
    [InlineData("MenuPanel", "Menu Panel")]
    [InlineData("AnimalSelectionPanel", "Animal Selection Panel")]
    [InlineData("GunSlectionPanel", "Gun Selection Panel")]
    [InlineData("LevelSelectionPanel", "Level Selection Panel")]
    [InlineData("ExitPanel", "Exit Panel")]
    [InlineData("Settingpanel", "Setting Panel")]
    [InlineData("LoadingPanel", "Loading Panel")]
    public void Each_panel_text_shows_its_panel_alone(string text, string shown)
    {
        var world = new MenuWorld().OpenMenu();
        MenuManager m = world.Menu;
        m.PanelSelect(text);
        SceneObject?[] panels = { m.Menupanel, m.AnimalSelectionPanel, m.GunSelectionPanel, m.LevelSelectionPanel, m.ExitPanel, m.Settingpanel, m.LoadingPanel };
        // Checks all seven panels, so exactly one may be active, and the main panel shown at the
        // start must have been hidden.
        foreach (SceneObject? p in panels) Assert.Equal(p!.Name == shown, p.ActiveSelf);
        // The showcase camera serves both rows, but each row shows only its own models; on the
        // other panels camera and models are all off.
        bool showcase = text is "AnimalSelectionPanel" or "GunSlectionPanel";
        Assert.Equal(showcase, m.MovingCam!.ActiveSelf);
        Assert.Equal(text == "AnimalSelectionPanel", m.AnimalModels!.ActiveSelf);
        Assert.Equal(text == "GunSlectionPanel", m.GunsModel!.ActiveSelf);
    }

    /// <summary>
    /// The first text differs from MenuPanel only in case, so the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("menupanel")]
    [InlineData("Exit")]
    [InlineData("")]
    public void A_panel_text_not_in_the_list_changes_nothing(string text)
    {
        var world = new MenuWorld().OpenMenu();
        // Leaves the main panel first, so that an unknown text falling back to it would be
        // noticed.
        world.Menu.PanelSelect("Settingpanel");
        world.Menu.PanelSelect(text);
        Assert.True(world.Menu.Settingpanel!.ActiveSelf);
        Assert.False(world.Menu.Menupanel!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_goes_back_a_panel_a_press_and_on_the_main_panel_asks_the_exit_question()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("LevelSelectionPanel");
        // held, it goes back once: no more presses pile up behind it
        world.Host.Hold(Key.Escape);
        // Five frames with the key down must give one step, from the levels to the weapons, and
        // letting go must not add another.
        world.Frames(5);
        Assert.True(world.Menu.GunSelectionPanel!.ActiveSelf);
        Assert.False(world.Menu.LevelSelectionPanel!.ActiveSelf);
        world.Host.Release(Key.Escape);
        world.Frames(3);
        Assert.True(world.Menu.GunSelectionPanel.ActiveSelf);

        // then each press a step: the species, the main panel, the exit question (with its medium rectangle), no, the question again
        int before = world.Services.Count(nameof(IMenuServices.ShowFacebookMediumRectBanner));
        // The panels expected after each press, in order. From the exit question the key means no,
        // so the last two presses go back to the main panel and then ask again.
        SceneObject?[] after = [world.Menu.AnimalSelectionPanel, world.Menu.Menupanel, world.Menu.ExitPanel, world.Menu.Menupanel, world.Menu.ExitPanel];
        foreach (SceneObject? shown in after)
        {
            world.Host.Press(Key.Escape);
            world.Frames(2);
            Assert.True(shown!.ActiveSelf, $"{shown.Name} is not shown");
        }
        // The exit question came up twice in the walk, and each time must ask for the banner once.
        Assert.Equal(before + 2, world.Services.Count(nameof(IMenuServices.ShowFacebookMediumRectBanner)));

        // the settings go back to the main panel, and so does B on a gamepad
        world.Menu.PanelSelect("Settingpanel");
        world.Host.PressPad(GamepadButton.B);
        world.Frames(2);
        Assert.True(world.Menu.Menupanel!.ActiveSelf);
        Assert.False(world.Menu.Settingpanel!.ActiveSelf);
    }

    [Fact]
    public void The_back_key_waits_while_a_hunt_loads()
    {
        var world = new MenuWorld().OpenMenu();
        // No hunt is started; showing the loading panel is enough to make the back key do nothing,
        // neither stepping back nor asking to exit.
        world.Menu.PanelSelect("LoadingPanel");
        world.Host.Press(Key.Escape);
        world.Frames(2);
        Assert.True(world.Menu.LoadingPanel!.ActiveSelf);
        Assert.False(world.Menu.ExitPanel!.ActiveSelf);
    }

    /// <summary>
    /// At priority 1 the order is AdMob, Unity, Facebook; at 2 it is Facebook, AdMob, Unity. With
    /// the gate on, menu ads must be enabled, and Unity counts only if allowed on the menu. With
    /// the gate off neither flag matters: the row false, false, 1 still shows Unity. At priority 3
    /// with the gate and Unity both on, ready AdMob and Facebook ads show nothing. Priorities 0 and
    /// 4 show nothing at all.
    /// </summary>
    public static TheoryData<bool, bool, int, bool, InterstitialAdNetwork[], InterstitialAdNetwork?> Interstitials => new()
    {
        // remote gate, menu ads, priority, unity on menu, ready, shown
        { true, true, 1, false, new[] { InterstitialAdNetwork.FacebookInterstitial, InterstitialAdNetwork.UnityInterstitial }, InterstitialAdNetwork.FacebookInterstitial },
        { true, true, 1, true, new[] { InterstitialAdNetwork.FacebookInterstitial, InterstitialAdNetwork.UnityInterstitial }, InterstitialAdNetwork.UnityInterstitial },
        { true, true, 1, true, new[] { InterstitialAdNetwork.AdmobInterstitial, InterstitialAdNetwork.UnityInterstitial }, InterstitialAdNetwork.AdmobInterstitial },
        { true, true, 2, false, new[] { InterstitialAdNetwork.AdmobInterstitial, InterstitialAdNetwork.FacebookInterstitial }, InterstitialAdNetwork.FacebookInterstitial },
        { true, true, 2, false, new[] { InterstitialAdNetwork.UnityInterstitial }, null },
        { true, true, 2, true, new[] { InterstitialAdNetwork.UnityInterstitial }, InterstitialAdNetwork.UnityInterstitial },
        { true, true, 3, false, new[] { InterstitialAdNetwork.UnityInterstitial, InterstitialAdNetwork.FacebookInterstitial }, InterstitialAdNetwork.FacebookInterstitial },
        { true, true, 3, true, new[] { InterstitialAdNetwork.AdmobInterstitial, InterstitialAdNetwork.FacebookInterstitial }, null },
        { true, true, 3, true, new[] { InterstitialAdNetwork.UnityInterstitial }, InterstitialAdNetwork.UnityInterstitial },
        { true, false, 1, false, new[] { InterstitialAdNetwork.AdmobInterstitial }, null },
        { false, false, 1, false, new[] { InterstitialAdNetwork.UnityInterstitial, InterstitialAdNetwork.FacebookInterstitial }, InterstitialAdNetwork.UnityInterstitial },
        { false, true, 2, false, new[] { InterstitialAdNetwork.AdmobInterstitial, InterstitialAdNetwork.UnityInterstitial }, InterstitialAdNetwork.AdmobInterstitial },
        { false, true, 3, false, new[] { InterstitialAdNetwork.AdmobInterstitial, InterstitialAdNetwork.FacebookInterstitial }, InterstitialAdNetwork.AdmobInterstitial },
        { false, true, 3, false, new[] { InterstitialAdNetwork.FacebookInterstitial }, InterstitialAdNetwork.FacebookInterstitial },
        { true, true, 4, true, new[] { InterstitialAdNetwork.AdmobInterstitial, InterstitialAdNetwork.UnityInterstitial, InterstitialAdNetwork.FacebookInterstitial }, null },
        { false, true, 0, true, new[] { InterstitialAdNetwork.AdmobInterstitial }, null },
        { false, true, 1, false, new InterstitialAdNetwork[0], null },
    };

    [Theory]
    [MemberData(nameof(Interstitials))]
    public void The_menu_interstitial_comes_from_the_first_ready_network_in_the_remote_order(bool firebase, bool menuAds, int priority, bool unityOnMenu,
        InterstitialAdNetwork[] ready, InterstitialAdNetwork? shown)
    {
        var services = new FakeMenuServices { isMenuAds = menuAds, adsPriority = priority, unityAdsOnMenu = unityOnMenu };
        var world = new MenuWorld(services: services).OpenMenu();
        foreach (InterstitialAdNetwork r in ready) services.Ready.Add(r);
        world.Menu.ShowInterstitial(firebase);
        // Compares the whole list of ads shown, so a second ad after the first fails too; a null
        // expectation stands for an empty list.
        Assert.Equal(shown == null ? Array.Empty<InterstitialAdNetwork>() : new[] { shown.Value }, services.Shown);
    }

    /// <summary>
    /// With menu ads off nothing shows, even with the play-button ad ready. When that ad is
    /// switched on but not ready, Unity shows although the ordinary AdMob ad is ready, so this is
    /// not the usual menu order.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, null)]
    [InlineData(true, false, false, InterstitialAdNetwork.AdmobInterstitial)]   // the usual menu choice
    [InlineData(true, true, true, InterstitialAdNetwork.AdmobInterstitialOnPlayButton)]
    [InlineData(true, true, false, InterstitialAdNetwork.UnityInterstitial)]
    public void The_play_button_interstitial(bool menuAds, bool newOnPlay, bool onPlayReady, InterstitialAdNetwork? shown)
    {
        var services = new FakeMenuServices { isMenuAds = menuAds, isNewInterstitialOnPlayButton = newOnPlay, AdmobOnPlayReady = onPlayReady };
        services.Ready.Add(InterstitialAdNetwork.AdmobInterstitial);
        services.Ready.Add(InterstitialAdNetwork.UnityInterstitial);
        var world = new MenuWorld(services: services).OpenMenu();
        world.Menu.ShowInterstitialOnPlay();
        Assert.Equal(shown == null ? Array.Empty<InterstitialAdNetwork>() : new[] { shown.Value }, services.Shown);
    }

    [Fact]
    public void The_remote_loading_cover_hides_the_models_and_holds_the_level_list_for_five_seconds()
    {
        var services = new FakeMenuServices { showLoadingOnMenu = true };
        // BRL11 gives the T-Rex list a glide, which the second half needs to see delayed.
        var world = new MenuWorld(store => store.SetInt("BRL11", 1), services).OpenMenu();
        world.Menu.PanelSelect("AnimalSelectionPanel");
        Assert.True(world.Menu.LoadingPanelDelay!.ActiveSelf);
        Assert.False(world.Menu.AnimalModels!.ActiveSelf);
        // The species row must not scroll under the cover; startScrolling rises only once the
        // cover has gone.
        Assert.False(world.Animals.startScrolling);
        world.Seconds(5.1f);
        Assert.False(world.Menu.LoadingPanelDelay.ActiveSelf);
        Assert.True(world.Menu.AnimalModels.ActiveSelf);
        Assert.True(world.Animals.startScrolling);

        Scrollbar list = world.Levels.T_RexLevelsScroll!;
        world.Menu.PanelSelect("LevelSelectionPanel");
        Assert.True(world.Menu.LoadingPanelDelay.ActiveSelf);
        // While the cover is up no bar is active, so the list has nothing to glide.
        Assert.Null(world.Levels.activeScrollBar);
        // 4.5 seconds is still under the five of the cover, so the list stands at 0. The next 3.5
        // bring the total to 8, which leaves the glide about three seconds to reach the end.
        world.Seconds(4.5f);
        Assert.Equal(0f, list.Value);
        world.Seconds(3.5f);
        Assert.True(list.Value >= 0.99f);
    }

    [Fact]
    public void Entering_from_a_hunts_next_level_opens_on_the_level_panel()
    {
        var world = new MenuWorld(store =>
        {
            store.SetInt(StoreKeys.PlayCount1, 1);
            store.SetInt(StoreKeys.PlayCount, 1);
            store.SetString(StoreKeys.Animal, "Stegosaurus");
            // Level 11 must be open, since a list without it would not become the active bar
            // checked below.
            store.SetInt("STL11", 1);
        });
        // Has to be set before OpenMenu, because the menu decides on its first panel while it
        // opens.
        MenuChoice.Next = true;
        world.OpenMenu();
        Assert.True(world.Menu.LevelSelectionPanel!.ActiveSelf);
        Assert.False(world.Menu.Menupanel!.ActiveSelf);
        Assert.True(world.Levels.StagLevels!.ActiveSelf);
        Assert.Same(world.Levels.StagLevelsScroll, world.Levels.activeScrollBar);
        Assert.Equal(1f, world.Runtime.Clock.TimeScale);
    }

    /// <summary>
    /// The species buttons are numbered 1 to 8, so these are the numbers just outside either end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(9)]
    public void With_no_button_of_that_number_every_button_steps_back(int number)
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.ButtonClickedAnimal(number);
        // The earlier chosen button must shrink as well, so a number without a button leaves none
        // enlarged.
        Assert.All(world.Menu.AnimalsButtons, b => Assert.Equal(MenuManager.OtherButtonScale, b.Transform.LocalScale));
    }

    [Fact]
    public void Offline_the_notice_shows_for_three_seconds()
    {
        var services = new FakeMenuServices { isNetConnected = false };
        var world = new MenuWorld(services: services).OpenMenu();
        world.Menu.CheckInternet();
        Assert.True(world.Menu.Conn_Lost!.ActiveSelf);
        // 2.9 seconds and then 0.2 more bracket the three-second limit.
        world.Seconds(2.9f);
        Assert.True(world.Menu.Conn_Lost.ActiveSelf);
        world.Seconds(0.2f);
        Assert.False(world.Menu.Conn_Lost.ActiveSelf);
        // Once the network is back, the same call must leave the notice hidden.
        services.isNetConnected = true;
        world.Menu.CheckInternet();
        Assert.False(world.Menu.Conn_Lost.ActiveSelf);
    }

    [Fact]
    public void The_notice_lies_clear_of_the_title_and_everything_else_on_the_main_panel()
    {
        var world = new MenuWorld(services: new FakeMenuServices { isNetConnected = false }).OpenMenu();
        world.Menu.CheckInternet();
        // A frame has to pass after the notice appears, so that its area is laid out before it is
        // measured.
        world.Frames(1);
        UiRect notice = world.Menu.Conn_Lost!.GetComponent<PanelRect>()!.Area;
        // An empty area overlaps nothing, so without this check a notice that was not laid out
        // would pass.
        Assert.True(notice.Width > 0f);
        List<Text> texts = world.Menu.Menupanel!.GetComponentsInChildren<Text>();
        List<Button> buttons = world.Menu.Menupanel.GetComponentsInChildren<Button>();
        // Makes sure that the title is among the texts compared; if it were missing, the loop
        // would pass without having tested it.
        Assert.Contains(texts, t => t.Content == "QUARRY");
        // play, trophies, settings, more games, exit, and the first start's two answers to the offer of the easy difficulty
        Assert.Equal(7, buttons.Count);
        foreach ((string name, UiRect area) in texts.Select(t => (t.Content, t.Rect.Area)).Concat(buttons.Select(b => (b.SceneObject.Name, b.Rect.Area))))
        {
            UiRect overlap = notice.Intersect(area);
            // A product of 0 means no width or no height in common, so areas that merely touch
            // along an edge are accepted.
            Assert.True(overlap.Width * overlap.Height == 0f, $"the notice covers {name}");
        }
    }

    /// <summary>
    /// The setting wins over the remote value when both are given. An address that is not a web
    /// page, such as the javascript one, counts as no page. Being offline does not stop the page
    /// from being opened; it only adds the notice.
    /// </summary>
    [Theory]
    // setting, remote value, online, opened, notice
    [InlineData("", "", true, null, "THERE IS NO MORE GAMES PAGE YET")]
    [InlineData("", "", false, null, "THERE IS NO MORE GAMES PAGE YET")]
    [InlineData("javascript:alert(1)", "", true, null, "THERE IS NO MORE GAMES PAGE YET")]
    [InlineData("", "https://studio.example.org/games", true, "https://studio.example.org/games", null)]
    [InlineData("https://mine.example.org/", "https://studio.example.org/games", true, "https://mine.example.org/", null)]
    [InlineData("", "https://studio.example.org/games", false, "https://studio.example.org/games", "NO INTERNET CONNECTION")]
    public void More_games_opens_the_page_from_the_setting_or_the_remote_values_or_says_there_is_none(
        string setting, string remote, bool online, string? opened, string? notice)
    {
        var services = new FakeMenuServices { moreGamesLink = remote, isNetConnected = online };
        var world = new MenuWorld(services: services).OpenMenu();
        var asked = new List<string?>();
        // Records the address in place of opening it and reports success, so no browser starts
        // during the test.
        world.Menu.openAddress = a => { asked.Add(a); return true; };
        world.Menu.MoreGamesLink = setting;
        world.Menu.MoreGames();
        // Compares the whole list: the page must be asked for once, and not at all when there is
        // none.
        Assert.Equal(opened == null ? [] : new[] { opened }, asked);
        Assert.Equal(notice != null, world.Menu.Conn_Lost!.ActiveSelf);
        if (notice != null) Assert.Equal(notice, world.Menu.noticeText!.Content);
    }

    [Theory]
    [InlineData("Esc")]
    [InlineData("the pad's B")]
    [InlineData("the exit button")]
    public void The_exit_question_opened_over_a_notice_is_not_covered_by_it(string how)
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.MoreGames();
        // One second in, the notice has about two left, so only the exit question can be what
        // takes it down.
        world.Seconds(1f);
        Assert.True(world.Menu.Conn_Lost!.ActiveSelf);

        switch (how)
        {
            case "Esc": world.Host.Press(Key.Escape); break;
            case "the pad's B": world.Host.PressPad(GamepadButton.B); break;
            // The exit button's case calls its handler directly, while the other two go through
            // real input.
            default: world.Menu.escap(); break;
        }
        world.Frames(2);
        Assert.True(world.Menu.ExitPanel!.ActiveSelf);
        Assert.False(world.Menu.Conn_Lost.ActiveSelf, "the notice stays over the exit question");

        // answered no, the main panel comes back without the old notice, and a new one has its own three seconds
        world.Menu.no();
        world.Frames(1);
        Assert.False(world.Menu.Conn_Lost.ActiveSelf);
        // Starts a new notice while the old one's three seconds could still be running. If the old
        // timer had survived, it would hide the new notice before the 2.9 seconds are over.
        world.Menu.MoreGames();
        world.Seconds(2.9f);
        Assert.True(world.Menu.Conn_Lost.ActiveSelf);
        world.Seconds(0.2f);
        Assert.False(world.Menu.Conn_Lost.ActiveSelf);
    }

    [Fact]
    public void A_newer_notice_keeps_the_card_for_its_own_three_seconds()
    {
        var world = new MenuWorld(services: new FakeMenuServices { isNetConnected = false }).OpenMenu();
        world.Menu.CheckInternet();
        world.Seconds(2f);
        world.Menu.MoreGames();
        // Four seconds after the first notice and two after the second: the first one's timer
        // would have ended at 3, yet the card must still be up with the newer text.
        world.Seconds(2f);
        Assert.True(world.Menu.Conn_Lost!.ActiveSelf);
        Assert.Equal("THERE IS NO MORE GAMES PAGE YET", world.Menu.noticeText!.Content);
        // Now 5.1 seconds in, just past the second notice's own end at 2 + 3 = 5.
        world.Seconds(1.1f);
        Assert.False(world.Menu.Conn_Lost.ActiveSelf);
    }

    [Fact]
    public void The_banner_bar_is_up_only_while_the_adaptive_banner_is_on_the_screen()
    {
        var services = new FakeMenuServices { isAdaptiveBanner = true };
        var world = new MenuWorld(services: services).OpenMenu();
        // The banner has been asked for but is not on the screen yet, and asking alone must not
        // raise the bar.
        Assert.Contains(nameof(IMenuServices.ShowAdaptiveBanner), services.Calls);
        world.Frames(3);
        Assert.False(world.Menu.bannerBar!.ActiveSelf, "an empty band where no banner is");
        // The menu looks at this flag again while it runs, so one frame is enough for the bar to
        // follow it either way.
        services.isAdaptiveBannerShowing = true;
        world.Frames(1);
        Assert.True(world.Menu.bannerBar.ActiveSelf);
        services.isAdaptiveBannerShowing = false; // the network went, and the banner with it
        world.Frames(1);
        Assert.False(world.Menu.bannerBar.ActiveSelf);

        // with the standard banner in the menu the bar stays down
        services.isAdaptiveBanner = false;
        // A banner reported as showing is not enough: the bar also needs the adaptive banner to be
        // the one in use.
        services.isAdaptiveBannerShowing = true;
        world.Menu.PanelSelect("MenuPanel");
        world.Frames(2);
        Assert.False(world.Menu.bannerBar.ActiveSelf);
    }

    [Fact]
    public void The_music_waits_two_seconds_and_the_banner_goes_to_the_top()
    {
        var world = new MenuWorld().OpenMenu();
        Assert.False(world.Menu.Audio!.IsPlaying);
        Assert.Contains(nameof(IMenuServices.ShowNormalBanner), world.Services.Calls);
        Assert.Contains(nameof(IMenuServices.ChangeBannerPositionTop), world.Services.Calls);
        // Just past the two seconds; the check right after opening has already shown that the
        // music does not start at once.
        world.Seconds(2.1f);
        Assert.True(world.Menu.Audio.IsPlaying);
    }
}
