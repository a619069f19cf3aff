/*
 * Builds each plant by placing simple shapes (lathed trunks, cylinders, cones, spheres, leaf
 * pieces) as coloured parts and handing them to Build, which returns a single mesh. A property's
 * first read runs its maker through a Lazy; later reads return the same Mesh object, so a change
 * made to it shows wherever that plant is used. Tree, palm and fern have a separate far mesh,
 * while bush and log have one mesh for all distances. Sizes are in metres with y up and the ground
 * at y = 0, and the shapes are fixed numbers, so each run builds the same plants.
 */
using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.SceneryShapes;

namespace Quarry.Game.Art;

/// <summary>
/// The jungle's plants, low-poly and coloured in their vertices: tall broadleaf trees with layered crowns,
/// leaning palms, ferns, bushes and fallen logs, each with a far version of a fraction of the triangles
/// for the distance. Made once and kept.
/// </summary>
public static class JungleProps
{
    private static readonly Colour Bark = new(0.40f, 0.29f, 0.19f);
    private static readonly Colour PaleBark = new(0.55f, 0.45f, 0.33f);
    private static readonly Colour LeafDark = new(0.12f, 0.34f, 0.13f);
    private static readonly Colour Leaf = new(0.19f, 0.47f, 0.18f);
    private static readonly Colour LeafLight = new(0.33f, 0.60f, 0.22f);
    private static readonly Colour Frond = new(0.28f, 0.62f, 0.24f);
    private static readonly Colour Moss = new(0.30f, 0.45f, 0.18f);

    /// <summary>
    /// Each Lazy holds its maker without running it. With this constructor one thread builds while
    /// others wait, and an exception from the maker is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Mesh> LazyTree = new(MakeTree);
    private static readonly Lazy<Mesh> LazyFarTree = new(MakeFarTree);
    private static readonly Lazy<Mesh> LazyPalm = new(MakePalm);
    private static readonly Lazy<Mesh> LazyFarPalm = new(MakeFarPalm);
    private static readonly Lazy<Mesh> LazyFern = new(MakeFern);
    private static readonly Lazy<Mesh> LazyFarFern = new(MakeFarFern);
    private static readonly Lazy<Mesh> LazyBush = new(MakeBush);
    private static readonly Lazy<Mesh> LazyLog = new(MakeLog);

    /// <summary>A broadleaf tree about 12 m tall, its trunk 1.1 m across at the foot.</summary>
    public static Mesh Tree => LazyTree.Value;
    public static Mesh FarTree => LazyFarTree.Value;

    /// <summary>A palm about 8 m tall, leaning towards +X.</summary>
    public static Mesh Palm => LazyPalm.Value;
    public static Mesh FarPalm => LazyFarPalm.Value;

    /// <summary>A fern about 1.2 m across.</summary>
    public static Mesh Fern => LazyFern.Value;
    public static Mesh FarFern => LazyFarFern.Value;

    /// <summary>A bush about 2.5 m across.</summary>
    public static Mesh Bush => LazyBush.Value;

    /// <summary>A fallen, mossy trunk 7 m long along X, lying on the ground.</summary>
    public static Mesh Log => LazyLog.Value;

    /// <summary>The trunk radius at the foot, for colliders and the walkable surface.</summary>
    public const float TreeTrunkRadius = 0.55f;
    /// <summary>
    /// Fits only the foot: the lowest trunk piece is 0.56 wide, so about 0.28 in radius, and the
    /// trunk then leans away from it. Nothing ties this number to the mesh, so change both
    /// together.
    /// </summary>
    public const float PalmTrunkRadius = 0.3f;

