/*
 * Checks which weapon slot a hunt equips for the choice held in the settings store under GUN and
 * G. Each test writes the store first, directly or through the menu, and then loads a small hunt
 * scene in which GunSelected is given a fake kit. After two frames the tests read what was done to
 * that kit: the slot numbers, the owned flags, the active weapon objects and the switches run.
 * Most also compare the game manager's current gun with the weapon in the slot.
 */
using System.Collections;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Menus;

/// <summary>A weapon manager of nine slots that writes down what is done to it.</summary>
internal sealed class FakeWeaponSlots : IWeaponSlots
{
    public readonly SceneObject[] Weapons = new SceneObject[9];
    public readonly bool[] Owned = new bool[9];
    public readonly List<string> Switches = new();

    public FakeWeaponSlots(SceneObject holder)
    {
        for (int i = 0; i < Weapons.Length; i++)
        {
            Weapons[i] = new SceneObject("Weapon " + i, holder);
            Weapons[i].AddComponent<WeaponBehaviour>();
            // All weapons start inactive, so an active one later shows that the hunt turned it on.
            Weapons[i].SetActive(false);
        }
        Owned[0] = true; // the hands the player starts with
    }

    public int SlotCount => Weapons.Length;
    public SceneObject? WeaponAt(int slot) => Weapons[slot];
    public void SetOwned(int slot, bool owned) => Owned[slot] = owned;
    public int FirstWeapon { get; set; } = 0;
    public int CurrentWeapon { get; set; } = 0;

    /// <summary>
    /// As an iterator, this records a switch only once the returned enumerator is advanced, so an
    /// entry shows that the switch was run and not merely requested. It leaves CurrentWeapon alone,
    /// so the value the tests find there was set by the caller.
    /// </summary>
    public IEnumerator SwitchWeapon(int slot, bool offhandThrow, bool offhandThrowEnd)
    {
        Switches.Add($"{slot} {offhandThrow} {offhandThrowEnd}");
        yield break;
    }
}

[Collection(MenuCollection.Name)]
public class GunSelectedTests
{
    private const string Hunt = "Hunt Test";

    /// <summary>A hunt scene with its controller, the player's weapons and the weapon choice.</summary>
    private static (FakeWeaponSlots kit, GameManager manager) BuildHunt()
    {
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var player = new SceneObject("Player");
        var kit = new FakeWeaponSlots(player);
        new SceneObject("Gun Selected").AddComponent<GunSelected>()._PlayerWeapon = kit;
        return (kit, manager);
    }

    /// <summary>
    /// Call this only after the store holds the choice under test, since the scene is built and run
    /// here. The kit and manager come out through the scene's build callback, which must have run
    /// before the return.
    /// </summary>
    private static (FakeWeaponSlots kit, GameManager manager) StartHunt(HeadlessHost host)
    {
        (FakeWeaponSlots kit, GameManager manager)? made = null;
        host.Runtime.Scenes.Register(Hunt, _ => made = BuildHunt());
        host.Runtime.Scenes.Load(Hunt);
        host.RunFrames(2);
        return made!.Value;
    }

    /// <summary>
    /// The text stored here is the one that the Choices row with G at 1 ties to slot 3, yet with G
    /// at 0 slot 2 is expected. Both expectations must hold together, so the text alone does not
    /// settle the slot.
    /// </summary>
    [Fact]
    public void The_menus_weapon_0_is_stored_as_the_shotgun_text_but_the_hunt_equips_the_pistol_slot()
    {
        var world = new MenuWorld().OpenMenu();
        world.Guns.GunSelect(0);
        Assert.Equal("SHORTGUN", world.Store.GetString(StoreKeys.GUN));
        // The fallback of -1 keeps a missing number from passing as weapon 0.
        Assert.Equal(0, world.Store.GetInt(StoreKeys.G, -1));

        (FakeWeaponSlots kit, GameManager manager) = StartHunt(world.Host);
        Assert.Equal(2, kit.FirstWeapon);
        Assert.Equal(2, kit.CurrentWeapon);
        Assert.True(kit.Weapons[2].ActiveSelf);
        Assert.True(kit.Owned[2]);
        Assert.False(kit.Owned[0]);
        Assert.Equal(new[] { "2 False False" }, kit.Switches);
        Assert.Same(kit.Weapons[2].GetComponent<WeaponBehaviour>(), manager.currentGun);
    }

