using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's eye camera. Every frame it places the camera at a smoothed copy of the player's position.
/// In first person it composes the camera's own turn from the head bob, its clip rates, the lean, a strafe
/// roll and a slow-motion look roll, easing back towards level. A tap of the camera key switches to a
/// third-person view that orbits behind the player at a distance the wheel sets, kept out of walls by a
/// sphere test; another tap zooms back into the head. After a landing the weapons dip. The look angles come
/// from the look control on the camera rig, this camera's parent.
/// </summary>
public class CameraControl : Behaviour
{
    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    public Transform? myTransform;

    /// <summary>Rates driven by the camera's clips: each frame adds rate × frame time × 75 degrees; zero while no clip plays.</summary>
    public float CameraYawAmt, CameraPitchAmt, CameraRollAmt;

    /// <summary>The head bob's angles, written by the bob.</summary>
    public Vector3 bobAngles;

    /// <summary>The first-person local rotation of this frame.</summary>
    public Quaternion tempCamAngles = Quaternion.Identity;

    public float returnSpeedAmt = 4f;

    public bool landState;
    public float landStartTime, landElapsedTime;
    public float landTime = 0.35f;
    public float landAmt = 20f;
    public float landValue;
    public float gunDown;

    /// <summary>The first-person camera's offset along the player's right and upwards.</summary>
    public float dampOriginX, dampOriginY;

    public bool allowThirdPerson = true;

    public Vector3 dampVel;
    public float camSmoothSpeed = 0.075f;
    public float lerpSpeedAmt;

    public Transform? playerObjTransform, mainCameraTransform;

    /// <summary>When the player kit last moved the player by hand: for 0.75 seconds after it the view follows without smoothing and the landing dip does not reach the weapons.</summary>
    public float movingTime;

    public Vector3 targetPos = Vector3.One;
    public Vector3 targetPos2;
    public Vector3 camPos;
    public Vector3 tempLerpPos = Vector3.One;
    public float rollAmt, lookRollAmt;

    public float horizontalRotateSpeed = 5f, verticalRotateSpeed = 5f;

    /// <summary>The third-person camera's offset: x sideways, y upward.</summary>
    public Vector2 offset;
    public Vector2 offsetAmt;

    public float minZoom = 1.45f, maxZoom = 10f;

    /// <summary>The third-person pitch and yaw.</summary>
    public float vertical, horizontal;
    public float verticalMin = -25f, verticalMax = 85f;

    public bool angleState;
    public bool tpState;
    public bool thirdPersonActive;
    public float tpPressTime;
    public bool tpPressState = true;
    public bool rotating;
    public bool idleRotating, rotated;

    public float zoomDistance;
    public float sphereSizeTpCol = 0.3f;
    public float rayTestPadding = -0.5f;
    public float smoothedDistance, targetDistance, currentDistance, distanceVelocity;
    public Vector3 direction;
    public Quaternion camRotation = Quaternion.Identity;
    public bool tpSwitching;
    public float fpZoomHeadHeight = 1.27f;
    public float tpModeSwitchZoomDist = 0.65f;

    /// <summary>The camera is under water (written by the player kit).</summary>
    public bool viewUnderwater;

    /// <summary>The layers the third-person wall test hits.</summary>
    public int clipMask = KitLayers.CameraClipMask;

    /// <summary>
    /// How high the third-person camera keeps over soft scenery (ferns, bushes) that lies within
    /// <see cref="softCheckRadius"/> below it: a fern just under the lens would fill the bottom of the picture.
    /// </summary>
    public float softClearance = 1f, softCheckRadius = 0.8f;

    /// <summary>How far the third-person camera is lifted over soft scenery now, and its smoothing state.</summary>
    public float softLift, softLiftVelocity;

    private PlayerCharacter? _player;
    private LookControl? _look;
    private WeaponSway? _sway;
    private Walker? _walker;
    private VisibleBody? _body;
    private Sights? _sights;
    private KitInput? _input;
    private ClipPlayer? _clips;
    private Transform? _rig;
    private float _startTime;

