using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Creatures;

/// <summary>
/// Where a beast's death camera watches the fall from. Round the beast, <see cref="distance"/> away and
/// raised a little, it tries places from the player's side first and then turning away from it both ways,
/// lower ones before higher, and takes the first with a clear view: nothing (scenery, the ground, another
/// creature) between the camera and the middle or either end of the body, and no other creature standing in
/// the picture in front of the fall. With no place clear it takes the one that sees farthest towards the
/// middle, pulled in short of what is in the way. While the camera is on it keeps watching: when something
/// walks into the view, the camera cuts to another place, if one is clear.
/// </summary>
public sealed class DeathCameraView : Behaviour
{
    /// <summary>How much room the camera keeps round its lines of sight and round itself, in metres.</summary>
    public const float Clearance = 0.35f;

    /// <summary>Seconds a new place is kept at least, so a creature wandering at the edge of the view does not make it flicker.</summary>
    public const float HoldSeconds = 0.75f;

    /// <summary>The point of the creature the camera looks at, in the creature's own space: low on the body, where it lands.</summary>
    public Vector3 focus;

    /// <summary>How far from the focus the camera stands, across the ground.</summary>
    public float distance = 10f;

    /// <summary>How far the body reaches ahead of and behind the focus, along the creature: both ends must be in clear view too.</summary>
    public float span = 3f;

    /// <summary>How high above the focus the camera stands, as parts of <see cref="distance"/>, the first tried first.</summary>
    public float[] lifts = { 0.35f, 0.8f };

    /// <summary>What stands in the way of the view.</summary>
    public int blockingLayers = KitLayers.CameraClipMask;

    // degrees from the player's side, in the order they are tried
    private static readonly float[] Turns = { 0f, 35f, -35f, 70f, -70f, 110f, -110f, 150f, -150f, 180f };

    // how far along the way from the camera to the fall the picture is searched for creatures in front of it
    private static readonly float[] FrontChecks = { 0.1f, 0.25f, 0.4f, 0.55f, 0.7f };

    /// <summary>The picture's width against its height: a wide screen's.</summary>
    private const float Aspect = 16f / 9f;

    [NotCopied] private float _heldUntil;
    [NotCopied] private readonly List<Collider> _near = new();

    /// <summary>The focus in the world now.</summary>
    public Vector3 Focus => SceneObject.Parent is { } creature ? creature.Transform.TransformPoint(focus) : Transform.Position;

    /// <summary>Puts the camera at the first clear place round the fall, looking at it; true when one was clear.</summary>
    public bool ChooseView() => Choose(stayUnlessFocusHidden: false);

    /// <summary>Whether the camera sees the fall now: the middle and both ends past everything else, and no creature in front of it.</summary>
    public bool ViewIsClear() => IsClear(Runtime.GetSystem<PhysicsWorld>(), Transform.Position);

    /// <summary>While the camera is on (the beast switches this on with it): another place when the view is blocked.</summary>
    protected override void OnUpdate()
    {
        if (Clock.Time < _heldUntil || ViewIsClear()) return;
        Choose(stayUnlessFocusHidden: true);
    }

