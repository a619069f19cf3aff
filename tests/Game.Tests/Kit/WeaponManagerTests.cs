/*
 * Checks which weapon is in hand after each way of asking for another: number keys, the wheel,
 * TrySwitch, the SelectWeapon routine, or a weapon object simply switched on. Weapons sit in
 * weaponOrder by slot: the knife in 0, nothing in 1, the guns and the bow in 2 to 8. A switch
 * takes time, lowering the old weapon before the new one is raised, so the tests let the world run
 * before they read the result. Once it has settled, exactly one weapon object may be active, which
 * ActiveWeapons counts.
 */
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class WeaponManagerTests
{
    /// <summary>
    /// An empty slot holds null, which the pattern does not match, so it counts as no weapon.
    /// </summary>
    private static int ActiveWeapons(WeaponManager m)
    {
        int n = 0;
        foreach (SceneObject? o in m.weaponOrder)
            if (o is { ActiveSelf: true }) n++;
        return n;
    }

    [Fact]
    public void ThePlayerStartsWithTheKnifeOwnedAndInHandAndTheSlotsFilled()
    {
        var world = new KitWorld();
        WeaponManager m = world.Weapons;
        Assert.Equal("Knife", m.Current!.weaponName);
        Assert.True(m.Current.owned);
        Assert.Null(m.weaponOrder[1]);
        string[] names = ["M1911", "Shotgun", "MP5", "AK47", "M4", "Sniper", "Bow"];
        for (int slot = 2; slot <= 8; slot++)
        {
            // The names begin at slot 2, so slot 6 reads index 4, the M4.
            Assert.Equal(names[slot - 2], m.WeaponAt(slot)!.weaponName);
            Assert.False(m.WeaponAt(slot)!.owned);
        }
        Assert.True(m.WeaponAt(7)!.isSniper);
        Assert.True(m.WeaponAt(8)!.firesArrows);
        Assert.Equal(1, ActiveWeapons(m));
    }

    [Theory]
    [InlineData(Key.Digit7, 6, true)]   // 7 picks slot 6, the M4
    [InlineData(Key.Digit9, 8, true)]   // 9 the bow
    [InlineData(Key.Digit2, 1, false)]  // slot 1 is empty
    public void NumberKeysPickOwnedWeapons(Key key, int slot, bool switches)
    {
        var world = new KitWorld();
        // With every weapon owned, only an empty slot can refuse the key; the pattern skips that
        // slot, where WeaponAt gives null.
        for (int i = 0; i < WeaponManager.SlotCount; i++)
            if (world.Weapons.WeaponAt(i) is { } w) w.owned = true;
        world.Host.Press(key);
        // Long enough for the whole lowering and raising, so that switching has ended when it is
        // read.
        world.RunSeconds(0.7f);
        Assert.Equal(switches ? slot : 0, world.Weapons.currentWeapon);
        Assert.Equal(switches ? world.Weapons.WeaponAt(slot) : world.Weapons.WeaponAt(0), world.Weapons.Current);
        Assert.Equal(1, ActiveWeapons(world.Weapons));
        Assert.False(world.Weapons.switching);
    }

    [Fact]
    public void AWeaponNotOwnedCannotBeTakenInHand()
    {
        var world = new KitWorld();
        // Digit 6 asks for slot 5, the AK47, which is filled but not owned, so the knife stays.
        world.Host.Press(Key.Digit6);
        world.RunSeconds(0.7f);
        Assert.Equal(0, world.Weapons.currentWeapon);
    }

    [Fact]
    public void TheSwitchLowersTheWeaponInHandThenRaisesTheNext()
    {
        var world = new KitWorld();
        WeaponManager m = world.Weapons;
        m.WeaponAt(5)!.owned = true;
        Assert.True(m.TrySwitch(5));
        // lowered runs from 0, in the hand, to 1, fully down; half of lowerTime brings it near
        // 0.5.
        world.RunSeconds(m.lowerTime * 0.5f);
        Assert.True(m.switching);
        Assert.InRange(m.lowered, 0.3f, 0.7f);
        Assert.Equal("Knife", m.Current!.weaponName); // still the old one, going down
        // This runs the rest of the lowering and half of the raising, so the exchange at the
        // lowest point has just passed.
        world.RunSeconds(m.lowerTime * 0.5f + m.raiseTime * 0.5f);
        Assert.Equal("AK47", m.Current!.weaponName);
        Assert.InRange(m.lowered, 0.2f, 0.8f);
        world.RunSeconds(m.raiseTime);
        Assert.False(m.switching);
        Assert.Equal(0f, m.lowered);
    }

    [Fact]
    public void TheWheelStepsThroughTheOwnedWeapons()
    {
        var world = new KitWorld();
        // The owned slots are now 0, 4 and 7. A negative scroll goes up through them, 0 to 4 to 7
        // and round to 0; a positive one goes back from 0 to 7. Slots not owned are passed over.
        world.Weapons.WeaponAt(4)!.owned = true;
        world.Weapons.WeaponAt(7)!.owned = true;
        world.Host.Scroll(-1f);
        world.RunSeconds(0.7f);
        Assert.Equal(4, world.Weapons.currentWeapon);
        world.Host.Scroll(-1f);
        world.RunSeconds(0.7f);
        Assert.Equal(7, world.Weapons.currentWeapon);
        world.Host.Scroll(-1f);
        world.RunSeconds(0.7f);
        Assert.Equal(0, world.Weapons.currentWeapon);
        world.Host.Scroll(1f);
        world.RunSeconds(0.7f);
        Assert.Equal(7, world.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void TheHuntsChoiceTakesTheStoredWeaponInHand(int slot)
    {
        // as the hunt equips the stored weapon: first weapon, switched on, owned, slot 0 given up, current, switch
        var world = new KitWorld();
        WeaponManager m = world.Weapons;
        m.firstWeapon = slot;
        m.weaponOrder[slot]!.SetActive(true);
        m.WeaponAt(slot)!.owned = true;
        // The knife is still in the hand when it stops being owned, and the switch must put it
        // away all the same.
        m.WeaponAt(0)!.owned = false;
        m.currentWeapon = slot;
        // currentWeapon already names the slot asked for, so the routine must not take that as a
        // sign that the weapon is in hand.
        m.StartRoutine(m.SelectWeapon(slot, false, false));
        world.RunSeconds(0.8f);
        Assert.Same(m.WeaponAt(slot), m.Current);
        Assert.Equal(1, ActiveWeapons(m));
        // A search of the scene by type has to give the weapon in hand, not another slot's.
        Assert.Same(m.Current, SceneObject.FindComponent<WeaponBehaviour>());
    }

    [Fact]
    public void ABowSwitchedOnDirectlyIsTakenInHandAndTheKnifeStaysOwned()
    {
        // the bow's choice only sets the first weapon, switches the bow on and owns it
        var world = new KitWorld();
        WeaponManager m = world.Weapons;
        // No routine is started and currentWeapon is left alone: the manager has to notice the
        // active bow by itself while the world runs.
        m.firstWeapon = 8;
        m.weaponOrder[8]!.SetActive(true);
        m.WeaponAt(8)!.owned = true;
        world.RunSeconds(0.8f);
        Assert.Equal("Bow", m.Current!.weaponName);
        Assert.Equal(1, ActiveWeapons(m));
        Assert.True(m.WeaponAt(0)!.owned);
    }

    [Fact]
    public void AnOffhandThrowLowersTheWeaponAndItsEndRaisesItAgain()
    {
        var world = new KitWorld();
        WeaponManager m = world.Weapons;
        // Both calls name slot 0, the knife already in hand; the flags alone decide that the first
        // only lowers it and the second only raises it. Between them throwingOffhand stays set.
        m.StartRoutine(m.SelectWeapon(0, isOffhandThrow: true, endOffhandThrow: false));
        world.Character.throwingOffhand = true;
        world.RunSeconds(0.6f);
        // The weapon stays fully down while the throw lasts, instead of coming up again as in an
        // ordinary switch.
        Assert.Equal(1f, m.lowered);
        world.Character.throwingOffhand = false;
        m.StartRoutine(m.SelectWeapon(0, isOffhandThrow: false, endOffhandThrow: true));
        world.RunSeconds(0.6f);
        Assert.Equal(0f, m.lowered);
        Assert.Equal("Knife", m.Current!.weaponName);
    }
}
