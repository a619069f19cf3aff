using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// A house rewarded video: loaded on a worker thread, played full screen with its countdown; the reward is
/// reported when it has played to its end, the close when the player closes it.
/// </summary>
public sealed class HouseRewardedVideo(HouseAdNetwork network, string unit)
    : HouseFullScreenAd(network, unit, FullScreenFormat.RewardedVideo), IAdmobRewardedVideo
{
    public static readonly AdReward Reward = new("Reward", 1);

    public event Action<AdReward>? EarnedReward;

    protected override Action? PlayedToEnd => () => Network.Raise(() => EarnedReward?.Invoke(Reward));
}
