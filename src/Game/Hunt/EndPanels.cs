using System.Collections;
using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Play;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, the hunt's panels by name: the HUD, the pause (refused while the hunt is ending), the loading screen, the notices, and the two end panels with their results and the interstitial slot before them.</summary>
internal sealed class EndPanels(GameManager hunt) : HuntPart(hunt)
{
    /// <summary>The game-over panel's ad slot has begun; a hunt is lost once, however many ways its end arrives.</summary>
    internal bool _gameOverAdSlotStarted;

    /// <summary>
    /// Switches the hunt's panels by name: the HUD, the pause panel, the loading screen, the two end panels
    /// and the three notices. Any other name changes nothing.
    /// </summary>
    public void GamePanelSelect(string Panel)
    {
        switch (Panel)
        {
            case HuntPanels.Game:
                if (Hunt.Audio != null && !Hunt.Audio.IsPlaying) Hunt.Audio.Play();
                Hunt.GamePanel?.SetActive(true);
                Hunt.PausePanel?.SetActive(false);
                Hunt.CompletePanel?.SetActive(false);
                Hunt.GameOverPanel?.SetActive(false);
                Hunt.LoadingPanel?.SetActive(false);
                Hunt.Lookpad?.SetActive(true);
                Hunt.revivePanel?.SetActive(false);
                HuntAds.HideMediumRects();
                break;
            case HuntPanels.Pause:
                if (PauseRefused) return;
                HuntAds.ShowOrHideNormalBanner();
                StartRoutine(Hunt.Ads.ShowMediumRectBanner());
                Hunt.Audio?.Stop();
                if (Hunt.soundSrc != null)
                {
                    Hunt.soundSrc.Clip = Hunt.ButtonPress;
                    if (!Hunt.soundSrc.IsPlaying && Hunt.ButtonPress != null) Hunt.soundSrc.Play();
                }
                Clock.TimeScale = 0f;
                Hunt.PausePanel?.SetActive(true);
                Hunt.CompletePanel?.SetActive(false);
                Hunt.GameOverPanel?.SetActive(false);
                Hunt.LoadingPanel?.SetActive(false);
                break;
            case HuntPanels.Loading:
                Hunt.Audio?.Stop();
                Hunt.GamePanel?.SetActive(false);
                Hunt.PausePanel?.SetActive(false);
                Hunt.CompletePanel?.SetActive(false);
                Hunt.GameOverPanel?.SetActive(false);
                if (Hunt.LoadingPanel != null && !Hunt.LoadingPanel.ActiveSelf) Hunt.LoadingPanel.SetActive(true);
                Hunt.Lookpad?.SetActive(false);
                break;
            case HuntPanels.Complete:
                SelectCompletePanel();
                break;
            case HuntPanels.GameOver:
                SelectGameOverPanel();
                break;
            case HuntPanels.NoInternet:
                ShowNotice(Hunt.noInternet);
                HuntAds.HideMediumRects();
                break;
            case HuntPanels.NoAdAvailable:
                ShowNotice(Hunt.noAdAvailable);
                break;
            case HuntPanels.Success24Hours:
                ShowNotice(Hunt.success24hours);
                break;
        }
    }

    internal void ShowNotice(SceneObject? notice)
    {
        Hunt.InfoPanel?.SetActive(true);
        Hunt.noInternet?.SetActive(notice == Hunt.noInternet);
        Hunt.noAdAvailable?.SetActive(notice == Hunt.noAdAvailable);
        Hunt.success24hours?.SetActive(notice == Hunt.success24hours);
        Hunt.noStorePage?.SetActive(notice == Hunt.noStorePage);
    }

    internal void SelectCompletePanel()
    {
        if (Hunt.toggle)
        {
            Hunt.Audio?.Stop();
            if (Hunt.soundSrc != null)
            {
                Hunt.soundSrc.Clip = Hunt.LevelCompleteSound;
                Hunt.soundSrc.Volume = 0.7f;
            }
            Hunt.toggle = false;
        }
        if (!Hunt.Once)
        {
            int level = MenuChoice.Levelno;
            if (HuntServices.Current.isAdsRemovedByReward || level < 5 || level % 2 == 0)
                StartRoutine(ShowAdOnCompleteFailed(true));
            else
            {
                // odd Hunt.levels from 5 on first offer the ad-free day; its close button brings the panel
                if (Hunt.noOfAdsLeft != null)
                    Hunt.noOfAdsLeft.Content = Runtime.Store.GetInt(StoreKeys.WatchAds).ToString(CultureInfo.InvariantCulture) + "/5";
                Hunt.removeAdsPanel?.SetActive(true);
                Hunt.CompletePanel?.SetActive(false);
            }
            Hunt.Progress.LogLevelEvent("_Level_Complete_");
            Hunt.Once = true;
        }
        if (!HuntServices.Current.nextToMenu) Hunt.menuButton?.SetActive(false);
        Clock.TimeScale = 1f;
        Hunt.GamePanel?.SetActive(false);
        Hunt.PausePanel?.SetActive(false);
        Hunt.GameOverPanel?.SetActive(false);
        Hunt.LoadingPanel?.SetActive(false);
        Hunt.Lookpad?.SetActive(false);
        Hunt.revivePanel?.SetActive(false);
        WriteResults(Hunt.HeadShotTextLComplete, Hunt.BodyShotTextLComplete, Hunt.ScoreTextLComplete, CompleteGap);
        HideCrosshair();
    }

