namespace Quarry.Engine;

/// <summary>
/// Something an interface object draws in its rectangle: an image or a text. A graphic that catches the
/// pointer takes clicks and wheel turns over it, so nothing drawn below gets them.
/// </summary>
public abstract class Graphic : Component
{
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Whether the pointer stops here (and reaches the control this graphic belongs to) or passes through.</summary>
    public bool CatchesPointer { get; set; } = true;

    /// <summary>
    /// On a screen canvas: the panels floating in the world are not drawn under it. A card the world shows
    /// through (a translucent HUD box) still hides the bars and texts that float in that world.
    /// </summary>
    public bool CoversWorldPanels { get; set; }

    /// <summary>The colour multiplied in by a control's state (hover, pressed, disabled); white when no control tints this graphic.</summary>
    public Colour Tint { get; internal set; } = Colour.White;

    /// <summary>The colour the graphic is drawn in: its colour times the control's tint.</summary>
    public Colour DrawColour => Colour * Tint;

    /// <summary>The rectangle of this object; one is added when the graphic is made without.</summary>
    public PanelRect Rect => GetComponent<PanelRect>() ?? SceneObject.AddComponent<PanelRect>();

    // ---- as last laid out --------------------------------------------------------------------------

    /// <summary>The rectangle in canvas units.</summary>
    public UiRect Area { get; internal set; }

    /// <summary>What the enclosing viewports leave visible, in canvas units (<see cref="UiRect.Everything"/> when nothing clips).</summary>
    public UiRect Clip { get; internal set; } = UiRect.Everything;

    public bool IsClipped { get; internal set; }

    public Canvas? Canvas { get; internal set; }

    /// <summary>How much the scales of this object and those above it shrink or grow it (the smaller of x and y): a text's letters follow it.</summary>
    public float LayoutScale { get; internal set; } = 1f;

    /// <summary>Whether a point (canvas units) is on the visible part of this graphic.</summary>
    internal bool Hits(System.Numerics.Vector2 p) => Area.Contains(p) && (!IsClipped || Clip.Contains(p));

    protected internal override void OnCreate()
    {
        if (GetComponent<PanelRect>() == null) SceneObject.AddComponent<PanelRect>();
    }
}
