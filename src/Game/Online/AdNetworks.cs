using Quarry.Engine;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Which ad network the game talks to on this run, by QUARRY_ADS: "house" (the default) is our own
/// network serving the game's own ads, "none" is no network at all (no ad is ever ready), and "flaky" is
/// the house network on a bad day, for trying the failure paths.
/// </summary>
public static class AdNetworks
{
    public const string Variable = "QUARRY_ADS";

    /// <summary>The seed of the house network's delays and fills: the same run brings the same ads in the same order.</summary>
    public const int Seed = 17;

    /// <summary>The networks the setting names; an unknown setting gets a log line and the house network.</summary>
    public static (IAdmobClient Admob, IUnityAdsClient Unity) FromSetting(string? setting, IReachability reachability)
    {
        string chosen = string.IsNullOrWhiteSpace(setting) ? "house" : setting.Trim().ToLowerInvariant();
        switch (chosen)
        {
            case "none":
                return (NoAdNetwork.Instance, NoAdNetwork.Instance);
            case "flaky":
                return House(HouseAdProfile.Flaky, reachability);
            case "house":
                return House(HouseAdProfile.House, reachability);
            default:
                Log.Error($"{Variable} is '{setting}', which names no ad network (house, none or flaky); the house network is used.");
                return House(HouseAdProfile.House, reachability);
        }
    }

    private static (IAdmobClient, IUnityAdsClient) House(HouseAdProfile profile, IReachability reachability)
    {
        var network = new HouseAdNetwork(profile, reachability, Seed);
        return (network.Admob, network.Unity);
    }
}
