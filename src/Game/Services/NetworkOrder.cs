using Quarry.Game.Platform;

namespace Quarry.Game.Services;

/// <summary>The three ad networks, as the remote ad priority orders them.</summary>
public enum AdNetwork { Admob, Facebook, Unity }

/// <summary>
/// The one table of the order in which the networks are asked for an ad, by the remote value "adsPriority":
/// 1 Admob first, 2 Facebook first, 3 Unity first. The hunt and the menus both read it; a priority outside
/// the table asks no network.
/// </summary>
public static class NetworkOrder
{
    private static readonly AdNetwork[][] ByPriority =
    {
        new[] { AdNetwork.Admob, AdNetwork.Unity, AdNetwork.Facebook },
        new[] { AdNetwork.Facebook, AdNetwork.Admob, AdNetwork.Unity },
        new[] { AdNetwork.Unity, AdNetwork.Admob, AdNetwork.Facebook },
    };

    /// <summary>The networks in the order <paramref name="adsPriority"/> asks them, or null for a priority that asks none.</summary>
    public static IReadOnlyList<AdNetwork>? For(int adsPriority) =>
        adsPriority >= 1 && adsPriority <= ByPriority.Length ? ByPriority[adsPriority - 1] : null;

    public static InterstitialAdNetwork Interstitial(AdNetwork network) => network switch
    {
        AdNetwork.Admob => InterstitialAdNetwork.AdmobInterstitial,
        AdNetwork.Facebook => InterstitialAdNetwork.FacebookInterstitial,
        _ => InterstitialAdNetwork.UnityInterstitial,
    };

    public static RewardedAdNetwork Rewarded(AdNetwork network) => network switch
    {
        AdNetwork.Admob => RewardedAdNetwork.AdmobRewardedVideo,
        AdNetwork.Facebook => RewardedAdNetwork.FacebookRewardedVideo,
        _ => RewardedAdNetwork.UnityRewardedVideo,
    };
}
