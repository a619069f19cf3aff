using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Kit;
using Quarry.Game.Language;

namespace Quarry.Game.Menus;

/// <summary>
/// The settings panel's key bindings: a row for every action of the player kit with its key and its
/// gamepad button. A click (or Enter, or A) on a cell waits for the next key or button, which the cell's
/// action then takes; Escape, or nothing pressed for <see cref="WaitSeconds"/>, leaves it as it was. An
/// action that had the button gets the rebound one's old button instead, and the player is told so; bindings
/// that share a button all the same (a file edited by hand) are marked and named. Every change is stored
/// at once; "reset to defaults" puts every action back.
/// </summary>
public sealed class BindingRows : Behaviour
{
    public const float WaitSeconds = 5f;

    /// <summary>One row: the action's name and its two cells.</summary>
    public sealed class Row
    {
        public string action = "";
        public Button? key, pad;
    }

    public List<Row> rows = new();
    public Button? reset;

    /// <summary>Tells what the last change did, or which bindings share a button.</summary>
    public Text? message;

    private Bindings? _bindings;
    private InputAction? _waitingAction;
    private BindingSlot _waitingSlot;
    private float _waited;
    private bool _giveKeysBack;
    private int _bindingsShown = -1, _languageShown = -1;

    /// <summary>The action waiting for its key or button, if one is.</summary>
    public InputAction? Waiting => _waitingAction;

    protected override void OnCreate()
    {
        _bindings = KitActions.For(Runtime);
        foreach (Row row in rows)
        {
            InputAction? action = _bindings.Find(row.action);
            if (action == null)
            {
                Log.Error($"{Name}: there is no action {row.action} to show.");
                continue;
            }
            row.key?.Clicked.Add(() => Wait(action, BindingSlot.Keyboard));
            row.pad?.Clicked.Add(() => Wait(action, BindingSlot.Gamepad));
        }
        reset?.Clicked.Add(ResetToDefaults);
    }

    protected override void OnDisabled()
    {
        if (_waitingAction != null) StopWaiting();
        InterfaceSystem ui = Runtime.GetSystem<InterfaceSystem>();
        ui.InputEnabled = true;
        _giveKeysBack = false;
    }

    protected override void OnUpdate()
    {
        // the press that ended the wait is this frame's; the menu's keys come back with the next frame
        if (_giveKeysBack)
        {
            _giveKeysBack = false;
            Runtime.GetSystem<InterfaceSystem>().InputEnabled = true;
        }
        if (_waitingAction != null) Listen();
        Strings strings = GameStrings.For(Runtime);
        if (_bindings != null && (_bindings.Version != _bindingsShown || strings.Version != _languageShown)) ShowCells(strings);
    }

    /// <summary>Makes <paramref name="action"/>'s cell wait for the button it takes.</summary>
    public void Wait(InputAction action, BindingSlot slot)
    {
        _waitingAction = action;
        _waitingSlot = slot;
        _waited = 0f;
        Runtime.GetSystem<InterfaceSystem>().InputEnabled = false;
        Strings strings = GameStrings.For(Runtime);
        if (CellOf(action, slot) is { } cell) Label(cell).Content = strings.Get(slot == BindingSlot.Gamepad ? "settings.keys.press.pad" : "settings.keys.press");
        Say(strings.Format("settings.keys.cancel", (int)WaitSeconds));
    }

    private void Listen()
    {
        _waited += Clock.UnscaledDeltaTime;
        if (Input.WasPressed(Key.Escape) || _waited >= WaitSeconds)
        {
            StopWaiting();
            Say("");
            return;
        }
        if (!Input.TryGetPressed(out InputButton pressed)) return;
        bool forPad = _waitingSlot == BindingSlot.Gamepad;
        if (pressed.IsGamepad != forPad) return; // the other column's kind of button: keep waiting
        Strings strings = GameStrings.For(Runtime);
        InputAction action = _waitingAction!;
        BindingSlot slot = _waitingSlot;
        StopWaiting();
        Rebinding done = _bindings!.Bind(action, slot, pressed);
        if (!done.Accepted)
        {
            Say(strings.Format("settings.keys.refused", GameStrings.ButtonName(strings, pressed)));
            return;
        }
        KitActions.Save(_bindings, Runtime.Store);
        if (done.Displaced is { } other)
            Say(done.DisplacedNow.IsNone
                ? strings.Format("settings.keys.taken", GameStrings.ButtonName(strings, pressed), ActionName(strings, other))
                : strings.Format("settings.keys.swapped", GameStrings.ButtonName(strings, pressed), ActionName(strings, other), GameStrings.ButtonName(strings, done.DisplacedNow)));
        else Say("");
    }

    private void StopWaiting()
    {
        _waitingAction = null;
        _giveKeysBack = true;
        _bindingsShown = -1; // the waiting cell shows its button again
    }

    public void ResetToDefaults()
    {
        if (_bindings == null) return;
        if (_waitingAction != null) StopWaiting();
        _bindings.ResetToDefaults();
        KitActions.Save(_bindings, Runtime.Store);
        Say(GameStrings.For(Runtime).Get("settings.keys.reset.done"));
    }

    /// <summary>Writes every cell's button, marks the ones another action shares and names the first such pair.</summary>
    private void ShowCells(Strings strings)
    {
        _bindingsShown = _bindings!.Version;
        _languageShown = strings.Version;
        string? shared = null;
        foreach (Row row in rows)
        {
            if (_bindings.Find(row.action) is not { } action) continue;
            shared ??= ShowCell(strings, row.key, action, BindingSlot.Keyboard);
            shared ??= ShowCell(strings, row.pad, action, BindingSlot.Gamepad);
        }
        if (shared != null) Say(shared);
    }

    private string? ShowCell(Strings strings, Button? cell, InputAction action, BindingSlot slot)
    {
        if (cell == null) return null;
        Text label = Label(cell);
        if (action == _waitingAction && slot == _waitingSlot) return null;
        label.Content = GameStrings.ButtonName(strings, action[slot]);
        InputAction? other = _bindings!.SharedWith(action, slot);
        label.Colour = other != null ? Art.MenuStyle.Danger : Art.MenuStyle.Bone;
        return other == null ? null : strings.Format("settings.keys.shared", ActionName(strings, action), ActionName(strings, other), GameStrings.ButtonName(strings, action[slot]));
    }

    private Button? CellOf(InputAction action, BindingSlot slot)
    {
        foreach (Row row in rows)
            if (row.action == action.Name) return slot == BindingSlot.Gamepad ? row.pad : row.key;
        return null;
    }

    private void Say(string text)
    {
        if (message != null) message.Content = text;
    }

    private static string ActionName(Strings strings, InputAction action) => strings.Get("action." + action.Name);

    private static Text Label(Button cell) => cell.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
}
