using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A window (the viewport) onto a content rectangle larger than itself. The content is dragged with the
/// pointer or moved by the wheel, never past its ends; what lies outside the viewport is not drawn and
/// cannot be pointed at. <see cref="Position"/> runs from 0 (the content's top or left edge at the
/// viewport's) to 1 (its bottom or right edge at the viewport's). Linked scroll bars follow and steer it.
/// </summary>
public sealed class ScrollView : Control
{
    private PanelRect? _viewport, _content;
    private Scrollbar? _horizontalBar, _verticalBar;
    private Vector2 _position;
    private Vector2 _range; // how far the content can move, in canvas units, as last laid out

    public ScrollView() => Focusable = false;

    /// <summary>The rectangle that shows the content and cuts it off; the scroll view's own when none is set.</summary>
    public PanelRect? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value != null) value.ClipsChildren = true;
        }
    }

    /// <summary>The rectangle that moves; it must lie inside the viewport. Its size comes from its own settings, its place along the scrolling directions from the scroll view.</summary>
    public PanelRect? Content
    {
        get => _content;
        set
        {
            if (_content != null && _content.ScrolledBy == this) _content.ScrolledBy = null;
            _content = value;
            if (value != null) value.ScrolledBy = this;
        }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units the content moves for one notch of the wheel.</summary>
    public float WheelStep { get; set; } = 80f;

    public Scrollbar? HorizontalBar
    {
        get => _horizontalBar;
        set { _horizontalBar = value; Link(value, true); }
    }

    public Scrollbar? VerticalBar
    {
        get => _verticalBar;
        set { _verticalBar = value; Link(value, false); }
    }

    /// <summary>Called with the new position whenever it changes.</summary>
    public List<Action<Vector2>> PositionChanged { get; } = new();

    /// <summary>Where the content stands, 0 to 1 in each direction.</summary>
    public Vector2 Position
    {
        get => _position;
        set => SetPosition(value, null);
    }

    /// <summary>How far the content can move (its size beyond the viewport's), in canvas units, as last laid out.</summary>
    public Vector2 Range => _range;

    /// <summary>
    /// The horizontal position nearest to <paramref name="wanted"/> at which <paramref name="child"/>, a
    /// rectangle inside the content, shows whole in the viewport, from the last layout: <paramref name="wanted"/>
    /// itself when the child is wider than the viewport; null while the view has never been laid out.
    /// </summary>
    public float? HorizontalPositionShowing(PanelRect child, float wanted)
    {
        if (_content == null || _content.Area.Width <= 0f) return null;
        UiRect view = (_viewport ?? Rect).Area, item = child.Area;
        return PositionShowing(item.X - _content.Area.X, item.Width, view.Width, _range.X, wanted);
    }

    /// <summary>
    /// Along one direction: the position nearest <paramref name="wanted"/> at which an item <paramref name="along"/>
    /// units into the content (wherever the content stands) and <paramref name="length"/> long shows whole.
    /// </summary>
    private static float PositionShowing(float along, float length, float viewLength, float range, float wanted)
    {
        if (range <= 0f || length > viewLength) return Maths.Clamp01(wanted);
        float first = (along + length - viewLength) / range, last = along / range;
        return Maths.Clamp01(Maths.Clamp(wanted, first, last));
    }

    /// <summary>
    /// Scrolls as little as it takes for <paramref name="child"/>, a rectangle inside the content, to show
    /// whole with <paramref name="margin"/> units round it (from the last layout).
    /// </summary>
    public void Show(PanelRect child, float margin = 0f)
    {
        if (_content == null) return;
        UiRect view = (_viewport ?? Rect).Area, item = child.Area, content = _content.Area;
        Vector2 p = _position;
        if (Horizontal && content.Width > 0f)
            p.X = PositionShowing(item.X - content.X - margin, item.Width + 2f * margin, view.Width, _range.X, p.X);
        if (Vertical && content.Height > 0f)
            p.Y = PositionShowing(item.Y - content.Y - margin, item.Height + 2f * margin, view.Height, _range.Y, p.Y);
        SetPosition(p, null);
    }

    private void Link(Scrollbar? bar, bool horizontally)
    {
        if (bar == null) return;
        bar.LinkedView = this;
        bar.LinkedHorizontally = horizontally;
    }

    private void SetPosition(Vector2 value, Scrollbar? from)
    {
        if (float.IsNaN(value.X) || float.IsNaN(value.Y)) return;
        var p = new Vector2(Maths.Clamp01(value.X), Maths.Clamp01(value.Y));
        if (p == _position) return;
        _position = p;
        if (_horizontalBar != null && _horizontalBar != from) _horizontalBar.SetValueQuietly(p.X);
        if (_verticalBar != null && _verticalBar != from) _verticalBar.SetValueQuietly(p.Y);
        Raise(PositionChanged, p, "position change");
    }

    internal void FollowBar(Scrollbar bar, float value)
    {
        if (bar.LinkedHorizontally) SetPosition(new Vector2(value, _position.Y), bar);
        else SetPosition(new Vector2(_position.X, value), bar);
    }

    protected internal override bool TakesDrags => true;

    protected internal override void OnPointerDrag(in PointerEvent e)
    {
        Vector2 p = _position;
        if (Horizontal && _range.X > 0f) p.X -= e.Delta.X / _range.X;
        if (Vertical && _range.Y > 0f) p.Y -= e.Delta.Y / _range.Y;
        SetPosition(p, null);
    }

    protected internal override bool OnWheel(float notches)
    {
        // the wheel scrolls up and down; a view that only scrolls sideways takes it sideways
        if (Vertical && _range.Y > 0f)
        {
            SetPosition(new Vector2(_position.X, _position.Y - notches * WheelStep / _range.Y), null);
            return true;
        }
        if (Horizontal && !Vertical && _range.X > 0f)
        {
            SetPosition(new Vector2(_position.X - notches * WheelStep / _range.X, _position.Y), null);
            return true;
        }
        return false;
    }

    internal override void BeforeChildrenLayout(UiRect area)
    {
        if (_content != null) _content.ScrolledBy = this;
        Link(_horizontalBar, true);
        Link(_verticalBar, false);
    }

    /// <summary>Places the content, whose own settings gave <paramref name="laidOut"/>, at the scroll position; remembers how far it can move.</summary>
    internal UiRect PlaceContent(UiRect laidOut)
    {
        UiRect view = (_viewport ?? Rect).Area;
        _range = new Vector2(MathF.Max(0f, laidOut.Width - view.Width), MathF.Max(0f, laidOut.Height - view.Height));
        float x = Horizontal ? view.X - _range.X * _position.X : laidOut.X;
        float y = Vertical ? view.Y - _range.Y * _position.Y : laidOut.Y;
        if (_horizontalBar != null) _horizontalBar.Size = laidOut.Width > 0f ? MathF.Min(1f, view.Width / laidOut.Width) : 1f;
        if (_verticalBar != null) _verticalBar.Size = laidOut.Height > 0f ? MathF.Min(1f, view.Height / laidOut.Height) : 1f;
        return new UiRect(x, y, laidOut.Width, laidOut.Height);
    }
}
