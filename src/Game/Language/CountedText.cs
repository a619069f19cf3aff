using Quarry.Engine;

namespace Quarry.Game.Language;

/// <summary>
/// A key's text for each count from 0 to a highest (a countdown's "CLOSE IN 3"), written once a language,
/// so a count shown every frame costs nothing.
/// </summary>
public sealed class CountedText(string key, int highest)
{
    private readonly string[] _texts = new string[highest + 1];
    private int _written = -1;

    public int Highest => highest;

    public string For(Strings strings, int count)
    {
        if (strings.Version != _written)
        {
            _written = strings.Version;
            for (int i = 0; i <= highest; i++) _texts[i] = strings.Format(key, i);
        }
        return _texts[Math.Clamp(count, 0, highest)];
    }
}
