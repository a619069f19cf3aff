/*
 * Checks how SettingsStore starts when its file is missing, damaged, partly readable or blocked,
 * and what it does when a save fails. Tests put their files into a temporary folder before they
 * construct a store, because loading and recovery happen inside the constructor. The outcome is
 * then read from the store's values and its Recovery, from the files left in the folder and from
 * the captured log. A second store on the same folder plays the next start and shows what reached
 * the disk. The byte content for the theories sits in dictionaries looked up by case name, and the
 * two save-failure theories share one table of obstructions.
 */
using System.Text;

namespace Quarry.Engine.Tests.Settings;

/// <summary>
/// xUnit runs the classes of one collection one after another, and it builds a new instance of the
/// class for each case, so a case starts with its own folder and its own log capture.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class SettingsStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// Holds one entry of each type the store knows, so a successful load can be proved by reading
    /// 5, 2.5 and "T-Rex" back. The truncated cases are cut from it: half of its 92 characters ends
    /// inside the key "Sensitivity", and dropping the last character leaves the outer object open.
    /// </summary>
    private const string Good = """{"version":1,"values":{"G":{"int":5},"Sensitivity":{"float":2.5},"Animal":{"text":"T-Rex"}}}""";

    private readonly TempFolder folder = new();
    private readonly LogCapture log;

    /// <summary>
    /// The capture needs folder.Path, and a field initializer cannot refer to another instance
    /// field, so it is built here. Initializers run before the constructor body, which means the
    /// folder exists by then.
    /// </summary>
    public SettingsStoreRecoveryTests() => log = new LogCapture(folder.Path);

    public void Dispose()
    {
        // The capture was opened on the folder's path, so it is released before the folder goes.
        log.Dispose();
        folder.Dispose();
    }

    private static byte[] Text(string json) => Encoding.UTF8.GetBytes(json);

    /// <summary>
    /// Joins bytes rather than strings, because encoding a C# string gives valid UTF-8 and could
    /// not produce the broken sequences. The bytes 0xFF and 0xFE occur nowhere in UTF-8, and 0xC3
    /// opens a two-byte sequence that the quote after it does not complete.
    /// </summary>
    private static byte[] Utf8With(string before, byte[] broken, string after) =>
        [.. Text(before), .. broken, .. Text(after)];

    // Looked up by name so that a test case carries only its name: megabytes of bytes as theory arguments
    // make the test runner crawl.
    private static readonly Dictionary<string, byte[]> DamagedContent = new()
    {
        ["empty file"] = [],
        ["zeros left by a power cut"] = new byte[4096],
        ["garbage"] = Text("this is not json at all"),
        ["truncated"] = Text(Good[..(Good.Length / 2)]),
        ["truncated at the last brace"] = Text(Good[..^1]),
        ["top level is an array"] = Text("[1,2,3]"),
        ["top level is null"] = Text("null"),
        ["no version"] = Text("""{"values":{"G":{"int":5}}}"""),
        ["version as text"] = Text("""{"version":"1","values":{}}"""),
        ["version from the future"] = Text("""{"version":2,"values":{"G":{"int":5}}}"""),
        ["no values"] = Text("""{"version":1}"""),
        ["values is an array"] = Text("""{"version":1,"values":[5]}"""),
        ["bare number, no type"] = Text("""{"version":1,"values":{"G":5}}"""),
        ["empty typed value"] = Text("""{"version":1,"values":{"G":{}}}"""),
        ["two types at once"] = Text("""{"version":1,"values":{"G":{"int":5,"text":"5"}}}"""),
        ["int given as text"] = Text("""{"version":1,"values":{"G":{"int":"5"}}}"""),
        ["int with a fraction"] = Text("""{"version":1,"values":{"G":{"int":5.5}}}"""),
        ["int past 32 bits"] = Text("""{"version":1,"values":{"G":{"int":2147483648}}}"""),
        ["float given as true"] = Text("""{"version":1,"values":{"G":{"float":true}}}"""),
        ["float given as other text"] = Text("""{"version":1,"values":{"G":{"float":"fast"}}}"""),
        ["text given as a number"] = Text("""{"version":1,"values":{"G":{"text":5}}}"""),
        ["text given as null"] = Text("""{"version":1,"values":{"G":{"text":null}}}"""),
        ["broken UTF-8 in a text"] = Utf8With("{\"version\":1,\"values\":{\"G\":{\"text\":\"", [0xFF, 0xFE], "\"}}}"),
        ["broken UTF-8 in a key"] = Utf8With("{\"version\":1,\"values\":{\"", [0xC3], "\":{\"int\":1}}}"),
        ["nested far too deep"] = Text(new string('[', 10_000) + new string(']', 10_000)),
        ["over 4 MiB, though valid"] = Text(Good + new string(' ', 4 * 1024 * 1024)),
    };

    /// <summary>
    /// Both theories below run every key, so a new row must make the store reject the file as a
    /// whole. Rows such as "bare number, no type" qualify because the unreadable G is their sole
    /// entry and nothing is left to keep; the same fault among good entries belongs in OneBadEntry,
    /// where the result is PartlyReset. The row over 4 MiB is valid JSON followed by 4,194,304
    /// spaces, so its size alone must get it rejected.
    /// </summary>
    public static TheoryData<string> Damaged => new(DamagedContent.Keys);

    /// <summary>
    /// With no backup present, the store must move the damaged file to settings.json.bad, log an
    /// error that names the path, and report Reset instead of throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_set_aside_logged_and_play_starts_from_defaults(string name)
    {
        byte[] content = DamagedContent[name];
        File.WriteAllBytes(folder.Settings, content);

        var store = new SettingsStore(folder.Path);

        Assert.False(store.HasKey("G"), name);
        // Several rows do contain G with 5 in it, so getting the fallback 7 shows that nothing was
        // taken from the rejected file.
        Assert.Equal(7, store.GetInt("G", 7));
        Assert.False(File.Exists(folder.Settings));
        // Compared byte for byte: the bad file must keep the exact content that was found, not a
        // rewritten form of it.
        Assert.Equal(content, File.ReadAllBytes(folder.File("settings.json.bad")));
        Assert.Contains(log.Errors, line => line.Contains("damaged", StringComparison.Ordinal) && line.Contains(folder.Settings, StringComparison.Ordinal));
        Assert.Equal(SettingsRecovery.Reset, store.Recovery);

        // And the store still works and saves: the next start reads the new file without complaint.
        store.SetInt("G", 3);
        store.Flush();
        // An absent key would read as 0 here, so 3 can come from the new file alone.
        Assert.Equal(3, new SettingsStore(folder.Path).GetInt("G"));
    }

    /// <summary>
    /// Same damaged content, but a good settings.json.bak lies beside it. The values must come from
    /// the backup and Recovery must be Restored, while the damaged file is still set aside and
    /// still logged as an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_replaced_by_a_good_backup(string name)
    {
        byte[] content = DamagedContent[name];
        File.WriteAllBytes(folder.Settings, content);
        File.WriteAllText(folder.File("settings.json.bak"), Good);

        var store = new SettingsStore(folder.Path);

        Assert.True(store.HasKey("G"), name);
        Assert.Equal(5, store.GetInt("G"));
        Assert.Equal(2.5f, store.GetFloat("Sensitivity"));
        Assert.Equal("T-Rex", store.GetString("Animal"));
        Assert.True(File.Exists(folder.File("settings.json.bad")));
        Assert.NotEmpty(log.Errors);
        Assert.Equal(SettingsRecovery.Restored, store.Recovery);
        Assert.Contains(log.Infos, line => line.Contains("backup", StringComparison.Ordinal));

        // The recovered values are saved as the main file at the first chance, without waiting for a change.
        store.Pump(0);
        // Pump hands the save to a background writer; without this wait the checks below could
        // look at the folder before the write is done.
        store.WaitForWriter();
        Assert.Equal(5, new SettingsStore(folder.Path).GetInt("G"));
        // The value 5 above is not proof enough, since a store that finds no main file reads the
        // backup silently. This check shows that the main file itself was written.
        Assert.True(File.Exists(folder.Settings));
    }

    /// <summary>
    /// A template, not valid JSON: "BAD" stands where a key with its value belongs and has to be
    /// replaced before use. With its quotes it is five characters long, which is the 5 added to the
    /// index when the broken UTF-8 case is spliced in as bytes.
    /// </summary>
    private const string GoodAround = """{"version":1,"values":{"G":{"int":5},"ZL4":{"int":1},"BAD","Animal":{"text":"T-Rex"},"Sound":{"float":0.5}}}""";

    // One entry of the species counter "T-Rex" that cannot be read, among good ones.
    private static readonly Dictionary<string, byte[]> OneBadEntry = new()
    {
        ["a counter stored as text"] = Text(GoodAround.Replace("\"BAD\"", "\"T-Rex\":{\"int\":\"7\"}")),
        ["a counter past 32 bits"] = Text(GoodAround.Replace("\"BAD\"", "\"T-Rex\":{\"int\":4294967296}")),
        ["a counter with a fraction"] = Text(GoodAround.Replace("\"BAD\"", "\"T-Rex\":{\"int\":7.5}")),
        ["a bare number"] = Text(GoodAround.Replace("\"BAD\"", "\"T-Rex\":7")),
        ["no type"] = Text(GoodAround.Replace("\"BAD\"", "\"T-Rex\":{}")),
        ["two types"] = Text(GoodAround.Replace("\"BAD\"", "\"T-Rex\":{\"int\":7,\"text\":\"7\"}")),
        ["text given as null"] = Text(GoodAround.Replace("\"BAD\"", "\"T-Rex\":{\"text\":null}")),
        ["broken UTF-8 in its text"] = Utf8With(GoodAround[..GoodAround.IndexOf("\"BAD\"", StringComparison.Ordinal)] + "\"T-Rex\":{\"text\":\"", [0xFF, 0xFE],
            "\"}" + GoodAround[(GoodAround.IndexOf("\"BAD\"", StringComparison.Ordinal) + 5)..]),
    };

    /// <summary>
    /// Each row is well-formed around one unreadable "T-Rex" entry, with four good entries beside
    /// it. For example, 4294967296 is a proper JSON number that no 32-bit int can hold, so the
    /// entry fails while the document still parses.
    /// </summary>
    public static TheoryData<string> OneBad => new(OneBadEntry.Keys);

    /// <summary>
    /// The four good entries must load, the bad one must be absent, and Recovery must be
    /// PartlyReset, as something was lost and there was no backup to take it from.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneBad))]
    public void One_bad_entry_costs_that_entry_only(string name)
    {
        byte[] content = OneBadEntry[name];
        File.WriteAllBytes(folder.Settings, content);

        var store = new SettingsStore(folder.Path);

        Assert.Equal(5, store.GetInt("G"));
        Assert.Equal(1, store.GetInt("ZL4"));
        Assert.Equal("T-Rex", store.GetString("Animal"));
        Assert.Equal(0.5f, store.GetFloat("Sound"));
        Assert.False(store.HasKey("T-Rex"), name);
        Assert.Equal(SettingsRecovery.PartlyReset, store.Recovery);
        // The whole original is kept as the bad file although most of it was loaded, so the lost
        // entry can still be looked up there.
        Assert.Equal(content, File.ReadAllBytes(folder.File("settings.json.bad")));
        Assert.Contains(log.Errors, line => line.Contains("\"T-Rex\"", StringComparison.Ordinal));

        // what was kept is written back as a clean file at the first chance
        store.Pump(0);
        store.WaitForWriter();
        var next = new SettingsStore(folder.Path);
        // None shows that the next start met no bad entry. An empty folder would also give None,
        // which is why the kept values are checked after it.
        Assert.Equal(SettingsRecovery.None, next.Recovery);
        Assert.Equal(5, next.GetInt("G"));
        Assert.Equal(1, next.GetInt("ZL4"));
    }

    /// <summary>
    /// Recovery works key by key here. The main file's T-Rex is the text "7" and cannot be read, so
    /// the backup's 6 fills the gap, while G stays at 5 and ZL4, which the backup lacks, stays at
    /// 1. Nothing is lost in the end, so the result is Restored rather than PartlyReset.
    /// </summary>
    [Fact]
    public void A_bad_entry_is_taken_from_the_backup_while_the_newer_values_stay()
    {
        File.WriteAllBytes(folder.Settings, OneBadEntry["a counter stored as text"]);
        File.WriteAllText(folder.File("settings.json.bak"), """{"version":1,"values":{"G":{"int":2},"T-Rex":{"int":6}}}""");

        var store = new SettingsStore(folder.Path);

        Assert.Equal(5, store.GetInt("G")); // the main file's, one save newer than the backup's 2
        Assert.Equal(6, store.GetInt("T-Rex"));
        Assert.Equal(1, store.GetInt("ZL4"));
        Assert.Equal(SettingsRecovery.Restored, store.Recovery);
    }

    /// <summary>
    /// Columns are the label, the main file's text, the backup's text and the expected result; null
    /// means that the file is not created. Recovery speaks of damage to the main file: a damaged
    /// backup beside a good main file gives None, and so does a backup read because the main file
    /// is missing.
    /// </summary>
    public static TheoryData<string, string?, string?, SettingsRecovery> Recoveries => new()
    {
        { "a fresh folder", null, null, SettingsRecovery.None },
        { "a good file", Good, null, SettingsRecovery.None },
        { "a good file and a damaged backup", Good, "garbage", SettingsRecovery.None },
        { "a backup left by a crash between repair and save", null, Good, SettingsRecovery.None },
        { "a damaged file and a good backup", "garbage", Good, SettingsRecovery.Restored },
        { "a damaged file and no backup", "garbage", null, SettingsRecovery.Reset },
        { "a damaged file and a damaged backup", "garbage", "{\"version\":1,", SettingsRecovery.Reset },
    };

    [Theory]
    [MemberData(nameof(Recoveries))]
