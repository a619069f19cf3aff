using System.Numerics;

namespace Quarry.Replay;

/// <summary>
/// One frame of the game as plain data, to be drawn again without the game: the meshes and pictures it uses,
/// its lighting, each camera's pass with every draw the game's renderer made in it (a mesh where it stood, a
/// batch of copies, the sky), and the interface's calls in order. Matrices are in the engine's own convention
/// (row vectors, world to clip); colours are 0–1.
/// </summary>
public sealed class FrameDump
{
    public const int Magic = 0x44465251; // "QRFD"
    public const int FormatVersion = 1;

    public int Width, Height;
    public Lighting Light;
    public string FontPath = "", CharsPath = "";
    public int FontSize = 64;
    public List<DumpMesh> Meshes { get; } = new();
    public List<DumpTexture> Textures { get; } = new();
    public List<Pass> Passes { get; } = new();
    public List<UiCall> Interface { get; } = new();

    public struct Lighting
    {
        public Vector3 AmbientSky, AmbientGround, SunDirection, SunColour, FogColour, SkyTop, SkyHorizon, SkyBottom;
        /// <summary>Fog start and one over its span; zero for none.</summary>
        public Vector2 Fog;
    }

    public sealed class DumpMesh
    {
        public Vector3[] Positions = [], Normals = [];
        public Vector2[] Uvs = [];
        /// <summary>RGBA, a byte each, red lowest.</summary>
        public uint[] Colours = [];
        public int[] Triangles = [];
    }

    public sealed class DumpTexture
    {
        public int Width, Height, Filter, Wrap; // filter: 0 point, 1 bilinear, 2 trilinear; wrap: 0 repeat, 1 clamp
        public byte[] Rgba = [];
    }

    public enum Clear { Sky, Colour, DepthOnly }

    public sealed class Pass
    {
        /// <summary>The viewport in the frame buffer's pixels, from the bottom-left as OpenGL takes it.</summary>
        public int X, Y, W, H;
        public Clear ClearMode;
        public Vector3 Background;
        public Matrix4x4 View, Projection;
        public Vector3 CameraPosition;
        /// <summary>The sky's directions at the edges of the view: right and up scaled by the half-view's tangent.</summary>
        public Vector3 SkyRight, SkyUp, SkyForward;
        public bool DrawsSky;
        public List<Draw> Draws { get; } = new();
    }

    public struct Material
    {
        public Vector4 Colour;
        public bool Lit, Transparent, DoubleSided;
        public int Texture; // −1 for none
    }

    /// <summary>The mesh number of the draw that is the sky.</summary>
    public const int SkyDraw = -1;

    /// <summary>A mesh drawn once (one placement) or as copies (one placement each), each placement object to world; or the sky (<see cref="SkyDraw"/>).</summary>
    public sealed class Draw
    {
        public int Mesh;
        public bool Instanced;
        public Material Material;
        public Matrix4x4[] Placements = [];
    }

    public enum UiKind { Rectangle, Picture, Glyph, Fan, Scissor, EndScissor, ScreenCanvas, WorldCanvas, EndCanvas }

    /// <summary>One call of the interface's drawing, its numbers by kind (see <see cref="UiKind"/>).</summary>
    public sealed class UiCall
    {
        public UiKind Kind;
        public int Texture = -1, Codepoint;
        public uint Colour;
        /// <summary>Rectangle: x y w h. Picture: source x y w h, then destination x y w h. Glyph: x y size. Fan: x y (and u v) a point. Scissor: x y w h. Screen canvas: zoom.</summary>
        public float[] Numbers = [];
        /// <summary>A world canvas's projection and model-view, in raylib's convention.</summary>
        public Matrix4x4 Projection, ModelView;
    }

    // ---- the file --------------------------------------------------------------------------------

    public void Save(string path)
    {
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(Width);
        w.Write(Height);
        W(w, Light.AmbientSky); W(w, Light.AmbientGround); W(w, Light.SunDirection); W(w, Light.SunColour);
        W(w, Light.FogColour); W(w, Light.SkyTop); W(w, Light.SkyHorizon); W(w, Light.SkyBottom);
        w.Write(Light.Fog.X); w.Write(Light.Fog.Y);
        w.Write(FontPath);
        w.Write(CharsPath);
        w.Write(FontSize);
        w.Write(Meshes.Count);
        foreach (DumpMesh m in Meshes)
        {
            WriteArray(w, m.Positions, W);
            WriteArray(w, m.Normals, W);
            WriteArray(w, m.Uvs, (bw, v) => { bw.Write(v.X); bw.Write(v.Y); });
            WriteArray(w, m.Colours, (bw, v) => bw.Write(v));
            WriteArray(w, m.Triangles, (bw, v) => bw.Write(v));
        }
        w.Write(Textures.Count);
        foreach (DumpTexture t in Textures)
        {
            w.Write(t.Width); w.Write(t.Height); w.Write(t.Filter); w.Write(t.Wrap);
            w.Write(t.Rgba.Length);
            w.Write(t.Rgba);
        }
        w.Write(Passes.Count);
        foreach (Pass p in Passes)
        {
            w.Write(p.X); w.Write(p.Y); w.Write(p.W); w.Write(p.H);
            w.Write((int)p.ClearMode);
            W(w, p.Background);
            W(w, p.View); W(w, p.Projection);
            W(w, p.CameraPosition); W(w, p.SkyRight); W(w, p.SkyUp); W(w, p.SkyForward);
            w.Write(p.DrawsSky);
            w.Write(p.Draws.Count);
            foreach (Draw d in p.Draws)
            {
                w.Write(d.Mesh);
                w.Write(d.Instanced);
                w.Write(d.Material.Colour.X); w.Write(d.Material.Colour.Y); w.Write(d.Material.Colour.Z); w.Write(d.Material.Colour.W);
                w.Write(d.Material.Lit); w.Write(d.Material.Transparent); w.Write(d.Material.DoubleSided); w.Write(d.Material.Texture);
                WriteArray(w, d.Placements, W);
            }
        }
        w.Write(Interface.Count);
        foreach (UiCall c in Interface)
        {
            w.Write((int)c.Kind); w.Write(c.Texture); w.Write(c.Codepoint); w.Write(c.Colour);
            WriteArray(w, c.Numbers, (bw, v) => bw.Write(v));
            W(w, c.Projection); W(w, c.ModelView);
        }
    }

