using Quarry.Engine;

namespace Quarry.Game.Catalogue;

/// <summary>How hard a hunt is: Normal is the game as it was made; Easy and Hard change the dinosaurs' bite and the level's clock.</summary>
public enum Difficulty
{
    Easy,
    Normal,
    Hard,
}

/// <summary>
/// What each difficulty changes and how it is kept: under "Difficulty" as its text ("Easy", "Normal",
/// "Hard"). An absent key is Normal; a text the game does not know is Normal too, with a log line, so a
/// damaged value never makes a hunt harder than the player chose.
/// </summary>
public static class Difficulties
{
    /// <summary>Every difficulty, in the order the settings offer them.</summary>
    public static readonly Difficulty[] All = { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard };

    /// <summary>What a dinosaur's bite takes, as a share of what it takes on Normal.</summary>
    public static float DamageScale(Difficulty d) => d switch
    {
        Difficulty.Easy => 0.5f,
        Difficulty.Hard => 1.5f,
        _ => 1f,
    };

    /// <summary>The level's clock, as a share of its time on Normal.</summary>
    public static float ClockScale(Difficulty d) => d switch
    {
        Difficulty.Easy => 1.5f,
        Difficulty.Hard => 0.75f,
        _ => 1f,
    };

    /// <summary>The text the store keeps.</summary>
    public static string StoredText(Difficulty d) => d switch
    {
        Difficulty.Easy => "Easy",
        Difficulty.Hard => "Hard",
        _ => "Normal",
    };

    /// <summary>The string tables' key of its name as the player reads it ("EASY").</summary>
    public static string Key(Difficulty d) => d switch
    {
        Difficulty.Easy => "difficulty.easy",
        Difficulty.Hard => "difficulty.hard",
        _ => "difficulty.normal",
    };

    /// <summary>The difficulty for a stored text; null for one the game does not know.</summary>
    public static Difficulty? Parse(string? text) => text switch
    {
        "Easy" => Difficulty.Easy,
        "Normal" => Difficulty.Normal,
        "Hard" => Difficulty.Hard,
        _ => null,
    };

    /// <summary>The chosen difficulty: Normal while none is stored, and for a stored text the game does not know.</summary>
    public static Difficulty Read(SettingsStore store)
    {
        if (!store.HasKey(StoreKeys.Difficulty)) return Difficulty.Normal;
        string text = store.GetString(StoreKeys.Difficulty);
        if (Parse(text) is { } d) return d;
        Log.Error($"The stored difficulty \"{text}\" is none the game knows; the hunt is played on Normal.");
        return Difficulty.Normal;
    }

    public static void Write(SettingsStore store, Difficulty d) => store.SetString(StoreKeys.Difficulty, StoredText(d));
}
