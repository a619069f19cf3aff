using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Platform;
using Quarry.Game.Play;
using Quarry.Game.Services;
using Quarry.Game.Shooting;

namespace Quarry.Game.Scenes;

/// <summary>How a hunt scene is built for this run.</summary>
public sealed record HuntSceneOptions
{
    /// <summary>
    /// What this run adds to the hunt once its scene is built, given the controller and the hunt button: the
    /// developer aids (an automatic press of the hunt button, a staged shot, a panel brought up) come this way.
    /// </summary>
    public Action<GameManager, Button?>? Extras { get; init; }

    /// <summary>Draws every person's sight guides (their AI's drawDebugGizmos; see <see cref="SightGuides"/>).</summary>
    public bool SightGuides { get; init; }
}

/// <summary>
/// Builds a hunt scene from its design: the chunked terrain with its collider, the scenery, each level's own
/// object (its props, waypoints, start, safe zone and people, hidden until its hunt), the walkable surface baked
/// around the big props, the player, the interface, the cut-scene set and the object named "GameManager"
/// with every setting wired, the templates of every species' hunted dinosaur, beast and survival dinosaur among them.
/// Every level of the table is checked on the way; a level that cannot be played is logged as an error (and,
/// chosen, the hunt controller says so to the player and leads back to the menu).
/// </summary>
public static class HuntScene
{
    /// <summary>The sub-points of a level the creatures look up by name: W1 to W20 for the roaming dinosaurs, P1 to P7 for the other animals.</summary>
    public const int RoamPoints = 20, AnimalPoints = 7, AnimalSpawnPoints = 4;

    public static void Register(Runtime runtime, HuntSceneDesign design, HuntSceneOptions? options = null)
    {
        HuntSceneOptions o = options ?? new HuntSceneOptions();
        runtime.Scenes.Register(design.Name, _ => Build(runtime, design, o));
    }

