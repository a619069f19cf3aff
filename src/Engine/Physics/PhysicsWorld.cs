using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quarry.Engine;

/// <summary>
/// The physics of the scenes: Jitter's world with the game's colliders and bodies in it, stepped in the
/// frame's fixed steps. Before a step, moved transforms are handed to their bodies; after it, simulated
/// bodies move their transforms and the contacts that began, went on or ended are told to the behaviours.
/// Layers 0–31 touch each other unless the collision matrix says otherwise; a pair of colliders can be
/// told to ignore each other. Queries (rays, sphere casts, overlaps) see the world as the last step or
/// <see cref="SyncTransforms"/> left it. Get it with <c>Runtime.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private readonly World _world;
    private readonly List<Carrier> _carriers = new();
    // the enabled body of each object that has one in the world
    private readonly Dictionary<SceneObject, PhysicsBody> _bodies = new(ReferenceEqualityComparer.Instance);
    // the static body that carries an object's colliders when nothing above them has a body of its own
    private readonly Dictionary<SceneObject, Carrier> _scenery = new(ReferenceEqualityComparer.Instance);
    private readonly List<TerrainCollider> _terrains = new();
    private readonly Dictionary<ulong, Collider> _byShape = new();
    private readonly List<Collider> _homeless = new();
    private readonly List<Collider> _scratch = new();
    private readonly List<Collider> _reparented = new();
    private readonly uint[] _layerMatrix = new uint[Layers.Count];
    private readonly HashSet<long> _ignored = new();
    private readonly ContactTracker _contacts;
    private int _nextColliderId;
    private bool _disposed;

    public PhysicsWorld()
    {
        _world = new World();
        _world.BroadPhaseFilter = new PairFilter(this);
        Array.Fill(_layerMatrix, uint.MaxValue);
        _contacts = new ContactTracker(this);
        InitQueries();
    }

    internal World Jitter => _world;

    /// <summary>Metres a second squared; the world's down is −Y.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Error($"A gravity of {value} is not possible; it stays {Gravity}.");
                return;
            }
            _world.Gravity = value.ToJ();
        }
    }

    // ---- layers and ignored pairs ------------------------------------------------------------------

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide and meet as triggers.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a >= Layers.Count || (uint)b >= Layers.Count)
        {
            Log.Error($"Layers {a} and {b}: layers run from 0 to {Layers.Count - 1}; the collision matrix is unchanged.");
            return;
        }
        if (collide)
        {
            _layerMatrix[a] |= 1u << b;
            _layerMatrix[b] |= 1u << a;
        }
        else
        {
            _layerMatrix[a] &= ~(1u << b);
            _layerMatrix[b] &= ~(1u << a);
        }
        foreach (Carrier k in _carriers)
            if (k.Motion == Motion.Simulated) k.Body.SetActivationState(true);
    }

    public bool LayersCollide(int a, int b) => (_layerMatrix[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The mask of the layers that layer <paramref name="layer"/> collides with.</summary>
    internal int CollisionMask(int layer) => (int)_layerMatrix[layer & 31];

    /// <summary>Stops (or lets again) two colliders colliding and meeting as triggers; casts still see both.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        if (a.Id == 0) a.Id = ++_nextColliderId;
        if (b.Id == 0) b.Id = ++_nextColliderId;
        if (ignore) _ignored.Add(PairKey(a.Id, b.Id));
        else _ignored.Remove(PairKey(a.Id, b.Id));
        WakeAround(a);
        WakeAround(b);
    }

    public bool IsCollisionIgnored(Collider a, Collider b) =>
        a.Id != 0 && b.Id != 0 && _ignored.Count != 0 && _ignored.Contains(PairKey(a.Id, b.Id));

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Whether two colliders may touch at all: their layers meet and the pair is not ignored.</summary>
    internal bool MayTouch(Collider a, Collider b) =>
        LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer) && !IsCollisionIgnored(a, b);

    /// <summary>Jitter asks this about every pair of shapes whose boxes overlap, each step, before it tests them.</summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
            Collider ca = a.Owner, cb = b.Owner;
            // triggers are found by the world's own overlap tests; bodies that nothing moves need no contacts
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (ca.Carrier is not { } ka || cb.Carrier is not { } kb) return false;
            if (ka.Motion != Motion.Simulated && kb.Motion != Motion.Simulated) return false;
            return physics.MayTouch(ca, cb);
        }
    }

    // ---- colliders joining and leaving -------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (_disposed) return;
        if (c.HeldBy == this && LetIn(c)) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.World = this;
        if (c is TerrainCollider terrain) AddTerrain(terrain);
        else Attach(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        if (c is TerrainCollider terrain) RemoveTerrain(terrain);
        else if (c.Carrier != null) Detach(c);
        else _homeless.Remove(c);
        c.World = null;
    }

    /// <summary>A destroyed collider will never come back: its ignored pairs go.</summary>
    internal void Forget(Collider c)
    {
        if (c.Id == 0 || _ignored.Count == 0) return;
        _ignored.RemoveWhere(key => (int)(key >> 32) == c.Id || (int)key == c.Id);
    }

    /// <summary>The nearest body in the world on <paramref name="o"/> or above it.</summary>
    private PhysicsBody? FindOwner(SceneObject o)
    {
        // by the bodies in the world, not by the objects' components: scenery puts thousands of colliders on one object
        for (SceneObject? s = o; s != null; s = s.Parent)
            if (_bodies.TryGetValue(s, out PhysicsBody? body)) return body;
        return null;
    }

    private void Attach(Collider c)
    {
        PhysicsBody? owner = FindOwner(c.SceneObject);
        Carrier carrier = owner != null ? CarrierOf(owner) : SceneryOf(c.SceneObject);
        c.Carrier = carrier;
        c.HomeParent = c.Transform.Parent;
        c.LayerSeen = c.SceneObject.Layer;
        carrier.Colliders.Add(c);
        AttachShape(c, carrier);
        if (carrier.Motion == Motion.Simulated) UpdateMass(carrier);
    }

    private void Detach(Collider c)
    {
        Carrier carrier = c.Carrier!;
        DetachShape(c, carrier);
        carrier.Colliders.Remove(c);
        c.Carrier = null;
        if (carrier.Owner == null && carrier.Colliders.Count == 0) DropCarrier(carrier);
        else if (carrier.Motion == Motion.Simulated) UpdateMass(carrier);
    }

    /// <summary>
    /// The static body of an object's colliders that no body carries: one for all of them, so scenery that
    /// puts its many colliders on one object (each with its own centre) makes one body, not thousands.
    /// </summary>
    private Carrier SceneryOf(SceneObject o)
    {
        if (_scenery.TryGetValue(o, out Carrier? carrier)) return carrier;
        carrier = NewCarrier(o, null, Motion.Static);
        _scenery[o] = carrier;
        return carrier;
    }

    private void AttachShape(Collider c, Carrier carrier)
    {
        Vector3 scale = Vector3.Abs(c.Transform.LossyScale);
        RigidBodyShape primitive = c.BuildPrimitive(scale)!;
        ShapePose(c, carrier, scale, out Vector3 offset, out Quaternion turn);
        RigidBodyShape shape = offset == Vector3.Zero && turn == Quaternion.Identity
            ? primitive
            : new ColliderOffsetShape(c, primitive, offset.ToJ(), turn.ToMatrix());
        c.BuiltScale = scale;
        c.Offset = offset;
        c.Turn = turn;
        c.Shape = shape;
        carrier.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        _byShape[shape.ShapeId] = c;
    }

    private void DetachShape(Collider c, Carrier carrier)
    {
        if (c.Shape == null) return;
        // Jitter drops the shape's contacts; what rested on it, or on what it rested on, must wake to notice
        WakeAround(carrier);
        carrier.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        _byShape.Remove(c.Shape.ShapeId);
        c.Shape = null;
    }

    /// <summary>Where a collider's shape sits in its carrier's body: the carrier's anchor has no scale of its own in Jitter, so scale is in the shape.</summary>
    private static void ShapePose(Collider c, Carrier carrier, Vector3 scale, out Vector3 offset, out Quaternion turn)
    {
        if (c.SceneObject == carrier.Anchor)
        {
            offset = scale * c.ShapeCentre;
            turn = Quaternion.Identity;
            return;
        }
        Transform anchor = carrier.Anchor.Transform, own = c.Transform;
        Quaternion back = Quaternion.Conjugate(anchor.Rotation);
        offset = Vector3.Transform(own.TransformPoint(c.ShapeCentre) - anchor.Position, back);
        turn = Quaternion.Normalize(back * own.Rotation);
    }

    /// <summary>A collider's size, centre or scale changed: it gets a new shape in the same place.</summary>
    internal void ShapeChanged(Collider c)
    {
        if (c is TerrainCollider terrain)
        {
            TerrainChanged(terrain);
            return;
        }
        if (c.Carrier is not { } carrier) return;
        DetachShape(c, carrier);
        AttachShape(c, carrier);
        if (carrier.Motion == Motion.Simulated) UpdateMass(carrier);
    }

    /// <summary>
    /// Wakes a carrier's body and the bodies touching it. Sleeping bodies keep their contacts untested, so a
    /// change in what may touch (an ignored pair, a layer, a trigger switch) must wake them to be seen.
    /// </summary>
    internal static void WakeAround(Carrier k)
    {
        if (k.Motion != Motion.Static) k.Body.SetActivationState(true);
        foreach (Arbiter arbiter in k.Body.Contacts)
        {
            if (arbiter.Body1.MotionType == MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2.MotionType == MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
        }
    }

    internal static void WakeAround(Collider c)
    {
        if (c.Carrier != null) WakeAround(c.Carrier);
    }

    // ---- bodies ------------------------------------------------------------------------------------

    internal void AddBody(PhysicsBody body)
    {
        if (_disposed) return;
        _bodies.TryAdd(body.SceneObject, body);
        Carrier carrier = CarrierOf(body);
        // colliders below the body that static scenery or a body further up carried until now come over
        _scratch.Clear();
        body.SceneObject.GetComponentsInChildren(false, _scratch);
        foreach (Collider c in _scratch)
        {
            if (c.World != this || c is TerrainCollider || c.Carrier == carrier) continue;
            if (FindOwner(c.SceneObject) != body) continue;
            if (c.Carrier != null) Detach(c);
            else _homeless.Remove(c);
            Attach(c);
        }
        _scratch.Clear();
    }

    internal void RemoveBody(PhysicsBody body)
    {
        if (_bodies.TryGetValue(body.SceneObject, out PhysicsBody? listed) && listed == body)
        {
            _bodies.Remove(body.SceneObject);
            // a second body on the same object takes over
            foreach (Component c in body.SceneObject.Components)
                if (c is PhysicsBody { Carrier: not null } other && other != body) { _bodies[body.SceneObject] = other; break; }
        }
        if (body.Carrier is not { } carrier) return;
        body.StoredVelocity = carrier.Body.Velocity.ToV();
        body.StoredAngularVelocity = carrier.Body.AngularVelocity.ToV();
        // the colliders find a new home before the next step or query: many of them are leaving too
        foreach (Collider c in carrier.Colliders)
        {
            DetachShape(c, carrier);
            c.Carrier = null;
            _homeless.Add(c);
        }
        carrier.Colliders.Clear();
        DropCarrier(carrier);
        body.Carrier = null;
    }

    private void ResolveHomeless()
    {
        if (_homeless.Count == 0) return;
        _scratch.Clear();
        _scratch.AddRange(_homeless);
        _homeless.Clear();
        foreach (Collider c in _scratch)
            if (c.World == this && c.Carrier == null && c.IsActiveAndEnabled) Attach(c);
        _scratch.Clear();
    }

    private Carrier CarrierOf(PhysicsBody body)
    {
        if (body.Carrier != null) return body.Carrier;
        Carrier carrier = NewCarrier(body.SceneObject, body, body.IsKinematic ? Motion.Kinematic : Motion.Simulated);
        body.Carrier = carrier;
        // no air drag: a thrown or shot body flies its true arc; a little spin damping lets rolling things settle
        carrier.Body.Damping = (0f, carrier.Body.Damping.Item2);
        ApplySettings(carrier);
        carrier.Body.Velocity = body.StoredVelocity.ToJ();
        carrier.Body.AngularVelocity = body.StoredAngularVelocity.ToJ();
        return carrier;
    }

    private Carrier NewCarrier(SceneObject anchor, PhysicsBody? owner, Motion motion)
    {
        Carrier carrier = NewBody(anchor, owner, motion);
        List(carrier);
        return carrier;
    }

    /// <summary>A carrier with its Jitter body, not yet in the list the step goes through.</summary>
    private Carrier NewBody(SceneObject anchor, PhysicsBody? owner, Motion motion)
    {
        RigidBody rigid = _world.CreateRigidBody();
        var carrier = new Carrier(rigid, anchor, owner) { Motion = motion, Slot = -1 };
        rigid.Tag = carrier;
        rigid.MotionType = JitterMotion(motion);
        Vector3 p = anchor.Transform.Position;
        Quaternion r = anchor.Transform.Rotation;
        if (GoodPose(carrier, p, r))
        {
            rigid.Position = p.ToJ();
            rigid.Orientation = r.ToJ();
            carrier.Position = p;
            carrier.Rotation = r;
        }
        return carrier;
    }

    private void List(Carrier carrier)
    {
        carrier.Slot = _carriers.Count;
        _carriers.Add(carrier);
    }

    private void DropCarrier(Carrier carrier)
    {
        if (carrier.Owner == null) _scenery.Remove(carrier.Anchor);
        _world.Remove(carrier.Body);
        int last = _carriers.Count - 1;
        Carrier moved = _carriers[last];
        _carriers[carrier.Slot] = moved;
        moved.Slot = carrier.Slot;
        _carriers.RemoveAt(last);
    }

    private static MotionType JitterMotion(Motion m) => m switch
    {
        Motion.Kinematic => MotionType.Kinematic,
        Motion.Simulated => MotionType.Dynamic,
        _ => MotionType.Static,
    };

    internal void BodySettingsChanged(PhysicsBody body)
    {
        if (body.Carrier is { } carrier) ApplySettings(carrier);
    }

    private void ApplySettings(Carrier carrier)
    {
        PhysicsBody owner = carrier.Owner!;
        Motion motion = owner.IsKinematic ? Motion.Kinematic : Motion.Simulated;
        RigidBody rigid = carrier.Body;
        if (carrier.Motion != motion || rigid.MotionType != JitterMotion(motion))
        {
            carrier.Motion = motion;
            rigid.MotionType = JitterMotion(motion);
        }
        rigid.AffectedByGravity = owner.UseGravity;
        MotionAxes axes = owner.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (rigid.AllowedMotion != axes) rigid.AllowedMotion = axes;
        if (motion == Motion.Simulated) UpdateMass(carrier);
    }

    private static void UpdateMass(Carrier carrier)
    {
        try
        {
            carrier.Body.SetMassInertia(carrier.Owner!.Mass);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{carrier.Anchor.Name}: its shapes give no usable mass ({e.Message}); it keeps its last one.");
        }
    }

    private static bool GoodPose(Carrier carrier, Vector3 p, Quaternion r)
    {
        if (JitterMath.IsFinite(p) && float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Z) && float.IsFinite(r.W))
            return true;
        if (!carrier.BadPoseReported)
        {
            carrier.BadPoseReported = true;
            Log.Error($"{carrier.Anchor.Name} stands at {p} turned {r}: its body stays where it was until the transform is whole again.");
        }
        return false;
    }

    // ---- terrain -----------------------------------------------------------------------------------

    private void AddTerrain(TerrainCollider terrain)
    {
        if (terrain.Heightfield == null) return; // it joins once it has a heightfield
        if (terrain.Surface == null || terrain.Surface.Field != terrain.Heightfield)
        {
            terrain.Surface = new TerrainSurface(terrain.Heightfield);
            terrain.Surface.FirstTriangleId = World.RequestId(terrain.Surface.TriangleCount).Item1;
        }
        _terrains.Add(terrain);
    }

    private void RemoveTerrain(TerrainCollider terrain)
    {
        _terrains.Remove(terrain);
        // its contacts with bodies are dropped as orphans after the next step
    }

    internal void TerrainChanged(TerrainCollider terrain)
    {
        if (terrain.World != this) return;
        RemoveTerrain(terrain);
        terrain.Surface = null;
        AddTerrain(terrain);
    }

    internal TerrainCollider? TerrainOfContact(ulong id)
    {
        foreach (TerrainCollider t in _terrains)
        {
            ulong first = t.Surface!.FirstTriangleId;
            if (id >= first && id < first + (ulong)t.Surface.TriangleCount) return t;
        }
        return null;
    }

    internal Collider? ColliderOfContact(ulong id) =>
        _byShape.TryGetValue(id, out Collider? c) ? c : _terrains.Count > 0 ? TerrainOfContact(id) : null;

    // ---- the step ----------------------------------------------------------------------------------

    public override void FixedStep(float seconds)
    {
        if (_disposed || !(seconds > 0f)) return;
        ResolveHomeless();
        Sync(seconds);
        CollideWithTerrains();
        _world.Step(seconds, multiThread: false);
        WriteBack();
        _contacts.Update();
    }

    /// <summary>Hands transforms moved since the last step to their bodies now, so queries see them before the next step.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        ResolveHomeless();
        Sync(0f);
    }

    /// <summary>
    /// Transforms to bodies: static bodies jump to their transform; kinematic bodies get the velocity that takes
    /// them there over the step (so they push what is in the way); a simulated body whose transform the game
    /// moved is put there. Shapes on child objects follow their objects within the body. Scenery whose
    /// transform has not moved and whose colliders kept their layers is passed over: a hunt has thousands.
    /// </summary>
    private void Sync(float seconds)
    {
        for (int i = 0; i < _carriers.Count; i++)
        {
            Carrier k = _carriers[i];
            Transform t = k.Anchor.Transform;
            if (k.Motion == Motion.Static && Unmoved(k)) continue;
            Vector3 p = t.Position;
            Quaternion r = t.Rotation;
            bool moved = p != k.Position || r != k.Rotation;
            if (k.Motion == Motion.Kinematic && seconds > 0f)
            {
                // a kinematic body that stands still and was still needs nothing
                if ((moved || k.Moving) && GoodPose(k, p, r)) Drive(k, p, r, seconds);
            }
            else if (moved && GoodPose(k, p, r))
            {
                k.Body.Position = p.ToJ();
                k.Body.Orientation = r.ToJ();
                k.Position = p;
                k.Rotation = r;
            }
            k.VelocityBeforeStep = k.Motion == Motion.Static ? Vector3.Zero : k.Body.Velocity.ToV();
            for (int s = 0; s < k.Colliders.Count; s++) FollowShape(k, k.Colliders[s]);
            // the placements just read, and the colliders' shapes made to follow them
            k.MovesSeen = t.Moves;
            for (int s = 0; s < k.Colliders.Count; s++) k.Colliders[s].MovesSeen = k.Colliders[s].Transform.Moves;
        }
        if (_reparented.Count == 0) return;
        // put under another object: the nearest body may be another one now
        foreach (Collider c in _reparented)
        {
            if (c.Carrier == null) continue;
            Detach(c);
            Attach(c);
        }
        _reparented.Clear();
    }

    /// <summary>Whether nothing of a carrier has moved or changed layer since the last step looked at it.</summary>
    private static bool Unmoved(Carrier k)
    {
        if (k.Anchor.Transform.Moves != k.MovesSeen) return false;
        for (int s = 0; s < k.Colliders.Count; s++)
        {
            Collider c = k.Colliders[s];
            if (c.Transform.Moves != c.MovesSeen || c.SceneObject.Layer != c.LayerSeen) return false;
        }
        return true;
    }

    private static void Drive(Carrier k, Vector3 p, Quaternion r, float seconds)
    {
        RigidBody body = k.Body;
        Vector3 from = body.Position.ToV();
        Vector3 move = p - from;
        Vector3 velocity = move.LengthSquared() > 1e-12f ? move / seconds : Vector3.Zero;
        Quaternion turn = r * Quaternion.Conjugate(body.Orientation.ToQ());
        if (turn.W < 0f) turn = -turn;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        float sine = axis.Length();
        Vector3 spin = sine > 1e-7f ? axis / sine * (2f * MathF.Atan2(sine, turn.W) / seconds) : Vector3.Zero;
        if (body.Velocity.ToV() != velocity) body.Velocity = velocity.ToJ();
        if (body.AngularVelocity.ToV() != spin) body.AngularVelocity = spin.ToJ();
        k.Moving = velocity != Vector3.Zero || spin != Vector3.Zero;
        k.Position = p;
        k.Rotation = r;
    }

    private void FollowShape(Carrier k, Collider c)
    {
        Transform t = c.Transform;
        if (t.Parent != c.HomeParent)
        {
            _reparented.Add(c);
            return;
        }
        int layer = c.SceneObject.Layer;
        if (layer != c.LayerSeen)
        {
            // pairs at rest keep their contacts while asleep: wake them so the new layer is weighed
            c.LayerSeen = layer;
            WakeAround(k);
        }
        Vector3 scale = Vector3.Abs(t.LossyScale);
        if (scale != c.BuiltScale)
        {
            ShapeChanged(c);
            return;
        }
        if (c.SceneObject == k.Anchor) return; // its place in the body changes only with its centre or scale
        ShapePose(c, k, scale, out Vector3 offset, out Quaternion turn);
        if (offset == c.Offset && turn == c.Turn) return;
        if (c.Shape is ColliderOffsetShape moved)
        {
            moved.Translation = offset.ToJ();
            moved.Transformation = turn.ToMatrix();
            c.Offset = offset;
            c.Turn = turn;
            moved.UpdateWorldBoundingBox();
            _world.DynamicTree.Update(moved);
        }
        else ShapeChanged(c);
    }

    private void CollideWithTerrains()
    {
        if (_terrains.Count == 0) return;
        for (int i = 0; i < _carriers.Count; i++)
        {
            Carrier k = _carriers[i];
            if (k.Motion != Motion.Simulated || !k.Body.IsActive) continue;
            for (int s = 0; s < k.Colliders.Count; s++)
            {
                Collider c = k.Colliders[s];
                if (c.IsTrigger) continue;
                JBoundingBox box = c.Shape!.WorldBoundingBox;
                foreach (TerrainCollider terrain in _terrains)
                {
                    JBoundingBox ground = terrain.Surface!.Bounds;
                    if (JBoundingBox.Disjoint(box, ground) || !MayTouch(c, terrain)) continue;
                    terrain.Surface.Collide(_world, k.Body, c.Shape);
                }
            }
        }
    }

    /// <summary>Simulated bodies that moved in the step move their transforms.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _carriers.Count; i++)
        {
            Carrier k = _carriers[i];
            if (k.Motion != Motion.Simulated || !k.Body.IsActive) continue;
            Transform t = k.Anchor.Transform;
            t.SetPositionAndRotation(k.Body.Position.ToV(), k.Body.Orientation.ToQ());
            // what the transform holds now, so the next step can tell a game's move from ours
            k.Position = t.Position;
            k.Rotation = t.Rotation;
        }
    }

    internal IReadOnlyList<Carrier> Carriers => _carriers;
    internal IReadOnlyList<TerrainCollider> Terrains => _terrains;

    /// <summary>The game is closing: Jitter's memory is freed, so nothing may reach its bodies any more.</summary>
    public override void Shutdown()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (Carrier k in _carriers)
        {
            if (k.Owner != null) k.Owner.Carrier = null;
            foreach (Collider c in k.Colliders) Unlink(c);
        }
        foreach (Collider c in _homeless) Unlink(c);
        foreach (TerrainCollider t in _terrains) Unlink(t);
        foreach (Collider c in _heldColliders)
        {
            if (c.HeldBy != this) continue;
            Unlink(c);
            c.HeldBy = null;
            c.HeldIn = null;
        }
        _heldColliders.Clear();
        _held.Clear();
        _carriers.Clear();
        _scenery.Clear();
        _bodies.Clear();
        _homeless.Clear();
        _terrains.Clear();
        _byShape.Clear();
        _world.Dispose();
    }

    private static void Unlink(Collider c)
    {
        c.World = null;
        c.Carrier = null;
        c.Shape = null;
    }
}
