/*
 * Describes the desert hunt to the shared scene builder: its ground, colours, light, levels and
 * props. Constructing it fixes the oasis water level from the ground as it is before the pool's
 * hollow is cut, and GroundColour and BuildOasis later read that level. HeightAt and GroundColour
 * work from a position, with no randomness of their own in the code here. The scenery methods draw
 * from the world's shared random generator, so adding, removing or reordering a draw moves
 * whatever is placed after it. Ground is marked as kept clear before the plants are scattered,
 * because their placing tests ask for that clearance.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Scenes;

/// <summary>
/// The desert: wind-ribbed dunes and hard flats under a warm haze, banded red mesas round the rim and between
/// the hunting grounds, saguaros, barrel cacti, dead trees and bleached bones, where the Tiranosaurus, the
/// Triceratops, the Velociraptor and the Apatosaurus are hunted, and beside the cut-scene's stage a small
/// oasis: a pool under date palms. Fifteen levels, one flat each.
/// </summary>
public sealed class DesertScene : HuntSceneDesign
{

    public static readonly Colour SkyTop = new(0.28f, 0.52f, 0.86f);
    public static readonly Colour SkyHorizon = new(0.96f, 0.86f, 0.70f);
    /// <summary>
    /// Nearly the same as SkyHorizon, so that ground fading into the fog meets the sky without a
    /// hard edge. Change the two together.
    /// </summary>
    public static readonly Colour Haze = new(0.94f, 0.83f, 0.67f);
    public static readonly Colour Sand = new(0.93f, 0.79f, 0.55f);
    public static readonly Colour ShadedSand = new(0.84f, 0.66f, 0.44f);
    public static readonly Colour Hardpan = new(0.83f, 0.68f, 0.50f);
    public static readonly Colour RedRock = new(0.72f, 0.44f, 0.29f);
    public static readonly Colour OasisGrass = new(0.50f, 0.58f, 0.26f);
    public static readonly Colour WetSand = new(0.66f, 0.53f, 0.36f);

    /// <summary>The oasis lies behind the cut-scene's stage as its camera first looks, clear of every level's clearing and start.</summary>
    private static readonly Vector2 OasisCentre = new(84f, -34f);
    /// <summary>
    /// The measure for the whole oasis: the hollow, its ground colours, the kept-clear ring, the
    /// planting distances and the water sheet are this radius plus or times a constant, so changing
    /// it moves them together.
    /// </summary>
    private const float OasisRadius = 9f;

    /// <summary>How far the oasis reflects: far enough for the mesas over its far side, the desert's landmarks.</summary>
    private const float OasisReach = 150f;

    /// <summary>
    /// The level is taken round a ring of radius 10.5, with a drop of 0.5, on GroundBeforeOasis
    /// rather than HeightAt. The hollow already lowers the ground from 14 inwards, so measuring on
    /// HeightAt would let the pool's own bank pull its water down.
    /// </summary>
    public DesertScene() => WaterLevel = WaterBelowRim(OasisCentre, OasisRadius + 1.5f, 0.5f, GroundBeforeOasis);

    /// <summary>The oasis pool's surface; the ground of its hollow lies below it.</summary>
    public float WaterLevel { get; }

    public static void Register(Runtime runtime, HuntSceneOptions? options = null) => HuntScene.Register(runtime, new DesertScene(), options);

    public override string Name => SceneNames.Desert;

    public override IReadOnlyList<string> Species { get; } = ["Tiranosaurus", "Triceratops", "Velociraptor", "Apatosaurus"];

    /// <summary>
    /// The desert's open ground gives the hunter a little more time than the jungle, with the same rise in
    /// targets and fall in damage: from 3 in 130 s at 50 a hit to 8 in 195 s at 22, and the same beasts and
    /// survival dinosaurs: a beast from the second level, two from the eighth; a survivor from the third, two
    /// from the tenth.
    /// </summary>
    public static readonly HuntLevel[] LevelTable =
    [
        new("Dry Wash",         new(-168f, -168f),  45f, 3,  6, 2, 50f, 130f, 0, 0),
        new("Red Flats",        new( -56f, -168f),   0f, 3,  6, 2, 48f, 125f, 1, 0),
        new("Bone Field",       new(  56f, -168f),   0f, 4,  7, 3, 46f, 155f, 1, 1),
        new("Cactus Garden",    new( 168f, -168f), 315f, 4,  7, 3, 44f, 150f, 1, 1),
        new("Mesa Gate",        new( 168f,  -56f), 270f, 4,  7, 3, 42f, 145f, 1, 1),
        new("Dune Sea",         new( -56f,  -56f),  45f, 5,  8, 4, 40f, 170f, 1, 1),
        new("Sun Basin",        new(-168f,  -56f),  90f, 5,  8, 4, 38f, 165f, 1, 1),
        new("Vulture Rock",     new(-168f,   56f),  90f, 5,  8, 4, 36f, 160f, 2, 1),
        new("Salt Pan",         new( -56f,   56f), 135f, 6,  9, 5, 34f, 180f, 2, 1),
        new("Canyon Mouth",     new(  56f,   56f), 225f, 6,  9, 5, 32f, 175f, 2, 2),
        new("Windy Dunes",      new( 168f,   56f), 270f, 6,  9, 5, 30f, 170f, 2, 2),
        new("Old Riverbed",     new( 168f,  168f), 225f, 7, 10, 6, 28f, 190f, 2, 2),
        new("Twin Mesas",       new(  56f,  168f), 180f, 7, 10, 6, 26f, 185f, 2, 2),
        new("Scorpion Hollow",  new( -56f,  168f), 180f, 8, 11, 6, 24f, 200f, 2, 2),
        new("Tyrant's Anvil",   new(-168f,  168f), 135f, 8, 11, 7, 22f, 195f, 2, 2),
    ];

    public override IReadOnlyList<HuntLevel> Levels => LevelTable;

    /// <summary>
    /// The levels stand on a four by four grid at -168, -56, 56 and 168 on both axes. This is the
    /// one grid point LevelTable leaves free, so a sixteenth level here would share its ground with
    /// the cut-scene.
    /// </summary>
    public override Vector2 Showcase { get; } = new(56f, -56f);

    /// <summary>
    /// The orbit camera starts at this bearing from the stage and looks back along 230 - 180 = 50
    /// degrees. The oasis lies (28, 22) from the stage, a bearing of about 52 degrees, so it is
    /// behind the model in the first view. Moving the stage or the oasis calls for a new bearing.
    /// </summary>
    public override float ShowcaseBearing => 230f;

    // ---- ground, sky and sun ----------------------------------------------------------------------

    public override float HeightAt(float x, float z)
    {
        // The hollow is cut by distance from the oasis centre: nothing at 14 or beyond, the full
        // 2.6 from 2.7 inwards. The outer edge is passed to Smooth first, so that the weight grows
        // towards the centre.
        float oasis = Vector2.Distance(new Vector2(x, z), OasisCentre);
        return GroundBeforeOasis(x, z) - 2.6f * Smooth(OasisRadius + 5f, OasisRadius * 0.3f, oasis);
    }

    /// <summary>
    /// The ground without the pool's hollow. It is separate from HeightAt so that the constructor
    /// can find the water level from it.
    /// </summary>
    private float GroundBeforeOasis(float x, float z)
    {
        // dunes: ridges across the prevailing wind, their crests wandering
        float u = x * 0.8f + z * 0.6f, v = -x * 0.6f + z * 0.8f;
        // Ridges run across u, one about every 74 units (2 pi / 0.085). The inner sine shifts
        // their phase along v, which is what makes the crests wander.
        float dune = 2.6f * MathF.Sin(u * 0.085f + 1.6f * MathF.Sin(v * 0.021f));
        // Squares the wave but keeps its sign, which flattens the low parts and sharpens the
        // crests: a full 2.6 becomes about 2.84, while half of it, 1.3, becomes only about 0.71.
        dune = dune * MathF.Abs(dune) * 0.42f;
        float swell = 4.2f * MathF.Sin(x * 0.012f + 0.3f) * MathF.Cos(z * 0.015f + 1.1f);
        float clear = ClearingWeight(x, z, 30f);
        // A clearing is calmed, not levelled. At full weight the swell keeps half its height (4.2
        // falls to 2.1) and the dunes a fifth (2.84 falls to about 0.57), so things placed there
        // still need OnGround.
        float h = swell * (1f - 0.5f * clear) + dune * (1f - 0.8f * clear);
        // the rim rises to a plateau behind cliffs
        return h + 46f * RimWeight(x, z, 222f);
    }

    /// <summary>
    /// Layers the colours from the widest to the most particular, each over the last: dune,
    /// hardpan, grass, wet sand, then rock. The order matters, since rock comes last so that steep
    /// ground shows red wherever it is.
    /// </summary>
    public override Colour GroundColour(Vector3 p, Vector3 n)
    {
        // the wind's side of a dune is lit and pale, the lee side darker
        float lee = Maths.Clamp01(0.5f + (n.X * 0.8f + n.Z * 0.6f) * 2.2f);
        // Flat ground gets 0.5, an even mix of the two sands. The 0.8 and 0.6 are the dunes' own u
        // direction from GroundBeforeOasis, so the shading follows the ridges only while the two
        // agree.
        Colour c = Colour.Lerp(Sand, ShadedSand, lee);
        float clear = ClearingWeight(p.X, p.Z, 10f);
        c = Colour.Lerp(c, Hardpan, clear * 0.8f);
        // the oasis: wet sand at the water, a ring of grass round it
        float oasis = Vector2.Distance(new Vector2(p.X, p.Z), OasisCentre);
        c = Colour.Lerp(c, OasisGrass, 1f - Smooth(OasisRadius + 3f, OasisRadius + 11f, oasis));
        // Height alone would not do, because a dune trough far from the pool may lie as low as the
        // water. The distance test keeps the wet sand within 13 of the oasis centre.
        if (p.Y < WaterLevel + 0.45f && oasis < OasisRadius + 4f) c = WetSand;
        // Rock begins where the slope passes about 35 degrees (normal Y 0.82) and is complete at
        // about 53 (0.6); a normal Y of 0.71 gives an even mix.
        if (n.Y < 0.82f) c = Colour.Lerp(c, RedRock, Maths.InverseLerp(0.82f, 0.6f, n.Y));
        return c * (0.95f + 0.1f * Grain(p));
    }

    public override void SetLighting(SceneLighting l)
    {
        l.SkyTopColour = SkyTop;
        l.SkyHorizonColour = SkyHorizon;
        l.SkyBottomColour = new Colour(0.80f, 0.66f, 0.50f);
        l.FogEnabled = true;
        l.FogColour = Haze;
        l.FogStart = 35f;
        // The longest finite prop distance used in this scene is 190, just short of this, so props
        // drop out when the haze has all but covered them. Pushing the fog back without raising
        // those distances would make them vanish in plain sight.
        l.FogEnd = 200f;
        l.AmbientColour = new Colour(0.58f, 0.57f, 0.58f);
        l.AmbientGroundColour = new Colour(0.46f, 0.37f, 0.27f);
    }

    /// <summary>
    /// The yaw of 30 degrees sends the light roughly along the dunes' u direction, so the faces
    /// that GroundColour paints darker are also the ones turned from the sun. Turning the sun far
    /// round would set the two against each other.
    /// </summary>
    public override Quaternion SunRotation => Maths.Euler(58f, 30f, 0f);
    public override float SunIntensity => 0.82f;
    public override Colour SunColour => new(1f, 0.93f, 0.80f);

    // ---- scenery ----------------------------------------------------------------------------------

    public override void MakePropMeshes()
    {
        // The results are thrown away: the reads are there to have the meshes made ahead of the
        // building steps that use them. The three variants match the three mesa batches in
        // BuildScenery.
        for (int variant = 0; variant < 3; variant++) _ = DesertProps.Mesa(variant);
        _ = DesertProps.Saguaro;
        _ = DesertProps.FarSaguaro;
        _ = DesertProps.Barrel;
        _ = DesertProps.DeadTree;
        _ = DesertProps.FarDeadTree;
        _ = DesertProps.Grass;
        _ = DesertProps.Bones;
        _ = JungleProps.Palm;
        _ = JungleProps.FarPalm;
        _ = JungleProps.Bush;
        _ = JungleProps.Fern;
        _ = HuntProps.Boulder;
        _ = HuntProps.FarBoulder;
        _ = HuntProps.Slab;
        _ = HuntProps.Hide;
    }

    /// <summary>
    /// Builds in seven stages and yields the share done after each of the first six, in sevenths
    /// (0.14, 0.29 and so on to 0.86). As an iterator it does nothing until it is enumerated, and
    /// the oasis is built after the last yield, so a caller must run it to the end.
    /// </summary>
    public override IEnumerable<float> BuildScenery(HuntWorld world)
    {
        GameRandom random = world.Random;
        var root = new SceneObject("Desert");
        // wide enough that the grass and cacti, which grow a little way into kept-clear ground, stay out of the water
        world.KeepClear(OasisCentre, OasisRadius + 14f);
        PropBatch[] mesas =
        [
            HuntWorld.Batch("Mesas A", root, DesertProps.Mesa(0), null, 0f, float.PositiveInfinity, Colour.White),
            HuntWorld.Batch("Mesas B", root, DesertProps.Mesa(1), null, 0f, float.PositiveInfinity, Colour.White),
            HuntWorld.Batch("Mesas C", root, DesertProps.Mesa(2), null, 0f, float.PositiveInfinity, Colour.White),
        ];
        PropBatch saguaros = HuntWorld.Batch("Saguaros", root, DesertProps.Saguaro, DesertProps.FarSaguaro, 45f, 190f, Colour.White);
        PropBatch barrels = world.KeepCamerasOut(HuntWorld.Batch("Barrel Cacti", root, DesertProps.Barrel, DesertProps.FarBarrel, 25f, 90f, Colour.White));
        PropBatch deadTrees = HuntWorld.Batch("Dead Trees", root, DesertProps.DeadTree, DesertProps.FarDeadTree, 45f, 190f, Colour.White);
        PropBatch grass = world.KeepCamerasOut(HuntWorld.Batch("Dry Grass", root, DesertProps.Grass, DesertProps.FarGrass, 20f, 60f, Colour.White));
        PropBatch rocks = world.KeepCamerasOut(HuntWorld.Batch("Rocks", root, HuntProps.Boulder, HuntProps.FarBoulder, 45f, 160f, RedRock * 1.15f));

        // mesas stand all round the rim, and a few between the hunting grounds
        const float half = MapSize * 0.5f;
        // Counts mesas across both loops below, so that the three shapes keep taking turns from
        // the rim to the inner ones.
        int n = 0;
        for (float along = -half; along < half; along += 44f)
            for (int side = 0; side < 4; side++)
            {
                // Rim mesas stand 240 to 256 from the middle, beyond the 222 at which the ground's
                // rise is set, and are neither tested for clearance nor marked as kept clear.
                float inward = random.Range(240f, 256f);
                float t = along + random.Range(-10f, 10f);
                Vector2 p = side switch { 0 => new(t, -inward), 1 => new(t, inward), 2 => new(-inward, t), _ => new(inward, t) };
                Mesa(world, mesas[n++ % mesas.Length], p, random.Range(30f, 50f), random.Range(36f, 62f));
            }
        for (int tries = 0, placed = 0; tries < 3000 && placed < 9; tries++)
        {
            // The width is drawn before the point because the clearance needed depends on it: a
            // mesa 30 wide needs 15 + 6 = 21. Refused points cost a try, so a crowded map ends
            // with fewer than nine mesas instead of looping for ever.
            float width = random.Range(22f, 38f);
            Vector2 p = world.AnyPoint(40f);
            if (world.ClearanceAt(p) < width * 0.5f + 6f) continue;
            Mesa(world, mesas[n++ % mesas.Length], p, width, random.Range(20f, 38f));
            // Marks the mesa's footprint, 16 for a width of 30, so that later mesas and the plants
            // scattered below keep off it.
            world.KeepClear(p, width * 0.5f + 1f);
            placed++;
        }
        yield return 0.14f;

        // The first function refuses a point and the second plants on it. Here, negative clearance
        // means inside kept-clear ground.
        world.Scatter(8000, 480, 4f, p => world.ClearanceAt(p) < 0f || Steep(world, p, 0.85f), p =>
        {
            float s = random.Range(0.75f, 1.3f);
            Vector3 foot = world.OnGround(p) - new Vector3(0f, 0.15f, 0f);
            saguaros.Add(foot, random.Range(0f, 360f), s);
            // The trunk takes the same foot and scale as the drawn cactus; if they differed, the
            // obstacle would no longer match what the player sees.
            world.Trunk(foot, DesertProps.SaguaroTrunkRadius * s, 4.5f * s);
        });
        yield return 0.29f;
        world.Scatter(6000, 200, 4f, p => world.ClearanceAt(p) < 0f || Steep(world, p, 0.8f), p =>
        {
            float s = random.Range(0.8f, 1.4f);
            Vector3 foot = world.OnGround(p) - new Vector3(0f, 0.2f, 0f);
            deadTrees.Add(foot, random.Range(0f, 360f), s);
            world.Trunk(foot, DesertProps.DeadTreeTrunkRadius * s, 4f * s);
        });
        yield return 0.43f;
        world.Scatter(8000, 560, 4f, p => world.ClearanceAt(p) < -4f || Steep(world, p, 0.8f), p =>
        {
            barrels.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.7f, 1.3f));
        });
        yield return 0.57f;
        // Grass may grow 12 into kept-clear ground. Round the oasis, which is kept clear to 23,
        // that lets it come to 11 from the centre, still outside the pool's 10. A looser limit
        // here needs a wider KeepClear above.
        world.Scatter(12000, 3000, 4f, p => world.ClearanceAt(p) < -12f || Steep(world, p, 0.8f), p =>
        {
            grass.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.7f, 1.5f));
        });
        yield return 0.71f;
        world.Scatter(4000, 280, 4f, p => world.ClearanceAt(p) < 0f, p =>
        {
            float s = random.Range(0.5f, 2.6f);
            Vector3 foot = world.OnGround(p);
            rocks.Add(foot - new Vector3(0f, 0.25f * s, 0f), Maths.Euler(random.Range(-8f, 8f), random.Range(0f, 360f), 0f),
                new Vector3(s * random.Range(1f, 1.6f), s * random.Range(0.5f, 0.9f), s * random.Range(0.9f, 1.4f)));
            // Only the larger rocks get a trunk, sized by their scale: at 2 it is 1.8 in radius
            // and 1.6 high. Smaller ones are only drawn.
            if (s > 1.2f) world.Trunk(foot, 0.9f * s, 0.8f * s);
        });
        yield return 0.86f;
        BuildOasis(world, root);
    }

    /// <summary>The pool with date palms leaning over it and green things at its edge, which the dinosaurs walk round.</summary>
    private void BuildOasis(HuntWorld world, SceneObject root)
    {
        GameRandom random = world.Random;
        PropBatch palms = HuntWorld.Batch("Oasis Palms", root, JungleProps.Palm, JungleProps.FarPalm, 34f, 190f, new Colour(0.95f, 1f, 0.85f));
        // the oasis's green is seen from afar, and in its pool (which keeps small things to a shorter reach)
        PropBatch bushes = HuntWorld.Batch("Oasis Bushes", root, JungleProps.Bush, null, 0f, 160f, new Colour(0.85f, 0.95f, 0.7f));
        PropBatch reeds = HuntWorld.Batch("Oasis Reeds", root, JungleProps.Fern, null, 0f, 160f, new Colour(0.8f, 0.95f, 0.6f));
        for (int i = 0; i < 7; i++)
        {
            // Seven even steps of about 0.90 radians, each shifted by at most 0.25, so neighbours
            // stay at least about 0.40 apart and cannot swap places. Sine goes to X and cosine to
            // Z, making the angle a bearing from +Z that can serve as a yaw below.
            float a = i * MathF.Tau / 7f + random.Range(-0.25f, 0.25f);
            Vector2 p = OasisCentre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (OasisRadius + random.Range(2.5f, 5.5f));
            Vector3 foot = world.OnGround(p) - new Vector3(0f, 0.2f, 0f);
            float s = random.Range(0.85f, 1.2f);
            // each palm leans out over the water
            palms.Add(foot, Maths.Euler(0f, a * Maths.Rad2Deg + 180f + random.Range(-20f, 20f), 0f), new Vector3(s));
            world.Trunk(foot, JungleProps.PalmTrunkRadius * s, 6f * s);
        }
        for (int i = 0; i < 10; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            Vector2 p = OasisCentre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (OasisRadius + random.Range(1.5f, 7f));
            bushes.Add(world.OnGround(p) - new Vector3(0f, 0.15f, 0f), random.Range(0f, 360f), random.Range(0.6f, 1.1f));
        }
        for (int i = 0; i < 26; i++)
        {
            float a = random.Range(0f, MathF.Tau);
            // Reeds stand 9.5 to 13 from the centre, astride the water's edge. Like the palms and
            // bushes they are placed without a clearance test, since all of this ground is kept
            // clear.
            Vector2 p = OasisCentre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (OasisRadius + random.Range(0.5f, 4f));
            reeds.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.8f, 1.5f));
        }
        // The sheet measures 26, reaching 13 from the centre and so past the ring of 10.5 where
        // the level was taken; its rim then runs under the bank instead of ending in open view.
        world.StillWater("Oasis", root, new Vector3(OasisCentre.X, WaterLevel, OasisCentre.Y), (OasisRadius + 4f) * 2f, new Colour(0.16f, 0.42f, 0.46f, 0.8f), OasisRadius + 1f, OasisReach);
    }

    private static void Mesa(HuntWorld world, PropBatch batch, Vector2 p, float width, float height)
    {
        // Sunk by 2 because so wide a foot on sloping ground would otherwise show a gap on its
        // lower side. The top therefore stands 2 lower than the height given.
        Vector3 foot = world.OnGround(p) - new Vector3(0f, 2f, 0f);
        batch.Add(foot, Maths.Euler(0f, world.Random.Range(0f, 360f), 0f), new Vector3(width, height, width * world.Random.Range(0.8f, 1.2f)));
        world.Trunk(foot, width * 0.47f, height);
    }

    /// <summary>
    /// Everything is parented to the level's own object, the blocks included, so the props and
    /// their obstacles come and go with the level.
    /// </summary>
    public override void BuildLevelProps(HuntWorld world, HuntLevel level, SceneObject levelObj)
    {
        GameRandom random = world.Random;
        PropBatch bones = HuntWorld.Batch("Bones", levelObj, DesertProps.Bones, null, 0f, 150f, Colour.White);
        PropBatch barrels = world.KeepCamerasOut(HuntWorld.Batch("Barrel Cacti", levelObj, DesertProps.Barrel, DesertProps.FarBarrel, 25f, 90f, Colour.White));
        PropBatch grass = world.KeepCamerasOut(HuntWorld.Batch("Dry Grass", levelObj, DesertProps.Grass, DesertProps.FarGrass, 20f, 60f, Colour.White));
        PropBatch rocks = world.KeepCamerasOut(HuntWorld.Batch("Rocks", levelObj, HuntProps.Boulder, HuntProps.FarBoulder, 50f, 160f, RedRock * 1.15f));
        PropBatch slabs = HuntWorld.Batch("Slabs", levelObj, HuntProps.Slab, null, 0f, 160f, RedRock * 1.05f);
        for (int i = 0, tries = 0; i < 2 && tries < 200; tries++)
        {
            Vector2 p = world.LevelSpot(level, 16f, HuntLevel.ClearingRadius - 4f);
            // LevelSpot answers NaN when it finds no place. The count rises only after a success,
            // so a failure is tried again, up to 200 tries in all.
            if (float.IsNaN(p.X)) continue;
            float yaw = random.Range(0f, 360f);
            Vector3 foot = world.OnGround(p);
            bones.Add(foot - new Vector3(0f, 0.05f, 0f), yaw, random.Range(0.9f, 1.3f));
            world.Block(foot, new Vector3(5.5f, 1.4f, 2f), yaw, levelObj);
            i++;
        }
        for (int i = 0, tries = 0; i < 3 && tries < 200; tries++)
        {
            Vector2 p = world.LevelSpot(level, 18f, HuntLevel.ClearingRadius);
            if (float.IsNaN(p.X)) continue;
            float yaw = random.Range(0f, 360f);
            Vector3 foot = world.OnGround(p);
            slabs.Add(foot - new Vector3(0f, 0.1f, 0f), yaw, random.Range(0.9f, 1.4f));
            world.Block(foot, new Vector3(4f, 0.7f, 2.2f), yaw, levelObj);
            i++;
        }
        for (int i = 0; i < 12; i++)
        {
            Vector2 p = world.LevelSpot(level, 8f, HuntLevel.ClearingRadius);
            // Unlike the bones and slabs, a failed barrel is not tried again: twelve is the most a
            // level gets.
            if (float.IsNaN(p.X)) continue;
            barrels.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.7f, 1.3f));
        }
        for (int i = 0; i < 40; i++)
        {
            Vector2 p = world.Around(level.Area, 4f, HuntLevel.ClearingRadius);
            grass.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.8f, 1.5f));
        }
        for (int i = 0; i < 6; i++)
        {
            Vector2 p = world.LevelSpot(level, 12f, HuntLevel.ClearingRadius);
            if (float.IsNaN(p.X)) continue;
            float s = random.Range(0.5f, 1f);
            rocks.Add(world.OnGround(p) - new Vector3(0f, 0.15f, 0f), Maths.Euler(0f, random.Range(0f, 360f), 0f), new Vector3(s * 1.3f, s * 0.7f, s));
        }
    }

    public override void BuildShowcase(HuntWorld world, SceneObject set)
    {
        GameRandom random = world.Random;
        PropBatch grass = HuntWorld.Batch("Showcase Grass", set, DesertProps.Grass, null, 0f, 60f, Colour.White);
        PropBatch barrels = HuntWorld.Batch("Showcase Cacti", set, DesertProps.Barrel, null, 0f, 90f, Colour.White);
        // The ring starts at 6 so that the middle stays free for the model, and the cacti below,
        // being taller, start at 9.
        for (int i = 0; i < 50; i++)
            grass.Add(world.OnGround(world.Around(Showcase, 6f, 24f)) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.9f, 1.6f));
        for (int i = 0; i < 8; i++)
            barrels.Add(world.OnGround(world.Around(Showcase, 9f, 22f)), random.Range(0f, 360f), random.Range(0.8f, 1.3f));
    }
}
