namespace Quarry.Engine;

/// <summary>Where an action's binding sits: the keyboard-and-mouse one, or the gamepad's.</summary>
public enum BindingSlot { Keyboard, Gamepad }

/// <summary>
/// Something the player does (fire, jump, pause), bound to one key or mouse button and one gamepad
/// button. The game defines its actions with their defaults in <see cref="Bindings"/>; the player
/// rebinds them there. Read them through <see cref="Input.IsHeld(InputAction)"/> and its siblings.
/// </summary>
public sealed class InputAction
{
    internal InputAction(string name, InputButton defaultKey, InputButton defaultPad)
    {
        Name = name;
        DefaultKey = Key = defaultKey;
        DefaultPad = Pad = defaultPad;
    }

    /// <summary>The action's fixed name, as the settings store and the string tables know it.</summary>
    public string Name { get; }

    public InputButton DefaultKey { get; }
    public InputButton DefaultPad { get; }

    /// <summary>The key, mouse button or wheel turn bound now; <see cref="InputButton.None"/> for none.</summary>
    public InputButton Key { get; internal set; }

    /// <summary>The gamepad button bound now; <see cref="InputButton.None"/> for none.</summary>
    public InputButton Pad { get; internal set; }

    public InputButton this[BindingSlot slot] => slot == BindingSlot.Gamepad ? Pad : Key;

    public InputButton DefaultFor(BindingSlot slot) => slot == BindingSlot.Gamepad ? DefaultPad : DefaultKey;

    internal void Set(BindingSlot slot, InputButton button)
    {
        if (slot == BindingSlot.Gamepad) Pad = button;
        else Key = button;
    }

    public override string ToString() => Name;
}
