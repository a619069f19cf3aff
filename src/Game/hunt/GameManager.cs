using System.Collections;
using System.Globalization;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game;

/// <summary>
/// The hunt controller of a hunt scene, on the object named "GameManager": the level table, the hunt's
/// shared flags and counters, the opening cut-scene with its typed objective, the spawning of the level's
/// animals, and the per-frame loop that keeps the HUD, the clock and the player's health and opens the
/// revive offer when the time or the health runs out.
/// </summary>
public class GameManager : Behaviour, IAdRewardReceiver
{
    // ---- shared state of the running hunt ------------------------------------------------------------

    /// <summary>The hunt controller of the running hunt scene.</summary>
    public static GameManager? Instance;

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
    /// damage, nothing pending, no grace period, no bullet-camera shot. Every hunt starts from here when its
    /// controller is created, so nothing of the last hunt (a grace period still running, a pending death)
    /// leaks into a restart or the next level; whoever runs creatures without a hunt scene (the showcase, the
    /// tests) starts from here too and sets what it needs on top.
    /// </summary>
    public static void ResetSharedState()
    {
        Instance = null;
        AnimalKilled = HeadShots = BodyShots = 0;
        Timer = dinoDamage = 0f;
        OneDeath = PlayerDeath = isTimeOver = isPlayerDead = false;
        reviveShowed = isPlayerRevived = rewardEarned = false;
        FireBullet.ActionBullet = false;
    }

    // ---- per-object settings: the hunt ---------------------------------------------------------------

    /// <summary>The target-dinosaur template of each species, in catalogue order; a scene fills those it hunts.</summary>
    public SceneObject? Ankyl, Spinos, T_Rex, Stag, Tiranosaurus, Triceratops, Velociraptor, Apatosaurus;

    /// <summary>The level table; level n is element n - 1.</summary>
    public Levels[] levels = Array.Empty<Levels>();

    /// <summary>The template of the species hunted now.</summary>
    public SceneObject? AnimalToBeSpawned;

    /// <summary>The beast and the survival dinosaur of each species, in catalogue order; a scene fills those it hunts.</summary>
    public SceneObject?[] beastTemplates = new SceneObject?[Catalogue.Species.Count], survivalTemplates = new SceneObject?[Catalogue.Species.Count];

    /// <summary>The beast and the survival dinosaur of the species hunted now.</summary>
    public SceneObject? BeastToBeSpawned, SurvivorToBeSpawned;

    /// <summary>The target dinosaurs spawned, in spawn order; every shot walks this list.</summary>
    public List<AttackingAI> dinos = new();

    /// <summary>The kill target of this hunt.</summary>
    public int TotalAnimal;

    /// <summary>Points of this hunt.</summary>
    public int Score;

    /// <summary>The player's root object.</summary>
    public SceneObject? Player;

    /// <summary>The player kit's player component: hit points, death, look control, crosshair.</summary>
    public PlayerCharacter? playerCharacter;

    /// <summary>The player kit's camera configuration: whether it runs one camera or two, and the main camera's play mask for each.</summary>
    public CameraSettings? camSettings;

    /// <summary>The player's current weapon: the source of the rounds left shown on the HUD.</summary>
    public WeaponBehaviour? currentGun;

    /// <summary>The difficulty the hunt is played on: it scales what the dinosaurs' bites take (the level table's clocks come scaled already).</summary>
    public Difficulty difficulty = Difficulty.Normal;

    /// <summary>The main camera's layer mask while the cut-scene or the bullet camera fills the screen.</summary>
    public int layers = ~0;

    /// <summary>The look pad: shown 1.5 seconds after the scene opens, it takes the mouse for looking while the HUD is up.</summary>
    public SceneObject? trackPad;

    /// <summary>Once-only guards of the end panels.</summary>
    public bool Once, togel;

    /// <summary>The revive offer is open while above 0; its panel counts it down.</summary>
    public float reviveTimer = 10f;

    // ---- per-object settings: the interface ----------------------------------------------------------

    /// <summary>The cut-scene overlay and the in-hunt HUD.</summary>
    public SceneObject? cutScenePanel, GamePanel;

    public Text? Scoretext, AnimalRemanText, Timertext, ammoText;

    /// <summary>Shows the player's hit points; dinosaurs bite only while it shows more than 0.</summary>
    public Slider? HealthSlider;

    /// <summary>The hunt screen's shot message, written and shown by the creatures.</summary>
    public Text? shotText;

    /// <summary>The revive offer, its clock (extra time) and heart (extra life) pictures and its caption.</summary>
    public SceneObject? revivePanel;
    public Image? reviveClock, reviveHealth;
    public Text? reviveText;

    /// <summary>The panels the hunt switches between by name.</summary>
    public SceneObject? PausePanel, CompletePanel, GameOverPanel, LoadingPanel, Lookpad;

    /// <summary>The loading screen's bar, filled in 3 seconds of real time while the loading screen shows.</summary>
    public Image? loadingBar;

    /// <summary>The lines of the complete panel and of the game-over panel: head shots, body shots, score.</summary>
    public Text? HeadShotTextLComplte, BodyShottextLComplete, ScoreTextLComlete;
    public Text? HeadShotTextGOver, BodyShotTextGOver, ScoretextGOver;

    /// <summary>The complete panel's menu button; hidden unless the next button leads to the menu anyway.</summary>
    public SceneObject? menuButton;

    /// <summary>The overlay around an interstitial, the rate request, and the ad-free-day offer with its counter.</summary>
    public SceneObject? waitPanel, Reviewpanel, removeAdsPanel;
    public Text? noOfAdsLeft;

    /// <summary>The notice panel and its notices, one shown at a time.</summary>
    public SceneObject? InfoPanel, noInternet, noAdAvailable, success24hours;

    /// <summary>The notice that this copy of the game has no store page to rate it on.</summary>
    public SceneObject? noStorePage;

    /// <summary>The hunt's running sound (also the click's one-shots) and the source of the end and pause sounds.</summary>
    public SoundSource? Audio, soundSrc;
    public SoundClip? LevelCompleteSound, GameOverSound, ButtonPress;

    /// <summary>The player's first-person weapons, hidden at the game over.</summary>
    public SceneObject? weapons;

    /// <summary>The player's ragdoll and where it falls at the game over.</summary>
    public SceneObject? PlayerRagdol, RagdolSpawnPoint;

    // the cut-scene: its set (camera rig and species models), its objective line and its hunt button
    internal SceneObject? cutSceneObj;
    internal Text? objectiveText;
    internal SceneObject? huntButton;

