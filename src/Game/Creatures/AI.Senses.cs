using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Creatures;

// The senses of a person: hearing the player's shots and its target's, and the look along its line of sight.
public partial class AI
{
    /// <summary>
    /// Looks and listens: whether the target is in sight (<see cref="targetVisible"/>), and whether it has
    /// heard the player's shot or its target person's. It takes the player for its target when it hears him,
    /// when it hunts him, and aims at his head when he leans out from cover after it was alerted.
    /// </summary>
    public void CanSeeTarget()
    {
        float now = Clock.Time;
        if (now - spawnTime < 1f) return;
        if ((TargetAIComponent != null && !TargetAIComponent.IsAlive) || (target != null && (target.SceneObject.IsDestroyed || !target.SceneObject.ActiveInHierarchy)))
        {
            target = null;
            ForgetTargetPerson();
            heardTarget = false;
            targetVisible = false;
            return;
        }

        if (HostileToPlayer && PlayerInPlay && ListenForPlayer(now)) return;

        if (!TargetIsLive)
        {
            targetVisible = false;
            return;
        }
        Look(now);
    }

    /// <summary>The player's part of the senses; true when it has just heard his shot (nothing more is tested then).</summary>
    private bool ListenForPlayer(float now)
    {
        Transform player = playerTransform!;
        Transform? lean = LeanTransform;
        float d = Vector3.Distance(EyePosition, player.Position + Vector3.UnitY * PlayerAimHeight);
        if (!heardPlayer)
        {
            if (huntPlayer)
            {
                TargetPlayerBody();
            }
            else if (HearsShot(now, d) && (target == null || target == player || target == lean))
            {
                if (target != null && target == lean)
                {
                    targetEyeHeight = 0f;
                    pursueTarget = true;
                }
                else TargetPlayerBody();
                heardPlayer = true;
                timeout = now + 6f;
                return true;
            }
        }
        else if (huntPlayer) TargetPlayerBody();

        if (d < attackRangeAmt && lean != null && _walker != null)
        {
            float leanAmount = MathF.Abs(_walker.leanAmt);
            // alerted, it watches the corner the player peeks round rather than the cover he hides behind
            if (d > 2f && leanAmount > 0.1f && target == player && (now - attackedTime < 6f || heardPlayer))
            {
                targetEyeHeight = 0f;
                target = lean;
            }
            if ((d < 2f || leanAmount < 0.1f) && target == lean) TargetPlayerBody();
        }
        return false;
    }

    /// <summary>Whether the player's weapon in hand fired within the last 2 seconds, loud enough, near enough.</summary>
    private bool HearsShot(float now, float distance)
    {
        if (_walker != null && now - _walker.lastWeaponDropTime <= 2.5f) return false;
        if (distance >= listenRange) return false;
        _currentWeapon = _weapons?.Current;
        return _currentWeapon != null && now - _currentWeapon.lastShotTime < 2f && !_currentWeapon.silent;
    }

    /// <summary>The look along the line of sight to the target's aim point.</summary>
    private void Look(float now)
    {
        Transform aim = target!;
        Transform? lean = LeanTransform;
        Vector3 eye = EyePosition;
        targetPos = AimPoint();
        Vector3 to = targetPos - eye;
        targetDistance = to.Length();
        targetDirection = targetDistance > 1e-5f ? to / targetDistance : myTransform!.Forward;
        if (targetDistance > attackRangeAmt)
        {
            targetVisible = false;
            sightBlocked = true;
            return;
        }

        var physics = Runtime.GetSystem<PhysicsWorld>();
        float radius = agent?.Radius ?? 0.5f;
        if (aim == playerTransform) physics.SphereCastAll(eye, 0.35f * radius, targetDirection, targetDistance, searchMask, hits);
        else if (aim == lean) physics.SphereCastAll(eye, 0.1f * radius, targetDirection, targetDistance, searchMask, hits);
        else physics.RaycastAll(eye, targetDirection, targetDistance, searchMask, hits);
        sightBlocked = false;

        // unalerted, it does not see a player who walks up behind it, even in the open
        if (!huntPlayer && timeout <= now && now - attackedTime >= 6f && aim == playerTransform && !heardPlayer
            && !(_walker is { sprintActive: true }) && Vector3.Dot(targetDirection, myTransform!.Forward) < -0.45f)
        {
            sightBlocked = true;
            playerIsBehind = true;
            targetVisible = false;
            return;
        }

        playerIsBehind = false;
        bool friendlyToPlayer = factionNum == 1 && !playerAttacked;
        for (int i = 0; i < hits.Count; i++)
        {
            Hit hit = hits[i];
            Transform struck = hit.SceneObject.Transform;
            if (struck.IsChildOf(myTransform!)) continue;
            // the player's side never sees, or shoots, through the player
            if (friendlyToPlayer && (hit.Collider == _playerCapsule || (_walker != null && hit.Collider == _walker.leanCol)))
            {
                sightBlocked = true;
                break;
            }
            if (!struck.IsChildOf(aim))
            {
                sightBlocked = true;
                break;
            }
            attackHit = hit;
            break;
        }

        if (!sightBlocked)
        {
            targetVisible = true;
            lastVisibleTime = now;
            pursueTarget = aim == lean;
            return;
        }
        if (TargetAIComponent != null && !huntPlayer && TargetAIComponent.attackTime > now && targetDistance < listenRange)
        {
            heardTarget = true;
            timeout = now + 6f;
        }
        targetVisible = false;
    }
}
