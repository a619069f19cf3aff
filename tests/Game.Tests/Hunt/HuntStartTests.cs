/*
 * Follows a hunt from the creation of its game manager to the moment the hunt button has been
 * clicked. Creation resets the shared state, places the player and types the objective; the button
 * then appears, and its click takes over the level's figures, shows its objects and spawns the
 * creatures. A test hands HuntFixture a table of levels and a level number counted from 1, so
 * level 3 is levels[2], and seeds make the random draws repeatable. Waiting is done in simulated
 * time at 60 frames a second, with RunUntil giving up after a set number of frames.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Shooting;

namespace Quarry.Game.Tests.Hunt;

/// <summary>The hunt's start: creation, the typed objective, the hunt button, spawning and the level objects.</summary>
[Collection(HuntCollection.Name)]
public class HuntStartTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A whole number of seconds is written without decimals, 120, while 90.5 keeps its half. The
    /// second case stores one spelling of the species and expects another in the text.
    /// </summary>
    [Theory]
    [InlineData(3, 120f, "T-Rex", "击败 3 T-Rex 在 120 秒内...")]
    [InlineData(5, 60f, "Tiranosaurus", "击败 5 Tyrannosaurus 在 60 秒内...")] // the stored text, spelled right for the player
    [InlineData(2, 90.5f, "T-Rex", "击败 2 T-Rex 在 90.5 秒内...")]
    public void The_objective_names_the_target_count_the_species_and_the_seconds_without_decimals_when_whole(
        int targets, float timer, string species, string expected)
    {
        using var hunt = new HuntFixture([new TestLevel(Waypoints: targets, Targets: targets, Timer: timer)], species: species);
        // The button appears only after the typing is over, so waiting for it guarantees that the
        // whole text is there to compare.
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm.huntButton!.ActiveSelf, 60 * 20));
        Assert.Equal(expected, hunt.Gm.objectiveText!.Content);
    }

    [Fact]
    public void The_objective_is_typed_a_character_every_tenth_of_a_second_after_two_seconds_and_the_hunt_button_follows_a_second_later()
    {
        using var hunt = new HuntFixture([new TestLevel(Waypoints: 3, Targets: 3, Timer: 120f)]);
        Text objective = hunt.Gm.objectiveText!;
        const string full = "击败 3 T-Rex 在 120 秒内...";
        // The text has 22 characters, so the button is due at 2 + 2.2 + 1 = 5.2 seconds.
        float buttonAt = 2f + 0.1f * full.Length + 1f;

        hunt.Host.RunSeconds(1.9f);
        Assert.Equal("", objective.Content);
        // The check falls halfway between two characters, at 2.55 seconds, so a small rounding
        // error in the frame times cannot change the count of six.
        hunt.Host.RunSeconds(2.55f - 1.9f);
        // characters at 2.0, 2.1 ... 2.5 s
        Assert.Equal(full[..6], objective.Content);

        // Runs on to 0.05 seconds before the button is due. The last character came at about 4.1
        // seconds, so the text is complete while the button is still hidden.
        hunt.Host.RunSeconds(buttonAt - 2.55f - 0.05f);
        Assert.Equal(full, objective.Content);
        Assert.False(hunt.Gm.huntButton!.ActiveSelf, "the hunt button shows before the typing and its second are over");
        // A click on the hidden button must have no effect, or the player could skip the wait.
        hunt.HuntButton.Click();
        Assert.False(hunt.Gm.GamePanel!.ActiveSelf, "the hunt started before its button was shown");

        hunt.Host.RunSeconds(0.1f);
        Assert.True(hunt.Gm.huntButton.ActiveSelf);
        hunt.HuntButton.Click();
        Assert.True(hunt.Gm.GamePanel.ActiveSelf);
        Assert.False(hunt.Gm.cutScenePanel!.ActiveSelf);
        Assert.False(hunt.Gm.cutSceneObj!.ActiveSelf);
    }

    [Fact]
    public void Creation_resets_the_hunts_shared_state_places_the_player_and_runs_the_clock_at_full_speed()
    {
        // The configure callback runs before the manager's creation code, so each value set in it
        // is one that creation has to overwrite. Level 2 is asked for so that a manager taking the
        // first level's start would be noticed.
        using var hunt = new HuntFixture([new TestLevel(), new TestLevel()], levelno: 2, configure: gm =>
        {
            // what a previous hunt may have left behind
            HuntState.AnimalKilled = 4;
            HuntState.HeadShots = HuntState.BodyShots = 3;
            HuntState.PlayerDeath = HuntState.isTimeOver = HuntState.isPlayerDead = true;
            HuntState.reviveShowed = HuntState.isPlayerRevived = true;
            HuntState.rewardEarned = HuntState.OneDeath = BulletCameraShot.ActionBullet = true;
            gm.reviveTimer = -1f;
            gm.Once = true;
            gm.toggle = false;
            // A time scale of zero, as left by a paused hunt, would otherwise freeze the new
            // cut-scene.
            gm.Runtime().Clock.TimeScale = 0f;
        });
        GameManager gm = hunt.Gm;
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(0, HuntState.AnimalKilled);
        Assert.Equal(0, HuntState.HeadShots + HuntState.BodyShots);
        Assert.False(HuntState.PlayerDeath || HuntState.isTimeOver || HuntState.isPlayerDead || HuntState.reviveShowed || HuntState.isPlayerRevived);
        Assert.False(HuntState.rewardEarned || HuntState.OneDeath || BulletCameraShot.ActionBullet);
        // Ten seconds is the full length of the revive offer; the -1 from before would make the
        // new hunt treat its offer as already declined.
        Assert.Equal(10f, gm.reviveTimer);
        Assert.False(gm.Once);
        Assert.True(gm.toggle);
        Assert.Equal(1f, hunt.Runtime.Clock.TimeScale);
        Transform start = gm.levels[1].playerPosition!.Transform;
        // the walker settles the capsule onto the ground in the frames since: the place is the start's, give or take that
        Assert.True(System.Numerics.Vector3.Distance(start.Position, gm.Player!.Transform.Position) < 0.05f,
            $"the player stands at {gm.Player.Transform.Position}, not at the level's start {start.Position}");
        // The dot product of two unit quaternions is close to 1 when they describe the same
        // rotation.
        Assert.True(Quaternion.Dot(start.Rotation, gm.Player.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void Without_an_analytics_service_the_hunt_starts_and_logs_nothing()
    {
        using var hunt = new HuntFixture([new TestLevel()]);
        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(10);
        // Lines about scenes are the only ones accepted, so a warning or an event sent without a
        // service fails the test.
        Assert.DoesNotContain(hunt.Lines, l => !l.StartsWith("Scene \""));
    }

    [Fact]
    public void With_an_analytics_service_creation_logs_the_level_start_and_the_chosen_gun()
    {
        // The gun is stored before creation, because that is when the event naming it is sent.
        // Three levels are needed for level 3 to be in the table.
        using var hunt = new HuntFixture([new TestLevel(), new TestLevel(), new TestLevel()], levelno: 3, withAnalytics: true,
            store: s => s.SetString(StoreKeys.GUN, "SNIPER"));
        // the analytics service writes each event's name to the log as it sends it
        List<string> events = hunt.Lines.Where(l => l.Contains("_Level_Start_") || l.StartsWith("Selected_Gun_")).ToList();
        // Compared as a list, so the order counts too: the level start goes out before the gun,
        // each of them once.
        Assert.Equal(["Jungle_T-Rex_Level_Start_3", "Selected_Gun_SNIPER"], events);
    }

    [Fact]
    public void The_cut_scene_empties_the_main_cameras_mask_and_the_hunt_gives_it_back()
    {
        using var hunt = new HuntFixture([new TestLevel()]);
        // A mask of zero draws no layer, so the main camera shows nothing while the cut-scene
        // runs. The hunt restores the mask kept in the player's camera settings.
        Assert.Equal(0, hunt.MainCamera.CullingMask);
        Assert.True(hunt.StartHunt());
        Assert.Equal(hunt.Player.cameraSettings!.NormalMask, hunt.MainCamera.CullingMask);
    }

    [Fact]
    public void The_look_pad_comes_on_after_one_and_a_half_seconds_and_takes_the_mouse_only_while_the_HUD_is_up_and_nothing_covers_it()
    {
        using var hunt = new HuntFixture([new TestLevel(Timer: 3f)]);
        SceneObject pad = hunt.Gm.trackPad!;
        // 1.4 and then 1.6 seconds lie on either side of the 1.5 at which the pad is switched on.
        hunt.Host.RunSeconds(1.4f);
        Assert.False(pad.ActiveSelf);
        hunt.Host.RunSeconds(0.2f);
        Assert.True(pad.ActiveSelf);
        // The pad decides about the pointer in its own frames, so it is given two of them before
        // each check.
        hunt.Host.RunFrames(2);
        Assert.False(hunt.Runtime.Input.CursorCaptured, "the pointer is taken during the cut-scene, when the hunt button needs it");

        Assert.True(hunt.StartHunt());
        hunt.Host.RunFrames(2);
        Assert.True(hunt.Runtime.Input.CursorCaptured);

        // the time runs out: the revive offer needs the pointer
        Assert.True(hunt.Host.RunUntil(() => hunt.Gm.revivePanel!.ActiveSelf, 60 * 5));
        hunt.Host.RunFrames(2);
        Assert.False(hunt.Runtime.Input.CursorCaptured);
    }

    [Fact]
    public void The_hunt_button_shows_only_the_level_played_and_takes_over_its_clock_target_and_damage()
    {
        // The rows differ in time and damage, and the third has its own target count, so figures
        // taken from a neighbouring level would be noticed.
        TestLevel[] table = [new(Timer: 100f, Damage: 40f), new(Timer: 90f, Damage: 30f), new(Targets: 3, Timer: 80f, Damage: 20f), new(Timer: 70f, Damage: 10f)];
        using var hunt = new HuntFixture(table, levelno: 3);
        Assert.True(hunt.StartHunt());
        Assert.Equal([false, false, true, false], hunt.LevelObjects.Select(o => o.ActiveSelf));
        // Exactly 80, because no hunt frame has run since the click and nothing has been taken off
        // yet.
        Assert.Equal(80f, HuntState.Timer);
        Assert.Equal(3, hunt.Gm.TotalAnimal);
        Assert.Equal(20f, HuntState.dinoDamage);
    }

    /// <summary>
    /// Five pairs with four seeds each give 20 cases. They include as many targets as waypoints,
    /// where random picks collide most and each point must be filled, and no targets at all.
    /// </summary>
    public static TheoryData<int, int, int> SpawnCases()
    {
        var cases = new TheoryData<int, int, int>();
        foreach ((int waypoints, int targets) in new[] { (6, 3), (4, 4), (10, 10), (8, 1), (5, 0) })
            for (int seed = 1; seed <= 4; seed++) cases.Add(waypoints, targets, seed);
        return cases;
    }

    [Theory]
    [MemberData(nameof(SpawnCases))]
    public void Each_target_dinosaur_takes_a_waypoint_of_its_own(int waypoints, int targets, int seed)
    {
        using var hunt = new HuntFixture([new TestLevel(Waypoints: waypoints, Targets: targets)], seed: seed);
        Assert.True(hunt.StartHunt());
        SceneObject[] points = hunt.Gm.levels[0].dinoWaypoints;
        // A dinosaur is made a child of its waypoint, so more than one child would mean a shared
        // place. The sum then shows that none was left out.
        Assert.All(points, p => Assert.InRange(p.Transform.ChildCount, 0, 1));
        Assert.Equal(targets, points.Sum(p => p.Transform.ChildCount));
        if (targets == waypoints) Assert.All(points, p => Assert.Equal(1, p.Transform.ChildCount));
        foreach (SceneObject p in points)
            if (p.Transform.ChildCount == 1)
            {
                Transform dino = p.Transform.GetChild(0);
                Assert.Equal(hunt.DinoTemplate.Name, dino.SceneObject.Name);
                Assert.True(Vector3.Distance(p.Transform.Position, dino.Position) < 1e-4f);
            }
    }

    [Fact]
    public void The_spawned_dinosaurs_behaviours_join_the_list_the_weapon_walks()
    {
        // Real dinosaurs carry the behaviour that the list is made of; the parents checked below
        // tie each entry to a waypoint of this level.
        using var hunt = new HuntFixture([new TestLevel(Waypoints: 5, Targets: 3)], realDinosaurs: true);
        Assert.True(hunt.StartHunt());
        Assert.Equal(3, hunt.Gm.dinos.Count);
        Assert.All(hunt.Gm.dinos, ai => Assert.Contains(ai.SceneObject.Parent, hunt.Gm.levels[0].dinoWaypoints));
    }

    /// <summary>
    /// Each animal costs two draws, one for the template and one for the place, so three make six.
    /// A negative count is treated like zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(-3, 0, 0)]
    [InlineData(3, 6, 3)]
    public void Other_animals_are_drawn_a_template_and_a_spawn_point_each_and_none_or_fewer_draw_nothing(int count, long draws, int copies)
    {
        // No targets, so the target dinosaurs add no draws of their own to the count.
        using var hunt = new HuntFixture([new TestLevel(Targets: 0, OtherAnimals: count, AnimalTemplates: 2, AnimalSpawns: 2)]);
        Assert.True(hunt.Host.RunUntil(() => hunt.HuntButton.SceneObject.ActiveInHierarchy, 60 * 20));
        // Noted after the cut-scene and right before the click, so only the draws made by the
        // spawning are counted.
        long before = hunt.Runtime.Random.Draws;
        hunt.HuntButton.Click();
        Assert.Equal(draws, hunt.Runtime.Random.Draws - before);
        List<SceneObject> animals = hunt.Runtime.ActiveScene.Roots.Where(o => o.Name == "Test Animal").ToList();
        Assert.Equal(copies, animals.Count);
        Vector3[] spawns = hunt.Gm.levels[0].otherAnimalsWaypoints.Select(s => s.Transform.Position).ToArray();
        // Three animals share two places, so unlike target dinosaurs they may stand on the same
        // point.
        Assert.All(animals, a => Assert.Contains(a.Transform.Position, spawns));
    }

    [Theory]
    [InlineData(2, 1, 1)]
    [InlineData(0, 3, 2)]
    [InlineData(4, 4, 3)]
    public void Beasts_and_survival_dinosaurs_of_the_hunted_species_spawn_on_roaming_points_out_of_their_sight_of_the_player(int beasts, int survivors, int seed)
    {
        // Roaming creatures need waypoints of their own kind, which RoamPoints adds to the level.
        using var hunt = new HuntFixture([new TestLevel(Beasts: beasts, Survivors: survivors, RoamPoints: true)], seed: seed);
        Assert.True(hunt.StartHunt());
        Vector3 player = hunt.Gm.Player!.Transform.Position;
        Vector3[] points = hunt.Gm.levels[0].roamWaypoints.Select(p => p.Transform.Position).ToArray();
        // Finds the copies by their template's name among the scene's roots, since they are not
        // put under a waypoint. The distance must be greater than the sight, so a creature at
        // exactly that distance fails.
        void Check(string name, int count, float sight)
        {
            List<SceneObject> spawned = hunt.Runtime.ActiveScene.Roots.Where(o => o.Name == name).ToList();
            Assert.Equal(count, spawned.Count);
            Assert.All(spawned, o => Assert.Contains(o.Transform.Position, points));
            Assert.All(spawned, o => Assert.True(Vector3.Distance(o.Transform.Position, player) > sight, $"{name} spawned {Vector3.Distance(o.Transform.Position, player)} from the player"));
        }
        // Beasts and survival dinosaurs see differently far, so each kind is held to its own
        // distance.
        Check(hunt.BeastTemplate.Name, beasts, AttackingBeastAI.SightDistance);
        Check(hunt.SurvivorTemplate.Name, survivors, SurvivalAI.SightDistance);
        Assert.Empty(hunt.Errors);
    }

    [Fact]
    public void Roaming_creatures_the_scene_has_no_template_for_are_refused_with_an_error_and_the_hunt_goes_on()
    {
        using var hunt = new HuntFixture([new TestLevel(Beasts: 1, Survivors: 1, RoamPoints: true)],
            configure: gm => gm.beastTemplates = new SceneObject?[GameCatalogue.Species.Count]);
        Assert.True(hunt.StartHunt());
        Assert.Contains(hunt.Errors, e => e.Contains("1 of the hunted species' beasts") && e.Contains("no template"));
        Assert.DoesNotContain(hunt.Runtime.ActiveScene.Roots, o => o.Name == hunt.BeastTemplate.Name);
        // The survival dinosaur and, below, the two target dinosaurs still appear: the refusal
        // concerns only the kind without a template.
        Assert.Single(hunt.Runtime.ActiveScene.Roots, o => o.Name == hunt.SurvivorTemplate.Name);
        Assert.Equal(2, hunt.Gm.levels[0].dinoWaypoints.Sum(w => w.Transform.ChildCount));
    }

    [Theory]
    [InlineData(2, false)]   // more dinosaurs than waypoints: spawning them would never end
    [InlineData(0, false)]   // numbers outside the table
    [InlineData(9, false)]
    [InlineData(1, true)]
    [InlineData(3, true)]
    public void A_level_that_cannot_be_played_says_so_over_the_cut_scene_and_leads_back_to_the_menu(int asked, bool playable)
    {
        // Level 2 asks for five dinosaurs on three waypoints, and as each needs its own there is
        // no place for two of them. With three rows, 0 and 9 fall outside the range of 1 to 3.
        TestLevel[] table = [new(Waypoints: 2, Targets: 2), new(Waypoints: 3, Targets: 5), new(Waypoints: 4, Targets: 1)];
        using var hunt = new HuntFixture(table, levelno: asked);
        GameManager gm = hunt.Gm;
        // the level chosen is the level played: no other is swapped in behind the player's back
        Assert.Equal(asked, MenuChoice.Levelno);
        if (playable)
        {
            Assert.Empty(hunt.Errors);
            Assert.True(hunt.StartHunt());
            Assert.False(hunt.Active(gm.unplayableLevelPanel));
            Assert.True(hunt.LevelObjects[asked - 1].ActiveSelf);
            return;
        }
        Assert.Contains(hunt.Errors, e => e.Contains($"level {asked} cannot be played"));
        Assert.True(hunt.Active(gm.unplayableLevelPanel));
        Assert.Equal($"Level {asked} could not be set up. Go back to the menu and choose another level.", gm.unplayableLevelText!.Content);
        Assert.StartsWith($"Level {asked} ", gm.unplayableLevelText.Content);
        // the cut-scene would wait for ever: no objective is typed and no hunt button comes
        hunt.Host.RunSeconds(12f);
        Assert.False(hunt.HuntButton.SceneObject.ActiveInHierarchy);
        Assert.Equal("", gm.objectiveText!.Content);
        // No level has received a dinosaur, so the refusal came before the spawning and not in the
        // middle of it.
        Assert.All(gm.levels, l => Assert.All(l.dinoWaypoints, w => Assert.Equal(0, w.Transform.ChildCount)));

        // Set beforehand so that the check at the end proves the button clears it on the way to
        // the menu.
        MenuChoice.Next = true;
        hunt.UnplayableMenuButton.Click();
        // The click only asks for the menu; the scene changes in a later frame, so the test runs
        // on for up to five seconds.
        Assert.True(hunt.Host.RunUntil(() => hunt.Runtime.Scenes.ActiveSceneName == SceneNames.Menu, 60 * 5),
            "the message's menu button did not lead back to the menu");
        Assert.False(MenuChoice.Next);
    }
}

/// <summary>
/// Lets a configure callback reach the runtime through the manager it is given. It runs while the
/// fixture is still being built, when the test's own hunt variable cannot be used yet.
/// </summary>
internal static class GameManagerTestExtensions
{
    public static Runtime Runtime(this GameManager gm) => gm.SceneObject.Runtime;
}
