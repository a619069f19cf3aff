using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Shooting;

namespace Quarry.Game.Creatures;

/// <summary>
/// A target dinosaur of the hunt: it wanders between the level's waypoints and rests at each; it turns on
/// the player who comes within 50 units, fires within 50 units of it or wounds it, runs at the camera and
/// bites within the reach of its species (10 for a T-Rex). Its kill counts towards the level's target.
/// </summary>
public class AttackingAI : Behaviour
{
    /// <summary>Within this distance of the camera the dinosaur charges, and hears the player's shots.</summary>
    public const float SightDistance = 50f;

    /// <summary>The bite's reach of a T-Rex, the measure of the others' (see <see cref="CreatureTemplates"/>).</summary>
    public const float BiteDistance = 10f;

    /// <summary>Nearer than this to its goal it counts as arrived.</summary>
    public const float ArrivalDistance = 5f;

    public const float WalkSpeed = 2f, RunSpeed = 6f;

    public NavAgent? agent;
    public Animator? AnimNew;
    public SoundSource? Audio;
    public SoundClip? DeathSound, RunSoundDesert, RunSoundJungle, Attacksound, IdleSound;
    public SceneObject[] WayPoints = Array.Empty<SceneObject>();
    public int index;
    public float AnimTime;
    public float PlayerDistance;
    public SceneObject? MainCam;
    public BoxCollider[] dinoColliders = Array.Empty<BoxCollider>();
    public SceneObject? BloodFX;
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    public float bodyDamage = 50f;
    public float headDamage = 100f;
    public float damagePlayer = 10f;

    /// <summary>Nearer than this to the camera it stops running and bites: the reach of its jaws, which follows its size.</summary>
    public float biteDistance = BiteDistance;
    public Image? healthBar;
    public bool headShot, bodyShot;
    private bool isDead;
    public bool isHeardFire;
    private long _bledFrame = -1;

    /// <summary>The death has been carried out (its bar hidden, its kill counted if a hit part was recorded).</summary>
    public bool IsDead => isDead;

    protected override void OnFirstFrame()
    {
        MainCam = CreatureCommon.FindCamera();
        AnimTime = CreatureCommon.RangeInclusive(Random, 10f, 20f);
        HuntState.OneDeath = false;
        WayPoints = LevelWaypoints();
        index = Random.Range(0, WayPoints.Length);
        headShot = false;
        bodyShot = false;
        isDead = false;
        isHeardFire = false;
        bodyDamage = HuntState.dinoDamage;
    }

    /// <summary>The waypoints of the level being played; the dinosaur's own ones when the scene has no such level.</summary>
    private SceneObject[] LevelWaypoints()
    {
        if (HuntState.Current?.LevelPlayed is { } level) return level.dinoWaypoints;
        Log.Error($"{Name} (AttackingAI): the hunt has no level {MenuChoice.Levelno}; the dinosaur keeps its own {WayPoints.Length} waypoints.");
        return WayPoints;
    }

    protected override void OnUpdate()
    {
        if (MainCam == null || MainCam.IsDestroyed) MainCam = CreatureCommon.FindCamera();
        bool haveCamera = MainCam != null;
        Vector3 camera = haveCamera ? MainCam!.Transform.Position : Vector3.Zero;
        if (haveCamera && !HuntState.PlayerDeath) PlayerDistance = Vector3.Distance(Transform.Position, camera);

        bool patrol = !haveCamera
                      || (!isHeardFire && PlayerDistance >= SightDistance)
                      || HuntState.PlayerDeath || HuntState.isTimeOver || HuntState.isPlayerDead || HuntState.rewardEarned;
        if (patrol) Patrol();
        else Chase(camera);

        if (healthBar != null)
        {
            healthBar.FillAmount = currentHealth / maxHealth;
            SceneObject? panel = healthBar.SceneObject.Parent;
            if (panel != null && haveCamera)
            {
                // a world panel shows its face to a camera that looks the way the panel points
                Vector3 away = panel.Transform.Position - camera;
                if (away.LengthSquared() > 1e-6f) panel.Transform.Rotation = Maths.LookRotation(away);
            }
        }

        if (currentHealth <= 0f && !isDead)
        {
            if (bodyShot) BodyDeath();
            else if (headShot) HeadDeath();
            healthBar?.SceneObject.Parent?.SetActive(false);
            isDead = true;
        }
    }

    private void Patrol()
    {
        bool calm = currentHealth == maxHealth && !BulletCameraShot.ActionBullet;
        SceneObject? goal = index >= 0 && index < WayPoints.Length ? WayPoints[index] : null;
        if (goal == null)
        {
            if (currentHealth < maxHealth) isHeardFire = true;
            return;
        }
        float d = Vector3.Distance(Transform.Position, goal.Transform.Position);
        float dt = Clock.DeltaTime;
        if (d > ArrivalDistance && AnimTime > 10f && calm)
        {
            agent?.SetDestination(goal.Transform.Position);
            walk();
            AnimTime += dt * 0.5f;
        }
        else if (d < ArrivalDistance && AnimTime > 10f && calm)
        {
            agent?.SetDestination(Transform.Position);
            AnimTime -= dt;
            Idle1();
        }
        else if (d < ArrivalDistance && AnimTime < 10f && calm)
        {
            AnimTime += dt * 0.5f;
            index = Random.Range(0, WayPoints.Length);
            walk();
            SceneObject? next = WayPoints[index];
            if (next != null) agent?.SetDestination(next.Transform.Position);
        }
        else if (currentHealth < maxHealth)
        {
            isHeardFire = true;
        }
    }

