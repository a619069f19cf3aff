/*
 * Backs InputButton.Name and InputButton.TryParse with two dictionaries that mirror each other,
 * one from button to name and one from name to button. The static constructor fills both through a
 * single helper before the first lookup, and afterwards they are only read. Since settings hold
 * these names, changing one makes bindings saved under the old spelling fail to parse.
 */
namespace Quarry.Engine;

/// <summary>The names of the buttons, both ways, made once.</summary>
internal static class InputButtonNames
{
    /// <summary>
    /// Keyed by device and code together, so a key and a gamepad button with the same number stay
    /// apart.
    /// </summary>
    private static readonly Dictionary<InputButton, string> Names = new();
    private static readonly Dictionary<string, InputButton> ByName = new(StringComparer.OrdinalIgnoreCase);

    static InputButtonNames()
    {
        // The loops count on the enum's members being consecutive: i = 2 gives Key.A + 2, which
        // must be C for the name to be right.
        for (int i = 0; i < 26; i++) AddKey(Key.A + i, ((char)('A' + i)).ToString());
        for (int i = 0; i < 10; i++) AddKey(Key.Digit0 + i, ((char)('0' + i)).ToString());
        for (int i = 0; i < 12; i++) AddKey(Key.F1 + i, "F" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        // The prefix keeps "Keypad 7" distinct from the digit row's "7"; names must be unique.
        for (int i = 0; i < 10; i++) AddKey(Key.Keypad0 + i, "Keypad " + ((char)('0' + i)).ToString());
        AddKey(Key.Space, "Space");
        AddKey(Key.Enter, "Enter");
        AddKey(Key.Escape, "Escape");
        AddKey(Key.Backspace, "Backspace");
        AddKey(Key.Tab, "Tab");
        AddKey(Key.LeftShift, "Left Shift");
        AddKey(Key.RightShift, "Right Shift");
        AddKey(Key.LeftControl, "Left Ctrl");
        AddKey(Key.RightControl, "Right Ctrl");
        AddKey(Key.LeftAlt, "Left Alt");
        AddKey(Key.RightAlt, "Right Alt");
        AddKey(Key.Up, "Up");
        AddKey(Key.Down, "Down");
        AddKey(Key.Left, "Left");
        AddKey(Key.Right, "Right");
        AddKey(Key.Minus, "-");
        AddKey(Key.Equal, "=");
        AddKey(Key.LeftBracket, "[");
        AddKey(Key.RightBracket, "]");
        AddKey(Key.Backslash, "\\");
        AddKey(Key.Semicolon, ";");
        AddKey(Key.Apostrophe, "'");
        AddKey(Key.Grave, "`");
        AddKey(Key.Comma, ",");
        AddKey(Key.Period, ".");
        AddKey(Key.Slash, "/");
        AddKey(Key.CapsLock, "Caps Lock");
        AddKey(Key.Insert, "Insert");
        AddKey(Key.Delete, "Delete");
        AddKey(Key.Home, "Home");
        AddKey(Key.End, "End");
        AddKey(Key.PageUp, "Page Up");
        AddKey(Key.PageDown, "Page Down");
        AddKey(Key.KeypadDecimal, "Keypad .");
        AddKey(Key.KeypadDivide, "Keypad /");
        AddKey(Key.KeypadMultiply, "Keypad *");
        AddKey(Key.KeypadSubtract, "Keypad -");
        AddKey(Key.KeypadAdd, "Keypad +");
        AddKey(Key.KeypadEnter, "Keypad Enter");

        Add(InputButton.Of(MouseButton.Left), "Mouse Left");
        Add(InputButton.Of(MouseButton.Right), "Mouse Right");
        Add(InputButton.Of(MouseButton.Middle), "Mouse Middle");
        Add(InputButton.WheelUp, "Wheel Up");
        Add(InputButton.WheelDown, "Wheel Down");

        AddPad(GamepadButton.A, "Pad A");
        AddPad(GamepadButton.B, "Pad B");
        AddPad(GamepadButton.X, "Pad X");
        AddPad(GamepadButton.Y, "Pad Y");
        AddPad(GamepadButton.LeftShoulder, "Pad LB");
        AddPad(GamepadButton.RightShoulder, "Pad RB");
        AddPad(GamepadButton.LeftTrigger, "Pad LT");
        AddPad(GamepadButton.RightTrigger, "Pad RT");
        AddPad(GamepadButton.Back, "Pad Back");
        AddPad(GamepadButton.Start, "Pad Start");
        AddPad(GamepadButton.LeftStick, "Pad L3");
        AddPad(GamepadButton.RightStick, "Pad R3");
        AddPad(GamepadButton.DPadUp, "Pad Up");
        AddPad(GamepadButton.DPadDown, "Pad Down");
        AddPad(GamepadButton.DPadLeft, "Pad Left");
        AddPad(GamepadButton.DPadRight, "Pad Right");
    }

    private static void AddKey(Key key, string name) => Add(InputButton.Of(key), name);
    private static void AddPad(GamepadButton button, string name) => Add(InputButton.Of(button), name);

    /// <summary>
    /// Add throws on a repeated button or name, and here that fails the type's initialisation, so
    /// every later lookup fails too. A key outside the valid range arrives as InputButton.None.
    /// </summary>
    private static void Add(InputButton button, string name)
    {
        Names.Add(button, name);
        ByName.Add(name, button);
    }

    /// <summary>
    /// InputButton.None is not registered, so it gets "" like any other button without a name.
    /// </summary>
    public static string NameOf(InputButton button) => Names.TryGetValue(button, out string? name) ? name : "";

    /// <summary>
    /// Trims outer spaces and ignores case, so " pad a " finds Pad A; null, "" and unknown names
    /// give false with InputButton.None.
    /// </summary>
    public static bool TryParse(string? name, out InputButton button)
    {
        // Needed for a null name, where the lookup that would set the out value is skipped.
        button = InputButton.None;
        return name != null && ByName.TryGetValue(name.Trim(), out button);
    }
}