    /// <summary>Takes the parts it works with.</summary>
    protected override void OnFirstFrame()
    {
        if (playerObj == null && Camera.Main?.GetComponent<CameraControl>() is { } main && main != this) playerObj = main.playerObj;
        myTransform = Transform;
        playerObjTransform = playerObj?.Transform;
        mainCameraTransform = Camera.Main?.Transform ?? Transform;
        _player = playerObj?.GetComponent<PlayerCharacter>();
        weaponObj ??= _player?.weaponObj;
        _rig = Transform.Parent;
        _look = SceneObject.Parent?.GetComponent<LookControl>();
        _sway = weaponObj?.GetComponent<WeaponSway>();
        _walker = playerObj?.GetComponent<Walker>();
        _body = _walker?.visibleBody;
        _sights = playerObj?.GetComponent<Sights>();
        _input = playerObj?.GetComponent<KitInput>();
        _clips = GetComponent<ClipPlayer>();
        offsetAmt = offset;
        currentDistance = zoomDistance = 0f;
        _startTime = Clock.Time;
    }

    /// <summary>The remainder of <paramref name="angle"/> divided by 360 (keeping its sign), held within <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static float ClampAngle(float angle, float min, float max) => Maths.Clamp(angle % 360f, min, max);

    /// <summary>
    /// How much nearer the third-person camera must come so a ball of <see cref="sphereSizeTpCol"/> moved from
    /// <paramref name="target"/> along <paramref name="dir"/> stays in front of what it meets: 0 when it meets nothing.
    /// </summary>
    public float AdjustLineOfSight(Vector3 target, Vector3 dir)
    {
        var physics = Runtime.GetSystem<PhysicsWorld>();
        if (zoomDistance > 0f && physics.SphereCast(target, sphereSizeTpCol, dir, zoomDistance, clipMask, out Hit hit))
            return hit.Distance - zoomDistance + rayTestPadding;
        return 0f;
    }

    /// <summary>How far a camera at <paramref name="at"/> must rise to stay <see cref="softClearance"/> over the soft scenery below it.</summary>
    public float LiftOverSoftScenery(Vector3 at)
    {
        // the ball starts with its bottom at the camera, so what it meets lies below the camera by the distance it went
        var physics = Runtime.GetSystem<PhysicsWorld>();
        return physics.SphereCast(at + Vector3.UnitY * softCheckRadius, softCheckRadius, -Vector3.UnitY, softClearance, 1 << KitLayers.SoftScenery, out Hit hit)
            ? softClearance - hit.Distance : 0f;
    }

    protected override void OnLateUpdate()
    {
        if (playerObjTransform == null || _rig == null || _look == null || _walker == null || _sights == null || _input == null)
            return;
        float now = Clock.Time;
        if (Clock.TimeScale > 0f && Clock.DeltaTime > 0f && Clock.SmoothDeltaTime > 0f && now > 0f)
        {
            ThirdPersonToggle(now);
            if (_clips == null || !_clips.IsPlaying()) CameraYawAmt = CameraPitchAmt = CameraRollAmt = 0f;
            Follow(now);
            if (!thirdPersonActive) FirstPerson(now);
            else ThirdPerson();
        }
        LandingDip(now);
    }

    // ---- the toggle and the followed position --------------------------------------------------------

    private void ThirdPersonToggle(float now)
    {
        if (!allowThirdPerson) return;
        if (_input!.ToggleCameraPressed)
        {
            tpPressTime = now;
            tpPressState = false;
            if (!thirdPersonActive)
            {
                thirdPersonActive = true;
                tpPressState = true;
            }
        }
        if (!_input.ToggleCameraHeld)
        {
            if (now - tpPressTime < 0.2f && !tpPressState)
            {
                if (!tpSwitching) tpSwitching = true;
                if (!thirdPersonActive) thirdPersonActive = true;
            }
            rotating = false;
            if (idleRotating) rotated = false;
            tpPressState = true;
        }
        else if (now - tpPressTime > 0.2f) rotating = true;
    }

    private void Follow(float now)
    {
        Transform player = playerObjTransform!;
        targetPos = thirdPersonActive ? player.Position : player.Position + player.Right * _walker!.leanPos;

        float smoothTime;
        if (now - movingTime < 0.75f)
        {
            lerpSpeedAmt = 0f;
            smoothTime = 0f;
        }
        else
        {
            lerpSpeedAmt = Maths.MoveTowards(lerpSpeedAmt, InNormalPlace() ? camSmoothSpeed : 0.01f, Clock.DeltaTime);
            smoothTime = lerpSpeedAmt;
        }
        float sdt = Clock.SmoothDeltaTime;
        tempLerpPos = new Vector3(
            Maths.SmoothDamp(tempLerpPos.X, targetPos.X, ref dampVel.X, smoothTime, sdt),
            Maths.SmoothDamp(tempLerpPos.Y, targetPos.Y, ref dampVel.Y, smoothTime, sdt),
            Maths.SmoothDamp(tempLerpPos.Z, targetPos.Z, ref dampVel.Z, smoothTime, sdt));
    }

