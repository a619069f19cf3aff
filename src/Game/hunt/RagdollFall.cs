using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game;

/// <summary>
/// Lets the fallen hunter fall: the body keeps clear of the player's own capsule (it is made where the
/// player stood), and the watching camera keeps its eye on the body while it tips over and settles.
/// </summary>
public class RagdollFall : Behaviour
{
    /// <summary>The simulated body of the fallen hunter.</summary>
    public PhysicsBody? body;

    /// <summary>The camera that watches it; it stays where it was put and only turns.</summary>
    public Camera? view;

    /// <summary>The height on the body the camera looks at, metres above its feet while it stood.</summary>
    public float lookHeight = 0.6f;

    /// <summary>How quickly the camera's aim follows the body, per second.</summary>
    public float followRate = 4f;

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
        if (view != null && body != null) view.Transform.LookAt(Aim());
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
