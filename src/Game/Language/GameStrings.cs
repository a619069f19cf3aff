using Quarry.Engine;

namespace Quarry.Game.Language;

/// <summary>
/// The game's string tables, one a language, shipped inside the game (assets/strings): English, which also
/// fills any gap another table leaves, and Chinese, which shows the game's texts as they were designed,
/// Chinese and mixed ones included. Which one the player reads is theirs to choose; until they do, the
/// system's language picks it, and English is read where the system's language has no table.
/// </summary>
public static class GameStrings
{
    public const string English = "en", Chinese = "zh";

    /// <summary>The languages in the order the settings offer them.</summary>
    public static IReadOnlyList<string> Languages { get; } = [English, Chinese];

    /// <summary>The runtime's string tables, the game's added the first time.</summary>
    public static Strings For(Runtime runtime)
    {
        Strings strings = runtime.GetSystem<Strings>();
        if (strings.Languages.Count > 0) return strings;
        foreach (string language in Languages) strings.Add(language, Read(language));
        return strings;
    }

    /// <summary>The language to read: <paramref name="chosen"/> when the game has it, else the system's when the game has that, else English.</summary>
    public static string Pick(string chosen, string system)
    {
        foreach (string language in Languages)
            if (language == chosen) return language;
        foreach (string language in Languages)
            if (language == system) return language;
        return English;
    }

    /// <summary>What the player reads for a button: the tables' name for it where they have one ("Left mouse button"), else its own ("W", "Pad A"); the tables' dash for none.</summary>
    public static string ButtonName(Strings strings, InputButton button)
    {
        if (button.IsNone) return strings.Get("settings.keys.none");
        string key = "button." + button.Name;
        return strings.Has(key) ? strings.Get(key) : button.Name;
    }

    /// <summary>What a hint calls a button: the tables' hint name for it where they have one ("THE RIGHT MOUSE BUTTON"), else its name in capitals ("R", "LEFT ALT", "PAD X").</summary>
    public static string HintButtonName(Strings strings, InputButton button)
    {
        string key = "hints.button." + button.Name;
        return strings.Has(key) ? strings.Get(key) : ButtonName(strings, button).ToUpperInvariant();
    }

    /// <summary>
    /// What the player reads for the buttons of <paramref name="action"/>: its key (or mouse button) and, with a
    /// gamepad in hand, its pad button after it ("F / Pad X"); the pad button alone when it has no key.
    /// </summary>
    public static string ActionButtons(Strings strings, InputAction action, bool padInHand) => Buttons(strings, action, padInHand, inHint: false);

    /// <summary>The buttons of <paramref name="action"/> as <see cref="ActionButtons"/> gives them, named as a hint names them (<see cref="HintButtonName"/>).</summary>
    public static string HintButtons(Strings strings, InputAction action, bool padInHand) => Buttons(strings, action, padInHand, inHint: true);

    private static string Buttons(Strings strings, InputAction action, bool padInHand, bool inHint)
    {
        string Name(InputButton button) => inHint ? HintButtonName(strings, button) : ButtonName(strings, button);
        if (action.Key.IsNone) return Name(action.Pad);
        return padInHand && !action.Pad.IsNone ? Name(action.Key) + " / " + Name(action.Pad) : Name(action.Key);
    }

    /// <summary>The key of a weapon's name, by its number.</summary>
    public static string WeaponKey(int number) => "weapon." + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the player reads for a stored species text: its name in the tables, or the text itself for one the tables do not know.</summary>
    public static string SpeciesName(Strings strings, string speciesText)
    {
        string key = "species." + speciesText;
        return strings.Has(key) ? strings.Get(key) : speciesText;
    }

    private static StringTable Read(string language)
    {
        string name = "strings/" + language + ".json";
        using Stream? stream = typeof(GameStrings).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            Log.Error($"The string table {name} is not in the game; its texts are read from English, or shown as their keys.");
            return StringTable.Parse("{}", name);
        }
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return StringTable.Parse(reader.ReadToEnd(), name);
    }
}
