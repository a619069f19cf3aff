using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game;

/// <summary>
/// The bullet of the bullet camera: a brass round lying along +Z with a short smoke trail, a small trigger
/// ball (with a kinematic body, so the physics reports what it enters), a camera riding just behind it and
/// the pose that camera swings to, beside the bullet, looking back at it.
/// </summary>
public static class BulletTemplate
{
    public const float TriggerRadius = 0.08f;
    public const float BulletLength = 0.12f, BulletRadius = 0.018f;

    /// <summary>Where the camera rides at launch and where it swings to, in the bullet's own space.</summary>
    public static readonly Vector3 CameraStart = new(0f, 0.03f, -0.35f), RotatePointAt = new(0.28f, 0.06f, 0.06f);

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
        // the capsule stands on Y; lay it along the flight
        round.Transform.LocalRotation = Maths.Euler(90f, 0f, 0f);
        var roundRenderer = round.AddComponent<MeshRenderer>();
        roundRenderer.Mesh = MeshBuilder.Capsule(BulletRadius, BulletLength, 12, 3);
        roundRenderer.Material = new Material(new Colour(0.85f, 0.62f, 0.25f)) { Name = "Brass" };
        model.AddComponent<BulletRotate>();

        var trail = new SceneObject("Trail", root);
        // a cone with its tip pointing back, stretched into a thin streak of disturbed air
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.32f);
        trail.Transform.LocalRotation = Maths.Euler(-90f, 0f, 0f);
        trail.Transform.LocalScale = new Vector3(1f, 1f, 1f);
        var trailRenderer = trail.AddComponent<MeshRenderer>();
        trailRenderer.Mesh = MeshBuilder.Cone(BulletRadius * 1.1f, 0.5f, 10);
        trailRenderer.Material = new Material(new Colour(0.9f, 0.9f, 0.95f, 0.35f)) { Name = "Trail", Transparent = true, Lit = false, DoubleSided = true };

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
        rotatePoint.Transform.LocalRotation = Maths.LookRotation(new Vector3(0f, 0f, 0.02f) - RotatePointAt);

        var flight = root.AddComponent<ActionCamMovement>();
        flight.Camera = cameraObject;
        flight.Bullet = model;
        flight.RotatePoint = rotatePoint;
        return root;
    }
}
