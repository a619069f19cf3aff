using System.Globalization;
using System.Text.RegularExpressions;
using Quarry.Developer.Scripted;

namespace Quarry.Window.Tests;

/// <summary>
/// One report of the game's test hooks: why it was written, the scene, its panels shown, the named values,
/// the control the pointer's button is held on, and the buttons a click would reach with their middles in
/// window pixels. <see cref="Line"/> is where it stands in the game's output.
/// </summary>
public sealed partial record HookReport(int Line, string Why, string Scene, string[] Panels, IReadOnlyDictionary<string, string> Values, IReadOnlyDictionary<string, (int x, int y)> Buttons)
{
    private static readonly string[] Keys = { "open levels", "time scale", "real seconds", "panels", "pressed", "frame", "screen", "ads", "level", "clock", "kills", "health", "species", "focus" };

    public bool Shows(string panel) => Array.IndexOf(Panels, panel) >= 0;

    public string Value(string key) =>
        Values.TryGetValue(key, out string? v) ? v : throw new Xunit.Sdk.XunitException($"The report has no {key}: {this}");

    /// <summary>The hunt's clock, in seconds left.</summary>
    public double Clock => double.Parse(Value("clock"), CultureInfo.InvariantCulture);

    /// <summary>The game's own time, unscaled (a pause does not stop it): seconds since it started.</summary>
    public double RealSeconds => double.Parse(Value("real seconds"), CultureInfo.InvariantCulture);

    /// <summary>The number of the frame the report was written in (the first frame is 1).</summary>
    public long Frame => long.Parse(Value("frame"), CultureInfo.InvariantCulture);

    /// <summary>The name of the control the pointer's button is held on; null when none is.</summary>
    public string? Pressed => Value("pressed") is var p && p.StartsWith('"') ? p.Trim('"') : null;

    /// <summary>The level numbers of the menu's species panel that can be pressed.</summary>
    public int[] OpenLevels => Value("open levels") == "none" ? Array.Empty<int>()
        : Value("open levels").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Whether <paramref name="other"/> lists the same buttons at the same places.</summary>
    public bool SameButtons(HookReport other) =>
        Buttons.Count == other.Buttons.Count && Buttons.All(b => other.Buttons.TryGetValue(b.Key, out var at) && at == b.Value);

    /// <summary>Whether <paramref name="line"/> is the first line of a report (the buttons line follows it).</summary>
    public static bool IsStateLine(string line) =>
        line.StartsWith(TestHooks.Prefix, StringComparison.Ordinal) && line.Contains(": scene ", StringComparison.Ordinal);

    /// <summary>Whether <paramref name="line"/> is the buttons line of the report whose first line is <paramref name="state"/>.</summary>
    public static bool IsButtonsLineOf(string state, string line) =>
        line.StartsWith(state[..state.IndexOf(": scene ", StringComparison.Ordinal)] + " buttons:", StringComparison.Ordinal);

    public static HookReport Parse(int line, string state, string buttons)
    {
        // "Test hook: WHY: scene NAME | panels A,B | key value | ..."
        string body = state[TestHooks.Prefix.Length..];
        int colon = body.IndexOf(": scene ", StringComparison.Ordinal);
        string why = body[..colon];
        string[] parts = body[(colon + ": scene ".Length)..].Split(" | ");
        var values = new Dictionary<string, string>();
        foreach (string part in parts.Skip(1))
        {
            string? key = Keys.FirstOrDefault(k => part.StartsWith(k + " ", StringComparison.Ordinal));
            if (key != null) values[key] = part[(key.Length + 1)..];
        }
        string panels = values.GetValueOrDefault("panels", "none");
        var places = new Dictionary<string, (int, int)>();
        foreach (Match m in ButtonPattern().Matches(buttons))
            places[m.Groups[1].Value] = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
        return new HookReport(line, why, parts[0], panels == "none" ? Array.Empty<string>() : panels.Split(','), values, places);
    }

    [GeneratedRegex("\"([^\"]+)\"@(\\d+),(\\d+)")]
    private static partial Regex ButtonPattern();

    public override string ToString() =>
        $"[{Why}] scene {Scene}, panels {string.Join(",", Panels)}, {string.Join(", ", Values.Where(v => v.Key != "panels").Select(v => v.Key + " " + v.Value))}, buttons {string.Join(" ", Buttons.Select(b => $"\"{b.Key}\"@{b.Value.x},{b.Value.y}"))}";
}
