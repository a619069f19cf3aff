/*
 * Builds a developer scene that shows the creatures under the hunt's own controller and rules.
 * Register ties Build to the scene's name, and Build then works in a fixed order: shared hunt
 * state, lighting, land and navigation, the controller with player and HUD, the creatures, and
 * last the script that directs them. One heightfield serves the terrain mesh, the collider, the
 * navigation and the placing of things. One random sequence runs through rocks, forest and flowers
 * in turn, so an extra draw in one of them moves what is placed after it. The hunt's state is
 * static and outlives the scene, which is why it is reset first.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// The creatures on show: a meadow ringed by forest where all eight dinosaurs patrol a hunt's waypoints
/// among a deer, a boar and an ibex, seen by a camera that a timed script moves through three shots — the
/// parade, a T-Rex that hears a shot and charges the camera until a head shot drops it, and a Stegosaurus
/// felled by body shots. The real hunt's rules run it: its controller, waypoints, hit rules and shot message.
/// </summary>
public static class CreatureShowcase
{

    public static readonly Colour SkyTop = new(0.32f, 0.58f, 0.93f);
    /// <summary>
    /// Also the fog colour, so distant ground fades into the same colour as the horizon behind it.
    /// </summary>
    public static readonly Colour SkyHorizon = new(0.82f, 0.9f, 0.95f);
    public static readonly Colour Grass = new(0.45f, 0.7f, 0.28f);
    public static readonly Colour Meadow = new(0.66f, 0.76f, 0.33f);
    public static readonly Colour Soil = new(0.55f, 0.45f, 0.3f);

    /// <summary>
    /// The side of the square ground, centred on the origin, so it runs from -210 to 210 on X and
    /// Z.
    /// </summary>
    private const float Size = 420f;
    /// <summary>
    /// Cells along a side: 420 / 168 makes each 2.5 wide. The heightfield takes one sample more
    /// than this per side, since samples sit on the cells' corners.
    /// </summary>
    private const int Cells = 168;

    /// <summary>Where the herd wanders: the level's dinosaur waypoints.</summary>
    internal static readonly Vector2[] HerdPoints =
    {
        new(-30f, 20f), new(-12f, 16f), new(8f, 18f), new(28f, 22f), new(-24f, 36f),
        new(-4f, 32f), new(16f, 34f), new(34f, 40f), new(-16f, 52f), new(6f, 50f), new(26f, 56f),
    };

    /// <summary>The other animals' points P1 to P7, off to the herd's left.</summary>
    internal static readonly Vector2[] AnimalPoints =
    {
        new(-56f, 14f), new(-64f, 28f), new(-52f, 38f), new(-70f, 46f), new(-58f, 58f), new(-46f, 24f), new(-66f, 6f),
    };

    /// <summary>The charging T-Rex's own beat, behind the camera's first place and far from the herd.</summary>
    internal static readonly Vector2[] ChargerPoints = { new(-6f, -80f), new(6f, -82f), new(0f, -85f) };

    /// <summary>Where the camera watches the charge from: within hearing of the charger's beat, far out of the herd's.</summary>
    internal static readonly Vector2 ChargeLookout = new(0f, -126f);

    /// <summary>
    /// Only the builder is stored here; nothing is created until the scene is opened.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(SceneNames.Creatures, _ => Build(runtime));

    public static void Build(Runtime runtime)
    {
        // Comes before anything that belongs to the hunt is built, so no value from an earlier
        // hunt carries over.
        ResetHunt();
        var world = runtime.GetSystem<RenderWorld>();
        SetLighting(world.Lighting);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Maths.Euler(50f, -30f, 0f);
        sun.AddComponent<Sun>().Intensity = 0.78f;

        Heightfield ground = Ground();
        BuildTerrain(ground);
        // A fixed seed places the rocks, trees and flowers the same way in each run.
        var random = new GameRandom(11);
        // The rocks have to exist before the navigation surface is baked, because their obstacles
        // are an input to it.
        List<NavObstacle> obstacles = BuildRocks(ground, random);
        BuildForest(ground, random);
        BuildFlowers(ground, random);
        // Only the ground and the rocks shape the walkable surface; trees and flowers add no
        // obstacles.
        runtime.GetSystem<NavigationSystem>().SetSurface(NavSurface.Bake(ground, obstacles, new NavBakeSettings { CellSize = 1f, AgentRadius = 0.8f }));
        CreatureHitRules.Install(runtime);

        (GameManager hunt, PlayerCharacter player, WeaponBehaviour weapon) = BuildHunt(ground);
        Camera camera = BuildCamera(ground);

        var dinos = new List<AttackingAI>();
        // One dinosaur for each species, at the waypoint with the same index, so there must be at
        // least as many herd points as species. The list ends up in catalogue order, which the
        // choice of the victim below depends on. Headings go up in steps of 47 degrees (0, 47, 94)
        // so the herd does not face one way.
        for (int i = 0; i < GameCatalogue.Species.Count; i++)
        {
            SceneObject waypoint = hunt.levels[0].dinoWaypoints[i];
            SceneObject dino = SceneObject.Copy(CreatureTemplates.TargetDinosaur(GameCatalogue.Species[i]), waypoint.Transform.Position,
                Maths.Euler(0f, i * 47f, 0f), waypoint.Transform);
            dinos.Add(dino.GetComponent<AttackingAI>()!);
        }
        SceneObject[] animals = CreatureTemplates.OtherAnimals();
        // Indices into the animal templates: five animals stand at the first five points, and the
        // last two points start empty.
        int[] kinds = { 0, 1, 2, 0, 1 };
        for (int i = 0; i < kinds.Length; i++)
        {
            Vector3 at = Place(ground, AnimalPoints[i]);
            SceneObject.Copy(animals[kinds[i]], at, Maths.Euler(0f, i * 71f, 0f));
        }
        // The lookup can return null, so this name has to match the catalogue's entry.
        Species rex = GameCatalogue.FindSpecies("T-Rex")!;
        // A second T-Rex, besides the one in the herd. It starts at its own first point and,
        // unlike the herd, is given no waypoint transform.
        SceneObject charger = SceneObject.Copy(CreatureTemplates.TargetDinosaur(rex), Place(ground, ChargerPoints[0]), Maths.Euler(0f, 180f, 0f));
        hunt.dinos.AddRange(dinos);
        hunt.dinos.Add(charger.GetComponent<AttackingAI>()!);
        // Counts the herd and the charger, nine with eight species; the deer and other animals are
        // left out. The count is taken after both additions and must stay below them.
        hunt.TotalAnimal = hunt.dinos.Count;

        var director = new SceneObject("Showcase").AddComponent<CreatureShowcaseScript>();
        director.ground = ground;
        director.view = camera;
        director.player = player;
        director.weapon = weapon;
        director.charger = charger.GetComponent<AttackingAI>();
        // Works because the list was filled in catalogue order, so a species' index is also its
        // dinosaur's index.
        director.victim = dinos[GameCatalogue.IndexOf("Stegosaurus")];
        // The script takes scene objects rather than coordinates, so each point gets an empty
        // marker standing on the ground.
        director.chargerPoints = new SceneObject[ChargerPoints.Length];
        for (int i = 0; i < ChargerPoints.Length; i++)
        {
            director.chargerPoints[i] = new SceneObject("Charger point " + (i + 1));
            director.chargerPoints[i].Transform.Position = Place(ground, ChargerPoints[i]);
        }
    }

    /// <summary>The hunt's shared state as a hunt scene sets it when it opens, with the grace period on for the parade.</summary>
    private static void ResetHunt()
    {
        // The general reset runs first so that the values set below it are the ones that remain.
        GameManager.ResetSharedState();
        MenuChoice.Levelno = 1;
        // The timer and the damage repeat the figures BuildHunt gives the level, 600 and 30;
        // change them together.
        HuntState.Timer = 600f;
        HuntState.dinoDamage = 30f;
        HuntState.rewardEarned = true;
    }

    /// <summary>
    /// Fog is complete at 260, short of the camera's far clip at 300, so ground and trees have
    /// already faded into the horizon colour before they are cut off.
    /// </summary>
    private static void SetLighting(SceneLighting l)
    {
        l.SkyTopColour = SkyTop;
        l.SkyHorizonColour = SkyHorizon;
        l.SkyBottomColour = new Colour(0.6f, 0.68f, 0.62f);
        l.FogEnabled = true;
        l.FogColour = SkyHorizon;
        l.FogStart = 90f;
        l.FogEnd = 260f;
        l.AmbientColour = new Colour(0.5f, 0.55f, 0.62f);
        l.AmbientGroundColour = new Colour(0.36f, 0.33f, 0.27f);
    }

    // ---- the meadow --------------------------------------------------------------------------------

    private static Heightfield Ground() =>
        Heightfield.FromFunction(Cells + 1, Cells + 1, Size / Cells, new Vector3(-Size / 2f, 0f, -Size / 2f), HeightAt);

    /// <summary>
    /// The height is a gentle roll of at most 1.9 up or down, plus the rim hills. The rim follows
    /// an ellipse centred on (0, -30) with half-axes 120 and 128, and BuildForest repeats the same
    /// ellipse to keep trees out. The lookout at z = -126 gives dz = -0.75, just inside the 0.8
    /// where the hills begin.
    /// </summary>
    internal static float HeightAt(float x, float z)
    {
        float rolling = 1.3f * MathF.Sin(x * 0.043f + 0.4f) * MathF.Cos(z * 0.037f - 0.2f) + 0.6f * MathF.Sin(x * 0.11f + z * 0.07f);
        // hills rise all round the meadow (which reaches back to the charge's lookout)
        float dx = x / 120f, dz = (z + 30f) / 128f;
        // On the ellipse itself, at x = 120 and z = -30, the distance is 1, so rim is 0.2 / 0.35 =
        // 0.57 and the hill adds 22 * 0.57 * 0.57, about 7.2. Squaring makes the slope start
        // gently.
        float rim = Maths.InverseLerp(0.8f, 1.15f, MathF.Sqrt(dx * dx + dz * dz));
        return rolling + 22f * rim * rim;
    }

    /// <summary>
    /// The point's Y is the world's Z. The height is read from the heightfield rather than from the
    /// formula, so things stand on the same ground the terrain is made from.
    /// </summary>
    private static Vector3 Place(Heightfield ground, Vector2 p) => new(p.X, ground.HeightAt(p.X, p.Y), p.Y);

    /// <summary>
    /// Gives the colour of a piece of ground from its position and its normal alone, so the same
    /// place gets the same colour in each run.
    /// </summary>
    private static Colour GroundColour(Vector3 p, Vector3 n)
    {
        // The large factor makes the fraction jump from place to place, like noise. The remainder
        // keeps the sign of the sine, so grain lies between -0.08 and 0.08 and the final colour is
        // scaled by 0.92 to 1.08.
        float grain = (MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f) % 1f * 0.08f;
        float patches = 0.5f + 0.5f * MathF.Sin(p.X * 0.06f + 1.1f) * MathF.Sin(p.Z * 0.05f);
        Colour c = Colour.Lerp(Grass, Meadow, patches);
        // Flat ground has n.Y = 1 and stays grass. Soil starts at 0.85, a slope of about 32
        // degrees, is half mixed at 0.775 and complete at 0.7, about 46 degrees.
        if (n.Y < 0.85f) c = Colour.Lerp(c, Soil, Maths.InverseLerp(0.85f, 0.7f, n.Y));
        return c * (1f + grain);
    }

    private static void BuildTerrain(Heightfield ground)
    {
        var terrain = new SceneObject("Terrain");
        // White leaves the chunks' own colours from GroundColour unchanged when the two are
        // multiplied. One material is shared by the chunks.
        var material = new Material(Colour.White) { Name = "Ground" };
        foreach (Mesh chunk in MeshBuilder.TerrainChunks(ground, 35, GroundColour))
        {
            var part = new SceneObject(chunk.Name, terrain);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = chunk;
            r.Material = material;
        }
        // Collision uses the heightfield directly, on the parent object, so it does not depend on
        // how the mesh is cut into chunks.
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;
    }

    /// <summary>
    /// Makes up to 40 rocks in one batch and returns an obstacle for each rock placed. A spot in a
    /// clearing is skipped, not drawn again, so there are usually fewer.
    /// </summary>
    private static List<NavObstacle> BuildRocks(Heightfield ground, GameRandom random)
    {
        var rocks = new SceneObject("Rocks");
        var batch = rocks.AddComponent<PropBatch>();
        batch.Mesh = MeshBuilder.Sphere(1f, 7, 5).Faceted();
        batch.Material = new Material(new Colour(0.6f, 0.57f, 0.52f)) { Name = "Rock" };
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 40; i++)
        {
            float x = random.Range(-100f, 100f), z = random.Range(-110f, 100f);
            if (MathF.Abs(x) < 50f && z > 10f && z < 80f) continue; // the herd's ground stays open
            // This strip holds the charger's points, near z = -80, and the way from there to the
            // lookout at z = -126.
            if (MathF.Abs(x) < 16f && z < -60f) continue; // so does the charge's
            float s = random.Range(0.5f, 1.8f);
            // The vertical factor stays below 1 and the other two at 1 or above, so rocks come out
            // wider than they are tall.
            var scale = new Vector3(s * random.Range(1f, 1.5f), s * random.Range(0.5f, 0.8f), s * random.Range(1f, 1.4f));
            // Sunk by 0.1 so that no gap shows under a rock on sloping ground.
            batch.Add(new Vector3(x, ground.HeightAt(x, z) - 0.1f, z), Maths.Euler(0f, random.Range(0f, 360f), 0f), scale);
            // The sphere has radius 1, so its scale is its half-size. Taking the larger of X and Z
            // covers the rock whichever way it was turned: a scale of (1.2, 0.6, 1.4) gives a
            // radius of 1.4 and a height of 1.2.
            obstacles.Add(NavObstacle.Cylinder(new Vector3(x, ground.HeightAt(x, z), z), MathF.Max(scale.X, scale.Z), 2f * scale.Y));
        }
        return obstacles;
    }

    /// <summary>
    /// Scatters trees over the hills around the meadow as copies in a single batch, with a simpler
    /// mesh for the distant ones.
    /// </summary>
    private static void BuildForest(Heightfield ground, GameRandom random)
    {
        var trees = new SceneObject("Forest");
        var batch = trees.AddComponent<PropBatch>();
        var leaves = new Colour(0.2f, 0.5f, 0.22f);
        MeshPart[] parts =
        [
            new(MeshBuilder.Cylinder(0.35f, 3f, 6), Matrix4x4.CreateTranslation(0f, 1.5f, 0f), new Colour(0.45f, 0.3f, 0.18f)),
            new(MeshBuilder.Cone(2.2f, 4.2f, 7), Matrix4x4.CreateTranslation(0f, 4.6f, 0f), leaves),
            new(MeshBuilder.Cone(1.6f, 3.2f, 7), Matrix4x4.CreateTranslation(0f, 6.7f, 0f), leaves * 1.15f),
        ];
        batch.Mesh = MeshBuilder.Combine("Tree", parts).Faceted();
        batch.Material = new Material(Colour.White) { Name = "Tree" };
        batch.FarDistance = 90f;
        // One five-sided cone stands in for the two crown cones, over a three-sided trunk, to keep
        // the many distant trees cheap. Its size and colours follow the near tree's so that the
        // change at 90, where the fog also begins, is hard to see.
        batch.FarMesh = MeshBuilder.Combine("Far tree",
        [
            new(MeshBuilder.Cone(0.35f, 3f, 3), Matrix4x4.CreateTranslation(0f, 1.5f, 0f), new Colour(0.45f, 0.3f, 0.18f)),
            new(MeshBuilder.Cone(2.2f, 6f, 5), Matrix4x4.CreateTranslation(0f, 5.5f, 0f), leaves),
        ]).Faceted();
        int placed = 0;
        // Spots in the meadow are thrown away, so tries and trees are counted apart. The meadow
        // takes about 18 percent of the area, so 1100 trees need some 1340 tries; the limit of
        // 8000 ends the loop even if a larger clearing left too little room.
        for (int tries = 0; tries < 8000 && placed < 1100; tries++)
        {
            // The margin of 4 keeps trunks off the edge of the heightfield.
            float x = random.Range(-Size / 2f + 4f, Size / 2f - 4f), z = random.Range(-Size / 2f + 4f, Size / 2f - 4f);
            float dx = x / 120f, dz = (z + 30f) / 128f;
            // The same ellipse and the same 0.8 at which HeightAt starts the hills, compared in
            // squares to save the root. At z = -30 a tree at x = 90 is refused (0.56 against 0.64)
            // and one at x = 100 is kept (0.69).
            if (dx * dx + dz * dz < 0.8f * 0.8f) continue; // the meadow itself
            batch.Add(new Vector3(x, ground.HeightAt(x, z) - 0.2f, z), random.Range(0f, 360f), random.Range(0.8f, 1.4f));
            placed++;
        }
    }

    /// <summary>
    /// Each colour needs its own mesh, because the colour is part of the mesh, and so its own
    /// batch: four batches of 500 flowers. They are drawn only to a distance of 70, since such
    /// small things hardly show farther off.
    /// </summary>
    private static void BuildFlowers(Heightfield ground, GameRandom random)
    {
        Colour[] colours = { new(0.97f, 0.9f, 0.3f), new(0.95f, 0.95f, 0.95f), new(0.9f, 0.4f, 0.6f), new(0.55f, 0.5f, 0.95f) };
        for (int c = 0; c < colours.Length; c++)
        {
            var flowers = new SceneObject("Flowers " + (c + 1));
            var batch = flowers.AddComponent<PropBatch>();
            MeshPart[] parts =
            [
                new(MeshBuilder.Cylinder(0.02f, 0.35f, 3), Matrix4x4.CreateTranslation(0f, 0.17f, 0f), new Colour(0.3f, 0.55f, 0.2f)),
                new(MeshBuilder.Sphere(0.09f, 5, 3), Matrix4x4.CreateTranslation(0f, 0.37f, 0f), colours[c]),
            ];
            batch.Mesh = MeshBuilder.Combine("Flower", parts).Faceted();
            batch.Material = new Material(Colour.White) { Name = "Flower" };
            batch.DrawDistance = 70f;
            for (int i = 0; i < 500; i++)
            {
                float x = random.Range(-90f, 90f), z = random.Range(-120f, 95f);
                batch.Add(new Vector3(x, ground.HeightAt(x, z), z), random.Range(0f, 360f), random.Range(0.8f, 1.6f));
            }
        }
    }

    // ---- the hunt around the creatures -------------------------------------------------------------

    private static (GameManager, PlayerCharacter, WeaponBehaviour) BuildHunt(Heightfield ground)
    {
        // The nine targets are the eight species plus the charger, in line with the TotalAnimal
        // that Build sets. Build places the herd from this level's waypoints, so they must be
        // filled in before it goes on.
        var level = new Levels { levelName = "Showcase", targetDinos = 9, dinoDamagePerShot = 30f, levelTimer = 600f };
        var points = new SceneObject("Waypoints");
        level.dinoWaypoints = new SceneObject[HerdPoints.Length];
        for (int i = 0; i < HerdPoints.Length; i++)
        {
            var w = new SceneObject("Dino point " + (i + 1), points);
            w.Transform.Position = Place(ground, HerdPoints[i]);
            level.dinoWaypoints[i] = w;
        }
        for (int i = 0; i < AnimalPoints.Length; i++)
        {
            // Unlike the herd's points, these are not stored in the level; they exist only as
            // named objects in the scene.
            var p = new SceneObject("P" + (i + 1), points);
            p.Transform.Position = Place(ground, AnimalPoints[i]);
        }

        var playerObject = new SceneObject("Player") { Tag = "Player" };
        PlayerCharacter player = playerObject.AddComponent<PlayerCharacter>();
        WeaponBehaviour weapon = new SceneObject("Rifle", playerObject).AddComponent<WeaponBehaviour>();
        level.playerPosition = playerObject;

        Canvas hud = InterfaceBuilder.ScreenCanvas("HUD");
        Text shot = InterfaceBuilder.Text(hud.SceneObject, "Shot message", "", 84f, HorizontalAlign.Centre, VerticalAlign.Middle);
        shot.Rect.Place(new Vector2(0.5f, 0.3f), new Vector2(0.5f), Vector2.Zero, new Vector2(1600f, 220f));
        shot.Effect = TextEffect.Outline;
        shot.EffectDistance = 4f;
        // The message starts hidden and empty; the controller receives it below as shotText.
        shot.SceneObject.SetActive(false);
        Text title = InterfaceBuilder.Text(hud.SceneObject, "Title", "CRETACEOUS QUARRY  -  creatures", 34f);
        title.Rect.Place(new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(40f, 30f), new Vector2(900f, 50f));
        title.Effect = TextEffect.Shadow;
        Slider health = InterfaceBuilder.Slider(hud.SceneObject, "Health", 0f, 100f, 100f);
        health.Rect.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(420f, 36f));

        var o = new SceneObject(GameManager.ObjectName);
        // Held as a GameManager, the type the rest of the hunt knows, while the object itself is
        // the quiet version that runs no hunt.
        GameManager hunt = o.AddComponent<ShowcaseController>();
        hunt.levels = new[] { level };
        hunt.Player = playerObject;
        hunt.playerCharacter = player;
        hunt.currentGun = weapon;
        hunt.HealthSlider = health;
        hunt.shotText = shot;
        // Sets the same static as OnCreate does, so the controller can be found once this method
        // returns, whenever the engine runs OnCreate.
        GameManager.Instance = hunt;
        return (hunt, player, weapon);
    }

    /// <summary>
    /// Only a starting place, 5 above the ground at the origin; Build hands the camera to the
    /// script, which takes it from there.
    /// </summary>
    private static Camera BuildCamera(Heightfield ground)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, ground.HeightAt(0f, 0f) + 5f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.NearClip = 0.2f;
        camera.FarClip = 300f;
        return camera;
    }

    /// <summary>
    /// The hunt controller the creatures read (the level's waypoints, the HUD's shot message, the score),
    /// without a hunt of its own: the showcase places its animals itself and has no cut-scene or clock.
    /// </summary>
    private sealed class ShowcaseController : GameManager
    {
        /// <summary>
        /// Does not call the base method, so what GameManager does on creation is replaced by these
        /// two steps.
        /// </summary>
        protected override void OnCreate()
        {
            Instance = this;
            HuntReports.Install(Runtime);
        }
        /// <summary>
        /// Empty on purpose, as is OnUpdate: a call to the base method in either would bring back
        /// the work of a normal hunt, which would compete with the script.
        /// </summary>
        protected override void OnFirstFrame() { }
        protected override void OnUpdate() { }
    }
}
