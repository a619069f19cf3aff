/*
 * Pins down the conventions of the rotation helpers and of transforms: angles in degrees, +Z as
 * forward, +Y as up, and a yaw of +90 that takes +Z to +X and +X to -Z. The Maths tests need no
 * runtime, while those that make scene objects first create a host for the objects to belong to.
 * Most results are compared through Near, as float rotations are rarely exact.
 */
using System.Numerics;
using Quarry.Engine;

namespace Quarry.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Compares by the distance between the points, not axis by axis, and the distance must be
    /// strictly below the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // a right turn faces +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(90, 0, 0, 0, -1, 0)]   // pitching +90 looks down
    [InlineData(-90, 0, 0, 0, 1, 0)]
    [InlineData(0, 0, 90, 0, 0, 1)]    // a roll keeps the forward
    public void Euler_angles_turn_the_forward_as_a_left_handed_world_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Maths.Euler(x, y, z)));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 0, 0)]
    [InlineData(45, 135, 0)]
    [InlineData(0, 270, 15)]
    [InlineData(80, 300, 200)]
    public void Euler_angles_survive_a_round_trip(float x, float y, float z)
    {
        Quaternion q = Maths.Euler(x, y, z);
        Vector3 back = Maths.ToEuler(q);
        // Compares the rotations, not the numbers, because different angle triples can describe
        // the same turn. The ranges below also demand that a pitch of 350 does not come back as
        // -10.
        Assert.True(Maths.Angle(q, Maths.Euler(back)) < 0.01f, $"{back}");
        Assert.InRange(back.X, 0f, 360f);
        Assert.InRange(back.Y, 0f, 360f);
    }

    [Fact]
    public void World_and_local_values_agree_through_a_parent_that_is_moved_turned_and_scaled()
    {
        var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Maths.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 1, 1);

        // Scale, then turn, then move: (0,1,1) doubles to (0,2,2), the yaw makes it (2,2,0), and
        // adding (10,0,0) gives (12,2,0).
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
        Near(new Vector3(0, 1, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(10, 0, -4);
        // The same path backwards: the offset (0,0,-4) turns back to (4,0,0) and halves to
        // (2,0,0).
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        parent.Transform.Position = new Vector3(0, 5, 0); // the child moves with its parent
        Near(new Vector3(0, 5, -4), child.Transform.Position);
    }

    [Fact]
    public void Changing_parents_keeps_the_world_pose_unless_told_not_to()
    {
        var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        a.Transform.Rotation = Maths.Euler(0, 45, 0);
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(1, 2, 3);
        // Keeping the world pose means new local values: b stays unturned in the world, so it must
        // hold a local yaw of -45 against its parent's 45.
        b.SetParent(a);
        Near(new Vector3(1, 2, 3), b.Transform.Position);
        Assert.True(Maths.Angle(Quaternion.Identity, b.Transform.Rotation) < 0.01f);

        var c = new SceneObject("c");
        c.Transform.Position = new Vector3(1, 0, 0);
        c.SetParent(a, keepWorldPosition: false);
        Near(new Vector3(1, 0, 0), c.Transform.LocalPosition);
        // c is already a child of a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }

    [Fact]
    public void Look_at_rotate_and_directions()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(0, 0, 0);
        o.Transform.LookAt(new Vector3(0, 0, -10));
        Near(new Vector3(0, 0, -1), o.Transform.Forward);
        // A right of -X shows a half turn about the up axis; pitching over backwards would have
        // left it at +X.
        Near(new Vector3(-1, 0, 0), o.Transform.Right);
        o.Transform.LookAt(new Vector3(5, 5, 0));
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), o.Transform.Forward);

        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Rotate(new Vector3(0, 90, 0));
        Near(Vector3.UnitX, o.Transform.Forward);
        o.Transform.Rotate(new Vector3(90, 0, 0)); // about its own right (now -Z): looks down
        // Turning about the world's X would have left the forward at +X, so this tells own axes
        // from world axes.
        Near(-Vector3.UnitY, o.Transform.Forward);
        Near(new Vector3(1, 0, 0), o.Transform.TransformDirection(Vector3.UnitY), 1e-3f);

        o.Transform.Rotation = Quaternion.Identity;
        o.Transform.Position = new Vector3(1, 0, 0);
        o.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        Near(new Vector3(0, 0, -1), o.Transform.Position);
    }

    [Fact]
    public void Look_rotation_matches_look_at_and_handles_straight_up()
    {
        Quaternion q = Maths.LookRotation(new Vector3(1, 0, 1));
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q));
        // Looking along the up axis leaves the sideways direction undefined, so only the forward
        // is checked; a zero direction gives the identity.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Maths.LookRotation(Vector3.UnitY)));
        Assert.Equal(Quaternion.Identity, Maths.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// The result is b minus a, brought into the half turn either side of zero: 350 - 10 = 340
    /// becomes -20. An exact half turn comes out positive, so -90 - 90 = -180 gives 180.
    /// </summary>
    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(90, -90, 180)]
    public void Delta_angle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, Maths.DeltaAngle(a, b), 3);
}
