using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// What the player kit tells the game around it, and the one thing it asks: the kit knows no game rules,
/// so the hunt listens here for the player's health running out and for the death, and says whether its
/// HUD is up and whether the player may be hurt. One per runtime; the shots are told through <see cref="HitRules"/>.
/// </summary>
public sealed class KitEvents : EngineSystem
{
    /// <summary>The player's hit points have fallen below 1 (told once, by the hit that took them there).</summary>
    public event Action<PlayerCharacter>? HealthGone;

    /// <summary>The player's death has run its fade: the game decides what follows.</summary>
    public event Action<PlayerCharacter>? PlayerDied;

    /// <summary>Whether the game's HUD is up; the crosshair, the pain flash and the weapons work only under it. Unset: always.</summary>
    public Func<bool>? HudShown;

    public bool HudUp => HudShown?.Invoke() ?? true;

    /// <summary>Whether a hit may hurt the player now (the hunt spares a player its health bar shows dead). Unset: always.</summary>
    public Func<bool>? PlayerHurtable;

    public bool PlayerMayBeHurt => PlayerHurtable?.Invoke() ?? true;

    internal void TellHealthGone(PlayerCharacter player) => HealthGone?.Invoke(player);

    internal void TellDied(PlayerCharacter player)
    {
        if (PlayerDied == null) Log.Info($"{player.Name}: the player died with no hunt running; nothing ends.");
        else PlayerDied(player);
    }
}
