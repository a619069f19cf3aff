using System.Numerics;
using Quarry.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// A prop batch's placements on the GPU, sorted into cells of the ground (<see cref="PlacementCells"/>).
/// Each cell has a vertex array that reads the mesh's streams and its own stretch of the placement buffer.
/// When the batch changes, <see cref="Reload"/> uploads it again into the same arrays on our side.
/// </summary>
internal sealed unsafe class GpuPropBatch : IDisposable
{
    public const uint PlacementAttribute = 4; // a matrix: four attribute places, 4 to 7

    private readonly PlacementCells _sorted = new();
    private Cell[] _cells = [];
    private int _cellsOnGpu;
    private uint _placementBuffer;

    private GpuPropBatch(PropBatch source) => Source = source;

    public PropBatch Source { get; }
    public int Version { get; private set; }
    public GpuMesh Mesh { get; private set; } = null!;
    public GpuMesh? FarMesh { get; private set; }
    public long LastUsed { get; set; }
    public int CellCount => _sorted.CellCount;
    public ref readonly Cell this[int index] => ref _cells[index];

    /// <summary>The placements of cell <paramref name="index"/>'s copies.</summary>
    public ReadOnlySpan<Matrix4x4> Placements(int index) => _sorted.Placements(index);

    internal readonly struct Cell(uint vao, uint farVao, in PlacementCells.Range range)
    {
        public int First { get; } = range.First;
        public uint Vao { get; } = vao;
        /// <summary>The far mesh's vertex array over the same placements; 0 without a far mesh.</summary>
        public uint FarVao { get; } = farVao;
        public int Count { get; } = range.Count;
        /// <summary>Around the cell's copies, relative to the batch's object.</summary>
        public Aabb LocalBounds { get; } = range.LocalBounds;
    }

    public static GpuPropBatch Upload(PropBatch batch, GpuMesh mesh, GpuMesh? farMesh)
    {
        var gpu = new GpuPropBatch(batch);
        gpu.Reload(mesh, farMesh);
        return gpu;
    }

    /// <summary>Replaces what is on the GPU with the batch as it is now.</summary>
    public void Reload(GpuMesh mesh, GpuMesh? farMesh)
    {
        Dispose();
        Version = Source.Version;
        Mesh = mesh;
        FarMesh = farMesh;
        Aabb meshBounds = farMesh == null ? mesh.Source.Bounds : mesh.Source.Bounds.Encapsulate(farMesh.Source.Bounds);
        _sorted.Sort(Source.Placements, meshBounds, Source.Capacity);

        ReadOnlySpan<Matrix4x4> sorted = _sorted.Sorted;
        fixed (Matrix4x4* p = sorted) _placementBuffer = Rlgl.LoadVertexBuffer(p, sorted.Length * sizeof(Matrix4x4), false);
        if (_cells.Length < _sorted.CellCount) _cells = new Cell[_sorted.CellCount];
        for (int c = 0; c < _sorted.CellCount; c++)
        {
            ref readonly PlacementCells.Range range = ref _sorted[c];
            uint far = farMesh == null ? 0 : MakeVao(farMesh, _placementBuffer, range.First);
            _cells[c] = new Cell(MakeVao(mesh, _placementBuffer, range.First), far, range);
        }
        _cellsOnGpu = _sorted.CellCount;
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
        for (int c = 0; c < _cellsOnGpu; c++)
        {
            Rlgl.UnloadVertexArray(_cells[c].Vao);
            if (_cells[c].FarVao != 0) Rlgl.UnloadVertexArray(_cells[c].FarVao);
        }
        if (_placementBuffer != 0) Rlgl.UnloadVertexBuffer(_placementBuffer);
        _placementBuffer = 0;
        _cellsOnGpu = 0;
    }
}
