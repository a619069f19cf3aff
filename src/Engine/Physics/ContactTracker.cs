using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quarry.Engine;

/// <summary>
/// Keeps the pairs of colliders in contact from one physics step to the next and tells the behaviours when a
/// pair begins to touch, goes on touching and stops. Solid pairs come from Jitter's contacts; trigger pairs
/// from overlap tests of each trigger against what lies in its bounding box. Each step the calls go out
/// triggers first, then collisions; ended pairs before the others; pairs in the order of their colliders'
/// numbers (the order they first joined the world), the lower-numbered side first. A side hears about it on
/// its collider's object and, for a collider below its body, on the body's object too. Only active objects
/// hear anything: a collider switched off makes its pairs end on both sides, an object switched off or
/// destroyed hears nothing more while the other side is told the pair ended. A behaviour's own enabled
/// switch does not silence its contacts, so a switched-off behaviour can switch itself on when touched.
/// </summary>
internal sealed class ContactTracker
{
    private enum Phase { Enter, Stay, Exit }

    private sealed class Pair
    {
        public long Key;
        public Collider A = null!, B = null!;
        public SceneObject? BodyObjectA, BodyObjectB;
        public bool IsNew;

        /// <summary>Set while both sides sleep: the pair lasts, but there is no news to tell.</summary>
        public bool Asleep;
        public int Stamp;
        public readonly Collision ForA = new(), ForB = new();
    }

    private sealed class PairSet
    {
        public readonly Dictionary<long, Pair> Map = new();
        public List<Pair> Now = new(), Before = new();
    }

    // a cached delegate: sorting with an IComparer would make a new delegate on every call
    private static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    [Flags]
    private enum Listens
    {
        TriggerEnter = 1, TriggerStay = 2, TriggerExit = 4,
        CollisionEnter = 8, CollisionStay = 16, CollisionExit = 32,
    }

    private static readonly ConcurrentDictionary<Type, Listens> ListensByType = new();

    private readonly PhysicsWorld _physics;
    private readonly PairSet _triggers = new(), _collisions = new();
    private readonly List<Pair> _ended = new();
    private readonly Stack<Pair> _pool = new();
    private readonly List<ArbiterKey> _orphans = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Behaviour> _receivers = new();
    private int _stamp;

    public ContactTracker(PhysicsWorld physics) => _physics = physics;

    /// <summary>After a step: finds the pairs touching now and makes the calls.</summary>
    public void Update()
    {
        _stamp++;
        GatherCollisions();
        GatherTriggers();
        Dispatch(_triggers, trigger: true);
        Dispatch(_collisions, trigger: false);
    }

    // ---- finding the pairs -------------------------------------------------------------------------

