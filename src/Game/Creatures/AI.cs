using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Creatures;

/// <summary>
/// A person of the hunt: a poacher who hunts the hunter, or a ranger on the hunter's side. It stands watch
/// or patrols a path; every 0.3 seconds it looks and listens for the player or a person of a hostile side
/// (<see cref="CanSeeTarget"/>), then turns on what it found, closes in and shoots through its attack
/// component, searches for a target it lost and gives up after a while. A friendly one follows the player,
/// or stays, when the player uses it. It works with the kit's people parts: the registry on "NPC Manager",
/// its damage and attack components, its path, and the player's walker and weapons.
/// </summary>
/// <remarks>
/// This file holds its settings and what the others read of it; its set-up and spawning, its senses, its
/// attack, its movement and the commands it takes have a file each beside this one.
/// </remarks>
public partial class AI : Behaviour, IUsablePerson
{
    /// <summary>The line of a person set down where it cannot walk.</summary>
    public const string NavmeshLine = "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    /// <summary>A spawner made it and calls <see cref="SpawnNPC"/> itself.</summary>
    public bool spawned;

    /// <summary>The player's body, from the main camera's <see cref="CameraControl.playerObj"/>.</summary>
    public SceneObject? playerObj;
    public Transform? playerTransform;

    /// <summary>The object named "NPC Manager" that carries the registry of people.</summary>
    public SceneObject? NPCMgrObj;

    /// <summary>The target's behaviour when the target is another person.</summary>
    public AI? TargetAIComponent;

    public NavAgent? agent;

    /// <summary>Its colliders, its children's included.</summary>
    public Collider[] colliders = Array.Empty<Collider>();

    public ClipPlayer? AnimationComponent;
    public Animator? AnimatorComponent;

    /// <summary>Animated by a state machine (bools "Idle", "Walk", "Run", "Attacking") instead of clips ("idle", "walk", "run", "shoot").</summary>
    public bool useMecanim;

    /// <summary>The model that carries the animations; the person itself when unset.</summary>
    public Transform? objectWithAnims;

    /// <summary>The chance that it is there at all when the hunt starts.</summary>
    public float randomSpawnChance = 1f;

    public float runSpeed = 6f, walkSpeed = 1f;
    public float walkAnimSpeed = 1f, runAnimSpeed = 1f;

    /// <summary>The model's yaw, in degrees, when still and when moving (a model whose clips face a little aside).</summary>
    public float idleYaw, movingYaw;

    /// <summary>Its side: 1 is the player's; people of sides 1, 2 and 3 are hostile to each other.</summary>
    public int factionNum = 1;

    /// <summary>The player has shot it (set by its damage component).</summary>
    public bool playerAttacked;

    /// <summary>When it was last hurt (set by its damage component).</summary>
    public float attackedTime = -16f;

    public Transform? myTransform;

    /// <summary>It hunts the player from the moment it is spawned, wherever the player is.</summary>
    public bool huntPlayer;

    /// <summary>It walks its path once and stands watch at the end; it walks (rather than runs) on patrol.</summary>
    public bool patrolOnce, walkOnPatrol = true;

    /// <summary>The path it patrols.</summary>
    public WaypointList? patrolPath;

    /// <summary>The number of the path's waypoint it sets out for first, counted from 1.</summary>
    public int firstWaypoint = 1;

    /// <summary>It stands watch where it is instead of patrolling.</summary>
    public bool standWatch;

    /// <summary>It follows the player; it follows or stays when the player uses it; it is on its way to a place it was sent to.</summary>
    public bool followPlayer, followOnUse, orderedMove;

    /// <summary>Nearer than this to a goal (or to the player it follows) it has arrived.</summary>
    public float pickNextDestDist = 2.5f;

    public float vocalVol = 0.7f;
    public SoundClip? stayFx1, stayFx2, followFx1, followFx2;
    public SoundClip? jokeFx, jokeFx2;

    /// <summary>Quick uses in a row it puts up with before it tells a joke.</summary>
    public int jokeActivate = 33;

