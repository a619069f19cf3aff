using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Makes its object a body in the physics world, carrying the colliders on the object and below it (down to
/// the next body). A simulated body falls, is pushed and tumbles, and moves its transform after each physics
/// step; moving its transform yourself puts it there (a teleport). A kinematic body goes where its transform
/// is put, at the speed it was moved, and pushes simulated bodies out of its way; nothing pushes it back.
/// </summary>
public sealed class PhysicsBody : Component
{
    private bool _kinematic;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _freezeRotation;

    // a copy starts at rest, with a body of its own
    [NotCopied] private Vector3 _velocity;
    [NotCopied] private Vector3 _angularVelocity;
    [NotCopied] internal Carrier? Carrier;

    /// <summary>Moved by its transform (true) or by the simulation (false).</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            World?.BodySettingsChanged(this);
        }
    }

    /// <summary>The mass in kilograms, spread over the body's shapes as their volumes share it.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"{Name}: a mass of {value} is not possible; it stays {_mass}.");
                return;
            }
            _mass = value;
            World?.BodySettingsChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            World?.BodySettingsChanged(this);
        }
    }

    /// <summary>Keeps a simulated body upright: contacts and forces move it but never turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            World?.BodySettingsChanged(this);
        }
    }

    /// <summary>
    /// Metres a second. A kinematic body reports the speed it was last moved at; setting it has no lasting
    /// effect there, since its transform decides where it goes.
    /// </summary>
    public Vector3 Velocity
    {
        get => Carrier != null ? Carrier.Body.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Error($"{Name}: a velocity of {value} is not possible; it is ignored.");
                return;
            }
            _velocity = value;
            if (Carrier != null) Carrier.Body.Velocity = value.ToJ();
        }
    }

    /// <summary>Radians a second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Carrier != null ? Carrier.Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Error($"{Name}: an angular velocity of {value} is not possible; it is ignored.");
                return;
            }
            _angularVelocity = value;
            if (Carrier != null) Carrier.Body.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>Whether the simulation has put this body to rest until something touches or pushes it.</summary>
    public bool IsSleeping => Carrier != null && !Carrier.Body.IsActive;

    /// <summary>Pushes a simulated body with <paramref name="force"/> newtons through the next physics step. Ignored while the body is out of the world or kinematic.</summary>
    public void AddForce(Vector3 force)
    {
        if (!Usable(force, "force")) return;
        var f = force.ToJ();
        Carrier!.Body.AddForce(f);
    }

    /// <summary>Changes a simulated body's velocity at once by <paramref name="impulse"/> / mass (newton seconds). Ignored while the body is out of the world or kinematic.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!Usable(impulse, "impulse")) return;
        var j = impulse.ToJ();
        Carrier!.Body.ApplyImpulse(j);
    }

    private bool Usable(Vector3 push, string what)
    {
        if (!JitterMath.IsFinite(push))
        {
            Log.Error($"{Name}: a {what} of {push} is not possible; it is ignored.");
            return false;
        }
        return Carrier != null && Carrier.Motion == Motion.Simulated;
    }

    internal PhysicsWorld? World => Carrier != null ? SceneObject.Runtime.FindSystem<PhysicsWorld>() : null;

    /// <summary>The velocities set before the body joined the world, or kept when it left.</summary>
    internal Vector3 StoredVelocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    internal Vector3 StoredAngularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    protected internal override void OnEnabled() => SceneObject.Runtime.GetSystem<PhysicsWorld>().AddBody(this);

    protected internal override void OnDisabled() => SceneObject.Runtime.FindSystem<PhysicsWorld>()?.RemoveBody(this);
}
