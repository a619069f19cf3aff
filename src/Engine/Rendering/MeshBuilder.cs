using System.Numerics;

namespace Quarry.Engine;

/// <summary>A mesh placed inside a combined mesh, tinted by <paramref name="Colour"/>.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Placement, Colour Colour);

/// <summary>
/// Procedural meshes: boxes, spheres, cylinders, cones, capsules, planes, terrain from a heightfield, and
/// meshes combined from others. Every shape is centred on its origin (the plane and the terrain lie on
/// their ground), with unit normals pointing out and triangles wound clockwise seen from outside.
/// Smooth shapes share vertices; <see cref="Mesh.Faceted"/> turns any of them flat-shaded.
/// </summary>
public static class MeshBuilder
{
    /// <summary>The colour of the terrain at a point, from its position and its upward normal.</summary>
    public delegate Colour TerrainColour(Vector3 position, Vector3 normal);

    public static Mesh Box(Vector3 size)
    {
        var w = new MeshWriter();
        Vector3 h = size * 0.5f;
        // each face: its outward normal and the up direction of a viewer looking at it from outside
        Span<(Vector3 n, Vector3 up)> faces =
        [
            (Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        ];
        foreach (var (n, up) in faces)
        {
            Vector3 right = Vector3.Cross(up, -n); // left-handed: right = up × forward, looking along −n
            int first = w.Count;
            for (int k = 0; k < 4; k++)
            {
                float s = k is 1 or 2 ? 1f : -1f;
                float t = k >= 2 ? 1f : -1f;
                w.Vertex((n + right * s + up * t) * h, n, new Vector2((s + 1f) * 0.5f, (1f - t) * 0.5f));
            }
            w.Quad(first, first + 1, first + 2, first + 3, n);
        }
        return w.ToMesh("Box");
    }

    public static Mesh Sphere(float radius, int segments = 16, int rings = 10)
    {
        Check(radius > 0f, "A sphere needs a radius above 0.");
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var w = new MeshWriter();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                Vector3 n = OnSphere(theta, MathF.Tau * s / segments);
                w.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Bands(w, 0, rings, segments);
        return w.ToMesh("Sphere");
    }

    /// <summary>A capsule standing on Y: <paramref name="height"/> from end to end (at least the diameter).</summary>
    public static Mesh Capsule(float radius, float height, int segments = 16, int capRings = 4)
    {
        Check(radius > 0f, "A capsule needs a radius above 0.");
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        height = MathF.Max(height, 2f * radius);
        float half = height * 0.5f - radius;
        var w = new MeshWriter();
        int rows = 0;
        for (int cap = 0; cap < 2; cap++)
        {
            float centre = cap == 0 ? half : -half;
            for (int k = 0; k <= capRings; k++, rows++)
            {
                float theta = MathF.PI * 0.5f * (cap + (float)k / capRings);
                for (int s = 0; s <= segments; s++)
                {
                    Vector3 n = OnSphere(theta, MathF.Tau * s / segments);
                    Vector3 p = n * radius + new Vector3(0f, centre, 0f);
                    w.Vertex(p, n, new Vector2((float)s / segments, 0.5f - p.Y / height));
                }
            }
        }
        Bands(w, 0, rows - 1, segments);
        return w.ToMesh("Capsule");
    }

    /// <summary>A cylinder standing on Y, <paramref name="height"/> tall, with flat caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16)
    {
        Check(radius > 0f && height > 0f, "A cylinder needs a radius and a height above 0.");
        segments = Math.Max(3, segments);
        var w = new MeshWriter();
        float h = height * 0.5f;
        for (int row = 0; row < 2; row++)
            for (int s = 0; s <= segments; s++)
            {
                Vector3 n = Around(MathF.Tau * s / segments);
                w.Vertex(n * radius + new Vector3(0f, row == 0 ? h : -h, 0f), n, new Vector2((float)s / segments, row));
            }
        Bands(w, 0, 1, segments);
        Cap(w, radius, h, segments, up: true);
        Cap(w, radius, -h, segments, up: false);
        return w.ToMesh("Cylinder");
    }

    /// <summary>A cone standing on Y: its base <paramref name="height"/>/2 below the origin, its tip as far above.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16)
    {
        Check(radius > 0f && height > 0f, "A cone needs a radius and a height above 0.");
        segments = Math.Max(3, segments);
        var w = new MeshWriter();
        float h = height * 0.5f;
        var tip = new Vector3(0f, h, 0f);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments, mid = (a0 + a1) * 0.5f;
            int b0 = w.Vertex(Around(a0) * radius - new Vector3(0f, h, 0f), SlopeNormal(a0, radius, height), new Vector2((float)s / segments, 1f));
            int b1 = w.Vertex(Around(a1) * radius - new Vector3(0f, h, 0f), SlopeNormal(a1, radius, height), new Vector2((float)(s + 1) / segments, 1f));
            // the tip has a vertex for each side, so each side's shading leans its own way
            int t = w.Vertex(tip, SlopeNormal(mid, radius, height), new Vector2((s + 0.5f) / segments, 0f));
            w.Facing(b0, b1, t, SlopeNormal(mid, radius, height));
        }
        Cap(w, radius, -h, segments, up: false);
        return w.ToMesh("Cone");
    }

