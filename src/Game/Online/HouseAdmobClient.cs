/*
 * Passes each call on to the one house network it is given. Interstitials and rewarded videos are
 * handed out empty and fetch their own ad when Load is called on them. A banner is also placed on
 * the network at once, before it has an ad.
 */
using Quarry.Game.Platform;
namespace Quarry.Game.Online;

/// <summary>The house network as the game's Admob client: interstitials, rewarded videos, rewarded interstitials and banner views.</summary>
public sealed class HouseAdmobClient : IAdmobClient
{
    private readonly HouseAdNetwork _network;

    internal HouseAdmobClient(HouseAdNetwork network) => _network = network;

    internal HouseAdNetwork Network => _network;

    public void Initialize(Action onComplete) => _network.AnswerSoon(onComplete);

    public IAdmobInterstitial CreateInterstitial(string adUnitId) => new HouseInterstitial(_network, adUnitId);

    public IAdmobRewardedVideo CreateRewardedVideo(string adUnitId) => new HouseRewardedVideo(_network, adUnitId);

    /// <summary>
    /// The ad object is made only after a creative has arrived; otherwise the completion gets null
    /// with the network's error.
    /// </summary>
    public void LoadRewardedInterstitial(string adUnitId, Action<IAdmobRewardedInterstitial?, string?> completion) =>
        _network.AnswerLoad((creative, error) =>
            completion(creative != null ? new HouseRewardedInterstitial(_network, adUnitId, creative) : null, error));

    public IAdmobBannerView CreateBanner(string adUnitId, AdmobBannerSize size, AdmobBannerPosition position)
    {
        var banner = new HouseBannerView(_network, adUnitId, size, position);
        _network.Place(banner);
        return banner;
    }
}
