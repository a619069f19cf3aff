/*
 * Pins the fixed tables of GameCatalogue: species with their level keys and cut-scene indexes, and
 * weapons with their numbers and kit slots. Lookups that find nothing must answer null or -1
 * rather than throw.
 */
using Quarry.Game;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Tests;

public class CatalogueTests
{
    [Theory]
    [InlineData("Ankylosaurus", 3, "ZL3")]
    [InlineData("Velociraptor", 4, "ELL4")]
    [InlineData("T-Rex", 11, "BRL11")]
    [InlineData("Tiranosaurus", 2, "LNL2")]
    [InlineData("Apatosaurus", 20, "WFL20")]
    public void Level_keys_are_the_prefix_and_the_number_without_leading_zeros(string species, int level, string key) =>
        Assert.Equal(key, GameCatalogue.FindSpecies(species)!.LevelKey(level));

    [Theory]
    [InlineData("t-rex")]
    [InlineData("TRex")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("Tyrannosaurus")]
    public void Species_texts_are_exact_and_case_sensitive(string? text)
    {
        Assert.Null(GameCatalogue.FindSpecies(text));
        Assert.Equal(-1, GameCatalogue.IndexOf(text));
    }

    [Fact]
    public void The_cut_scene_indexes_cover_all_eight_models_once_and_the_prefixes_are_distinct()
    {
        // Sorting first means a gap, a duplicate or a ninth species each breaks the match with 0
        // to 7.
        Assert.Equal(Enumerable.Range(0, 8), GameCatalogue.Species.Select(s => s.CutSceneModelIndex).OrderBy(i => i));
        Assert.Equal(8, GameCatalogue.Species.Select(s => s.LevelKeyPrefix).Distinct().Count());
    }

    /// <summary>
    /// Weapons 0 and 6 are refused for the species outside the armoured group, and an empty species
    /// text counts as outside it. Weapon 5 with T-Rex shows that other weapons are not restricted
    /// this way.
    /// </summary>
    [Theory]
    [InlineData(0, "Ankylosaurus", false)]
    [InlineData(0, "Stegosaurus", false)]
    [InlineData(0, "T-Rex", true)]
    [InlineData(6, "Velociraptor", true)]
    [InlineData(6, "Stegosaurus", false)]
    [InlineData(5, "T-Rex", false)]
    [InlineData(1, "Spinosaurus", false)]
    [InlineData(0, "", true)]
    public void The_pistol_and_the_bow_are_only_for_the_armoured_species(int weapon, string species, bool forbidden) =>
        Assert.Equal(forbidden, GameCatalogue.IsForbidden(GameCatalogue.FindWeapon(weapon)!, species));

    [Fact]
    public void Weapon_numbers_match_their_place_and_slots_run_from_two_to_eight()
    {
        for (int i = 0; i < GameCatalogue.Weapons.Count; i++) Assert.Equal(i, GameCatalogue.Weapons[i].Number);
        // Range(2, 7) is seven values, 2 to 8, so this also fixes the number of weapons and their
        // slot order.
        Assert.Equal(Enumerable.Range(2, 7), GameCatalogue.Weapons.Select(w => w.KitSlot));
        Assert.Null(GameCatalogue.FindWeapon(7));
        Assert.Null(GameCatalogue.FindWeapon(-1));
    }
}
