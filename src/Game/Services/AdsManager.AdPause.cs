using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

// The day without interstitials and banners that five rewarded ads earn: the moment it began is stored,
// and each start of the game asks the device's clock whether a day has passed since.
public partial class AdsManager
{
    private static readonly string[] AdPauseKeys =
        { StoreKeys.WatchAds, StoreKeys.Year, StoreKeys.Month, StoreKeys.Day, StoreKeys.Hour, StoreKeys.Min, StoreKeys.Sec };

    /// <summary>Stores the device's local date and time now as the start of the day without ads.</summary>
    public void SaveDate()
    {
        DateTime now = PlatformServices.Clock.Now;
        SettingsStore store = Runtime.Store;
        store.SetInt(StoreKeys.Year, now.Year);
        store.SetInt(StoreKeys.Month, now.Month);
        store.SetInt(StoreKeys.Day, now.Day);
        store.SetInt(StoreKeys.Hour, now.Hour);
        store.SetInt(StoreKeys.Min, now.Minute);
        store.SetInt(StoreKeys.Sec, now.Second);
    }

    /// <summary>
    /// At start-up: a stored day without ads is kept while less than a whole day has passed on the device's
    /// clock (a clock set back before it keeps it too), and ended, with its count, once a day has.
    /// </summary>
    private void CompareDate()
    {
        SettingsStore store = Runtime.Store;
        int year = store.GetInt(StoreKeys.Year);
        if (year == 0) return;
        int month = store.GetInt(StoreKeys.Month), day = store.GetInt(StoreKeys.Day);
        int hour = store.GetInt(StoreKeys.Hour), minute = store.GetInt(StoreKeys.Min), second = store.GetInt(StoreKeys.Sec);
        DateTime previous;
        try
        {
            previous = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Local);
        }
        catch (ArgumentOutOfRangeException)
        {
            // only a damaged store holds such values: the day cannot be measured, so it is over
            Log.Error($"The stored start of the day without ads ({year}-{month}-{day} {hour}:{minute}:{second}) is no date and time; the ads are back.");
            EndAdPause(store);
            return;
        }
        Log.Info("prev date : " + previous);
        DateTime now = PlatformServices.Clock.Now;
        Log.Info("current date : " + now);
        TimeSpan difference = now - previous;
        Log.Info("Difference: " + difference);
        if (difference.Days < 1)
        {
            isAdsRemovedByReward = true;
            Log.Info("Keep Ads Off");
        }
        else EndAdPause(store);
    }

    private static void EndAdPause(SettingsStore store)
    {
        isAdsRemovedByReward = false;
        foreach (string key in AdPauseKeys) store.SetInt(key, 0);
        Log.Info("Re-enable ADS");
    }
}
