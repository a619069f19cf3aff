using System.Globalization;
using System.Text;
using Quarry.Engine;
using Quarry.Game.Language;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// The breakdown of a hunt beside an end panel's own lines: shots fired, hits, accuracy, head and body kills,
/// the longest shot, the time used, and how the score was made, kill by kind, to its total. It is written
/// when its panel comes up, in two columns: the labels and the figures, and again when the language changes.
/// </summary>
public sealed class ScoreBreakdown : Behaviour
{
    /// <summary>The string tables' key of the breakdown's heading.</summary>
    public const string HeadingKey = "breakdown.heading";

    /// <summary>The lines' size, the lines that fit the card at it, and the size of a longer breakdown.</summary>
    public const float Size = 30f, SmallSize = 25f;
    public const int CardLines = 11;

    /// <summary>The record of the hunt's shooting, and the hunt whose score and kills are told.</summary>
    public ShotRecord? record;
    public GameManager? hunt;

    /// <summary>The column of labels and the column of figures.</summary>
    public Text? labels, figures;

    private readonly List<ShotRecord.KillLine> _kills = new();
    private int _language = -1;

    /// <summary>One line of the breakdown: what it tells and its figure; a line of the score carries its points.</summary>
    public readonly record struct Line(string Label, string Figure, int? Points);

    protected override void OnEnabled() => Write();

    protected override void OnUpdate()
    {
        if (GameStrings.For(Runtime).Version != _language) Write();
    }

    /// <summary>Writes the breakdown of the hunt as it stands, in the language read now.</summary>
    public void Write()
    {
        Strings strings = GameStrings.For(Runtime);
        _language = strings.Version;
        if (record == null || hunt == null) return;
        var lines = new List<Line>();
        Compose(strings, record, hunt.Score, HuntState.HeadShots, HuntState.BodyShots, _kills, lines);
        var left = new StringBuilder();
        var right = new StringBuilder();
        foreach (Line line in lines)
        {
            left.Append(line.Label).Append('\n');
            right.Append(line.Figure).Append('\n');
        }
        // a long breakdown (many kinds of kill) is written smaller, so it stays on its card
        float size = lines.Count > CardLines ? SmallSize : Size;
        if (labels != null)
        {
            labels.Content = left.ToString().TrimEnd('\n');
            labels.Size = size;
        }
        if (figures != null)
        {
            figures.Content = right.ToString().TrimEnd('\n');
            figures.Size = size;
        }
    }

    /// <summary>
    /// The lines for a hunt: the shooting, then each kind of kill with its points, then the total, which is
    /// the sum of those points and the hunt's score. <paramref name="kills"/> is a list to fill (kept, so a
    /// panel written again makes no new one).
    /// </summary>
    public static void Compose(Strings strings, ShotRecord record, int score, int headKills, int bodyKills, List<ShotRecord.KillLine> kills, List<Line> into)
    {
        into.Add(new Line(strings.Get("breakdown.shots"), Num(record.ShotsFired), null));
        into.Add(new Line(strings.Get("breakdown.hits"), Num(record.Hits), null));
        into.Add(new Line(strings.Get("breakdown.accuracy"), strings.Format("breakdown.accuracy.figure", (int)MathF.Round(record.Accuracy * 100f)), null));
        into.Add(new Line(strings.Get("breakdown.kills"), strings.Format("breakdown.kills.figure", headKills, bodyKills), null));
        into.Add(new Line(strings.Get("breakdown.longest"),
            record.LongestShot > 0f ? strings.Format("breakdown.metres", (int)MathF.Round(record.LongestShot)) : strings.Get("breakdown.none"), null));
        into.Add(new Line(strings.Get("breakdown.time"), HuntHud.TimerText(record.TimeUsed), null));
        kills.Clear();
        record.KillLines(kills);
        foreach (ShotRecord.KillLine k in kills)
            into.Add(new Line(strings.Format("breakdown.kill.line", k.Count, strings.Get(KindKey(k)), k.Points / k.Count), Signed(k.Points), k.Points));
        if (kills.Count == 0) into.Add(new Line(strings.Get("breakdown.no.points"), "", null));
        into.Add(new Line(strings.Get("breakdown.score"), Num(score), null));
    }

    private static string KindKey(ShotRecord.KillLine k) => k.Kind switch
    {
        CreatureKind.Target => k.Head ? "breakdown.target.head" : "breakdown.target.body",
        CreatureKind.Beast => k.Head ? "breakdown.beast.head" : "breakdown.beast.body",
        CreatureKind.Survival => k.Head ? "breakdown.runner.head" : "breakdown.runner.body",
        _ => "breakdown.wrong",
    };

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Signed(int n) => n > 0 ? "+" + Num(n) : Num(n);
}
