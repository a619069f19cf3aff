/*
 * Fires, sidesteps and turns for 300 warm-up frames, then requires 120 more to allocate no managed
 * bytes, in first and in third person.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Kit;

[Collection(KitCollection.Name)]
public class SteadyStateTests
{
    private static long Allocated(KitWorld world, int frames, bool look)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            if (look) world.Host.MoveMouse(new Vector2(1f, 0.2f));
            world.Host.RunFrame();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FiringWalkingAndLookingAllocateNothingOnceWarm(bool thirdPerson)
    {
        var world = new KitWorld();
        KitWorld.Block("Wall", new Vector3(0f, 2f, 40f), new Vector3(400f, 10f, 1f));
        WeaponBehaviour m4 = world.Equip(6);
        // So many rounds keep a reload from interrupting the fire.
        m4.bulletsLeft = m4.bulletsPerClip = 100_000;
        if (thirdPerson)
        {
            world.Host.Press(Key.V);
            world.Host.RunFrames(30);
        }
        world.Host.HoldMouse(MouseButton.Left);
        world.Host.Hold(Key.D);
        Allocated(world, 300, look: true); // every impact mark made, every list grown
        Assert.Equal(0, Allocated(world, 120, look: true));
        // A world in which nothing fired could also allocate nothing, so the shots are counted
        // too.
        Assert.True(m4.shotsFired > 50);
    }
}
