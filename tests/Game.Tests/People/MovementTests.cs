/*
 * Checks how a person stands watch, walks a patrol path, and falls back to standing watch when the
 * path, the registry or the player is missing. Most tests spawn a person in a small world, let
 * simulated seconds pass, and then compare his position, his post and the log. Paths are set
 * through the spawn's set-up action, which changes the template before it is copied, so they are
 * in place at his first frame. Only the test of waypoint order stops his routines and calls the
 * picking method directly.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Tests;

namespace Quarry.Game.Tests.People;

/// <summary>Standing watch, patrolling a path, and setting out: with a good path, an odd one and a bad one.</summary>
[Collection(PeopleCollection.Name)]
public class MovementTests
{
    /// <summary>The player far off, out of every person's sight and hearing.</summary>
    private static PeopleWorld FarWorld() => new(playerAt: new Vector3(95f, 0f, -95f));

    [Fact]
    public void A_path_of_one_waypoint_takes_the_poacher_there_and_then_he_stands_watch_at_it()
    {
        PeopleWorld w = FarWorld();
        WaypointList path = PeopleWorld.Path(new Vector3(0f, 0f, 12f));
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), Vector3.Zero, setUp: a => a.patrolPath = path);
        w.Seconds(10f);

        // He counts as arrived within pickNextDestDist of the waypoint, so he may stop short of
        // it; the half metre is slack.
        Assert.True(PeopleWorld.Flat(poacher.Transform.Position, new Vector3(0f, 0f, 12f)) < poacher.pickNextDestDist + 0.5f);
        // His post becomes the waypoint's exact position, not the spot where he stopped.
        Assert.Equal(new Vector3(0f, 0f, 12f), poacher.StartPosition);
        Assert.Equal(-1f, poacher.StepInterval);
        Vector3 at = poacher.Transform.Position;
        w.Seconds(5f);
        Assert.True(Vector3.Distance(at, poacher.Transform.Position) < 0.5f, "the poacher left his post");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_patrol_once_the_poacher_walks_the_path_to_its_end_and_stays_there(bool once)
    {
        PeopleWorld w = FarWorld();
        Vector3 last = new(0f, 0f, 20f);
        WaypointList path = PeopleWorld.Path(new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 13f), last);
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), Vector3.Zero, setUp: a =>
        {
            a.patrolPath = path;
            a.patrolOnce = once;
        });
        // The path's end is 20 m from his start, and 60 * 40 frames give him 40 s to get there.
        bool reachedEnd = w.Host.RunUntil(() => PeopleWorld.Flat(poacher.Transform.Position, last) < 3f, 60 * 40);
        Assert.True(reachedEnd, "the poacher never reached the end of his path");
        // Long enough for a poacher who turns back to be well on his way, so staying near the end
        // means something.
        w.Seconds(25f);

        float fromEnd = PeopleWorld.Flat(poacher.Transform.Position, last);
        // A poacher walking to and fro may be anywhere by now, even near the end, so only his post
        // is checked in that case.
        if (once)
        {
            Assert.True(fromEnd < 3f, $"on a one-way patrol he left the end ({fromEnd:F1} m from it)");
            Assert.Equal(last, poacher.StartPosition);
        }
        else Assert.NotEqual(last, poacher.StartPosition); // walking back and forth, the end is never his post
    }

    [Theory]
    // the path's waypoint count, the index of the current one, walking backwards already; the next index, walking backwards after
    [InlineData(3, 0, false, 1, false)]
    [InlineData(3, 1, false, 2, false)]
    [InlineData(3, 2, false, 1, true)]    // at the end it turns back
    [InlineData(3, 1, true, 0, true)]
    [InlineData(3, 0, true, 1, false)]    // at the start it turns forward again
    [InlineData(2, 1, false, 0, true)]    // two waypoints alternate
    [InlineData(2, 0, true, 1, false)]
    [InlineData(3, -1, false, 0, false)]  // a waypoint not on the path: it starts at the beginning
    public void The_next_waypoint_goes_along_the_path_and_back(int count, int current, bool backwards, int next, bool backwardsAfter)
    {
        PeopleWorld w = FarWorld();
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = new Vector3(0f, 0f, 5f * i);
        WaypointList path = PeopleWorld.Path(points);
        AI poacher = w.StillPerson(PeopleTemplates.Poacher(), Vector3.Zero);
        // Given only after his routines are stopped, so no patrol of his own moves the waypoint or
        // the direction before the calls below.
        poacher.patrolPath = path;
        // The direction is kept in the poacher, so it has to be set by a real turn. With three
        // waypoints, picking from index 2 turns him back; picking from index 1 afterwards gives 0
        // instead of 2.
        if (backwards) poacher.PickNextWaypoint(path.At(count - 1), count - 1); // turns it round at the end

        Transform? picked = poacher.PickNextWaypoint(path.At(current), current);

        Assert.Same(path.At(next), picked);
        Assert.Equal(backwardsAfter, poacher.WalkingBack);
    }

    /// <summary>
    /// Waypoint numbers count from 1 here, so 0 and 4 lie just outside a path of three at either
    /// end. A null message means that no particular line is looked for.
    /// </summary>
    public static TheoryData<string, int, string?> BadPaths => new()
    {
        // the path's waypoints, the first waypoint's number; what is logged
        { "none", 1, null },
        { "empty", 1, "its patrol path has no waypoints; it stands watch" },
        { "three", 0, "its first waypoint 0 is not one of the path's 1 to 3; it stands watch" },
        { "three", 4, "its first waypoint 4 is not one of the path's 1 to 3; it stands watch" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void A_path_that_gives_no_first_goal_is_logged_and_the_poacher_stands_watch_where_he_is(string waypoints, int first, string? logged)
    {
        // Opened before the world is built, so that lines logged at the first frame are caught as
        // well.
        using var log = new LogCapture();
        PeopleWorld w = FarWorld();
        WaypointList? path = waypoints switch
        {
            "empty" => PeopleWorld.Path(),
            "three" => PeopleWorld.Path(new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f), new Vector3(10f, 0f, 0f)),
            _ => null,
        };
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), new Vector3(-5f, 0f, -5f), setUp: a =>
        {
            a.patrolPath = path;
            a.firstWaypoint = first;
        });
        w.Seconds(4f);

        Assert.True(PeopleWorld.Flat(poacher.Transform.Position, new Vector3(-5f, 0f, -5f)) < 0.5f, "he walked off");
        Assert.Null(poacher.CurrentWaypoint);
        // Exactly one: the line must not come again during the 4 s he stands there.
        if (logged != null) Assert.Equal(1, log.Count(logged));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_poacher_set_down_off_the_walkable_surface_says_so_once_and_does_nothing_more()
    {
        using var log = new LogCapture();
        // The walkable surface ends at 100 m from the centre while the floor box reaches 200 m, so
        // at 160 m he has ground under him but nowhere to navigate.
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, 150f));
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), new Vector3(0f, 0f, 160f));
        // the player beside him fires away: nothing happens
        for (int i = 0; i < 12; i++)
        {
            // Renewing the shot time every quarter second for 3 s keeps a loud shot within the 2 s
            // in which it can be heard, well past the first second when senses sleep. The player
            // is only 10 m off, so distance does not explain the silence.
            w.Weapon.silent = false;
            w.Weapon.lastShotTime = w.Now;
            w.Seconds(0.25f);
        }

        Assert.Equal(1, log.Count(AI.NavmeshLine));
        Assert.Null(poacher.target);
        Assert.False(poacher.heardPlayer);
        Assert.Equal(-1f, poacher.StepInterval);
        Assert.False(poacher.agent!.HasPath);
    }

    /// <summary>
    /// Whether there is a registry, whether there is a player; the line logged. Each row leaves out
    /// just one of them, so the line can be tied to it.
    /// </summary>
    public static TheoryData<bool, bool, string> MissingParts => new()
    {
        { false, true, "there is no registry of people on \"NPC Manager\"; it never looks for other people" },
        { true, false, "there is no player (no camera control on the main camera with a player)" },
    };

    [Theory]
    [MemberData(nameof(MissingParts))]
    public void Without_the_registry_or_the_player_a_line_is_logged_and_the_poacher_stands_watch(bool registry, bool player, string logged)
    {
        using var log = new LogCapture();
        var w = new PeopleWorld(registry: registry, player: player);
        // Where there is a player, he stands at the origin, about 14 m behind this poacher, who
        // faces +Z.
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), new Vector3(10f, 0f, 10f));
        w.Seconds(3f);

        Assert.Equal(1, log.Count(logged));
        Assert.True(poacher.IsAlive);
        Assert.True(PeopleWorld.Flat(poacher.Transform.Position, new Vector3(10f, 0f, 10f)) < 0.5f);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_poacher_sent_to_hunt_a_player_who_is_not_there_stands_watch_instead()
    {
        using var log = new LogCapture();
        var w = new PeopleWorld(player: false);
        AI hunter = w.Spawn(PeopleTemplates.Hunter(), new Vector3(10f, 0f, 10f));
        hunter.SpawnNPC();
        w.Seconds(2f);

        // The spawn has already run one frame before SpawnNPC is called, and still the line may
        // come only once in all.
        Assert.Equal(1, log.Count("it is to hunt the player, but there is none; it stands watch"));
        // The hunt flag itself is cleared, so he does not go on as a hunter without a quarry.
        Assert.False(hunter.huntPlayer);
        Assert.True(hunter.IsAlive);
    }

    [Theory]
    // spawn chance; it is still there after its first frame
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_spawn_chance_decides_at_the_first_frame_and_the_person_is_registered_either_way(float chance, bool stays)
    {
        // Chances of 0 and 1 settle the outcome whatever number is drawn, so the test does not
        // depend on luck.
        PeopleWorld w = FarWorld();
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), Vector3.Zero, setUp: a => a.randomSpawnChance = chance);
        w.Host.RunFrame();

        Assert.Equal(stays, !poacher.SceneObject.IsDestroyed);
        // At chance 0 the registry still lists him here although his scene object is destroyed, so
        // code that goes through Npcs can meet such an entry.
        Assert.Contains(poacher, w.Registry!.Npcs);
    }
}
