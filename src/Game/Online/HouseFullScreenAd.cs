using Quarry.Engine;

namespace Quarry.Game.Online;

/// <summary>
/// What the house's interstitial and rewarded video have in common: one ad loaded on a worker thread,
/// taken out by a show that puts it full screen until the player closes it, and empty until loaded again.
/// </summary>
public abstract class HouseFullScreenAd
{
    private readonly HouseAdNetwork _network;
    private readonly string _unit;
    private readonly FullScreenFormat _format;
    private readonly HouseAdSlot _slot;

    protected HouseFullScreenAd(HouseAdNetwork network, string unit, FullScreenFormat format)
    {
        _network = network;
        _unit = unit;
        _format = format;
        _slot = new HouseAdSlot(network);
    }

    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? Closed;

    protected HouseAdNetwork Network => _network;

    /// <summary>What the ad calls when it has played to its end; null for a format that has no end to play to.</summary>
    protected virtual Action? PlayedToEnd => null;

    public bool IsLoaded() => _slot.Creative != null;

    public void Load() => _slot.Load(static () => true, () => Loaded?.Invoke(), error => FailedToLoad?.Invoke(error));

    public void Show()
    {
        HouseCreative? creative = _slot.Take();
        if (creative == null)
        {
            Log.Info($"House ads: the {FullScreenAd.NameOf(_format)} of unit \"{_unit}\" has no ad loaded; nothing is shown.");
            return;
        }
        var ad = new FullScreenAd(_format, creative, _unit, PlayedToEnd, _ => _network.Raise(() => Closed?.Invoke()));
        if (!_network.Present(ad)) _slot.PutBack(creative);
    }
}
