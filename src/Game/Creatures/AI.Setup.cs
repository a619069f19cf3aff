using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Creatures;

// How a person is set up when it is enabled and on its first frame, and how it is set going: on patrol, on
// watch, or after the player.
public partial class AI
{
    protected override void OnEnabled()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = myTransform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;

        footstepsFx ??= Voice(footStepVol);
        vocalFx ??= Voice(vocalVol);
        // the voice carries farther than its steps: an alert is meant to be heard across a clearing
        vocalFx.MaxDistance = VoiceReach;

        searchMask = KitLayers.SightMask;

        objectWithAnims ??= myTransform;
        if (useMecanim)
        {
            AnimatorComponent = objectWithAnims.SceneObject.GetComponent<Animator>();
            if (AnimatorComponent != null) AnimatorComponent.Speed = animSpeed;
        }
        else
        {
            AnimationComponent = objectWithAnims.SceneObject.GetComponent<ClipPlayer>();
            SetUpClips(AnimationComponent);
        }

        FindPlayer();
        _attack = GetComponent<NPCAttack>();
        _damage = GetComponent<NPCDamage>();
        agent = GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Speed = runSpeed;
            agent.Acceleration = 60f;
        }
        colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        attackRangeAmt = attackRange;
        NPCMgrObj ??= SceneObject.Find(NPCRegistry.ObjectName);
        _registry = NPCMgrObj?.GetComponent<NPCRegistry>();

        if (useMecanim) SetAnimatorBools(idle: true, walk: false, run: false);
        else AnimationComponent?.CrossFade(IdleClip, 0.3f);
        if (drawDebugGizmos) (GetComponent<SightGuides>() ?? SceneObject.AddComponent<SightGuides>()).person = this;

        if (!spawned)
        {
            StopAllRoutines();
            SpawnNPC();
        }
        spawner?.Entered(this);
    }

    /// <summary>Out of play (fallen, put away or removed): its spawner has room for another.</summary>
    protected override void OnDisabled() => spawner?.Left(this);

    /// <summary>How far its voice carries, in metres.</summary>
    public const float VoiceReach = 40f;

    public const string IdleClip = "idle", WalkClip = "walk", RunClip = "run", ShootClip = "shoot";

    private SoundSource Voice(float volume)
    {
        var source = SceneObject.AddComponent<SoundSource>();
        source.SpatialBlend = 1f;
        source.Volume = volume;
        source.Pitch = 1f;
        source.MaxDistance = 10f;
        source.MinDistance = 1f;
        source.Falloff = Falloff.Linear;
        return source;
    }

    /// <summary>
    /// Loops every clip but the shot, which plays once over the walking ones (a layer below it), and sets
    /// every clip's speed: its own (the walk, the run, the shot) times <see cref="animSpeed"/>.
    /// </summary>
    private void SetUpClips(ClipPlayer? clips)
    {
        if (clips == null)
        {
            Log.Error($"{Name} (AI): its model has no clip player; it moves unanimated.");
            return;
        }
        foreach (ClipState c in clips.Clips)
        {
            c.Wrap = ClipWrap.Loop;
            c.Speed = animSpeed;
        }
        if (clips.GetState(ShootClip) is { } shoot)
        {
            shoot.Wrap = ClipWrap.Once;
            shoot.Speed = shootAnimSpeed * animSpeed;
        }
        if (clips.GetState(IdleClip) is { } idle) idle.Layer = -1;
        if (clips.GetState(WalkClip) is { } walk)
        {
            walk.Layer = -1;
            walk.Speed = walkAnimSpeed * animSpeed;
        }
        if (clips.GetState(RunClip) is { } run)
        {
            run.Layer = -1;
            run.Speed = runAnimSpeed * animSpeed;
        }
        clips.Stop();
    }

    /// <summary>The player's body, walker, capsule and weapons, through the main camera's camera control.</summary>
    private void FindPlayer()
    {
        CameraControl? view = CreatureCommon.FindCamera()?.GetComponent<CameraControl>();
        playerObj = view?.playerObj;
        playerTransform = playerObj?.Transform;
        _player = playerObj?.GetComponent<PlayerCharacter>();
        _walker = playerObj?.GetComponent<Walker>();
        _playerCapsule = playerObj?.GetComponent<CapsuleCollider>();
        _weapons = _player?.weaponManager ?? playerObj?.GetComponent<WeaponManager>();
        if (playerObj != null || _warnedNoPlayer) return;
        _warnedNoPlayer = true;
        Log.Info($"{Name} (AI): there is no player (no camera control on the main camera with a player); it stands watch and never looks for him.");
    }

    /// <summary>Registers with the people's registry, then stays in the hunt only by its spawn chance.</summary>
    protected override void OnFirstFrame()
    {
        if (_registry != null) _registry.Register(this);
        else Log.Info($"{Name} (AI): there is no registry of people on \"{NPCRegistry.ObjectName}\"; it never looks for other people.");
        if (CreatureCommon.RangeInclusive(Random, 0f, 1f) > randomSpawnChance) SceneObject.Destroy();
    }

    // ---- spawning --------------------------------------------------------------------------------------

    /// <summary>Sets it going: on its patrol, on watch, or after the player.</summary>
    public void SpawnNPC()
    {
        if (agent == null || !agent.IsOnSurface)
        {
            Log.Info(NavmeshLine);
            return;
        }
        spawnTime = Clock.Time;
        StartRoutine(PlayFootSteps());
        if (objectWithAnims != null && objectWithAnims != myTransform) StartRoutine(UpdateModelYaw());

        if (huntPlayer)
        {
            FindPlayer();
            if (playerTransform == null)
            {
                // with nobody to hunt it keeps watch where it is, rather than hunting nothing for ever
                Log.Info($"{Name} (AI): it is to hunt the player, but there is none; it stands watch.");
                huntPlayer = false;
            }
            else
            {
                factionNum = 2;
                TargetPlayerBody();
                attackRange = 2048f;
                lastVisibleTargetPosition = AimPoint();
                StartRoutine(AttackTarget());
                speedAmt = runSpeed;
                TravelToPoint(playerTransform.Position);
                return;
            }
        }

        Transform? first = standWatch ? null : FirstWaypoint();
        if (first != null)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            TravelToPoint(first.Position);
            StartRoutine(Patrol());
            return;
        }
        TravelToPoint(startPosition);
        StartRoutine(StandWatch());
    }

    /// <summary>The patrol's first goal; null (and why, in the log) when the path does not give one.</summary>
    private Transform? FirstWaypoint()
    {
        if (patrolPath == null) return null;
        if (patrolPath.Count == 0)
        {
            Log.Info($"{Name} (AI): its patrol path has no waypoints; it stands watch.");
            return null;
        }
        Transform? first = patrolPath.At(firstWaypoint - 1);
        if (first == null)
            Log.Info($"{Name} (AI): its first waypoint {firstWaypoint} is not one of the path's 1 to {patrolPath.Count}; it stands watch.");
        return first;
    }
}
