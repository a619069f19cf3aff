using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// Holds the weapons in front of the eye: at the hip, or up at the sights while aiming; turned aside while
/// sprinting; lowered while switching weapons; bobbing with the steps, lagging with the sway and dipping
/// after a landing. It also keeps the roll settings the camera control reads and the look's sideways and
/// raise amounts that roll the view.
/// </summary>
public sealed class Sights : Behaviour
{
    /// <summary>How fast the camera's roll returns to level, on land and under water.</summary>
    public float rollReturnSpeed = 4f, rollReturnSpeedSwim = 2f;

    /// <summary>Degrees of roll per unit of sideways move input, sprinting and walking.</summary>
    public float sprintStrafeRoll = 1.6f, walkStrafeRoll = 0.9f;

    /// <summary>Roll per unit of sideways look, on land, under water and in slow motion.</summary>
    public float lookRoll = 0.012f, swimLookRoll = 0.02f, slomoLookRoll = 0.01f;

    /// <summary>The look's sideways and upward amounts, smoothed, each -1..1.</summary>
    public float side, raise;

    /// <summary>The weapons' dip after a landing, in metres (written by the camera control).</summary>
    public float jumpAmt;

    /// <summary>How far the weapons have come up to the sights: 0 at the hip, 1 aimed.</summary>
    public float aimBlend;

    public PlayerCharacter? player;
    public WeaponManager? weaponManager;
    public Walker? walker;
    public HeadBob? headBob;
    public WeaponSway? weaponSway;
    public LookControl? lookControl;

    private float _sprintBlend;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f || player?.weaponObj == null) return;
        if (lookControl != null)
        {
            float t = 1f - MathF.Exp(-8f * dt);
            side += (Maths.Clamp(lookControl.lookDelta.X * 0.2f, -1f, 1f) - side) * t;
            raise += (Maths.Clamp(lookControl.lookDelta.Y * 0.2f, -1f, 1f) - raise) * t;
        }
        WeaponBehaviour? w = weaponManager?.Current;
        bool aiming = player.zoomed && w is { canZoom: true };
        aimBlend = Maths.MoveTowards(aimBlend, aiming ? 1f : 0f, dt * 6f);
        _sprintBlend = Maths.MoveTowards(_sprintBlend, walker is { sprintActive: true } ? 1f : 0f, dt * 5f);
        float lowered = weaponManager?.lowered ?? 0f;

        Vector3 hip = w?.hipPosition ?? new Vector3(0.2f, -0.2f, 0.35f);
        Vector3 aim = w?.sightPosition ?? new Vector3(0f, -0.1f, 0.3f);
        float a = Smooth(aimBlend), sp = Smooth(_sprintBlend), lo = Smooth(lowered);
        float hold = 1f - 0.85f * a; // aimed, the weapon stays nearly still
        Vector3 pos = Vector3.Lerp(hip, aim, a)
                      + (headBob?.weaponOffset ?? Vector3.Zero) * hold
                      + new Vector3(0f, jumpAmt, 0f)
                      + new Vector3(0.05f, -0.05f, -0.04f) * sp
                      + new Vector3(0f, -0.28f, -0.06f) * lo;
        if (weaponSway is { Enabled: true }) pos += new Vector3(weaponSway.localSide, weaponSway.localRaise, 0f) * hold;
        Transform weapons = player.weaponObj.Transform;
        weapons.LocalPosition = pos;
        weapons.LocalRotation = Maths.Euler(sp * 14f + lo * 38f, sp * -32f, sp * 10f - side * 2.5f * hold);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);
}
