using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>A house interstitial: loaded on a worker thread, shown full screen until the player closes it, then empty until loaded again.</summary>
public sealed class HouseInterstitial : IAdmobInterstitial
{
    private readonly HouseAdNetwork _network;
    private readonly string _unit;
    private readonly HouseAdSlot _slot;

    public HouseInterstitial(HouseAdNetwork network, string unit)
    {
        _network = network;
        _unit = unit;
        _slot = new HouseAdSlot(network);
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Closed;

    public bool IsLoaded() => _slot.Creative != null;

    public void Load() => _slot.Load(static () => true, () => Loaded?.Invoke(), error => FailedToLoad?.Invoke(error));

    public void Show()
    {
        HouseCreative? creative = _slot.Take();
        if (creative == null)
        {
            Log.Info($"House ads: the interstitial of unit \"{_unit}\" has no ad loaded; nothing is shown.");
            return;
        }
        var ad = new FullScreenAd(FullScreenFormat.Interstitial, creative, _unit, null, _ => _network.Raise(() => Closed?.Invoke()));
        if (!_network.Present(ad)) _slot.PutBack(creative);
    }
}
