using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Kit;

namespace Quarry.Game.Hunt;

/// <summary>
/// The fallen hunter of a lost hunt: the hunter's own body parts (the vest, cap and trousers the player
/// wears) held in one slack pose on one simulated body whose few shapes — legs, torso, arms, head — follow
/// the parts, so it tips over and comes to rest on the ground as a whole. A camera of its own watches it
/// from behind and above, since the player's own view lies on the ground by then.
/// </summary>
public static class PlayerRagdollModel
{
    /// <summary>The body's weight, kilograms.</summary>
    public const float Mass = 80f;

    /// <summary>How far the body leans forward as it is made, degrees: enough to tip it over at once.</summary>
    public const float Lean = 9f;

    /// <summary>How high the body's centre of mass is over the feet while it stands, metres.</summary>
    public const float CentreHeight = 0.95f;

    /// <summary>Where the watching camera stands, from the spawn point (to the right, a little behind and above).</summary>
    public static readonly Vector3 ViewOffset = new(2.3f, 1.9f, -1.3f);

    private static readonly Material BodyMaterial = new(Colour.White) { Name = "Fallen hunter" };

    /// <summary>A template of the fallen hunter: its origin at the feet, facing +Z.</summary>
    public static SceneObject Template()
    {
        SceneObject root = SceneObject.CreateTemplate("Player Ragdoll");
        // the physics takes a body's own origin for its centre of mass, so the body's origin sits at the hips
        // and every part hangs from there
        var body = new SceneObject("Body", root);
        body.Transform.LocalPosition = new Vector3(0f, CentreHeight, 0f);
        body.Transform.LocalRotation = Maths.Euler(Lean, 0f, 0f);
        var physics = body.AddComponent<PhysicsBody>();
        physics.Mass = Mass;

        // the look: the legs a little apart, the arms slack and off the sides
        Part(body, "Hips", PlayerBodyModel.Hips, new Vector3(0f, -CentreHeight, 0f), Quaternion.Identity);
        Part(body, "Left Leg", PlayerBodyModel.Leg, new Vector3(-0.11f, 0.9f - CentreHeight, 0f), Maths.Euler(0f, 0f, -4f));
        Part(body, "Right Leg", PlayerBodyModel.Leg, new Vector3(0.11f, 0.9f - CentreHeight, 0f), Maths.Euler(0f, 0f, 4f));
        Part(body, "Torso", PlayerBodyModel.UpperBody, new Vector3(0f, 1f - CentreHeight, 0f), Maths.Euler(6f, 0f, 0f));
        Part(body, "Left Arm", PlayerBodyModel.Arm, new Vector3(-0.25f, 1.42f - CentreHeight, 0.02f), Maths.Euler(-10f, 0f, -16f));
        Part(body, "Right Arm", PlayerBodyModel.Arm, new Vector3(0.25f, 1.42f - CentreHeight, 0.02f), Maths.Euler(-10f, 0f, 16f));

        // the shapes, a little inside the look so it lies on its clothes, not on air
        Box(body, "Legs Shape", new Vector3(0f, 0.47f - CentreHeight, 0.01f), new Vector3(0.34f, 0.92f, 0.2f));
        Box(body, "Torso Shape", new Vector3(0f, 1.23f - CentreHeight, 0f), new Vector3(0.4f, 0.5f, 0.24f));
        Box(body, "Left Arm Shape", new Vector3(-0.3f, 1.13f - CentreHeight, 0f), new Vector3(0.1f, 0.58f, 0.1f));
        Box(body, "Right Arm Shape", new Vector3(0.3f, 1.13f - CentreHeight, 0f), new Vector3(0.1f, 0.58f, 0.1f));
        var head = body.AddComponent<SphereCollider>();
        head.Radius = 0.12f;
        head.Centre = new Vector3(0f, 1.64f - CentreHeight, 0.01f);

        var view = new SceneObject("Death View", root);
        view.Transform.LocalPosition = ViewOffset;
        Camera camera = view.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Depth = 5f; // over the player's own cameras
        // the player's own body and weapons stay where the player stood: this view leaves them out
        camera.CullingMask = Layers.All & ~(1 << KitLayers.Player) & ~(1 << KitLayers.Weapon);

        var fall = root.AddComponent<RagdollFall>();
        fall.body = physics;
        fall.view = camera;
        return root;
    }

    private static void Part(SceneObject body, string name, Mesh mesh, Vector3 at, Quaternion turn)
    {
        var o = new SceneObject(name, body);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = turn;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = BodyMaterial;
    }

    private static void Box(SceneObject body, string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name, body);
        var box = o.AddComponent<BoxCollider>();
        box.Centre = centre;
        box.Size = size;
    }
}
