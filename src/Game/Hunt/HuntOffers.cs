using System.Collections;
using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Play;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, the offers a rewarded ad pays for: the revive (extra time or an extra life, then a grace period) and the day without ads.</summary>
internal sealed class HuntOffers(GameManager hunt) : HuntPart(hunt)
{
    /// <summary>Seconds on the clock after an extra time, and the least after an extra life when fewer than <see cref="ExtraLifeClockBelow"/> were left.</summary>
    public const float ExtraChanceSeconds = 30f, ExtraLifeClockBelow = 15f;

    /// <summary>How long the target dinosaurs leave the player alone after an extra chance (or until the player's next shot).</summary>
    public const float GraceSeconds = 7f;

    /// <summary>Rewarded ads counted towards the day without ads; the fifth one starts it.</summary>
    public const int AdsForAdFreeDay = 5;

    public const string AdsRemovedLine = "Ads Are Removed For 24 Hours";

    public const string AdsRemovedEvent = "Removed_Ads_24_Hours_";

    /// <summary>
    /// The revive offer's watch button (its reward kind is set just before): shows one rewarded ad of the
    /// remote order. Offline, or with no interstitial ready on any network, a notice says so and the offer
    /// stays open. The ready test asks for interstitials on purpose: a network that fills no interstitial
    /// is taken as having nothing to show.
    /// </summary>
    public void Revive()
    {
        if (!HuntServices.Current.isNetConnected)
        {
            Hunt.Panels.GamePanelSelect(HuntPanels.NoInternet);
            return;
        }
        if (!HuntAds.AnyInterstitialLoaded())
        {
            Hunt.Panels.GamePanelSelect(HuntPanels.NoAdAvailable);
            return;
        }
        HuntAds.ShowFirstLoadedRewarded();
    }

    /// <summary>
    /// The reward of the revive offer's ad: the HUD returns; a time-out gets 30 seconds more, a death gets
    /// full health (and the clock at least 30 seconds); either way the dinosaurs leave the player alone for
    /// a while. A reward with neither pending still gives that grace period, but no time and no health.
    /// </summary>
    public void GiveExtraChanceByWatchingAD()
    {
        Hunt.Panels.GamePanelSelect(HuntPanels.Game);
        if (HuntState.isTimeOver)
        {
            HuntState.Timer = ExtraChanceSeconds;
            HuntState.isPlayerDead = HuntState.isPlayerRevived = HuntState.isTimeOver = false;
            HuntState.reviveShowed = true;
        }
        else if (HuntState.isPlayerDead)
        {
            if (HuntState.Timer < ExtraLifeClockBelow) HuntState.Timer = ExtraChanceSeconds;
            if (Hunt.playerCharacter != null)
            {
                Hunt.playerCharacter.hitPoints = Hunt.playerCharacter.maxHitPoints;
                Hunt.playerCharacter.LookEnabled = true;
            }
            HuntState.isPlayerDead = HuntState.isPlayerRevived = HuntState.isTimeOver = false;
            HuntState.reviveShowed = true;
        }
        HuntState.rewardEarned = true;
        Hunt.reviveTimer = -1f;
        StartRoutine(StartAttackingAgain());
    }

    /// <summary>A skipped rewarded video earns nothing: the revive offer's chance is used up.</summary>
    public void RewardedAdSkipped()
    {
        HuntState.isPlayerRevived = false;
        Hunt.reviveTimer = -1f;
    }

    /// <summary>Ends the grace period of an extra chance, <see cref="GraceSeconds"/> of game time later.</summary>
    public IEnumerator StartAttackingAgain()
    {
        yield return Wait.Seconds(GraceSeconds);
        HuntState.rewardEarned = false;
    }

    /// <summary>The watch-ads offer's watch button (its reward kind is set just before): one rewarded ad of the remote order.</summary>
    public void ShowRewardedVideoAd()
    {
        if (!HuntServices.Current.isNetConnected)
        {
            Hunt.Panels.GamePanelSelect(HuntPanels.NoInternet);
            return;
        }
        // a priority that asks no network shows nothing, and says nothing either
        if (NetworkOrder.For(HuntServices.Current.adsPriority) == null) return;
        if (!HuntAds.ShowFirstLoadedRewarded()) Hunt.Panels.GamePanelSelect(HuntPanels.NoAdAvailable);
    }

    /// <summary>
    /// The reward of a watched ad of the watch-ads offer: counts it, and the fifth starts the day without
    /// interstitials and banners. The count is kept across hunts; a count above four (a damaged store) is left as it is.
    /// </summary>
    public void RemoveAdsOnWatchAds()
    {
        SettingsStore store = Runtime.Store;
        if (!store.HasKey(StoreKeys.WatchAds)) store.SetInt(StoreKeys.WatchAds, 0);
        int watched = store.GetInt(StoreKeys.WatchAds);
        const int last = AdsForAdFreeDay - 1;
        if (watched < last)
        {
            store.SetInt(StoreKeys.WatchAds, watched + 1);
            if (Hunt.noOfAdsLeft != null) Hunt.noOfAdsLeft.Content = WatchAdsCount(watched + 1);
            return;
        }
        if (watched > last) return;
        store.SetInt(StoreKeys.WatchAds, last);
        IHuntServices services = HuntServices.Current;
        services.SaveDate();
        HuntAds.ShowOrHideNormalBanner();
        HuntAds.HideMediumRects();
        services.isAdsRemovedByReward = true;
        Hunt.removeAdsPanel?.SetActive(false);
        Hunt.Panels.GamePanelSelect(HuntPanels.Success24Hours);
        Log.Info(AdsRemovedLine);
        services.LogCustomEvent(AdsRemovedEvent + MenuChoice.LoadScene);
    }

    /// <summary>The watch-ads offer's counter text: "2/5".</summary>
    public static string WatchAdsCount(int watched) =>
        watched.ToString(CultureInfo.InvariantCulture) + "/" + AdsForAdFreeDay.ToString(CultureInfo.InvariantCulture);

    /// <summary>The watch-ads offer's close button: the complete panel follows, after the interstitial slot.</summary>
    public void CloseButton()
    {
        Hunt.removeAdsPanel?.SetActive(false);
        StartRoutine(Hunt.Panels.ShowAdOnCompleteFailed(true));
    }

    /// <summary>For buttons that need the network: offline, the no-internet notice comes up.</summary>
    public void CheckInternet()
    {
        if (!HuntServices.Current.isNetConnected) Hunt.Panels.GamePanelSelect(HuntPanels.NoInternet);
    }
}
