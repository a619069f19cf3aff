using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;

namespace Quarry.Game.Tests.Creatures;

/// <summary>Where a beast's death camera watches its fall from: always with nothing between it and the fall.</summary>
[Collection(CreatureCollection.Name)]
public class DeathCameraTests
{
    private static AttackingBeastAI Beast(HuntFixture f)
    {
        AttackingBeastAI beast = f.Spawn<AttackingBeastAI>(CreatureTemplates.BeastDinosaur(HuntFixture.Species("T-Rex")), Vector3.Zero);
        // the player some way off, beyond the beast's sight: the beast stays where it is
        f.Camera.Transform.Position = new Vector3(0f, 1.6f, 60f);
        return beast;
    }

    private static void Kill(HuntFixture f, AttackingBeastAI beast) => f.Shoot(beast.HeadCollider!);

    /// <summary>What a cast from the fall to the camera meets, with the room the camera keeps: nothing when the view is clear.</summary>
    private static string? InTheWay(HuntFixture f, DeathCameraView view)
    {
        Vector3 from = view.Focus, to = view.Transform.Position;
        float length = Vector3.Distance(from, to);
        return f.Runtime.GetSystem<PhysicsWorld>().SphereCast(from, DeathCameraView.Clearance * 0.9f, (to - from) / length, length, Quarry.Game.Kit.KitLayers.BulletMask, out Hit hit)
            ? hit.SceneObject.Name : null;
    }

    private static void AssertLooksAtTheFall(DeathCameraView view)
    {
        Vector3 toFocus = Vector3.Normalize(view.Focus - view.Transform.Position);
        Assert.True(Vector3.Dot(view.Transform.Forward, toFocus) > 0.999f, "the camera does not look at the fall");
    }

    private static SceneObject Wall(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    [Fact]
    public void On_open_ground_it_watches_from_the_players_side_looking_at_the_fall()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f);
        DeathCameraView view = beast.AnimalCam!.GetComponent<DeathCameraView>()!;
        Kill(f, beast);

