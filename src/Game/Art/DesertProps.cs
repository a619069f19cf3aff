/*
 * Builds the desert's scenery meshes in code and hands them out through static properties and a
 * method. Each mesh sits behind a Lazy, so its maker runs at the first request and later requests
 * get the same Mesh object, which makes a change to a returned mesh visible to everyone who uses
 * it. The makers either turn a profile of (radius, height) points with Lathe or place small
 * primitives with Part and Between, then join the coloured parts into one mesh with Build. Near
 * and far versions are separate makers with repeated measurements, so a change of outline in one
 * has to be carried over to the other by hand.
 */
using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.SceneryShapes;

namespace Quarry.Game.Art;

/// <summary>
/// The desert's things: banded mesas, saguaros and barrel cacti, dead trees, dry grass and bleached bones,
/// low-poly and coloured in their vertices, with far versions where they are many. Made once and kept.
/// </summary>
public static class DesertProps
{
    /// <summary>
    /// The makers multiply these base colours by factors from 0.85 to 1.08 to set neighbouring
    /// parts apart, so a change here shifts those shades too.
    /// </summary>
    private static readonly Colour CactusGreen = new(0.30f, 0.50f, 0.27f);
    private static readonly Colour CactusDark = new(0.23f, 0.41f, 0.22f);
    private static readonly Colour DeadWood = new(0.50f, 0.42f, 0.34f);
    private static readonly Colour Straw = new(0.82f, 0.71f, 0.44f);
    private static readonly Colour Bone = new(0.92f, 0.88f, 0.78f);

    /// <summary>The mesa's bands from its foot up: reds and ochres, with the pale cap last.</summary>
    public static readonly Colour[] MesaBands =
    [
        new(0.66f, 0.38f, 0.24f), new(0.74f, 0.45f, 0.28f), new(0.70f, 0.40f, 0.25f), new(0.82f, 0.56f, 0.36f),
        new(0.72f, 0.42f, 0.27f), new(0.80f, 0.52f, 0.33f), new(0.86f, 0.66f, 0.45f), new(0.84f, 0.68f, 0.48f),
    ];

    /// <summary>
    /// Index 0 holds seed 1, index 1 seed 2 and index 2 seed 3. Mesa wraps its variant by this
    /// array's length, so 3 gives the first shape again, and adding an entry changes which shape
    /// larger variants get.
    /// </summary>
    private static readonly Lazy<Mesh>[] LazyMesas = [new(() => MakeMesa(1)), new(() => MakeMesa(2)), new(() => MakeMesa(3))];
    private static readonly Lazy<Mesh> LazySaguaro = new(MakeSaguaro);
    private static readonly Lazy<Mesh> LazyFarSaguaro = new(MakeFarSaguaro);
    private static readonly Lazy<Mesh> LazyBarrel = new(MakeBarrel);
    private static readonly Lazy<Mesh> LazyFarBarrel = new(MakeFarBarrel);
    private static readonly Lazy<Mesh> LazyDeadTree = new(MakeDeadTree);
    private static readonly Lazy<Mesh> LazyFarDeadTree = new(MakeFarDeadTree);
    private static readonly Lazy<Mesh> LazyGrass = new(MakeGrass);
    private static readonly Lazy<Mesh> LazyFarGrass = new(MakeFarGrass);
    private static readonly Lazy<Mesh> LazyBones = new(MakeBones);

    /// <summary>
    /// A mesa one unit across and one tall, standing on its foot: scale it to its size (tens of metres).
    /// Its foot is a disc of radius 0.5; its flat top about 0.36 across. Three shapes, by <paramref name="variant"/>.
    /// </summary>
    public static Mesh Mesa(int variant) => LazyMesas[Math.Abs(variant) % LazyMesas.Length].Value;

    /// <summary>A saguaro about 4.8 m tall with two arms.</summary>
    public static Mesh Saguaro => LazySaguaro.Value;
    public static Mesh FarSaguaro => LazyFarSaguaro.Value;

    /// <summary>A barrel cactus about 1 m tall with a flower on top.</summary>
    public static Mesh Barrel => LazyBarrel.Value;
    public static Mesh FarBarrel => LazyFarBarrel.Value;

