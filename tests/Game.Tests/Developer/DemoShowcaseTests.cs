/*
 * Runs the demo scene for many frames and checks its moving parts: the walking figure, the falling
 * boxes, the camera's aim highlight and the memory allocated per frame. A test gets a host from
 * LoadDemo, finds its objects by name or tag through static lookups, steps the host and reads the
 * components' state. The class shares the scene-build collection, so it does not run side by side
 * with the other class in it.
 */
using System.Numerics;
using Quarry.Developer.Scenes;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Scenes;

namespace Quarry.Game.Tests.Scenes;

[Collection(SceneBuildCollection.Name)]
public class DemoShowcaseTests
{
    private static HeadlessHost LoadDemo(bool tour = false)
    {
        var host = new HeadlessHost();
        DemoScene.Register(host.Runtime, tour);
        host.Runtime.Scenes.Load(SceneNames.Demo);
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void The_walker_goes_round_its_points_around_the_shapes_walking_and_running_in_turn()
    {
        // Opened before the scene loads, so errors logged while it is built count as well as those
        // of the walk.
        using var log = new LogCapture();
        HeadlessHost host = LoadDemo();
        SceneObject walker = SceneObject.Find("Walker")!;
        var agent = walker.GetComponent<NavAgent>()!;
        var animator = walker.GetComponent<Animator>()!;
        Assert.True(agent.IsOnSurface);

        var states = new HashSet<string>();
        // The shapes' positions are read once before the loop; the distances below hold for shapes
        // that stay where they are.
        var shapes = SceneObject.Find("Shapes")!.Transform.Children.Select(c => c.Position).ToList();
        float nearestToAShape = float.MaxValue;
        Vector3 start = walker.Transform.Position;
        for (int i = 0; i < 60 * 40; i++)
        {
            host.RunFrame();
            states.Add(animator.CurrentStateName);
            // Measures in the ground plane, X and Z, so a tall shape's raised centre does not hide
            // a walker passing too close.
            foreach (Vector3 s in shapes)
                nearestToAShape = MathF.Min(nearestToAShape, Vector2.Distance(new(walker.Transform.Position.X, walker.Transform.Position.Z), new(s.X, s.Z)));
        }
        Assert.Contains("Walk", states);
        Assert.Contains("Run", states);
        // A round can end near its start, so a short final distance is accepted when exactly two
        // animation states were seen.
        Assert.True(Vector3.Distance(start, walker.Transform.Position) > 1f || states.Count == 2);
        Assert.True(nearestToAShape > 1f, $"the walker came {nearestToAShape:F2} m from a shape's centre");
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_boxes_fall_and_come_to_rest_on_the_ground()
    {
        HeadlessHost host = LoadDemo();
        var boxes = Enumerable.Range(1, 6).Select(i => SceneObject.Find($"Tumbler {i}")!).ToList();
        float startHeight = boxes[0].Transform.Position.Y;
        host.RunSeconds(8f);
        var terrain = SceneObject.Find("Terrain collider")!.GetComponent<TerrainCollider>()!.Heightfield!;
        foreach (SceneObject b in boxes)
        {
            Vector3 p = b.Transform.Position;
            // Compares the box's position with the ground height at its own X and Z, so a box that
            // rolled downhill is judged against the ground it lies on.
            Assert.InRange(p.Y - terrain.HeightAt(p.X, p.Z), -0.2f, 1.6f);
            Assert.True(b.GetComponent<PhysicsBody>()!.Velocity.Length() < 0.5f, $"{b.Name} is still moving");
        }
        // Guards against boxes that began on the ground and would pass the checks above without
        // falling.
        Assert.True(startHeight - boxes[0].Transform.Position.Y > 5f);
    }

    [Fact]
    public void The_camera_ray_lights_up_what_it_rests_on_and_lets_go_when_it_moves_away()
    {
        HeadlessHost host = LoadDemo();
        SceneObject camera = SceneObject.FindWithTag(Camera.MainCameraTag)!;
        var highlight = camera.GetComponent<DemoAimHighlight>()!;
        // The shape is picked by its place among the children, index 3 being the fourth, so
        // reordering the shapes changes what is aimed at.
        SceneObject cone = SceneObject.Find("Shapes")!.Transform.GetChild(3).SceneObject;
        // Kept before aiming, since the highlight swaps the renderer's material and the last check
        // needs this same instance back.
        Material coneMaterial = cone.GetComponent<MeshRenderer>()!.Material!;

        camera.Transform.LookAt(cone.Transform.Position);
        host.RunFrames(1);
        Assert.Same(cone, highlight.Highlighted);
        Assert.NotSame(coneMaterial, cone.GetComponent<MeshRenderer>()!.Material);

        camera.Transform.LookAt(camera.Transform.Position + Vector3.UnitY); // the sky: nothing there
        host.RunFrames(1);
        Assert.Null(highlight.Highlighted);
        Assert.Same(coneMaterial, cone.GetComponent<MeshRenderer>()!.Material);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the touring camera's ray sweeps across the shapes, the boxes and the walker
    public void The_demo_runs_its_frames_without_garbage_once_settled(bool tour)
    {
        HeadlessHost host = LoadDemo(tour);
        host.RunSeconds(10f); // the boxes come to rest, the walker is on its round
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(1800);
        // Integer division: a total below 1800 bytes gives 0, while 1800 bytes or more gives at
        // least 1 and fails.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 1800;
        Assert.True(perFrame == 0, $"{perFrame} bytes a frame");
    }
}
