using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The weapons lag a little behind the look: turning right leaves them a touch to the left, looking up a
/// touch low. On the weapons object; the sights apply the amounts. Switched off, it holds them at zero.
/// </summary>
public sealed class WeaponSway : Behaviour
{
    /// <summary>Metres of lag per degree of look this frame, the most it lags, and how fast it follows.</summary>
    public float amount = 0.004f, maxAmount = 0.035f, smooth = 7f;

    public LookControl? lookControl;

    /// <summary>The lag now: upwards and sideways (right), in metres.</summary>
    public float localRaise, localSide;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f || lookControl == null) return;
        float side = Maths.Clamp(-lookControl.lookDelta.X * amount, -maxAmount, maxAmount);
        float raise = Maths.Clamp(-lookControl.lookDelta.Y * amount, -maxAmount, maxAmount);
        float t = 1f - MathF.Exp(-smooth * dt);
        localSide += (side - localSide) * t;
        localRaise += (raise - localRaise) * t;
    }

    protected override void OnDisabled() => localRaise = localSide = 0f;
}