    /// <summary>A leafless tree about 6 m tall.</summary>
    public static Mesh DeadTree => LazyDeadTree.Value;
    public static Mesh FarDeadTree => LazyFarDeadTree.Value;

    /// <summary>A tuft of dry grass about 0.7 m tall.</summary>
    public static Mesh Grass => LazyGrass.Value;
    public static Mesh FarGrass => LazyFarGrass.Value;

    /// <summary>The bleached ribs and skull of a big animal, about 5 m long.</summary>
    public static Mesh Bones => LazyBones.Value;

    /// <summary>
    /// Copied by hand from the widest ring of MakeSaguaro's trunk profile, 0.4 at height 0.4;
    /// nothing ties the two together, so change them as a pair.
    /// </summary>
    public const float SaguaroTrunkRadius = 0.4f;
    /// <summary>
    /// The dead trunk's profile narrows from 0.34 at -0.2 to 0.26 at 0.8, which passes through 0.3
    /// at a height of 0.3.
    /// </summary>
    public const float DeadTreeTrunkRadius = 0.3f;

    private static Mesh MakeMesa(int seed)
    {
        // Narrows two of the rings by 0.03 a seed, which changes the outline between variants: at
        // seed 3 the ring at 0.34 shrinks from 0.41 to 0.32, less than the 0.38 ring above it,
        // leaving a ledge that juts out.
        float lean = 0.03f * seed;
        Vector2[] profile =
        [
            new(0.5f, -0.05f), new(0.49f, 0.06f), new(0.44f, 0.2f), new(0.41f - lean, 0.34f), new(0.38f, 0.5f),
            new(0.35f, 0.66f), new(0.31f - lean, 0.84f), new(0.29f, 0.97f), new(0.27f, 1f),
        ];
        Colour[] bands = new Colour[profile.Length];
        // The modulo leaves out the last of the eight bands, keeping the pale cap for the top.
        // Seed 3 gives bands 3, 4, 5, 6, 0, 1, 2, 3, and the ninth entry is then overwritten by
        // the cap.
        for (int i = 0; i < bands.Length; i++) bands[i] = MesaBands[(i + seed) % (MesaBands.Length - 1)];
        bands[^1] = MesaBands[^1];
        return Lathe("Mesa", profile, 11, 0.11f, 40 + seed, bands).Faceted();
    }

    private static Mesh MakeSaguaro()
    {
        // Starts 0.2 below the ground so that the foot stays buried on uneven ground, and ends at
        // radius 0 to close the top.
        Vector2[] trunk = [new(0.36f, -0.2f), new(0.4f, 0.4f), new(0.38f, 3.8f), new(0.3f, 4.5f), new(0.12f, 4.8f), new(0f, 4.85f)];
        Vector2[] armTop = [new(0.25f, 0f), new(0.25f, 1.2f), new(0.16f, 1.55f), new(0f, 1.62f)];
        // One arm mesh serves both sides. Each arm starts 0.15 below the end of its elbow so that
        // the two overlap, and the second is scaled to 0.8 of its height, topping out near 3.9
        // against 3.57 for the first.
        Mesh arm = Lathe("Arm", armTop, 7);
        Mesh elbow = MeshBuilder.Cylinder(0.5f, 1f, 7);
        MeshPart[] parts =
        [
            Part(Lathe("Saguaro", trunk, 8, 0.04f, 5), Vector3.Zero, CactusGreen),
            Between(elbow, new Vector3(0f, 1.9f, 0f), new Vector3(1.0f, 2.1f, 0f), 0.5f, CactusDark),
            Part(arm, new Vector3(1.0f, 1.95f, 0f), CactusGreen),
            Between(elbow, new Vector3(0f, 2.6f, 0f), new Vector3(-0.8f, 2.75f, 0.2f), 0.44f, CactusDark),
            Part(arm, new Vector3(-0.8f, 2.6f, 0.2f), Vector3.Zero, new Vector3(0.9f, 0.8f, 0.9f), CactusGreen),
        ];
        return Build("Saguaro", parts);
    }

