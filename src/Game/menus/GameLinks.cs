namespace Quarry.Game;

/// <summary>
/// The web pages the game leads to, in one place: each controller that opens one keeps it as a named
/// setting that starts from here, so a build for another store changes them here once.
/// </summary>
public static class GameLinks
{
    /// <summary>The game's page in the store, where the player rates it.</summary>
    public const string StorePage = "https://www.example.com/cretaceous-quarry/store";

    /// <summary>The developer's page with the other games.</summary>
    public const string DeveloperPage = "https://www.example.com/cretaceous-quarry/more-games";
}
