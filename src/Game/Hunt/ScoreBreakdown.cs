using System.Globalization;
using System.Text;
using Quarry.Engine;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// The breakdown of a hunt beside an end panel's own lines: shots fired, hits, accuracy, head and body kills,
/// the longest shot, the time used, and how the score was made, kill by kind, to its total. It is written
/// when its panel comes up, in two columns: the labels and the figures.
/// </summary>
public sealed class ScoreBreakdown : Behaviour
{
    public const string Heading = "HOW THE HUNT WENT";

    /// <summary>The lines' size, the lines that fit the card at it, and the size of a longer breakdown.</summary>
    public const float Size = 30f, SmallSize = 25f;
    public const int CardLines = 11;

    /// <summary>The record of the hunt's shooting, and the hunt whose score and kills are told.</summary>
    public ShotRecord? record;
    public GameManager? hunt;

    /// <summary>The column of labels and the column of figures.</summary>
    public Text? labels, figures;

    private readonly List<ShotRecord.KillLine> _kills = new();

    /// <summary>One line of the breakdown: what it tells and its figure; a line of the score carries its points.</summary>
    public readonly record struct Line(string Label, string Figure, int? Points);

    protected override void OnEnabled() => Write();

    /// <summary>Writes the breakdown of the hunt as it stands.</summary>
    public void Write()
    {
        if (record == null || hunt == null) return;
        var lines = new List<Line>();
        Compose(record, hunt.Score, HuntState.HeadShots, HuntState.BodyShots, _kills, lines);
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
    public static void Compose(ShotRecord record, int score, int headKills, int bodyKills, List<ShotRecord.KillLine> kills, List<Line> into)
    {
        into.Add(new Line("SHOTS FIRED", Num(record.ShotsFired), null));
        into.Add(new Line("HITS", Num(record.Hits), null));
        into.Add(new Line("ACCURACY", Num((int)MathF.Round(record.Accuracy * 100f)) + "%", null));
        into.Add(new Line("HEAD / BODY KILLS", Num(headKills) + " / " + Num(bodyKills), null));
        into.Add(new Line("LONGEST SHOT", record.LongestShot > 0f ? Num((int)MathF.Round(record.LongestShot)) + " m" : "-", null));
        into.Add(new Line("TIME USED", HuntHud.TimerText(record.TimeUsed), null));
        kills.Clear();
        record.KillLines(kills);
        foreach (ShotRecord.KillLine k in kills)
        {
            string each = Num(k.Points / k.Count);
            into.Add(new Line("  " + Num(k.Count) + " " + KindLabel(k) + " x " + each, Signed(k.Points), k.Points));
        }
        if (kills.Count == 0) into.Add(new Line("  NO POINTS SCORED", "", null));
        into.Add(new Line("SCORE", Num(score), null));
    }

    private static string KindLabel(ShotRecord.KillLine k) => k.Kind switch
    {
        CreatureKind.Target => k.Head ? "HEAD SHOTS" : "BODY SHOTS",
        CreatureKind.Beast => k.Head ? "BEAST HEAD SHOTS" : "BEAST BODY SHOTS",
        CreatureKind.Survival => k.Head ? "RUNNER HEAD SHOTS" : "RUNNER BODY SHOTS",
        _ => "WRONG ANIMALS",
    };

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Signed(int n) => n > 0 ? "+" + Num(n) : Num(n);
}
