using System.Numerics;
using Quarry.Engine;
using Rl = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using UniformType = Raylib_cs.ShaderUniformDataType;

namespace Quarry.Desktop.Rendering;

/// <summary>A compiled GLSL program and the places of its uniforms.</summary>
internal abstract unsafe class ShaderProgram : IDisposable
{
    protected ShaderProgram(string name, string vertex, string fragment)
    {
        Shader = Rl.LoadShaderFromMemory(vertex, fragment);
        // raylib hands back its own default program when ours does not compile or link
        Valid = Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) Log.Error($"The {name} shader did not compile on this GPU; surfaces drawn with it will be missing. See the GL log lines above.");
    }

    public RlShader Shader { get; }
    public bool Valid { get; }
    public uint Id => Shader.Id;

    protected int Location(string uniform) => Valid ? Rl.GetShaderLocation(Shader, uniform) : -1;

    public static void Set(int location, float value) => Rlgl.SetUniform(location, &value, (int)UniformType.Float, 1);
    public static void Set(int location, Vector2 value) => Rlgl.SetUniform(location, &value, (int)UniformType.Vec2, 1);
    public static void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)UniformType.Vec3, 1);
    public static void Set(int location, Colour value) => Rlgl.SetUniform(location, &value, (int)UniformType.Vec4, 1);
    /// <summary>Points a sampler at a texture unit (rlgl's own sampler call means something else: a texture for its batch).</summary>
    public static void SetUnit(int location, int unit) => Rlgl.SetUniform(location, &unit, (int)UniformType.Int, 1);

    public static void SetRgb(int location, Colour value) => Set(location, new Vector3(value.R, value.G, value.B));

    /// <summary>Sets a matrix given in the engine's row-vector convention; GLSL multiplies column vectors, hence the transpose.</summary>
    public static void Set(int location, in Matrix4x4 m) => Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(m));

    public void Dispose()
    {
        if (Valid) Rl.UnloadShader(Shader);
    }
}

/// <summary>The program that draws lit or unlit, fogged surfaces: one variant for single meshes and one for instanced props, each with and without a texture.</summary>
internal sealed class SurfaceProgram : ShaderProgram
{
    public SurfaceProgram(bool instanced, bool textured)
        : base($"surface ({(instanced ? "instanced" : "single")}, {(textured ? "textured" : "plain")})",
            ShaderSources.With(ShaderSources.SurfaceVertex, instanced ? ["INSTANCED"] : []),
            ShaderSources.With(ShaderSources.SurfaceFragment, textured ? ["TEXTURED"] : []))
    {
        Instanced = instanced;
        Textured = textured;
        MatModel = Location("matModel");
        MatNormal = Location("matNormal");
        MatViewProj = Location("matViewProj");
        CameraPosition = Location("cameraPosition");
        ColDiffuse = Location("colDiffuse");
        Lit = Location("lit");
        SunDirection = Location("sunDirection");
        SunColour = Location("sunColour");
        AmbientSky = Location("ambientSky");
        AmbientGround = Location("ambientGround");
        Fog = Location("fog");
        FogColour = Location("fogColour");
        Texture0 = Location("texture0");
    }

    public bool Instanced { get; }
    public bool Textured { get; }
    public int MatModel { get; }
    public int MatNormal { get; }
    public int MatViewProj { get; }
    public int CameraPosition { get; }
    public int ColDiffuse { get; }
    public int Lit { get; }
    public int SunDirection { get; }
    public int SunColour { get; }
    public int AmbientSky { get; }
    public int AmbientGround { get; }
    public int Fog { get; }
    public int FogColour { get; }
    public int Texture0 { get; }

    /// <summary>Which camera pass last set this program's per-camera uniforms.</summary>
    public int PassStamp { get; set; } = -1;
}

internal sealed class SkyProgram : ShaderProgram
{
    public SkyProgram() : base("sky", ShaderSources.With(ShaderSources.SkyVertex), ShaderSources.With(ShaderSources.SkyFragment))
    {
        ViewRight = Location("viewRight");
        ViewUp = Location("viewUp");
        ViewForward = Location("viewForward");
        FlipY = Location("flipY");
        SkyTop = Location("skyTop");
        SkyHorizon = Location("skyHorizon");
        SkyBottom = Location("skyBottom");
        SunDirection = Location("sunDirection");
        SunColour = Location("sunColour");
    }

    public int ViewRight { get; }
    public int ViewUp { get; }
    public int ViewForward { get; }
    public int FlipY { get; }
    public int SkyTop { get; }
    public int SkyHorizon { get; }
    public int SkyBottom { get; }
    public int SunDirection { get; }
    public int SunColour { get; }
}
