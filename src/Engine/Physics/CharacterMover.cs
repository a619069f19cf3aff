using System.Numerics;

namespace Quarry.Engine;

/// <summary>Which sides a character mover touched during its last move.</summary>
[Flags]
public enum MoveFlags
{
    None = 0,

    /// <summary>A wall, or ground too steep to stand on.</summary>
    Sides = 1,

    /// <summary>A ceiling, on the way up.</summary>
    Above = 2,

    /// <summary>Ground it can stand on.</summary>
    Below = 4,
}

/// <summary>
/// Moves an upright capsule (the player, a walking creature) through static and kinematic solids without
/// going into them: it slides along walls, climbs steps up to <see cref="StepOffset"/> high, walks up slopes
/// up to <see cref="SlopeLimit"/> and is stopped by steeper ones, and keeps <see cref="SkinWidth"/> between
/// itself and what it touches. It falls only as far as it is told to: the walker adds gravity to what it
/// asks. It needs a <see cref="CapsuleCollider"/> and a kinematic <see cref="PhysicsBody"/> on its object,
/// and adds them when they are missing, so simulated bodies it walks into are pushed aside and triggers
/// meet it. The world it moves through is the one the last physics step (or a sync) left.
/// </summary>
public sealed class CharacterMover : Component
{
    private const int SlideRounds = 4;

    private float _stepOffset = 0.3f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.02f;

    [NotCopied] private CapsuleCollider? _capsule;
    [NotCopied] private bool _wasGrounded;

