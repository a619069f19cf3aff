using System.Collections;
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Creatures;

// The attack of a person: the loop that closes in on the target and shoots, the shot itself, the search for
// a target lost from sight, the turn to face it, and the voice lines that go with it.
public partial class AI
{
    /// <summary>How often the watch, the patrol and the attack look again: not every frame.</summary>
    public const float PassSeconds = 0.3f;

    private static readonly WaitSeconds Pass = Wait.Seconds(PassSeconds);
    private static readonly WaitSeconds OneSecond = Wait.Seconds(1f);

    // the shot's waits, whose length changes from shot to shot: this person's own
    [NotCopied] private readonly WaitSeconds _shotWait = Wait.Seconds(0f);

    /// <summary>
    /// The attack, a routine: while it has a target it closes in, turns to face it within range and
    /// shoots, and searches where it was last known; 6 seconds after the last sighting or noise it gives up.
    /// It ends when the target is gone, dead or out of range, and the watch or patrol that started it goes on.
    /// </summary>
    public IEnumerator AttackTarget()
    {
        while (true)
        {
            if (Clock.Time - (_registry?.startTime ?? 0f) < 1f) yield return OneSecond;
            if (target == null || (TargetAIComponent != null && !TargetAIComponent.IsAlive && !huntPlayer))
            {
                EndAttack();
                yield break;
            }
            if (TargetsPlayer && !PlayerInPlay)
            {
                // the hunt spares the player for now: one that hunts him waits, the others let him go
                if (!huntPlayer)
                {
                    target = null;
                    alertTaunt = false;
                    StopNpc();
                    EndAttack();
                    yield break;
                }
                StopNpc();
                yield return Pass;
                continue;
            }
            float now = Clock.Time;
            Taunt(now);

            float dist = Vector3.Distance(myTransform!.Position, target.Position);
            if (huntPlayer)
            {
                TargetPlayerBody();
                speedAmt = runSpeed;
                TravelToPoint(playerTransform!.Position);
            }
            else
            {
                if ((heardPlayer && TargetsPlayer) || heardTarget)
                {
                    speedAmt = runSpeed;
                    SearchTarget(lastVisibleTargetPosition);
                }
                if (dist > attackRangeAmt)
                {
                    target = null;
                    speedAmt = walkSpeed;
                    EndAttack();
                    yield break;
                }
            }

            Transform? lean = LeanTransform;
            lastVisibleTargetPosition = pursueTarget && lean != null ? lean.Position : AimPoint();
            CanSeeTarget();

            if (targetVisible)
            {
                timeout = now + 6f;
                if (dist > shootRange)
                {
                    if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
                }
                else
                {
                    if (!turning) Turn(lastVisibleTargetPosition, 20f, 2f, attacking: true);
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.Speed = 0f;
                }
                speedAmt = runSpeed;
                Vector3 flat = lastVisibleTargetPosition - EyePosition;
                flat.Y = 0f;
                float angle = Maths.Angle(myTransform.Forward, flat);
                if (dist < shootRange && angle < shootAngle)
                {
                    if (attackFinished)
                    {
                        // the shot of Shoot(), run here rather than as a routine of its own: a shot every few seconds allocates nothing
                        RaiseRifle();
                        yield return _shotWait.Lasting(delayShootTime);
                        if (TargetDamageComponent is not { IsDead: true }) yield return _shotWait.Lasting(FireRound());
                        LowerRifle();
                    }
                    else StopNpc();
                }
            }
            else if (!huntPlayer && attackFinished)
            {
                if (timeout <= now)
                {
                    heardPlayer = false;
                    heardTarget = false;
                    alertTaunt = false;
                    StopNpc();
                    target = null;
                    EndAttack();
                    yield break;
                }
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget(lastVisibleTargetPosition);
            }
            yield return Pass;
        }
    }

    /// <summary>The end of an attack: the alert state is let go.</summary>
    private void EndAttack()
    {
        heardPlayer = false;
        heardTarget = false;
        damaged = false;
        timeout = 0f;
        ForgetTargetPerson();
    }

