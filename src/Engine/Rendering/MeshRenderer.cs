namespace Quarry.Engine;

/// <summary>Draws a mesh with a material at its object's place in the world, for the cameras that see its object's layer.</summary>
public sealed class MeshRenderer : RenderComponent
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>The batch that draws this renderer with the other parts of its body, while it does (see <see cref="RigBatch.Draws"/>).</summary>
    [NotCopied] internal RigBatch? Batch;
    [NotCopied] internal int BatchSlot;

    /// <summary>Whether a rig batch draws this renderer now, so it is not drawn on its own.</summary>
    public bool IsDrawnByBatch => Batch != null && Batch.Draws(this);

    /// <summary>The box the mesh fills in the world now.</summary>
    public Aabb WorldBounds => Mesh == null ? new Aabb(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    private protected override void Register(RenderWorld world) => world.Renderers.Add(this);
    private protected override void Unregister(RenderWorld world) => world.Renderers.Remove(this);
}
