using Quarry.Game.Platform;
namespace Quarry.Game.Online;

/// <summary>
/// A loaded house rewarded interstitial: shown once, full screen, with a short countdown; the reward goes
/// to the callback given at the show when it has played to its end.
/// </summary>
public sealed class HouseRewardedInterstitial(HouseAdNetwork network, string unit, HouseCreative creative) : IAdmobRewardedInterstitial
{
    private bool _shown;

    public event Action<string>? FailedToPresent;
    public event Action? Presented;
    public event Action? Dismissed;

    public void Show(Action<AdReward> earnedReward)
    {
        if (_shown)
        {
            network.Raise(() => FailedToPresent?.Invoke("The ad has been shown already."));
            return;
        }
        var ad = new FullScreenAd(FullScreenFormat.RewardedInterstitial, creative, unit,
            () => network.Raise(() => earnedReward(HouseRewardedVideo.Reward)),
            _ => network.Raise(() => Dismissed?.Invoke()));
        if (!network.Present(ad))
        {
            network.Raise(() => FailedToPresent?.Invoke("Another full-screen ad is on the screen."));
            return;
        }
        _shown = true;
        network.Raise(() => Presented?.Invoke());
    }
}