    private static Mesh MakeTree()
    {
        // Pairs of radius and height. The foot starts 0.3 below the ground so that no gap shows on
        // a slope, and its 0.55 must agree with TreeTrunkRadius. The top, at 10, ends hidden
        // inside the main crown, just as each limb ends inside a side crown.
        Vector2[] trunk = [new(0.55f, -0.3f), new(0.42f, 1f), new(0.32f, 5f), new(0.24f, 8.5f), new(0.16f, 10f)];
        Mesh crown = MeshBuilder.Sphere(1f, 6, 3);
        Mesh limb = MeshBuilder.Cylinder(0.5f, 1f, 4);
        MeshPart[] parts =
        [
            Part(Lathe("Trunk", trunk, 6, 0.08f, 3), Vector3.Zero, Bark),
            Between(limb, new Vector3(0f, 6.5f, 0f), new Vector3(2.2f, 8.6f, 0.6f), 0.28f, Bark),
            Between(limb, new Vector3(0f, 7.2f, 0f), new Vector3(-1.6f, 9.2f, -1.4f), 0.24f, Bark),
            Part(crown, new Vector3(0f, 10.2f, 0f), new Vector3(0f, 20f, 0f), new Vector3(3.1f, 1.7f, 3.0f), Leaf),
            Part(crown, new Vector3(2.4f, 9.0f, 0.7f), new Vector3(0f, 50f, 0f), new Vector3(2.2f, 1.3f, 2.0f), LeafDark),
            Part(crown, new Vector3(-1.9f, 9.5f, -1.5f), new Vector3(0f, 10f, 0f), new Vector3(2.3f, 1.4f, 2.1f), LeafDark),
            Part(crown, new Vector3(0.4f, 11.7f, -0.3f), new Vector3(0f, 70f, 0f), new Vector3(2.0f, 1.2f, 1.9f), LeafLight),
        ];
        return Build("Jungle tree", parts);
    }

    /// <summary>
    /// One squashed sphere, from about 7.5 to 12.3 m up, stands in for the near tree's four crowns
    /// (about 7.7 to 12.9 m), so the outline changes little when the meshes are swapped.
    /// </summary>
    private static Mesh MakeFarTree()
    {
        Mesh crown = MeshBuilder.Sphere(1f, 5, 3);
        MeshPart[] parts =
        [
            Part(MeshBuilder.Cone(0.45f, 10f, 3), new Vector3(0f, 4.7f, 0f), Bark),
            Part(crown, new Vector3(0.3f, 9.9f, 0f), new Vector3(0f, 20f, 0f), new Vector3(3.9f, 2.4f, 3.6f), Leaf),
        ];
        return Build("Far jungle tree", parts);
    }

    private static Mesh MakePalm()
    {
        var parts = new List<MeshPart>();
        Mesh segment = MeshBuilder.Cylinder(0.5f, 1f, 5);
        Vector3 at = Vector3.Zero;
        float lean = 0f;
        for (int i = 0; i < 6; i++)
        {
            // The lean grows from 4.5 to 27 degrees over the six pieces, which bends the trunk in
            // a curve. The steps add up to a crown about 2.2 m along +X and 7.7 m up.
            lean += 4.5f;
            Vector3 step = Vector3.Transform(new Vector3(0f, 1.35f, 0f), Maths.Euler(0f, 0f, -lean));
            // Each piece starts 5% of a step below its joint, so the bend opens no crack. Widths
            // shrink from 0.56 to 0.335, and alternate shades give the bark its bands.
            parts.Add(Between(segment, at - step * 0.05f, at + step, 0.56f - i * 0.045f, i % 2 == 0 ? PaleBark : PaleBark * 0.88f));
            at += step;
        }
        for (int i = 0; i < 8; i++)
        {
            // Odd leaves turn 12 degrees further, so the gaps alternate between 57 and 33 degrees
            // and the crown looks less regular.
            float yaw = i * 45f + (i % 2) * 12f;
            Quaternion around = Maths.Euler(0f, yaw, 0f);
            // each leaf rises from the crown, then hangs down in a second, steeper half
            Vector3 outward = Vector3.Transform(Vector3.UnitZ, around);
            Vector3 mid = at + outward * 1.6f + new Vector3(0f, 0.45f, 0f);
            Vector3 tip = mid + outward * 1.5f - new Vector3(0f, 1.1f, 0f);
            // Both halves run past the middle by a tenth of the first half, so they overlap where
            // the leaf folds. The lower half takes the next darker green.
            parts.Add(LeafPart(at, mid + (mid - at) * 0.1f, 0.9f, i % 3 == 0 ? LeafLight : Leaf));
            parts.Add(LeafPart(mid - (mid - at) * 0.1f, tip, 0.75f, i % 3 == 0 ? Leaf : LeafDark));
        }
        // Covers the point where the trunk and all eight leaves meet.
        parts.Add(Part(MeshBuilder.Sphere(0.5f, 4, 3), at - new Vector3(0f, 0.2f, 0f), new Vector3(0f), new Vector3(0.7f), new Colour(0.35f, 0.25f, 0.12f)));
        return Build("Palm", parts.ToArray());
    }

