/*
 * Drives a hunt one simulated frame at a time and checks what the game manager shows and decides.
 * Apart from the pure clock-format test, a test builds a HuntFixture with level figures of its
 * own, usually gets into the hunt with StartHunt, changes HuntState, the player or the engine
 * clock, runs frames on the host and reads the panels and texts. Much of the outcome is decided in
 * the loop, so a change made between frames shows only after the next RunFrame. HuntState is
 * static and shared between tests, which is why the class belongs to the hunt collection: xUnit
 * runs the tests of one collection one after another.
 */
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Hunt;

/// <summary>The hunt frame by frame: the HUD, the clock, health, the revive offer and the ways a hunt ends.</summary>
[Collection(HuntCollection.Name)]
public class HuntLoopTests
{
    /// <summary>
    /// Seconds are cut down, not rounded: 119.6 is one minute and 59.6 seconds, and rounding the
    /// rest would give 01:60. Minutes do not roll over into hours, so 6125 = 102 * 60 + 5 reads
    /// 102:05.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "02:05")]
    [InlineData(9f, "00:09")]
    [InlineData(60f, "01:00")]
    [InlineData(59.5f, "00:59")]
    [InlineData(59.99f, "00:59")]
    [InlineData(119.6f, "01:59")]
    [InlineData(0.2f, "00:00")]
    [InlineData(3599.9f, "59:59")]
    [InlineData(6125f, "102:05")]
    public void The_clock_shows_whole_minutes_and_whole_seconds_and_never_sixty_seconds(float timer, string shown)
    {
        Assert.Equal(shown, HuntHud.TimerText(timer));
    }

