using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Kit;

namespace Quarry.Game.Shooting;

/// <summary>
/// The bullet of the bullet camera: a pointed copper round lying along +Z with a thin streak of disturbed air
/// behind it, a small trigger ball (with a kinematic body, so the physics reports what it enters), a camera
/// riding just behind it and the pose that camera swings to: beside and a little behind the bullet, looking
/// past it along the flight, so the round is seen from the side and the dinosaur ahead stays in view (the
/// camera is left behind near the target, still looking that way, and watches the strike).
/// </summary>
public static class BulletTemplate
{
    public const float TriggerRadius = 0.08f;
    public const float BulletLength = 0.12f, BulletRadius = 0.018f;

    /// <summary>How far the streak of air trails behind the round: short of the riding camera, which would see a longer one as a wedge across the view.</summary>
    public const float TrailLength = 0.11f;

    /// <summary>A jacketed round: a short cylinder with a slight boat tail and a pointed nose, flat-shaded, centred on its middle.</summary>
    private static readonly Lazy<Mesh> RoundMesh = new(() =>
    {
        // brighter than the metal really is: a dark round reads as a twig against the jungle
        var copper = new Colour(1f, 0.76f, 0.36f);
        var bright = new Colour(1f, 0.62f, 0.34f);
        float half = BulletLength * 0.5f, r = BulletRadius;
        return new ModelParts()
            .Rod(new Vector3(0f, 0f, -half), new Vector3(0f, 0f, -half + 0.012f), r * 0.82f, copper, 10)
            .Rod(new Vector3(0f, 0f, -half + 0.012f), new Vector3(0f, 0f, 0.01f), r, copper, 10)
            .Point(new Vector3(0f, 0f, 0.01f), new Vector3(0f, 0f, half), r, bright, 10)
            .Build("Round");
    });

    /// <summary>Where the camera rides at launch and where it swings to, in the bullet's own space.</summary>
    public static readonly Vector3 CameraStart = new(0f, 0.03f, -0.35f), RotatePointAt = new(0.2f, 0.06f, -0.3f);

    /// <summary>Where, ahead of the bullet, the swung camera looks.</summary>
    public static readonly Vector3 RotatePointLooksAt = new(0f, 0f, 0.9f);

    /// <summary>The bullet camera draws over the first-person cameras (the weapons' camera sits at 1).</summary>
    public const float CameraDepth = 2f;

    public static SceneObject Build()
    {
        SceneObject root = SceneObject.CreateTemplate("Action bullet");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.Radius = TriggerRadius;
        trigger.IsTrigger = true;
        root.AddComponent<PhysicsBody>().IsKinematic = true;

        var model = new SceneObject("Bullet model", root);
        var round = new SceneObject("Round", model);
        var roundRenderer = round.AddComponent<MeshRenderer>();
        roundRenderer.Mesh = RoundMesh.Value;
        roundRenderer.Material = new Material(Colour.White) { Name = "Round" };
        model.AddComponent<BulletRotate>();

        var trail = new SceneObject("Trail", root);
        // a cone with its tip pointing back, stretched into a thin streak of disturbed air
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -BulletLength * 0.5f - TrailLength * 0.5f);
        trail.Transform.LocalRotation = Maths.Euler(-90f, 0f, 0f);
        var trailRenderer = trail.AddComponent<MeshRenderer>();
        trailRenderer.Mesh = MeshBuilder.Cone(BulletRadius * 0.9f, TrailLength, 10);
        trailRenderer.Material = new Material(new Colour(0.92f, 0.93f, 0.97f, 0.3f)) { Name = "Trail", Transparent = true, Lit = false, DoubleSided = true };

        var cameraObject = new SceneObject("Bullet camera", root);
        cameraObject.Transform.LocalPosition = CameraStart;
        cameraObject.Transform.LocalRotation = Maths.LookRotation(new Vector3(0f, 0f, 0.35f) - CameraStart);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = CameraDepth;
        camera.NearClip = 0.01f;
        camera.FieldOfView = 55f;
        camera.CullingMask = KitLayers.BulletMask;

        var rotatePoint = new SceneObject("Rotate point", root);
        rotatePoint.Transform.LocalPosition = RotatePointAt;
        rotatePoint.Transform.LocalRotation = Maths.LookRotation(RotatePointLooksAt - RotatePointAt);

        var flight = root.AddComponent<ActionCamMovement>();
        flight.Camera = cameraObject;
        flight.Bullet = model;
        flight.RotatePoint = rotatePoint;
        return root;
    }
}
