using System.Collections;
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Creatures;

// How a person spends its time when it is not attacking (on watch or on patrol, which is where it looks and
// listens), how it travels, and what its animation and footsteps make of its speed.
public partial class AI
{
    /// <summary>
    /// The watch, a routine: every 0.3 seconds it looks and listens, attacks what it found and, between
    /// attacks, keeps to its post (or follows the player, or goes where it was sent).
    /// </summary>
    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            float now = Clock.Time;
            WidenSightWhenHurt(now);
            IgnorePlayerCollisionsOnce();
            CanSeeTarget();
            if (FoundSomething) yield return StartRoutine(AttackTarget());
            else _registry?.FindClosestTarget(SceneObject, this, myTransform!.Position, attackRangeAmt, factionNum);

            if (Clock.Time >= attackTime)
            {
                if (!followPlayer || orderedMove)
                {
                    if (Vector3.Distance(myTransform!.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = orderedMove ? runSpeed : walkSpeed;
                        TravelToPoint(startPosition);
                    }
                    else StopNpc();
                }
                else if (!FollowPlayerStep()) StopNpc();
            }
            yield return Pass;
        }
    }

    /// <summary>
    /// The patrol, a routine: along its path and back (or once to its end), looking and listening every 0.3
    /// seconds and attacking what it finds. It stands watch for good at the end of a one-way patrol, on a
    /// path of one waypoint, when its path goes missing, and when it arrives where it was sent.
    /// </summary>
    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                SpawnNPC();
                yield break;
            }
            if (curWayPoint == null || patrolPath == null || curWayPoint.SceneObject.IsDestroyed)
            {
                Log.Info($"{Name} (AI): its patrol has no waypoint to go to; it stands watch.");
                StartRoutine(StandWatch());
                yield break;
            }
            Vector3 goal = curWayPoint.Position;
            float dist = Vector3.Distance(goal, myTransform!.Position);
            int n = patrolPath.IndexOf(curWayPoint);
            if (patrolOnce && n == patrolPath.Count - 1)
            {
                if (dist < pickNextDestDist)
                {
                    WatchAt(goal);
                    yield break;
                }
            }
            else if (dist < pickNextDestDist)
            {
                if (patrolPath.Count == 1)
                {
                    WatchAt(goal);
                    yield break;
                }
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                if (spawned) walkOnPatrol = true;
            }

            float now = Clock.Time;
            WidenSightWhenHurt(now);
            IgnorePlayerCollisionsOnce();
            CanSeeTarget();
            if (FoundSomething) yield return StartRoutine(AttackTarget());
            else _registry?.FindClosestTarget(SceneObject, this, myTransform.Position, attackRangeAmt, factionNum);

            if (Clock.Time >= attackTime)
            {
                if (!orderedMove && followPlayer)
                {
                    if (!FollowPlayerStep()) StopNpc();
                }
                else if (!orderedMove || followPlayer)
                {
                    // the goal of this pass: after a change of waypoint it sets out for the new one next pass
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(goal);
                }
                else if (Vector3.Distance(myTransform.Position, startPosition) > pickNextDestDist)
                {
                    speedAmt = runSpeed;
                    TravelToPoint(startPosition);
                }
                else
                {
                    StopNpc();
                    StartRoutine(StandWatch());
                    yield break;
                }
            }
            yield return Pass;
        }
    }

    /// <summary>The next goal along the path, walking it back and forth; <paramref name="curWaypointNumber"/> is the index of <paramref name="currentWaypoint"/>.</summary>
    public Transform? PickNextWaypoint(Transform? currentWaypoint, int curWaypointNumber)
    {
        if (patrolPath == null) return null;
        int n = curWaypointNumber, next;
        if (!countBackwards)
        {
            if (n >= patrolPath.Count - 1)
            {
                countBackwards = true;
                next = n - 1;
            }
            else next = n + 1;
        }
        else if (n == 0)
        {
            countBackwards = false;
            next = 1;
        }
        else next = n - 1;
        return patrolPath.At(next);
    }

    /// <summary>Sets out for <paramref name="position"/> at <see cref="speedAmt"/>, unless a shot is under way.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null) return;
        agent.SetDestination(position);
        agent.IsStopped = false;
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>Picks the animation and the footsteps' pace for <paramref name="speed"/>.</summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            if (useMecanim)
            {
                AnimatorComponent?.SetBool("Attacking", false);
                SetAnimatorBools(idle: false, walk: false, run: true);
            }
            else AnimationComponent?.CrossFade(RunClip, 0.3f);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            if (useMecanim)
            {
                AnimatorComponent?.SetBool("Attacking", false);
                SetAnimatorBools(idle: false, walk: true, run: false);
            }
            else AnimationComponent?.CrossFade(WalkClip, 0.3f);
            stepInterval = walkStepTime;
        }
        else
        {
            if (useMecanim)
            {
                if (attackFinished && Clock.Time >= attackTime)
                {
                    AnimatorComponent?.SetBool("Idle", true);
                    AnimatorComponent?.SetBool("Attacking", false);
                }
                else AnimatorComponent?.SetBool("Idle", false);
                AnimatorComponent?.SetBool("Walk", false);
                AnimatorComponent?.SetBool("Run", false);
            }
            else AnimationComponent?.CrossFade(IdleClip, 0.3f);
            stepInterval = -1f;
        }
    }

    private void SetAnimatorBools(bool idle, bool walk, bool run)
    {
        if (AnimatorComponent == null) return;
        AnimatorComponent.SetBool("Idle", idle);
        AnimatorComponent.SetBool("Walk", walk);
        AnimatorComponent.SetBool("Run", run);
    }

    /// <summary>Stops where it is, standing.</summary>
    private void StopNpc()
    {
        speedAmt = 0f;
        if (agent != null) agent.IsStopped = true;
        SetSpeed(0f);
    }

    /// <summary>The model's yaw, every frame, easing to the moving or the still offset at 180 degrees a second.</summary>
    public IEnumerator UpdateModelYaw()
    {
        while (true)
        {
            float wanted = stepInterval > 0f ? movingYaw : idleYaw;
            yawAmt = Maths.MoveTowards(yawAmt, wanted, 180f * Clock.DeltaTime);
            if (objectWithAnims != null) objectWithAnims.LocalRotation = Maths.Euler(0f, yawAmt, 0f);
            yield return Wait.NextFrame;
        }
    }

    /// <summary>
    /// The footsteps, for its whole life: one each step's interval after the last while it moves. A change of
    /// pace counts from the last step, so a walker who breaks into a run steps at the run's pace at once.
    /// </summary>
    public IEnumerator PlayFootSteps()
    {
        while (true)
        {
            float now = Clock.Time;
            if (stepInterval > 0f && now - stepTime >= stepInterval)
            {
                stepTime = now;
                if (footSteps.Length > 0 && footstepsFx != null)
                {
                    footstepsFx.Pitch = 1f;
                    footstepsFx.Volume = footStepVol;
                    footstepsFx.PlayOnce(footSteps[Random.Range(0, footSteps.Length)]);
                }
            }
            yield return Wait.NextFrame;
        }
    }

    // ---- helpers of the idle routines --------------------------------------------------------------------

    /// <summary>Something to attack: a target in sight, or a noise heard.</summary>
    private bool FoundSomething => (target != null && targetVisible) || heardPlayer || heardTarget;

    /// <summary>Being shot at widens its sight six-fold for 6 seconds.</summary>
    private void WidenSightWhenHurt(float now) => attackRangeAmt = now - attackedTime < 6f ? attackRange * 6f : attackRange;

    /// <summary>Once the player is there: the player's capsule passes through it, rather than pushing it off its path.</summary>
    private void IgnorePlayerCollisionsOnce()
    {
        if (collisionState || playerObj is not { ActiveInHierarchy: true } || _playerCapsule == null) return;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        for (int i = 0; i < colliders.Length; i++)
            if (colliders[i] != null) physics.IgnoreCollision(colliders[i], _playerCapsule);
        collisionState = true;
    }

    /// <summary>Where it is in following: at the player's side or not, ahead of him (within 60 degrees of the way he faces) or not.</summary>
    private void TrackFollow(float distance)
    {
        Transform player = playerTransform!;
        playerFollow = distance <= pickNextDestDist;
        Vector3 toMe = myTransform!.Position - player.Position, facing = player.Forward;
        toMe.Y = facing.Y = 0f;
        leadPlayer = toMe.LengthSquared() > 1e-4f && Vector3.Dot(Maths.SafeNormalize(toMe), Maths.SafeNormalize(facing)) > 0.5f;
    }

    /// <summary>Ends a patrol standing watch at <paramref name="post"/>.</summary>
    private void WatchAt(Vector3 post)
    {
        speedAmt = 0f;
        startPosition = post;
        StartRoutine(StandWatch());
    }

    /// <summary>
    /// One pass of following: farther than its arrival distance it goes to the player, running when he is
    /// twice as far and for 2 seconds after; false when it is close enough and should stand.
    /// </summary>
    private bool FollowPlayerStep()
    {
        if (playerTransform == null) return false;
        float now = Clock.Time;
        float d = Vector3.Distance(myTransform!.Position, playerTransform.Position);
        TrackFollow(d);
        if (d <= pickNextDestDist) return false;
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = now;
        }
        else if (now - lastRunTime > 2f) speedAmt = walkSpeed;
        TravelToPoint(playerTransform.Position);
        return true;
    }
}
