using System.Collections;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Services;

namespace Quarry.Game.Hunt;

/// <summary>
/// The hunt controller of a hunt scene, on the object named "GameManager": the face the scene's buttons,
/// the ad service and the tests see. Its work sits in collaborators of one concern each (the cut-scene, the
/// start of the hunt, the HUD and the clock, progress, the panels, ads, the offers, the ways out); the scene
/// settings a builder fills in are in GameManager.Settings.cs. Each frame it checks for the win first, then
/// the pause key, then lets the HUD and the clock run.
/// </summary>
public partial class GameManager : Behaviour, IAdRewardReceiver, IHunt
{
    // ---- shared state of the running hunt ------------------------------------------------------------
    /// <summary>The hunt controller of the running hunt scene; the creatures and the bullet camera see it as <see cref="HuntState.Current"/>.</summary>
    public static GameManager? Instance
    {
        get => _instance;
        set
        {
            _instance = value;
            HuntState.Current = value;
        }
    }

    private static GameManager? _instance;
    private InputAction? _pauseAction;

    /// <summary>The name of the object the hunt controller sits on.</summary>
    public const string ObjectName = "GameManager";

    /// <summary>
    /// Sets the hunt's shared state back to nothing played: no controller, no kills or shots, no time or
    /// damage, nothing pending, no grace period, no bullet-camera shot. Every hunt starts from here when its
    /// controller is created, so nothing of the last hunt (a grace period still running, a pending death)
    /// leaks into a restart or the next level; whoever runs creatures without a hunt scene (the showcase, the
    /// tests) starts from here too and sets what it needs on top.
    /// </summary>
    public static void ResetSharedState()
    {
        HuntState.Reset();
        Instance = null;
    }

    // ---- creation ------------------------------------------------------------------------------------
    protected override void OnCreate()
    {
        ResetSharedState();
        Instance = this;
        CutScene = new CutScene(this);
        Spawner = new HuntSpawner(this);
        Hud = new HuntHud(this);
        Progress = new HuntProgress(this);
        Panels = new EndPanels(this);
        Ads = new HuntAds(this);
        Offers = new HuntOffers(this);
        Travel = new HuntTravel(this);
        HuntReports.Install(Runtime);
        HuntServices.Current.RegisterRewardReceiver(this);
        CheckLevel();
        AnimalSelected = MenuChoice.SelectedAnimal;
        CallLater(nameof(TrackPadON), 1.5f);
        Once = false;
        toggle = true;
        Animal();
        isGameOver = false;
        reviveTimer = 10f;
        if (!levelUnplayable) Progress.LogLevelStart();
        if (!levelUnplayable && Player != null && Spawner.CurrentLevel.playerPosition is { } start)
            Player.Transform.SetPositionAndRotation(start.Transform.Position, start.Transform.Rotation);

        StartCutScene();
        Clock.TimeScale = 1f;
    }

    // ---- what the creatures and the bullet camera ask of the hunt ------------------------------------
    protected override void OnDestroyed()
    {
        HuntServices.Current.UnregisterRewardReceiver(this);
    }

    Levels? IHunt.LevelPlayed => MenuChoice.Levelno >= 1 && MenuChoice.Levelno <= levels.Length ? levels[MenuChoice.Levelno - 1] : null;

    int IHunt.TotalAnimal => TotalAnimal;
    bool IHunt.HudHidden => !IsDestroyed && GamePanel is { ActiveInHierarchy: false };

    PlayerCharacter? IHunt.Player => playerCharacter;

    Text? IHunt.ShotText => shotText;

    CameraSettings? IHunt.CameraSettings => camSettings;

    int IHunt.BulletCameraMask => layers;

    /// <summary>
    /// A creature's bite, as hard as the difficulty makes it. It lands only while the hunt's health bar shows the
    /// player alive and the player can be hurt now (<see cref="PlayerCharacter.CanBeHurt"/>: not from the fatal bite
    /// on, until a revive, nor while another camera's picture is on the screen).
    /// </summary>
    public bool Bite(float damage)
    {
        if (HealthSlider is not { } slider || !(slider.Value > 0f)) return false;
        if (playerCharacter is not { CanBeHurt: true } player) return false;
        player.ApplyDamage(damage * Difficulties.DamageScale(difficulty));
        return true;
    }

