/*
 * Bakes walkable surfaces from flat or hilly ground with a few obstacles and queries them
 * directly, without agents or frames. FindPath fills a NavPath owned by the caller and returns a
 * status, and the tests then judge its corners, length and count of searched cells. Two helpers
 * measure the gap between a path and an obstacle with geometry of their own, so a mistake in the
 * bake cannot hide itself. The remaining tests cover nearest-point sampling, raycasts, slope
 * limits, bad input and allocation.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Navigation;

/// <summary>
/// Tests in one xunit collection do not overlap, so errors logged by another class in it cannot
/// upset the exact count taken below.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class NavSurfaceTests
{
    /// <summary>
    /// Cells and agent radius are both 0.5 m: expected points lie half a metre outside obstacle
    /// faces, and tolerances are about one cell.
    /// </summary>
    private static readonly NavBakeSettings Fine = new() { CellSize = 0.5f, AgentRadius = 0.5f };

    /// <summary>How far a ground point (x, z) is from an obstacle's footprint; 0 inside it.</summary>
    private static float FootprintDistance(NavObstacle o, float x, float z)
    {
        // The offset is flat, so d.Y holds the z difference.
        var d = new Vector2(x - o.Centre.X, z - o.Centre.Z);
        if (o.Shape == NavObstacleShape.Cylinder) return MathF.Max(0f, d.Length() - o.Radius);
        Quaternion turn = Maths.Euler(0f, o.YawDegrees, 0f);
        Vector3 ax = Vector3.Transform(Vector3.UnitX, turn), az = Vector3.Transform(Vector3.UnitZ, turn);
        // Projects the offset onto the box's turned axes, which gives the point's place as if the
        // box were not turned.
        float lx = d.X * ax.X + d.Y * ax.Z, lz = d.X * az.X + d.Y * az.Z;
        // Only the part beyond each half extent counts. With half extents 1 and 8, a point 3 m
        // aside and 4 m along gives ex = 2 and ez = 0, so the distance is 2.
        float ex = MathF.Max(0f, MathF.Abs(lx) - o.HalfExtents.X), ez = MathF.Max(0f, MathF.Abs(lz) - o.HalfExtents.Z);
        return MathF.Sqrt(ex * ex + ez * ez);
    }

    /// <summary>The least distance from any point of the path (walked in 2 cm steps) to the obstacle.</summary>
    private static float Clearance(IReadOnlyList<Vector3> corners, NavObstacle o)
    {
        // Stays infinite when there are fewer than two corners, so a path without a leg would pass
        // any clearance check.
        float least = float.PositiveInfinity;
        for (int i = 1; i < corners.Count; i++)
        {
            Vector3 a = corners[i - 1], b = corners[i];
            // At least one step, because two equal corners would otherwise make s / steps a
            // division of zero by zero. A 10 m leg gets about 500 steps.
            int steps = Math.Max(1, (int)(Vector3.Distance(a, b) / 0.02f));
            for (int s = 0; s <= steps; s++)
            {
                Vector3 p = Vector3.Lerp(a, b, s / (float)steps);
                least = MathF.Min(least, FootprintDistance(o, p.X, p.Z));
            }
        }
        return least;
    }

    /// <summary>
    /// Each shape stands across the line z = 20 that the test walks. The thin wall is 0.1 m wide in
    /// a grid of 0.5 m, so a bake that looked at cell centres alone could miss it.
    /// </summary>
    public static TheoryData<string, NavObstacle> Walls => new()
    {
        { "long box", NavObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(1f, 1f, 8f)) },
        { "box turned 30°", NavObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(0.5f, 1f, 8f), 30f) },
        { "wall thinner than a cell", NavObstacle.Box(new Vector3(20.1f, 1f, 20f), new Vector3(0.05f, 1f, 8f)) },
        { "wide cylinder", NavObstacle.Cylinder(new Vector3(20f, 1f, 20f), 6f, 4f) },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void PathGoesAroundAnObstacleNeverThroughItAndIsSmoothed(string what, NavObstacle wall)
    {
        var surface = NavSurface.Bake(NavWorld.Flat(40f), new[] { wall }, Fine);
        var path = new NavPath();
        var from = new Vector3(10f, 0f, 20f);
        var to = new Vector3(30f, 0f, 20f);

        NavPathStatus status = surface.FindPath(from, to, path);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.True(path.Corners.Count >= 3, $"{what}: a path past the obstacle must turn at least once");
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.Corners[^1]);
        float clearance = Clearance(path.Corners, wall);
        // The limit is looser than the 0.5 m agent radius, so a path may cut somewhat into that
        // margin but not near the obstacle itself.
        Assert.True(clearance > 0.2f, $"{what}: the path comes within {clearance} m of the obstacle");
        Assert.True(path.RawCellCount > 0, $"{what}: the way was blocked, so the grid must have been searched");
        // Crossing 20 m in half-metre cells takes some 40 cells at least, so a path that kept a
        // corner in each cell would fail here.
        Assert.True(path.Corners.Count < path.RawCellCount / 4, $"{what}: {path.Corners.Count} corners for {path.RawCellCount} raw cells");
        // pulled tight: within a few per cent of the taut string round the obstacle grown by the agent
        float straight = Vector3.Distance(from, to);
        // Straight is 20 m, so 24 to 28 m are allowed. The long box grown by 0.5 m has corners 8.5
        // m along and 8.5 m aside from each end: 2 × 12.02 + 3 is about 27 m.
        Assert.InRange(path.Length, straight * 1.2f, straight * 1.4f);
    }

    [Fact]
    public void OpenGroundGivesAStraightPathWithoutSearching()
    {
        var surface = NavSurface.Bake(NavWorld.Flat(40f), Array.Empty<NavObstacle>(), Fine);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(3f, 0f, 3f), new Vector3(37f, 0f, 31f), path));
        Assert.Equal(2, path.Corners.Count);
        // A clear straight line is answered without touching the grid, so no cell is counted and
        // the two corners are just the ends.
        Assert.Equal(0, path.RawCellCount);
    }

    public static TheoryData<string, Vector3, Vector3> OutOfReach => new()
    {
        // a walled pen: the goal inside is on the surface but in another region; the nearest reachable point is outside its near wall
        { "inside a closed pen", new Vector3(28f, 0f, 20f), new Vector3(25.5f, 0f, 20f) },
        // inside a solid block: the nearest point is just outside its face towards the goal
        { "inside a solid block", new Vector3(20f, 0f, 9f), new Vector3(20f, 0f, 7.5f) },
        // beyond the terrain's edge: the path ends at the edge, level with the goal
        { "beyond the terrain", new Vector3(20f, 0f, 55f), new Vector3(20f, 0f, 39.5f) },
    };

    [Theory]
    [MemberData(nameof(OutOfReach))]
    public void UnreachableDestinationGivesAPartialPathToTheNearestReachablePoint(string what, Vector3 goal, Vector3 expectedEnd)
    {
        var obstacles = new[]
        {
            // the pen: four walls round (30, 20), 8 m a side
            NavObstacle.Box(new Vector3(26f, 1f, 20f), new Vector3(0.25f, 1f, 4.25f)),
            NavObstacle.Box(new Vector3(34f, 1f, 20f), new Vector3(0.25f, 1f, 4.25f)),
            NavObstacle.Box(new Vector3(30f, 1f, 16f), new Vector3(4.25f, 1f, 0.25f)),
            NavObstacle.Box(new Vector3(30f, 1f, 24f), new Vector3(4.25f, 1f, 0.25f)),
            // the block
            NavObstacle.Box(new Vector3(20f, 1f, 10f), new Vector3(2f, 1f, 2f)),
        };
        var surface = NavSurface.Bake(NavWorld.Flat(40f), obstacles, Fine);
        var path = new NavPath();

        NavPathStatus status = surface.FindPath(new Vector3(5f, 0f, 5f), goal, path);

        Assert.Equal(NavPathStatus.Partial, status);
        Vector3 end = path.Corners[^1];
        // The tolerance is a little over one cell. For the pen, the west face at x = 25.75 less
        // the radius gives 25.25, against an expected 25.5.
        Assert.True(NavWorld.Flat2(end, expectedEnd) < 0.6f, $"{what}: the path ends at {end}, not near {expectedEnd}");
        Assert.True(surface.IsWalkable(end), $"{what}: the end {end} is not on the surface");
    }

    /// <summary>A cone 6 m high and 10 m across its foot (about 50° steep) in the middle of flat ground.</summary>
    private static Heightfield Hill() => Heightfield.FromFunction(81, 81, 0.5f, Vector3.Zero, (x, z) =>
    {
        // The height falls by 1.2 m per metre and reaches 0 at 5 m from the middle, so the start
        // and goal, 10 m away on either side, lie on flat ground.
        float r = MathF.Sqrt((x - 20f) * (x - 20f) + (z - 20f) * (z - 20f));
        return MathF.Max(0f, 6f - r * 1.2f);
    });

    [Theory]
    [InlineData(30f, false)]
    [InlineData(60f, true)]
    public void SlopeLimitDecidesWhetherAPathCrossesAHill(float limit, bool overTheTop)
    {
        Heightfield hill = Hill();
        // The with expression makes a changed copy, so the shared Fine settings stay as they are
        // for the other tests.
        var surface = NavSurface.Bake(hill, Array.Empty<NavObstacle>(), Fine with { SlopeLimitDegrees = limit });
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Complete, surface.FindPath(new Vector3(10f, 0f, 20f), new Vector3(30f, 0f, 20f), path));

        float highest = 0f;
        // Corners alone say nothing about the climb, as a straight path over the top has both of
        // its corners at height 0. Heights are therefore sampled along each leg.
        for (int i = 1; i < path.Corners.Count; i++)
            for (float s = 0f; s <= 1f; s += 0.01f)
            {
                Vector3 p = Vector3.Lerp(path.Corners[i - 1], path.Corners[i], s);
                highest = MathF.Max(highest, hill.HeightAt(p.X, p.Z));
            }
        if (overTheTop)
        {
            // The slope of about 50 degrees is within the limit of 60, so the hill is no obstacle
            // and the path runs straight over it.
            Assert.Equal(2, path.Corners.Count);
            Assert.True(highest > 5f, $"the path should cross the top, but rises only {highest} m");
        }
        else
        {
            // Half a metre of climb lets the path brush the foot of the cone, up to about 4.6 m
            // from the middle, but no further.
            Assert.True(highest < 0.5f, $"the path climbs the too-steep hill to {highest} m");
            Assert.False(surface.IsWalkable(new Vector3(20f, 0f, 22f)));
        }
    }

    /// <summary>
    /// The block's face is at z = 12 and the surface starts at 12.5, so from z = 11.5 the nearest
    /// point is 1 m away: a reach of 3 finds it, 0.5 does not. The last row shows that height
    /// counts towards the reach.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, Vector3> Samples => new()
    {
        { "on the surface", new Vector3(5.3f, 0.2f, 5.7f), 1f, true, new Vector3(5.3f, 0f, 5.7f) },
        { "inside the block, near its face", new Vector3(20f, 0f, 11.5f), 3f, true, new Vector3(20f, 0f, 12.5f) },
        { "inside the block, too far to reach", new Vector3(20f, 0f, 11.5f), 0.5f, false, default },
        { "high above the ground", new Vector3(5f, 10f, 5f), 3f, false, default },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SampleNearestFindsTheClosestSurfacePointWithinReach(string what, Vector3 at, float reach, bool found, Vector3 expected)
    {
        var block = NavObstacle.Box(new Vector3(20f, 1f, 10f), new Vector3(2f, 1f, 2f));
        var surface = NavSurface.Bake(NavWorld.Flat(40f), new[] { block }, Fine);

        bool result = surface.SampleNearest(at, reach, out Vector3 point);

        Assert.True(found == result, $"{what}: found {result}");
        // The expected point is compared only on success, so the default in the other rows has no
        // meaning.
        if (found) Assert.True(Vector3.Distance(point, expected) < 0.1f, $"{what}: {point}, not {expected}");
    }

    [Theory]
    [InlineData(5f, 20f, 35f, 20f, true, 19f)]    // straight into the wall: stops where its grown edge begins
    [InlineData(5f, 35f, 35f, 35f, false, 35f)]   // past its end: clear all the way
    [InlineData(5f, 20f, 5f, 20f, false, 5f)]     // no distance at all
    public void RaycastStopsWhereTheLineLeavesTheSurface(float x0, float z0, float x1, float z1, bool blocked, float hitX)
    {
        // The wall covers x from 19.5 to 20.5, and with the agent radius the surface ends at x =
        // 19. Along z it ends at 28, well short of the clear line at z = 35.
        var wall = NavObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(0.5f, 1f, 8f));
        var surface = NavSurface.Bake(NavWorld.Flat(40f), new[] { wall }, Fine);

        bool result = surface.Raycast(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1), out Vector3 hit);

        Assert.Equal(blocked, result);
        // The hit may fall up to a cell short of the edge but not beyond it, so 18.49 to 19.01
        // passes for the wall. On a clear line the hit has to be the end of the ray.
        Assert.InRange(hit.X, hitX - 0.51f, hitX + 0.01f);
    }

    [Fact]
    public void ObstacleOverheadOrUnderfootDoesNotBlock()
    {
        // The branch hangs from 4.5 to 5.5 m, the stone rises to 0.2 m and the rock to 2 m, so of
        // the three only the rock stands in a walker's way.
        var obstacles = new[]
        {
            NavObstacle.Box(new Vector3(10f, 5f, 10f), new Vector3(2f, 0.5f, 2f)),  // a branch high above
            NavObstacle.Box(new Vector3(30f, 0.1f, 30f), new Vector3(2f, 0.1f, 2f)), // a flat stone
            NavObstacle.Box(new Vector3(30f, 1f, 10f), new Vector3(2f, 1f, 2f)),     // a rock in the way
        };
        var surface = NavSurface.Bake(NavWorld.Flat(40f), obstacles, Fine);
        Assert.True(surface.IsWalkable(new Vector3(10f, 0f, 10f)));
        Assert.True(surface.IsWalkable(new Vector3(30f, 0f, 30f)));
        Assert.False(surface.IsWalkable(new Vector3(30f, 0f, 10f)));
    }

    [Fact]
    public void BadSettingsAndObstaclesAreLoggedAndLeftOut()
    {
        using var log = new LogCapture();
        // Three faults go in at once: an obstacle with a NaN centre, a cell size of 0 and a slope
        // limit of 120. Each has to cost one error, which makes the three counted below.
        var surface = NavSurface.Bake(NavWorld.Flat(20f),
            new[] { NavObstacle.Box(new Vector3(float.NaN, 0f, 5f), Vector3.One) },
            new NavBakeSettings { CellSize = 0f, SlopeLimitDegrees = 120f });
        // Unusable settings are replaced by 1 m and 45 degrees instead of making the bake fail.
        Assert.Equal(1f, surface.CellSize);
        Assert.Equal(45f, surface.Settings.SlopeLimitDegrees);
        Assert.Equal(3, log.Errors.Count);
        // A single region shows that the broken obstacle was dropped without cutting up the
        // ground.
        Assert.Equal(1, surface.RegionCount);
    }

    [Fact]
    public void RepeatedQueriesAllocateNothing()
    {
        var wall = NavObstacle.Box(new Vector3(20f, 1f, 20f), new Vector3(1f, 1f, 12f));
        var surface = NavSurface.Bake(NavWorld.Flat(40f), new[] { wall }, Fine);
        var path = new NavPath();
        var from = new Vector3(5f, 0f, 20f);
        // Kept as one function so that the warm-up and the measured round do identical work. Each
        // goal at x = 35 lies behind the wall, so FindPath cannot take the straight-line shortcut.
        void Queries()
        {
            for (int i = 0; i < 20; i++)
            {
                surface.FindPath(from, new Vector3(35f, 0f, 5f + i), path);
                surface.FindPath(from, new Vector3(20f, 0f, 20f), path); // inside the wall: partial
                surface.SampleNearest(new Vector3(20f, 0f, 20f), 5f, out _);
                surface.Raycast(from, new Vector3(35f, 0f, 20f), out _);
            }
        }
        Queries(); // warm the buffers
        long before = GC.GetAllocatedBytesForCurrentThread();
        Queries();
        // Holds for the whole second round of 80 queries, because the path and the search buffers
        // are used again.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