    private bool InNormalPlace()
    {
        Transform? parent = playerObjTransform!.Parent;
        return _player is { rootRemoved: true } || _player == null ? parent == null : parent == _walker!.mainObj?.Transform;
    }

    // ---- first person ------------------------------------------------------------------------------

    private void FirstPerson(float now)
    {
        Transform player = playerObjTransform!;
        camPos = tempLerpPos + player.Right * dampOriginX + new Vector3(0f, dampOriginY, 0f);

        if (tpState) BackFromThirdPerson(now);

        _rig!.Position = camPos;
        myTransform!.Position = camPos;
        _look!.thirdPerson = false;

        Sights sights = _sights!;
        Walker walker = _walker!;
        returnSpeedAmt = now - _startTime < 1f ? 32f : viewUnderwater ? sights.rollReturnSpeedSwim : sights.rollReturnSpeed;

        float slowMotion = 1f - Clock.TimeScale;
        if (walker.sprintActive)
        {
            rollAmt = sights.sprintStrafeRoll;
            lookRollAmt = slowMotion * -1000f * sights.slomoLookRoll;
        }
        else
        {
            rollAmt = sights.walkStrafeRoll;
            lookRollAmt = !viewUnderwater && Clock.TimeScale < 1f
                ? slowMotion * -500f * sights.slomoLookRoll
                : -100f * (viewUnderwater ? sights.swimLookRoll : sights.lookRoll);
        }

        float dt = Clock.DeltaTime;
        Quaternion level = Quaternion.Slerp(myTransform.LocalRotation, Quaternion.Identity, Maths.Clamp01(dt * returnSpeedAmt));
        Vector3 e = Maths.ToEuler(level);
        float ret = dt * returnSpeedAmt;
        float x = e.X - bobAngles.X + CameraPitchAmt * dt * 75f;
        float y = e.Y + bobAngles.Y + CameraYawAmt * dt * 75f;
        float z = e.Z - bobAngles.Z + CameraRollAmt * dt * 75f
                  - 3f * walker.leanAmt * ret
                  - walker.inputX * rollAmt * ret
                  - sights.side * lookRollAmt * ret;
        tempCamAngles = Maths.Euler(x, y, z);
        myTransform.LocalRotation = tempCamAngles;
    }

    /// <summary>The view has just come back from third person: the rig, the look and the body take up first person again.</summary>
    private void BackFromThirdPerson(float now)
    {
        _look!.lastMoveTime = now;
        _look.Enabled = false;
        _rig!.Rotation = Maths.Euler(-vertical, horizontal, 0f);
        myTransform!.Rotation = _rig.Rotation;
        _look.Enabled = true;
        _look.horizontal = horizontal;
        _look.vertical = vertical;
        _look.lookDelta = Vector2.Zero;
        _look.recoilX = _look.recoilY = 0f;
        _look.originalRotation = _look.yawRotation = _look.pitchRotation = Quaternion.Identity;
        if (_sway != null)
        {
            _sway.Enabled = true;
            _sway.localRaise = _sway.localSide = 0f;
        }
        if (_body != null)
        {
            _body.fpBody?.SetActive(true);
            _body.shadowBody?.SetActive(false);
            _body.weaponMesh?.SceneObject.SetActive(false);
        }
        softLift = softLiftVelocity = 0f;
        tpState = false;
    }

    // ---- third person ------------------------------------------------------------------------------