    private void GatherCollisions()
    {
        var jitter = _physics.Jitter;
        // sleeping contacts are not looked at: their pairs are kept as they were (see KeepSleeping)
        Span<ContactData> contacts = jitter.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            uint valid = cd.UsageMask & ContactData.MaskContactAll;
            if (valid == 0) continue;
            Collider? c1 = _physics.ColliderOfContact(cd.Key.Key1), c2 = _physics.ColliderOfContact(cd.Key.Key2);
            if (c1 == null || c2 == null || c1.IsTrigger || c2.IsTrigger || !_physics.MayTouch(c1, c2))
            {
                // a pair that may no longer touch (ignored, turned trigger, layers apart, ground gone) keeps no contact
                _orphans.Add(cd.Key);
                continue;
            }
            Pair pair = Touch(_collisions, c1, c2);
            bool firstIsA = pair.A == c1;
            JVector p1 = cd.Body1.Data.Position, p2 = cd.Body2.Data.Position;
            for (int k = 0; k < 4; k++)
            {
                if ((valid & (1u << k)) == 0) continue;
                ref ContactData.Contact contact = ref k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3;
                Vector3 point = ((p1 + contact.RelativePosition1).ToV() + (p2 + contact.RelativePosition2).ToV()) * 0.5f;
                // Jitter's normal pushes the second body away from the first
                Vector3 towardsSecond = contact.Normal.ToV();
                pair.ForA.AddPoint(point, firstIsA ? -towardsSecond : towardsSecond);
                pair.ForB.AddPoint(point, firstIsA ? towardsSecond : -towardsSecond);
            }
        }
        foreach (ArbiterKey key in _orphans)
            if (jitter.GetArbiter(key.Key1, key.Key2, out Arbiter? arbiter) && arbiter != null) jitter.Remove(arbiter);
        _orphans.Clear();
    }

    private void GatherTriggers()
    {
        var carriers = _physics.Carriers;
        var tree = _physics.Jitter.DynamicTree;
        for (int i = 0; i < carriers.Count; i++)
        {
            Carrier k = carriers[i];
            for (int s = 0; s < k.Colliders.Count; s++)
            {
                Collider trigger = k.Colliders[s];
                if (!trigger.IsTrigger) continue;
                RigidBodyShape shape = trigger.Shape!;
                JBoundingBox box = shape.WorldBoundingBox;
                _candidates.Clear();
                var sink = new ProxySink(_candidates);
                tree.Query(ref sink, box);
                foreach (IDynamicTreeProxy proxy in _candidates)
                {
                    if (proxy is not IColliderShape owned) continue;
                    Collider other = owned.Owner;
                    if (other == trigger || other.Carrier is not { } ko || ko == k) continue;
                    // static scenery never meets static scenery; two triggers are tested once, from the lower number
                    if (k.Motion == Motion.Static && ko.Motion == Motion.Static) continue;
                    if (other.IsTrigger && other.Id < trigger.Id) continue;
                    if (!_physics.MayTouch(trigger, other)) continue;
                    if (Overlap(k, shape, ko, other.Shape!)) Touch(_triggers, trigger, other);
                }
                if (k.Motion == Motion.Static) continue;
                foreach (TerrainCollider ground in _physics.Terrains)
                {
                    JBoundingBox area = ground.Surface!.Bounds;
                    if (JBoundingBox.Disjoint(box, area) || !_physics.MayTouch(trigger, ground)) continue;
                    JQuaternion turn = k.Body.Orientation;
                    JVector at = k.Body.Position;
                    if (ground.Surface.Overlaps(ref shape, turn, at)) Touch(_triggers, trigger, ground);
                }
            }
        }
        _candidates.Clear();
    }

    private static bool Overlap(Carrier ka, RigidBodyShape a, Carrier kb, RigidBodyShape b)
    {
        JQuaternion ta = ka.Body.Orientation, tb = kb.Body.Orientation;
        JVector pa = ka.Body.Position, pb = kb.Body.Position;
        return NarrowPhase.Overlap(a, b, ta, tb, pa, pb);
    }

    /// <summary>Marks a pair as touching in this step, making it when it is new.</summary>
    private Pair Touch(PairSet set, Collider x, Collider y)
    {
        long key = PhysicsWorld.PairKey(x.Id, y.Id);
        if (!set.Map.TryGetValue(key, out Pair? pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.Key = key;
            (pair.A, pair.B) = x.Id < y.Id ? (x, y) : (y, x);
            pair.IsNew = true;
            pair.Stamp = 0;
            set.Map.Add(key, pair);
        }
        if (pair.Stamp != _stamp)
        {
            pair.Stamp = _stamp;
            pair.Asleep = false;
            set.Now.Add(pair);
            PhysicsBody? bodyA = pair.A.AttachedBody, bodyB = pair.B.AttachedBody;
            pair.BodyObjectA = bodyA?.SceneObject;
            pair.BodyObjectB = bodyB?.SceneObject;
            Vector3 va = pair.A.Carrier?.VelocityBeforeStep ?? Vector3.Zero;
            Vector3 vb = pair.B.Carrier?.VelocityBeforeStep ?? Vector3.Zero;
            pair.ForA.Begin(pair.B, bodyB, vb - va);
            pair.ForB.Begin(pair.A, bodyA, va - vb);
        }
        return pair;
    }

    // ---- telling the behaviours --------------------------------------------------------------------

    private void Dispatch(PairSet set, bool trigger)
    {
        _ended.Clear();
        foreach (Pair p in set.Before)
        {
            if (p.Stamp == _stamp) continue;
            if (!trigger && BothAsleep(p))
            {
                p.Stamp = _stamp;
                p.Asleep = true;
                set.Now.Add(p);
            }
            else _ended.Add(p);
        }
        CollectionsMarshal.AsSpan(_ended).Sort(ByKey);
        CollectionsMarshal.AsSpan(set.Now).Sort(ByKey);

        foreach (Pair p in _ended)
        {
            set.Map.Remove(p.Key);
            p.ForA.End();
            p.ForB.End();
            Tell(p, Phase.Exit, trigger);
        }
        foreach (Pair p in set.Now)
        {
            if (p.Asleep) continue;
            Phase phase = p.IsNew ? Phase.Enter : Phase.Stay;
            p.IsNew = false;
            Tell(p, phase, trigger);
        }
        foreach (Pair p in _ended)
        {
            p.A = p.B = null!;
            p.BodyObjectA = p.BodyObjectB = null;
            _pool.Push(p);
        }
        _ended.Clear();
        (set.Before, set.Now) = (set.Now, set.Before);
        set.Now.Clear();
    }

    /// <summary>
    /// Whether a solid pair rests with neither side awake: Jitter keeps such contacts without testing them, and a
    /// sleeping pair is told nothing (no stay calls) until one side wakes or leaves.
    /// </summary>
    private static bool BothAsleep(Pair p) => Sleeping(p.A) && Sleeping(p.B);

    private static bool Sleeping(Collider c) => c.World != null && (c is TerrainCollider || c.Carrier is { } k && !k.Body.IsActive);

    private void Tell(Pair p, Phase phase, bool trigger)
    {
        Deliver(p.A, p.BodyObjectA, p.B, p.ForA, phase, trigger);
        Deliver(p.B, p.BodyObjectB, p.A, p.ForB, phase, trigger);
    }

    private void Deliver(Collider self, SceneObject? bodyObject, Collider other, Collision info, Phase phase, bool trigger)
    {
        SceneObject own = self.SceneObject;
        CallOn(own, other, info, phase, trigger);
        if (bodyObject != null && bodyObject != own) CallOn(bodyObject, other, info, phase, trigger);
    }

    private void CallOn(SceneObject target, Collider other, Collision info, Phase phase, bool trigger)
    {
        if (!target.ActiveInHierarchy) return;
        Listens wanted = trigger
            ? phase switch { Phase.Enter => Listens.TriggerEnter, Phase.Stay => Listens.TriggerStay, _ => Listens.TriggerExit }
            : phase switch { Phase.Enter => Listens.CollisionEnter, Phase.Stay => Listens.CollisionStay, _ => Listens.CollisionExit };
        _receivers.Clear();
        var parts = target.Components;
        for (int i = 0; i < parts.Count; i++)
            if (parts[i] is Behaviour b && !b.IsDestroyed && (ListensOf(b.GetType()) & wanted) != 0) _receivers.Add(b);
        foreach (Behaviour b in _receivers)
        {
            if (b.IsDestroyed || !target.ActiveInHierarchy) continue;
            try
            {
                switch (wanted)
                {
                    case Listens.TriggerEnter: b.OnTriggerEnter(other); break;
                    case Listens.TriggerStay: b.OnTriggerStay(other); break;
                    case Listens.TriggerExit: b.OnTriggerExit(other); break;
                    case Listens.CollisionEnter: b.OnCollisionEnter(info); break;
                    case Listens.CollisionStay: b.OnCollisionStay(info); break;
                    default: b.OnCollisionExit(info); break;
                }
            }
            catch (Exception e)
            {
                Lifecycle.Report(b, $"{wanted}", e);
            }
        }
        _receivers.Clear();
    }

    private static Listens ListensOf(Type type) => ListensByType.GetOrAdd(type, static t =>
    {
        Listens found = 0;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) found |= Listens.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay), typeof(Collider))) found |= Listens.TriggerStay;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit), typeof(Collider))) found |= Listens.TriggerExit;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter), typeof(Collision))) found |= Listens.CollisionEnter;
        if (Overrides(t, nameof(Behaviour.OnCollisionStay), typeof(Collision))) found |= Listens.CollisionStay;
        if (Overrides(t, nameof(Behaviour.OnCollisionExit), typeof(Collision))) found |= Listens.CollisionExit;
        return found;
    });

    private static bool Overrides(Type t, string name, Type argument) =>
        t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [argument])!.DeclaringType != typeof(Behaviour);
}

/// <summary>Collects the proxies a tree query finds into a list the caller reuses, without boxing.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
