/*
 * Builds an outdoor scene from code when the scene registered under the demo's name is loaded.
 * Build sets the lighting, then samples HeightAt into a Heightfield, and the terrain, shapes,
 * trees, rocks and camera read their heights from that one ground, so it must exist before them.
 * Trees and rocks draw from one seeded random stream in turn, so the order of those calls decides
 * where things land. The shapes are handed on to DemoShowcase, and the panel comes last.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Effects;
using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// The look of the game before its real scenes exist: rolling hills under a sky with fog, a pond, a
/// row of lit shapes, and a few hundred trees and rocks drawn as prop batches, seen from a camera that
/// flies with the mouse and WASD (or tours the valley by itself).
/// </summary>
public static class DemoScene
{

    // the palette, shared with the window tests that look for it on the screen
    public static readonly Colour SkyTop = new(0.30f, 0.56f, 0.92f);
    public static readonly Colour SkyHorizon = new(0.80f, 0.88f, 0.94f);
    public static readonly Colour SkyBottom = new(0.62f, 0.68f, 0.66f);
    public static readonly Colour Grass = new(0.42f, 0.68f, 0.27f);
    public static readonly Colour Meadow = new(0.62f, 0.74f, 0.32f);
    public static readonly Colour Rock = new(0.58f, 0.54f, 0.48f);
    public static readonly Colour Sand = new(0.86f, 0.78f, 0.55f);

    /// <summary>
    /// Shared by the pond's surface, the sand along its shore and the height below which no tree is
    /// planted, so these move together when it changes.
    /// </summary>
    public const float WaterLevel = -1.2f;
    private const float Size = 400f;
    /// <summary>
    /// Cells per side: 400 / 80 makes each 5 units wide. The grid needs one more point than cells,
    /// 81 a side, and runs from -200 to 200 on both axes.
    /// </summary>
    private const int Cells = 80;

    /// <summary>Adds the demo to the runtime's scenes; <paramref name="tour"/> makes the camera fly a round by itself.</summary>
    public static void Register(Runtime runtime, bool tour = false) =>
        runtime.Scenes.Register(SceneNames.Demo, scene => Build(runtime, tour));

    public static void Build(Runtime runtime, bool tour)
    {
        var world = runtime.GetSystem<RenderWorld>();
        SetLighting(world.Lighting);

        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Maths.Euler(48f, -35f, 0f);
        sun.AddComponent<Sun>().Intensity = 0.72f;

        Heightfield ground = MakeGround();
        BuildTerrain(ground);
        BuildPond();
        List<SceneObject> shapes = BuildShapes(ground);
        // The seed fixes the layout. BuildRocks continues where BuildTrees leaves the stream, so a
        // change in how many numbers the trees draw also moves the rocks.
        var random = new GameRandom(7);
        BuildTrees(ground, random);
        BuildRocks(ground, random);
        BuildCamera(ground, tour);
        DemoShowcase.Build(ground, shapes);
        DemoPanel.Build();
    }

    private static void SetLighting(SceneLighting l)
    {
        l.SkyTopColour = SkyTop;
        l.SkyHorizonColour = SkyHorizon;
        l.SkyBottomColour = SkyBottom;
        l.FogEnabled = true;
        // Fog in the horizon's colour lets distant ground melt into the sky. It ends at 240, short
        // of the camera's far clip of 260, so the clipped edge stays hidden.
        l.FogColour = SkyHorizon;
        l.FogStart = 70f;
        l.FogEnd = 240f;
        l.AmbientColour = new Colour(0.47f, 0.52f, 0.6f);
        l.AmbientGroundColour = new Colour(0.34f, 0.31f, 0.26f);
    }

    // ---- ground ------------------------------------------------------------------------------------

    /// <summary>Hills all round a gentle valley in the middle, where the camera starts and the pond lies.</summary>
    private static Heightfield MakeGround() =>
        Heightfield.FromFunction(Cells + 1, Cells + 1, Size / Cells, new Vector3(-Size / 2f, 0f, -Size / 2f), HeightAt);

    /// <summary>
    /// Sums three parts: rolling waves, a rim of hills and the pond's basin. The rim factor is 0 at
    /// 60 units from the centre and 1 at 190; it scales the waves from 0.35 to 1.35 and, squared,
    /// raises the hills gently at first. The angle term gives three swells round the circle, so at
    /// 190 the hills add between 10.4 and 26.
    /// </summary>
    private static float HeightAt(float x, float z)
    {
        float rolling = 5f * MathF.Sin(x * 0.021f + 0.6f) * MathF.Cos(z * 0.017f - 0.4f)
                        + 2.2f * MathF.Sin(x * 0.057f + z * 0.031f)
                        + 1.1f * MathF.Sin(z * 0.11f + 1.7f) * MathF.Sin(x * 0.093f);
        float fromCentre = MathF.Sqrt(x * x + z * z);
        float rim = Maths.InverseLerp(60f, 190f, fromCentre);
        float hills = 26f * rim * rim * (0.7f + 0.3f * MathF.Sin(MathF.Atan2(z, x) * 3f));
        // A cone-shaped dip centred on (-28, 34): 4.5 deep in the middle, 2.25 at 11 units out,
        // and nothing from 22 on.
        float pond = -4.5f * MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, z), new Vector2(-28f, 34f)) / 22f);
        return rolling * (0.35f + rim) + hills + pond;
    }

    private static Colour GroundColour(Vector3 p, Vector3 n)
    {
        // a little unevenness from triangle to triangle gives the faceted look its grain
        float grain = (MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f) % 1f * 0.09f;
        // Shifts the blend by up to 0.4 either way, so the change from grass to meadow does not
        // follow a contour line. At height 9 the blend is 0.5 before the shift and 0.1 to 0.9
        // after it.
        float patches = 0.4f * MathF.Sin(p.X * 0.052f + 1.3f) * MathF.Sin(p.Z * 0.047f);
        Colour c = p.Y < WaterLevel + 0.5f ? Sand
            : Colour.Lerp(Grass, Meadow, Maths.InverseLerp(2f, 16f, p.Y) + patches);
        // The bounds run downwards because a smaller n.Y means a steeper slope: 0.82 (about 35
        // degrees) gives no rock, 0.735 half, 0.65 (about 49 degrees) full rock. Steep sand is
        // blended too.
        if (n.Y < 0.82f) c = Colour.Lerp(c, Rock, Maths.InverseLerp(0.82f, 0.65f, n.Y));
        return c * (1f + grain);
    }

    private static void BuildTerrain(Heightfield ground)
    {
        var terrain = new SceneObject("Terrain");
        // One white material serves all the chunks, since the colours come from GroundColour.
        var material = new Material(Colour.White) { Name = "Ground" };
        foreach (Mesh chunk in MeshBuilder.TerrainChunks(ground, 32, GroundColour))
        {
            var part = new SceneObject(chunk.Name, terrain);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = chunk;
            r.Material = material;
        }
    }

    /// <summary>
    /// The centre repeats the (-28, 34) of the dip in HeightAt; move both together or the water
    /// leaves its basin.
    /// </summary>
    private static void BuildPond() =>
        ReflectingWater.Add("Pond", null, new Vector3(-28f, WaterLevel, 34f), 48f, new Colour(0.25f, 0.55f, 0.78f, 0.7f));

    // ---- things to look at -------------------------------------------------------------------------

    private static List<SceneObject> BuildShapes(Heightfield ground)
    {
        (Mesh mesh, Colour colour, float lift)[] shapes =
        [
            (MeshBuilder.Box(new Vector3(2.4f)).Faceted(), new Colour(0.93f, 0.36f, 0.26f), 1.2f),
            (MeshBuilder.Sphere(1.4f, 14, 9).Faceted(), new Colour(0.98f, 0.78f, 0.22f), 1.4f),
            (MeshBuilder.Cylinder(1.1f, 3f, 12).Faceted(), new Colour(0.32f, 0.62f, 0.93f), 1.5f),
            (MeshBuilder.Cone(1.4f, 3.2f, 10).Faceted(), new Colour(0.62f, 0.4f, 0.86f), 1.6f),
            (MeshBuilder.Capsule(0.9f, 3.4f, 12, 3).Faceted(), new Colour(0.95f, 0.55f, 0.72f), 1.7f),
            (MeshBuilder.Box(new Vector3(1.6f, 4f, 1.6f)).Faceted(), new Colour(0.30f, 0.78f, 0.66f), 2f),
        ];
        var group = new SceneObject("Shapes");
        var made = new List<SceneObject>();
        for (int i = 0; i < shapes.Length; i++)
        {
            // Spaces the six shapes 4 apart from x = -10 to 10 and bows the row towards the
            // camera's start at z = -22: the end shapes stand at z = 0, the middle two at -3.2.
            float x = -10f + i * 4f, z = -4f + MathF.Abs(i - 2.5f) * 1.6f;
            var o = new SceneObject(shapes[i].mesh.Name, group);
            // The lift is half the shape's height, such as 1.5 for the cylinder of 3, so it rests
            // on the ground.
            o.Transform.Position = new Vector3(x, ground.HeightAt(x, z) + shapes[i].lift, z);
            o.Transform.Rotation = Maths.Euler(0f, i * 23f, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = shapes[i].mesh;
            r.Material = new Material(shapes[i].colour) { Name = shapes[i].mesh.Name };
            made.Add(o);
        }
        return made;
    }

    private static Mesh TreeMesh()
    {
        Mesh trunk = MeshBuilder.Cylinder(0.28f, 2.4f, 6);
        Mesh crown = MeshBuilder.Cone(1.7f, 3.4f, 7);
        Mesh top = MeshBuilder.Cone(1.2f, 2.6f, 7);
        var leaves = new Colour(0.20f, 0.50f, 0.22f);
        MeshPart[] parts =
        [
            new(trunk, Matrix4x4.CreateTranslation(0f, 1.2f, 0f), new Colour(0.45f, 0.30f, 0.18f)),
            new(crown, Matrix4x4.CreateTranslation(0f, 3.6f, 0f), leaves),
            new(top, Matrix4x4.CreateTranslation(0f, 5.3f, 0f), leaves * 1.15f),
        ];
        return MeshBuilder.Combine("Tree", parts).Faceted();
    }

    /// <summary>The tree as the distance shows it: one crown over a thin trunk, a third of the triangles.</summary>
    private static Mesh FarTreeMesh()
    {
        // Keeps the outline of TreeMesh, with a trunk 2.4 high and a crown 1.7 in radius from 1.9
        // to 6.6, so the swap at FarDistance shows little. Change both meshes together.
        MeshPart[] parts =
        [
            new(MeshBuilder.Cone(0.3f, 2.4f, 3), Matrix4x4.CreateTranslation(0f, 1.2f, 0f), new Colour(0.45f, 0.30f, 0.18f)),
            new(MeshBuilder.Cone(1.7f, 4.7f, 5), Matrix4x4.CreateTranslation(0f, 4.25f, 0f), new Colour(0.21f, 0.52f, 0.23f)),
        ];
        return MeshBuilder.Combine("Far tree", parts).Faceted();
    }

    private static void BuildTrees(Heightfield ground, GameRandom random)
    {
        var trees = new SceneObject("Trees");
        var batch = trees.AddComponent<PropBatch>();
        batch.Mesh = TreeMesh();
        batch.FarMesh = FarTreeMesh();
        batch.FarDistance = 70f;
        batch.Material = new Material(Colour.White) { Name = "Tree" };
        int placed = 0;
        // The cap on tries ends the loop even when few spots qualify, so there may be fewer than
        // 700 trees.
        for (int tries = 0; tries < 4000 && placed < 700; tries++)
        {
            float x = random.Range(-Size / 2f + 4f, Size / 2f - 4f), z = random.Range(-Size / 2f + 4f, Size / 2f - 4f);
            if (MathF.Abs(x) < 18f && z > -40f && z < 24f) continue; // keep the camera's valley open
            float y = ground.HeightAt(x, z);
            // Rejects ground below -0.4, which is the pond and its shore, and slopes steeper than
            // about 37 degrees.
            if (y < WaterLevel + 0.8f || ground.NormalAt(x, z).Y < 0.8f) continue;
            // Sunk by 0.2 so the trunk's downhill side does not hang clear of a slope.
            batch.Add(new Vector3(x, y - 0.2f, z), random.Range(0f, 360f), random.Range(0.75f, 1.35f));
            placed++;
        }
    }

    private static void BuildRocks(Heightfield ground, GameRandom random)
    {
        var rocks = new SceneObject("Rocks");
        var batch = rocks.AddComponent<PropBatch>();
        batch.Mesh = MeshBuilder.Sphere(1f, 7, 5).Faceted();
        batch.FarMesh = MeshBuilder.Sphere(1f, 5, 3).Faceted();
        batch.FarDistance = 50f;
        batch.DrawDistance = 160f; // a rock that far is a speck in the fog
        batch.Material = new Material(Rock * 1.05f) { Name = "Rock" };
        for (int i = 0; i < 260; i++)
        {
            float x = random.Range(-Size / 2f + 4f, Size / 2f - 4f), z = random.Range(-Size / 2f + 4f, Size / 2f - 4f);
            float s = random.Range(0.4f, 1.6f);
            // Flattens the unit sphere: the height factor is at most 0.8 and the side factors at
            // least 0.9. The centre lies at ground level, so about half of each rock is buried.
            var scale = new Vector3(s * random.Range(0.9f, 1.5f), s * random.Range(0.5f, 0.8f), s * random.Range(0.9f, 1.4f));
            batch.Add(new Vector3(x, ground.HeightAt(x, z), z), Maths.Euler(random.Range(-10f, 10f), random.Range(0f, 360f), 0f), scale);
        }
    }

    private static void BuildCamera(Heightfield ground, bool tour)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0f, ground.HeightAt(0f, -22f) + 3.2f, -22f);
        // DemoFlyCamera reads its starting yaw and pitch from this rotation on its first frame, so
        // the 6 degree tilt survives the first mouse move.
        o.Transform.Rotation = Maths.Euler(6f, 0f, 0f);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.2f;
        camera.FarClip = 260f;
        // Only one of the two movers is added, so they do not compete for the transform.
        if (tour)
        {
            var t = o.AddComponent<DemoTour>();
            t.ground = ground;
        }
        else o.AddComponent<DemoFlyCamera>();
        o.AddComponent<DemoAimHighlight>();
    }
}
