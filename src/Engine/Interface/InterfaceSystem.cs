using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Lays out the canvases, finds what the pointer is over and hands the pointer to the controls. Layout
/// runs after the frame's late updates, so the rectangles drawn are the frame's final ones; the pointer is
/// tested against the rectangles last drawn, which are the ones the player saw. Canvases draw by their
/// sort order (world canvases first, the farthest first), and within a canvas later objects in the tree
/// draw over earlier ones; the pointer goes to the topmost graphic that catches it.
/// </summary>
public sealed partial class InterfaceSystem : EngineSystem
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Pixels the pointer may wander while held before a press on a button turns into a drag of the scroll view around it.</summary>
    public const float DragThreshold = 8f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _ordered = new();
    private List<UiRect> _worldPanelAreas = new(), _spareAreas = new();
    private readonly TaggedObjectWatch _camera = new(MainCameraTag);
    private int _registrations;
    private bool _changed = true;
    private long _layoutFrame = -1;
    private long _pointerFrame = -1;
    private Graphic? _target;
    private Control? _hovered;
    private Control? _pressed;
    private bool _dragging;
    private Vector2 _pressScreen;
    private Vector2 _lastPoint;

    /// <summary>The screen's size in pixels; the drawing host keeps it up to date. Headless, 1920 × 1080 unless a test sets another.</summary>
    public Vector2 ScreenSize { get; set; } = Canvas.DefaultReferenceSize;

    /// <summary>The vertical field of view in degrees for world canvases when the main camera object has no camera component (headless scenes).</summary>
    public float CameraFieldOfView { get; set; } = 60f;

    /// <summary>The canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _ordered;

    /// <summary>
    /// Where on the screen world canvases may draw, in pixels, as of the last layout: the screen less the
    /// graphics of screen canvases that cover world panels; rectangles that do not overlap.
    /// </summary>
    public IReadOnlyList<UiRect> WorldPanelAreas => _worldPanelAreas;

    /// <summary>Whether the pointer is over a graphic that catches it: the game does not fire when a click lands on the interface.</summary>
    public bool IsPointerOverInterface
    {
        get
        {
            RefreshPointer();
            return _target != null;
        }
    }

    /// <summary>The topmost graphic under the pointer that catches it.</summary>
    public Graphic? PointerTarget
    {
        get
        {
            RefreshPointer();
            return _target;
        }
    }

    /// <summary>The control the pointer is over.</summary>
    public Control? HoveredControl
    {
        get
        {
            RefreshPointer();
            return _hovered;
        }
    }

    /// <summary>The control the pointer's button went down on and is held over.</summary>
    public Control? PressedControl => _pressed;

    public override int Order => -100;

    public override LogicStage Stage => LogicStage.Interface;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.RegistrationOrder = _registrations++;
        _canvases.Add(canvas);
        _changed = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _changed = true;
    }

    public override void Update()
    {
        HandlePointer();
        Navigate();
    }

    public override void LateUpdate()
    {
        Layout();
        KeepFocusReachable();
    }

    public override void SceneChanged(Scene scene)
    {
        _camera.Forget();
        CancelPress();
        SetFocus(null);
    }

    /// <summary>
    /// The point of view world panels are seen from over the current screen: the camera whose picture is on
    /// the screen (see <see cref="RenderWorld.ScreenCamera"/>), else the active object tagged "MainCamera"
    /// (a headless scene's camera may be a bare object); false when there is neither.
    /// </summary>
    public bool TryGetViewpoint(out Viewpoint viewpoint)
    {
        SceneObject? camera = Runtime.FindSystem<RenderWorld>()?.ScreenCamera?.SceneObject ?? _camera.Get(Runtime);
        if (camera == null)
        {
            viewpoint = default;
            return false;
        }
        // follow the camera's own lens, so a scope zoom keeps world panels in line with the picture
        float fieldOfView = camera.GetComponent<Camera>()?.FieldOfView ?? CameraFieldOfView;
        viewpoint = new Viewpoint(camera.Transform.Position, camera.Transform.Rotation, fieldOfView, ScreenSize);
        return true;
    }

    // ---- layout ------------------------------------------------------------------------------------

    /// <summary>Lays every canvas out now (the engine does so every frame; call it to read rectangles right after building).</summary>
    public void Layout()
    {
        _layoutFrame = Runtime.Clock.FrameCount;
        _changed = false;
        bool haveView = TryGetViewpoint(out Viewpoint view);
        _ordered.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            PlaceCanvas(c, haveView, view);
            // insertion keeps canvases of equal order in the order they came
            int at = _ordered.Count;
            while (at > 0 && DrawsAfter(_ordered[at - 1], c)) at--;
            _ordered.Insert(at, c);
        }
        for (int i = 0; i < _ordered.Count; i++) LayOut(_ordered[i]);
        FindWorldPanelAreas();
    }

    private void FindWorldPanelAreas()
    {
        _worldPanelAreas.Clear();
        _worldPanelAreas.Add(new UiRect(0f, 0f, ScreenSize.X, ScreenSize.Y));
        for (int i = 0; i < _ordered.Count; i++)
        {
            Canvas c = _ordered[i];
            if (c.Mode != CanvasMode.Screen || !c.IsActiveAndEnabled) continue;
            List<Graphic> list = c.DrawList;
            for (int k = 0; k < list.Count; k++)
            {
                Graphic g = list[k];
                if (!g.CoversWorldPanels || !g.IsActiveAndEnabled) continue;
                UiRect hole = (g.IsClipped ? g.Area.Intersect(g.Clip) : g.Area).Scaled(c.Scale);
                _spareAreas.Clear();
                for (int a = 0; a < _worldPanelAreas.Count; a++) _worldPanelAreas[a].Subtract(hole, _spareAreas);
                (_worldPanelAreas, _spareAreas) = (_spareAreas, _worldPanelAreas);
            }
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        if (a.Mode != b.Mode) return a.Mode == CanvasMode.Screen;
        if (a.SortOrder != b.SortOrder) return a.SortOrder > b.SortOrder;
        if (a.Mode == CanvasMode.World && a.CameraDistance != b.CameraDistance) return a.CameraDistance < b.CameraDistance;
        return a.RegistrationOrder > b.RegistrationOrder;
    }

    private void PlaceCanvas(Canvas c, bool haveView, in Viewpoint view)
    {
        if (c.Mode == CanvasMode.Screen)
        {
            float scale = c.ScaleFor(ScreenSize);
            c.Scale = scale;
            c.Size = ScreenSize / scale;
            c.CanvasToWorld = Matrix4x4.Identity;
            c.WorldToCanvas = Matrix4x4.Identity;
            c.CameraDistance = 0f;
            c.InView = true;
            return;
        }
        float units = c.UnitsPerWorldUnit > 0f ? c.UnitsPerWorldUnit : 100f;
        Vector2 size = c.WorldSize * units;
        Transform t = c.Transform;
        Vector3 position = t.Position;
        Quaternion rotation = c.FacesCamera && haveView ? view.Rotation : t.Rotation;
        c.Scale = 1f / units;
        c.Size = size;
        c.CanvasToWorld = Matrix4x4.CreateTranslation(-size.X * 0.5f, -size.Y * 0.5f, 0f)
                          * Matrix4x4.CreateScale(1f / units, -1f / units, 1f)
                          * Matrix4x4.CreateFromQuaternion(rotation)
                          * Matrix4x4.CreateTranslation(position);
        c.WorldToCanvas = Matrix4x4.Invert(c.CanvasToWorld, out Matrix4x4 inverse) ? inverse : Matrix4x4.Identity;
        c.CameraDistance = haveView ? Vector3.Distance(view.Position, position) : 0f;
        c.InView = haveView && view.IsAhead(position, c.HiddenNearerThan);
    }

    private static void LayOut(Canvas canvas)
    {
        canvas.DrawList.Clear();
        var whole = new UiRect(0f, 0f, canvas.Size.X, canvas.Size.Y);
        Visit(canvas.SceneObject, whole, UiRect.Everything, false, canvas, true, Vector2.One);
    }

    private static void Visit(SceneObject o, UiRect parentArea, UiRect clip, bool clipped, Canvas canvas, bool isRoot, Vector2 scale)
    {
        if (!o.ActiveSelf) return;
        IReadOnlyList<Component> parts = o.Components;
        if (!isRoot)
        {
            // a canvas inside a canvas is laid out and drawn as a canvas of its own
            for (int i = 0; i < parts.Count; i++)
                if (parts[i] is Canvas { Enabled: true, IsDestroyed: false }) return;
        }
        PanelRect? rect = o.GetComponent<PanelRect>();
        // inside a scaled object the offsets, which are in canvas units, shrink or grow with it
        UiRect area = isRoot || rect == null ? parentArea
            : scale == Vector2.One ? rect.Within(parentArea)
            : PanelRect.Compute(parentArea, rect.AnchorMin, rect.AnchorMax, rect.OffsetMin * scale, rect.OffsetMax * scale);
        if (rect?.ScrolledBy is { } view && view.IsActiveAndEnabled && view.Content == rect) area = view.PlaceContent(area);
        if (!isRoot) area = ScaledAroundPivot(o, rect, area, ref scale);
        if (rect != null)
        {
            rect.Area = area;
            rect.Canvas = canvas;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Control { Enabled: true, IsDestroyed: false } control) continue;
            control.BeforeChildrenLayout(area);
            if (control.Target != null) control.Target.Tint = control.CurrentTint;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            if (parts[i] is not Graphic { Enabled: true, IsDestroyed: false } g) continue;
            g.Area = area;
            g.Clip = clip;
            g.IsClipped = clipped;
            g.Canvas = canvas;
            g.LayoutScale = MathF.Min(scale.X, scale.Y);
            canvas.DrawList.Add(g);
        }
        if (rect is { ClipsChildren: true })
        {
            clip = clipped ? clip.Intersect(area) : area;
            clipped = true;
        }
        IReadOnlyList<Transform> children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, area, clip, clipped, canvas, false, scale);
    }

    /// <summary>An object's own scale (x and y) shrinks or grows its rectangle around its pivot, and everything inside it with it.</summary>
    private static UiRect ScaledAroundPivot(SceneObject o, PanelRect? rect, UiRect area, ref Vector2 scale)
    {
        Vector3 s = o.Transform.LocalScale;
        if (s.X == 1f && s.Y == 1f) return area;
        float sx = MathF.Max(0f, s.X), sy = MathF.Max(0f, s.Y);
        scale *= new Vector2(sx, sy);
        Vector2 pivot = area.PointAt(rect?.Pivot ?? new Vector2(0.5f));
        return new UiRect(pivot.X - (pivot.X - area.X) * sx, pivot.Y - (pivot.Y - area.Y) * sy, area.Width * sx, area.Height * sy);
    }

    private void EnsureLayout()
    {
        if (_layoutFrame < 0 || _changed) Layout();
    }

    // ---- pointing ----------------------------------------------------------------------------------

    /// <summary>Where a screen point falls on <paramref name="canvas"/>, in its canvas units; false when it misses a world canvas's plane.</summary>
    public bool ScreenToCanvas(Canvas canvas, Vector2 screen, out Vector2 point)
    {
        if (canvas.Mode == CanvasMode.Screen)
        {
            point = screen / (canvas.Scale > 0f ? canvas.Scale : 1f);
            return true;
        }
        point = default;
        if (!TryGetViewpoint(out Viewpoint view)) return false;
        (Vector3 origin, Vector3 direction) = view.ScreenRay(screen);
        Vector3 o = Vector3.Transform(origin, canvas.WorldToCanvas);
        Vector3 d = Vector3.TransformNormal(direction, canvas.WorldToCanvas);
        if (MathF.Abs(d.Z) < 1e-9f) return false;
        float t = -o.Z / d.Z;
        if (t < 0f) return false;
        point = new Vector2(o.X + d.X * t, o.Y + d.Y * t);
        return true;
    }

    /// <summary>The topmost graphic that catches the pointer at a screen point, on the rectangles as last laid out.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        EnsureLayout();
        for (int ci = _ordered.Count - 1; ci >= 0; ci--)
        {
            Canvas canvas = _ordered[ci];
            if (!canvas.IsActiveAndEnabled || !canvas.InView || !ScreenToCanvas(canvas, screen, out Vector2 p)) continue;
            List<Graphic> list = canvas.DrawList;
            for (int gi = list.Count - 1; gi >= 0; gi--)
            {
                Graphic g = list[gi];
                if (g.CatchesPointer && g.IsActiveAndEnabled && g.Hits(p)) return g;
            }
        }
        return null;
    }

    private void RefreshPointer()
    {
        long frame = Runtime.Clock.FrameCount;
        if (_pointerFrame == frame) return;
        _pointerFrame = frame;
        Input input = Runtime.Input;
        _target = input.CursorCaptured ? null : HitTest(input.MousePosition);
        Control? hovered = _target != null ? ControlAbove(_target.SceneObject) : null;
        if (hovered == _hovered) return;
        if (_hovered != null) _hovered.IsHovered = false;
        _hovered = hovered;
        if (hovered != null) hovered.IsHovered = true;
    }

    /// <summary>The first interactable, active control on <paramref name="o"/> or above it, up to its canvas.</summary>
    private static Control? ControlAbove(SceneObject? o)
    {
        for (; o != null; o = o.Parent)
        {
            IReadOnlyList<Component> parts = o.Components;
            bool isCanvas = false;
            for (int i = 0; i < parts.Count; i++)
            {
                if (parts[i] is Control { Interactable: true } c && c.IsActiveAndEnabled) return c;
                if (parts[i] is Canvas) isCanvas = true;
            }
            if (isCanvas) return null;
        }
        return null;
    }

    private static Control? NextControlAbove(Control c) => c.SceneObject.Parent is { } parent ? ControlAbove(parent) : null;

    private static bool IsWithin(Graphic? target, Control control)
    {
        for (SceneObject? o = target?.SceneObject; o != null; o = o.Parent)
            if (o == control.SceneObject) return true;
        return false;
    }

    private bool PointOn(Control c, Vector2 screen, out Vector2 point)
    {
        Canvas? canvas = c.Rect.Canvas;
        if (canvas != null) return ScreenToCanvas(canvas, screen, out point);
        point = screen;
        return false;
    }

    private void HandlePointer()
    {
        RefreshPointer();
        Input input = Runtime.Input;
        if (input.CursorCaptured || !InputEnabled)
        {
            CancelPress();
            return;
        }
        if (_pressed != null && (!_pressed.IsActiveAndEnabled || !_pressed.Interactable)) CancelPress();
        Vector2 screen = input.MousePosition;

        if (_pressed != null && !input.IsHeld(MouseButton.Left))
        {
            Control released = _pressed;
            _pressed = null;
            released.IsPressed = false;
            PointOn(released, screen, out Vector2 p);
            released.OnPointerUp(new PointerEvent(p, p - _lastPoint, screen), IsWithin(_target, released));
        }

        if (_pressed == null && input.WasPressed(MouseButton.Left) && _hovered != null)
        {
            Control c = _hovered;
            _pressed = c;
            c.IsPressed = true;
            _pressScreen = screen;
            _dragging = c.TakesDrags;
            PointOn(c, screen, out Vector2 p);
            _lastPoint = p;
            c.OnPointerDown(new PointerEvent(p, Vector2.Zero, screen));
        }
        else if (_pressed != null && input.IsHeld(MouseButton.Left))
        {
            if (!_dragging && Vector2.Distance(screen, _pressScreen) > DragThreshold)
            {
                // a drag that starts on a button belongs to the scroll view (or slider) around it
                Control? taker = NextControlAbove(_pressed);
                while (taker != null && !taker.TakesDrags) taker = NextControlAbove(taker);
                if (taker != null)
                {
                    _pressed.IsPressed = false;
                    _pressed = taker;
                    taker.IsPressed = true;
                    _dragging = true;
                    PointOn(taker, _pressScreen, out Vector2 start);
                    _lastPoint = start;
                }
            }
            if (_dragging && PointOn(_pressed, screen, out Vector2 p) && p != _lastPoint)
            {
                Vector2 delta = p - _lastPoint;
                _lastPoint = p;
                _pressed.OnPointerDrag(new PointerEvent(p, delta, screen));
            }
        }

        float wheel = input.ScrollDelta;
        if (wheel != 0f)
            for (Control? c = _hovered; c != null; c = NextControlAbove(c))
                if (c.OnWheel(wheel)) break;
    }

    private void CancelPress()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
        _dragging = false;
    }
}
