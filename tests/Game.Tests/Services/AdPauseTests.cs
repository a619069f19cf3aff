/*
 * Tests the ad service's pause by writing a moment into the settings store, starting an AdsManager
 * under a fixed clock, and reading back the flag, the keys and the log lines. Store and
 * StartService do the first two steps in that order, because the moment has to be in place before
 * the start-up frame that judges it. SaveDate is tested the other way round, from clock to store,
 * and one test chains both directions across several hosts that share a data folder. The last test
 * stands apart and checks how the text of a setting becomes a shift of the device's clock.
 */
using Quarry.Engine;
using Quarry.Game.Online;
using Quarry.Game.Platform;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Services;

/// <summary>
/// The day without ads across starts of the game: the moment it began is stored from the device's clock,
/// and the ad service's start-up keeps it while less than a whole day has passed, or ends it and its count.
/// </summary>
public class AdPauseTests : ServicesTest
{
    private sealed class FixedClock(DateTime now) : IDeviceClock
    {
        public DateTime Now { get; set; } = now;
    }

    /// <summary>
    /// The seven keys that Store fills. When the pause ends they must all read 0, the count under
    /// WatchAds included, so that the next start finds no moment to judge.
    /// </summary>
    private static readonly string[] PauseKeys = { "WatchAds", "Year", "Month", "Day", "Hour", "Min", "Sec" };

    /// <summary>
    /// Takes bare numbers instead of a DateTime, so that a test can also store a moment that no
    /// DateTime can hold, such as month 13. The count of 4 is there to show whether the start-up
    /// keeps it or clears it.
    /// </summary>
    private void Store(int year, int month, int day, int hour, int minute, int second)
    {
        SettingsStore store = Host.Runtime.Store;
        store.SetInt("WatchAds", 4);
        store.SetInt("Year", year);
        store.SetInt("Month", month);
        store.SetInt("Day", day);
        store.SetInt("Hour", hour);
        store.SetInt("Min", minute);
        store.SetInt("Sec", second);
    }

    /// <summary>
    /// The clock is put in place before the component exists, because the start-up compares the
    /// stored moment with it. The one frame lets the start-up run, so the flag, keys and log lines
    /// can be checked on return.
    /// </summary>
    private AdsManager StartService(DateTime now)
    {
        PlatformServices.Clock = new FixedClock(now);
        AdsManager ads = new SceneObject("Ads").AddComponent<AdsManager>();
        Host.RunFrame();
        return ads;
    }

