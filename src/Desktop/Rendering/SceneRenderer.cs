using System.Numerics;
using Quarry.Engine;
using Rlgl = Raylib_cs.Rlgl;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace Quarry.Desktop.Rendering;

/// <summary>
/// Draws the engine's rendering model: every enabled camera from the lowest depth up, each into its
/// rectangle of the screen or of its render texture — cleared to the sky, a colour or depth only — then
/// the opaque surfaces it sees, the sky behind them, and the transparent ones farthest first.
/// </summary>
/// <remarks>
/// The world is left-handed and so is camera space (+Z ahead); the projection takes it straight into
/// OpenGL's clip space, which mirrors depth. The picture keeps x right and y up, so a triangle wound
/// clockwise seen from its front stays clockwise on the screen — which OpenGL calls a back face. Culling
/// therefore drops OpenGL's "front" faces on the screen; a render texture is drawn upside down (to keep
/// its rows top first like every other texture), which turns the winding round again.
/// </remarks>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1; // rlgl's face names

    /// <summary>Where the sky is drawn in clip-space depth: at the far end, behind everything else the camera draws.</summary>
    private const float SkyDepth = 0.99999f;

    private readonly GpuResources _resources = new();
    private readonly SurfaceProgram[] _surface = new SurfaceProgram[6];
    private readonly Matrix4x4[] _partPlacements = new Matrix4x4[RigShape.MaxParts];
    private readonly SkyProgram _sky;
    private readonly uint _skyVao, _skyBuffer;
    private readonly List<Transparent> _transparent = new();
    private readonly List<MeshDraw> _meshes = new();
    private readonly List<CellDraw> _cells = new();
    private readonly DepthSlices _slices = new();
    private readonly ScenePreloader _preloader;
    private long _frame;
    private int _pass;
    private bool _loggedFailure;

    // per frame, for the cameras drawn in turn
    private RenderWorld? _world;
    private float _scaleX, _scaleY;
    private int _renderWidth, _renderHeight;

    // per camera pass
    private Matrix4x4 _viewProjection;
    private Frustum _frustum;
    private Vector3 _cameraPosition;
    private SceneLighting _lighting = new();
    private Sun? _sun;
    private int _sceneCullFace;
    private float _skyDepth;
    private float _detailScale = 1f;
    private int _boundProgram = -1;

    public SceneRenderer()
    {
        for (int i = 0; i < _surface.Length; i++) _surface[i] = new SurfaceProgram((SurfaceKind)(i >> 1), textured: (i & 1) != 0);
        _sky = new SkyProgram();
        _preloader = new ScenePreloader(_resources);
        (_skyVao, _skyBuffer) = MakeSkyQuad();
    }

    /// <summary>Told every draw of the frames drawn while it is set; null to draw without telling anyone.</summary>
    public IDrawRecorder? Recorder { get; set; }

    /// <summary>Draw calls in the last frame: one a mesh, one a visible cell of props, one a rig, one a sky.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in the last frame.</summary>
    public long Triangles { get; private set; }

    /// <summary>Meshes, textures and prop batches uploaded in the last frame (0 once a scene has settled).</summary>
    public int Uploads => _resources.Uploads;

    /// <summary>Meshes, textures, render targets and prop batches held on the GPU now (the soak watches it stay bounded).</summary>
    public int ResourcesHeld => _resources.Held;

    /// <summary>
    /// The GPU side of an engine texture, uploaded when new or changed — for drawing it elsewhere (the
    /// interface's pictures). A render texture's rows are top first, like a picture's: draw it without
    /// the usual upside-down source rectangle.
    /// </summary>
    public Raylib_cs.Texture2D GpuTexture(Texture texture) => _resources.Texture(texture);

    /// <summary>
    /// Draws every camera of <paramref name="runtime"/>. <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// is the window's size in the units of the pointer; <paramref name="renderWidth"/> × <paramref name="renderHeight"/> its frame buffer's pixels.
    /// </summary>
    public void Render(Runtime runtime, int screenWidth, int screenHeight, int renderWidth, int renderHeight)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        _resources.BeginFrame(_frame);
        Rlgl.DrawRenderBatchActive(); // anything raylib queued goes first
        _preloader.Continue(runtime.Scenes.SceneBeingBuilt);
        try
        {
            RenderWorld? world = runtime.FindSystem<RenderWorld>();
            if (world != null) LetGoOfReleased(world);
            _time = runtime.Clock.Time;
            IReadOnlyList<Camera>? cameras = world?.CamerasInDrawOrder();
            if (world == null || cameras == null || cameras.Count == 0)
            {
                ClearWhole(renderWidth, renderHeight);
                return;
            }
            _lighting = world.Lighting;
            _sun = world.Sun;
            _world = world;
            _scaleX = screenWidth > 0 ? (float)renderWidth / screenWidth : 1f;
            _scaleY = screenHeight > 0 ? (float)renderHeight / screenHeight : 1f;
            _renderWidth = renderWidth;
            _renderHeight = renderHeight;
            _slices.Plan(cameras);
            world.DrawCameras(this); // a mirror draws its reflection before the camera that sees it begins
        }
        catch (Exception e)
        {
            // a broken frame must not end the game; say it once, not sixty times a second
            if (!_loggedFailure) Log.Error($"Drawing the scene failed: {e}");
            _loggedFailure = true;
        }
        finally
        {
            RestoreState(renderWidth, renderHeight);
            // the raster threads start on the 3D picture now, while the interface is sent, instead of at the swap
            GlCalls.Flush();
        }
    }

    void ICameraDrawer.DrawInTurn(Camera camera, int turn) =>
        DrawCamera(_world!, camera, turn, _scaleX, _scaleY, _renderWidth, _renderHeight);

    private static void ClearWhole(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 255);
        GlCalls.ClearColourDepthStencil(colour: true);
    }

    private void DrawCamera(RenderWorld world, Camera camera, int slice, float scaleX, float scaleY, int renderWidth, int renderHeight)
    {
        _pass++;
        bool toTexture = camera.Target != null;
        int outW, outH;
        if (toTexture)
        {
            RlRenderTexture target = _resources.Target(camera.Target!);
            Rlgl.EnableFramebuffer(target.Id);
            outW = camera.Target!.Width;
            outH = camera.Target.Height;
            scaleX = scaleY = 1f;
        }
        else
        {
            Rlgl.DisableFramebuffer();
            outW = renderWidth;
            outH = renderHeight;
        }

        // the camera's rectangle, from the engine's top-left fractions to OpenGL's bottom-left pixels
        ScreenRect r = camera.PixelRect;
        int x = (int)MathF.Round(r.X * scaleX), w = (int)MathF.Round(r.Width * scaleX);
        int top = (int)MathF.Round(r.Y * scaleY), h = (int)MathF.Round(r.Height * scaleY);
        if (w <= 0 || h <= 0) return;
        int y = toTexture ? top : outH - top - h;
        Rlgl.Viewport(x, y, w, h);
        Rlgl.EnableScissorTest();
        ScissorTo(camera.Scissor, x, y, w, h, toTexture);
        // a camera drawn over another keeps to a nearer slice of the depth instead of clearing it; one drawn
        // on its own (a reflection, on request) has all of its target's depth
        bool onItsOwn = slice < 0;
        if (onItsOwn || _slices.IsFirst(slice) || camera.ClearMode != CameraClear.DepthOnly) Clear(camera);

        Matrix4x4 projection = camera.ProjectionMatrix;
        if (toTexture) projection *= Matrix4x4.CreateScale(1f, -1f, 1f);
        Matrix4x4 viewProjection = camera.ViewMatrix * projection;
        _frustum = camera.ViewFrustum();
        (float near, float far) = onItsOwn ? (0f, 1f) : _slices[slice];
        _viewProjection = viewProjection * DepthSlices.Into(near, far);
        Recorder?.BeginPass(camera, x, y, w, h, camera.ViewMatrix, projection);
        _skyDepth = (far - near) * SkyDepth + far + near - 1f;
        _cameraPosition = camera.Transform.Position;
        // a smaller picture shows each thing in fewer pixels (as many fewer as the square root of its area
        // says): its props take their coarser shapes, and the smallest go, that much nearer
        _detailScale = MathF.Max(1f, MathF.Sqrt((float)renderWidth * renderHeight / ((float)w * h)));
        _sceneCullFace = toTexture != world.InvertedWinding ? CullBack : CullFront;
        _passTarget = camera.Target;
        _pixelLights = world.PixelLightCount;
        _boundProgram = -1;

        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(_sceneCullFace);

        _transparent.Clear();
        DrawOpaque(world, camera);
        if (camera.ClearMode == CameraClear.Sky) DrawSky(camera, toTexture);
        DrawTransparent();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Cuts drawing to the camera's scissor, in the pixels of its rectangle at (x, y) of w × h (a texture's picture stands upside down).</summary>
    private static void ScissorTo(ScreenRect scissor, int x, int y, int w, int h, bool toTexture)
    {
        ScreenRect cut = scissor.ClampedToUnit();
        int left = (int)MathF.Floor(cut.X * w), right = (int)MathF.Ceiling(cut.Right * w);
        int top = (int)MathF.Floor(cut.Y * h), bottom = (int)MathF.Ceiling(cut.Bottom * h);
        Rlgl.Scissor(x + left, toTexture ? y + top : y + h - bottom, right - left, bottom - top);
    }

    private void Clear(Camera camera)
    {
        Rlgl.EnableDepthMask(); // a depth clear obeys the depth mask
        // the sky fills every pixel that nothing else covers, so clearing the colour under it would only
        // cost the raster threads a write of the whole picture
        bool skyCovers = camera.ClearMode == CameraClear.Sky && _sky.Valid;
        if (camera.ClearMode == CameraClear.DepthOnly || skyCovers)
        {
            GlCalls.ClearColourDepthStencil(colour: false);
            return;
        }
        Colour c = camera.BackgroundColour;
        Rlgl.ClearColor(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), 255);
        GlCalls.ClearColourDepthStencil(colour: true);
    }

    // ---- opaque ------------------------------------------------------------------------------------

    /// <summary>
    /// The opaque surfaces, nearest first, so that what lies behind them fails the depth test before it is
    /// shaded: first the props (the trees in front of the hills, the ferns over the ground), then the rigs,
    /// then the single meshes (the ground, the scenery), each kind by distance. A recording is told them in
    /// the engine's order, as a renderer that sorts nothing draws them.
    /// </summary>
    private void DrawOpaque(RenderWorld world, Camera camera)
    {
        _meshes.Clear();
        _cells.Clear();
        IReadOnlyList<MeshRenderer> renderers = world.ActiveRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer mr = renderers[i];
            Mesh? mesh = mr.Mesh;
            Material? material = mr.Material;
            if (mesh == null || material == null || !camera.Sees(mr.SceneObject.Layer) || mr.IsDrawnByBatch) continue;
            // uploaded (and kept) whether in view or not, so turning round never waits for an upload
            GpuMesh? gpu = _resources.Mesh(mesh);
            if (gpu == null) continue;
            Matrix4x4 world4 = mr.Transform.LocalToWorld;
            Aabb bounds = mesh.Bounds.Transformed(world4);
            if (!_frustum.Intersects(bounds)) continue;
            if (material.Transparent)
            {
                _transparent.Add(new Transparent(mr, null, 0, false, Vector3.DistanceSquared(bounds.Centre, _cameraPosition)));
                continue;
            }
            float near = bounds.DistanceTo(_cameraPosition);
            _meshes.Add(new MeshDraw(gpu, material, world4, near * near));
            Recorder?.Mesh(mesh, world4, material);
        }

        IReadOnlyList<PropBatch> batches = world.ActivePropBatches;
        for (int i = 0; i < batches.Count; i++)
        {
            PropBatch pb = batches[i];
            if (pb.Material == null || pb.Mesh == null || !camera.Sees(pb.SceneObject.Layer)) continue;
            GpuPropBatch? gpu = _resources.Batch(pb);
            if (gpu == null) continue;
            Matrix4x4 world4 = pb.Transform.LocalToWorld;
            for (int c = 0; c < gpu.CellCount; c++)
            {
                Aabb bounds = gpu[c].LocalBounds.Transformed(world4);
                if (!_frustum.Intersects(bounds)) continue;
                // the cell's nearest point decides its detail, so no copy is drawn coarser than its distance allows
                float near = bounds.DistanceTo(_cameraPosition);
                Mesh? detail = pb.MeshAt(near * _detailScale);
                if (detail == null) continue;
                if (camera.DrawsFarShapes && pb.FarMesh != null) detail = pb.FarMesh;
                bool far = detail == pb.FarMesh && gpu.FarMesh != null;
                if (pb.Material.Transparent)
                {
                    _transparent.Add(new Transparent(null, pb, c, far, Vector3.DistanceSquared(bounds.Centre, _cameraPosition)));
                    continue;
                }
                _cells.Add(new CellDraw(gpu, c, far, pb.Material, world4, near * near));
                Recorder?.Copies(far ? gpu.FarMesh!.Source : gpu.Mesh.Source, gpu.Placements(c), world4, pb.Material);
            }
        }

        SortNearestFirst(_cells);
        for (int i = 0; i < _cells.Count; i++)
        {
            CellDraw d = _cells[i];
            DrawCell(d.Batch, d.Cell, d.Far, d.Material, d.World);
        }

        IReadOnlyList<RigBatch> rigs = world.ActiveRigBatches;
        for (int i = 0; i < rigs.Count; i++)
        {
            RigBatch rig = rigs[i];
            if (rig.Shape == null || rig.Material == null || !camera.Sees(rig.SceneObject.Layer)) continue;
            GpuRig? gpu = _resources.Rig(rig.Shape);
            if (gpu == null) continue;
            if (!PlaceParts(rig, out Aabb bounds) || !_frustum.Intersects(bounds)) continue;
            float distance = bounds.DistanceTo(_cameraPosition);
            DrawRig(distance > rig.DistantDistance ? gpu.Distant : distance > rig.FarDistance ? gpu.Far : gpu.Near, gpu.Source, rig.Material);
        }

        SortNearestFirst(_meshes);
        for (int i = 0; i < _meshes.Count; i++)
        {
            MeshDraw d = _meshes[i];
            DrawMesh(d.Gpu, d.Material, d.World);
        }
    }

    private interface IByDistance
    {
        float DistanceSquared { get; }
    }

    /// <summary>An opaque mesh to draw, by the squared distance of its nearest point.</summary>
    private readonly record struct MeshDraw(GpuMesh Gpu, Material Material, Matrix4x4 World, float DistanceSquared) : IByDistance;

    /// <summary>An opaque cell of props to draw, by the squared distance of its nearest point.</summary>
    private readonly record struct CellDraw(GpuPropBatch Batch, int Cell, bool Far, Material Material, Matrix4x4 World, float DistanceSquared) : IByDistance;

    /// <summary>An insertion sort: some tens of draws, nearly in last frame's order, and no allocation.</summary>
    private static void SortNearestFirst<T>(List<T> items) where T : struct, IByDistance
    {
        for (int i = 1; i < items.Count; i++)
        {
            T t = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared > t.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = t;
        }
    }

    private void DrawMesh(GpuMesh gpu, Material material, in Matrix4x4 world)
    {
        if (material.Shader == SurfaceShader.Water)
        {
            DrawWater(gpu, material, world);
            return;
        }
        SurfaceProgram program = Use(SurfaceKind.Single, material);
        if (!program.Valid) return;
        ShaderProgram.Set(program.MatModel, world);
        Matrix4x4 normal = Matrix4x4.Invert(world, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        // the inverse, uploaded without the transpose that Set adds for column vectors, is the inverse transpose GLSL needs
        Rlgl.SetUniformMatrix(program.MatNormal, normal);
        Sided(material);
        Rlgl.EnableVertexArray(gpu.Vao);
        Rlgl.DrawVertexArrayElements(0, gpu.IndexCount, null);
        DrawCalls++;
        Triangles += gpu.IndexCount / 3;
    }

    /// <summary>
    /// Each part's place, transposed for GLSL, into the part matrices — nothing (a collapsed part) for a part the
    /// batch does not draw now — and the box round the drawn parts; false when it draws none.
    /// </summary>
    private bool PlaceParts(RigBatch rig, out Aabb bounds)
    {
        bounds = default;
        bool any = false;
        RigShape shape = rig.Shape!;
        MeshRenderer?[] parts = rig.Parts;
        for (int p = 0; p < shape.Count; p++)
        {
            MeshRenderer? part = p < parts.Length ? parts[p] : null;
            if (part == null || part.RegistrySlot < 0 || !rig.Draws(part))
            {
                _partPlacements[p] = default;
                continue;
            }
            Matrix4x4 world = part.Transform.LocalToWorld;
            _partPlacements[p] = Matrix4x4.Transpose(world);
            Aabb box = shape.Parts[p].Bounds.Transformed(world);
            bounds = any ? bounds.Encapsulate(box) : box;
            any = true;
        }
        return any;
    }

    private void DrawRig(GpuRig.Body body, RigShape shape, Material material)
    {
        SurfaceProgram program = Use(SurfaceKind.Skinned, material);
        if (!program.Valid) return;
        ShaderProgram.SetTransposed(program.PartPlacement, _partPlacements.AsSpan(0, shape.Count));
        Sided(material);
        Rlgl.EnableVertexArray(body.Vao);
        Rlgl.DrawVertexArray(0, body.VertexCount);
        DrawCalls++;
        if (Recorder != null) RecordParts(shape, material);
        Triangles += body.VertexCount / 3;
    }

    /// <summary>A rig's drawn parts, one by one (the near ones, as a renderer without rigs would draw them).</summary>
    private void RecordParts(RigShape shape, Material material)
    {
        for (int p = 0; p < shape.Count; p++)
            if (_partPlacements[p] != default) Recorder!.Mesh(shape.Parts[p], Matrix4x4.Transpose(_partPlacements[p]), material);
    }

    private void DrawCell(GpuPropBatch gpu, int cell, bool far, Material material, in Matrix4x4 world)
    {
        SurfaceProgram program = Use(SurfaceKind.Instanced, material);
        if (!program.Valid) return;
        ShaderProgram.Set(program.MatModel, world);
        Sided(material);
        ref readonly GpuPropBatch.Cell c = ref gpu[cell];
        int indices = far ? gpu.FarMesh!.IndexCount : gpu.Mesh.IndexCount;
        Rlgl.EnableVertexArray(far ? c.FarVao : c.Vao);
        Rlgl.DrawVertexArrayElementsInstanced(0, indices, null, c.Count);
        DrawCalls++;
        Triangles += (long)indices / 3 * c.Count;
    }

    private void Sided(Material material)
    {
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        else Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Binds the right program for the material and sets what the camera pass and the material decide.</summary>
    private SurfaceProgram Use(SurfaceKind kind, Material material)
    {
        bool textured = material.Texture != null;
        int index = (int)kind << 1 | (textured ? 1 : 0);
        SurfaceProgram p = _surface[index];
        if (!p.Valid) return p;
        if (_boundProgram != index)
        {
            Rlgl.EnableShader(p.Id);
            _boundProgram = index;
        }
        if (p.PassStamp != _pass)
        {
            p.PassStamp = _pass;
            SetPassUniforms(p);
        }
        ShaderProgram.Set(p.ColDiffuse, material.Colour);
        ShaderProgram.Set(p.Lit, material.Lit ? 1f : 0f);
        if (textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_resources.Texture(material.Texture!).Id);
            ShaderProgram.SetUnit(p.Texture0, 0);
        }
        return p;
    }

    private void SetPassUniforms(SurfaceProgram p)
    {
        ShaderProgram.Set(p.MatViewProj, _viewProjection);
        ShaderProgram.Set(p.CameraPosition, _cameraPosition);
        p.Lighting.Set(_lighting, _sun);
    }

    // ---- sky ---------------------------------------------------------------------------------------

    private void DrawSky(Camera camera, bool flipped)
    {
        if (!_sky.Valid) return;
        // after the opaque surfaces, at the far end of depth: only the pixels nothing covered are shaded
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableShader(_sky.Id);
        _boundProgram = -1;
        camera.ViewDirections(out Vector3 right, out Vector3 up, out Vector3 forward); // a mirrored view sees the sky mirrored
        ShaderProgram.Set(_sky.ViewRight, right);
        ShaderProgram.Set(_sky.ViewUp, up);
        ShaderProgram.Set(_sky.ViewForward, forward);
        Recorder?.Sky(right, up, forward);
        ShaderProgram.Set(_sky.FlipY, flipped ? -1f : 1f);
        ShaderProgram.Set(_sky.Depth, _skyDepth);
        ShaderProgram.SetRgb(_sky.SkyTop, _lighting.SkyTopColour);
        ShaderProgram.SetRgb(_sky.SkyHorizon, _lighting.SkyHorizonColour);
        ShaderProgram.SetRgb(_sky.SkyBottom, _lighting.SkyBottomColour);
        ShaderProgram.Set(_sky.SunDirection, _sun != null ? Maths.SafeNormalize(_sun.Direction) : -Vector3.UnitY);
        ShaderProgram.SetRgb(_sky.SunColour, _sun != null ? _sun.Colour * _sun.Intensity : Colour.Black);
        Rlgl.EnableVertexArray(_skyVao);
        Rlgl.DrawVertexArray(0, 6);
        DrawCalls++;
        Triangles += 2;
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(_sceneCullFace);
    }

    private static (uint vao, uint buffer) MakeSkyQuad()
    {
        Span<Vector3> corners = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint buffer;
        fixed (Vector3* p = corners) buffer = Rlgl.LoadVertexBuffer(p, corners.Length * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.DisableVertexArray();
        return (vao, buffer);
    }

    // ---- transparent -------------------------------------------------------------------------------

    private readonly record struct Transparent(MeshRenderer? Renderer, PropBatch? Batch, int Cell, bool Far, float DistanceSquared);

    /// <summary>An insertion sort: few see-through things a frame, nearly in last frame's order, and no allocation (List.Sort makes a delegate).</summary>
    private static void SortFarthestFirst(List<Transparent> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            Transparent t = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].DistanceSquared < t.DistanceSquared)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = t;
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        SortFarthestFirst(_transparent);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask(); // see-through surfaces do not hide one another
        for (int i = 0; i < _transparent.Count; i++)
        {
            Transparent t = _transparent[i];
            if (t.Renderer != null)
            {
                GpuMesh? gpu = _resources.Mesh(t.Renderer.Mesh!);
                if (gpu == null) continue;
                DrawMesh(gpu, t.Renderer.Material!, t.Renderer.Transform.LocalToWorld);
                Recorder?.Mesh(gpu.Source, t.Renderer.Transform.LocalToWorld, t.Renderer.Material!);
            }
            else if (t.Batch != null)
            {
                GpuPropBatch? gpu = _resources.Batch(t.Batch);
                if (gpu == null || t.Cell >= gpu.CellCount) continue;
                bool far = t.Far && gpu.FarMesh != null;
                DrawCell(gpu, t.Cell, far, t.Batch.Material!, t.Batch.Transform.LocalToWorld);
                Recorder?.Copies(far ? gpu.FarMesh!.Source : gpu.Mesh.Source, gpu.Placements(t.Cell), t.Batch.Transform.LocalToWorld, t.Batch.Material!);
            }
        }
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    // ---- handing back to raylib --------------------------------------------------------------------

    /// <summary>Leaves OpenGL as raylib's own drawing (the interface) expects it.</summary>
    private static void RestoreState(int renderWidth, int renderHeight)
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        Rlgl.DisableFramebuffer();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, renderWidth, renderHeight);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    public void Dispose()
    {
        _resources.Dispose();
        foreach (SurfaceProgram p in _surface) p.Dispose();
        _sky.Dispose();
        _water.Dispose();
        Rlgl.UnloadVertexArray(_skyVao);
        Rlgl.UnloadVertexBuffer(_skyBuffer);
    }
}