    /// <summary>
    /// Tries the places in turn and takes the first clear one. With none clear, a camera that is on and still
    /// sees the middle of the fall stays where it is; otherwise it takes the place that sees farthest.
    /// </summary>
    private bool Choose(bool stayUnlessFocusHidden)
    {
        var physics = Runtime.GetSystem<PhysicsWorld>();
        Vector3 at = Focus;
        Vector3 side = SideOfPlayer(at);
        float bestReach = -1f;
        Vector3 bestDirection = side;
        foreach (float lift in lifts)
        {
            foreach (float turn in Turns)
            {
                Vector3 flat = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * Maths.Deg2Rad));
                Vector3 direction = Vector3.Normalize(flat + Vector3.UnitY * lift);
                float length = distance * MathF.Sqrt(1f + lift * lift);
                float reach = physics.SphereCast(at, Clearance, direction, length, blockingLayers, out Hit hit) ? hit.Distance : length;
                if (reach >= length && EndsInView(physics, at + direction * length) && !CreatureInFront(physics, at + direction * length))
                {
                    LookFrom(at, direction * length);
                    return true;
                }
                if (reach > bestReach)
                {
                    bestReach = reach;
                    bestDirection = direction;
                }
            }
        }
        if (stayUnlessFocusHidden && Sees(physics, at, Transform.Position))
        {
            _heldUntil = Clock.Time + HoldSeconds;
            return false;
        }
        LookFrom(at, bestDirection * MathF.Max(0.5f, bestReach - Clearance));
        return false;
    }

    private bool IsClear(PhysicsWorld physics, Vector3 camera) =>
        Sees(physics, Focus, camera) && EndsInView(physics, camera) && !CreatureInFront(physics, camera);

    /// <summary>Whether a camera at <paramref name="camera"/> sees both ends of the body past everything else.</summary>
    private bool EndsInView(PhysicsWorld physics, Vector3 camera)
    {
        Vector3 along = SceneObject.Parent?.Transform.Forward ?? Vector3.UnitZ;
        along.Y = 0f;
        if (along.LengthSquared() < 1e-6f) return true;
        along = Vector3.Normalize(along) * span;
        Vector3 at = Focus;
        return Sees(physics, at + along, camera) && Sees(physics, at - along, camera);
    }

    private bool Sees(PhysicsWorld physics, Vector3 from, Vector3 camera)
    {
        Vector3 line = camera - from;
        float length = line.Length();
        return length < 1e-3f || !physics.SphereCast(from, Clearance, line / length, length, blockingLayers, out _);
    }

    /// <summary>
    /// Whether another creature stands in the picture between a camera at <paramref name="camera"/> and the fall,
    /// near enough to the camera to fill a good part of the frame though it hides neither the middle nor the ends.
    /// </summary>
    private bool CreatureInFront(PhysicsWorld physics, Vector3 camera)
    {
        // half the picture's width at one metre from the camera; the balls round the line to the fall stay within it
        float halfWidth = MathF.Tan((GetComponent<Camera>()?.FieldOfView ?? 50f) * 0.5f * Maths.Deg2Rad) * Aspect;
        Vector3 toFall = Focus - camera;
        float length = toFall.Length();
        foreach (float t in FrontChecks)
        {
            physics.OverlapSphere(camera + toFall * t, 0.9f * halfWidth * length * t, blockingLayers, _near);
            foreach (Collider c in _near)
                if (CreatureHitRules.IsCreaturePart(c.SceneObject.Tag)) return true;
        }
        return false;
    }

    private void LookFrom(Vector3 at, Vector3 offset)
    {
        Transform.Position = at + offset;
        Transform.Rotation = Maths.LookRotation(-offset);
        _heldUntil = Clock.Time + HoldSeconds;
    }

    /// <summary>The way across the ground from the fall towards the player's eye; the creature's right side when they stand together.</summary>
    private Vector3 SideOfPlayer(Vector3 at)
    {
        Vector3 toPlayer = (CreatureCommon.FindCamera()?.Transform.Position ?? at) - at;
        toPlayer.Y = 0f;
        if (toPlayer.LengthSquared() > 1e-4f) return Vector3.Normalize(toPlayer);
        Vector3 right = SceneObject.Parent?.Transform.Right ?? Vector3.UnitX;
        right.Y = 0f;
        return right.LengthSquared() > 1e-4f ? Vector3.Normalize(right) : Vector3.UnitX;
    }

    /// <summary>
    /// The camera that watches the creature's fall from a clear place round it (this view
    /// chooses where), about as far off as the creature is big; both are switched off until its death.
    /// </summary>
    public static Camera Build(SceneObject creature, Aabb bounds)
    {
        float reach = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
        var o = new SceneObject("AnimalCam", creature);
        Camera camera = o.AddComponent<Camera>();
        camera.Depth = 5f;
        camera.FieldOfView = 50f;
        camera.NearClip = 0.2f;
        camera.FarClip = 400f;
        // the world as the player's shots see it: not the first-person weapons floating at the player's eye, nor the player's half-drawn body
        camera.CullingMask = KitLayers.BulletMask;
        camera.Enabled = false;
        var view = o.AddComponent<DeathCameraView>();
        view.focus = new Vector3(0f, bounds.Centre.Y * 0.6f, bounds.Centre.Z);
        view.distance = reach;
        view.span = 0.35f * bounds.Size.Z;
        view.Enabled = false;
        return camera;
    }
}
