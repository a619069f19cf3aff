using System.Numerics;
using Quarry.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// A prop batch's placements on the GPU, sorted into square cells of the ground so that each cell can be
/// culled on its own and drawn with one instanced call. Each cell has a vertex array that reads the
/// mesh's streams and its own stretch of the placement buffer.
/// </summary>
internal sealed unsafe class GpuPropBatch : IDisposable
{
    public const uint PlacementAttribute = 4; // a matrix: four attribute places, 4 to 7

    /// <summary>The side of a cell in the batch's own units; a few cells fill a view, so culling pays.</summary>
    public const float CellSize = 40f;

    private readonly Cell[] _cells;
    private readonly uint _placementBuffer;
    private readonly Matrix4x4[] _placements; // by cell, as on the GPU

    private GpuPropBatch(PropBatch source, GpuMesh mesh, GpuMesh? farMesh, Cell[] cells, uint placementBuffer, Matrix4x4[] placements)
    {
        _placements = placements;
        Source = source;
        Version = source.Version;
        Mesh = mesh;
        FarMesh = farMesh;
        _cells = cells;
        _placementBuffer = placementBuffer;
    }

    public PropBatch Source { get; }
    public int Version { get; }
    public GpuMesh Mesh { get; }
    public GpuMesh? FarMesh { get; }
    public long LastUsed { get; set; }
    public int CellCount => _cells.Length;
    public ref readonly Cell this[int index] => ref _cells[index];

    /// <summary>The placements of cell <paramref name="index"/>'s copies.</summary>
    public ReadOnlySpan<Matrix4x4> Placements(int index) => _placements.AsSpan(_cells[index].First, _cells[index].Count);

    internal readonly struct Cell(uint vao, uint farVao, int first, int count, Aabb localBounds)
    {
        public int First { get; } = first;
        public uint Vao { get; } = vao;
        /// <summary>The far mesh's vertex array over the same placements; 0 without a far mesh.</summary>
        public uint FarVao { get; } = farVao;
        public int Count { get; } = count;
        /// <summary>Around the cell's copies, relative to the batch's object.</summary>
        public Aabb LocalBounds { get; } = localBounds;
    }

    public static GpuPropBatch Upload(PropBatch batch, GpuMesh mesh, GpuMesh? farMesh)
    {
        ReadOnlySpan<Matrix4x4> placements = batch.Placements;
        int n = placements.Length;
        // order the copies by cell
        var keys = new long[n];
        var order = new int[n];
        for (int i = 0; i < n; i++)
        {
            Vector3 p = placements[i].Translation;
            long cx = (long)MathF.Floor(p.X / CellSize), cz = (long)MathF.Floor(p.Z / CellSize);
            keys[i] = (cx << 32) ^ (cz & 0xFFFFFFFFL);
            order[i] = i;
        }
        Array.Sort(keys, order);
        var sorted = new Matrix4x4[n];
        for (int i = 0; i < n; i++) sorted[i] = placements[order[i]];

        uint buffer;
        fixed (Matrix4x4* p = sorted) buffer = Rlgl.LoadVertexBuffer(p, n * sizeof(Matrix4x4), false);

        var cells = new List<Cell>();
        Aabb meshBounds = farMesh == null ? mesh.Source.Bounds : mesh.Source.Bounds.Encapsulate(farMesh.Source.Bounds);
        for (int start = 0; start < n;)
        {
            int end = start + 1;
            while (end < n && keys[end] == keys[start]) end++;
            Aabb bounds = meshBounds.Transformed(sorted[start]);
            for (int i = start + 1; i < end; i++) bounds = bounds.Encapsulate(meshBounds.Transformed(sorted[i]));
            uint far = farMesh == null ? 0 : MakeVao(farMesh, buffer, start);
            cells.Add(new Cell(MakeVao(mesh, buffer, start), far, start, end - start, bounds));
            start = end;
        }
        return new GpuPropBatch(batch, mesh, farMesh, cells.ToArray(), buffer, sorted);
    }

    private static uint MakeVao(GpuMesh mesh, uint placementBuffer, int firstPlacement)
    {
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        mesh.BindStreams();
        Rlgl.EnableVertexBuffer(placementBuffer);
        int stride = sizeof(Matrix4x4);
        for (uint column = 0; column < 4; column++)
        {
            // a row of the engine's matrix is a column of GLSL's: the shader multiplies column vectors
            Rlgl.SetVertexAttribute(PlacementAttribute + column, 4, Rlgl.FLOAT, false, stride, firstPlacement * stride + (int)column * 16);
            Rlgl.EnableVertexAttribute(PlacementAttribute + column);
            Rlgl.SetVertexAttributeDivisor(PlacementAttribute + column, 1);
        }
        Rlgl.DisableVertexArray();
        return vao;
    }

    public void Dispose()
    {
        foreach (Cell c in _cells)
        {
            Rlgl.UnloadVertexArray(c.Vao);
            if (c.FarVao != 0) Rlgl.UnloadVertexArray(c.FarVao);
        }
        Rlgl.UnloadVertexBuffer(_placementBuffer);
    }
}
