using System.Numerics;
using Jitter2.Dynamics;

namespace Quarry.Engine;

internal enum Motion
{
    /// <summary>Scenery: follows its transform when moved, pushes nothing on the way.</summary>
    Static,

    /// <summary>Follows its transform at the speed it was moved, and pushes simulated bodies aside.</summary>
    Kinematic,

    /// <summary>Moved by gravity, forces and contacts; drives its transform.</summary>
    Simulated,
}

/// <summary>
/// The Jitter body that carries colliders: the body of a <see cref="PhysicsBody"/> and the colliders on its
/// object and below it, or the static body of one lone collider. It remembers the pose it last took from its
/// anchor's transform or gave to it, to see when the game moved the transform.
/// </summary>
internal sealed class Carrier(RigidBody body, SceneObject anchor, PhysicsBody? owner)
{
    public readonly RigidBody Body = body;

    /// <summary>The object whose transform the body follows or drives.</summary>
    public readonly SceneObject Anchor = anchor;

    /// <summary>The component that made this body, or null for a lone static collider's.</summary>
    public readonly PhysicsBody? Owner = owner;

    public readonly List<Collider> Colliders = new(1);
    public Motion Motion;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>The body's velocity as the step began: what a contact reports, since the solver has changed it by the end.</summary>
    public Vector3 VelocityBeforeStep;

    /// <summary>Set while a kinematic body has a velocity from its last move, so a body at rest costs nothing.</summary>
    public bool Moving;

    /// <summary>The anchor's <see cref="Transform.Moves"/> when the step last looked at it: scenery that has not moved is passed over.</summary>
    public uint MovesSeen = uint.MaxValue;

    /// <summary>Where this carrier stands in the world's list; −1 while it only holds the shapes of a scene still loading.</summary>
    public int Slot;

    /// <summary>Set once a bad pose has been logged, so a broken transform does not fill the log.</summary>
    public bool BadPoseReported;
}