    public static FrameDump Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        if (r.ReadInt32() != Magic || r.ReadInt32() != FormatVersion) throw new InvalidDataException($"{path} is not a frame dump of this version");
        var d = new FrameDump { Width = r.ReadInt32(), Height = r.ReadInt32() };
        d.Light = new Lighting
        {
            AmbientSky = V3(r), AmbientGround = V3(r), SunDirection = V3(r), SunColour = V3(r),
            FogColour = V3(r), SkyTop = V3(r), SkyHorizon = V3(r), SkyBottom = V3(r), Fog = new Vector2(r.ReadSingle(), r.ReadSingle()),
        };
        d.FontPath = r.ReadString();
        d.CharsPath = r.ReadString();
        d.FontSize = r.ReadInt32();
        int meshes = r.ReadInt32();
        for (int i = 0; i < meshes; i++)
            d.Meshes.Add(new DumpMesh
            {
                Positions = ReadArray(r, V3), Normals = ReadArray(r, V3),
                Uvs = ReadArray(r, br => new Vector2(br.ReadSingle(), br.ReadSingle())),
                Colours = ReadArray(r, br => br.ReadUInt32()), Triangles = ReadArray(r, br => br.ReadInt32()),
            });
        int textures = r.ReadInt32();
        for (int i = 0; i < textures; i++)
        {
            var t = new DumpTexture { Width = r.ReadInt32(), Height = r.ReadInt32(), Filter = r.ReadInt32(), Wrap = r.ReadInt32() };
            t.Rgba = r.ReadBytes(r.ReadInt32());
            d.Textures.Add(t);
        }
        int passes = r.ReadInt32();
        for (int i = 0; i < passes; i++)
        {
            var p = new Pass { X = r.ReadInt32(), Y = r.ReadInt32(), W = r.ReadInt32(), H = r.ReadInt32(), ClearMode = (Clear)r.ReadInt32() };
            p.Background = V3(r);
            p.View = M(r); p.Projection = M(r);
            p.CameraPosition = V3(r); p.SkyRight = V3(r); p.SkyUp = V3(r); p.SkyForward = V3(r);
            p.DrawsSky = r.ReadBoolean();
            int draws = r.ReadInt32();
            for (int k = 0; k < draws; k++)
            {
                var draw = new Draw { Mesh = r.ReadInt32(), Instanced = r.ReadBoolean() };
                draw.Material = new Material
                {
                    Colour = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()),
                    Lit = r.ReadBoolean(), Transparent = r.ReadBoolean(), DoubleSided = r.ReadBoolean(), Texture = r.ReadInt32(),
                };
                draw.Placements = ReadArray(r, M);
                p.Draws.Add(draw);
            }
            d.Passes.Add(p);
        }
        int calls = r.ReadInt32();
        for (int i = 0; i < calls; i++)
        {
            var c = new UiCall { Kind = (UiKind)r.ReadInt32(), Texture = r.ReadInt32(), Codepoint = r.ReadInt32(), Colour = r.ReadUInt32() };
            c.Numbers = ReadArray(r, br => br.ReadSingle());
            c.Projection = M(r);
            c.ModelView = M(r);
            d.Interface.Add(c);
        }
        return d;
    }

    private static void W(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    private static void W(BinaryWriter w, Matrix4x4 m)
    {
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++) w.Write(m[row, column]);
    }

    private static Vector3 V3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static Matrix4x4 M(BinaryReader r)
    {
        var m = new Matrix4x4();
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++) m[row, column] = r.ReadSingle();
        return m;
    }

    private static void WriteArray<T>(BinaryWriter w, T[] items, Action<BinaryWriter, T> write)
    {
        w.Write(items.Length);
        foreach (T item in items) write(w, item);
    }

    private static T[] ReadArray<T>(BinaryReader r, Func<BinaryReader, T> read)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > 64_000_000) throw new InvalidDataException($"an array of {n} items");
        var items = new T[n];
        for (int i = 0; i < n; i++) items[i] = read(r);
        return items;
    }
}