    private void Chase(Vector3 camera)
    {
        if (Vector3.Distance(Transform.Position, camera) >= biteDistance)
        {
            agent?.SetDestination(camera);
            Run();
        }
        if (Vector3.Distance(Transform.Position, camera) < biteDistance)
        {
            agent?.SetDestination(camera);
            Attack();
        }
    }

    // ---- actions -----------------------------------------------------------------------------------

    private void Trigger(string state)
    {
        if (AnimNew != null && !AnimNew.IsInState(state)) AnimNew.SetTrigger(state);
    }

    public void walk()
    {
        Trigger("Walk");
        if (agent != null) agent.Speed = WalkSpeed;
        if (Audio != null && !Audio.IsPlaying) Audio.Clip = null; // walking is silent
    }

    public void Idle1()
    {
        Trigger("Idle");
        if (agent != null) agent.Speed = 0f;
        if (Audio == null) return;
        Audio.Clip = IdleSound;
        CreatureCommon.PlayIfSilent(Audio);
    }

    public void Idle2()
    {
        Trigger("Idle");
        if (agent != null) agent.Speed = 0f;
        if (Audio == null || Audio.IsPlaying) return;
        Audio.Clip = IdleSound;
        CreatureCommon.PlayIfSilent(Audio);
    }

    public void Run()
    {
        Trigger("Run");
        if (agent != null) agent.Speed = RunSpeed;
        if (Audio == null) return;
        string scene = Runtime.Scenes.ActiveSceneName;
        if (scene == SceneNames.Jungle) Audio.Clip = RunSoundJungle;
        else if (scene == SceneNames.Desert) Audio.Clip = RunSoundDesert;
        CreatureCommon.PlayIfSilent(Audio);
    }

    public void Attack()
    {
        if (Clock.TimeScale == 0f) return; // paused: the bite waits
        if (Audio != null)
        {
            Audio.Clip = Attacksound;
            CreatureCommon.PlayIfSilent(Audio);
        }
        Trigger("Attack");
        if (agent != null) agent.Speed = 0f;
        if (MainCam != null) CreatureCommon.FaceFlat(Transform, MainCam.Transform.Position);
    }

    /// <summary>The bite, called by the attack clip at the moment the jaws close.</summary>
    public void DamagePlayer() => CreatureCommon.Bite(this, damagePlayer);

    /// <summary>Told of every shot the player fires: a shot within 50 units sets the alert to <paramref name="heard"/>.</summary>
    public void FireHeard(bool heard)
    {
        if (MainCam == null || MainCam.IsDestroyed) MainCam = CreatureCommon.FindCamera();
        if (MainCam == null) return;
        if (Vector3.Distance(Transform.Position, MainCam.Transform.Position) < SightDistance) isHeardFire = heard;
    }

    /// <summary>Shows or hides the floating health bar (the aim detection shows it while the dinosaur is aimed at).</summary>
    public void ShowHealthBar(bool show)
    {
        if (show && (isDead || !Enabled)) return;
        healthBar?.SceneObject.Parent?.SetActive(show);
    }

    /// <summary>Blood where a shot struck it, bursting out along <paramref name="outward"/>.</summary>
    public void Bleed(Vector3 point, Vector3 outward) => CreatureCommon.Bleed(this, BloodFX, point, outward, ref _bledFrame);

    // ---- death -------------------------------------------------------------------------------------

    public void BodyDeath() => Die(head: false);

    public void HeadDeath() => Die(head: true);

    private void Die(bool head)
    {
        if (Audio != null) Audio.Clip = null;
        Runtime.GetSystem<HuntEvents>().Killed(new CreatureKill(CreatureKind.Target, head, head ? 40 : 20));
        AnimNew?.SetTrigger("Death");
        StartRoutine(ShowShotText(CreatureCommon.Words(Runtime, head ? CreatureCommon.HeadShotText : CreatureCommon.BodyShotText),
            head ? CreatureCommon.Red : CreatureCommon.Yellow));
        if (agent != null) agent.Speed = 0f;
        if (GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        Audio?.PlayOnce(DeathSound, 1f);
        Enabled = false;
        for (int i = 0; i < dinoColliders.Length; i++)
            if (dinoColliders[i] != null) dinoColliders[i].Enabled = false;
        SceneObject.Destroy(CreatureCommon.CarcassSeconds);
    }

    /// <summary>The hunt screen's shot message for 1.5 seconds of real time.</summary>
    public IEnumerator ShowShotText(string str, Colour color) => CreatureCommon.ShotMessage(str, color);
}
