/*
 * Checks what choosing a weapon does to the menu: the stored number and text, the model and bars
 * on show, the row's cards, and whether the player may go on. The tests build a MenuWorld, open
 * its menu, call GunSelect or click a card, and read the result from the store, the scene objects
 * or MenuChoice. A refusal takes two steps: GunSelect sets MenuChoice.Forbidden according to the
 * stored species, and Permission then shows the warning or moves on to the level panel.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Menus;

namespace Quarry.Game.Tests.Menus;

/// <summary>
/// MenuChoice is static, so the menu test classes share it. Being in one xUnit collection keeps
/// them from running in parallel and overwriting each other's choice.
/// </summary>
[Collection(MenuCollection.Name)]
public class GunSelectionTests
{
    public static TheoryData<int, string, string, float, float, float, float> Weapons => new()
    {
        // weapon, text stored, model shown, damage, force, range, fire rate
        { 0, "SHORTGUN", "M1911", 0.2f, 0.3f, 0.3f, 0.5f }, // the pistol keeps the shotgun's stored text, but shows itself
        { 1, "SHORTGUN", "SHOTGUN", 0.9f, 0.6f, 0.2f, 0.3f },
        { 2, "MP5", "MP5", 0.6f, 0.4f, 0.7f, 1.0f },
        { 3, "AK47", "AK-47", 1.0f, 0.8f, 0.7f, 0.9f },
        { 4, "M4", "M4", 0.6f, 0.5f, 0.8f, 0.7f },
        { 5, "SNIPER", "SNIPER RIFLE", 0.9f, 0.7f, 1.0f, 0.3f },
        { 6, "BOW", "HUNTING BOW", 0.4f, 0.3f, 0.2f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void Selecting_a_weapon_stores_its_number_and_text_and_shows_its_model_and_bars(int weapon, string text, string model,
        float damage, float force, float range, float fireRate)
    {
        var world = new MenuWorld().OpenMenu();
        GunSelection g = world.Guns;
        g.GunSelect(weapon);
        Assert.Equal(text, world.Store.GetString(StoreKeys.GUN));
        // Weapon 0 is a real choice, so the default of -1 tells a stored 0 from a key that was not
        // written.
        Assert.Equal(weapon, world.Store.GetInt(StoreKeys.G, -1));
        Assert.Equal(new[] { damage, force, range, fireRate }, new[] { g.Damage!.FillAmount, g.Force!.FillAmount, g.Range!.FillAmount, g.FireRate!.FillAmount });
        // Compares the active state of all seven models, so a model left on from the earlier
        // choice fails as well as a missing one.
        foreach (SceneObject? m in new[] { g.M1911, g.ShortGun, g.MP5, g.Ak47, g.M4, g.Sniper, g.Bow })
            Assert.Equal(m!.Name == model, m.ActiveSelf);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_number_outside_the_weapons_changes_nothing(int weapon)
    {
        var world = new MenuWorld().OpenMenu();
        // Raised by hand first, so that a rejected number which still cleared the flag would be
        // caught. The SNIPER and 5 below are what the fresh menu had already chosen.
        MenuChoice.Forbidden = true;
        world.Guns.GunSelect(weapon);
        Assert.Equal("SNIPER", world.Store.GetString(StoreKeys.GUN));
        Assert.Equal(5, world.Store.GetInt(StoreKeys.G));
        Assert.True(MenuChoice.Forbidden);
        Assert.True(world.Guns.Sniper!.ActiveSelf);
    }

    /// <summary>
    /// The empty species is refused as well, so refusal is the default for these two weapons and
    /// the two grazers are the exceptions.
    /// </summary>
    [Theory]
    [InlineData("Stegosaurus", 6, false)]
    [InlineData("Ankylosaurus", 0, false)]
    [InlineData("Velociraptor", 6, true)]
    [InlineData("T-Rex", 0, true)]
    [InlineData("T-Rex", 1, false)]
    [InlineData("Tiranosaurus", 5, false)]
    [InlineData("", 6, true)]
    public void The_pistol_and_the_bow_are_refused_on_all_but_the_armoured_grazers(string species, int weapon, bool forbidden)
    {
        var world = new MenuWorld().OpenMenu();
        world.Store.SetString(StoreKeys.Animal, species);
        world.Guns.GunSelect(weapon);
        Assert.Equal(forbidden, MenuChoice.Forbidden);
    }

    [Fact]
    public void The_bow_on_the_t_rex_is_refused_for_two_seconds_and_the_weapon_panel_stays()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("GunSlectionPanel");
        // No species is chosen here, because a fresh menu already stands on the T-Rex.
        world.Guns.GunSelect(6);
        world.Menu.Permission();
        Text warning = world.Menu.WarningText!;
        Assert.True(warning.Enabled);
        Assert.Equal("YOU CAN'T HUNT T-Rex BY BOW", warning.Content);
        // 1.9 seconds and then 0.2 more put the checks on either side of the two-second limit.
        world.Seconds(1.9f);
        Assert.True(warning.Enabled);
        world.Seconds(0.2f);
        Assert.False(warning.Enabled);
        Assert.True(world.Menu.GunSelectionPanel!.ActiveSelf);
        Assert.False(world.Menu.LevelSelectionPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("T-Rex", 0, "YOU CAN'T HUNT T-Rex BY M1911")]
    [InlineData("Tiranosaurus", 6, "YOU CAN'T HUNT Tyrannosaurus BY BOW")]
    public void The_refusal_names_the_species_and_the_weapon_as_the_player_reads_them(string species, int weapon, string message)
    {
        var world = new MenuWorld().OpenMenu();
        world.Animals.SelectAnimal(species);
        world.Menu.PanelSelect("GunSlectionPanel");
        world.Guns.GunSelect(weapon);
        world.Menu.Permission();
        Assert.Equal(message, world.Menu.WarningText!.Content);
        // The warning uses the display name, Tyrannosaurus, while the store must keep the spelling
        // Tiranosaurus that SelectAnimal was given.
        Assert.Equal(species, world.Store.GetString(StoreKeys.Animal));
    }

    [Fact]
    public void The_weapon_row_has_a_card_for_each_of_the_seven_weapons_the_pistols_after_the_bows()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("GunSlectionPanel");
        List<SceneObject> cards = world.Menu.GunsButton;
        // Card order is not weapon order: cards 0 to 5 are weapons 1 to 6, and card 6 is weapon 0.
        Assert.Equal(["SHOTGUN", "MP5", "AK-47", "M4", "SNIPER", "BOW", "M1911"],
            cards.Select(c => c.FindChild("Label")!.GetComponent<Text>()!.Content));

        cards[6].GetComponent<Button>()!.Click();
        Assert.Equal(0, world.Store.GetInt(StoreKeys.G, -1));
        Assert.True(world.Guns.M1911!.ActiveSelf);
        Assert.Equal(MenuManager.ChosenButtonScale, cards[6].Transform.LocalScale);
        Assert.All(cards.Take(6), c => Assert.Equal(MenuManager.OtherButtonScale, c.Transform.LocalScale));

        // the pistol stays the chosen card when the menu opens again
        var again = new MenuWorld(store =>
        {
            // With PlayCount at 1 the menu keeps the stored weapon, where a first start would
            // choose the sniper.
            store.SetInt(StoreKeys.PlayCount, 1);
            store.SetInt(StoreKeys.G, 0);
        }).OpenMenu();
        Assert.Equal(MenuManager.ChosenButtonScale, again.Menu.GunsButton[6].Transform.LocalScale);
    }

    [Fact]
    public void An_allowed_weapon_goes_on_to_the_level_panel()
    {
        var world = new MenuWorld().OpenMenu();
        world.Menu.PanelSelect("GunSlectionPanel");
        world.Guns.GunSelect(3);
        world.Menu.Permission();
        Assert.False(world.Menu.WarningText!.Enabled);
        Assert.True(world.Menu.LevelSelectionPanel!.ActiveSelf);
        Assert.False(world.Menu.GunSelectionPanel!.ActiveSelf);
        Assert.Contains("event T-Rex_Level_Selection", world.Services.Calls);
    }
}
