/*
 * Checks the physics world's queries (ray, sphere cast, their list-all forms and sphere overlap)
 * against one known row of objects. xUnit builds a new instance for each test case, so the
 * constructor lays the row afresh and a test may move or destroy its objects. The theories hand
 * origins, directions and a mask name to the world and compare names and distances worked out by
 * hand from the row. Layers, scene objects and the log are reached through static members, so the
 * class belongs to a collection whose tests do not run in parallel. VectorComparer at the end
 * gives the vector checks their tolerance.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>
/// Rays, sphere casts and overlaps against a row of objects along +Z from (0, 1, 0): an inactive box at z 3,
/// a box whose collider is off at z 4, a trigger at z 6, a ball on the "Enemy" layer at z 10 and a wall at z 15,
/// all over a floor whose top is y 0.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CastTests
{
    private const int EnemyLayer = 8;
    /// <summary>
    /// Field initialisers run before the constructor body, so this scene exists by the time the
    /// static helpers there, which take no scene argument, add their objects.
    /// </summary>
    private readonly PhysicsScene _scene = new();
    private readonly PhysicsWorld _world;

    public CastTests()
    {
        // The name must be defined before any test asks for Layers.Mask("Enemy").
        Layers.Define(EnemyLayer, "Enemy");
        // The order of creation matters: the overlap test expects Floor, Enemy, Wall in just this
        // order.
        PhysicsScene.Floor();
        // This box and the next stand between the origin and everything else in the row, so a
        // query that failed to skip them would report a hit at 2.5 or 3.5 instead of the expected
        // one.
        PhysicsScene.Box("Inactive", new Vector3(0, 1, 3), Vector3.One).SetActive(false);
        PhysicsScene.Box("Disabled", new Vector3(0, 1, 4), Vector3.One).GetComponent<BoxCollider>()!.Enabled = false;
        PhysicsScene.Box("Zone", new Vector3(0, 1, 6), Vector3.One, trigger: true);
        PhysicsScene.Ball("Enemy", new Vector3(0, 1, 10), 0.5f, layer: EnemyLayer);
        PhysicsScene.Box("Wall", new Vector3(0, 1, 15), new Vector3(4, 4, 1));
        _world = _scene.World;
        _scene.Steps(1);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry a word and the mask is worked out
    /// here at run time. A word not listed, such as "none", gives 0, a mask with no layer in it.
    /// </summary>
    private static int MaskNamed(string name) => name switch
    {
        "all" => Layers.All,
        "no enemy" => Layers.All & ~Layers.MaskOf(EnemyLayer),
        "enemy" => Layers.Mask("Enemy"),
        _ => 0,
    };

    /// <summary>
    /// Columns are origin, direction, longest distance, mask word, whether triggers count, expected
    /// name (null for a miss) and expected distance. Distances run to the near face: 10 - 0.5 = 9.5
    /// for the ball, 6 - 0.5 = 5.5 for the zone and 15 - 0.5 = 14.5 for the wall.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0, 1, float.PositiveInfinity, "all", false, "Enemy", 9.5f)]
    [InlineData(0, 1, 0, 0, 0, 1, float.PositiveInfinity, "all", true, "Zone", 5.5f)]
    [InlineData(0, 1, 0, 0, 0, 1, float.PositiveInfinity, "no enemy", false, "Wall", 14.5f)]
    [InlineData(0, 1, 0, 0, 0, 1, 100f, "enemy", true, "Enemy", 9.5f)]
    [InlineData(0, 1, 0, 0, 0, 1, 9f, "all", false, null, 0f)]              // short of the ball
    [InlineData(0, 1, 0, 0, 0, 1, float.PositiveInfinity, "none", true, null, 0f)]
    [InlineData(0.9f, 1, 0, 0, 0, 1, float.PositiveInfinity, "all", false, "Wall", 14.5f)] // passes beside the ball
    [InlineData(0, 5, 0, 0, -1, 0, float.PositiveInfinity, "all", false, "Floor", 5f)]
    [InlineData(0, 1, 0, 0, 0, -7, float.PositiveInfinity, "all", false, null, 0f)]        // nothing behind; length does not matter
    [InlineData(0, 1, 15, 0, 0, 1, float.PositiveInfinity, "all", false, null, 0f)]        // starts inside the wall
    [InlineData(0, 1, 2.5f, 0, 0, 1, 20f, "all", false, "Enemy", 7f)]                      // through the inactive and the disabled box
    public void Ray_hits_the_nearest_collider_it_may_see(float ox, float oy, float oz, float dx, float dy, float dz,
        float maxDistance, string mask, bool triggers, string? expected, float distance)
    {
        bool hit = _world.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), maxDistance, MaskNamed(mask), out Hit h, triggers);

        Assert.Equal(expected != null, hit);
        // On a miss only the return value is checked; the contents of the hit are left
        // unspecified.
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        // The direction is normalised first because the distance is in world units, not in
        // multiples of the direction's length.
        Assert.Equal(new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * distance, h.Point, new VectorComparer(1e-3f));
        // Nothing in the row has a PhysicsBody, so a hit on it names none.
        Assert.Null(h.Body);
    }

    [Fact]
    public void Ray_hit_carries_the_surface_normal_facing_the_ray()
    {
        // The ray meets the ball head on, at its nearest point, so the normal is exactly opposite
        // to the ray.
        Assert.True(_world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 100f, Layers.All, out Hit ball));
        Assert.Equal(-Vector3.UnitZ, ball.Normal, new VectorComparer(1e-3f));
        // At x 3 the ray falls clear of the row, whose widest object, the wall, reaches only x 2.
        Assert.True(_world.Raycast(new Vector3(3, 5, 3), -Vector3.UnitY, 100f, Layers.All, out Hit floor));
        Assert.Equal(Vector3.UnitY, floor.Normal, new VectorComparer(1e-3f));
    }

    [Theory]
    [InlineData(false, "Enemy 9.5, Wall 14.5")]
    [InlineData(true, "Zone 5.5, Enemy 9.5, Wall 14.5")]
    public void RaycastAll_lists_every_hit_nearest_first(bool triggers, string expected)
    {
        var hits = new List<Hit>();
        int count = _world.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, Layers.All, hits, triggers);

        Assert.Equal(hits.Count, count);
        // One decimal is enough to tell the hits apart and hides small rounding errors; joining
        // them into one string checks names, distances and order together.
        Assert.Equal(expected, string.Join(", ", hits.Select(h => $"{h.SceneObject.Name} {h.Distance:0.#}")));
    }

    [Fact]
    public void RaycastAll_keeps_to_its_length_and_clears_the_list_first()
    {
        // The two default entries stand for leftovers of an earlier query; if they were kept,
        // Assert.Single would fail. The length 12 ends between the ball at 9.5 and the wall at
        // 14.5.
        var hits = new List<Hit> { default, default };
        _world.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitZ, 12f, Layers.All, hits);
        Assert.Equal("Enemy", Assert.Single(hits).SceneObject.Name);
    }

    /// <summary>
    /// Distances are how far the centre travels, so a head-on touch comes one radius sooner than
    /// the ray: 9.5 - 0.5 = 9. In the grazing row the centres are 0.5 + 0.5 = 1 apart at contact
    /// with 0.9 of it sideways, leaving sqrt(1 - 0.81) = 0.4359 along z, and 10 - 0.4359 = 9.5641.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 0, 1, "all", false, "Enemy", 9f)]
    [InlineData(0.9f, 1, 0, 0, 0, 1, "all", false, "Enemy", 9.5641f)] // the ray misses the ball here; the sphere grazes it
    [InlineData(0, 1, 0, 0, 0, 1, "all", true, "Zone", 5f)]
    [InlineData(0, 1, 0, 0, 0, 1, "no enemy", false, "Wall", 14f)]
    [InlineData(0, 1, 0, 0, -1, 0, "all", false, "Floor", 0.5f)]
    [InlineData(0, 1, 0, 0, 0, -1, "all", false, null, 0f)]
    public void Sphere_cast_finds_what_a_moving_ball_touches_first(float ox, float oy, float oz, float dx, float dy, float dz,
        string mask, bool triggers, string? expected, float distance)
    {
        bool hit = _world.SphereCast(new Vector3(ox, oy, oz), 0.5f, new Vector3(dx, dy, dz), 50f, MaskNamed(mask), out Hit h, triggers);

        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 2);
        // the contact point lies one radius from where the ball's centre stopped
        Vector3 centre = new Vector3(ox, oy, oz) + Vector3.Normalize(new Vector3(dx, dy, dz)) * h.Distance;
        Assert.Equal(0.5f, Vector3.Distance(centre, h.Point), 2);
        // The normal points from the touched surface back towards the ball. In the grazing row it
        // is about (0.9, 0, -0.436), so its dot product with the +Z direction is -0.436.
        Assert.True(Vector3.Dot(h.Normal, Vector3.Normalize(new Vector3(dx, dy, dz))) < 0f, $"normal {h.Normal} faces away from the cast");
    }

    [Theory]
    [InlineData(false, "Enemy 9, Wall 14")]
    [InlineData(true, "Zone 5, Enemy 9, Wall 14")]
    public void SphereCastAll_lists_every_touch_nearest_first(bool triggers, string expected)
    {
        var hits = new List<Hit>();
        // The ball's lowest point travels 0.5 above the floor, so the floor is not among the
        // touches.
        _world.SphereCastAll(new Vector3(0, 1, 0), 0.5f, Vector3.UnitZ, 50f, Layers.All, hits, triggers);
        Assert.Equal(expected, string.Join(", ", hits.Select(h => $"{h.SceneObject.Name} {h.Distance:0.#}")));
    }

    /// <summary>
    /// From (0, 1, 12.5) the ball's surface at z 10.5 and the wall's face at z 14.5 are both 2 away
    /// and the floor is 1 away, so radius 2.1 finds all three and 1.9 only the floor.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10, 0.8f, false, "Enemy")]
    [InlineData(0, 1, 6, 0.2f, true, "Zone")]
    [InlineData(0, 1, 6, 0.2f, false, "")]
    [InlineData(0, 1, 3, 0.3f, true, "")]      // the inactive box
    [InlineData(0, 1, 4, 0.3f, true, "")]      // the disabled collider
    [InlineData(0, 0.2f, 0, 0.5f, false, "Floor")]
    [InlineData(0, 1, 12.5f, 2.1f, false, "Floor, Enemy, Wall")] // in the order they joined the world
    [InlineData(0, 1, 12.5f, 1.9f, false, "Floor")]
    public void Overlap_sphere_lists_the_colliders_inside_the_ball(float x, float y, float z, float radius, bool triggers, string expected)
    {
        var found = new List<Collider>();
        _world.OverlapSphere(new Vector3(x, y, z), radius, Layers.All, found, triggers);
        Assert.Equal(expected, string.Join(", ", found.Select(c => c.Name)));
    }

    [Fact]
    public void Child_collider_of_a_body_is_hit_as_itself_and_names_the_body()
    {
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(5, 1, 0);
        var body = crate.AddComponent<PhysicsBody>();
        // A kinematic body is not moved by gravity, so the step below leaves the crate and its lid
        // in place.
        body.IsKinematic = true;
        // The position is in world space despite the parent. The lid's top is at 2 + 0.1 = 2.1, so
        // a ray from y 10 travels 7.9.
        PhysicsScene.Box("Lid", new Vector3(5, 2, 0), new Vector3(1, 0.2f, 1), parent: crate);
        _scene.Steps(1);

        Assert.True(_world.Raycast(new Vector3(5, 10, 0), -Vector3.UnitY, 20f, Layers.All, out Hit hit));
        Assert.Equal("Lid", hit.SceneObject.Name);
        Assert.Same(body, hit.Body);
        Assert.Equal(7.9f, hit.Distance, 3);
    }

    [Fact]
    public void Casts_see_a_collider_at_once_and_stop_seeing_it_when_it_leaves()
    {
        // The post's face at z 7.5 is in front of the ball's at 9.5. No step runs between adding
        // it, casting, destroying it and casting again, so both changes must show without one.
        SceneObject post = PhysicsScene.Box("Post", new Vector3(0, 1, 8), Vector3.One);
        Assert.True(_world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, Layers.All, out Hit hit));
        Assert.Equal("Post", hit.SceneObject.Name);

        post.Destroy();
        Assert.True(_world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, Layers.All, out hit));
        Assert.Equal("Enemy", hit.SceneObject.Name);
    }

    [Fact]
    public void A_moved_static_collider_is_seen_where_it_went_after_the_next_step_or_a_sync()
    {
        SceneObject wall = SceneObject.Find("Wall")!;
        wall.Transform.Position = new Vector3(0, 1, 8);
        // Only the sync runs here and only a step after the second move, so each way of picking up
        // a new position is checked by itself.
        _world.SyncTransforms();
        Assert.True(_world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, Layers.All, out Hit hit));
        // The distance is rounded because the tuples are compared exactly.
        Assert.Equal(("Wall", 7.5f), (hit.SceneObject.Name, MathF.Round(hit.Distance, 3)));

        wall.Transform.Position = new Vector3(0, 1, 7);
        _scene.Steps(1);
        Assert.True(_world.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 50f, Layers.All, out hit));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    /// <summary>
    /// The rows are a zero direction, a direction holding NaN, a negative length and a NaN length.
    /// An infinite length is valid, as the ray rows above show.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 10f)]
    [InlineData(float.NaN, 0, 1, 10f)]
    [InlineData(0, 0, 1, -1f)]
    [InlineData(0, 0, 1, float.NaN)]
    public void A_cast_that_makes_no_sense_hits_nothing_and_says_why(float dx, float dy, float dz, float maxDistance)
    {
        var lines = new List<string>();
        void Listen(Log.Level level, string line) { if (level == Log.Level.Error) lines.Add(line); }
        Log.Written += Listen;
        try
        {
            Assert.False(_world.Raycast(new Vector3(0, 1, 0), new Vector3(dx, dy, dz), maxDistance, Layers.All, out _));
            Assert.False(_world.SphereCast(new Vector3(0, 1, 0), 0.5f, new Vector3(dx, dy, dz), maxDistance, Layers.All, out _));
        }
        finally
        {
            // The event is static, so a listener left on it would go on receiving lines from later
            // tests.
            Log.Written -= Listen;
        }
        // One error line from each of the two casts.
        Assert.Equal(2, lines.Count);
        Assert.Contains("cannot be cast", lines[0]);
    }

    public static TheoryData<string> Queries => new() { "ray", "all rays", "sphere", "all spheres", "overlap" };

    [Theory]
    [MemberData(nameof(Queries))]
    public void Casts_allocate_nothing_once_warm(string query)
    {
        // The capacity is well above the three hits the row can give, so the lists never need to
        // grow while allocations are counted.
        var hits = new List<Hit>(16);
        var found = new List<Collider>(16);
        void Run()
        {
            for (int i = 0; i < 50; i++)
            {
                // The origin slides from x 0 to 0.98, so the runs cover both rays that strike the
                // ball and rays that pass it and reach the wall.
                var origin = new Vector3(0.02f * i, 1, 0);
                switch (query)
                {
                    case "ray": _world.Raycast(origin, Vector3.UnitZ, 50f, Layers.All, out _); break;
                    case "all rays": _world.RaycastAll(origin, Vector3.UnitZ, 50f, Layers.All, hits, true); break;
                    case "sphere": _world.SphereCast(origin, 0.4f, Vector3.UnitZ, 50f, Layers.All, out _); break;
                    case "all spheres": _world.SphereCastAll(origin, 0.4f, Vector3.UnitZ, 50f, Layers.All, hits, true); break;
                    default: _world.OverlapSphere(origin + Vector3.UnitZ * 10f, 1.5f, Layers.All, found, true); break;
                }
            }
        }
        // The first run absorbs one-time costs such as compiling the methods, which would
        // otherwise be counted. The counter covers this thread only.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance bounds the distance between the two points, not each component. A NaN
    /// component makes the comparison false, so such a vector equals nothing.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within tolerance count as equal and must therefore share a hash code; a constant is
    /// the simple way to keep that rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
