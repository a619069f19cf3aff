namespace Quarry.Engine;

// A hunt brings thousands of static colliders, and Jitter puts each one into its broad-phase tree on its own:
// done on the frame the scene comes in, that frame is a hitch the player sees. So while a scene loads in the
// background, its static scenery is put into the tree a slice a frame, held out of play: casts, contacts and
// triggers pass over a held shape. When its collider is enabled with the scene, the shape is let in at the cost
// of a list entry; a collider whose shape changed or that found a body above it since it was held is built afresh.
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders held in one slice of a background load: a few milliseconds of Jitter's inserts.</summary>
    private const int HeldPerStep = 400;

    // the static bodies of held scenery, by the object whose colliders they hold
    private readonly Dictionary<SceneObject, Carrier> _held = new(ReferenceEqualityComparer.Instance);
    // every collider held since the last scene change; those not let in by then are released
    private readonly List<Collider> _heldColliders = new();
    private readonly List<Collider> _toHold = new();

    /// <summary>
    /// Puts the static colliders of <paramref name="scene"/>, a scene built but not yet let in, into the broad
    /// phase, <see cref="HeldPerStep"/> of them between yields. Only colliders that will be enabled with the scene
    /// and that no body carries are held.
    /// </summary>
    internal IEnumerable<bool> HoldScenery(Scene scene)
    {
        if (_disposed) yield break;
        _toHold.Clear();
        for (int i = 0; i < scene.Roots.Count; i++) GatherScenery(scene.Roots[i]);
        for (int i = 0; i < _toHold.Count; i++)
        {
            Collider c = _toHold[i];
            // the game runs between slices: what it destroyed or took out meanwhile is not held
            if (!_disposed && !c.Destroyed && c.World == null && c.HeldBy == null) Hold(c);
            if ((i + 1) % HeldPerStep == 0 && i + 1 < _toHold.Count) yield return true;
        }
        _toHold.Clear();
    }

    private void GatherScenery(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        IReadOnlyList<Component> components = o.Components;
        // a body's colliders move with it: they join when the body does
        for (int i = 0; i < components.Count; i++)
            if (components[i] is PhysicsBody) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Enabled: true } c and not TerrainCollider) _toHold.Add(c);
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) GatherScenery(children[i].SceneObject);
    }

    private void Hold(Collider c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
        SceneObject o = c.SceneObject;
        if (!_held.TryGetValue(o, out Carrier? carrier))
        {
            carrier = NewBody(o, null, Motion.Static);
            carrier.MovesSeen = o.Transform.Moves;
            _held[o] = carrier;
        }
        c.HomeParent = c.Transform.Parent;
        c.LayerSeen = o.Layer;
        AttachShape(c, carrier);
        c.MovesSeen = c.Transform.Moves;
        c.HeldBy = this;
        c.HeldIn = carrier;
        _heldColliders.Add(c);
    }

    /// <summary>A held collider is enabled: its shape goes into play as it stands, or, if it is no longer what was held, is released.</summary>
    private bool LetIn(Collider c)
    {
        Carrier carrier = c.HeldIn!;
        if (!StillAsHeld(c, carrier))
        {
            Release(c);
            return false;
        }
        c.HeldBy = null;
        c.HeldIn = null;
        c.World = this;
        c.Carrier = carrier;
        carrier.Colliders.Add(c);
        if (carrier.Slot < 0)
        {
            _held.Remove(carrier.Anchor);
            _scenery[carrier.Anchor] = carrier;
            List(carrier);
        }
        return true;
    }

    /// <summary>
    /// Whether the held shape can go into play as static scenery: no body above it joined (its colliders move
    /// with it), and the object got no static body of its own meanwhile (from a collider of it that was released
    /// and built afresh). A move, a new parent or layer needs nothing here: the step notices them as for any scenery.
    /// </summary>
    private bool StillAsHeld(Collider c, Carrier carrier) =>
        FindOwner(c.SceneObject) == null && (carrier.Slot >= 0 || !_scenery.ContainsKey(carrier.Anchor));

    /// <summary>Takes a held shape out of the broad phase; its collider joins the ordinary way if it is enabled later.</summary>
    internal void Release(Collider c)
    {
        if (c.HeldBy != this) return;
        Carrier carrier = c.HeldIn!;
        c.HeldBy = null;
        c.HeldIn = null;
        if (_disposed) return;
        carrier.Body.RemoveShape(c.Shape!, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        _byShape.Remove(c.Shape!.ShapeId);
        c.Shape = null;
        if (carrier.Slot < 0 && carrier.Body.Shapes.Count == 0)
        {
            _held.Remove(carrier.Anchor);
            _world.Remove(carrier.Body);
        }
    }

    /// <summary>The held scene came in: what was held and not enabled with it leaves the broad phase.</summary>
    public override void SceneChanged(Scene scene)
    {
        for (int i = 0; i < _heldColliders.Count; i++) Release(_heldColliders[i]);
        _heldColliders.Clear();
    }
}
