using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>One of the player's weapons: magazine, reload, fire rate, the aim ray and its hits.</summary>
public class WeaponBehaviour : Behaviour
{
    /// <summary>Rounds left in the magazine.</summary>
    public int bulletsLeft;

    /// <summary>This weapon may start the bullet camera.</summary>
    public bool isSniper;
}
