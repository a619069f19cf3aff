using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's own body. In first person only the legs show (look down and there they are); in third
/// person the whole body shows, holding the current weapon. The legs swing with the steps, the body sinks
/// when crouching, and when the third-person camera hands the turn back to the body it turns smoothly
/// instead of snapping.
/// </summary>
public sealed class VisibleBody : Behaviour
{
    /// <summary>What shows in first person: the legs.</summary>
    public SceneObject? fpBody;

    /// <summary>The rest of the body, which first person leaves out (it would fill the view).</summary>
    public SceneObject? shadowBody;

    /// <summary>The weapon in the body's hands, shown in third person.</summary>
    public MeshRenderer? weaponMesh;

    /// <summary>When the camera last changed between orbiting the player and following its turn.</summary>
    public float camModeTime = -1f;

    /// <summary>The body's root (below the player object) and the legs that swing.</summary>
    public Transform? bodyRoot, leftLeg, rightLeg, leftArm, rightArm;

    public Walker? walker;
    public LookControl? lookControl;
    public WeaponManager? weaponManager;
    public HeadBob? headBob;

    private float _seenModeTime = -1f;
    private float _turnLag;
    private float _lastYaw;
    private WeaponBehaviour? _shownWeapon;

    protected override void OnLateUpdate()
    {
        bool tp = lookControl is { thirdPerson: true };
        fpBody?.SetActive(true);
        shadowBody?.SetActive(tp);
        WeaponBehaviour? current = weaponManager?.Current;
        if (weaponMesh != null)
        {
            if (current != _shownWeapon)
            {
                _shownWeapon = current;
                weaponMesh.Mesh = current?.thirdPersonMesh;
            }
            weaponMesh.SceneObject.SetActive(tp && weaponMesh.Mesh != null && !(weaponManager?.lowered > 0.5f));
        }
        Animate();
    }

    private void Animate()
    {
        float dt = Clock.DeltaTime;
        if (bodyRoot == null || walker == null || dt <= 0f) return;
        float yaw = Maths.ToEuler(Transform.Rotation).Y;
        if (camModeTime != _seenModeTime)
        {
            // the body turns to the camera's heading now: keep it where it stood and let it catch up
            _seenModeTime = camModeTime;
            _turnLag += Maths.DeltaAngle(yaw, _lastYaw);
        }
        _lastYaw = yaw;
        _turnLag *= MathF.Exp(-10f * dt);

        float crouch = walker.crouched ? 1f : 0f;
        Vector3 p = bodyRoot.LocalPosition;
        p.Y = Maths.MoveTowards(p.Y, -0.5f * crouch, dt * 2.5f);
        bodyRoot.LocalPosition = p;
        bodyRoot.LocalRotation = Maths.Euler(0f, _turnLag, 0f);

        float phase = headBob?.phase ?? 0f;
        Vector3 v = walker.velocity;
        float stride = walker.grounded ? Maths.Clamp01(MathF.Sqrt(v.X * v.X + v.Z * v.Z) / walker.walkSpeed) : 0.4f;
        float swing = MathF.Sin(phase) * 32f * stride;
        float bend = crouch * 50f;
        if (leftLeg != null) leftLeg.LocalRotation = Maths.Euler(swing - bend, 0f, 0f);
        if (rightLeg != null) rightLeg.LocalRotation = Maths.Euler(-swing - bend, 0f, 0f);
        float aimPitch = lookControl != null ? -Maths.Clamp(lookControl.vertical, -60f, 60f) : 0f;
        if (leftArm != null) leftArm.LocalRotation = Maths.Euler(aimPitch - 75f, 22f, 0f);
        if (rightArm != null) rightArm.LocalRotation = Maths.Euler(aimPitch - 80f, -8f, 0f);
    }
}
