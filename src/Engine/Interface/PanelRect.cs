using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// The rectangle of an interface object, anchored to its parent's rectangle. Everything is measured from
/// the top-left with y going down, in canvas units: an anchor of (0, 0) is the parent's top-left corner,
/// (1, 1) its bottom-right. The rectangle's top-left corner lies <see cref="OffsetMin"/> from the point
/// <see cref="AnchorMin"/> marks, its bottom-right corner <see cref="OffsetMax"/> from <see cref="AnchorMax"/>'s.
/// With both anchors at one point the rectangle keeps its size whatever the parent's; with anchors apart it
/// stretches with the parent.
/// </summary>
public sealed class PanelRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _offsetMin = new(-50f, -50f);
    private Vector2 _offsetMax = new(50f, 50f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point of the rectangle (in fractions of its size) that <see cref="Position"/> places and <see cref="Size"/> grows around.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    public Vector2 OffsetMin { get => _offsetMin; set => _offsetMin = value; }
    public Vector2 OffsetMax { get => _offsetMax; set => _offsetMax = value; }

    /// <summary>
    /// The size beyond the span of the anchors: with both anchors at one point, the rectangle's size.
    /// Setting it keeps the pivot where it is.
    /// </summary>
    public Vector2 Size
    {
        get => _offsetMax - _offsetMin;
        set
        {
            Vector2 pivotOffset = Position;
            _offsetMin = pivotOffset - value * _pivot;
            _offsetMax = pivotOffset + value * (Vector2.One - _pivot);
        }
    }

    /// <summary>Where the pivot stands, from the point between the anchors that the pivot marks (so the pivot's fractions pick the same spot on the anchors).</summary>
    public Vector2 Position
    {
        get => _offsetMin + (_offsetMax - _offsetMin) * _pivot;
        set
        {
            Vector2 move = value - Position;
            _offsetMin += move;
            _offsetMax += move;
        }
    }

    /// <summary>Children are cut to this rectangle when drawn and pointed at (the viewport of a scroll view).</summary>
    public bool ClipsChildren { get; set; }

    /// <summary>The rectangle in canvas units as last laid out (every frame, before drawing).</summary>
    public UiRect Area { get; internal set; }

    /// <summary>The canvas this rectangle was last laid out on; null before its first layout or when it is on none.</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The rectangle in screen pixels as last laid out, for a screen canvas; on a world canvas, its canvas units.</summary>
    public UiRect ScreenArea => Canvas is { Mode: CanvasMode.Screen } c ? Area.Scaled(c.Scale) : Area;

    /// <summary>The scroll view that places this rectangle as its content.</summary>
    internal ScrollView? ScrolledBy;

    // ---- placing -----------------------------------------------------------------------------------

    /// <summary>A fixed-size rectangle: anchored at one point of the parent, its pivot <paramref name="position"/> away from it.</summary>
    public PanelRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot;
        _offsetMin = position - size * pivot;
        _offsetMax = position + size * (Vector2.One - pivot);
        return this;
    }

    /// <summary>Stretches over the whole parent, less the margins (left, top, right, bottom) in canvas units.</summary>
    public PanelRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _offsetMin = new Vector2(left, top);
        _offsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>Anchors spread over a part of the parent (fractions), with no offsets.</summary>
    public PanelRect Span(Vector2 anchorMin, Vector2 anchorMax)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _offsetMin = _offsetMax = Vector2.Zero;
        return this;
    }

    /// <summary>The rectangle these settings give inside <paramref name="parent"/>.</summary>
    public UiRect Within(UiRect parent) => Compute(parent, _anchorMin, _anchorMax, _offsetMin, _offsetMax);

    public static UiRect Compute(UiRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        Vector2 min = parent.PointAt(anchorMin) + offsetMin;
        Vector2 max = parent.PointAt(anchorMax) + offsetMax;
        // a rectangle squeezed past nothing keeps zero size rather than turning inside out
        if (max.X < min.X) max.X = min.X = (min.X + max.X) * 0.5f;
        if (max.Y < min.Y) max.Y = min.Y = (min.Y + max.Y) * 0.5f;
        return UiRect.FromCorners(min, max);
    }
}
