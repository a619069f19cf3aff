using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop;

/// <summary>
/// Draws the engine's overlays (the ad networks' banners and full-screen ads) over the interface, in
/// window pixels: boxes of colour, pictures through the scene renderer's textures, and lines of text in
/// the game's font.
/// </summary>
public sealed class OverlayDrawer
{
    private readonly SceneRenderer _renderer;
    private readonly InterfaceDrawer _interface;
    private int _failures;

    public OverlayDrawer(SceneRenderer renderer, InterfaceDrawer interfaceDrawer)
    {
        _renderer = renderer;
        _interface = interfaceDrawer;
    }

    /// <summary>Called once a frame by the host after the interface, inside the window's drawing.</summary>
    public void Draw(Runtime runtime)
    {
        IReadOnlyList<Overlay> overlays = runtime.Overlays.DrawOrder;
        if (overlays.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        for (int i = 0; i < overlays.Count; i++)
        {
            try { DrawShapes(overlays[i].Shapes); }
            catch (Exception e)
            {
                if (_failures++ < 5) Log.Error($"Drawing the overlay {overlays[i].GetType().Name} failed: {e}");
            }
        }
    }

    private void DrawShapes(IReadOnlyList<OverlayShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            OverlayShape s = shapes[i];
            if (s.Colour.A <= 0f || s.Area.Width <= 0f || s.Area.Height <= 0f) continue;
            Color colour = ToColor(s.Colour);
            var area = new Rectangle(s.Area.X, s.Area.Y, s.Area.Width, s.Area.Height);
            if (s.Text != null) DrawLine(s, colour);
            else if (s.Picture == null) Raylib.DrawRectangleRec(area, colour);
            else
            {
                Texture2D texture = _renderer.GpuTexture(s.Picture);
                if (texture.Id == 0) Raylib.DrawRectangleRec(area, colour);
                else Raylib.DrawTexturePro(texture, new Rectangle(0f, 0f, texture.Width, texture.Height), area, Vector2.Zero, 0f, colour);
            }
        }
    }

    private void DrawLine(in OverlayShape s, Color colour)
    {
        GameFont font = _interface.Font;
        string text = s.Text!;
        float size = s.TextSize;
        if (size <= 0f || text.Length == 0) return;
        float width = 0f;
        for (int i = 0; i < text.Length; i++) width += font.Advance(text[i]) * size; // the overlays' texts have no characters beyond the first plane
        float x = TextLayout.LineLeft(width, s.Area, s.Align);
        float y = s.Area.Y + (s.Area.Height - size) * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (cp != ' ') Raylib.DrawTextCodepoint(font.Font, cp, new Vector2(x, y), size, colour);
            x += font.Advance(cp) * size;
        }
    }

    private static Color ToColor(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));
}
