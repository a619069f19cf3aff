using System.Numerics;

namespace Quarry.Engine;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasMode
{
    /// <summary>Over the whole screen, scaled from the reference size.</summary>
    Screen,
    /// <summary>On a flat panel standing in the 3D world, seen through the main camera.</summary>
    World,
}

/// <summary>How a screen canvas turns its reference size into pixels.</summary>
public enum CanvasScaling
{
    /// <summary>The smaller of width ÷ reference width and height ÷ reference height: the reference rectangle always fits, the longer side of the screen gets more canvas units.</summary>
    Smaller,
    /// <summary>Between the width's scale (at <see cref="Canvas.Match"/> 0) and the height's (at 1), averaged in proportion rather than linearly.</summary>
    Match,
}

/// <summary>
/// The root of a tree of interface objects. A screen canvas spans the screen and measures in units of a
/// 1920 × 1080 reference screen; a world canvas is a panel in the 3D world, <see cref="WorldSize"/> world
/// units across, measured in <see cref="UnitsPerWorldUnit"/> canvas units per world unit. Canvases draw
/// in the order of <see cref="SortOrder"/> (world canvases before all screen canvases); within one, later
/// objects in the tree draw over earlier ones.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1920f, 1080f);

    private float _match = 0.5f;

    public CanvasMode Mode { get; set; } = CanvasMode.Screen;

    /// <summary>Lower draws first; the higher one is on top and gets the pointer first.</summary>
    public int SortOrder { get; set; }

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;
    public CanvasScaling Scaling { get; set; } = CanvasScaling.Smaller;

    /// <summary>For <see cref="CanvasScaling.Match"/>: 0 follows the width, 1 the height.</summary>
    public float Match { get => _match; set => _match = Maths.Clamp01(value); }

    /// <summary>A world canvas's size in world units; its centre is its object's position, its face looks against the object's forward (seen by a camera looking along +Z).</summary>
    public Vector2 WorldSize { get; set; } = new(2f, 1f);

    /// <summary>Canvas units per world unit on a world canvas: texts and rectangles are sized in canvas units.</summary>
    public float UnitsPerWorldUnit { get; set; } = 100f;

    /// <summary>A world canvas that always turns its face to the main camera (labels over creatures, 3D texts).</summary>
    public bool FacesCamera { get; set; }

    /// <summary>
    /// A world canvas whose centre is nearer than this in front of the eye (world units, along the way it
    /// looks) is not drawn, nor pointed at: a label meant to be read from a distance would fill the view. One
    /// whose centre is at or behind the near plane never is, whatever this says.
    /// </summary>
    public float HiddenNearerThan { get; set; }

    // ---- as last laid out --------------------------------------------------------------------------

    /// <summary>Pixels per canvas unit (screen canvas), or world units per canvas unit (world canvas).</summary>
    public float Scale { get; internal set; } = 1f;

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size { get; internal set; } = DefaultReferenceSize;

    /// <summary>A world canvas's placement: canvas units (x right, y down, from the top-left) to world space.</summary>
    public Matrix4x4 CanvasToWorld { get; internal set; } = Matrix4x4.Identity;

    public Matrix4x4 WorldToCanvas { get; internal set; } = Matrix4x4.Identity;

    /// <summary>A screen canvas always; a world canvas while there is a view and its centre is far enough in front of the eye (see <see cref="HiddenNearerThan"/>).</summary>
    public bool InView { get; internal set; } = true;

    [NotCopied] internal readonly List<Graphic> DrawList = new();

    /// <summary>The graphics to draw, in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Graphic> Graphics => DrawList;
    [NotCopied] internal int RegistrationOrder;
    [NotCopied] internal float CameraDistance;

    /// <summary>The pixels per canvas unit a screen of <paramref name="screen"/> pixels gives.</summary>
    public float ScaleFor(Vector2 screen)
    {
        Vector2 reference = ReferenceSize;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
        float sx = screen.X / reference.X, sy = screen.Y / reference.Y;
        if (Scaling == CanvasScaling.Smaller) return MathF.Min(sx, sy);
        return MathF.Exp(Maths.LerpUnclamped(MathF.Log(sx), MathF.Log(sy), _match));
    }

    protected internal override void OnEnabled() => SceneObject.Runtime.GetSystem<InterfaceSystem>().Register(this);
    protected internal override void OnDisabled() => SceneObject.Runtime.FindSystem<InterfaceSystem>()?.Unregister(this);
}
