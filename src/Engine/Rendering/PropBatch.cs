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

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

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
            if (_boundsVersion != Version || _boundsMesh != Mesh || (Mesh != null && _meshVersion != Mesh.Version))
            {
                _boundsVersion = Version;
                _boundsMesh = Mesh;
                _meshVersion = Mesh?.Version ?? -1;
                _localBounds = Measure();
            }
            return _localBounds;
        }
    }

    /// <summary>The box around every copy in the world now.</summary>
    public Aabb WorldBounds => LocalBounds.Transformed(Transform.LocalToWorld);

    private Aabb Measure()
    {
        if (_placements.Count == 0 || Mesh == null) return default;
        Aabb mesh = Mesh.Bounds;
        Aabb all = mesh.Transformed(_placements[0]);
        for (int i = 1; i < _placements.Count; i++) all = all.Encapsulate(mesh.Transformed(_placements[i]));
        return all;
    }

    private protected override void Register(RenderWorld world) => world.PropBatches.Add(this);
    private protected override void Unregister(RenderWorld world) => world.PropBatches.Remove(this);
}
