using System.Collections;
using Quarry.Engine;
using Quarry.Game.Shooting;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's weapons in their slots, 0 to 8 (slot 0 the knife every player carries; a slot may be
/// empty). Only the weapon in hand is switched on. A switch lowers the weapon in hand, changes over and
/// raises the new one. Number keys 1–9 pick slots 0–8 and the wheel steps through the owned weapons
/// (in first person: in third person the wheel zooms the camera).
/// </summary>
public sealed class WeaponManager : Behaviour, IWeaponSlots
{
    public const int SlotCount = 9;

    /// <summary>The weapon objects by slot; each carries a <see cref="WeaponBehaviour"/> with its owned flag.</summary>
    public SceneObject?[] weaponOrder = new SceneObject?[SlotCount];

    /// <summary>The weapon taken in hand at the start.</summary>
    public int firstWeapon;

    /// <summary>The weapon in hand, or coming up.</summary>
    public int currentWeapon;

    /// <summary>Seconds to lower the weapon in hand and to raise the next.</summary>
    public float lowerTime = 0.2f, raiseTime = 0.28f;

    /// <summary>How far the weapon in hand is lowered: 0 up, 1 out of sight.</summary>
    public float lowered;

    public bool switching;

    public PlayerCharacter? player;
    public KitInput? input;
    public SoundSource? sound;

    private int _shown = -1;
    private int _switchSerial;

    /// <summary>The weapon in hand (null before the first one is taken, or when its slot is empty).</summary>
    public WeaponBehaviour? Current => _shown >= 0 ? WeaponAt(_shown) : null;

    /// <summary>The weapon in <paramref name="slot"/>, or null for an empty slot or a slot out of range.</summary>
    public WeaponBehaviour? WeaponAt(int slot) =>
        (uint)slot < SlotCount && weaponOrder[slot] is { IsDestroyed: false } o ? o.GetComponent<WeaponBehaviour>() : null;

    // ---- the hunt's weapon choice equips through these ----------------------------------------------

    int IWeaponSlots.SlotCount => SlotCount;
    SceneObject? IWeaponSlots.WeaponAt(int slot) => (uint)slot < SlotCount ? weaponOrder[slot] : null;
    int IWeaponSlots.FirstWeapon { get => firstWeapon; set => firstWeapon = value; }
    int IWeaponSlots.CurrentWeapon { get => currentWeapon; set => currentWeapon = value; }
    IEnumerator IWeaponSlots.SwitchWeapon(int slot, bool offhandThrow, bool offhandThrowEnd) => SelectWeapon(slot, offhandThrow, offhandThrowEnd);

    void IWeaponSlots.SetOwned(int slot, bool owned)
    {
        WeaponBehaviour? weapon = WeaponAt(slot);
        if (weapon != null) weapon.owned = owned;
    }

    protected override void OnFirstFrame()
    {
        if (_shown >= 0) return; // a switch already took a weapon in hand
        currentWeapon = firstWeapon;
        Show(firstWeapon);
        lowered = 0f;
    }

    /// <summary>
    /// The switch to <paramref name="index"/>, as a routine: start it on this manager. With
    /// <paramref name="isOffhandThrow"/> the weapon in hand is only lowered (for a throw) and stays down; with
    /// <paramref name="endOffhandThrow"/> the weapon comes straight up again without being lowered first.
    /// A newer switch takes over from one under way.
    /// </summary>
    public IEnumerator SelectWeapon(int index, bool isOffhandThrow, bool endOffhandThrow)
    {
        int serial = ++_switchSerial;
        if (WeaponAt(index) == null)
        {
            Log.Error($"{Name}: there is no weapon in slot {index} to take in hand.");
            switching = false;
            yield break;
        }
        switching = true;
        sound?.PlayOnce(Art.Synth.Click, 0.5f);
        if (!endOffhandThrow && _shown >= 0 && Current != null)
        {
            while (lowered < 1f)
            {
                lowered = MathF.Min(1f, lowered + Clock.DeltaTime / lowerTime);
                yield return null;
                if (serial != _switchSerial) yield break;
            }
        }
        if (isOffhandThrow)
        {
            lowered = 1f;
            switching = false;
            yield break;
        }
        lowered = 1f;
        currentWeapon = index;
        Show(index);
        while (lowered > 0f)
        {
            lowered = MathF.Max(0f, lowered - Clock.DeltaTime / raiseTime);
            yield return null;
            if (serial != _switchSerial) yield break;
        }
        switching = false;
    }

    /// <summary>Switches to <paramref name="slot"/> if a weapon is there, owned, and not already in hand.</summary>
    public bool TrySwitch(int slot)
    {
        WeaponBehaviour? w = WeaponAt(slot);
        if (w == null || !w.owned || (slot == currentWeapon && !switching)) return false;
        currentWeapon = slot;
        StartRoutine(SelectWeapon(slot, false, false));
        return true;
    }

    private void Show(int slot)
    {
        for (int i = 0; i < SlotCount; i++)
            if (i != slot && weaponOrder[i] is { IsDestroyed: false } other) other.SetActive(false);
        weaponOrder[slot]?.SetActive(true);
        _shown = slot;
    }

    protected override void OnUpdate()
    {
        if (!switching)
        {
            // someone switched a weapon on directly (the hunt's weapon choice does): take it in hand
            for (int i = 0; i < SlotCount; i++)
            {
                if (i == _shown || weaponOrder[i] is not { ActiveSelf: true, IsDestroyed: false }) continue;
                currentWeapon = i;
                StartRoutine(SelectWeapon(i, false, false));
                break;
            }
            if (!switching && lowered > 0f && !(player is { throwingOffhand: true }))
                lowered = MathF.Max(0f, lowered - Clock.DeltaTime / raiseTime);
        }
        if (input == null || BulletCameraShot.ActionBullet || Clock.TimeScale <= 0f || player is { isDead: true }) return;
        int key = input.WeaponKeyPressed;
        if (key >= 0)
        {
            TrySwitch(key);
            return;
        }
        int step = input.WeaponStep;
        if (step == 0 || player?.lookControl is { thirdPerson: true } || player is { zoomed: true }) return;
        for (int n = 1; n < SlotCount; n++)
        {
            int slot = ((currentWeapon + step * n) % SlotCount + SlotCount) % SlotCount;
            if (WeaponAt(slot) is { owned: true })
            {
                TrySwitch(slot);
                return;
            }
        }
    }
}
