using System.Collections;
using Quarry.Engine;

namespace Quarry.Game.Menus;

/// <summary>Types a message onto the end of a text, one character at a time.</summary>
public class TextTyper : Behaviour
{
    /// <summary>Seconds of game time between two characters.</summary>
    public float letterPause = 0.5f;

    public string message = "";
    public Text? textComp;

    /// <summary>The whole message is on the text.</summary>
    public bool IsTyped { get; private set; }

    protected override void OnFirstFrame() => StartRoutine(TypeText());

    // Each character is due at its own time from the start, and every character that is due goes on in the
    // frame it falls due: frames slower than the pause (a busy machine, the first frames of a window) make
    // the typing no slower.
    private IEnumerator TypeText()
    {
        string m = message ?? "";
        double due = Clock.TimeExact;
        int i = 0;
        while (true)
        {
            int start = i;
            while (i < m.Length && Clock.TimeExact >= due)
            {
                // a character outside the basic plane comes as two halves: type them together
                i += char.IsHighSurrogate(m[i]) && i + 1 < m.Length && char.IsLowSurrogate(m[i + 1]) ? 2 : 1;
                due += letterPause;
            }
            if (i > start && textComp != null) textComp.Content += m.Substring(start, i - start);
            if (i >= m.Length) break;
            yield return null;
        }
        IsTyped = true;
    }
}