    private static Mesh MakeFarSaguaro()
    {
        // A single box from x -0.9 to 1.1 stands in for both elbows, and only the arm on the +x
        // side keeps its upright.
        MeshPart[] parts =
        [
            Part(MeshBuilder.Cylinder(0.4f, 4.6f, 4), new Vector3(0f, 2.2f, 0f), CactusGreen),
            Part(MeshBuilder.Box(new Vector3(2.0f, 0.4f, 0.4f)), new Vector3(0.1f, 2.2f, 0f), CactusDark),
            Part(MeshBuilder.Box(new Vector3(0.45f, 1.4f, 0.45f)), new Vector3(1.0f, 2.8f, 0f), CactusGreen),
        ];
        return Build("Far saguaro", parts);
    }

    private static Mesh MakeBarrel()
    {
        Vector2[] body = [new(0.32f, -0.05f), new(0.48f, 0.25f), new(0.46f, 0.65f), new(0.26f, 0.92f), new(0f, 0.98f)];
        // The flower is a ball squashed to 0.32 across and 0.14 tall, centred on the body's top at
        // 0.98, so its lower half is sunk in the cactus.
        MeshPart[] parts =
        [
            Part(Lathe("Barrel cactus", body, 10, 0.05f, 9), Vector3.Zero, CactusGreen * 1.08f),
            Part(MeshBuilder.Sphere(0.5f, 5, 3), new Vector3(0f, 0.98f, 0f), Vector3.Zero, new Vector3(0.32f, 0.14f, 0.32f), new Colour(0.95f, 0.42f, 0.30f)),
        ];
        return Build("Barrel cactus", parts);
    }

    /// <summary>The barrel in six sides and three rings, its flower a small cap: a third of the triangles.</summary>
    private static Mesh MakeFarBarrel()
    {
        // Keeps the near body's foot, top and widest radius of 0.48, so the outline changes little
        // when one replaces the other.
        Vector2[] body = [new(0.32f, -0.05f), new(0.48f, 0.4f), new(0.3f, 0.9f), new(0f, 0.98f)];
        MeshPart[] parts =
        [
            Part(Lathe("Far barrel cactus", body, 6, 0.05f, 9), Vector3.Zero, CactusGreen * 1.08f),
            Part(MeshBuilder.Sphere(0.5f, 4, 2), new Vector3(0f, 0.98f, 0f), Vector3.Zero, new Vector3(0.32f, 0.14f, 0.32f), new Colour(0.95f, 0.42f, 0.30f)),
        ];
        return Build("Far barrel cactus", parts);
    }

    private static Mesh MakeDeadTree()
    {
        Vector2[] trunk = [new(0.34f, -0.2f), new(0.26f, 0.8f), new(0.2f, 3.2f), new(0.12f, 4.6f)];
        Mesh limb = MeshBuilder.Cone(0.5f, 1f, 4);
        // Each darker twig starts close to the middle of the limb listed before it, so moving a
        // limb means moving its twig. The last limb starts inside the trunk, 0.2 below its end,
        // and carries the tree to 6.2.
        MeshPart[] parts =
        [
            Part(Lathe("Dead trunk", trunk, 5, 0.1f, 17), Vector3.Zero, DeadWood),
            Between(limb, new Vector3(0f, 2.6f, 0f), new Vector3(1.7f, 4.6f, 0.3f), 0.24f, DeadWood),
            Between(limb, new Vector3(0.9f, 3.6f, 0.15f), new Vector3(1.4f, 5.6f, -0.5f), 0.14f, DeadWood * 0.92f),
            Between(limb, new Vector3(0f, 3.4f, 0f), new Vector3(-1.5f, 5.2f, -0.6f), 0.2f, DeadWood),
            Between(limb, new Vector3(-0.8f, 4.3f, -0.3f), new Vector3(-1.9f, 5.0f, 0.6f), 0.12f, DeadWood * 0.92f),
            Between(limb, new Vector3(0f, 4.4f, 0f), new Vector3(0.3f, 6.2f, 0.9f), 0.14f, DeadWood),
        ];
        return Build("Dead tree", parts);
    }

