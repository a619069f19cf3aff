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
                    if (!turning) Turn(RotateTowards(lastVisibleTargetPosition, 20f, 2f, attacking: true));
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
                    if (attackFinished) yield return StartRoutine(Shoot());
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
        yield return Wait.Seconds(delayShootTime);

        if (TargetDamageComponent is { IsDead: true })
        {
            // the person it was laying on fell during the wind-up: no round into a body
            attackFinished = true;
            if (useMecanim) AnimatorComponent?.SetBool("Attacking", false);
            yield break;
        }
        _attack?.Fire();
        if (cancelAttackTaunt) vocalFx?.Stop();
        attackTime = Clock.Time + 2f;

        float shootLength = AnimationComponent?.GetState(ShootClip)?.Length ?? 0f;
        float pause = useMecanim
            ? delayShootTime + Random.Range(shotDuration, shotDuration + 0.75f)
            : shootLength + delayShootTime + Random.Range(shotDuration, shotDuration + randShotDelay);
        yield return Wait.Seconds(pause);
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
    /// The turn to face <paramref name="position"/>, a routine: for up to <paramref name="turnTimer"/>
    /// seconds it swings round by <paramref name="rotationSpeed"/> × frame time of the way each frame,
    /// staying upright. Attacking, it follows the target as it moves.
    /// </summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        float start = Clock.Time;
        SetSpeed(0f);
        if (agent != null) agent.IsStopped = true;
        while (Clock.Time - start < turnTimer && !cancelRotate)
        {
            turning = true;
            Vector3 face;
            Transform? lean = LeanTransform;
            if (pursueTarget && lean != null)
            {
                position = lean.Position;
                face = lastVisibleTargetPosition;
            }
            else if (attacking && target != null && (target == playerTransform || TargetAIComponent is { IsAlive: true }))
            {
                face = AimPoint();
                lastVisibleTargetPosition = face;
            }
            else
            {
                face = position;
                lastVisibleTargetPosition = position;
            }
            Vector3 offset = face - myTransform!.Position;
            offset.Y = 0f;
            // standing on the point there is no way to face; a point straight along an axis is faced like any other
            if (offset.X == 0f && offset.Z == 0f) break;
            Quaternion turned = Quaternion.Slerp(myTransform.Rotation, Maths.LookRotation(offset), rotationSpeed * Clock.DeltaTime);
            myTransform.Rotation = Maths.Euler(0f, Maths.ToEuler(turned).Y, 0f);
            yield return Wait.NextFrame;
        }
        cancelRotate = false;
        turning = false;
    }

    /// <summary>Starts a turn in place of the one under way.</summary>
    private void Turn(IEnumerator rotation)
    {
        if (_turn is { IsRunning: true }) StopRoutine(_turn);
        turning = false;
        _turn = StartRoutine(rotation);
    }
}
