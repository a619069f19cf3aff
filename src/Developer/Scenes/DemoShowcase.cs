/*
 * Build lays a terrain collider over the ground, turns each shape into both a box collider and a
 * navigation obstacle, bakes the walkable surface from them, then adds the walker and six falling
 * boxes. From there the behaviours run by themselves. DemoWalker picks the next point once its
 * agent arrives, and sets speed and the animator's bool together; that bool moves the controller
 * between two generated clips, whose joints are found by the rig's part names. DemoAimHighlight
 * stands apart from all this: it swaps the material of whatever the ray from its own transform
 * meets and puts the old one back afterwards.
 */
using System.Numerics;
using Quarry.Engine;

using Quarry.Game.Scenes;

namespace Quarry.Developer.Scenes;

/// <summary>
/// The engine's moving parts on show in the demo: a little two-legged rig that walks and runs a round
/// of points on the walkable surface, around the row of shapes; boxes that drop and tumble down the
/// terrain; and the camera's ray, which lights up whatever it rests on.
/// </summary>
public static class DemoShowcase
{
    /// <summary>
    /// Shared by the controller's declaration, both transitions and DemoWalker, so the name they
    /// use cannot drift apart.
    /// </summary>
    public const string RunningBool = "Running";

    /// <summary>
    /// Needs a current Runtime, and a MeshRenderer with a mesh on each shape; a null in either
    /// place throws.
    /// </summary>
    public static void Build(Heightfield ground, IReadOnlyList<SceneObject> shapes)
    {
        var terrain = new SceneObject("Terrain collider");
        terrain.AddComponent<TerrainCollider>().Heightfield = ground;

        var obstacles = new List<NavObstacle>();
        foreach (SceneObject shape in shapes)
        {
            Aabb bounds = shape.GetComponent<MeshRenderer>()!.Mesh!.Bounds;
            var box = shape.AddComponent<BoxCollider>();
            box.Size = bounds.Size;
            box.Centre = bounds.Centre;
            // The obstacle takes half extents where the collider takes the full size: a shape 2 m
            // wide gives 1 m here. Only the yaw is handed on.
            obstacles.Add(NavObstacle.Box(shape.Transform.Position, bounds.Size * 0.5f, shape.Transform.EulerAngles.Y));
        }
        var surface = NavSurface.Bake(ground, obstacles, new NavBakeSettings { AgentRadius = 0.6f, CellSize = 1f });
        Runtime.Current!.GetSystem<NavigationSystem>().SetSurface(surface);

        BuildWalker(ground);
        BuildTumblingBoxes(ground);
    }

    // ---- the walker --------------------------------------------------------------------------------