    /// <summary>A taunt now and then once the alert has been called out, and the alert at the start of an attack.</summary>
    private void Taunt(float now)
    {
        if (now - lastTauntTime > tauntDelay && Random.Value < tauntChance && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
            Say(tauntSnds[Random.Range(0, tauntSnds.Length)], tauntVol, now);
        if (!alertTaunt && alertSnds.Length > 0)
        {
            Say(alertSnds[Random.Range(0, alertSnds.Length)], alertVol, now);
            alertTaunt = true;
        }
    }

    private void Say(SoundClip clip, float volume, float now)
    {
        if (vocalFx != null)
        {
            vocalFx.Pitch = Random.Range(0.94f, 1f);
            vocalFx.SpatialBlend = 1f;
            vocalFx.PlayOnce(clip, volume);
        }
        lastTauntTime = now;
    }

    /// <summary>One shot, a routine: it stops, raises the rifle, fires after the wind-up and pauses.</summary>
    public IEnumerator Shoot()
    {
        RaiseRifle();
        yield return _shotWait.Lasting(delayShootTime);
        // the person it was laying on fell during the wind-up: no round into a body
        if (TargetDamageComponent is not { IsDead: true }) yield return _shotWait.Lasting(FireRound());
        LowerRifle();
    }

    private void RaiseRifle()
    {
        attackFinished = false;
        if (useMecanim)
        {
            AnimatorComponent?.SetBool("Idle", false);
            AnimatorComponent?.SetBool("Walk", false);
            AnimatorComponent?.SetBool("Run", false);
            AnimatorComponent?.SetBool("Attacking", true);
        }
        else AnimationComponent?.CrossFade(ShootClip, 0.3f);
        StopNpc();
    }

    /// <summary>The round goes; the seconds of the pause after it.</summary>
    private float FireRound()
    {
        _attack?.Fire();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Clock.Time + 2f;
        float shootLength = AnimationComponent?.GetState(ShootClip)?.Length ?? 0f;
        return useMecanim
            ? delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f)
            : shootLength + delayShootTime + Random.Range(shotDuration, shotDuration + randShotDelay);
    }

    private void LowerRifle()
    {
        attackFinished = true;
        if (useMecanim) AnimatorComponent?.SetBool("Attacking", false);
    }

    /// <summary>Goes after the target where it is now (not where it was last seen), unless a shot is under way.</summary>
    public void SearchTarget(Vector3 position)
    {
        if (!attackFinished) return;
        if (!TargetIsLive)
        {
            damaged = false;
            timeout = 0f;
            return;
        }
        if (huntPlayer) return;
        speedAmt = runSpeed;
        TravelToPoint(target!.Position);
    }

    /// <summary>
    /// Starts the turn to face <paramref name="position"/> in place of the one under way: for up to
    /// <paramref name="turnTimer"/> seconds it swings round by <paramref name="rotationSpeed"/> × frame time of
    /// the way each frame, staying upright. Attacking, it follows the target as it moves. A turn is stepped by
    /// the update, not run as a routine: a person in a fight turns every few seconds, and allocates nothing for it.
    /// </summary>
    private void Turn(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        _turnTo = position;
        _turnSpeed = rotationSpeed;
        _turnUntil = Clock.Time + turnTimer;
        _turnAttacking = attacking;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        turning = TurnStep();
    }

    protected override void OnUpdate()
    {
        if (turning) turning = TurnStep();
    }

    /// <summary>One frame of the turn; false once it is over.</summary>
    private bool TurnStep()
    {
        if (!(Clock.Time < _turnUntil) || cancelRotate)
        {
            cancelRotate = false;
            return false;
        }
        Vector3 face;
        Transform? lean = LeanTransform;
        if (pursueTarget && lean != null)
        {
            _turnTo = lean.Position;
            face = lastVisibleTargetPosition;
        }
        else if (_turnAttacking && target != null && (target == playerTransform || TargetAIComponent is { IsAlive: true }))
        {
            face = AimPoint();
            lastVisibleTargetPosition = face;
        }
        else
        {
            face = _turnTo;
            lastVisibleTargetPosition = _turnTo;
        }
        Vector3 offset = face - myTransform!.Position;
        offset.Y = 0f;
        // standing on the point there is no way to face; a point straight along an axis is faced like any other
        if (offset.X == 0f && offset.Z == 0f)
        {
            cancelRotate = false;
            return false;
        }
        Quaternion turned = Quaternion.Slerp(myTransform.Rotation, Maths.LookRotation(offset), _turnSpeed * Clock.DeltaTime);
        myTransform.Rotation = Maths.Euler(0f, Maths.ToEuler(turned).Y, 0f);
        return true;
    }
}
