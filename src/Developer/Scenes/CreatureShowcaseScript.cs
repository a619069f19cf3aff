using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// The showcase's timed script. 0–10 s: the camera pans over the herd on parade (the hunt's grace period
/// keeps them calm). 10–22 s: from a lookout, a shot is fired; the T-Rex on its beat within hearing charges,
/// bites, and at 19 s a head shot drops it. 22–31 s: the camera follows the Stegosaurus, which at 25 s falls
/// to a volley of body shots. Then the parade again. Meanwhile it shows the health bar of the dinosaur under
/// the middle of the view, as the hunt's aim detection does.
/// </summary>
public sealed class CreatureShowcaseScript : Behaviour
{
    public const float ChargeAt = 10f, HeadShotAt = 19f, FollowAt = 22f, VolleyAt = 25f, ParadeAgainAt = 31f;

    public Heightfield? ground;
    public Camera? view;
    public PlayerCharacter? player;
    public WeaponBehaviour? weapon;
    public AttackingAI? charger;
    public AttackingAI? victim;
    public SceneObject[] chargerPoints = Array.Empty<SceneObject>();

    [NotCopied] private float _time;
    [NotCopied] private bool _beatGiven, _charged, _headShot, _followed, _volley, _paradeAgain;
    [NotCopied] private AttackingAI? _aimed;
    [NotCopied] private Vector3 _lookAt;

    protected override void OnUpdate()
    {
        if (view == null) return;
        float dt = Clock.DeltaTime;
        _time += dt;
        GiveChargerItsBeat();
        Transform eye = view.Transform;
        if (_time < ChargeAt || _paradeAgain)
        {
            float yaw = 14f * MathF.Sin(_time * 0.22f);
            eye.Position = new Vector3(0f, Height(0f, -8f) + 7f, -8f);
            eye.Rotation = Maths.Euler(9f, yaw, 0f);
        }
        else if (_time < FollowAt)
        {
            if (!_charged)
            {
                _charged = true;
                eye.Position = new Vector3(CreatureShowcase.ChargeLookout.X, Height(CreatureShowcase.ChargeLookout.X, CreatureShowcase.ChargeLookout.Y) + 2.2f, CreatureShowcase.ChargeLookout.Y);
                HuntState.rewardEarned = false; // the grace is over: what hears the shot comes
                Fire();
                _lookAt = Chest(charger) ?? eye.Position + Vector3.UnitZ;
            }
            if (!_headShot && _time >= HeadShotAt)
            {
                _headShot = true;
                if (charger is { Enabled: true } && charger.dinoColliders.Length > 1)
                {
                    Hit(charger.dinoColliders[1]);
                    // cut to the side, far enough back to see the whole fall
                    Vector3 body = charger.Transform.Position;
                    Vector3 across = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, body - eye.Position));
                    eye.Position = body + across * 17f + Vector3.Normalize(eye.Position - body) * 9f + new Vector3(0f, 4.5f, 0f);
                    eye.Position = new Vector3(eye.Position.X, MathF.Max(eye.Position.Y, Height(eye.Position.X, eye.Position.Z) + 2f), eye.Position.Z);
                    _lookAt = Chest(charger) ?? body;
                }
            }
            Track(eye, Chest(charger), dt, 5f);
        }
        else
        {
            if (!_followed)
            {
                _followed = true;
                HuntState.rewardEarned = true;
                if (Chest(victim) is { } first)
                {
                    eye.Position = first + new Vector3(-13f, 3f, -11f);
                    _lookAt = first;
                }
            }
            if (Chest(victim) is { } chest)
            {
                Vector3 want = chest + new Vector3(-13f, 3f, -11f);
                eye.Position = Vector3.Lerp(eye.Position, want, 1f - MathF.Exp(-2f * dt));
            }
            Track(eye, Chest(victim), dt, 3f);
            if (!_volley && _time >= VolleyAt)
            {
                _volley = true;
                if (victim is { Enabled: true })
                {
                    int shots = (int)MathF.Ceiling(victim.currentHealth / MathF.Max(1f, victim.bodyDamage));
                    for (int i = 0; i < shots; i++) Hit(victim.dinoColliders[0], fire: i == 0);
                }
            }
            if (_time >= ParadeAgainAt) _paradeAgain = true;
        }
        ShowAimedBar(eye);
        if (player != null && GameManager.Instance?.HealthSlider is { } slider) slider.SetValueQuietly(player.hitPoints);
    }

    /// <summary>The charger starts on the hunt's waypoints like every target; it is sent to its own beat once it has started.</summary>
    private void GiveChargerItsBeat()
    {
        if (_beatGiven || charger == null || charger.MainCam == null) return;
        _beatGiven = true;
        charger.WayPoints = chargerPoints;
        charger.index = 0;
    }

    private static Vector3? Chest(AttackingAI? dino)
    {
        if (dino == null || dino.SceneObject.IsDestroyed) return null;
        BoxCollider body = dino.dinoColliders[0];
        return dino.Transform.TransformPoint(body.Centre);
    }

    private void Track(Transform eye, Vector3? target, float dt, float sharpness)
    {
        if (target is { } t) _lookAt = Vector3.Lerp(_lookAt, t, 1f - MathF.Exp(-sharpness * dt));
        Vector3 to = _lookAt - eye.Position;
        if (to.LengthSquared() > 1e-4f) eye.Rotation = Maths.LookRotation(to);
    }

    private float Height(float x, float z) => ground?.HeightAt(x, z) ?? 0f;

    private void Fire()
    {
        if (weapon != null) Runtime.GetSystem<HitRules>().ShotFired(weapon);
    }

    /// <summary>A rifle shot from the camera that strikes <paramref name="target"/> where the camera sees its middle.</summary>
    private void Hit(Collider target, bool fire = true)
    {
        if (view == null) return;
        if (fire) Fire();
        Vector3 from = view.Transform.Position;
        Vector3 at = target is BoxCollider box ? target.Transform.TransformPoint(box.Centre) : target.Transform.Position;
        Runtime.GetSystem<HitRules>().Dispatch(new ShotHit(weapon, target, at, Maths.SafeNormalize(from - at), Vector3.Distance(from, at), byArrow: false));
    }

    /// <summary>What the hunt's aim detection does: the bar of the dinosaur under the sights is shown, the last one's hidden.</summary>
    private void ShowAimedBar(Transform eye)
    {
        AttackingAI? aimed = null;
        if (Runtime.GetSystem<PhysicsWorld>().Raycast(eye.Position, eye.Forward, 250f, Layers.All, out Hit hit)
            && (hit.Collider.CompareTag(CreatureHitRules.AttackBody) || hit.Collider.CompareTag(CreatureHitRules.AttackHead)))
            aimed = hit.Collider.GetComponentInParent<AttackingAI>();
        if (aimed == _aimed) return;
        _aimed?.ShowHealthBar(false);
        aimed?.ShowHealthBar(true);
        _aimed = aimed;
    }
}