    /// <summary>A flat rectangle on the ground (XZ), facing up, in <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells.</summary>
    public static Mesh Plane(float sizeX, float sizeZ, int cellsX = 1, int cellsZ = 1)
    {
        Check(sizeX > 0f && sizeZ > 0f, "A plane needs a size above 0.");
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        var w = new MeshWriter();
        for (int j = 0; j <= cellsZ; j++)
            for (int i = 0; i <= cellsX; i++)
            {
                float u = (float)i / cellsX, v = (float)j / cellsZ;
                w.Vertex(new Vector3((u - 0.5f) * sizeX, 0f, (v - 0.5f) * sizeZ), Vector3.UnitY, new Vector2(u, 1f - v));
            }
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                int a = j * (cellsX + 1) + i;
                w.Quad(a, a + 1, a + cellsX + 2, a + cellsX + 1, Vector3.UnitY);
            }
        return w.ToMesh("Plane");
    }

    // ---- terrain -----------------------------------------------------------------------------------

    /// <summary>The whole heightfield as one mesh in world positions (see the overload for a part of it).</summary>
    public static Mesh Terrain(Heightfield field, TerrainColour? colour = null, bool faceted = true) =>
        Terrain(field, 0, 0, field.SamplesX - 1, field.SamplesZ - 1, colour, faceted);

    /// <summary>
    /// The cells from (<paramref name="firstCellX"/>, <paramref name="firstCellZ"/>) on, <paramref name="cellsX"/> ×
    /// <paramref name="cellsZ"/> of them, as a mesh whose vertices stand at the heightfield's world positions and
    /// whose triangles split each cell along the same diagonal as <see cref="Heightfield.HeightAt"/>.
    /// Faceted: every triangle flat, coloured at its middle; otherwise shared vertices with smooth normals.
    /// </summary>
    public static Mesh Terrain(Heightfield field, int firstCellX, int firstCellZ, int cellsX, int cellsZ,
        TerrainColour? colour = null, bool faceted = true)
    {
        ArgumentNullException.ThrowIfNull(field);
        int maxX = field.SamplesX - 1, maxZ = field.SamplesZ - 1;
        if (firstCellX < 0 || firstCellZ < 0 || cellsX < 1 || cellsZ < 1 || firstCellX + cellsX > maxX || firstCellZ + cellsZ > maxZ)
            throw new ArgumentException($"Cells {firstCellX}+{cellsX} × {firstCellZ}+{cellsZ} are not within the heightfield's {maxX} × {maxZ}.");
        int vertices = faceted ? cellsX * cellsZ * 6 : (cellsX + 1) * (cellsZ + 1);
        if (vertices > Mesh.MaxVertices)
            throw new ArgumentException($"{cellsX} × {cellsZ} cells need {vertices} vertices, more than one mesh may have; build the terrain in chunks.");
        colour ??= static (_, _) => Colour.White;
        var w = new MeshWriter(withColours: true);
        float uvScale = 1f / MathF.Max(field.SizeX, field.SizeZ);
        Vector2 Uv(Vector3 p) => new((p.X - field.Origin.X) * uvScale, 1f - (p.Z - field.Origin.Z) * uvScale);

        if (faceted)
        {
            for (int j = firstCellZ; j < firstCellZ + cellsZ; j++)
                for (int i = firstCellX; i < firstCellX + cellsX; i++)
                {
                    Vector3 p00 = field.SamplePosition(i, j), p10 = field.SamplePosition(i + 1, j);
                    Vector3 p01 = field.SamplePosition(i, j + 1), p11 = field.SamplePosition(i + 1, j + 1);
                    FlatTriangle(w, p00, p11, p10, colour, Uv);
                    FlatTriangle(w, p00, p01, p11, colour, Uv);
                }
        }
        else
        {
            for (int j = firstCellZ; j <= firstCellZ + cellsZ; j++)
                for (int i = firstCellX; i <= firstCellX + cellsX; i++)
                {
                    Vector3 p = field.SamplePosition(i, j);
                    Vector3 n = field.NormalAt(p.X, p.Z);
                    w.Vertex(p, n, Uv(p), colour(p, n));
                }
            int stride = cellsX + 1;
            for (int j = 0; j < cellsZ; j++)
                for (int i = 0; i < cellsX; i++)
                {
                    int a = j * stride + i;
                    w.Facing(a, a + stride + 1, a + 1, Vector3.UnitY);
                    w.Facing(a, a + stride, a + stride + 1, Vector3.UnitY);
                }
        }
        return w.ToMesh("Terrain");
    }

    /// <summary>The whole heightfield as square chunks of up to <paramref name="chunkCells"/> cells a side: meshes small enough to draw and to cull one by one.</summary>
    public static List<Mesh> TerrainChunks(Heightfield field, int chunkCells, TerrainColour? colour = null, bool faceted = true)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (chunkCells < 1) throw new ArgumentException("A terrain chunk needs at least one cell.", nameof(chunkCells));
        var chunks = new List<Mesh>();
        int maxX = field.SamplesX - 1, maxZ = field.SamplesZ - 1;
        for (int j = 0; j < maxZ; j += chunkCells)
            for (int i = 0; i < maxX; i += chunkCells)
            {
                Mesh m = Terrain(field, i, j, Math.Min(chunkCells, maxX - i), Math.Min(chunkCells, maxZ - j), colour, faceted);
                m.Name = $"Terrain {i / chunkCells},{j / chunkCells}";
                chunks.Add(m);
            }
        return chunks;
    }

    private static void FlatTriangle(MeshWriter w, Vector3 a, Vector3 b, Vector3 c, TerrainColour colour, Func<Vector3, Vector2> uv)
    {
        Vector3 n = Maths.SafeNormalize(Vector3.Cross(b - a, c - a));
        if (n.Y < 0f) (b, c, n) = (c, b, -n);
        Colour tint = colour((a + b + c) / 3f, n);
        int ia = w.Vertex(a, n, uv(a), tint), ib = w.Vertex(b, n, uv(b), tint), ic = w.Vertex(c, n, uv(c), tint);
        w.Triangle(ia, ib, ic);
    }

    // ---- combining ---------------------------------------------------------------------------------

    /// <summary>One mesh made of several placed and tinted ones: a tree from a trunk and its crown, drawn as one.</summary>
    public static Mesh Combine(string name, ReadOnlySpan<MeshPart> parts)
    {
        var w = new MeshWriter(withColours: true);
        foreach (MeshPart part in parts)
        {
            Mesh m = part.Mesh;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(part.Placement, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : part.Placement;
            bool mirrored = part.Placement.GetDeterminant() < 0f;
            int first = w.Count;
            for (int i = 0; i < m.VertexCount; i++)
            {
                Vector3 n = m.Normals.Length == m.VertexCount ? Maths.SafeNormalize(Vector3.TransformNormal(m.Normals[i], normalMatrix)) : Vector3.UnitY;
                Colour c = m.Colours.Length == m.VertexCount ? m.Colours[i] * part.Colour : part.Colour;
                Vector2 uv = m.Uvs.Length == m.VertexCount ? m.Uvs[i] : Vector2.Zero;
                w.Vertex(Vector3.Transform(m.Positions[i], part.Placement), n, uv, c);
            }
            for (int t = 0; t + 2 < m.Triangles.Length; t += 3)
            {
                int a = first + m.Triangles[t], b = first + m.Triangles[t + 1], c = first + m.Triangles[t + 2];
                if (mirrored) w.Triangle(a, c, b); // a mirror turns clockwise into anticlockwise
                else w.Triangle(a, b, c);
            }
        }
        return w.ToMesh(name);
    }

    // ---- shared pieces -----------------------------------------------------------------------------

    private static Vector3 OnSphere(float theta, float phi)
    {
        float ring = MathF.Sin(theta);
        return new Vector3(ring * MathF.Cos(phi), MathF.Cos(theta), ring * MathF.Sin(phi));
    }

    private static Vector3 Around(float phi) => new(MathF.Cos(phi), 0f, MathF.Sin(phi));

    private static Vector3 SlopeNormal(float phi, float radius, float height) =>
        Vector3.Normalize(new Vector3(MathF.Cos(phi) * height, radius, MathF.Sin(phi) * height));

    /// <summary>Quads between consecutive rows of (segments + 1) vertices, each facing along its vertices' normals.</summary>
    private static void Bands(MeshWriter w, int firstRow, int lastRow, int segments)
    {
        int stride = segments + 1;
        for (int r = firstRow; r < lastRow; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, b = a + 1, c = a + stride + 1, d = a + stride;
                w.Quad(a, b, c, d, w.NormalOf(a) + w.NormalOf(b) + w.NormalOf(c) + w.NormalOf(d));
            }
    }

    private static void Cap(MeshWriter w, float radius, float y, int segments, bool up)
    {
        Vector3 n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = w.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
        int first = w.Count;
        for (int s = 0; s <= segments; s++)
        {
            Vector3 dir = Around(MathF.Tau * s / segments);
            w.Vertex(dir * radius + new Vector3(0f, y, 0f), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f - dir.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++) w.Facing(centre, first + s, first + s + 1, n);
    }

    private static void Check(bool ok, string message)
    {
        if (!ok) throw new ArgumentException(message);
    }

    /// <summary>Grows the arrays of a mesh under construction.</summary>
    private sealed class MeshWriter(bool withColours = false)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Colour> _colours = new();
        private readonly List<int> _triangles = new();

        public int Count => _positions.Count;

        public Vector3 NormalOf(int vertex) => _normals[vertex];

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv, Colour? colour = null)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            if (withColours) _colours.Add(colour ?? Colour.White);
            return _positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        /// <summary>Adds the triangle wound so that its front faces <paramref name="outward"/>; a triangle without area (at a pole) is left out.</summary>
        public void Facing(int a, int b, int c, Vector3 outward)
        {
            Vector3 cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() < 1e-14f) return;
            if (Vector3.Dot(cross, outward) >= 0f) Triangle(a, b, c);
            else Triangle(a, c, b);
        }

        /// <summary>Two triangles for the quad a-b-c-d (corners in order around it).</summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Facing(a, b, c, outward);
            Facing(a, c, d, outward);
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetAll(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), withColours ? _colours.ToArray() : Array.Empty<Colour>(), _triangles.ToArray());
            return mesh;
        }
    }
}
