using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Creatures;

/// <summary>
/// A developer's picture of what a person sees, shown while its <see cref="AI.drawDebugGizmos"/> is set and
/// it is alive: a marker at its feet and one at its eye, a point 0.6 m in front of the eye, and while it has a
/// target its line of sight to where it last knew the target to be (green while the last look was clear, red
/// when it was blocked), a line to the target itself and a bar across the target as wide as it reckons the
/// target to be. Thin unlit beams standing in the world, the lines stopping short of what they point at (so a
/// line at the player does not fill his view): nothing of them collides, so no shot or look is changed by
/// them. The beams are made the first time they are shown; with the switch off nothing is done.
/// </summary>
public sealed class SightGuides : Behaviour
{
    public AI? person;

    private const float Thickness = 0.02f, MarkerSize = 0.1f;

    /// <summary>How far short of what they point at the lines stop.</summary>
    private const float ShortOfEnd = 0.8f;

    // the line to the target is the thinner: where it runs along the line of sight, the sight's colour shows round it
    private static readonly Lazy<Mesh> Beam = new(() => MeshBuilder.Box(new Vector3(Thickness, Thickness, 1f)));
    private static readonly Lazy<Mesh> ThinBeam = new(() => MeshBuilder.Box(new Vector3(Thickness * 0.5f, Thickness * 0.5f, 1f)));
    private static readonly Lazy<Mesh> Marker = new(() => MeshBuilder.Box(new Vector3(MarkerSize)));
    private static readonly Material Clear = Unlit("Sight clear", new Colour(0.2f, 1f, 0.3f));
    private static readonly Material Blocked = Unlit("Sight blocked", new Colour(1f, 0.15f, 0.15f));
    private static readonly Material Target = Unlit("Sight target", new Colour(1f, 0.85f, 0.1f));
    private static readonly Material Body = Unlit("Sight body", Colour.White);
    private static readonly Material Ahead = Unlit("Sight ahead", new Colour(0.2f, 0.85f, 1f));

    [NotCopied] private SceneObject? _root;
    [NotCopied] private Transform? _feet, _eye, _ahead, _sight, _toTarget, _width;
    [NotCopied] private MeshRenderer? _sightLine;

    protected override void OnLateUpdate()
    {
        AI? p = person;
        if (p is not { drawDebugGizmos: true, IsAlive: true })
        {
            if (_root is { ActiveSelf: true }) _root.SetActive(false);
            return;
        }
        if (_root == null) Build(p.Name);
        else if (!_root.ActiveSelf) _root.SetActive(true);

        Vector3 eye = p.EyePosition;
        _feet!.Position = p.Transform.Position;
        _eye!.Position = eye;
        _ahead!.Position = eye + p.Transform.Forward * 0.6f;

        bool hasTarget = p.target != null;
        _sight!.SceneObject.SetActive(hasTarget);
        _toTarget!.SceneObject.SetActive(hasTarget);
        _width!.SceneObject.SetActive(hasTarget && p.targetRadius > 0f);
        if (!hasTarget) return;
        _sightLine!.Material = p.SightBlocked ? Blocked : Clear;
        Stretch(_sight, eye, ShortOf(eye, p.lastVisibleTargetPosition));
        Vector3 aim = p.TargetAimPoint;
        Stretch(_toTarget, eye, ShortOf(eye, aim));
        // across the line to the target, level with the ground
        Vector3 across = Maths.SafeNormalize(Vector3.Cross(Vector3.UnitY, aim - eye));
        if (across == Vector3.Zero) across = Vector3.UnitX;
        Stretch(_width, aim - across * p.targetRadius, aim + across * p.targetRadius);
    }

    protected override void OnDestroyed() => _root?.Destroy();

    private void Build(string name)
    {
        _root = new SceneObject($"Sight Guides ({name})");
        _feet = Part("Feet", Marker.Value, Body);
        _eye = Part("Eye", Marker.Value, Body);
        _ahead = Part("Ahead", Marker.Value, Ahead);
        _sight = Part("Line of Sight", Beam.Value, Clear);
        _sightLine = _sight.SceneObject.GetComponent<MeshRenderer>();
        _toTarget = Part("To Target", ThinBeam.Value, Target);
        _width = Part("Target Width", ThinBeam.Value, Target);
    }

    private Transform Part(string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, _root);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o.Transform;
    }

    private static Vector3 ShortOf(Vector3 from, Vector3 to)
    {
        Vector3 along = to - from;
        float length = along.Length();
        return length <= ShortOfEnd * 2f ? from + along * 0.5f : to - along * (ShortOfEnd / length);
    }

    /// <summary>Lays a beam from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Stretch(Transform beam, Vector3 from, Vector3 to)
    {
        Vector3 along = to - from;
        float length = along.Length();
        beam.Position = (from + to) * 0.5f;
        if (length > 1e-4f) beam.Rotation = Maths.LookRotation(along);
        beam.LocalScale = new Vector3(1f, 1f, MathF.Max(length, 1e-3f));
    }

    private static Material Unlit(string name, Colour colour) => new(colour) { Name = name, Lit = false };
}
