namespace Quarry.Game.Online;

/// <summary>
/// How the house ad network behaves, as a real network would on a given day: how long a load takes, how
/// often an ad is there to show (its fill), and how often it misbehaves — a load it never answers, an
/// event it reports twice.
/// </summary>
/// <param name="FillRate">The share of loads that bring an ad (0 to 1); the rest fail with "No fill.".</param>
/// <param name="ShortestLoad">The quickest answer to a load.</param>
/// <param name="LongestLoad">The slowest answer to a load.</param>
/// <param name="SilenceRate">The share of loads that are never answered at all.</param>
/// <param name="EchoRate">The share of events that are reported twice.</param>
public sealed record HouseAdProfile(string Name, double FillRate, TimeSpan ShortestLoad, TimeSpan LongestLoad, double SilenceRate, double EchoRate)
{
    /// <summary>A healthy network: most loads fill within two seconds.</summary>
    public static readonly HouseAdProfile House = new("house", 0.8, TimeSpan.FromSeconds(0.4), TimeSpan.FromSeconds(2), 0, 0);

    /// <summary>A bad day: slow, mostly without fill, some loads never answered and some events reported twice.</summary>
    public static readonly HouseAdProfile Flaky = new("flaky", 0.35, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(9), 0.2, 0.25);
}
