using Quarry.Game.Kit;

namespace Quarry.Game.Play;

/// <summary>
/// The counters and flags of the hunt being played, which the hunt controller, the creatures and the
/// bullet camera all read. They are kept here, below all three, so that none of them has to know the
/// others; <see cref="Reset"/> is the one place that clears them, when a hunt is created.
/// </summary>
#pragma warning disable CA2211 // one hunt runs at a time and its state outlives no scene: static by design, reset in Reset
public static class HuntState
{
    /// <summary>The controller of the running hunt, as the creatures and the bullet camera see it.</summary>
    public static IHunt? Current;

    /// <summary>Target kills so far.</summary>
    public static int AnimalKilled;

    /// <summary>Kills by head shot and by body shot.</summary>
    public static int HeadShots, BodyShots;

    /// <summary>Seconds left.</summary>
    public static float Timer;

    /// <summary>Health a body hit takes from a target dinosaur in this level.</summary>
    public static float dinoDamage;

    /// <summary>A target dinosaur has died.</summary>
    public static bool OneDeath;

    /// <summary>The hunt is lost; dinosaurs stop chasing.</summary>
    public static bool PlayerDeath;

    /// <summary>The time has run out and the revive offer or game over is pending.</summary>
    public static bool isTimeOver;

    /// <summary>The player's health is gone and the revive offer or the death is pending.</summary>
    public static bool isPlayerDead;

    /// <summary>The hunt's one extra chance has been used.</summary>
    public static bool reviveShowed;

    public static bool isPlayerRevived;

    /// <summary>Grace period after an extra chance: target dinosaurs do not chase.</summary>
    public static bool rewardEarned;

    /// <summary>
    /// Sets the hunt's shared state back to nothing played: no controller, no kills or shots, no time or
    /// damage, nothing pending, no grace period, no bullet-camera shot.
    /// </summary>
    public static void Reset()
    {
        Current = null;
        AnimalKilled = HeadShots = BodyShots = 0;
        Timer = dinoDamage = 0f;
        OneDeath = PlayerDeath = isTimeOver = isPlayerDead = false;
        reviveShowed = isPlayerRevived = rewardEarned = false;
        BulletCameraShot.ActionBullet = false;
    }

    /// <summary>Whether the next target kill completes the level: the one shot the bullet camera may fly.</summary>
    public static bool LastKillNeeded => Current is { } hunt && AnimalKilled == hunt.TotalAnimal - 1;
}
#pragma warning restore CA2211