    private static Mesh MakeFarDeadTree()
    {
        Mesh limb = MeshBuilder.Cone(0.5f, 1f, 3);
        // The trunk becomes one cone, and the two big limbs keep the near tree's end points; the
        // twigs and the top limb are dropped.
        MeshPart[] parts =
        [
            Between(limb, new Vector3(0f, -0.2f, 0f), new Vector3(0f, 4.8f, 0f), 0.55f, DeadWood),
            Between(limb, new Vector3(0f, 2.6f, 0f), new Vector3(1.7f, 4.6f, 0.3f), 0.24f, DeadWood),
            Between(limb, new Vector3(0f, 3.4f, 0f), new Vector3(-1.5f, 5.2f, -0.6f), 0.2f, DeadWood),
        ];
        return Build("Far dead tree", parts);
    }

    private static Mesh MakeGrass() => GrassOf("Dry grass", blades: 6, width: 0.12f);

    /// <summary>Three broader blades: the tuft a few pixels across, in half the triangles (the desert's most drawn prop).</summary>
    private static Mesh MakeFarGrass() => GrassOf("Far dry grass", blades: 3, width: 0.17f);

    private static Mesh GrassOf(string name, int blades, float width)
    {
        Mesh blade = MeshBuilder.Cone(0.5f, 1f, 3);
        var parts = new MeshPart[blades];
        float turn = 360f / blades;
        for (int i = 0; i < parts.Length; i++)
        {
            // Odd blades turn a third of a step further, so the tuft doesn't look evenly spaced:
            // six blades stand at 0, 80, 120, 200, 240 and 320 degrees.
            float yaw = i * turn + (i % 2) * turn / 3f;
            Vector3 outward = Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, yaw, 0f));
            // Tips lean out by 0.25, 0.33 or 0.41 in turn and rise to 0.55 or 0.67, while odd
            // blades are also darker.
            parts[i] = Between(blade, outward * 0.05f, outward * (0.25f + 0.08f * (i % 3)) + new Vector3(0f, 0.55f + 0.12f * (i % 2), 0f), width,
                i % 2 == 0 ? Straw : Straw * 0.85f);
        }
        return Build(name, parts);
    }

    private static Mesh MakeBones()
    {
        var parts = new List<MeshPart>();
        Mesh rib = MeshBuilder.Cylinder(0.5f, 1f, 4);
        Mesh spine = MeshBuilder.Cylinder(0.5f, 1f, 5);
        parts.Add(Between(spine, new Vector3(-2.4f, 0.25f, 0f), new Vector3(2.0f, 0.35f, 0f), 0.2f, Bone));
        for (int i = 0; i < 6; i++)
        {
            float x = -1.6f + i * 0.6f;
            // Ribs are tallest in the middle of the row: h is 0.825 at both ends and 1.125 for the
            // middle two. The 2.5 is the midpoint of indices 0 to 5, so it must change with the
            // number of ribs.
            float h = 1.2f - MathF.Abs(i - 2.5f) * 0.15f;
            for (int side = -1; side <= 1; side += 2)
            {
                var top = new Vector3(x, 0.4f, 0f);
                var knee = new Vector3(x + 0.1f, 0.3f + h * 0.7f, side * 0.6f);
                var end = new Vector3(x + 0.2f, 0.05f, side * 0.95f);
                // Both halves of a rib share the knee point, which keeps them joined when its
                // height varies with h.
                parts.Add(Between(rib, top, knee, 0.11f, Bone));
                parts.Add(Between(rib, knee, end, 0.09f, Bone * 0.95f));
            }
        }
        // The ball reaches back to about x 1.95, just over the spine's end at 2.0, and the box
        // after it overlaps the ball's front, so skull and spine read as one piece.
        parts.Add(Part(MeshBuilder.Sphere(0.5f, 6, 4), new Vector3(2.55f, 0.35f, 0f), new Vector3(0f, 0f, -10f), new Vector3(1.2f, 0.6f, 0.7f), Bone));
        parts.Add(Part(MeshBuilder.Box(Vector3.One), new Vector3(3.2f, 0.2f, 0f), new Vector3(0f, 0f, -8f), new Vector3(0.9f, 0.3f, 0.45f), Bone * 0.95f));
        return Build("Bones", parts.ToArray());
    }
}
