using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The head's sway while walking: it nods at every step and rolls from foot to foot, passing the angles to
/// the camera control, gives the weapons a matching bob, and plays a footstep at every step.
/// </summary>
public sealed class HeadBob : Behaviour
{
    /// <summary>Steps per metre walked.</summary>
    public float stepsPerMetre = 0.62f;

    /// <summary>Degrees of nod, roll and yaw at a walk; a sprint swings harder.</summary>
    public float nod = 0.9f, roll = 0.7f, yaw = 0.35f;
    public float sprintFactor = 1.7f;

    /// <summary>How far the weapons swing with the steps, in metres.</summary>
    public float weaponBob = 0.012f;

    public float footstepVolume = 0.35f;

    public CameraControl? cameraControl;
    public Walker? walker;
    public SoundSource? footsteps;

    /// <summary>The weapons' bob this frame, in the weapons' own space.</summary>
    public Vector3 weaponOffset;

    /// <summary>The step cycle, in half turns: one step per π.</summary>
    public float phase;

    private float _amount;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f || walker == null) return;
        Vector3 v = walker.velocity;
        float speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z);
        bool stepping = walker.grounded && walker.moving;
        _amount = Maths.MoveTowards(_amount, stepping ? 1f : 0f, dt * 4f);

        int stepBefore = (int)MathF.Floor(phase / MathF.PI);
        if (stepping) phase += speed * stepsPerMetre * MathF.PI * dt;
        int stepNow = (int)MathF.Floor(phase / MathF.PI);
        if (stepNow != stepBefore && footsteps != null)
            footsteps.PlayOnce(Art.Synth.Footstep, footstepVolume * (walker.sprintActive ? 1.4f : walker.crouched ? 0.5f : 1f));
        if (phase > MathF.Tau * 64f) phase -= MathF.Tau * 64f;

        float k = _amount * (walker.sprintActive ? sprintFactor : 1f);
        float s = MathF.Sin(phase), c = MathF.Cos(phase);
        if (cameraControl != null)
        {
            // the camera eases back to level at its return speed, so an angle held is a rate times that speed
            float rate = dt * cameraControl.returnSpeedAmt;
            cameraControl.bobAngles = new Vector3(-MathF.Abs(s) * nod, c * yaw, s * roll) * (k * rate);
        }
        weaponOffset = new Vector3(c * weaponBob, -MathF.Abs(s) * weaponBob * 0.8f, 0f) * k;
    }
}
