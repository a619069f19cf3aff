namespace Quarry.Engine;

/// <summary>
/// The rendering model of one runtime: the cameras, mesh renderers, prop batches, rig batches and suns that are active
/// and enabled (each joins when enabled and leaves when disabled), the scene lighting, and the size of the
/// screen the host draws on. The host reads it once a frame and draws it.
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

    private static bool DrawsAfter(Camera a, Camera b) =>
        a.Depth > b.Depth || (a.Depth == b.Depth && a.RegistrationSerial > b.RegistrationSerial);
}
