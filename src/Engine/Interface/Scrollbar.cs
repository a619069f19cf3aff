using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A bar whose handle shows which part of something longer is in view: <see cref="Value"/> 0 to 1 is where,
/// <see cref="Size"/> (a fraction of the track) how much. Dragging the handle moves it; pressing on the
/// track beside the handle jumps the handle there. A scroll bar linked to a scroll view follows it and moves it.
/// </summary>
public sealed class Scrollbar : Control
{
    private float _value, _size = 0.2f;
    private float _grab; // where along the handle it was taken, in canvas units from its start

    public Scrollbar() => Focusable = false;

    public SlideDirection Direction { get; set; } = SlideDirection.TopToBottom;

    /// <summary>The rectangle that moves; it travels over its parent's rectangle.</summary>
    public PanelRect? Handle { get; set; }

    /// <summary>The handle's length as a fraction of the track.</summary>
    public float Size { get => _size; set => _size = Maths.Clamp01(value); }

    /// <summary>Called with the new value when the value changes.</summary>
    public List<Action<float>> ValueChanged { get; } = new();

    /// <summary>The scroll view this bar belongs to, and whether it stands for its horizontal position.</summary>
    internal ScrollView? LinkedView;
    internal bool LinkedHorizontally;

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    public void SetValueQuietly(float value) => SetValue(value, notify: false);

    private void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float v = Maths.Clamp01(value);
        if (v == _value) return;
        _value = v;
        if (!notify) return;
        LinkedView?.FollowBar(this, v);
        Raise(ValueChanged, v, "value change");
    }

    private bool Horizontal => Direction is SlideDirection.LeftToRight or SlideDirection.RightToLeft;
    private bool Reversed => Direction is SlideDirection.RightToLeft or SlideDirection.BottomToTop;

    /// <summary>The rectangle the handle travels over, as last laid out.</summary>
    public UiRect TrackArea => (Handle?.SceneObject.Parent?.GetComponent<PanelRect>() ?? Rect).Area;

    protected internal override bool TakesDrags => true;

    protected internal override void OnPointerDown(in PointerEvent e)
    {
        UiRect track = TrackArea;
        float length = Horizontal ? track.Width : track.Height;
        float handleLength = length * _size;
        float along = Along(e.Position, track);
        float handleStart = (Reversed ? 1f - _value : _value) * (length - handleLength);
        _grab = along >= handleStart && along <= handleStart + handleLength ? along - handleStart : handleLength * 0.5f;
        MoveTo(along, track);
    }

    protected internal override void OnPointerDrag(in PointerEvent e)
    {
        UiRect track = TrackArea;
        MoveTo(Along(e.Position, track), track);
    }

    private float Along(Vector2 p, UiRect track) => Horizontal ? p.X - track.X : p.Y - track.Y;

    private void MoveTo(float along, UiRect track)
    {
        float length = Horizontal ? track.Width : track.Height;
        float free = length * (1f - _size);
        if (free <= 0f) return;
        float f = Maths.Clamp01((along - _grab) / free);
        Value = Reversed ? 1f - f : f;
    }

    internal override void BeforeChildrenLayout(UiRect area)
    {
        if (Handle == null) return;
        float start = (Reversed ? 1f - _value : _value) * (1f - _size);
        Vector2 min = Handle.AnchorMin, max = Handle.AnchorMax;
        if (Horizontal) { min.X = start; max.X = start + _size; }
        else { min.Y = start; max.Y = start + _size; }
        Handle.AnchorMin = min;
        Handle.AnchorMax = max;
    }
}
