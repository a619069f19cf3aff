using System.Numerics;
using Quarry.Engine;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// A prop batch's placements ordered by square cells of the ground, with each cell's stretch and bounds,
/// so that a cell can be culled on its own and drawn with one instanced call. The arrays are kept from one
/// sort to the next and grow only when a batch outgrows them: a batch that gains copies while the hunt
/// runs (the tracks) is sorted again several times a second without making garbage.
/// </summary>
internal sealed class PlacementCells
{
    /// <summary>The side of a cell in the batch's own units; a few cells fill a view, so culling pays.</summary>
    public const float CellSize = 40f;

    private long[] _keys = [];
    private int[] _order = [];
    private Matrix4x4[] _sorted = [];
    private Range[] _cells = [];

    internal readonly struct Range(int first, int count, Aabb localBounds)
    {
        public int First { get; } = first;
        public int Count { get; } = count;
        /// <summary>Around the cell's copies, relative to the batch's object.</summary>
        public Aabb LocalBounds { get; } = localBounds;
    }

    /// <summary>How many placements the last sort took.</summary>
    public int Count { get; private set; }
    public int CellCount { get; private set; }
    public ref readonly Range this[int cell] => ref _cells[cell];

    /// <summary>Every placement, cell after cell, as they go to the GPU.</summary>
    public ReadOnlySpan<Matrix4x4> Sorted => _sorted.AsSpan(0, Count);

    /// <summary>The placements of <paramref name="cell"/>'s copies.</summary>
    public ReadOnlySpan<Matrix4x4> Placements(int cell) => _sorted.AsSpan(_cells[cell].First, _cells[cell].Count);

    /// <summary>
    /// Orders <paramref name="placements"/> by cell; <paramref name="meshBounds"/> is around one copy. Room is
    /// made for at least <paramref name="room"/> placements, so a batch that is filled over time (a batch's
    /// own capacity) grows here once.
    /// </summary>
    public void Sort(ReadOnlySpan<Matrix4x4> placements, Aabb meshBounds, int room = 0)
    {
        int n = placements.Length;
        if (_keys.Length < n)
        {
            // twice the room: a batch that gains a copy at a time grows a few times, not at every sort
            room = Math.Max(Math.Max(n, room), 2 * _keys.Length);
            _keys = new long[room];
            _order = new int[room];
            _sorted = new Matrix4x4[room];
        }
        Count = n;
        Span<long> keys = _keys.AsSpan(0, n);
        Span<int> order = _order.AsSpan(0, n);
        for (int i = 0; i < n; i++)
        {
            Vector3 p = placements[i].Translation;
            long cx = (long)MathF.Floor(p.X / CellSize), cz = (long)MathF.Floor(p.Z / CellSize);
            keys[i] = (cx << 32) ^ (cz & 0xFFFFFFFFL);
            order[i] = i;
        }
        keys.Sort(order);
        for (int i = 0; i < n; i++) _sorted[i] = placements[order[i]];

        CellCount = 0;
        for (int start = 0; start < n;)
        {
            int end = start + 1;
            while (end < n && keys[end] == keys[start]) end++;
            Aabb bounds = meshBounds.Transformed(_sorted[start]);
            for (int i = start + 1; i < end; i++) bounds = bounds.Encapsulate(meshBounds.Transformed(_sorted[i]));
            if (CellCount == _cells.Length) Array.Resize(ref _cells, Math.Max(4, _cells.Length * 2));
            _cells[CellCount++] = new Range(start, end - start, bounds);
            start = end;
        }
    }
}