    /// <summary>The cut-scene's species models, by each species' cut-scene model index.</summary>
    internal SceneObject?[] cutSceneDinos = new SceneObject?[8];

    /// <summary>The message that the level asked for cannot be played, over the cut-scene, with its way back to the menu.</summary>
    public SceneObject? unplayableLevelPanel;
    public Text? unplayableLevelText;

    // ---- run-time state ------------------------------------------------------------------------------

    private SceneObject? cutSceneDinoToOn;
    private Routine? _typing;
    private string objectiveStr = "";
    private string AnimalSelected = "";
    private bool revivePanelOpened;
    private bool isLevelCompleted;

    /// <summary>The game-over panel's ad slot has begun; a hunt is lost once, however many ways its end arrives.</summary>
    private bool _gameOverAdSlotStarted;

    /// <summary>The player's death has been carried out; the pause panel is refused from then on.</summary>
    internal bool isGameOver;

    /// <summary>The level asked for cannot be played as set up: the cut-scene shows the level message instead of the objective.</summary>
    private bool levelUnplayable;

    private Camera? _mainCamera;
    private int _normalCameraMask = ~0;

    // what the HUD shows now, so that unchanged values are not written again
    private int _shownKilled = int.MinValue, _shownTotal = int.MinValue;

    /// <summary>The level being played (after the creation check, a playable one unless <see cref="levelUnplayable"/>).</summary>
    private Levels CurrentLevel => levels[LevelSelection.Levelno - 1];

    // ---- creation ------------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        ResetSharedState();
        Instance = this;
        CheckLevel();
        AnimalSelected = LevelSelection.SelectedAnimal;
        CallLater(nameof(TrackPadON), 1.5f);
        Once = false;
        togel = true;
        Animal();
        isGameOver = false;
        reviveTimer = 10f;
        revivePanelOpened = false;

        FirebaseManager? analytics = FirebaseManager.Instance;
        if (analytics != null && !levelUnplayable)
        {
            SettingsStore store = Runtime.Store;
            analytics.LogCustomEvent(AnimalSelection.LoadScene + "_" + store.GetString(StoreKeys.Animal) + "_Level_Start_"
                                     + LevelSelection.Levelno.ToString(CultureInfo.InvariantCulture));
            analytics.LogCustomEvent("Selected_Gun_" + store.GetString(StoreKeys.GUN));
        }

        if (!levelUnplayable && Player != null && CurrentLevel.playerPosition is { } start)
            Player.Transform.SetPositionAndRotation(start.Transform.Position, start.Transform.Rotation);