    internal void SelectGameOverPanel()
    {
        if (Hunt.toggle)
        {
            Hunt.Audio?.Stop();
            if (Hunt.soundSrc != null)
            {
                Hunt.soundSrc.Clip = Hunt.GameOverSound;
                Hunt.soundSrc.Volume = 0.7f;
            }
            Hunt.toggle = false;
        }
        HuntState.OneDeath = false;
        HuntState.PlayerDeath = true;
        Clock.TimeScale = 1f;
        Hunt.GamePanel?.SetActive(false);
        Hunt.PausePanel?.SetActive(false);
        Hunt.CompletePanel?.SetActive(false);
        // the clock may run out behind the death's fade and bring the panel before the fall does: the ad slot
        // in front of it comes once, or the player would sit through two interstitials
        if (!_gameOverAdSlotStarted)
        {
            _gameOverAdSlotStarted = true;
            Runtime.GetSystem<HuntEvents>().Ended(false);
            StartRoutine(ShowAdOnCompleteFailed(false));
        }
        Hunt.revivePanel?.SetActive(false);
        Hunt.InfoPanel?.SetActive(false);
        Hunt.LoadingPanel?.SetActive(false);
        Hunt.Lookpad?.SetActive(false);
        WriteResults(Hunt.HeadShotTextGOver, Hunt.BodyShotTextGOver, Hunt.ScoretextGOver, GameOverGap);
        if (!Hunt.Once)
        {
            Hunt.Progress.LogLevelEvent("_Level_Fail_");
            Hunt.Once = true;
        }
        HideCrosshair();
    }

    internal void HideCrosshair()
    {
        if (Hunt.playerCharacter?.crosshair is { } crosshair) crosshair.SceneObject.SetActive(false);
    }

    /// <summary>The gaps between the label and the number of a result line: the end panels' cards differ in width.</summary>
    public static readonly string CompleteGap = new(' ', 24), GameOverGap = new(' ', 31);

    /// <summary>The string tables' keys of the result lines' labels ("头部射击 :" as the game was designed, "Head shots :" in English).</summary>
    public const string HeadShotLabel = "hunt.result.head", BodyShotLabel = "hunt.result.body", ScoreLabel = "hunt.result.score";

    /// <summary>A result line of an end panel: the label, the gap and the number.</summary>
    public static string ResultLine(string label, string gap, int value) => label + gap + value.ToString(CultureInfo.InvariantCulture);

    internal void WriteResults(Text? head, Text? body, Text? score, string gap)
    {
        Strings strings = GameStrings.For(Runtime);
        if (head != null) head.Content = ResultLine(strings.Get(HeadShotLabel), gap, HuntState.HeadShots);
        if (body != null) body.Content = ResultLine(strings.Get(BodyShotLabel), gap, HuntState.BodyShots);
        if (score != null) score.Content = ResultLine(strings.Get(ScoreLabel), gap, Hunt.Score);
    }

    /// <summary>Declines the revive offer: the panel closes and the next frame's checks carry out the death or the game over.</summary>
    public void SkipRewardPanel()
    {
        Hunt.revivePanel?.SetActive(false);
        Hunt.reviveTimer = -1f;
    }

    /// <summary>
    /// The interstitial slot before an end panel, then the panel itself. Without network or during the
    /// ad-free day the panel comes at once; otherwise the wait overlay covers a second before and after the ad.
    /// </summary>
    public IEnumerator ShowAdOnCompleteFailed(bool isCompleted)
    {
        BulletCameraShot.ActionBullet = false;
        if (HuntServices.Current.isAdsRemovedByReward || !HuntServices.Current.isNetConnected)
        {
            EndPanelTail(isCompleted);
            yield return null;
            yield break;
        }
        Hunt.waitPanel?.SetActive(true);
        yield return Wait.RealSeconds(1f);
        Hunt.Ads.ShowInterstitial();
        yield return Wait.RealSeconds(1f);
        Hunt.waitPanel?.SetActive(false);
        EndPanelTail(isCompleted);
    }

    internal void EndPanelTail(bool isCompleted)
    {
        HuntAds.ShowOrHideNormalBanner();
        if (isCompleted)
        {
            if (MenuChoice.Levelno % 2 == 0 && Runtime.Store.GetInt(StoreKeys.RateDone) == 0)
            {
                Log.Info("Review aa gyaaaaa");
                Hunt.Reviewpanel?.SetActive(true);
            }
            StartRoutine(Hunt.Ads.ShowMediumRectBanner());
            Hunt.removeAdsPanel?.SetActive(false);
            Hunt.CompletePanel?.SetActive(true);
        }
        else Hunt.GameOverPanel?.SetActive(true);
        if (Hunt.soundSrc != null && !Hunt.soundSrc.IsPlaying && Hunt.soundSrc.Clip != null) Hunt.soundSrc.Play();
        if (!isCompleted) StartRoutine(Hunt.Ads.ShowMediumRectBanner());
    }

    /// <summary>The pause button (and Esc during play).</summary>
    public void Pause() => GamePanelSelect(HuntPanels.Pause);

    /// <summary>
    /// The pause is refused, from Esc and from the pause button alike, while the hunt is ending or has ended:
    /// a bullet-camera shot and the death run to their end, a won level goes on to its panel, a lost one is
    /// lost, and the revive offer (and the ending it holds back) waits for the player's answer — paused, it
    /// would be hidden with its countdown stopped and nothing left to answer it with.
    /// </summary>
    internal bool PauseRefused =>
        BulletCameraShot.ActionBullet || Hunt.isGameOver || HuntState.PlayerDeath || Hunt.isLevelCompleted || HuntState.isTimeOver || HuntState.isPlayerDead;

    /// <summary>The pause panel's resume button.</summary>
    public void Resume()
    {
        Clock.TimeScale = 1f;
        Hunt.Travel.ClickSound();
        GamePanelSelect(HuntPanels.Game);
        HuntServices.Current.ShowNormalBanner();
        HuntAds.HideMediumRects();
    }
}
