/*
 * Supplies the jungle's ground, light and scenery to HuntScene, which receives a new instance
 * through Register. The ground is worked out by formula: GroundBeforePond gives the land, HeightAt
 * sinks the pond's bowl into it, and the constructor sets WaterLevel from the undug land, which
 * GroundColour and the pond's water then read. BuildScenery plants the forest in slices, while
 * BuildLevelProps and BuildShowcase dress one clearing or the cut-scene's set under an object
 * handed to them. These builders draw from the world's one random source, so the order of their
 * draws is part of the layout.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Scenes;

/// <summary>
/// The jungle: a humid green valley of clearings among dense broadleaf forest, palms, ferns and mossy rocks,
/// walled in by steep wooded hills, with a still pond where the cut-scene shows the T-Rex, the Spinosaurus,
/// the Stegosaurus or the Ankylosaurus. Fifteen levels, one clearing each.
/// </summary>
public sealed class JungleScene : HuntSceneDesign
{

    public static readonly Colour SkyTop = new(0.33f, 0.56f, 0.80f);
    public static readonly Colour SkyHorizon = new(0.70f, 0.82f, 0.72f);
    public static readonly Colour Fog = new(0.61f, 0.73f, 0.62f);
    public static readonly Colour Grass = new(0.29f, 0.50f, 0.19f);
    public static readonly Colour Lush = new(0.38f, 0.60f, 0.22f);
    public static readonly Colour Dirt = new(0.47f, 0.38f, 0.25f);
    public static readonly Colour Mud = new(0.35f, 0.30f, 0.22f);
    public static readonly Colour Stone = new(0.50f, 0.51f, 0.45f);

    /// <summary>
    /// The centre lies about 33 m from Showcase, so the ring of palms and the showcase's own ferns
    /// and rocks can run into each other's ground. The loops that place them test for that.
    /// </summary>
    private static readonly Vector2 PondCentre = new(-30f, 76f);
    private const float PondRadius = 15f;

    /// <summary>How far the pond reflects: past its trees (the farthest some 60 m from the bank) the forest hides all else.</summary>
    private const float PondReach = 90f;

    /// <summary>
    /// The level is measured on the land without its bowl, 17 m from the centre. GroundBeforePond
    /// must not read WaterLevel, which is still zero while this runs.
    /// </summary>
    public JungleScene() => WaterLevel = WaterBelowRim(PondCentre, PondRadius + 2f, 0.8f, GroundBeforePond);

    /// <summary>The pond's surface; the ground of its bowl lies below it.</summary>
    public float WaterLevel { get; }

    public static void Register(Runtime runtime, HuntSceneOptions? options = null) => HuntScene.Register(runtime, new JungleScene(), options);

    public override string Name => SceneNames.Jungle;

    public override IReadOnlyList<string> Species { get; } = ["Ankylosaurus", "Spinosaurus", "T-Rex", "Stegosaurus"];

    /// <summary>
    /// Each level asks for more dinosaurs, takes less health from them with each hit and allows fewer seconds
    /// for each: from 3 in 120 s at 50 a hit to 8 in 185 s at 22. From the second level a beast roams the
    /// clearing, from the eighth two; from the third a survival dinosaur, from the tenth two.
    /// </summary>
    public static readonly HuntLevel[] LevelTable =
    [
        new("Fern Gully",       new(-168f, -168f),  45f, 3,  6, 2, 50f, 120f, 0, 0),
        new("Mossy Hollow",     new( -56f, -168f),   0f, 3,  6, 2, 48f, 115f, 1, 0),
        new("Creek Bend",       new(  56f, -168f),   0f, 4,  7, 3, 46f, 145f, 1, 1),
        new("Vine Thicket",     new( 168f, -168f), 315f, 4,  7, 3, 44f, 140f, 1, 1),
        new("Stone Steps",      new( 168f,  -56f), 270f, 4,  7, 3, 42f, 135f, 1, 1),
        new("Old Roots",        new(  56f,  -56f), 315f, 5,  8, 4, 40f, 160f, 1, 1),
        new("Lagoon Rim",       new( -56f,  -56f),  45f, 5,  8, 4, 38f, 155f, 1, 1),
        new("Palm Shade",       new(-168f,  -56f),  90f, 5,  8, 4, 36f, 150f, 2, 1),
        new("Broken Ridge",     new(-168f,   56f),  90f, 6,  9, 5, 34f, 170f, 2, 1),
        new("Giant's Grove",    new(  56f,   56f), 225f, 6,  9, 5, 32f, 165f, 2, 2),
        new("Misty Terrace",    new( 168f,   56f), 270f, 6,  9, 5, 30f, 160f, 2, 2),
        new("Deep Canopy",      new( 168f,  168f), 225f, 7, 10, 6, 28f, 180f, 2, 2),
        new("Hunter's Pass",    new(  56f,  168f), 180f, 7, 10, 6, 26f, 175f, 2, 2),
        new("Sunken Temple",    new( -56f,  168f), 180f, 8, 11, 6, 24f, 190f, 2, 2),
        new("Tyrant's Throne",  new(-168f,  168f), 135f, 8, 11, 7, 22f, 185f, 2, 2),
    ];

    /// <summary>
    /// The menu counts its level buttons from the same LevelTable, so a level added there shows up
    /// in both places.
    /// </summary>
    public override IReadOnlyList<HuntLevel> Levels => LevelTable;

    /// <summary>
    /// The clearings stand on a grid of four by four, at -168, -56, 56 and 168 on each axis. The
    /// fifteen levels take every place but this one, so the cut-scene's set never shares a level's
    /// clearing.
    /// </summary>
    public override Vector2 Showcase { get; } = new(-56f, 56f);

    public override float ShowcaseBearing => 160f;

    // ---- ground, sky and sun ----------------------------------------------------------------------

    public override float HeightAt(float x, float z)
    {
        // The bowl's edges go in outer first: it starts 21 m from the centre and is at its full
        // 4.6 m from 4.5 m inwards. Beyond 21 m the land is left as GroundBeforePond gives it.
        float pond = Vector2.Distance(new Vector2(x, z), PondCentre);
        return GroundBeforePond(x, z) - 4.6f * Smooth(PondRadius + 6f, PondRadius * 0.3f, pond);
    }

    private float GroundBeforePond(float x, float z)
    {
        // The three waves add up to at most 5.5 m either way. Their differing frequencies keep the
        // pattern from repeating visibly.
        float rolling = 3.2f * MathF.Sin(x * 0.029f + 0.7f) * MathF.Cos(z * 0.025f - 0.3f)
                        + 1.6f * MathF.Sin(x * 0.061f + z * 0.047f)
                        + 0.7f * MathF.Sin(z * 0.13f + 1.9f) * MathF.Sin(x * 0.11f);
        // Where the product of the sines is negative the hill is cut to zero, so separate hills of
        // up to 8 m rise from the rolling land without hollows between them.
        float hills = 8f * MathF.Max(0f, MathF.Sin(x * 0.019f + 1.3f) * MathF.Sin(z * 0.021f + 0.4f));
        float clear = ClearingWeight(x, z, 30f);
        // In a full clearing (weight 1) only 0.4 of the rolling is left, at most 2.2 m, and no
        // hill. Outside (weight 0) both count in full.
        float h = rolling * (1f - 0.6f * clear) + hills * (1f - clear);
        // The rim is added after the flattening, so a clearing's weight cannot lower the hills
        // that wall the valley in.
        return h + 58f * RimWeight(x, z, 212f);
    }

    public override Colour GroundColour(Vector3 p, Vector3 n)
    {
        // The product of two sines lies between -1 and 1, so the patch runs from 0, all Grass, to
        // 1, all Lush.
        float patch = 0.5f + 0.5f * MathF.Sin(p.X * 0.045f + 1.1f) * MathF.Sin(p.Z * 0.05f);
        Colour c = Colour.Lerp(Grass, Lush, patch);
        float clear = ClearingWeight(p.X, p.Z, 12f);
        // Bands about 57 m apart along X. The inner sine shifts them by up to 20 m as Z changes,
        // so the trails wind instead of running straight.
        float trail = 0.5f + 0.5f * MathF.Sin(p.X * 0.11f + MathF.Sin(p.Z * 0.07f) * 2.2f);
        if (clear > 0.6f && trail > 0.82f) c = Colour.Lerp(c, Dirt, 0.65f);
        // Mud replaces the colour outright, so it must come after grass and dirt. The distance
        // test keeps other low ground, far from the pond, from turning to mud.
        if (p.Y < WaterLevel + 0.7f && Vector2.Distance(new Vector2(p.X, p.Z), PondCentre) < PondRadius + 8f) c = Mud;
        // Stone comes last, so steep banks show it over mud too. The blend starts from nothing at
        // 0.84, which avoids a hard seam: a normal with Y 0.73 is half stone.
        if (n.Y < 0.84f) c = Colour.Lerp(c, Stone, Maths.InverseLerp(0.84f, 0.62f, n.Y));
        return c * (0.93f + 0.14f * Grain(p));
    }

    public override void SetLighting(SceneLighting l)
    {
        l.SkyTopColour = SkyTop;
        l.SkyHorizonColour = SkyHorizon;
        l.SkyBottomColour = new Colour(0.45f, 0.55f, 0.42f);
        l.FogEnabled = true;
        l.FogColour = Fog;
        l.FogStart = 16f;
        l.FogEnd = 135f;
        l.AmbientColour = new Colour(0.46f, 0.56f, 0.50f);
        l.AmbientGroundColour = new Colour(0.28f, 0.31f, 0.21f);
    }

    public override Quaternion SunRotation => Maths.Euler(52f, -40f, 0f);
    public override float SunIntensity => 0.72f;
    public override Colour SunColour => new(1f, 0.95f, 0.82f);

    // ---- scenery ----------------------------------------------------------------------------------

    public override void MakePropMeshes()
    {
        // The values are thrown away; the reads alone are wanted, so that a mesh made on first use
        // is made here and does not hold up the planting.
        _ = JungleProps.Tree;
        _ = JungleProps.FarTree;
        _ = JungleProps.Palm;
        _ = JungleProps.FarPalm;
        _ = JungleProps.Fern;
        _ = JungleProps.Bush;
        _ = JungleProps.Log;
        _ = HuntProps.Boulder;
        _ = HuntProps.FarBoulder;
        _ = HuntProps.Hide;
    }

    /// <summary>
    /// An iterator: nothing is planted until the caller steps through it, and it must be run to its
    /// end, since the water is laid after the last yield. The yields are sevenths of the work.
    /// </summary>
    public override IEnumerable<float> BuildScenery(HuntWorld world)
    {
        GameRandom random = world.Random;
        var root = new SceneObject("Jungle");
        // The pond's circle is reserved before the first Scatter, while there is still nothing
        // standing in it.
        world.KeepClear(PondCentre, PondRadius + 2f);

        PropBatch trees = HuntWorld.Batch("Trees", root, JungleProps.Tree, JungleProps.FarTree, 34f, 150f, Colour.White);
        PropBatch palms = HuntWorld.Batch("Palms", root, JungleProps.Palm, JungleProps.FarPalm, 34f, 150f, Colour.White);
        // Bushes, ferns and rocks go through KeepCamerasOut; trees and palms do not, and register
        // a trunk for each plant instead.
        PropBatch bushes = world.KeepCamerasOut(HuntWorld.Batch("Bushes", root, JungleProps.Bush, null, 0f, 70f, Colour.White));
        PropBatch ferns = world.KeepCamerasOut(HuntWorld.Batch("Ferns", root, JungleProps.Fern, JungleProps.FarFern, 20f, 50f, Colour.White));
        PropBatch rocks = world.KeepCamerasOut(HuntWorld.Batch("Rocks", root, HuntProps.Boulder, HuntProps.FarBoulder, 45f, 140f, Stone * 1.1f));

        // The first callback says where not to plant (true refuses the point), the second plants.
        // The other Scatter calls below work the same way.
        world.Scatter(14000, 1900, 3f, p => NoTreeAt(world, p), p =>
        {
            float s = random.Range(0.8f, 1.35f);
            // The foot is sunk 0.25 m so that no gap shows under the trunk on sloping ground. The
            // trunk's obstacle starts from the same sunken foot and grows with the tree's scale.
            Vector3 foot = world.OnGround(p) - new Vector3(0f, 0.25f, 0f);
            trees.Add(foot, random.Range(0f, 360f), s);
            world.Trunk(foot, JungleProps.TreeTrunkRadius * s * 0.8f, 8f * s);
        });
        yield return 0.14f;
        // palms stand at the clearings' edges and by the water
        world.Scatter(6000, 420, 3f, p => world.ClearanceAt(p) is < 0f or > 30f || Steep(world, p, 0.8f), p =>
        {
            // Palms keep to the belt from 0 to 30 m outside a clearing; a negative clearance means
            // a point inside one.
            float s = random.Range(0.85f, 1.25f);
            Vector3 foot = world.OnGround(p) - new Vector3(0f, 0.2f, 0f);
            palms.Add(foot, random.Range(0f, 360f), s);
            world.Trunk(foot, JungleProps.PalmTrunkRadius * s, 6f * s);
        });
        yield return 0.29f;
        for (int i = 0; i < 8; i++)
        {
            // a ring of palms round the pond
            float a = i * MathF.Tau / 8f + 0.3f;
            // Even palms stand 20 m from the pond's centre and odd ones 23 m, which breaks up the
            // circle.
            Vector2 p = PondCentre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * (PondRadius + 5f + 3f * (i % 2));
            // Keeps the cut-scene's stage open. Palm 5, at about (-50, 65), is 11 m from Showcase
            // and is left out.
            if (Vector2.Distance(p, Showcase) < 14f) continue;
            Vector3 foot = world.OnGround(p) - new Vector3(0f, 0.2f, 0f);
            palms.Add(foot, a * Maths.Rad2Deg + 90f, random.Range(0.9f, 1.2f));
            world.Trunk(foot, JungleProps.PalmTrunkRadius, 6f);
        }
        yield return 0.43f;
        // Bushes may reach 2 m into a clearing, and the ferns below 10 m, so the forest's edge
        // thins out gradually.
        world.Scatter(8000, 800, 3f, p => world.ClearanceAt(p) < -2f || Steep(world, p, 0.7f), p =>
        {
            bushes.Add(world.OnGround(p) - new Vector3(0f, 0.15f, 0f), random.Range(0f, 360f), random.Range(0.7f, 1.4f));
        });
        yield return 0.57f;
        world.Scatter(12000, 2600, 3f, p => world.ClearanceAt(p) < -10f || Steep(world, p, 0.75f), p =>
        {
            ferns.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.7f, 1.5f));
        });
        yield return 0.71f;
        world.Scatter(4000, 240, 4f, p => world.ClearanceAt(p) < 0f, p =>
        {
            float s = random.Range(0.5f, 2.2f);
            Vector3 foot = world.OnGround(p);
            rocks.Add(foot - new Vector3(0f, 0.2f * s, 0f), Maths.Euler(random.Range(-8f, 8f), random.Range(0f, 360f), 0f),
                new Vector3(s * random.Range(0.9f, 1.4f), s * random.Range(0.6f, 1f), s * random.Range(0.9f, 1.3f)));
            // Only large rocks become obstacles: one of scale 2 blocks a radius of 1.7 m to a
            // height of 1.8 m, while those up to 1.2 have none.
            if (s > 1.2f) world.Trunk(foot, 0.85f * s, 0.9f * s);
        });
        yield return 0.86f;

        // the pond: still water over the bowl in the ground, which the dinosaurs walk round
        world.StillWater("Pond", root, new Vector3(PondCentre.X, WaterLevel, PondCentre.Y), PondRadius * 2.8f, new Colour(0.22f, 0.45f, 0.42f, 0.78f), PondRadius, PondReach);
    }

    /// <summary>
    /// Whether the forest leaves <paramref name="p"/> bare: it thins towards the clearings' edges and grows thick
    /// on the hills (the rim's steep hills are wooded too: nobody walks there, but they should not look bare).
    /// </summary>
    private static bool NoTreeAt(HuntWorld world, Vector2 p)
    {
        // Close to a clearing the chance of a tree rises with distance: 35% at its edge, 65% at 6
        // m, 95% just under 12 m. On the rim 45% of the points are refused, but far steeper ground
        // is allowed. The tests stop at the first that holds, so the number of random draws varies
        // from point to point.
        GameRandom random = world.Random;
        float clearance = world.ClearanceAt(p);
        float rim = RimWeight(p.X, p.Y, 200f);
        return clearance < 0f || (clearance < 12f && random.Value > 0.35f + clearance * 0.05f) || (rim > 0f && random.Value < 0.45f)
               || Steep(world, p, rim > 0f ? 0.4f : 0.72f);
    }

    public override void BuildLevelProps(HuntWorld world, HuntLevel level, SceneObject levelObj)
    {
        GameRandom random = world.Random;
        PropBatch logs = HuntWorld.Batch("Logs", levelObj, JungleProps.Log, null, 0f, 160f, Colour.White);
        PropBatch boulders = world.KeepCamerasOut(HuntWorld.Batch("Boulders", levelObj, HuntProps.Boulder, HuntProps.FarBoulder, 45f, 140f, Stone * 1.1f));
        PropBatch ferns = world.KeepCamerasOut(HuntWorld.Batch("Ferns", levelObj, JungleProps.Fern, JungleProps.FarFern, 20f, 60f, Colour.White));
        PropBatch bushes = world.KeepCamerasOut(HuntWorld.Batch("Bushes", levelObj, JungleProps.Bush, null, 0f, 100f, Colour.White));
        // Here i counts the logs placed and tries the attempts. A failed spot costs only an
        // attempt, and the limit of 200 ends the loop in a clearing too crowded for three.
        for (int i = 0, tries = 0; i < 3 && tries < 200; tries++)
        {
            Vector2 p = world.LevelSpot(level, 16f, HuntLevel.ClearingRadius - 4f);
            // LevelSpot reports that it found no place with NaN, which equals nothing, itself
            // included, so only IsNaN can detect it.
            if (float.IsNaN(p.X)) continue;
            float yaw = random.Range(0f, 360f);
            Vector3 foot = world.OnGround(p);
            logs.Add(foot - new Vector3(0f, 0.1f, 0f), yaw, 1f);
            // The obstacle takes the log's yaw and a fixed size, which fits only because logs are
            // always added at scale 1.
            world.Block(foot, new Vector3(7f, 0.9f, 1.1f), yaw, levelObj);
            i++;
        }
        for (int i = 0, tries = 0; i < 6 && tries < 200; tries++)
        {
            Vector2 p = world.LevelSpot(level, 12f, HuntLevel.ClearingRadius);
            if (float.IsNaN(p.X)) continue;
            float s = random.Range(0.6f, 1.1f);
            boulders.Add(world.OnGround(p) - new Vector3(0f, 0.15f, 0f), Maths.Euler(0f, random.Range(0f, 360f), 0f), new Vector3(s * 1.2f, s * 0.8f, s));
            i++;
        }
        // Ferns block nobody, so they use Around, which needs no check for a failed spot: all
        // forty are planted.
        for (int i = 0; i < 40; i++)
        {
            Vector2 p = world.Around(level.Area, 6f, HuntLevel.ClearingRadius);
            ferns.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.8f, 1.6f));
        }
        // Unlike logs and boulders, a bush without a spot is not tried again, so a level gets ten
        // at most.
        for (int i = 0; i < 10; i++)
        {
            Vector2 p = world.LevelSpot(level, 20f, HuntLevel.ClearingRadius);
            if (float.IsNaN(p.X)) continue;
            bushes.Add(world.OnGround(p) - new Vector3(0f, 0.15f, 0f), random.Range(0f, 360f), random.Range(0.8f, 1.3f));
        }
    }

    public override void BuildShowcase(HuntWorld world, SceneObject set)
    {
        GameRandom random = world.Random;
        PropBatch ferns = HuntWorld.Batch("Showcase Ferns", set, JungleProps.Fern, null, 0f, 60f, Colour.White);
        PropBatch rocks = HuntWorld.Batch("Showcase Rocks", set, HuntProps.Boulder, null, 0f, 100f, Stone * 1.1f);
        for (int i = 0; i < 60; i++)
        {
            Vector2 p = world.Around(Showcase, 7f, 24f);
            // The ring reaches 24 m from Showcase, to within 9 m of the pond's centre, so ferns
            // that would stand in the water are dropped and not replaced.
            if (Vector2.Distance(p, PondCentre) < PondRadius) continue;
            ferns.Add(world.OnGround(p) - new Vector3(0f, 0.05f, 0f), random.Range(0f, 360f), random.Range(0.9f, 1.7f));
        }
        for (int i = 0; i < 5; i++)
        {
            Vector2 p = world.Around(Showcase, 10f, 20f);
            if (Vector2.Distance(p, PondCentre) < PondRadius + 1f) continue;
            float s = random.Range(0.7f, 1.5f);
            rocks.Add(world.OnGround(p) - new Vector3(0f, 0.2f, 0f), Maths.Euler(0f, random.Range(0f, 360f), 0f), new Vector3(s * 1.3f, s * 0.8f, s));
        }
    }
}
