using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// A house rewarded video: loaded on a worker thread, played full screen with its countdown; the reward is
/// reported when it has played to its end, the close when the player closes it.
/// </summary>
public sealed class HouseRewardedVideo : IAdmobRewardedVideo
{
    public static readonly AdReward Reward = new("Reward", 1);

    private readonly HouseAdNetwork _network;
    private readonly string _unit;
    private readonly HouseAdSlot _slot;

    public HouseRewardedVideo(HouseAdNetwork network, string unit)
    {
        _network = network;
        _unit = unit;
        _slot = new HouseAdSlot(network);
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action<AdReward>? EarnedReward;
    public event Action? Closed;

    public bool IsLoaded() => _slot.Creative != null;

    public void Load() => _slot.Load(static () => true, () => Loaded?.Invoke(), error => FailedToLoad?.Invoke(error));

    public void Show()
    {
        HouseCreative? creative = _slot.Take();
        if (creative == null)
        {
            Log.Info($"House ads: the rewarded video of unit \"{_unit}\" has no ad loaded; nothing is shown.");
            return;
        }
        var ad = new FullScreenAd(FullScreenFormat.RewardedVideo, creative, _unit,
            () => _network.Raise(() => EarnedReward?.Invoke(Reward)),
            _ => _network.Raise(() => Closed?.Invoke()));
        if (!_network.Present(ad)) _slot.PutBack(creative);
    }
}
