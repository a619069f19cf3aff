/*
 * Turns the draw calls of one frame into a self-contained FrameDump. The constructor stores the
 * size, font and lighting; after that, 3D draws go into the pass opened by the latest BeginPass,
 * while interface calls go into one list for the whole frame, in call order. Draws refer to meshes
 * and textures by index, and the two dictionaries make sure each object is stored once, on first
 * use. A recorder holds a single dump that only grows, so another frame needs a new recorder.
 */
using System.Numerics;
using Quarry.Desktop;
using Quarry.Desktop.Rendering;
using Quarry.Engine;
using Quarry.Replay;
using Color = Raylib_cs.Color;
using Rectangle = Raylib_cs.Rectangle;

namespace Quarry.Bench.FrameTime;

/// <summary>Writes one frame's draws down as a <see cref="FrameDump"/>, each mesh and picture once.</summary>
internal sealed class DumpRecorder : IDrawRecorder
{
    /// <summary>
    /// Keys compare by identity: two meshes with equal contents get two entries. The value is the
    /// position in the dump's list, so those lists may only be appended to.
    /// </summary>
    private readonly Dictionary<Mesh, int> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, int> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Null until the first BeginPass, then the current pass until the next one; nothing closes it.
    /// </summary>
    private FrameDump.Pass? _pass;

    public DumpRecorder(RenderWorld world, int width, int height)
    {
        // Fog is kept as its start and the inverse of its length: from 50 to 250 gives (50,
        // 0.005). Disabled fog or a span of zero or less gives zero, which also avoids the
        // division. Without a sun the light points straight down and is black.
        SceneLighting l = world.Lighting;
        Sun? sun = world.Sun;
        float span = l.FogEnd - l.FogStart;
        Dump = new FrameDump
        {
            Width = width,
            Height = height,
            FontPath = GameFont.FontPath,
            CharsPath = GameFont.CharsPath,
            FontSize = GameFont.BaseSize,
            Light = new FrameDump.Lighting
            {
                AmbientSky = Rgb(l.AmbientColour), AmbientGround = Rgb(l.AmbientGroundColour),
                SunDirection = sun != null ? Maths.SafeNormalize(sun.Direction) : -Vector3.UnitY,
                SunColour = sun != null ? Rgb(sun.Colour * sun.Intensity) : Vector3.Zero,
                FogColour = Rgb(l.FogColour), Fog = l.FogEnabled && span > 0f ? new Vector2(l.FogStart, 1f / span) : Vector2.Zero,
                SkyTop = Rgb(l.SkyTopColour), SkyHorizon = Rgb(l.SkyHorizonColour), SkyBottom = Rgb(l.SkyBottomColour),
            },
        };
    }

    public FrameDump Dump { get; }

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
    /// <summary>
    /// Red sits in the lowest byte: R 1, G 2, B 3, A 4 packs to 0x04030201. MeshIndex packs vertex
    /// colours in the same order.
    /// </summary>
    private static uint Pack(Color c) => c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;

    public void BeginPass(Camera camera, int x, int y, int width, int height, in Matrix4x4 view, in Matrix4x4 projection)
    {
        _pass = new FrameDump.Pass
        {
            X = x, Y = y, W = width, H = height,
            ClearMode = camera.ClearMode switch
            {
                CameraClear.Sky => FrameDump.Clear.Sky,
                CameraClear.SolidColour => FrameDump.Clear.Colour,
                _ => FrameDump.Clear.DepthOnly,
            },
            Background = Rgb(camera.BackgroundColour),
            View = view,
            Projection = projection,
            CameraPosition = camera.Transform.Position,
        };
        Dump.Passes.Add(_pass);
    }

    /// <summary>
    /// With no pass open, the null-conditional call skips its arguments too, so the mesh and its
    /// texture are not stored either.
    /// </summary>
    public void Mesh(Mesh mesh, in Matrix4x4 world, Material material) =>
        _pass?.Draws.Add(new FrameDump.Draw { Mesh = MeshIndex(mesh), Material = Of(material), Placements = [world] });

    public void Copies(Mesh mesh, ReadOnlySpan<Matrix4x4> placements, in Matrix4x4 world, Material material)
    {
        // The span is only valid during the call, so the matrices need an array of their own.
        // System.Numerics multiplies row vectors, so each placement applies first and the shared
        // world matrix after it; swapping them would move the copies.
        var each = new Matrix4x4[placements.Length];
        for (int i = 0; i < each.Length; i++) each[i] = placements[i] * world;
        _pass?.Draws.Add(new FrameDump.Draw { Mesh = MeshIndex(mesh), Instanced = true, Material = Of(material), Placements = each });
    }

    public void Sky(Vector3 right, Vector3 up, Vector3 forward)
    {
        if (_pass == null) return;
        _pass.DrawsSky = true;
        (_pass.SkyRight, _pass.SkyUp, _pass.SkyForward) = (right, up, forward);
        // The axes are held once per pass, while this marker, with SkyDraw in place of a mesh
        // index, keeps the sky's position in the draw order.
        _pass.Draws.Add(new FrameDump.Draw { Mesh = FrameDump.SkyDraw }); // where it comes among the draws
    }

