using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game;

/// <summary>
/// Where a beast's death camera watches the fall from. Round the beast, <see cref="distance"/> away and
/// raised a little, it tries places from the player's side first and then turning away from it both ways,
/// lower ones before higher, and takes the first from which nothing (scenery, the ground, another creature)
/// stands between the camera and the fall. With no place clear it takes the one that sees farthest towards
/// the fall, pulled in short of what is in the way. While the camera is on it keeps watching its line of
/// sight: when something walks into it, the camera cuts to another clear place.
/// </summary>
public sealed class DeathCameraView : Behaviour
{
    /// <summary>How much room the camera keeps round its line of sight and round itself, in metres.</summary>
    public const float Clearance = 0.35f;

    /// <summary>Seconds a new place is kept at least, so a creature wandering at the edge of the view does not make it flicker.</summary>
    public const float HoldSeconds = 0.75f;

    /// <summary>The point of the creature the camera looks at, in the creature's own space: low on the body, where it lands.</summary>
    public Vector3 focus;

    /// <summary>How far from the focus the camera stands, across the ground.</summary>
    public float distance = 10f;

    /// <summary>How high above the focus the camera stands, as parts of <see cref="distance"/>, the first tried first.</summary>
    public float[] lifts = { 0.35f, 0.8f };

    /// <summary>What stands in the way of the view.</summary>
    public int blockingLayers = KitLayers.CameraClipMask;

    // degrees from the player's side, in the order they are tried
    private static readonly float[] Turns = { 0f, 35f, -35f, 70f, -70f, 110f, -110f, 150f, -150f, 180f };

    [NotCopied] private float _heldUntil;

    /// <summary>The focus in the world now.</summary>
    public Vector3 Focus => SceneObject.Parent is { } creature ? creature.Transform.TransformPoint(focus) : Transform.Position;

    /// <summary>Puts the camera at the first clear place round the fall, looking at it; true when one was clear.</summary>
    public bool ChooseView()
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
                if (reach >= length)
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
        LookFrom(at, bestDirection * MathF.Max(0.5f, bestReach - Clearance));
        return false;
    }

    /// <summary>Whether nothing stands between the camera and the fall now.</summary>
    public bool ViewIsClear()
    {
        Vector3 at = Focus;
        Vector3 toCamera = Transform.Position - at;
        float length = toCamera.Length();
        if (length < 1e-3f) return true;
        return !Runtime.GetSystem<PhysicsWorld>().SphereCast(at, Clearance, toCamera / length, length, blockingLayers, out _);
    }

    /// <summary>While the camera is on (the beast switches this on with it): a new place when the view is blocked.</summary>
    protected override void OnUpdate()
    {
        if (Clock.Time < _heldUntil || ViewIsClear()) return;
        ChooseView();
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
}
