/*
 * Checks how DepthSlices divides the depth range from 0 to 1 among cameras that draw to the same
 * target, so that a later camera lies in front without the depth being cleared between them. The
 * first two tests plan slices for cameras taken from a headless runtime in drawing order, and a
 * slice's index is the camera's place in that order. The last one tests the matrix that moves clip
 * depth into a slice.
 */
using Quarry.Desktop.Rendering;
using Quarry.Engine;

namespace Quarry.Desktop.Tests;

public class DepthSlicesTests
{
    /// <summary>
    /// Takes no runtime, so the tests create their HeadlessHost first and then find the cameras
    /// again through its RenderWorld.
    /// </summary>
    private static Camera Make(string name, float depth, CameraClear clear, float near, float far, RenderTexture? target = null)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Depth = depth;
        camera.ClearMode = clear;
        camera.FarClip = far;
        camera.NearClip = near;
        camera.Target = target;
        return camera;
    }

    [Fact]
    public void A_weapon_over_the_world_is_drawn_in_front_without_a_clear_and_neither_loses_much_depth()
    {
        var host = new HeadlessHost();
        Camera world = Make("Main", 0f, CameraClear.Sky, 0.05f, 900f), weapon = Make("Weapon", 1f, CameraClear.DepthOnly, 0.01f, 4f);
        var slices = new DepthSlices();
        slices.Plan(host.Runtime.GetSystem<RenderWorld>().CamerasInDrawOrder());

        Assert.True(slices.IsFirst(0));
        Assert.False(slices.IsFirst(1)); // the weapon's pass clears nothing
        var (worldNear, worldFar) = slices[0];
        var (weaponNear, weaponFar) = slices[1];
        Assert.Equal(1f, worldFar);
        Assert.Equal(0f, weaponNear);
        // Smaller depth is nearer. Were the slices to overlap, a close wall could hide the weapon.
        Assert.True(weaponFar <= worldNear, "the weapon's depth lies in front of all the world's");
        // each keeps a share by the depth it spans: the world (900 / 0.05) more than the weapon (4 / 0.01)
        Assert.InRange(worldFar - worldNear, 0.55f, 0.7f);
        // Shares by the logarithm of far / near would be 9.80 to 5.99, or about 0.62 and 0.38,
        // inside both ranges; by the plain ratios, 18000 to 400, the weapon would get only 0.02.
        Assert.InRange(weaponFar - weaponNear, 0.3f, 0.45f);
    }

    [Fact]
    public void Cameras_stack_nearer_in_drawing_order_and_a_render_texture_has_its_own_depth()
    {
        var host = new HeadlessHost();
        var mirror = new RenderTexture(64, 64);
        Make("Main", 0f, CameraClear.Sky, 0.1f, 500f);
        Make("Cut-scene", 5f, CameraClear.DepthOnly, 0.3f, 400f);
        Make("Weapon", 1f, CameraClear.DepthOnly, 0.01f, 4f);
        Make("Mirror", -1f, CameraClear.Sky, 0.1f, 100f, mirror);
        IReadOnlyList<Camera> order = host.Runtime.GetSystem<RenderWorld>().CamerasInDrawOrder();
        var slices = new DepthSlices();
        slices.Plan(order);

        Assert.Equal(new[] { "Mirror", "Main", "Weapon", "Cut-scene" }, order.Select(c => c.Name));
        Assert.Equal((0f, 1f), slices[0]); // alone on its texture: all of it
        Assert.True(slices.IsFirst(0) && slices.IsFirst(1) && !slices.IsFirst(2) && !slices.IsFirst(3));
        Assert.Equal(1f, slices[1].far);
        Assert.Equal(0f, slices[3].near);
        // Starts at 1 because slice 0 belongs to the mirror's texture and has no order against the
        // screen's cameras.
        for (int i = 1; i < 3; i++) Assert.True(slices[i + 1].far <= slices[i].near, $"{order[i + 1].Name} is not in front of {order[i].Name}");
    }

    [Theory]
    [InlineData(0.2f, 0.7f)]
    [InlineData(0f, 1f)]
    [InlineData(0.99f, 1f)]
    public void The_slice_matrix_takes_clip_depth_into_the_slice(float near, float far)
    {
        // For the slice 0.2 to 0.7, depth -1 enters as z = -2 with w = 2 and must leave as -1.2:
        // (-0.6 + 1) / 2 = 0.2. A w other than 1 shows up an offset that is not scaled by w.
        var m = DepthSlices.Into(near, far);
        foreach ((float z, float expected) in new[] { (-1f, near), (1f, far), (0f, (near + far) * 0.5f) })
        {
            // a point at clip depth z with w = 2: its window depth is (z'/w' + 1) / 2
            var clip = System.Numerics.Vector4.Transform(new System.Numerics.Vector4(0.3f, -0.2f, z * 2f, 2f), m);
            Assert.Equal(2f, clip.W);
            Assert.Equal(expected, (clip.Z / clip.W + 1f) * 0.5f, 5);
        }
    }
}
