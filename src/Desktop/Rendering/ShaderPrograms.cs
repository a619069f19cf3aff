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

    /// <summary>Sets an array of matrices already transposed for GLSL (rlgl hands them over as they are laid out).</summary>
    public static void SetTransposed(int location, ReadOnlySpan<Matrix4x4> transposed)
    {
        fixed (Matrix4x4* p = transposed) Rlgl.SetUniformMatrices(location, p, transposed.Length);
    }

    public void Dispose()
    {
        if (Valid) Rl.UnloadShader(Shader);
    }
}

/// <summary>How a surface program places its vertices: by one matrix, by each copy's placement, or by each part's matrix.</summary>
internal enum SurfaceKind { Single, Instanced, Skinned }

/// <summary>The program that draws lit or unlit, fogged surfaces: a variant for single meshes, instanced props and skinned rigs, each with and without a texture.</summary>
internal sealed class SurfaceProgram : ShaderProgram
{
    public SurfaceProgram(SurfaceKind kind, bool textured)
        : base($"surface ({kind.ToString().ToLowerInvariant()}, {(textured ? "textured" : "plain")})",
            ShaderSources.With(ShaderSources.SurfaceVertex, Defines(kind, textured)),
            ShaderSources.With(ShaderSources.SurfaceFragment, textured ? ["TEXTURED"] : []))
    {
        Kind = kind;
        Textured = textured;
        MatModel = Location("matModel");
        MatNormal = Location("matNormal");
        MatViewProj = Location("matViewProj");
        CameraPosition = Location("cameraPosition");
        ColDiffuse = Location("colDiffuse");
        Lit = Location("lit");
        Lighting = new LightingUniforms(Location);
        Texture0 = Location("texture0");
        PartPlacement = Location("partPlacement");
    }

    public SurfaceKind Kind { get; }

    private static string[] Defines(SurfaceKind kind, bool textured)
    {
        var defines = new List<string>();
        if (kind == SurfaceKind.Instanced) defines.Add("INSTANCED");
        if (kind == SurfaceKind.Skinned) defines.AddRange(["SKINNED", "PARTS " + RigShape.MaxParts.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (textured) defines.Add("TEXTURED");
        return defines.ToArray();
    }
    public bool Textured { get; }
    public int MatModel { get; }
    public int MatNormal { get; }
    public int MatViewProj { get; }
    public int CameraPosition { get; }
    public int ColDiffuse { get; }
    public int Lit { get; }
    public LightingUniforms Lighting { get; }
    public int Texture0 { get; }
    public int PartPlacement { get; }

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
        Depth = Location("depth");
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
    public int Depth { get; }
    public int SkyTop { get; }
    public int SkyHorizon { get; }
    public int SkyBottom { get; }
    public int SunDirection { get; }
    public int SunColour { get; }
}
