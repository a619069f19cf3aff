/*
 * Checks the Mesh class itself: how it reports inconsistent data, when its version and bounds
 * follow a change, and how normals are rebuilt. Damage spoils a sound triangle in one way at a
 * time, and Problem must then describe that fault. Version and bounds move when an array is
 * assigned or MarkChanged is called, not when an element is written in place.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// The second string is only a piece of the message, matched with its exact case.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "normals", "normals" },
        { "uvs", "texture coordinates" },
        { "colours", "colours" },
        { "partial triangle", "multiple of 3" },
        { "index too high", "outside" },
        { "negative index", "outside" },
        { "too many vertices", "more than" },
    };

    /// <summary>
    /// Each case leaves the rest of the mesh valid, so only one fault can be reported. Lengths 2, 4
    /// and 1 all differ from the triangle's 3 vertices, and index 3 is one past the last. A
    /// misspelt name changes nothing, and the test then fails at NotNull.
    /// </summary>
    private static void Damage(Mesh m, string how)
    {
        switch (how)
        {
            case "normals": m.Normals = new Vector3[2]; break;
            case "uvs": m.Uvs = new Vector2[4]; break;
            case "colours": m.Colours = new Colour[1]; break;
            case "partial triangle": m.Triangles = [0, 1, 2, 0]; break;
            case "index too high": m.Triangles = [0, 1, 3]; break;
            case "negative index": m.Triangles = [0, -1, 2]; break;
            case "too many vertices": m.Positions = new Vector3[Mesh.MaxVertices + 1]; break;
        }
    }

    /// <summary>
    /// Normals, texture coordinates and colours are empty, which Problem accepts as absent. The
    /// order origin, +Y, +X makes the front face −Z.
    /// </summary>
    private static Mesh Triangle()
    {
        var m = new Mesh("tri");
        m.SetAll([Vector3.Zero, Vector3.UnitY, Vector3.UnitX], [], [], [], [0, 1, 2]);
        return m;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_mesh_says_what_is_wrong(string damage, string expected)
    {
        Mesh m = Triangle();
        Assert.Null(m.Problem());
        Damage(m, damage);
        string? problem = m.Problem();
        Assert.NotNull(problem);
        Assert.Contains(expected, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_change_moves_the_version_on_and_remeasures_the_bounds()
    {
        Mesh m = Triangle();
        int v = m.Version;
        m.Positions = [Vector3.Zero, new Vector3(0f, 5f, 0f), new Vector3(3f, 0f, 0f)];
        Assert.True(m.Version > v);
        Assert.Equal(new Vector3(3f, 5f, 0f), m.Bounds.Max);
        v = m.Version;
        // Writing through the array does not run the property's setter, so the mesh cannot notice
        // it.
        m.Positions[1] = new Vector3(0f, 9f, 0f);
        Assert.Equal(v, m.Version); // an edit in place waits for MarkChanged
        m.MarkChanged();
        Assert.True(m.Version > v);
        Assert.Equal(9f, m.Bounds.Max.Y);
    }

    [Fact]
    public void Recalculated_normals_point_out_of_the_faces()
    {
        // Without shared vertices nothing is averaged, so the normal at t * 3 must equal the
        // face's own direction.
        Mesh box = MeshBuilder.Box(Vector3.One).Faceted();
        box.Normals = [];
        box.RecalculateNormals();
        for (int t = 0; t < box.TriangleCount; t++)
            Assert.Equal(Vector3.Normalize(MeshChecks.FaceDirection(box, t)), box.Normals[t * 3]);

        // Shared vertices blend their faces' directions. Dividing a position by the radius 2 gives
        // the true normal, and a dot product over 0.95 allows about 18° of stray.
        Mesh sphere = MeshBuilder.Sphere(2f, 16, 10);
        sphere.Normals = [];
        sphere.RecalculateNormals();
        foreach (int i in sphere.Triangles.Distinct()) // each pole has a vertex a seam that no triangle uses
            Assert.True(Vector3.Dot(sphere.Normals[i], sphere.Positions[i] / 2f) > 0.95f, $"normal {i} strays from the sphere's");
    }
}
