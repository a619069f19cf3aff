using System.Text.Json;

namespace Quarry.Engine;

/// <summary>
/// The texts of one language, by key: read from a JSON object whose every value is a text
/// (<c>{ "menu.hunt": "HUNT" }</c>). What the file gets wrong (a value that is no text, a key twice, no
/// object at all) is listed in <see cref="Problems"/> and logged; the rest of the table is kept.
/// </summary>
public sealed class StringTable
{
    private readonly Dictionary<string, string> _texts;

    private StringTable(string name, Dictionary<string, string> texts, List<string> problems)
    {
        Name = name;
        _texts = texts;
        Problems = problems;
    }

    /// <summary>Where the table came from, for messages.</summary>
    public string Name { get; }

    public IReadOnlyDictionary<string, string> Texts => _texts;

    /// <summary>What could not be read, one line each; empty for a sound table.</summary>
    public IReadOnlyList<string> Problems { get; }

    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    /// <summary>Reads a table from JSON text; never throws, whatever the text.</summary>
    public static StringTable Parse(string json, string name)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var problems = new List<string>();
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (document.RootElement.ValueKind != JsonValueKind.Object) problems.Add("it holds no object of texts");
            else
                foreach (JsonProperty p in document.RootElement.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) problems.Add($"\"{p.Name}\" is no text");
                    else if (!texts.TryAdd(p.Name, p.Value.GetString()!)) problems.Add($"\"{p.Name}\" comes twice; the first is kept");
                }
        }
        catch (JsonException e)
        {
            problems.Add($"it is not JSON ({e.Message})");
        }
        foreach (string problem in problems) Log.Error($"The string table {name}: {problem}.");
        return new StringTable(name, texts, problems);
    }
}
