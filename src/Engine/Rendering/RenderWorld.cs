using System.Diagnostics.CodeAnalysis;

namespace Quarry.Engine;

/// <summary>
/// The rendering model of one runtime: the cameras, mesh renderers, prop batches, rig batches and suns that are active
/// and enabled (each joins when enabled and leaves when disabled), the scene lighting, and the size of the
/// screen the host draws on. Once a frame the host has it draw its cameras (<see cref="DrawCameras"/>): before
/// each camera the behaviours of what that camera will draw prepare for it (<see cref="BeforeDrawing"/>), and
/// a camera can be drawn on request through the host's <see cref="Drawer"/>.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private readonly List<Camera> _drawOrder = new();

    internal RenderRegistry<Camera> Cameras { get; } = new();
    internal RenderRegistry<MeshRenderer> Renderers { get; } = new();
    internal RenderRegistry<PropBatch> PropBatches { get; } = new();
    internal RenderRegistry<RigBatch> RigBatches { get; } = new();
    internal RenderRegistry<Sun> Suns { get; } = new();

    public SceneLighting Lighting { get; } = new();

    /// <summary>The screen's size in pixels, as the host last told it (1280 × 720 without a window).</summary>
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;
    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    /// <summary>Called by the host when the window's drawing area changes size.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1) return; // a minimised window keeps the last real size
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public IReadOnlyList<Camera> ActiveCameras => Cameras.Items;
    public IReadOnlyList<MeshRenderer> ActiveRenderers => Renderers.Items;
    public IReadOnlyList<PropBatch> ActivePropBatches => PropBatches.Items;
    public IReadOnlyList<RigBatch> ActiveRigBatches => RigBatches.Items;
    public IReadOnlyList<Sun> ActiveSuns => Suns.Items;

    /// <summary>The sun that lights the scene: the first one enabled. Null when there is none (ambient light only).</summary>
    public Sun? Sun
    {
        get
        {
            Sun? first = null;
            for (int i = 0; i < Suns.Count; i++)
                if (first == null || Suns[i].RegistrationSerial < first.RegistrationSerial) first = Suns[i];
            return first;
        }
    }

    /// <summary>The first enabled camera (in the order they were enabled) whose object is tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? found = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                Camera c = Cameras[i];
                if (c.SceneObject.Tag != Camera.MainCameraTag) continue;
                if (found == null || c.RegistrationSerial < found.RegistrationSerial) found = c;
            }
            return found;
        }
    }

    /// <summary>
    /// The camera whose picture the player sees: the last in drawing order that paints the whole screen
    /// (no render texture, the full viewport, and not a depth-only overlay such as a weapon camera). A
    /// bullet, cut-scene or death camera drawn over the main one is it while it is on; null without one.
    /// </summary>
    public Camera? ScreenCamera
    {
        get
        {
            Camera? top = null;
            for (int i = 0; i < Cameras.Count; i++)
            {
                Camera c = Cameras[i];
                if (c.Target != null || c.ClearMode == CameraClear.DepthOnly || c.Viewport != ScreenRect.Full) continue;
                if (top == null || DrawsAfter(c, top)) top = c;
            }
            return top;
        }
    }

    /// <summary>
    /// The enabled cameras from the lowest depth to the highest; at equal depth the one enabled first
    /// draws first. The list is the world's own, refilled by each call.
    /// </summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        _drawOrder.Clear();
        for (int i = 0; i < Cameras.Count; i++)
        {
            Camera c = Cameras[i];
            // insertion sort: a handful of cameras, and no allocation
            int at = _drawOrder.Count;
            while (at > 0 && DrawsAfter(_drawOrder[at - 1], c)) at--;
            _drawOrder.Insert(at, c);
        }
        return _drawOrder;
    }

    /// <summary>
    /// Draws the enabled cameras through <paramref name="drawer"/> from the lowest depth up, each after the
    /// calls before drawing of what it sees — before any of its own drawing is begun. What those calls draw (a
    /// mirror's reflection) is then finished by the time the camera's surfaces look at it: a picture drawn while
    /// the camera's own drawing is half sent makes the surface that samples it wait for all of that first.
    /// </summary>
    public void DrawCameras(ICameraDrawer drawer)
    {
        IReadOnlyList<Camera> cameras = CamerasInDrawOrder();
        for (int i = 0; i < cameras.Count; i++)
        {
            BeforeDrawing(cameras[i]);
            drawer.DrawInTurn(cameras[i], i);
        }
    }

    // ---- drawing on request, and the calls before a camera draws ------------------------------------

    // behaviours that want a call before a camera draws their object; a removal leaves a gap, closed
    // before the next outermost walk (a walk can start another one by drawing a camera on request)
    private readonly List<Behaviour?> _drawHooks = new();
    private int _drawHookGaps;
    private int _walks;
    private readonly Queue<RenderTexture> _released = new();

    /// <summary>What draws a camera when asked (the host's renderer); null without a window, where asking only makes the calls before drawing.</summary>
    public ICameraDrawer? Drawer { get; set; }

    /// <summary>
    /// While true the host draws the faces it would otherwise cull and culls the others: a view seen in a
    /// mirror turns every triangle's winding round.
    /// </summary>
    public bool InvertedWinding { get; set; }

    /// <summary>
    /// How many lights a surface may work out per pixel where its shader offers that (the sun's glint on
    /// water); 0 leaves only the per-vertex light, for a cheaper extra picture such as a reflection.
    /// </summary>
    public int PixelLightCount
    {
        get => _pixelLightCount;
        set => _pixelLightCount = Math.Max(0, value);
    }

    private int _pixelLightCount = 1;

    internal void AddDrawHook(Behaviour b)
    {
        if (b.DrawHookSlot >= 0) return;
        b.DrawHookSlot = _drawHooks.Count;
        _drawHooks.Add(b);
    }

    internal void RemoveDrawHook(Behaviour b)
    {
        int slot = b.DrawHookSlot;
        if (slot < 0 || slot >= _drawHooks.Count || _drawHooks[slot] != b) return;
        _drawHooks[slot] = null;
        b.DrawHookSlot = -1;
        _drawHookGaps++;
    }

    /// <summary>
    /// Calls <see cref="Behaviour.OnBeforeDrawn"/> on the behaviours of every enabled mesh renderer that
    /// <paramref name="camera"/> sees — on a layer of its mask, its box in the camera's view. Made before each
    /// camera of <see cref="DrawCameras"/> and each camera drawn on request is drawn.
    /// </summary>
    public void BeforeDrawing(Camera camera)
    {
        if (_drawHooks.Count == 0) return;
        if (_walks == 0 && _drawHookGaps > 0) CloseDrawHookGaps();
        Frustum view = camera.ViewFrustum();
        _walks++;
        try
        {
            int count = _drawHooks.Count; // hooks added during the walk wait for the next one
            for (int i = 0; i < count; i++)
            {
                Behaviour? b = _drawHooks[i];
                if (b == null) continue;
                MeshRenderer? r = b.SceneObject.GetComponent<MeshRenderer>();
                if (r == null || r.RegistrySlot < 0 || !camera.Sees(r.SceneObject.Layer) || !view.Intersects(r.WorldBounds)) continue;
                try { b.OnBeforeDrawn(camera); }
                catch (Exception e) { Lifecycle.Report(b, "before drawn", e); }
            }
        }
        finally { _walks--; }
    }

    private void CloseDrawHookGaps()
    {
        int w = 0;
        for (int r = 0; r < _drawHooks.Count; r++)
        {
            Behaviour? b = _drawHooks[r];
            if (b == null) continue;
            _drawHooks[w] = b;
            b.DrawHookSlot = w;
            w++;
        }
        _drawHooks.RemoveRange(w, _drawHooks.Count - w);
        _drawHookGaps = 0;
    }

    /// <summary>Draws <paramref name="camera"/> now (see <see cref="Camera.Render"/>): first the calls before drawing, then the host's drawing.</summary>
    internal void DrawNow(Camera camera)
    {
        BeforeDrawing(camera);
        Drawer?.DrawNow(camera);
    }

    /// <summary>Lets the host free a render texture's GPU side now instead of when it notices the texture unused; the texture is not to be drawn into or shown again.</summary>
    public void Release(RenderTexture texture) => _released.Enqueue(texture);

    /// <summary>For the host: the next render texture given up since it last asked.</summary>
    internal bool TryTakeReleased([MaybeNullWhen(false)] out RenderTexture texture) => _released.TryDequeue(out texture);

    private static bool DrawsAfter(Camera a, Camera b) =>
        a.Depth > b.Depth || (a.Depth == b.Depth && a.RegistrationSerial > b.RegistrationSerial);
}
