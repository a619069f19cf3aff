namespace Quarry.Engine;

internal enum SettingKind : byte { Int, Float, Text }

/// <summary>One stored value with its type. Floats are kept as their bit pattern so that equality is exact.</summary>
internal readonly struct SettingValue
{
    public readonly SettingKind Kind;
    private readonly int bits;
    private readonly string? text;

    private SettingValue(SettingKind kind, int bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
    }

    public static SettingValue OfInt(int value) => new(SettingKind.Int, value, null);

    public static SettingValue OfFloat(float value) => new(SettingKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static SettingValue OfText(string value) => new(SettingKind.Text, 0, value);

    public int Int => bits;

    public float Float => BitConverter.Int32BitsToSingle(bits);

    public string Text => text ?? "";

    // Bitwise for floats: writing NaN over NaN is no change, while 0 over -0 is one.
    public bool SameAs(SettingValue other) =>
        Kind == other.Kind && bits == other.bits && string.Equals(text, other.text, StringComparison.Ordinal);
}
