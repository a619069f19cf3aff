using Quarry.Engine;
using Quarry.Game.Kit;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// Runs the firing range: every weapon is the player's to try, the pointer is captured while shooting (Esc
/// frees it, a click takes it back), and a launch can start with a weapon in hand and the scope up.
/// </summary>
public sealed class RangeController : Behaviour
{
    public PlayerCharacter? player;

    /// <summary>The slot to take in hand at the start (-1: the range's own choice), and whether to start aimed.</summary>
    public int startWeapon = -1;
    public bool startScoped;

    protected override void OnFirstFrame()
    {
        WeaponManager? weapons = player?.weaponManager;
        if (player == null || weapons == null) return;
        for (int i = 0; i < WeaponManager.SlotCount; i++)
            if (weapons.WeaponAt(i) is { } w) w.owned = true;
        if (startWeapon >= 0 && weapons.WeaponAt(startWeapon) == null) Log.Error($"The range has no weapon in slot {startWeapon}; the knife stays in hand.");
        else if (startWeapon >= 0) weapons.TrySwitch(startWeapon);
        if (player.input != null) player.input.scriptedZoom = startScoped;
    }

    protected override void OnUpdate()
    {
        if (player == null) return;
        if (Input.BackPressed && Input.CursorCaptured) Input.CursorCaptured = false;
        // taken back on the release, so the click that returns to the range fires no shot
        else if (!Input.CursorCaptured && Input.WasReleased(MouseButton.Left) && player.LookEnabled) Input.CursorCaptured = true;
    }
}
