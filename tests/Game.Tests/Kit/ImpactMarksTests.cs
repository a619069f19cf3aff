/*
 * Checks the ring of impact marks that the runtime holds as a system: marks built ahead stay out
 * of the live count, filling the ring allocates no memory, and a mark destroyed along with its
 * target can be replaced. Both tests call MakeAhead before the first Spawn, then compare LiveCount
 * with Capacity.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class ImpactMarksTests
{
    private static readonly Colour Dust = new(0.78f, 0.74f, 0.66f);

    /// <summary>
    /// Grows the wall's child list and the world's renderer list to hold a full ring of marks, as a hunt's
    /// many objects have, so that what is measured is the marks themselves.
    /// </summary>
    private static void MakeRoomForMarks(KitWorld world, SceneObject wall)
    {
        var standIns = new List<SceneObject>();
        for (int i = 0; i < 2 * ImpactMarks.Capacity; i++)
        {
            var o = new SceneObject("Stand-in", wall);
            o.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(new Vector3(0.1f));
            standIns.Add(o);
        }
        world.Host.RunFrame();
        foreach (SceneObject o in standIns) o.Destroy();
        world.Host.RunFrame();
    }

    [Fact]
    public void MarksMadeAheadShowNothingAndCostNothingWhenTheRingFills()
    {
        var world = new KitWorld();
        // The wall is 1 deep and centred at Z 40, so its near face lies at 39.5, where the marks
        // are put with a normal facing back along Z.
        SceneObject wall = KitWorld.Block("Wall", new Vector3(0f, 2f, 40f), new Vector3(400f, 10f, 1f));
        MakeRoomForMarks(world, wall);
        var marks = world.Runtime.GetSystem<ImpactMarks>();
        marks.MakeAhead();
        world.Host.RunFrame();
        Assert.Equal(0, marks.LiveCount);

        marks.Spawn(wall, new Vector3(0f, 2f, 39.5f), -Vector3.UnitZ, hole: true, Dust); // the first call compiles
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Counting starts at 1 because the call above already took one place, which makes exactly
        // Capacity marks in all.
        for (int i = 1; i < ImpactMarks.Capacity; i++)
        {
            marks.Spawn(wall, new Vector3(i * 0.1f, 2f, 39.5f), -Vector3.UnitZ, hole: i % 2 == 0, Dust);
            world.Host.RunFrame();
        }
        // The frames run inside the loop count too, so a whole frame on this thread must allocate
        // nothing.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(ImpactMarks.Capacity, marks.LiveCount);
    }

    [Fact]
    public void AMarkLostWithItsTargetIsMadeAgainWhenItsTurnComes()
    {
        var world = new KitWorld();
        SceneObject crate = KitWorld.Block("Crate", new Vector3(0f, 1f, 5f), Vector3.One);
        SceneObject wall = KitWorld.Block("Wall", new Vector3(0f, 2f, 40f), new Vector3(400f, 10f, 1f));
        var marks = world.Runtime.GetSystem<ImpactMarks>();
        marks.MakeAhead();
        marks.Spawn(crate, new Vector3(0f, 1f, 4.5f), -Vector3.UnitZ, hole: true, Dust);
        crate.Destroy();
        world.Host.RunFrame();
        Assert.Equal(0, marks.LiveCount);

        // One full round of the ring comes back to the place of the mark lost with the crate, so
        // the count reaches Capacity only if that one is made anew.
        for (int i = 0; i < ImpactMarks.Capacity; i++) marks.Spawn(wall, new Vector3(i * 0.1f, 2f, 39.5f), -Vector3.UnitZ, hole: true, Dust);
        world.Host.RunFrame();
        Assert.Equal(ImpactMarks.Capacity, marks.LiveCount);
    }
}