    void IHunt.EndBulletCamera(int delay, bool showHud)
    {
        StartRoutine(EnableMainCameraAfterActionCam(delay));
        if (showHud) GamePanel?.SetActive(true);
    }

    /// <summary>
    /// Refuses a level that cannot be played as set up (a number outside the table, a missing object, more
    /// targets than free waypoints — whose spawning would never end — or other animals without templates or
    /// spawn points). The player is told so, with the way back to the menu, rather than handed another level
    /// than the one chosen or left in a cut-scene that never ends.
    /// </summary>
    private void CheckLevel()
    {
        List<string> problems = LevelCheck.Problems(levels, MenuChoice.Levelno);
        if (problems.Count == 0) return;
        Log.Error($"{Name}: level {MenuChoice.Levelno} cannot be played ({string.Join("; ", problems)}); the player is sent back to the menu.");
        levelUnplayable = true;
    }

    protected override void OnFirstFrame() => Ads.ShowHuntBanners();

    /// <summary>Shows the look pad, 1.5 seconds after the scene opened.</summary>
    public void TrackPadON() => trackPad?.SetActive(true);

    // ---- the hunt, frame by frame --------------------------------------------------------------------
    protected override void OnUpdate()
    {
        if (LoadingPanel != null && LoadingPanel.ActiveInHierarchy && loadingBar != null && loadingBar.FillAmount <= 1f)
            loadingBar.FillAmount += Clock.UnscaledDeltaTime / 3f;
        if (CutScene.Typing && (Input.AnyKeyPressed || Input.WasPressed(MouseButton.Left))) FinishObjective();
        if (GamePanel == null || !GamePanel.ActiveSelf) return;
        // first, so that neither a pause nor a bite of this same frame comes between the last kill and the win
        // beasts and survival dinosaurs count too, and two deaths can fall in one frame: the target may be passed
        if (HuntState.AnimalKilled >= TotalAnimal && HuntState.Timer > 0f && !isLevelCompleted && !isGameOver) WinLevel();
        if (PauseToggled())
        {
            if (PausePanel is { ActiveSelf: true }) Resume();
            else Pause();
        }

        ScoreDisplay();
        TimerF();
        Health();
        // the weapon in the player's hands: it changes when the player switches weapons during the hunt
        if (playerCharacter?.weaponManager?.Current is { } inHand) currentGun = inHand;
        if (ammoText != null && currentGun != null) ammoText.Content = HudNumbers.Decimal(currentGun.bulletsLeft);
    }

    /// <summary>
    /// Escape or the pause action's key or button pause the hunt and resume it; on the pause panel the back
    /// key does too, B on a gamepad with it (in play B is the crouch's).
    /// </summary>
    private bool PauseToggled()
    {
        _pauseAction ??= KitActions.For(Runtime).Find(KitActions.Pause);
        if (Input.WasPressed(Key.Escape) || (_pauseAction != null && Input.WasPressed(_pauseAction))) return true;
        return PausePanel is { ActiveSelf: true } && Input.BackPressed;
    }

    /// <summary>
    /// The last kill has landed with time left: the hunt is won from this moment. The progress is kept now,
    /// so leaving before the complete panel loses nothing; an offer still open has nothing left to offer; the
    /// clock stops and a bite no longer counts (<see cref="TimerF"/>, <see cref="Health"/>), so nothing in the
    /// two seconds before the complete panel can turn the win into a loss.
    /// </summary>
    private void WinLevel()
    {
        isLevelCompleted = true;
        Progress.SaveProgress();
        Runtime.GetSystem<HuntEvents>().Ended(true);
        revivePanel?.SetActive(false);
        StartRoutine(Complete());
    }

    public void AddScore(int newValue) => Score += newValue;

    // ---- the level end ---------------------------------------------------------------------------------
    /// <summary>The level-complete sequence, started once when the level is won (its progress already kept): the complete panel, two seconds on.</summary>
    public virtual IEnumerator Complete()
    {
        yield return Wait.Seconds(2f);
        GamePanelSelect(HuntPanels.Complete);
    }