    public SoundClip[] tauntSnds = Array.Empty<SoundClip>();

    /// <summary>A shot of its own cuts off what it was saying.</summary>
    public bool cancelAttackTaunt;

    public float tauntDelay = 2f, tauntChance = 0.5f, tauntVol = 0.7f;
    public SoundClip[] alertSnds = Array.Empty<SoundClip>();
    public float alertVol = 0.7f;

    /// <summary>Its voice, made when it is enabled.</summary>
    public SoundSource? vocalFx;

    public SoundClip[] footSteps = Array.Empty<SoundClip>();
    public float footStepVol = 0.5f;

    /// <summary>Seconds between footsteps at a walk and at a run.</summary>
    public float walkStepTime = 1f, runStepTime = 1f;

    /// <summary>Within this distance it shoots; within this it sees (2048 for one that hunts the player); within this it hears shots.</summary>
    public float shootRange = 15f, attackRange = 30f, listenRange = 30f;

    /// <summary>The least pause after a shot, and the speed of the clip "shoot".</summary>
    public float shotDuration, shootAnimSpeed = 1f;

    /// <summary>The sight range in force: its attack range, six times that for 6 seconds after it was hurt.</summary>
    public float attackRangeAmt = 30f;

    /// <summary>The wind-up before a shot, and the most it adds at random to the pause after one (clip mode).</summary>
    public float delayShootTime = 0.35f, randShotDelay = 0.75f;

    /// <summary>How high its eye is above its position.</summary>
    public float eyeHeight = 0.4f;

    /// <summary>What it is after: the player's body, the player's leaning head, or another person.</summary>
    public Transform? target;

    /// <summary>The last look saw the target.</summary>
    public bool targetVisible;

    /// <summary>Until this time it stays where it is: the pause after a shot.</summary>
    public float attackTime = -16f;

    /// <summary>Cancels a turn under way.</summary>
    public bool cancelRotate;

    /// <summary>The last look found the player behind it, unnoticed.</summary>
    public bool playerIsBehind;

    /// <summary>How high above the target's position it aims.</summary>
    public float targetEyeHeight;

    /// <summary>The target's aim point when it was last known.</summary>
    public Vector3 lastVisibleTargetPosition;

    /// <summary>Until this time it keeps searching: 6 seconds after each sighting or noise.</summary>
    public float timeout;

    /// <summary>It heard the player's shot; it heard its target person's shot.</summary>
    public bool heardPlayer, heardTarget;

    /// <summary>Its damage component turned it on its attacker; cleared when the attack ends.</summary>
    public bool damaged;

    /// <summary>The layers its sight is cast against.</summary>
    public int searchMask;

    /// <summary>Where the last look that saw the target struck it.</summary>
    public Hit attackHit;

    /// <summary>Hits from its own side do not turn it on the one who fired (read by its damage component).</summary>
    public bool ignoreFriendlyFire;

    /// <summary>How much nearer a crouching player must come before it notices him (read by the registry's search).</summary>
    public float sneakRangeMod = 0.4f;

    // ---- kept for the kit's parts and the developer's overlay ------------------------------------------------

    /// <summary>Draws its sight guides in the world (<see cref="SightGuides"/>): a developer's aid, off in play.</summary>
    public bool drawDebugGizmos;

    /// <summary>The weapon in its hands; its attack component fires from the weapon's "Muzzle".</summary>
    public SceneObject? weaponObj;

    /// <summary>The target's damage component when the target is another person: a shot is held when it has fallen.</summary>
    public NPCDamage? TargetDamageComponent;

    /// <summary>The spawner that sent it (set by the spawner), which it tells when it leaves play.</summary>
    public NPCSpawner? spawner;

    /// <summary>The speed of all its animations, on top of each clip's own.</summary>
    public float animSpeed = 1f;

    /// <summary>Its body is removed a while after it falls (its damage component's delay); unset, the body stays where it fell.</summary>
    public bool recycleNpcObjOnDeath = true;

