using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// The hunt's ears: what the player kit, the weapons and the creatures tell, turned into the hunt's state and
/// handed to the running hunt's controller. The player's health running out marks the death pending, the death
/// itself starts the game over, a shot ends the grace period of an extra chance and is heard by every target
/// dinosaur, a kill counts and scores; the HUD the kit asks about is the controller's, and so is the
/// answer whether a sniper's shot may be the bullet camera's (the last kill needed). Installed once a runtime,
/// by the first hunt controller made in it.
/// </summary>
public sealed class HuntReports : EngineSystem
{
    private bool _listening;

    private static GameManager? Running => GameManager.Instance is { IsDestroyed: false } hunt ? hunt : null;

    public static void Install(Runtime runtime)
    {
        HuntReports reports = runtime.GetSystem<HuntReports>();
        if (reports._listening) return;
        reports._listening = true;
        KitEvents kit = runtime.GetSystem<KitEvents>();
        kit.HealthGone += static _ => HuntState.isPlayerDead = true;
        kit.PlayerDied += PlayerDied;
        kit.HudShown = static () => GameManager.Instance is not { IsDestroyed: false, GamePanel: { } hud } || hud.ActiveInHierarchy;
        kit.PlayerHurtable = static () => GameManager.Instance?.HealthSlider is not { } slider || slider.Value > 0f;
        BulletCameraShot.LastKillNeeded = static () => HuntState.LastKillNeeded;
        runtime.GetSystem<HitRules>().OnShotFired(ShotHeard);
        runtime.GetSystem<HuntEvents>().CreatureKilled += CountKill;
    }

    private static void PlayerDied(PlayerCharacter player)
    {
        if (Running is { } hunt) hunt.StartRoutine(hunt.GameOver());
        else Log.Info($"{player.Name}: the player died with no hunt running; nothing ends.");
    }

    /// <summary>A shot ends the grace period of an extra chance, and every target dinosaur hears it; those gone from the scene leave the list.</summary>
    private static void ShotHeard(WeaponBehaviour weapon)
    {
        HuntState.rewardEarned = false;
        List<AttackingAI>? dinos = GameManager.Instance?.dinos;
        if (dinos == null) return;
        for (int i = dinos.Count - 1; i >= 0; i--)
        {
            AttackingAI? dino = dinos[i];
            if (dino == null || dino.IsDestroyed || dino.SceneObject.IsDestroyed) dinos.RemoveAt(i);
        }
        for (int i = 0; i < dinos.Count; i++) dinos[i].FireHeard(true);
    }

    /// <summary>A dinosaur's death counts a kill and its head or body shot; every creature's death scores.</summary>
    private static void CountKill(CreatureKill kill)
    {
        if (kill.Counts)
        {
            HuntState.OneDeath = true;
            HuntState.AnimalKilled += 1;
            if (kill.Head) HuntState.HeadShots += 1;
            else HuntState.BodyShots += 1;
        }
        Running?.AddScore(kill.Points);
    }
}
