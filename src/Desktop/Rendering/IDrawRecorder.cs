using System.Numerics;
using Quarry.Engine;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Is told every draw of one frame as the renderer and the interface make it — for writing a frame down and
/// drawing it again elsewhere (the frame-time harness's replay). Matrices are the engine's (row vectors);
/// a rig's parts are told one by one, as separate meshes where their joints are.
/// </summary>
public interface IDrawRecorder
{
    /// <summary>A camera's pass begins: its viewport in the frame buffer's pixels (from the bottom-left), its view and projection.</summary>
    void BeginPass(Camera camera, int x, int y, int width, int height, in Matrix4x4 view, in Matrix4x4 projection);

    void Mesh(Mesh mesh, in Matrix4x4 world, Material material);

    /// <summary>Copies of a mesh, each placed by one of <paramref name="placements"/> under <paramref name="world"/>.</summary>
    void Copies(Mesh mesh, ReadOnlySpan<Matrix4x4> placements, in Matrix4x4 world, Material material);

    /// <summary>The sky behind the pass, its view edges as the sky shader takes them.</summary>
    void Sky(Vector3 right, Vector3 up, Vector3 forward);

    void Rectangle(Rectangle area, Color colour);
    void Picture(Texture picture, Rectangle source, Rectangle destination, Color tint);
    void Glyph(int codePoint, Vector2 at, float size, Color colour);

    /// <summary>A filled fan of triangles from its first point, textured across <paramref name="area"/> (plain without a picture).</summary>
    void Fan(ReadOnlySpan<Vector2> points, UiRect area, Texture? picture, Color tint);

    void Scissor(int x, int y, int width, int height);
    void EndScissor();

    /// <summary>A screen canvas, drawn in its own units under <paramref name="zoom"/>.</summary>
    void BeginCanvas(float zoom);

    /// <summary>A world canvas, under raylib's projection and model-view (already in raylib's convention).</summary>
    void BeginWorldCanvas(in Matrix4x4 projection, in Matrix4x4 modelView);

    void EndCanvas();
}
