using System.Numerics;

namespace Quarry.Engine;

/// <summary>The scene's directional light: it shines along its object's forward direction.</summary>
public sealed class Sun : RenderComponent
{
    public Colour Colour { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>How strong the light is; 1 lights a surface facing it at its full colour.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (from the sun towards the ground).</summary>
    public Vector3 Direction => Transform.Forward;

    private protected override void Register(RenderWorld world) => world.Suns.Add(this);
    private protected override void Unregister(RenderWorld world) => world.Suns.Remove(this);
}
