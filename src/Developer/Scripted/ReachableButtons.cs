using System.Numerics;
using Quarry.Engine;

namespace Quarry.Developer.Scripted;

/// <summary>
/// The buttons a click would reach now, each with the middle of its rectangle in window pixels: active,
/// interactable buttons of the screen canvases whose middle is on the screen and where the pointer would
/// find the button itself, not a panel over it or the edge of the scroll view that cuts it off. Found from
/// the graphics the canvases draw, so a frame's search costs no garbage.
/// </summary>
internal sealed class ReachableButtons
{
    private readonly List<Button> _buttons = new();
    private readonly List<Vector2> _middles = new();

    public int Count => _buttons.Count;

    public Button this[int i] => _buttons[i];

    public Vector2 MiddleOf(int i) => _middles[i];

    /// <summary>A number that changes when the set of buttons changes (not when they only move).</summary>
    public int Signature { get; private set; }

    /// <summary>Searches again. A captured pointer turns the view instead of pointing: no button is reached then.</summary>
    public void Find(InterfaceSystem ui, bool pointerCaptured)
    {
        _buttons.Clear();
        _middles.Clear();
        int signature = 17;
        if (!pointerCaptured)
        {
            Vector2 screen = ui.ScreenSize;
            IReadOnlyList<Canvas> canvases = ui.Canvases;
            for (int c = 0; c < canvases.Count; c++)
            {
                Canvas canvas = canvases[c];
                if (canvas.Mode != CanvasMode.Screen || !canvas.IsActiveAndEnabled) continue;
                IReadOnlyList<Graphic> graphics = canvas.Graphics;
                for (int g = 0; g < graphics.Count; g++)
                {
                    Button? b = ButtonOf(graphics[g].SceneObject, canvas.SceneObject);
                    if (b == null || !b.Interactable || !b.IsActiveAndEnabled || _buttons.Contains(b)) continue;
                    UiRect area = b.Rect.ScreenArea;
                    var middle = new Vector2(area.X + area.Width / 2f, area.Y + area.Height / 2f);
                    if (middle.X < 0f || middle.Y < 0f || middle.X >= screen.X || middle.Y >= screen.Y) continue;
                    Graphic? hit = ui.HitTest(middle);
                    if (hit == null || !hit.SceneObject.Transform.IsChildOf(b.SceneObject.Transform)) continue;
                    _buttons.Add(b);
                    _middles.Add(middle);
                    signature = signature * 31 + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b);
                }
            }
        }
        Signature = signature * 31 + _buttons.Count;
    }

    /// <summary>The button on <paramref name="o"/> or the nearest above it, up to the canvas.</summary>
    private static Button? ButtonOf(SceneObject o, SceneObject canvas)
    {
        for (SceneObject? at = o; at != null; at = at.Parent)
        {
            if (at.GetComponent<Button>() is { } b) return b;
            if (at == canvas) return null;
        }
        return null;
    }
}