    /// <summary>The tallest step it climbs without being told to go up.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = Checked(value, 0f, "step offset");
    }

    /// <summary>The steepest ground it walks up and stands on, in degrees from level.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(Checked(value, 0f, "slope limit"), 0f, 90f);
    }

    /// <summary>The gap it keeps from what it touches, so the next move does not start inside it.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = Checked(value, 1e-4f, "skin width");
    }

    /// <summary>What the last <see cref="Move"/> touched.</summary>
    public MoveFlags Flags { get; private set; }

    /// <summary>Whether the last move ended standing on ground.</summary>
    public bool IsGrounded => (Flags & MoveFlags.Below) != 0;

    /// <summary>How fast the last move went: the distance it really covered over the frame's time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The capsule it moves; set its radius, height and centre there.</summary>
    public CapsuleCollider? Capsule => _capsule;

    private float Checked(float value, float least, string what)
    {
        if (float.IsFinite(value) && value >= least) return value;
        Log.Error($"{Name}: a {what} of {value} is not possible; it is {least} instead.");
        return least;
    }

    protected internal override void OnCreate()
    {
        _capsule = SceneObject.GetComponent<CapsuleCollider>() ?? SceneObject.AddComponent<CapsuleCollider>();
        PhysicsBody body = SceneObject.GetComponent<PhysicsBody>() ?? SceneObject.AddComponent<PhysicsBody>();
        body.IsKinematic = true;
    }

    /// <summary>Moves by <paramref name="displacement"/> as far as the world lets it, and tells what it touched.</summary>
    public MoveFlags Move(Vector3 displacement)
    {
        if (!JitterMath.IsFinite(displacement))
        {
            Log.Error($"{Name}: a move of {displacement} is not possible; it stays where it is.");
            return Flags;
        }
        if (_capsule is not { World: { } world } capsule || !IsActiveAndEnabled)
        {
            Log.Error($"{Name}: a character mover moves only while it, its capsule and its object are active.");
            return MoveFlags.None;
        }

        Transform t = Transform;
        capsule.ScaledSize(Vector3.Abs(t.LossyScale), out float radius, out float straight);
        Vector3 start = t.TransformPoint(capsule.ShapeCentre);
        Vector3 centre = world.PushOut(capsule, radius, straight * 0.5f, start);
        float feet = centre.Y - straight * 0.5f - radius;
        var shape = new Shape(world, capsule, radius, straight * 0.5f, _skinWidth, MathF.Cos(_slopeLimit * Maths.Deg2Rad),
            feet + (_wasGrounded ? _stepOffset : 0f));

        var lateral = new Vector3(displacement.X, 0f, displacement.Z);
        bool stepping = _stepOffset > 0f && _wasGrounded && lateral.LengthSquared() > 1e-12f;
        Vector3 end = shape.Attempt(centre, lateral, displacement.Y, stepping ? _stepOffset : 0f, out MoveFlags flags, out bool steep);
        // a step that ends on ground too steep to stand on was a slope, not a step: walk into it instead
        if (stepping && steep) end = shape.Attempt(centre, lateral, displacement.Y, 0f, out flags, out _);

        t.Position += end - start;
        Flags = flags;
        _wasGrounded = IsGrounded;
        float dt = SceneObject.Runtime.Clock.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>One move's worth of the capsule's geometry and the collide-and-slide passes made with it.</summary>
    /// <param name="highestTop">The highest edge it may climb over: its feet at the start of the move, plus the step offset when it stood on ground.</param>
    private readonly struct Shape(PhysicsWorld world, CapsuleCollider self, float radius, float half, float skin, float walkableCos, float highestTop)
    {
        public Vector3 Attempt(Vector3 centre, Vector3 lateral, float vertical, float stepUp, out MoveFlags flags, out bool steepGround)
        {
            flags = MoveFlags.None;
            steepGround = false;
            Vector3 c = centre;
            float climbed = stepUp > 0f ? Rise(ref c, stepUp) : 0f;
            if (vertical > 0f && Rise(ref c, vertical) < vertical - 1e-5f) flags |= MoveFlags.Above;
            Vector3 walk = lateral.LengthSquared() > 1e-12f ? Vector3.Normalize(lateral) : Vector3.Zero;
            if (walk != Vector3.Zero) Slide(ref c, lateral, walk, downward: false, ref flags, ref steepGround);
            if (vertical <= 0f || climbed > 0f)
                Slide(ref c, new Vector3(0f, -(climbed + MathF.Max(0f, -vertical)), 0f), walk, downward: true, ref flags, ref steepGround);
            return c;
        }

        /// <summary>Goes straight up as far as <paramref name="height"/> or until a ceiling; returns how far it went.</summary>
        private float Rise(ref Vector3 c, float height)
        {
            float travel = world.SweepCapsule(self, radius, half, c, Vector3.UnitY, height + skin, out Hit hit)
                ? Math.Clamp(hit.Distance - skin, 0f, height)
                : height;
            c.Y += travel;
            return travel;
        }

        /// <summary>
        /// Collide and slide: moves, and at each touch takes away the part of the rest that goes into the surface.
        /// Sideways, ground too steep is a wall (its slope is not climbed); downwards, ground it can stand on ends
        /// the move and steeper ground is slid down. A downward pass always feels for ground a skin below its end.
        /// </summary>
        private void Slide(ref Vector3 c, Vector3 motion, Vector3 walk, bool downward, ref MoveFlags flags, ref bool steepGround)
        {
            Span<Vector3> planes = stackalloc Vector3[SlideRounds];
            int planeCount = 0;
            Vector3 rest = motion;
            for (int round = 0; round < SlideRounds; round++)
            {
                float length = rest.Length();
                Vector3 dir = length > 1e-6f ? rest / length : -Vector3.UnitY;
                if (length <= 1e-6f && (!downward || round > 0)) break;
                float feel = downward ? 2f * skin : skin;
                if (!world.SweepCapsule(self, radius, half, c, dir, length + feel, out Hit hit))
                {
                    c += rest;
                    return;
                }
                float travel = Math.Clamp(hit.Distance - skin, 0f, length);
                c += dir * travel;
                rest = dir * (length - travel);
                Vector3 n = hit.Normal;
                bool walkable = downward ? Standable(hit, c, walk) : Climbable(hit, walk);
                if (downward)
                {
                    if (walkable)
                    {
                        flags |= MoveFlags.Below;
                        return;
                    }
                    steepGround = true;
                    flags |= MoveFlags.Sides;
                }
                else if (!walkable)
                {
                    // a wall: only its level part pushes back, so the character never climbs it
                    n = new Vector3(n.X, 0f, n.Z);
                    if (n.LengthSquared() < 1e-8f) break;
                    n = Vector3.Normalize(n);
                    flags |= MoveFlags.Sides;
                }
                float into = Vector3.Dot(rest, n);
                if (into < 0f) rest -= n * into;
                // in a crease between this surface and an earlier one: go along the crease, or stop in a corner
                for (int p = 0; p < planeCount; p++)
                {
                    if (Vector3.Dot(rest, planes[p]) >= -1e-6f) continue;
                    Vector3 crease = Vector3.Cross(planes[p], n);
                    rest = crease.LengthSquared() > 1e-8f ? Vector3.Normalize(crease) * Vector3.Dot(rest, Vector3.Normalize(crease)) : Vector3.Zero;
                    break;
                }
                if (planeCount < planes.Length) planes[planeCount++] = n;
                if (downward && rest.Y > -1e-6f) return; // nothing left to slide down
            }
        }

        /// <summary>
        /// Whether the ground met on the way down can be stood on. The capsule's round end meets a step's edge at a
        /// slant, so a steep contact is checked against the surface itself, just beyond the touch in the walking
        /// direction (or towards the capsule's axis when standing still), and its top against the step offset.
        /// </summary>
        private bool Standable(in Hit hit, Vector3 centre, Vector3 walk)
        {
            if (hit.Normal.Y >= walkableCos) return true;
            if (hit.Normal.Y <= 0f) return false;
            Vector3 across = walk;
            if (across == Vector3.Zero)
            {
                across = new Vector3(centre.X - hit.Point.X, 0f, centre.Z - hit.Point.Z);
                if (across.LengthSquared() < 1e-10f) return false;
                across = Vector3.Normalize(across);
            }
            // an edge: standing on it means standing on its top, which must be no higher than a step may be
            Vector3 probe = hit.Point + across * (2f * skin) + Vector3.UnitY * 0.05f;
            return PhysicsWorld.SurfaceNormal(hit.Collider, probe, -Vector3.UnitY, 0.1f, out Vector3 surface) && surface.Y >= walkableCos
                && TopHeight(hit.Collider, probe, 0.1f) <= highestTop + 1e-3f;
        }

        /// <summary>
        /// Whether something met on the way across can be walked up. A slope gentle enough is; an edge met by the
        /// round end looks like a slope at the point of touch, so it is one only when the surface just before the
        /// touch is that slope. Otherwise it is an edge, climbed over only when its top is no higher than the
        /// highest top allowed (the step offset).
        /// </summary>
        private bool Climbable(in Hit hit, Vector3 walk)
        {
            if (hit.Normal.Y < walkableCos) return false;
            Vector3 up = Vector3.UnitY;
            if (PhysicsWorld.SurfaceNormal(hit.Collider, hit.Point - walk * (2f * skin) + up * 0.05f, -up, 0.15f, out Vector3 before))
                return before.Y >= walkableCos;
            float drop = MathF.Max(0f, highestTop - hit.Point.Y) + 0.1f;
            Vector3 above = new(hit.Point.X + walk.X * 2f * skin, MathF.Max(hit.Point.Y, highestTop) + 0.05f, hit.Point.Z + walk.Z * 2f * skin);
            if (!PhysicsWorld.SurfaceNormal(hit.Collider, above, -up, drop + 0.05f, out Vector3 top)) return false;
            return top.Y >= walkableCos && TopHeight(hit.Collider, above, drop + 0.05f) <= highestTop + 1e-3f;
        }

        private static float TopHeight(Collider c, Vector3 above, float reach) =>
            PhysicsWorld.SurfaceDistance(c, above, -Vector3.UnitY, reach, out float d) ? above.Y - d : float.MaxValue;
    }
}
