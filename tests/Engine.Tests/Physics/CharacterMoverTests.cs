/*
 * Walks a CharacterMover against floors, walls, steps, slopes and terrain and compares where its
 * feet end up with positions worked out from the geometry. The constructor builds the floor and
 * the player and settles it on the ground, so each test starts grounded near the origin and adds
 * its own obstacles. Tests then call Move directly or through Walk, which also steps the world
 * after each move. The mover keeps a small gap to surfaces, so positions are checked against
 * narrow ranges rather than exact contact.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>
/// A player-sized capsule (radius 0.4, height 1.8, feet at its object's origin) walked by hand, one
/// <see cref="CharacterMover.Move"/> a frame, over a floor whose top is y 0.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class CharacterMoverTests
{
    private readonly PhysicsScene _scene = new();
    private readonly SceneObject _player;
    private readonly CharacterMover _mover;

    public CharacterMoverTests()
    {
        PhysicsScene.Floor(60f);
        _player = new SceneObject("Player");
        // Starts a little above the floor, so that Settle brings it down onto the ground instead
        // of starting in contact.
        _player.Transform.Position = new Vector3(0, 0.1f, 0);
        _mover = _player.AddComponent<CharacterMover>();
        _mover.Capsule!.Radius = 0.4f;
        _mover.Capsule.Height = 1.8f;
        // Half the height, which puts the capsule's lowest point at the object's origin and lets
        // the object's position be read as its feet.
        _mover.Capsule.Centre = new Vector3(0, 0.9f, 0);
        // The step and slope tests depend on this and the next value: their rows lie on either
        // side of 0.4 and of 45 degrees.
        _mover.StepOffset = 0.4f;
        _mover.SlopeLimit = 45f;
        _scene.Steps(1);
        Settle();
    }

    private Vector3 Feet => _player.Transform.Position;

    /// <summary>
    /// Moves down until ground is the only contact reported. Twenty moves of 0.2 cover a drop of at
    /// most 4, so a player placed higher than that fails the assertion.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < 20; i++)
            if (_mover.Move(new Vector3(0, -0.2f, 0)) == MoveFlags.Below) break;
        Assert.True(_mover.IsGrounded, $"the player never reached the ground: {Feet}");
    }

    /// <summary>Walks a frame at a time, with a little gravity as the game's walker adds, stepping the world between moves.</summary>
    private MoveFlags Walk(Vector3 step, int frames)
    {
        // Gathers the flags of all frames, so a contact made in just one of them still shows in
        // the result.
        MoveFlags all = MoveFlags.None;
        for (int i = 0; i < frames; i++)
        {
            all |= _mover.Move(step + new Vector3(0, -0.05f, 0));
            _scene.Steps(1);
        }
        return all;
    }

    [Fact]
    public void Walks_on_flat_ground_keeping_its_feet_just_above_it()
    {
        Assert.InRange(Feet.Y, 0.015f, 0.045f);
        for (int i = 0; i < 20; i++)
        {
            // Requires exactly Below: flat ground must not register as a side contact.
            Assert.Equal(MoveFlags.Below, _mover.Move(new Vector3(0.1f, -0.05f, 0.05f)));
            Assert.True(_mover.IsGrounded);
        }
        // 20 moves of 0.1 and 0.05 give 2 and 1, so resting on the ground takes nothing from the
        // sideways motion.
        Assert.Equal(2f, Feet.X, 3);
        Assert.Equal(1f, Feet.Z, 3);
        Assert.InRange(Feet.Y, 0.015f, 0.045f);
    }

    [Fact]
    public void Slides_along_a_wall_it_walks_into_at_a_slant()
    {
        PhysicsScene.Box("Wall", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 20)); // its face is at x = 2
        MoveFlags flags = Walk(new Vector3(0.1f, 0, 0.1f), 40);

        Assert.True((flags & MoveFlags.Sides) != 0);
        // The axis stops one radius from the face, less the gap: between 1.57 and 1.595. Without
        // the wall, 40 moves of 0.1 would have reached x = 4.
        Assert.InRange(Feet.X, 2f - 0.4f - 0.03f, 2f - 0.4f - 0.005f);
        Assert.Equal(4f, Feet.Z, 2); // the part along the wall is kept
        Assert.True(_mover.IsGrounded);
    }

    [Fact]
    public void Is_held_in_a_corner()
    {
        PhysicsScene.Box("Wall", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 20));
        PhysicsScene.Box("Other wall", new Vector3(0, 1, 2.5f), new Vector3(20, 2, 1));
        Walk(new Vector3(0.1f, 0, 0.1f), 40);
        // The expected height is the measured one, so only x and z are really compared: 2 - 0.4 =
        // 1.6 less a gap of about 0.02.
        Assert.Equal(new Vector3(1.58f, Feet.Y, 1.58f), Feet, new VectorComparer(0.02f));
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.15f, true)]
    [InlineData(1.0f, false)]
    [InlineData(0.55f, false)]
    public void Climbs_steps_up_to_its_step_offset(float height, bool climbs)
    {
        PhysicsScene.Box("Step", new Vector3(4, height / 2f, 0), new Vector3(6, height, 6)); // from x = 1 on
        Walk(new Vector3(0.1f, 0, 0), 30);

        if (climbs)
        {
            // Thirty moves of 0.1 cover 3 on open ground, so passing 2.9 means the climb cost
            // almost no headway.
            Assert.True(Feet.X > 2.9f, $"stuck at {Feet}");
            Assert.InRange(Feet.Y, height + 0.01f, height + 0.05f);
            Assert.True(_mover.IsGrounded);
        }
        else
        {
            Assert.InRange(Feet.X, 1f - 0.4f - 0.03f, 1f - 0.4f);
            Assert.InRange(Feet.Y, 0.01f, 0.05f);
            // These are the flags of the last move alone, so the player must still be pressing
            // against the step at the end.
            Assert.True((_mover.Flags & MoveFlags.Sides) != 0);
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    [InlineData(50f, false)]
    public void Walks_up_slopes_no_steeper_than_its_limit(float degrees, bool climbs)
    {
        // a long plank turned about z, its top rising from the floor at x = 1
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Maths.Deg2Rad);
        var ramp = PhysicsScene.Box("Ramp", Vector3.Zero, new Vector3(20, 1, 6));
        ramp.Transform.Rotation = turn;
        // The plank's corner (-10, 0.5, 0) is the low end of its top face. Subtracting its turned
        // offset from (1, 0, 0) places that edge on the floor at x = 1 whatever the angle.
        ramp.Transform.Position = new Vector3(1, 0, 0) - Vector3.Transform(new Vector3(-10, 0.5f, 0), turn);
        float rise = MathF.Tan(degrees * Maths.Deg2Rad);
        Walk(new Vector3(0.1f, 0, 0), 30);

        if (climbs)
        {
            Assert.True(Feet.X > 2.5f, $"stuck at {Feet}");
            // the round foot touches the slope ahead of the point under the capsule's axis
            float under = (Feet.X - 1f) * rise, touch = 0.4f / MathF.Cos(degrees * Maths.Deg2Rad) - 0.4f;
            // At 30 degrees and x = 2.5 the surface under the axis is at 1.5 * 0.577 = 0.866 and
            // the round foot raises the capsule by 0.4 / 0.866 - 0.4 = 0.062, so the feet may be
            // between about 0.816 and 0.978.
            Assert.InRange(Feet.Y, under - 0.05f, under + touch + 0.05f);
            Assert.True(_mover.IsGrounded);
        }
        else
        {
            // The round foot meets a 60 degree face before its axis gets to the edge, at about 1 -
            // 0.4 * tan(30°) = 0.77, so 1.2 leaves some room for creeping but not for a climb.
            Assert.True(Feet.X < 1.2f, $"climbed to {Feet}");
            Assert.InRange(Feet.Y, -0.01f, 0.2f);
        }
    }

    [Fact]
    public void Is_not_grounded_in_the_air_and_is_again_once_down()
    {
        _player.Transform.Position = new Vector3(0, 3, 0);
        Assert.Equal(MoveFlags.None, _mover.Move(new Vector3(0, -0.1f, 0)));
        Assert.False(_mover.IsGrounded);
        // The count keeps a mover that never lands from looping forever; from y 2.9 about 15 moves
        // are enough.
        int frames = 0;
        while (!_mover.IsGrounded && frames++ < 100) _mover.Move(new Vector3(0, -0.2f, 0));
        Assert.True(_mover.IsGrounded);
        Assert.InRange(Feet.Y, 0.015f, 0.045f);
    }

    [Fact]
    public void Bumps_its_head_on_a_ceiling_when_going_up()
    {
        PhysicsScene.Box("Ceiling", new Vector3(0, 2.5f, 0), new Vector3(4, 0.2f, 4)); // underside at y 2.4
        // The head starts at about 1.83, so a rise of 1 would carry it past the underside at 2.4
        // and must be cut short.
        MoveFlags flags = _mover.Move(new Vector3(0, 1f, 0));
        // Masked because only the Above flag matters here; others may be set as well.
        Assert.Equal(MoveFlags.Above, flags & MoveFlags.Above);
        Assert.InRange(Feet.Y + 1.8f, 2.36f, 2.39f);
    }

    [Fact]
    public void Walks_through_triggers_and_meets_them_and_pushes_simulated_boxes()
    {
        var log = new List<string>();
        PhysicsScene.Box("Zone", new Vector3(2, 1, 0), new Vector3(1, 2, 1), trigger: true).AddComponent<ContactLog>().Lines = log;
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(5, 0.5f, 0));
        // Lets the simulated crate come to rest before the player walks into it.
        _scene.Steps(60);
        Walk(new Vector3(0.06f, 0, 0), 100); // 3 m/s up to x = 6

        // 100 moves of 0.06 give the full 6, so neither the trigger nor the crate slowed the
        // player.
        Assert.Equal(6f, Feet.X, 2);
        Assert.Contains("Zone: TriggerEnter Player", log);
        Assert.Contains("Zone: TriggerExit Player", log);
        Assert.True(crate.Transform.Position.X > 6.3f, $"the crate stayed at {crate.Transform.Position}");
    }

    [Fact]
    public void Walks_over_a_terrain_following_its_height()
    {
        var field = Heightfield.FromFunction(33, 33, 1f, new Vector3(-16, 0, -16), (x, z) => 0.5f + 0.3f * MathF.Sin(x * 0.5f));
        new SceneObject("Ground").AddComponent<TerrainCollider>().Heightfield = field;
        // The hills rise no higher than 0.8, so the player starts above them and within the reach
        // of Settle.
        _player.Transform.Position = new Vector3(-8, 2, 3);
        Settle();
        for (int i = 0; i < 100; i++)
        {
            // The slope is at most 0.3 * 0.5 = 0.15, a fall of 0.015 a move, so 0.1 downward is
            // ample to stay in contact going downhill.
            _mover.Move(new Vector3(0.1f, -0.1f, 0));
            Assert.True(_mover.IsGrounded, $"airborne at {Feet} after {i} frames");
            // on a gentle hill the round foot stands a little above the ground under its centre, never below it
            Assert.InRange(Feet.Y - field.HeightAt(Feet.X, Feet.Z), 0.005f, 0.08f);
        }
        Assert.Equal(2f, Feet.X, 2);
    }

    [Fact]
    public void Is_pushed_out_of_something_that_moved_into_it()
    {
        PhysicsScene.Box("Door", new Vector3(0.3f, 1, 0), new Vector3(0.2f, 2, 2)); // overlaps the capsule by 0.2
        // A move of zero length must still resolve the overlap. The door's near face is at x =
        // 0.2, so the axis has to end up near -0.2 or beyond.
        _mover.Move(Vector3.Zero);
        Assert.True(Feet.X < 0.3f - 0.1f - 0.4f + 0.01f, $"still inside at {Feet}");
    }

    [Fact]
    public void A_mover_on_an_inactive_object_says_it_cannot_move()
    {
        _player.SetActive(false);
        var errors = new List<string>();
        void Listen(Log.Level level, string line) { if (level == Log.Level.Error) errors.Add(line); }
        Log.Written += Listen;
        try { Assert.Equal(MoveFlags.None, _mover.Move(Vector3.UnitX)); }
        finally { Log.Written -= Listen; }
        // The refused move must log exactly one error as well as return None.
        Assert.Single(errors);
    }

    [Fact]
    public void A_move_allocates_nothing()
    {
        PhysicsScene.Box("Wall", new Vector3(2.5f, 1, 0), new Vector3(1, 2, 20));
        // Warms up the code before counting. These five frames end at x = 0.5, short of the wall,
        // so the measured moves cover both open walking and sliding along it.
        Walk(new Vector3(0.1f, 0, 0.1f), 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) _mover.Move(new Vector3(0.1f, -0.05f, 0.1f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
