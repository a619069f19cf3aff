/*
 * Checks how HuntChoice.Prepare settles the species, scene and level for a hunt opened without the
 * menu. The stored species and the scene asked for go in; the scene to open comes back, while the
 * choice is left in MenuChoice and the store. A scene without a hunt gives null and a logged
 * error.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Scenes;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Scenes;

[Collection(HuntCollection.Name)]
public class HuntChoiceTests
{
    /// <summary>
    /// Stored species, scene asked for (null for none), then the species and scene expected. Letter
    /// case does not matter, and an unknown name falls back to the T-Rex. When both are given the
    /// scene wins: a stored T-Rex with the Desert becomes that scene's Tiranosaurus.
    /// </summary>
    [Theory]
    [InlineData("", null, "T-Rex", "Jungle")]
    [InlineData("Triceratops", null, "Triceratops", "Desert")]
    [InlineData("t-rex", null, "T-Rex", "Jungle")]
    [InlineData("Dragon", null, "T-Rex", "Jungle")]
    [InlineData("Stegosaurus", "Jungle", "Stegosaurus", "Jungle")]
    [InlineData("Triceratops", "Jungle", "T-Rex", "Jungle")]
    [InlineData("T-Rex", "Desert", "Tiranosaurus", "Desert")]
    [InlineData("Apatosaurus", "Desert", "Apatosaurus", "Desert")]
    public void The_play_command_hunts_the_stored_species_in_its_scene_or_the_first_that_fits(string stored, string? scene, string species, string opened)
    {
        HuntFixture.ResetStatics();
        var host = new HeadlessHost();
        host.Runtime.Store.SetString(StoreKeys.Animal, stored);
        Assert.Equal(opened, HuntChoice.Prepare(host.Runtime.Store, scene, level: 4));
        Assert.Equal(species, MenuChoice.SelectedAnimal);
        // The settled species is written back, so a fallback replaces what was stored.
        Assert.Equal(species, host.Runtime.Store.GetString(StoreKeys.Animal));
        Assert.Equal(opened, MenuChoice.LoadScene);
        Assert.Equal(4, MenuChoice.Levelno);
    }

    [Fact]
    public void A_scene_where_nothing_is_hunted_is_refused_and_changes_nothing()
    {
        HuntFixture.ResetStatics();
        var host = new HeadlessHost();
        host.Runtime.Store.SetString(StoreKeys.Animal, "Triceratops");
        var errors = new List<string>();
        void Keep(Log.Level level, string text) { if (level == Log.Level.Error) errors.Add(text); }
        Log.Written += Keep;
        try { Assert.Null(HuntChoice.Prepare(host.Runtime.Store, "Menu")); }
        finally { Log.Written -= Keep; }
        Assert.Contains(errors, e => e.Contains("\"Menu\" is not a hunt scene"));
        Assert.Equal("Triceratops", host.Runtime.Store.GetString(StoreKeys.Animal));
        Assert.Equal("", MenuChoice.SelectedAnimal);
    }
}
