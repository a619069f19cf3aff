using Quarry.Engine;
using Quarry.Game.Kit;
using Quarry.Game.Language;

namespace Quarry.Game.Hunt;

/// <summary>
/// A text on the HUD that tells which key to press or hold for one of the player's actions ("HOLD LEFT ALT"
/// under the pause button): the string tables' <see cref="format"/> with the buttons bound to
/// <see cref="action"/> in it, written again whenever the binding, the language or the gamepad in hand changes.
/// </summary>
public sealed class KeyHintText : Behaviour
{
    /// <summary>The string tables' key of the hint, with {0} where the buttons' names go.</summary>
    public string format = "";

    /// <summary>The action whose buttons it names (one of <see cref="KitActions"/>).</summary>
    public string action = "";

    public Text? text;

    [NotCopied] private ButtonNamesWatch _names;

    // written in the first frame too, so the hint is there from the HUD's first picture
    protected override void OnFirstFrame() => Refresh();

    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        Strings strings = GameStrings.For(Runtime);
        Bindings bindings = KitActions.For(Runtime);
        bool pad = Input.GamepadConnected;
        if (text == null || !_names.Changed(bindings, strings, pad)) return;
        if (bindings.Find(action) is not { } bound)
        {
            Log.Error($"{Name}: there is no action \"{action}\" to name the keys of; the hint stays as it is.");
            return;
        }
        text.Content = strings.Format(format, GameStrings.HintButtons(strings, bound, pad));
    }
}
