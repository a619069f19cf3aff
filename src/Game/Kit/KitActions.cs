using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's actions in a hunt, with the keys and gamepad buttons they start on. The sticks are not
/// actions: the left one moves and the right one looks, as on every pad. <see cref="For"/> defines them
/// in the runtime's <see cref="Bindings"/> once and puts back what the player bound before (the settings
/// store keeps each binding under its own key); <see cref="Save"/> keeps the bindings as they are now.
/// </summary>
public static class KitActions
{
    public const string MoveForward = "MoveForward", MoveBack = "MoveBack", MoveLeft = "MoveLeft", MoveRight = "MoveRight";
    public const string Sprint = "Sprint", Jump = "Jump", Crouch = "Crouch", LeanLeft = "LeanLeft", LeanRight = "LeanRight";
    public const string Fire = "Fire", Aim = "Aim", Reload = "Reload", NextWeapon = "NextWeapon", PreviousWeapon = "PreviousWeapon";
    public const string Use = "Use", ToggleView = "ToggleView", Pause = "Pause", FreePointer = "FreePointer";

    /// <summary>The weapon slots' own actions, "Weapon1" (slot 0) to "Weapon9" (slot 8).</summary>
    public const int WeaponSlots = 9;

    public static string WeaponSlot(int slot) => "Weapon" + (slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Every action in the order the settings list them, with its key and its gamepad button.</summary>
    public static IReadOnlyList<(string Name, InputButton Key, InputButton Pad)> Defaults { get; } = BuildDefaults();

    private static (string, InputButton, InputButton)[] BuildDefaults()
    {
        static InputButton K(Key k) => InputButton.Of(k);
        static InputButton P(GamepadButton b) => InputButton.Of(b);
        InputButton none = InputButton.None;
        var list = new List<(string, InputButton, InputButton)>
        {
            (MoveForward, K(Key.W), none),
            (MoveBack, K(Key.S), none),
            (MoveLeft, K(Key.A), none),
            (MoveRight, K(Key.D), none),
            (Sprint, K(Key.LeftShift), P(GamepadButton.LeftStick)),
            (Jump, K(Key.Space), P(GamepadButton.A)),
            (Crouch, K(Key.C), P(GamepadButton.B)),
            (LeanLeft, K(Key.Q), P(GamepadButton.LeftShoulder)),
            (LeanRight, K(Key.E), P(GamepadButton.RightShoulder)),
            (Fire, InputButton.Of(MouseButton.Left), P(GamepadButton.RightTrigger)),
            (Aim, InputButton.Of(MouseButton.Right), P(GamepadButton.LeftTrigger)),
            (Reload, K(Key.R), P(GamepadButton.X)),
            (NextWeapon, InputButton.WheelDown, P(GamepadButton.Y)),
            (PreviousWeapon, InputButton.WheelUp, P(GamepadButton.DPadLeft)),
        };
        for (int slot = 0; slot < WeaponSlots; slot++) list.Add((WeaponSlot(slot), K(Key.Digit1 + slot), none));
        list.Add((Use, K(Key.F), P(GamepadButton.DPadUp)));
        list.Add((ToggleView, K(Key.V), P(GamepadButton.RightStick)));
        list.Add((Pause, K(Key.P), P(GamepadButton.Start)));
        list.Add((FreePointer, K(Key.LeftAlt), none));
        return list.ToArray();
    }

    /// <summary>The runtime's bindings with the player's actions defined and, the first time, the stored bindings put back.</summary>
    public static Bindings For(Runtime runtime)
    {
        Bindings bindings = runtime.GetSystem<Bindings>();
        if (bindings.Find(Defaults[0].Name) != null) return bindings;
        foreach (var (name, key, pad) in Defaults) bindings.Define(name, key, pad);
        Restore(bindings, runtime.Store);
        return bindings;
    }

    /// <summary>Writes every action's two bindings to the store: the button's name, "" for none.</summary>
    public static void Save(Bindings bindings, SettingsStore store)
    {
        foreach (InputAction action in bindings.Actions)
        {
            store.SetString(StoreKeys.Binding(action.Name, BindingSlot.Keyboard), action.Key.Name);
            store.SetString(StoreKeys.Binding(action.Name, BindingSlot.Gamepad), action.Pad.Name);
        }
    }

    private static void Restore(Bindings bindings, SettingsStore store)
    {
        foreach (InputAction action in bindings.Actions)
            foreach (BindingSlot slot in (ReadOnlySpan<BindingSlot>)[BindingSlot.Keyboard, BindingSlot.Gamepad])
            {
                string key = StoreKeys.Binding(action.Name, slot);
                if (!store.TryGetString(key, out string stored)) continue;
                if (stored.Length == 0) bindings.Restore(action, slot, InputButton.None);
                else if (!InputButton.TryParse(stored, out InputButton button) || !bindings.Restore(action, slot, button))
                    Log.Error($"settings: \"{key}\" holds \"{stored}\", which is no button for it; {action.Name} keeps {action.DefaultFor(slot).Name}");
            }
    }
}