    /// <summary>
    /// The rows sit close to the limit of 24 hours. Exactly 24 hours ends the pause, and so does
    /// 23:00 on 31 December to 23:00 on 1 January, though day and month both get smaller. 20:00 on
    /// 28 February to 19:59:59 on the leap day is one second short and keeps it. A clock set back
    /// gives minus three days, which is less than a day and keeps it too.
    /// </summary>
    public static TheoryData<string, DateTime, DateTime, bool> Moments() => new()
    {
        { "23 h 59 min later", new DateTime(2024, 6, 10, 12, 0, 0), new DateTime(2024, 6, 11, 11, 59, 0), true },
        { "exactly a day later", new DateTime(2024, 6, 10, 12, 0, 0), new DateTime(2024, 6, 11, 12, 0, 0), false },
        { "three days later", new DateTime(2024, 6, 10, 12, 0, 0), new DateTime(2024, 6, 13, 12, 0, 0), false },
        { "over the new year", new DateTime(2024, 12, 31, 23, 0, 0), new DateTime(2025, 1, 1, 23, 0, 0), false },
        { "over a leap day", new DateTime(2024, 2, 28, 20, 0, 0), new DateTime(2024, 2, 29, 19, 59, 59), true },
        { "the clock set back three days", new DateTime(2024, 6, 10, 12, 0, 0), new DateTime(2024, 6, 7, 12, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void TheStartUpKeepsTheDayWithoutAdsUntilAWholeDayHasPassed(string why, DateTime began, DateTime now, bool stillPaused)
    {
        Store(began.Year, began.Month, began.Day, began.Hour, began.Minute, began.Second);
        StartService(now);
        Assert.True(stillPaused == AdsManager.isAdsRemovedByReward, why);
        SettingsStore store = Host.Runtime.Store;
        if (stillPaused)
        {
            Assert.Equal(1, Logs.Count("Keep Ads Off"));
            Assert.Equal(began.Year, store.GetInt("Year"));
            Assert.Equal(4, store.GetInt("WatchAds"));
        }
        else
        {
            Assert.Equal(1, Logs.Count("Re-enable ADS"));
            Assert.All(PauseKeys, k => Assert.Equal(0, store.GetInt(k)));
        }
        // The sequence must match in full, so the three lines appear once and in this order,
        // whichever way the case ends. The difference is now minus began, so it is logged as
        // negative for the clock that was set back.
        Assert.Equal(["prev date : " + began, "current date : " + now, "Difference: " + (now - began)],
            Logs.Infos.Where(l => l.StartsWith("prev date", StringComparison.Ordinal) || l.StartsWith("current date", StringComparison.Ordinal) || l.StartsWith("Difference", StringComparison.Ordinal)));
    }

    [Fact]
    public void WithNoDayStoredNothingHappensAndNothingIsLogged()
    {
        StartService(new DateTime(2024, 6, 10));
        Assert.False(AdsManager.isAdsRemovedByReward);
        Assert.DoesNotContain(Logs.All, l => l.StartsWith("prev date", StringComparison.Ordinal) || l is "Keep Ads Off" or "Re-enable ADS");
    }

    /// <summary>
    /// Every row has a part outside the range of DateTime: month 13, 30 February, hour 25, year -5
    /// and year 20000. Building the moment therefore fails, and the start-up has to survive that.
    /// </summary>
    [Theory]
    [InlineData(2024, 13, 1, 0, 0, 0)]
    [InlineData(2024, 2, 30, 10, 0, 0)]
    [InlineData(2024, 6, 10, 25, 0, 0)]
    [InlineData(-5, 6, 10, 10, 0, 0)]
    [InlineData(20000, 1, 1, 0, 0, 0)]
    public void ADamagedStoredMomentEndsTheDayWithALogLineAndTheServiceStillStarts(int year, int month, int day, int hour, int minute, int second)
    {
        var admob = new ScriptedAdmob();
        PlatformServices.Admob = admob;
        Reachability.IsReachable = true;
        var remote = new SceneObject("Remote").AddComponent<FirebaseManager>();
        // The remote settings are filled in by hand and marked as fetched, with Admob switched on,
        // so that the service has what it needs to start that network. The component itself is
        // disabled.
        remote.Enabled = false;
        remote.isAdmob = true;
        FirebaseManager.Instance = remote;
        FirebaseManager.isVariablesFetched = true;
        Store(year, month, day, hour, minute, second);
        // Set before the start, so that the false read below proves that the start-up cleared the
        // flag and did not merely leave it alone.
        AdsManager.isAdsRemovedByReward = true;

        StartService(new DateTime(2024, 6, 10));
        Host.RunFrames(2);
        Assert.False(AdsManager.isAdsRemovedByReward);
        Assert.All(PauseKeys, k => Assert.Equal(0, Host.Runtime.Store.GetInt(k)));
        Assert.Single(Logs.Errors, e => e.Contains("no date and time", StringComparison.Ordinal));
        Assert.Equal(["initialize"], admob.Calls); // the networks start as ever
    }

    [Fact]
    public void SaveDateStoresTheDevicesLocalMoment()
    {
        AdsManager ads = StartService(new DateTime(2024, 2, 29, 13, 45, 7));
        ads.SaveDate();
        SettingsStore store = Host.Runtime.Store;
        Assert.Equal([2024, 2, 29, 13, 45, 7], new[] { "Year", "Month", "Day", "Hour", "Min", "Sec" }.Select(store.GetInt));
    }

    [Fact]
    public void TheDayOutlivesAClosedGameAndEndsAtTheFirstStartADayLater()
    {
        string folder = DataFolder;
        var began = new DateTime(2024, 6, 10, 9, 30, 0);
        StartService(began).SaveDate();
        Host.Runtime.Shutdown(); // the game closes: the store is written

        // Plays one whole run of the game at the given moment. Shutting down writes the store, so
        // the next call reads what this one left behind, and the calls below depend on their
        // order.
        bool PausedAt(DateTime now)
        {
            // Both are static and would outlast the closed host. A leftover Instance would make
            // the new service take itself for a second copy, and a leftover flag would hide what
            // the store says.
            AdsManager.Instance = null;
            AdsManager.isAdsRemovedByReward = false;
            var again = new HeadlessHost(new RuntimeOptions { DataFolder = folder });
            PlatformServices.Clock = new FixedClock(now);
            new SceneObject("Ads").AddComponent<AdsManager>();
            again.RunFrame();
            again.Runtime.Shutdown();
            return AdsManager.isAdsRemovedByReward;
        }

        Assert.True(PausedAt(began.AddHours(3)));
        Assert.True(PausedAt(began.AddHours(23.9)));
        Assert.False(PausedAt(began.AddHours(24.5)));
        Assert.False(PausedAt(began.AddHours(25))); // ended for good: the keys are 0
    }

    /// <summary>
    /// Text that is no usable number gives no shift and an error that names the variable. A missing
    /// or empty setting also gives no shift, but without an error. Fractions count, so 1.5 is 90
    /// minutes, and -72 moves the clock three days back.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("25", 25)]
    [InlineData("-72", -72)]
    [InlineData("1.5", 1.5)]
    [InlineData("tomorrow", 0)]
    [InlineData("NaN", 0)]
    public void TheClockShiftSettingMovesTheDevicesClockByHours(string? setting, double hours)
    {
        Assert.Equal(TimeSpan.FromHours(hours), SystemDeviceClock.FromSetting(setting).Shift);
        Assert.Equal(setting is "tomorrow" or "NaN", Logs.Errors.Any(e => e.Contains(SystemDeviceClock.ShiftVariable, StringComparison.Ordinal)));
    }
}
