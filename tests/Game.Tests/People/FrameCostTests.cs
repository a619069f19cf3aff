/*
 * Measures the managed memory that people cost per frame, as the difference between two readings
 * of the runtime's per-thread allocation counter. Each test first plays the scene until its
 * buffers have grown, then takes a reading, plays the same kind of action again and requires a
 * difference of exactly zero. Other asserts show that the people really were following or shooting
 * meanwhile. The counter covers only the test's own thread.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.People;

[Collection(PeopleCollection.Name)]
public class FrameCostTests
{
    [Fact]
    public void People_on_watch_on_patrol_and_following_allocate_nothing_frame_after_frame()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -60f));
        // These stand 100 m or more from the player, and the patrols below keep at least 80 m off,
        // beyond the poachers' sight and hearing, so watch and patrol go undisturbed.
        for (int i = 0; i < 3; i++) w.Spawn(PeopleTemplates.Poacher(), new Vector3(-30f + 12f * i, 0f, 40f), setUp: a => a.standWatch = true);
        for (int i = 0; i < 2; i++)
        {
            WaypointList path = PeopleWorld.Path(new Vector3(-40f + 50f * i, 0f, 20f), new Vector3(-30f + 50f * i, 0f, 30f), new Vector3(-20f + 50f * i, 0f, 20f));
            w.Spawn(PeopleTemplates.Poacher(), path.waypoints[0]!.Position, setUp: a => a.patrolPath = path);
        }
        AI ranger = w.Spawn(PeopleTemplates.Ranger(), new Vector3(0f, 0f, -57f));
        w.Seconds(1.1f);
        ranger.CommandNPC();
        // the player goes to and fro and the ranger follows him; the first round grows the clips' and the path
        // search's buffers to what this play needs, once
        ToAndFro(w);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ToAndFro(w);
        // Read before the asserts, since building their interpolated messages allocates too.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ranger.followPlayer);
        Assert.True(allocated == 0, $"{allocated} bytes in 1200 frames");
    }

    [Fact]
    public void A_poacher_shooting_at_the_player_again_and_again_allocates_nothing_once_he_has_fired()
    {
        var w = new PeopleWorld(playerAt: new Vector3(0f, 0f, -15f));
        AI poacher = w.Spawn(PeopleTemplates.Poacher(), Vector3.Zero, yaw: 180f, setUp: a => a.standWatch = true);
        NPCAttack rifle = poacher.GetComponent<NPCAttack>()!;
        rifle.spread = 0f;
        rifle.playerDamage = 0f; // he fires on and on at a player who stays up
        Assert.True(w.Host.RunUntil(() => rifle.shotsFired >= 2, 60 * 20), "he never fired twice");
        int fired = rifle.shotsFired;
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Seconds(15f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without shots in the measured stretch, zero bytes would prove nothing; the next assert
        // shows that the last one struck the player.
        Assert.True(rifle.shotsFired - fired >= 3, $"{rifle.shotsFired - fired} shots in 15 s");
        Assert.Same(w.Player, rifle.lastStruck?.Transform.Root.SceneObject);
        Assert.True(allocated == 0, $"{allocated} bytes over {rifle.shotsFired - fired} shots");
    }

    private static void ToAndFro(PeopleWorld w)
    {
        // Ten legs of 2 s at 60 frames a second make the 1200 frames named in the message; each
        // jump after the first is 24 m.
        for (int i = 0; i < 10; i++)
        {
            w.Walker!.Teleport(new Vector3(i % 2 == 0 ? 12f : -12f, 0f, -60f));
            w.Seconds(2f);
        }
    }
}
