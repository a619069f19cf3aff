using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Shooting;

namespace Quarry.Game.Kit;

/// <summary>
/// One of the player's weapons: its magazine and reserve, the reload, the fire rate (one shot a click, or
/// automatic while held), the spread of its shots (the shotgun fires a handful of pellets), the recoil that
/// kicks the view, the muzzle flash and the marks its bullets leave, its sounds and its first-person model.
/// Every frame it casts the aim ray from the main camera along the view against its bullet layers, to know
/// which target dinosaur a shot now would strike and where the bullet camera would fly. Every shot is told to the hit rules, and every hit is handed to them by the tag of
/// what it struck. The bow shoots arrows that fly under gravity and stick in what they hit; the knife
/// strikes at arm's length.
/// </summary>
public class WeaponBehaviour : Behaviour
{
    public string weaponName = "";

    /// <summary>The player carries this weapon: it can be taken in hand.</summary>
    public bool owned;

    /// <summary>This weapon may start the bullet camera.</summary>
    public bool isSniper;

    /// <summary>Strikes at arm's length instead of shooting; it has no magazine and makes no noise the dinosaurs hear.</summary>
    public bool isMelee;

    /// <summary>Shoots arrows that fly, instead of bullets that arrive at once.</summary>
    public bool firesArrows;

    /// <summary>Its shots make no sound a person would hear (the knife's cut, the bow's twang).</summary>
    public bool silent;

    // ---- magazine --------------------------------------------------------------------------------------

    /// <summary>Rounds left in the magazine.</summary>
    public int bulletsLeft;

    public int bulletsPerClip = 30;

    /// <summary>Rounds in reserve.</summary>
    public int ammo = 90;

    public float reloadTime = 2f;
    public bool reloading;

    // ---- firing ----------------------------------------------------------------------------------------

    /// <summary>One shot a click; otherwise it fires as long as the trigger is held.</summary>
    public bool semiAuto;

    /// <summary>Seconds between shots.</summary>
    public float fireRate = 0.1f;

    /// <summary>Rays a shot fires: pellets.</summary>
    public int projectileCount = 1;

    /// <summary>The cone a shot may stray in, in degrees from the aim: at the hip and aimed.</summary>
    public float spread = 1f, aimSpread = 0.25f;

    public float range = 250f;
    public int bulletLayers = KitLayers.BulletMask;

    /// <summary>Degrees the view is kicked up and at most sideways per shot, and how far the model jumps back.</summary>
    public float recoilUp = 1.2f, recoilSide = 0.4f, kickBack = 0.05f;

    // ---- aiming ----------------------------------------------------------------------------------------

    public bool canZoom = true;

    /// <summary>The main camera's field of view while aimed (or scoped).</summary>
    public float zoomFov = 48f;

    /// <summary>The crosshair goes while aimed: the weapon's own sights are the aim.</summary>
    public bool hideCrosshairAimed = true;

    /// <summary>How the model is turned in the hands (the bow is canted), in degrees.</summary>
    public Vector3 holdTurn;

    /// <summary>Where the weapons object stands in front of the eye at the hip and aimed.</summary>
    public Vector3 hipPosition = new(0.2f, -0.2f, 0.35f), sightPosition = new(0f, -0.1f, 0.3f);

    // ---- arrows ----------------------------------------------------------------------------------------

    public float arrowSpeed = 48f;
    public SceneObject? arrowTemplate;

    // ---- parts -----------------------------------------------------------------------------------------

    /// <summary>The first-person model (on the weapon layer), its muzzle flash and its nocked arrow.</summary>
    public SceneObject? model;
    public SceneObject? muzzleFlash;
    public SceneObject? nockedArrow;

    /// <summary>The weapon alone, for the hands of the third-person body.</summary>
    public Mesh? thirdPersonMesh;

    public SoundClip? fireSound, reloadSound, emptySound;
    public float fireVolume = 0.8f;
    public SoundSource? audio;

    // ---- the bullet camera -----------------------------------------------------------------------------

    /// <summary>The target dinosaur under the aim ray (kept when the aim moves off it).</summary>
    public Behaviour? tempDino;

    /// <summary>The collider object of the dinosaur the bullet camera's bullet would fly to.</summary>
    public SceneObject? TargetHitPoint;

    /// <summary>The aim rests on a dinosaur: a sniper shot now may start the bullet camera.</summary>
    public bool canStartActionCam;


