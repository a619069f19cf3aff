/*
 * Redraws one recorded frame through raylib's stock calls. The constructor sends the dump's
 * meshes, pictures, font and shaders to the GPU, so a raylib window must already be open; lighting
 * is set there once, because uniforms keep their values between frames. Draw then replays the
 * camera passes in order and lays the interface over them. The methods share GL's global state and
 * raylib's vertex batch: queued vertices take whatever state holds when the batch is flushed, so
 * flushes stand before state changes, and each helper puts back what it switched. Dispose frees
 * the GPU objects while the window still exists.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Quarry.Desktop.Rendering;
using Raylib_cs;

namespace Quarry.Replay;

/// <summary>
/// A dumped frame loaded into raylib and drawn as a plain raylib program would: a mesh a call
/// (<c>DrawMesh</c>), copies with <c>DrawMeshInstanced</c>, the weapon's pass after a depth clear, the sky
/// as a screen quad, and the interface with raylib's own shapes, pictures and glyphs — outlines as eight
/// copies of each glyph.
/// </summary>
internal sealed unsafe class BareScene : IDisposable
{
    private const int CullFront = 0; // the game's world is left-handed: a front face turns clockwise on the screen

    private readonly FrameDump _dump;
    private readonly Mesh[] _meshes;
    private readonly Texture2D[] _textures;
    private readonly Shader[] _surface = new Shader[4]; // by instanced, then textured
    private readonly Shader _sky;
    private readonly Font _font;
    /// <summary>
    /// One material serves every mesh draw; DrawPass overwrites its shader, albedo colour and
    /// albedo texture before each call, so nothing carries over from the draw before.
    /// </summary>
    private Material _material;
    private Texture2D _white;

    public BareScene(FrameDump dump)
    {
        _dump = dump;
        _meshes = new Mesh[dump.Meshes.Count];
        for (int i = 0; i < _meshes.Length; i++) _meshes[i] = Upload(dump.Meshes[i]);
        _textures = new Texture2D[dump.Textures.Count];
        for (int i = 0; i < _textures.Length; i++) _textures[i] = Upload(dump.Textures[i]);
        for (int i = 0; i < _surface.Length; i++)
        {
            // Bit 1 of the index means instanced and bit 0 textured: 0 is plain, 1 textured, 2
            // instanced, 3 both. DrawPass rebuilds the same index, so the two must change
            // together.
            bool instanced = i >= 2, textured = (i & 1) != 0;
            string[] defines = instanced ? textured ? ["INSTANCED", "TEXTURED"] : ["INSTANCED"] : textured ? ["TEXTURED"] : [];
            _surface[i] = Raylib.LoadShaderFromMemory(ShaderSources.With(ShaderSources.SurfaceVertex, defines), ShaderSources.With(ShaderSources.SurfaceFragment, defines));
            if (instanced)
            {
                // the dump's placements are already in the world; raylib feeds them to the attribute its model-matrix place names
                Raylib.SetShaderValueMatrix(_surface[i], Raylib.GetShaderLocation(_surface[i], "matModel"), Matrix4x4.Identity);
                // A mat4 attribute fills four locations in a row, and this is the first. The
                // identity has to reach the matModel uniform by its own location, since this slot
                // no longer leads there.
                _surface[i].Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_surface[i], "instancePlacement");
            }
        }
        _sky = Raylib.LoadShaderFromMemory(ShaderSources.With(ShaderSources.SkyVertex), ShaderSources.With(ShaderSources.SkyFragment));
        _material = Raylib.LoadMaterialDefault();
        // A handle on raylib's own white texture, for draws without a picture: multiplying by
        // white leaves the colour as it is. raylib owns it, so Dispose leaves it alone.
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _font = LoadFont(dump.FontPath, dump.CharsPath, dump.FontSize);
        foreach (Shader s in _surface) SetLighting(s);
        Set(_sky, "skyTop", dump.Light.SkyTop);
        Set(_sky, "skyHorizon", dump.Light.SkyHorizon);
        Set(_sky, "skyBottom", dump.Light.SkyBottom);
        Set(_sky, "sunDirection", dump.Light.SunDirection);
        Set(_sky, "sunColour", dump.Light.SunColour);
        Set(_sky, "flipY", 1f);
        Set(_sky, "depth", 0.99999f);
    }

    /// <summary>
    /// Passes come first and the interface last, since the interface is drawn without a depth test
    /// and must cover them. DrawPass sets up all the 3D state it needs, so the state the interface
    /// leaves behind doesn't matter to the next frame.
    /// </summary>
    public void Draw()
    {
        foreach (FrameDump.Pass pass in _dump.Passes) DrawPass(pass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _dump.Width, _dump.Height);
        // Bottom is the height and top is 0, so y runs down from the top-left corner in pixels: in
        // a frame 720 high, y = 0 lands on clip +1 and y = 720 on −1.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, _dump.Width, _dump.Height, 0, -1, 1)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        // The passes leave front faces culled, which would drop interface shapes according to the
        // way their corners turn.
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        DrawInterface();
        Rlgl.EnableBackfaceCulling();
    }

    // ---- the 3D passes ---------------------------------------------------------------------------

    private void DrawPass(FrameDump.Pass pass)
    {
        // Draws what is still queued before the viewport and scissor move, or it would land in
        // this pass's rectangle.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(pass.X, pass.Y, pass.W, pass.H);
        Rlgl.EnableScissorTest();
        // A GL clear ignores the viewport but obeys the scissor, so this keeps the clear below
        // from wiping other passes' parts of the frame.
        Rlgl.Scissor(pass.X, pass.Y, pass.W, pass.H);
        if (pass.ClearMode == FrameDump.Clear.DepthOnly)
        {
            // ClearScreenBuffers clears colour and depth together. With colour writes masked, the
            // picture of the earlier passes stays and only their depth goes, so this pass draws
            // over them.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            // Clear.Sky comes here too: the background is laid down first, and the sky covers it
            // when its draw comes up in the list. Channels are cut, not rounded: 0.5 gives 127.
            Vector3 c = pass.Background;
            Rlgl.ClearColor((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f), 255);
            Rlgl.ClearScreenBuffers();
        }
        // raylib multiplies column vectors: its matrices are the engine's turned over
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(pass.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(pass.View));
        // raylib's mvp would do, but the game's shader places a vertex in the world first (it needs the world place for its fog)
        Matrix4x4 viewProjection = Matrix4x4.Transpose(pass.View * pass.Projection);
        // Any of the four shaders may be picked by a draw below, so each gets this pass's camera
        // before the first draw.
        foreach (Shader s in _surface)
        {
            Set(s, "cameraPosition", pass.CameraPosition);
            Raylib.SetShaderValueMatrix(s, Raylib.GetShaderLocation(s, "matViewProj"), viewProjection);
        }
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        // Draws keep the dump's order and nothing is sorted here, so blended draws depend on the
        // order in which they were recorded.
        foreach (FrameDump.Draw d in pass.Draws)
        {
            // The sky's mesh number is −1, so it must be caught before the number is used as an
            // index.
            if (d.Mesh == FrameDump.SkyDraw)
            {
                DrawSky(pass);
                continue;
            }
            FrameDump.Material m = d.Material;
            // A transparent mesh is still tested against depth but doesn't write it, so it can't
            // hide what is drawn after it. Writing must come back on afterwards: with the depth
            // mask off, the next pass's clear would leave the old depth in place.
            if (m.Transparent)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }
            if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
            // An instanced draw with a picture gives 2 + 1 = 3; a single mesh without one gives 0.
            Shader shader = _surface[(d.Instanced ? 2 : 0) + (m.Texture >= 0 ? 1 : 0)];
            Set(shader, "lit", m.Lit ? 1f : 0f);
            _material.Shader = shader;
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color((byte)(m.Colour.X * 255f), (byte)(m.Colour.Y * 255f), (byte)(m.Colour.Z * 255f), (byte)(m.Colour.W * 255f));
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture >= 0 ? _textures[m.Texture] : _white;
            if (d.Instanced)
            {
                // Placements are turned over one by one, as the camera matrices are. A draw that
                // isn't instanced uses only its first placement, so it must have at least one.
                var transforms = new Matrix4x4[d.Placements.Length];
                for (int i = 0; i < transforms.Length; i++) transforms[i] = Matrix4x4.Transpose(d.Placements[i]);
                Raylib.DrawMeshInstanced(_meshes[d.Mesh], _material, transforms, transforms.Length);
            }
            else Raylib.DrawMesh(_meshes[d.Mesh], _material, Matrix4x4.Transpose(d.Placements[0]));
            if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
            if (m.Transparent)
            {
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Fills the pass's viewport with a quad whose corners are −1 to 1. Depth writes are off so the
    /// sky hides nothing drawn later, and culling is off so the quad shows whichever way its
    /// corners turn. EndShaderMode flushes the quad, so it must come before the state is put back.
    /// </summary>
    private void DrawSky(FrameDump.Pass pass)
    {
        Set(_sky, "viewRight", pass.SkyRight);
        Set(_sky, "viewUp", pass.SkyUp);
        Set(_sky, "viewForward", pass.SkyForward);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_sky);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Vertex3f(-1f, -1f, 0f);
        Rlgl.Vertex3f(1f, -1f, 0f);
        Rlgl.Vertex3f(1f, 1f, 0f);
        Rlgl.Vertex3f(-1f, 1f, 0f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    // ---- the interface ---------------------------------------------------------------------------

    private void DrawInterface()
    {
        // Remembers which kind of canvas was opened last, so that EndCanvas undoes the right one.
        // A single flag holds one level: canvases follow each other and don't nest.
        bool world = false;
        foreach (FrameDump.UiCall c in _dump.Interface)
        {
            float[] n = c.Numbers;
            Color colour = Unpack(c.Colour);
            switch (c.Kind)
            {
                case FrameDump.UiKind.ScreenCanvas:
                    // Only the zoom is set; offset, target and rotation stay zero, so the canvas
                    // scales about the top-left corner. At zoom 2 the point (100, 50) lands on
                    // pixel (200, 100).
                    Raylib.BeginMode2D(new Camera2D { Zoom = n[0] });
                    world = false;
                    break;
                case FrameDump.UiKind.WorldCanvas:
                    // Flushes the screen-space shapes first, as the batch is transformed by the
                    // matrices in force when it is drawn. The pixel projection is pushed for
                    // EndCanvas to bring back; the model-view needs no saving, since it is the
                    // identity outside a canvas.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PushMatrix();
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(c.Projection);
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(c.ModelView);
                    world = true;
                    break;
                case FrameDump.UiKind.EndCanvas:
                    if (world)
                    {
                        // The world canvas's shapes must be drawn before its matrices are taken
                        // away.
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.MatrixMode(MatrixMode.Projection);
                        Rlgl.PopMatrix();
                        Rlgl.MatrixMode(MatrixMode.ModelView);
                        Rlgl.LoadIdentity();
                    }
                    else Raylib.EndMode2D();
                    break;
                case FrameDump.UiKind.Rectangle:
                    Raylib.DrawRectangleRec(new Rectangle(n[0], n[1], n[2], n[3]), colour);
                    break;
                case FrameDump.UiKind.Picture:
                    Raylib.DrawTexturePro(_textures[c.Texture], new Rectangle(n[0], n[1], n[2], n[3]), new Rectangle(n[4], n[5], n[6], n[7]), Vector2.Zero, 0f, colour);
                    break;
                case FrameDump.UiKind.Glyph:
                    Raylib.DrawTextCodepoint(_font, c.Codepoint, new Vector2(n[0], n[1]), n[2], colour);
                    break;
                case FrameDump.UiKind.Fan:
                    DrawFan(n, c.Texture >= 0 ? _textures[c.Texture].Id : Rlgl.GetTextureIdDefault(), colour);
                    break;
                case FrameDump.UiKind.Scissor:
                    Raylib.BeginScissorMode((int)n[0], (int)n[1], (int)n[2], (int)n[3]);
                    break;
                case FrameDump.UiKind.EndScissor:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }

    /// <summary>
    /// Each point takes four numbers: x, y, u, v. Twenty numbers make five points and three
    /// triangles, 0-1-2, 0-2-3 and 0-3-4; fewer than three points draw nothing.
    /// </summary>
    private static void DrawFan(float[] n, uint texture, Color colour)
    {
        int points = n.Length / 4;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        for (int i = 1; i + 1 < points; i++)
        {
            Corner(n, 0);
            Corner(n, i);
            Corner(n, i + 1);
            // The batch takes quads, so the last corner is repeated; the quad's second half then
            // has no area.
            Corner(n, i + 1);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(float[] n, int i)
    {
        // The texture coordinate must come first: rlgl stores the current one with each vertex as
        // it is added.
        Rlgl.TexCoord2f(n[i * 4 + 2], n[i * 4 + 3]);
        Rlgl.Vertex2f(n[i * 4], n[i * 4 + 1]);
    }

    // ---- loading ---------------------------------------------------------------------------------

    private void SetLighting(Shader s)
    {
        FrameDump.Lighting l = _dump.Light;
        Set(s, "ambientSky", l.AmbientSky);
        Set(s, "ambientGround", l.AmbientGround);
        Set(s, "sunDirection", l.SunDirection);
        Set(s, "sunColour", l.SunColour);
        Set(s, "fogColour", l.FogColour);
        int fog = Raylib.GetShaderLocation(s, "fog");
        Raylib.SetShaderValue(s, fog, l.Fog, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// A name the shader doesn't have gives location −1, which is ignored, so the same values can
    /// go to all the variants.
    /// </summary>
    private static void Set(Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    private static void Set(Shader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);

    /// <summary>
    /// Red is the lowest byte: 0x80FF4020 gives red 32, green 64, blue 255 and alpha 128.
    /// </summary>
    private static Color Unpack(uint c) => new((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));

    /// <summary>
    /// Copies a mesh into native arrays, because raylib keeps the pointers in the mesh and
    /// UnloadMesh frees them. Normals, texture coordinates or colours whose count differs from the
    /// positions' are replaced whole: by straight up, zero and opaque white.
    /// </summary>
    private static Mesh Upload(FrameDump.DumpMesh d)
    {
        int n = d.Positions.Length;
        var mesh = new Mesh { VertexCount = n, TriangleCount = d.Triangles.Length / 3 };
        mesh.Vertices = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        mesh.Normals = (float*)NativeMemory.Alloc((nuint)(n * 3), sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.Alloc((nuint)(n * 2), sizeof(float));
        mesh.Colors = (byte*)NativeMemory.Alloc((nuint)(n * 4));
        mesh.Indices = (ushort*)NativeMemory.Alloc((nuint)d.Triangles.Length, sizeof(ushort));
        for (int i = 0; i < n; i++)
        {
            Vector3 p = d.Positions[i], q = d.Normals.Length == n ? d.Normals[i] : Vector3.UnitY;
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X; mesh.Normals[i * 3 + 1] = q.Y; mesh.Normals[i * 3 + 2] = q.Z;
            Vector2 uv = d.Uvs.Length == n ? d.Uvs[i] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            uint c = d.Colours.Length == n ? d.Colours[i] : 0xFFFFFFFFu;
            mesh.Colors[i * 4] = (byte)c; mesh.Colors[i * 4 + 1] = (byte)(c >> 8); mesh.Colors[i * 4 + 2] = (byte)(c >> 16); mesh.Colors[i * 4 + 3] = (byte)(c >> 24);
        }
        // raylib's indices are 16 bits wide, so a triangle can name vertices 0 to 65535.
        for (int i = 0; i < d.Triangles.Length; i++) mesh.Indices[i] = (ushort)d.Triangles[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Texture2D Upload(FrameDump.DumpTexture t)
    {
        Texture2D texture;
        // The pixels are pinned only while raylib uploads them; the image is a view of the managed
        // array, so it must not be unloaded.
        fixed (byte* p = t.Rgba)
        {
            var image = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps must exist before the filter is set, since raylib falls back to plain linear
        // when trilinear is asked of a texture without them.
        if (t.Filter == 2) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, t.Filter switch { 0 => TextureFilter.Point, 2 => TextureFilter.Trilinear, _ => TextureFilter.Bilinear });
        Raylib.SetTextureWrap(texture, t.Wrap == 1 ? TextureWrap.Clamp : TextureWrap.Repeat);
        return texture;
    }

    /// <summary>
    /// Builds the glyph list from the characters file, reading whole runes so that a surrogate pair
    /// counts as one character, and skipping repeats and control characters such as line ends. With
    /// no usable characters it takes printable ASCII, 0x20 to 0x7E. Without a font file it returns
    /// raylib's default font, which UnloadFont leaves alone.
    /// </summary>
    private static Font LoadFont(string path, string chars, int size)
    {
        if (!File.Exists(path)) return Raylib.GetFontDefault();
        var points = new List<int>();
        if (File.Exists(chars))
            foreach (Rune r in File.ReadAllText(chars, Encoding.UTF8).EnumerateRunes())
                if (r.Value >= 0x20 && !points.Contains(r.Value)) points.Add(r.Value);
        if (points.Count == 0)
            for (int c = 0x20; c < 0x7F; c++) points.Add(c);
        int[] list = points.ToArray();
        Font font = Raylib.LoadFontEx(path, size, list, list.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    public void Dispose()
    {
        foreach (Mesh m in _meshes) Raylib.UnloadMesh(m);
        foreach (Texture2D t in _textures) Raylib.UnloadTexture(t);
        foreach (Shader s in _surface) Raylib.UnloadShader(s);
        Raylib.UnloadShader(_sky);
        Raylib.UnloadFont(_font);
    }
}
