namespace Quarry.Game.Catalogue;

/// <summary>
/// The player's choice as it travels between the menu and a hunt scene: the scenes share nothing else
/// but the settings store. The menu writes it before it loads a hunt; the hunt reads it and, leaving for
/// the menu, says where the menu should open.
/// </summary>
#pragma warning disable CA2211 // the choice outlives the scene that made it: static by design, written by the menu only
public static class MenuChoice
{
    /// <summary>The chosen level number, 1-based.</summary>
    public static int Levelno;

    /// <summary>The chosen species text (a copy of the stored "Animal").</summary>
    public static string SelectedAnimal = "";

    /// <summary>The hunt scene to load for the chosen species.</summary>
    public static string LoadScene = "";

    /// <summary>The chosen weapon may not be used on the chosen species.</summary>
    public static bool Forbidden;

    /// <summary>The menu is entered through a hunt's next-level action and opens on the level selection.</summary>
    public static bool Next;
}
#pragma warning restore CA2211
