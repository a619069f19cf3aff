/*
 * Builds the jungle and desert hunts on a headless host and checks that level tables, scene
 * objects, wiring and running play agree. Most tests create a Built, which resets static state,
 * registers both scenes, loads the one asked for and hands out its GameManager; those that need
 * play then run frames until GamePanel shows. The two tests of the level table need no host and
 * read it from a scene design. HuntState, MenuChoice and Log.Written are static, so the tests
 * share one collection, which xUnit runs one at a time, and each Built is disposed to unhook its
 * log handler.
 */
using System.Numerics;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Effects;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;
using Quarry.Game.Tests.Hunt;

namespace Quarry.Game.Tests.Scenes;

/// <summary>The real hunt scenes, built headless: their level tables, their objects, their wiring and a run of frames.</summary>
[Collection(HuntCollection.Name)]
public class HuntSceneTests
{
    /// <summary>
    /// The property hides the catalogue class of the same name within this class, so that class has
    /// to be written with its full namespace here and in the attributes below.
    /// </summary>
    public static TheoryData<string> SceneNames => new() { Quarry.Game.Catalogue.SceneNames.Jungle, Quarry.Game.Catalogue.SceneNames.Desert };

    /// <summary>
    /// A name other than the jungle's gives the desert design, so a new scene needs a case of its
    /// own here before its table is tested.
    /// </summary>
    private static HuntSceneDesign Design(string scene) => scene == Quarry.Game.Catalogue.SceneNames.Jungle ? new JungleScene() : new DesertScene();

    /// <summary>A hunt scene as the play command opens it, with its log kept.</summary>
    private sealed class Built : IDisposable
    {
        private readonly List<(Log.Level level, string text)> _log = new();

        /// <summary>
        /// The level counts from 1, while the levels array is read at level - 1. The steps are
        /// ordered: statics are reset first, both scenes are registered before one is loaded, and
        /// the choice is prepared before the load.
        /// </summary>
        public Built(string scene, int level = 1, bool autoHunt = false, bool viewWater = false)
        {
            HuntFixture.ResetStatics();
            // Hooked before the host exists, so that errors logged while the scene is built reach
            // Errors too.
            Log.Written += Keep;
            Host = new HeadlessHost();
            // the hunt as it was designed: its texts in Chinese mode
            GameStrings.For(Host.Runtime).Language = GameStrings.Chinese;
            // Viewing the water turns the automatic hunt on as well, so a caller passing only
            // viewWater still gets past the cut-scene.
            var options = new HuntAids { AutoHunt = autoHunt || viewWater, ViewWater = viewWater }.ToOptions();
            JungleScene.Register(Host.Runtime, options);
            DesertScene.Register(Host.Runtime, options);
            // Prepare returns a scene name; comparing it with the one asked for stops a test from
            // going on with a different hunt.
            Assert.Equal(scene, HuntChoice.Prepare(Host.Runtime.Store, scene, level));
            Host.Runtime.Scenes.Load(scene);
            // The load is followed by one frame before the active scene is checked and the
            // GameManager looked up.
            Host.RunFrame();
            Assert.Equal(scene, Host.Runtime.Scenes.ActiveSceneName);
            Gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        }

        public HeadlessHost Host { get; }
        public GameManager Gm { get; }
        /// <summary>
        /// Filtered anew at each reading, so a check in the middle of a test covers the errors
        /// logged up to then and not later ones.
        /// </summary>
        public IEnumerable<string> Errors => _log.Where(l => l.level == Log.Level.Error).Select(l => l.text);

        private void Keep(Log.Level level, string text)
        {
            // The lock keeps two threads that log at once from adding to the list together.
            lock (_log) _log.Add((level, text));
        }