#pragma warning disable xUnit1026 // the case's name is its label in the test list
    public void The_store_says_what_it_had_to_do(string name, string? main, string? backup, SettingsRecovery expected)
#pragma warning restore xUnit1026
    {
        if (main != null) File.WriteAllText(folder.Settings, main);
        if (backup != null) File.WriteAllText(folder.File("settings.json.bak"), backup);

        Assert.Equal(expected, new SettingsStore(folder.Path).Recovery);
    }

    [Fact]
    public void Damaged_file_and_damaged_backup_start_from_defaults()
    {
        // Cut off after the version, so the parser runs out of input; the backup below is not JSON
        // at all.
        File.WriteAllText(folder.Settings, "{\"version\":1,");
        File.WriteAllText(folder.File("settings.json.bak"), "also broken");

        var store = new SettingsStore(folder.Path);

        Assert.False(store.HasKey("G"));
        // The backup's own failure must be logged too, by file name, or a reader of the log could
        // not tell why it was not used.
        Assert.Contains(log.Errors, line => line.Contains("settings.json.bak", StringComparison.Ordinal));
        Assert.Contains(log.Errors, line => line.Contains("defaults", StringComparison.Ordinal));
    }

    /// <summary>
    /// The name settings.json.bad is already taken here, and a plain move onto an existing file
    /// throws. The store must replace the old one, so the latest damaged content is what remains.
    /// </summary>
    [Fact]
    public void An_older_bad_file_is_replaced()
    {
        File.WriteAllText(folder.File("settings.json.bad"), "from last week");
        File.WriteAllText(folder.Settings, "from today");

        _ = new SettingsStore(folder.Path);

        Assert.Equal("from today", File.ReadAllText(folder.File("settings.json.bad")));
    }

    /// <summary>
    /// A missing main file is no damage: the backup is read without an error line, and no bad file
    /// appears.
    /// </summary>
    [Fact]
    public void A_missing_file_with_a_backup_reads_the_backup()
    {
        File.WriteAllText(folder.File("settings.json.bak"), Good);

        var store = new SettingsStore(folder.Path);

        Assert.Equal("T-Rex", store.GetString("Animal"));
        Assert.Empty(log.Errors);
        Assert.False(File.Exists(folder.File("settings.json.bad")));
    }

    [Fact]
    public void A_fresh_folder_starts_empty_without_errors()
    {
        var store = new SettingsStore(folder.Path);

        Assert.False(store.HasKey("Animal"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// An unknown type name is treated more mildly than a known type with an unreadable value. The
    /// entry is dropped and logged, but the file is not set aside as bad.
    /// </summary>
    [Fact]
    public void Entries_of_an_unknown_type_are_skipped_and_the_rest_kept()
    {
        File.WriteAllText(folder.Settings,
            """{"version":1,"values":{"G":{"int":5},"Wide":{"double":1.5},"Flag":{"bool":true},"Animal":{"text":"Apatosaurus"}}}""");

        var store = new SettingsStore(folder.Path);

        Assert.Equal(5, store.GetInt("G"));
        Assert.Equal("Apatosaurus", store.GetString("Animal"));
        Assert.False(store.HasKey("Wide"));
        Assert.False(store.HasKey("Flag"));
        Assert.False(File.Exists(folder.File("settings.json.bad")));
        // The line must carry both the key and the type name, so that the log tells which entry
        // was skipped and why.
        Assert.Contains(log.Errors, line => line.Contains("\"Wide\"", StringComparison.Ordinal) && line.Contains("\"double\"", StringComparison.Ordinal));
        Assert.Contains(log.Errors, line => line.Contains("\"Flag\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The extra field comes first on purpose: the version must be found by name, not by being the
    /// first field.
    /// </summary>
    [Fact]
    public void Extra_top_level_fields_are_ignored()
    {
        File.WriteAllText(folder.Settings, """{"savedBy":"a newer build","version":1,"values":{"G":{"int":6}}}""");

        Assert.Equal(6, new SettingsStore(folder.Path).GetInt("G"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// File.Exists returns false for a directory, so a store that relied on it would take this for
    /// a fresh folder. The test demands a logged error, and the constructor must not throw.
    /// </summary>
    [Fact]
    public void An_unreadable_file_is_logged_and_play_starts_from_defaults()
    {
        Directory.CreateDirectory(folder.Settings); // something that is there but cannot be read as a file

        var store = new SettingsStore(folder.Path);

        Assert.False(store.HasKey("G"));
        Assert.Contains(log.Errors, line => line.Contains("cannot read", StringComparison.Ordinal));
    }

    // Each row: the folder the store opens, what then gets in the way of saving, and how it is cleared.
    public static TheoryData<string, Func<TempFolder, string>, Action<TempFolder>, Action<TempFolder>> Obstructions => new()
    {
        {
            "the folder's place is taken by a file",
            f => f.File("blocked"),
            f => File.WriteAllText(f.File("blocked"), ""),
            f => File.Delete(f.File("blocked"))
        },
        {
            "the temporary file's place is taken by a folder",
            f => f.Path,
            f => Directory.CreateDirectory(f.File("settings.json.tmp")),
            f => Directory.Delete(f.File("settings.json.tmp"))
        },
        {
            "the settings file's place is taken by a folder",
            f => f.Path,
            f => Directory.CreateDirectory(f.Settings),
            f => Directory.Delete(f.Settings)
        },
    };

    /// <summary>
    /// A failed Flush must not throw or drop values. It returns normally, and the failure shows in
    /// the log and in SaveProblem until a later save succeeds.
    /// </summary>
    [Theory]
    [MemberData(nameof(Obstructions))]
    public void A_failed_flush_keeps_the_values_and_a_later_save_succeeds(string name, Func<TempFolder, string> open, Action<TempFolder> block, Action<TempFolder> unblock)
    {
        string storeFolder = open(folder);
        // Opened before the obstruction is put in place, so loading meets nothing unusual and just
        // the saving fails.
        var store = new SettingsStore(storeFolder);
        block(folder);
        store.SetInt("G", 4);

        store.Flush();

        Assert.Equal(4, store.GetInt("G"));
        // DiskWrites counts saves that succeeded, not attempts.
        Assert.Equal(0, store.DiskWrites);
        Assert.Contains(log.Errors, line => line.Contains("could not save", StringComparison.Ordinal));
        Assert.Equal(SaveProblem.CannotWrite, store.SaveProblem);

        unblock(folder);
        store.Flush(); // still unsaved, so this one writes
        // Flush saves at once, with no waiting time after the failed attempt, unlike the Pump in
        // the next test.
        Assert.Equal(1, store.DiskWrites);
        Assert.Equal(SaveProblem.None, store.SaveProblem);
        Assert.Equal(4, new SettingsStore(storeFolder).GetInt("G"));
        Assert.False(File.Exists(Path.Combine(storeFolder, "settings.json.tmp")), name);
    }

    /// <summary>
    /// The same obstructions, met by the background writer. The unsaved value must be tried again
    /// on later pumps, while a lasting problem may not fill the log with one line per attempt.
    /// </summary>
    [Theory]
    [MemberData(nameof(Obstructions))]
    public void A_failed_background_save_is_retried_at_a_later_pump_and_logged_once(string name, Func<TempFolder, string> open, Action<TempFolder> block, Action<TempFolder> unblock)
    {
        string storeFolder = open(folder);
        var store = new SettingsStore(storeFolder);
        block(folder);
        store.SetInt("G", 4);

        // Pumps at 0, 1 and 2 s lie a full second apart, so each may try again. Waiting inside the
        // loop lets one attempt end before the next pump.
        for (int second = 0; second < 3; second++)
        {
            store.Pump(second);
            store.WaitForWriter();
        }

        Assert.Equal(4, store.GetInt("G"));
        Assert.Equal(0, store.DiskWrites);
        Assert.Single(log.Errors, line => line.Contains("could not save", StringComparison.Ordinal));

        unblock(folder);
        store.Pump(2.5); // too soon after the failed attempt at 2 s
        store.WaitForWriter();
        Assert.Equal(0, store.DiskWrites);

        // Exactly one second after the attempt at 2 s, which is already enough; the limit is
        // inclusive.
        store.Pump(3);
        store.WaitForWriter();
        Assert.Equal(1, store.DiskWrites);
        Assert.Equal(4, new SettingsStore(storeFolder).GetInt("G"));
        // Once a failure has been logged, the recovery is announced as well, as information and
        // not as an error.
        Assert.Contains(log.Infos, line => line.Contains("saved", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(storeFolder, "settings.json.tmp")), name);
    }
}
