using System.Numerics;

namespace Quarry.Engine;

/// <summary>Which way a slider or scroll bar grows: where its value (or position) 0 lies.</summary>
public enum SlideDirection { LeftToRight, RightToLeft, TopToBottom, BottomToTop }

/// <summary>
/// A value between a minimum and a maximum that the player sets by pressing on the slider's track and
/// dragging. The fill rectangle grows to the value and the handle stands at it; both are placed by
/// their anchors inside their parents (a fill area and a handle area spanning the track).
/// </summary>
public sealed class Slider : Control
{
    private float _min, _max = 1f, _value;

    public float Min
    {
        get => _min;
        set { _min = value; if (_max < _min) _max = _min; SetValue(_value, notify: false); }
    }

    public float Max
    {
        get => _max;
        set { _max = value; if (_min > _max) _min = _max; SetValue(_value, notify: false); }
    }

    /// <summary>How far one arrow press moves the value; 0 for a twentieth of the range (1 for whole numbers).</summary>
    public float Step { get; set; }

    /// <summary>Only whole numbers between the limits.</summary>
    public bool WholeNumbers { get; set; }

    public SlideDirection Direction { get; set; } = SlideDirection.LeftToRight;

    /// <summary>The rectangle that grows from the start of the track to the value.</summary>
    public PanelRect? Fill { get; set; }

    /// <summary>The rectangle that stands at the value.</summary>
    public PanelRect? Handle { get; set; }

    /// <summary>Called with the new value whenever the value changes, by the player or by <see cref="Value"/>.</summary>
    public List<Action<float>> ValueChanged { get; } = new();

    /// <summary>The value, kept within the limits (and whole where asked); setting it calls the handlers when it changes.</summary>
    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the way from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public float Normalized
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = Maths.LerpUnclamped(_min, _max, Maths.Clamp01(value));
    }

    /// <summary>Sets the value without calling the handlers (to show a stored setting).</summary>
    public void SetValueQuietly(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float v = Maths.Clamp(value, _min, _max);
        if (WholeNumbers) v = Maths.Clamp(MathF.Round(v), MathF.Ceiling(_min), MathF.Floor(_max));
        if (v == _value) return;
        _value = v;
        if (notify) Raise(ValueChanged, v, "value change");
    }

    protected internal override bool TakesDrags => true;

    /// <summary>The rectangle the value runs across, as last laid out: the handle's parent, or else the fill's, or else the slider's own.</summary>
    public UiRect TrackArea
    {
        get
        {
            PanelRect? guide = Handle ?? Fill;
            PanelRect? track = guide?.SceneObject.Parent?.GetComponent<PanelRect>();
            return (track ?? Rect).Area;
        }
    }

    /// <summary>The arrows along the slider move its value by <see cref="Step"/>; the others move the focus on.</summary>
    protected internal override bool OnNavigate(NavigationDirection direction)
    {
        bool across = Direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft;
        int sign = direction switch
        {
            NavigationDirection.Right when across => 1,
            NavigationDirection.Left when across => -1,
            NavigationDirection.Up when !across => 1,
            NavigationDirection.Down when !across => -1,
            _ => 0,
        };
        if (sign == 0) return false;
        if (Direction is SlideDirection.RightToLeft or SlideDirection.TopToBottom) sign = -sign;
        float step = Step > 0f ? Step : WholeNumbers ? 1f : (_max - _min) / 20f;
        Value = _value + sign * step;
        return true;
    }

    protected internal override void OnPointerDown(in PointerEvent e) => SetFromPointer(e.Position);
    protected internal override void OnPointerDrag(in PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 p)
    {
        UiRect t = TrackArea;
        float f = Direction switch
        {
            SlideDirection.LeftToRight => t.Width > 0f ? (p.X - t.X) / t.Width : 0f,
            SlideDirection.RightToLeft => t.Width > 0f ? (t.Right - p.X) / t.Width : 0f,
            SlideDirection.TopToBottom => t.Height > 0f ? (p.Y - t.Y) / t.Height : 0f,
            _ => t.Height > 0f ? (t.Bottom - p.Y) / t.Height : 0f,
        };
        Normalized = f;
    }

    internal override void BeforeChildrenLayout(UiRect area)
    {
        float f = Normalized;
        if (Fill != null)
        {
            (Vector2 min, Vector2 max) = Direction switch
            {
                SlideDirection.LeftToRight => (Vector2.Zero, new Vector2(f, 1f)),
                SlideDirection.RightToLeft => (new Vector2(1f - f, 0f), Vector2.One),
                SlideDirection.TopToBottom => (Vector2.Zero, new Vector2(1f, f)),
                _ => (new Vector2(0f, 1f - f), Vector2.One),
            };
            Fill.AnchorMin = min;
            Fill.AnchorMax = max;
        }
        if (Handle != null)
        {
            Vector2 min = Handle.AnchorMin, max = Handle.AnchorMax;
            switch (Direction)
            {
                case SlideDirection.LeftToRight: min.X = max.X = f; break;
                case SlideDirection.RightToLeft: min.X = max.X = 1f - f; break;
                case SlideDirection.TopToBottom: min.Y = max.Y = f; break;
                default: min.Y = max.Y = 1f - f; break;
            }
            Handle.AnchorMin = min;
            Handle.AnchorMax = max;
        }
    }
}
