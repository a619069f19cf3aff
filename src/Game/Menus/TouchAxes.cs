using Quarry.Engine;

namespace Quarry.Game.Menus;

/// <summary>
/// The menus' stand-in for a phone's touch look pad: the mouse turns the view only while its button is
/// held on a drag that began off the interface, and the wheel zooms only when it is not over the
/// interface; pressing a button or scrolling a list never swings the camera. The drag is its runtime's.
/// </summary>
public sealed class TouchAxes : EngineSystem
{
    private long _frame = -1;
    private bool _dragging;

    /// <summary>"Mouse X" or "Mouse Y" while the player drags over the 3D view, otherwise 0 (also in the frame of the press: that movement came before it).</summary>
    public static float Look(Runtime runtime, string axis)
    {
        Input input = runtime.Input;
        return runtime.GetSystem<TouchAxes>().Dragging() && !input.WasPressed(MouseButton.Left) ? input.GetAxis(axis) : 0f;
    }

    /// <summary>"Mouse ScrollWheel" when the pointer is over the 3D view, otherwise 0.</summary>
    public static float Zoom(Runtime runtime)
    {
        Input input = runtime.Input;
        if (input.ScrollDelta == 0f) return 0f;
        return runtime.GetSystem<InterfaceSystem>().IsPointerOverInterface ? 0f : input.GetAxis("Mouse ScrollWheel");
    }

    private bool Dragging()
    {
        long frame = Runtime.Clock.FrameCount;
        if (frame == _frame) return _dragging;
        _frame = frame;
        Input input = Runtime.Input;
        if (!input.IsHeld(MouseButton.Left)) _dragging = false;
        else if (input.WasPressed(MouseButton.Left)) _dragging = !Runtime.GetSystem<InterfaceSystem>().IsPointerOverInterface;
        return _dragging;
    }
}