    /// <summary>
    /// The follow command as it stands: it has followed the player at least once this hunt; following, it is
    /// at his side (within its arrival distance); following, it is ahead of him (in front of the way he faces).
    /// </summary>
    public bool followed, playerFollow, leadPlayer;

    /// <summary>The lines it says when it is sent somewhere (<see cref="GoToPosition"/>).</summary>
    public SoundClip? moveToFx1, moveToFx2;

    /// <summary>When it last set a foot down (with a footstep's sound, when it has footstep sounds).</summary>
    public float stepTime = float.NegativeInfinity;

    /// <summary>When a look last saw its target.</summary>
    public float lastVisibleTime = float.NegativeInfinity;

    /// <summary>How wide its target is, side to side from its middle: the player's capsule, or another person's walking radius.</summary>
    public float targetRadius;

    /// <summary>A hit has taken some of its hit points; when the last one did (both set by its damage component).</summary>
    public bool damagedState;
    public float lastDamageTime = float.NegativeInfinity;

    // ---- its own state -----------------------------------------------------------------------------------

    [NotCopied] private Walker? _walker;
    [NotCopied] private PlayerCharacter? _player;
    [NotCopied] private CapsuleCollider? _playerCapsule;
    [NotCopied] private WeaponManager? _weapons;
    [NotCopied] private WeaponBehaviour? _currentWeapon;
    [NotCopied] private NPCAttack? _attack;
    [NotCopied] private NPCDamage? _damage;
    [NotCopied] private NPCRegistry? _registry;
    [NotCopied] private SoundSource? footstepsFx;
    [NotCopied] private bool collisionState;
    [NotCopied] private float speedAmt = 1f;
    [NotCopied] private float lastRunTime;
    [NotCopied] private float yawAmt;
    [NotCopied] private Vector3 upVec = Vector3.UnitY;
    [NotCopied] private Transform? curWayPoint;
    [NotCopied] private float commandedTime, talkedTime;
    [NotCopied] private bool countBackwards;
    [NotCopied] private Vector3 startPosition;
    [NotCopied] private float spawnTime;
    [NotCopied] private float jokePlaying;
    [NotCopied] private int jokeCount;
    [NotCopied] private float lastTauntTime;
    [NotCopied] private bool alertTaunt;
    [NotCopied] private float stepInterval = -1f;
    [NotCopied] private float shootAngle = 3f;
    [NotCopied] private Vector3 targetPos;
    [NotCopied] private bool attackFinished = true;
    [NotCopied] private bool turning;
    [NotCopied] private float targetDistance;
    [NotCopied] private Vector3 targetDirection;
    [NotCopied] private readonly List<Hit> hits = new();
    [NotCopied] private bool sightBlocked;
    [NotCopied] private bool pursueTarget;
    // the turn under way (see Turn)
    [NotCopied] private Vector3 _turnTo;
    [NotCopied] private float _turnSpeed, _turnUntil;
    [NotCopied] private bool _turnAttacking;
    [NotCopied] private bool _warnedNoPlayer;

    // ---- what the kit's parts and the hunt's screen read ---------------------------------------------------

    /// <summary>The player's walker (null when the scene has no player camera).</summary>
    internal Walker? PlayerWalker => _walker;

    /// <summary>A shot is under way (from the wind-up to the end of its pause).</summary>
    internal bool Attacking => !attackFinished;

    internal float StepInterval => stepInterval;
    internal Vector3 StartPosition => startPosition;
    internal Transform? CurrentWaypoint => curWayPoint;
    internal bool WalkingBack => countBackwards;
    internal int JokeCount => jokeCount;

    /// <summary>The last look at the target was blocked.</summary>
    internal bool SightBlocked => sightBlocked;

    /// <summary>Where it aims at its target now (the last known place when it has none).</summary>
    internal Vector3 TargetAimPoint => AimPoint();

