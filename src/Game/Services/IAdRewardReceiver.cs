namespace Quarry.Game.Services;

/// <summary>
/// What the ad service calls on the running hunt when a rewarded ad was watched to the end. The hunt
/// controller registers itself for these with <see cref="AdsManager.RegisterRewardReceiver"/> while it runs;
/// with no hunt running, an earned reward reaches nobody.
/// </summary>
public interface IAdRewardReceiver
{
    /// <summary>Counts a rewarded ad towards the day without ads.</summary>
    void RemoveAdsOnWatchAds();

    /// <summary>Revives the player or gives the timer more time.</summary>
    void GiveExtraChanceByWatchingAD();

    /// <summary>A rewarded video was skipped: it earns nothing, and the revive offer's chance is used up.</summary>
    void RewardedAdSkipped();
}
