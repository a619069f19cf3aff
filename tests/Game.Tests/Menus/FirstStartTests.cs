/*
 * Checks the state in which the menu comes up, first from an empty store and then from one with an
 * earlier choice in it. Each test opens a MenuWorld, whose optional callback fills the store
 * before the menu starts. The results are read from three places that must agree: the stored
 * values, the MenuChoice statics and the objects that are active. A last test checks that the
 * built scene can be drawn, that texts fit their boxes and that the T-Rex is in view.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Menus;

[Collection(MenuCollection.Name)]
public class FirstStartTests
{
    [Fact]
    public void A_fresh_store_starts_the_menu_on_the_t_rex_and_the_sniper()
    {
        var world = new MenuWorld().OpenMenu();
        SettingsStore store = world.Store;

        Assert.Equal("T-Rex", store.GetString(StoreKeys.Animal));
        Assert.Equal(5, store.GetInt(StoreKeys.G));
        // Species and weapon selection share this key. Choosing the T-Rex writes the number 2, so
        // finding the text shows that the weapon was applied after it.
        Assert.Equal("SNIPER", store.GetString(StoreKeys.GUN));
        // Button numbers count from one: 4 is the T-Rex's button, which sits at index 3 in the
        // lists below.
        Assert.Equal(4, store.GetInt(StoreKeys.LastAnimalButton));
        Assert.Equal(5, store.GetInt(StoreKeys.LastGunButton));
        Assert.Equal(1, store.GetInt(StoreKeys.PlayCount1));
        Assert.Equal(1, store.GetInt(StoreKeys.PlayCount));
        Assert.Equal("Jungle", MenuChoice.LoadScene);
        Assert.Equal("T-Rex", MenuChoice.SelectedAnimal);
        Assert.False(MenuChoice.Forbidden);

        // the t-rex's model and level panel, the sniper's model; the main panel is what shows
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            Assert.Equal(i == MenuWorld.Index("T-Rex"), world.Animals.ModelAt(i)!.ActiveSelf);
            Assert.Equal(i == MenuWorld.Index("T-Rex"), world.Levels.PanelAt(i)!.ActiveSelf);
        }
        Assert.True(world.Guns.Sniper!.ActiveSelf);
        Assert.False(world.Guns.ShortGun!.ActiveSelf);
        Assert.True(world.Menu.Menupanel!.ActiveSelf);
        Assert.False(world.Menu.AnimalSelectionPanel!.ActiveSelf);
        Assert.Contains("event MainMenu_Panel", world.Services.Calls);

        // the fourth species button (the t-rex's) stands out, the others step back
        for (int i = 0; i < world.Menu.AnimalsButtons.Count; i++)
            Assert.Equal(i == 3 ? MenuManager.ChosenButtonScale : MenuManager.OtherButtonScale, world.Menu.AnimalsButtons[i].Transform.LocalScale);
        // Ties the index 3 used in the loop to the T-Rex, so that a new button order fails here
        // with a clear cause.
        Assert.Equal("T-Rex", MenuScene.SpeciesButtonOrder[3]);
    }

    [Fact]
    public void A_later_start_reapplies_the_stored_choice_and_writes_the_species_weapon_number_over_the_text()
    {
        // Both counters are stored as 1, the value a first start leaves behind, so the menu takes
        // the path of a returning player.
        var world = new MenuWorld(store =>
        {
            store.SetInt(StoreKeys.PlayCount1, 1);
            store.SetInt(StoreKeys.PlayCount, 1);
            store.SetString(StoreKeys.Animal, "Triceratops");
            store.SetInt(StoreKeys.G, 2);
            store.SetInt(StoreKeys.LastAnimalButton, 6);
        }).OpenMenu();

        Assert.Equal("Desert", MenuChoice.LoadScene);
        Assert.True(world.Animals.Triceratops!.ActiveSelf);
        Assert.True(world.Guns.MP5!.ActiveSelf);
        // the weapon selection ran after the species selection: the text is back
        Assert.Equal("MP5", world.Store.GetString(StoreKeys.GUN));
        // This key was not stored beforehand, so the 2 must come from applying the weapon number
        // kept under G.
        Assert.Equal(2, world.Store.GetInt(StoreKeys.LastGunButton));
        Assert.Equal(6, world.Store.GetInt(StoreKeys.LastAnimalButton));
    }

    [Fact]
    public void The_menu_builds_with_every_mesh_drawable_and_every_text_in_its_box()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("AnimalSelectionPanel");
        // Lets the opened panel settle and the orbit camera take over before anything is measured.
        world.Frames(2);
        RenderWorld render = world.Runtime.GetSystem<RenderWorld>();
        Assert.NotNull(render.MainCamera);
        // Problem returns null for a mesh that can be drawn, and otherwise what is wrong with it.
        foreach (MeshRenderer r in render.ActiveRenderers) Assert.Null(r.Mesh!.Problem());
        // A text needs some width and at least 99% of its scaled size in height: size 40 at a
        // layout scale of 0.5 needs 19.8. Empty texts are left out.
        foreach (Canvas c in world.Runtime.GetSystem<InterfaceSystem>().Canvases)
            foreach (Graphic g in c.Graphics)
                if (g is Text t && t.Content.Length > 0)
                    Assert.True(g.Area.Width > 0f && g.Area.Height >= t.Size * t.LayoutScale * 0.99f, $"{g.Name} has no room for its text");
        // the showcase model of the t-rex stands on the turntable in front of the orbit camera
        Vector3 model = world.Animals.T_Rex!.Transform.Position;
        // Aims 1.5 units above the model's origin, at its body rather than its feet. A positive Z
        // means the point is in front of the camera.
        Vector3 seen = render.MainCamera!.WorldToScreenPoint(model + new Vector3(0f, 1.5f, 0f));
        Assert.True(seen.Z > 0f && seen.X > 0f && seen.X < render.ScreenWidth && seen.Y > 0f && seen.Y < render.ScreenHeight, $"the t-rex is out of view at {seen}");
    }
}
