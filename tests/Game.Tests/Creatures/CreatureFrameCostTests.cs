/*
 * Runs a crowded hunt for 60 simulated seconds to warm up, then for 20 more, and requires that the
 * second stretch allocates no managed memory on the test's thread. HuntFixture builds the world
 * and steps it; the six targets, two beasts, two survival dinosaurs and the other animals are
 * spawned into it beforehand. The warm-up must come before the first reading, or buffers still
 * growing would be counted.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Creatures;

[Collection(CreatureCollection.Name)]
public class CreatureFrameCostTests
{
    [Fact]
    public void A_running_hunts_creatures_allocate_nothing_frame_after_frame()
    {
        var f = new HuntFixture(beastPoints: true, animalPoints: true);
        f.Player.hitPoints = f.Player.maxHitPoints = 1e9f; // the bites go on all through
        string[] targets = { "T-Rex", "Velociraptor", "Triceratops", "Stegosaurus", "Ankylosaurus", "Apatosaurus" };
        for (int i = 0; i < targets.Length; i++)
        {
            // The remainder wraps round the way points, and the 6 * i along Z keeps apart two
            // dinosaurs that share one.
            AttackingAI dino = f.SpawnTarget(f.Waypoints[i % f.Waypoints.Length].Transform.Position + new Vector3(0f, 0f, 6f * i), targets[i]);
            dino.isHeardFire = i < 2; // two charge the camera and bite, the others patrol
        }
        f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species("Tiranosaurus")), new Vector3(-40f, 0f, 70f));
        f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species("Spinosaurus")), new Vector3(-20f, 0f, 80f));
        f.Spawn<SurvivalAI>(CreatureTemplates.SurvivalDinosaur(HuntFixture.Species("Triceratops")), new Vector3(0f, 0f, 70f));
        f.Spawn<SurvivalAI>(CreatureTemplates.SurvivalDinosaur(HuntFixture.Species("Stegosaurus")), new Vector3(10f, 0f, 80f));
        foreach (SceneObject animal in CreatureTemplates.OtherAnimals()) f.Spawn<OtherAnimalAI>(animal, new Vector3(-50f, 0f, -30f));
        f.Camera.Transform.Position = new Vector3(0f, 1.7f, 0f);
        // the first minute grows the path search's buffers to the longest searches of this ground
        f.Seconds(60f);

        // This counter covers the calling thread alone, so work moved to another thread would
        // escape the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Seconds(20f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes in 1200 frames");
        Assert.Equal(0, HuntState.AnimalKilled);
    }
}
