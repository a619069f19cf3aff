/*
 * Checks that PlacementCells sorts copy matrices into ground cells whose ranges and bounds fit
 * them, and that sorting again reuses its arrays. The layout cases go through Sort and then read
 * the ranges back through the indexer and Placements. The allocation tests sort once to size the
 * arrays, read the thread's allocated bytes, sort again and compare. That order matters, since
 * whatever is created between the two readings is counted.
 */
using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Engine;

namespace Quarry.Desktop.Tests;

public class PlacementCellsTests
{
    private static readonly Aabb UnitBox = new(new Vector3(-0.5f), new Vector3(0.5f));

    private static Matrix4x4[] At(params (float X, float Z)[] points)
    {
        var placements = new Matrix4x4[points.Length];
        for (int i = 0; i < points.Length; i++) placements[i] = Matrix4x4.CreateTranslation(points[i].X, 0f, points[i].Z);
        return placements;
    }

    public static TheoryData<Matrix4x4[], int[]> Layouts => new()
    {
        // copies in one cell, in two cells on either side of zero, and scattered back and forth over three
        { At((1f, 1f), (2f, 3f), (39f, 39f)), [3] },
        { At((-1f, 5f), (1f, 5f)), [1, 1] },
        { At((1f, 1f), (100f, 1f), (2f, 2f), (1f, 100f), (101f, 2f)), [2, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Copies_are_grouped_by_cell_each_with_bounds_around_its_own(Matrix4x4[] placements, int[] counts)
    {
        var cells = new PlacementCells();
        cells.Sort(placements, UnitBox);

        Assert.Equal(counts.Length, cells.CellCount);
        // Ranges must follow one another without gap or overlap: next is where the coming range
        // has to begin, and it must end at the number of placements.
        int next = 0;
        var seen = new List<Matrix4x4>();
        for (int c = 0; c < cells.CellCount; c++)
        {
            ref readonly PlacementCells.Range range = ref cells[c];
            Assert.Equal(next, range.First);
            next += range.Count;
            foreach (Matrix4x4 m in cells.Placements(c))
            {
                Vector3 p = m.Translation;
                // UnitBox reaches 0.5 to either side of a copy's centre, so a centre lies at least
                // 0.5 inside the bounds; 1e-4 allows for float rounding.
                Assert.InRange(p.X, range.LocalBounds.Min.X + 0.5f - 1e-4f, range.LocalBounds.Max.X - 0.5f + 1e-4f);
                Assert.InRange(p.Z, range.LocalBounds.Min.Z + 0.5f - 1e-4f, range.LocalBounds.Max.Z - 0.5f + 1e-4f);
                Assert.Equal(MathF.Floor(cells.Placements(c)[0].Translation.X / PlacementCells.CellSize), MathF.Floor(p.X / PlacementCells.CellSize));
                Assert.Equal(MathF.Floor(cells.Placements(c)[0].Translation.Z / PlacementCells.CellSize), MathF.Floor(p.Z / PlacementCells.CellSize));
                seen.Add(m);
            }
        }
        Assert.Equal(placements.Length, next);
        // The order inside a cell is left open, so both sides are sorted by X (M41) and then Z
        // (M43) before they are compared.
        Assert.Equal(placements.OrderBy(m => m.M41).ThenBy(m => m.M43), seen.OrderBy(m => m.M41).ThenBy(m => m.M43));
        // The order of the cells is open too. For [2, 1, 2], three cells that total 5 and include
        // a 1 and a 2 leave 2 for the third.
        foreach (var count in counts.Order()) Assert.Contains(count, Enumerable.Range(0, cells.CellCount).Select(c => cells[c].Count));
    }

    [Fact]
    public void Sorting_again_without_outgrowing_the_arrays_allocates_nothing_and_keeps_nothing_stale()
    {
        var cells = new PlacementCells();
        var many = new Matrix4x4[200];
        for (int i = 0; i < many.Length; i++) many[i] = Matrix4x4.CreateTranslation(i * 7f, 0f, i % 5 * 30f);
        cells.Sort(many, UnitBox);
        int manyCells = cells.CellCount;

        // Built before the first reading, so its own array does not count towards the zero below.
        Matrix4x4[] few = At((1f, 1f), (500f, 500f));
        long before = GC.GetAllocatedBytesForCurrentThread();
        cells.Sort(few, UnitBox);
        cells.Sort(many.AsSpan(0, 150), UnitBox);
        cells.Sort(few, UnitBox);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Assert.Equal(2, cells.Count);
        Assert.Equal(2, cells.CellCount);
        // Unless the first sort made more than two cells, there would be nothing stale for the
        // small one to expose.
        Assert.True(manyCells > 2);
        Assert.Equal(few.OrderBy(m => m.M41), cells.Sorted.ToArray().OrderBy(m => m.M41));
    }

    [Fact]
    public void A_batch_that_gains_one_copy_at_a_time_grows_its_arrays_only_a_few_times()
    {
        var cells = new PlacementCells();
        var marks = new Matrix4x4[256];
        for (int i = 0; i < marks.Length; i++) marks[i] = Matrix4x4.CreateTranslation(i * 0.5f, 0f, 3f);
        cells.Sort(marks.AsSpan(0, 1), UnitBox);

        int sortsThatAllocated = 0;
        for (int n = 2; n <= marks.Length; n++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            cells.Sort(marks.AsSpan(0, n), UnitBox);
            if (GC.GetAllocatedBytesForCurrentThread() != before) sortsThatAllocated++;
            Assert.Equal(n, cells.Count);
        }
        // Doubling grows at n = 2, 3, 5, 9, 17, 33, 65 and 129, eight sorts, so the limit leaves
        // one to spare.
        Assert.InRange(sortsThatAllocated, 0, 9); // doubling from one to 256
    }

    [Fact]
    public void Room_asked_for_at_the_first_sort_is_there_for_the_later_ones()
    {
        var cells = new PlacementCells();
        var marks = new Matrix4x4[48];
        for (int i = 0; i < marks.Length; i++) marks[i] = Matrix4x4.CreateTranslation(i * 0.5f, 0f, 3f);
        // Holds one copy but asks for room for 48, so the 47 later sorts must fit without growing.
        cells.Sort(marks.AsSpan(0, 1), UnitBox, room: marks.Length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 2; n <= marks.Length; n++) cells.Sort(marks.AsSpan(0, n), UnitBox, room: marks.Length);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(marks.Length, cells.Count);
    }
}
