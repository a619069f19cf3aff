namespace Quarry.Engine;

/// <summary>The kinds of thing a player presses.</summary>
public enum InputDevice : byte { None, Keyboard, Mouse, Wheel, Gamepad }

/// <summary>
/// One key, mouse button, turn of the wheel or gamepad button: what an action is bound to. Its
/// <see cref="Name"/> ("W", "Mouse Left", "Wheel Up", "Pad A") is how it is written in the settings and
/// shown to the player, and <see cref="TryParse"/> reads it back.
/// </summary>
public readonly record struct InputButton(InputDevice Device, int Code)
{
    /// <summary>Bound to nothing.</summary>
    public static readonly InputButton None = default;

    public static readonly InputButton WheelUp = new(InputDevice.Wheel, 1);
    public static readonly InputButton WheelDown = new(InputDevice.Wheel, -1);

    public static InputButton Of(Key key) => key is > Key.None and < Key.Count ? new(InputDevice.Keyboard, (int)key) : None;
    public static InputButton Of(MouseButton button) => new(InputDevice.Mouse, (int)button);
    public static InputButton Of(GamepadButton button) => button is > GamepadButton.None and < GamepadButton.Count ? new(InputDevice.Gamepad, (int)button) : None;

    public bool IsNone => Device == InputDevice.None;

    /// <summary>A gamepad's button, as opposed to the keyboard's and the mouse's.</summary>
    public bool IsGamepad => Device == InputDevice.Gamepad;

    /// <summary>The button's name, "" for none.</summary>
    public string Name => InputButtonNames.NameOf(this);

    /// <summary>The button called <paramref name="name"/> (letter case aside); false for a name no button has.</summary>
    public static bool TryParse(string? name, out InputButton button) => InputButtonNames.TryParse(name, out button);

    public override string ToString() => Name;
}