    /// <summary>Its eye: its position raised by <see cref="eyeHeight"/>.</summary>
    public Vector3 EyePosition => Transform.Position + upVec * eyeHeight;

    /// <summary>It is alive and about: an enabled person not yet destroyed.</summary>
    public bool IsAlive => !IsDestroyed && Enabled && !SceneObject.IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>Its target is the player, by the body or the leaning head.</summary>
    public bool TargetsPlayer => target != null && (target == playerTransform || target == LeanTransform);

    /// <summary>It has seen or heard the player and is after him: what the hunt's screen warns of.</summary>
    public bool HasSpottedPlayer => IsAlive && alertTaunt && TargetsPlayer;

    /// <summary>The player's use makes it follow or stay: it is on his side and minds him.</summary>
    public bool TakesCommands => factionNum == 1 && followOnUse;

    bool IUsablePerson.FollowsPlayer => followPlayer;

    /// <summary>The player is someone it may fight: its side is not the player's, or the player shot it.</summary>
    public bool HostileToPlayer => factionNum != 1 || playerAttacked;

    private Transform? LeanTransform => _walker?.leanObj?.Transform;

    private float CapsuleHeight => _playerCapsule?.Height ?? _walker?.CapsuleHeight ?? 1.8f;

    /// <summary>
    /// How high above the player's position it aims at the body: a quarter of the capsule's height above its
    /// middle (the kit's player stands on its feet), the chest.
    /// </summary>
    private float PlayerAimHeight => CapsuleHeight * 0.75f;

    /// <summary>
    /// Whether the player can be fought now: there, alive, and not spared by the hunt (the revive offer,
    /// the time running out, the grace after an extra chance, the hunt over), as the dinosaurs spare him.
    /// </summary>
    internal bool PlayerInPlay =>
        playerTransform != null && _playerCapsule != null && playerObj is { ActiveInHierarchy: true }
        && _player is not { isDead: true }
        && !HuntState.PlayerDeath && !HuntState.isPlayerDead && !HuntState.isTimeOver && !HuntState.rewardEarned
        && HuntState.Current is not { HudHidden: true };

    /// <summary>Changes its side; it lets go of its target.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
    }

    /// <summary>Sends it to <paramref name="position"/>, running there with <paramref name="runToPos"/>; sent farther than a step or two, it says so.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        cancelRotate = true;
        orderedMove = runToPos;
        startPosition = position;
        playerFollow = leadPlayer = false;
        if (myTransform != null && Vector3.Distance(myTransform.Position, position) > pickNextDestDist) SayCommand(moveToFx1, moveToFx2);
    }

    // ---- shared helpers --------------------------------------------------------------------------------

    /// <summary>The target's aim point: its position raised by <see cref="targetEyeHeight"/> along its own up.</summary>
    private Vector3 AimPoint() => target == null ? lastVisibleTargetPosition : target.Position + target.Up * targetEyeHeight;

    /// <summary>Makes the player's body its target, aimed at the chest.</summary>
    internal void TargetPlayerBody()
    {
        target = playerTransform;
        targetEyeHeight = PlayerAimHeight;
        targetRadius = _playerCapsule?.Radius ?? 0f;
        ForgetTargetPerson();
    }

    /// <summary>Makes another person its target.</summary>
    internal void TargetPerson(AI other)
    {
        target = other.Transform;
        TargetAIComponent = other;
        TargetDamageComponent = other.GetComponent<NPCDamage>();
        targetEyeHeight = other.eyeHeight;
        targetRadius = other.agent?.Radius ?? 0f;
        lastVisibleTargetPosition = other.EyePosition;
    }

    /// <summary>Lets go of the person it was after (its target is no person, or none).</summary>
    private void ForgetTargetPerson()
    {
        TargetAIComponent = null;
        TargetDamageComponent = null;
    }

    /// <summary>The target is something it can be after: the player, his leaning head, or a person still alive.</summary>
    private bool TargetIsLive => target != null && (target == playerTransform || target == LeanTransform || TargetAIComponent is { IsAlive: true });
}
