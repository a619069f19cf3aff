using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Triangles in the engine's left-handed world: vertex positions, normals, texture coordinates and colours,
/// and three indices a triangle, listed clockwise as seen from the triangle's front, so that
/// cross(b − a, c − a) points out of the front face. The host draws front faces only (unless the
/// material is double-sided) and uploads the mesh again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have: the host draws with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Colour[] _colours = Array.Empty<Colour>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Positions
    {
        get => _positions;
        set { _positions = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>Unit normals, one a vertex; empty for "straight up".</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); }
    }

    /// <summary>Texture coordinates, (0, 0) at the picture's top-left; empty for none.</summary>
    public Vector2[] Uvs
    {
        get => _uvs;
        set { _uvs = value ?? Array.Empty<Vector2>(); MarkChanged(); }
    }

    /// <summary>Vertex colours, multiplied with the material's colour; empty for white.</summary>
    public Colour[] Colours
    {
        get => _colours;
        set { _colours = value ?? Array.Empty<Colour>(); MarkChanged(); }
    }

    /// <summary>Three vertex indices a triangle, clockwise seen from the front.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set { _triangles = value ?? Array.Empty<int>(); MarkChanged(); }
    }

    public int VertexCount => _positions.Length;
    public int TriangleCount => _triangles.Length / 3;

    /// <summary>Goes up by one with every change; the host compares it with what it uploaded.</summary>
    public int Version { get; private set; }

    /// <summary>The box around the positions, in the mesh's own space.</summary>
    public Aabb Bounds { get; private set; }

    /// <summary>Call after editing the arrays in place: the bounds are measured again and the host uploads the mesh anew.</summary>
    public void MarkChanged()
    {
        Bounds = Aabb.Around(_positions);
        Version++;
    }

    /// <summary>Why the host cannot draw this mesh, or null when it can.</summary>
    public string? Problem()
    {
        int n = _positions.Length;
        if (n > MaxVertices) return $"{n} vertices, more than the {MaxVertices} one mesh may have";
        if (_normals.Length != 0 && _normals.Length != n) return $"{_normals.Length} normals for {n} vertices";
        if (_uvs.Length != 0 && _uvs.Length != n) return $"{_uvs.Length} texture coordinates for {n} vertices";
        if (_colours.Length != 0 && _colours.Length != n) return $"{_colours.Length} colours for {n} vertices";
        if (_triangles.Length % 3 != 0) return $"{_triangles.Length} triangle indices, not a multiple of 3";
        for (int i = 0; i < _triangles.Length; i++)
            if ((uint)_triangles[i] >= (uint)n) return $"triangle index {_triangles[i]} at {i} is outside the {n} vertices";
        return null;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' front directions.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_positions.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            normals[a] += face;
            normals[b] += face;
            normals[c] += face;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            Vector3 n = Maths.SafeNormalize(normals[i]);
            normals[i] = n == Vector3.Zero ? Vector3.UnitY : n;
        }
        Normals = normals;
    }

    /// <summary>
    /// A copy in which every triangle has vertices of its own and the normal of its face: the flat-shaded,
    /// low-poly look. Texture coordinates and colours are kept.
    /// </summary>
    public Mesh Faceted()
    {
        int count = _triangles.Length;
        var positions = new Vector3[count];
        var normals = new Vector3[count];
        var uvs = _uvs.Length == 0 ? Array.Empty<Vector2>() : new Vector2[count];
        var colours = _colours.Length == 0 ? Array.Empty<Colour>() : new Colour[count];
        var triangles = new int[count];
        for (int t = 0; t + 2 < count; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 n = Maths.SafeNormalize(Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]));
            if (n == Vector3.Zero) n = Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                int src = _triangles[t + k];
                positions[t + k] = _positions[src];
                normals[t + k] = n;
                if (uvs.Length != 0) uvs[t + k] = _uvs[src];
                if (colours.Length != 0) colours[t + k] = _colours[src];
                triangles[t + k] = t + k;
            }
        }
        var mesh = new Mesh(Name);
        mesh.SetAll(positions, normals, uvs, colours, triangles);
        return mesh;
    }

    /// <summary>Replaces every array at once, with one change to <see cref="Version"/>.</summary>
    public void SetAll(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Colour[] colours, int[] triangles)
    {
        _positions = positions ?? Array.Empty<Vector3>();
        _normals = normals ?? Array.Empty<Vector3>();
        _uvs = uvs ?? Array.Empty<Vector2>();
        _colours = colours ?? Array.Empty<Colour>();
        _triangles = triangles ?? Array.Empty<int>();
        MarkChanged();
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
