/*
 * Checks a background scene load that has to wait: its colliders should already be in the physics
 * tree but stay out of play until activation. Host registers the Wall scene, starts the load and
 * blocks activation. Proxies counts the shapes in the tree, held ones included, while Hits casts a
 * ray to learn which are in play. A test runs frames until progress stands at 0.9, may change the
 * waiting objects, then allows activation and looks again. Such changes go through
 * SceneBeingBuilt, so they have to come before activation.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>
/// A scene loaded in the background has its static scenery put into the broad phase before it comes in, out
/// of play until then; when it comes in, the world is what the scene holds at that moment, whatever the game
/// changed in between.
/// </summary>
public class HeldSceneryTests
{
    /// <summary>
    /// Serves as both frame length and physics step, so that a frame runs one step.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>A wall of <paramref name="count"/> boxes in a row along x at z = 10, each 1 m, on one object (as a hunt's scenery is).</summary>
    private static IEnumerable<float> Wall(Scene scene, int count)
    {
        var wall = new SceneObject("Wall");
        for (int i = 0; i < count; i++)
        {
            var box = wall.AddComponent<BoxCollider>();
            // Boxes 1 m wide stand 2 m apart, so box i covers 2i - 0.5 to 2i + 0.5. A ray at x = 1
            // passes through the gap between the first two.
            box.Centre = new Vector3(i * 2f, 1f, 10f);
            box.Size = Vector3.One;
        }
        // The post stands clear of the wall at x = -4 and has a parent of its own, so that a test
        // can change it alone or put a body above it.
        PhysicsScene.Box("Post", new Vector3(-4f, 1f, 10f), Vector3.One, parent: new SceneObject("Posts"));
        yield return 1f;
    }

    private static HeadlessHost Host(int stepsPerFrame, int boxes, out SceneLoad load)
    {
        var host = new HeadlessHost(frameSeconds: Step) { BackgroundStepsPerFrame = stepsPerFrame };
        host.Runtime.Clock.FixedDeltaTime = Step;
        host.Runtime.Scenes.Register("Wall", s => Wall(s, boxes));
        load = host.Runtime.Scenes.LoadInBackground("Wall")!;
        // Set before any frame has run, so the load cannot finish before a test allows it.
        load.AllowActivation = false;
        return host;
    }

    private static int Proxies(HeadlessHost host) => host.Runtime.GetSystem<PhysicsWorld>().Jitter.DynamicTree.Proxies.Count;

    /// <summary>
    /// The ray starts at z = 0 at the height of the box centres and is 20 m long, so it reaches the
    /// wall's front at z = 9.5.
    /// </summary>
    private static bool Hits(HeadlessHost host, float x, out Hit hit) =>
        host.Runtime.GetSystem<PhysicsWorld>().Raycast(new Vector3(x, 1f, 0f), Vector3.UnitZ, 20f, ~0, out hit);

    [Fact]
    public void Held_scenery_is_in_the_broad_phase_before_the_scene_comes_in_and_in_play_only_after()
    {
        HeadlessHost host = Host(stepsPerFrame: 1, boxes: 1000, out SceneLoad load);
        // a ball of the old scene drops through where the wall will stand
        SceneObject ball = PhysicsScene.Ball("Ball", new Vector3(20f, 2f, 10f), 0.4f);
        ball.AddComponent<PhysicsBody>();
        host.RunFrames(3);
        Assert.Equal(0.9f, load.Progress, 3);
        int held = Proxies(host);
        // 1000 wall boxes and the post make 1001. The ball can add one more, hence "at least".
        Assert.True(held >= 1001, $"{held} proxies in the tree: the wall was not held");
        Assert.False(Hits(host, 0f, out _), "a held box stops a ray");
        // Box 10 is held at x = 20 with its top at 1.5, right under the ball. In play it would
        // stop the ball at about 1.9; 1.2 s of free fall carries it well below 0.
        host.RunFrames(60);
        Assert.True(ball.Transform.Position.Y < 0f, $"the ball rests on a held box at {ball.Transform.Position.Y}");

        load.AllowActivation = true;
        host.RunFrame();
        Assert.True(load.IsDone);
        Assert.Equal(held - 1, Proxies(host)); // the old scene's ball went, the wall came in as it was held
        Assert.True(Hits(host, 0f, out Hit box) && box.Collider.SceneObject.Name == "Wall");
        // The last of the 1000 boxes has i = 999, which puts it at x = 1998.
        Assert.True(Hits(host, 1998f, out _), "the last box is missing");
        Assert.True(Hits(host, -4f, out Hit post) && post.Collider.SceneObject.Name == "Post");
        Assert.False(Hits(host, 1f, out _), "a ray between two boxes hits");
    }

    public static TheoryData<string> Changes => new() { "moved", "disabled", "destroyed", "resized", "given a body above it", "deactivated", "put on another layer" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void What_the_game_changed_after_the_scenery_was_held_is_what_comes_in(string change)
    {
        HeadlessHost host = Host(stepsPerFrame: 1, boxes: 3, out SceneLoad load);
        host.RunFrames(3);
        Assert.Equal(0.9f, load.Progress, 3);
        // The waiting scene has not come in yet, so the post is reached through the scene being
        // built.
        SceneObject post = host.Runtime.Scenes.SceneBeingBuilt!.Roots.First(o => o.Name == "Posts").FindChild("Post")!;
        switch (change)
        {
            case "moved": post.Transform.Position = new Vector3(-8f, 1f, 10f); break;
            case "disabled": post.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "destroyed": post.Destroy(); break;
            // 10 m wide around x = -4, the box now spans -9 to 1. The later ray at -8.5 can hit
            // only this new size, as the held one ended at -4.5.
            case "resized": post.GetComponent<BoxCollider>()!.Size = new Vector3(10f, 1f, 1f); break;
            case "given a body above it": post.Parent!.AddComponent<PhysicsBody>().IsKinematic = true; break;
            case "deactivated": post.SetActive(false); break;
            case "put on another layer": post.Layer = 5; break;
        }
        load.AllowActivation = true;
        host.RunFrame();
        Assert.True(load.IsDone);

        var world = host.Runtime.GetSystem<PhysicsWorld>();
        bool atHeldPlace = Hits(host, -4f, out Hit hit);
        switch (change)
        {
            case "moved":
                Assert.False(atHeldPlace, "found where it was held");
                Assert.True(Hits(host, -8f, out Hit moved) && moved.Collider.SceneObject == post);
                break;
            case "disabled" or "destroyed" or "deactivated":
                Assert.False(atHeldPlace, $"{change}, and still found");
                // Three wall boxes remain. A fourth proxy would be the post's held shape, left
                // behind in the tree.
                Assert.Equal(3, Proxies(host)); // its held shape left the tree
                break;
            case "resized":
                Assert.True(Hits(host, -8.5f, out Hit wide) && wide.Collider.SceneObject == post, "still its held size");
                break;
            case "given a body above it":
                Assert.True(atHeldPlace);
                Assert.Same(post.Parent!.GetComponent<PhysicsBody>(), hit.Collider.AttachedBody);
                break;
            case "put on another layer":
                Assert.True(atHeldPlace);
                // The mask leaves out layer 5 only. A shape that still carried layer 0 from when
                // it was held would be hit.
                Assert.False(world.Raycast(new Vector3(-4f, 1f, 0f), Vector3.UnitZ, 20f, ~(1 << 5), out _), "its held layer is still seen");
                break;
        }
    }

    [Fact]
    public void A_load_by_real_time_holds_its_scenery_over_frames_and_brings_it_all_in()
    {
        HeadlessHost host = Host(stepsPerFrame: 0, boxes: 3000, out SceneLoad load);
        Assert.True(host.RunUntil(() => load.Progress >= 0.9f, 10_000));
        load.AllowActivation = true;
        Assert.True(host.RunUntil(() => load.IsDone, 10_000));
        // 3000 boxes and the post, with none lost or entered twice over the frames of the load.
        Assert.Equal(3001, Proxies(host));
        // Samples seven boxes from one end of the row to the other, i = 0, 499 and so on up to
        // 2994.
        for (int i = 0; i < 3000; i += 499)
            Assert.True(Hits(host, i * 2f, out _), $"box {i} is missing");
    }

    [Fact]
    public void A_held_collider_enabled_again_after_the_scene_came_in_joins_the_ordinary_way()
    {
        HeadlessHost host = Host(stepsPerFrame: 1, boxes: 3, out SceneLoad load);
        host.RunFrames(3);
        SceneObject post = host.Runtime.Scenes.SceneBeingBuilt!.Roots.First(o => o.Name == "Posts").FindChild("Post")!;
        var box = post.GetComponent<BoxCollider>()!;
        // Disabled while held, the post must be missing when the scene comes in. Enabling it later
        // has to add it again.
        box.Enabled = false;
        load.AllowActivation = true;
        host.RunFrame();
        Assert.False(Hits(host, -4f, out _));
        box.Enabled = true;
        host.RunFrame();
        Assert.True(Hits(host, -4f, out Hit hit) && hit.Collider == box);
        // Three boxes and the post. A count of 5 would mean that the held shape stayed behind
        // beside the new one.
        Assert.Equal(4, Proxies(host));
    }
}
