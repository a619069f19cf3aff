/*
 * Checks a camera's geometry and settings without a window: the round trip between screen points
 * and world rays, the view-projection matrix and the frustum made from it, layer masks, clip
 * distances and the pixel rectangle. Each test builds its own HeadlessHost first and hands it to
 * MakeCamera, which fixes the screen at 1280 by 720, so the middle of a full view is (640, 360).
 * Tests then set properties and read results straight back, so derived values have to follow the
 * setters without a frame being run. Setters given a bad value are expected to keep the old one,
 * not to throw.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

/// <summary>
/// xUnit runs the test classes of one collection one after another, so tests here that build hosts
/// and scene objects do not overlap with others in the same collection.
/// </summary>
[Collection(RenderingCollection.Name)]
public class CameraTests
{
    /// <summary>
    /// The screen size is set on the host's RenderWorld, not on the camera; without it the pixel
    /// numbers expected below would have no fixed basis. A null viewport leaves the camera's own
    /// default in place.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, Vector3 at, Vector3 eulerDegrees, float fov = 60f, ScreenRect? viewport = null)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = at;
        o.Transform.EulerAngles = eulerDegrees;
        var c = o.AddComponent<Camera>();
        c.FieldOfView = fov;
        if (viewport.HasValue) c.Viewport = viewport.Value;
        host.Runtime.GetSystem<RenderWorld>().SetScreenSize(1280, 720);
        return c;
    }

    /// <summary>
    /// Screen points must lie inside the row's viewport. The viewport of halves covers x 640 to
    /// 1280 and y 360 to 720, which holds (700, 400); the last one covers x 0 to 384 and y 180 to
    /// 540, which holds (100, 300).
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, ScreenRect, Vector2, float> RoundTrips => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, ScreenRect.Full, new Vector2(640f, 360f), 10f },
        { Vector3.Zero, Vector3.Zero, 60f, ScreenRect.Full, new Vector2(3f, 710f), 50f },
        { new Vector3(5f, 2f, -3f), new Vector3(20f, 135f, 0f), 45f, ScreenRect.Full, new Vector2(1000f, 100f), 7f },
        { new Vector3(-1f, 8f, 4f), new Vector3(-30f, 290f, 10f), 90f, ScreenRect.Full, new Vector2(200f, 500f), 120f },
        { new Vector3(0f, 1f, 0f), new Vector3(5f, 45f, 0f), 30f, new ScreenRect(0.5f, 0.5f, 0.5f, 0.5f), new Vector2(700f, 400f), 3f },
        { new Vector3(2f, 0f, 2f), new Vector3(80f, 0f, 0f), 70f, new ScreenRect(0f, 0.25f, 0.3f, 0.5f), new Vector2(100f, 300f), 30f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void A_point_along_a_screen_ray_comes_back_to_the_same_screen_point(Vector3 at, Vector3 euler, float fov, ScreenRect viewport, Vector2 screen, float distance)
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, at, euler, fov, viewport);
        Ray ray = c.ScreenPointToRay(screen);
        // GetPoint's distance is a length in world units only if the direction has unit length.
        Assert.InRange(ray.Direction.Length(), 0.9999f, 1.0001f);
        Vector3 world = ray.GetPoint(distance);
        Vector3 back = c.WorldToScreenPoint(world);
        Assert.Equal(screen.X, back.X, 2);
        Assert.Equal(screen.Y, back.Y, 2);
        // The ray starts on the near plane and the distances are positive, so the depth that comes
        // back has to be beyond it.
        Assert.True(back.Z > c.NearClip);
        // and the projection the host draws with puts the point on the same pixel
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), c.ViewProjectionMatrix);
        ScreenRect r = c.PixelRect;
        // After the divide by W, x and y run from −1 to 1 with y up, so y is flipped before it is
        // scaled into the rectangle. For (700, 400) in the half-size view, x is −0.8125 there: 640
        // + 0.1875 × 0.5 × 640 = 700.
        Assert.Equal(screen.X, r.X + (clip.X / clip.W + 1f) * 0.5f * r.Width, 1);
        Assert.Equal(screen.Y, r.Y + (1f - clip.Y / clip.W) * 0.5f * r.Height, 1);
    }

    [Fact]
    public void The_world_is_left_handed_on_screen_right_is_right_and_up_is_up()
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        Vector3 centre = c.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        // Z is the depth in front of the camera in world units, not a value squeezed into the clip
        // range, which is why a point behind gives a negative one.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(c.WorldToScreenPoint(new Vector3(2f, 0f, 10f)).X > 640f);   // +X is to the right
        Assert.True(c.WorldToScreenPoint(new Vector3(0f, 2f, 10f)).Y < 360f);   // +Y is up, and screen y goes down
        Assert.True(c.WorldToScreenPoint(new Vector3(0f, 0f, -10f)).Z < 0f);    // behind
        // turning right (positive yaw) brings what was on the right to the middle
        c.Transform.EulerAngles = new Vector3(0f, 45f, 0f);
        // A point with equal X and Z lies 45° to the right, so a yaw of 45° looks straight at it;
        // a yaw of the wrong sign would leave it 90° off.
        Assert.Equal(640f, c.WorldToScreenPoint(new Vector3(10f, 0f, 10f)).X, 2);
    }

    [Fact]
    public void The_centre_ray_follows_the_camera_s_forward_and_starts_on_the_near_plane()
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, new Vector3(1f, 2f, 3f), new Vector3(10f, 30f, 0f));
        c.NearClip = 0.5f;
        Ray ray = c.RayThroughViewport(new Vector2(0.5f, 0.5f));
        Assert.True(Vector3.Distance(c.Transform.Forward, ray.Direction) < 1e-5f);
        Assert.True(Vector3.Distance(c.Transform.Position + c.Transform.Forward * 0.5f, ray.Origin) < 1e-5f);
        // Viewport coordinates run from 0 to 1 and (640, 360) is halfway across 1280 by 720, so
        // both ways in must give exactly the same direction, with no tolerance.
        Assert.Equal(ray.Direction, c.ScreenPointToRay(new Vector2(640f, 360f)).Direction);
    }

    /// <summary>
    /// Depth from −1 to 1 is the OpenGL range; Matrix4x4.CreatePerspectiveFieldOfView gives 0 to 1,
    /// so swapping it in would fail at the near plane.
    /// </summary>
    [Theory]
    [InlineData(0.1f, -1f)]
    [InlineData(100f, 1f)]
    public void Depth_runs_from_minus_one_at_the_near_plane_to_one_at_the_far_plane(float distance, float expected)
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        c.NearClip = 0.1f;
        c.FarClip = 100f;
        Vector4 clip = Vector4.Transform(new Vector4(0f, 0f, distance, 1f), c.ViewProjectionMatrix);
        Assert.Equal(expected, clip.Z / clip.W, 4);
    }

    [Fact]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_not()
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        c.FarClip = 100f;
        // The matrix is a struct, read here once, so FarClip has to be set before this line for
        // the frustum to end at 100.
        var f = new Frustum(c.ViewProjectionMatrix);
        // Boxes reach 1 unit each way from their centre: the one at 100.5 spans 99.5 to 101.5 and
        // crosses the far plane, while the one at 105 starts at 104. At depth 11 a 60° view
        // reaches less than 12 units sideways, so −40 is well outside.
        Aabb Box(float x, float y, float z) => new(new Vector3(x - 1, y - 1, z - 1), new Vector3(x + 1, y + 1, z + 1));
        Assert.True(f.Intersects(Box(0, 0, 10)));
        Assert.True(f.Intersects(Box(0, 0, 100.5f)));  // across the far plane
        Assert.True(f.Intersects(Box(0, 0, 0)));       // around the camera
        Assert.False(f.Intersects(Box(0, 0, -10)));    // behind
        Assert.False(f.Intersects(Box(0, 0, 105)));    // beyond the far plane
        Assert.False(f.Intersects(Box(-40, 0, 10)));   // far to the left
        Assert.False(f.Intersects(Box(0, 30, 10)));    // far above
        Assert.True(f.Contains(new Vector3(0, 0, 50)));
        Assert.False(f.Contains(new Vector3(0, 0, -1)));
    }

    /// <summary>
    /// Layers 32 and −1 need a range check: C# uses only the low five bits of an int's shift count,
    /// so 1 &lt;&lt; 32 is 1 and 1 &lt;&lt; −1 is bit 31, and a full mask would seem to include
    /// both.
    /// </summary>
    [Theory]
    [InlineData(~0, 0, true)]
    [InlineData(~0, 31, true)]
    [InlineData(1 << 5, 5, true)]
    [InlineData(1 << 5, 4, false)]
    [InlineData(~(1 << 5), 5, false)]
    [InlineData(0, 0, false)]
    [InlineData(~0, 32, false)]
    [InlineData(~0, -1, false)]
    public void The_culling_mask_has_a_bit_a_layer(int mask, int layer, bool seen)
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        c.CullingMask = mask;
        Assert.Equal(seen, c.Sees(layer));
    }

    /// <summary>
    /// The ends are refused as well, since the tangent of half the angle is 0 at 0° and has no
    /// finite value at 180°. NaN makes every ordering comparison false, so a test for "too small or
    /// too large" alone would let it in.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void An_impossible_field_of_view_is_refused_and_the_old_one_kept(float fov)
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, Vector3.Zero, Vector3.Zero, 50f);
        c.FieldOfView = fov;
        Assert.Equal(50f, c.FieldOfView);
    }

    [Fact]
    public void Near_and_far_distances_stay_in_order()
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        // Order matters: far must be 50 before near is tried at 60, or the refusal would not be
        // exercised. The 0.1 expected afterwards is the near distance a new camera starts with.
        c.FarClip = 50f;
        c.NearClip = 60f;   // beyond far: refused
        Assert.Equal(0.1f, c.NearClip);
        c.NearClip = -1f;
        Assert.Equal(0.1f, c.NearClip);
        c.FarClip = 0.05f;  // before near: refused
        Assert.Equal(50f, c.FarClip);
    }

    [Fact]
    public void A_camera_with_a_target_measures_its_rectangle_on_the_target()
    {
        var host = new HeadlessHost();
        Camera c = MakeCamera(host, Vector3.Zero, Vector3.Zero, viewport: new ScreenRect(0.5f, 0f, 0.5f, 1f));
        Assert.Equal(new ScreenRect(640f, 0f, 640f, 720f), c.PixelRect);
        c.Target = new RenderTexture(256, 128);
        // The viewport is a fraction of whatever is drawn to: half of 256 by 128 is 128 by 128, so
        // the aspect becomes 1 where on the screen it was 640 / 720.
        Assert.Equal(new ScreenRect(128f, 0f, 128f, 128f), c.PixelRect);
        Assert.Equal(1f, c.Aspect);
        c.Viewport = new ScreenRect(-0.5f, 0.5f, 2f, 2f); // cut to the target
        // Uncut, the rectangle would run from x −128 to 384 and y 64 to 320; cut to 256 by 128 it
        // keeps x 0 to 256 and y 64 to 128.
        Assert.Equal(new ScreenRect(0f, 64f, 256f, 64f), c.PixelRect);
    }
}
