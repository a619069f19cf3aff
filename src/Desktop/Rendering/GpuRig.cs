using System.Numerics;
using Quarry.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// A rig shape on the GPU: the meshes of all its parts in one vertex array, each vertex with the number of
/// the part it belongs to, so the skinned surface program moves it by that part's matrix — and the same
/// for the far parts and the distant ones. Drawn without indices: the parts are flat-shaded, each corner a vertex of its own.
/// </summary>
internal sealed unsafe class GpuRig : IDisposable
{
    public const uint PartAttribute = 4;

    private readonly Body? _far, _distant;

    private GpuRig(RigShape source, Body near, Body? far, Body? distant)
    {
        Source = source;
        Version = source.Version;
        Near = near;
        _far = far;
        _distant = distant;
    }

    public RigShape Source { get; }
    public int Version { get; }
    public Body Near { get; }

    /// <summary>The far parts; the near ones for a shape with no far parts at all.</summary>
    public Body Far => _far ?? Near;

    /// <summary>The distant parts; the far ones for a shape with no distant parts at all.</summary>
    public Body Distant => _distant ?? Far;

    public long LastUsed { get; set; }

    /// <summary>One vertex array of parts.</summary>
    internal readonly record struct Body(uint Vao, uint[] Buffers, int VertexCount);

    /// <summary>Uploads the shape; null (logged) when one of its parts cannot be drawn.</summary>
    public static GpuRig? Upload(RigShape shape)
    {
        foreach (Mesh m in shape.Parts)
            if (m.Problem() is { } problem)
            {
                Log.Error($"Rig shape '{shape.Name}' cannot be drawn together: its part '{m.Name}' has {problem}.");
                return null;
            }
        Body near = Make(shape.Parts)!.Value;
        return new GpuRig(shape, near, Make(shape.FarParts), Make(shape.DistantParts));
    }

    private static Body? Make(IReadOnlyList<Mesh?> parts)
    {
        int n = 0;
        foreach (Mesh? m in parts) n += m?.Triangles.Length ?? 0;
        if (n == 0) return null;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var colours = new uint[n];
        var part = new float[n];
        int at = 0;
        for (int p = 0; p < parts.Count; p++)
        {
            if (parts[p] is not { } m) continue;
            bool hasNormals = m.Normals.Length == m.VertexCount, hasColours = m.Colours.Length == m.VertexCount;
            foreach (int v in m.Triangles)
            {
                positions[at] = m.Positions[v];
                normals[at] = hasNormals ? m.Normals[v] : Vector3.UnitY;
                colours[at] = hasColours ? GpuMesh.Pack(m.Colours[v]) : 0xFFFFFFFFu;
                part[at] = p;
                at++;
            }
        }

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        var buffers = new uint[4];
        fixed (Vector3* d = positions) buffers[0] = Rlgl.LoadVertexBuffer(d, n * sizeof(Vector3), false);
        GpuMesh.Attribute(GpuMesh.PositionAttribute, 3, Rlgl.FLOAT, false);
        fixed (Vector3* d = normals) buffers[1] = Rlgl.LoadVertexBuffer(d, n * sizeof(Vector3), false);
        GpuMesh.Attribute(GpuMesh.NormalAttribute, 3, Rlgl.FLOAT, false);
        fixed (uint* d = colours) buffers[2] = Rlgl.LoadVertexBuffer(d, n * sizeof(uint), false);
        GpuMesh.Attribute(GpuMesh.ColourAttribute, 4, Rlgl.UNSIGNED_BYTE, true);
        fixed (float* d = part) buffers[3] = Rlgl.LoadVertexBuffer(d, n * sizeof(float), false);
        GpuMesh.Attribute(PartAttribute, 1, Rlgl.FLOAT, false);
        Rlgl.DisableVertexArray();
        return new Body(vao, buffers, n);
    }

    public void Dispose()
    {
        Free(Near);
        if (_far is { } far) Free(far);
        if (_distant is { } distant) Free(distant);
    }

    private static void Free(Body b)
    {
        Rlgl.UnloadVertexArray(b.Vao);
        foreach (uint buffer in b.Buffers) Rlgl.UnloadVertexBuffer(buffer);
    }
}
