/*
 * Copies an engine mesh into five GPU buffers and records their layout in a vertex array. Upload
 * is the way in: it evens out the streams, loads each buffer and wires it to its attribute, then
 * wraps the ids in an object whose buffers are not rewritten afterwards. A changed mesh is
 * therefore uploaded anew, which GpuResources decides by comparing versions. BindStreams lets a
 * prop batch's own vertex arrays read the same buffers, so those arrays depend on this object
 * staying undisposed.
 */
using System.Numerics;
using Quarry.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// A mesh's vertex streams and indices on the GPU, in one vertex array. The attribute places match the
/// surface shader's: 0 position, 1 texture coordinate, 2 normal, 3 colour.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    public const uint PositionAttribute = 0, UvAttribute = 1, NormalAttribute = 2, ColourAttribute = 3;

    private GpuMesh(Mesh source, uint vao, uint positions, uint uvs, uint normals, uint colours, uint indices, int indexCount)
    {
        Source = source;
        // Taken at upload, so a later change to the mesh shows as a differing number.
        Version = source.Version;
        Vao = vao;
        PositionBuffer = positions;
        UvBuffer = uvs;
        NormalBuffer = normals;
        ColourBuffer = colours;
        IndexBuffer = indices;
        IndexCount = indexCount;
    }

    public Mesh Source { get; }
    public int Version { get; }
    public uint Vao { get; }
    public uint PositionBuffer { get; }
    public uint UvBuffer { get; }
    public uint NormalBuffer { get; }
    public uint ColourBuffer { get; }
    public uint IndexBuffer { get; }
    public int IndexCount { get; }

    /// <summary>The frame this mesh was last drawn in, for letting go of meshes nothing draws any more.</summary>
    public long LastUsed { get; set; }

    /// <summary>Uploads <paramref name="mesh"/>; streams it lacks are filled with defaults (up, 0, white).</summary>
    public static GpuMesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        // A stream counts only when it has one entry per vertex; any other length, empty included,
        // is replaced whole.
        Vector3[] normals = mesh.Normals.Length == n ? mesh.Normals : Filled(n, Vector3.UnitY);
        Vector2[] uvs = mesh.Uvs.Length == n ? mesh.Uvs : new Vector2[n];
        var colours = new uint[n];
        if (mesh.Colours.Length == n)
            for (int i = 0; i < n; i++) colours[i] = Pack(mesh.Colours[i]);
        else
            Array.Fill(colours, 0xFFFFFFFFu);
        // Indices go up as 16 bits, which can number vertices 0 to 65535.
        var indices = new ushort[mesh.Triangles.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)mesh.Triangles[i];

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint pos, uv, nor, col, idx;
        // Loading leaves the buffer bound, and Attribute ties its attribute to the bound buffer,
        // so each pair must stay together.
        fixed (Vector3* p = mesh.Positions) pos = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), false);
        Attribute(PositionAttribute, 3, Rlgl.FLOAT, false);
        fixed (Vector2* p = uvs) uv = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector2), false);
        Attribute(UvAttribute, 2, Rlgl.FLOAT, false);
        fixed (Vector3* p = normals) nor = Rlgl.LoadVertexBuffer(p, n * sizeof(Vector3), false);
        Attribute(NormalAttribute, 3, Rlgl.FLOAT, false);
        fixed (uint* p = colours) col = Rlgl.LoadVertexBuffer(p, n * sizeof(uint), false);
        Attribute(ColourAttribute, 4, Rlgl.UNSIGNED_BYTE, true);
        // The vertex array remembers its index buffer, so this load comes before the array is
        // unbound.
        fixed (ushort* p = indices) idx = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return new GpuMesh(mesh, vao, pos, uv, nor, col, idx, indices.Length);
    }

    /// <summary>Points the bound vertex array's attributes at this mesh's buffers: for the vertex arrays of instanced props.</summary>
    public void BindStreams()
    {
        // The caller binds its vertex array first, as GpuPropBatch.MakeVao does; otherwise these
        // settings miss it.
        Rlgl.EnableVertexBuffer(PositionBuffer);
        Attribute(PositionAttribute, 3, Rlgl.FLOAT, false);
        Rlgl.EnableVertexBuffer(UvBuffer);
        Attribute(UvAttribute, 2, Rlgl.FLOAT, false);
        Rlgl.EnableVertexBuffer(NormalBuffer);
        Attribute(NormalAttribute, 3, Rlgl.FLOAT, false);
        Rlgl.EnableVertexBuffer(ColourBuffer);
        Attribute(ColourAttribute, 4, Rlgl.UNSIGNED_BYTE, true);
        Rlgl.EnableVertexBufferElement(IndexBuffer);
    }

    internal static void Attribute(uint index, int components, int type, bool normalised)
    {
        // Stride 0 means tightly packed, starting at byte 0.
        Rlgl.SetVertexAttribute(index, components, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute(index);
    }

    /// <summary>
    /// Red takes the lowest byte, so little-endian memory reads R, G, B, A as the attribute
    /// expects: bytes 255, 0, 0, 255 give 0xFF0000FF.
    /// </summary>
    internal static uint Pack(Colour c) =>
        Colour.ToByte(c.R) | (uint)Colour.ToByte(c.G) << 8 | (uint)Colour.ToByte(c.B) << 16 | (uint)Colour.ToByte(c.A) << 24;

    private static T[] Filled<T>(int n, T value)
    {
        var a = new T[n];
        Array.Fill(a, value);
        return a;
    }

    /// <summary>
    /// Call once, since the ids are not zeroed; GpuResources drops its entry alongside.
    /// </summary>
    public void Dispose()
    {
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(PositionBuffer);
        Rlgl.UnloadVertexBuffer(UvBuffer);
        Rlgl.UnloadVertexBuffer(NormalBuffer);
        Rlgl.UnloadVertexBuffer(ColourBuffer);
        Rlgl.UnloadVertexBuffer(IndexBuffer);
    }
}
