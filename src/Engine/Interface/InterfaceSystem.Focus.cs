namespace Quarry.Engine;

/// <summary>
/// The keyboard's and the gamepad's way through the interface. One control has the focus; it is shown
/// (tinted, and framed by the drawing host) while the player uses keys or buttons, and hidden as soon as
/// the mouse moves. The arrows, the directional pad and the left stick move it to the nearest control
/// that way (held, they step on by themselves); Enter or A presses it; a slider keeps the arrows along
/// it for its value. Only what the pointer could reach takes the focus: a control under a panel laid
/// over it cannot, nor one outside a scroll view that is covered. While the pointer is captured (the hunt's
/// look) the interface takes no keys at all, and it takes none while a full-screen overlay holds the
/// game's frames, because then this system does not run.
/// </summary>
public sealed partial class InterfaceSystem
{
    /// <summary>Seconds an arrow (or the stick) is held before the focus steps on by itself, and between the steps after.</summary>
    public const float RepeatDelay = 0.45f, RepeatInterval = 0.12f;

    /// <summary>Canvas units a scroll view leaves round the focused control it scrolls to, so its frame shows whole.</summary>
    public const float FocusMargin = 14f;

    /// <summary>Pixels the pointer must move in a frame to take the interface back from the keys.</summary>
    private const float PointerMoveThreshold = 2f;

    private readonly List<Control> _focusable = new();
    private Control? _focus;
    private bool _focusShown;
    private NavigationDirection? _heldDirection;
    private float _heldFor, _nextStep;
    private bool _wasCaptured;
    private int _settleFrames;

    /// <summary>
    /// Off while the game wants every key and button for itself (a binding waiting for its key): the focus
    /// neither moves nor presses, and the pointer's buttons press nothing.
    /// </summary>
    public bool InputEnabled { get; set; } = true;

    /// <summary>The control with the focus while the focus is shown; null while the player uses the mouse.</summary>
    public Control? Focused => _focusShown && !Runtime.Input.CursorCaptured ? _focus : null;

    /// <summary>Gives <paramref name="control"/> the focus (shown only while the player uses the keys), scrolling it into view.</summary>
    public void Focus(Control? control) => SetFocus(control);

    private void Navigate()
    {
        Input input = Runtime.Input;
        bool captured = input.CursorCaptured;
        if (captured != _wasCaptured)
        {
            // capturing and freeing the pointer warps it: that jump is not the player reaching for the mouse
            _wasCaptured = captured;
            _settleFrames = 2;
        }
        if (captured || !InputEnabled)
        {
            _heldDirection = null;
            ShowFocusFlags();
            return;
        }
        if (_settleFrames > 0) _settleFrames--;
        else if (PointerUsed(input)) _focusShown = false;

        NavigationDirection? step = ReadStep(input);
        bool submit = input.WasPressed(Key.Enter) || input.WasPressed(Key.KeypadEnter) || input.WasPressed(GamepadButton.A);
        if (step != null || (input.AnyKeyPressed && !FunctionKeyPressed(input)))
        {
            bool wasShown = _focusShown;
            _focusShown = true;
            if (!IsReachable(_focus)) SetFocus(FirstFocusable());
            // the first key only shows where the focus is; the next ones move and press it
            if (wasShown && _focus != null)
            {
                if (step is { } direction && !_focus.OnNavigate(direction) && Nearest(_focus, direction) is { } next) SetFocus(next);
                if (submit) _focus.OnSubmit();
            }
        }
        ShowFocusFlags();
    }

    /// <summary>
    /// A function key went down: they belong to the window (F11, full screen) and to the tools that drive the
    /// game, not to the menus, so they neither show the focus nor, through its showing, scroll a list.
    /// </summary>
    private static bool FunctionKeyPressed(Input input)
    {
        for (Key k = Key.F1; k <= Key.F12; k++)
            if (input.WasPressed(k)) return true;
        return false;
    }

