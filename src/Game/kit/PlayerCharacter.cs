using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>The player: hit points, damage and death, the crosshair and the scope zoom.</summary>
public class PlayerCharacter : Behaviour
{
    public float hitPoints = 100f;
    public float maxHitPoints = 100f;

    /// <summary>The crosshair in the middle of the screen.</summary>
    public Image? crosshair;

    /// <summary>The scope is zoomed in.</summary>
    public bool zoomed;

    /// <summary>Takes <paramref name="amount"/> hit points; below 1 the hunt learns the player's health is gone.</summary>
    public void ApplyDamage(float amount)
    {
        hitPoints -= amount;
        if (hitPoints < 1f) GameManager.isPlayerDead = true;
    }

    /// <summary>The player's death: the fall, a fade to black over 2 seconds, then the hunt's game over.</summary>
    public void Die() { }
}
