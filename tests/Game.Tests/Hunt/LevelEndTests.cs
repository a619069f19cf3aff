/*
 * Plays hunts to their end in a headless host and checks what follows: saved progress, the panels
 * shown, logged events and the way on to the next scene. A HuntFixture holds the level table, the
 * store and the game manager. Most tests start the hunt, set the kill count or the death flag in
 * the static HuntState by hand, let game time pass and then read the results. The later tests
 * cover pausing, restarting and leaving a hunt. Because HuntState, MenuChoice, AdsManager and
 * BulletCameraShot are static, a test must set what it relies on.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Services;
using Quarry.Game.Shooting;
using Quarry.Tests;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they write the same static fields.
/// </summary>
[Collection(HuntCollection.Name)]
public class LevelEndTests
{
    private static List<TestLevel> Table(int count, int targets = 1)
    {
        var list = new List<TestLevel>();
        for (int i = 0; i < count; i++) list.Add(new TestLevel(Waypoints: 3, Targets: targets));
        return list;
    }

    /// <summary>Kills every target of a started hunt and lets the two-second pause and the ad slot pass.</summary>
    private static void WinLevel(HuntFixture hunt)
    {
        Assert.True(hunt.StartHunt());
        // No animal is shot: raising the count to the total is enough, and the hunt notices it on
        // a following frame. The total is read after the start.
        HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
        hunt.Host.RunSeconds(2.5f);
    }

    /// <summary>
    /// A win at the stored level adds one, so level 3 with 3 stored gives 4, while level 5 with 9
    /// stored leaves 9. From 20 on the number stays as it is and the unlock mark becomes 1, even
    /// though level 3 lies far below it.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 4, 0)]     // the best level so far is completed: the counter moves on
    [InlineData(9, 9, 10, 0)]
    [InlineData(5, 9, 9, 0)]     // an earlier level again: the counter stays
    [InlineData(3, 20, 20, 1)]   // a full counter: the species is marked unlocked instead
    [InlineData(3, 25, 25, 1)]
    public void Completing_a_level_moves_the_species_counter(int level, int stored, int expected, int unlockMark)
    {
        using var hunt = new HuntFixture(Table(10), levelno: level, species: "Velociraptor",
            store: s => s.SetInt("Velociraptor", stored));
        WinLevel(hunt);
        Assert.Equal(expected, hunt.Runtime.Store.GetInt("Velociraptor"));
        Assert.Equal(unlockMark, hunt.Runtime.Store.GetInt(StoreKeys.Unlock("Velociraptor")));
    }

    /// <summary>
    /// With N as the highest counter, winning level N - 1 at a counter of N - 1 stores N and sets
    /// no mark. Winning level 3 at N leaves N and sets the mark to 1.
    /// </summary>
    public static TheoryData<int, int, int, int> AtTheHighestCounter => new()
    {
        // the last count the hunt makes reaches the highest counter the store keeps
        { StoredValueLimits.HighestSpeciesCounter - 1, StoredValueLimits.HighestSpeciesCounter - 1, StoredValueLimits.HighestSpeciesCounter, 0 },
        // at the highest counter the hunt counts no more: the species is marked instead
        { 3, StoredValueLimits.HighestSpeciesCounter, StoredValueLimits.HighestSpeciesCounter, 1 },
    };

    [Theory]
    [MemberData(nameof(AtTheHighestCounter))]
    public void The_hunt_stops_counting_where_the_store_stops_keeping_the_counter(int level, int stored, int expected, int unlockMark)
    {
        // The table is as long as the highest counter, so that level N - 1 exists and still has a
        // level after it.
        using var hunt = new HuntFixture(Table(StoredValueLimits.HighestSpeciesCounter), levelno: level, species: "Velociraptor",
            store: s => s.SetInt("Velociraptor", stored));
        WinLevel(hunt);
        Assert.Equal(expected, hunt.Runtime.Store.GetInt("Velociraptor"));
        Assert.Equal(unlockMark, hunt.Runtime.Store.GetInt(StoreKeys.Unlock("Velociraptor")));
        // the next start finds a counter it can use as it is
        using var log = new LogCapture("\"Velociraptor\"");
        // Applying the limits to what the hunt has just saved must neither log an error about the
        // species nor change the number.
        StoredValueLimits.Apply(hunt.Runtime.Store);
        Assert.Empty(log.Errors);
        Assert.Equal(expected, hunt.Runtime.Store.GetInt("Velociraptor"));
    }

    /// <summary>
    /// The number at the end of the key is the completed level plus one: level 3 writes a key
    /// ending in 4. Level 4 of 4 still writes one ending in 5, though the table has no such level.
    /// </summary>
    [Theory]
    [InlineData("Velociraptor", 3, 5, "ELL4")]
    [InlineData("T-Rex", 3, 5, "BRL4")]
    [InlineData("Ankylosaurus", 4, 4, "ZL5")]   // the last level writes the key after it
    public void Completing_a_level_unlocks_the_next(string species, int level, int levels, string key)
    {
        // The fields of the other two species are pointed at the T-Rex's object, so whichever
        // species a case hunts, its field is filled.
        using var hunt = new HuntFixture(Table(levels), levelno: level, species: species,
            configure: gm => { gm.Velociraptor = gm.T_Rex; gm.Ankyl = gm.T_Rex; });
        Assert.Equal(0, hunt.Runtime.Store.GetInt(key));
        Assert.True(hunt.StartHunt());
        // Two frames of an unfinished hunt leave the key at 0, which shows that the win writes it
        // and not the start.
        hunt.Host.RunFrames(2);
        Assert.Equal(0, hunt.Runtime.Store.GetInt(key));
        HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
        // kept the moment the level is won, two seconds before its panel
        hunt.Host.RunFrame();
        Assert.Equal(1, hunt.Runtime.Store.GetInt(key));
        // 1.8 seconds after the winning frame the panel is still down, and 0.4 seconds later, at
        // 2.2, it is up: the two-second pause ends between the two checks.
        hunt.Host.RunSeconds(1.8f);
        Assert.False(hunt.Active(hunt.Gm.CompletePanel));
        hunt.Host.RunSeconds(0.4f);
        Assert.Equal(1, hunt.Runtime.Store.GetInt(key));
        Assert.True(hunt.Active(hunt.Gm.CompletePanel));
        Assert.False(hunt.Active(hunt.Gm.GamePanel));
    }

    [Theory]
    [InlineData(5, false, true)]    // odd from 5 on: the ad-free-day offer comes first
    [InlineData(7, false, true)]
    [InlineData(5, true, false)]    // during the ad-free day it is not offered
    [InlineData(6, false, false)]
    [InlineData(3, false, false)]
    public void Odd_levels_from_five_offer_the_ad_free_day_before_the_complete_panel(int level, bool adPause, bool offered)
    {
        // The offer panel starts inactive, so it can only be found active if the hunt has shown
        // it.
        using var hunt = new HuntFixture(Table(8), levelno: level, store: s => s.SetInt(StoreKeys.WatchAds, 2), configure: gm =>
        {
            var offer = new SceneObject("Remove Ads Panel");
            offer.SetActive(false);
            gm.removeAdsPanel = offer;
            gm.noOfAdsLeft = new SceneObject("Count").AddComponent<Text>();
        });
        // The flag is static and would outlast this test, so the finally block puts it back even
        // when an assertion fails.
        AdsManager.isAdsRemovedByReward = adPause;
        try
        {
            WinLevel(hunt);
            Assert.Equal(offered, hunt.Active(hunt.Gm.removeAdsPanel));
            // The two panels exclude each other: while the offer is up the complete panel waits.
            Assert.Equal(!offered, hunt.Active(hunt.Gm.CompletePanel));
            // The 2 comes from the stored count of watched ads set above.
            if (offered) Assert.Equal("2/5", hunt.Gm.noOfAdsLeft!.Content);
            // The next level is unlocked in every case, so progress does not hang on how the offer
            // is answered.
            Assert.Equal(1, hunt.Runtime.Store.GetInt(GameCatalogue.FindSpecies("T-Rex")!.LevelKey(level + 1)));
        }
        finally { AdsManager.isAdsRemovedByReward = false; }
    }

    [Fact]
    public void With_network_the_wait_overlay_covers_two_seconds_before_the_complete_panel()
    {
        using var hunt = new HuntFixture(Table(3), configure: gm =>
        {
            var wait = new SceneObject("Wait Panel");
            wait.SetActive(false);
            gm.waitPanel = wait;
        });
        AdsManager.isNetConnected = true;
        try
        {
            Assert.True(hunt.StartHunt());
            HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
            // At 2.1 seconds the pause after the win is over and the overlay is up. At 3.8 the
            // complete panel is still held back, and at 4.2 the two have changed places, so the
            // overlay lasts from about second 2 to second 4.
            hunt.Host.RunSeconds(2.1f);
            Assert.True(hunt.Active(hunt.Gm.waitPanel));
            Assert.False(hunt.Active(hunt.Gm.CompletePanel));
            hunt.Host.RunSeconds(1.7f);
            Assert.False(hunt.Active(hunt.Gm.CompletePanel));
            hunt.Host.RunSeconds(0.4f);
            Assert.False(hunt.Active(hunt.Gm.waitPanel));
            Assert.True(hunt.Active(hunt.Gm.CompletePanel));
        }
        finally { AdsManager.isNetConnected = false; }
    }

    [Fact]
    public void A_species_outside_the_catalogue_unlocks_nothing()
    {
        using var hunt = new HuntFixture(Table(3), levelno: 1);
        // The method is called directly, without a started hunt; the refusal is seen in a logged
        // error that names the species.
        hunt.Gm.OnLevelComplete("Dodo");
        Assert.Contains(hunt.Errors, e => e.Contains("Dodo"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the remote default
    public void The_complete_panel_shows_the_results_and_logs_its_event_once(bool nextToMenu)
    {
        using var hunt = new HuntFixture(Table(3), levelno: 2, withAnalytics: true);
        Assert.True(FirebaseManager.Instance!.nextToMenu, "before any fetch the remote values hold their defaults");
        // The switch is set before the hunt is won, since the complete panel decides by it whether
        // the menu button stays.
        FirebaseManager.Instance.nextToMenu = nextToMenu;
        Assert.True(hunt.StartHunt());
        // The shots and the score are written by hand after the start, so the panel's three lines
        // have known numbers to show.
        HuntState.HeadShots = 2;
        HuntState.BodyShots = 1;
        hunt.Gm.Score = 350;
        HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
        hunt.Host.RunSeconds(2.5f);
        Assert.Equal("头部射击 :" + new string(' ', 24) + "2", hunt.Gm.HeadShotTextLComplete!.Content);
        Assert.Equal("身体射击 :" + new string(' ', 24) + "1", hunt.Gm.BodyShotTextLComplete!.Content);
        Assert.Equal("你的分数 :" + new string(' ', 24) + "350", hunt.Gm.ScoreTextLComplete!.Content);
        // where the next button leads on, the menu button goes; where it leads to the menu, both stay
        Assert.Equal(nextToMenu, hunt.Active(hunt.Gm.menuButton));
        // Selecting the panel a second time must not log the event again, so exactly one line may
        // match. The line ends in the level number, 2.
        hunt.Gm.GamePanelSelect("CompletePanel");
        Assert.Single(hunt.Lines, l => l == "Jungle_T-Rex_Level_Complete_2");
    }

    /// <summary>
    /// A stored rating mark of 1 silences the request on level 4, where a mark of 0 lets it come.
    /// The complete panel is up in each case, with the request or without it.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(4, 0, true)]
    [InlineData(4, 1, false)]   // rated already
    [InlineData(3, 0, false)]   // odd levels never ask
    [InlineData(1, 0, false)]
    public void The_rate_request_comes_on_even_levels_only(int level, int rateDone, bool asked)
    {
        using var hunt = new HuntFixture(Table(5), levelno: level, store: s => s.SetInt(StoreKeys.RateDone, rateDone));
        WinLevel(hunt);
        Assert.True(hunt.Active(hunt.Gm.CompletePanel));
        Assert.Equal(asked, hunt.Active(hunt.Gm.Reviewpanel));
    }

    [Fact]
    public void The_crosshair_and_the_pain_flash_stay_down_under_the_complete_panel_after_a_bullet_camera_shot()
    {
        using var hunt = new HuntFixture(Table(3));
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        Image crosshair = hunt.Player.crosshair!;
        // The crosshair is checked as visible first; otherwise its absence at the end would prove
        // nothing.
        Assert.True(crosshair.SceneObject.ActiveInHierarchy);
        // the shot that won the level: the end panel clears the shot, and the crosshair must not come back
        BulletCameraShot.ActionBullet = true;
        HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
        hunt.Host.RunSeconds(2.5f);
        Assert.True(hunt.Active(hunt.Gm.CompletePanel));
        Assert.False(BulletCameraShot.ActionBullet);
        // The bullet camera flag is already down here, so a crosshair that was hidden only for the
        // shot would return within these frames.
        hunt.Host.RunFrames(5);
        Assert.False(crosshair.SceneObject.ActiveInHierarchy);
        // a dinosaur still about may bite; the won hunt's panel is not covered in red
        hunt.Player.ApplyDamage(5f);
        hunt.Host.RunFrame();
        Assert.False(hunt.Player.painFlash!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_end_panel_ends_a_bullet_camera_shot()
    {
        using var hunt = new HuntFixture(Table(3));
        Assert.True(hunt.StartHunt());
        HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
        hunt.Host.RunSeconds(1f);
        // The flag goes up one second into the two-second pause, after the win has been noticed,
        // and must be down again once the panel has come.
        BulletCameraShot.ActionBullet = true;
        hunt.Host.RunSeconds(1.5f);
        Assert.False(BulletCameraShot.ActionBullet);
    }

    [Fact]
    public void A_death_ends_in_the_game_over_panel_three_seconds_after_the_fade()
    {
        using var hunt = new HuntFixture(Table(3), withAnalytics: true);
        Assert.True(hunt.StartHunt());
        HuntState.HeadShots = 1;
        // A timer below zero has to be set before the death, or the revive offer would come
        // between the death and the panel.
        hunt.Gm.reviveTimer = -1f; // the offer is declined
        hunt.Player.hitPoints = 0f;
        HuntState.isPlayerDead = true;
        // Half a second after the fade the panel is still down, and three seconds later, 3.5 after
        // the fade, it is up.
        hunt.Host.RunSeconds(hunt.Player.fadeSeconds + 0.5f);
        Assert.False(hunt.Active(hunt.Gm.GameOverPanel));
        hunt.Host.RunSeconds(3f);
        Assert.True(hunt.Active(hunt.Gm.GameOverPanel));
        // The test sets only isPlayerDead; PlayerDeath is raised by the hunt itself on the way to
        // the panel.
        Assert.True(HuntState.PlayerDeath);
        Assert.True(hunt.Player.weaponsHidden);
        Assert.Equal("头部射击 :" + new string(' ', 31) + "1", hunt.Gm.HeadShotTextGOver!.Content);
        Assert.Single(hunt.Lines, l => l == "Jungle_T-Rex_Level_Fail_1");
    }

    [Fact]
    public void A_time_out_without_the_offer_ends_in_the_game_over_panel()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 1f)]);
        Assert.True(hunt.StartHunt());
        hunt.Gm.reviveTimer = -1f;
        // The level lasts one second, so the panel must be up within half a second of the time
        // running out, without the long wait that follows a death.
        hunt.Host.RunSeconds(1.5f);
        Assert.True(hunt.Active(hunt.Gm.GameOverPanel));
        Assert.False(hunt.Active(hunt.Gm.GamePanel));
        Assert.True(HuntState.PlayerDeath);
    }

    // ---- pause and navigation ---------------------------------------------------------------------

    [Fact]
    public void Pause_stops_the_clock_and_resume_starts_it_again()
    {
        using var hunt = new HuntFixture(Table(3));
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(5);
        hunt.Gm.Pause();
        Assert.Equal(0f, hunt.Runtime.Clock.TimeScale);
        Assert.True(hunt.Active(hunt.Gm.PausePanel));
        // The hunt's timer is compared over a second of running frames: at time scale 0 it must
        // not move at all.
        float timer = HuntState.Timer;
        hunt.Host.RunSeconds(1f);
        Assert.Equal(timer, HuntState.Timer);
        hunt.Gm.Resume();
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
        Assert.False(hunt.Active(hunt.Gm.PausePanel));
        hunt.Host.RunSeconds(1f);
        // The timer counts down. After one second it must have lost more than 0.9, which leaves a
        // little room for how the frames fall.
        Assert.True(HuntState.Timer < timer - 0.9f);
    }

    [Fact]
    public void Escape_pauses_the_hunt_and_resumes_it()
    {
        using var hunt = new HuntFixture(Table(3));
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        hunt.Host.Press(Key.Escape);
        hunt.Host.RunFrames(2);
        Assert.True(hunt.Active(hunt.Gm.PausePanel));
        // The second press comes while the time scale is 0, so the key has to be heard even when
        // game time stands still.
        hunt.Host.Press(Key.Escape);
        hunt.Host.RunFrames(2);
        Assert.False(hunt.Active(hunt.Gm.PausePanel));
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void Pause_is_refused_during_the_bullet_camera()
    {
        using var hunt = new HuntFixture(Table(3));
        Assert.True(hunt.StartHunt());
        // The time scale staying at 1 shows that the refusal comes before anything is changed, not
        // only that the panel is missing.
        BulletCameraShot.ActionBullet = true;
        hunt.Gm.Pause();
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
        Assert.False(hunt.Active(hunt.Gm.PausePanel));
    }

    [Fact]
    public void Pause_is_refused_during_the_death()
    {
        using var hunt = new HuntFixture(Table(3));
        Assert.True(hunt.StartHunt());
        hunt.Gm.reviveTimer = -1f;
        hunt.Player.hitPoints = 0f;
        HuntState.isPlayerDead = true;
        // The player takes up the death within a few frames. It is checked before pausing, so that
        // the refusal is tried on a player who is really dead.
        hunt.Host.RunFrames(3);
        Assert.True(hunt.Player.isDead);
        hunt.Gm.Pause();
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
        Assert.False(hunt.Active(hunt.Gm.PausePanel));
    }

    [Fact]
    public void Restart_logs_its_event_and_reloads_the_same_level()
    {
        using var hunt = new HuntFixture(Table(3), levelno: 2, withAnalytics: true);
        Assert.True(hunt.StartHunt());
        // The reloaded scene has the same name as the old one, so a new game manager is the sign
        // that the reload has happened.
        GameManager first = hunt.Gm;
        hunt.Gm.Pause();
        hunt.Gm.Restart();
        Assert.True(hunt.Active(hunt.Gm.LoadingPanel));
        Assert.Single(hunt.Lines, l => l == "Jungle_T-Rex_Level_Restart_2");
        // the bar fills in real time even while paused
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm != first, 60 * 5));
        // The level number must outlive the reload, as the new hunt is set up from it.
        Assert.Equal(2, MenuChoice.Levelno);
        Assert.Equal(HuntFixture.SceneName, hunt.Runtime.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Level 2 of 3 moves on to 3 in the same scene. Level 3 of 3 and the remote switch both lead
    /// to the menu with the level number unchanged and MenuChoice.Next raised.
    /// </summary>
    [Theory]
    [InlineData(2, 3, false, 3, HuntFixture.SceneName, false)]
    [InlineData(3, 3, false, 3, SceneNames.Menu, true)]   // the last level leads to the level selection
    [InlineData(1, 3, true, 1, SceneNames.Menu, true)]    // the remote switch sends every next to the menu
    public void Next_goes_to_the_next_level_or_to_the_menu(int level, int levels, bool nextToMenu, int expectedLevel, string scene, bool menuNext)
    {
        using var hunt = new HuntFixture(Table(levels), levelno: level, withAnalytics: true);
        FirebaseManager.Instance!.nextToMenu = nextToMenu;
        // Cleared first, so that a true value afterwards can only come from this hunt.
        MenuChoice.Next = false;
        WinLevel(hunt);
        hunt.Gm.Next();
        // Where the next level uses the same scene, its name matches from the beginning; only the
        // complete panel being gone tells that the new hunt has replaced the old one.
        Assert.True(hunt.Host.RunUntil(() => hunt.Runtime.Scenes.ActiveSceneName == scene && hunt.Host.FramesRun > 0
                                             && !hunt.Active(hunt.Gm.CompletePanel), 60 * 6));
        Assert.Equal(expectedLevel, MenuChoice.Levelno);
        Assert.Equal(menuNext, MenuChoice.Next);
    }

    [Fact]
    public void Menu_returns_to_the_main_panel()
    {
        using var hunt = new HuntFixture(Table(3));
        // Raised first, so that the check below shows Menu() clearing it, which makes the menu
        // open on its main panel and not on the level selection.
        MenuChoice.Next = true;
        Assert.True(hunt.StartHunt());
        hunt.Gm.Menu();
        Assert.False(MenuChoice.Next);
        Assert.True(hunt.Host.RunUntil(() => hunt.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 60 * 5));
        Assert.Contains(hunt.Lines, l => l == "Scene Loading");
        Assert.NotNull(SceneObject.Find("Menu Marker"));
    }

    [Fact]
    public void An_unknown_panel_name_changes_nothing()
    {
        using var hunt = new HuntFixture(Table(3));
        Assert.True(hunt.StartHunt());
        // Panels are chosen by a string, so a wrong name compiles; it must leave the game panel up
        // and open no other.
        hunt.Gm.GamePanelSelect("Nonsense");
        Assert.True(hunt.Active(hunt.Gm.GamePanel));
        Assert.False(hunt.Active(hunt.Gm.PausePanel));
        Assert.False(hunt.Active(hunt.Gm.LoadingPanel));
    }
}
