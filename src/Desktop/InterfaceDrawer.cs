using System.Numerics;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Raylib_cs;
using Image = Quarry.Engine.Image;

namespace Quarry.Desktop;

/// <summary>
/// Draws the engine's interface over the 3D picture: the world canvases first (through the main camera,
/// in perspective, and only where no screen graphic covers world panels), then the screen canvases by
/// their sort order. Screen canvases are drawn in canvas units under a scale, world canvases under the
/// camera's matrices, so both share one drawing path.
/// Pictures are textures like any other: the scene renderer's resources send them to the GPU once and
/// again when their version changes, and let them go when nothing has drawn them for a while.
/// </summary>
public sealed unsafe class InterfaceDrawer : IDisposable
{
    private readonly SceneRenderer _renderer;
    // pictures the GPU refused, each logged once
    private readonly HashSet<Texture> _refused = new(ReferenceEqualityComparer.Instance);
    private GameFont? _font;
    private int _failures;

    // the scissor rectangle in force, in pixels; width 0 when none is
    private int _sx, _sy, _sw, _sh;
    private bool _scissor;

    // the part of the screen a world canvas is being drawn into, in pixels; null for the whole screen
    private UiRect? _region;

    public InterfaceDrawer(SceneRenderer renderer) => _renderer = renderer;

    /// <summary>Told every call of the frames drawn while it is set (see <see cref="IDrawRecorder"/>).</summary>
    public IDrawRecorder? Recorder { get; set; }

    /// <summary>The game's font, loaded on first use; the overlays write with it too.</summary>
    internal GameFont Font => _font ??= GameFont.Load();

