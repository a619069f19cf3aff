using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>A house interstitial: loaded on a worker thread, shown full screen until the player closes it, then empty until loaded again.</summary>
public sealed class HouseInterstitial(HouseAdNetwork network, string unit)
    : HouseFullScreenAd(network, unit, FullScreenFormat.Interstitial), IAdmobInterstitial;
