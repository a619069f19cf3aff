using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Online;

/// <summary>One of the game's own ads: its headline, a line under it, and its picture (painted on first use).</summary>
public sealed class HouseCreative(string headline, string line, Func<Texture> paint)
{
    private readonly Lazy<Texture> _picture = new(paint, LazyThreadSafetyMode.ExecutionAndPublication);

    public string Headline { get; } = headline;
    public string Line { get; } = line;
    public Texture Picture => _picture.Value;
}

/// <summary>The house network's ads: every species, every weapon and both hunting grounds of the game.</summary>
public static class HouseCreatives
{
    private static readonly string[] SpeciesLines =
    {
        "Armour plates and a club for a tail.",
        "The sail-backed hunter of the river banks.",
        "The tyrant king. Aim for the head.",
        "Plates on its back, spikes on its tail.",
        "The heavier tyrant of the desert.",
        "Three horns and a frill. Never stand in front.",
        "Small, fast, and never alone.",
        "The long neck that shakes the desert.",
    };

    private static readonly (string name, string line)[] WeaponLines =
    {
        ("M1911", "The pistol for the armoured grazers."),
        ("SHOTGUN", "It hits hardest up close."),
        ("MP5", "Light, quick and always ready."),
        ("AK-47", "Steady fire against a charging herd."),
        ("M4", "The hunter's all-rounder."),
        ("SNIPER RIFLE", "Bring them down from afar."),
        ("HUNTING BOW", "Silent. Patient. Deadly."),
    };

    public static readonly IReadOnlyList<HouseCreative> All = Make();

    private static List<HouseCreative> Make()
    {
        var all = new List<HouseCreative>();
        // species and weapons take turns, with a hunting ground now and then
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            int species = i;
            all.Add(new HouseCreative("HUNT THE " + GameCatalogue.Species[i].Text.ToUpperInvariant(), SpeciesLines[i], () => AdPictures.OfSpecies(species)));
            int weapon = (i + 1) % WeaponLines.Length;
            all.Add(new HouseCreative("TRY THE " + WeaponLines[weapon].name, WeaponLines[weapon].line, () => AdPictures.OfWeapon(weapon)));
            if (i == 3) all.Add(new HouseCreative("THE JUNGLE AWAITS", "Four giants hide among the palms.", () => AdPictures.OfGround(SceneNames.Jungle)));
        }
        all.Add(new HouseCreative("THE DESERT CALLS", "Four giants roam the dunes.", () => AdPictures.OfGround(SceneNames.Desert)));
        return all;
    }
}
