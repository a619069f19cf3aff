using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

/// <summary>The calls before a camera draws an object, cameras drawn on request, and what goes with them.</summary>
[Collection(RenderingCollection.Name)]
public class DrawHookTests
{
    /// <summary>Writes down every call it gets; can draw another camera from its call (not from that camera's own), or throw.</summary>
    private sealed class Watcher : Behaviour
    {
        public readonly List<Camera> Calls = new();
        public Camera? DrawFromHere;
        public Action<Camera>? OnCall;
        public bool Throw;

        protected internal override void OnBeforeDrawn(Camera camera)
        {
            Calls.Add(camera);
            OnCall?.Invoke(camera);
            if (Throw) throw new InvalidOperationException("a broken watcher");
            if (DrawFromHere != null && camera != DrawFromHere) DrawFromHere.Render(); // not from within its own drawing
        }
    }

    /// <summary>Notes the cameras drawn on request, and writes every drawing to <see cref="Log"/> where one is given.</summary>
    private sealed class RecordingDrawer : ICameraDrawer
    {
        public readonly List<Camera> Drawn = new();
        public List<string>? Log;

        public void DrawNow(Camera camera)
        {
            Drawn.Add(camera);
            Log?.Add($"{camera.Name} drawn now");
        }

        public void DrawInTurn(Camera camera, int turn) => Log?.Add($"{camera.Name} drawn in turn {turn}");
    }

    private static Watcher Watched(string name, Vector3 at, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Material = new Material(Colour.Red);
        return o.AddComponent<Watcher>();
    }

    private static Camera LookingAlongZ(string name = "Camera")
    {
        var c = new SceneObject(name).AddComponent<Camera>();
        c.FarClip = 100f;
        return c;
    }

    [Fact]
    public void Only_the_behaviours_of_enabled_renderers_the_camera_sees_in_its_view_are_called()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        Camera c = LookingAlongZ();
        c.CullingMask = ~(1 << 6);
        Watcher ahead = Watched("ahead", new Vector3(0f, 0f, 10f));
        Watcher behind = Watched("behind", new Vector3(0f, 0f, -10f));
        Watcher tooFar = Watched("too far", new Vector3(0f, 0f, 150f));
        Watcher hiddenLayer = Watched("on a hidden layer", new Vector3(1f, 0f, 10f), layer: 6);
        Watcher rendererOff = Watched("renderer off", new Vector3(-1f, 0f, 10f));
        rendererOff.GetComponent<MeshRenderer>()!.Enabled = false;
        Watcher switchedOff = Watched("behaviour off", new Vector3(0f, 1f, 10f));
        switchedOff.Enabled = false;

        world.BeforeDrawing(c);