    /// <summary>
    /// The scene's building, in steps that report its progress (for a loading bar). Each step is short: what
    /// takes long and touches no scene object (the ground, its meshes, the walkable surface, the pictures)
    /// is made on a worker while the frames go on, so a load shows no frame that waits for it.
    /// </summary>
    public static IEnumerable<float> Build(Runtime runtime, HuntSceneDesign design, HuntSceneOptions options)
    {
        Task pictures = PaintAhead.HuntPictures();
        Task looks = PaintAhead.CreatureLooks(design.Species, AttackingAI.RunSpeed);
        Task props = PaintAhead.Start("the props' meshes", design.MakePropMeshes);
        RenderWorld render = runtime.GetSystem<RenderWorld>();
        design.SetLighting(render.Lighting);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = design.SunRotation;
        Sun light = sun.AddComponent<Sun>();
        light.Intensity = design.SunIntensity;
        light.Colour = design.SunColour;

        Task<Heightfield> groundWork = PaintAhead.Start(() => MakeGround(design));
        while (!runtime.Scenes.WorkDone(groundWork)) yield return 0.02f;
        Heightfield ground = groundWork.Result;
        Task<List<Mesh>> chunks = PaintAhead.Start(() => MeshBuilder.TerrainChunks(ground, 16, design.GroundColour));
        while (!runtime.Scenes.WorkDone(chunks)) yield return 0.05f;
        BuildTerrain(ground, chunks.Result);
        yield return 0.1f;

        var world = new HuntWorld(ground, new GameRandom(StableSeed(design.Name)));
        KeepLevelsClear(world, design);
        yield return 0.15f;
        while (!runtime.Scenes.WorkDone(props)) yield return 0.15f;
        foreach (float done in design.BuildScenery(world)) yield return 0.15f + 0.25f * done;
        yield return 0.4f;

        IReadOnlyList<HuntLevel> table = design.Levels;
        var levelsRoot = new SceneObject("Levels");
        var levelObjects = new SceneObject[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            var levelObj = new SceneObject($"Level {i + 1} {table[i].Name}", levelsRoot);
            levelObj.SetActive(false);
            levelObjects[i] = levelObj;
            design.BuildLevelProps(world, table[i], levelObj);
            BuildHide(world, table[i], levelObj);
            yield return 0.4f + 0.1f * (i + 1) / table.Count;
        }
        world.BuildCameraBoxes();
        yield return 0.49f;
        KitLayers.LetThroughSoftScenery(runtime.GetSystem<PhysicsWorld>());
        yield return 0.5f;

        Task<NavSurface> bake = PaintAhead.Start(() => NavSurface.Bake(ground, world.Obstacles, design.NavSettings));
        while (!runtime.Scenes.WorkDone(bake)) yield return 0.5f;
        NavSurface surface = bake.Result;
        runtime.GetSystem<NavigationSystem>().SetSurface(surface);
        yield return 0.75f;

        while (!runtime.Scenes.WorkDone(looks)) yield return 0.75f;
        SceneObject[] otherAnimals = CreatureTemplates.OtherAnimals();
        if (otherAnimals.Length == 0)
            Log.Info($"{design.Name}: there are no other-animal templates yet, so no level places other animals.");
        yield return 0.77f;
        Difficulty difficulty = Difficulties.Read(runtime.Store);
        float hidden = HerdGround.HiddenDistance(render.Lighting);
        var levels = new Levels[table.Count];
        for (int i = 0; i < table.Count; i++)
        {
            levels[i] = MakeLevel(world, surface, table[i], i, levelObjects[i], otherAnimals, hidden, Difficulties.ClockScale(difficulty));
            yield return 0.77f + 0.06f * (i + 1) / table.Count;
        }
        foreach (float done in HuntPeople.Build(world, surface, design, levelObjects, options.SightGuides)) yield return 0.83f + 0.015f * done;
        yield return 0.845f;

        int chosen = MenuChoice.Levelno >= 1 && MenuChoice.Levelno <= levels.Length ? MenuChoice.Levelno : 1;
        Transform start = levels[chosen - 1].playerPosition!.Transform;
        SceneObject player = PlayerRig.Build(start.Position, start.Rotation);
        float viewDistance = design.ViewDistance(render.Lighting);
        foreach (Camera c in player.GetComponentsInChildren<Camera>(includeInactive: true)) c.FarClip = viewDistance;
        // a dinosaur lost in the haze is not given away by a red crosshair
        EnemyDetection.AddTo(player.GetComponent<PlayerCharacter>()!, MathF.Min(PlayerRig.AimRange, viewDistance));
        yield return 0.85f;

        while (!runtime.Scenes.WorkDone(pictures)) yield return 0.85f;
        // the cut-scene's heading names the ground and the species
        Strings strings = GameStrings.For(runtime);
        string speciesText = GameCatalogue.FindSpecies(MenuChoice.SelectedAnimal)?.Text ?? design.Species[0];
        string title = strings.Format("hunt.title", strings.Get("scene." + design.Name).ToUpperInvariant(), GameStrings.SpeciesName(strings, speciesText));
        HuntInterface ui = HuntInterface.Build(title);
        foreach (SafeRegion region in levelsRoot.GetComponentsInChildren<SafeRegion>(includeInactive: true)) region.SafeRegionText = ui.SafeNotice;
        yield return 0.9f;

        var templates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (string text in design.Species)
            if (GameCatalogue.FindSpecies(text) is { } species) templates[text] = CreatureTemplates.TargetDinosaur(species);
        CutSceneSet cutScene = CutSceneSet.Build(world, design, templates, viewDistance);
        yield return 0.95f;

        GameManager gm = BuildController(design, levels, player, ui, cutScene, templates);
        gm.difficulty = difficulty;
        yield return 0.97f;
        AddRoamingTemplates(gm, design);
        new SceneObject("Tracks").AddComponent<Tracks>().ground = ground;
        BindAids(gm, ui);
        yield return 0.99f;
        BulletCamera.AddTo(gm, player);
        CheckLevels(design, levels);
        InstallCreatureRules(runtime);
        options.Extras?.Invoke(gm, ui.HuntButton);
        yield return 1f;
    }

    /// <summary>The seed of a scene's own random source, the same on every run (a string's hash code is not).</summary>
    private static int StableSeed(string name)
    {
        int h = 17;
        foreach (char c in name) h = h * 31 + c;
        return h;
    }

    // ---- ground ------------------------------------------------------------------------------------