    /// <summary>
    /// Starts the bullet camera for the shot <see cref="BulletCameraShot"/> gives it. The bullet camera sets it when it starts (its launch, fed with <see cref="TargerHitPoint"/>) and clears
    /// it when it goes; while it is unset such a shot stays an ordinary shot.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2211", Justification = "one bullet camera a scene: it sets the hook when it starts and clears it when it goes")]
    public static Action<WeaponBehaviour>? BulletCameraLaunch;

    // ---- links and state -------------------------------------------------------------------------------

    public PlayerCharacter? player;
    public WeaponManager? weaponManager;
    public KitInput? input;

    /// <summary>Shots fired since the start (a shotgun's handful of pellets is one shot).</summary>
    public int shotsFired;

    /// <summary>When the last shot (or cut) started, in game time; far in the past before the first.</summary>
    public float lastShotTime = -16f;

    [NotCopied] private float _nextFireTime;
    [NotCopied] private float _reloadEnd;
    [NotCopied] private float _flashUntil;
    [NotCopied] private float _kick;
    [NotCopied] private float _swing = -1f;
    [NotCopied] private bool _modelShown = true;
    [NotCopied] private Vector3 _modelHome;
    [NotCopied] private bool _homeKnown;
    [NotCopied] private ArrowQuiver? _quiver;
    [NotCopied] private bool _warnedNoBulletCamera;

    /// <summary>This weapon is the one in hand.</summary>
    public bool InHand => weaponManager == null || weaponManager.Current == this;

    /// <summary>Seconds until the running reload ends (0 when not reloading).</summary>
    public float ReloadRemaining => reloading ? MathF.Max(0f, _reloadEnd - Clock.Time) : 0f;

    protected override void OnFirstFrame()
    {
        if (model != null)
        {
            _modelHome = model.Transform.LocalPosition;
            _homeKnown = true;
        }
    }

    protected override void OnDisabled()
    {
        // a weapon put away gives up its reload half done
        reloading = false;
        _swing = -1f;
        if (muzzleFlash != null) muzzleFlash.SetActive(false);
    }

    /// <summary>Shows or hides the first-person model (the player decides when it shows).</summary>
    public void ShowModel(bool show)
    {
        _modelShown = show;
        model?.SetActive(show && InHand);
    }

    protected override void OnUpdate()
    {
        if (player == null || !InHand)
        {
            model?.SetActive(false);
            return;
        }
        model?.SetActive(_modelShown);
        Aim();
        float now = Clock.Time;
        if (reloading && now >= _reloadEnd) FinishReload();
        if (muzzleFlash != null && muzzleFlash.ActiveSelf && now >= _flashUntil) muzzleFlash.SetActive(false);
        if (nockedArrow != null) nockedArrow.SetActive(bulletsLeft > 0 && !reloading);
        Animate();

        if (input == null || !Ready) return;
        if (input.ReloadPressed)
        {
            StartReload();
            return;
        }
        bool trigger = semiAuto || isMelee ? input.FirePressed : input.FireHeld;
        if (trigger && now >= _nextFireTime) TryFire(byPointer: true);
    }

    /// <summary>
    /// Pulls the trigger once, as a click on the view would, for scripted runs (a staged shot for pictures):
    /// the weapon fires if it is in hand, ready and its rate allows. Whether a shot (or a cut) went off.
    /// </summary>
    public bool PullTrigger()
    {
        if (player == null || !InHand || !Ready || Clock.Time < _nextFireTime) return false;
        int before = shotsFired;
        TryFire(byPointer: false);
        return shotsFired != before;
    }

    /// <summary>Whether the weapon may be used now: in hand and up, the player alive, the game running, the hunt's HUD up.</summary>
    private bool Ready =>
        !BulletCameraShot.ActionBullet && Clock.TimeScale > 0f && player is { isDead: false } && Runtime.GetSystem<KitEvents>().HudUp
        && !(weaponManager is { switching: true }) && !(player.walker is { sprintActive: true, holdStill: false });

    /// <summary>
    /// The pointer is busy elsewhere: over the interface, or set free from the look (a click then is meant
    /// for a panel or to take the pointer back, not for a shot).
    /// </summary>
    private bool PointerAway =>
        (!Input.CursorCaptured && player!.lookControl is { capturesCursor: true })
        || Runtime.FindSystem<InterfaceSystem>() is { IsPointerOverInterface: true };

