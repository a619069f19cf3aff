using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Menus;

/// <summary>
/// The trophy room, a panel of the menu: one card for each species, its dinosaur turning on a turntable of
/// its own, with its records — the best score and the fastest win (each with the difficulty it was made on),
/// the longest shot, the dinosaurs taken and the levels open — and the difficulty chosen now. The records
/// are read from the store each time the room opens; the turntables' cameras draw only while it is open.
/// </summary>
public sealed class TrophyRoom : Behaviour
{
    /// <summary>One species' card: its records' labels and figures, and the camera that films its turntable for the card's picture.</summary>
    public sealed class Card
    {
        public required Species Species { get; init; }
        public required Text Figures { get; init; }
        public Camera? Turntable { get; init; }
    }

    public const string Labels = "BEST SCORE\nFASTEST WIN\nLONGEST SHOT\nDINOSAURS TAKEN\nLEVELS OPEN";

    public Card[] cards = Array.Empty<Card>();

    /// <summary>The line that says which difficulty the hunts are played on now.</summary>
    public Text? difficultyLine;

    /// <summary>The levels each species' hunt scene offers, by species.</summary>
    public Func<Species, int> levelsOf = _ => 0;

    protected override void OnEnabled()
    {
        Refresh();
        SetCameras(true);
    }

    protected override void OnDisabled() => SetCameras(false);

    /// <summary>Reads every species' records and writes its card.</summary>
    public void Refresh()
    {
        SettingsStore store = Runtime.Store;
        foreach (Card card in cards)
            card.Figures.Content = Figures(TrophyRecords.Read(store, card.Species, levelsOf(card.Species)), levelsOf(card.Species));
        if (difficultyLine != null) difficultyLine.Content = "HUNTING ON " + Difficulties.Label(Difficulties.Read(store));
    }

    /// <summary>A card's figures, one a line in the order of <see cref="Labels"/>; "-" for a record not made yet.</summary>
    public static string Figures(Trophy t, int levelCount)
    {
        string best = t.BestScore is { } score ? Num(score) + WithDifficulty(t.BestScoreDifficulty) : "-";
        string fastest = t.FastestWin is { } seconds ? Duration(seconds) + WithDifficulty(t.FastestWinDifficulty) : "-";
        string longest = t.LongestShot > 0f ? Num((int)MathF.Round(t.LongestShot)) + " m" : "-";
        return best + "\n" + fastest + "\n" + longest + "\n" + Num(t.Taken) + "\n" + Num(t.LevelsOpen) + " / " + Num(levelCount);
    }

    /// <summary>A win's time as the hunt's clock shows time: whole minutes and seconds, "01:35".</summary>
    private static string Duration(float seconds)
    {
        int whole = (int)MathF.Floor(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    private static string WithDifficulty(Difficulty? d) => d is { } known ? " · " + Difficulties.Label(known) : "";

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void SetCameras(bool on)
    {
        foreach (Card card in cards)
            if (card.Turntable != null) card.Turntable.Enabled = on;
    }
}
