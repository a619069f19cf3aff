using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>
/// Sits on a button that leads to a rewarded ad and names what that ad earns. The button's press runs
/// <see cref="SetCurrentRewardAdType"/> before its other action asks for the ad.
/// </summary>
public class RewardAdTypeManager : Behaviour
{
    public RewardAdType selectedRewardAdType;

    public void SetCurrentRewardAdType()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads != null && !ads.IsDestroyed) ads.currentRewardAdType = selectedRewardAdType;
    }
}
