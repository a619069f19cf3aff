/*
 * Runs one animal as a small state machine stepped once a frame. The update measures the distance
 * to the main camera, picks running or walking from that and from the shared HuntState.OneDeath
 * flag, and hands the choice to Move. Move then travels, rests or draws a new goal according to
 * AnimTime and the distance left. The action methods set clip, agent and sound together, so the
 * three stay in step. BodyDeath and HeadDeath both end in Die, which disables the behaviour and so
 * ends the stepping.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Creatures;

/// <summary>
/// A dinosaur that never attacks: it wanders the scene's points W1 to W20 and, once the player comes within
/// 40 units or any creature of the hunt has died, keeps moving between them at a run. Any hit kills it; its
/// kill counts like a target's at half the points.
/// </summary>
public class SurvivalAI : Behaviour
{
    public const float SightDistance = 40f;

    /// <summary>At this distance from its goal or nearer it counts as arrived.</summary>
    public const float ArrivalDistance = 4f;

    public const int WaypointCount = 20;

    public NavAgent? agent;
    public ClipPlayer? Anim;
    public SoundSource? Audio;
    public SoundClip? DeathSound, RunSound;
    public SceneObject?[] WayPoints = Array.Empty<SceneObject?>();
    public int index;
    /// <summary>
    /// Decides the phase, with 10 as the dividing line: above it the animal travels or rests, below
    /// it a new goal is drawn. Travelling adds half a second per second and resting takes off a
    /// full one, so longer trips earn longer rests. Setting off at 12 and travelling 8 s gives 16,
    /// then about 6 s of rest.
    /// </summary>
    public float AnimTime;
    /// <summary>
    /// Measured to the main camera's position, not to a player object.
    /// </summary>
    public float PlayerDistance;
    public Text? ShotText;
    public Text? ScoreText;
    public SceneObject? MainCam;
    public BoxCollider? HeadCollider;
    public SceneObject? BloodFX;
    private long _bledFrame = -1;

    protected override void OnFirstFrame()
    {
        MainCam = CreatureCommon.FindCamera();
        AnimTime = CreatureCommon.RangeInclusive(Random, 10f, 20f);
        HuntState.OneDeath = false;
        index = Random.Range(0, WayPoints.Length);
        WayPoints = CreatureCommon.NamedPoints("W", WaypointCount, $"{Name} (SurvivalAI)");
    }

    protected override void OnUpdate()
    {
        // A destroyed camera is looked up again; while there is none, the animal gets no new
        // orders.
        if (MainCam == null || MainCam.IsDestroyed) MainCam = CreatureCommon.FindCamera();
        if (MainCam == null) return;
        PlayerDistance = Vector3.Distance(Transform.Position, MainCam.Transform.Position);
        bool running = HuntState.OneDeath || PlayerDistance < SightDistance;
        bool walking = !HuntState.OneDeath && PlayerDistance > SightDistance;
        if (running || walking) Move(running);
    }

    private void Move(bool running)
    {
        // An index out of range or an empty slot counts as no goal: another index is drawn and
        // this frame gives no order.
        SceneObject? goal = index >= 0 && index < WayPoints.Length ? WayPoints[index] : null;
        if (goal == null)
        {
            index = Random.Range(0, WaypointCount);
            return;
        }
        float dt = Clock.DeltaTime;
        float d = Vector3.Distance(Transform.Position, goal.Transform.Position);
        if (d > ArrivalDistance && AnimTime > 10f)
        {
            agent?.SetDestination(goal.Transform.Position);
            Go(running);
            AnimTime += dt * 0.5f;
        }
        else if (d <= ArrivalDistance && AnimTime > 10f)
        {
            // a rest in running mode keeps the destination: stopping the agent is enough
            if (!running) agent?.SetDestination(Transform.Position);
            AnimTime -= dt;
            Idle1();
        }
        else if (AnimTime < 10f)
        {
            // Resting overshoots 10 by less than a frame, so this phase lasts only a few frames.
            // Each draws a fresh index, and the last one drawn becomes the goal.
            AnimTime += dt * 0.5f;
            index = Random.Range(0, WaypointCount);
            Go(running);
            SceneObject? next = index < WayPoints.Length ? WayPoints[index] : null;
            if (next != null) agent?.SetDestination(next.Transform.Position);
        }
    }

    private void Go(bool running)
    {
        if (running) Run();
        else walk();
    }

    // ---- actions -----------------------------------------------------------------------------------

    private void Halt(float speed, bool stopped)
    {
        // Serves setting off as well as stopping: walking and running pass false to release an
        // agent that a rest had stopped.
        if (agent == null) return;
        agent.Speed = speed;
        agent.IsStopped = stopped;
    }

    public void walk()
    {
        CreatureCommon.PlayClip(Anim, "Walk");
        Halt(2f, stopped: false);
        if (Audio != null) Audio.Clip = null;
    }

    public void Idle1()
    {
        CreatureCommon.PlayClip(Anim, "Idle1");
        Halt(0f, stopped: true);
        if (Audio != null) Audio.Clip = null;
    }

    public void Idle2()
    {
        CreatureCommon.PlayClip(Anim, "Idle2");
        Halt(0f, stopped: true);
        if (Audio != null) Audio.Clip = null;
    }

    public void Run()
    {
        CreatureCommon.PlayClip(Anim, "Run", 1.5f);
        Halt(8f, stopped: false);
        if (Audio == null) return;
        // Run is called on each frame of a running trip, so the sound is started only if the
        // source is silent.
        Audio.Clip = RunSound;
        CreatureCommon.PlayIfSilent(Audio);
    }

    /// <summary>Blood where a shot struck it, bursting out along <paramref name="outward"/>.</summary>
    public void Bleed(Vector3 point, Vector3 outward) => CreatureCommon.Bleed(this, BloodFX, point, outward, ref _bledFrame);

    // ---- death -------------------------------------------------------------------------------------

    public void BodyDeath() => Die(head: false);

    public void HeadDeath() => Die(head: true);

    private void Die(bool head)
    {
        Runtime.GetSystem<HuntEvents>().Killed(new CreatureKill(CreatureKind.Survival, head, head ? 20 : 10));
        CreatureCommon.PlayClip(Anim, "Death", 1f, fade: 0.15f);
        Quaternion facing = MainCam != null ? MainCam.Transform.Rotation : Transform.Rotation;
        CreatureCommon.FloatText(ShotText, CreatureCommon.Words(Runtime, head ? CreatureCommon.FloatingHeadShot : CreatureCommon.FloatingBodyShot), head ? CreatureCommon.Red : CreatureCommon.Yellow, Transform.Position, facing);
        // These figures are written separately from the points reported in the kill above; change
        // both together.
        CreatureCommon.FloatText(ScoreText, head ? "+20" : "+10", head ? CreatureCommon.Green : CreatureCommon.White, Transform.Position, facing);
        if (agent != null)
        {
            agent.Speed = 0f;
            agent.IsStopped = true;
        }
        // Kinematic, so gravity does not pull the carcass down once its collider is off.
        if (GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        Audio?.PlayOnce(DeathSound, 1f);
        // Stops the updates, which would otherwise set the halted agent moving again.
        Enabled = false;
        if (GetComponent<BoxCollider>() is { } bodyCollider) bodyCollider.Enabled = false;
        if (HeadCollider != null) HeadCollider.Enabled = false;
        // The delay leaves the carcass lying while the death clip and sound play.
        SceneObject.Destroy(CreatureCommon.CarcassSeconds);
    }
}