    // ---- the aim ray -----------------------------------------------------------------------------------

    /// <summary>
    /// What the weapon's own shot needs from the aim: the dinosaur it would strike and the collider the
    /// bullet camera's bullet would fly to. The crosshair and the dinosaurs' bars are the aim detection's
    /// (on the camera rig); were the weapon to colour them too, the two would undo each other's work
    /// whenever the weapon's reach and the detection's differ (the knife's arm's length, a pistol's range).
    /// </summary>
    private void Aim()
    {
        Camera? eye = player!.mainCamera;
        if (eye == null) return;
        Transform t = eye.Transform;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        // nothing in reach: the flag keeps its value, so a shot just as the aim slips past an edge still counts
        if (!physics.Raycast(t.Position, t.Forward, range, bulletLayers, out Hit hit)) return;
        SceneObject struck = hit.SceneObject;
        Behaviour? target = Runtime.GetSystem<HitRules>().AimTarget(struck, out bool targetPart);
        if (targetPart)
        {
            if (target != null) tempDino = target;
            if (!BulletCameraShot.ActionBullet) TargetHitPoint = struck;
            canStartActionCam = true;
            return;
        }
        canStartActionCam = false;
    }

    // ---- firing ----------------------------------------------------------------------------------------

    private void TryFire(bool byPointer)
    {
        if (reloading || (byPointer && PointerAway)) return;
        float now = Clock.Time;
        if (!isMelee && bulletsLeft <= 0)
        {
            audio?.PlayOnce(emptySound, 0.6f);
            _nextFireTime = now + 0.3f;
            if (ammo > 0) StartReload();
            return;
        }
        // held down, shots keep their rhythm even when it does not divide into frames
        _nextFireTime = _nextFireTime > now - Clock.DeltaTime - 1e-4f ? _nextFireTime + fireRate : now + fireRate;
        Fire();
    }

    private void Fire()
    {
        if (BulletCameraShot.ActionBullet || player?.mainCamera == null) return;
        if (isMelee)
        {
            Strike();
            return;
        }
        bulletsLeft--;
        shotsFired++;
        lastShotTime = Clock.Time;
        var rules = Runtime.GetSystem<HitRules>();
        rules.ShotFired(this);
        bool bulletCamera = TryBulletCamera();

        Transform eye = player.mainCamera.Transform;
        player.lookControl?.AddRecoil(recoilUp * (player.zoomed ? 0.6f : 1f), Random.Range(-recoilSide, recoilSide));
        _kick = 1f;
        audio?.PlayOnce(fireSound, fireVolume);
        if (firesArrows)
        {
            LaunchArrow(eye);
        }
        else
        {
            Flash();
            float cone = player.zoomed ? aimSpread : spread;
            var physics = Runtime.GetSystem<PhysicsWorld>();
            for (int i = 0; i < projectileCount; i++)
            {
                Vector3 dir = Stray(eye, cone);
                if (!physics.Raycast(eye.Position, dir, range, bulletLayers, out Hit hit)) continue;
                rules.Dispatch(new ShotHit(this, hit.Collider, hit.Point, hit.Normal, hit.Distance, byArrow: false));
                if (!bulletCamera) Mark(hit);
            }
        }
        if (bulletsLeft <= 0 && firesArrows && ammo > 0) StartReload();
    }

    /// <summary>A sniper shot at the last dinosaur needed, from afar, is the bullet camera's to show (see <see cref="BulletCameraShot"/>).</summary>
    private bool TryBulletCamera()
    {
        if (!canStartActionCam || tempDino == null || tempDino.IsDestroyed) return false;
        if (!BulletCameraShot.Claims(this, tempDino.Transform.Position)) return false;
        if (BulletCameraLaunch == null)
        {
            if (!_warnedNoBulletCamera) Log.Info($"{weaponName}: a shot for the bullet camera, but no bullet camera is in the scene.");
            _warnedNoBulletCamera = true;
            return false;
        }
        BulletCameraLaunch(this);
        return true;
    }

    private Vector3 Stray(Transform eye, float coneDegrees)
    {
        if (coneDegrees <= 0f) return eye.Forward;
        // evenly over the cone's disc, not bunched in its middle
        float r = MathF.Tan(coneDegrees * Maths.Deg2Rad) * MathF.Sqrt(Random.Value);
        float a = Random.Range(0f, MathF.Tau);
        return Vector3.Normalize(eye.Forward + eye.Right * (r * MathF.Cos(a)) + eye.Up * (r * MathF.Sin(a)));
    }

