/*
 * Plays small hunts through HuntFixture and checks that ShotRecord's counts and ScoreBreakdown's
 * lines agree with the score and with HuntState. Hunt attaches a record to the hunt's own object,
 * the tests fire through f.Shoot or directly through HitRules, and Lines then composes the
 * breakdown that Figure searches by label. Misses go through ShotFired alone, while Dispatch
 * delivers a hit without announcing a shot, so the two can be counted separately. Kill counts come
 * from the static HuntState, so a breakdown belongs to the hunt being played when it is composed.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Creatures;

/// <summary>The record of a hunt's shooting and the breakdown made of it: what counts as a shot and a hit, and that it adds up.</summary>
[Collection(CreatureCollection.Name)]
public class ShotRecordTests
{
    /// <summary>
    /// Both sets of waypoints are asked for because the mixed hunt spawns a beast and a harmless
    /// animal besides its targets.
    /// </summary>
    private static (HuntFixture f, ShotRecord record) Hunt()
    {
        var f = new HuntFixture(beastPoints: true, animalPoints: true);
        ShotRecord record = f.Hunt.SceneObject.AddComponent<ShotRecord>();
        return (f, record);
    }

    private static List<ScoreBreakdown.Line> Lines(HuntFixture f, ShotRecord record)
    {
        var lines = new List<ScoreBreakdown.Line>();
        // The score and the head and body counts are passed in beside the record, so the tests can
        // catch the record's kill lines disagreeing with the hunt's own totals.
        ScoreBreakdown.Compose(GameStrings.For(f.Runtime), record, f.Hunt.Score, HuntState.HeadShots, HuntState.BodyShots, new List<ShotRecord.KillLine>(), lines);
        return lines;
    }

    /// <summary>
    /// Single throws when a label is missing or appears twice, so each lookup also proves that the
    /// breakdown has exactly one such line. Labels must match in full, including the two leading
    /// spaces of the kill lines.
    /// </summary>
    private static string Figure(List<ScoreBreakdown.Line> lines, string label) => lines.Single(l => l.Label == label).Figure;

    [Fact]
    public void A_mixed_hunt_adds_up_shots_hits_kills_and_the_points_that_made_the_score()
    {
        var (f, record) = Hunt();
        HitRules rules = f.Runtime.GetSystem<HitRules>();
        AttackingAI a = f.SpawnTarget(new Vector3(-20f, 0f, 0f));
        AttackingAI b = f.SpawnTarget(new Vector3(0f, 0f, 0f));
        AttackingAI c = f.SpawnTarget(new Vector3(20f, 0f, 0f));
        AttackingBeastAI beast = f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species("T-Rex")), new Vector3(0f, 0f, 30f));
        SurvivalAI survivor = f.Spawn<SurvivalAI>(CreatureTemplates.SurvivalDinosaur(HuntFixture.Species("T-Rex")), new Vector3(30f, 0f, 30f));
        OtherAnimalAI deer = f.Spawn<OtherAnimalAI>(CreatureTemplates.OtherAnimals()[0], new Vector3(-30f, 0f, 30f));

        for (int i = 0; i < 3; i++) rules.ShotFired(f.Rifle);                      // three misses
        f.Shoot(a.GetComponent<BoxCollider>()!);                                    // a wound
        // The three dispatches below follow one ShotFired with no frame between them, as a spread
        // of pellets would; counting each as a hit would give 13 hits instead of 11.
        rules.ShotFired(f.Rifle);                                                   // one shot, three pellets: one hit
        for (int i = 0; i < 3; i++)
            rules.Dispatch(new ShotHit(f.Rifle, a.GetComponent<BoxCollider>()!, HuntFixture.StrikePoint(a.GetComponent<BoxCollider>()!), Vector3.UnitZ, 30f, false));
        f.Frames(1);                                                                // a falls: a body kill
        f.Shoot(b.dinoColliders[1]);                                                // b: a head kill
        for (int i = 0; i < 4; i++) f.Shoot(beast.GetComponent<BoxCollider>()!);    // four body hits on the beast...
        f.Shoot(beast.HeadCollider!);                                               // ...and its head
        f.Shoot(survivor.GetComponent<BoxCollider>()!);                             // a survivor's body
        f.Shoot(deer.GetComponent<BoxCollider>()!);                                 // the wrong animal
        f.Shoot(c.GetComponent<BoxCollider>()!, arrow: true);                       // an arrow in c: a body kill
        f.Frames(2);

        // In firing order: three misses, the wound, the pellet shot, the head shot on b, five on
        // the beast, then one each for the survivor, the deer and the arrow, 14 in all. The hits
        // below leave out the three misses, giving 11.
        Assert.Equal(3 + 1 + 1 + 1 + 5 + 1 + 1 + 1, record.ShotsFired);
        Assert.Equal(1 + 1 + 1 + 5 + 1 + 1 + 1, record.Hits);
        Assert.True(record.Hits <= record.ShotsFired);
        // The five kills are a, b, c, the beast and the survivor; the deer died too but is no
        // kill. Heads are b and the beast, bodies a, c and the survivor.
        Assert.Equal(5, HuntState.AnimalKilled);
        Assert.Equal(HuntState.AnimalKilled, HuntState.HeadShots + HuntState.BodyShots);
        Assert.Equal((2, 3), (HuntState.HeadShots, HuntState.BodyShots));

        List<ScoreBreakdown.Line> lines = Lines(f, record);
        Assert.Equal("14", Figure(lines, "SHOTS FIRED"));
        Assert.Equal("11", Figure(lines, "HITS"));
        // 11 / 14 is 78.57 %, shown rounded to a whole number.
        Assert.Equal("79%", Figure(lines, "ACCURACY"));
        Assert.Equal("2 / 3", Figure(lines, "HEAD / BODY KILLS"));
        // the score's lines: a target body (a) and an arrow's (c), a target head (b), a beast's head, a survivor's body, a deer
        var kills = new List<ShotRecord.KillLine>();
        record.KillLines(kills);
        // The last figure is the line's total, not the points for one kill: two target bodies at
        // 20 make 40. The order is checked too: kinds in turn, with heads before bodies.
        Assert.Equal(new[]
        {
            new ShotRecord.KillLine(CreatureKind.Target, true, 1, 40), new ShotRecord.KillLine(CreatureKind.Target, false, 2, 40),
            new ShotRecord.KillLine(CreatureKind.Beast, true, 1, 40), new ShotRecord.KillLine(CreatureKind.Survival, false, 1, 10),
            new ShotRecord.KillLine(CreatureKind.OtherAnimal, false, 1, -10),
        }, kills);
        // Lines without points count as zero, so the kill lines alone must make the score: 40 + 40
        // + 40 + 10 - 10 = 120. A SCORE line that carried points itself would double the sum.
        Assert.Equal(f.Hunt.Score, lines.Sum(l => l.Points ?? 0));
        Assert.Equal(120, f.Hunt.Score);
        Assert.Equal("120", Figure(lines, "SCORE"));
        Assert.Contains(lines, l => l.Label == "  2 BODY SHOTS x 20" && l.Figure == "+40");
        Assert.Contains(lines, l => l.Label == "  1 WRONG ANIMALS x -10" && l.Figure == "-10");
    }

    [Fact]
    public void The_longest_shot_is_the_farthest_hit_and_a_miss_or_the_knife_is_none()
    {
        var (f, record) = Hunt();
        HitRules rules = f.Runtime.GetSystem<HitRules>();
        AttackingAI near = f.SpawnTarget(new Vector3(0f, 0f, -100f));
        AttackingAI far = f.SpawnTarget(new Vector3(0f, 0f, 40f));
        rules.ShotFired(f.Rifle);
        Assert.Equal(0f, record.LongestShot);
        // The farther target is shot first, so a record that merely kept the latest hit would fail
        // here.
        f.Shoot(far.GetComponent<BoxCollider>()!);
        f.Shoot(near.GetComponent<BoxCollider>()!);
        // The distance is worked out again from the camera to the box's strike point after both
        // shots, so it relies on the camera having stayed where it was.
        float expected = Vector3.Distance(f.Camera.Transform.Position, HuntFixture.StrikePoint(far.GetComponent<BoxCollider>()!));
        Assert.Equal(expected, record.LongestShot, 2);
        Assert.Equal(Math.Round(expected).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m", Figure(Lines(f, record), "LONGEST SHOT"));

        // a knife's cut is neither a shot nor a hit, however far it seems to reach
        WeaponBehaviour knife = new SceneObject("Knife").AddComponent<WeaponBehaviour>();
        knife.isMelee = true;
        int shots = record.ShotsFired, hits = record.Hits;
        // The cut is dispatched against a box that has already taken a counted hit, so only the
        // weapon's isMelee flag sets it apart.
        rules.Dispatch(new ShotHit(knife, near.GetComponent<BoxCollider>()!, HuntFixture.StrikePoint(near.GetComponent<BoxCollider>()!), Vector3.UnitZ, 900f, false));
        Assert.Equal((shots, hits), (record.ShotsFired, record.Hits));
        Assert.Equal(expected, record.LongestShot, 2);
    }

    [Fact]
    public void The_time_used_is_what_the_clock_ran_down_and_an_extra_time_adds_none()
    {
        var (f, record) = Hunt();
        f.Hunt.GamePanel = new SceneObject("HUD");
        f.Frames(1);
        f.Seconds(10f);
        Assert.Equal(10f, record.TimeUsed, 1);
        Assert.Equal("00:10", Figure(Lines(f, record), "TIME USED"));
        // The clock counts down, so start minus present would now go wrong: after 10 s, 30 s added
        // and 5 s more it gives -15. The expected 15 needs the falls added up and the rise
        // ignored.
        HuntState.Timer += 30f; // an extra time
        f.Seconds(5f);
        Assert.Equal(15f, record.TimeUsed, 1);
        // the hunt has ended: the clock is no longer measured, and shots after it do not count
        f.Runtime.GetSystem<HuntEvents>().Ended(true);
        f.Runtime.GetSystem<HitRules>().ShotFired(f.Rifle);
        f.Seconds(5f);
        Assert.Equal(15f, record.TimeUsed, 1);
        Assert.Equal(0, record.ShotsFired);
    }

    [Fact]
    public void A_hunt_without_a_shot_reads_as_none_and_no_points()
    {
        var (f, record) = Hunt();
        List<ScoreBreakdown.Line> lines = Lines(f, record);
        // With no shots there is nothing to divide by, and the accuracy must still read as a plain
        // 0%. The longest shot shows a dash, so that no hit is not mistaken for a hit at 0 m.
        Assert.Equal("0%", Figure(lines, "ACCURACY"));
        Assert.Equal("-", Figure(lines, "LONGEST SHOT"));
        Assert.Contains(lines, l => l.Label.Trim() == "NO POINTS SCORED");
        Assert.Equal("0", Figure(lines, "SCORE"));
    }
}