    /// <summary>After the layout: a shown focus that went under a panel, out of the tree or out of use moves to the first control it may have.</summary>
    private void KeepFocusReachable()
    {
        if (_focusShown && !Runtime.Input.CursorCaptured && InputEnabled && !IsReachable(_focus)) SetFocus(FirstFocusable());
    }

    private static bool PointerUsed(Input input) =>
        input.MouseDelta.LengthSquared() > PointerMoveThreshold * PointerMoveThreshold || input.ScrollDelta != 0f
        || input.WasPressed(MouseButton.Left) || input.WasPressed(MouseButton.Right);

    /// <summary>This frame's step: the moment a direction is pressed, then again after <see cref="RepeatDelay"/> and every <see cref="RepeatInterval"/> while it is held.</summary>
    private NavigationDirection? ReadStep(Input input)
    {
        NavigationDirection? held = HeldDirection(input);
        if (held == null)
        {
            _heldDirection = null;
            return null;
        }
        if (held != _heldDirection)
        {
            _heldDirection = held;
            _heldFor = 0f;
            _nextStep = RepeatDelay;
            return held;
        }
        _heldFor += Runtime.Clock.UnscaledDeltaTime;
        if (_heldFor < _nextStep) return null;
        _nextStep += RepeatInterval;
        return held;
    }

