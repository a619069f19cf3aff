/*
 * Checks LevelCheck.Problems, which takes a table of levels and a level number and answers with a
 * list of messages, empty when the level can be played. The main test builds one playable level,
 * applies a single change to it and looks for a piece of the expected message, or for no message
 * at all. Two further tests cover numbers outside the table and a missing record or table. Each
 * test makes its HeadlessHost first, and the cases hold delegates, so their scene objects are made
 * only after the host.
 */
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Hunt;

[Collection(HuntCollection.Name)]
public class LevelCheckTests
{
    /// <summary>A playable level: 3 free waypoints for 2 targets, 2 other animals with a template and spawn points.</summary>
    private static Levels Good()
    {
        SceneObject level = new("Level");
        // Names count from 1, so three points become "Dino Waypoint 1" to "Dino Waypoint 3", all
        // of them children of the level object.
        SceneObject[] Points(string name, int n) => Enumerable.Range(1, n).Select(i => new SceneObject(name + i, level)).ToArray();
        return new Levels
        {
            levelObj = level,
            playerPosition = new SceneObject("Start", level),
            dinoWaypoints = Points("Dino Waypoint ", 3),
            targetDinos = 2,
            otherAnimals = [SceneObject.CreateTemplate("Deer")],
            otherAnimalsWaypoints = Points("Animal Spawn ", 2),
            numberOfOtherAnimals = 2,
            dinoDamagePerShot = 50f,
            levelTimer = 120f,
        };
    }

    /// <summary>
    /// Each row holds a name, a change to the good level and a piece of the message, or null where
    /// the level must pass. The limits are tried on both sides: with 3 waypoints 3 targets pass and
    /// 4 do not, and a waypoint with a child counts as taken, which leaves 2 free. A destroyed
    /// object is reported just as a null one is.
    /// </summary>
    public static TheoryData<string, Action<Levels>, string?> Cases => new()
    {
        { "as set up", _ => { }, null },
        { "as many targets as waypoints", l => l.targetDinos = 3, null },
        { "no targets", l => l.targetDinos = 0, null },
        { "no other animals and nothing to spawn them from", l => { l.numberOfOtherAnimals = 0; l.otherAnimals = []; l.otherAnimalsWaypoints = []; }, null },
        { "a negative number of other animals", l => { l.numberOfOtherAnimals = -2; l.otherAnimals = []; }, null },
        { "more targets than waypoints", l => l.targetDinos = 4, "only 3 free dinosaur waypoints" },
        { "a waypoint taken already", l => { _ = new SceneObject("Dino", l.dinoWaypoints[0]); l.targetDinos = 3; }, "only 2 free dinosaur waypoints" },
        { "a waypoint missing", l => l.dinoWaypoints[1] = null!, "1 dinosaur waypoint missing" },
        { "a destroyed waypoint", l => l.dinoWaypoints[2].Destroy(), "1 dinosaur waypoint missing" },
        { "negative targets", l => l.targetDinos = -1, "-1 target dinosaurs" },
        { "no level object", l => l.levelObj = null, "level object is missing" },
        { "a destroyed player position", l => l.playerPosition!.Destroy(), "player position is missing" },
        { "other animals without templates", l => l.otherAnimals = [], "no templates" },
        { "other animals with a missing template", l => l.otherAnimals = [null!], "1 other-animal template missing" },
        { "other animals without spawn points", l => l.otherAnimalsWaypoints = [], "no spawn points" },
        { "no time", l => l.levelTimer = 0f, "timer of 0 seconds" },
        { "a broken time", l => l.levelTimer = float.NaN, "timer of NaN" },
        { "a broken damage", l => l.dinoDamagePerShot = float.PositiveInfinity, "damage per shot" },
        { "a beast and a survivor with their 20 roaming points", l => { l.beasts = 1; l.survivalDinos = 1; l.roamWaypoints = Roaming(l, 20); }, null },
        { "no roaming creatures and no roaming points", l => { l.beasts = 0; l.survivalDinos = 0; l.roamWaypoints = []; }, null },
        { "a beast without roaming points", l => l.beasts = 1, "roam 20 points but it has 0 roaming points" },
        { "a survivor with one roaming point short", l => { l.survivalDinos = 2; l.roamWaypoints = Roaming(l, 19); }, "has 19 roaming points" },
        { "a beast with a destroyed roaming point", l => { l.beasts = 1; l.roamWaypoints = Roaming(l, 20); l.roamWaypoints[4].Destroy(); }, "has 19 roaming points" },
        { "negative beasts", l => l.beasts = -1, "-1 beasts" },
        { "negative survival dinosaurs", l => l.survivalDinos = -3, "-3 survival dinosaurs" },
    };

    /// <summary>
    /// One beast and one survivor together pass with 20 points, while 19, or 20 with one destroyed,
    /// are reported as 19.
    /// </summary>
    private static SceneObject[] Roaming(Levels l, int n) => Enumerable.Range(1, n).Select(i => new SceneObject("W" + i, l.levelObj)).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_is_refused_exactly_when_it_cannot_be_played(string what, Action<Levels> change, string? problem)
    {
        _ = new HeadlessHost();
        Levels level = Good();
        change(level);
        List<string> problems = LevelCheck.Problems([level], 1);
        // A null problem demands an empty list, and a failure prints what was found. Otherwise one
        // message with the piece in it is enough, so further messages do not fail the case.
        if (problem == null) Assert.True(problems.Count == 0, $"{what}: {string.Join("; ", problems)}");
        else Assert.Contains(problems, p => p.Contains(problem));
    }

    /// <summary>
    /// Level numbers count from 1: in a table of 2, level 3 lies past the end and 0 and -1 before
    /// the start, while an empty table has not even a level 1.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(3, 2)]
    [InlineData(-1, 2)]
    [InlineData(1, 0)]
    public void A_level_number_outside_the_table_is_refused(int levelno, int tableLength)
    {
        _ = new HeadlessHost();
        Levels?[] table = Enumerable.Range(0, tableLength).Select(_ => (Levels?)Good()).ToArray();
        Assert.Contains(LevelCheck.Problems(table, levelno), p => p.Contains($"level {levelno} is not in the table of {tableLength}"));
    }

    [Fact]
    public void A_missing_record_or_table_is_refused_without_an_exception()
    {
        _ = new HeadlessHost();
        Assert.Contains(LevelCheck.Problems([null], 1), p => p.Contains("record is missing"));
        // With no table at all only some message is asked for, whatever its wording.
        Assert.NotEmpty(LevelCheck.Problems(null, 1));
    }
}
