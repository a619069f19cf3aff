using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Shooting;

namespace Quarry.Game.Kit;

/// <summary>
/// The player: hit points, damage and death, the crosshair, the aim and the sniper's scope, and the switch
/// of the look control. It also decides when the first-person weapons show: not in third person, not
/// through the scope, not in death, not while the bullet camera flies, and not while the hunt hides them.
/// </summary>
public class PlayerCharacter : Behaviour
{
    public float hitPoints = 100f;
    public float maxHitPoints = 100f;

    /// <summary>The crosshair in the middle of the screen (white; red over a target dinosaur).</summary>
    public Image? crosshair;

    /// <summary>The weapon is up at the sights (the sniper: looking through the scope).</summary>
    public bool zoomed;

    /// <summary>The main camera's field of view at the hip (the settings' "FieldOfView", read every frame), and how quickly the view narrows and widens.</summary>
    public float normalFov = StoreDefaults.FieldOfView;
    public float zoomSpeed = 12f;

    /// <summary>Seconds the view takes to fade to black in death.</summary>
    public float fadeSeconds = 2f;

    /// <summary>The player stands at the top of the scene, not under a kit object of its own.</summary>
    public bool rootRemoved = true;

    /// <summary>An off-hand throw is under way (the weapons stay lowered for it).</summary>
    public bool throwingOffhand;

    /// <summary>The hunt hides the first-person weapons (during its cut-scene).</summary>
    public bool weaponsHidden;

    /// <summary>The weapons object that the camera rig holds in front of the eye.</summary>
    public SceneObject? weaponObj;

    public LookControl? lookControl;
    public Walker? walker;
    public WeaponManager? weaponManager;
    public CameraControl? cameraControl;
    public CameraSettings? cameraSettings;
    public Camera? mainCamera;
    public Camera? weaponCamera;
    public KitInput? input;

    /// <summary>The full-screen black the view fades to in death, the sniper's scope, and the red flash of a hit.</summary>
    public Image? fadeImage;
    public SceneObject? scopeOverlay;
    public Image? painFlash;

    /// <summary>The death has begun.</summary>
    public bool isDead;

    /// <summary>The red flash of the hits of late.</summary>
    [NotCopied] private PainFlash _pain;

    /// <summary>Whether the look control turns the view (the hunt switches it off under its panels).</summary>
    public bool LookEnabled
    {
        get => lookControl is { Enabled: true };
        set
        {
            if (lookControl != null) lookControl.Enabled = value;
        }
    }

    /// <summary>Puts the player at <paramref name="position"/> (the feet) looking along the heading of <paramref name="rotation"/>, at once.</summary>
    public void PlaceAt(Vector3 position, Quaternion rotation)
    {
        if (walker != null) walker.Teleport(position);
        else Transform.Position = position;
        lookControl?.SetAngles(Maths.ToEuler(rotation).Y, 0f);
    }

    /// <summary>The hit points have fallen below 1: the player counts as dead until the game gives them back (a revive).</summary>
    public bool HealthGone => hitPoints < 1f;

    /// <summary>
    /// Whether a hit may land on the player now; every bite, chew and round asks this one rule. Not once the
    /// health is gone: the death is one death, whatever still bites during its fall, and only hit points given
    /// back (a revive) let hits land again. Nor while another camera's picture fills the screen (a beast's death
    /// camera, the bullet camera): the player can neither see what bites nor answer it, so harm waits until the
    /// player's own view is back.
    /// </summary>
    public bool CanBeHurt => !isDead && !HealthGone && OwnViewOnScreen();

    /// <summary>
    /// Takes <paramref name="amount"/> hit points; below 1 the game is told the player's health is gone. A hit
    /// the player cannot take now (see <see cref="CanBeHurt"/>) takes nothing and tells nothing, not even the red flash.
    /// </summary>
    public void ApplyDamage(float amount)
    {
        if (!CanBeHurt) return;
        hitPoints -= amount;
        if (HealthGone) Runtime.GetSystem<KitEvents>().TellHealthGone(this);
        _pain.Hit(amount, maxHitPoints);
    }

    /// <summary>
    /// The player's death: the view drops to the ground and tilts over while it fades to black over
    /// <see cref="fadeSeconds"/>, then the game is told (and the hunt's game over starts). A second call changes nothing.
    /// </summary>
    public void Die()
    {
        if (isDead) return;
        isDead = true;
        StartRoutine(Dying());
    }

