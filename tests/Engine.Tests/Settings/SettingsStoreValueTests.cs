/*
 * Checks which values SettingsStore gives back, in memory and after a save and reopening. Tables
 * of delegates describe the cases: one action writes to the store, one function reads from it, and
 * the theories supply the store itself. The Reads table runs twice, once directly and once through
 * Flush and a second store, so both paths must follow the same rules. The remaining tests cover
 * key presence, null keys and exact round trips of floats, texts and ints.
 */
namespace Quarry.Engine.Tests.Settings;

public sealed class SettingsStoreValueTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The write step for rows about absent keys. It leaves the store untouched, so those rows fit
    /// the same table as the others.
    /// </summary>
    private static void None(SettingsStore store)
    {
    }

    /// <summary>
    /// Columns are the label, the writes, one read and the expected result. The rules they fix: a
    /// value is never converted, so reading it as another type gives the reader's fallback; a key
    /// holds one value of one type, and the last write wins; a stored zero or empty text counts as
    /// stored. A new row must hold in memory and after reopening alike.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>, Func<SettingsStore, object>, object> Reads => new()
    {
        { "absent int", None, s => s.GetInt("G"), 0 },
        { "absent int, reader's fallback", None, s => s.GetInt("G", 7), 7 },
        { "absent float", None, s => s.GetFloat("LastValue"), 0f },
        { "absent float, reader's fallback", None, s => s.GetFloat("Sensitivity", 2f), 2f },
        { "absent text", None, s => s.GetString("Animal"), "" },
        { "absent text, reader's fallback", None, s => s.GetString("Animal", "T-Rex"), "T-Rex" },

        { "int", s => s.SetInt("G", 5), s => s.GetInt("G", -1), 5 },
        { "int extremes", s => s.SetInt("G", int.MinValue), s => s.GetInt("G"), int.MinValue },
        { "float", s => s.SetFloat("Sensitivity", 2.75f), s => s.GetFloat("Sensitivity", -1f), 2.75f },
        { "text", s => s.SetString("Animal", "T-Rex"), s => s.GetString("Animal", "x"), "T-Rex" },
        { "stored zero is not the fallback", s => s.SetInt("G", 0), s => s.GetInt("G", 9), 0 },
        { "stored empty text is not the fallback", s => s.SetString("Animal", ""), s => s.GetString("Animal", "x"), "" },
        { "null text is stored as empty", s => s.SetString("Animal", null), s => s.GetString("Animal", "x"), "" },

        { "int read as text", s => s.SetInt("GUN", 2), s => s.GetString("GUN"), "" },
        { "int read as text, reader's fallback", s => s.SetInt("GUN", 2), s => s.GetString("GUN", "M4"), "M4" },
        { "int read as float", s => s.SetInt("G", 5), s => s.GetFloat("G", 9f), 9f },
        { "float read as int", s => s.SetFloat("LastValue", 1f), s => s.GetInt("LastValue", -1), -1 },
        { "float read as text", s => s.SetFloat("LastValue", 1f), s => s.GetString("LastValue"), "" },
        { "text of digits read as int", s => s.SetString("G", "5"), s => s.GetInt("G"), 0 },
        { "text read as float", s => s.SetString("Sound", "1"), s => s.GetFloat("Sound", 0.5f), 0.5f },

        { "text replaced by int", s => { s.SetString("GUN", "MP5"); s.SetInt("GUN", 2); }, s => s.GetInt("GUN"), 2 },
        { "text replaced by int: old type gone", s => { s.SetString("GUN", "MP5"); s.SetInt("GUN", 2); }, s => s.GetString("GUN"), "" },
        { "int replaced by text", s => { s.SetInt("GUN", 2); s.SetString("GUN", "SNIPER"); }, s => s.GetString("GUN"), "SNIPER" },
        { "int replaced by text: old type gone", s => { s.SetInt("GUN", 2); s.SetString("GUN", "SNIPER"); }, s => s.GetInt("GUN", -1), -1 },
        { "float replaced by int", s => { s.SetFloat("G", 3f); s.SetInt("G", 4); }, s => s.GetFloat("G", -1f), -1f },
        { "value replaced", s => { s.SetInt("G", 1); s.SetInt("G", 6); }, s => s.GetInt("G"), 6 },

        { "case-sensitive keys", s => s.SetString("Animal", "T-Rex"), s => s.GetString("animal"), "" },
        { "species keys are distinct", s => { s.SetInt("T-Rex", 3); s.SetInt("t-rex", 8); }, s => s.GetInt("T-Rex"), 3 },
        { "Tiranosaurus is not T-Rex", s => { s.SetInt("Tiranosaurus", 4); s.SetInt("T-Rex", 2); }, s => s.GetInt("Tiranosaurus"), 4 },
        { "no trimming of keys", s => s.SetInt("G ", 1), s => s.GetInt("G"), 0 },
        { "empty key is a key", s => s.SetInt("", 3), s => s.GetInt(""), 3 },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_in_memory(string name, Action<SettingsStore> write, Func<SettingsStore, object> read, object expected)
    {
        var store = new SettingsStore(folder.Path);
        write(store);
        // Equals on boxed values compares the type as well as the number, so an expected 0f does
        // not match a returned int 0. The message is built even when the check passes, so the read
        // runs twice and must not change the store.
        Assert.True(Equals(expected, read(store)), $"{name}: expected {expected}, read {read(store)}");
    }

    // The same table after a save and a fresh start: types must survive the file, not only memory.
    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_after_reopening(string name, Action<SettingsStore> write, Func<SettingsStore, object> read, object expected)
    {
        var store = new SettingsStore(folder.Path);
        write(store);
        // In the rows about absent keys there is nothing to save, so no file appears and the
        // reopened store starts from an empty folder.
        store.Flush();
        var reopened = new SettingsStore(folder.Path);
        Assert.True(Equals(expected, read(reopened)), $"{name}: expected {expected}, read {read(reopened)}");
    }

    /// <summary>
    /// Presence depends on whether a key was written, not on its value: zero and null text both
    /// count, while the getters leave no entry behind, even for a key they did not find.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>, bool> Presence => new()
    {
        { "absent", None, false },
        { "int", s => s.SetInt("G", 0), true },
        { "float", s => s.SetFloat("G", 0f), true },
        { "null text", s => s.SetString("G", null), true },
        { "another case", s => s.SetInt("g", 1), false },
        { "reading does not create", s => { s.GetInt("G"); s.GetFloat("G"); s.GetString("G"); }, false },
    };

    [Theory]
    [MemberData(nameof(Presence))]
    public void HasKey_reports_written_keys_only(string name, Action<SettingsStore> write, bool expected)
    {
        var store = new SettingsStore(folder.Path);
        write(store);
        Assert.True(expected == store.HasKey("G"), name);
    }

    public static TheoryData<string, Action<SettingsStore>> NullKeyCalls => new()
    {
        { "HasKey", s => s.HasKey(null!) },
        { "GetInt", s => s.GetInt(null!) },
        { "GetFloat", s => s.GetFloat(null!) },
        { "GetString", s => s.GetString(null!) },
        { "SetInt", s => s.SetInt(null!, 1) },
        { "SetFloat", s => s.SetFloat(null!, 1f) },
        { "SetString", s => s.SetString(null!, "x") },
    };

    /// <summary>
    /// Every member that takes a key must reject null itself and name its own parameter, "key", in
    /// the exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(NullKeyCalls))]
    public void Null_key_is_an_argument_error(string name, Action<SettingsStore> call)
    {
        var store = new SettingsStore(folder.Path);
        var error = Assert.Throws<ArgumentNullException>(() => call(store));
        Assert.Equal("key", error.ParamName);
        // The empty string is a valid key, so null must not be quietly stored under it.
        Assert.False(store.HasKey(""), name);
    }

    /// <summary>
    /// Cases are given as bit patterns, because decimal literals would hide which exact float is
    /// meant. Patterns with the top bit set do not fit an int constant and need the unchecked cast.
    /// JSON numbers cannot express the infinities or NaN, so those rows also show that the file has
    /// a form for them.
    /// </summary>
    [Theory]
    [InlineData(0x00000000)] // 0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x3F800000)] // 1
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x3EAAAAAB)] // 1/3
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x007FFFFF)] // largest subnormal
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(unchecked((int)0xFF7FFFFF))] // most negative finite
    [InlineData(0x4B800001)] // 16777218, past the last exact integer
    [InlineData(0x7F800000)] // +Infinity
    [InlineData(unchecked((int)0xFF800000))] // -Infinity
    [InlineData(0x7FC00000)] // NaN
    public void Floats_round_trip_exactly_through_the_file(int bits)
    {
        float value = BitConverter.Int32BitsToSingle(bits);
        var store = new SettingsStore(folder.Path);
        store.SetFloat("LastValue", value);
        store.Flush();

        // The fallback 12345 is none of the tested values, so a key lost on the way cannot pass
        // for a correct read.
        float read = new SettingsStore(folder.Path).GetFloat("LastValue", 12345f);
        // NaN has many bit patterns and any of them is accepted back. Everything else is compared
        // by bits, since an ordinary comparison would let -0 come back as 0.
        if (float.IsNaN(value)) Assert.True(float.IsNaN(read));
        else Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
    }

    /// <summary>
    /// The texts contain what a JSON writer must escape, characters outside ASCII, and strings that
    /// look like a typed value or a special float but must stay plain text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("T-Rex")]
    [InlineData("quote \" backslash \\ slash / newline \n tab \t nul \0")]
    [InlineData("Tiranosaurus é ü 恐竜 🦖")]
    [InlineData("{\"int\":5}")]
    [InlineData("NaN")]
    public void Texts_round_trip_exactly_through_the_file(string value)
    {
        var store = new SettingsStore(folder.Path);
        store.SetString("Animal", value);
        // The same text also serves as a key, since keys pass through the file's escaping too.
        // None of the cases equals "Animal", so the two entries do not collide.
        store.SetString(value, "as a key");
        store.Flush();

        var reopened = new SettingsStore(folder.Path);
        // The fallback "absent" tells a lost entry from the stored empty text of the first case.
        Assert.Equal(value, reopened.GetString("Animal", "absent"));
        Assert.Equal("as a key", reopened.GetString(value, "absent"));
    }

    /// <summary>
    /// Covers both ends of the 32-bit range and a negative number; the fallback 42 is not among the
    /// cases, so a missing key would show.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip_through_the_file(int value)
    {
        var store = new SettingsStore(folder.Path);
        store.SetInt("G", value);
        store.Flush();
        Assert.Equal(value, new SettingsStore(folder.Path).GetInt("G", 42));
    }
}
