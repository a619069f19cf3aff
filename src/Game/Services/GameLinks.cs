using Quarry.Engine;

namespace Quarry.Game.Services;

/// <summary>
/// The pages outside the game that its buttons lead to: the game's store page (rate) and the studio's page
/// of other games (more games). An address comes from the environment setting when one is given, else from
/// the remote values; with neither, the game has no such page and its button says so instead of opening one.
/// </summary>
public static class GameLinks
{
    /// <summary>Names the game's store page, where the player rates it.</summary>
    public const string StorePageVariable = "QUARRY_STORE_PAGE_URL";

    /// <summary>Names the studio's page with its other games.</summary>
    public const string MoreGamesVariable = "QUARRY_MORE_GAMES_URL";

    /// <summary>The environment setting <paramref name="variable"/>, or "" when it is not set.</summary>
    public static string Setting(string variable) => Environment.GetEnvironmentVariable(variable) ?? "";

    /// <summary>
    /// The address to open: <paramref name="setting"/> when it is an http or https address, else
    /// <paramref name="remote"/> when it is one; null when neither is. An address that is given but
    /// cannot be opened is logged and passed over.
    /// </summary>
    public static Uri? Choose(string? setting, string? remote) => Usable(setting) ?? Usable(remote);

    private static Uri? Usable(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return null;
        Uri? uri = AddressOpener.Parse(address);
        if (uri == null) Log.Error($"\"{address}\" is not an http or https address; it is not opened.");
        return uri;
    }
}
