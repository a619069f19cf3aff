using System.Text.Json;
using static Quarry.Window.Tests.HouseAdsPlay;

namespace Quarry.Window.Tests;

/// <summary>
/// The game's ads in the real window, with the house network as the game ships it: the revive offer's
/// video watched to its end brings the hunt back with 30 seconds, one closed early earns nothing and the
/// hunt ends, and after a death the video gives the extra life; five videos watched for the day without ads keep interstitials and banners away across a
/// restart of the game until the device's clock says a day has passed.
/// </summary>
[Collection(WindowCollection.Name)]
public class AdsWindowTests(VirtualScreen screen)
{
    private static string NewFolder(string name) => Path.Combine(Path.GetTempPath(), name, Guid.NewGuid().ToString("N"));

    [InputFact]
    public void A_hunt_lost_by_the_clock_comes_back_with_a_video_watched_to_its_end_ends_after_one_closed_early_and_a_death_gets_its_extra_life()
    {
        string folder = NewFolder("quarry-ads-revive-window");
        try
        {
            using LiveGame game = LiveGame.Start(screen.Display, "", folder, environment: WithAds);
            ToMenu(game);
            game.WaitForLine(l => IsBannerShown(l) && l.Contains("adaptive banner", StringComparison.Ordinal) && l.Contains("at the Bottom", StringComparison.Ordinal),
                "the menu's adaptive banner at the bottom", 0);
            game.Shot("ads-01-menu-adaptive-banner");

            ToHunt(game, level: 1);
            game.WaitForLine(l => IsBannerShown(l) && l.Contains("standard banner", StringComparison.Ordinal) && l.Contains("at the TopRight", StringComparison.Ordinal),
                "the hunt's banner at the top right", 0);
            game.Shot("ads-02-hunt-standard-banner");

            // the clock runs out: the revive offer, its video watched to the end
            HookReport offer = RunTheClockOut(game);
            int shown = ClickForAd(game, offer, "Watch Button", "rewarded video");
            game.WaitForLine(l => l.Contains(" can be closed: ", StringComparison.Ordinal), "the video's skip button", shown);
            game.Photograph("ads-03-rewarded-video");
            int after = CloseAd(game, shown, toTheEnd: true);
            game.WaitFor(r => r.Shows("GamePanel") && !r.Shows("RevivePanel"), "the hunt back after the video", after);
            HookReport back = game.Ask();
            Assert.InRange(back.Clock, 20.0, 30.01); // thirty seconds put on the clock, a few gone since
            Assert.Equal("1", back.Value("time scale"));
            Assert.Single(game.Log.Split('\n'), l => l == "HandleRewardedAdRewarded event received. Give Reward To User");

            // the pause panel brings the medium rectangle at the top left
            int from = game.LineCount;
            HookReport paused = GameFlowWindowTests.Pause(game);
            game.WaitForLine(l => IsBannerShown(l) && l.Contains("medium rectangle banner", StringComparison.Ordinal) && l.Contains("at the TopLeft", StringComparison.Ordinal),
                "the medium rectangle over the pause panel", from);
            game.Shot("ads-04-pause-medium-rectangle");

            // the level from its start, and this time the video closed early: no reward, the hunt ends
            game.ClickUntil(paused, "Restart Button", r => r.Shows("LoadingPanel"), "the loading screen");
            StartHunt(game, level: 1);
            offer = RunTheClockOut(game);
            shown = ClickForAd(game, offer, "Watch Button", "rewarded video");
            after = CloseAd(game, shown, toTheEnd: false);
            Assert.Contains("before its end: no reward", game.LineAt(after - 1), StringComparison.Ordinal);
            HookReport over = WaitThroughAds(game, after, r => r.Shows("GameOverPanel"), "the game over after the video closed early");
            Assert.False(over.Shows("GamePanel"));
            Assert.Single(game.Log.Split('\n'), l => l == "HandleRewardedAdRewarded event received. Give Reward To User");

            // and the extra life: the player killed, a video watched to its end, the hunt back at full health
            over = game.WaitForButton("Restart Button");
            game.ClickUntil(over, "Restart Button", r => r.Shows("LoadingPanel"), "the loading screen");
            StartHunt(game, level: 1);
            WaitForAdsReady(game);
            from = game.LineCount;
            game.Press("F10");
            game.WaitFor(r => r.Shows("RevivePanel"), "the revive offer after the death", from);
            offer = game.WaitForButton("Watch Button");
            shown = ClickForAd(game, offer, "Watch Button", "rewarded video");
            after = CloseAd(game, shown, toTheEnd: true);
            game.WaitFor(r => r.Shows("GamePanel") && !r.Shows("RevivePanel"), "the hunt back after the extra life", after);
            HookReport alive = game.Ask();
            Assert.Equal("100", alive.Value("health"));
            Assert.Equal(2, game.Log.Split('\n').Count(l => l == "HandleRewardedAdRewarded event received. Give Reward To User"));
            Assert.Empty(game.GameErrors);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>F7: the clock runs out, and the revive offer comes with its watch button (once the network has a video and an interstitial ready).</summary>
    private static HookReport RunTheClockOut(LiveGame game)
    {
        WaitForAdsReady(game);
        int from = game.LineCount;
        game.Press("F7");
        game.WaitFor(r => r.Shows("RevivePanel"), "the revive offer", from);
        return game.WaitForButton("Watch Button");
    }

    [InputFact]
    public void Five_videos_keep_interstitials_and_banners_away_across_a_restart_until_the_day_has_passed()
    {
        string folder = NewFolder("quarry-ads-day-window");
        try
        {
            SeedOpenLevels(folder, 5);

            // five videos of the watch-ads offer after level 5
            using (LiveGame game = LiveGame.Start(screen.Display, "", folder, environment: WithAds))
            {
                ToMenu(game);
                ToHunt(game, level: 5);
                int from = game.LineCount;
                game.Press("F9");
                HookReport offer = WaitThroughAds(game, from, r => r.Shows("RemoveAdsPanel"), "the watch-ads offer after level 5");
                for (int video = 1; video <= 5; video++)
                {
                    offer = WaitForAdsReady(game, "video", button: "Watch Button");
                    int shown = ClickForAd(game, offer, "Watch Button", "rewarded video");
                    CloseAd(game, shown, toTheEnd: true);
                }
                game.WaitForText("Ads Are Removed For 24 Hours", 0);
                WaitForStoredPause(folder);
            }

            // the game closed and opened again: no interstitial and no banner, the whole way to a won level
            using (LiveGame game = LiveGame.Start(screen.Display, "", folder, environment: WithAds))
            {
                game.WaitForText("Keep Ads Off", 0);
                ToMenu(game);
                ToHunt(game, level: 1);
                int from = game.LineCount;
                game.Press("F9");
                game.WaitFor(r => r.Shows("CompletePanel"), "the complete panel", from);
                Assert.Null(game.FindLine(IsAdShown));
                Assert.Null(game.FindLine(IsBannerShown));
                Assert.Null(game.FindLine(l => l.StartsWith("Loading Admob", StringComparison.Ordinal)));
            }

            // a day and an hour later by the device's clock: the ads are back
            var dayLater = new Dictionary<string, string>(WithAds) { ["QUARRY_CLOCK_SHIFT_HOURS"] = "25" };
            using (LiveGame game = LiveGame.Start(screen.Display, "", folder, environment: dayLater))
            {
                game.WaitForText("Re-enable ADS", 0);
                game.WaitForLine(IsBannerShown, "a banner again", 0);
                ToMenu(game);
                ToHunt(game, level: 1);
                WaitForAdsReady(game, "interstitial,video");
                int from = game.LineCount;
                game.Press("F9");
                int shown = game.WaitForLine(l => IsAdShown(l) && l.Contains("interstitial", StringComparison.Ordinal), "the level's interstitial", from);
                game.WaitForLine(l => l.Contains(" can be closed: ", StringComparison.Ordinal), "its close button", shown);
                game.Photograph("ads-05-level-end-interstitial");
                int after = CloseAd(game, shown);
                game.WaitFor(r => r.Shows("CompletePanel"), "the complete panel after the ad", after);
                Assert.Empty(game.GameErrors);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A settings file with the T-Rex's levels 1 to <paramref name="upTo"/> open (as won hunts leave it).</summary>
    private static void SeedOpenLevels(string folder, int upTo)
    {
        Directory.CreateDirectory(folder);
        var values = new Dictionary<string, object> { ["Animal"] = new { text = "T-Rex" }, ["T-Rex"] = new { @int = upTo } };
        for (int level = 2; level <= upTo; level++) values["BRL" + level] = new { @int = 1 };
        File.WriteAllText(Path.Combine(folder, "settings.json"), JsonSerializer.Serialize(new { version = 1, values }));
    }

    /// <summary>Waits until the settings file holds the stored start of the day without ads (the store writes behind).</summary>
    private static void WaitForStoredPause(string folder)
    {
        string path = Path.Combine(folder, "settings.json");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < LiveGame.Limit)
        {
            try
            {
                using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(path));
                if (doc.RootElement.GetProperty("values").TryGetProperty("Year", out JsonElement year) && year.GetProperty("int").GetInt32() > 0) return;
            }
            catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException) { }
            Thread.Sleep(200); // the file is looked at again: it says nothing when it is written
        }
        throw new Xunit.Sdk.XunitException($"the day without ads never reached {path}");
    }
}