        /// <summary>
        /// Log.Written is static: a handler left on it would keep this object alive and go on
        /// collecting the messages of later tests.
        /// </summary>
        public void Dispose() => Log.Written -= Keep;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_headless_build_passes_the_level_check_and_runs_its_hunt_without_an_error(string scene)
    {
        using var built = new Built(scene, autoHunt: true);
        Assert.Equal(15, built.Gm.levels.Length);
        // LevelCheck takes the level's number from 1, so the loop runs to Length inclusive.
        // Problems returns a list, and an empty one means the level passes.
        for (int n = 1; n <= built.Gm.levels.Length; n++)
            Assert.True(LevelCheck.Problems(built.Gm.levels, n).Count == 0, $"level {n}: {string.Join("; ", LevelCheck.Problems(built.Gm.levels, n))}");
        // 300 frames of cut-scene, then the hunt button is pressed and the hunt runs on
        built.Host.RunFrames(300);
        // The limit is 120 frames on top of the 300 already run; RunUntil returns false if the
        // panel has not shown by then.
        Assert.True(built.Host.RunUntil(() => built.Gm.GamePanel!.ActiveSelf, 120), "the hunt did not start");
        built.Host.RunFrames(120);
        Assert.Empty(built.Errors);
        // Built plays level 1 by default, hence levels[0]. A timer below that level's full time
        // shows that the countdown is running and not merely set.
        Assert.True(HuntState.Timer < built.Gm.levels[0].levelTimer);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_level_has_its_own_start_waypoints_roaming_points_animal_points_and_safe_zone(string scene)
    {
        using var built = new Built(scene);
        NavSurface surface = built.Host.Runtime.GetSystem<NavigationSystem>().Surface ?? throw new Xunit.Sdk.XunitException("no walkable surface");
        // The notice may be hidden, so inactive objects are searched too. Single throws on none or
        // on two, which makes this the one notice every zone is compared with below.
        Text notice = built.Gm.GamePanel!.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Name == "Safe Zone Notice");
        foreach (Levels level in built.Gm.levels)
        {
            SceneObject obj = level.levelObj!;
            string where = $"{scene} {level.levelName}";
            Assert.False(obj.ActiveSelf, $"{where} is shown before its hunt");
            Assert.True(level.playerPosition!.Transform.IsChildOf(obj.Transform), where);
            // Points are numbered from 1 under a parent named for their kind, so the first paths
            // looked up are Roam Points/W1 and Animal Points/P1.
            foreach (string prefix in new[] { "W", "P" })
            {
                int count = prefix == "W" ? HuntScene.RoamPoints : HuntScene.AnimalPoints;
                for (int i = 1; i <= count; i++)
                    Assert.True(obj.FindChild($"{(prefix == "W" ? "Roam Points" : "Animal Points")}/{prefix}{i}") != null, $"{where} has no {prefix}{i}");
            }
            // At least one waypoint must stay free after each target has one: 6 targets need 7
            // waypoints or more.
            Assert.True(level.dinoWaypoints.Length > level.targetDinos, $"{where}: no spare waypoint");
            Vector3 start = level.playerPosition.Transform.Position;
            // Each waypoint is tested for a connection to this one rather than to all the others,
            // which ties them into one walkable area with a single check apiece.
            Vector3 first = level.dinoWaypoints[0].Transform.Position;
            foreach (SceneObject w in level.dinoWaypoints)
            {
                Vector3 p = w.Transform.Position;
                Assert.True(surface.IsWalkable(p) && surface.AreConnected(p, first), $"{where}: {w.Name} cannot be walked to");
                // no target notices the player where the hunt begins
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)) > 50f, $"{where}: {w.Name} is within 50 m of the start");
            }
            Assert.True(surface.IsWalkable(start), $"{where}: the start is not on walkable ground");
            Assert.All(level.otherAnimalsWaypoints, s => Assert.True(surface.IsWalkable(s.Transform.Position), $"{where}: {s.Name}"));
            SafeRegion zone = obj.GetComponentInChildren<SafeRegion>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"{where} has no safe zone");
            // Assert.Same compares references: the zones of all levels must share the one text on
            // the game panel, and a copy with equal words would fail.
            Assert.Same(notice, zone.SafeRegionText);
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_levels_grow_harder_more_targets_less_damage_a_hit_and_fewer_seconds_a_target(string scene)
    {
        IReadOnlyList<HuntLevel> table = Design(scene).Levels;
        // The checks below index the table from both ends, so its length is settled first.
        Assert.True(table.Count >= 15);
        for (int i = 1; i < table.Count; i++)
        {
            HuntLevel a = table[i - 1], b = table[i];
            // Targets and damage may stay level from one hunt to the next, but the seconds for
            // each target must fall every time. Going from 4 targets to 4 passes only if the time
            // a target shrinks.
            Assert.True(b.TargetDinos >= a.TargetDinos, $"{b.Name} asks for fewer targets than {a.Name}");
            Assert.True(b.DamagePerShot <= a.DamagePerShot, $"{b.Name} deals more damage a hit than {a.Name}");
            Assert.True(b.SecondsPerTarget < a.SecondsPerTarget, $"{b.Name} allows as much time a target as {a.Name}");
            Assert.True(b.DinoWaypoints > b.TargetDinos, $"{b.Name} has no spare waypoint");
        }
        // Neighbours may be equal in targets and damage, so a table that never changed them would
        // pass the loop; comparing the last level with the first rules that out.
        Assert.True(table[^1].TargetDinos > table[0].TargetDinos && table[^1].DamagePerShot < table[0].DamagePerShot);
        // every level has a clearing of its own on the map
        for (int i = 0; i < table.Count; i++)
            for (int j = i + 1; j < table.Count; j++)
                Assert.True(Vector2.Distance(table[i].Area, table[j].Area) > 2f * HuntLevel.ClearingRadius, $"{table[i].Name} and {table[j].Name} overlap");
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void A_beast_roams_from_the_second_level_and_a_survival_dinosaur_from_the_third_and_their_numbers_only_grow(string scene)
    {
        IReadOnlyList<HuntLevel> table = Design(scene).Levels;
        Assert.Equal((0, 0), (table[0].Beasts, table[0].Survivors));
        Assert.True(table[1].Beasts > 0, "the second level has no beast: a player who wins the first meets no death camera");
        Assert.True(table[2].Survivors > 0);
        for (int i = 1; i < table.Count; i++)
        {
            Assert.True(table[i].Beasts >= table[i - 1].Beasts, $"{table[i].Name} has fewer beasts than {table[i - 1].Name}");
            Assert.True(table[i].Survivors >= table[i - 1].Survivors, $"{table[i].Name} has fewer survival dinosaurs than {table[i - 1].Name}");
        }
        // The growth is measured from the levels where each kind is first required. Against the
        // first level, which has none of either, a count that never rose again would also pass.
        Assert.True(table[^1].Beasts > table[1].Beasts && table[^1].Survivors > table[2].Survivors);
    }

    [Theory]
    [InlineData(Quarry.Game.Catalogue.SceneNames.Jungle, 2)]
    [InlineData(Quarry.Game.Catalogue.SceneNames.Desert, 10)]
    public void The_levels_beasts_and_survival_dinosaurs_roam_its_points_and_a_beasts_fall_fills_the_screen_from_a_clear_place(string scene, int level)
    {
        // The level chosen must have at least one beast, since beasts[0] is shot below. The second
        // level is the earliest that the table test above requires to have one.
        using var built = new Built(scene, level, autoHunt: true);
        Assert.True(built.Host.RunUntil(() => built.Gm.GamePanel!.ActiveSelf, 60 * 10), "the hunt did not start");
        // RunUntil stops as soon as the panel is active; two further frames run before the
        // creatures are counted.
        built.Host.RunFrames(2);
        Levels played = built.Gm.levels[level - 1];
        List<AttackingBeastAI> beasts = SceneObject.FindComponents<AttackingBeastAI>();
        List<SurvivalAI> survivors = SceneObject.FindComponents<SurvivalAI>();
        Assert.Equal(played.beasts, beasts.Count);
        Assert.Equal(played.survivalDinos, survivors.Count);
        // The two creature types are joined as Behaviour, which has no WayPoints, so the loop
        // casts back to the actual type to read them.
        foreach (Behaviour roamer in beasts.Cast<Behaviour>().Concat(survivors))
        {
            Assert.StartsWith(MenuChoice.SelectedAnimal + " ", roamer.Name);
            SceneObject?[] points = roamer is AttackingBeastAI b ? b.WayPoints : ((SurvivalAI)roamer).WayPoints;
            // Every level has points with the same names, so a matching name proves nothing; the
            // parent shows which level a point belongs to.
            Assert.All(points, p => Assert.True(p!.Transform.IsChildOf(played.levelObj!.Transform), $"{roamer.Name} roams {p.Name} of another level"));
        }
        Assert.Empty(built.Errors);

        // the player brings the beast down with a shot to the head: its camera takes the screen for 4 seconds
        AttackingBeastAI beast = beasts[0];
        RenderWorld render = built.Host.Runtime.GetSystem<RenderWorld>();
        Camera eye = built.Gm.playerCharacter!.mainCamera!;
        // Settles that the player's camera has the screen before the shot, so that the change
        // after it can only come from the beast's fall.
        Assert.Same(eye, render.ScreenCamera);
        BoxCollider head = beast.HeadCollider!;
        // The collider's centre is in the head's local space and has to be turned into a world
        // position before it can serve as the point of impact.
        Vector3 point = head.Transform.TransformPoint(head.Centre);
        // The hit is made by hand and sent straight to the rules, so the test does not depend on
        // aim or on what stands in the line of fire. Its normal points from the head towards the
        // eye, and its distance is the real one between them.
        built.Host.Runtime.GetSystem<HitRules>().Dispatch(new ShotHit(built.Gm.currentGun, head, point, Vector3.Normalize(eye.Transform.Position - point),
            Vector3.Distance(eye.Transform.Position, point), byArrow: false));
        built.Host.RunFrame();
        Assert.Same(beast.AnimalCam, render.ScreenCamera);
        Assert.False(built.Gm.playerCharacter.crosshair!.SceneObject.ActiveSelf, "the player's crosshair over the death camera's picture");
        Assert.Equal(1, HuntState.AnimalKilled);
        DeathCameraView view = beast.AnimalCam!.GetComponent<DeathCameraView>()!;
        // Read while the death camera is live, one frame after the shot.
        Vector3 focus = view.Focus, at = view.Transform.Position;
        float length = Vector3.Distance(focus, at);
        // Sweeps a ball of radius 0.3 from the fall to the camera; dividing by the length makes
        // the direction a unit vector. The bullet mask leaves out soft scenery, so ferns or dry
        // grass in between do not count as blocking.
        if (built.Host.Runtime.GetSystem<PhysicsWorld>().SphereCast(focus, 0.3f, (at - focus) / length, length, KitLayers.BulletMask, out Hit blocked))
            Assert.Fail($"{blocked.SceneObject.Name} stands between the death camera and the fall");
        // A tenth of a second more than the 4 seconds the camera holds the screen, so that
        // rounding in the frame steps does not decide the result.
        built.Host.RunSeconds(4.1f);
        Assert.Same(eye, render.ScreenCamera);
        Assert.True(built.Gm.playerCharacter.crosshair!.SceneObject.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_hunt_controller_is_wired_to_the_scenes_species_player_interface_and_cut_scene(string scene)
    {
        using var built = new Built(scene);
        GameManager gm = built.Gm;
        // The order must follow GameCatalogue.Species, because entry i here is checked against
        // species i there. A species added to the catalogue needs its field added at the same
        // place.
        SceneObject?[] byCatalogue = [gm.Ankyl, gm.Spinos, gm.T_Rex, gm.Stag, gm.Tiranosaurus, gm.Triceratops, gm.Velociraptor, gm.Apatosaurus];
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            Species s = GameCatalogue.Species[i];
            bool here = s.HuntScene == scene;
            Assert.Equal(here, byCatalogue[i] != null);
            // The cut-scene models have an index of their own, which need not be the species'
            // place in the catalogue. A species of the other scene must leave its slot null.
            Assert.Equal(here, gm.cutSceneDinos[s.CutSceneModelIndex] != null);
            if (!here) continue;
            SceneObject model = gm.cutSceneDinos[s.CutSceneModelIndex]!;
            Assert.True(model.Transform.IsChildOf(gm.cutSceneObj!.Transform));
            Assert.NotNull(model.GetComponentInChildren<MeshRenderer>(includeInactive: true));
            // The cut-scene model is for show only: with no behaviour and no collider, even on
            // inactive children, it cannot act as a creature or be hit.
            Assert.Empty(model.GetComponentsInChildren<Behaviour>(includeInactive: true));
            Assert.Empty(model.GetComponentsInChildren<Collider>(includeInactive: true));
        }
        Assert.Equal("Player", gm.Player!.Tag);
        Assert.NotNull(gm.playerCharacter);
        Assert.NotNull(gm.currentGun);
        Assert.Equal(0, gm.layers);
        // Gathered as plain objects so that panels, texts and sliders of different types can go
        // through one null check; a new interface field on GameManager belongs in this list.
        object?[] settings = [gm.cutScenePanel, gm.GamePanel, gm.objectiveText, gm.huntButton, gm.Scoretext, gm.AnimalRemainText, gm.Timertext,
            gm.ammoText, gm.HealthSlider, gm.shotText, gm.revivePanel, gm.reviveClock, gm.reviveHealth, gm.reviveText, gm.GameOverPanel,
            gm.CompletePanel, gm.LoadingPanel, gm.loadingBar, gm.trackPad, gm.Lookpad];
        Assert.All(settings, Assert.NotNull);
        Assert.Equal(gm.playerCharacter!.maxHitPoints, gm.HealthSlider!.Max);
        Assert.NotNull(gm.revivePanel!.GetComponent<RevivePanelCountdown>());

        // the cut-scene shows the chosen species and types its objective
        Assert.True(gm.cutSceneObj!.ActiveSelf);
        Species chosen = GameCatalogue.FindSpecies(MenuChoice.SelectedAnimal)!;
        Assert.True(gm.cutSceneDinos[chosen.CutSceneModelIndex]!.ActiveSelf);
        // Slots of the other scene's species are null, and the pattern passes over them as well as
        // over hidden models.
        Assert.Equal(1, gm.cutSceneDinos.Count(m => m is { ActiveSelf: true }));
        Camera eye = gm.cutSceneObj.GetComponentInChildren<Camera>()!;
        // Both cameras exist during the cut-scene, and the greater depth ranks its camera above
        // the player's.
        Assert.True(eye.Depth > built.Host.Runtime.GetSystem<RenderWorld>().MainCamera!.Depth);
        // The objective is typed out over time, so it is given six seconds. Its opening word is
        // Chinese because Built sets that language.
        built.Host.RunSeconds(6f);
        Assert.StartsWith("击败 ", gm.objectiveText!.Content);
        Assert.True(gm.huntButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(Quarry.Game.Catalogue.SceneNames.Jungle, 4)]
    [InlineData(Quarry.Game.Catalogue.SceneNames.Desert, 12)]
    public void After_the_hunt_button_the_creatures_find_the_played_levels_points_by_name(string scene, int level)
    {
        using var built = new Built(scene, level, autoHunt: true);
        Assert.True(built.Host.RunUntil(() => built.Gm.GamePanel!.ActiveSelf, 60 * 10));
        Transform played = built.Gm.levels[level - 1].levelObj!.Transform;
        Assert.True(played.SceneObject.ActiveSelf);
        // All levels use the names W1, P1 and so on, so the lookups by name below depend on the
        // played level being the only one active.
        Assert.Single(built.Gm.levels, l => l.levelObj!.ActiveSelf);
        for (int i = 1; i <= HuntScene.RoamPoints; i++) Assert.True(SceneObject.Find($"W{i}")!.Transform.IsChildOf(played), $"W{i}");
        for (int i = 1; i <= HuntScene.AnimalPoints; i++) Assert.True(SceneObject.Find($"P{i}")!.Transform.IsChildOf(played), $"P{i}");
        Vector3 start = built.Gm.levels[level - 1].playerPosition!.Transform.Position;
        Vector3 at = built.Gm.Player!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(at.X, at.Z)) < 0.5f, $"the player is at {at}, not at the level's start {start}");
        // Each target is placed as a child of a waypoint, so the children of all the waypoints
        // together add up to the number of targets.
        Assert.Equal(built.Gm.levels[level - 1].targetDinos, built.Gm.levels[level - 1].dinoWaypoints.Sum(w => w.Transform.ChildCount));
    }

    [Theory]
    [InlineData(Quarry.Game.Catalogue.SceneNames.Jungle, "Ferns", "Bushes")]
    [InlineData(Quarry.Game.Catalogue.SceneNames.Desert, "Dry Grass", "Barrel Cacti")]
    public void Every_copy_of_the_soft_scenery_has_a_box_the_cameras_keep_out_of_and_nothing_else_touches(string scene, string first, string second)
    {
        using var built = new Built(scene);
        var soft = new List<PropBatch>();
        // Hidden levels have soft scenery too, so the search goes down from the scene's roots and
        // includes inactive objects.
        foreach (SceneObject root in built.Host.Runtime.ActiveScene.Roots)
            soft.AddRange(root.GetComponentsInChildren<PropBatch>(includeInactive: true).Where(b => b.Name == first || b.Name == second));
        // Two kinds of scenery, each with at least one batch more than there are levels: 15 levels
        // require 2 * 16 = 32 batches.
        Assert.True(soft.Count >= 2 * (1 + built.Gm.levels.Length), $"{soft.Count} batches of {first} and {second}");
        foreach (PropBatch batch in soft)
        {
            SceneObject boxes = batch.SceneObject.FindChild("Camera Boxes") ?? throw new Xunit.Sdk.XunitException($"{batch.Name} has no camera boxes");
            Assert.Equal(KitLayers.SoftScenery, boxes.Layer);
            // One box for each copy in the batch, all on a single object; a lower count would
            // leave some plants without one.
            Assert.Equal(batch.Count, boxes.GetComponents<BoxCollider>().Count());
        }
        PhysicsWorld physics = built.Host.Runtime.GetSystem<PhysicsWorld>();
        // Runs through every layer, the soft scenery's own included, so bodies pass through the
        // boxes.
        for (int layer = 0; layer < Layers.Count; layer++) Assert.False(physics.LayersCollide(KitLayers.SoftScenery, layer), $"soft scenery collides with layer {layer}");
        // A mask holds one bit for each layer, so a zero result means that bullets ignore this
        // layer.
        Assert.Equal(0, KitLayers.BulletMask & (1 << KitLayers.SoftScenery));
        Assert.Equal(KitLayers.CameraClipMask, built.Gm.playerCharacter!.cameraControl!.clipMask);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_scene_is_lit_fogged_and_seen_as_far_as_its_fog(string scene)
    {
        using var built = new Built(scene);
        RenderWorld world = built.Host.Runtime.GetSystem<RenderWorld>();
        SceneLighting l = world.Lighting;
        Assert.True(l.FogEnabled && l.FogEnd > l.FogStart);
        // For a direction of length 1, a Y below -0.5 means the light falls at more than 30
        // degrees below the horizontal.
        Assert.True(world.Sun!.Direction.Y < -0.5f, "the sun does not shine down");
        Camera main = world.MainCamera!;
        Assert.Equal(Camera.MainCameraTag, main.SceneObject.Tag);
        Assert.True(main.FarClip >= l.FogEnd, "the far plane cuts the view before the fog hides it");
        Assert.NotNull(SceneObject.Find("Terrain")!.GetComponent<TerrainCollider>());
        foreach (PropBatch b in world.ActivePropBatches)
        {
            // Problem returns null for a sound mesh, and otherwise the failure shows what it
            // found.
            Assert.Null(b.Mesh!.Problem());
            Assert.True(b.Count > 0, $"{b.Name} is empty");
        }
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_scene_s_water_reflects_what_the_hunter_sees_from_its_edge(string scene)
    {
        using var built = new Built(scene, viewWater: true);
        RenderWorld world = built.Host.Runtime.GetSystem<RenderWorld>();
        MeshRenderer[] water = world.ActiveRenderers.Where(r => r.SceneObject.Layer == MirrorReflection.WaterLayer).ToArray();
        Assert.NotEmpty(water);
        Assert.All(water, r => Assert.Same(SurfaceShader.Water, r.Material!.Shader));
        // The reflection is set as a texture on the material, so two waters sharing one would show
        // the same reflection.
        Assert.Equal(water.Length, water.Select(r => r.Material).Distinct().Count()); // a material each
        Assert.Equal(MirrorReflection.WaterLayerName, Layers.Name(MirrorReflection.WaterLayer));

        Assert.True(built.Host.RunUntil(() => built.Gm.GamePanel!.ActiveSelf, 2000), "the hunt did not start");
        // The capture opens once the hunt has started and waits for the line that WaterView logs
        // when the hunter is in place, which serves as the signal that the view is ready to test.
        using (var standing = new LogCapture())
            Assert.True(built.Host.RunUntil(() => standing.Count(WaterView.ReadyLine) > 0, 300), "the hunter was never set down at the water");
        built.Host.RunFrames(5);

        // the main camera sees the water, so before it draws the water gets a reflection for it
        Camera main = world.MainCamera!;
        MeshRenderer pond = water[0];
        // The reflection is expected only for water in view, so this is settled first; otherwise a
        // missing texture below could be blamed on the wrong cause.
        Assert.True(main.ViewFrustum().Intersects(pond.WorldBounds), "the water is not in view from its edge");
        world.BeforeDrawing(main);
        Assert.IsType<RenderTexture>(pond.Material!.GetTexture(SurfaceShader.ReflectionTexture));

        // the water mirrors the trees round it but not the ground cover, which is drawn on a layer of its own
        PropBatch[] soft = world.ActivePropBatches
            .Where(b => b.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true).Any(c => c.SceneObject.Layer == KitLayers.SoftScenery))
            .ToArray();
        // Assert.All passes on an empty array, so the batches must first be shown to exist.
        Assert.NotEmpty(soft);
        Assert.All(soft, b => Assert.Equal(HuntWorld.GroundCoverLayer, b.SceneObject.Layer));
        PropBatch palms = world.ActivePropBatches.First(b => b.Name.Contains("Palms", StringComparison.Ordinal));
        foreach (MeshRenderer r in water)
        {
            int reflected = r.GetComponent<MirrorReflection>()!.m_ReflectLayers;
            Assert.Equal(0, reflected & (1 << HuntWorld.GroundCoverLayer));
            Assert.NotEqual(0, reflected & (1 << palms.SceneObject.Layer));
        }
        // and draws nearer than the hunter sees, yet far enough for the trees standing round it
        float reach = pond.GetComponent<MirrorReflection>()!.Reach;
        Assert.True(reach < main.FarClip, $"the reflection draws as far as the hunter sees ({reach} m)");
        Vector3 eye = main.Transform.Position;
        // Zero also stands for no palm found, which the check after the loop turns into a failure.
        float farthestPalm = 0f;
        foreach (Matrix4x4 palm in palms.Placements)
        {
            // A placement is relative to its batch, so its translation is carried through the
            // batch's transform to give the foot in the world.
            Vector3 foot = Vector3.Transform(palm.Translation, palms.Transform.LocalToWorld);
            // Counts palms whose flat distance from the water's centre is less than the water's
            // full width: for water 20 m wide, a palm 15 m from the centre counts and one at 25 m
            // does not.
            if (Vector2.Distance(new Vector2(foot.X, foot.Z), new Vector2(pond.WorldBounds.Centre.X, pond.WorldBounds.Centre.Z)) < pond.WorldBounds.Size.X)
                farthestPalm = MathF.Max(farthestPalm, Vector3.Distance(eye, foot));
        }
        Assert.True(farthestPalm > 0f, "no palm stands by the water");
        Assert.True(farthestPalm < reach, $"a palm by the water, {farthestPalm} m off, stands beyond the reflection's {reach} m");
        // Ground cover is left out of the reflection only; the main camera must still draw its
        // layer.
        Assert.True(main.Sees(HuntWorld.GroundCoverLayer), "the hunter does not see the ground cover");
        Assert.Empty(built.Errors);
    }
}
