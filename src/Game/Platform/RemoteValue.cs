namespace Quarry.Game.Platform;

/// <summary>
/// One remote value as the client holds it: a bool, a 64-bit integer, a text, or absent. Each typed read
/// answers only for a value of its own kind: any other kind, or an absent value, reads as false, 0 or "".
/// </summary>
public readonly struct RemoteValue
{
    private readonly object? _value;

    private RemoteValue(object? value) => _value = value;

    public static RemoteValue Absent => default;
    public static RemoteValue Of(bool value) => new(value);
    public static RemoteValue Of(long value) => new(value);
    public static RemoteValue Of(string value) => new(value);

    /// <summary>Holds a bool, a long or a string; anything else is refused and gives an absent value.</summary>
    internal static RemoteValue FromStored(object? stored) => stored is bool or long or string ? new(stored) : default;

    public bool IsAbsent => _value == null;

    /// <summary>What is held, whatever its kind: a bool, a long, a string, or null when absent.</summary>
    internal object? Stored => _value;
    public bool BooleanValue => _value is true;
    public long LongValue => _value is long n ? n : 0;
    public string StringValue => _value as string ?? "";

    /// <summary>How a log line names the kind of a stored value: "a bool", "a whole number" or "a text".</summary>
    public static string KindOf(object value) => value switch
    {
        bool => "a bool",
        long => "a whole number",
        _ => "a text",
    };
}