    private static NavigationDirection? HeldDirection(Input input)
    {
        if (input.IsHeld(Key.Up) || input.IsHeld(GamepadButton.DPadUp)) return NavigationDirection.Up;
        if (input.IsHeld(Key.Down) || input.IsHeld(GamepadButton.DPadDown)) return NavigationDirection.Down;
        if (input.IsHeld(Key.Left) || input.IsHeld(GamepadButton.DPadLeft)) return NavigationDirection.Left;
        if (input.IsHeld(Key.Right) || input.IsHeld(GamepadButton.DPadRight)) return NavigationDirection.Right;
        System.Numerics.Vector2 stick = input.LeftStick;
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y))
        {
            if (stick.X >= DeadZone.MenuStepPoint) return NavigationDirection.Right;
            if (stick.X <= -DeadZone.MenuStepPoint) return NavigationDirection.Left;
        }
        else
        {
            if (stick.Y >= DeadZone.MenuStepPoint) return NavigationDirection.Up;
            if (stick.Y <= -DeadZone.MenuStepPoint) return NavigationDirection.Down;
        }
        return null;
    }

    private void SetFocus(Control? control)
    {
        if (control == _focus)
        {
            ShowFocusFlags();
            return;
        }
        if (_focus != null) _focus.IsFocused = false;
        _focus = control;
        for (SceneObject? o = control?.SceneObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is { } view && view.IsActiveAndEnabled) view.Show(control!.Rect, FocusMargin);
        ShowFocusFlags();
    }

    private void ShowFocusFlags()
    {
        if (_focus == null) return;
        if (_focus.IsDestroyed) _focus = null;
        else _focus.IsFocused = Focused == _focus;
    }

    // ---- where the focus may go --------------------------------------------------------------------

    /// <summary>The focusable controls the pointer could reach, in drawing order (canvases from the bottom, then their trees), as of the last layout.</summary>
    private List<Control> FocusableControls()
    {
        EnsureLayout();
        _focusable.Clear();
        for (int ci = 0; ci < _ordered.Count; ci++)
        {
            Canvas canvas = _ordered[ci];
            if (canvas.Mode != CanvasMode.Screen || !canvas.IsActiveAndEnabled) continue;
            List<Graphic> list = canvas.DrawList;
            for (int gi = 0; gi < list.Count; gi++)
            {
                Graphic g = list[gi];
                if (!g.IsActiveAndEnabled) continue;
                Control? c = ControlAbove(g.SceneObject);
                if (c == null || !c.Focusable || _focusable.Contains(c) || !IsReachable(c)) continue;
                _focusable.Add(c);
            }
        }
        return _focusable;
    }

    /// <summary>Where the focus lands when it comes anew: the first control that asks for it, else the first there is.</summary>
    private Control? FirstFocusable()
    {
        List<Control> all = FocusableControls();
        for (int i = 0; i < all.Count; i++)
            if (all[i].FocusFirst) return all[i];
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>
    /// Whether the pointer could reach <paramref name="c"/>: the topmost graphic at its middle belongs to it
    /// (for a control scrolled out of sight, the topmost graphic in the middle of its scroll view belongs to the view).
    /// </summary>
    private bool IsReachable(Control? c)
    {
        if (c == null || c.IsDestroyed || !c.Focusable || !c.Interactable || !c.IsActiveAndEnabled) return false;
        Canvas? canvas = c.Rect.Canvas;
        if (canvas == null || canvas.Mode != CanvasMode.Screen || !canvas.IsActiveAndEnabled) return false;
        UiRect area = c.Rect.Area;
        if (area.IsEmpty) return false;
        ScrollView? outer = null;
        for (SceneObject? o = c.SceneObject.Parent; o != null; o = o.Parent)
            if (o.GetComponent<ScrollView>() is { } view && view.IsActiveAndEnabled) outer = view;
        SceneObject owner = c.SceneObject;
        if (outer != null)
        {
            UiRect viewport = (outer.Viewport ?? outer.Rect).Area;
            UiRect seen = area.Intersect(viewport);
            if (seen.IsEmpty) (area, owner) = (viewport, outer.SceneObject);
            else area = seen;
        }
        Graphic? top = HitTest(area.Centre * canvas.Scale);
        for (SceneObject? o = top?.SceneObject; o != null; o = o.Parent)
            if (o == owner) return true;
        return false;
    }

    /// <summary>The control nearest to <paramref name="from"/> in <paramref name="direction"/>: those straight that way first, then by distance, measured mostly along the way.</summary>
    private Control? Nearest(Control from, NavigationDirection direction)
    {
        List<Control> all = FocusableControls();
        UiRect source = ScreenArea(from);
        Control? best = null;
        bool bestInLine = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < all.Count; i++)
        {
            Control c = all[i];
            if (c == from) continue;
            UiRect target = ScreenArea(c);
            if (!LiesTowards(source, target, direction)) continue;
            bool inLine = InLine(source, target, direction);
            float score = Score(source, target, direction);
            if (best == null || (inLine && !bestInLine) || (inLine == bestInLine && score < bestScore))
                (best, bestInLine, bestScore) = (c, inLine, score);
        }
        return best;
    }

    private static UiRect ScreenArea(Control c) => c.Rect.Area.Scaled(c.Rect.Canvas?.Scale ?? 1f);

    private static bool LiesTowards(UiRect s, UiRect t, NavigationDirection d) => d switch
    {
        NavigationDirection.Right => t.Centre.X > s.Centre.X + 1f && t.Right > s.Right,
        NavigationDirection.Left => t.Centre.X < s.Centre.X - 1f && t.X < s.X,
        NavigationDirection.Down => t.Centre.Y > s.Centre.Y + 1f && t.Bottom > s.Bottom,
        _ => t.Centre.Y < s.Centre.Y - 1f && t.Y < s.Y,
    };

    /// <summary>Whether the two overlap across the direction: the one straight that way.</summary>
    private static bool InLine(UiRect s, UiRect t, NavigationDirection d) =>
        d is NavigationDirection.Left or NavigationDirection.Right
            ? t.Y < s.Bottom && t.Bottom > s.Y
            : t.X < s.Right && t.Right > s.X;

    private static float Score(UiRect s, UiRect t, NavigationDirection d)
    {
        float along = d switch
        {
            NavigationDirection.Right => t.X - s.Right,
            NavigationDirection.Left => s.X - t.Right,
            NavigationDirection.Down => t.Y - s.Bottom,
            _ => s.Y - t.Bottom,
        };
        along = MathF.Max(0f, along);
        float across = d is NavigationDirection.Left or NavigationDirection.Right
            ? MathF.Abs(t.Centre.Y - s.Centre.Y)
            : MathF.Abs(t.Centre.X - s.Centre.X);
        return 13f * along * along + across * across;
    }
}
