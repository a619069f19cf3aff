namespace Quarry.Game.Catalogue;

/// <summary>One huntable species as the menu and the hunt scenes agree on it.</summary>
/// <param name="Text">The species text, exactly as stored under "Animal" and used in keys and events.</param>
/// <param name="Name">The species as the player reads it, spelled right where the stored text is not.</param>
/// <param name="FieldStem">The part of per-species field names that names the species.</param>
/// <param name="LevelKeyPrefix">Prefix of the level-unlock keys: level n is unlocked when prefix + n holds 1.</param>
/// <param name="HuntScene">The hunt scene its levels are played in.</param>
/// <param name="CutSceneModelIndex">Which of the hunt controller's cut-scene models shows this species.</param>
/// <param name="WeaponNumberOnSelection">The integer species selection writes under "GUN".</param>
/// <param name="ForbiddenOnSelection">What species selection sets the weapon-refusal flag to.</param>
public sealed record Species(
    string Text,
    string Name,
    string FieldStem,
    string LevelKeyPrefix,
    string HuntScene,
    int CutSceneModelIndex,
    int WeaponNumberOnSelection,
    bool ForbiddenOnSelection)
{
    /// <summary>The key of level <paramref name="level"/>'s unlock flag, e.g. "ZL3".</summary>
    public string LevelKey(int level) => LevelKeyPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>One weapon of the weapon selection.</summary>
/// <param name="Number">The weapon number stored under "G"; also its menu button number.</param>
/// <param name="Name">The weapon as the player reads it on its card and in messages.</param>
/// <param name="StoredText">The text weapon selection writes under "GUN".</param>
/// <param name="HuntText">The text the hunt scene recognises for it.</param>
/// <param name="KitSlot">The slot of the player kit's weapon manager that holds it.</param>
/// <param name="OnlyForArmouredSpecies">Refused for every species but "Ankylosaurus" and "Stegosaurus".</param>
public sealed record Weapon(int Number, string Name, string StoredText, string HuntText, int KitSlot, bool OnlyForArmouredSpecies);

/// <summary>The fixed lists of species and weapons, in the order every per-species list of the game follows.</summary>
public static class GameCatalogue
{

    public static readonly IReadOnlyList<Species> Species = new Species[]
    {
        new("Ankylosaurus", "Ankylosaurus", "Ankyl", "ZL", SceneNames.Jungle, 6, 0, false),
        new("Spinosaurus", "Spinosaurus", "Spinos", "BORL", SceneNames.Jungle, 3, 1, true),
        new("T-Rex", "T-Rex", "T_Rex", "BRL", SceneNames.Jungle, 1, 2, false),
        new("Stegosaurus", "Stegosaurus", "Stag", "STL", SceneNames.Jungle, 0, 3, false),
        new("Tiranosaurus", "Tyrannosaurus", "Tiranosaurus", "LNL", SceneNames.Desert, 2, 4, true),
        new("Triceratops", "Triceratops", "Triceratops", "RNL", SceneNames.Desert, 5, 5, true),
        new("Velociraptor", "Velociraptor", "Velociraptor", "ELL", SceneNames.Desert, 7, 6, true),
        new("Apatosaurus", "Apatosaurus", "Apatosaurus", "WFL", SceneNames.Desert, 4, 6, true),
    };

    public static readonly IReadOnlyList<Weapon> Weapons = new Weapon[]
    {
        new(0, "M1911", "SHORTGUN", "M1911", 2, true),
        new(1, "SHOTGUN", "SHORTGUN", "SHORTGUN", 3, false),
        new(2, "MP5", "MP5", "MP5", 4, false),
        new(3, "AK-47", "AK47", "AK47", 5, false),
        new(4, "M4", "M4", "M4", 6, false),
        new(5, "SNIPER", "SNIPER", "SNIPER", 7, false),
        new(6, "BOW", "BOW", "BOW", 8, true),
    };

    /// <summary>The species whose text is exactly <paramref name="text"/> (case-sensitive), or null.</summary>
    public static Species? FindSpecies(string? text)
    {
        foreach (Species s in Species)
            if (string.Equals(s.Text, text, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>What the player reads for the stored species text: its name, or the text itself for one outside the catalogue.</summary>
    public static string NameOf(string? speciesText) => FindSpecies(speciesText)?.Name ?? speciesText ?? "";

    /// <summary>The species' place in catalogue order, or -1.</summary>
    public static int IndexOf(string? speciesText)
    {
        for (int i = 0; i < Species.Count; i++)
            if (string.Equals(Species[i].Text, speciesText, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static Weapon? FindWeapon(int number) => number >= 0 && number < Weapons.Count ? Weapons[number] : null;

    /// <summary>Whether <paramref name="weapon"/> may not be used on the species stored as <paramref name="speciesText"/>.</summary>
    public static bool IsForbidden(Weapon weapon, string? speciesText) =>
        weapon.OnlyForArmouredSpecies && speciesText is not ("Ankylosaurus" or "Stegosaurus");
}