    /// <summary>
    /// The text is written before the frame's time is taken off. The 9 second case proves it: one
    /// frame later 8.98 seconds are left, which would read 00:08.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "02:05")]
    [InlineData(9f, "00:09")]
    public void The_HUD_clock_shows_the_levels_time_in_the_first_frame_of_the_hunt(float levelTimer, string shown)
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: levelTimer)]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrame();
        Assert.Equal(shown, hunt.Gm.Timertext!.Content);
        Assert.Equal(levelTimer - 1f / 60f, HuntState.Timer, 4);
    }

    [Fact]
    public void A_paused_game_holds_the_clock_and_it_runs_on_when_resumed()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 100f)]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunSeconds(1f);
        hunt.Runtime.Clock.TimeScale = 0f;
        // The text lags one frame behind the timer, because it is written before the subtraction.
        // This frame with a zero step brings the two level, so the noted text can be expected to
        // stay the same.
        hunt.Host.RunFrame();
        float held = HuntState.Timer;
        string shown = hunt.Gm.Timertext!.Content;
        hunt.Host.RunSeconds(3f);
        Assert.Equal(held, HuntState.Timer);
        Assert.Equal(shown, hunt.Gm.Timertext.Content);

        hunt.Runtime.Clock.TimeScale = 1f;
        hunt.Host.RunSeconds(2f);
        // Compared to one decimal only, since 120 small float subtractions do not add up to
        // exactly two seconds.
        Assert.Equal(held - 2f, HuntState.Timer, 1);
    }

    [Fact]
    public void The_HUD_counts_kills_against_the_target_and_shows_score_and_rounds_left()
    {
        using var hunt = new HuntFixture([new TestLevel(Waypoints: 5, Targets: 5)]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrame();
        Assert.Equal("0 / 5", hunt.Gm.AnimalRemainText!.Content);
        Assert.Equal("0", hunt.Gm.Scoretext!.Content);

        // The kill count is set by hand, so no dinosaur has to die; the HUD reads it from
        // HuntState and the target from the level. Two of five leaves the hunt running.
        HuntState.AnimalKilled = 2;
        hunt.Gm.AddScore(20);
        hunt.Gm.AddScore(40);
        hunt.Gm.currentGun!.bulletsLeft = 7;
        hunt.Host.RunFrame();
        Assert.Equal("2 / 5", hunt.Gm.AnimalRemainText.Content);
        Assert.Equal("60", hunt.Gm.Scoretext.Content);
        Assert.Equal("7", hunt.Gm.ammoText!.Content);

        // 60 - 70 gives -10: the score is not held at zero, and the minus sign is shown.
        hunt.Gm.AddScore(-70);
        hunt.Host.RunFrame();
        Assert.Equal("-10", hunt.Gm.Scoretext.Content);
    }

    [Fact]
    public void The_last_kill_with_time_left_starts_the_level_complete_sequence_once()
    {
        using var hunt = new HuntFixture([new TestLevel(Waypoints: 3, Targets: 3)]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(5);
        Assert.DoesNotContain(hunt.Lines, l => l.Contains("complete"));
        HuntState.AnimalKilled = 3;
        hunt.Host.RunFrames(30);
        Assert.Equal("3 / 3", hunt.Gm.AnimalRemainText!.Content);
        // The kill count stays at the target in each of these frames, so the condition for
        // completion holds again and again. A single log line at the end proves that the sequence
        // is started once and not per frame.
        hunt.Host.RunFrames(60 * 3);
        Assert.Single(hunt.Lines, l => l.Contains("Selected Level: 1"));
    }

    /// <summary>
    /// The border is one, not zero: 1 still counts as alive, while 0.5 already opens the offer.
    /// </summary>
    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(0f, true)]
    public void Hit_points_below_one_count_as_gone(float hitPoints, bool gone)
    {
        using var hunt = new HuntFixture([new TestLevel()]);
        Assert.True(hunt.StartHunt());
        hunt.Player.hitPoints = hitPoints;
        hunt.Host.RunFrame();
        Assert.Equal(hitPoints, hunt.Gm.HealthSlider!.Value);
        Assert.Equal(gone, hunt.Gm.revivePanel!.ActiveSelf);
        if (!gone) return;
        // Death and time-out share one revive panel. The loop picks the icon and the text by the
        // reason, so here the heart side must be on and the clock side off.
        Assert.False(hunt.Gm.reviveClock!.SceneObject.ActiveSelf);
        Assert.True(hunt.Gm.reviveHealth!.SceneObject.ActiveSelf);
        Assert.Equal("获得额外生命...", hunt.Gm.reviveText!.Content);
    }

    [Fact]
    public void When_the_time_runs_out_the_offer_of_extra_time_opens_and_the_clock_stands_still()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 2f)]);
        Assert.True(hunt.StartHunt());
        // The limit is 180 frames, three seconds for a two second level, so an offer that never
        // opens fails here and does not hang the test.
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm.revivePanel!.ActiveSelf, 60 * 3));
        Assert.True(HuntState.isTimeOver);
        // The timer is reduced in frame steps, so it need not stop at exactly zero; a small rest
        // is accepted.
        Assert.InRange(HuntState.Timer, 0f, 0.2f);
        Assert.True(hunt.Gm.reviveClock!.SceneObject.ActiveSelf);
        Assert.False(hunt.Gm.reviveHealth!.SceneObject.ActiveSelf);
        Assert.Equal("获得额外时间...", hunt.Gm.reviveText!.Content);
        float held = HuntState.Timer;
        hunt.Host.RunSeconds(3f);
        Assert.Equal(held, HuntState.Timer);
        // The offer lies over the HUD and does not replace it; the game panel goes only with the
        // game over.
        Assert.True(hunt.Gm.GamePanel!.ActiveSelf);
    }

    [Fact]
    public void A_declined_time_out_selects_the_game_over_panel_in_the_next_frame()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 1f)]);
        Assert.True(hunt.StartHunt());
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm.revivePanel!.ActiveSelf, 60 * 3));
        // Declining only closes the offer and sets reviveTimer to -1, the mark of a refused offer.
        // The loop reads that mark in the next frame, so the game over panel must still be off
        // before RunFrame.
        hunt.Gm.SkipRewardPanel();
        Assert.False(hunt.Gm.revivePanel!.ActiveSelf);
        Assert.Equal(-1f, hunt.Gm.reviveTimer);
        Assert.False(hunt.Gm.GameOverPanel!.ActiveSelf);
        hunt.Host.RunFrame();
        Assert.True(hunt.Gm.GameOverPanel.ActiveSelf);
        Assert.False(hunt.Gm.GamePanel!.ActiveSelf);
        Assert.False(HuntState.isTimeOver);
    }

    [Fact]
    public void The_offers_own_clock_declines_it_after_ten_seconds_of_real_time_even_with_the_game_stopped()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 1f)]);
        Assert.True(hunt.StartHunt());
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm.revivePanel!.ActiveSelf, 60 * 3));
        // With the time scale at zero only unscaled time can bring the offer to its end. It starts
        // at ten seconds, so 9.8 leaves about 0.2 and the further 0.4 passes zero.
        hunt.Runtime.Clock.TimeScale = 0f;
        hunt.Host.RunSeconds(9.8f);
        Assert.True(hunt.Gm.revivePanel!.ActiveSelf);
        Assert.InRange(hunt.Gm.reviveTimer, 0.01f, 0.4f);
        hunt.Host.RunSeconds(0.4f);
        Assert.False(hunt.Gm.revivePanel.ActiveSelf);
        Assert.Equal(-1f, hunt.Gm.reviveTimer);
        hunt.Host.RunFrame();
        Assert.True(hunt.Gm.GameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void A_declined_death_carries_out_the_players_death_and_a_later_time_out_goes_to_game_over_without_a_second_offer()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 4f)]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(5);
        // Damage equal to all hit points leaves zero, which is below the border of one. The
        // pending death is set at once by the damage, but the offer opens only in the frame after
        // it.
        hunt.Player.ApplyDamage(hunt.Player.hitPoints);
        Assert.True(HuntState.isPlayerDead);
        hunt.Host.RunFrame();
        Assert.True(hunt.Gm.revivePanel!.ActiveSelf);
        float clock = HuntState.Timer;
        hunt.Host.RunFrames(30);
        Assert.Equal(clock, HuntState.Timer);

        hunt.Gm.SkipRewardPanel();
        hunt.Host.RunFrame();
        // the death is carried out: the offer closes, the death is no longer pending, the pause is refused from now
        Assert.False(hunt.Gm.revivePanel.ActiveSelf);
        Assert.False(HuntState.isPlayerDead);
        Assert.True(hunt.Gm.isGameOver);

        // the clock runs on (the player kit's fade leads to the game over; here it never comes), and its
        // running out no longer offers anything
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm.GameOverPanel!.ActiveSelf, 60 * 5));
        Assert.False(hunt.Gm.revivePanel.ActiveSelf);
    }

    [Fact]
    public void After_an_extra_chance_a_death_is_carried_out_at_once_without_an_offer()
    {
        using var hunt = new HuntFixture([new TestLevel()]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(3);
        // Set by hand, this stands for an offer already used in the hunt. The death is then both
        // taken up and carried out within one frame, which is why isPlayerDead is false again
        // afterwards.
        HuntState.reviveShowed = true;
        hunt.Player.ApplyDamage(500f);
        hunt.Host.RunFrame();
        Assert.False(hunt.Gm.revivePanel!.ActiveSelf);
        Assert.False(HuntState.isPlayerDead);
    }

    [Fact]
    public void The_revive_panel_opens_only_once_in_a_hunt()
    {
        using var hunt = new HuntFixture([new TestLevel()]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(3);
        hunt.Player.hitPoints = 0.5f;
        hunt.Host.RunFrame();
        Assert.True(hunt.Gm.revivePanel!.ActiveSelf);
        // closed without a decision (as a notice would close it): it does not open again
        hunt.Gm.revivePanel.SetActive(false);
        // The hit points are still 0.5 in these frames, so the reason for the offer persists; only
        // the memory of having shown it keeps the panel closed.
        hunt.Host.RunFrames(10);
        Assert.False(hunt.Gm.revivePanel.ActiveSelf);
    }

    [Fact]
    public void Outside_the_hunt_the_loop_does_nothing_but_fill_the_loading_bar_in_three_seconds_of_real_time()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 50f)]);
        SceneObject loading = new("Loading Screen");
        Image bar = InterfaceBuilder.Image(loading, "Bar", Colour.White);
        bar.FillAmount = 0f;
        hunt.Gm.LoadingPanel = loading;
        hunt.Gm.loadingBar = bar;
        hunt.Runtime.Clock.TimeScale = 0f;
        // 1.5 of 3 seconds fill half the bar although the time scale is zero. The timer stays at 0
        // and not at the level's 50, because the level's time is taken over only when the hunt
        // starts.
        hunt.Host.RunSeconds(1.5f);
        Assert.Equal(0.5f, bar.FillAmount, 1);
        Assert.Equal(0f, HuntState.Timer);
        Assert.Equal("", hunt.Gm.Timertext!.Content);
    }
}
