/*
 * Checks terrain collision against the heightfield it is built from. The first class compares what
 * rays, casts, overlaps and resting bodies report with HeightAt, and the second compares two
 * sweeps over one TerrainSurface with each other. xUnit makes a new instance for each test case,
 * so the constructor lays fresh hills and a test may overwrite or replace them without touching
 * the next. Queries are asked through World without a step first, while falling bodies and their
 * contact calls need the scene to be stepped.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>Rays, casts and bodies against a hilly heightfield, 64 m across with 1 m cells, centred on the origin.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class TerrainTests
{
    private readonly PhysicsScene _scene = new();
    /// <summary>
    /// The reference the tests measure against and also the object the collider holds, so writing
    /// to its samples changes both.
    /// </summary>
    private readonly Heightfield _hills;
    private readonly TerrainCollider _terrain;

    public TerrainTests()
    {
        // 65 samples make 64 cells, from -32 to 32 on both axes. The two waves add up to heights
        // between 2 - 1.9 = 0.1 and 2 + 1.9 = 3.9, so a ray starting at y = 20 is above every
        // hill.
        _hills = Heightfield.FromFunction(65, 65, 1f, new Vector3(-32, 0, -32),
            (x, z) => 2f + 1.5f * MathF.Sin(x * 0.3f) * MathF.Cos(z * 0.2f) + 0.4f * MathF.Sin(z * 0.9f + x * 0.1f));
        var ground = new SceneObject("Terrain");
        _terrain = ground.AddComponent<TerrainCollider>();
        _terrain.Heightfield = _hills;
    }

    private PhysicsWorld World => _scene.World;

    public static TheoryData<int> Seeds => new() { 1, 2, 3 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Downward_rays_hit_at_the_heightfields_height(int seed)
    {
        var random = new GameRandom(seed);
        for (int n = 0; n < 200; n++)
        {
            // Stays 0.1 m inside the edge at 32, so that each ray must hit.
            float x = random.Range(-31.9f, 31.9f), z = random.Range(-31.9f, 31.9f);
            Assert.True(World.Raycast(new Vector3(x, 20, z), -Vector3.UnitY, 50f, Layers.All, out Hit hit), $"missed at {x}, {z}");
            Assert.Same(_terrain, hit.Collider);
            Assert.Equal(_hills.HeightAt(x, z), hit.Point.Y, 1e-4);
            // The ray runs straight down from y = 20, so its length is simply 20 less the ground's
            // height.
            Assert.Equal(20f - _hills.HeightAt(x, z), hit.Distance, 1e-4);
            // The waves slope by at most about 0.49 along x and 0.66 along z, which keeps the
            // normal's Y above roughly 0.77; 0.5 leaves room and still catches a flipped or
            // sideways normal.
            Assert.True(hit.Normal.Y > 0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Slanted_rays_stop_at_the_first_crossing_of_the_surface(int seed)
    {
        var random = new GameRandom(seed);
        int hits = 0;
        for (int n = 0; n < 200; n++)
        {
            var origin = new Vector3(random.Range(-30f, 30f), random.Range(3.5f, 8f), random.Range(-30f, 30f));
            Vector3 d = Vector3.Normalize(new Vector3(random.Range(-1f, 1f), random.Range(-0.6f, -0.02f), random.Range(-1f, 1f)));
            // Origins start as low as 3.5 while hills reach up to 3.9, so some lie inside the
            // ground.
            if (origin.Y <= _hills.HeightAt(origin.X, origin.Z)) continue; // under a hill: the other table's business
            if (!World.Raycast(origin, d, 200f, Layers.All, out Hit hit))
            {
                // a miss must leave the ground's area above the ground
                Vector3 leaving = origin + d * ExitDistance(origin, d);
                Assert.True(leaving.Y > _hills.HeightAt(leaving.X, leaving.Z) - 1e-3f, $"missed from {origin} along {d}");
                continue;
            }
            hits++;
            Assert.Equal(_hills.HeightAt(hit.Point.X, hit.Point.Z), hit.Point.Y, 1e-3);
            // Walks the ray in 2 cm steps and stops 2 cm short of the hit, where rounding could
            // put the point on either side of the surface. A point below ground here means that an
            // earlier crossing was passed over.
            for (float t = 0f; t < hit.Distance - 0.02f; t += 0.02f)
            {
                Vector3 p = origin + d * t;
                Assert.True(p.Y > _hills.HeightAt(p.X, p.Z), $"the ray from {origin} along {d} went under the ground at {t} before its hit at {hit.Distance}");
            }
            // the normal is that of the triangle hit: at right angles to the ground around the point, along the ray's way
            Vector3 a = hit.Point - d * 0.001f, b = a + Vector3.Cross(hit.Normal, Vector3.UnitX) * 0.001f;
            // The cross product is at right angles to the normal, so b lies beside a along the
            // surface. Both must then be equally high above the ground; a wrong normal would tilt
            // that step and change the clearance.
            Assert.Equal(0f, b.Y - _hills.HeightAt(b.X, b.Z) - (a.Y - _hills.HeightAt(a.X, a.Z)), 3);
        }
        // Skipped origins and misses do not count, so this keeps the test from passing with hardly
        // any hit examined.
        Assert.True(hits > 100, $"only {hits} hits");
    }

    /// <summary>
    /// Distance along the ray to the nearest side of the ground's square, capped at the 200 m of
    /// the raycast. From x = 0 with d.X = 0.5 the side at 32 is 64 m away. The last millimetre is
    /// taken off so that HeightAt is asked just inside the edge, and zero components are skipped to
    /// avoid dividing by them.
    /// </summary>
    private float ExitDistance(Vector3 o, Vector3 d)
    {
        float t = 200f;
        if (d.X != 0) t = MathF.Min(t, ((d.X > 0 ? 32f : -32f) - o.X) / d.X);
        if (d.Z != 0) t = MathF.Min(t, ((d.Z > 0 ? 32f : -32f) - o.Z) / d.Z);
        return MathF.Max(0f, t - 1e-3f);
    }

    /// <summary>
    /// The ground at x = 0, z = 0 is exactly 2 high, so the starts at y = -2 and y = 1 are both
    /// beneath it, and x = 50 is past the edge at 32.
    /// </summary>
    [Theory]
    [InlineData(0, -2, 0, 0, -1, 0)]   // starts under the ground
    [InlineData(0, 1, 0, 0, 1, 0)]      // under the ground, looking up
    [InlineData(50, 10, 0, 0, -1, 0)]   // beside the ground's area
    [InlineData(0, 10, 0, 0, 1, 0)]     // looking away
    public void Rays_that_never_come_down_onto_the_ground_miss_it(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        Assert.False(World.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), 100f, Layers.All, out Hit hit), $"hit {hit}");
    }

    [Fact]
    public void A_level_ray_meets_the_side_of_a_hill()
    {
        // along x at z = 0 the ground rises to 2 + 1.5 + a little near x ≈ 5.2
        Assert.True(World.Raycast(new Vector3(-5, 3.2f, 0), Vector3.UnitX, 100f, Layers.All, out Hit hit));
        // The ray starts over a hollow and first reaches 3.2 at about x = 2.7, on the rising side
        // before the crest.
        Assert.Equal(3.2f, _hills.HeightAt(hit.Point.X, hit.Point.Z), 3);
        Assert.True(hit.Normal.X < 0f, "the hillside faces the ray");
    }

    [Fact]
    public void The_ground_keeps_to_its_layer()
    {
        // No step follows the change of layer: the very next query must already go by it.
        _terrain.SceneObject.Layer = 4;
        Assert.False(World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 50f, Layers.All & ~Layers.MaskOf(4), out _));
        Assert.True(World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 50f, Layers.MaskOf(4), out _));
    }

    [Fact]
    public void Casts_and_overlaps_meet_the_ground_and_other_colliders_in_order()
    {
        float ground = _hills.HeightAt(10, 10);
        // The post spans 1.5 to 2.5 above the ground, so the ray from 10 above meets its top at
        // 7.5 and the terrain at 10, nearest first.
        PhysicsScene.Box("Post", new Vector3(10, ground + 2, 10), Vector3.One);
        var hits = new List<Hit>();
        World.RaycastAll(new Vector3(10, ground + 10, 10), -Vector3.UnitY, 50f, Layers.All, hits);
        Assert.Equal(new[] { "Post", "Terrain" }, hits.Select(h => h.SceneObject.Name));
        Assert.Equal(10f, hits[1].Distance, 3);

        Assert.True(World.SphereCast(new Vector3(0, 10, 0), 0.5f, -Vector3.UnitY, 50f, Layers.All, out Hit ball));
        Assert.Same(_terrain, ball.Collider);
        Assert.Equal(_hills.HeightAt(ball.Point.X, ball.Point.Z), ball.Point.Y, 2);
        // The ball's centre has come down to 10 - Distance, and the touching point must be one
        // radius from it.
        Assert.Equal(0.5f, Vector3.Distance(ball.Point, new Vector3(0, 10 - ball.Distance, 0)), 2);

        var found = new List<Collider>();
        float here = _hills.HeightAt(-10, 5);
        World.OverlapSphere(new Vector3(-10, here + 0.3f, 5), 0.5f, Layers.All, found);
        Assert.Equal(new[] { "Terrain" }, found.Select(c => c.Name));
        // The list still holds the terrain from the call before, so finding it empty also shows
        // that the query clears it first.
        World.OverlapSphere(new Vector3(-10, here + 1.5f, 5), 0.5f, Layers.All, found);
        Assert.Empty(found);
        // The surface is 2 m above this centre, far out of the ball's reach, yet the terrain is
        // found: for overlaps the ground is solid below its surface.
        World.OverlapSphere(new Vector3(-10, here - 2f, 5), 0.5f, Layers.All, found); // deep under the ground
        Assert.Single(found);
    }

    [Fact]
    public void A_box_dropped_on_level_ground_rests_on_it_and_a_ball_on_the_hills_stays_above_them()
    {
        _terrain.Heightfield = Heightfield.FromFunction(9, 9, 2f, new Vector3(-8, 0, -8), (_, _) => 1f);
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0.3f, 3, 0.7f));
        var log = crate.AddComponent<ContactLog>();
        _scene.Steps(120);
        // The level ground is at 1 and the crate's centre rests half a metre above it.
        Assert.Equal(1.5f, crate.Transform.Position.Y, 1);
        Assert.Contains("Crate: CollisionEnter Terrain", log.Lines);
        Assert.Equal(Vector3.UnitY, log.Collisions[0].Normal, new VectorComparer(0.01f));

        _terrain.Heightfield = _hills;
        SceneObject ball = PhysicsScene.Ball("Ball", new Vector3(3, 8, -4), 0.4f);
        ball.AddComponent<PhysicsBody>();
        for (int i = 0; i < 200; i++)
        {
            _scene.Steps(1);
            Vector3 p = ball.Transform.Position;
            // Stops before the ball can roll over the edge at 32, where no ground would hold it
            // up.
            if (MathF.Abs(p.X) > 30 || MathF.Abs(p.Z) > 30) break;
            // A ball of radius 0.4 resting on the surface has its centre at least 0.4 above the
            // ground, so 0.2 tolerates some sinking in but not falling through.
            Assert.True(p.Y > _hills.HeightAt(p.X, p.Z) + 0.2f, $"the ball sank to {p} after {i} steps");
        }
    }

    [Fact]
    public void Changed_heights_count_once_refreshed()
    {
        for (int j = 0; j < _hills.SamplesZ; j++)
            for (int i = 0; i < _hills.SamplesX; i++)
                _hills[i, j] = 7f;
        // The samples were written straight into the field, and the collider takes them up here. 7
        // is higher than any of the old hills, so a stale surface cannot pass.
        _terrain.Refresh();
        Assert.True(World.Raycast(new Vector3(1, 20, 1), -Vector3.UnitY, 50f, Layers.All, out Hit hit));
        Assert.Equal(7f, hit.Point.Y, 4);
    }

    [Fact]
    public void Damaged_heights_are_logged_and_count_as_the_base_height()
    {
        // Heights add to the origin's y, so the undamaged ground is at 3 + 1 = 4. The damaged
        // sample [2, 2] lies at x = 2, z = 2 and must drop to the base of 3, while the cell around
        // (0.5, 0.5) does not touch it.
        var field = Heightfield.FromFunction(5, 5, 1f, new Vector3(0, 3, 0), (_, _) => 1f);
        field[2, 2] = float.NaN;
        var errors = new List<string>();
        void Listen(Log.Level level, string line) { if (level == Log.Level.Error) errors.Add(line); }
        Log.Written += Listen;
        try { _terrain.Heightfield = field; }
        finally { Log.Written -= Listen; }

        Assert.Contains("1 heights", Assert.Single(errors));
        Assert.True(World.Raycast(new Vector3(2, 10, 2), -Vector3.UnitY, 20f, Layers.All, out Hit dip));
        Assert.Equal(3f, dip.Point.Y, 1e-4);
        Assert.True(World.Raycast(new Vector3(0.5f, 10, 0.5f), -Vector3.UnitY, 20f, Layers.All, out Hit level));
        Assert.Equal(4f, level.Point.Y, 1e-4);
    }

    [Fact]
    public void A_terrain_cannot_be_a_trigger()
    {
        _terrain.IsTrigger = true;
        Assert.False(_terrain.IsTrigger);
    }
}

/// <summary>The ground's exact ball test against Jitter's general sweep, over many casts in all directions.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class TerrainBallSweepTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_exact_ball_test_agrees_with_jitters_sweep(int seed)
    {
        _ = new HeadlessHost();
        var field = Heightfield.FromFunction(33, 33, 1.5f, new Vector3(-24, 0, -24),
            (x, z) => 2f + 1.2f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f));
        var ground = new TerrainSurface(field);
        var random = new GameRandom(seed);
        int hits = 0;
        for (int n = 0; n < 300; n++)
        {
            var from = new Vector3(random.Range(-20f, 20f), random.Range(3.8f, 6f), random.Range(-20f, 20f));
            var way = new Vector3(random.Range(-10f, 10f), random.Range(-6f, 1f), random.Range(-10f, 10f));
            float radius = random.Range(0.1f, 0.8f);
            // The way is the whole path, not a unit direction, and f1 is the fraction of it
            // covered at the touch.
            bool exact = ground.SweepBall(from, radius, way, out float f1, out Vector3 p1, out Vector3 n1);
            var ball = Jitter2.Collision.SupportPrimitives.CreateSphere(radius);
            bool general = ground.Sweep(ref ball, Jitter2.LinearMath.JQuaternion.Identity, from.ToJ(), way.ToJ(), out float f2, out _, out Vector3 n2);
            Assert.Equal(general, exact);
            if (!exact) continue;
            hits++;
            // Multiplying by the path's length turns fractions into metres, so the tolerance is 1
            // cm whatever the length of the cast.
            Assert.Equal(f2 * way.Length(), f1 * way.Length(), 0.01);
            Assert.Equal(radius, Vector3.Distance(from + way * f1, p1), 0.001);
            // A dot product of 0.99 allows the normals to differ by about 8 degrees.
            Assert.True(Vector3.Dot(n1, n2) > 0.99f, $"normals {n1} and {n2}");
        }
        Assert.True(hits > 50, $"only {hits} casts met the ground");
    }
}
