using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The one rule of which shot the bullet camera flies: a sniper's shot at the last dinosaur the hunt needs,
/// from <see cref="Distance"/> or farther from the eye it was aimed from. The weapon reads it to launch the
/// bullet camera, the creatures' hit rules to leave that shot's damage to the bullet, so the two never
/// disagree about a shot. The hunt says whether the target is the last one needed; without a hunt none is.
/// </summary>
public static class BulletCameraShot
{
    /// <summary>From this far (in units, from the aiming eye to the dinosaur) a sniper's last shot is the bullet camera's.</summary>
    public const float Distance = 20f;

#pragma warning disable CA2211 // one bullet camera flies at a time and every part of the kit holds still for it: static by design, cleared with the hunt's state
    /// <summary>True from the launch of a bullet-camera shot until an end panel's ad routine clears it.</summary>
    public static bool ActionBullet;

    /// <summary>The hunt's answer: does the next target kill complete the level?</summary>
    public static Func<bool>? LastKillNeeded;
#pragma warning restore CA2211

    /// <summary>Whether <paramref name="weapon"/>'s shot at a dinosaur standing at <paramref name="target"/> is the bullet camera's.</summary>
    public static bool Claims(WeaponBehaviour? weapon, Vector3 target)
    {
        if (weapon is not { isSniper: true } || LastKillNeeded?.Invoke() != true) return false;
        Transform? eye = weapon.player?.mainCamera?.Transform ?? Camera.Main?.Transform;
        return eye != null && Vector3.Distance(eye.Position, target) >= Distance;
    }
}
