using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Shooting;

/// <summary>
/// On the flying bullet: swings its camera towards <see cref="RotatePoint"/>, leaves the camera behind when
/// the target is near (so the viewer sees the bullet strike), and on meeting the dinosaur's body or head
/// brings the shot's damage and ends the flight.
/// </summary>
public class ActionCamMovement : Behaviour
{
    /// <summary>How fast the camera eases to its viewing pose, per second of scaled time.</summary>
    public const float SwingRate = 2.5f;

    /// <summary>Seconds of scaled time the swing lasts.</summary>
    public const float SwingSeconds = 0.9f;

    /// <summary>Nearer than this to the target, the camera stops riding the bullet.</summary>
    public const float DetachDistance = 8f;

    public SceneObject? Camera;
    public SceneObject? Bullet;
    public SceneObject? Blood;
    public SceneObject? Target;
    public Quaternion CameraLastRotation;
    public Vector3 CameraLastPosition;

    /// <summary>The camera is swinging to its rotate point.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "one bullet flies at a time; the launcher starts its swing and the bullet ends it")]
    public static bool Rotation;

    public SceneObject? RotatePoint;

    private bool _swingTimed;

    protected override void OnFirstFrame()
    {
        if (SceneObject.FindComponent<FireBullet>() is { TargetHitPoint: { } aimed }) Target = aimed;
    }

    protected override void OnUpdate()
    {
        if (Bullet == null || Bullet.IsDestroyed || Camera == null || Camera.IsDestroyed) return;
        Transform cam = Camera.Transform;
        float dt = Clock.DeltaTime;
        if (Rotation && RotatePoint != null)
        {
            cam.Rotation = Quaternion.Normalize(Quaternion.Lerp(cam.Rotation, RotatePoint.Transform.Rotation, Maths.Clamp01(SwingRate * dt)));
            // one timer for the whole swing: it ends the swing as the first of a timer a frame would
            if (!_swingTimed)
            {
                _swingTimed = true;
                StartRoutine(RotationFalse());
            }
            cam.Position = Vector3.Lerp(cam.Position, RotatePoint.Transform.Position, Maths.Clamp01(SwingRate * dt));
        }
        if (cam.Parent != null && Target != null && !Target.IsDestroyed
            && Vector3.Distance(cam.Position, Target.Transform.Position) < DetachDistance)
            Camera.SetParent(null);
    }

    public IEnumerator RotationFalse()
    {
        yield return Wait.Seconds(SwingSeconds);
        Rotation = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.SceneObject.Tag;
        bool body = tag == CreatureHitRules.AttackBody;
        bool head = tag == CreatureHitRules.AttackHead;
        if (!body && !head) return;
        Log.Info(body ? "Dino BOdy" : "Dino Head");

        if (other.SceneObject.GetComponentInParent<AttackingAI>() is { } dino)
        {
            // the wound is where the bullet went in, and the blood comes back out towards the shooter
            dino.Bleed(Transform.Position, -Transform.Forward);
            if (dino.AnimNew != null) dino.AnimNew.Enabled = true;
            // the bullet camera's shot always carries the head's damage: it is meant to kill
            dino.currentHealth -= dino.headDamage;
            dino.bodyShot = body;
            dino.headShot = head;
        }

        if (Camera != null && !Camera.IsDestroyed)
        {
            // a camera still riding the bullet would go with it at once; leave it to show the strike
            Camera.SetParent(null);
            Camera.Destroy(2f);
        }
        SceneObject.Destroy();
        HuntState.Current?.EndBulletCamera(2, showHud: body);
        Log.Info("Destroyed");
        if (SceneObject.FindComponent<WeaponBehaviour>()?.player is { } player) player.zoomed = false;
    }
}
