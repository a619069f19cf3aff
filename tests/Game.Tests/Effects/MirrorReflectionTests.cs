/*
 * Checks a mirror's planar reflection by calling the render world as a frame would and looking at
 * what it asks the drawer to draw. World builds a host with a 1280 × 720 screen and a Recorder as
 * drawer; its helpers make mirrors and viewers. BeforeDrawing on a viewer leads the mirror to set
 * up its reflection camera and call DrawNow, where Recorder copies the state of that moment. Tests
 * compare those copies with the state left after the pass, with the mirror's material, or with
 * reflection cameras found by name. CountingDrawer takes the Recorder's place where allocations
 * are measured.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Effects;

namespace Quarry.Game.Tests.Effects;

/// <summary>
/// The mirror's reflection without a window: the host's drawer is a recorder that notes, for every camera
/// drawn on request, how the camera and the render world stood at that moment.
/// </summary>
public class MirrorReflectionTests
{
    /// <summary>
    /// Holds the values as they stood during the draw, since the mirror restores the settings and
    /// moves its camera once the pass is over. Camera is a reference: what is read through it later
    /// is the state after the pass.
    /// </summary>
    private sealed record Drawing(Camera Camera, Matrix4x4 View, Matrix4x4 Projection, Vector3 Position, Vector3 Euler,
        int CullingMask, RenderTexture? Target, ScreenRect Scissor, bool InvertedWinding, int PixelLights);

    private sealed class Recorder(RenderWorld world) : ICameraDrawer
    {
        public readonly List<Drawing> Drawn = new();
        /// <summary>Every camera drawn, on request or in its turn, in the order they were.</summary>
        public readonly List<Camera> Sequence = new();
        /// <summary>
        /// Runs after the drawing is noted, so a hook that throws still leaves its entry in Drawn.
        /// The failure test counts on that.
        /// </summary>
        public Action<Camera>? Also;

        public void DrawNow(Camera c)
        {
            Drawn.Add(new Drawing(c, c.ViewMatrix, c.ProjectionMatrix, c.Transform.Position, c.Transform.EulerAngles,
                c.CullingMask, c.Target, c.Scissor, world.InvertedWinding, world.PixelLightCount));
            Sequence.Add(c);
            Also?.Invoke(c);
        }

        /// <summary>
        /// Ordinary camera turns go into Sequence but not into Drawn, which keeps Drawn to the
        /// draws made on request.
        /// </summary>
        public void DrawInTurn(Camera c, int turn) => Sequence.Add(c);
    }

    /// <summary>A behaviour that notes which cameras were about to draw its object.</summary>
    private sealed class Seen : Behaviour
    {
        /// <summary>
        /// Shows that a camera reached the object even when the mirror on it drew nothing, which
        /// the drawer's lists cannot tell.
        /// </summary>
        public readonly List<Camera> By = new();
        protected override void OnBeforeDrawn(Camera camera) => By.Add(camera);
    }

    private sealed class World
    {
        /// <summary>
        /// The screen size is fixed because the tests divide screen points by 1280 and 720. The
        /// recorder needs the render world to read its settings, so it is made after it and then
        /// installed as the drawer.
        /// </summary>
        public World()
        {
            Host = new HeadlessHost();
            Render = Host.Runtime.GetSystem<RenderWorld>();
            Render.SetScreenSize(1280, 720);
            Drawer = new Recorder(Render);
            Render.Drawer = Drawer;
        }

        public HeadlessHost Host { get; }
        public RenderWorld Render { get; }
        public Recorder Drawer { get; }

        /// <summary>A mirror of 10 × 10 m facing up at <paramref name="at"/>, on the default layer, with a water material of its own.</summary>
        public static MirrorReflection Mirror(Vector3 at, Vector3? scale = null, string name = "Mirror")
        {
            var o = new SceneObject(name);
            o.Transform.Position = at;
            o.Transform.LocalScale = scale ?? Vector3.One;
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Plane(10f, 10f);
            r.Material = new Material(Colour.White) { Shader = SurfaceShader.Water };
            // The mirror component goes on last, when the renderer, mesh and material it works
            // with are in place.
            return o.AddComponent<MirrorReflection>();
        }

        /// <summary>A camera 3 m up and 8 m back from the origin, looking down at it.</summary>
        public static Camera Viewer(string name = "Viewer", Vector3? at = null, float yaw = 0f, float roll = 0f)
        {
            var o = new SceneObject(name);
            o.Transform.Position = at ?? new Vector3(0f, 3f, -8f);
            // From 3 m up and 8 m back the origin lies about 20.6 degrees below the horizon, so a
            // pitch of 20 puts it near the middle of the picture.
            o.Transform.EulerAngles = new Vector3(20f, yaw, roll);
            return o.AddComponent<Camera>();
        }
    }

    /// <summary>
    /// Must match the name the mirror gives its camera letter for letter. It joins the numbers of
    /// mirror and viewer, so each pair has a name of its own and a missing camera can be shown by a
    /// failed search.
    /// </summary>
    private static string ReflectionCameraName(MirrorReflection mirror, Camera camera) =>
        $"Mirror Refl Camera id{mirror.InstanceNumber} for {camera.InstanceNumber}";

    private static Material MaterialOf(MirrorReflection mirror) => mirror.GetComponent<MeshRenderer>()!.Material!;

    /// <summary>
    /// Compares by the distance between the two points, not axis by axis.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    /// <summary>
    /// Compares element by element with an absolute tolerance and names the first element that
    /// differs, printing both matrices.
    /// </summary>
    private static void AssertClose(in Matrix4x4 expected, in Matrix4x4 actual, float tolerance = 1e-4f)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) <= tolerance, $"element ({r}, {c}): expected {expected[r, c]}, found {actual[r, c]}\n{expected}\n{actual}");
    }

    // ---- the reflection matrix --------------------------------------------------------------------

    [Fact]
    public void The_plane_y_0_with_the_default_offset_is_0_1_0_minus_0_07_and_takes_1_2_3_to_1_minus_1_86_3()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera c = World.Viewer();
        w.Render.BeforeDrawing(c);

        // The point (1, 2, 3) is 2 − 0.07 = 1.93 above the plane, so it goes down by twice that: 2
        // − 3.86 = −1.86.
        Matrix4x4 m = MirrorReflection.CalculateReflectionMatrix(new Vector4(0f, 1f, 0f, -0.07f));
        AssertClose(new Vector3(1f, -1.86f, 3f), Vector3.Transform(new Vector3(1f, 2f, 3f), m));
        // the reflection camera's view is the viewer's after that reflection: the plane it used was (0, 1, 0, −0.07)
        Drawing d = Assert.Single(w.Drawer.Drawn);
        // Vectors are rows here, so the reflected view is the reflection times the viewer's view.
        // Multiplying by the inverse of the viewer's view cancels it and leaves the reflection
        // itself.
        Assert.True(Matrix4x4.Invert(c.ViewMatrix, out Matrix4x4 worldFromViewer));
        AssertClose(m, d.View * worldFromViewer);
        Assert.Equal(0.07f, mirror.m_ClipPlaneOffset);
    }

    /// <summary>
    /// The normals have unit length, which the distance formula requires. The rows cover an axis
    /// plane, slanted planes, offsets of both signs and a plane through the origin.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Planes => new()
    {
        { Vector3.UnitY, -0.07f, new Vector3(1f, 2f, 3f) },
        { Vector3.Normalize(new Vector3(1f, 1f, 0f)), 2f, new Vector3(-3f, 0.5f, 4f) },
        { Vector3.Normalize(new Vector3(0.2f, -0.5f, 0.8f)), -1.5f, new Vector3(7f, -2f, 1f) },
        { Vector3.UnitX, 0f, new Vector3(5f, 5f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void The_reflection_matrix_puts_each_point_as_far_behind_the_plane_as_it_stood_in_front(Vector3 normal, float d, Vector3 point)
    {
        Matrix4x4 m = MirrorReflection.CalculateReflectionMatrix(new Vector4(normal, d));
        // The signed distance is dot(normal, point) + d, and the point moves back by twice that
        // along the normal. With normal X and d = 0, (5, 5, 5) goes to (−5, 5, 5).
        Vector3 expected = point - 2f * (Vector3.Dot(normal, point) + d) * normal;
        AssertClose(expected, Vector3.Transform(point, m));
        AssertClose(point, Vector3.Transform(expected, m)); // and back again
        // TransformNormal leaves out the translation, so this checks the turning part alone: the
        // plane's normal has to flip.
        AssertClose(-normal, Vector3.TransformNormal(normal, m));
    }

    // ---- the reflection camera during the pass ----------------------------------------------------

    [Fact]
    public void The_reflection_is_drawn_from_below_the_plane_with_the_winding_turned_round_without_pixel_lights_and_without_the_water_layer()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        // Leaves out a layer of the test's choosing, so the mask check further down shows that
        // this setting and the removal of the water layer both apply.
        mirror.m_ReflectLayers = ~(1 << 7);
        // Yaw and roll are given so that the test can tell them apart from the pitch, the one
        // angle the reflection camera drops.
        Camera c = World.Viewer(yaw: 30f, roll: 5f);
        // A count other than zero makes both the switch to 0 during the pass and the return to 3
        // afterwards visible.
        w.Render.PixelLightCount = 3;

        w.Render.BeforeDrawing(c);

        Drawing d = Assert.Single(w.Drawer.Drawn);
        Camera r = d.Camera;
        Assert.Equal(ReflectionCameraName(mirror, c), r.Name);
        Assert.False(r.Enabled); // drawn only when asked
        // from the viewer's place mirrored in the plane (0.07 up), turned as the viewer is but level
        AssertClose(new Vector3(0f, -3f + 0.14f, -8f), d.Position);
        // The viewer pitches down by 20 degrees, yet the reflection camera has 0 here. The last
        // argument is the number of decimals compared.
        Assert.Equal(0f, d.Euler.X, 3);
        Assert.Equal(30f, d.Euler.Y, 3);
        Assert.Equal(5f, d.Euler.Z, 3);
        Assert.Equal(~(1 << 7) & ~(1 << MirrorReflection.WaterLayer), d.CullingMask);
        Assert.True(d.InvertedWinding);
        Assert.Equal(0, d.PixelLights);
        Assert.NotNull(d.Target);
        // The far distances are equal because the mirror's reach was left at its unlimited
        // default.
        Assert.Equal(c.FarClip, r.FarClip);
        Assert.Equal(c.FieldOfView, r.FieldOfView);
        Assert.Equal(c.Aspect, r.Aspect);

        // the near plane is the mirror's, pushed up by the offset: above it is drawn, below it is cut away
        Matrix4x4 clip = d.View * d.Projection;
        // In clip space the near plane is where Z equals −W, and a point with a smaller Z is cut.
        // The point at height 0.07 lies on the offset plane, so its Z must come out as −W.
        Vector4 on = Vector4.Transform(new Vector4(1f, 0.07f, 2f, 1f), clip);
        Vector4 above = Vector4.Transform(new Vector4(1f, 1f, 2f, 1f), clip);
        Vector4 below = Vector4.Transform(new Vector4(1f, -1f, 2f, 1f), clip);
        Assert.Equal(-on.W, on.Z, 3);
        Assert.True(above.Z > -above.W, "what stands above the water is cut from its reflection");
        Assert.True(below.Z < -below.W, "what lies under the water shows in its reflection");

        // after the pass everything is as it was, and the reflection camera stands where the viewer does
        Assert.False(w.Render.InvertedWinding);
        // Read from the render world itself, not from the recorded drawing, which holds the 0 used
        // during the pass.
        Assert.Equal(3, w.Render.PixelLightCount);
        AssertClose(c.Transform.Position, r.Transform.Position);
    }

    [Fact]
    public void With_pixel_lights_allowed_the_reflection_keeps_them()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        // With the switch off the count of 2 has to reach the drawing unchanged, as well as still
        // stand afterwards.
        mirror.m_DisablePixelLights = false;
        w.Render.PixelLightCount = 2;
        w.Render.BeforeDrawing(World.Viewer());
        Assert.Equal(2, Assert.Single(w.Drawer.Drawn).PixelLights);
        Assert.Equal(2, w.Render.PixelLightCount);
    }

    [Fact]
    public void The_reflection_draws_the_props_in_their_far_shapes_and_the_viewer_keeps_its_own()
    {
        var w = new World();
        World.Mirror(Vector3.Zero);
        Camera c = World.Viewer();
        w.Render.BeforeDrawing(c);
        // The flag belongs to the camera, so it is read from the reflection's camera and from the
        // viewer separately.
        Assert.True(Assert.Single(w.Drawer.Drawn).Camera.DrawsFarShapes);
        Assert.False(c.DrawsFarShapes);
    }

    [Fact]
    public void The_reflection_is_drawn_only_where_the_mirror_is_on_the_viewer_s_picture()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera c = World.Viewer();
        w.Render.BeforeDrawing(c);
        ScreenRect cut = Assert.Single(w.Drawer.Drawn).Scissor;
        ScreenRect mirrorOnScreen = c.PictureRectOf(mirror.GetComponent<MeshRenderer>()!.WorldBounds);
        // The cut may be larger than the mirror's rectangle but must contain it on all four sides,
        // or part of the visible water would lack its reflection.
        Assert.True(cut.Y <= mirrorOnScreen.Y && cut.Bottom >= mirrorOnScreen.Bottom && cut.X <= mirrorOnScreen.X && cut.Right >= mirrorOnScreen.Right);
        // The rectangle is in fractions of the picture and Y counts from the top, so more than the
        // top fifth has to be left undrawn. A cut covering the full picture would pass the check
        // above but fail here.
        Assert.True(cut.Y > 0.2f, $"the sky above the mirror is drawn into the reflection too ({cut})");
    }

    // ---- what the material is given ---------------------------------------------------------------

    [Fact]
    public void The_material_is_given_the_texture_and_the_matrix_that_finds_each_point_of_the_mirror_where_the_viewer_sees_it()
    {
        var w = new World();
        // The mirror is moved off the origin and then turned, so a matrix that ignored its
        // placement would give wrong coordinates.
        MirrorReflection mirror = World.Mirror(new Vector3(2f, 0.5f, 1f));
        mirror.Transform.EulerAngles = new Vector3(0f, 25f, 0f);
        Camera c = World.Viewer();
        w.Render.BeforeDrawing(c);

        Material m = MaterialOf(mirror);
        Drawing d = Assert.Single(w.Drawer.Drawn);
        Assert.Same(d.Target, m.GetTexture(SurfaceShader.ReflectionTexture));
        Assert.Equal("__MirrorReflection" + mirror.InstanceNumber, d.Target!.Name);
        // 256 is the size a mirror starts with, as the test sets none.
        Assert.Equal((256, 256), (d.Target.Width, d.Target.Height));
        Assert.True(m.TryGetMatrix(SurfaceShader.ReflectionMatrix, out Matrix4x4 t));
        // The plane reaches 5 m to each side of its middle, so the three local points lie on it,
        // two of them off both axes.
        foreach (Vector3 local in new[] { Vector3.Zero, new Vector3(4f, 0f, -3f), new Vector3(-2f, 0f, 4.5f) })
        {
            // The matrix takes points of the mirror's own space to homogeneous coordinates;
            // dividing by W gives the place in the texture.
            Vector4 uv = Vector4.Transform(new Vector4(local, 1f), t);
            Vector3 screen = c.WorldToScreenPoint(mirror.Transform.TransformPoint(local));
            Assert.Equal(screen.X / 1280f, uv.X / uv.W, 3);
            // Screen points count Y from the bottom and the texture from the top, hence 1 − Y /
            // 720: a point at screen height 180 belongs at 0.75.
            Assert.Equal(1f - screen.Y / 720f, uv.Y / uv.W, 3);
        }
    }

    public static TheoryData<Vector3> Scales => new() { new Vector3(2f, 2f, 2f), new Vector3(3f, 1f, 0.5f) };

    [Theory]
    [MemberData(nameof(Scales))]
    public void A_scaled_mirror_is_given_the_same_matrix_as_one_of_scale_1(Vector3 scale)
    {
        // Builds a fresh world for each scale, so the two matrices come from equal setups that
        // differ in the mirror's scale alone.
        Matrix4x4 MatrixAt(Vector3 s)
        {
            var w = new World();
            MirrorReflection mirror = World.Mirror(new Vector3(1f, 0f, 2f), s);
            w.Render.BeforeDrawing(World.Viewer());
            Assert.True(MaterialOf(mirror).TryGetMatrix(SurfaceShader.ReflectionMatrix, out Matrix4x4 t));
            return t;
        }

        // Equal matrices mean that the mirror's scale is left out of what the material gets. The
        // second set of scales is uneven, so a correction by one common factor would not pass.
        AssertClose(MatrixAt(Vector3.One), MatrixAt(scale));
    }

    // ---- when nothing is drawn --------------------------------------------------------------------

    public static TheoryData<string> WaysToDrawNothing => new() { "no material", "renderer disabled", "mirror disabled" };

    [Theory]
    [MemberData(nameof(WaysToDrawNothing))]
    public void A_mirror_that_cannot_show_draws_no_reflection_and_changes_no_setting(string how)
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        MeshRenderer r = mirror.GetComponent<MeshRenderer>()!;
        // Kept before the switch, because one case takes the material off the renderer and the
        // last checks still need it.
        Material material = r.Material!;
        switch (how)
        {
            case "no material": r.Material = null; break;
            case "renderer disabled": r.Enabled = false; break;
            default: mirror.Enabled = false; break;
        }
        Camera c = World.Viewer();
        w.Render.PixelLightCount = 4;

        w.Render.BeforeDrawing(c);

        Assert.Empty(w.Drawer.Drawn);
        Assert.Equal(4, w.Render.PixelLightCount);
        Assert.False(w.Render.InvertedWinding);
        // Goes further than an empty drawing list: the reflection camera must not even have been
        // created.
        Assert.Null(SceneObject.Find(ReflectionCameraName(mirror, c)));
        Assert.Null(material.GetTexture(SurfaceShader.ReflectionTexture));
        Assert.False(material.TryGetMatrix(SurfaceShader.ReflectionMatrix, out _));
    }

    // ---- cameras and mirrors together -------------------------------------------------------------

    [Fact]
    public void Two_cameras_get_a_reflection_camera_each_drawing_into_one_texture()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera first = World.Viewer("First");
        Camera second = World.Viewer("Second", new Vector3(4f, 2f, -6f), yaw: -20f);

        // Three frames with two viewers give the six drawings counted below and show that cameras
        // and texture are reused from frame to frame.
        for (int frame = 0; frame < 3; frame++)
        {
            w.Render.BeforeDrawing(first);
            w.Render.BeforeDrawing(second);
        }

        Assert.Equal(6, w.Drawer.Drawn.Count);
        // Distinct keeps the order of first appearance, so the names can be compared in the order
        // the viewers were drawn.
        Camera[] reflectionCameras = w.Drawer.Drawn.Select(d => d.Camera).Distinct().ToArray();
        Assert.Equal([ReflectionCameraName(mirror, first), ReflectionCameraName(mirror, second)], reflectionCameras.Select(r => r.Name));
        Assert.Single(w.Drawer.Drawn.Select(d => d.Target).Distinct());
        // each frame the texture holds the last camera's reflection, and the matrix its view
        Assert.True(MaterialOf(mirror).TryGetMatrix(SurfaceShader.ReflectionMatrix, out Matrix4x4 t));
        // The mirror stands at the origin, so its local zero is the world's origin too. The second
        // viewer, drawn last, is the one whose view the matrix must match.
        Vector4 uv = Vector4.Transform(new Vector4(Vector3.Zero, 1f), t);
        Assert.Equal(second.WorldToScreenPoint(Vector3.Zero).X / 1280f, uv.X / uv.W, 3);
    }

    [Fact]
    public void A_mirror_seen_in_another_mirror_s_reflection_draws_none_of_its_own_in_that_pass()
    {
        var w = new World();
        MirrorReflection water = World.Mirror(Vector3.Zero, name: "Water");
        // a second mirror above the water, where the water's reflection sees it
        MirrorReflection panel = World.Mirror(new Vector3(0f, 2f, 6f), name: "Panel");
        // Without this witness the test could pass simply because the water's reflection never saw
        // the panel.
        Seen panelSeen = panel.SceneObject.AddComponent<Seen>();
        Camera c = World.Viewer();

        w.Render.BeforeDrawing(c);

        Camera waterReflection = SceneObject.Find(ReflectionCameraName(water, c))!.GetComponent<Camera>()!;
        Camera panelReflection = SceneObject.Find(ReflectionCameraName(panel, c))!.GetComponent<Camera>()!;
        // the water's reflection did reach the panel, and the panel drew nothing for it
        Assert.Contains(waterReflection, panelSeen.By);
        // Exactly two drawings, in the order the mirrors were made. A reflection within a
        // reflection would add further entries.
        Assert.Equal([waterReflection, panelReflection], w.Drawer.Drawn.Select(d => d.Camera));
        // A nested pass would have left a camera under one of these two names, with a reflection
        // camera in the viewer's part.
        Assert.Null(SceneObject.Find(ReflectionCameraName(panel, waterReflection)));
        Assert.Null(SceneObject.Find(ReflectionCameraName(water, panelReflection)));
    }

    [Fact]
    public void In_a_frame_each_camera_that_sees_the_water_has_its_reflection_drawn_before_it_begins()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera first = World.Viewer("First");
        Camera second = World.Viewer("Second", new Vector3(4f, 2f, -6f), yaw: -20f);
        // The depths of 1 and 2 put the second and third cameras after the first, which keeps its
        // default. The expected sequence follows that order.
        second.Depth = 1f;
        Camera away = World.Viewer("Away", yaw: 180f); // the water is behind it
        away.Depth = 2f;

        // DrawCameras runs a whole frame, including each camera's calls before drawing, so
        // BeforeDrawing is not called by hand here.
        w.Render.DrawCameras(w.Drawer);

        Camera ReflectionOf(Camera c) => SceneObject.Find(ReflectionCameraName(mirror, c))!.GetComponent<Camera>()!;
        // The camera turned by 180 degrees has its turn but no reflection before it, because the
        // water is out of its sight.
        Assert.Equal([ReflectionOf(first), first, ReflectionOf(second), second, away], w.Drawer.Sequence);
    }

    // ---- its life --------------------------------------------------------------------------------

    [Fact]
    public void Switched_off_it_lets_its_texture_and_cameras_go_and_the_water_shows_its_own_colour_until_it_is_switched_on_and_seen_again()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera c = World.Viewer();
        w.Render.BeforeDrawing(c);
        // The old texture and camera object are held across the switch, so the test can tell a
        // newly made texture from the old one and see the object destroyed.
        RenderTexture first = Assert.Single(w.Drawer.Drawn).Target!;
        SceneObject reflection = SceneObject.Find(ReflectionCameraName(mirror, c))!;

        mirror.Enabled = false;
        Assert.True(reflection.IsDestroyed);
        Assert.Null(MaterialOf(mirror).GetTexture(SurfaceShader.ReflectionTexture));

        mirror.Enabled = true;
        // Switching the mirror on does not draw by itself; the texture appears with the next
        // viewer that is about to be drawn.
        w.Render.BeforeDrawing(c);
        RenderTexture second = w.Drawer.Drawn[^1].Target!;
        Assert.NotSame(first, second);
        Assert.Same(second, MaterialOf(mirror).GetTexture(SurfaceShader.ReflectionTexture));
        Assert.False(SceneObject.Find(ReflectionCameraName(mirror, c))!.IsDestroyed);
    }

    [Fact]
    public void A_new_texture_size_replaces_the_texture_at_the_next_reflection_and_an_impossible_one_is_logged_once()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera c = World.Viewer();
        w.Render.BeforeDrawing(c);
        mirror.m_TextureSize = 128;
        w.Render.BeforeDrawing(c);
        RenderTexture smaller = w.Drawer.Drawn[^1].Target!;
        Assert.Equal((128, 128), (smaller.Width, smaller.Height));
        Assert.NotSame(w.Drawer.Drawn[0].Target, smaller);
        Assert.Same(smaller, MaterialOf(mirror).GetTexture(SurfaceShader.ReflectionTexture));

        // Capturing starts after the two valid sizes, so the single expected error belongs to the
        // size of 0.
        using var log = new LogCapture();
        mirror.m_TextureSize = 0;
        // Three passes with the same bad size must log one error in all, and each still draws, at
        // 256.
        for (int i = 0; i < 3; i++) w.Render.BeforeDrawing(c);
        Assert.Single(log.Errors);
        Assert.Equal(256, w.Drawer.Drawn[^1].Target!.Width);
        // One drawing at 256, one at 128 and three with the impossible size.
        Assert.Equal(5, w.Drawer.Drawn.Count);
    }

    [Fact]
    public void The_reflection_camera_of_a_camera_that_is_gone_goes_when_a_new_camera_comes()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera gone = World.Viewer("Bullet camera");
        w.Render.BeforeDrawing(gone);
        SceneObject itsReflection = SceneObject.Find(ReflectionCameraName(mirror, gone))!;
        // Destroying the viewer is not what the test expects to remove its reflection camera; the
        // check comes after a new viewer has been seen, which is when the mirror clears up.
        gone.SceneObject.Destroy();

        Camera next = World.Viewer("Next");
        w.Render.BeforeDrawing(next);

        Assert.True(itsReflection.IsDestroyed);
        Assert.NotNull(SceneObject.Find(ReflectionCameraName(mirror, next)));
    }

    /// <summary>
    /// Counts calls without storing anything. Recorder makes a record and grows its lists for each
    /// drawing, which would itself show up in the allocation test.
    /// </summary>
    private sealed class CountingDrawer : ICameraDrawer
    {
        public int Drawn, Turns;
        public void DrawNow(Camera camera) => Drawn++;
        public void DrawInTurn(Camera camera, int turn) => Turns++;
    }

    [Fact]
    public void Reflections_frame_after_frame_allocate_nothing_once_warm()
    {
        var w = new World();
        var counter = new CountingDrawer();
        w.Render.Drawer = counter;
        World.Mirror(Vector3.Zero, name: "Water");
        World.Mirror(new Vector3(0f, 2f, 6f), name: "Panel");
        Camera first = World.Viewer("First"), second = World.Viewer("Second", new Vector3(3f, 2f, -7f));
        // The warm-up creates the four reflection cameras and the two textures and lets lists
        // reach their sizes, through both of the paths that are measured below.
        for (int i = 0; i < 10; i++)
        {
            w.Render.BeforeDrawing(first);
            w.Render.BeforeDrawing(second);
            w.Render.DrawCameras(counter);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            w.Render.BeforeDrawing(first);
            w.Render.BeforeDrawing(second);
        }
        // and whole frames of both cameras, each with its calls before drawing
        for (int i = 0; i < 100; i++) w.Render.DrawCameras(counter);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two mirrors and two viewers make 4 drawings a round. The rounds are 10 × 2 in the
        // warm-up, as BeforeDrawing and DrawCameras each bring one, then 200 and 100: 320 in all.
        Assert.Equal(4 * 320, counter.Drawn);
        // Turns come from DrawCameras alone: 10 warm-up frames and 100 measured ones, with two
        // cameras in each.
        Assert.Equal(2 * 110, counter.Turns);
    }

    [Fact]
    public void A_reflection_that_fails_to_draw_puts_every_setting_back_and_the_next_one_is_drawn()
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        Camera c = World.Viewer();
        w.Render.PixelLightCount = 2;
        // Fails in the middle of the pass, after the mirror has changed the winding and the light
        // count, so restoring them has to work on an exception too.
        w.Drawer.Also = _ => throw new InvalidOperationException("the GPU went away");
        using (var log = new LogCapture())
        {
            // The exception must not come through to the caller; it is expected in the log
            // instead.
            w.Render.BeforeDrawing(c);
            Assert.Contains(log.Errors, e => e.Contains("the GPU went away", StringComparison.Ordinal));
        }
        Assert.False(w.Render.InvertedWinding);
        Assert.Equal(2, w.Render.PixelLightCount);

        w.Drawer.Also = null;
        w.Render.BeforeDrawing(c);
        // The failed attempt counts as well, since the recorder notes a drawing before its hook
        // throws.
        Assert.Equal(2, w.Drawer.Drawn.Count);
        Assert.NotNull(MaterialOf(mirror).GetTexture(SurfaceShader.ReflectionTexture));
    }

    // ---- how far the reflection draws ----------------------------------------------------------

    /// <summary>The viewer's far distance, the mirror's reach, and the far distance its reflection is drawn to.</summary>
    public static TheoryData<float, float, float> Reaches => new()
    {
        { 300f, 40f, 40f }, // nearer than the viewer sees: the reflection stops there
        { 300f, 500f, 300f }, // farther: no farther than the viewer sees
        { 300f, float.PositiveInfinity, 300f }, // unlimited, as a mirror starts
        { 300f, 0.1f, 300f }, // inside the viewer's near distance: a reach the lens cannot keep is not used
    };

    [Theory]
    [MemberData(nameof(Reaches))]
    public void The_reflection_is_drawn_no_farther_than_the_mirrors_reach_and_the_viewers_far_distance(float viewerFar, float reach, float drawnTo)
    {
        var w = new World();
        MirrorReflection mirror = World.Mirror(Vector3.Zero);
        mirror.Reach = reach;
        Camera c = World.Viewer();
        // Set explicitly because the row with a reach of 0.1 depends on it: that reach lies before
        // a near plane at 0.3.
        c.NearClip = 0.3f;
        c.FarClip = viewerFar;

        w.Render.BeforeDrawing(c);

        Camera r = Assert.Single(w.Drawer.Drawn).Camera;
        // The smaller of the two distances wins: a reach of 40 with a far plane at 300 gives 40,
        // and a reach of 500 gives 300.
        Assert.Equal(drawnTo, r.FarClip);
        // what stands on its line of sight beyond it is left out of the reflection's view, what stands before it is not
        Assert.True(Matrix4x4.Invert(r.ViewMatrix, out Matrix4x4 toWorld));
        Frustum seen = r.ViewFrustum();
        // Makes a box 1 m wide on the camera's line of sight, which is +Z in view space, and
        // carries its centre into the world through the inverse view.
        Aabb At(float distance)
        {
            Vector3 centre = Vector3.Transform(new Vector3(0f, 0f, distance), toWorld);
            return new Aabb(centre - new Vector3(0.5f), centre + new Vector3(0.5f));
        }
        // For a limit of 40 the boxes are centred at 35 and 45, so both stand well clear of the
        // far plane and rounding cannot decide the result.
        Assert.True(seen.Intersects(At(drawnTo - 5f)));
        Assert.False(seen.Intersects(At(drawnTo + 5f)));
    }

    [Fact]
    public void A_reach_that_is_not_above_nothing_is_refused_with_a_clear_line_and_the_last_one_kept()
    {
        MirrorReflection mirror = World.Mirror(Vector3.Zero, name: "Refused Reach Mirror");
        // A valid reach other than the default is set first, so that keeping the last value can be
        // told from falling back to unlimited.
        mirror.Reach = 60f;
        using var log = new LogCapture("Refused Reach Mirror");
        // NaN is tried as well, since a comparison with it is false and a plain test for "zero or
        // less" would let it through. Each of the three values must log a line of its own.
        foreach (float bad in new[] { 0f, -5f, float.NaN }) mirror.Reach = bad;
        Assert.Equal(3, log.Errors.Count);
        Assert.Equal(60f, mirror.Reach);
    }
}
