using System.Numerics;
using Quarry.Engine;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// The sun, ambient light and fog of a lit program ("sunDirection", "sunColour", "ambientSky",
/// "ambientGround", "fog", "fogColour"): found once in each program that has them, and set from the scene's
/// light the same way for every surface, so the water is lit and fogged exactly as the ground round it.
/// </summary>
internal readonly struct LightingUniforms
{
    private readonly int _sunDirection, _sunColour, _ambientSky, _ambientGround, _fog, _fogColour;

    public LightingUniforms(Func<string, int> location)
    {
        _sunDirection = location("sunDirection");
        _sunColour = location("sunColour");
        _ambientSky = location("ambientSky");
        _ambientGround = location("ambientGround");
        _fog = location("fog");
        _fogColour = location("fogColour");
    }

    /// <summary>Sets them on the bound program; without a sun, only the ambient light lights the scene.</summary>
    public void Set(SceneLighting lighting, Sun? sun)
    {
        ShaderProgram.SetRgb(_ambientSky, lighting.AmbientColour);
        ShaderProgram.SetRgb(_ambientGround, lighting.AmbientGroundColour);
        ShaderProgram.Set(_sunDirection, sun != null ? Maths.SafeNormalize(sun.Direction) : -Vector3.UnitY);
        ShaderProgram.SetRgb(_sunColour, sun != null ? sun.Colour * sun.Intensity : Colour.Black);
        // fog as its start and the inverse of its depth, so a vertex works it out with one multiply
        float span = lighting.FogEnd - lighting.FogStart;
        ShaderProgram.Set(_fog, lighting.FogEnabled && span > 0f ? new Vector2(lighting.FogStart, 1f / span) : Vector2.Zero);
        ShaderProgram.SetRgb(_fogColour, lighting.FogColour);
    }
}
