using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Online;

/// <summary>
/// One of the game's own ads: its headline and the line under it (the texts of keys of the string tables,
/// the headline with a name put in), and its picture (painted on first use).
/// </summary>
public sealed class HouseCreative(string headlineKey, string? nameKey, string lineKey, Func<Texture> paint)
{
    private readonly Lazy<Texture> _picture = new(paint, LazyThreadSafetyMode.ExecutionAndPublication);
    private string _headline = "";
    private int _written = -1;

    /// <summary>The headline in the language the player reads, written once a language (an ad is drawn every frame).</summary>
    public string Headline(Strings strings)
    {
        if (strings.Version == _written) return _headline;
        _written = strings.Version;
        _headline = nameKey == null ? strings.Get(headlineKey) : strings.Format(headlineKey, strings.Get(nameKey).ToUpperInvariant());
        return _headline;
    }

    public string Line(Strings strings) => strings.Get(lineKey);

    public Texture Picture => _picture.Value;
}

/// <summary>The house network's ads: every species, every weapon and both hunting grounds of the game.</summary>
public static class HouseCreatives
{
    public static readonly IReadOnlyList<HouseCreative> All = Make();

    private static List<HouseCreative> Make()
    {
        var all = new List<HouseCreative>();
        // species and weapons take turns, with a hunting ground now and then
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            int species = i;
            all.Add(new HouseCreative("ads.hunt", "species." + GameCatalogue.Species[i].Text, Numbered("ads.species.", i), () => AdPictures.OfSpecies(species)));
            int weapon = (i + 1) % GameCatalogue.Weapons.Count;
            all.Add(new HouseCreative("ads.try", Numbered("weapon.", weapon) + ".full", Numbered("ads.weapon.", weapon), () => AdPictures.OfWeapon(weapon)));
            if (i == 3) all.Add(new HouseCreative("ads.jungle.title", null, "ads.jungle.line", () => AdPictures.OfGround(SceneNames.Jungle)));
        }
        all.Add(new HouseCreative("ads.desert.title", null, "ads.desert.line", () => AdPictures.OfGround(SceneNames.Desert)));
        return all;
    }

    private static string Numbered(string key, int n) => key + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