    /// <summary>The lost hunt's ending, started by the player's death after its fade.</summary>
    public virtual IEnumerator GameOver()
    {
        if (weapons != null) weapons.SetActive(false);
        if (playerCharacter != null) playerCharacter.weaponsHidden = true;
        if (PlayerRagdoll != null && RagdollSpawnPoint != null)
        {
            SceneObject fallen = SceneObject.Copy(PlayerRagdoll, RagdollSpawnPoint.Transform.Position, RagdollSpawnPoint.Transform.Rotation);
            // the body is made where the player stands; the player's capsule must not throw it about
            if (Player != null) fallen.GetComponent<RagdollFall>()?.IgnoreCollisionsWith(Player);
            // the ragdoll brings its own view of the fall: the player's faded-out view gives way to it
            if (fallen.GetComponentInChildren<Camera>() != null) playerCharacter?.fadeImage?.SceneObject.SetActive(false);
        }
        yield return Wait.RealSeconds(3f);
        GamePanelSelect(HuntPanels.GameOver);
    }

    // ---- leaving the game for a web page -----------------------------------------------------------------
    /// <summary>The game's page in the store, which the rate button opens, from the environment; the remote values give it when this is empty.</summary>
    public string StorePageLink = GameLinks.Setting(GameLinks.StorePageVariable);

    /// <summary>How an address is opened: the system's opener, for http and https only (tests put a stand-in here).</summary>
    internal Func<string?, bool> openAddress = AddressOpener.Open;

    // ---- the collaborators, one concern each ----
    internal CutScene CutScene { get; private set; } = null!;

    internal HuntSpawner Spawner { get; private set; } = null!;

    internal HuntHud Hud { get; private set; } = null!;

    internal HuntProgress Progress { get; private set; } = null!;

    internal EndPanels Panels { get; private set; } = null!;

    internal HuntAds Ads { get; private set; } = null!;

    internal HuntOffers Offers { get; private set; } = null!;

    internal HuntTravel Travel { get; private set; } = null!;

    // ---- the cut-scene ----
    public void StartCutScene() => CutScene.StartCutScene();

    public IEnumerator PlayText(float delay, float speed) => CutScene.PlayText(delay, speed);

    public void FinishObjective() => CutScene.FinishObjective();

    public IEnumerator EnableMainCameraAfterActionCam(int delay) => CutScene.EnableMainCameraAfterActionCam(delay);

    // ---- the start of the hunt ----
    public void Animal() => Spawner.Animal();

    public void StartHunt() => Spawner.StartHunt();

    // ---- the HUD and the clock ----
    public void ScoreDisplay() => Hud.ScoreDisplay();

    public void TimerF() => Hud.TimerF();

    public void Health() => Hud.Health();

    public void ShowRewardPanel() => Hud.ShowRewardPanel();

    // ---- progress ----
    public void OnLevelComplete(string AnimalSelected) => Progress.OnLevelComplete(AnimalSelected);

    // ---- the panels ----
    public void GamePanelSelect(string Panel) => Panels.GamePanelSelect(Panel);

    public void SkipRewardPanel() => Panels.SkipRewardPanel();

    public IEnumerator ShowAdOnCompleteFailed(bool isCompleted) => Panels.ShowAdOnCompleteFailed(isCompleted);

    public void Pause() => Panels.Pause();

    public void Resume() => Panels.Resume();

    // ---- ads ----
    public void ShowInterstitial() => Ads.ShowInterstitial();

    public IEnumerator ShowMediumRectBanner() => Ads.ShowMediumRectBanner();

    // ---- the revive and the ad-free day ----
    public void Revive() => Offers.Revive();

    public void GiveExtraChanceByWatchingAD() => Offers.GiveExtraChanceByWatchingAD();
    public void RewardedAdSkipped() => Offers.RewardedAdSkipped();

    public IEnumerator StartAttackingAgain() => Offers.StartAttackingAgain();

    public void ShowRewardedVideoAd() => Offers.ShowRewardedVideoAd();

    public void RemoveAdsOnWatchAds() => Offers.RemoveAdsOnWatchAds();

    public void CloseButton() => Offers.CloseButton();

    public void CheckInternet() => Offers.CheckInternet();

    // ---- the ways out ----
    public void Restart() => Travel.Restart();

    public void Next() => Travel.Next();

    public void Menu() => Travel.Menu();

    public IEnumerator LoadingScene(string SceneName) => Travel.LoadingScene(SceneName);

    public void Rate() => Travel.Rate();

    public void OpenCrossPromotion(string link) => Travel.OpenCrossPromotion(link);
}