        Assert.Equal([c], ahead.Calls);
        Assert.All(new[] { behind, tooFar, hiddenLayer, rendererOff, switchedOff }, w => Assert.Empty(w.Calls));
        // a scissor that leaves the object's part of the picture out leaves its call out too
        c.Scissor = new ScreenRect(0f, 0f, 0.2f, 0.2f);
        world.BeforeDrawing(c);
        Assert.Single(ahead.Calls);
    }

    [Fact]
    public void A_frame_s_cameras_are_drawn_in_depth_order_each_after_the_calls_of_what_it_sees_and_only_of_that()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        var log = new List<string>();
        var drawer = new RecordingDrawer { Log = log };
        world.Drawer = drawer; // as the host has it: the cameras drawn on request go to the same drawer
        Camera main = LookingAlongZ("main");
        Camera overlay = LookingAlongZ("overlay"); // a weapon camera's kind: over the main one, a few metres deep
        overlay.Depth = 1f;
        overlay.FarClip = 4f;
        Camera under = LookingAlongZ("under");
        under.Depth = -1f;
        under.CullingMask = ~(1 << 6);
        Watcher pond = Watched("pond", new Vector3(0f, 0f, 10f));               // main and under see it
        Watcher close = Watched("close", new Vector3(0f, 0f, 2f), layer: 6);   // main and overlay
        Watcher behind = Watched("behind", new Vector3(0f, 0f, -10f));          // none
        foreach (Watcher w in new[] { pond, close, behind }) w.OnCall = camera => log.Add($"{w.Name} for {camera.Name}");
        // the pond draws a camera of its own from its call, as a mirror does: drawn before the camera that sees it begins
        Camera reflection = LookingAlongZ("reflection");
        reflection.Enabled = false;
        reflection.CullingMask = 1 << 7; // it sees none of the watchers
        pond.DrawFromHere = reflection;

        world.DrawCameras(drawer);

        Assert.Equal([
            "pond for under", "reflection drawn now", "under drawn in turn 0",
            "pond for main", "reflection drawn now", "close for main", "main drawn in turn 1",
            "close for overlay", "overlay drawn in turn 2",
        ], log);
    }

    [Fact]
    public void A_behaviour_that_throws_is_logged_and_the_others_are_still_called()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        Camera c = LookingAlongZ();
        Watcher broken = Watched("broken", new Vector3(0f, 0f, 10f));
        broken.Throw = true;
        Watcher fine = Watched("fine", new Vector3(0f, 0f, 12f));
        using var log = new LogCapture();
        world.BeforeDrawing(c);
        Assert.Single(fine.Calls);
        Assert.Contains(log.Errors, e => e.Contains("broken (Watcher): before drawn failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_camera_drawn_on_request_calls_what_it_sees_first_then_the_host_draws_it_even_while_disabled()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        var drawer = new RecordingDrawer();
        world.Drawer = drawer;
        Camera main = LookingAlongZ("main");
        Camera extra = LookingAlongZ("extra");
        extra.Enabled = false;
        Watcher seen = Watched("seen", new Vector3(0f, 0f, 10f));
        seen.DrawFromHere = extra;

        world.BeforeDrawing(main);

        // main's walk calls the watcher, which draws extra: extra's own walk calls it again, then the host draws extra
        Assert.Equal([main, extra], seen.Calls);
        Assert.Equal([extra], drawer.Drawn);
        Assert.DoesNotContain(extra, world.ActiveCameras);

        world.Drawer = null; // without a window, a camera drawn on request only makes its calls
        seen.DrawFromHere = null;
        extra.Render();
        Assert.Equal([main, extra, extra], seen.Calls);
    }

    [Fact]
    public void A_behaviour_switched_off_in_a_walk_within_a_walk_is_left_out_and_the_rest_are_called_once_each()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        Camera main = LookingAlongZ("main");
        Camera inner = LookingAlongZ("inner");
        inner.Enabled = false;
        Watcher first = Watched("first", new Vector3(0f, 0f, 10f));
        Watcher second = Watched("second", new Vector3(0f, 0f, 11f));
        Watcher third = Watched("third", new Vector3(0f, 0f, 12f));
        // called for the main camera, the first switches the second off and then draws the inner camera,
        // whose walk begins while the main one is half way through
        first.DrawFromHere = inner;
        first.OnCall = camera => { if (camera == main) second.Enabled = false; };

        world.BeforeDrawing(main);

        Assert.Equal([main, inner], first.Calls);
        Assert.Empty(second.Calls);
        Assert.Equal([inner, main], third.Calls);

        // the gap is closed before the next walk, which calls each of the others once more
        first.DrawFromHere = null;
        world.BeforeDrawing(main);
        Assert.Equal(3, first.Calls.Count);
        Assert.Equal(3, third.Calls.Count);
        Assert.Empty(second.Calls);
    }

    [Fact]
    public void Named_texture_and_matrix_properties_are_kept_by_the_material_and_copied_with_it()
    {
        var m = new Material(Colour.White) { Shader = SurfaceShader.Water };
        Assert.True(m.HasProperty(SurfaceShader.ReflectionTexture));
        Assert.True(m.HasProperty(SurfaceShader.ReflectionMatrix));
        Assert.False(new Material().HasProperty(SurfaceShader.ReflectionTexture));
        Assert.Null(m.GetTexture(SurfaceShader.ReflectionTexture));
        Assert.False(m.TryGetMatrix(SurfaceShader.ReflectionMatrix, out Matrix4x4 none));
        Assert.Equal(Matrix4x4.Identity, none);

        var texture = new RenderTexture(8, 8);
        Matrix4x4 matrix = Matrix4x4.CreateTranslation(1f, 2f, 3f);
        m.SetTexture(SurfaceShader.ReflectionTexture, texture);
        m.SetMatrix(SurfaceShader.ReflectionMatrix, matrix);
        Material copy = m.Copy();
        m.SetMatrix(SurfaceShader.ReflectionMatrix, Matrix4x4.Identity);
        m.SetTexture(SurfaceShader.ReflectionTexture, null);

        Assert.Null(m.GetTexture(SurfaceShader.ReflectionTexture));
        Assert.Same(texture, copy.GetTexture(SurfaceShader.ReflectionTexture));
        Assert.True(copy.TryGetMatrix(SurfaceShader.ReflectionMatrix, out Matrix4x4 copied));
        Assert.Equal(matrix, copied);
        Assert.Same(SurfaceShader.Water, copy.Shader);
    }

    [Fact]
    public void Render_textures_given_up_are_handed_to_the_host_once_each()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        var a = new RenderTexture(4, 4);
        var b = new RenderTexture(4, 4);
        world.Release(a);
        world.Release(b);
        Assert.True(world.TryTakeReleased(out RenderTexture? first));
        Assert.True(world.TryTakeReleased(out RenderTexture? second));
        Assert.False(world.TryTakeReleased(out _));
        Assert.Equal([a, b], new[] { first, second });
    }

    [Fact]
    public void Every_component_has_its_own_number_and_a_copy_gets_a_new_one()
    {
        _ = new HeadlessHost();
        var o = new SceneObject("numbered");
        Camera c = o.AddComponent<Camera>();
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        SceneObject copy = SceneObject.Copy(o);
        int[] numbers = [c.InstanceNumber, r.InstanceNumber, copy.GetComponent<Camera>()!.InstanceNumber, copy.GetComponent<MeshRenderer>()!.InstanceNumber];
        Assert.Equal(numbers.Length, numbers.Distinct().Count());
    }
}
