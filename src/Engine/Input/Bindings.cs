namespace Quarry.Engine;

/// <summary>
/// The game's actions and what each is bound to. An action is defined once with its defaults; the player
/// rebinds it with <see cref="Bind"/>, which never leaves two actions on one button: the action that had
/// the button takes the rebound action's old one in exchange, and the result says so, for the player to be
/// told. Escape (the back key) and F11 (the window's full-screen key) belong to the game's frame, not to
/// an action. Bindings as stored may still share a button (a file edited by hand):
/// <see cref="SharedWith"/> finds them.
/// </summary>
public sealed class Bindings : EngineSystem
{
    private readonly List<InputAction> _actions = new();
    private readonly Dictionary<string, InputAction> _byName = new(StringComparer.Ordinal);

    /// <summary>The actions in the order they were defined.</summary>
    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>Counts every change of a binding, so a panel showing them knows when to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The action called <paramref name="name"/>, defined with these defaults if it is new. Defining it
    /// again gives the same action; with other defaults that is a mistake in the game, and it throws.
    /// </summary>
    public InputAction Define(string name, InputButton key, InputButton pad)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Fits(BindingSlot.Keyboard, key) && !key.IsNone) throw new ArgumentException($"{key} is no key or mouse button", nameof(key));
        if (!Fits(BindingSlot.Gamepad, pad) && !pad.IsNone) throw new ArgumentException($"{pad} is no gamepad button", nameof(pad));
        if (_byName.TryGetValue(name, out InputAction? known))
        {
            if (known.DefaultKey != key || known.DefaultPad != pad)
                throw new InvalidOperationException($"The action {name} is defined twice, with different defaults.");
            return known;
        }
        var action = new InputAction(name, key, pad);
        _actions.Add(action);
        _byName.Add(name, action);
        Version++;
        return action;
    }

    public InputAction? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Whether <paramref name="button"/> may sit in <paramref name="slot"/>: keys, mouse buttons and the wheel in the keyboard's, gamepad buttons in the gamepad's; never a reserved one.</summary>
    public static bool Fits(BindingSlot slot, InputButton button)
    {
        if (IsReserved(button)) return false;
        return slot == BindingSlot.Gamepad
            ? button.Device == InputDevice.Gamepad
            : button.Device is InputDevice.Keyboard or InputDevice.Mouse or InputDevice.Wheel;
    }

    /// <summary>Escape and F11, which no action may take.</summary>
    public static bool IsReserved(InputButton button) =>
        button == InputButton.Of(Key.Escape) || button == InputButton.Of(Key.F11);

    /// <summary>
    /// Binds <paramref name="button"/> to <paramref name="action"/>'s <paramref name="slot"/>. An action that
    /// had the button gets <paramref name="action"/>'s old one instead. Refused (nothing changes) for a
    /// button that does not fit the slot.
    /// </summary>
    public Rebinding Bind(InputAction action, BindingSlot slot, InputButton button)
    {
        if (!Fits(slot, button)) return new Rebinding(false, null, InputButton.None);
        InputButton old = action[slot];
        if (old == button) return new Rebinding(true, null, InputButton.None);
        InputAction? holder = null;
        for (int i = 0; i < _actions.Count; i++)
            if (_actions[i] != action && _actions[i][slot] == button) holder = _actions[i];
        holder?.Set(slot, old);
        action.Set(slot, button);
        Version++;
        return new Rebinding(true, holder, old);
    }

    /// <summary>Sets a binding as it was stored, without exchanging it with another action's; a button that does not fit is refused.</summary>
    public bool Restore(InputAction action, BindingSlot slot, InputButton button)
    {
        if (!button.IsNone && !Fits(slot, button)) return false;
        if (action[slot] == button) return true;
        action.Set(slot, button);
        Version++;
        return true;
    }

    /// <summary>Every action back to its defaults.</summary>
    public void ResetToDefaults()
    {
        for (int i = 0; i < _actions.Count; i++)
        {
            _actions[i].Set(BindingSlot.Keyboard, _actions[i].DefaultKey);
            _actions[i].Set(BindingSlot.Gamepad, _actions[i].DefaultPad);
        }
        Version++;
    }

    /// <summary>Another action bound to the same button as <paramref name="action"/>'s <paramref name="slot"/>, or null.</summary>
    public InputAction? SharedWith(InputAction action, BindingSlot slot)
    {
        InputButton button = action[slot];
        if (button.IsNone) return null;
        for (int i = 0; i < _actions.Count; i++)
            if (_actions[i] != action && _actions[i][slot] == button) return _actions[i];
        return null;
    }
}

/// <summary>
/// What a rebinding did: whether it was taken, and the action that gave the button up (null when none
/// had it) with the button that action has now.
/// </summary>
public readonly record struct Rebinding(bool Accepted, InputAction? Displaced, InputButton DisplacedNow);
