/*
 * Builds the turntable, tree, palm and fern of the menu's clearing from cylinders, cones and
 * flattened spheres. Each Make method lists coloured parts with a matrix that places them, then
 * joins them with Combine and passes the result through Faceted. The public properties run these
 * methods through Lazy fields, so a mesh is built on first use and the same instance is handed out
 * after that; a change made to it would show wherever it is used.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>The meshes of the menu's showcase clearing: the stone turntable, jungle trees, ferns, boulders and far peaks.</summary>
public static class StageArt
{
    public static readonly Colour Leaves = new(0.2f, 0.46f, 0.2f);
    public static readonly Colour Bark = new(0.42f, 0.28f, 0.17f);
    public static readonly Colour Stone = new(0.6f, 0.56f, 0.5f);

    private static readonly Lazy<Mesh> TurntableMesh = new(MakeTurntable);
    private static readonly Lazy<Mesh> TreeMesh = new(MakeTree);
    private static readonly Lazy<Mesh> PalmMesh = new(MakePalm);
    private static readonly Lazy<Mesh> FernMesh = new(MakeFern);

    public static Mesh Turntable => TurntableMesh.Value;
    public static Mesh Tree => TreeMesh.Value;
    public static Mesh Palm => PalmMesh.Value;
    public static Mesh Fern => FernMesh.Value;

    /// <summary>A round stone dais, 4.4 across its top rim, its top at y = 0.4.</summary>
    private static Mesh MakeTurntable()
    {
        // The slabs overlap in height, so no gap opens between them: 0 to 0.25, 0.2 to 0.4, and a
        // thin disc from 0.39 to 0.43 whose face stands clear of the stone below.
        MeshPart[] parts =
        [
            new(MeshBuilder.Cylinder(4.6f, 0.25f, 24), Matrix4x4.CreateTranslation(0f, 0.125f, 0f), Stone * 0.72f),
            new(MeshBuilder.Cylinder(4.2f, 0.2f, 24), Matrix4x4.CreateTranslation(0f, 0.3f, 0f), Stone),
            new(MeshBuilder.Cylinder(3.4f, 0.04f, 24), Matrix4x4.CreateTranslation(0f, 0.41f, 0f), new Colour(0.72f, 0.62f, 0.42f)),
        ];
        return MeshBuilder.Combine("Turntable", parts).Faceted();
    }

    private static Mesh MakeTree()
    {
        // The cones' centres are 1.9 and 1.5 apart, less than the cones' heights, so the tiers
        // overlap while getting smaller and lighter upwards.
        MeshPart[] parts =
        [
            new(MeshBuilder.Cylinder(0.35f, 3f, 6), Matrix4x4.CreateTranslation(0f, 1.5f, 0f), Bark),
            new(MeshBuilder.Cone(2.4f, 4f, 7), Matrix4x4.CreateTranslation(0f, 4.4f, 0f), Leaves),
            new(MeshBuilder.Cone(1.8f, 3.2f, 7), Matrix4x4.CreateTranslation(0f, 6.3f, 0f), Leaves * 1.12f),
            new(MeshBuilder.Cone(1.1f, 2.4f, 7), Matrix4x4.CreateTranslation(0f, 7.8f, 0f), Leaves * 1.22f),
        ];
        return MeshBuilder.Combine("Tree", parts).Faceted();
    }

    private static Mesh MakePalm()
    {
        var parts = new List<MeshPart>();
        // Segments 1.5 long are set 1.45 apart to hide the joints. The sideways shift grows with
        // the square of i, from 0 to 0.8, and the tilt grows with it, which bends the trunk.
        for (int i = 0; i < 5; i++)
            parts.Add(new MeshPart(MeshBuilder.Cylinder(0.28f - i * 0.03f, 1.5f, 6),
                Matrix4x4.CreateRotationX(0.05f * i) * Matrix4x4.CreateTranslation(0f, 0.75f + i * 1.45f, i * i * 0.05f), Bark * (1f + i * 0.04f)));
        // The crown sits just past the end of the last trunk segment, so it has to move if the
        // trunk changes.
        var top = new Vector3(0f, 7.4f, 0.9f);
        for (int f = 0; f < 7; f++)
        {
            float yaw = f * MathF.Tau / 7f;
            // a frond: a long flat leaf drooping out from the crown
            Matrix4x4 place = Matrix4x4.CreateScale(0.7f, 0.08f, 2.6f) * Matrix4x4.CreateTranslation(0f, -0.4f, 2.2f)
                              * Matrix4x4.CreateRotationX(0.45f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(top);
            parts.Add(new MeshPart(MeshBuilder.Sphere(1f, 6, 4), place, Leaves * (0.95f + 0.05f * (f % 3))));
        }
        return MeshBuilder.Combine("Palm", parts.ToArray()).Faceted();
    }

    private static Mesh MakeFern()
    {
        var parts = new List<MeshPart>();
        for (int f = 0; f < 6; f++)
        {
            float yaw = f * MathF.Tau / 6f;
            // The leaf is pushed outwards before it is turned, so it pivots about the plant's
            // middle and not its own. The negative angle lifts it: its centre ends about 0.83 up
            // and 0.97 out.
            Matrix4x4 place = Matrix4x4.CreateScale(0.35f, 0.06f, 1.3f) * Matrix4x4.CreateTranslation(0f, 0f, 1.1f)
                              * Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(0f, 0.3f, 0f);
            parts.Add(new MeshPart(MeshBuilder.Sphere(1f, 6, 4), place, Leaves * 1.25f));
        }
        return MeshBuilder.Combine("Fern", parts.ToArray()).Faceted();
    }
}
