using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// What a gamepad's raw axes mean to the game. A stick at rest never reads exactly 0 (a worn one drifts to
/// 0.15 and more), and many never reach a full 1, least of all on the diagonals: the inner dead zone is cut
/// out, the outer rim counts as full tilt, and what lies between is stretched back over 0 to 1 so the
/// smallest push past the dead zone moves a little, not a jump. The cut is radial (on the stick's
/// distance from the centre), so aiming along a diagonal is as smooth as along an axis.
/// </summary>
public static class DeadZone
{
    public const float StickInner = 0.2f;
    public const float StickOuter = 0.95f;

    /// <summary>A trigger resting a little pulled (springs tire) reads as let go up to here.</summary>
    public const float TriggerInner = 0.1f;
    public const float TriggerOuter = 0.95f;

    /// <summary>How far (after the dead zone) a trigger is pulled before it counts as a held button.</summary>
    public const float TriggerPressPoint = 0.5f;

    /// <summary>How far a stick must be pushed (after the dead zone) along one direction to step through a menu.</summary>
    public const float MenuStepPoint = 0.5f;

    /// <summary>A stick's position, each axis −1 to 1, as the game uses it: 0 in the dead zone, length at most 1, direction kept.</summary>
    public static Vector2 Stick(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float length = raw.Length();
        if (length <= StickInner) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickInner) / (StickOuter - StickInner));
        return raw / length * scaled;
    }

    /// <summary>A trigger's pull, 0 to 1, as the game uses it: 0 up to the inner dead zone, 1 from the outer.</summary>
    public static float Trigger(float raw)
    {
        if (!float.IsFinite(raw) || raw <= TriggerInner) return 0f;
        return MathF.Min(1f, (raw - TriggerInner) / (TriggerOuter - TriggerInner));
    }
}
