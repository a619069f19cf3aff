using Quarry.Engine;

namespace Quarry.Game.Catalogue;

/// <summary>
/// One species' records as the trophy room shows them. A record not made yet is null (no win, no score);
/// the difficulty beside a record is the one it was made on.
/// </summary>
public readonly record struct Trophy(
    int? BestScore, Difficulty? BestScoreDifficulty,
    float? FastestWin, Difficulty? FastestWinDifficulty,
    float LongestShot, int Taken, int LevelsOpen);

/// <summary>
/// The trophy room's records in the settings store, per species, under keys of their own beside the game's
/// progress ("Trophy." + the species text + "." + the record's name); nothing else reads or writes them.
/// A stored record the game cannot use (a wrong type, a time of no length, a negative count) is read as no
/// record, with a log line, and the next hunt writes over it.
/// </summary>
public static class TrophyRecords
{
    public const string Prefix = "Trophy.";
    public const string BestScoreName = "BestScore", BestScoreDifficultyName = "BestScoreDifficulty";
    public const string FastestWinName = "FastestWin", FastestWinDifficultyName = "FastestWinDifficulty";
    public const string LongestShotName = "LongestShot", TakenName = "Taken";

    /// <summary>The key of one record of a species.</summary>
    public static string Key(string speciesText, string record) => Prefix + speciesText + "." + record;

    // the keys of each species, made once: records are written during a hunt
    private static readonly Dictionary<string, string[]> KeysBySpecies = new(StringComparer.Ordinal);
    private static readonly string[] RecordNames =
        { BestScoreName, BestScoreDifficultyName, FastestWinName, FastestWinDifficultyName, LongestShotName, TakenName };

    private static string KeyOf(string speciesText, int record)
    {
        lock (KeysBySpecies)
        {
            if (!KeysBySpecies.TryGetValue(speciesText, out string[]? keys))
            {
                keys = new string[RecordNames.Length];
                for (int i = 0; i < keys.Length; i++) keys[i] = Key(speciesText, RecordNames[i]);
                KeysBySpecies[speciesText] = keys;
            }
            return keys[record];
        }
    }

    private const int BestScore = 0, BestScoreDifficulty = 1, FastestWin = 2, FastestWinDifficulty = 3, LongestShot = 4, Taken = 5;

    /// <summary>The records of <paramref name="species"/>, with the levels it has open out of <paramref name="levelCount"/>.</summary>
    public static Trophy Read(SettingsStore store, Species species, int levelCount)
    {
        string s = species.Text;
        int? best = store.HasKey(KeyOf(s, BestScore)) ? ReadInt(store, KeyOf(s, BestScore), int.MinValue) : null;
        float? fastest = store.HasKey(KeyOf(s, FastestWin)) ? ReadPositive(store, KeyOf(s, FastestWin)) : null;
        float longest = store.HasKey(KeyOf(s, LongestShot)) ? ReadPositive(store, KeyOf(s, LongestShot)) ?? 0f : 0f;
        int taken = store.HasKey(KeyOf(s, Taken)) ? ReadInt(store, KeyOf(s, Taken), 0) ?? 0 : 0;
        return new Trophy(best, best == null ? null : ReadDifficulty(store, KeyOf(s, BestScoreDifficulty)),
            fastest, fastest == null ? null : ReadDifficulty(store, KeyOf(s, FastestWinDifficulty)),
            longest, taken, LevelsOpen(store, species, levelCount));
    }

    /// <summary>A won hunt: its score and its time become the species' records where they beat them.</summary>
    public static void RecordWin(SettingsStore store, Species species, int score, float seconds, Difficulty difficulty)
    {
        Trophy now = Read(store, species, 0);
        string s = species.Text;
        if (now.BestScore is not { } best || score > best)
        {
            store.SetInt(KeyOf(s, BestScore), score);
            store.SetString(KeyOf(s, BestScoreDifficulty), Difficulties.StoredText(difficulty));
        }
        if (seconds > 0f && float.IsFinite(seconds) && (now.FastestWin is not { } fastest || seconds < fastest))
        {
            store.SetFloat(KeyOf(s, FastestWin), seconds);
            store.SetString(KeyOf(s, FastestWinDifficulty), Difficulties.StoredText(difficulty));
        }
    }

    /// <summary>A hit from <paramref name="metres"/>: the species' longest shot if it beats it.</summary>
    public static void RecordShot(SettingsStore store, Species species, float metres)
    {
        if (!(metres > 0f) || !float.IsFinite(metres)) return;
        string key = KeyOf(species.Text, LongestShot);
        float longest = store.HasKey(key) ? ReadPositive(store, key) ?? 0f : 0f;
        if (metres > longest) store.SetFloat(key, metres);
    }

    /// <summary>A dinosaur of the species taken.</summary>
    public static void RecordTaken(SettingsStore store, Species species)
    {
        string key = KeyOf(species.Text, Taken);
        int taken = store.HasKey(key) ? ReadInt(store, key, 0) ?? 0 : 0;
        store.SetInt(key, taken + 1);
    }

    /// <summary>Levels of the species that can be played, out of <paramref name="levelCount"/>: the first, and each whose unlock key holds 1.</summary>
    public static int LevelsOpen(SettingsStore store, Species species, int levelCount)
    {
        if (levelCount <= 0) return 0;
        int open = 1;
        for (int n = 2; n <= levelCount; n++)
            if (store.GetInt(species.LevelKey(n)) == 1) open++;
        return open;
    }

    /// <summary>Whether the player has won a level of any species (a second level is open): no newcomer to the game.</summary>
    public static bool AnyLevelWon(SettingsStore store)
    {
        foreach (Species species in GameCatalogue.Species)
            if (LevelsOpen(store, species, 2) > 1) return true;
        return false;
    }

    private static int? ReadInt(SettingsStore store, string key, int lowest)
    {
        // a float or a text under the key reads as the integer default: tell it apart by asking twice
        int value = store.GetInt(key, int.MinValue);
        if (value == int.MinValue && store.GetInt(key, 0) == 0 || value < lowest)
        {
            Log.Error($"The trophy record \"{key}\" holds nothing the game can use; it is read as no record.");
            return null;
        }
        return value;
    }

    private static float? ReadPositive(SettingsStore store, string key)
    {
        float value = store.GetFloat(key, float.NaN);
        if (float.IsFinite(value) && value > 0f) return value;
        Log.Error($"The trophy record \"{key}\" holds nothing the game can use; it is read as no record.");
        return null;
    }

    private static Difficulty? ReadDifficulty(SettingsStore store, string key) => Difficulties.Parse(store.GetString(key));
}
