using Quarry.Engine;

namespace Quarry.Game.Hunt;

/// <summary>
/// The revive offer's own clock: while the panel is up it counts the offer's time down in real time (the
/// game may be slowed or stopped behind it), fills the clock face and shows the seconds left, and declines
/// the offer for the player when the time has run out.
/// </summary>
public class RevivePanelCountdown : Behaviour
{
    public GameManager? gameManager;

    /// <summary>The clock face filled with the time left.</summary>
    public Image? reviveClockFill;

    /// <summary>The whole seconds left, in the middle of the clock.</summary>
    public Text? secondsText;

    /// <summary>The offer's length: the revive timer's value when the hunt starts.</summary>
    public float offerSeconds = 10f;

    protected override void OnUpdate()
    {
        GameManager? gm = gameManager;
        if (gm == null || !(gm.reviveTimer > 0f)) return;
        gm.reviveTimer -= Clock.UnscaledDeltaTime;
        float left = MathF.Max(0f, gm.reviveTimer);
        if (reviveClockFill != null) reviveClockFill.FillAmount = offerSeconds > 0f ? left / offerSeconds : 0f;
        if (secondsText != null) secondsText.Content = HudNumbers.Decimal((int)MathF.Ceiling(left));
        if (gm.reviveTimer <= 0f) gm.SkipRewardPanel();
    }
}