    private void ThirdPerson()
    {
        Transform player = playerObjTransform!;
        camPos = tempLerpPos;
        float sdt = Clock.SmoothDeltaTime;

        if (!tpState)
        {
            _look!.lastMoveTime = Clock.Time;
            _look.horizontal = Maths.ToEuler(_rig!.Rotation).Y;
            camRotation = _rig.Rotation;
            currentDistance = 0f;
            zoomDistance = maxZoom * 0.5f;
            smoothedDistance = tpModeSwitchZoomDist - (_walker!.sprintActive ? 1f : 0.2f);
            if (_sway != null) _sway.Enabled = false;
            tpState = true;
        }

        if (weaponObj != null) weaponObj.Transform.Rotation = myTransform!.Rotation;
        _look!.thirdPerson = true;

        horizontal = ClampAngle(_look.horizontal, -360f, 360f);
        vertical = ClampAngle(_look.vertical + _look.recoilY, verticalMin, verticalMax);

        smoothedDistance = Maths.Lerp(smoothedDistance, zoomDistance, sdt * 9f);
        targetPos2 = camPos + player.Up * (offsetAmt.Y * 1.25f);
        camRotation = Quaternion.Slerp(camRotation, Maths.Euler(-vertical, horizontal, 0f), Maths.Clamp01(sdt * 0.35f * 60f / Clock.TimeScale));
        if (smoothedDistance != 0f)
            direction = Vector3.Transform(-Vector3.UnitZ - Vector3.UnitX * (offsetAmt.X / smoothedDistance), camRotation);

        if (tpSwitching)
        {
            float t = Maths.Clamp01(sdt * 6f);
            offsetAmt = new Vector2(Maths.LerpUnclamped(offsetAmt.X, 0f, t), Maths.LerpUnclamped(offsetAmt.Y, fpZoomHeadHeight, t));
            zoomDistance = tpModeSwitchZoomDist;
            currentDistance = Maths.SmoothDamp(currentDistance, 0f, ref distanceVelocity, 0.075f, Clock.DeltaTime);
            if (smoothedDistance < tpModeSwitchZoomDist + 0.2f)
            {
                smoothedDistance = targetDistance = currentDistance = distanceVelocity = 0f;
                thirdPersonActive = false;
                tpSwitching = false;
                targetPos2 = camPos + player.Up * (offsetAmt.Y * _walker!.CapsuleHeight * 0.5f);
            }
        }
        else
        {
            targetDistance = AdjustLineOfSight(targetPos2, direction);
            currentDistance = MathF.Min(targetDistance + 0.5f,
                Maths.SmoothDamp(currentDistance, targetDistance, ref distanceVelocity, 0.15f, Clock.DeltaTime));
            float t = Maths.Clamp01(sdt * 6f);
            offsetAmt = Vector2.Lerp(offsetAmt, offset, t);
            zoomDistance = Maths.Clamp(zoomDistance - 5f * _input!.Scroll, minZoom, maxZoom);
        }

        Transform placed;
        bool acting = !rotating && (_input!.MoveX != 0f || _input.MoveY != 0f || _input.FireHeld || _input.GrenadeHeld
                                    || _player is { throwingOffhand: true } || _player is { zoomed: true });
        if (acting)
        {
            if (!angleState)
            {
                if (rotated)
                {
                    _look.horizontal = Maths.ToEuler(_rig!.Rotation).Y;
                    rotated = false;
                }
                myTransform!.SetPositionAndRotation(_rig!.Position, _rig.Rotation);
                if (_body != null) _body.camModeTime = Clock.Time;
                angleState = true;
            }
            idleRotating = false;
            _look.idleOrbit = false;
            _rig!.Rotation = camRotation;
            placed = _rig;
        }
        else
        {
            if (angleState)
            {
                _rig!.Rotation = myTransform!.Rotation;
                angleState = false;
            }
            idleRotating = !(rotating && _walker!.moving);
            if (rotating && _walker!.moving) rotated = true;
            _look.idleOrbit = true;
            myTransform!.Rotation = camRotation;
            placed = myTransform;
        }
        Vector3 at = camPos + direction * (currentDistance + smoothedDistance) + player.Up * offsetAmt.Y;
        softLift = Maths.SmoothDamp(softLift, LiftOverSoftScenery(at), ref softLiftVelocity, 0.12f, Clock.DeltaTime);
        placed.Position = at + Vector3.UnitY * softLift;

        if (!_walker!.moving) _sights!.side = _sights.raise = 0f;
    }

    // ---- the landing dip ---------------------------------------------------------------------------

    private void LandingDip(float now)
    {
        landElapsedTime = now - landStartTime;
        if (_walker!.fallingDistance < 1.25f && !_walker.jumping)
        {
            if (!landState)
            {
                landStartTime = now;
                landState = true;
            }
        }
        else if (landState && landElapsedTime >= landTime)
        {
            landState = false;
        }

        float dt = Clock.DeltaTime;
        if (landElapsedTime < landTime)
        {
            if (landElapsedTime < landTime * 0.5f) landValue -= landAmt * dt;
            else landValue += landAmt * dt;
        }
        else landValue = 0f;

        gunDown = _player is { zoomed: true } ? landValue / 192f : landValue / 96f;
        _sights!.jumpAmt = now - movingTime > 0.75f ? gunDown : 0f;
    }
}
