using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>The hunt controller's scene settings (what a scene builder fills in) and the run-time state its collaborators share.</summary>
public partial class GameManager
{
    // ---- per-object settings: the hunt ---------------------------------------------------------------
    /// <summary>The target-dinosaur template of each species, in catalogue order; a scene fills those it hunts.</summary>
    public SceneObject? Ankyl, Spinos, T_Rex, Stag, Tiranosaurus, Triceratops, Velociraptor, Apatosaurus;

    /// <summary>The level table; level n is element n - 1.</summary>
    public Levels[] levels = Array.Empty<Levels>();

    /// <summary>The template of the species hunted now.</summary>
    public SceneObject? AnimalToBeSpawned;

    /// <summary>The beast and the survival dinosaur of each species, in catalogue order; a scene fills those it hunts.</summary>
    public SceneObject?[] beastTemplates = new SceneObject?[GameCatalogue.Species.Count], survivalTemplates = new SceneObject?[GameCatalogue.Species.Count];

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

    /// <summary>The main camera's layer mask while the cut-scene or the bullet camera fills the screen.</summary>
    public int layers = ~0;

    /// <summary>The look pad: shown 1.5 seconds after the scene opens, it takes the mouse for looking while the HUD is up.</summary>
    public SceneObject? trackPad;

    /// <summary>Once-only guards of the end panels.</summary>
    public bool Once, toggle;

    /// <summary>The revive offer is open while above 0; its panel counts it down.</summary>
    public float reviveTimer = 10f;

    // ---- per-object settings: the interface ----------------------------------------------------------
    /// <summary>The cut-scene overlay and the in-hunt HUD.</summary>
    public SceneObject? cutScenePanel, GamePanel;

    public Text? Scoretext, AnimalRemainText, Timertext, ammoText;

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
    public Text? HeadShotTextLComplete, BodyShotTextLComplete, ScoreTextLComplete;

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
    public SceneObject? PlayerRagdoll, RagdollSpawnPoint;
    // the cut-scene: its set (camera rig and species models), its objective line and its hunt button
    internal SceneObject? cutSceneObj;

    internal Text? objectiveText;

    internal SceneObject? huntButton;

    /// <summary>The cut-scene's species models, by each species' cut-scene model index.</summary>
    internal SceneObject?[] cutSceneDinos = new SceneObject?[8];

    /// <summary>The message that the level asked for cannot be played, over the cut-scene, with its way back to the menu.</summary>
    public SceneObject? unplayableLevelPanel;

    public Text? unplayableLevelText;

    // ---- run-time state, shared by the collaborators -------------------------------------------------
    /// <summary>The cut-scene model of the species hunted now, and that species' text.</summary>
    internal SceneObject? cutSceneDinoToOn;

    internal string AnimalSelected = "";

    /// <summary>The last kill has landed with time left: the hunt is won.</summary>
    internal bool isLevelCompleted;

    /// <summary>The player's death has been carried out; the pause panel is refused from then on.</summary>
    internal bool isGameOver;

    /// <summary>The level asked for cannot be played as set up: the cut-scene shows the level message instead of the objective.</summary>
    internal bool levelUnplayable;
}
