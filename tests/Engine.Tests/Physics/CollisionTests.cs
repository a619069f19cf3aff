/*
 * Runs small scenes through a headless engine, one 0.02 s physics step a frame, and checks where
 * bodies end up and which contact calls their objects get. A test makes its objects with the
 * static PhysicsScene helpers, advances time with Steps, then reads transforms, bodies, raycasts
 * and the log. The helpers take no scene, so the PhysicsScene has to exist before the first object
 * is made. ContactLog components attached through Listen write into one list, which makes the
 * order of calls across objects testable. Tests that care about a later event clear that list once
 * the bodies have settled.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>Simulated bodies against the floor and each other: falling, resting, pushing, and the calls both sides get.</summary>
public sealed class CollisionTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case starts with its
    /// own engine and an empty log.
    /// </summary>
    private readonly PhysicsScene _scene = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Swaps the component's own list for the shared one, so lines from several objects stand in
    /// the order the calls came. The recorded Collisions stay separate for each listener.
    /// </summary>
    private static ContactLog Listen(SceneObject o, List<string> log)
    {
        var l = o.AddComponent<ContactLog>();
        l.Lines = log;
        return l;
    }

    [Fact]
    public void A_box_falls_onto_the_floor_and_rests_there()
    {
        SceneObject floor = PhysicsScene.Floor();
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 3, 0));
        ContactLog floorLog = Listen(floor, _log), crateLog = Listen(crate, _log);

        // 150 steps are 3 s. A fall of 2.5 m takes about 0.71 s, or 36 steps, which leaves over 2
        // s to settle.
        _scene.Steps(150);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // Tighter than the rounded check before it: the box may sink at most 3 cm into the floor
        // and hover at most 1 cm above its resting height of 0.5.
        Assert.InRange(crate.Transform.Position.Y, 0.47f, 0.51f);
        Assert.True(Vector3.Distance(Vector3.Zero, crate.GetComponent<PhysicsBody>()!.Velocity) < 0.05f);
        // Pins the order at first touch: the floor is told before the crate. Stay lines follow, so
        // only the first two lines are compared.
        Assert.Equal(new[] { "Floor: CollisionEnter Crate", "Crate: CollisionEnter Floor" }, _log.Take(2));
        Assert.DoesNotContain(_log, l => l.Contains("Exit"));
        Assert.Contains("Crate: CollisionStay Floor", _log);

        Collision hit = crateLog.Collisions[0];
        // The normal points from the other object towards the one being told: up for the crate,
        // down for the floor.
        Assert.Equal(Vector3.UnitY, hit.Normal, new VectorComparer(0.01f));
        Assert.Equal(-Vector3.UnitY, floorLog.Collisions[0].Normal, new VectorComparer(0.01f));
        // the crate fell about 2.5 m: it met the floor at about 7 m/s, the floor closing in from below
        Assert.InRange(hit.RelativeVelocity.Y, 5f, 8f);
        Assert.InRange(hit.ContactCount, 1, Collision.MaxPoints);
        Assert.InRange(hit.Point.Y, -0.05f, 0.05f);
        // Body is the other side's body. The floor has only a collider, so the crate gets null,
        // while the floor is handed the crate's body.
        Assert.Null(hit.Body);
        Assert.Same(crate.GetComponent<PhysicsBody>(), floorLog.Collisions[0].Body);
    }

    [Fact]
    public void Lifting_a_resting_box_ends_the_contact_on_both_sides()
    {
        Listen(PhysicsScene.Floor(), _log);
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 0.6f, 0));
        Listen(crate, _log);
        _scene.Steps(30);
        // Drops the Enter and Stay lines of the landing, so the exact comparison below sees only
        // what the lift causes.
        _log.Clear();

        // Writing the transform of a simulated object moves its body too. The next step finds the
        // boxes metres apart and has to end the contact.
        crate.Transform.Position = new Vector3(0, 5, 0);
        _scene.Steps(1);

        Assert.Equal(new[] { "Floor: CollisionExit Crate", "Crate: CollisionExit Floor" }, _log);
        // One step of falling from rest is about 9.81 · 0.02² ≈ 0.004 m, so the crate should be
        // near 4.996.
        Assert.InRange(crate.Transform.Position.Y, 4.9f, 5f); // put there, then falling again
    }

    [Theory]
    [InlineData("ignored pair")]
    [InlineData("layers apart")]
    [InlineData("floor is a trigger")]
    [InlineData("floor switched off")]
    public void A_box_falls_through_a_floor_it_may_not_touch(string how)
    {
        SceneObject floor = PhysicsScene.Floor();
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 2, 0));
        switch (how)
        {
            case "ignored pair": _scene.World.IgnoreCollision(floor.GetComponent<Collider>()!, crate.GetComponent<Collider>()!); break;
            case "layers apart":
                // The floor stays on layer 0, the helper's default, so the pair to switch off is 5
                // and 0.
                crate.Layer = 5;
                _scene.World.SetLayersCollide(5, 0, false);
                break;
            case "floor is a trigger": floor.GetComponent<Collider>()!.IsTrigger = true; break;
            default: floor.GetComponent<Collider>()!.Enabled = false; break;
        }
        // 1.2 s of free fall is about 7 m, which takes the crate from 2 to about -5. A floor that
        // still held it would stop it at 0.5.
        _scene.Steps(60);
        Assert.True(crate.Transform.Position.Y < -1f, $"the crate stopped at {crate.Transform.Position}");
    }

    [Theory]
    [InlineData("ignored pair")]
    [InlineData("crate's layer apart")]
    [InlineData("floor's layer apart")]
    [InlineData("floor made a trigger")]
    [InlineData("floor shape moved away")]
    public void A_change_while_a_box_sleeps_on_the_floor_is_noticed(string how)
    {
        SceneObject floor = PhysicsScene.Floor();
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 0.6f, 0));
        Listen(crate, _log);
        // The crate drops 0.1 m and then has the rest of 2 s to fall asleep. Sleep is asserted
        // next, because a body still awake would not test whether the change is noticed.
        _scene.Steps(100);
        Assert.True(crate.GetComponent<PhysicsBody>()!.IsSleeping);
        _log.Clear();
        _scene.Steps(5);
        Assert.Empty(_log); // a pair asleep has nothing to tell

        // Set in each case, but without effect while both objects are on layer 0. It matters once
        // the crate or the floor is moved to layer 6.
        _scene.World.SetLayersCollide(0, 6, false);
        switch (how)
        {
            case "ignored pair": _scene.World.IgnoreCollision(floor.GetComponent<Collider>()!, crate.GetComponent<Collider>()!); break;
            case "crate's layer apart": crate.Layer = 6; break;
            case "floor's layer apart": floor.Layer = 6; break;
            case "floor made a trigger": floor.GetComponent<Collider>()!.IsTrigger = true; break;
            // The floor is 40 m wide, so a centre shifted by 30 makes it span x = 10 to 50 and
            // leaves nothing under the crate at x = 0.
            default: floor.GetComponent<BoxCollider>()!.Centre = new Vector3(30, 0, 0); break; // the floor's shape goes from under it
        }
        _scene.Steps(60);
        Assert.Contains("Crate: CollisionExit Floor", _log);
        // A resting crate has its centre at 0.5, so a centre below 0 means it has sunk past the
        // floor's top.
        Assert.True(crate.Transform.Position.Y < 0f, $"the crate stayed at {crate.Transform.Position}");
    }

    [Fact]
    public void A_sleeping_pair_talks_again_once_woken()
    {
        PhysicsScene.Floor();
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 0.6f, 0));
        Listen(crate, _log);
        _scene.Steps(100);
        _log.Clear();
        // The impulse wakes the body. The contact lasted through the sleep, so two steps bring two
        // Stay calls and no new Enter.
        crate.GetComponent<PhysicsBody>()!.AddImpulse(new Vector3(0.5f, 0, 0));
        _scene.Steps(2);
        Assert.Equal(new[] { "Crate: CollisionStay Floor", "Crate: CollisionStay Floor" }, _log);
    }

    [Fact]
    public void Resting_and_rolling_contacts_allocate_nothing()
    {
        PhysicsScene.Floor();
        // StayCounter listens here instead of ContactLog, whose text for each call would itself
        // allocate and spoil the measurement.
        for (int i = 0; i < 5; i++) PhysicsScene.Crate($"Crate{i}", new Vector3(2 * i, 0.6f, 0)).AddComponent<StayCounter>();
        SceneObject ball = PhysicsScene.Ball("Ball", new Vector3(0, 0.6f, 4), 0.5f);
        // At 3 m/s the ball covers at most about 11 m in the 180 steps, so it stays on the floor,
        // which reaches to x = 20. Its line at z = 4 keeps it clear of the crates at z = 0.
        ball.AddComponent<PhysicsBody>().Velocity = new Vector3(3, 0, 0);
        ball.AddComponent<StayCounter>();
        _scene.Steps(80); // Jitter sets aside a little memory the first time bodies fall asleep
        // The counter covers the current thread only, so memory allocated on another thread would
        // not show up here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scene.Steps(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the ball really was in contact and being reported; otherwise zero bytes could
        // just mean that nothing happened.
        Assert.True(ball.GetComponent<StayCounter>()!.Stays > 90);
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected internal override void OnCollisionStay(Collision contact) => Stays++;
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_simulated_box_and_is_not_pushed_back()
    {
        PhysicsScene.Floor();
        SceneObject box = PhysicsScene.Crate("Box", new Vector3(0, 0.5f, 0));
        SceneObject pusher = PhysicsScene.Crate("Pusher", new Vector3(-2, 0.5f, 0), kinematic: true);
        Listen(box, _log);
        _scene.Steps(100); // the box settles and sleeps
        Assert.True(box.GetComponent<PhysicsBody>()!.IsSleeping);

        // The pusher goes from x = -2 to 2 in steps of 0.04 m. The gap between the faces is 1 m,
        // so it reaches the sleeping box at about i = 25 and has to wake it.
        for (int i = 1; i <= 100; i++)
        {
            pusher.Transform.Position = new Vector3(-2 + 0.04f * i, 0.5f, 0); // 2 m/s
            _scene.Steps(1);
        }

        Assert.Equal(new Vector3(2, 0.5f, 0), pusher.Transform.Position); // only its transform moves it
        // Two touching unit boxes have centres 1 m apart, so with the pusher at x = 2 the box
        // should be near 3.
        Assert.True(box.Transform.Position.X > 2.9f, $"the box is at {box.Transform.Position}");
        // Nothing sets this velocity: it follows from the transform's movement, 0.04 m / 0.02 s =
        // 2 m/s.
        Assert.Equal(2f, pusher.GetComponent<PhysicsBody>()!.Velocity.X, 2);
        Assert.Contains("Box: CollisionEnter Pusher", _log);
    }

    [Fact]
    public void A_kinematic_body_turns_to_its_transform()
    {
        SceneObject door = PhysicsScene.Crate("Door", new Vector3(0, 1, 0), kinematic: true);
        door.Transform.Rotation = Maths.Euler(0, 30, 0);
        _scene.Steps(1);
        var body = door.GetComponent<PhysicsBody>()!;
        // The whole turn is made in one step, so 30° (0.5236 rad) over 0.02 s gives about 26.18
        // rad/s.
        Assert.Equal(30f * Maths.Deg2Rad / 0.02f, body.AngularVelocity.Y, 2);
        // The ray aims at the centre and meets the turned face 0.5 / cos 30° ≈ 0.577 m before it,
        // at a distance of about 4.423. An unturned box would give 4.5.
        Assert.True(_scene.World.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, 10f, Layers.All, out Hit hit));
        // the near face of a unit box turned 30°: its corner comes closest, at √2/2·cos(15°) from the centre
        Assert.Equal(5f - 0.5f / MathF.Cos(30f * Maths.Deg2Rad), hit.Distance, 2);
    }

    [Fact]
    public void Child_colliders_make_one_body_and_tell_both_objects()
    {
        PhysicsScene.Floor();
        var cart = new SceneObject("Cart");
        cart.Transform.Position = new Vector3(0, 2, 0);
        // The cart has a body but no collider of its own. The two child boxes give it its shape.
        cart.AddComponent<PhysicsBody>().Mass = 10f;
        Listen(cart, _log);
        // Positions are in world space even with a parent, so y = 2 puts the box level with the
        // cart, 1 m to its left.
        SceneObject left = PhysicsScene.Box("Left", new Vector3(-1, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: cart);
        PhysicsScene.Box("Right", new Vector3(1, 2, 0), new Vector3(0.5f, 0.5f, 0.5f), parent: cart);
        Listen(left, _log);

        _scene.Steps(150);

        // The children are 0.5 m high and level with the cart, so it comes to rest half their
        // height above the floor.
        Assert.Equal(0.25f, cart.Transform.Position.Y, 1);
        Assert.True(Maths.Angle(Quaternion.Identity, cart.Transform.Rotation) < 2f, "the cart tipped over");
        Assert.Equal(new Vector3(-1, cart.Transform.Position.Y, 0), left.Transform.Position, new VectorComparer(0.05f));
        Assert.Contains("Left: CollisionEnter Floor", _log);
        Assert.Contains("Cart: CollisionEnter Floor", _log);
        Assert.Equal(2, _log.Count(l => l == "Cart: CollisionEnter Floor")); // once for each of its colliders
    }

    [Fact]
    public void A_destroyed_floor_leaves_the_world_and_hears_nothing_more()
    {
        PhysicsScene.Floor();
        // The ledge is 1 m high around y = 2.5, so its top is at 3 and a crate resting on it has
        // its centre at 3.5.
        SceneObject ledge = PhysicsScene.Box("Ledge", new Vector3(0, 2.5f, 0), new Vector3(2, 1, 2));
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 3.6f, 0));
        Listen(ledge, _log);
        Listen(crate, _log);
        _scene.Steps(50);
        Assert.Equal(3.5f, crate.Transform.Position.Y, 1);
        _log.Clear();

        ledge.Destroy();
        _scene.Steps(80);

        // The crate still hears the end of the contact, with the name of the destroyed object. The
        // ledge had a listener too, which must stay silent.
        Assert.Equal("Crate: CollisionExit Ledge", _log[0]);
        Assert.DoesNotContain(_log, l => l.StartsWith("Ledge"));
        Assert.Contains("Crate: CollisionEnter Floor", _log);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        // The ray crosses the ledge's old place at y = 2.5. The crate now lies with its top at
        // about 1, so it can't be what is hit.
        Assert.False(_scene.World.Raycast(new Vector3(5, 2.5f, 0), -Vector3.UnitX, 10f, Layers.All, out _));
    }

    [Fact]
    public void Copies_get_bodies_of_their_own()
    {
        PhysicsScene.Floor();
        SceneObject template = SceneObject.CreateTemplate("Barrel");
        template.AddComponent<SphereCollider>().Radius = 0.5f;
        template.AddComponent<PhysicsBody>();
        SceneObject a = SceneObject.Copy(template, new Vector3(0, 3, 0), Quaternion.Identity);
        SceneObject b = SceneObject.Copy(template, new Vector3(3, 6, 0), Quaternion.Identity);
        _scene.Steps(10);
        Assert.True(a.Transform.Position.Y < 3f && b.Transform.Position.Y < 6f);
        // Both start from rest and fall alike, so the 3 m between them has to last. If they shared
        // one body, the gap would not.
        Assert.True(b.Transform.Position.Y - a.Transform.Position.Y > 2.9f, "the copies fall as one");

        SceneObject c = SceneObject.Copy(a); // a copy of a live, falling body starts at rest where the original is
        Assert.NotSame(a.GetComponent<PhysicsBody>(), c.GetComponent<PhysicsBody>());
        Assert.Equal(Vector3.Zero, c.GetComponent<PhysicsBody>()!.Velocity);
        _scene.Steps(150);
        // Copy c starts in the same place as a, so both ending at 0.5 also shows that they were
        // pushed apart and did not end up stacked.
        foreach (SceneObject o in new[] { a, b, c }) Assert.Equal(0.5f, o.Transform.Position.Y, 1);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void Switching_a_body_off_leaves_its_colliders_as_scenery_and_on_again_lets_it_fall()
    {
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 10, 0));
        var body = crate.GetComponent<PhysicsBody>()!;
        _scene.Steps(10);
        body.Enabled = false;
        // Read after the switch-off and compared exactly later: a body that is off must not drift
        // at all.
        float held = crate.Transform.Position.Y;
        _scene.Steps(10);
        Assert.Equal(held, crate.Transform.Position.Y);
        // The collider still stops rays, but the hit names no body while the body is disabled.
        Assert.True(_scene.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 30f, Layers.All, out Hit hit));
        Assert.Null(hit.Body);

        body.Enabled = true;
        _scene.Steps(10);
        Assert.True(crate.Transform.Position.Y < held - 0.1f);
    }

    [Fact]
    public void A_body_added_after_its_collider_carries_it()
    {
        SceneObject rock = PhysicsScene.Box("Rock", new Vector3(0, 10, 0), Vector3.One);
        // For two steps the collider is plain scenery. Adding the body afterwards has to take over
        // that shape and make it fall.
        _scene.Steps(2);
        rock.AddComponent<PhysicsBody>();
        _scene.Steps(10);
        Assert.True(rock.Transform.Position.Y < 9.9f);
        Assert.True(_scene.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 30f, Layers.All, out Hit hit));
        Assert.NotNull(hit.Body);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Gravity_freeze_and_mass_settings_take_effect(bool noGravity, bool frozen)
    {
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 5, 0));
        var body = crate.GetComponent<PhysicsBody>()!;
        body.UseGravity = !noGravity;
        body.FreezeRotation = frozen;
        // The mass is set before the impulse, so that 2 N·s gives 1 m/s and the crate reaches x =
        // 1 after a second in all three cases.
        body.Mass = 2f;
        body.AddImpulse(new Vector3(2, 0, 0));   // 1 m/s for 2 kg
        body.AngularVelocity = new Vector3(0, 1, 0);
        _scene.Steps(50);                          // one second

        Assert.Equal(1f, crate.Transform.Position.X, 1);
        if (noGravity) Assert.Equal(5f, crate.Transform.Position.Y, 3);
        else Assert.InRange(crate.Transform.Position.Y, 5f - 4.9f - 0.2f, 5f - 4.9f + 0.2f);
        float turned = Maths.Angle(Quaternion.Identity, crate.Transform.Rotation);
        // At 1 rad/s for one second a free body turns about 57.3°, while a frozen one must ignore
        // the angular velocity it was given.
        if (frozen) Assert.Equal(0f, turned, 1);
        else Assert.InRange(turned, 50f, 60f);    // about a radian
    }

    [Fact]
    public void The_same_scene_plays_out_the_same()
    {
        // Builds a new engine on each call and returns the outcome as text, so that two runs can
        // be compared whole.
        static string Play()
        {
            var scene = new PhysicsScene();
            PhysicsScene.Floor();
            var log = new List<string>();
            for (int i = 0; i < 6; i++)
            {
                // Each crate is shifted and tilted a little more than the one below, so they
                // tumble over each other and small differences would grow.
                SceneObject c = PhysicsScene.Crate($"Crate{i}", new Vector3(0.3f * i, 1 + 1.1f * i, 0.1f * i));
                c.Transform.Rotation = Maths.Euler(10 * i, 20 * i, 0);
                c.AddComponent<ContactLog>().Lines = log;
            }
            scene.Steps(200);
            // Positions are compared to a millimetre, and in the order in which the components are
            // found, which therefore has to repeat as well.
            var where = SceneObject.FindComponents<PhysicsBody>().Select(b => b.Transform.Position.ToString("F3", null));
            return string.Join(";", where) + "|" + string.Join(";", log.Where(l => !l.Contains("Stay")));
        }
        Assert.Equal(Play(), Play());
    }

    [Fact]
    public void After_the_game_closes_nothing_reaches_the_freed_world()
    {
        SceneObject floor = PhysicsScene.Floor();
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0, 2, 0));
        _scene.Steps(5);
        // The calls after the shutdown still reach components whose world has gone. Those without
        // an assertion pass by not throwing.
        _scene.Runtime.Shutdown();

        var body = crate.GetComponent<PhysicsBody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity); // read from the component, not the freed body
        body.Mass = 3f;
        floor.GetComponent<BoxCollider>()!.Size = new Vector3(2, 2, 2);
        Assert.False(_scene.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f, Layers.All, out _));
        crate.Destroy();
        floor.SetActive(false);
        _scene.Steps(2);
    }
}
