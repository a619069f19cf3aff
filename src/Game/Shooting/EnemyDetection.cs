using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Shooting;

/// <summary>
/// What lies under the crosshair. Every frame it casts the main camera's centre ray against what the
/// player's shots can hit: over a target dinosaur's body or head the crosshair turns red and that dinosaur's
/// floating health bar shows; over anything else, and over nothing at all within <see cref="range"/> (the
/// sky, a hill lost in the haze), the crosshair is white and the bar of the dinosaur last aimed at goes.
/// While the bullet camera flies nothing is marked. This is the only thing that colours the crosshair and
/// shows or hides a bar for the aim; the weapons keep only what their own shots need.
/// </summary>
public class EnemyDetection : Behaviour
{
    /// <summary>The crosshair over a target dinosaur, and everywhere else.</summary>
    public static readonly Colour Red = new(1f, 0f, 0f, 1f), White = new(1f, 1f, 1f, 1f);

    /// <summary>Said once each time the aim comes onto a head (not every frame it rests there: the log would drown).</summary>
    public const string HeadLine = "dinoDetect" + CreatureHitRules.AttackHead;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private Ray ray;
    private Hit hit;

    /// <summary>The dinosaur object marked now (the one carrying its <see cref="AttackingAI"/>), or none.</summary>
    public SceneObject? tempdino;

    /// <summary>The player whose crosshair this colours.</summary>
    public PlayerCharacter? player;

    /// <summary>How far the aim reaches.</summary>
    public float range = 300f;

    public Vector3 hitPoint;

    private Collider? _lastHead;

    /// <summary>Puts aim detection on <paramref name="player"/>'s camera rig (the object that turns the eye), reaching <paramref name="range"/>.</summary>
    public static EnemyDetection AddTo(PlayerCharacter player, float range)
    {
        SceneObject rig = player.lookControl?.SceneObject ?? player.SceneObject;
        var detection = rig.AddComponent<EnemyDetection>();
        detection.player = player;
        detection.range = range;
        return detection;
    }

    protected override void OnUpdate()
    {
        if (BulletCameraShot.ActionBullet)
        {
            // the screen is the bullet's view, not the player's aim; and world panels are drawn as the
            // player's eye sees them, so a bar left up would float in the wrong place over the bullet's picture
            if (tempdino != null)
            {
                Unmark();
                tempdino = null;
            }
            _lastHead = null;
            return;
        }
        Camera? eye = Camera.Main;
        if (eye == null) return;
        ray = eye.RayThroughViewport(Centre);
        if (!Runtime.GetSystem<PhysicsWorld>().Raycast(ray.Origin, ray.Direction, range, KitLayers.BulletMask, out hit))
        {
            ClearMark();
            return;
        }

        SceneObject struck = hit.SceneObject;
        string tag = struck.Tag;
        if (tag == CreatureHitRules.AttackBody)
        {
            _lastHead = null;
            if (tempdino != null && tempdino != struck) Unmark();
            if (struck.GetComponent<AttackingAI>() is { } dino) Mark(dino);
            return;
        }
        if (tag == CreatureHitRules.AttackHead)
        {
            if (_lastHead != hit.Collider) Log.Info(HeadLine);
            _lastHead = hit.Collider;
            // the head box sits on a bone of the rig: the dinosaur is the nearest ancestor that carries one
            AttackingAI? owner = struck.Parent?.GetComponentInParent<AttackingAI>();
            if (tempdino != null && tempdino != owner?.SceneObject) Unmark();
            if (owner != null) Mark(owner);
            return;
        }
        ClearMark();
    }

    /// <summary>Nothing a shot would mark is under the aim: white crosshair, no bar.</summary>
    private void ClearMark()
    {
        _lastHead = null;
        SetCrosshair(White);
        if (tempdino != null)
        {
            Unmark();
            tempdino = null;
        }
    }

    private void Mark(AttackingAI dino)
    {
        tempdino = dino.SceneObject;
        SetCrosshair(Red);
        dino.ShowHealthBar(true);
    }

    /// <summary>The marked dinosaur is no longer under the aim: white crosshair, its bar hidden.</summary>
    private void Unmark()
    {
        SetCrosshair(White);
        if (tempdino is { IsDestroyed: false } && tempdino.GetComponent<AttackingAI>() is { } dino) dino.ShowHealthBar(false);
    }

    private void SetCrosshair(Colour c)
    {
        if (player?.crosshair is { } crosshair) crosshair.Colour = c;
    }
}
