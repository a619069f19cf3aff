using System.Numerics;
using Quarry.Engine;
using Rlgl = Raylib_cs.Rlgl;

namespace Quarry.Desktop.Rendering;

/// <summary>Surfaces of <see cref="SurfaceShader.Water"/>: a few a frame at most, so each sets everything it needs.</summary>
public sealed unsafe partial class SceneRenderer
{
    private readonly WaterProgram _water = new();
    private float _time;              // the game's time, for the water's swells
    private RenderTexture? _passTarget; // what the camera being drawn draws into
    private int _pixelLights;

    private void DrawWater(GpuMesh gpu, Material material, in Matrix4x4 world)
    {
        WaterProgram p = _water;
        if (!p.Valid) return;
        Rlgl.EnableShader(p.Id);
        _boundProgram = -1; // the surface programs bind themselves again after this

        ShaderProgram.Set(p.MatModel, world);
        Matrix4x4 normal = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        Rlgl.SetUniformMatrix(p.MatNormal, normal); // see DrawMesh: the inverse untransposed is GLSL's inverse transpose
        ShaderProgram.Set(p.MatViewProj, _viewProjection);
        ShaderProgram.Set(p.CameraPosition, _cameraPosition);
        ShaderProgram.Set(p.ColDiffuse, material.Colour);
        p.Lighting.Set(_lighting, _sun);
        ShaderProgram.Set(p.Time, _time);
        ShaderProgram.Set(p.Glint, _pixelLights > 0 ? 1f : 0f);

        // a reflection drawn into the very texture this pass draws into cannot be read in the same pass
        Texture? reflection = material.GetTexture(SurfaceShader.ReflectionTexture);
        Matrix4x4 toTexture = default;
        bool reflects = reflection != null && reflection != _passTarget && material.TryGetMatrix(SurfaceShader.ReflectionMatrix, out toTexture);
        ShaderProgram.Set(p.HasReflection, reflects ? 1f : 0f);
        if (reflects)
        {
            ShaderProgram.Set(p.ReflectionMatrix, toTexture);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_resources.Texture(reflection!).Id);
            ShaderProgram.SetUnit(p.ReflectionTexture, 0);
        }

        Sided(material);
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        DrawCalls++;
        Triangles += gpu.IndexCount / 3;
    }
}
