using Quarry.Engine;

namespace Quarry.Game.Language;

/// <summary>
/// Tells a text that names the player's buttons when to write itself again: the player rebound a key, chose
/// another language, or took a gamepad in hand or put it down. Asked once a frame, it costs a few comparisons.
/// </summary>
public struct ButtonNamesWatch
{
    private int _bindings, _language;
    private bool _pad, _written;

    /// <summary>Whether anything the names are made of changed since the last call that said so (the first call always does).</summary>
    public bool Changed(Bindings bindings, Strings strings, bool padInHand)
    {
        if (_written && bindings.Version == _bindings && strings.Version == _language && padInHand == _pad) return false;
        _written = true;
        _bindings = bindings.Version;
        _language = strings.Version;
        _pad = padInHand;
        return true;
    }
}
