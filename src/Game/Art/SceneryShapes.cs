using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The pieces the scenery and the stand-in models are made of: turned shapes (a profile swept round the
/// vertical axis, roughened by a seeded jitter — trunks, cacti, mesas, boulders), placed and tinted parts,
/// and their combination into one flat-shaded mesh.
/// </summary>
internal static class SceneryShapes
{
    /// <summary>
    /// A shape turned round +Y: <paramref name="profile"/> gives (radius, height) rings from the bottom up,
    /// each ring's points pushed in or out by up to <paramref name="jitter"/> of its radius. A ring of radius 0
    /// closes the shape to a point; otherwise the ends are capped flat. <paramref name="ringColours"/>, when
    /// given, colours each ring's band (banded rock).
    /// </summary>
    public static Mesh Lathe(string name, ReadOnlySpan<Vector2> profile, int segments, float jitter = 0f, int seed = 0,
        ReadOnlySpan<Colour> ringColours = default)
    {
        segments = Math.Max(3, segments);
        bool coloured = ringColours.Length > 0;
        var w = new Writer(coloured);
        int rings = profile.Length;
        int stride = segments;
        for (int k = 0; k < rings; k++)
        {
            float r = profile[k].X, y = profile[k].Y;
            Colour c = coloured ? ringColours[Math.Min(k, ringColours.Length - 1)] : Colour.White;
            for (int s = 0; s < segments; s++)
            {
                float phi = MathF.Tau * s / segments;
                float rr = r * (1f + jitter * (Hash(seed, k, s) * 2f - 1f));
                var dir = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                w.Vertex(dir * rr + new Vector3(0f, y, 0f), dir, c);
            }
        }
        for (int k = 0; k + 1 < rings; k++)
            for (int s = 0; s < segments; s++)
            {
                int s1 = (s + 1) % segments;
                int a = k * stride + s, b = k * stride + s1, c = (k + 1) * stride + s1, d = (k + 1) * stride + s;
                float phi = MathF.Tau * (s + 0.5f) / segments;
                var outward = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                w.Facing(a, b, c, outward);
                w.Facing(a, c, d, outward);
            }
        if (profile[0].X > 0f) Cap(w, 0, segments, profile[0].Y, down: true, coloured ? ringColours[0] : Colour.White);
        if (profile[rings - 1].X > 0f)
            Cap(w, (rings - 1) * stride, segments, profile[rings - 1].Y, down: false, coloured ? ringColours[Math.Min(rings - 1, ringColours.Length - 1)] : Colour.White);
        return w.ToMesh(name);
    }

    private static void Cap(Writer w, int firstVertex, int segments, float y, bool down, Colour colour)
    {
        Vector3 n = down ? -Vector3.UnitY : Vector3.UnitY;
        int centre = w.Vertex(new Vector3(0f, y, 0f), n, colour);
        for (int s = 0; s < segments; s++)
        {
            // the cap shares the ring's positions but needs its own vertices for the ring's colour
            int a = w.Vertex(w.Position(firstVertex + s), n, colour);
            int b = w.Vertex(w.Position(firstVertex + (s + 1) % segments), n, colour);
            w.Facing(centre, a, b, n);
        }
    }

    /// <summary>A part of a combined mesh: <paramref name="mesh"/> scaled, turned (Euler degrees) and placed, tinted <paramref name="colour"/>.</summary>
    public static MeshPart Part(Mesh mesh, Vector3 at, Vector3 euler, Vector3 scale, Colour colour) =>
        new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Maths.Euler(euler)) * Matrix4x4.CreateTranslation(at), colour);

    public static MeshPart Part(Mesh mesh, Vector3 at, Colour colour) => new(mesh, Matrix4x4.CreateTranslation(at), colour);

    /// <summary>
    /// A part stretched between two points: <paramref name="mesh"/> stands on +Y, one unit tall and centred
    /// (a unit cylinder, capsule or cone), and is turned and stretched to run from <paramref name="from"/> to
    /// <paramref name="to"/>, <paramref name="thickness"/> across.
    /// </summary>
    public static MeshPart Between(Mesh mesh, Vector3 from, Vector3 to, float thickness, Colour colour)
    {
        Vector3 along = to - from;
        float length = along.Length();
        Quaternion turn = length > 1e-5f ? Maths.FromToRotation(Vector3.UnitY, along / length) : Quaternion.Identity;
        Matrix4x4 m = Matrix4x4.CreateScale(thickness, length, thickness) * Matrix4x4.CreateFromQuaternion(turn)
                      * Matrix4x4.CreateTranslation((from + to) * 0.5f);
        return new MeshPart(mesh, m, colour);
    }

    private static readonly Lazy<Mesh> LazyLeaf = new(MakeLeaf);

    /// <summary>
    /// A leaf card: a diamond from z = 0 to z = 1, 1 wide at its widest, creased along its middle and seen
    /// from both sides — four triangles, where a rounded leaf would take dozens.
    /// </summary>
    public static Mesh Leaf => LazyLeaf.Value;

    private static Mesh MakeLeaf()
    {
        var w = new Writer(withColours: false);
        int stem = w.Vertex(Vector3.Zero, Vector3.UnitY, Colour.White);
        int left = w.Vertex(new Vector3(-0.5f, -0.06f, 0.42f), Vector3.UnitY, Colour.White);
        int tip = w.Vertex(new Vector3(0f, 0f, 1f), Vector3.UnitY, Colour.White);
        int right = w.Vertex(new Vector3(0.5f, -0.06f, 0.42f), Vector3.UnitY, Colour.White);
        int rib = w.Vertex(new Vector3(0f, 0.05f, 0.42f), Vector3.UnitY, Colour.White);
        w.Facing(stem, left, rib, Vector3.UnitY);
        w.Facing(rib, left, tip, Vector3.UnitY);
        w.Facing(stem, rib, right, Vector3.UnitY);
        w.Facing(rib, tip, right, Vector3.UnitY);
        w.Facing(stem, left, rib, -Vector3.UnitY);
        w.Facing(rib, left, tip, -Vector3.UnitY);
        w.Facing(stem, rib, right, -Vector3.UnitY);
        w.Facing(rib, tip, right, -Vector3.UnitY);
        return w.ToMesh("Leaf");
    }

    /// <summary>A <see cref="Leaf"/> from <paramref name="from"/> to <paramref name="to"/>, <paramref name="width"/> across, its face turned up.</summary>
    public static MeshPart LeafPart(Vector3 from, Vector3 to, float width, Colour colour)
    {
        Vector3 along = to - from;
        float length = along.Length();
        Quaternion turn = Maths.LookRotation(along / length, Vector3.UnitY);
        Matrix4x4 m = Matrix4x4.CreateScale(width, width, length) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(from);
        return new MeshPart(Leaf, m, colour);
    }

    /// <summary>The parts as one flat-shaded mesh.</summary>
    public static Mesh Build(string name, ReadOnlySpan<MeshPart> parts) => MeshBuilder.Combine(name, parts).Faceted();

    /// <summary>A repeatable number in [0, 1) for a seed and two indices.</summary>
    public static float Hash(int seed, int a, int b)
    {
        uint h = (uint)seed * 0x9E3779B1u ^ (uint)a * 0x85EBCA77u ^ (uint)b * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (1f / 16777216f);
    }

    /// <summary>Builds a mesh's arrays, winding each triangle to face the way it is told.</summary>
    private sealed class Writer(bool withColours)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Colour> _colours = new();
        private readonly List<int> _triangles = new();

        public Vector3 Position(int vertex) => _positions[vertex];

        public int Vertex(Vector3 position, Vector3 normal, Colour colour)
        {
            _positions.Add(position);
            _normals.Add(normal);
            if (withColours) _colours.Add(colour);
            return _positions.Count - 1;
        }

        /// <summary>The triangle wound as the engine's shapes are, its front towards <paramref name="outward"/>; one without area is left out.</summary>
        public void Facing(int a, int b, int c, Vector3 outward)
        {
            Vector3 cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (cross.LengthSquared() < 1e-12f) return;
            if (Vector3.Dot(cross, outward) >= 0f) { _triangles.Add(a); _triangles.Add(b); _triangles.Add(c); }
            else { _triangles.Add(a); _triangles.Add(c); _triangles.Add(b); }
        }

        public Mesh ToMesh(string name)
        {
            var mesh = new Mesh(name);
            mesh.SetAll(_positions.ToArray(), _normals.ToArray(), Array.Empty<Vector2>(),
                withColours ? _colours.ToArray() : Array.Empty<Colour>(), _triangles.ToArray());
            return mesh;
        }
    }
}
