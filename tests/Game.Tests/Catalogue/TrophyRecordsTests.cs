/*
 * Exercises TrophyRecords against real SettingsStore files in a temporary folder. Progress and
 * Records fill a store with the game's own values and with trophy records, and AssertProgress and
 * AssertRecords check that both are intact after a reopening, a damaged file or a damaged entry.
 * The two helpers of each pair must agree, so a figure changed in one has to change in the other.
 */
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests;

/// <summary>The trophy room's records in the settings store: keys of their own, kept across restarts and damage.</summary>
public sealed class TrophyRecordsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quarry-trophy-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests write settings.json before any store is opened, so the folder must already exist.
    /// </summary>
    public TrophyRecordsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    private static Species TRex => GameCatalogue.FindSpecies("T-Rex")!;
    private static Species Raptor => GameCatalogue.FindSpecies("Velociraptor")!;

    /// <summary>The progress a player has made, under the game's own keys.</summary>
    private static void Progress(SettingsStore store)
    {
        store.SetString(StoreKeys.Animal, "T-Rex");
        store.SetInt(StoreKeys.G, 5);
        store.SetString(StoreKeys.GUN, "SNIPER");
        // BRL is the T-Rex level prefix: these two flags open levels 2 and 3, which is why
        // LevelsOpen is 3 wherever Progress has run.
        store.SetInt("BRL2", 1);
        store.SetInt("BRL3", 1);
        // This key is the bare species name, so a trophy key that dropped its prefix and record
        // name would overwrite it.
        store.SetInt("T-Rex", 3);
        store.SetFloat(StoreKeys.Sensitivity, 2.5f);
    }

    private static void AssertProgress(SettingsStore store)
    {
        Assert.Equal("T-Rex", store.GetString(StoreKeys.Animal));
        Assert.Equal(5, store.GetInt(StoreKeys.G));
        Assert.Equal("SNIPER", store.GetString(StoreKeys.GUN));
        Assert.Equal(1, store.GetInt("BRL2"));
        Assert.Equal(1, store.GetInt("BRL3"));
        Assert.Equal(3, store.GetInt("T-Rex"));
        Assert.Equal(2.5f, store.GetFloat(StoreKeys.Sensitivity));
    }

    private static void Records(SettingsStore store)
    {
        TrophyRecords.RecordWin(store, TRex, 260, 74.5f, Difficulty.Hard);
        TrophyRecords.RecordShot(store, TRex, 143.2f);
        // Taken is a running count, not a best figure, so two calls on a fresh store give 2.
        TrophyRecords.RecordTaken(store, TRex);
        TrophyRecords.RecordTaken(store, TRex);
    }

    private static void AssertRecords(SettingsStore store)
    {
        Trophy t = TrophyRecords.Read(store, TRex, 15);
        Assert.Equal(260, t.BestScore);
        Assert.Equal(Difficulty.Hard, t.BestScoreDifficulty);
        Assert.Equal(74.5f, t.FastestWin);
        Assert.Equal(Difficulty.Hard, t.FastestWinDifficulty);
        Assert.Equal(143.2f, t.LongestShot, 3);
        Assert.Equal(2, t.Taken);
        Assert.Equal(3, t.LevelsOpen); // level 1, and the unlocked 2 and 3
    }

    [Fact]
    public void A_fresh_store_has_no_records_and_the_first_level_open()
    {
        using var store = new SettingsStore(_folder);
        Trophy t = TrophyRecords.Read(store, TRex, 15);
        // The nulls are the score and the time with their difficulties; then come no shot, none
        // taken and one level open.
        Assert.Equal(new Trophy(null, null, null, null, 0f, 0, 1), t);
    }

    /// <summary>
    /// Score and time are judged separately. After 100 in 90 s, the win of 80 in 60 s replaces only
    /// the time, and the win of 140 in 120 s only the score, leaving 140 on Normal and 60 s on
    /// Hard.
    /// </summary>
    [Fact]
    public void Records_are_beaten_only_by_better_ones_and_each_keeps_the_difficulty_it_was_made_on()
    {
        using var store = new SettingsStore(_folder);
        TrophyRecords.RecordWin(store, TRex, 100, 90f, Difficulty.Easy);
        TrophyRecords.RecordWin(store, TRex, 80, 60f, Difficulty.Hard);   // a faster win, a lower score
        TrophyRecords.RecordWin(store, TRex, 140, 120f, Difficulty.Normal); // a higher score, a slower win
        TrophyRecords.RecordShot(store, TRex, 90f);
        TrophyRecords.RecordShot(store, TRex, 60f);
        Trophy t = TrophyRecords.Read(store, TRex, 15);
        Assert.Equal((140, Difficulty.Normal), (t.BestScore, t.BestScoreDifficulty));
        Assert.Equal((60f, Difficulty.Hard), (t.FastestWin, t.FastestWinDifficulty));
        Assert.Equal(90f, t.LongestShot);
        // the other species have none of it
        Assert.Equal(new Trophy(null, null, null, null, 0f, 0, 1), TrophyRecords.Read(store, Raptor, 15));
    }

    [Fact]
    public void The_records_live_under_keys_of_their_own_and_change_no_key_of_the_game()
    {
        using var store = new SettingsStore(_folder);
        Progress(store);
        Records(store);
        AssertProgress(store);
        // Reads the game's key constants by reflection, so a constant added to StoreKeys is
        // checked without editing this test. The cast requires each of them to be a string.
        string[] gameKeys = typeof(StoreKeys).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        foreach (string record in new[] { "BestScore", "BestScoreDifficulty", "FastestWin", "FastestWinDifficulty", "LongestShot", "Taken" })
        {
            string key = TrophyRecords.Key("T-Rex", record);
            Assert.True(store.HasKey(key), key);
            Assert.StartsWith(TrophyRecords.Prefix, key);
            Assert.DoesNotContain(key, gameKeys);
            Assert.NotEqual("T-Rex", key);
        }
    }

    [Fact]
    public void The_records_are_kept_across_a_restart()
    {
        // The braces dispose the first store before the second opens the same folder. Flush is not
        // called, so the test depends on the store saving by itself.
        using (var store = new SettingsStore(_folder))
        {
            Progress(store);
            Records(store);
        }
        using var again = new SettingsStore(_folder);
        AssertRecords(again);
        AssertProgress(again);
    }

    [Fact]
    public void A_damaged_settings_file_falls_back_to_its_backup_with_the_progress_and_the_records()
    {
        using (var store = new SettingsStore(_folder))
        {
            Progress(store);
            Records(store);
            // The flush puts the progress and records in a first save. The change after it makes
            // the disposal save again, and without that second save there would be no backup
            // holding them.
            store.Flush();
            // a second save: the first becomes the backup
            store.SetFloat(StoreKeys.CurVol, 0.5f);
        }
        // The JSON breaks off in the middle of an entry, so the whole file is unreadable, not just
        // one value.
        File.WriteAllText(Path.Combine(_folder, "settings.json"), "{\"version\":1,\"values\":{\"Trophy.T-Rex.BestScore\":{\"int\":");
        using var again = new SettingsStore(_folder);
        AssertProgress(again);
        AssertRecords(again);
    }

    [Fact]
    public void A_damaged_trophy_entry_in_the_file_costs_only_itself_and_no_progress()
    {
        // no backup to fall back on: the file itself, with the progress and one record the game cannot read
        File.WriteAllText(Path.Combine(_folder, "settings.json"), """
            {"version":1,"values":{
              "Animal":{"text":"T-Rex"},"G":{"int":5},"GUN":{"text":"SNIPER"},"BRL2":{"int":1},"BRL3":{"int":1},
              "T-Rex":{"int":3},"Sensitivity":{"float":2.5},
              "Trophy.T-Rex.BestScore":{"int":"lots"},"Trophy.T-Rex.Taken":{"int":4}}}
            """);
        using var store = new SettingsStore(_folder);
        AssertProgress(store);
        Trophy t = TrophyRecords.Read(store, TRex, 15);
        // The entry with text under "int" reads as no record, while its neighbour Taken still
        // gives 4.
        Assert.Null(t.BestScore);
        Assert.Equal(4, t.Taken);
        Assert.Equal(3, t.LevelsOpen);
    }

    /// <summary>
    /// Each row pairs a label with an action that spoils one record. The integer 12 under
    /// LongestShot shows that a plausible number of the wrong type is also refused.
    /// </summary>
    public static TheoryData<string, Action<SettingsStore>> DamagedRecords => new()
    {
        { "a best score stored as text", s => s.SetString(TrophyRecords.Key("T-Rex", "BestScore"), "lots") },
        { "a fastest win of no time", s => s.SetFloat(TrophyRecords.Key("T-Rex", "FastestWin"), 0f) },
        { "a fastest win that is not a number", s => s.SetFloat(TrophyRecords.Key("T-Rex", "FastestWin"), float.NaN) },
        { "a longest shot stored as an integer", s => s.SetInt(TrophyRecords.Key("T-Rex", "LongestShot"), 12) },
        { "a negative count of dinosaurs taken", s => s.SetInt(TrophyRecords.Key("T-Rex", "Taken"), -4) },
    };

    [Theory]
    [MemberData(nameof(DamagedRecords))]
    public void A_record_the_game_cannot_use_reads_as_none_and_the_next_hunt_writes_over_it(string what, Action<SettingsStore> damage)
    {
        using var store = new SettingsStore(_folder);
        Progress(store);
        damage(store);
        // Only the levels opened by Progress remain, so the damaged record reads exactly like one
        // never made.
        Assert.Equal(new Trophy(null, null, null, null, 0f, 0, 3), TrophyRecords.Read(store, TRex, 15));
        AssertProgress(store);
        Records(store);
        Trophy after = TrophyRecords.Read(store, TRex, 15);
        Assert.Equal(74.5f, after.FastestWin);
        Assert.Equal(143.2f, after.LongestShot, 3);
        // Counting on from the stored -4 would give -2, so this shows that the count starts again
        // from zero.
        Assert.True(after.Taken >= 2, what);
        AssertProgress(store);
    }

    /// <summary>
    /// The unknown difficulty is dropped without losing the score. The figures then show 50 with no
    /// difficulty beside it, dashes for the missing time and shot, 0 taken and 1 level of 15.
    /// </summary>
    [Fact]
    public void A_record_made_on_a_difficulty_the_game_does_not_know_keeps_its_figure_without_one()
    {
        using var store = new SettingsStore(_folder);
        store.SetInt(TrophyRecords.Key("T-Rex", "BestScore"), 50);
        store.SetString(TrophyRecords.Key("T-Rex", "BestScoreDifficulty"), "Nightmare");
        Trophy t = TrophyRecords.Read(store, TRex, 15);
        Assert.Equal(50, t.BestScore);
        Assert.Null(t.BestScoreDifficulty);
        Assert.Equal("50\n-\n-\n0\n1 / 15", TrophyRoom.Figures(GameStrings.For(new HeadlessHost().Runtime), t, 15));
    }
}
