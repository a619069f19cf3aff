using System.Buffers;
using System.Text.Json;

namespace Quarry.Engine;

/// <summary>
/// The settings file's format: <c>{"version":1,"values":{"G":{"int":5},"Sensitivity":{"float":2},"Animal":{"text":"T-Rex"}}}</c>.
/// Each value carries its type tag, so a float that happens to be whole stays a float across a restart.
/// </summary>
internal static class SettingsJson
{
    /// <summary>An entry left out of a file because it could not be read; <see cref="Key"/> is null when even its name is broken.</summary>
    public readonly record struct BadEntry(string? Key, string Why);

    private const int Version = 1;
    private const string IntTag = "int", FloatTag = "float", TextTag = "text";

    // JSON has no literal for these; they travel as strings so that a NaN written by the game comes back as NaN.
    private const string NaN = "NaN", PositiveInfinity = "Infinity", NegativeInfinity = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    // The format is three levels deep; anything much deeper is garbage and is refused early.
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 8 };

    public static byte[] Serialise(Dictionary<string, SettingValue> values)
    {
        var buffer = new ArrayBufferWriter<byte>(256 + values.Count * 32);
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("version", Version);
            json.WriteStartObject("values");
            foreach (var (key, value) in values)
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        json.WriteNumber(IntTag, value.Int);
                        break;
                    case SettingKind.Float:
                        WriteFloat(json, value.Float);
                        break;
                    default:
                        json.WriteString(TextTag, value.Text);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter json, float value)
    {
        if (float.IsNaN(value)) json.WriteString(FloatTag, NaN);
        else if (float.IsPositiveInfinity(value)) json.WriteString(FloatTag, PositiveInfinity);
        else if (float.IsNegativeInfinity(value)) json.WriteString(FloatTag, NegativeInfinity);
        else json.WriteNumber(FloatTag, value); // shortest text that parses back to the same bits
    }

    /// <summary>
    /// Reads a whole file into <paramref name="into"/>. Returns false with a one-line <paramref name="problem"/>
    /// when the file as a whole cannot be trusted (not JSON, not this format); after that <paramref name="into"/>
    /// may hold part of the file and must be discarded. Otherwise every readable entry is kept: an entry
    /// that is damaged (a value of the wrong type, a number out of range, broken text) is left out and
    /// described in <paramref name="bad"/>, and one with a type tag this build does not know is left out
    /// and named in <paramref name="skipped"/>.
    /// </summary>
    public static bool TryParse(byte[] bytes, Dictionary<string, SettingValue> into, List<string> skipped, List<BadEntry> bad, out string problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, ReaderOptions);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }

        using (document)
        {
            try
            {
                return TryReadRoot(document.RootElement, into, skipped, bad, out problem);
            }
            catch (InvalidOperationException)
            {
                // The parser checks structure only; broken UTF-8 shows up on decoding.
                problem = "text that is not valid UTF-8";
                return false;
            }
        }
    }

    private static bool TryReadRoot(JsonElement root, Dictionary<string, SettingValue> into, List<string> skipped, List<BadEntry> bad, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object)
            return Fail("the top level is not an object", out problem);
        if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
            return Fail("no version number", out problem);
        if (!version.TryGetInt32(out int number) || number != Version)
            return Fail($"unsupported version {Shorten(version.GetRawText())}", out problem);
        if (!root.TryGetProperty("values", out JsonElement values) || values.ValueKind != JsonValueKind.Object)
            return Fail("no \"values\" object", out problem);

        foreach (JsonProperty entry in values.EnumerateObject())
        {
            string? key = null;
            try
            {
                key = entry.Name;
                if (!TryReadEntry(entry, out SettingValue value, out string? unknownTag, out string why)) bad.Add(new BadEntry(key, why));
                else if (unknownTag != null) skipped.Add($"{Quote(key)} (type {Quote(unknownTag)})");
                else into[key] = value;
            }
            catch (InvalidOperationException)
            {
                // The parser checks structure only; broken UTF-8 inside a name or a text shows up on decoding.
                bad.Add(key == null ? new BadEntry(null, "an entry whose name is not valid UTF-8") : new BadEntry(key, $"{Quote(key)} holds text that is not valid UTF-8"));
            }
        }
        problem = "";
        return true;
    }

    private static bool TryReadEntry(JsonProperty entry, out SettingValue value, out string? unknownTag, out string problem)
    {
        value = default;
        unknownTag = null;
        JsonElement holder = entry.Value;
        if (holder.ValueKind != JsonValueKind.Object)
            return Fail($"{Quote(entry.Name)} is not a typed value", out problem);

        JsonElement.ObjectEnumerator tags = holder.EnumerateObject();
        if (!tags.MoveNext())
            return Fail($"{Quote(entry.Name)} has no type", out problem);
        JsonProperty tagged = tags.Current;
        if (tags.MoveNext())
            return Fail($"{Quote(entry.Name)} has more than one type", out problem);

        JsonElement raw = tagged.Value;
        bool ok;
        switch (tagged.Name)
        {
            case IntTag:
                int i = 0;
                ok = raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out i);
                if (ok) value = SettingValue.OfInt(i);
                break;
            case FloatTag:
                ok = TryReadFloat(raw, out float f);
                if (ok) value = SettingValue.OfFloat(f);
                break;
            case TextTag:
                ok = raw.ValueKind == JsonValueKind.String;
                if (ok) value = SettingValue.OfText(raw.GetString()!);
                break;
            default:
                unknownTag = tagged.Name;
                problem = "";
                return true;
        }
        if (!ok) return Fail($"{Quote(entry.Name)} does not hold a valid {tagged.Name}: {Shorten(raw.GetRawText())}", out problem);
        problem = "";
        return true;
    }

    private static bool TryReadFloat(JsonElement raw, out float value)
    {
        value = 0f;
        if (raw.ValueKind == JsonValueKind.Number) return raw.TryGetSingle(out value);
        if (raw.ValueKind != JsonValueKind.String) return false;
        switch (raw.GetString())
        {
            case NaN: value = float.NaN; return true;
            case PositiveInfinity: value = float.PositiveInfinity; return true;
            case NegativeInfinity: value = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // A damaged file can hold anything; a log line shows only the start of it.
    private static string Shorten(string text) => text.Length <= 60 ? text : string.Concat(text.AsSpan(0, 60), "...");

    private static string Quote(string text) => "\"" + Shorten(text) + "\"";

    private static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }
}
