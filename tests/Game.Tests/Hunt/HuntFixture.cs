/*
 * Sets up a complete small hunt for the tests and gives them handles to drive it. The constructor
 * resets the shared statics, starts keeping the log, makes a headless host, writes the menu's
 * choices, then registers and loads a scene whose loader is Build. Build creates the player, the
 * levels, the interface and the controller, and fills the fixture's properties. When the hunt
 * scene is loaded again Build runs again, so the properties then point at the new objects. A test
 * normally calls StartHunt, steps the host's frames, reads the controller and disposes the fixture
 * at the end.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Services;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// Hunt tests read and write static state such as HuntState, MenuChoice and GameManager.Instance,
/// so two of them at once would overwrite each other's hunt. A test class that uses the fixture
/// joins this collection by its name.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HuntCollection
{
    public const string Name = "Hunt";
}

/// <summary>
/// How one level of a test hunt is laid out. Its roaming points W1 to W20 (when it has them) stand in a line
/// away from the player's start, W1 at it and each 5 units farther.
/// </summary>
public sealed record TestLevel(int Waypoints = 4, int Targets = 2, float Timer = 120f, float Damage = 50f,
    int OtherAnimals = 0, int AnimalTemplates = 1, int AnimalSpawns = 2, int Beasts = 0, int Survivors = 0, bool RoamPoints = false)
{
    /// <summary>
    /// RoamPoints lays the points out with this distance, so a test can work out where a point
    /// stands without repeating the number.
    /// </summary>
    public const float RoamSpacing = 5f;
}

/// <summary>
/// A small hunt scene, built as a scene so the hunt controller is created as a scene load creates it: the
/// player, the controller with its HUD (and its pause button), revive panel, cut-scene panel and hunt button, the message that a
/// level cannot be played, and a level object
/// with its waypoints per level. The statics a hunt scene shares are reset first, and the log is kept.
/// </summary>
public sealed class HuntFixture : IDisposable
{
    public const string SceneName = "Hunt Test";

    /// <summary>
    /// Filled by Keep from the moment the constructor subscribes until Dispose.
    /// </summary>
    private readonly List<(Log.Level level, string text)> _log = new();

    public HuntFixture(IReadOnlyList<TestLevel> levels, int levelno = 1, string species = "T-Rex",
        bool realDinosaurs = false, Action<GameManager>? configure = null, int seed = 1, bool withAnalytics = false,
        Action<SettingsStore>? store = null)
    {
        // The reset comes before the menu choices below, because it clears the level number, the
        // species and the scene name that they set.
        ResetStatics();
        // Subscribed before the host is made, so lines written while the host starts and the scene
        // loads are kept too.
        Log.Written += Keep;
        // The data folder has a new Guid in its name, so levels saved by one test are not found by
        // the next. The fixed seed is there for repeatable runs; a test can pass another one.
        Host = new HeadlessHost(new RuntimeOptions
        {
            Seed = seed,
            DataFolder = Path.Combine(Path.GetTempPath(), "quarry-hunt-tests", Guid.NewGuid().ToString("N")),
        });
        // the hunt as it was designed: its texts in Chinese mode (English mode is tested on its own)
        GameStrings.For(Runtime).Language = GameStrings.Chinese;
        // The species goes both into the store and into MenuChoice. The store callback runs after
        // this write and before the scene is loaded, so it can replace the stored species or add
        // saved progress that the controller will find.
        Runtime.Store.SetString(StoreKeys.Animal, species);
        store?.Invoke(Runtime.Store);
        MenuChoice.SelectedAnimal = species;
        // Level numbers count from 1: level 1 is the first entry of the table, at index 0.
        MenuChoice.Levelno = levelno;
        MenuChoice.LoadScene = "Jungle";
        // The loader closes over the constructor's arguments, so a reload builds the same levels
        // and applies the same configure callback again.
        Runtime.Scenes.Register(SceneName, _ => Build(levels, realDinosaurs, configure, withAnalytics));
        // the hunt leaves for the menu by this name; a marker object tells that it arrived
        Runtime.Scenes.Register(SceneNames.Menu, scene => { _ = new SceneObject("Menu Marker"); });
        Runtime.Scenes.Load(SceneName);
        // After this frame Build has run, and a test can use Gm, Player and the other handles as
        // soon as the constructor returns.
        Host.RunFrame();
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    /// <summary>
    /// Set by Build, hence the null-forgiving start value. A restart puts a new controller here, so
    /// a test that compares the two hunts must keep the first one in a local.
    /// </summary>
    public GameManager Gm { get; private set; } = null!;
    public PlayerCharacter Player { get; private set; } = null!;
    public Camera MainCamera { get; private set; } = null!;
    public Button HuntButton { get; private set; } = null!;
    public Button UnplayableMenuButton { get; private set; } = null!;
    public Button PauseButton { get; private set; } = null!;
    /// <summary>
    /// Index 0 holds the object named "Level 1".
    /// </summary>
    public SceneObject[] LevelObjects { get; private set; } = [];
    public SceneObject DinoTemplate { get; private set; } = null!;
    public SceneObject BeastTemplate { get; private set; } = null!;
    public SceneObject SurvivorTemplate { get; private set; } = null!;

    /// <summary>
    /// Evaluated each time it is enumerated, so a sequence taken early also shows errors logged
    /// later.
    /// </summary>
    public IEnumerable<string> Errors => _log.Where(l => l.level == Log.Level.Error).Select(l => l.text);
    public IEnumerable<string> Lines => _log.Select(l => l.text);

    /// <summary>The statics a hunt scene shares with the rest of the game, as a fresh program has them.</summary>
    public static void ResetStatics()
    {
        GameManager.ResetSharedState();
        MenuChoice.Levelno = 0;
        MenuChoice.SelectedAnimal = "";
        MenuChoice.LoadScene = "";
        // The service instances outlive a scene, so one left by an earlier test would be used by
        // this hunt. Build sets the analytics one again only when it is asked for.
        FirebaseManager.Instance = null;
        AdsManager.Instance = null;
    }

    /// <summary>
    /// The lock keeps lines written from several threads from damaging the list.
    /// </summary>
    private void Keep(Log.Level level, string text)
    {
        lock (_log) _log.Add((level, text));
    }

    /// <summary>
    /// The log event is static: a fixture left subscribed would stay in memory and go on collecting
    /// the lines of later tests.
    /// </summary>
    public void Dispose() => Log.Written -= Keep;

    private void Build(IReadOnlyList<TestLevel> table, bool realDinosaurs, Action<GameManager>? configure, bool withAnalytics)
    {
        // made first, so it exists when the hunt controller is created
        // the service comes from the splash scene and is there before any hunt controller is made
        if (withAnalytics) FirebaseManager.Instance = new SceneObject("Analytics").AddComponent<FirebaseManager>();
        // The player is made at (-50, 0, -50), apart from the levels' start positions, the first
        // of which is (0, 1, 0).
        SceneObject player = PlayerRig.Build(new Vector3(-50f, 0f, -50f), Quaternion.Identity);
        Player = player.GetComponentInChildren<PlayerCharacter>(includeInactive: true)!;
        MainCamera = player.GetComponentInChildren<Camera>(includeInactive: true)!;

        // The bare template is an empty object with no creature behaviour, enough for tests that
        // set the kill count themselves. The real one is a T-Rex whatever species the test chose.
        DinoTemplate = realDinosaurs ? CreatureTemplates.TargetDinosaur(GameCatalogue.FindSpecies("T-Rex")!) : SceneObject.CreateTemplate("Test Dinosaur");
        SceneObject animalTemplate = SceneObject.CreateTemplate("Test Animal");
        BeastTemplate = SceneObject.CreateTemplate("Test Beast");
        SurvivorTemplate = SceneObject.CreateTemplate("Test Survivor");

        var levelsRoot = new SceneObject("Levels");
        var levels = new Levels[table.Count];
        LevelObjects = new SceneObject[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            TestLevel t = table[i];
            var levelObj = new SceneObject($"Level {i + 1}", levelsRoot);
            LevelObjects[i] = levelObj;
            var start = new SceneObject("Player Position", levelObj);
            // Levels stand 100 units apart along X: level 1 starts at x = 0, level 2 at x = 100.
            // The start also carries a turn of 90 degrees.
            start.Transform.SetPositionAndRotation(new Vector3(i * 100f, 1f, 0f), Maths.Euler(0f, 90f, 0f));
            var waypoints = new SceneObject[t.Waypoints];
            for (int w = 0; w < waypoints.Length; w++)
            {
                waypoints[w] = new SceneObject($"Dino Waypoint {w + 1}", levelObj);
                // The third waypoint of level 2 (i = 1, w = 2) is at (110, 0, 30). Up to 20
                // waypoints stay short of the next level's first one.
                waypoints[w].Transform.Position = new Vector3(i * 100f + w * 5f, 0f, 30f);
            }
            var spawns = new SceneObject[t.AnimalSpawns];
            for (int s = 0; s < spawns.Length; s++)
            {
                spawns[s] = new SceneObject($"Animal Spawn {s + 1}", levelObj);
                // Animals spawn on the other side of the start from the dinosaurs, at z = -30 and
                // 7 units apart.
                spawns[s].Transform.Position = new Vector3(i * 100f + s * 7f, 0f, -30f);
            }
            // The animal list repeats one shared template, so its length can vary without new
            // templates, and a count of 0 gives an empty list. Without RoamPoints the level gets
            // an empty array, not null.
            levels[i] = new Levels
            {
                levelName = $"Test level {i + 1}",
                levelObj = levelObj,
                playerPosition = start,
                dinoWaypoints = waypoints,
                targetDinos = t.Targets,
                otherAnimals = Enumerable.Repeat(animalTemplate, t.AnimalTemplates).ToArray(),
                otherAnimalsWaypoints = spawns,
                numberOfOtherAnimals = t.OtherAnimals,
                dinoDamagePerShot = t.Damage,
                levelTimer = t.Timer,
                roamWaypoints = t.RoamPoints ? RoamPoints(levelObj, start.Transform.Position) : [],
                beasts = t.Beasts,
                survivalDinos = t.Survivors,
            };
        }

        Canvas canvas = InterfaceBuilder.ScreenCanvas("Interface");
        SceneObject root = canvas.SceneObject;
        SceneObject hud = InterfaceBuilder.Panel(root, "GamePanel").SceneObject;
        // The HUD starts hidden, as do the panels below, so a test that finds one active knows
        // that the hunt opened it.
        hud.SetActive(false);
        // as in the hunt scene: a clear picture over the view that catches a free pointer
        SceneObject lookPad = InterfaceBuilder.Image(hud, "Look Pad", Colour.Clear).SceneObject;
        lookPad.SetActive(false);
        SceneObject cut = InterfaceBuilder.Panel(root, "Cut Scene Panel").SceneObject;
        cut.SetActive(false);
        Text objective = InterfaceBuilder.Text(cut, "Objective", "", 40f);
        Button hunt = InterfaceBuilder.Button(cut, "Hunt Button", "HUNT");
        HuntButton = hunt;
        SceneObject revive = InterfaceBuilder.Panel(root, "Revive Panel").SceneObject;
        revive.SetActive(false);
        Image clock = InterfaceBuilder.Image(revive, "Clock", Colour.White);
        Image heart = InterfaceBuilder.Image(revive, "Heart", Colour.White);
        Image ring = InterfaceBuilder.Image(revive, "Ring", Colour.White);
        Text caption = InterfaceBuilder.Text(revive, "Caption", "", 40f);
        Text seconds = InterfaceBuilder.Text(revive, "Seconds", "", 40f);
        SceneObject gameOver = InterfaceBuilder.Panel(root, "GameOverPanel").SceneObject;
        gameOver.SetActive(false);
        SceneObject complete = InterfaceBuilder.Panel(root, "CompletePanel").SceneObject;
        complete.SetActive(false);
        SceneObject pause = InterfaceBuilder.Panel(root, "PausePanel").SceneObject;
        pause.SetActive(false);
        SceneObject loading = InterfaceBuilder.Panel(root, "LoadingPanel").SceneObject;
        loading.SetActive(false);
        Image bar = InterfaceBuilder.Image(loading, "Bar", Colour.White);
        bar.FillAmount = 0f;
        SceneObject review = InterfaceBuilder.Panel(root, "Reviewpanel").SceneObject;
        review.SetActive(false);
        SceneObject menuButton = InterfaceBuilder.Button(complete, "Menu Button", "MENU").SceneObject;
        SceneObject unplayable = InterfaceBuilder.Panel(root, "Unplayable Level Panel").SceneObject;
        unplayable.SetActive(false);
        Text unplayableLine = InterfaceBuilder.Text(unplayable, "Line", "", 40f);
        UnplayableMenuButton = InterfaceBuilder.Button(unplayable, "Menu Button", "MENU");
        var cutSet = new SceneObject("Cut Scene Set");
        cutSet.SetActive(false);

        var o = new SceneObject("GameManager");
        // The fields are filled after the component is added, so code that runs during
        // AddComponent sees none of them yet.
        GameManager gm = o.AddComponent<GameManager>();
        Gm = gm;
        gm.levels = levels;
        gm.T_Rex = DinoTemplate;
        gm.Tiranosaurus = DinoTemplate;
        // Both species get the same beast and survivor templates, stored at their catalogue index.
        // A test with another species has to add its own through configure.
        foreach (string hunted in new[] { "T-Rex", "Tiranosaurus" })
        {
            gm.beastTemplates[GameCatalogue.IndexOf(hunted)] = BeastTemplate;
            gm.survivalTemplates[GameCatalogue.IndexOf(hunted)] = SurvivorTemplate;
        }
        gm.Player = player;
        gm.playerCharacter = Player;
        gm.camSettings = Player.cameraSettings;
        if (player.GetComponentInChildren<LookControl>(includeInactive: true) is { } look) look.capturesCursor = false;
        gm.currentGun = player.GetComponentInChildren<WeaponBehaviour>(includeInactive: true);
        gm.layers = 0;
        gm.cutScenePanel = cut;
        gm.GamePanel = hud;
        gm.cutSceneObj = cutSet;
        gm.objectiveText = objective;
        gm.huntButton = hunt.SceneObject;
        // Wired as a player would use it, so the fixture's StartHunt goes through the button and
        // not straight to the controller.
        hunt.Clicked.Add(gm.StartHunt);
        gm.Scoretext = InterfaceBuilder.Text(hud, "Score", "", 40f);
        gm.AnimalRemainText = InterfaceBuilder.Text(hud, "Kills", "", 40f);
        gm.Timertext = InterfaceBuilder.Text(hud, "Clock", "", 40f);
        gm.ammoText = InterfaceBuilder.Text(hud, "Ammo", "", 40f);
        gm.HealthSlider = InterfaceBuilder.Slider(hud, "Health", 0f, 100f, 100f);
        gm.shotText = InterfaceBuilder.Text(hud, "Shot", "", 40f);
        PauseButton = InterfaceBuilder.Button(hud, "Pause Button", "II");
        PauseButton.Rect.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(116f, 116f));
        PauseButton.Clicked.Add(gm.Pause);
        gm.revivePanel = revive;
        gm.reviveClock = clock;
        gm.reviveHealth = heart;
        gm.reviveText = caption;
        // The countdown sits on the revive panel itself, so it is active only while the panel is.
        var countdown = revive.AddComponent<RevivePanelCountdown>();
        countdown.gameManager = gm;
        countdown.reviveClockFill = ring;
        countdown.secondsText = seconds;
        gm.GameOverPanel = gameOver;
        gm.CompletePanel = complete;
        gm.PausePanel = pause;
        gm.LoadingPanel = loading;
        gm.loadingBar = bar;
        gm.Reviewpanel = review;
        gm.menuButton = menuButton;
        gm.HeadShotTextLComplete = InterfaceBuilder.Text(complete, "Head Shots", "", 40f);
        gm.BodyShotTextLComplete = InterfaceBuilder.Text(complete, "Body Shots", "", 40f);
        gm.ScoreTextLComplete = InterfaceBuilder.Text(complete, "Score", "", 40f);
        gm.HeadShotTextGOver = InterfaceBuilder.Text(gameOver, "Head Shots", "", 40f);
        gm.BodyShotTextGOver = InterfaceBuilder.Text(gameOver, "Body Shots", "", 40f);
        gm.ScoretextGOver = InterfaceBuilder.Text(gameOver, "Score", "", 40f);
        gm.unplayableLevelPanel = unplayable;
        gm.unplayableLevelText = unplayableLine;
        UnplayableMenuButton.Clicked.Add(gm.Menu);
        // Both fields share one object, so switching either of them on or off switches the same
        // pad.
        gm.trackPad = lookPad;
        gm.Lookpad = lookPad;
        // Added this late because the list needs the panels created above. A new end panel that
        // should block the look pad has to be added here.
        lookPad.AddComponent<LookPad>().blockingPanels = [revive, gameOver, complete, loading, pause];
        // Comes last, so a test's changes win over the wiring above.
        configure?.Invoke(gm);
    }

    private static SceneObject[] RoamPoints(SceneObject levelObj, Vector3 start)
    {
        // The length is the AI's own constant, so the points match the number it works with.
        var points = new SceneObject[AttackingBeastAI.WaypointCount];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new SceneObject("W" + (i + 1), levelObj);
            // The line runs from the start toward negative Z: W1 is at the start and W3 (i = 2) is
            // 10 units away.
            points[i].Transform.Position = start + new Vector3(0f, 0f, -TestLevel.RoamSpacing * i);
        }
        return points;
    }

    // ---- driving the hunt ------------------------------------------------------------------------

    /// <summary>Runs frames until the hunt button shows, then presses it; false if it never showed.</summary>
    public bool StartHunt(int maxFrames = 60 * 30)
    {
        // The button must be active together with its cut-scene panel. The default limit is 1800
        // frames, half a minute at 60 frames a second; a level that never offers the button makes
        // this return false. True means only that the button was pressed, so tests run a few more
        // frames before they look at the hunt.
        if (!Host.RunUntil(() => HuntButton.SceneObject.ActiveInHierarchy, maxFrames)) return false;
        HuntButton.Click();
        return true;
    }

    /// <summary>
    /// Null gives false, and so does an object that is switched on under a hidden parent.
    /// </summary>
    public bool Active(SceneObject? o) => o is { ActiveInHierarchy: true };
}
