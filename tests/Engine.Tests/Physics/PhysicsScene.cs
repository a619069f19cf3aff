using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>A headless engine with one physics step a frame, and helpers that make the few objects a physics test needs.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        // frames as long as the physics step: each frame runs exactly one step
        Host = new HeadlessHost(frameSeconds: 0.02f);
        Host.Runtime.Clock.FixedDeltaTime = 0.02f;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public PhysicsWorld World => Runtime.GetSystem<PhysicsWorld>();

    public void Steps(int count) => Host.RunFrames(count);

    public static SceneObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public static SceneObject Ball(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var ball = o.AddComponent<SphereCollider>();
        ball.Radius = radius;
        ball.IsTrigger = trigger;
        return o;
    }

    /// <summary>A simulated (or kinematic) body with a box collider.</summary>
    public static SceneObject Crate(string name, Vector3 position, float size = 1f, bool kinematic = false)
    {
        SceneObject o = Box(name, position, new Vector3(size));
        o.AddComponent<PhysicsBody>().IsKinematic = kinematic;
        return o;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    public static SceneObject Floor(float size = 40f) => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(size, 1f, size));
}

/// <summary>Writes every contact call it gets into a shared log, as "object: Call other".</summary>
internal sealed class ContactLog : Behaviour
{
    public List<string> Lines = new();
    public List<Collision> Collisions = new();

    private void Write(string call, Collider other) => Lines.Add($"{Name}: {call} {other.Name}");

    protected internal override void OnTriggerEnter(Collider other) => Write("TriggerEnter", other);
    protected internal override void OnTriggerStay(Collider other) => Write("TriggerStay", other);
    protected internal override void OnTriggerExit(Collider other) => Write("TriggerExit", other);

    protected internal override void OnCollisionEnter(Collision contact)
    {
        Write("CollisionEnter", contact.Collider);
        Collisions.Add(Snapshot(contact));
    }

    protected internal override void OnCollisionStay(Collision contact) => Write("CollisionStay", contact.Collider);
    protected internal override void OnCollisionExit(Collision contact) => Write("CollisionExit", contact.Collider);

    // the world reuses its Collision objects, so a test keeps what it saw at the time
    private static Collision Snapshot(Collision c)
    {
        var copy = new Collision();
        copy.Begin(c.Collider, c.Body, c.RelativeVelocity);
        for (int i = 0; i < c.ContactCount; i++) copy.AddPoint(c.GetContact(i), c.Normal);
        return copy;
    }
}
