using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Shooting;

/// <summary>
/// The slow-motion bullet camera of a long sniper shot at the last needed dinosaur. The weapon asks for it
/// in the frame it fires; the next update launches a copy of <see cref="Bullet"/> at the muzzle, slows time,
/// hides the first-person layers and freezes the target while the bullet flies to it: a short slow leg,
/// then a fast one. The bullet's own <see cref="ActionCamMovement"/> swings its camera and brings the damage.
/// </summary>
public class FireBullet : Behaviour
{
    /// <summary>Speeds of the two legs of the flight, units per second of scaled time.</summary>
    public const float SlowLegSpeed = 10f, FastLegSpeed = 30f;

    /// <summary>How long the slow leg lasts, in seconds of scaled time.</summary>
    public const float SlowLegSeconds = 0.2f;

    /// <summary>The bullet with its camera; carries <see cref="ActionCamMovement"/>.</summary>
    public SceneObject? Bullet;

    /// <summary>The live copy of <see cref="Bullet"/>.</summary>
    public SceneObject? Tempbullet;

    /// <summary>Where the bullet starts, looking the way it looks.</summary>
    public SceneObject? BulletSpawnPoint;

    /// <summary>The blast at the muzzle of the weapon that fired (at <see cref="BulletSpawanPoint"/> when the shot came from no weapon); none is fine.</summary>
    public SceneObject? FireParticle;

    public SceneObject? HitPoint;
    public TimeManagerGame? TimeManager;

    /// <summary>The slow first leg is running.</summary>
    public bool move;

    /// <summary>The fast second leg is running.</summary>
    public bool movefast;

    /// <summary>A launch waits for the next update.</summary>
    public bool Fire;

    /// <summary>The dinosaur's collider object the bullet flies to.</summary>
    public SceneObject? TargetHitPoint;

    private AttackingAI? _frozen;
    private Action<WeaponBehaviour>? _launch;

    /// <summary>The weapon whose shot the next launch flies, if a weapon asked for it.</summary>
    private WeaponBehaviour? _firedBy;

    protected override void OnFirstFrame()
    {
        BulletCameraShot.ActionBullet = false;
        movefast = false;
        Fire = false;
        TimeManager ??= GetComponent<TimeManagerGame>() ?? SceneObject.FindComponent<TimeManagerGame>();
        _launch = w =>
        {
            TargetHitPoint = w.TargetHitPoint;
            _firedBy = w;
            ActionCamFireInit();
        };
        WeaponBehaviour.BulletCameraLaunch = _launch;
    }

    protected override void OnDestroyed()
    {
        // a hook left behind would launch a bullet camera of a scene that is gone
        if (WeaponBehaviour.BulletCameraLaunch == _launch) WeaponBehaviour.BulletCameraLaunch = null;
    }

    /// <summary>Asks for a launch; it happens in the next update, after the weapon's own frame is done.</summary>
    public void ActionCamFireInit() => Fire = true;

    /// <summary>Lets the first-person view back in; scene events may call it.</summary>
    public void camOn() => BulletCameraShot.ActionBullet = false;

    protected override void OnUpdate()
    {
        if (Fire) Launch();

        bool flying = Tempbullet != null && !Tempbullet.IsDestroyed;
        if (move && flying)
        {
            Freeze();
            Vector3 to = AimPoint();
            Transform t = Tempbullet!.Transform;
            t.Position = Maths.MoveTowards(t.Position, to, SlowLegSpeed * Clock.DeltaTime);
            if (Vector3.Distance(t.Position, to) < 0.15f) move = false;
        }
        if (movefast && flying)
        {
            Freeze();
            Transform t = Tempbullet!.Transform;
            t.Position = Maths.MoveTowards(t.Position, AimPoint(), FastLegSpeed * Clock.DeltaTime);
        }
    }

    private void Launch()
    {
        BulletCameraShot.ActionBullet = true;
        Transform muzzle = BulletSpawnPoint?.Transform ?? Quarry.Engine.Camera.Main?.Transform ?? Transform;

        if (FireParticle != null)
        {
            // the bullet leaves from the eye the shot was aimed from, but the blast belongs to the barrel in the player's hands
            Transform blastAt = _firedBy?.muzzleFlash?.Transform ?? muzzle;
            SceneObject.Copy(FireParticle, blastAt.Position, blastAt.Rotation).Destroy(2f);
        }
        _firedBy = null;

        IHunt? hunt = HuntState.Current;
        Camera? main = Quarry.Engine.Camera.Main;
        if (main != null && hunt != null) main.CullingMask = hunt.BulletCameraMask;
        // the weapons would be drawn over the bullet's view; the player kit keeps this camera off while the shot lasts
        if (hunt?.CameraSettings?.weaponCamera is { } weaponCamera) weaponCamera.Enabled = false;

        if (Bullet != null)
        {
            Tempbullet = SceneObject.Copy(Bullet, muzzle.Position, muzzle.Rotation);
            if (Tempbullet.GetComponent<ActionCamMovement>() is { } flight) flight.Target = TargetHitPoint;
        }
        else Log.Error("FireBullet: no bullet template is set, so the bullet camera shows no bullet.");

        if (TimeManager != null)
        {
            TimeManager.Enabled = true;
            TimeManager.DoSlowMotion();
        }

        move = true;
        movefast = false;
        StartRoutine(ForceApply());

        _frozen = TargetHitPoint?.GetComponentInParent<AttackingAI>();
        Freeze();
        Fire = false;
    }

    /// <summary>Ends the slow leg after <see cref="SlowLegSeconds"/> and starts the fast one and the camera's swing.</summary>
    public IEnumerator ForceApply()
    {
        yield return Wait.Seconds(SlowLegSeconds);
        move = false;
        movefast = true;
        ActionCamMovement.Rotation = true;
    }

    /// <summary>The target stands still while the bullet is on its way (a walking target would be missed).</summary>
    private void Freeze()
    {
        if (_frozen == null || _frozen.IsDestroyed) return;
        if (_frozen.agent != null) _frozen.agent.IsStopped = true;
        if (_frozen.AnimNew != null) _frozen.AnimNew.Enabled = false;
    }

    /// <summary>
    /// Where the bullet goes: the middle of the aimed collider. A dinosaur's body object stands at its feet,
    /// so flying to the object itself would pass under the body box and never meet it.
    /// </summary>
    private Vector3 AimPoint()
    {
        if (TargetHitPoint == null || TargetHitPoint.IsDestroyed) return Tempbullet!.Transform.Position;
        Transform t = TargetHitPoint.Transform;
        return TargetHitPoint.GetComponent<BoxCollider>() is { } box ? t.TransformPoint(box.Centre) : t.Position;
    }
}
