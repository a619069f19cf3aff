using System.Numerics;

namespace Quarry.Engine.Tests.Physics;

/// <summary>
/// The step passes over scenery that has not moved: whatever moves it later — the game, a parent, a new
/// parent, a new layer — is still seen, however long it stood still before.
/// </summary>
public class StillSceneryTests
{
    public static TheoryData<string> Moves => new() { "itself", "its parent", "a new parent", "its scale" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Scenery_that_stood_still_for_long_is_found_where_it_was_moved(string how)
    {
        var scene = new PhysicsScene();
        var holder = new SceneObject("Holder");
        var other = new SceneObject("Other");
        other.Transform.Position = new Vector3(0f, 0f, 20f);
        SceneObject rock = PhysicsScene.Box("Rock", new Vector3(0f, 1f, 0f), Vector3.One, parent: holder);
        scene.Steps(200);
        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, 10f, ~0, out _));

        switch (how)
        {
            case "itself": rock.Transform.Position = new Vector3(0f, 1f, 20f); break;
            case "its parent": holder.Transform.Position = new Vector3(0f, 0f, 20f); break;
            case "a new parent": rock.Transform.SetParent(other.Transform, keepWorldPosition: false); break;
            case "its scale": rock.Transform.LocalScale = new Vector3(1f, 1f, 50f); break;
        }
        scene.Steps(1);

        if (how == "its scale")
        {
            // 50 m long now: it reaches a ray far out along its length
            Assert.True(scene.World.Raycast(new Vector3(-5f, 1f, 20f), Vector3.UnitX, 10f, ~0, out Hit grown));
            Assert.Same(rock, grown.Collider.SceneObject);
            return;
        }
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, -5f), Vector3.UnitZ, 10f, ~0, out _), "still found where it was");
        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 15f), Vector3.UnitZ, 10f, ~0, out Hit hit), "not found where it went");
        Assert.Same(rock, hit.Collider.SceneObject);
    }

    [Fact]
    public void A_floor_that_stood_still_and_changes_to_a_layer_nothing_meets_lets_go_of_what_rests_on_it()
    {
        var scene = new PhysicsScene();
        scene.World.SetLayersCollide(0, 9, false);
        SceneObject floor = PhysicsScene.Floor();
        SceneObject crate = PhysicsScene.Crate("Crate", new Vector3(0f, 0.5f, 0f));
        scene.Steps(200); // the crate has settled and gone to sleep on the floor
        float rested = crate.Transform.Position.Y;
        floor.Layer = 9; // only the step's look at the floor can wake the sleeping crate to notice
        scene.Steps(50);
        Assert.True(crate.Transform.Position.Y < rested - 1f, $"the crate stays at {crate.Transform.Position.Y}");
    }
}