    /// <summary>
    /// Where the number agrees with the text or decides alone, the slot is G plus 2: 3 gives slot
    /// 5. The M1911 row sets them at odds: 5 would give slot 7, but the text wins with slot 2.
    /// </summary>
    public static TheoryData<string?, int?, int, string> Choices => new()
    {
        // text under "GUN" (null: an integer is there), "G" (null: absent), slot equipped (-1 none), text left under "GUN"
        { "SNIPER", 5, 7, "SNIPER" },
        { "M1911", 5, 2, "M1911" },        // the text is asked first
        { "MP5", 2, 4, "MP5" },
        { "AK47", 3, 5, "AK47" },
        { "M4", 4, 6, "M4" },
        { "SHORTGUN", 1, 3, "SHORTGUN" },
        { null, 3, 5, "" },                // a species was chosen after the weapon: "G" alone decides
        { null, null, 7, "" },             // no "G" at all (a fresh data folder) reads as the first start's weapon, the sniper
        { "", 9, -1, "" },                 // nothing names a weapon
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_hunt_equips_the_slot_the_stored_choice_names(string? gunText, int? gunNumber, int slot, string textAfter)
    {
        var host = new HeadlessHost();
        SettingsStore store = host.Runtime.Store;
        // Puts an integer under the key that otherwise holds the text. With 3 under G the expected
        // slot is 5, so this 6 must not be taken as the weapon number.
        if (gunText != null) store.SetString(StoreKeys.GUN, gunText);
        else store.SetInt(StoreKeys.GUN, 6);
        if (gunNumber != null) store.SetInt(StoreKeys.G, gunNumber.Value);

        (FakeWeaponSlots kit, GameManager manager) = StartHunt(host);

        // The fallback differs from all the expected texts, so a missing key cannot pass for an
        // empty text.
        Assert.Equal(textAfter, store.GetString(StoreKeys.GUN, "absent"));
        // With no weapon named, the kit must stay as it was built; returning here also keeps -1
        // from being used as an index below.
        if (slot < 0)
        {
            Assert.Empty(kit.Switches);
            Assert.Equal(0, kit.FirstWeapon);
            Assert.All(kit.Weapons, w => Assert.False(w.ActiveSelf));
            Assert.Null(manager.currentGun);
            return;
        }
        Assert.Equal(slot, kit.FirstWeapon);
        Assert.Equal(slot, kit.CurrentWeapon);
        Assert.True(kit.Weapons[slot].ActiveSelf && kit.Owned[slot]);
        Assert.False(kit.Owned[0]);
        Assert.Equal(new[] { $"{slot} False False" }, kit.Switches);
        Assert.Same(kit.Weapons[slot].GetComponent<WeaponBehaviour>(), manager.currentGun);
    }

    /// <summary>
    /// Slot 8, the last of the nine, becomes the first weapon and is active and owned. Unlike the
    /// other weapons, the bow leaves CurrentWeapon at 0, slot 0 owned and no switch run.
    /// </summary>
    [Fact]
    public void The_bow_is_handed_over_without_a_switch_and_the_first_weapon_stays_owned()
    {
        var host = new HeadlessHost();
        host.Runtime.Store.SetString(StoreKeys.GUN, "BOW");
        host.Runtime.Store.SetInt(StoreKeys.G, 6);
        (FakeWeaponSlots kit, _) = StartHunt(host);
        Assert.Equal(8, kit.FirstWeapon);
        Assert.True(kit.Weapons[8].ActiveSelf && kit.Owned[8]);
        Assert.True(kit.Owned[0]);
        Assert.Equal(0, kit.CurrentWeapon);
        Assert.Empty(kit.Switches);
    }

    [Fact]
    public void A_kit_with_too_few_slots_is_logged_and_nothing_is_equipped()
    {
        var host = new HeadlessHost();
        // The number 5 leads to slot 7, while the short kit ends at slot 2.
        host.Runtime.Store.SetInt(StoreKeys.G, 5);
        var lines = new List<string>();
        void Listen(Log.Level level, string line)
        {
            if (level == Log.Level.Error) lines.Add(line);
        }
        // The log event is static, so the listener is removed in the finally block even when the
        // hunt throws; otherwise it would go on hearing later tests.
        Log.Written += Listen;
        try
        {
            host.Runtime.Scenes.Register(Hunt, _ =>
            {
                new SceneObject("GameManager").AddComponent<GameManager>();
                new SceneObject("Gun Selected").AddComponent<GunSelected>()._PlayerWeapon = new ShortKit();
            });
            host.Runtime.Scenes.Load(Hunt);
            host.RunFrames(2);
        }
        finally { Log.Written -= Listen; }
        Assert.Contains(lines, l => l.Contains("none numbered 7"));
    }

    /// <summary>
    /// Reports three slots and throws on any attempt to fetch, own or switch a weapon, so the slot
    /// count alone has to rule the choice out. SwitchWeapon is no iterator here and throws at the
    /// call itself.
    /// </summary>
    private sealed class ShortKit : IWeaponSlots
    {
        public int SlotCount => 3;
        public SceneObject? WeaponAt(int slot) => throw new InvalidOperationException("no weapon should be asked for");
        public void SetOwned(int slot, bool owned) => throw new InvalidOperationException("no flag should be set");
        public int FirstWeapon { get; set; }
        public int CurrentWeapon { get; set; }
        public IEnumerator SwitchWeapon(int slot, bool a, bool b) => throw new InvalidOperationException("no switch should start");
    }
}
