/*
 * Checks the generated shapes by measuring their triangles instead of comparing stored vertex
 * lists. Make turns a shape's name into a mesh of fixed size, and the theories run those names
 * through MeshChecks for facing, holes and enclosed volume. Several tests repeat the measure on
 * the Faceted copy, which must keep the surface while giving triangles their own vertices. The
 * rest cover counts, bounds, refused sizes, and how Combine places, tints and mirrors its parts.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    /// <summary>
    /// A name added here needs a case in Make, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> ClosedShapes => new() { "box", "sphere", "cylinder", "cone", "capsule", "tree" };

    /// <summary>
    /// Sizes and segment counts here are what the expected volumes and counts further down are
    /// worked out from, so changing one means recalculating those rows.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(2f, 3f, 4f)),
        "sphere" => MeshBuilder.Sphere(1.5f, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(1f, 3f, 10),
        "cone" => MeshBuilder.Cone(1.2f, 2f, 9),
        "capsule" => MeshBuilder.Capsule(0.8f, 3f, 10, 3),
        // a combined mesh whose parts overlap still encloses a positive volume when every part faces out
        "tree" => MeshBuilder.Combine("tree", [
            new MeshPart(MeshBuilder.Cylinder(0.3f, 2f, 6), Matrix4x4.CreateTranslation(0f, 1f, 0f), Colour.White),
            new MeshPart(MeshBuilder.Cone(1.5f, 3f, 7), Matrix4x4.CreateTranslation(0f, 3f, 0f), Colour.Green),
        ]),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_are_drawable_with_unit_normals_that_agree_with_their_faces(string shape)
    {
        // The plain mesh may share a normal between neighbouring faces, the faceted one may not;
        // both have to pass the same checks.
        foreach (Mesh m in new[] { Make(shape), Make(shape).Faceted() })
        {
            Assert.Null(m.Problem());
            Assert.Equal(m.VertexCount, m.Normals.Length);
            foreach (Vector3 n in m.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
            for (int t = 0; t < m.TriangleCount; t++)
            {
                Vector3 face = MeshChecks.FaceDirection(m, t);
                // FaceDirection is a cross product, twice the triangle's area in length, so a
                // triangle with two corners in one place, as can arise at a pole, shows up as
                // zero.
                Assert.True(face.LengthSquared() > 0f, $"{shape}: triangle {t} has no area");
                for (int k = 0; k < 3; k++)
                    Assert.True(Vector3.Dot(m.Normals[m.Triangles[t * 3 + k]], face) > 0f, $"{shape}: a normal of triangle {t} points against its face");
            }
        }
    }

    /// <summary>
    /// The tests against the origin work only for a convex shape with the origin inside it. The
    /// tree is left out because the base of its cone, at y 1.5, faces down towards the origin
    /// although it faces out of the cone.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("cylinder")]
    [InlineData("cone")]
    [InlineData("capsule")]
    public void Convex_shapes_face_outward_everywhere_and_close_up(string shape)
    {
        Mesh m = Make(shape);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            Vector3 centroid = (m.Positions[m.Triangles[t * 3]] + m.Positions[m.Triangles[t * 3 + 1]] + m.Positions[m.Triangles[t * 3 + 2]]) / 3f;
            Assert.True(Vector3.Dot(MeshChecks.FaceDirection(m, t), centroid) > 0f, $"{shape}: triangle {t} faces inward");
        }
        // Area vectors of a closed surface cancel, so a missing triangle leaves its own vector
        // over. Positions are compared, not indices, so doubled vertices along a seam do no harm.
        Assert.True(MeshChecks.OpenArea(m).Length() < 1e-3f, $"{shape} has a hole");
        for (int i = 0; i < m.VertexCount; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) > 0f, $"{shape}: normal {i} points inward");
    }

    /// <summary>
    /// Corners lie on the true surface, so a round shape can only fall short of its volume, hence a
    /// tolerance below and almost none above. Ten sides give the cylinder 5 × sin 36° ≈ 2.94 of π,
    /// about 6.5% short and within 0.07. The capsule's 1.4 is its height 3 less two radii of 0.8.
    /// </summary>
    [Theory]
    [InlineData("box", 24.0, 0.0)]                          // 2 × 3 × 4
    [InlineData("sphere", 4.0 / 3.0 * Math.PI * 3.375, 0.1)] // r 1.5, a little under the true sphere
    [InlineData("cylinder", Math.PI * 3.0, 0.07)]
    [InlineData("cone", Math.PI * 1.44 * 2.0 / 3.0, 0.08)]
    [InlineData("capsule", Math.PI * 0.64 * 1.4 + 4.0 / 3.0 * Math.PI * 0.512, 0.1)]
    public void Volumes_are_those_of_the_shapes(string shape, double volume, double tolerance)
    {
        float v = MeshChecks.SignedVolume(Make(shape));
        Assert.InRange(v, volume * (1 - tolerance) - 1e-4, volume + 1e-4);
        // Splitting vertices moves no corner, so the volume must stay the same.
        Assert.Equal(v, MeshChecks.SignedVolume(Make(shape).Faceted()), 3);
    }

    /// <summary>
    /// Rows keep the sums visible. The sphere has 13 × 9 = 117 vertices and 192 − 24 = 168
    /// triangles; the capsule has 8 rows of 11 and 7 bands of 10 quads, less 20 triangles at the
    /// poles, making 120.
    /// </summary>
    [Theory]
    [InlineData("box", 24, 12)]
    [InlineData("sphere", 13 * 9, 12 * 8 * 2 - 2 * 12)]        // a row per ring, a seam column; poles are single triangles
    [InlineData("cylinder", 2 * 11 + 2 * 12, 2 * 10 + 2 * 10)]
    [InlineData("cone", 3 * 9 + 11, 9 + 9)]
    [InlineData("capsule", 8 * 11, 7 * 10 * 2 - 2 * 10)]
    public void Shapes_have_the_expected_counts(string shape, int vertices, int triangles)
    {
        Mesh m = Make(shape);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(triangles, m.TriangleCount);
        Mesh f = m.Faceted();
        // Three vertices a triangle, none shared: the box goes from 24 to 36.
        Assert.Equal(triangles * 3, f.VertexCount);
        Assert.Equal(triangles, f.TriangleCount);
    }

    [Fact]
    public void Bounds_match_the_sizes_asked_for()
    {
        Assert.Equal(new Aabb(new Vector3(-1f, -1.5f, -2f), new Vector3(1f, 1.5f, 2f)), Make("box").Bounds);
        // The height of 4 includes the round ends, so the capsule reaches 2 up and 2 down from its
        // centre.
        Aabb capsule = MeshBuilder.Capsule(0.5f, 4f).Bounds;
        Assert.Equal(-2f, capsule.Min.Y, 4);
        Assert.Equal(2f, capsule.Max.Y, 4);
        Assert.Equal(0.5f, capsule.Max.X, 4);
        // a capsule shorter than its diameter is a sphere
        Assert.Equal(1f, MeshBuilder.Capsule(1f, 0.5f).Bounds.Max.Y, 4);
        // The origin is halfway up the cone, not on its base, so a height of 2 runs from −1 to 1.
        Aabb cone = MeshBuilder.Cone(1f, 2f).Bounds;
        Assert.Equal(-1f, cone.Min.Y, 4);
        Assert.Equal(1f, cone.Max.Y, 4);
    }

    [Fact]
    public void A_plane_lies_on_the_ground_facing_up()
    {
        // Two by three cells need one more line of vertices each way, 3 × 4, and two triangles a
        // cell.
        Mesh p = MeshBuilder.Plane(4f, 2f, 2, 3);
        Assert.Equal(3 * 4, p.VertexCount);
        Assert.Equal(2 * 3 * 2, p.TriangleCount);
        for (int t = 0; t < p.TriangleCount; t++) Assert.True(MeshChecks.FaceDirection(p, t).Y > 0f);
        Assert.Equal(new Aabb(new Vector3(-2f, 0f, -1f), new Vector3(2f, 0f, 1f)), p.Bounds);
        // the far edge (+Z) is the top of the picture
        int far = Array.FindIndex(p.Positions, v => v.Z == 1f && v.X == -2f);
        // Texture v therefore grows towards −Z. Exact comparison finds the corner because −2 and 1
        // are represented exactly; if none matched, the index of −1 would throw here.
        Assert.Equal(new Vector2(0f, 0f), p.Uvs[far]);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a derived ArgumentOutOfRangeException would
    /// fail this. The cone gets the bad value as its height, the others as their first size.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Shapes_without_size_are_refused(float size)
    {
        Assert.Throws<ArgumentException>(() => MeshBuilder.Sphere(size));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Cylinder(size, 1f));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Cone(1f, size));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Capsule(size, 2f));
        Assert.Throws<ArgumentException>(() => MeshBuilder.Plane(size, 1f));
    }

    [Fact]
    public void Combining_places_tints_and_keeps_mirrored_parts_facing_out()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        // Matrices apply left to right: the second box is mirrored about its own centre and then
        // moved. The other way round, the mirror would carry it to +5, on top of the first.
        MeshPart[] parts =
        [
            new(box, Matrix4x4.CreateTranslation(5f, 0f, 0f), Colour.Red),
            new(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(-5f, 0f, 0f), Colour.Blue),
        ];
        Mesh m = MeshBuilder.Combine("pair", parts);
        Assert.Null(m.Problem());
        Assert.Equal(48, m.VertexCount);
        Assert.Equal(new Aabb(new Vector3(-5.5f, -0.5f, -0.5f), new Vector3(5.5f, 0.5f, 0.5f)), m.Bounds);
        Assert.Equal(Colour.Red, m.Colours[0]);
        // Parts are appended in order and a box has 24 vertices, so index 24 is the first of the
        // second part.
        Assert.Equal(Colour.Blue, m.Colours[24]);
        Assert.Equal(2f, MeshChecks.SignedVolume(m), 4); // the mirrored box would count −1 if its winding were not turned
        // Outward is measured from the mirrored box's own centre, as the origin lies outside it.
        for (int i = 24; i < 48; i++)
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i] - new Vector3(-5f, 0f, 0f)) > 0f, "a mirrored normal points inward");
    }

    [Fact]
    public void Faceted_copies_keep_colours_and_texture_coordinates()
    {
        Mesh m = MeshBuilder.Combine("tinted", [new MeshPart(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity, Colour.Yellow)]);
        Mesh f = m.Faceted();
        Assert.All(f.Colours, c => Assert.Equal(Colour.Yellow, c));
        Assert.Equal(f.VertexCount, f.Uvs.Length);
        for (int i = 0; i < f.VertexCount; i++)
        {
            // The copy lays its vertices out in triangle order, so its vertex i comes from the
            // vertex that index i of the source names.
            int source = m.Triangles[i];
            Assert.Equal(m.Uvs[source], f.Uvs[i]);
        }
    }
}
