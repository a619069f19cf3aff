using System.Collections;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// What the hunt's weapon choice needs of the player kit's weapon manager: the weapons by slot (slot 0
/// first), each with the "owned" flag of its weapon behaviour, the first and the current weapon, and the
/// routine that switches to a slot.
/// </summary>
public interface IWeaponSlots
{
    /// <summary>How many slots the kit has.</summary>
    int SlotCount { get; }

    /// <summary>The weapon object in <paramref name="slot"/>, or null when the slot is empty.</summary>
    SceneObject? WeaponAt(int slot);

    /// <summary>Sets the owned flag of the weapon behaviour in <paramref name="slot"/>.</summary>
    void SetOwned(int slot, bool owned);

    /// <summary>The slot the player starts the hunt with.</summary>
    int FirstWeapon { get; set; }

    /// <summary>The slot in the player's hands.</summary>
    int CurrentWeapon { get; set; }

    /// <summary>The switch to <paramref name="slot"/>, as a routine; the two flags are for the off-hand throw.</summary>
    IEnumerator SwitchWeapon(int slot, bool offhandThrow, bool offhandThrowEnd);
}
