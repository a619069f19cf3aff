using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's controls as the kit reads them: the desktop stand-in for a phone's touch controls. Every
/// reader asks for this frame's state, so it does not matter which behaviour runs first. WASD move, Shift
/// sprints, Space jumps, C crouches, Q/E lean, the left button fires, the right button aims or scopes, R
/// reloads, 1–9 and the wheel pick weapons, V toggles the third-person view (held: orbit), G is the off-hand
/// throw's button, E uses what is under the crosshair (a ranger: follow me, stay here). A press of E that
/// used something does not lean the view right while it is held.
/// </summary>
public sealed class KitInput : Component
{
    public Key toggleCameraKey = Key.V;
    public Key useKey = Key.E;

    /// <summary>Holds the aim as if the right button were held: for launch scripts and tests.</summary>
    public bool scriptedZoom;

    [NotCopied] private bool _useHeld;

    private Input In => SceneObject.Runtime.Input;

    public bool ToggleCameraPressed => In.WasPressed(toggleCameraKey);
    public bool ToggleCameraHeld => In.IsHeld(toggleCameraKey);
    public float MoveX => In.GetAxis("Horizontal");
    public float MoveY => In.GetAxis("Vertical");
    public float LookX => In.GetAxis("Mouse X");
    public float LookY => In.GetAxis("Mouse Y");
    public float Scroll => In.GetAxis("Mouse ScrollWheel");
    public bool FireHeld => In.IsHeld(MouseButton.Left);
    public bool FirePressed => In.WasPressed(MouseButton.Left);
    public bool GrenadeHeld => In.IsHeld(Key.G);
    public bool ZoomHeld => scriptedZoom || In.IsHeld(MouseButton.Right);
    public bool ReloadPressed => In.WasPressed(Key.R);
    public bool JumpPressed => In.WasPressed(Key.Space);
    public bool SprintHeld => In.IsHeld(Key.LeftShift) || In.IsHeld(Key.RightShift);
    public bool CrouchPressed => In.WasPressed(Key.C);
    public bool LeanLeftHeld => In.IsHeld(Key.Q);
    public bool LeanRightHeld => In.IsHeld(Key.E) && !UseStillHeld(Key.E);
    public bool UsePressed => In.WasPressed(useKey);

    /// <summary>The press of the use key did something: while the key stays down, it is not also a lean.</summary>
    public void ConsumeUse() => _useHeld = true;

    private bool UseStillHeld(Key lean)
    {
        if (_useHeld && !In.IsHeld(useKey)) _useHeld = false;
        return _useHeld && useKey == lean;
    }

    /// <summary>The weapon slot whose number key (1 for slot 0 … 9 for slot 8) went down this frame, or -1.</summary>
    public int WeaponKeyPressed
    {
        get
        {
            Input input = In;
            for (int i = 0; i < 9; i++)
                if (input.WasPressed(Key.Digit1 + i)) return i;
            return -1;
        }
    }
}
