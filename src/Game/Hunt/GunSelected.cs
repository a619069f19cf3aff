using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;

namespace Quarry.Game.Hunt;

/// <summary>
/// In a hunt scene: reads the weapon chosen in the menu when the hunt starts, puts it in the player's
/// hands through the kit's weapon manager, and tells the hunt controller which weapon is current.
/// </summary>
public class GunSelected : Behaviour
{
    /// <summary>The player kit's weapon manager.</summary>
    public IWeaponSlots? _PlayerWeapon;

    private GameManager? gameManager;

    /// <summary>The slot the stored choice asks for: the text under "GUN" or the number under "G", whichever names a weapon first; -1 for none.</summary>
    public static int SlotFor(string gunText, int gunNumber)
    {
        if (gunText == "M1911" || gunNumber == 0) return 2;
        if (gunText == "SHORTGUN" || gunNumber == 1) return 3;
        if (gunText == "MP5" || gunNumber == 2) return 4;
        if (gunText == "AK47" || gunNumber == 3) return 5;
        if (gunText == "M4" || gunNumber == 4) return 6;
        if (gunText == "SNIPER" || gunNumber == 5) return 7;
        if (gunText == "BOW" || gunNumber == 6) return 8;
        return -1;
    }

    protected override void OnFirstFrame()
    {
        gameManager = SceneObject.FindComponent<GameManager>();
        SettingsStore store = Runtime.Store;
        string gun = store.GetString(StoreKeys.GUN);
        Log.Info("Gun" + gun);
        // an integer left under "GUN" by the species selection becomes the empty text here
        store.SetString(StoreKeys.GUN, gun);
        int slot = SlotFor(store.GetString(StoreKeys.GUN), store.GetInt(StoreKeys.G, StoreDefaults.Weapon));
        Equip(slot);

        if (gameManager != null)
        {
            WeaponBehaviour? active = SceneObject.FindComponent<WeaponBehaviour>();
            gameManager.currentGun = active?.SceneObject.GetComponent<WeaponBehaviour>();
        }
        else Log.Error($"{Name} (GunSelected): the hunt scene has no GameManager to tell which weapon is current.");
    }

    private void Equip(int slot)
    {
        IWeaponSlots? kit = _PlayerWeapon;
        if (slot < 0) return;
        if (kit == null)
        {
            Log.Error($"{Name} (GunSelected): there is no weapon manager to equip slot {slot} in.");
            return;
        }
        if (slot >= kit.SlotCount)
        {
            Log.Error($"{Name} (GunSelected): the weapon manager has {kit.SlotCount} slots, none numbered {slot}; no weapon is equipped.");
            return;
        }
        if (slot == 8)
        {
            // the bow is handed over without a switch, so the weapon in hand before keeps its owned flag
            kit.FirstWeapon = 8;
            kit.WeaponAt(8)?.SetActive(true);
            kit.SetOwned(8, true);
            return;
        }
        kit.FirstWeapon = slot;
        kit.WeaponAt(slot)?.SetActive(true);
        kit.SetOwned(slot, true);
        kit.SetOwned(0, false);
        kit.SetOwned(slot, true);
        kit.CurrentWeapon = slot;
        StartRoutine(kit.SwitchWeapon(slot, false, false));
        if (slot == 4) Log.Info("a");
    }
}
