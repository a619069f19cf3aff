using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Shooting;

namespace Quarry.Game.Kit;

/// <summary>
/// Walks the player's capsule through the world on the physics character mover: walk, sprint, crouch,
/// jump, lean, and gravity. It keeps what the camera and the weapons ask about the body: whether it moves,
/// sprints or jumps, how far it has fallen since it left the ground, and the lean. While the bullet camera
/// flies, or while something holds the player still, the controls are ignored (the player still falls).
/// </summary>
public sealed class Walker : Behaviour
{
    public float walkSpeed = 4.2f;
    public float sprintSpeed = 7.6f;
    public float crouchSpeed = 2f;
    public float jumpHeight = 1.1f;
    public float gravity = 20f;

    /// <summary>How quickly the body reaches the wanted speed, in speeds per second: on the ground and in the air.</summary>
    public float groundAcceleration = 10f, airAcceleration = 2.5f;

    public float standHeight = 1.8f, crouchHeight = 1.15f;
    public float standEyeHeight = 1.62f, crouchEyeHeight = 1.02f;

    /// <summary>How far the head goes sideways at a full lean, and the camera roll a full lean gives (in thirds of a degree).</summary>
    public float leanDistance = 0.42f, leanRoll = 4f;
    public float leanSpeed = 4f;

    /// <summary>The camera whose eye height follows the crouch.</summary>
    public CameraControl? cameraControl;

    /// <summary>The object the player stands under in its normal place (none: the player is a top-level object).</summary>
    public SceneObject? mainObj;

    public VisibleBody? visibleBody;
    public PlayerCharacter? player;

    /// <summary>Holds the player still: the controls are ignored.</summary>
    public bool holdStill;

    /// <summary>
    /// The head as it leans out, with a small ball round it: where the people of the hunt look and aim when
    /// the player peeks round a corner, and what their bullets strike then.
    /// </summary>
    public SceneObject? leanObj;
    public SphereCollider? leanCol;

    /// <summary>
    /// When the player last let a weapon fall, in game time (far in the past until one does): for a moment
    /// after, the people of the hunt do not take the noise for a shot.
    /// </summary>
    public float lastWeaponDropTime = -16f;

    // ---- what the others read ------------------------------------------------------------------------

    /// <summary>The head's sideways offset along the body's right, and the lean's roll amount.</summary>
    public float leanPos, leanAmt;

    /// <summary>This frame's move input: right and forward, each -1..1.</summary>
    public float inputX, inputY;

    public bool sprintActive;
    public bool moving;
    public bool jumping;
    public bool crouched;
    public bool grounded;

    /// <summary>How far the body has dropped from the highest point since it left the ground; 0 on the ground.</summary>
    public float fallingDistance;

    public Vector3 velocity;

    private CharacterMover? _mover;
    private KitInput? _input;
    private float _lean;
    private float _airTop;

    public float CapsuleHeight => _mover?.Capsule?.Height ?? standHeight;

    protected override void OnFirstFrame()
    {
        _mover = GetComponent<CharacterMover>();
        _input = GetComponent<KitInput>();
        player ??= GetComponent<PlayerCharacter>();
        _airTop = Transform.Position.Y;
        if (cameraControl != null) cameraControl.dampOriginY = standEyeHeight;
    }

    /// <summary>Puts the player at <paramref name="position"/> at once, at rest; the camera follows without smoothing.</summary>
    public void Teleport(Vector3 position)
    {
        Transform.Position = position;
        velocity = Vector3.Zero;
        fallingDistance = 0f;
        _airTop = position.Y;
        if (cameraControl != null) cameraControl.movingTime = Clock.Time;
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt <= 0f || _mover == null || _input == null) return;
        bool blocked = holdStill || BulletCameraShot.ActionBullet || (player != null && player.isDead);

        inputX = blocked ? 0f : _input.MoveX;
        inputY = blocked ? 0f : _input.MoveY;

        if (!blocked && _input.CrouchPressed) SetCrouch(!crouched);
        sprintActive = !blocked && _input.SprintHeld && inputY > 0.1f && !crouched && !(player != null && player.zoomed);
        UpdateLean(blocked, dt);