    /// <summary>Called once a frame by the host after the cameras have drawn, inside the window's drawing.</summary>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        InterfaceSystem? ui = runtime.FindSystem<InterfaceSystem>();
        if (ui == null || screenWidth <= 0 || screenHeight <= 0) return;
        Font.Outlines?.BakeWanted(); // before anything of this frame's interface is drawn
        var screen = new Vector2(screenWidth, screenHeight);
        bool haveView = ui.TryGetViewpoint(out Viewpoint view);
        Control? focused = ui.Focused;

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // perspective and fans can turn triangles over; nothing here has a back
        Rlgl.DisableDepthTest();
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            // a world panel at the eye, or behind it, would be drawn across the whole view
            if (c.Mode == CanvasMode.World && (!haveView || !c.InView)) continue;
            try
            {
                if (c.Mode == CanvasMode.World)
                {
                    BeginWorld(c, view);
                    DrawWorldCanvas(c, view, ui.WorldPanelAreas, screen);
                }
                else
                {
                    Raylib.BeginMode2D(new Camera2D { Zoom = c.Scale });
                    Recorder?.BeginCanvas(c.Scale);
                    DrawCanvas(c, haveView, view);
                    if (focused != null && focused.Rect.Canvas == c) DrawFocus(c, focused);
                }
            }
            catch (Exception e)
            {
                if (_failures++ < 5) Log.Error($"Drawing the canvas '{c.Name}' failed: {e}");
            }
            finally
            {
                _region = null;
                EndScissor();
                if (c.Mode == CanvasMode.World) EndWorld();
                else Raylib.EndMode2D();
                Recorder?.EndCanvas();
            }
        }
        Rlgl.EnableBackfaceCulling();
    }

    // ---- canvases ----------------------------------------------------------------------------------

    private static Matrix4x4 ForRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m); // raylib multiplies column vectors

    private void BeginWorld(Canvas c, in Viewpoint view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ForRaylib(view.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ForRaylib(c.CanvasToWorld * view.View));
        Recorder?.BeginWorldCanvas(ForRaylib(view.Projection), ForRaylib(c.CanvasToWorld * view.View));
    }

    private static void EndWorld()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    /// <summary>A world canvas, once for each part of the screen that no screen graphic covering world panels hides.</summary>
    private void DrawWorldCanvas(Canvas canvas, in Viewpoint view, IReadOnlyList<UiRect> areas, Vector2 screen)
    {
        if (areas.Count == 1 && areas[0] == new UiRect(0f, 0f, screen.X, screen.Y))
        {
            DrawCanvas(canvas, true, view);
            return;
        }
        bool bounded = ProjectedBounds(canvas, new UiRect(0f, 0f, canvas.Size.X, canvas.Size.Y), view, out UiRect onScreen);
        for (int i = 0; i < areas.Count; i++)
        {
            if (bounded && areas[i].Intersect(onScreen).IsEmpty) continue;
            _region = areas[i];
            DrawCanvas(canvas, true, view);
        }
        _region = null;
    }

    private void DrawCanvas(Canvas canvas, bool haveView, in Viewpoint view)
    {
        List<Graphic> list = canvas.DrawList;
        for (int i = 0; i < list.Count; i++)
        {
            Graphic g = list[i];
            if (!g.IsActiveAndEnabled) continue;
            SetClip(canvas, g, haveView, view);
            if (g is Image image) DrawImage(image);
            else if (g is Text text) DrawText(text);
        }
    }

    private static readonly Color FocusColour = new(255, 214, 64, 255);
    private static readonly Color FocusShadow = new(0, 0, 0, 170);

    /// <summary>A frame around the control with the focus, over its canvas's graphics and under the canvases above.</summary>
    private void DrawFocus(Canvas canvas, Control focused)
    {
        if (focused.Target is { IsClipped: true } target) SetClip(canvas, target, false, default);
        else EndScissor();
        UiRect a = focused.Rect.Area;
        if (a.IsEmpty) return;
        var outer = new Rectangle(a.X - 7f, a.Y - 7f, a.Width + 14f, a.Height + 14f);
        var inner = new Rectangle(a.X - 5f, a.Y - 5f, a.Width + 10f, a.Height + 10f);
        Raylib.DrawRectangleLinesEx(outer, 9f, FocusShadow);
        Raylib.DrawRectangleLinesEx(inner, 5f, FocusColour);
    }

    private void SetClip(Canvas canvas, Graphic g, bool haveView, in Viewpoint view)
    {
        UiRect pixels;
        if (!g.IsClipped) pixels = UiRect.Everything;
        else if (canvas.Mode == CanvasMode.Screen) pixels = g.Clip.Scaled(canvas.Scale);
        // a corner behind the camera: no rectangle on the screen bounds it
        else if (!haveView || !ProjectedBounds(canvas, g.Clip, view, out pixels)) pixels = UiRect.Everything;
        if (_region is { } region) pixels = pixels.Intersect(region);
        else if (pixels == UiRect.Everything)
        {
            EndScissor();
            return;
        }
        int x = (int)MathF.Floor(pixels.X), y = (int)MathF.Floor(pixels.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(pixels.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(pixels.Bottom) - y);
        if (_scissor && x == _sx && y == _sy && w == _sw && h == _sh) return;
        EndScissor();
        Raylib.BeginScissorMode(x, y, w, h);
        Recorder?.Scissor(x, y, w, h);
        (_scissor, _sx, _sy, _sw, _sh) = (true, x, y, w, h);
    }

    private static bool ProjectedBounds(Canvas canvas, UiRect r, in Viewpoint view, out UiRect pixels)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < 4; k++)
        {
            var corner = new Vector3(k % 2 == 0 ? r.X : r.Right, k < 2 ? r.Y : r.Bottom, 0f);
            Vector3 s = view.WorldToScreen(Vector3.Transform(corner, canvas.CanvasToWorld));
            if (s.Z <= Viewpoint.NearDistance)
            {
                pixels = default;
                return false;
            }
            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
        }
        pixels = UiRect.FromCorners(min, max);
        return true;
    }

    private void EndScissor()
    {
        if (!_scissor) return;
        Raylib.EndScissorMode();
        Recorder?.EndScissor();
        _scissor = false;
    }

    // ---- images ------------------------------------------------------------------------------------

    private static Color ToColor(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));

    private void DrawImage(Image image)
    {
        Colour colour = image.DrawColour;
        if (colour.A <= 0f) return;
        UiRect area = image.Area;
        if (area.Width <= 0f || area.Height <= 0f) return;
        Color tint = ToColor(colour);
        bool hasPicture = TryTexture(image.Picture, out Texture2D texture);
        switch (image.Fill)
        {
            case FillMode.Radial:
                DrawRadial(image, area, tint, hasPicture ? texture.Id : Rlgl.GetTextureIdDefault(), hasPicture ? image.Picture : null);
                break;
            case FillMode.Horizontal:
            {
                UiRect part = FillGeometry.HorizontalPart(area, image.FillAmount, image.FillFromEnd);
                if (part.Width <= 0f) return;
                if (!hasPicture) DrawRectangle(ToRectangle(part), tint);
                else
                {
                    (float left, float right) = FillGeometry.HorizontalSpan(image.FillAmount, image.FillFromEnd);
                    var source = new Rectangle(left * texture.Width, 0f, (right - left) * texture.Width, texture.Height);
                    DrawPicture(image.Picture!, texture, source, ToRectangle(part), tint);
                }
                break;
            }
            default:
                if (!hasPicture) DrawRectangle(ToRectangle(area), tint);
                else DrawPicture(image.Picture!, texture, new Rectangle(0f, 0f, texture.Width, texture.Height), ToRectangle(area), tint);
                break;
        }
    }

    private static Rectangle ToRectangle(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    private void DrawRectangle(Rectangle area, Color tint)
    {
        Raylib.DrawRectangleRec(area, tint);
        Recorder?.Rectangle(area, tint);
    }

    private void DrawPicture(Texture picture, Texture2D texture, Rectangle source, Rectangle destination, Color tint)
    {
        Raylib.DrawTexturePro(texture, source, destination, Vector2.Zero, 0f, tint);
        Recorder?.Picture(picture, source, destination, tint);
    }

    private void DrawRadial(Image image, UiRect area, Color tint, uint textureId, Texture? picture)
    {
        Span<Vector2> fan = stackalloc Vector2[FillGeometry.MaxFanPoints];
        int n = FillGeometry.RadialFan(area, image.FillAmount, image.FillStartAngle, image.FillFromEnd, fan);
        if (n < 3) return;
        Recorder?.Fan(fan[..n], area, picture, tint);
        // each triangle goes as a quad with its last corner twice: rlgl keeps a texture only across draws of one kind, and quads are the kind the rest of the interface draws
        Rlgl.CheckRenderBatchLimit((n - 2) * 4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 1; i + 1 < n; i++)
        {
            FanVertex(fan[0], area);
            FanVertex(fan[i], area);
            FanVertex(fan[i + 1], area);
            FanVertex(fan[i + 1], area);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FanVertex(Vector2 p, UiRect area)
    {
        Rlgl.TexCoord2f((p.X - area.X) / area.Width, (p.Y - area.Y) / area.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private bool TryTexture(Texture? picture, out Texture2D texture)
    {
        texture = default;
        if (picture == null) return false;
        texture = _renderer.GpuTexture(picture);
        if (texture.Id != 0) return true;
        if (_refused.Add(picture))
            Log.Error($"The picture '{picture.Name}' ({picture.Width} × {picture.Height}) could not be sent to the GPU; its image is drawn in plain colour.");
        return false;
    }

    // ---- texts -------------------------------------------------------------------------------------

    private static readonly Vector2[] OutlineDirections =
    {
        new(1f, 0f), new(-1f, 0f), new(0f, 1f), new(0f, -1f),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    /// <summary>What a pass over a text's glyphs draws.</summary>
    private enum GlyphPass { Fill, Shadow, Outline }

    private void DrawText(Text text)
    {
        GameFont font = Font;
        string content = text.Content;
        if (content.Length == 0) return;
        Colour colour = text.DrawColour;
        if (colour.A <= 0f) return;
        float size = text.Size * text.LayoutScale;
        if (size <= 0f) return;
        text.Layout.Update(content, size, text.Area.Width, text.Wrap, font);
        float d = text.EffectDistance * text.LayoutScale;
        if (text.Effect == TextEffect.Shadow) DrawGlyphs(text, font, size, GlyphPass.Shadow, d, colour);
        else if (text.Effect == TextEffect.Outline) DrawGlyphs(text, font, size, GlyphPass.Outline, d, colour);
        DrawGlyphs(text, font, size, GlyphPass.Fill, d, colour);
    }

    private void DrawGlyphs(Text text, GameFont font, float size, GlyphPass pass, float distance, Colour colour)
    {
        Color fill = ToColor(pass == GlyphPass.Fill ? colour : text.EffectColour.WithAlpha(text.EffectColour.A * colour.A));
        Vector2 offset = pass == GlyphPass.Shadow ? new Vector2(distance, distance) : Vector2.Zero;
        IReadOnlyList<TextLine> lines = text.Layout.Lines;
        string content = text.Content;
        float step = size * text.LineSpacing;
        UiRect area = text.Area;
        float y = TextLayout.BlockTop(lines.Count, size, text.LineSpacing, area, text.Vertical) + offset.Y;
        for (int l = 0; l < lines.Count; l++, y += step)
        {
            TextLine line = lines[l];
            float x = TextLayout.LineLeft(line.Width, area, text.Horizontal) + offset.X;
            int end = line.Start + line.Length;
            for (int i = line.Start; i < end; i++)
            {
                int cp = content[i];
                if (char.IsHighSurrogate(content[i]) && i + 1 < end && char.IsLowSurrogate(content[i + 1]))
                    cp = char.ConvertToUtf32(content[i], content[++i]);
                if (cp != ' ' && cp != '\t')
                {
                    var at = new Vector2(x, y);
                    if (pass != GlyphPass.Outline)
                    {
                        Raylib.DrawTextCodepoint(font.Font, cp, at, size, fill);
                        Recorder?.Glyph(cp, at, size, fill);
                    }
                    else
                    {
                        bool baked = font.Outlines != null && font.Outlines.TryDraw(cp, at, size, distance, text.EffectColour, colour.A);
                        for (int k = 0; k < OutlineDirections.Length; k++)
                        {
                            if (!baked) Raylib.DrawTextCodepoint(font.Font, cp, at + OutlineDirections[k] * distance, size, fill);
                            // a recording keeps the eight copies a plain text drawing makes
                            Recorder?.Glyph(cp, at + OutlineDirections[k] * distance, size, fill);
                        }
                    }
                }
                x += font.Advance(cp) * size;
            }
        }
    }

    public void Dispose()
    {
        _font?.Dispose();
        _font = null;
    }
}