    private IEnumerator Dying()
    {
        zoomed = false;
        LookEnabled = false;
        if (walker != null) walker.holdStill = true;
        if (cameraControl != null) cameraControl.Enabled = false;
        Transform? eye = mainCamera?.Transform;
        Vector3 from = eye?.Position ?? Vector3.Zero;
        Quaternion turn = eye?.Rotation ?? Quaternion.Identity;
        float floor = from.Y - 1.35f;
        if (eye != null && Runtime.GetSystem<PhysicsWorld>().Raycast(from, -Vector3.UnitY, 3f, KitLayers.BulletMask, out Hit ground))
            floor = ground.Point.Y + 0.28f;
        Vector3 to = new(from.X, MathF.Min(from.Y, floor), from.Z);
        Vector3 euler = Maths.ToEuler(turn);
        Quaternion fallen = Maths.Euler(12f, euler.Y + 8f, 78f);
        if (fadeImage != null)
        {
            fadeImage.Colour = fadeImage.Colour.WithAlpha(0f);
            fadeImage.SceneObject.SetActive(true);
        }
        float t = 0f;
        while (t < fadeSeconds)
        {
            t += Clock.DeltaTime;
            if (eye != null)
            {
                // a body falls: slowly at first, then hits the ground with a small bounce
                float f = Maths.Clamp01(t / 0.75f);
                float drop = f * f;
                float bounce = t > 0.75f ? MathF.Sin(MathF.Min(1f, (t - 0.75f) / 0.3f) * MathF.PI) * 0.06f : 0f;
                eye.Position = Vector3.Lerp(from, to, drop) + new Vector3(0f, bounce, 0f);
                eye.Rotation = Quaternion.Slerp(turn, fallen, Smooth(Maths.Clamp01(t / 0.9f)));
            }
            if (fadeImage != null) fadeImage.Colour = fadeImage.Colour.WithAlpha(Maths.Clamp01(t / fadeSeconds));
            yield return null;
        }
        if (fadeImage != null) fadeImage.Colour = fadeImage.Colour.WithAlpha(1f);
        Runtime.GetSystem<KitEvents>().TellDied(this);
    }

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        WeaponBehaviour? weapon = weaponManager?.Current;
        zoomed = !isDead && !BulletCameraShot.ActionBullet && input is { ZoomHeld: true } && weapon is { canZoom: true, reloading: false }
                 && !(weaponManager is { switching: true }) && !(walker is { sprintActive: true });

        bool scope = false;
        if (mainCamera != null)
        {
            normalFov = Runtime.Store.GetFloat(StoreKeys.FieldOfView, StoreDefaults.FieldOfView);
            // aiming narrows the view, whatever the field of view the player chose
            float target = zoomed && weapon != null ? MathF.Min(weapon.zoomFov, normalFov) : normalFov;
            float fov = mainCamera.FieldOfView;
            if (dt > 0f) fov += (target - fov) * (1f - MathF.Exp(-zoomSpeed * dt));
            if (MathF.Abs(fov - target) < 0.05f) fov = target;
            mainCamera.FieldOfView = fov;
            // the scope comes up once the view has narrowed most of the way
            scope = zoomed && weapon is { isSniper: true } && fov < target + (normalFov - target) * 0.4f;
        }
        scopeOverlay?.SetActive(scope);

        bool thirdPerson = lookControl is { thirdPerson: true };
        bool showWeapons = !thirdPerson && !scope && !isDead && !weaponsHidden && !BulletCameraShot.ActionBullet;
        if (weaponCamera != null) weaponCamera.Enabled = showWeapons && (cameraSettings?.useTwoCameras ?? true);
        weapon?.ShowModel(showWeapons);
        // the bullet camera's view is not the player's aim: no crosshair over it, nor over another camera's picture
        // (a beast's death camera), nor over the cut-scene and the end panels, which take the HUD down
        if (crosshair != null)
            crosshair.SceneObject.SetActive(!scope && !isDead && !BulletCameraShot.ActionBullet && Runtime.GetSystem<KitEvents>().HudUp && OwnViewOnScreen()
                                            && !(zoomed && weapon is { hideCrosshairAimed: true }));

        _pain.Fade(dt);
        if (painFlash != null)
        {
            painFlash.Colour = painFlash.Colour.WithAlpha(_pain.Alpha);
            // a bite after the hunt has ended (the complete panel is up) is no news worth a red screen
            painFlash.SceneObject.SetActive(_pain.Showing && Runtime.GetSystem<KitEvents>().HudUp);
        }
    }

    /// <summary>
    /// Whether the screen shows the player's own eye (or no camera has been placed on it yet, headless). A player
    /// without a camera of its own sees through the scene's main camera, as the creatures take it to.
    /// </summary>
    private bool OwnViewOnScreen() => Runtime.FindSystem<RenderWorld>()?.ScreenCamera is not { } screen || screen == (mainCamera ?? Camera.Main);

    private static float Smooth(float t) => t * t * (3f - 2f * t);

}