        StartCutScene();
        Clock.TimeScale = 1f;
    }

    /// <summary>
    /// Refuses a level that cannot be played as set up (a number outside the table, a missing object, more
    /// targets than free waypoints — whose spawning would never end — or other animals without templates or
    /// spawn points). The player is told so, with the way back to the menu, rather than handed another level
    /// than the one chosen or left in a cut-scene that never ends.
    /// </summary>
    private void CheckLevel()
    {
        List<string> problems = LevelCheck.Problems(levels, LevelSelection.Levelno);
        if (problems.Count == 0) return;
        Log.Error($"{Name}: level {LevelSelection.Levelno} cannot be played ({string.Join("; ", problems)}); the player is sent back to the menu.");
        levelUnplayable = true;
    }

    /// <summary>What the level message says: which level could not be set up, and what to do.</summary>
    public static string UnplayableLevelLine(int levelno) =>
        $"Level {levelno.ToString(CultureInfo.InvariantCulture)} could not be set up. Go back to the menu and choose another level.";

    /// <summary>Shows the banners the hunt wants, as far as the ad and remote-value services exist.</summary>
    protected override void OnFirstFrame()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads == null) return;
        bool adaptive = FirebaseManager.Instance?.isAdaptiveBanner ?? false;
        if (adaptive)
        {
            ads.HideAdaptiveBanner();
            if (ads.isNormalBannerLoaded)
            {
                ads.ShowNormalBanner();
                StartRoutine(ads.ChangeBannerPosition(AdmobBannerPosition.TopRight));
            }
            else ads.InitialzeAdmobBannerAd();
        }
        else
        {
            ads.ShowNormalBanner();
            StartRoutine(ads.ChangeBannerPosition(AdmobBannerPosition.TopRight));
        }
        ads.HideMediumRectBanner();
        if (ads.isFbMediumRectShowing) ads.HideFacebookMediumRectBanner();
    }

    /// <summary>Picks the template and the cut-scene model of the species stored under "Animal".</summary>
    public void Animal()
    {
        string stored = Runtime.Store.GetString(StoreKeys.Animal);
        SceneObject?[] templates = { Ankyl, Spinos, T_Rex, Stag, Tiranosaurus, Triceratops, Velociraptor, Apatosaurus };
        IReadOnlyList<Species> species = Catalogue.Species;
        for (int i = 0; i < species.Count; i++)
        {
            if (!string.Equals(species[i].Text, stored, StringComparison.Ordinal)) continue;
            AnimalToBeSpawned = templates[i];
            BeastToBeSpawned = i < beastTemplates.Length ? beastTemplates[i] : null;
            SurvivorToBeSpawned = i < survivalTemplates.Length ? survivalTemplates[i] : null;
            int model = species[i].CutSceneModelIndex;
            cutSceneDinoToOn = model < cutSceneDinos.Length ? cutSceneDinos[model] : null;
            return;
        }
    }

    /// <summary>Turns the view to the cut-scene and starts typing the level's objective.</summary>
    public void StartCutScene()
    {
        Camera? main = MainCamera();
        if (main != null)
        {
            _normalCameraMask = main.CullingMask;
            main.CullingMask = layers;
        }
        cutScenePanel?.SetActive(true);
        cutSceneObj?.SetActive(true);
        cutSceneDinoToOn?.SetActive(true);
        huntButton?.SetActive(false);
        if (levelUnplayable)
        {
            if (objectiveText != null) objectiveText.Content = "";
            if (unplayableLevelText != null) unplayableLevelText.Content = UnplayableLevelLine(LevelSelection.Levelno);
            unplayableLevelPanel?.SetActive(true);
            return;
        }
        Levels level = CurrentLevel;
        objectiveStr = "击败 " + level.targetDinos.ToString(CultureInfo.InvariantCulture) + " " + Catalogue.NameOf(AnimalSelected)
                       + " 在 " + level.levelTimer.ToString(CultureInfo.InvariantCulture) + " 秒内...";
        if (objectiveText != null) objectiveText.Content = objectiveStr;
        _typing = StartRoutine(PlayText(2f, 0.1f));
    }

    /// <summary>Types the objective a character at a time, then shows the hunt button.</summary>
    public IEnumerator PlayText(float delay, float speed)
    {
        if (objectiveText != null) objectiveText.Content = "";
        // each wait runs to a time measured from the start, so frame lengths do not add up along the line
        double due = Clock.TimeExact + delay;
        yield return Wait.Seconds((float)(due - Clock.TimeExact));
        for (int i = 0; i < objectiveStr.Length; i++)
        {
            if (objectiveText != null) objectiveText.Content = objectiveStr.Substring(0, i + 1);
            due += speed;
            yield return Wait.Seconds((float)(due - Clock.TimeExact));
        }
        due += 1f;
        yield return Wait.Seconds((float)(due - Clock.TimeExact));
        huntButton?.SetActive(true);
        _typing = null;
    }

    /// <summary>
    /// A key or a click during the typing: the objective stands written out and the hunt button comes at
    /// once, so a player who has read it (or restarts the level) need not sit through the typing again.
    /// </summary>
    public void FinishObjective()
    {
        if (_typing == null) return;
        StopRoutine(_typing);
        _typing = null;
        if (objectiveText != null) objectiveText.Content = objectiveStr;
        huntButton?.SetActive(true);
    }

    /// <summary>The hunt button: the level's content comes on, its clock and target are taken over, and its animals are spawned.</summary>
    public void StartHunt()
    {
        if (levelUnplayable)
        {
            Log.Error($"{Name}: the hunt cannot start: level {LevelSelection.Levelno} cannot be played.");
            return;
        }
        Camera? main = MainCamera();
        if (main != null) main.CullingMask = NormalCameraMask();
        cutScenePanel?.SetActive(false);
        cutSceneObj?.SetActive(false);
        GamePanel?.SetActive(true);
        for (int a = 1; a <= levels.Length; a++)
        {
            if (a != LevelSelection.Levelno)
            {
                levels[a - 1].levelObj?.SetActive(false);
                continue;
            }
            Levels level = levels[a - 1];
            level.levelObj?.SetActive(true);
            Timer = level.levelTimer;
            HudNumbers.PrepareClock((int)MathF.Min(level.levelTimer + 60f, 6000f));
            TotalAnimal = level.targetDinos;
            dinoDamage = level.dinoDamagePerShot;
            SpawnTargets(level);
            SpawnRoaming(BeastToBeSpawned, level.beasts, level.roamWaypoints, AttackingBeastAI.SightDistance, "beast");
            SpawnRoaming(SurvivorToBeSpawned, level.survivalDinos, level.roamWaypoints, SurvivalAI.SightDistance, "survival dinosaur");
            SpawnOtherAnimals(level);
        }
    }

    private void SpawnTargets(Levels level)
    {
        if (AnimalToBeSpawned == null)
        {
            Log.Error($"{Name}: this scene has no dinosaur template for the species \"{Runtime.Store.GetString(StoreKeys.Animal)}\"; nothing is spawned.");
            return;
        }
        SceneObject[] waypoints = level.dinoWaypoints;
        int wanted = level.targetDinos;
        int free = LevelCheck.FreeWaypoints(waypoints);
        if (free < wanted)
        {
            // the creation check makes this unreachable unless something took waypoints since; drawing for a
            // free waypoint that does not exist would never end, so spawn what fits and hunt that many
            Log.Error($"{Name}: level {LevelSelection.Levelno} wants {wanted} dinosaurs but only {free} of its waypoints are free; spawning {free}.");
            wanted = free;
            TotalAnimal = free;
        }
        for (int n = 0; n < wanted; n++)
        {
            int b = Random.Range(0, waypoints.Length);
            while (!LevelCheck.IsFree(waypoints[b])) b = Random.Range(0, waypoints.Length);
            Transform at = waypoints[b].Transform;
            SceneObject dino = SceneObject.Copy(AnimalToBeSpawned, at.Position, at.Rotation, at);
            AttackingAI? ai = dino.GetComponent<AttackingAI>();
            if (ai != null) dinos.Add(ai);
        }
    }

    /// <summary>
    /// Spawns <paramref name="count"/> copies of <paramref name="template"/> on the level's roaming points, each
    /// drawn among those beyond <paramref name="sight"/> of the player (so none charges or flees the moment the
    /// hunt begins), or among all of them when none lies so far.
    /// </summary>
    private void SpawnRoaming(SceneObject? template, int count, SceneObject[] points, float sight, string what)
    {
        if (count <= 0) return;
        if (template == null || points.Length == 0)
        {
            Log.Error($"{Name}: level {LevelSelection.Levelno} places {count} of the hunted species' {what}s, but the scene has "
                      + (template == null ? "no template for them" : "no roaming points") + "; none is spawned.");
            return;
        }
        Vector3 player = Player?.Transform.Position ?? Vector3.Zero;
        int far = 0;
        foreach (SceneObject p in points)
            if (Vector3.Distance(p.Transform.Position, player) > sight) far++;
        for (int n = 0; n < count; n++)
        {
            int pick = Random.Range(0, far > 0 ? far : points.Length);
            foreach (SceneObject p in points)
            {
                if (far > 0 && Vector3.Distance(p.Transform.Position, player) <= sight) continue;
                if (pick-- > 0) continue;
                SceneObject.Copy(template, p.Transform.Position, p.Transform.Rotation);
                break;
            }
        }
    }

    private void SpawnOtherAnimals(Levels level)
    {
        if (level.numberOfOtherAnimals <= 0) return;
        for (int n = 0; n < level.numberOfOtherAnimals; n++)
        {
            int d = Random.Range(0, level.otherAnimals.Length);
            int f = Random.Range(0, level.otherAnimalsWaypoints.Length);
            Transform at = level.otherAnimalsWaypoints[f].Transform;
            SceneObject.Copy(level.otherAnimals[d], at.Position, at.Rotation);
        }
    }

    /// <summary>Shows the look pad, 1.5 seconds after the scene opened.</summary>
    public void TrackPadON() => trackPad?.SetActive(true);

    // ---- the hunt, frame by frame --------------------------------------------------------------------

    protected override void OnUpdate()
    {
        if (LoadingPanel != null && LoadingPanel.ActiveInHierarchy && loadingBar != null && loadingBar.FillAmount <= 1f)
            loadingBar.FillAmount += Clock.UnscaledDeltaTime / 3f;
        if (_typing != null && (Input.AnyKeyPressed || Input.WasPressed(MouseButton.Left))) FinishObjective();
        if (GamePanel == null || !GamePanel.ActiveSelf) return;
        // first, so that neither a pause nor a bite of this same frame comes between the last kill and the win
        // beasts and survival dinosaurs count too, and two deaths can fall in one frame: the target may be passed
        if (AnimalKilled >= TotalAnimal && Timer > 0f && !isLevelCompleted && !isGameOver) WinLevel();
        if (Input.BackPressed)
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
    /// The last kill has landed with time left: the hunt is won from this moment. The progress is kept now,
    /// so leaving before the complete panel loses nothing; an offer still open has nothing left to offer; the
    /// clock stops and a bite no longer counts (<see cref="TimerF"/>, <see cref="Health"/>), so nothing in the
    /// two seconds before the complete panel can turn the win into a loss.
    /// </summary>
    private void WinLevel()
    {
        isLevelCompleted = true;
        SaveProgress();
        HuntEvents.Of(SceneObject).Ended.Tell(true);
        revivePanel?.SetActive(false);
        StartRoutine(Complete());
    }

    /// <summary>What a won level earns in the store: the species' counter moves on and the next level opens.</summary>
    private void SaveProgress()
    {
        string species = LevelSelection.SelectedAnimal;
        SettingsStore store = Runtime.Store;
        int counter = store.GetInt(species);
        int level = LevelSelection.Levelno;
        Log.Info("SelectedAnimal: " + counter.ToString(CultureInfo.InvariantCulture) + " Selected Level: " + level.ToString(CultureInfo.InvariantCulture));
        // the counter reaches 20 at most; beyond it the species only keeps its "unlocked" mark
        if (counter < 20)
        {
            if (level >= counter) store.SetInt(species, level + 1);
        }
        else store.SetInt(StoreKeys.Unlock(species), 1);
        OnLevelComplete(store.GetString(StoreKeys.Animal));
    }

    /// <summary>Writes the score and the kill counter ("2 / 3").</summary>
    public void ScoreDisplay()
    {
        if (Scoretext != null) Scoretext.Content = HudNumbers.Decimal(Score);
        if (AnimalRemanText != null && (AnimalKilled != _shownKilled || TotalAnimal != _shownTotal))
        {
            _shownKilled = AnimalKilled;
            _shownTotal = TotalAnimal;
            AnimalRemanText.Content = HudNumbers.Decimal(AnimalKilled) + " / " + HudNumbers.Decimal(TotalAnimal);
        }
    }

    /// <summary>Shows and counts down the level's clock; at its end opens the revive offer once, then game over.</summary>
    public void TimerF()
    {
        // a won hunt's clock stands at the time it was won with
        if (isLevelCompleted) return;
        if (Timer > 0.2f)
        {
            if (isTimeOver || isPlayerDead) return;
            if (Timertext != null) Timertext.Content = TimerText(Timer);
            Timer -= Clock.DeltaTime;
            return;
        }
        isTimeOver = true;
        if (!reviveShowed)
        {
            ShowRewardPanel();
            if (reviveTimer > 0f)
            {
                if (!isPlayerRevived && revivePanel != null && revivePanel.ActiveSelf)
                {
                    reviveClock?.SceneObject.SetActive(true);
                    reviveHealth?.SceneObject.SetActive(false);
                    if (reviveText != null) reviveText.Content = ExtraTimeCaption;
                }
                return;
            }
        }
        GamePanelSelect("GameOverPanel");
        isTimeOver = false;
    }

    /// <summary>Shows the player's hit points; when they are gone, opens the revive offer once, then the player dies.</summary>
    public void Health()
    {
        if (playerCharacter == null) return;
        float hitPoints = playerCharacter.hitPoints;
        if (HealthSlider != null) HealthSlider.Value = hitPoints;
        // a bite after the last kill (a dinosaur still about) does not undo the win
        if (hitPoints >= 1f || isLevelCompleted) return;
        if (!reviveShowed)
        {
            ShowRewardPanel();
            if (reviveTimer > 0f)
            {
                if (!isPlayerRevived && revivePanel != null && revivePanel.ActiveSelf)
                {
                    reviveClock?.SceneObject.SetActive(false);
                    reviveHealth?.SceneObject.SetActive(true);
                    if (reviveText != null) reviveText.Content = ExtraLifeCaption;
                }
                return;
            }
            if (isPlayerDead)
            {
                revivePanel?.SetActive(false);
                playerCharacter.Die();
                isPlayerDead = false;
                isGameOver = true;
            }
        }
        if (reviveShowed && isPlayerDead)
        {
            revivePanel?.SetActive(false);
            playerCharacter.Die();
            isPlayerDead = false;
            // a second death is as final as the first: no pause over its fade
            isGameOver = true;
        }
    }

    /// <summary>Opens the revive offer, at most once a hunt.</summary>
    public void ShowRewardPanel()
    {
        if (revivePanel == null || revivePanel.ActiveSelf || revivePanelOpened) return;
        revivePanel.SetActive(true);
        revivePanelOpened = true;
    }

    public void AddSccore(int newValue) => Score += newValue;

    public const string ExtraTimeCaption = "获得额外时间...";
    public const string ExtraLifeCaption = "获得额外生命...";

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

    // ---- the main camera -------------------------------------------------------------------------------

    private Camera? MainCamera()
    {
        if (_mainCamera is { IsDestroyed: false }) return _mainCamera;
        _mainCamera = null;
        if (Player != null)
        {
            List<Camera> cameras = Player.GetComponentsInChildren<Camera>(includeInactive: true);
            foreach (Camera c in cameras)
                if (c.SceneObject.CompareTag(Camera.MainCameraTag)) { _mainCamera = c; break; }
        }
        _mainCamera ??= Camera.Main;
        return _mainCamera;
    }

    /// <summary>
    /// The main camera's mask in play. The player kit's camera settings will say which of its one- and
    /// two-camera masks that is; until the kit offers them, it is the mask the camera had before the cut-scene.
    /// </summary>
    /// <summary>The kit's play mask for the main camera (one- or two-camera set-up); without the kit's settings, the mask it had before the cut-scene.</summary>
    private int NormalCameraMask() => camSettings?.NormalMask ?? _normalCameraMask;

    /// <summary>Gives the main camera its play mask back after a bullet-camera shot, <paramref name="delay"/> seconds later.</summary>
    public IEnumerator EnableMainCameraAfterActionCam(int delay)
    {
        yield return Wait.Seconds(delay);
        Camera? main = MainCamera();
        if (main != null) main.CullingMask = NormalCameraMask();
    }

    // ---- panels ----------------------------------------------------------------------------------------

    /// <summary>
    /// Switches the hunt's panels by name: the HUD, the pause panel, the loading screen, the two end panels
    /// and the three notices. Any other name changes nothing.
    /// </summary>
    public void GamePanelSelect(string Panel)
    {
        AdsManager? ads = AdsManager.Instance;
        switch (Panel)
        {
            case "GamePanel":
                if (Audio != null && !Audio.IsPlaying) Audio.Play();
                GamePanel?.SetActive(true);
                PausePanel?.SetActive(false);
                CompletePanel?.SetActive(false);
                GameOverPanel?.SetActive(false);
                LoadingPanel?.SetActive(false);
                Lookpad?.SetActive(true);
                revivePanel?.SetActive(false);
                HideMediumRects(ads);
                break;
            case "PausePanel":
                if (PauseRefused) return;
                ShowOrHideNormalBanner(ads);
                StartRoutine(ShowMediumRectBanner());
                Audio?.Stop();
                if (soundSrc != null)
                {
                    soundSrc.Clip = ButtonPress;
                    if (!soundSrc.IsPlaying && ButtonPress != null) soundSrc.Play();
                }
                Clock.TimeScale = 0f;
                PausePanel?.SetActive(true);
                CompletePanel?.SetActive(false);
                GameOverPanel?.SetActive(false);
                LoadingPanel?.SetActive(false);
                break;
            case "LoadingPanel":
                Audio?.Stop();
                GamePanel?.SetActive(false);
                PausePanel?.SetActive(false);
                CompletePanel?.SetActive(false);
                GameOverPanel?.SetActive(false);
                if (LoadingPanel != null && !LoadingPanel.ActiveSelf) LoadingPanel.SetActive(true);
                Lookpad?.SetActive(false);
                break;
            case "CompletePanel":
                SelectCompletePanel();
                break;
            case "GameOverPanel":
                SelectGameOverPanel();
                break;
            case "NoInternet":
                ShowNotice(noInternet);
                if (ads != null)
                {
                    ads.HideMediumRectBanner();
                    if (ads.isFbMediumRectShowing) ads.HideFacebookMediumRectBanner();
                }
                break;
            case "NoAdAvailable":
                ShowNotice(noAdAvailable);
                break;
            case "Success24Hours":
                ShowNotice(success24hours);
                break;
        }
    }

    private void ShowNotice(SceneObject? notice)
    {
        InfoPanel?.SetActive(true);
        noInternet?.SetActive(notice == noInternet);
        noAdAvailable?.SetActive(notice == noAdAvailable);
        success24hours?.SetActive(notice == success24hours);
        noStorePage?.SetActive(notice == noStorePage);
    }

    private void SelectCompletePanel()
    {
        if (togel)
        {
            Audio?.Stop();
            if (soundSrc != null)
            {
                soundSrc.Clip = LevelCompleteSound;
                soundSrc.Volume = 0.7f;
            }
            togel = false;
        }
        if (!Once)
        {
            int level = LevelSelection.Levelno;
            if (AdsManager.isAdsRemovedByReward || level < 5 || level % 2 == 0)
                StartRoutine(ShowAdOnCompleteFailed(true));
            else
            {
                // odd levels from 5 on first offer the ad-free day; its close button brings the panel
                if (noOfAdsLeft != null)
                    noOfAdsLeft.Content = Runtime.Store.GetInt(StoreKeys.WatchAds).ToString(CultureInfo.InvariantCulture) + "/5";
                removeAdsPanel?.SetActive(true);
                CompletePanel?.SetActive(false);
            }
            LogLevelEvent("_Level_Complete_");
            Once = true;
        }
        if (!(FirebaseManager.Instance?.nextToMenu ?? RemoteDefaults.NextToMenu)) menuButton?.SetActive(false);
        Clock.TimeScale = 1f;
        GamePanel?.SetActive(false);
        PausePanel?.SetActive(false);
        GameOverPanel?.SetActive(false);
        LoadingPanel?.SetActive(false);
        Lookpad?.SetActive(false);
        revivePanel?.SetActive(false);
        WriteResults(HeadShotTextLComplte, BodyShottextLComplete, ScoreTextLComlete, CompleteGap);
        HideCrosshair();
    }

    private void SelectGameOverPanel()
    {
        if (togel)
        {
            Audio?.Stop();
            if (soundSrc != null)
            {
                soundSrc.Clip = GameOverSound;
                soundSrc.Volume = 0.7f;
            }
            togel = false;
        }
        OneDeath = false;
        PlayerDeath = true;
        Clock.TimeScale = 1f;
        GamePanel?.SetActive(false);
        PausePanel?.SetActive(false);
        CompletePanel?.SetActive(false);
        // the clock may run out behind the death's fade and bring the panel before the fall does: the ad slot
        // in front of it comes once, or the player would sit through two interstitials
        if (!_gameOverAdSlotStarted)
        {
            _gameOverAdSlotStarted = true;
            HuntEvents.Of(SceneObject).Ended.Tell(false);
            StartRoutine(ShowAdOnCompleteFailed(false));
        }
        revivePanel?.SetActive(false);
        InfoPanel?.SetActive(false);
        LoadingPanel?.SetActive(false);
        Lookpad?.SetActive(false);
        WriteResults(HeadShotTextGOver, BodyShotTextGOver, ScoretextGOver, GameOverGap);
        if (!Once)
        {
            LogLevelEvent("_Level_Fail_");
            Once = true;
        }
        HideCrosshair();
    }

    private void LogLevelEvent(string what)
    {
        FirebaseManager? analytics = FirebaseManager.Instance;
        analytics?.LogCustomEvent(AnimalSelection.LoadScene + "_" + Runtime.Store.GetString(StoreKeys.Animal) + what
                                  + LevelSelection.Levelno.ToString(CultureInfo.InvariantCulture));
    }

    private void HideCrosshair()
    {
        if (playerCharacter?.crosshair is { } crosshair) crosshair.SceneObject.SetActive(false);
    }

    /// <summary>The gaps between the label and the number of a result line: the end panels' cards differ in width.</summary>
    public static readonly string CompleteGap = new(' ', 24), GameOverGap = new(' ', 31);

    public const string HeadShotLabel = "头部射击 :", BodyShotLabel = "身体射击 :", ScoreLabel = "你的分数 :";

    /// <summary>A result line of an end panel: the label, the gap and the number.</summary>
    public static string ResultLine(string label, string gap, int value) => label + gap + value.ToString(CultureInfo.InvariantCulture);

    private void WriteResults(Text? head, Text? body, Text? score, string gap)
    {
        if (head != null) head.Content = ResultLine(HeadShotLabel, gap, HeadShots);
        if (body != null) body.Content = ResultLine(BodyShotLabel, gap, BodyShots);
        if (score != null) score.Content = ResultLine(ScoreLabel, gap, Score);
    }

    /// <summary>Declines the revive offer: the panel closes and the next frame's checks carry out the death or the game over.</summary>
    public void SkipRewardPanel()
    {
        revivePanel?.SetActive(false);
        reviveTimer = -1f;
    }

    // ---- the level end ---------------------------------------------------------------------------------

    /// <summary>The level-complete sequence, started once when the level is won (its progress already kept): the complete panel, two seconds on.</summary>
    public virtual IEnumerator Complete()
    {
        yield return Wait.Seconds(2f);
        GamePanelSelect("CompletePanel");
    }

    /// <summary>Unlocks the level after the one just completed for <paramref name="AnimalSelected"/> (a species text).</summary>
    public void OnLevelComplete(string AnimalSelected)
    {
        Species? species = Catalogue.FindSpecies(AnimalSelected);
        if (species == null)
        {
            Log.Error($"{Name}: \"{AnimalSelected}\" is no species of the catalogue; no level is unlocked.");
            return;
        }
        int level = LevelSelection.Levelno;
        if (level >= 1 && level <= levels.Length) Runtime.Store.SetInt(species.LevelKey(level + 1), 1);
    }

    /// <summary>The lost hunt's ending, started by the player's death after its fade.</summary>
    public virtual IEnumerator GameOver()
    {
        if (weapons != null) weapons.SetActive(false);
        if (playerCharacter != null) playerCharacter.weaponsHidden = true;
        if (PlayerRagdol != null && RagdolSpawnPoint != null)
        {
            SceneObject fallen = SceneObject.Copy(PlayerRagdol, RagdolSpawnPoint.Transform.Position, RagdolSpawnPoint.Transform.Rotation);
            // the body is made where the player stands; the player's capsule must not throw it about
            if (Player != null) fallen.GetComponent<RagdollFall>()?.IgnoreCollisionsWith(Player);
            // the ragdoll brings its own view of the fall: the player's faded-out view gives way to it
            if (fallen.GetComponentInChildren<Camera>() != null) playerCharacter?.fadeImage?.SceneObject.SetActive(false);
        }
        yield return Wait.RealSeconds(3f);
        GamePanelSelect("GameOverPanel");
    }

    /// <summary>
    /// The interstitial slot before an end panel, then the panel itself. Without network or during the
    /// ad-free day the panel comes at once; otherwise the wait overlay covers a second before and after the ad.
    /// </summary>
    public IEnumerator ShowAdOnCompleteFailed(bool isCompleted)
    {
        FireBullet.ActionBullet = false;
        if (AdsManager.isAdsRemovedByReward || !AdsManager.isNetConnected)
        {
            EndPanelTail(isCompleted);
            yield return null;
            yield break;
        }
        waitPanel?.SetActive(true);
        yield return Wait.RealSeconds(1f);
        ShowInterstitial();
        yield return Wait.RealSeconds(1f);
        waitPanel?.SetActive(false);
        EndPanelTail(isCompleted);
    }

    private void EndPanelTail(bool isCompleted)
    {
        AdsManager? ads = AdsManager.Instance;
        ShowOrHideNormalBanner(ads);
        if (isCompleted)
        {
            if (LevelSelection.Levelno % 2 == 0 && Runtime.Store.GetInt(StoreKeys.RateDone) == 0)
            {
                Log.Info("Review aa gyaaaaa");
                Reviewpanel?.SetActive(true);
            }
            StartRoutine(ShowMediumRectBanner());
            removeAdsPanel?.SetActive(false);
            CompletePanel?.SetActive(true);
        }
        else GameOverPanel?.SetActive(true);
        if (soundSrc != null && !soundSrc.IsPlaying && soundSrc.Clip != null) soundSrc.Play();
        if (!isCompleted) StartRoutine(ShowMediumRectBanner());
    }

    /// <summary>Shows the first loaded interstitial in the remote order; none during a bullet-camera shot.</summary>
    public void ShowInterstitial()
    {
        if (FireBullet.ActionBullet) return;
        AdsManager? ads = AdsManager.Instance;
        if (ads == null) return;
        bool admob = ads.IsAdmobInterstitialLoaded(), unity = ads.IsUnityInterstitialLoaded(), facebook = ads.IsFacebookInterstitialLoaded();
        switch (FirebaseManager.Instance?.adsPriority ?? RemoteDefaults.AdsPriority)
        {
            case 1:
                if (admob) ads.ShowInterstitialAd(InterstitialAdnetwork.AdmobInterstitial);
                else if (unity) ads.ShowInterstitialAd(InterstitialAdnetwork.UnityInterstitial);
                else if (facebook) ads.ShowInterstitialAd(InterstitialAdnetwork.FacebookInterstitial);
                break;
            case 2:
                if (facebook) ads.ShowInterstitialAd(InterstitialAdnetwork.FacebookInterstitial);
                else if (admob) ads.ShowInterstitialAd(InterstitialAdnetwork.AdmobInterstitial);
                else if (unity) ads.ShowInterstitialAd(InterstitialAdnetwork.UnityInterstitial);
                break;
            case 3:
                if (unity) ads.ShowInterstitialAd(InterstitialAdnetwork.UnityInterstitial);
                else if (admob) ads.ShowInterstitialAd(InterstitialAdnetwork.AdmobInterstitial);
                else if (facebook) ads.ShowInterstitialAd(InterstitialAdnetwork.FacebookInterstitial);
                break;
        }
    }

    /// <summary>Shows the medium rectangle of whichever network has one, a moment after the panel under it came up.</summary>
    public IEnumerator ShowMediumRectBanner()
    {
        yield return Wait.RealSeconds(0.2f);
        AdsManager? ads = AdsManager.Instance;
        if (ads == null) yield break;
        if (ads.isMediumBannerLoaded) ads.ShowMediumRectBanner();
        else ads.ShowFacebookMediumRectBanner();
    }

    private static void ShowOrHideNormalBanner(AdsManager? ads)
    {
        if (ads == null) return;
        if (FirebaseManager.Instance?.MediumRectAd ?? RemoteDefaults.MediumRectAndSmartBannerAd) ads.ShowNormalBanner();
        else ads.HideNormalBanner();
    }

    private static void HideMediumRects(AdsManager? ads)
    {
        if (ads == null) return;
        ads.HideMediumRectBanner();
        if (ads.isFbMediumRectShowing) ads.HideFacebookMediumRectBanner();
    }

    // ---- the hunt's panels and the scene changes ---------------------------------------------------------

    /// <summary>The pause button (and Esc during play).</summary>
    public void Pause() => GamePanelSelect("PausePanel");

    /// <summary>
    /// The pause is refused, from Esc and from the pause button alike, while the hunt is ending or has ended:
    /// a bullet-camera shot and the death run to their end, a won level goes on to its panel, a lost one is
    /// lost, and the revive offer (and the ending it holds back) waits for the player's answer — paused, it
    /// would be hidden with its countdown stopped and nothing left to answer it with.
    /// </summary>
    private bool PauseRefused =>
        FireBullet.ActionBullet || isGameOver || PlayerDeath || isLevelCompleted || isTimeOver || isPlayerDead;

    /// <summary>The pause panel's resume button.</summary>
    public void Resume()
    {
        Clock.TimeScale = 1f;
        ClickSound();
        GamePanelSelect("GamePanel");
        AdsManager? ads = AdsManager.Instance;
        if (ads == null) return;
        ads.ShowNormalBanner();
        HideMediumRects(ads);
    }

    /// <summary>Plays the level again, in this scene.</summary>
    public void Restart()
    {
        GamePanelSelect("LoadingPanel");
        ClickSound();
        LogLevelEvent("_Level_Restart_");
        StartRoutine(LoadingScene(Runtime.Scenes.ActiveSceneName));
    }

    /// <summary>The complete panel's next button: the next level here, or the menu's level selection after the last one.</summary>
    public void Next()
    {
        GamePanelSelect("LoadingPanel");
        ClickSound();
        bool toMenu = FirebaseManager.Instance?.nextToMenu ?? RemoteDefaults.NextToMenu;
        if (!toMenu && LevelSelection.Levelno < levels.Length)
        {
            LevelSelection.Levelno += 1;
            StartRoutine(LoadingScene(Runtime.Scenes.ActiveSceneName));
            return;
        }
        MenuManager.Next = true;
        StartRoutine(LoadingScene(MenuSceneName));
    }

    /// <summary>Back to the menu's main panel.</summary>
    public void Menu()
    {
        MenuManager.Next = false;
        GamePanelSelect("LoadingPanel");
        ClickSound();
        StartRoutine(LoadingScene(MenuSceneName));
    }

    public const string MenuSceneName = "Menu";

    /// <summary>Loads <paramref name="SceneName"/> behind the loading screen once its bar is nine-tenths full.</summary>
    public IEnumerator LoadingScene(string SceneName)
    {
        // without a bar there is nothing to wait for
        if (loadingBar != null) yield return Wait.Until(() => loadingBar.FillAmount >= 0.9f);
        Log.Info("Scene Loading");
        SceneLoad? load = Runtime.Scenes.LoadInBackground(SceneName);
        if (load == null) yield break;
        load.AllowActivation = false;
        while (true)
        {
            if (load.IsDone)
            {
                Log.Info("Scene Loaded");
                yield break;
            }
            if (load.Progress >= 0.85f) load.AllowActivation = true;
            yield return null;
        }
    }

    private void ClickSound() => Audio?.PlayOnce(ButtonPress);

    // ---- the revive and the ad-free day -------------------------------------------------------------------

    /// <summary>Seconds on the clock after an extra time, and the least after an extra life when fewer than <see cref="ExtraLifeClockBelow"/> were left.</summary>
    public const float ExtraChanceSeconds = 30f, ExtraLifeClockBelow = 15f;

    /// <summary>How long the target dinosaurs leave the player alone after an extra chance (or until the player's next shot).</summary>
    public const float GraceSeconds = 7f;

    /// <summary>Rewarded ads counted towards the day without ads; the fifth one starts it.</summary>
    public const int AdsForAdFreeDay = 5;

    public const string AdsRemovedLine = "Ads Are Removed For 24 Hours";
    public const string AdsRemovedEvent = "Removed_Ads_24_Hours_";

    /// <summary>
    /// The order in which the networks are tried for a rewarded ad, by the remote ad priority (1 Admob first,
    /// 2 Facebook first, 3 Unity first); any other priority asks no network.
    /// </summary>
    private static readonly RewardedAdnetwork[][] RewardedOrder =
    {
        new[] { RewardedAdnetwork.AdmobRewardedVideo, RewardedAdnetwork.UnityRewardedVideo, RewardedAdnetwork.FacebookRewardedVideo },
        new[] { RewardedAdnetwork.FacebookRewardedVideo, RewardedAdnetwork.AdmobRewardedVideo, RewardedAdnetwork.UnityRewardedVideo },
        new[] { RewardedAdnetwork.UnityRewardedVideo, RewardedAdnetwork.AdmobRewardedVideo, RewardedAdnetwork.FacebookRewardedVideo },
    };

    /// <summary>The rewarded-ad order for <paramref name="adsPriority"/>, or null for a priority that asks no network.</summary>
    public static IReadOnlyList<RewardedAdnetwork>? RewardedOrderFor(int adsPriority) =>
        adsPriority >= 1 && adsPriority <= RewardedOrder.Length ? RewardedOrder[adsPriority - 1] : null;

    private static bool RewardedLoaded(AdsManager ads, RewardedAdnetwork network) => network switch
    {
        RewardedAdnetwork.AdmobRewardedVideo => ads.IsAdmobRewardedVideoLoaded(),
        RewardedAdnetwork.UnityRewardedVideo => ads.IsUnityRewardedVideoLoaded(),
        RewardedAdnetwork.FacebookRewardedVideo => ads.IsFacebookRewardedVideoLoaded(),
        _ => false,
    };

    /// <summary>The first network of the remote order whose rewarded ad is loaded; null when none is or the priority asks none.</summary>
    private static RewardedAdnetwork? FirstLoadedRewarded(AdsManager? ads, IReadOnlyList<RewardedAdnetwork> order)
    {
        if (ads == null) return null;
        for (int i = 0; i < order.Count; i++)
            if (RewardedLoaded(ads, order[i])) return order[i];
        return null;
    }

    private static AdsManager? LivingAds => AdsManager.Instance is { IsDestroyed: false } ads ? ads : null;

    private static int AdsPriority => FirebaseManager.Instance?.adsPriority ?? RemoteDefaults.AdsPriority;

    /// <summary>
    /// The revive offer's watch button (its reward kind is set just before): shows one rewarded ad of the
    /// remote order. Offline, or with no interstitial ready on any network, a notice says so and the offer
    /// stays open. The ready test asks for interstitials on purpose: a network that fills no interstitial
    /// is taken as having nothing to show.
    /// </summary>
    public void Revive()
    {
        if (!AdsManager.isNetConnected)
        {
            GamePanelSelect("NoInternet");
            return;
        }
        AdsManager? ads = LivingAds;
        if (ads == null || !(ads.IsAdmobInterstitialLoaded() || ads.IsFacebookInterstitialLoaded() || ads.IsUnityInterstitialLoaded()))
        {
            GamePanelSelect("NoAdAvailable");
            return;
        }
        if (RewardedOrderFor(AdsPriority) is not { } order) return;
        if (FirstLoadedRewarded(ads, order) is { } network) ads.ShowRewardedVideoAd(network);
    }

    /// <summary>
    /// The reward of the revive offer's ad: the HUD returns; a time-out gets 30 seconds more, a death gets
    /// full health (and the clock at least 30 seconds); either way the dinosaurs leave the player alone for
    /// a while. A reward with neither pending still gives that grace period, but no time and no health.
    /// </summary>
    public void GiveExtraChanceByWatchingAD()
    {
        GamePanelSelect("GamePanel");
        if (isTimeOver)
        {
            Timer = ExtraChanceSeconds;
            isPlayerDead = isPlayerRevived = isTimeOver = false;
            reviveShowed = true;
        }
        else if (isPlayerDead)
        {
            if (Timer < ExtraLifeClockBelow) Timer = ExtraChanceSeconds;
            if (playerCharacter != null)
            {
                playerCharacter.hitPoints = playerCharacter.maxHitPoints;
                playerCharacter.LookEnabled = true;
            }
            isPlayerDead = isPlayerRevived = isTimeOver = false;
            reviveShowed = true;
        }
        rewardEarned = true;
        reviveTimer = -1f;
        StartRoutine(StartAttackingAgain());
    }

    /// <summary>Ends the grace period of an extra chance, <see cref="GraceSeconds"/> of game time later.</summary>
    public IEnumerator StartAttackingAgain()
    {
        yield return Wait.Seconds(GraceSeconds);
        rewardEarned = false;
    }

    /// <summary>The watch-ads offer's watch button (its reward kind is set just before): one rewarded ad of the remote order.</summary>
    public void ShowRewardedVideoAd()
    {
        if (!AdsManager.isNetConnected)
        {
            GamePanelSelect("NoInternet");
            return;
        }
        if (RewardedOrderFor(AdsPriority) is not { } order) return;
        AdsManager? ads = LivingAds;
        if (FirstLoadedRewarded(ads, order) is not { } network)
        {
            GamePanelSelect("NoAdAvailable");
            return;
        }
        ads!.ShowRewardedVideoAd(network);
    }

    /// <summary>
    /// The reward of a watched ad of the watch-ads offer: counts it, and the fifth starts the day without
    /// interstitials and banners. The count is kept across hunts; a count above four (a damaged store) is left as it is.
    /// </summary>
    public void RemoveAdsOnWatchAds()
    {
        SettingsStore store = Runtime.Store;
        if (!store.HasKey(StoreKeys.WatchAds)) store.SetInt(StoreKeys.WatchAds, 0);
        int watched = store.GetInt(StoreKeys.WatchAds);
        const int last = AdsForAdFreeDay - 1;
        if (watched < last)
        {
            store.SetInt(StoreKeys.WatchAds, watched + 1);
            if (noOfAdsLeft != null) noOfAdsLeft.Content = WatchAdsCount(watched + 1);
            return;
        }
        if (watched > last) return;
        store.SetInt(StoreKeys.WatchAds, last);
        AdsManager? ads = LivingAds;
        if (ads != null)
        {
            ads.SaveDate();
            ShowOrHideNormalBanner(ads);
            HideMediumRects(ads);
        }
        AdsManager.isAdsRemovedByReward = true;
        removeAdsPanel?.SetActive(false);
        GamePanelSelect("Success24Hours");
        Log.Info(AdsRemovedLine);
        FirebaseManager.Instance?.LogCustomEvent(AdsRemovedEvent + AnimalSelection.LoadScene);
    }

    /// <summary>The watch-ads offer's counter text: "2/5".</summary>
    public static string WatchAdsCount(int watched) =>
        watched.ToString(CultureInfo.InvariantCulture) + "/" + AdsForAdFreeDay.ToString(CultureInfo.InvariantCulture);

    /// <summary>The watch-ads offer's close button: the complete panel follows, after the interstitial slot.</summary>
    public void CloseButton()
    {
        removeAdsPanel?.SetActive(false);
        StartRoutine(ShowAdOnCompleteFailed(true));
    }

    /// <summary>For buttons that need the network: offline, the no-internet notice comes up.</summary>
    public void CheckInternet()
    {
        if (!AdsManager.isNetConnected) GamePanelSelect("NoInternet");
    }

    // ---- leaving the game for a web page -----------------------------------------------------------------

    /// <summary>The game's page in the store, which the rate button opens, from the environment; the remote values give it when this is empty.</summary>
    public string StorePageLink = GameLinks.Setting(GameLinks.StorePageVariable);

    /// <summary>How an address is opened: the system's opener, for http and https only (tests put a stand-in here).</summary>
    internal Func<string?, bool> openAddress = AddressOpener.Open;

    /// <summary>
    /// The rate request's rate button: opens the game's store page. The game counts as rated only once the
    /// page has opened, so a request that came to nothing is made again later; a copy of the game with no
    /// store page says so.
    /// </summary>
    public void Rate()
    {
        ClickSound();
        Uri? page = GameLinks.Choose(StorePageLink, FirebaseManager.Instance?.storePageLink);
        if (page == null)
        {
            ShowNotice(noStorePage);
            return;
        }
        if (openAddress(page.AbsoluteUri)) Runtime.Store.SetInt(StoreKeys.RateDone, 1);
    }

    /// <summary>Opens a cross-promotion link; only http and https addresses are opened, anything else is refused with a log line.</summary>
    public void OpenCrossPromotion(string link) => openAddress(link);
}