        Assert.True(beast.AnimalCam.Enabled);
        Assert.Null(InTheWay(f, view));
        AssertLooksAtTheFall(view);
        Vector3 offset = view.Transform.Position - view.Focus;
        Assert.True(offset.Z > 0f && MathF.Abs(offset.X) < 0.01f, $"the camera is at {view.Transform.Position}, not on the player's side");
        Assert.InRange(new Vector2(offset.X, offset.Z).Length(), view.distance - 0.01f, view.distance + 0.01f);
        Assert.True(offset.Y > 0f, "the camera is not above the fall");
    }

    [Fact]
    public void A_rock_and_another_dinosaur_in_the_way_send_it_round_to_a_clear_place()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f);
        DeathCameraView view = beast.AnimalCam!.GetComponent<DeathCameraView>()!;
        // a rock on the player's side, and a dinosaur standing on the next place round
        Wall("Rock", view.Focus + new Vector3(0f, 1f, 6f), new Vector3(8f, 8f, 1f));
        Vector3 next = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 35f * Maths.Deg2Rad));
        AttackingAI other = f.SpawnTarget(new Vector3(next.X * 7f, 0f, next.Z * 7f));
        other.Enabled = false;
        f.Frames(1);

        Kill(f, beast);

        Assert.Null(InTheWay(f, view));
        AssertLooksAtTheFall(view);
        Vector3 offset = view.Transform.Position - view.Focus;
        float bearing = MathF.Atan2(offset.X, offset.Z) * Maths.Rad2Deg;
        Assert.True(MathF.Abs(bearing) > 5f && MathF.Abs(bearing - 35f) > 5f, $"the camera stands at {bearing}°, behind the rock or the dinosaur");
    }

    [Fact]
    public void Something_hiding_one_end_of_the_body_sends_the_camera_round_though_the_middle_is_in_view()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f);
        DeathCameraView view = beast.AnimalCam!.GetComponent<DeathCameraView>()!;
        // the beast across the player's view, its head to +X; a post between the player's side and its head end
        beast.Transform.Rotation = Maths.Euler(0f, 90f, 0f);
        Wall("Post", new Vector3(1.5f, 3f, 6f), new Vector3(2f, 6f, 1f));
        f.Frames(1);
        beast.Transform.Rotation = Maths.Euler(0f, 90f, 0f);

        Kill(f, beast);

        Vector3 offset = view.Transform.Position - view.Focus;
        float bearing = MathF.Atan2(offset.X, offset.Z) * Maths.Rad2Deg;
        Assert.True(MathF.Abs(bearing) > 5f, "the camera stayed where the post hides the head end");
        Assert.True(view.ViewIsClear());
        AssertLooksAtTheFall(view);
    }

    [Fact]
    public void A_dinosaur_coming_into_the_picture_near_the_camera_sends_it_round_though_it_hides_no_part_of_the_fall()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f);
        DeathCameraView view = beast.AnimalCam!.GetComponent<DeathCameraView>()!;
        view.lifts = [0.1f]; // low over the ground, where a raptor fills the frame
        Kill(f, beast);
        Vector3 first = view.Transform.Position;

        // a raptor walks up beside the camera, off to the side of its lines to the body but well inside its picture
        Vector3 toFall = view.Focus - first;
        Vector3 aside = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toFall)) * 2f;
        Vector3 near = first + toFall * 0.3f + aside;
        AttackingAI raptor = f.SpawnTarget(new Vector3(near.X, 0f, near.Z), "Velociraptor");
        raptor.Enabled = false;
        f.Seconds(DeathCameraView.HoldSeconds);

        Assert.True(Vector3.Distance(first, view.Transform.Position) > 1f, "the camera kept the place the raptor stands in front of");
        Assert.True(view.ViewIsClear());
        AssertLooksAtTheFall(view);
    }

    [Fact]
    public void Walled_in_all_round_it_comes_in_short_of_the_wall_and_still_sees_the_fall()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f);
        DeathCameraView view = beast.AnimalCam!.GetComponent<DeathCameraView>()!;
        Wall("North", new Vector3(0f, 10f, 7f), new Vector3(40f, 40f, 1f));
        Wall("South", new Vector3(0f, 10f, -9f), new Vector3(40f, 40f, 1f));
        Wall("East", new Vector3(8f, 10f, 0f), new Vector3(1f, 40f, 40f));
        Wall("West", new Vector3(-8f, 10f, 0f), new Vector3(1f, 40f, 40f));
        Wall("Roof", new Vector3(0f, 14f, 0f), new Vector3(40f, 1f, 40f));
        f.Frames(1);

        Kill(f, beast);

        Assert.Null(InTheWay(f, view));
        AssertLooksAtTheFall(view);
        Assert.True(Vector3.Distance(view.Transform.Position, view.Focus) > 2f, "the camera sits on top of the fall");
    }

    [Fact]
    public void A_dinosaur_walking_into_the_view_sends_the_camera_to_another_clear_place()
    {
        var f = new HuntFixture(beastPoints: true);
        AttackingBeastAI beast = Beast(f);
        DeathCameraView view = beast.AnimalCam!.GetComponent<DeathCameraView>()!;
        Kill(f, beast);
        Vector3 first = view.Transform.Position;

        // something comes between the camera and the fall
        Wall("Passer-by", Vector3.Lerp(view.Focus, first, 0.5f), new Vector3(3f, 3f, 3f));
        f.Frames(1);
        Assert.Equal(first, view.Transform.Position); // a new place is held a moment: no flicker
        f.Seconds(DeathCameraView.HoldSeconds);

        Assert.NotEqual(first, view.Transform.Position);
        Assert.Null(InTheWay(f, view));
        AssertLooksAtTheFall(view);

        // and when the camera goes off after 4 seconds it stops watching
        f.Seconds(4f);
        Assert.False(beast.AnimalCam.Enabled);
        Assert.False(view.Enabled);
    }
}
