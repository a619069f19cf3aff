using System.Globalization;

namespace Quarry.Engine;

/// <summary>
/// Every text the player reads, one string table per language: the game adds its tables, picks the
/// language, and asks for texts by key. A key the chosen table lacks reads from the first table added,
/// and failing that shows the key itself, logged once, so a missing text is seen rather than a blank.
/// Texts with a <see cref="Text.Key"/> follow a change of language by themselves.
/// </summary>
public sealed class Strings : EngineSystem
{
    private readonly Dictionary<string, StringTable> _tables = new(StringComparer.Ordinal);
    private readonly List<string> _languages = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private StringTable? _current;
    private string _language = "";

    /// <summary>The languages added, in order; the first is the one that fills the others' gaps.</summary>
    public IReadOnlyList<string> Languages => _languages;

    /// <summary>Counts every change of table or language, so texts know when to read again.</summary>
    public int Version { get; private set; }

    /// <summary>The language texts are read in; setting one with no table is logged and changes nothing.</summary>
    public string Language
    {
        get => _language;
        set
        {
            if (value == _language) return;
            if (!_tables.TryGetValue(value ?? "", out StringTable? table))
            {
                Log.Error($"There is no string table for the language \"{value}\"; the texts stay in \"{_language}\".");
                return;
            }
            _language = value!;
            _current = table;
            Version++;
        }
    }

    /// <summary>Adds (or replaces) the table of <paramref name="language"/>; the first table added is also the first language chosen.</summary>
    public void Add(string language, StringTable table)
    {
        if (!_tables.ContainsKey(language)) _languages.Add(language);
        _tables[language] = table;
        if (_current == null || _language == language)
        {
            _language = language;
            _current = table;
        }
        Version++;
    }

    public StringTable? Table(string language) => _tables.GetValueOrDefault(language);

    /// <summary>Whether the current language (or the first) has a text for <paramref name="key"/>.</summary>
    public bool Has(string key) => Find(key) != null;

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public string Get(string key)
    {
        string? text = Find(key);
        if (text != null) return text;
        if (_reported.Add(key)) Log.Error($"No string table has a text for \"{key}\"; the key is shown instead.");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with its places ({0}, {1}, ...) filled in, numbers written the invariant way.</summary>
    public string Format(string key, params ReadOnlySpan<object?> args)
    {
        string template = Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, template, args);
        }
        catch (FormatException)
        {
            if (_reported.Add("format:" + key)) Log.Error($"The text of \"{key}\" has places that cannot be filled: {template}");
            return template;
        }
    }

    private string? Find(string key)
    {
        if (_current != null && _current.TryGet(key, out string text)) return text;
        if (_languages.Count > 0 && _tables[_languages[0]].TryGet(key, out text)) return text;
        return null;
    }
}