    /// <summary>
    /// Its trunk top and crown must stay near the near palm's crown point, or the palm jumps
    /// sideways when the meshes are swapped.
    /// </summary>
    private static Mesh MakeFarPalm()
    {
        MeshPart[] parts =
        [
            Between(MeshBuilder.Cone(0.5f, 1f, 4), new Vector3(0f, -0.2f, 0f), new Vector3(1.9f, 8.4f, 0f), 0.6f, PaleBark),
            Part(MeshBuilder.Sphere(1f, 5, 2), new Vector3(1.6f, 7.8f, 0f), Vector3.Zero, new Vector3(3.0f, 0.9f, 3.0f), Leaf),
        ];
        return Build("Far palm", parts);
    }

    private static Mesh MakeFern() => FernOf("Fern", fronds: 7, width: 0.42f);

    /// <summary>Four broader fronds: the same tuft a few pixels across, in a little over half the triangles (ferns are the most drawn prop).</summary>
    private static Mesh MakeFarFern() => FernOf("Far fern", fronds: 4, width: 0.6f);

    private static Mesh FernOf(string name, int fronds, float width)
    {
        var parts = new MeshPart[fronds];
        for (int i = 0; i < parts.Length; i++)
        {
            float yaw = i * (360f / parts.Length) + (i % 2) * 14f;
            Vector3 outward = Vector3.Transform(Vector3.UnitZ, Maths.Euler(0f, yaw, 0f));
            // Reach cycles through 0.55, 0.67 and 0.79 while height and shade alternate in twos,
            // so the pattern repeats only after six fronds.
            float reach = 0.55f + 0.12f * (i % 3);
            parts[i] = LeafPart(new Vector3(0f, 0.05f, 0f), outward * reach * 1.4f + new Vector3(0f, 0.55f + 0.1f * (i % 2), 0f),
                width, i % 2 == 0 ? Frond : Frond * 0.82f);
        }
        return Build(name, parts);
    }

    /// <summary>
    /// Both balls reach below y = 0, to about -0.3 and -0.2, which keeps the bush seated on uneven
    /// ground.
    /// </summary>
    private static Mesh MakeBush()
    {
        Mesh ball = MeshBuilder.Sphere(1f, 5, 3);
        MeshPart[] parts =
        [
            Part(ball, new Vector3(0f, 0.55f, 0f), new Vector3(0f, 10f, 0f), new Vector3(1.2f, 0.85f, 1.1f), LeafDark),
            Part(ball, new Vector3(0.7f, 0.45f, 0.3f), new Vector3(0f, 40f, 0f), new Vector3(0.8f, 0.65f, 0.75f), Leaf),
        ];
        return Build("Bush", parts);
    }

    private static Mesh MakeLog()
    {
        // Lathed upright about y, then turned 90 degrees about z to lie along X. Its centre is
        // 0.38 up, less than the thinnest radius of 0.4, so the whole length sinks slightly into
        // the ground. The moss is mostly buried in the trunk and stands out only a few centimetres
        // on top.
        Vector2[] profile = [new(0.5f, -3.5f), new(0.55f, -3.2f), new(0.5f, 0f), new(0.45f, 3.3f), new(0.4f, 3.5f)];
        Mesh trunk = Lathe("Log", profile, 7, 0.1f, 11);
        MeshPart[] parts =
        [
            Part(trunk, new Vector3(0f, 0.38f, 0f), new Vector3(0f, 0f, 90f), Vector3.One, Bark),
            Part(MeshBuilder.Sphere(1f, 5, 3), new Vector3(0.8f, 0.75f, 0f), Vector3.Zero, new Vector3(1.6f, 0.25f, 0.5f), Moss),
            Part(MeshBuilder.Sphere(1f, 5, 3), new Vector3(-1.9f, 0.7f, 0.1f), Vector3.Zero, new Vector3(0.9f, 0.2f, 0.45f), Moss),
        ];
        return Build("Fallen log", parts);
    }
}
