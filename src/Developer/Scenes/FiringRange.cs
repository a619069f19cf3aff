/*
 * Builds the whole range in code when its scene is loaded: lighting, a ground computed from
 * HeightAt, the lane's walls and furniture, random trees, the player, the screen and the targets.
 * The order in Build follows what each step is handed: the player goes to the RangeHud, the hud to
 * every target, and the player and starting weapon to a RangeController, which takes over at run
 * time. Solid makes things that block and Decor things that are only seen. Distances run along +Z
 * from z = 0, so a target's z is its range in metres.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Scenes;
using Quarry.Game.Shooting;

namespace Quarry.Developer.Scenes;

/// <summary>What a launch of the firing range starts with: a weapon slot in hand (-1: the M4) and the aim up.</summary>
public sealed record RangeStart(int Weapon = -1, bool Scoped = false);

/// <summary>
/// The firing range, where the player kit is tried out: a long lane between walls with an earth bank at
/// its end, bullseye boards on stands at 10, 20 and 35 metres, one running on a rail, a dinosaur cut-out at
/// 60 and a far board at 120 metres for the sniper, and hay bales to fill with arrows. Every board swings
/// back when hit and scores the ring it took.
/// </summary>
public static class FiringRange
{

    private static readonly Colour Grass = new(0.42f, 0.64f, 0.28f);
    private static readonly Colour Meadow = new(0.56f, 0.7f, 0.32f);
    private static readonly Colour Gravel = new(0.7f, 0.66f, 0.58f);
    private static readonly Colour Earth = new(0.55f, 0.42f, 0.28f);
    private static readonly Colour Concrete = new(0.72f, 0.7f, 0.66f);
    private static readonly Colour Timber = new(0.55f, 0.38f, 0.22f);
    private static readonly Colour Hay = new(0.88f, 0.76f, 0.38f);

    /// <summary>
    /// Walls, ground height, ground colour and tree clearing are all worked out from this and
    /// LaneEnd, so changing either moves them together; the targets, benches and bales have fixed
    /// places.
    /// </summary>
    private const float LaneHalfWidth = 20f;
    private const float LaneEnd = 205f;

    /// <summary>
    /// The slot Build puts in for a negative RangeStart.Weapon, so the controller gets a real slot
    /// number from here.
    /// </summary>
    public const int DefaultWeapon = 6;

    /// <summary>
    /// Only registers a builder. Build runs when the scene is asked for, with the same start each
    /// time; a null start becomes the default RangeStart.
    /// </summary>
    public static void Register(Runtime runtime, RangeStart? start = null) =>
        runtime.Scenes.Register(SceneNames.Range, _ => Build(runtime, start ?? new RangeStart()));

    public static void Build(Runtime runtime, RangeStart start)
    {
        RangeTarget.RegisterRule(runtime.GetSystem<HitRules>());

        var world = runtime.GetSystem<RenderWorld>();
        SetLighting(world.Lighting);
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Maths.Euler(50f, -30f, 0f);
        sun.AddComponent<Sun>().Intensity = 0.75f;

        Heightfield ground = MakeGround();
        BuildGround(ground);
        BuildLane();
        // A fixed seed, used for the trees alone, so the wood comes out the same on each build.
        var random = new GameRandom(11);
        BuildTrees(ground, random);

        // The player stands just behind the benches, at x = 0, in the gap between them.
        SceneObject playerObject = PlayerRig.Build(new Vector3(0f, 0f, -1.2f), Quaternion.Identity);
        var player = playerObject.GetComponent<PlayerCharacter>()!;
        EnemyDetection.AddTo(player, PlayerRig.AimRange);
        RangeHud hud = RangeHud.Build(player);
        BuildTargets(hud);

        var control = new SceneObject("Range Controller").AddComponent<RangeController>();
        control.player = player;
        control.startWeapon = start.Weapon >= 0 ? start.Weapon : DefaultWeapon;
        control.startScoped = start.Scoped;
    }

    private static void SetLighting(SceneLighting l)
    {
        l.SkyTopColour = new Colour(0.3f, 0.55f, 0.9f);
        l.SkyHorizonColour = new Colour(0.82f, 0.88f, 0.93f);
        l.SkyBottomColour = new Colour(0.62f, 0.68f, 0.66f);
        l.FogEnabled = true;
        // Copied from the horizon so that distant ground fades into the sky; the horizon colour
        // must be set first.
        l.FogColour = l.SkyHorizonColour;
        l.FogStart = 90f;
        l.FogEnd = 420f;
        l.AmbientColour = new Colour(0.5f, 0.54f, 0.62f);
        l.AmbientGroundColour = new Colour(0.36f, 0.32f, 0.26f);
    }

    // ---- ground ------------------------------------------------------------------------------------

    private static Heightfield MakeGround() =>
        Heightfield.FromFunction(71, 121, 4f, new Vector3(-140f, 0f, -60f), HeightAt);

    /// <summary>Flat in the lane, an earth bank behind the targets, and low hills all round.</summary>
    private static float HeightAt(float x, float z)
    {
        // How far a point lies outside the range, from 0 in the lane to 1 in the full hills,
        // taking the largest of the sideways, behind and beyond distances. At x = 41, z = 100 the
        // sideways part gives (41 - 22) / 38 = 0.5 and wins.
        float outside = MathF.Max(Maths.InverseLerp(LaneHalfWidth + 2f, LaneHalfWidth + 40f, MathF.Abs(x)),
            MathF.Max(Maths.InverseLerp(-14f, -50f, z), Maths.InverseLerp(LaneEnd + 30f, LaneEnd + 80f, z)));
        // The waves swing between 4 and 16 m, scaled by outside: halfway out, the hills are 2 to 8
        // m high.
        float hills = outside * (10f + 6f * MathF.Sin(x * 0.05f + 0.7f) * MathF.Cos(z * 0.03f));
        // A ridge 9 m high at z = 215, falling to nothing 14 m before and behind it, and fading
        // sideways between 30 and 60 m from the middle. At the lane's end, z = 205, it is already
        // about 2.6 m high.
        float bank = 9f * MathF.Max(0f, 1f - MathF.Abs(z - (LaneEnd + 10f)) / 14f) * (1f - Maths.InverseLerp(LaneHalfWidth + 10f, LaneHalfWidth + 40f, MathF.Abs(x)));
        // The higher of the two, not their sum, so the bank runs into the hills without piling up
        // on them.
        return MathF.Max(hills, bank);
    }

    /// <summary>
    /// Handed to the terrain mesher as a function of point and normal. Later rules blend over
    /// earlier ones, so their order matters.
    /// </summary>
    private static Colour GroundColour(Vector3 p, Vector3 n)
    {
        // A speckle worked out from the position alone, so a point has the same shade on each
        // build. The remainder keeps its sign, so brightness shifts by up to 8 per cent either
        // way.
        float grain = (MathF.Sin(p.X * 12.9898f + p.Z * 78.233f) * 43758.547f) % 1f * 0.08f;
        bool lane = MathF.Abs(p.X) < LaneHalfWidth && p.Z > -12f && p.Z < LaneEnd;
        // In the lane the two greens alternate in bands along z that repeat about every 18 m;
        // elsewhere the mix follows height, reaching full Meadow at 14 m.
        Colour c = lane ? Colour.Lerp(Grass, Meadow, 0.5f + 0.5f * MathF.Sin(p.Z * 0.35f)) : Colour.Lerp(Grass, Meadow, Maths.InverseLerp(0f, 14f, p.Y));
        if (p.Y > 0.5f && p.Z > LaneEnd - 5f && MathF.Abs(p.X) < LaneHalfWidth + 20f) c = Colour.Lerp(c, Earth, 0.75f);
        // Steeper than about 32 degrees shows earth. On a steep part of the bank this comes on top
        // of the blend above, leaving seven eighths earth.
        if (n.Y < 0.85f) c = Colour.Lerp(c, Earth, 0.5f);
        return c * (1f + grain);
    }

    /// <summary>
    /// One collider on the parent covers the whole field, while the chunks below it only draw. They
    /// share a white material, as their colours come from GroundColour.
    /// </summary>
    private static void BuildGround(Heightfield ground)
    {
        var terrain = new SceneObject("Ground");
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;
        var material = new Material(Colour.White) { Name = "Ground" };
        foreach (Mesh chunk in MeshBuilder.TerrainChunks(ground, 30, GroundColour))
        {
            var part = new SceneObject(chunk.Name, terrain);
            var r = part.AddComponent<MeshRenderer>();
            r.Mesh = chunk;
            r.Material = material;
        }
    }

    /// <summary>
    /// The position is in world space even with a parent, and marks the box's centre: a wall 2.5
    /// high must sit at y = 1.25 to stand on the ground. Collider and mesh take the same size, so
    /// what is seen is what blocks.
    /// </summary>
    private static SceneObject Solid(string name, SceneObject? parent, Vector3 position, Vector3 size, Colour colour, float yaw = 0f, string? tag = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = Maths.Euler(0f, yaw, 0f);
        if (tag != null) o.Tag = tag;
        o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size).Faceted();
        r.Material = new Material(colour) { Name = name };
        return o;
    }

    /// <summary>
    /// No collider, so shots and the player pass through. As in Solid, the position is in world
    /// space.
    /// </summary>
    private static void Decor(string name, SceneObject parent, Mesh mesh, Vector3 position, Colour colour)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(colour) { Name = name };
    }

    // ---- the lane ----------------------------------------------------------------------------------

    private static void BuildLane()
    {
        var lane = new SceneObject("Lane");
        float length = LaneEnd + 14f;
        // With a length of 219 and a middle at 95.5, the side walls run from z = -14 to 205,
        // meeting the back wall and the stop butt.
        float mid = (LaneEnd - 14f) * 0.5f;
        // Half the wall's 0.6 thickness is added to its position, so its inner face lies exactly
        // on LaneHalfWidth.
        Solid("Left Wall", lane, new Vector3(-LaneHalfWidth - 0.3f, 1.25f, mid), new Vector3(0.6f, 2.5f, length), Concrete);
        Solid("Right Wall", lane, new Vector3(LaneHalfWidth + 0.3f, 1.25f, mid), new Vector3(0.6f, 2.5f, length), Concrete);
        // The extra 1.2 covers the thickness of both side walls, closing the corners.
        Solid("Back Wall", lane, new Vector3(0f, 1.5f, -14f), new Vector3(LaneHalfWidth * 2f + 1.2f, 3f, 0.6f), Concrete);
        Solid("Stop Butt", lane, new Vector3(0f, 3f, LaneEnd), new Vector3(LaneHalfWidth * 2f, 6f, 2f), Earth);

        // the firing point: a bench, a roof on posts, and a white line at the bench's foot
        for (int i = -1; i <= 1; i += 2)
        {
            // The loop's i is -1, then 1, mirroring everything about the middle. The benches span
            // 1.9 to 4.5 m on each side, leaving 3.8 m open between them.
            Solid("Bench", lane, new Vector3(3.2f * i, 0.8f, -0.5f), new Vector3(2.6f, 0.07f, 0.7f), Timber);
            Solid("Bench Leg", lane, new Vector3(3.2f * i - 1.15f, 0.4f, -0.5f), new Vector3(0.1f, 0.8f, 0.6f), Timber * 0.8f);
            Solid("Bench Leg", lane, new Vector3(3.2f * i + 1.15f, 0.4f, -0.5f), new Vector3(0.1f, 0.8f, 0.6f), Timber * 0.8f);
            Solid("Roof Post", lane, new Vector3(6f * i, 1.8f, -0.4f), new Vector3(0.2f, 3.6f, 0.2f), Timber);
            Solid("Roof Post", lane, new Vector3(6f * i, 1.8f, -8f), new Vector3(0.2f, 3.6f, 0.2f), Timber);
        }
        var roof = Solid("Roof", lane, new Vector3(0f, 3.75f, -4.2f), new Vector3(13f, 0.15f, 8.4f), new Colour(0.42f, 0.24f, 0.16f));
        // Solid can only turn about the vertical, so the pitch is set afterwards, on collider and
        // mesh alike.
        roof.Transform.Rotation = Maths.Euler(-4f, 0f, 0f);
        // Raised 2 cm, since a plane level with the ground would flicker against it.
        Decor("Firing Line", lane, MeshBuilder.Plane(LaneHalfWidth * 2f, 0.12f), new Vector3(0f, 0.02f, 0.2f), Colour.White);

        // distance boards along the left wall
        foreach (int metres in new[] { 10, 20, 35, 60, 120 })
        {
            var sign = Solid("Distance Board", lane, new Vector3(-LaneHalfWidth + 0.4f, 1.9f, metres), new Vector3(0.1f, 0.6f, 1.2f), Colour.White);
            Text label = InterfaceBuilder.WorldText("Distance", new Vector3(-LaneHalfWidth + 1.2f, 3.1f, metres), metres + " m", 0.9f, sign);
            label.Colour = new Colour(1f, 0.9f, 0.35f);
        }

        // hay bales half-way down on the right: a soft wall to fill with arrows
        for (int i = 0; i < 6; i++)
        {
            // Two rows of three, each bale 0.9 high: bale 4 lies in the upper row at x = 10.25, y
            // = 1.35, resting on bale 1.
            float x = 9f + (i % 3) * 1.25f, y = 0.45f + (i / 3) * 0.9f;
            Solid("Hay Bale", lane, new Vector3(x, y, 14f), new Vector3(1.2f, 0.9f, 0.9f), Hay * (0.92f + 0.05f * (i % 2)), 0f);
        }
    }

    private static void BuildTrees(Heightfield ground, GameRandom random)
    {
        var trees = new SceneObject("Trees");
        // All the trees are placements of one combined mesh in a single batch, not separate
        // objects, and no collider is added for them.
        var batch = trees.AddComponent<PropBatch>();
        var leaves = new Colour(0.2f, 0.48f, 0.22f);
        MeshPart[] parts =
        [
            new(MeshBuilder.Cylinder(0.3f, 2.6f, 6), Matrix4x4.CreateTranslation(0f, 1.3f, 0f), new Colour(0.45f, 0.3f, 0.18f)),
            new(MeshBuilder.Cone(1.9f, 3.8f, 7), Matrix4x4.CreateTranslation(0f, 3.9f, 0f), leaves),
            new(MeshBuilder.Cone(1.3f, 2.8f, 7), Matrix4x4.CreateTranslation(0f, 5.7f, 0f), leaves * 1.15f),
        ];
        batch.Mesh = MeshBuilder.Combine("Tree", parts).Faceted();
        batch.Material = new Material(Colour.White) { Name = "Tree" };
        // Stops at 420 trees. The limit on tries guarantees an end even if the clearing below were
        // widened until few places passed.
        for (int tries = 0; tries < 3000 && batch.Count < 420; tries++)
        {
            // Keeps 4 m inside the heightfield's edges, which lie at 140 m to each side and at z =
            // -60 and 420.
            float x = random.Range(-136f, 136f), z = random.Range(-56f, 416f);
            // Nothing grows within 25 m of the middle line between z = -20 and 229. A refused
            // place costs a try but no tree.
            if (MathF.Abs(x) < LaneHalfWidth + 5f && z > -20f && z < LaneEnd + 24f) continue;
            // Sunk 0.2 m so that the trunk's foot does not hang in the air on a slope.
            batch.Add(new Vector3(x, ground.HeightAt(x, z) - 0.2f, z), random.Range(0f, 360f), random.Range(0.8f, 1.45f));
        }
    }

    // ---- the targets -------------------------------------------------------------------------------

    private static readonly Lazy<Mesh> BoardMesh = new(MakeBoard);

    /// <summary>A round bullseye board of radius 1 facing -Z: rings of white, black, blue, red and a gold middle.</summary>
    private static Mesh MakeBoard()
    {
        // Ten rings from the outside in, two to a colour.
        Colour[] rings =
        [
            new(0.95f, 0.95f, 0.92f), new(0.95f, 0.95f, 0.92f), new(0.1f, 0.1f, 0.12f), new(0.1f, 0.1f, 0.12f),
            new(0.2f, 0.5f, 0.85f), new(0.2f, 0.5f, 0.85f), new(0.86f, 0.14f, 0.12f), new(0.86f, 0.14f, 0.12f),
            new(0.98f, 0.82f, 0.2f), new(0.98f, 0.82f, 0.2f),
        ];
        var parts = new MeshPart[rings.Length + 1];
        Mesh disc = MeshBuilder.Cylinder(1f, 1f, 28);
        // The cylinder stands along Y, so its Y scale is the thickness; it is scaled first, then
        // turned to face along Z, then moved. This timber backing is slightly wider than the rings
        // and lies behind them.
        parts[0] = new MeshPart(disc, Matrix4x4.CreateScale(1.04f, 0.06f, 1.04f) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                                      * Matrix4x4.CreateTranslation(0f, 0f, 0.03f), Timber);
        for (int i = 0; i < rings.Length; i++)
        {
            // Full discs lie on one another, not cut rings: radius 1 for the first down to 0.1 for
            // the last. Each sits 3 mm nearer the shooter, so the smaller one shows and the faces
            // do not flicker.
            float r = 1f - i * 0.1f;
            parts[i + 1] = new MeshPart(disc, Matrix4x4.CreateScale(r, 0.004f, r) * Matrix4x4.CreateRotationX(MathF.PI / 2f)
                                              * Matrix4x4.CreateTranslation(0f, 0f, -0.002f - i * 0.003f), rings[i]);
        }
        return MeshBuilder.Combine("Bullseye", parts);
    }

    private static void BuildTargets(RangeHud hud)
    {
        var targets = new SceneObject("Targets");
        Board(targets, hud, "Board 10 m", new Vector3(-7f, 0f, 10f), 0.45f, 1.35f);
        Board(targets, hud, "Board 20 m", new Vector3(0f, 0f, 20f), 0.5f, 1.4f);
        Board(targets, hud, "Board 35 m", new Vector3(7f, 0f, 35f), 0.55f, 1.45f);
        Board(targets, hud, "Board 120 m", new Vector3(-3f, 0f, 120f), 1.1f, 2f);
        Cutout(targets, hud, new Vector3(4f, 0f, 60f));

        // the running target: a board on a sled drawn along a rail
        Decor("Rail", targets, MeshBuilder.Box(new Vector3(26f, 0.12f, 0.3f)).Faceted(), new Vector3(0f, 0.06f, 27f), new Colour(0.35f, 0.36f, 0.38f));
        var sled = new SceneObject("Running Target");
        // Must equal the mover's from. The sled's picture and board are placed at this same world
        // point, so they ride with no offset.
        sled.Transform.Position = new Vector3(-12f, 0f, 27f);
        sled.AddComponent<PhysicsBody>().IsKinematic = true;
        var mover = sled.AddComponent<RangeMover>();
        mover.from = new Vector3(-12f, 0f, 27f);
        mover.to = new Vector3(12f, 0f, 27f);
        mover.seconds = 4.5f;
        Decor("Sled", sled, MeshBuilder.Box(new Vector3(1.2f, 0.3f, 0.6f)).Faceted(), new Vector3(-12f, 0.2f, 27f), new Colour(0.3f, 0.3f, 0.32f));
        // postOnly leaves the post visible but without a collider.
        Board(sled, hud, "Running Board", new Vector3(-12f, 0f, 27f), 0.45f, 1.25f, postOnly: true);
    }

    /// <summary>A board of <paramref name="radius"/> on a post, its centre <paramref name="height"/> up, swinging on a hinge at its foot.</summary>
    private static void Board(SceneObject parent, RangeHud hud, string name, Vector3 foot, float radius, float height, bool postOnly = false)
    {
        var stand = new SceneObject(name, parent);
        stand.Transform.Position = foot;
        var postMaterial = new Material(Timber) { Name = "Post" };
        // Puts the board's centre at the asked height once the board is hung radius + 0.05 above
        // the hinge. For the 10 m board: 1.35 - 0.45 - 0.05 = 0.85, which is also the post's
        // length, so height must exceed radius + 0.05.
        float hingeY = height - radius - 0.05f;
        var post = new SceneObject("Post", stand);
        post.Transform.LocalPosition = new Vector3(0f, hingeY * 0.5f, 0.08f);
        var pr = post.AddComponent<MeshRenderer>();
        pr.Mesh = MeshBuilder.Box(new Vector3(0.12f, hingeY, 0.12f)).Faceted();
        pr.Material = postMaterial;
        if (!postOnly) post.AddComponent<BoxCollider>().Size = new Vector3(0.12f, hingeY, 0.12f);

        var hinge = new SceneObject("Hinge", stand);
        hinge.Transform.LocalPosition = new Vector3(0f, hingeY, 0f);
        var board = new SceneObject("Board", hinge) { Tag = RangeTarget.TargetTag };
        board.Transform.LocalPosition = new Vector3(0f, radius + 0.05f, 0f);
        board.Transform.LocalScale = Vector3.One;
        // a round board from three boxes: a square and a cross, so no shot strikes the air beside it
        board.AddComponent<BoxCollider>().Size = new Vector3(radius * 1.5f, radius * 1.5f, 0.08f);
        board.AddComponent<BoxCollider>().Size = new Vector3(radius * 2f, radius * 0.9f, 0.08f);
        board.AddComponent<BoxCollider>().Size = new Vector3(radius * 0.9f, radius * 2f, 0.08f);
        var r = board.AddComponent<MeshRenderer>();
        r.Mesh = ScaledBoard(radius);
        // One material per board, also handed to its RangeTarget, so a change to it stays on this
        // board. White lets the mesh's own colours through.
        var material = new Material(Colour.White) { Name = name };
        r.Material = material;
        var target = board.AddComponent<RangeTarget>();
        target.hinge = hinge.Transform;
        target.radius = radius;
        target.material = material;
        target.hud = hud;
    }

    /// <summary>
    /// Kept for the life of the program and keyed by the exact radius. The 10 m and running boards,
    /// both 0.45, share one mesh, so a board must not alter it.
    /// </summary>
    private static readonly Dictionary<float, Mesh> ScaledBoards = new();

    private static Mesh ScaledBoard(float radius)
    {
        if (ScaledBoards.TryGetValue(radius, out Mesh? m)) return m;
        // Only width and height are scaled. Shrinking the depth too would bring the rings closer
        // together and could make them flicker.
        MeshPart[] parts = [new(BoardMesh.Value, Matrix4x4.CreateScale(radius, radius, 1f), Colour.White)];
        return ScaledBoards[radius] = MeshBuilder.Combine("Bullseye", parts);
    }

    /// <summary>A steel T-Rex cut-out on two legs: head, body, tail and tiny arms, for the hunters to practise on.</summary>
    private static void Cutout(SceneObject parent, RangeHud hud, Vector3 foot)
    {
        var stand = new SceneObject("T-Rex Cut-out", parent);
        stand.Transform.Position = foot;
        var hinge = new SceneObject("Hinge", stand);
        hinge.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        var steel = new Colour(0.4f, 0.45f, 0.4f);
        var dark = new Colour(0.25f, 0.28f, 0.25f);
        // a flat silhouette seen from the side, facing the shooter across its width
        (Vector3 centre, Vector3 size, float roll, Colour colour)[] plates =
        [
            (new(0f, 2.2f, 0f), new(2.6f, 1.2f, 0.06f), 8f, steel),
            (new(-2.3f, 2.3f, 0f), new(2.4f, 0.55f, 0.06f), -10f, steel),
            (new(-3.7f, 2.7f, 0f), new(1.2f, 0.28f, 0.06f), -18f, steel),
            (new(1.55f, 2.9f, 0f), new(0.55f, 0.9f, 0.06f), -35f, steel),
            (new(2.1f, 3.35f, 0f), new(1.2f, 0.6f, 0.06f), 0f, steel),
            (new(2.45f, 3.05f, 0f), new(0.8f, 0.16f, 0.06f), 0f, dark),
            (new(1.3f, 1.8f, 0f), new(0.45f, 0.12f, 0.06f), -40f, dark),
            (new(-0.4f, 1.1f, 0f), new(0.4f, 1.4f, 0.06f), 10f, dark),
            (new(0.5f, 1.1f, 0f), new(0.4f, 1.4f, 0.06f), -8f, dark),
        ];
        var material = new Material(Colour.White) { Name = "Cut-out" };
        var body = new SceneObject("Cut-out", hinge) { Tag = RangeTarget.TargetTag };
        var meshes = new MeshPart[plates.Length];
        // Each plate is used twice, as a part of the one drawn mesh and as an object with a
        // collider. Both come from the same centre, size and roll, so the silhouette and what can
        // be hit stay in step.
        for (int i = 0; i < plates.Length; i++)
        {
            var (centre, size, roll, colour) = plates[i];
            // Rolled before it is moved, so a plate turns about its own centre. The matrix wants
            // radians, while Maths.Euler below takes degrees.
            meshes[i] = new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationZ(roll * Maths.Deg2Rad)
                                                                   * Matrix4x4.CreateTranslation(centre), colour);
            // The colliders sit on these children, so each carries the target tag itself; the
            // RangeTarget is on their parent.
            var plate = new SceneObject("Plate", body) { Tag = RangeTarget.TargetTag };
            plate.Transform.LocalPosition = centre;
            plate.Transform.LocalRotation = Maths.Euler(0f, 0f, roll);
            plate.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, 0.12f);
        }
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Combine("T-Rex cut-out", meshes).Faceted();
        r.Material = material;
        var target = body.AddComponent<RangeTarget>();
        target.hinge = hinge.Transform;
        // The silhouette has no rings, so no radius is set either.
        target.rings = false;
        target.material = material;
        target.hud = hud;
        // Hung on the stand, not the hinge, so it stays put while the cut-out swings. Decor wants
        // a world position, hence the added foot.
        Decor("Cut-out Foot", stand, MeshBuilder.Box(new Vector3(3f, 0.2f, 0.8f)).Faceted(), foot + new Vector3(0f, 0.1f, 0f), dark);
    }
}