    private void Mark(in Hit hit)
    {
        string tag = hit.SceneObject.Tag;
        // the creatures show their own wounds; scenery and targets take a hole
        bool hole = tag is SceneObject.Untagged or "Target";
        Runtime.GetSystem<ImpactMarks>().Spawn(hit.SceneObject, hit.Point, hit.Normal, hole, new Colour(0.78f, 0.74f, 0.66f));
    }

    private void Flash()
    {
        if (muzzleFlash == null) return;
        muzzleFlash.SetActive(true);
        muzzleFlash.Transform.LocalRotation = Maths.Euler(0f, 0f, Random.Range(0f, 360f));
        muzzleFlash.Transform.LocalScale = new Vector3(Random.Range(0.8f, 1.25f));
        _flashUntil = Clock.Time + 0.05f;
    }

    private void Strike()
    {
        shotsFired++;
        lastShotTime = Clock.Time;
        _swing = 0f;
        audio?.PlayOnce(fireSound, fireVolume);
        Transform eye = player!.mainCamera!.Transform;
        if (!Runtime.GetSystem<PhysicsWorld>().Raycast(eye.Position, eye.Forward, range, bulletLayers, out Hit hit)) return;
        Runtime.GetSystem<HitRules>().Dispatch(new ShotHit(this, hit.Collider, hit.Point, hit.Normal, hit.Distance, byArrow: false));
        Mark(hit);
    }

    private void LaunchArrow(Transform eye)
    {
        if (arrowTemplate == null)
        {
            Log.Error($"{weaponName}: the bow has no arrow to shoot.");
            return;
        }
        _quiver ??= new ArrowQuiver(arrowTemplate);
        Vector3 start = eye.Position + eye.Forward * 0.6f - eye.Up * 0.05f;
        Vector3 dir = Stray(eye, player!.zoomed ? aimSpread : spread);
        _quiver.Shoot(this, start, dir * arrowSpeed, bulletLayers);
    }

    // ---- the magazine ----------------------------------------------------------------------------------

    /// <summary>Starts a reload if the magazine is not full and there is something in reserve.</summary>
    public bool StartReload()
    {
        if (reloading || isMelee || bulletsLeft >= bulletsPerClip || ammo <= 0) return false;
        reloading = true;
        _reloadEnd = Clock.Time + reloadTime;
        audio?.PlayOnce(reloadSound, 0.7f);
        return true;
    }

    private void FinishReload()
    {
        int n = Math.Min(bulletsPerClip - bulletsLeft, ammo);
        bulletsLeft += n;
        ammo -= n;
        reloading = false;
        audio?.PlayOnce(reloadSound, 0.8f);
    }

    // ---- the model's own movement ----------------------------------------------------------------------

    private void Animate()
    {
        if (model == null || !_homeKnown) return;
        float dt = Clock.DeltaTime;
        _kick = MathF.Max(0f, _kick - dt * 9f);
        float k = _kick * _kick;
        Vector3 pos = _modelHome + new Vector3(0f, kickBack * 0.25f * k, -kickBack * k);
        Vector3 turn = new(-recoilUp * 2.5f * k, 0f, 0f);
        if (reloading)
        {
            // the weapon tips over and dips while the hands change the magazine
            float p = 1f - ReloadRemaining / MathF.Max(0.01f, reloadTime);
            float w = MathF.Sin(MathF.Min(1f, p) * MathF.PI);
            turn += new Vector3(18f * w, -10f * w, 32f * w);
            pos += new Vector3(0f, -0.07f * w, 0f);
        }
        if (_swing >= 0f)
        {
            // the knife's cut: a quick slash across and back
            _swing += dt / MathF.Max(0.05f, fireRate * 0.8f);
            float s = MathF.Sin(MathF.Min(1f, _swing) * MathF.PI);
            turn += new Vector3(35f * s, -55f * s, -40f * s);
            pos += new Vector3(-0.12f * s, 0.03f * s, 0.12f * s);
            if (_swing >= 1f) _swing = -1f;
        }
        model.Transform.LocalPosition = pos;
        model.Transform.LocalRotation = Maths.Euler(holdTurn) * Maths.Euler(turn);
    }
}
