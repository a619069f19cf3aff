using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Walks its object over the scene's walkable surface to a destination: it plans a path, speeds up and
/// brakes, turns towards where it goes, follows the ground's height and keeps clear of other agents. The
/// navigation system moves every enabled agent once a frame, after the behaviours' updates.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>An agent placed farther than this across from the walkable surface is off it and does not move.</summary>
    public const float PlacementReach = 2f;

    /// <summary>Nor does one placed farther than this above or below the ground there.</summary>
    public const float PlacementHeight = 5f;

    private float _speed = 3.5f;
    private float _acceleration = 8f;
    private float _angularSpeed = 120f;
    private float _stoppingDistance;
    private float _radius = 0.5f;

    // run-time state: a copy starts afresh
    [NotCopied] internal readonly NavPath Path = new();
    [NotCopied] internal NavigationSystem? System;
    [NotCopied] internal int Slot = -1;
    [NotCopied] internal bool Placed;
    [NotCopied] internal int SurfaceVersion = -1;
    [NotCopied] internal Vector2 Ground;          // where it stands (x, z)
    [NotCopied] internal float GroundHeight;
    [NotCopied] internal Vector3 Written;         // the position it last gave its transform
    [NotCopied] internal Vector3 LastTried;       // where it last failed to find the surface
    [NotCopied] internal Vector2 Move;            // velocity (x, z)
    [NotCopied] internal int Corner;              // the corner it walks to
    [NotCopied] internal float Blocked;           // seconds spent pressing against the surface's edge
    [NotCopied] internal bool LoggedOff;
    [NotCopied] private Vector3 _destination;
    [NotCopied] private bool _hasDestination;
    [NotCopied] private bool _hasPath;
    [NotCopied] private bool _onSurface;

    /// <summary>The top speed in metres a second.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = NonNegative(value, _speed, nameof(Speed));
    }

    /// <summary>How fast it speeds up and brakes, in metres a second per second.</summary>
    public float Acceleration
    {
        get => _acceleration;
        set => _acceleration = NonNegative(value, _acceleration, nameof(Acceleration));
    }

    /// <summary>How fast it turns towards where it walks, in degrees a second.</summary>
    public float AngularSpeed
    {
        get => _angularSpeed;
        set => _angularSpeed = NonNegative(value, _angularSpeed, nameof(AngularSpeed));
    }

    /// <summary>It stops this far before the end of its path.</summary>
    public float StoppingDistance
    {
        get => _stoppingDistance;
        set => _stoppingDistance = NonNegative(value, _stoppingDistance, nameof(StoppingDistance));
    }

    /// <summary>How much room it keeps from other agents. The surface keeps it off obstacles by the radius it was baked for.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = NonNegative(value, _radius, nameof(Radius));
    }

    /// <summary>When off, the agent leaves its object's rotation alone (a model turned by other code).</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Where it was last sent; setting it is <see cref="SetDestination"/>.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>While true it brakes and stands; its destination and path are kept for when it goes on.</summary>
    public bool IsStopped { get; set; }

    /// <summary>It has a path it has not finished walking.</summary>
    public bool HasPath => _hasPath;

    /// <summary>Paths are found at once when the destination is set, so this is always false.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus => _hasDestination ? Path.Status : NavPathStatus.Failed;

    /// <summary>Where its path ends: the destination, or the nearest point to it that can be reached.</summary>
    public Vector3 PathEnd => Path.CornerList.Count > 0 ? Path.End : _destination;

    /// <summary>The corners of its path, from where it was when the path was made.</summary>
    public IReadOnlyList<Vector3> PathCorners => Path.Corners;

    /// <summary>How far it still has to walk to the end of its path; 0 without a destination.</summary>
    public float RemainingDistance { get; internal set; }

    /// <summary>Its velocity over the ground, in metres a second.</summary>
    public Vector3 Velocity => new(Move.X, 0f, Move.Y);

    /// <summary>It stands on the walkable surface (asked now, also before its first frame). An agent off it does not move.</summary>
    public bool IsOnSurface
    {
        get
        {
            NavigationSystem system = System ?? SceneObject.Runtime.GetSystem<NavigationSystem>();
            system.Sync(this, system.Surface);
            return _onSurface;
        }
    }

    /// <summary>What the last look for the surface found; the system reads this while it moves the agents.</summary>
    internal bool OnSurface
    {
        get => _onSurface;
        set => _onSurface = value;
    }

    internal bool HasDestination => _hasDestination;
    internal Vector3 Position => new(Ground.X, GroundHeight, Ground.Y);

    /// <summary>
    /// Plans a path to <paramref name="target"/> now. A target off the surface or out of reach gives a path to
    /// the nearest point that can be reached. False when the agent is not on the surface (or the target is
    /// not a position); its old path is then kept.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Log.Error($"{Name} (NavAgent): {target} is not a place to walk to.");
            return false;
        }
        NavigationSystem system = System ?? SceneObject.Runtime.GetSystem<NavigationSystem>();
        NavSurface? surface = system.Surface;
        system.Sync(this, surface);
        if (surface == null || !_onSurface) return false;
        bool same = _hasDestination && Vector3.DistanceSquared(target, _destination) < 1e-6f;
        _destination = target;
        _hasDestination = true;
        if (same && Path.CornerList.Count > 0) return true;
        return system.Plan(this, surface, allowPatch: true);
    }

    /// <summary>
    /// Puts the agent at the surface point nearest to <paramref name="position"/>, standing, without a path.
    /// False (and the agent stays where it is) when the surface is not within reach there.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        NavigationSystem system = System ?? SceneObject.Runtime.GetSystem<NavigationSystem>();
        NavSurface? surface = system.Surface;
        if (surface == null || !surface.Place(position, out Vector3 point)) return false;
        ClearPath();
        Move = Vector2.Zero;
        Transform.Position = point;
        system.Sync(this, surface);
        system.Apply(this);
        return true;
    }

    internal void SetPath(bool hasPath)
    {
        _hasPath = hasPath;
        Corner = 1;
        Blocked = 0f;
    }

    internal void ClearPath()
    {
        _hasDestination = false;
        _hasPath = false;
        Path.Clear();
        RemainingDistance = 0f;
    }

    internal void Arrive() => _hasPath = false;

    private float NonNegative(float value, float old, string what)
    {
        if (float.IsFinite(value) && value >= 0f) return value;
        Log.Error($"{SceneObject?.Name ?? "?"} (NavAgent): {what} cannot be {value}; it stays {old}.");
        return old;
    }

    protected internal override void OnEnabled()
    {
        Placed = false;
        SceneObject.Runtime.GetSystem<NavigationSystem>().Add(this);
    }

    protected internal override void OnDisabled()
    {
        Move = Vector2.Zero;
        System?.Remove(this);
    }
}
