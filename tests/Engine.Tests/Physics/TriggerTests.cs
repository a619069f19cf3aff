/*
 * Checks when trigger calls are made, to whom and in which order. The constructor places the zone
 * and the visitor apart and points both contact logs at one list, so the order of calls between
 * the two sides can be compared as well. Tests move the visitor with WalkTo or change the scene
 * directly, then step it and read the list; many clear the list first so that only the calls of
 * interest remain.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>A kinematic ball walks through a static trigger zone; both sides write down the calls they get.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class TriggerTests
{
    private readonly PhysicsScene _scene = new();
    private readonly List<string> _log = new();
    private readonly SceneObject _zone;
    private readonly SceneObject _visitor;

    public TriggerTests()
    {
        // The zone reaches from x = -1 to 1 and the visitor's radius is 0.25, so they overlap
        // while the visitor's x is within 1.25 of zero.
        _zone = PhysicsScene.Box("Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), trigger: true);
        _zone.AddComponent<ContactLog>().Lines = _log;
        _visitor = PhysicsScene.Ball("Visitor", new Vector3(-3, 1, 0), 0.25f);
        _visitor.AddComponent<PhysicsBody>().IsKinematic = true;
        _visitor.AddComponent<ContactLog>().Lines = _log;
    }

    /// <summary>
    /// Sets the position and then steps, since the contacts are worked out in the step. With the
    /// default of one step, each call gives one round of enter, stay or exit.
    /// </summary>
    private void WalkTo(float x, int steps = 1)
    {
        _visitor.Transform.Position = new Vector3(x, 1, 0);
        _scene.Steps(steps);
    }

    [Fact]
    public void Enter_stay_and_exit_reach_both_sides_in_order()
    {
        WalkTo(-2f);
        Assert.Empty(_log);
        // At -1 the ball's centre is on the zone's face, which gives the enter; 0 and 1 still
        // overlap and give the two stays. At 2 the ball's near side is at 1.75, which gives the
        // exit, and 3 must add nothing.
        WalkTo(-1f); // overlapping now
        WalkTo(0f);
        WalkTo(1f);
        WalkTo(2f); // out again
        WalkTo(3f);

        Assert.Equal(new[]
        {
            "Zone: TriggerEnter Visitor", "Visitor: TriggerEnter Zone",
            "Zone: TriggerStay Visitor", "Visitor: TriggerStay Zone",
            "Zone: TriggerStay Visitor", "Visitor: TriggerStay Zone",
            "Zone: TriggerExit Visitor", "Visitor: TriggerExit Zone",
        }, _log);
    }

    /// <summary>
    /// Expected calls are joined by a bar, in order. An object that is switched off or destroyed
    /// hears nothing itself, but switching off only its collider leaves it there to be told.
    /// </summary>
    [Theory]
    [InlineData("collider switched off", "Zone: TriggerExit Visitor|Visitor: TriggerExit Zone")]
    [InlineData("zone made solid", "Zone: TriggerExit Visitor|Visitor: TriggerExit Zone")]
    [InlineData("visitor switched off", "Zone: TriggerExit Visitor")]
    [InlineData("visitor destroyed", "Zone: TriggerExit Visitor")]
    [InlineData("zone destroyed", "Visitor: TriggerExit Zone")]
    [InlineData("layers apart", "Zone: TriggerExit Visitor|Visitor: TriggerExit Zone")]
    [InlineData("pair ignored", "Zone: TriggerExit Visitor|Visitor: TriggerExit Zone")]
    public void A_contact_that_ends_otherwise_than_by_moving_is_told_to_those_still_there(string how, string expected)
    {
        // Three steps get the enter and the first stays over with, so that after the clear only
        // the ending of the contact is in the log.
        WalkTo(0f, steps: 3);
        _log.Clear();
        switch (how)
        {
            case "collider switched off": _visitor.GetComponent<SphereCollider>()!.Enabled = false; break;
            case "zone made solid": _zone.GetComponent<BoxCollider>()!.IsTrigger = false; break;
            case "visitor switched off": _visitor.SetActive(false); break;
            case "visitor destroyed": _visitor.Destroy(); break;
            case "zone destroyed": _zone.Destroy(); break;
            case "layers apart":
                _visitor.Layer = 3;
                _scene.World.SetLayersCollide(0, 3, false);
                break;
            default: _scene.World.IgnoreCollision(_zone.GetComponent<Collider>()!, _visitor.GetComponent<Collider>()!); break;
        }
        // More than one step, so that an exit told twice, a stay after it or a collision call from
        // the zone made solid would show up in the exact comparison.
        _scene.Steps(3);

        Assert.Equal(expected.Split('|'), _log);
    }

    [Fact]
    public void A_collider_switched_back_on_enters_again()
    {
        WalkTo(0f, steps: 2);
        var ball = _visitor.GetComponent<SphereCollider>()!;
        ball.Enabled = false;
        _scene.Steps(1);
        // Drops the exit caused by switching off; what follows must be an enter and not a
        // continued stay.
        _log.Clear();
        ball.Enabled = true;
        _scene.Steps(1);
        Assert.Equal(new[] { "Zone: TriggerEnter Visitor", "Visitor: TriggerEnter Zone" }, _log);
    }

    [Fact]
    public void Static_scenery_never_meets_a_static_trigger()
    {
        // The rock spans x from 0 to 1, well inside the zone, but neither has a body. The visitor
        // is still at -3, so it adds no calls of its own.
        PhysicsScene.Box("Rock", new Vector3(0.5f, 1, 0), Vector3.One).AddComponent<ContactLog>().Lines = _log;
        _scene.Steps(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_child_collider_tells_its_own_object_and_its_body_object()
    {
        var raptor = new SceneObject("Raptor");
        raptor.Transform.Position = new Vector3(0, 1, 5);
        raptor.AddComponent<PhysicsBody>().IsKinematic = true;
        raptor.AddComponent<ContactLog>().Lines = _log;
        var head = PhysicsScene.Ball("Head", new Vector3(0, 1.5f, 5), 0.3f);
        head.SetParent(raptor);
        head.AddComponent<ContactLog>().Lines = _log;
        _scene.Steps(1);

        // The head sits 0.5 above the raptor, so this move brings it to (0, 1, 0), the middle of
        // the zone. The zone hears of the head once, while both the head and the raptor that
        // carries the body hear of the zone.
        raptor.Transform.Position = new Vector3(0, 0.5f, 0);
        _scene.Steps(1);

        Assert.Equal(new[] { "Zone: TriggerEnter Head", "Head: TriggerEnter Zone", "Raptor: TriggerEnter Zone" },
            _log.Where(l => l.Contains("Enter") && !l.Contains("Visitor")));
    }

    [Fact]
    public void A_switched_off_behaviour_still_hears_its_contacts()
    {
        // Enabled is off before the contact begins, so the enter itself must reach a disabled
        // behaviour.
        _zone.GetComponent<ContactLog>()!.Enabled = false;
        WalkTo(0f);
        Assert.Contains("Zone: TriggerEnter Visitor", _log);
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_others_still_hear()
    {
        _zone.AddComponent<Thrower>();
        var errors = new List<string>();
        void Listen(Log.Level level, string line) { if (level == Log.Level.Error) errors.Add(line); }
        Log.Written += Listen;
        try { WalkTo(0f); }
        finally { Log.Written -= Listen; }

        // The error names the object and the behaviour that threw, and the visitor's line shows
        // that the remaining calls were still made.
        Assert.Contains(errors, e => e.Contains("Zone (Thrower)"));
        Assert.Contains("Visitor: TriggerEnter Zone", _log);
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Steady_contacts_allocate_nothing()
    {
        _zone.GetComponent<ContactLog>()!.Enabled = false;
        // The contact logs write a line for each call, which would itself allocate, so both are
        // removed and a plain counter takes their place.
        _zone.DestroyComponent(_zone.GetComponent<ContactLog>()!);
        _visitor.DestroyComponent(_visitor.GetComponent<ContactLog>()!);
        var quiet = _zone.AddComponent<StayCounter>();
        // Makes the enter and four stays before measuring, so that whatever is allocated only at
        // first use is not counted.
        WalkTo(0f, steps: 5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scene.Steps(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Of 5 + 50 steps the first was the enter, which leaves 54 stays. The count also proves
        // that the contact lasted through the measured steps.
        Assert.Equal(55, quiet.Stays + 1); // the first step was the enter
    }

    private sealed class StayCounter : Behaviour
    {
        public int Stays;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
    }
}
