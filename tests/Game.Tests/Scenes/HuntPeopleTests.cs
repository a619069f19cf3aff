/*
 * Compares the people found in the built jungle and desert scenes with what LevelPeople.ForLevel
 * asks for. The first test opens a scene once and goes through its levels, sleeping ones included,
 * without starting a hunt. The second starts the last level by the auto-hunt and checks that its
 * people wake, stand on the walkable surface and leave the player unwarned.
 */
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Scenes;
using Quarry.Game.Tests.Hunt;
using Quarry.Tests;

namespace Quarry.Game.Tests.Scenes;

/// <summary>The people the level table puts into the real hunt scenes, built headless.</summary>
[Collection(HuntCollection.Name)]
public class HuntPeopleTests
{
    /// <summary>
    /// This property hides the catalogue's class of the same name within the test class, so the
    /// constants need their full path.
    /// </summary>
    public static TheoryData<string> SceneNames => new() { Quarry.Game.Catalogue.SceneNames.Jungle, Quarry.Game.Catalogue.SceneNames.Desert };

    /// <summary>
    /// Scenes are registered and the level chosen before the load, and one frame is run so that the
    /// scene's objects can be found. The static state of an earlier test is cleared first.
    /// </summary>
    private static HeadlessHost Open(string scene, int level, bool autoHunt)
    {
        HuntFixture.ResetStatics();
        var host = new HeadlessHost();
        JungleScene.Register(host.Runtime, new HuntAids { AutoHunt = autoHunt }.ToOptions());
        DesertScene.Register(host.Runtime, new HuntAids { AutoHunt = autoHunt }.ToOptions());
        Assert.Equal(scene, HuntChoice.Prepare(host.Runtime.Store, scene, level));
        host.Runtime.Scenes.Load(scene);
        host.RunFrame();
        return host;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void Every_level_carries_the_people_of_the_table_on_the_walkable_surface_and_the_first_five_none(string scene)
    {
        HeadlessHost host = Open(scene, 1, autoHunt: false);
        GameManager gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        Assert.NotNull(SceneObject.Find(NPCRegistry.ObjectName)?.GetComponent<NPCRegistry>());
        for (int n = 1; n <= gm.levels.Length; n++)
        {
            SceneObject level = gm.levels[n - 1].levelObj!;
            LevelPeople wanted = LevelPeople.ForLevel(n);
            // Inactive objects are included because levels other than the chosen one are asleep
            // and would otherwise look empty.
            List<AI> people = level.GetComponentsInChildren<AI>(includeInactive: true);
            List<NPCSpawner> spawners = level.GetComponentsInChildren<NPCSpawner>(includeInactive: true);
            if (wanted.Count == 0)
            {
                Assert.Empty(people);
                Assert.Empty(spawners);
                continue;
            }
            // Hunters are left out of this sum, since a spawner sends them later: two watching,
            // two patrolling and a ranger would make 5 placed people.
            Assert.True(wanted.Watching + wanted.Patrolling + (wanted.Ranger ? 1 : 0) == people.Count, $"level {n}: {people.Count} people placed");
            Assert.Equal(wanted.Patrolling, people.Count(p => p.patrolPath != null));
            Assert.Equal(wanted.Ranger ? 1 : 0, people.Count(p => p.TakesCommands));
            foreach (AI p in people)
                Assert.True(host.Runtime.GetSystem<NavigationSystem>().Surface!.SampleNearest(p.Transform.Position, 0.5f, out _), $"level {n}: {p.Name} stands off the walkable surface");
            // One spawner serves a level's hunters, however many there are; their number is its
            // totalToSpawn.
            Assert.Equal(wanted.Hunters > 0 ? 1 : 0, spawners.Count);
            if (wanted.Hunters > 0)
            {
                Assert.Equal(wanted.Hunters, spawners[0].totalToSpawn);
                Assert.NotEmpty(spawners[0].spawnPoints);
                Assert.True(spawners[0].npcTemplate!.GetComponent<AI>()!.huntPlayer);
            }
        }
        Assert.Equal(8, LevelPeople.ForLevel(15).Count);
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void The_last_level_starts_its_people_with_its_hunt_and_none_is_lost_off_the_surface(string scene)
    {
        // Listening starts before the scene is opened, so errors from building it count too.
        using var log = new LogCapture();
        HeadlessHost host = Open(scene, 15, autoHunt: true);
        NPCRegistry registry = SceneObject.Find(NPCRegistry.ObjectName)!.GetComponent<NPCRegistry>()!;
        GameManager gm = SceneObject.Find("GameManager")!.GetComponent<GameManager>()!;
        Assert.Empty(registry.Npcs); // asleep with their level during the cut-scene
        Assert.True(host.RunUntil(() => gm.GamePanel!.ActiveSelf, 60 * 30), "the hunt did not start");
        host.RunFrames(120);

        LevelPeople wanted = LevelPeople.ForLevel(15);
        // The 1 is the ranger. The count is exact, so no hunter may have been sent yet, 120 frames
        // into the hunt.
        Assert.Equal(wanted.Watching + wanted.Patrolling + 1, registry.Npcs.Count(p => p.IsAlive));
        Assert.Equal(0, log.Count(AI.NavmeshLine));
        Assert.Empty(log.Errors);
        // nobody is near the player at the start: no warning on the screen
        Assert.DoesNotContain(registry.Npcs, p => p.HasSpottedPlayer);
    }
}
