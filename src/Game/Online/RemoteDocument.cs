using System.Text.Json;
using Quarry.Game.Platform;

namespace Quarry.Game.Online;

/// <summary>
/// Reads a remote-values document: one JSON object whose values are bools, whole numbers that fit in
/// 64 bits, or texts. A key that has a default must hold a value of its default's kind. Anything else
/// (not JSON, cut short, another root, null, a list, a fraction, a default's kind broken) rejects the
/// whole document, so a half-understood document never mixes with good values.
/// </summary>
internal static class RemoteDocument
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 4, CommentHandling = JsonCommentHandling.Disallow };

    public static bool TryParse(ReadOnlyMemory<byte> bytes, IReadOnlyDictionary<string, object> defaults,
        out Dictionary<string, object> values, out string error)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (bytes.Span.StartsWith(bom)) bytes = bytes[3..];
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            error = $"it is not JSON ({e.Message})";
            return false;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = $"it must be one JSON object of keys and values, not {Describe(root.ValueKind)}";
                return false;
            }
            foreach (JsonProperty p in root.EnumerateObject())
            {
                object? value = p.Value.ValueKind switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number when p.Value.TryGetInt64(out long n) => n,
                    _ => null,
                };
                if (value == null)
                {
                    error = p.Value.ValueKind == JsonValueKind.Number
                        ? $"\"{p.Name}\" holds {p.Value.GetRawText()}, which is not a whole 64-bit number"
                        : $"\"{p.Name}\" holds {Describe(p.Value.ValueKind)}, not a bool, a whole number or a text";
                    return false;
                }
                if (defaults.TryGetValue(p.Name, out object? fallback) && fallback.GetType() != value.GetType())
                {
                    error = $"\"{p.Name}\" holds {RemoteValue.KindOf(value)} where its default is {RemoteValue.KindOf(fallback)}";
                    return false;
                }
                values[p.Name] = value;
            }
        }
        error = "";
        return true;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        _ => "a bool",
    };
}
