/*
 * Loads the demo and render-check scenes in a headless host and checks that what they build can be
 * drawn, lit and viewed. Load makes the host, registers both scenes, loads one by name and runs
 * two frames; the tests then read the cameras, renderers and prop batches from that host's
 * RenderWorld. The tour test goes on stepping frames and compares the camera's height with the
 * terrain's mesh vertices. Objects are also looked up through the static SceneObject.Find, which
 * takes no host.
 */
using System.Numerics;
using Quarry.Developer.Scenes;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Scenes;

/// <summary>
/// With parallelization disabled, xUnit runs the test classes that carry this collection's name
/// apart from other tests. A class joins by naming the constant in its Collection attribute.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneBuildCollection
{
    public const string Name = "Scene builds";
}

[Collection(SceneBuildCollection.Name)]
public class DemoSceneTests
{
    private static HeadlessHost Load(string scene, bool tour = false)
    {
        var host = new HeadlessHost();
        DemoScene.Register(host.Runtime, tour);
        RenderCheckScene.Register(host.Runtime);
        host.Runtime.Scenes.Load(scene);
        host.RunFrames(2);
        // Stops a test here when the wanted scene is not the active one, before it can judge the
        // contents of another.
        Assert.Equal(scene, host.Runtime.Scenes.ActiveSceneName);
        return host;
    }

    [Theory]
    [InlineData(SceneNames.Demo)]
    [InlineData(SceneNames.RenderCheck)]
    public void Every_mesh_of_the_scene_can_be_drawn(string scene)
    {
        HeadlessHost host = Load(scene);
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        Assert.NotNull(world.MainCamera);
        Assert.NotEmpty(world.ActiveRenderers);
        foreach (MeshRenderer r in world.ActiveRenderers)
        {
            Assert.NotNull(r.Material);
            Assert.Null(r.Mesh!.Problem());
        }
        foreach (PropBatch b in world.ActivePropBatches)
        {
            Assert.NotNull(b.Material);
            Assert.Null(b.Mesh!.Problem());
            Assert.True(b.Count > 0, $"{b.Name} is empty");
        }
    }

    [Fact]
    public void The_demo_is_lit_by_a_sun_from_above_and_its_camera_stands_on_open_ground_looking_at_the_shapes()
    {
        HeadlessHost host = Load(SceneNames.Demo);
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        Sun sun = world.Sun ?? throw new Xunit.Sdk.XunitException("no sun");
        Assert.True(sun.Direction.Y < -0.5f, "the sun does not shine down");
        Assert.True(world.Lighting.FogEnabled && world.Lighting.FogEnd > world.Lighting.FogStart);

        Camera camera = world.MainCamera!;
        // The far plane may equal the fog's end but not lie before it, otherwise geometry would
        // vanish while still partly visible.
        Assert.True(camera.FarClip >= world.Lighting.FogEnd, "the far plane cuts the view before the fog hides it");
        int shapesInView = 0;
        foreach (MeshRenderer r in world.ActiveRenderers)
        {
            if (r.SceneObject.Parent?.Name != "Shapes") continue;
            Vector3 p = camera.WorldToScreenPoint(r.Transform.Position);
            // Z must be positive as well, because a point behind the camera can also project to
            // coordinates inside the screen.
            if (p.Z > 0f && p.X > 0f && p.X < world.ScreenWidth && p.Y > 0f && p.Y < world.ScreenHeight) shapesInView++;
        }
        Assert.Equal(6, shapesInView);
    }

    [Fact]
    public void The_tour_keeps_the_camera_above_the_ground_all_the_way_round()
    {
        HeadlessHost host = Load(SceneNames.Demo, tour: true);
        Camera camera = host.Runtime.GetSystem<RenderWorld>().MainCamera!;
        var terrain = SceneObject.Find("Terrain")!.GetComponentsInChildren<MeshRenderer>();
        float lowest = float.MaxValue;
        // Takes 80 samples, 30 frames apart, over 2400 frames, and keeps the smallest clearance.
        for (int i = 0; i < 40 * 60; i += 30)
        {
            host.RunFrames(30);
            Vector3 at = camera.Transform.Position;
            float ground = GroundBelow(terrain, at);
            lowest = MathF.Min(lowest, at.Y - ground);
        }
        Assert.True(lowest > 1.5f, $"the camera came within {lowest:F2} m of the ground");
    }

    /// <summary>The highest terrain vertex near a point: the ground the camera must stay above.</summary>
    private static float GroundBelow(List<MeshRenderer> terrain, Vector3 at)
    {
        // Searches a square reaching 6 m to either side in X and Z. Taking its highest vertex
        // makes the clearance strict on a slope. With no vertex in the square the result stays
        // float.MinValue, so that sample leaves the caller's minimum unchanged.
        float best = float.MinValue;
        foreach (MeshRenderer r in terrain)
            foreach (Vector3 v in r.Mesh!.Positions)
                if (MathF.Abs(v.X - at.X) < 6f && MathF.Abs(v.Z - at.Z) < 6f) best = MathF.Max(best, v.Y);
        return best;
    }
}
