using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Creatures;

/// <summary>
/// An aggressive dinosaur that is not among the hunt's listed targets: it wanders the scene's points W1 to
/// W20, charges within 30 units or as soon as any creature of the hunt has died, bites without pause within
/// the reach of its species, dies from a head shot or the fifth body hit, and shows its own death camera for 4 seconds.
/// Its kill counts like a target's; its death texts float in the scene.
/// </summary>
public class AttackingBeastAI : Behaviour, IWanderer
{
    public const float SightDistance = 30f;
    public const float ArrivalDistance = 5f;

    /// <summary>
    /// Health its jaws take from the player each second of game time at close range: 0.4 a frame at the 60
    /// frames a second the game runs at, whatever the frame rate, and nothing while the game is paused.
    /// </summary>
    public const float BiteDamagePerSecond = 24f;

    public const int WaypointCount = 20;

    public NavAgent? agent;
    public ClipPlayer? Anim;
    public SoundSource? Audio;
    public SoundClip? DeathSound, RunSound, AttackSound, IdleSound;
    public SceneObject?[] WayPoints = Array.Empty<SceneObject?>();
    public int index;
    public int HitBody;
    public float AnimTime;
    public float PlayerDistance;
    public Text? ShotText;
    public Text? ScoreText;
    public SceneObject? MainCam;
    public BoxCollider? HeadCollider;
    public SceneObject? BloodFX;
    public Camera? AnimalCam;
    private long _bledFrame = -1;

    /// <summary>Nearer than this to the camera it bites: the reach of its jaws, which follows its size.</summary>
    public float biteDistance = AttackingAI.BiteDistance;

    protected override void OnFirstFrame()
    {
        MainCam = CreatureCommon.FindCamera();
        AnimTime = CreatureCommon.RangeInclusive(Random, 10f, 20f);
        HuntState.OneDeath = false;
        // the creature's own list only bounds its first goal
        index = Random.Range(0, WayPoints.Length);
        WayPoints = CreatureCommon.NamedPoints("W", WaypointCount, $"{Name} (AttackingBeastAI)");
    }

    protected override void OnUpdate()
    {
        if (MainCam == null || MainCam.IsDestroyed) MainCam = CreatureCommon.FindCamera();
        if (MainCam != null)
        {
            Vector3 camera = MainCam.Transform.Position;
            PlayerDistance = Vector3.Distance(Transform.Position, camera);
            if ((!HuntState.OneDeath && PlayerDistance > SightDistance) || HuntState.PlayerDeath) Patrol();
            if ((HuntState.OneDeath || PlayerDistance < SightDistance) && !HuntState.PlayerDeath) Chase(camera);
        }
        if (HitBody > 4) BodyDeath();
    }

    private void Patrol() =>
        CreatureCommon.Wander(this, this, agent, WayPoints, ref index, ref AnimTime, WaypointCount, ArrivalDistance, Clock.DeltaTime, Random);

    private void Chase(Vector3 camera)
    {
        agent?.SetDestination(camera);
        if (PlayerDistance > biteDistance) Run();
        else Attack();
    }

    // ---- actions -----------------------------------------------------------------------------------

    private void Voice(SoundClip? clip)
    {
        if (Audio == null) return;
        Audio.Clip = clip;
        CreatureCommon.PlayIfSilent(Audio);
    }

    public void walk()
    {
        CreatureCommon.PlayClip(Anim, "Walk");
        if (agent != null) agent.Speed = 2f;
        if (Audio != null) Audio.Clip = null;
    }

    public void Idle1()
    {
        CreatureCommon.PlayClip(Anim, "Idle1");
        if (agent != null) agent.Speed = 0f;
        Voice(IdleSound);
    }

    public void Idle2()
    {
        CreatureCommon.PlayClip(Anim, "Idle2");
        if (agent != null) agent.Speed = 0f;
        Voice(IdleSound);
    }

    public void Run()
    {
        CreatureCommon.PlayClip(Anim, "Run", 1.5f);
        if (agent != null) agent.Speed = 6f;
        Voice(RunSound);
    }

    /// <summary>Bites without pause at close range; the damage runs with game time, and in the pause nothing happens.</summary>
    public void Attack()
    {
        if (Clock.TimeScale == 0f) return;
        CreatureCommon.PlayClip(Anim, "Attack");
        if (agent != null) agent.Speed = 0f;
        Voice(AttackSound);
        if (MainCam != null) CreatureCommon.FaceFlat(Transform, MainCam.Transform.Position);
        CreatureCommon.Bite(this, BiteDamagePerSecond * Clock.DeltaTime);
    }

    /// <summary>Blood where a shot struck it, bursting out along <paramref name="outward"/>.</summary>
    public void Bleed(Vector3 point, Vector3 outward) => CreatureCommon.Bleed(this, BloodFX, point, outward, ref _bledFrame);

    // ---- death -------------------------------------------------------------------------------------

    public void BodyDeath() => Die(head: false);

    public void HeadDeath() => Die(head: true);

    private void Die(bool head)
    {
        // the hit boxes go first, so the death camera's look for a clear view does not meet the beast itself
        if (GetComponent<BoxCollider>() is { } bodyCollider) bodyCollider.Enabled = false;
        if (HeadCollider != null) HeadCollider.Enabled = false;
        StartRoutine(DeathCam());
        if (Audio != null) Audio.Clip = null;
        Runtime.GetSystem<HuntEvents>().Killed(new CreatureKill(CreatureKind.Beast, head, head ? 40 : 20));
        CreatureCommon.PlayClip(Anim, "Death", 1f, fade: 0.15f);
        Quaternion facing = MainCam != null ? MainCam.Transform.Rotation : Transform.Rotation;
        CreatureCommon.FloatText(ShotText, CreatureCommon.Words(Runtime, head ? CreatureCommon.FloatingHeadShot : CreatureCommon.FloatingBodyShot), head ? CreatureCommon.Red : CreatureCommon.Yellow, Transform.Position, facing);
        CreatureCommon.FloatText(ScoreText, head ? "+40" : "+20", head ? CreatureCommon.Green : CreatureCommon.White, Transform.Position, facing);
        if (agent != null) agent.Speed = 0f;
        if (GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        Audio?.PlayOnce(DeathSound, 1f);
        Enabled = false;
        SceneObject.Destroy(CreatureCommon.CarcassSeconds);
    }

    /// <summary>The beast's own camera on its fall, for 4 seconds, from a place with a clear view of it.</summary>
    public IEnumerator DeathCam()
    {
        DeathCameraView? view = AnimalCam?.GetComponent<DeathCameraView>();
        if (view != null)
        {
            view.Enabled = true;
            view.ChooseView();
        }
        if (AnimalCam != null) AnimalCam.Enabled = true;
        yield return Wait.Seconds(4f);
        if (AnimalCam != null && !AnimalCam.IsDestroyed) AnimalCam.Enabled = false;
        if (view != null && !view.IsDestroyed) view.Enabled = false;
    }
}
