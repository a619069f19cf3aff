namespace Quarry.Engine;

/// <summary>
/// Draws the parts of one jointed body — a creature's rig, each part a <see cref="MeshRenderer"/> on its
/// joint — together, in one call instead of one a part, with the lower-detail parts of the shape beyond
/// <see cref="FarDistance"/> and the coarsest beyond <see cref="DistantDistance"/>. Each part goes where its joint is, so the poses look as they do part by part.
/// A part renderer is drawn by the batch only while it still shows the shape's mesh with the batch's opaque
/// material on the batch's layer; one changed in any of these ways is drawn on its own, as any renderer is.
/// </summary>
public sealed class RigBatch : RenderComponent
{
    public RigShape? Shape { get; set; }

    /// <summary>The material of the whole body; parts with another are drawn on their own.</summary>
    public Material? Material { get; set; }

    private MeshRenderer?[] _parts = Array.Empty<MeshRenderer?>();

    /// <summary>Each part's renderer, in the order of the shape's parts.</summary>
    public MeshRenderer?[] Parts
    {
        get => _parts;
        set
        {
            Unlink();
            _parts = value ?? Array.Empty<MeshRenderer?>();
            if (RegistrySlot >= 0) Link();
        }
    }

    /// <summary>Beyond this distance from the camera the body is drawn with the shape's far parts.</summary>
    public float FarDistance { get; set; } = 40f;

    /// <summary>Beyond this distance from the camera the body is drawn with the shape's distant parts.</summary>
    public float DistantDistance { get; set; } = 75f;

    /// <summary>Whether <paramref name="part"/> is drawn by this batch now rather than on its own.</summary>
    public bool Draws(MeshRenderer part)
    {
        if (part.Batch != this || RegistrySlot < 0 || Shape == null || Material == null || Material.Transparent) return false;
        int slot = part.BatchSlot;
        return slot < Shape.Count && part.Mesh == Shape.Parts[slot] && part.Material == Material && part.SceneObject.Layer == SceneObject.Layer;
    }

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        Link();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Unlink();
    }

    private void Link()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            if (_parts[i] is not { } part) continue;
            part.Batch = this;
            part.BatchSlot = i;
        }
    }

    private void Unlink()
    {
        foreach (MeshRenderer? part in _parts)
            if (part != null && part.Batch == this) part.Batch = null;
    }

    private protected override void Register(RenderWorld world) => world.RigBatches.Add(this);
    private protected override void Unregister(RenderWorld world) => world.RigBatches.Remove(this);
}
