using Quarry.Game.Catalogue;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, the HUD and the clock, frame by frame: score and kills, the clock counting down, the health bar, and the revive offer opened once when the time or the health runs out.</summary>
internal sealed class HuntHud(GameManager hunt) : HuntPart(hunt)
{
    internal bool revivePanelOpened;

    // what the HUD shows now, so that unchanged values are not written again
    internal int _shownKilled = int.MinValue, _shownTotal = int.MinValue;

    /// <summary>Writes the score and the kill counter ("2 / 3").</summary>
    public void ScoreDisplay()
    {
        if (Hunt.Scoretext != null) Hunt.Scoretext.Content = HudNumbers.Decimal(Hunt.Score);
        if (Hunt.AnimalRemainText != null && (HuntState.AnimalKilled != _shownKilled || Hunt.TotalAnimal != _shownTotal))
        {
            _shownKilled = HuntState.AnimalKilled;
            _shownTotal = Hunt.TotalAnimal;
            Hunt.AnimalRemainText.Content = HudNumbers.Decimal(HuntState.AnimalKilled) + " / " + HudNumbers.Decimal(Hunt.TotalAnimal);
        }
    }

    /// <summary>Shows and counts down the level's clock; at its end opens the revive offer once, then game over.</summary>
    public void TimerF()
    {
        // a won hunt's clock stands at the time it was won with
        if (Hunt.isLevelCompleted) return;
        if (HuntState.Timer > 0.2f)
        {
            if (HuntState.isTimeOver || HuntState.isPlayerDead) return;
            if (Hunt.Timertext != null) Hunt.Timertext.Content = TimerText(HuntState.Timer);
            HuntState.Timer -= Clock.DeltaTime;
            return;
        }
        HuntState.isTimeOver = true;
        if (!HuntState.reviveShowed)
        {
            ShowRewardPanel();
            if (Hunt.reviveTimer > 0f)
            {
                if (!HuntState.isPlayerRevived && Hunt.revivePanel != null && Hunt.revivePanel.ActiveSelf)
                {
                    Hunt.reviveClock?.SceneObject.SetActive(true);
                    Hunt.reviveHealth?.SceneObject.SetActive(false);
                    if (Hunt.reviveText != null) Hunt.reviveText.Key = ExtraTimeCaption;
                }
                return;
            }
        }
        Hunt.Panels.GamePanelSelect(HuntPanels.GameOver);
        HuntState.isTimeOver = false;
    }

    /// <summary>Shows the player's hit points; when they are gone, opens the revive offer once, then the player dies.</summary>
    public void Health()
    {
        if (Hunt.playerCharacter == null) return;
        float hitPoints = Hunt.playerCharacter.hitPoints;
        if (Hunt.HealthSlider != null) Hunt.HealthSlider.Value = hitPoints;
        // a bite after the last kill (a dinosaur still about) does not undo the win
        if (!Hunt.playerCharacter.HealthGone || Hunt.isLevelCompleted) return;
        if (!HuntState.reviveShowed)
        {
            ShowRewardPanel();
            if (Hunt.reviveTimer > 0f)
            {
                if (!HuntState.isPlayerRevived && Hunt.revivePanel != null && Hunt.revivePanel.ActiveSelf)
                {
                    Hunt.reviveClock?.SceneObject.SetActive(false);
                    Hunt.reviveHealth?.SceneObject.SetActive(true);
                    if (Hunt.reviveText != null) Hunt.reviveText.Key = ExtraLifeCaption;
                }
                return;
            }
            if (HuntState.isPlayerDead)
            {
                Hunt.revivePanel?.SetActive(false);
                Hunt.playerCharacter.Die();
                HuntState.isPlayerDead = false;
                Hunt.isGameOver = true;
            }
        }
        if (HuntState.reviveShowed && HuntState.isPlayerDead)
        {
            Hunt.revivePanel?.SetActive(false);
            Hunt.playerCharacter.Die();
            HuntState.isPlayerDead = false;
            // a second death is as final as the first: no pause over its fade
            Hunt.isGameOver = true;
        }
    }

    /// <summary>Opens the revive offer, at most once a hunt.</summary>
    public void ShowRewardPanel()
    {
        if (Hunt.revivePanel == null || Hunt.revivePanel.ActiveSelf || revivePanelOpened) return;
        Hunt.revivePanel.SetActive(true);
        revivePanelOpened = true;
    }

    /// <summary>The string tables' keys of the revive offer's captions ("获得额外时间..." as the game was designed, "EXTRA TIME..." in English).</summary>
    public const string ExtraTimeCaption = "hunt.revive.time", ExtraLifeCaption = "hunt.revive.life";

    /// <summary>
    /// The clock's text for <paramref name="timer"/> seconds: two-digit minutes and seconds, "02:05" for 125.4.
    /// Both parts are cut down to whole numbers, so the clock shows the whole seconds left and a remainder of
    /// 59.5 or more reads 59, never 60.
    /// </summary>
    public static string TimerText(float timer)
    {
        int whole = timer > 0f ? (int)MathF.Floor(timer) : 0;
        return HudNumbers.Clock(whole);
    }
}