    public void Rectangle(Rectangle area, Color colour) =>
        Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.Rectangle, Colour = Pack(colour), Numbers = [area.X, area.Y, area.Width, area.Height] });

    /// <summary>
    /// The first four numbers are the source rectangle, the last four the destination.
    /// </summary>
    public void Picture(Texture picture, Rectangle source, Rectangle destination, Color tint) =>
        Dump.Interface.Add(new FrameDump.UiCall
        {
            Kind = FrameDump.UiKind.Picture, Texture = TextureIndex(picture), Colour = Pack(tint),
            Numbers = [source.X, source.Y, source.Width, source.Height, destination.X, destination.Y, destination.Width, destination.Height],
        });

    public void Glyph(int codePoint, Vector2 at, float size, Color colour) =>
        Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.Glyph, Codepoint = codePoint, Colour = Pack(colour), Numbers = [at.X, at.Y, size] });

    public void Fan(ReadOnlySpan<Vector2> points, UiRect area, Texture? picture, Color tint)
    {
        // Four floats per point: x, y, then its position within the area as u, v. With an area at
        // X 100 and 200 wide, a point at x 150 gets u 0.25.
        var numbers = new float[points.Length * 4];
        for (int i = 0; i < points.Length; i++)
        {
            numbers[i * 4] = points[i].X;
            numbers[i * 4 + 1] = points[i].Y;
            numbers[i * 4 + 2] = (points[i].X - area.X) / area.Width;
            numbers[i * 4 + 3] = (points[i].Y - area.Y) / area.Height;
        }
        Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.Fan, Texture = picture == null ? -1 : TextureIndex(picture), Colour = Pack(tint), Numbers = numbers });
    }

    /// <summary>
    /// Scissor and canvas calls are entries in the same list as the shapes, so what they apply to
    /// is known only from the order; reordering the list would change the picture.
    /// </summary>
    public void Scissor(int x, int y, int width, int height) =>
        Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.Scissor, Numbers = [x, y, width, height] });

    public void EndScissor() => Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.EndScissor });

    public void BeginCanvas(float zoom) => Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.ScreenCanvas, Numbers = [zoom] });

    public void BeginWorldCanvas(in Matrix4x4 projection, in Matrix4x4 modelView) =>
        Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.WorldCanvas, Projection = projection, ModelView = modelView });

    /// <summary>
    /// One kind of entry ends both screen and world canvases.
    /// </summary>
    public void EndCanvas() => Dump.Interface.Add(new FrameDump.UiCall { Kind = FrameDump.UiKind.EndCanvas });

    /// <summary>
    /// Texture -1 means no picture. A RenderTexture is recorded that way as well, so its contents
    /// do not enter the dump.
    /// </summary>
    private FrameDump.Material Of(Material m) => new()
    {
        Colour = new Vector4(m.Colour.R, m.Colour.G, m.Colour.B, m.Colour.A),
        Lit = m.Lit, Transparent = m.Transparent, DoubleSided = m.DoubleSided,
        Texture = m.Texture == null || m.Texture is RenderTexture ? -1 : TextureIndex(m.Texture),
    };

    private int MeshIndex(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out int i)) return i;
        int n = mesh.VertexCount;
        // Colours, normals and uvs are kept only when there is exactly one per vertex; otherwise
        // an empty array stands for "none", so a reader never meets a partial set.
        var colours = new uint[mesh.Colours.Length == n ? n : 0];
        for (int k = 0; k < colours.Length; k++)
        {
            Colour c = mesh.Colours[k];
            colours[k] = Colour.ToByte(c.R) | (uint)Colour.ToByte(c.G) << 8 | (uint)Colour.ToByte(c.B) << 16 | (uint)Colour.ToByte(c.A) << 24;
        }
        Dump.Meshes.Add(new FrameDump.DumpMesh
        {
            Positions = mesh.Positions, Normals = mesh.Normals.Length == n ? mesh.Normals : [],
            Uvs = mesh.Uvs.Length == n ? mesh.Uvs : [], Colours = colours, Triangles = mesh.Triangles,
        });
        // The index is taken after the append, so the first mesh gets 0; later draws of the same
        // mesh return early above.
        _meshes[mesh] = i = Dump.Meshes.Count - 1;
        return i;
    }

    private int TextureIndex(Texture t)
    {
        if (_textures.TryGetValue(t, out int i)) return i;
        // Filters are stored as numbers: 0 nearest, 2 trilinear, 1 for anything else. Wrap is 1
        // for clamp and 0 for the rest. Whatever reads the dump has to use the same codes.
        Dump.Textures.Add(new FrameDump.DumpTexture
        {
            Width = t.Width, Height = t.Height, Rgba = t.Pixels,
            Filter = t.Filter switch { TextureFilter.Nearest => 0, TextureFilter.Trilinear => 2, _ => 1 },
            Wrap = t.Wrap == TextureWrap.Clamp ? 1 : 0,
        });
        _textures[t] = i = Dump.Textures.Count - 1;
        return i;
    }
}
