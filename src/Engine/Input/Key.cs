/*
 * Numbers keys and mouse buttons from 0 without gaps, because Input uses the values directly as
 * indexes into its held-state arrays.
 */
namespace Quarry.Engine;

/// <summary>The keys the engine knows, whatever the host's own key codes are.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Up, Down, Left, Right,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Grave, Comma, Period, Slash,
    CapsLock, Insert, Delete, Home, End, PageUp, PageDown,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadDecimal, KeypadDivide, KeypadMultiply, KeypadSubtract, KeypadAdd, KeypadEnter,
    /// <summary>
    /// Must stay last: it sizes Input's key arrays and bounds the valid range in SetKey.
    /// </summary>
    Count,
}

/// <summary>
/// Left is 0 and a real button; a fourth member would overrun Input's three-element arrays.
/// </summary>
public enum MouseButton { Left, Right, Middle }
