using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// A hunt ends once, in the way it was decided: the revive offer always ends in a revive or a game over,
/// a level won by its last kill stays won and is saved at once, a lost hunt is not won afterwards, and the
/// next hunt starts with nothing of this one left over.
/// </summary>
[Collection(HuntCollection.Name)]
public class HuntEndingTests
{
    public enum Ending { TimeOut, Death }

    /// <summary>A started hunt, run a moment, with its level's keys read back through <see cref="NextLevelKey"/>.</summary>
    private static HuntFixture Started(float timer = 120f)
    {
        var hunt = new HuntFixture([new TestLevel(Waypoints: 3, Targets: 2, Timer: timer), new TestLevel()]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        return hunt;
    }

    private static string NextLevelKey => GameCatalogue.FindSpecies("T-Rex")!.LevelKey(2);

    private static void BringTheOffer(HuntFixture hunt, Ending ending)
    {
        if (ending == Ending.TimeOut) HuntState.Timer = 0.1f;
        else hunt.Player.ApplyDamage(1000f);
        hunt.Host.RunFrames(2);
        Assert.True(hunt.Active(hunt.Gm.revivePanel), "the revive offer did not come up");
    }

    // ---- the revive offer and the pause ------------------------------------------------------------------

    public static TheoryData<Ending, string> PauseAttempts => new()
    {
        { Ending.TimeOut, "Esc twice" },
        { Ending.TimeOut, "pause button" },
        { Ending.Death, "Esc twice" },
        { Ending.Death, "pause button" },
        // the fatal bite and Esc in one frame: the pause must not slip in before the offer opens
        { Ending.Death, "Esc with the bite" },
    };

    [Theory]
    [MemberData(nameof(PauseAttempts))]
    public void The_revive_offer_refuses_the_pause_and_ends_in_a_game_over_when_nobody_answers(Ending ending, string attempt)
    {
        using HuntFixture hunt = Started();
        GameManager gm = hunt.Gm;
        if (attempt == "Esc with the bite")
        {
            hunt.Player.ApplyDamage(1000f);
            hunt.Host.Press(Key.Escape);
            hunt.Host.RunFrames(2);
        }
        else
        {
            BringTheOffer(hunt, ending);
            if (attempt == "pause button") gm.Pause();
            else
            {
                hunt.Host.Press(Key.Escape);
                hunt.Host.RunFrames(2);
                hunt.Host.Press(Key.Escape);
            }
            hunt.Host.RunFrames(2);
        }
        Assert.False(hunt.Active(gm.PausePanel));
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
        Assert.True(hunt.Active(gm.revivePanel), "the offer was hidden without an answer");
        float left = gm.reviveTimer;
        hunt.Host.RunSeconds(1f);
        Assert.True(gm.reviveTimer < left - 0.9f, "the offer's countdown stopped");

        // nobody answers: the countdown declines for the player, and the hunt ends (a death after its fall)
        hunt.Host.RunSeconds(10f + hunt.Player.fadeSeconds + 3f + 1f);
        Assert.True(hunt.Active(gm.GameOverPanel), "the offer ended in neither a revive nor a game over");
        Assert.False(hunt.Active(gm.revivePanel));
    }

    [Theory]
    [InlineData(Ending.TimeOut)]
    [InlineData(Ending.Death)]
    public void The_pause_comes_back_once_the_extra_chance_is_granted(Ending ending)
    {
        using HuntFixture hunt = Started();
        BringTheOffer(hunt, ending);
        hunt.Gm.GiveExtraChanceByWatchingAD();
        hunt.Host.RunFrames(2);
        hunt.Gm.Pause();
        Assert.True(hunt.Active(hunt.Gm.PausePanel));
        Assert.Equal(0f, hunt.Runtime.Clock.TimeScale);
    }

    // ---- a won hunt --------------------------------------------------------------------------------------

    public static TheoryData<string> AfterTheLastKill => new()
    {
        "a bite after",      // a dinosaur still about takes the player's health in the two seconds
        "a bite with it",    // the fatal bite lands in the very frame of the last kill
        "the clock",         // the clock would run out in the two seconds
        "the offer open",    // the time had run out and the offer was up: it has nothing left to offer
        "the offer declined", // ... and NO THANKS comes just after the kill
    };

    [Theory]
    [MemberData(nameof(AfterTheLastKill))]
    public void Once_the_last_kill_lands_nothing_turns_the_won_hunt_into_a_loss(string what)
    {
        using HuntFixture hunt = Started(timer: what == "the clock" ? 1.2f : 120f);
        GameManager gm = hunt.Gm;
        switch (what)
        {
            case "a bite with it":
                hunt.Player.ApplyDamage(1000f);
                HuntState.AnimalKilled = gm.TotalAnimal;
                hunt.Host.RunFrame();
                break;
            case "the offer open":
            case "the offer declined":
                BringTheOffer(hunt, Ending.TimeOut);
                HuntState.AnimalKilled = gm.TotalAnimal;
                hunt.Host.RunFrame();
                if (what == "the offer declined") gm.SkipRewardPanel();
                break;
            default:
                HuntState.AnimalKilled = gm.TotalAnimal;
                hunt.Host.RunFrame();
                if (what == "a bite after") hunt.Player.ApplyDamage(1000f);
                break;
        }
        // from the win on, past an offer's countdown, a death's fall and the game over that would follow them:
        // no offer, no fall, no game over ever shows
        bool lossShown = hunt.Host.RunUntil(() => hunt.Active(gm.revivePanel) || hunt.Active(gm.GameOverPanel) || hunt.Player.isDead, 60 * 16);
        Assert.False(lossShown, $"the won hunt showed {(hunt.Active(gm.revivePanel) ? "the revive offer" : hunt.Player.isDead ? "the player's fall" : "the game over")}");
        Assert.True(hunt.Active(gm.CompletePanel));
        Assert.False(hunt.Active(gm.GameOverPanel));
        Assert.False(hunt.Active(gm.revivePanel));
        Assert.False(hunt.Player.isDead, "the won hunt's player fell");
        Assert.False(HuntState.PlayerDeath);
        Assert.Equal(1, hunt.Runtime.Store.GetInt(NextLevelKey));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void In_the_two_seconds_after_the_last_kill_the_pause_is_refused_and_the_level_is_already_saved(bool pauseButton)
    {
        using HuntFixture hunt = Started();
        Assert.Equal(0, hunt.Runtime.Store.GetInt(NextLevelKey));
        HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
        hunt.Host.RunFrame();
        // saved the moment the level is won: leaving now (or the game closing) keeps it
        Assert.Equal(1, hunt.Runtime.Store.GetInt(NextLevelKey));
        Assert.Equal(2, hunt.Runtime.Store.GetInt("T-Rex"));
        Assert.False(hunt.Active(hunt.Gm.CompletePanel));

        if (pauseButton) hunt.PauseButton.Click();
        else hunt.Host.Press(Key.Escape);
        hunt.Host.RunFrames(2);
        Assert.False(hunt.Active(hunt.Gm.PausePanel));
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
        hunt.Host.RunSeconds(2f);
        Assert.True(hunt.Active(hunt.Gm.CompletePanel));
    }

    [Fact]
    public void A_hunt_lost_by_the_death_is_not_won_by_a_kill_during_the_fall()
    {
        using HuntFixture hunt = Started();
        hunt.Gm.reviveTimer = -1f; // the offer is declined
        hunt.Player.ApplyDamage(1000f);
        hunt.Host.RunFrames(3);
        Assert.True(hunt.Player.isDead);
        // an arrow still in flight takes the last dinosaur
        HuntState.AnimalKilled = hunt.Gm.TotalAnimal;
        hunt.Host.RunSeconds(hunt.Player.fadeSeconds + 3f + 1f);
        Assert.True(hunt.Active(hunt.Gm.GameOverPanel));
        Assert.False(hunt.Active(hunt.Gm.CompletePanel));
        Assert.Equal(0, hunt.Runtime.Store.GetInt(NextLevelKey));
    }

    // ---- the next hunt -----------------------------------------------------------------------------------

    [Fact]
    public void An_extra_chance_s_grace_period_does_not_follow_a_restart_into_the_next_hunt()
    {
        using HuntFixture hunt = Started();
        BringTheOffer(hunt, Ending.TimeOut);
        hunt.Gm.GiveExtraChanceByWatchingAD();
        Assert.True(HuntState.rewardEarned);

        // restarted well within the grace period's seven seconds
        GameManager first = hunt.Gm;
        first.Restart();
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm != first && GameManager.Instance == hunt.Gm, 60 * 6), "the level was not loaded again");
        Assert.False(HuntState.rewardEarned, "the new hunt's dinosaurs would not chase until the first shot");
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        Assert.False(HuntState.rewardEarned);
        Assert.False(HuntState.reviveShowed, "the new hunt has its own extra chance");
    }
}