    private static void BuildWalker(Heightfield ground)
    {
        var rig = new SceneObject("Walker");
        rig.Transform.Position = new Vector3(-16f, ground.HeightAt(-16f, -2f), -2f);
        // The height 1.35 is repeated in Stride, whose body track writes whole positions; change
        // both together.
        var body = Part(rig, "Body", MeshBuilder.Box(new Vector3(0.9f, 0.7f, 1.3f)), new Vector3(0f, 1.35f, 0f), new Colour(0.95f, 0.55f, 0.2f));
        Part(body, "Head", MeshBuilder.Box(new Vector3(0.55f, 0.5f, 0.6f)), new Vector3(0f, 0.45f, 0.75f), new Colour(0.98f, 0.7f, 0.35f));
        foreach (var (name, x) in new[] { ("LegL", -0.28f), ("LegR", 0.28f) })
        {
            // The hip is an empty pivot 1.05 up. The shin, 1.05 long and centred 0.52 below it,
            // reaches almost to the ground, so turning the hip swings the leg from its top.
            var hip = new SceneObject(name, rig);
            hip.Transform.LocalPosition = new Vector3(x, 1.05f, 0f);
            Part(hip, "Shin", MeshBuilder.Box(new Vector3(0.22f, 1.05f, 0.26f)), new Vector3(0f, -0.52f, 0f), new Colour(0.55f, 0.32f, 0.16f));
        }

        var agent = rig.AddComponent<NavAgent>();
        // The same radius the surface was baked with in Build; keep the two equal.
        agent.Radius = 0.6f;
        agent.StoppingDistance = 0.5f;
        var animator = rig.AddComponent<Animator>();
        animator.Controller = WalkerController();
        var walker = rig.AddComponent<DemoWalker>();
        walker.agent = agent;
        walker.animator = animator;
        walker.round = new[]
        {
            new Vector3(16f, 0f, -2f), new Vector3(0f, 0f, 12f), new Vector3(-16f, 0f, -2f), new Vector3(0f, 0f, -14f),
        };
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 at, Colour colour)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh.Faceted();
        r.Material = new Material(colour) { Name = name };
        return o;
    }

    private static AnimatorController WalkerController()
    {
        var controller = new AnimatorController("Walker").AddBool(RunningBool);
        AnimatorState walk = controller.AddState("Walk", Stride("Walk", 0.9f, 24f));
        AnimatorState run = controller.AddState("Run", Stride("Run", 0.5f, 42f));
        controller.AddTransition(walk, run, 0.2f).WhenBool(RunningBool, true);
        controller.AddTransition(run, walk, 0.3f).WhenBool(RunningBool, false);
        return controller;
    }

    /// <summary>Legs swinging in turn, the body bobbing twice a stride.</summary>
    private static PoseClip Stride(string name, float length, float swing)
    {
        var clip = new PoseClip(name, ClipWrap.Loop, length);
        JointTrack left = clip.Joint("LegL"), right = clip.Joint("LegR"), body = clip.Joint("Body");
        // Five keys at quarter strides. The last repeats the first pose, so the loop closes
        // without a jump.
        for (int k = 0; k <= 4; k++)
        {
            float t = length * k / 4f;
            // For a swing of 24 the keys give 0, 24, 0, -24, 0 degrees, with the other leg
            // mirrored.
            float s = MathF.Sin(k * MathF.PI / 2f) * swing;
            left.Euler(t, s, 0f, 0f);
            right.Euler(t, -s, 0f, 0f);
            body.Position(t, new Vector3(0f, 1.35f + (k % 2 == 0 ? 0f : 0.08f), 0f));
        }
        return clip;
    }

    // ---- the boxes ---------------------------------------------------------------------------------

    private static void BuildTumblingBoxes(Heightfield ground)
    {
        var colours = new[] { new Colour(0.9f, 0.3f, 0.3f), new Colour(0.3f, 0.7f, 0.9f), new Colour(0.95f, 0.85f, 0.3f) };
        var mesh = MeshBuilder.Box(Vector3.One).Faceted();
        for (int i = 0; i < 6; i++)
        {
            // Two rows of three: box 4 falls in column 1, row 1, at x 8.2 and z 11.4.
            float x = 6f + (i % 3) * 2.2f, z = 9f + (i / 3) * 2.4f;
            var box = new SceneObject($"Tumbler {i + 1}");
            // Each box starts 1.5 m higher than the one before, from 8 m for the first to 15.5 m
            // for the last, so they land one after another.
            box.Transform.Position = new Vector3(x, ground.HeightAt(x, z) + 8f + i * 1.5f, z);
            box.Transform.Rotation = Maths.Euler(i * 37f, i * 53f, i * 11f);
            var r = box.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material(colours[i % colours.Length]) { Name = "Tumbler" };
            box.AddComponent<BoxCollider>().Size = Vector3.One;
            box.AddComponent<PhysicsBody>().Mass = 2f;
        }
    }
}

/// <summary>Walks the rig round its points, running every other leg.</summary>
public sealed class DemoWalker : Behaviour
{
    public NavAgent? agent;
    public Animator? animator;
    public Vector3[] round = Array.Empty<Vector3>();
    /// <summary>
    /// -1 means not yet started: the first update skips the arrival test and steps to point 0.
    /// </summary>
    private int _leg = -1;

    protected override void OnUpdate()
    {
        if (agent == null || round.Length == 0) return;
        // Arrival needs both no path left and a remaining distance within the stopping distance
        // plus 0.3, here 0.8.
        if (_leg >= 0 && (agent.HasPath || agent.RemainingDistance > agent.StoppingDistance + 0.3f)) return;
        _leg = (_leg + 1) % round.Length;
        // Odd points are run to. An odd number of points would put two walks together at the wrap:
        // with three, legs 2 and 0.
        bool running = _leg % 2 == 1;
        agent.Speed = running ? 6f : 2f;
        animator?.SetBool(DemoShowcase.RunningBool, running);
        agent.SetDestination(round[_leg]);
    }
}

/// <summary>Lights up the thing in the middle of the view: the camera's ray, cast every frame.</summary>
public sealed class DemoAimHighlight : Behaviour
{
    private static readonly Material Highlight = new(new Colour(1f, 0.95f, 0.35f)) { Name = "Highlight", Lit = false };
    /// <summary>
    /// Set and cleared together with _original, which holds the material this renderer wore before
    /// the highlight.
    /// </summary>
    private MeshRenderer? _lit;
    private Material? _original;

    public SceneObject? Highlighted => _lit?.SceneObject;

    protected override void OnLateUpdate()
    {
        MeshRenderer? target = null;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        // A miss and a hit on something without a renderer, such as the terrain collider, both
        // leave target null, which clears the highlight.
        if (physics.Raycast(Transform.Position, Transform.Forward, 200f, ~0, out Hit hit))
            target = hit.Collider.SceneObject.GetComponent<MeshRenderer>();
        if (target == _lit) return;
        // The old renderer gets its material back before _original is overwritten below. A
        // renderer destroyed while lit is skipped.
        if (_lit != null && !_lit.IsDestroyed) _lit.Material = _original;
        _lit = target;
        _original = target?.Material;
        if (target != null) target.Material = Highlight;
    }
}
