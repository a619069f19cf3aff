using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The joints of one creature's rig and the low-poly parts each joint carries, in the joint's own space.
/// A design is made once per kind of creature; <see cref="Build"/> puts a copy of its joints under an object,
/// one mesh renderer a joint, so that pose clips naming the joints' paths move the parts with them, and a
/// <see cref="RigBatch"/> that draws all the parts in one call (with fewer triangles far away).
/// Joints rest unturned: a clip's rotation of a joint is its whole turn from the rest pose.
/// </summary>
public sealed class RigDesign
{
    private readonly List<JointDesign> _joints = new();
    private readonly Dictionary<string, int> _byPath = new(StringComparer.Ordinal);
    private bool _finished;
    private RigShape? _shape;

    public RigDesign(string name) => Name = name;

    public string Name { get; }

    /// <summary>Adds a joint named <paramref name="name"/> under <paramref name="parentPath"/> ("" for the rig's object) at <paramref name="position"/> in its parent's space; returns its path.</summary>
    public string Joint(string parentPath, string name, Vector3 position)
    {
        if (_finished) throw new InvalidOperationException($"Rig \"{Name}\" is finished; no joint can be added.");
        if (parentPath.Length > 0 && !_byPath.ContainsKey(parentPath))
            throw new ArgumentException($"Rig \"{Name}\" has no joint \"{parentPath}\" to hang \"{name}\" from.", nameof(parentPath));
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        if (_byPath.ContainsKey(path)) throw new ArgumentException($"Rig \"{Name}\" has a joint \"{path}\" already.", nameof(name));
        _byPath[path] = _joints.Count;
        _joints.Add(new JointDesign(path, name, parentPath, position));
        return path;
    }

    public JointDesign this[string path] =>
        _byPath.TryGetValue(path, out int i) ? _joints[i] : throw new ArgumentException($"Rig \"{Name}\" has no joint \"{path}\".", nameof(path));

    /// <summary>Where the joint at <paramref name="path"/> rests, in the rig object's space.</summary>
    public Vector3 RestPosition(string path)
    {
        Vector3 p = Vector3.Zero;
        for (string at = path; at.Length > 0; at = this[at].ParentPath) p += this[at].Position;
        return p;
    }

    /// <summary>The box round every part at rest, in the rig object's space.</summary>
    public Aabb RestBounds()
    {
        Finish();
        Aabb? all = null;
        foreach (JointDesign j in _joints)
        {
            if (j.Mesh == null) continue;
            Vector3 at = RestPosition(j.Path);
            var box = new Aabb(j.Mesh.Bounds.Min + at, j.Mesh.Bounds.Max + at);
            all = all?.Encapsulate(box) ?? box;
        }
        return all ?? new Aabb(Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Adds parts to the joint at <paramref name="path"/>.</summary>
    public RigDesign Add(string path, params MeshPart[] parts)
    {
        if (_finished) throw new InvalidOperationException($"Rig \"{Name}\" is finished; no part can be added.");
        this[path].Parts.AddRange(parts);
        return this;
    }

    /// <summary>The meshes of the joints that carry parts, near and far, in the order of the joints.</summary>
    public RigShape Shape => Finish()._shape!;

    /// <summary>Combines each joint's parts into one flat-shaded mesh, and their far and distant versions into others; the design is then fixed.</summary>
    public RigDesign Finish()
    {
        if (_finished) return this;
        var near = new List<Mesh>();
        var far = new List<Mesh?>();
        var distant = new List<Mesh?>();
        foreach (JointDesign j in _joints)
        {
            if (j.Parts.Count == 0) continue;
            j.Mesh = MeshBuilder.Combine(Name + " " + j.Name, j.Parts.ToArray()).Faceted();
            j.FarMesh = Coarser(j, "far", Shapes.Far);
            j.DistantMesh = Coarser(j, "distant", Shapes.Distant);
            near.Add(j.Mesh);
            far.Add(j.FarMesh);
            distant.Add(j.DistantMesh);
        }
        _shape = new RigShape(Name, near.ToArray(), far.ToArray(), distant.ToArray());
        _finished = true;
        return this;
    }

    private Mesh? Coarser(JointDesign j, string level, Func<MeshPart, MeshPart?> coarser)
    {
        var parts = new List<MeshPart>();
        foreach (MeshPart part in j.Parts)
            if (coarser(part) is { } kept) parts.Add(kept);
        return parts.Count == 0 ? null : MeshBuilder.Combine(Name + " " + j.Name + " " + level, parts.ToArray()).Faceted();
    }

    /// <summary>Puts the rig's joints under <paramref name="root"/>, every part coloured by its vertices under <paramref name="material"/>.</summary>
    public void Build(SceneObject root, Material material)
    {
        Finish();
        var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var parts = new List<MeshRenderer?>();
        foreach (JointDesign j in _joints)
        {
            SceneObject parent = j.ParentPath.Length == 0 ? root : made[j.ParentPath];
            var o = new SceneObject(j.Name, parent);
            o.Transform.LocalPosition = j.Position;
            if (j.Mesh != null)
            {
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = j.Mesh;
                r.Material = material;
                parts.Add(r);
            }
            made[j.Path] = o;
        }
        var batch = root.AddComponent<RigBatch>();
        batch.Shape = _shape;
        batch.Material = material;
        batch.Parts = parts.ToArray();
    }
}

/// <summary>One joint of a rig design.</summary>
public sealed class JointDesign(string path, string name, string parentPath, Vector3 position)
{
    public string Path { get; } = path;
    public string Name { get; } = name;
    public string ParentPath { get; } = parentPath;
    public Vector3 Position { get; } = position;
    public List<MeshPart> Parts { get; } = new();
    public Mesh? Mesh { get; internal set; }

    /// <summary>The joint's parts as they are drawn far away; null when all are too small to see there.</summary>
    public Mesh? FarMesh { get; internal set; }

    /// <summary>The joint's parts as they are drawn in the distance; null when all are too small to see there.</summary>
    public Mesh? DistantMesh { get; internal set; }
}
