using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Shooting;

namespace Quarry.Game.Kit;

/// <summary>
/// Mouse and stick look, on the camera rig. It turns the player's body about the vertical and the rig up and
/// down, with the sensitivity and the inverted look read from the settings store every frame (an absent key
/// reads the settings' default), so a change in the settings holds from the next frame.
/// Weapons kick it through the recoil, which eases back. While the third-person camera orbits an idle
/// player, the player's body stays put; in third person the camera control places the rig itself.
/// </summary>
public sealed class LookControl : Behaviour
{
    public float verticalMin = -85f;
    public float verticalMax = 85f;

    /// <summary>Sensitivity is scaled by this while aiming or scoped, so a narrow view does not swing wildly.</summary>
    public float zoomSensitivityFactor = 0.35f;

    /// <summary>How fast the recoil eases back, per second.</summary>
    public float recoilReturn = 7f;

    /// <summary>The share of a vertical kick that stays (the muzzle climbs in a long burst).</summary>
    public float recoilClimb = 0.3f;

    /// <summary>Captures the pointer while enabled, and lets it go when switched off.</summary>
    public bool capturesCursor = true;

    // ---- the angles ----------------------------------------------------------------------------------

    /// <summary>Yaw in degrees: turns right as it grows.</summary>
    public float horizontal;

    /// <summary>Pitch in degrees: looks up as it grows.</summary>
    public float vertical;

    /// <summary>The part of the view the weapons' kicks hold for now: up and to the right, in degrees.</summary>
    public float recoilY, recoilX;

    /// <summary>This frame's look input after the sensitivity.</summary>
    public Vector2 lookDelta;

    /// <summary>The rig's rotation = <see cref="originalRotation"/> × <see cref="yawRotation"/> × <see cref="pitchRotation"/>.</summary>
    public Quaternion originalRotation = Quaternion.Identity, yawRotation = Quaternion.Identity, pitchRotation = Quaternion.Identity;

    /// <summary>The third-person camera places the rig (set by the camera control).</summary>
    public bool thirdPerson;

    /// <summary>The third-person camera orbits an idle player: the body does not turn with the look.</summary>
    public bool idleOrbit;

    /// <summary>When someone else last set the view; the mouse movement of that frame is dropped so the view does not jump.</summary>
    public float lastMoveTime = -1f;

    /// <summary>The sensitivity used this frame.</summary>
    public float sensitivity;

    public PlayerCharacter? player;

    private KitInput? _input;
    private Transform? _body;

    protected override void OnFirstFrame()
    {
        _body = SceneObject.Parent?.Transform;
        _input = SceneObject.Parent?.GetComponent<KitInput>();
        player ??= SceneObject.Parent?.GetComponent<PlayerCharacter>();
        if (_body != null && horizontal == 0f) horizontal = Maths.ToEuler(_body.Rotation).Y;
    }

    protected override void OnEnabled()
    {
        if (capturesCursor) Input.CursorCaptured = true;
    }

    protected override void OnDisabled()
    {
        if (capturesCursor) Input.CursorCaptured = false;
    }

    /// <summary>Kicks the view up by <paramref name="up"/> degrees and sideways by <paramref name="side"/>.</summary>
    public void AddRecoil(float up, float side)
    {
        vertical = Maths.Clamp(vertical + up * recoilClimb, verticalMin, verticalMax);
        recoilY += up * (1f - recoilClimb);
        recoilX += side;
    }

    /// <summary>Points the view at yaw <paramref name="yaw"/> and pitch <paramref name="pitch"/> at once.</summary>
    public void SetAngles(float yaw, float pitch)
    {
        horizontal = yaw;
        vertical = Maths.Clamp(pitch, verticalMin, verticalMax);
        recoilX = recoilY = 0f;
        lastMoveTime = Clock.Time;
        Apply();
    }

    protected override void OnUpdate()
    {
        sensitivity = Runtime.Store.GetFloat(StoreKeys.Sensitivity, StoreDefaults.Sensitivity);
        bool inverted = Runtime.Store.GetInt(StoreKeys.InvertLook, 0) == 1;
        float s = sensitivity * (player != null && player.zoomed ? zoomSensitivityFactor : 1f);
        lookDelta = Vector2.Zero;
        bool looking = _input != null && Input.CursorCaptured && Clock.TimeScale > 0f && !BulletCameraShot.ActionBullet
                       && Clock.Time != lastMoveTime;
        if (looking) lookDelta = new Vector2(_input!.LookX, inverted ? -_input.LookY : _input.LookY) * s;

        horizontal += lookDelta.X;
        if (horizontal > 360f) horizontal -= 360f;
        else if (horizontal < -360f) horizontal += 360f;
        vertical = Maths.Clamp(vertical + lookDelta.Y, verticalMin, verticalMax);

        float ease = MathF.Exp(-recoilReturn * Clock.DeltaTime);
        recoilX *= ease;
        recoilY *= ease;
        Apply();
    }

    private void Apply()
    {
        yawRotation = Maths.AngleAxis(horizontal + recoilX, Vector3.UnitY);
        pitchRotation = Maths.AngleAxis(-(vertical + recoilY), Vector3.UnitX);
        if (_body != null && !idleOrbit) _body.Rotation = originalRotation * Maths.AngleAxis(horizontal, Vector3.UnitY);
        if (!thirdPerson) Transform.Rotation = originalRotation * yawRotation * pitchRotation;
    }
}
