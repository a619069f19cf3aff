using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// The weapon selection of the menu: choosing a weapon shows its showcase model and its four stat bars,
/// records its number under "G" and its text under "GUN", and works out whether the chosen species may
/// be hunted with it.
/// </summary>
public class GunSelection : Behaviour
{
    public ClipPlayer? Anim;

    /// <summary>The seven showcase models, one a weapon.</summary>
    public SceneObject? M1911, ShortGun, MP5, Ak47, M4, Sniper, Bow;

    /// <summary>The weapon button row's scroll position; the menu saves and restores it.</summary>
    public Scrollbar? WeaponScrol;

    public SoundClip? GunSway;
    public SoundSource? Audio;

    /// <summary>The four stat bars.</summary>
    public Image? Damage, Force, Range, FireRate;

    /// <summary>The panel's showcase scroller, glided to its end and back when the panel opens.</summary>
    public Scrollbar? scroller;

    public bool startScrolling, scrollToRight, scrollToLeft;

    private MenuManager? menuManager;

    protected override void OnFirstFrame()
    {
        menuManager = GetComponent<MenuManager>();
        SettingsStore store = Runtime.Store;
        if (store.GetInt(StoreKeys.PlayCount) != 0)
        {
            int stored = store.GetInt(StoreKeys.G, StoreDefaults.Weapon);
            GunSelect(stored);
            menuManager?.ButtonClickedGun(ButtonNumberOf(stored));
            return;
        }
        GunSelect(StoreDefaults.Weapon);
        menuManager?.ButtonClickedGun(StoreDefaults.Weapon);
        store.SetInt(StoreKeys.PlayCount, 1);
    }

    protected override void OnUpdate()
    {
        SceneObject? panel = menuManager?.GunSelectionPanel;
        if (panel == null || !panel.ActiveInHierarchy || scroller == null || !startScrolling) return;
        ShowcaseScroll.Step(scroller, ref scrollToRight, ref scrollToLeft, Clock.DeltaTime);
    }

    /// <summary>
    /// The number of weapon <paramref name="weapon"/>'s card in the weapon row: the weapon's own number, but
    /// the pistol, weapon 0, has the card after the bow's (button numbers count from 1).
    /// </summary>
    public static int ButtonNumberOf(int weapon) => weapon == 0 ? GameCatalogue.Weapons.Count : weapon;

    /// <summary>Selects weapon number <paramref name="Gun"/> (0 to 6); any other number changes nothing.</summary>
    public void GunSelect(int Gun)
    {
        Weapon? weapon = GameCatalogue.FindWeapon(Gun);
        if (weapon == null) return;
        SettingsStore store = Runtime.Store;

        MenuChoice.Forbidden = GameCatalogue.IsForbidden(weapon, store.GetString(StoreKeys.Animal));
        // the pistol shares the shotgun's stored text, but the player chose the pistol and sees it
        switch (Gun)
        {
            case 0: M1911Des(); break;
            case 1: ShortGDes(); break;
            case 2: MPDes(); break;
            case 3: AK47Des(); break;
            case 4: M4Des(); break;
            case 5: SniperDes(); break;
            default: BowDes(); break;
        }
        store.SetString(StoreKeys.GUN, weapon.StoredText);
        store.SetInt(StoreKeys.G, Gun);
        Anim?.Play(AnimalSelection.SelectClip);
        SceneObject? shown = ModelFor(Gun);
        Show(M1911, shown);
        Show(ShortGun, shown);
        Show(MP5, shown);
        Show(Ak47, shown);
        Show(M4, shown);
        Show(Sniper, shown);
        Show(Bow, shown);
    }

    /// <summary>The showcase model of weapon number <paramref name="gun"/>.</summary>
    public SceneObject? ModelFor(int gun) => gun switch
    {
        0 => M1911,
        1 => ShortGun,
        2 => MP5,
        3 => Ak47,
        4 => M4,
        5 => Sniper,
        6 => Bow,
        _ => null,
    };

    private static void Show(SceneObject? model, SceneObject? shown) => model?.SetActive(model == shown);

    private void Bars(float damage, float force, float range, float fireRate)
    {
        if (Damage != null) Damage.FillAmount = damage;
        if (Force != null) Force.FillAmount = force;
        if (Range != null) Range.FillAmount = range;
        if (FireRate != null) FireRate.FillAmount = fireRate;
    }

    public void M1911Des() => Bars(0.2f, 0.3f, 0.3f, 0.5f);
    public void ShortGDes() => Bars(0.9f, 0.6f, 0.2f, 0.3f);
    public void MPDes() => Bars(0.6f, 0.4f, 0.7f, 1.0f);
    public void AK47Des() => Bars(1.0f, 0.8f, 0.7f, 0.9f);
    public void M4Des() => Bars(0.6f, 0.5f, 0.8f, 0.7f);
    public void SniperDes() => Bars(0.9f, 0.7f, 1.0f, 0.3f);
    public void BowDes() => Bars(0.4f, 0.3f, 0.2f, 0.4f);

    /// <summary>"Next" pages the weapon row to its end, "Previous" to its start.</summary>
    public void WeaponScrolButton(string Button)
    {
        if (WeaponScrol == null) return;
        if (Button == "Next") WeaponScrol.Value += 1f;
        else if (Button == "Previous") WeaponScrol.Value -= 1f;
    }

    public void GunSwaySound() => Audio?.PlayOnce(GunSway, 1f);

    /// <summary>Loads the jungle hunt at once, without the loading panel.</summary>
    public void GoForHunt() => Runtime.Scenes.Load(SceneNames.Jungle);
}
