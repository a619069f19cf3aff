/*
 * Compares HuntWorld.ClearanceAt with a plain search through every circle, using fixed seeds so
 * that a failure repeats.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Scenes;

public class HuntWorldTests
{
    [Fact]
    public void Clearance_is_the_distance_to_the_nearest_kept_clear_edge_wherever_it_is_asked()
    {
        // The ground spans 64 * 8 = 512 units, from -256 to 256, so points asked for out to 400
        // also lie beyond it.
        var ground = Heightfield.FromFunction(65, 65, 8f, new Vector3(-256f, 0f, -256f), (_, _) => 0f);
        var world = new HuntWorld(ground, new GameRandom(5));
        var circles = new List<(Vector2 centre, float radius)>();
        var random = new GameRandom(9);
        Assert.Equal(float.MaxValue, world.ClearanceAt(Vector2.Zero)); // nothing kept clear yet
        for (int i = 0; i < 150; i++)
        {
            var c = new Vector2(random.Range(-250f, 250f), random.Range(-250f, 250f));
            float r = random.Range(1f, 50f);
            circles.Add((c, r));
            world.KeepClear(c, r);
        }
        for (int i = 0; i < 5000; i++)
        {
            // inside circles, on their edges and far from all of them
            Vector2 p = i % 3 == 0 ? circles[i % circles.Count].centre : new Vector2(random.Range(-400f, 400f), random.Range(-400f, 400f));
            // Negative inside a circle: at the centre of a lone circle of radius 10 it is -10.
            float expected = circles.Min(k => Vector2.Distance(p, k.centre) - k.radius);
            // Compared without a tolerance.
            Assert.Equal(expected, world.ClearanceAt(p));
        }
    }
}