    private static Heightfield MakeGround(HuntSceneDesign design)
    {
        const float half = HuntSceneDesign.MapSize * 0.5f;
        int samples = (int)(HuntSceneDesign.MapSize / HuntSceneDesign.GroundCell) + 1;
        return Heightfield.FromFunction(samples, samples, HuntSceneDesign.GroundCell, new Vector3(-half, 0f, -half), design.HeightAt);
    }

    /// <summary>The ground's object: its meshes (chunks of 64 m: few enough to draw, small enough that those behind the camera are left out) and its collider.</summary>
    private static void BuildTerrain(Heightfield ground, List<Mesh> chunks)
    {
        var terrain = new SceneObject("Terrain");
        var material = new Material(Colour.White) { Name = "Ground" };
        foreach (Mesh chunk in chunks)
        {
            var part = new SceneObject(chunk.Name, terrain);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = chunk;
            r.Material = material;
        }
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;
    }

    private static void KeepLevelsClear(HuntWorld world, HuntSceneDesign design)
    {
        foreach (HuntLevel level in design.Levels)
        {
            world.KeepClear(level.Area, HuntLevel.WaypointsFar + 4f);
            world.KeepClear(level.Start, 9f);
            // and a lane from the start into the clearing, so the player looks out over it from the start
            Vector2 toward = -level.StartDirection;
            for (float t = 6f; t < HuntLevel.StartDistance - HuntLevel.WaypointsFar; t += 5f)
                world.KeepClear(level.Start + toward * t, 7f + t * 0.25f);
            world.KeepClear(HidePosition(level), 7f);
        }
        world.KeepClear(design.Showcase, 24f);
    }

    // ---- a level's objects ----------------------------------------------------------------------

    /// <summary>Where a level's hide stands: beside the start, a little towards the clearing.</summary>
    public static Vector2 HidePosition(HuntLevel level)
    {
        Vector2 toward = -level.StartDirection;
        var side = new Vector2(toward.Y, -toward.X);
        return level.Start + side * 10f + toward * 7f;
    }

