using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

/// <summary>Cameras with matrices set by hand, an oblique near plane, the directions of the picture, the part of the picture a box covers, and the scissor.</summary>
[Collection(RenderingCollection.Name)]
public class CameraMatrixTests
{
    private static Camera MakeCamera(Vector3 at, Vector3 eulerDegrees)
    {
        var o = new SceneObject("Camera");
        o.Transform.Position = at;
        o.Transform.EulerAngles = eulerDegrees;
        Runtime.Current!.GetSystem<RenderWorld>().SetScreenSize(1280, 720);
        return o.AddComponent<Camera>();
    }

    private static Vector3 Ndc(Vector3 world, in Matrix4x4 viewProjection)
    {
        Vector4 c = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    [Fact]
    public void Matrices_set_by_hand_are_used_until_reset_and_the_placement_s_come_back()
    {
        _ = new HeadlessHost();
        Camera c = MakeCamera(new Vector3(1f, 2f, 3f), new Vector3(10f, 40f, 0f));
        Matrix4x4 placed = c.ViewMatrix, lens = c.ProjectionMatrix;
        Matrix4x4 view = Matrix4x4.CreateScale(1f, -1f, 1f) * placed, projection = Camera.Perspective(30f, 2f, 0.5f, 50f);
        c.ViewMatrix = view;
        c.ProjectionMatrix = projection;
        c.Transform.Position = new Vector3(9f, 9f, 9f); // moving the object no longer moves the view
        c.FieldOfView = 90f;
        Assert.Equal(view, c.ViewMatrix);
        Assert.Equal(projection, c.ProjectionMatrix);

        c.ResetViewMatrix();
        c.ResetProjectionMatrix();
        c.Transform.Position = new Vector3(1f, 2f, 3f);
        Assert.Equal(placed, c.ViewMatrix);
        Assert.NotEqual(lens, c.ProjectionMatrix); // the field of view changed meanwhile
        c.FieldOfView = 60f;
        Assert.Equal(lens, c.ProjectionMatrix);
    }

    [Fact]
    public void A_set_aspect_shapes_the_projection_until_reset_and_an_impossible_one_is_refused()
    {
        _ = new HeadlessHost();
        Camera c = MakeCamera(Vector3.Zero, Vector3.Zero);
        c.Target = new RenderTexture(64, 64);
        Assert.Equal(1f, c.Aspect);
        c.Aspect = 16f / 9f;
        Assert.Equal(16f / 9f, c.Aspect);
        Assert.Equal(Camera.Perspective(60f, 16f / 9f, c.NearClip, c.FarClip), c.ProjectionMatrix);
        using (var log = new LogCapture())
        {
            c.Aspect = 0f;
            c.Aspect = float.NaN;
            Assert.Equal(2, log.Errors.Count);
        }
        Assert.Equal(16f / 9f, c.Aspect);
        c.ResetAspect();
        Assert.Equal(1f, c.Aspect);
    }

    public static TheoryData<Vector4> ClipPlanes => new()
    {
        // camera-space planes with the camera (the origin) on the cut-away side: d < 0
        new Vector4(0f, -1f, 0f, -2f),
        Vector4.Normalize(new Vector4(0.3f, -1f, 0.2f, 0f)) with { W = -1.5f },
        Vector4.Normalize(new Vector4(-0.5f, 0.4f, 0.6f, 0f)) with { W = -3f },
    };

    [Theory]
    [MemberData(nameof(ClipPlanes))]
    public void An_oblique_near_plane_clips_at_the_plane_and_keeps_the_picture_and_the_whole_old_view(Vector4 plane)
    {
        Matrix4x4 p = Camera.Perspective(60f, 16f / 9f, 0.1f, 200f);
        Matrix4x4 o = Camera.ObliqueNearPlane(p, plane);
        var normal = new Vector3(plane.X, plane.Y, plane.Z);
        // a point on the plane lies on the new near plane; a step along the normal is inside, a step back is cut
        Vector3 inView = new Vector3(0.4f, -0.3f, 1f) * 20f;
        Vector3 onPlane = inView - normal * (Vector3.Dot(normal, inView) + plane.W);
        Vector4 clip = Vector4.Transform(new Vector4(onPlane, 1f), o);
        Assert.Equal(-clip.W, clip.Z, 3);
        Vector4 kept = Vector4.Transform(new Vector4(onPlane + normal * 0.5f, 1f), o);
        Vector4 cut = Vector4.Transform(new Vector4(onPlane - normal * 0.5f, 1f), o);
        Assert.True(kept.Z > -kept.W && cut.Z < -cut.W, $"kept {kept}, cut {cut}");
        // where a point lands in the picture does not change
        Vector4 before = Vector4.Transform(new Vector4(inView, 1f), p), after = Vector4.Transform(new Vector4(inView, 1f), o);
        Assert.Equal(before.X / before.W, after.X / after.W, 5);
        Assert.Equal(before.Y / before.W, after.Y / after.W, 5);
        // nothing of the old view on the kept side falls beyond the new far plane
        for (int i = 0; i < 8; i++)
        {
            float z = (i & 4) == 0 ? 1f : 199f;
            float t = MathF.Tan(30f * MathF.PI / 180f);
            var corner = new Vector3(((i & 1) == 0 ? -1f : 1f) * t * 16f / 9f * z * 0.999f, ((i & 2) == 0 ? -1f : 1f) * t * z * 0.999f, z);
            if (Vector3.Dot(normal, corner) + plane.W < 0f) continue;
            Vector4 c = Vector4.Transform(new Vector4(corner, 1f), o);
            Assert.True(c.Z <= c.W * 1.0001f, $"the corner {corner} lies beyond the far plane ({c.Z / c.W})");
        }
        // and the far plane is no farther out than it must be: it runs through the far corner towards the plane's normal
        Matrix4x4.Invert(p, out Matrix4x4 back);
        Vector4 far = Vector4.Transform(new Vector4(MathF.Sign(plane.X), MathF.Sign(plane.Y), 1f, 1f), back);
        Vector4 farClip = Vector4.Transform(far, o);
        Assert.Equal(1f, farClip.Z / farClip.W, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(20f, 135f, 0f)]
    [InlineData(-35f, 290f, 15f)]
    public void The_picture_s_directions_run_along_the_camera_s_rays_and_follow_a_mirrored_view(float pitch, float yaw, float roll)
    {
        _ = new HeadlessHost();
        Camera c = MakeCamera(new Vector3(3f, 4f, 5f), new Vector3(pitch, yaw, roll));
        c.ViewDirections(out Vector3 right, out Vector3 up, out Vector3 forward);
        // the pixel at (x, y) of −1…1 looks where the screen ray through it goes
        foreach (var (x, y) in new[] { (0f, 0f), (1f, 1f), (-0.5f, 0.8f) })
        {
            Vector3 expected = c.RayThroughViewport(new Vector2((x + 1f) * 0.5f, (1f - y) * 0.5f)).Direction;
            Vector3 got = Vector3.Normalize(forward + right * x + up * y);
            Assert.True(Vector3.Distance(expected, got) < 1e-4f, $"({x}, {y}): {got} instead of {expected}");
        }
        // seen in a mirror at y = 0 the picture's rays are mirrored too: upward turns downward
        Matrix4x4 mirror = Matrix4x4.CreateScale(1f, -1f, 1f);
        c.ViewMatrix = mirror * c.ViewMatrix;
        c.ViewDirections(out Vector3 mRight, out Vector3 mUp, out Vector3 mForward);
        Assert.True(Vector3.Distance(mForward, forward * new Vector3(1f, -1f, 1f)) < 1e-4f);
        Assert.True(Vector3.Distance(mUp, up * new Vector3(1f, -1f, 1f)) < 1e-4f);
        Assert.True(Vector3.Distance(mRight, right * new Vector3(1f, -1f, 1f)) < 1e-4f);
    }

    [Fact]
    public void The_picture_rect_of_a_box_holds_its_corners_on_the_screen()
    {
        _ = new HeadlessHost();
        Camera c = MakeCamera(Vector3.Zero, Vector3.Zero);
        var box = new Aabb(new Vector3(1f, -2f, 10f), new Vector3(3f, -1f, 12f));
        ScreenRect r = c.PictureRectOf(box);
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            Vector3 s = c.WorldToScreenPoint(new Vector3((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z));
            left = MathF.Min(left, s.X / 1280f);
            right = MathF.Max(right, s.X / 1280f);
            top = MathF.Min(top, s.Y / 720f);
            bottom = MathF.Max(bottom, s.Y / 720f);
        }
        Assert.Equal(left, r.X, 4);
        Assert.Equal(right, r.Right, 4);
        Assert.Equal(top, r.Y, 4);
        Assert.Equal(bottom, r.Bottom, 4);
    }

    [Fact]
    public void The_picture_rect_of_a_floor_running_under_the_camera_reaches_the_bottom_and_stops_at_its_far_edge()
    {
        _ = new HeadlessHost();
        Camera c = MakeCamera(new Vector3(0f, 2f, 0f), Vector3.Zero);
        // a floor from behind the camera to 20 m ahead: its near part is below the picture, its far edge in it
        ScreenRect r = c.PictureRectOf(new Aabb(new Vector3(-5f, 0f, -10f), new Vector3(5f, 0f, 20f)));
        float farEdge = c.WorldToScreenPoint(new Vector3(0f, 0f, 20f)).Y / 720f;
        Assert.Equal(farEdge, r.Y, 3);
        Assert.Equal(1f, r.Bottom, 4);
        Assert.Equal(0f, r.X, 4);
        Assert.Equal(1f, r.Right, 4);
        // a box wholly behind the camera covers nothing
        Assert.Equal(0f, c.PictureRectOf(new Aabb(new Vector3(-1f, -1f, -9f), new Vector3(1f, 1f, -5f))).Width);
    }

    [Fact]
    public void A_scissor_keeps_the_camera_s_view_to_its_part_of_the_picture()
    {
        _ = new HeadlessHost();
        Camera c = MakeCamera(Vector3.Zero, Vector3.Zero);
        var upperLeft = new Aabb(new Vector3(-4f, 1.5f, 10f), new Vector3(-3f, 2.5f, 11f));
        var lowerRight = new Aabb(new Vector3(3f, -2.5f, 10f), new Vector3(4f, -1.5f, 11f));
        Assert.True(c.ViewFrustum().Intersects(upperLeft) && c.ViewFrustum().Intersects(lowerRight));
        c.Scissor = new ScreenRect(0.5f, 0.5f, 0.5f, 0.5f); // the lower right quarter
        Assert.False(c.ViewFrustum().Intersects(upperLeft));
        Assert.True(c.ViewFrustum().Intersects(lowerRight));
    }

    [Fact]
    public void The_view_ends_at_the_far_distance_though_an_oblique_near_plane_tilts_the_projection_s_far_plane_out()
    {
        _ = new HeadlessHost();
        Camera c = MakeCamera(Vector3.Zero, Vector3.Zero);
        c.FarClip = 100f;
        c.ProjectionMatrix = Camera.ObliqueNearPlane(c.ProjectionMatrix, new Vector4(0f, -1f, 0f, -3f));
        var high = new Aabb(new Vector3(-1f, -40f, 104f), new Vector3(1f, -38f, 106f));
        Vector3 ndc = Ndc(high.Centre, c.ProjectionMatrix);
        Assert.True(ndc.Z < 1f, "the projection alone would keep the box beyond the far distance");
        Assert.False(c.ViewFrustum().Intersects(high));
        Assert.True(c.ViewFrustum().Intersects(new Aabb(new Vector3(-1f, -40f, 90f), new Vector3(1f, -38f, 92f))));
    }
}
