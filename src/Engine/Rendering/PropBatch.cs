using System.Numerics;
using System.Runtime.InteropServices;

namespace Quarry.Engine;

/// <summary>
/// Many copies of one mesh with one material — trees, rocks, ferns — drawn together. Each copy has its
/// own placement relative to the batch's object; the host uploads the placements once and again only
/// when <see cref="Version"/> changes.
/// </summary>
public sealed class PropBatch : RenderComponent
{
    private List<Matrix4x4> _placements = new();
    [NotCopied] private int _boundsVersion = -1;
    [NotCopied] private Aabb _localBounds;
    [NotCopied] private int _meshVersion = -1;
    [NotCopied] private Mesh? _boundsMesh;
    [NotCopied] private int _farMeshVersion = -1;
    [NotCopied] private Mesh? _boundsFarMesh;

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>A simpler mesh for copies farther than <see cref="FarDistance"/> from the camera, where the detail cannot be seen; null for <see cref="Mesh"/> at every distance.</summary>
    public Mesh? FarMesh { get; set; }

    public float FarDistance { get; set; } = 80f;

    /// <summary>Copies farther than this from the camera are not drawn: small things lost in the fog anyway.</summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>The mesh for copies at <paramref name="distance"/> from the camera: the near one, the far one, or null beyond the draw distance.</summary>
    public Mesh? MeshAt(float distance) =>
        distance > DrawDistance ? null : distance > FarDistance && FarMesh != null ? FarMesh : Mesh;

    public int Count => _placements.Count;

    /// <summary>Goes up by one with every change of the placements.</summary>
    public int Version { get; private set; }

    /// <summary>Each copy's placement relative to the batch's object (scale, then rotation, then position).</summary>
    public ReadOnlySpan<Matrix4x4> Placements => CollectionsMarshal.AsSpan(_placements);

    public Matrix4x4 this[int index]
    {
        get => _placements[index];
        set { _placements[index] = value; Version++; }
    }

    public void Add(in Matrix4x4 placement)
    {
        _placements.Add(placement);
        Version++;
    }

    public void Add(Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public void Add(Vector3 position, float yawDegrees = 0f, float scale = 1f) =>
        Add(position, Maths.Euler(0f, yawDegrees, 0f), new Vector3(scale));

    /// <summary>Makes room for <paramref name="copies"/> copies at once, so a batch filled and emptied again and again never grows mid-play.</summary>
    public void EnsureCapacity(int copies) => _placements.EnsureCapacity(copies);

    /// <summary>How many copies the batch holds without growing; a renderer keeps as much room for them.</summary>
    public int Capacity => _placements.Capacity;

    public void RemoveAt(int index)
    {
        _placements.RemoveAt(index);
        Version++;
    }

    public void Clear()
    {
        if (_placements.Count == 0) return;
        _placements.Clear();
        Version++;
    }

    /// <summary>The box around every copy, relative to the batch's object.</summary>
    public Aabb LocalBounds
    {
        get
        {
            if (_boundsVersion != Version || _boundsMesh != Mesh || _meshVersion != (Mesh?.Version ?? -1) ||
                _boundsFarMesh != FarMesh || _farMeshVersion != (FarMesh?.Version ?? -1))
            {
                _boundsVersion = Version;
                _boundsMesh = Mesh;
                _meshVersion = Mesh?.Version ?? -1;
                _boundsFarMesh = FarMesh;
                _farMeshVersion = FarMesh?.Version ?? -1;
                _localBounds = Measure();
            }
            return _localBounds;
        }
    }

    /// <summary>The box around every copy in the world now.</summary>
    public Aabb WorldBounds => LocalBounds.Transformed(Transform.LocalToWorld);

    /// <summary>The box a copy fills before its placement: around both meshes, near and far.</summary>
    public Aabb MeshBounds => Mesh == null ? default : FarMesh == null ? Mesh.Bounds : Mesh.Bounds.Encapsulate(FarMesh.Bounds);

    private Aabb Measure()
    {
        if (_placements.Count == 0 || Mesh == null) return default;
        Aabb mesh = MeshBounds;
        Aabb all = mesh.Transformed(_placements[0]);
        for (int i = 1; i < _placements.Count; i++) all = all.Encapsulate(mesh.Transformed(_placements[i]));
        return all;
    }

    private protected override void Register(RenderWorld world) => world.PropBatches.Add(this);
    private protected override void Unregister(RenderWorld world) => world.PropBatches.Remove(this);
}
