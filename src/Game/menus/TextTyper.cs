using System.Collections;
using Quarry.Engine;

namespace Quarry.Game;

/// <summary>Types a message onto the end of a text, one character at a time.</summary>
public class TextTyper : Behaviour
{
    /// <summary>Seconds of game time between two characters.</summary>
    public float letterPause = 0.5f;

    public string message = "";
    public Text? textComp;

    protected override void OnFirstFrame() => StartRoutine(TypeText());

    private IEnumerator TypeText()
    {
        string m = message ?? "";
        WaitSeconds pause = Wait.Seconds(letterPause);
        for (int i = 0; i < m.Length; i++)
        {
            // a character outside the basic plane comes as two halves: type them together
            int length = char.IsHighSurrogate(m[i]) && i + 1 < m.Length && char.IsLowSurrogate(m[i + 1]) ? 2 : 1;
            if (textComp != null) textComp.Content += m.Substring(i, length);
            i += length - 1;
            yield return pause;
        }
    }
}
