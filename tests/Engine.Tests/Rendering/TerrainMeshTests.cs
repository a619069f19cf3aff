/*
 * Checks the terrain meshes built from a Heightfield, with the field's own HeightAt as the measure
 * of what is right. Field supplies a small bumpy terrain away from the origin, so mistakes in
 * offset, axis or cell split change the heights. The tests look at vertices, at points between
 * them, at colours, at splitting into chunks and at refused input. No runtime is made here, so the
 * class needs no collection.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

public class TerrainMeshTests
{
    // uneven on purpose: a wrongly split cell or a swapped axis shows up as a height that does not match
    private static Heightfield Field() => Heightfield.FromFunction(9, 7, 2f, new Vector3(-5f, 1f, 3f),
        (x, z) => MathF.Sin(x * 0.7f) * 2f + z * 0.3f + ((int)(x * 3 + z * 7) % 5) * 0.4f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Vertices_stand_on_the_heightfield_and_triangles_face_up(bool faceted)
    {
        Heightfield f = Field();
        Mesh m = MeshBuilder.Terrain(f, faceted: faceted);
        Assert.Null(m.Problem());
        // 9 × 7 samples make 8 × 6 cells, so 96 triangles. Faceted, each has three corners of its
        // own, 288 vertices; smooth, the 63 samples are shared.
        Assert.Equal((f.SamplesX - 1) * (f.SamplesZ - 1) * 2, m.TriangleCount);
        Assert.Equal(faceted ? m.TriangleCount * 3 : f.SamplesX * f.SamplesZ, m.VertexCount);
        foreach (Vector3 p in m.Positions) Assert.Equal(f.HeightAt(p.X, p.Z), p.Y, 4);
        // The direction comes from the order of a triangle's corners, so this catches a wrong
        // winding that the stored normals would not show.
        for (int t = 0; t < m.TriangleCount; t++) Assert.True(MeshChecks.FaceDirection(m, t).Y > 0f, $"triangle {t} faces down");
        foreach (Vector3 n in m.Normals)
        {
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            Assert.True(n.Y > 0f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Between_samples_the_surface_is_the_heightfield_s_own(bool faceted)
    {
        // the mesh must split every cell along the same diagonal as HeightAt, or walkers float and sink
        Heightfield f = Field();
        Mesh m = MeshBuilder.Terrain(f, faceted: faceted);
        // A fixed seed gives the same 300 points on each run, so a failure can be repeated.
        var random = new GameRandom(3);
        for (int k = 0; k < 300; k++)
        {
            // Points keep 0.01 away from the border, so rounding cannot put one outside the mesh.
            float x = f.Origin.X + random.Range(0.01f, f.SizeX - 0.01f), z = f.Origin.Z + random.Range(0.01f, f.SizeZ - 0.01f);
            Assert.True(TryMeshHeight(m, x, z, out float y), $"no triangle under ({x}, {z})");
            Assert.Equal(f.HeightAt(x, z), y, 3);
        }
    }

    /// <summary>
    /// Looks straight down and returns the height of the first triangle over (x, z), by weighting
    /// its corners. At corner a the weights are 1, 0, 0 and the height is a.Y. False means that no
    /// triangle covers the point.
    /// </summary>
    private static bool TryMeshHeight(Mesh m, float x, float z, out float y)
    {
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Triangles[t]], b = m.Positions[m.Triangles[t + 1]], c = m.Positions[m.Triangles[t + 2]];
            // Twice the signed area seen from above. The weights are divided by it, so they come
            // out the same whichever way the triangle winds.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            float wa = ((b.Z - c.Z) * (x - c.X) + (c.X - b.X) * (z - c.Z)) / d;
            float wb = ((c.Z - a.Z) * (x - c.X) + (a.X - c.X) * (z - c.Z)) / d;
            float wc = 1f - wa - wb;
            // A negative weight means the point is outside. The slack keeps a point on a shared
            // edge from falling between both neighbours through rounding.
            if (wa < -1e-5f || wb < -1e-5f || wc < -1e-5f) continue;
            y = wa * a.Y + wb * b.Y + wc * c.Y;
            return true;
        }
        y = 0f;
        return false;
    }

    [Fact]
    public void Colours_come_from_the_colour_function_at_each_face()
    {
        Heightfield f = Field();
        Mesh m = MeshBuilder.Terrain(f, (p, n) => p.Y > 2f ? Colour.White : Colour.Black);
        for (int t = 0; t < m.TriangleCount; t++)
        {
            // The colour is chosen from the height at the middle of the face, not at each corner,
            // so all three corners agree. Finding them at t * 3 relies on the default mesh being
            // faceted.
            float middle = (m.Positions[t * 3].Y + m.Positions[t * 3 + 1].Y + m.Positions[t * 3 + 2].Y) / 3f;
            Colour expected = middle > 2f ? Colour.White : Colour.Black;
            for (int k = 0; k < 3; k++) Assert.Equal(expected, m.Colours[t * 3 + k]);
        }
    }

    [Fact]
    public void Chunks_cover_every_cell_once()
    {
        Heightfield f = Field(); // 8 × 6 cells
        List<Mesh> chunks = MeshBuilder.TerrainChunks(f, 3);
        // With at most 3 cells a side, 8 cells need three chunks and 6 need two.
        Assert.Equal(3 * 2, chunks.Count);
        // A gap would lower this sum and an overlap raise it; the bounds below show that the outer
        // edges are reached.
        Assert.Equal(8 * 6 * 2, chunks.Sum(c => c.TriangleCount));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Mesh c in chunks)
        {
            Assert.Null(c.Problem());
            min = Vector3.Min(min, c.Bounds.Min);
            max = Vector3.Max(max, c.Bounds.Max);
        }
        Assert.Equal(f.Origin.X, min.X);
        Assert.Equal(f.Origin.Z, min.Z);
        Assert.Equal(f.Origin.X + f.SizeX, max.X);
        Assert.Equal(f.Origin.Z + f.SizeZ, max.Z);
    }

    [Fact]
    public void A_terrain_too_big_for_one_mesh_is_refused_with_advice_and_chunks_fit()
    {
        // 120 × 120 cells come to 86,400 faceted vertices and are refused; the largest chunk of
        // 100 × 100 cells comes to 60,000 and passes.
        var f = new Heightfield(121, 121, 1f, Vector3.Zero, new float[121 * 121]);
        var e = Assert.Throws<ArgumentException>(() => MeshBuilder.Terrain(f));
        Assert.Contains("chunks", e.Message);
        Assert.All(MeshBuilder.TerrainChunks(f, 100), c => Assert.Null(c.Problem()));
    }

    /// <summary>
    /// In turn: a start before the field, a width of no cells, 7 + 2 past the 8 cells across, and 5
    /// + 2 past the 6 cells deep.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, 0, 0, 2)]
    [InlineData(7, 0, 2, 2)]
    [InlineData(0, 5, 2, 2)]
    public void Cells_outside_the_heightfield_are_refused(int x, int z, int cx, int cz) =>
        Assert.Throws<ArgumentException>(() => MeshBuilder.Terrain(Field(), x, z, cx, cz));
}