        float speed = crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        Vector3 forward = Flat(Transform.Forward), right = Flat(Transform.Right);
        Vector3 wish = forward * inputY + right * inputX;
        if (wish.LengthSquared() > 1f) wish = Vector3.Normalize(wish);
        wish *= speed;
        var horizontalVelocity = new Vector3(velocity.X, 0f, velocity.Z);
        float accel = (grounded ? groundAcceleration : airAcceleration) * MathF.Max(speed, walkSpeed) * dt;
        horizontalVelocity = Maths.MoveTowards(horizontalVelocity, wish, accel);

        float vy = velocity.Y;
        if (grounded && !blocked && _input.JumpPressed && !crouched)
        {
            vy = MathF.Sqrt(2f * gravity * jumpHeight);
            jumping = true;
            grounded = false;
        }
        else if (grounded && vy < 0f) vy = -1f; // pressed onto the ground so a slope down is followed
        vy -= gravity * dt;

        velocity = horizontalVelocity + new Vector3(0f, vy, 0f);
        MoveFlags flags = _mover.Move(velocity * dt);
        if ((flags & MoveFlags.Above) != 0 && velocity.Y > 0f) velocity.Y = 0f;

        float y = Transform.Position.Y;
        if (_mover.IsGrounded)
        {
            if (velocity.Y < 0f) velocity.Y = 0f;
            grounded = true;
            jumping = false;
            fallingDistance = 0f;
            _airTop = y;
        }
        else
        {
            grounded = false;
            _airTop = MathF.Max(_airTop, y);
            fallingDistance = _airTop - y;
        }
        Vector3 real = _mover.Velocity;
        moving = real.X * real.X + real.Z * real.Z > 0.16f;

        if (cameraControl != null)
            cameraControl.dampOriginY = Maths.MoveTowards(cameraControl.dampOriginY, crouched ? crouchEyeHeight : standEyeHeight, dt * 3f);
    }

    private void UpdateLean(bool blocked, float dt)
    {
        float want = blocked || sprintActive ? 0f : (_input!.LeanRightHeld ? 1f : 0f) - (_input.LeanLeftHeld ? 1f : 0f);
        _lean = Maths.MoveTowards(_lean, want, dt * leanSpeed);
        float distance = _lean * leanDistance;
        // a wall beside the head stops the lean short of it
        if (MathF.Abs(distance) > 1e-3f)
        {
            Vector3 head = Transform.Position + Vector3.UnitY * (cameraControl?.dampOriginY ?? standEyeHeight);
            Vector3 side = Transform.Right * MathF.Sign(distance);
            var physics = Runtime.GetSystem<PhysicsWorld>();
            if (physics.SphereCast(head, 0.2f, side, MathF.Abs(distance), KitLayers.BulletMask, out Hit hit))
                distance = MathF.Sign(distance) * MathF.Max(0f, hit.Distance - 0.05f);
        }
        leanPos = distance;
        leanAmt = leanPos / leanDistance * leanRoll;
        if (leanObj != null) leanObj.Transform.LocalPosition = new Vector3(leanPos, cameraControl?.dampOriginY ?? standEyeHeight, 0f);
    }

    /// <summary>Crouches or stands up; standing up needs room above the head.</summary>
    public void SetCrouch(bool crouch)
    {
        CapsuleCollider? capsule = _mover?.Capsule;
        if (capsule == null || crouch == crouched) return;
        if (!crouch)
        {
            var physics = Runtime.GetSystem<PhysicsWorld>();
            Vector3 top = Transform.Position + Vector3.UnitY * (crouchHeight - capsule.Radius);
            if (physics.SphereCast(top, capsule.Radius * 0.9f, Vector3.UnitY, standHeight - crouchHeight, KitLayers.BulletMask, out _)) return;
        }
        crouched = crouch;
        float h = crouch ? crouchHeight : standHeight;
        capsule.Height = h;
        capsule.Centre = new Vector3(0f, h * 0.5f, 0f);
    }

    private static Vector3 Flat(Vector3 v) => Maths.SafeNormalize(new Vector3(v.X, 0f, v.Z));
}
