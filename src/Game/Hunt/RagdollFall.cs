using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Hunt;

/// <summary>
/// Lets the fallen hunter fall: the body keeps clear of the player's own capsule (it is made where the
/// player stood), tips over, and once it lies the ground holds it (the physics' contacts alone would let it
/// slide down any slope steeper than a few degrees); the watching camera keeps its eye on it meanwhile.
/// </summary>
public class RagdollFall : Behaviour
{
    /// <summary>The simulated body of the fallen hunter.</summary>
    public PhysicsBody? body;

    /// <summary>The camera that watches it; it stays where it was put and only turns.</summary>
    public Camera? view;

    /// <summary>The point the camera looks at, metres along the body from its centre (towards the head).</summary>
    public float lookHeight = 0f;

    /// <summary>How quickly the camera's aim follows the body, per second.</summary>
    public float followRate = 4f;

    /// <summary>The turn the body starts with, radians a second about its own right axis: it starts to tip forward at once.</summary>
    public float toppleSpeed = 1.6f;

    /// <summary>Seconds the body lies before the ground takes hold of it, and how fast the ground brakes it then, per second.</summary>
    public float settleAfter = 0.3f, grip = 5f;

    /// <summary>Seconds of braking after which the body lies still for good, moving or not.</summary>
    public float settleWithin = 1.2f;

    private float _lying;
    private bool _settled;

    /// <summary>The body has come to rest and no longer takes part in the simulation.</summary>
    public bool Settled => _settled;

    /// <summary>Keeps the body from colliding with <paramref name="other"/>'s colliders (the player's, under whose feet it is made).</summary>
    public void IgnoreCollisionsWith(SceneObject other)
    {
        if (body == null) return;
        PhysicsWorld physics = Runtime.GetSystem<PhysicsWorld>();
        List<Collider> own = body.SceneObject.GetComponentsInChildren<Collider>(includeInactive: true);
        List<Collider> theirs = other.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (Collider a in own)
            foreach (Collider b in theirs)
                physics.IgnoreCollision(a, b);
    }

    protected override void OnFirstFrame()
    {
        if (body == null) return;
        // a body standing at rest could balance on its feet; a slack one never does
        body.AngularVelocity = body.Transform.Right * toppleSpeed;
        if (view != null) view.Transform.LookAt(Aim());
    }

    protected override void OnUpdate()
    {
        if (_settled || body == null || body.IsDestroyed) return;
        float dt = Clock.DeltaTime;
        bool lying = Vector3.Dot(body.Transform.Up, Vector3.UnitY) < 0.6f;
        _lying = lying ? _lying + dt : 0f;
        if (_lying < settleAfter) return;
        float keep = MathF.Exp(-grip * dt);
        body.Velocity *= keep;
        body.AngularVelocity *= keep;
        bool still = body.Velocity.LengthSquared() < 0.01f && body.AngularVelocity.LengthSquared() < 0.04f;
        if (still || _lying >= settleAfter + settleWithin)
        {
            body.IsKinematic = true;
            _settled = true;
        }
    }

    protected override void OnLateUpdate()
    {
        if (view == null || body == null || body.IsDestroyed) return;
        Transform eye = view.Transform;
        Vector3 to = Aim() - eye.Position;
        if (to.LengthSquared() < 1e-4f) return;
        Quaternion wanted = Maths.LookRotation(Vector3.Normalize(to));
        float t = 1f - MathF.Exp(-followRate * Clock.UnscaledDeltaTime);
        eye.Rotation = Quaternion.Slerp(eye.Rotation, wanted, t);
    }

    private Vector3 Aim() => body!.Transform.TransformPoint(new Vector3(0f, lookHeight, 0f));
}