    private static void BuildHide(HuntWorld world, HuntLevel level, SceneObject levelObj)
    {
        Vector2 at = HidePosition(level);
        Vector3 foot = world.OnGround(at);
        float yaw = MathF.Atan2(level.StartDirection.X, level.StartDirection.Y) * Maths.Rad2Deg;
        var hide = new SceneObject("Safe Zone", levelObj);
        hide.Transform.Position = foot;
        hide.Transform.Rotation = Maths.Euler(0f, yaw, 0f);
        var look = new SceneObject("Hide", hide);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = HuntProps.Hide;
        r.Material = new Material(Colour.White) { Name = "Hide" };
        var floor = new SceneObject("Floor", hide);
        floor.Transform.LocalPosition = new Vector3(0f, HuntProps.HideFloor - 0.3f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(HuntProps.HideSize, 0.6f, HuntProps.HideSize);
        // the zone: the space over the floor, up to head height
        var zone = new SceneObject("Zone", hide);
        zone.Transform.LocalPosition = new Vector3(0f, HuntProps.HideFloor + 1.3f, 0f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(HuntProps.HideSize - 0.2f, 2.6f, HuntProps.HideSize - 0.2f);
        trigger.IsTrigger = true;
        zone.AddComponent<SafeRegion>();
        world.Obstacles.Add(NavObstacle.Box(foot + new Vector3(0f, 1.5f, 0f), new Vector3(HuntProps.HideSize * 0.5f, 1.5f, HuntProps.HideSize * 0.5f), yaw));
    }

    /// <param name="index">The level's place in the table, from 0.</param>
    /// <param name="hidden">How far from the start a dinosaur is out of sight in the haze.</param>
    /// <param name="clockScale">The difficulty's share of the level's clock.</param>
    private static Levels MakeLevel(HuntWorld world, NavSurface surface, HuntLevel data, int index, SceneObject levelObj, SceneObject[] otherAnimals,
        float hidden, float clockScale)
    {
        Vector3 middle = surface.SampleNearest(world.OnGround(data.Area), 20f, out Vector3 m) ? m : world.OnGround(data.Area);
        Vector3 startAt = surface.SampleNearest(world.OnGround(data.Start), 6f, out Vector3 s) ? s : world.OnGround(data.Start);
        var start = new SceneObject("Player Position", levelObj);
        start.Transform.Position = startAt;
        Vector3 look = middle - startAt;
        start.Transform.Rotation = Maths.Euler(0f, MathF.Atan2(look.X, look.Z) * Maths.Rad2Deg, 0f);

        // the targets graze out of sight, off to one side of the first view (see HerdGround)
        var dinoPoints = new List<Vector3>();
        var start2 = new Vector2(startAt.X, startAt.Z);
        if (HerdGround.Choose(surface, world.Ground, index, startAt, middle, hidden) is { } herd)
            Place(world, surface, middle, dinoPoints, data.DinoWaypoints, spacing: 7f, p => HerdGround.Holds(herd, start2, hidden, p), herd, HerdGround.Radius);
        if (dinoPoints.Count < data.DinoWaypoints)
        {
            Log.Error($"Level {index + 1} ({data.Name}) found ground for only {dinoPoints.Count} of its {data.DinoWaypoints} hidden dinosaur waypoints; the rest stand in the far half of its clearing.");
            Vector2 away = -data.StartDirection;
            Place(world, surface, middle, dinoPoints, data.DinoWaypoints, spacing: 7f, p =>
            {
                Vector2 d = p - data.Area;
                return Vector2.Dot(d, away) >= 0f && d.Length() >= HuntLevel.WaypointsNear && d.Length() <= HuntLevel.WaypointsFar
                       && Vector2.Distance(p, start2) > 51f;
            });
        }
        var roam = new List<Vector3>();
        Place(world, surface, middle, roam, RoamPoints, spacing: 5f, p => Vector2.Distance(p, data.Area) is >= 6f and <= HuntLevel.ClearingRadius - 2f);
        var animals = new List<Vector3>();
        Place(world, surface, middle, animals, AnimalPoints, spacing: 6f, p => Vector2.Distance(p, data.Area) is >= 10f and <= HuntLevel.ClearingRadius - 4f);
        var spawns = new List<Vector3>();
        Place(world, surface, middle, spawns, AnimalSpawnPoints, spacing: 6f, p => Vector2.Distance(p, data.Area) is >= 12f and <= HuntLevel.ClearingRadius - 6f);

        SceneObject[] dinoWaypoints = Points(levelObj, "Dino Waypoints", "Dino Waypoint ", dinoPoints, world.Random);
        SceneObject[] roamWaypoints = Points(levelObj, "Roam Points", "W", roam, world.Random);
        Points(levelObj, "Animal Points", "P", animals, world.Random);
        SceneObject[] animalSpawns = Points(levelObj, "Animal Spawns", "Animal Spawn ", spawns, world.Random);

        return new Levels
        {
            levelName = data.Name,
            levelObj = levelObj,
            playerPosition = start,
            dinoWaypoints = dinoWaypoints,
            targetDinos = data.TargetDinos,
            otherAnimals = otherAnimals,
            otherAnimalsWaypoints = animalSpawns,
            numberOfOtherAnimals = otherAnimals.Length > 0 ? data.OtherAnimals : 0,
            dinoDamagePerShot = data.DamagePerShot,
            // whole seconds: the objective names the clock
            levelTimer = MathF.Round(data.Timer * clockScale),
            roamWaypoints = roamWaypoints,
            beasts = data.Beasts,
            survivalDinos = data.Survivors,
        };
    }

    /// <summary>
    /// Finds <paramref name="count"/> points within <paramref name="radius"/> of <paramref name="around"/> (the
    /// clearing's middle when not given) that <paramref name="fits"/> allows, each on the walkable surface,
    /// reachable from the clearing's middle and <paramref name="spacing"/> from the others (the spacing is eased
    /// if the ground is too crowded to keep it).
    /// </summary>
    private static void Place(HuntWorld world, NavSurface surface, Vector3 middle, List<Vector3> into, int count, float spacing, Func<Vector2, bool> fits,
        Vector2? around = null, float radius = HuntLevel.ClearingRadius)
    {
        Vector2 centre = around ?? new Vector2(middle.X, middle.Z);
        for (int tries = 0; into.Count < count && tries < 4000; tries++)
        {
            float gap = tries < 2000 ? spacing : spacing * 0.4f;
            Vector2 p = world.Around(centre, 0f, radius);
            if (!fits(p) || !surface.SampleNearest(world.OnGround(p), 1.5f, out Vector3 q) || !surface.AreConnected(q, middle)) continue;
            bool near = false;
            foreach (Vector3 other in into)
                if (Vector2.Distance(new Vector2(other.X, other.Z), new Vector2(q.X, q.Z)) < gap) { near = true; break; }
            if (!near) into.Add(q);
        }
    }

    private static SceneObject[] Points(SceneObject levelObj, string group, string prefix, List<Vector3> points, GameRandom random)
    {
        var parent = new SceneObject(group, levelObj);
        var made = new SceneObject[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var o = new SceneObject(prefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), parent);
            o.Transform.Position = points[i];
            o.Transform.Rotation = Maths.Euler(0f, random.Range(0f, 360f), 0f);
            made[i] = o;
        }
        return made;
    }

    // ---- the hunt controller ----------------------------------------------------------------------

    private static GameManager BuildController(HuntSceneDesign design, Levels[] levels, SceneObject player, HuntInterface ui,
        CutSceneSet cutScene, Dictionary<string, SceneObject> templates)
    {
        var o = new SceneObject("GameManager");
        GameManager gm = o.AddComponent<GameManager>();
        gm.levels = levels;
        foreach (var (text, template) in templates)
        {
            switch (text)
            {
                case "Ankylosaurus": gm.Ankyl = template; break;
                case "Spinosaurus": gm.Spinos = template; break;
                case "T-Rex": gm.T_Rex = template; break;
                case "Stegosaurus": gm.Stag = template; break;
                case "Tiranosaurus": gm.Tiranosaurus = template; break;
                case "Triceratops": gm.Triceratops = template; break;
                case "Velociraptor": gm.Velociraptor = template; break;
                case "Apatosaurus": gm.Apatosaurus = template; break;
            }
        }
        gm.Player = player;
        gm.playerCharacter = player.GetComponentInChildren<PlayerCharacter>(includeInactive: true);
        gm.camSettings = gm.playerCharacter?.cameraSettings;
        gm.currentGun = player.GetComponentInChildren<WeaponBehaviour>(includeInactive: true);
        // in a hunt the look pad decides when the pointer is taken for look (not during the cut-scene or on panels)
        if (player.GetComponentInChildren<LookControl>(includeInactive: true) is { } look) look.capturesCursor = false;
        // the weapon chosen in the menu goes into the player's hands when the hunt starts
        gm.SceneObject.AddComponent<GunSelected>()._PlayerWeapon = player.GetComponentInChildren<WeaponManager>(includeInactive: true);
        // while the cut-scene's own camera (or the bullet camera) fills the screen, the main camera draws nothing
        gm.layers = 0;

        gm.cutScenePanel = ui.CutScenePanel;
        gm.GamePanel = ui.GamePanel;
        gm.cutSceneObj = cutScene.Root;
        gm.objectiveText = ui.Objective;
        gm.huntButton = ui.HuntButton.SceneObject;
        gm.cutSceneDinos = cutScene.Models;
        ui.HuntButton.Clicked.Add(gm.StartHunt);
        gm.unplayableLevelPanel = ui.UnplayableLevelPanel;
        gm.unplayableLevelText = ui.UnplayableLevelLine;
        ui.UnplayableLevelMenuButton.Clicked.Add(gm.Menu);

        gm.Scoretext = ui.Score;
        gm.AnimalRemainText = ui.Kills;
        gm.Timertext = ui.Clock;
        gm.ammoText = ui.Ammo;
        gm.HealthSlider = ui.HealthBar;
        if (gm.playerCharacter != null)
        {
            ui.HealthBar.Max = gm.playerCharacter.maxHitPoints;
            ui.HealthBar.SetValueQuietly(gm.playerCharacter.hitPoints);
        }
        gm.shotText = ui.ShotMessage;
        ui.PauseButton.Clicked.Add(gm.Pause);

        gm.revivePanel = ui.RevivePanel;
        gm.reviveClock = ui.ReviveClock;
        gm.reviveHealth = ui.ReviveHeart;
        gm.reviveText = ui.ReviveCaption;
        // the watch button names its reward first, then asks for the ad
        ui.WatchButton.Clicked.Add(RewardKind(ui.WatchButton, RewardAdType.Revive).SetCurrentRewardAdType);
        ui.WatchButton.Clicked.Add(gm.Revive);
        ui.DeclineButton.Clicked.Add(gm.SkipRewardPanel);
        var countdown = ui.RevivePanel.AddComponent<RevivePanelCountdown>();
        countdown.gameManager = gm;
        countdown.reviveClockFill = ui.ReviveRing;
        countdown.secondsText = ui.ReviveSeconds;

        gm.GameOverPanel = ui.GameOverPanel;
        gm.CompletePanel = ui.CompletePanel;
        gm.HeadShotTextLComplete = ui.Complete.HeadShots;
        gm.BodyShotTextLComplete = ui.Complete.BodyShots;
        gm.ScoreTextLComplete = ui.Complete.Score;
        gm.HeadShotTextGOver = ui.GameOver.HeadShots;
        gm.BodyShotTextGOver = ui.GameOver.BodyShots;
        gm.ScoretextGOver = ui.GameOver.Score;
        gm.menuButton = ui.Complete.Menu.SceneObject;
        ui.Complete.Restart.Clicked.Add(gm.Restart);
        ui.Complete.Next?.Clicked.Add(gm.Next);
        ui.Complete.Menu.Clicked.Add(gm.Menu);
        ui.GameOver.Restart.Clicked.Add(gm.Restart);
        ui.GameOver.Menu.Clicked.Add(gm.Menu);
        gm.weapons = gm.playerCharacter?.weaponObj;
        gm.PausePanel = ui.PausePanel;
        gm.waitPanel = ui.WaitPanel;
        ui.ResumeButton.Clicked.Add(gm.Resume);
        ui.PauseRestartButton.Clicked.Add(gm.Restart);
        ui.PauseMenuButton.Clicked.Add(gm.Menu);
        gm.LoadingPanel = ui.LoadingPanel;
        gm.loadingBar = ui.LoadingBar;
        gm.trackPad = ui.LookPad;
        gm.Lookpad = ui.LookPad;
        BindOffers(gm, ui);
        BindSounds(gm);
        BindRagdoll(gm, player);
        var pad = ui.LookPad.AddComponent<LookPad>();
        pad.blockingPanels = [ui.RevivePanel, ui.GameOverPanel, ui.CompletePanel, ui.LoadingPanel, ui.PausePanel,
            ui.RemoveAdsPanel, ui.ReviewPanel, ui.InfoPanel];
        return gm;
    }

    /// <summary>
    /// The hunt's aids: the compass, the captions and the bite's arc, the hit marker and the first hunt's hints
    /// on the HUD; the record of the hunt's shooting and the keeper of its trophies with the hunt controller;
    /// the breakdown beside each end panel's lines.
    /// </summary>
    private static void BindAids(GameManager gm, HuntInterface ui)
    {
        HuntAidsInterface aids = ui.Aids;
        aids.Bind(ui.GamePanel, gm.playerCharacter?.mainCamera);
        var hints = ui.GamePanel.AddComponent<HuntHints>();
        hints.hunt = gm;
        hints.card = aids.HintCard;
        hints.text = aids.HintText;

        var record = gm.SceneObject.AddComponent<ShotRecord>();
        record.hunt = gm;
        var trophies = gm.SceneObject.AddComponent<TrophyKeeper>();
        trophies.hunt = gm;
        trophies.record = record;
        foreach (HuntInterface.EndCard card in new[] { ui.Complete, ui.GameOver })
        {
            var breakdown = card.Breakdown.AddComponent<ScoreBreakdown>();
            breakdown.record = record;
            breakdown.hunt = gm;
            breakdown.labels = card.BreakdownLabels;
            breakdown.figures = card.BreakdownFigures;
        }
    }

    /// <summary>The beast and the survival dinosaur of each species hunted here, for the levels that carry them.</summary>
    private static void AddRoamingTemplates(GameManager gm, HuntSceneDesign design)
    {
        foreach (string text in design.Species)
        {
            int i = GameCatalogue.IndexOf(text);
            if (i < 0) continue;
            gm.beastTemplates[i] = CreatureTemplates.BeastDinosaur(GameCatalogue.Species[i]);
            gm.survivalTemplates[i] = CreatureTemplates.SurvivalDinosaur(GameCatalogue.Species[i]);
        }
    }

    private static RewardAdTypeManager RewardKind(Button button, RewardAdType kind)
    {
        var reward = button.SceneObject.AddComponent<RewardAdTypeManager>();
        reward.selectedRewardAdType = kind;
        return reward;
    }

    /// <summary>The rate request, the watch-ads offer and the notice panel.</summary>
    private static void BindOffers(GameManager gm, HuntInterface ui)
    {
        gm.Reviewpanel = ui.ReviewPanel;
        ui.RateButton.Clicked.Add(gm.Rate);
        ui.RateButton.Clicked.Add(() => ui.ReviewPanel.SetActive(false));
        ui.RateLaterButton.Clicked.Add(() => ui.ReviewPanel.SetActive(false));

        gm.removeAdsPanel = ui.RemoveAdsPanel;
        gm.noOfAdsLeft = ui.AdsWatched;
        ui.RemoveAdsWatchButton.Clicked.Add(RewardKind(ui.RemoveAdsWatchButton, RewardAdType.RemoveAds).SetCurrentRewardAdType);
        ui.RemoveAdsWatchButton.Clicked.Add(gm.ShowRewardedVideoAd);
        ui.RemoveAdsCloseButton.Clicked.Add(gm.CloseButton);

        gm.InfoPanel = ui.InfoPanel;
        gm.noInternet = ui.NoInternet;
        gm.noAdAvailable = ui.NoAdAvailable;
        gm.success24hours = ui.Success24Hours;
        gm.noStorePage = ui.NoStorePage;
        ui.InfoCloseButton.Clicked.Add(() => CloseNotice(gm, ui));
    }

    /// <summary>
    /// The notice panel's button closes it. After the notice that the day without ads has begun, the
    /// watch-ads offer is gone and the level is won: the complete panel follows.
    /// </summary>
    private static void CloseNotice(GameManager gm, HuntInterface ui)
    {
        bool adFreeDayBegun = ui.Success24Hours.ActiveSelf;
        ui.InfoPanel.SetActive(false);
        if (adFreeDayBegun && !ui.CompletePanel.ActiveSelf && !ui.RemoveAdsPanel.ActiveSelf) gm.CloseButton();
    }

    /// <summary>The hunt's running ambience, the source of the end and pause sounds, and their clips.</summary>
    private static void BindSounds(GameManager gm)
    {
        var sounds = new SceneObject("Hunt Sounds", gm.SceneObject);
        var ambience = new SceneObject("Ambience", sounds).AddComponent<SoundSource>();
        ambience.Clip = HuntSounds.Ambience;
        ambience.Loop = true;
        ambience.PlayOnEnable = true;
        ambience.Volume = AmbienceVolume;
        gm.Audio = ambience;
        gm.soundSrc = new SceneObject("End Sounds", sounds).AddComponent<SoundSource>();
        gm.LevelCompleteSound = HuntSounds.LevelComplete;
        gm.GameOverSound = HuntSounds.GameOver;
        gm.ButtonPress = HuntSounds.ButtonPress;
    }

    /// <summary>How loud the jungle's ambience runs under the hunt: a bed under the creatures and the shots.</summary>
    public const float AmbienceVolume = 0.35f;

    /// <summary>The fallen hunter of a lost hunt, made where the player stands.</summary>
    private static void BindRagdoll(GameManager gm, SceneObject player)
    {
        gm.PlayerRagdoll = PlayerRagdollModel.Template();
        var spawn = new SceneObject("Ragdoll Spawn Point", player);
        spawn.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        gm.RagdollSpawnPoint = spawn;
    }

    /// <summary>Logs every level of the table that cannot be played as it is set up.</summary>
    private static void CheckLevels(HuntSceneDesign design, Levels[] levels)
    {
        for (int n = 1; n <= levels.Length; n++)
        {
            List<string> problems = LevelCheck.Problems(levels, n);
            if (problems.Count > 0) Log.Error($"{design.Name}: level {n} ({levels[n - 1].levelName}) cannot be played: {string.Join("; ", problems)}.");
        }
    }

    /// <summary>What a bullet or an arrow does to each kind of animal and to the people, by its tag, for this scene's shots.</summary>
    private static void InstallCreatureRules(Runtime runtime)
    {
        CreatureHitRules.Install(runtime);
        NPCDamage.Install(runtime);
    }
}
