using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Effects;

/// <summary>Still water that reflects what stands round it: a pond, a pool, an oasis.</summary>
public static class ReflectingWater
{
    /// <summary>
    /// A flat square of water <paramref name="size"/> across at <paramref name="centre"/> (its edges hidden in
    /// the banks), on the water layer, drawn by the water shader in <paramref name="colour"/> (its alpha the
    /// water's opacity seen from above) with a material of its own, and reflecting through a <see cref="MirrorReflection"/>.
    /// </summary>
    public static MirrorReflection Add(string name, SceneObject? parent, Vector3 centre, float size, Colour colour)
    {
        MirrorReflection.DefineWaterLayer();
        var water = new SceneObject(name, parent) { Layer = MirrorReflection.WaterLayer };
        water.Transform.Position = centre;
        var r = water.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Plane(size, size);
        r.Material = new Material(colour) { Name = name + " water", Transparent = true, Shader = SurfaceShader.Water };
        return water.AddComponent<MirrorReflection>();
    }
}
