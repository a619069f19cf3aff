using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A picture over the whole game that lives outside its scenes, as an ad network's views live outside
/// the app on a phone: a banner that only draws over the interface while the game runs under it, or a
/// covering view that takes the window over (see <see cref="OverlayStack"/>). An overlay paints itself
/// as a list of shapes in window pixels, laid out again every frame for the window's size.
/// </summary>
public abstract class Overlay
{
    private readonly List<OverlayShape> _shapes = new();

    protected Overlay(bool coversGame) => CoversGame = coversGame;

    /// <summary>While up, the game's frames are held, its sound is silent, and the input goes to this overlay alone.</summary>
    public bool CoversGame { get; }

    /// <summary>What to draw, in order, as laid out by the last <see cref="Update"/>.</summary>
    public IReadOnlyList<OverlayShape> Shapes => _shapes;

    /// <summary>
    /// Once a frame on the frame thread, after the game's own work (or instead of it while a covering
    /// overlay holds the game). Lays the shapes out for <paramref name="frame"/>'s window size; only the
    /// topmost covering overlay is handed the input.
    /// </summary>
    protected internal abstract void Update(in OverlayFrame frame);

    protected void ClearShapes() => _shapes.Clear();

    protected void Box(UiRect area, Colour colour) => _shapes.Add(new OverlayShape(area, colour, null, null, 0f, HorizontalAlign.Centre));

    /// <summary>A picture stretched over <paramref name="area"/>, tinted by <paramref name="tint"/>.</summary>
    protected void Picture(UiRect area, Texture picture, Colour tint) => _shapes.Add(new OverlayShape(area, tint, picture, null, 0f, HorizontalAlign.Centre));

    /// <summary>One line of text of <paramref name="size"/> pixels, centred on the area's height.</summary>
    protected void Label(UiRect area, string text, float size, Colour colour, HorizontalAlign align = HorizontalAlign.Centre) =>
        _shapes.Add(new OverlayShape(area, colour, null, text, size, align));
}

/// <summary>
/// One shape of an overlay, in window pixels: a box of colour, a picture (<see cref="Picture"/> set) or a
/// line of text (<see cref="Text"/> set, <see cref="TextSize"/> pixels high).
/// </summary>
public readonly record struct OverlayShape(UiRect Area, Colour Colour, Texture? Picture, string? Text, float TextSize, HorizontalAlign Align);

/// <summary>What an overlay's frame brings: the real seconds since the last frame, the window's size in pixels, and the input when the overlay is the one that takes it.</summary>
public readonly record struct OverlayFrame(float RealSeconds, Vector2 Screen, Input? Input);
