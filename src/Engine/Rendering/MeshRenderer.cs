namespace Quarry.Engine;

/// <summary>Draws a mesh with a material at its object's place in the world, for the cameras that see its object's layer.</summary>
public sealed class MeshRenderer : RenderComponent
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>The box the mesh fills in the world now.</summary>
    public Aabb WorldBounds => Mesh == null ? new Aabb(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    private protected override void Register(RenderWorld world) => world.Renderers.Add(this);
    private protected override void Unregister(RenderWorld world) => world.Renderers.Remove(this);
}
