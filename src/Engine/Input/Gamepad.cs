namespace Quarry.Engine;

/// <summary>
/// A gamepad's buttons, named by their place on a standard pad: A, B, X and Y are the face buttons
/// (bottom, right, left, top), the shoulders are the bumpers, the triggers count as held once pulled past
/// <see cref="DeadZone.TriggerPressPoint"/>, Back and Start the small buttons in the middle, the sticks
/// are held when clicked in.
/// </summary>
public enum GamepadButton
{
    None,
    A, B, X, Y,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Back, Start, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}

/// <summary>
/// A gamepad's axes as the host hands them over: the sticks from −1 to 1 with right and up positive, the
/// triggers from 0 (let go) to 1 (pulled all the way).
/// </summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }
