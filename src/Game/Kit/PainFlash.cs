namespace Quarry.Game.Kit;

/// <summary>
/// How red the screen turns when the player is hurt. It follows the damage taken of late: each hit adds its
/// hit points, which die away in game time (half gone in about a quarter of a second), and the flash is as
/// strong as that sum is against a heavy blow, a fifth of the player's health. A rifle graze tints the view
/// lightly, a big bite flashes it strongly; a run of small hits pulses lightly rather than building a red
/// screen, and the flash stays above half strength only while the player loses nearly a third of his health
/// a second.
/// </summary>
public struct PainFlash
{
    /// <summary>The share of the player's health a heavy blow takes: it flashes at full strength.</summary>
    public const float HeavyShare = 0.2f;

    /// <summary>The red's opacity at full strength.</summary>
    public const float FullAlpha = 0.45f;

    /// <summary>How quickly the damage of late dies away, per second of game time.</summary>
    public const float FadeRate = 3f;

    /// <summary>Below this strength the flash is over.</summary>
    private const float Gone = 0.01f;

    private float _damage, _heavy;

    /// <summary>0 (none) to 1 (full).</summary>
    public readonly float Strength => _heavy > 0f ? MathF.Min(1f, _damage / _heavy) : 0f;

    /// <summary>The red's opacity now.</summary>
    public readonly float Alpha => Strength * FullAlpha;

    public readonly bool Showing => Strength > 0f;

    /// <summary>A hit of <paramref name="amount"/> hit points on a player of <paramref name="maxHitPoints"/>.</summary>
    public void Hit(float amount, float maxHitPoints)
    {
        if (!(amount > 0f) || !(maxHitPoints > 0f) || !float.IsFinite(amount)) return;
        _heavy = maxHitPoints * HeavyShare;
        // more than a heavy blow shows no redder: kept to that, the flash starts to fade the moment the hits stop
        _damage = MathF.Min(_damage + amount, _heavy);
    }

    /// <summary>Lets <paramref name="seconds"/> of game time pass.</summary>
    public void Fade(float seconds)
    {
        if (_damage <= 0f || !(seconds > 0f)) return;
        _damage *= MathF.Exp(-FadeRate * seconds);
        if (Strength < Gone) _damage = 0f;
    }
}
