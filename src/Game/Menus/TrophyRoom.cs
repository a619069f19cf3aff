using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;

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
        public Text? Labels { get; init; }
        public Camera? Turntable { get; init; }
    }

    /// <summary>The keys of a card's labels, one a line, in the order of the figures.</summary>
    public static readonly string[] LabelKeys = ["trophy.best.score", "trophy.fastest", "trophy.longest", "trophy.taken", "trophy.levels"];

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

    // the cards are written again in the new language when it changes while the room is open
    protected override void OnUpdate()
    {
        if (GameStrings.For(Runtime).Version != _language) Refresh();
    }

    private int _language = -1;

    /// <summary>Reads every species' records and writes its card, in the language read now.</summary>
    public void Refresh()
    {
        Strings strings = GameStrings.For(Runtime);
        _language = strings.Version;
        SettingsStore store = Runtime.Store;
        string labels = Labels(strings);
        foreach (Card card in cards)
        {
            card.Figures.Content = Figures(strings, TrophyRecords.Read(store, card.Species, levelsOf(card.Species)), levelsOf(card.Species));
            if (card.Labels != null) card.Labels.Content = labels;
        }
        if (difficultyLine != null)
            difficultyLine.Content = strings.Format("trophy.hunting.on", strings.Get(Difficulties.Key(Difficulties.Read(store))));
    }

    /// <summary>A card's labels, one a line, in the order of the figures.</summary>
    public static string Labels(Strings strings)
    {
        var names = new string[LabelKeys.Length];
        for (int i = 0; i < names.Length; i++) names[i] = strings.Get(LabelKeys[i]);
        return string.Join('\n', names);
    }

    /// <summary>A card's figures, one a line in the order of <see cref="LabelKeys"/>; the tables' "-" for a record not made yet.</summary>
    public static string Figures(Strings strings, Trophy t, int levelCount)
    {
        string none = strings.Get("trophy.none");
        string best = t.BestScore is { } score ? WithDifficulty(strings, Num(score), t.BestScoreDifficulty) : none;
        string fastest = t.FastestWin is { } seconds ? WithDifficulty(strings, Duration(seconds), t.FastestWinDifficulty) : none;
        string longest = t.LongestShot > 0f ? strings.Format("trophy.metres", (int)MathF.Round(t.LongestShot)) : none;
        return best + "\n" + fastest + "\n" + longest + "\n" + Num(t.Taken) + "\n" + strings.Format("trophy.levels.figure", t.LevelsOpen, levelCount);
    }

    /// <summary>A win's time as the hunt's clock shows time: whole minutes and seconds, "01:35".</summary>
    private static string Duration(float seconds)
    {
        int whole = (int)MathF.Floor(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", whole / 60, whole % 60);
    }

    private static string WithDifficulty(Strings strings, string figure, Difficulty? d) =>
        d is { } known ? strings.Format("trophy.with.difficulty", figure, strings.Get(Difficulties.Key(known))) : figure;

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void SetCameras(bool on)
    {
        foreach (Card card in cards)
            if (card.Turntable != null) card.Turntable.Enabled = on;
    }
}
