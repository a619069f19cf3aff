/*
 * Checks what a RenderWorld lists (renderers, prop batches, suns, cameras) and what it works out
 * from those lists: draw order, main camera, sun and screen size. Each test makes a HeadlessHost
 * first and takes the world from its runtime, because scene objects are created without naming a
 * runtime and join the current one, which the process shares. Tests then switch, destroy or copy
 * objects and read the lists back at once, so changes must show without a frame being run. Only
 * the allocation test runs frames, to settle things before it measures.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class RenderWorldTests
{
    /// <summary>
    /// Call this after the host is made, as the new object has to land in that host's runtime.
    /// Passing a parent hangs the object under it, so switching the parent off reaches this
    /// renderer too.
    /// </summary>
    private static MeshRenderer Renderer(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(Vector3.One);
        r.Material = new Material(Colour.Red);
        return r;
    }

    [Fact]
    public void Components_are_listed_while_active_and_enabled()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        MeshRenderer r = Renderer("a");
        Assert.Contains(r, world.ActiveRenderers);

        // The component's own switch and its object's switch are tried apart, since either one
        // alone must take the renderer out and put it back.
        r.Enabled = false;
        Assert.DoesNotContain(r, world.ActiveRenderers);
        r.Enabled = true;
        Assert.Contains(r, world.ActiveRenderers);

        r.SceneObject.SetActive(false);
        Assert.DoesNotContain(r, world.ActiveRenderers);
        r.SceneObject.SetActive(true);
        Assert.Contains(r, world.ActiveRenderers);

        // Destroying counts at once: no frame runs before the list is read.
        r.SceneObject.Destroy();
        Assert.DoesNotContain(r, world.ActiveRenderers);
        Assert.Empty(world.ActiveRenderers);
    }

    [Fact]
    public void A_parent_switched_off_takes_its_children_s_renderers_out()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        var parent = new SceneObject("parent");
        Renderer("child", parent);
        new SceneObject("props", parent).AddComponent<PropBatch>();
        new SceneObject("sun", parent).AddComponent<Sun>();
        new SceneObject("cam", parent).AddComponent<Camera>();
        // One of each kind is counted first, so the empty lists further down prove a removal and
        // not a failure to register.
        Assert.Single(world.ActiveRenderers);
        Assert.Single(world.ActivePropBatches);
        Assert.Single(world.ActiveSuns);
        Assert.Single(world.ActiveCameras);
        parent.SetActive(false);
        Assert.Empty(world.ActiveRenderers);
        Assert.Empty(world.ActivePropBatches);
        Assert.Empty(world.ActiveSuns);
        Assert.Empty(world.ActiveCameras);
        Assert.Null(world.Sun);
    }

    [Fact]
    public void Removing_from_the_middle_keeps_every_other_entry_findable()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        var all = Enumerable.Range(0, 6).Select(i => Renderer($"r{i}")).ToList();
        // Suppose a removal fills the gap with the last entry: r0..r5 becomes r0 r5 r2 r3 r4, then
        // r0 r5 r2 r3, then r3 r5 r2. An entry that moved but kept its old position would later
        // remove the wrong neighbour.
        all[1].Enabled = false;
        all[4].SceneObject.Destroy();
        all[0].Enabled = false;
        // Sorted by name because the order of the list is not part of what is checked.
        Assert.Equal(new[] { "r2", "r3", "r5" }, world.ActiveRenderers.Select(r => r.Name).OrderBy(n => n));
        // the moved entries must still leave cleanly
        foreach (MeshRenderer r in new[] { all[5], all[2], all[3] }) r.Enabled = false;
        Assert.Empty(world.ActiveRenderers);
        // An entry that has left must be able to come back to the emptied list.
        all[2].Enabled = true;
        Assert.Equal(all[2], Assert.Single(world.ActiveRenderers));
    }

    [Fact]
    public void Templates_are_not_listed_but_their_copies_are_and_share_the_material()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        MeshRenderer original = Renderer("tree");
        // The renderer is already listed here, so becoming a template has to take it out again.
        original.SceneObject.MakeTemplate();
        Assert.Empty(world.ActiveRenderers);

        SceneObject a = SceneObject.Copy(original.SceneObject);
        SceneObject b = SceneObject.Copy(original.SceneObject);
        Assert.Equal(2, world.ActiveRenderers.Count);
        MeshRenderer ra = a.GetComponent<MeshRenderer>()!, rb = b.GetComponent<MeshRenderer>()!;
        // Same compares references: a copy points at the very same material and mesh, so a change
        // made to the material shows on every object that uses it.
        Assert.Same(original.Material, ra.Material);
        Assert.Same(ra.Material, rb.Material);
        Assert.Same(original.Mesh, rb.Mesh);
        a.Destroy();
        Assert.Equal(rb, Assert.Single(world.ActiveRenderers));
    }

    [Fact]
    public void A_copy_of_a_live_prop_batch_is_listed_on_its_own_with_its_own_placements()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        var batch = new SceneObject("rocks").AddComponent<PropBatch>();
        batch.Mesh = MeshBuilder.Box(Vector3.One);
        batch.Add(new Vector3(1f, 0f, 0f));
        PropBatch copy = SceneObject.Copy(batch.SceneObject).GetComponent<PropBatch>()!;
        Assert.Equal(2, world.ActivePropBatches.Count);
        // The copy starts with the one placement it was copied with and gains a second. If the two
        // shared their placements, the original would count 2 as well.
        copy.Add(new Vector3(9f, 0f, 0f));
        Assert.Equal(1, batch.Count);
        Assert.Equal(2, copy.Count);
    }

    [Fact]
    public void Cameras_draw_by_depth_then_in_the_order_they_were_enabled()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        Camera Make(string name, float depth)
        {
            var c = new SceneObject(name).AddComponent<Camera>();
            // The camera is already enabled when its depth arrives, so the draw order cannot be
            // settled once at registration.
            c.Depth = depth;
            return c;
        }
        Camera weapon = Make("weapon", 5f);
        Camera main = Make("main", 0f);
        Camera minimap = Make("minimap", 0f);
        Camera backdrop = Make("backdrop", -3f);
        // Depths run -3, 0, 0, 5; main and minimap tie at 0, and main goes first because it was
        // enabled first.
        Assert.Equal(new[] { "backdrop", "main", "minimap", "weapon" }, world.CamerasInDrawOrder().Select(c => c.Name));

        main.Enabled = false;
        main.Enabled = true; // enabled again: now after the minimap at the same depth
        // Only the depth changes, with no switching off and on, and the order must still follow:
        // -10, -3, 0, 0.
        weapon.Depth = -10f;
        Assert.Equal(new[] { "weapon", "backdrop", "minimap", "main" }, world.CamerasInDrawOrder().Select(c => c.Name));
        backdrop.SceneObject.SetActive(false);
        Assert.Equal(new[] { "weapon", "minimap", "main" }, world.CamerasInDrawOrder().Select(c => c.Name));
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_one_tagged_for_it()
    {
        var host = new HeadlessHost();
        Assert.Null(Camera.Main);
        new SceneObject("other").AddComponent<Camera>();
        Assert.Null(Camera.Main); // untagged
        // The tag is set in the initialiser, before AddComponent, so the camera is tagged by the
        // time it is enabled.
        var first = new SceneObject("first") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var second = new SceneObject("second") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Coming back puts the first camera behind the second, so the main camera does not jump
        // back to whichever was created first.
        first.Enabled = true;
        Assert.Same(second, Camera.Main);
        second.SceneObject.Destroy();
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void The_sun_is_the_first_enabled_one()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        var a = new SceneObject("a").AddComponent<Sun>();
        var b = new SceneObject("b").AddComponent<Sun>();
        Assert.Same(a, world.Sun);
        a.Enabled = false;
        Assert.Same(b, world.Sun);
        // This sun is switched off by now, yet its direction still follows its transform. The
        // distance is compared with a small tolerance because the rotation goes through
        // floating-point trigonometry.
        a.SceneObject.Transform.Rotation = Maths.Euler(90f, 0f, 0f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, a.Direction) < 1e-5f); // tilted down, it shines down
    }

    [Fact]
    public void Reading_the_model_a_frame_allocates_nothing()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        for (int i = 0; i < 20; i++) Renderer($"r{i}");
        // Depths 3, 2, 1 make the draw order the reverse of the creation order, so the sort has
        // real work, and only the middle camera carries the main tag.
        for (int i = 0; i < 3; i++) new SceneObject($"c{i}") { Tag = i == 1 ? Camera.MainCameraTag : SceneObject.Untagged }.AddComponent<Camera>().Depth = 3 - i;
        new SceneObject("sun").AddComponent<Sun>();
        // Frames and one unmeasured reading come first, so one-time costs such as lists growing to
        // size are not counted.
        host.RunFrames(3);
        ReadModel(world); // warm
        // The counter covers this thread only, so work on other threads cannot spoil the zero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 100; f++) ReadModel(world);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Walks the lists as a frame would: cameras in order, then renderers culled by layer and
    /// frustum. It indexes instead of using foreach, because a foreach over an interface can
    /// allocate an enumerator and the test would then measure itself.
    /// </summary>
    private static float ReadModel(RenderWorld world)
    {
        float sum = 0f;
        IReadOnlyList<Camera> cams = world.CamerasInDrawOrder();
        for (int i = 0; i < cams.Count; i++)
        {
            Camera c = cams[i];
            var frustum = new Frustum(c.ViewProjectionMatrix);
            IReadOnlyList<MeshRenderer> rs = world.ActiveRenderers;
            for (int k = 0; k < rs.Count; k++)
                if (c.Sees(rs[k].SceneObject.Layer) && frustum.Intersects(rs[k].WorldBounds)) sum += 1f;
        }
        sum += world.Sun != null ? 1f : 0f;
        sum += world.MainCamera != null ? 1f : 0f;
        return sum;
    }

    [Fact]
    public void The_screen_size_ignores_a_minimised_window()
    {
        var host = new HeadlessHost();
        RenderWorld world = host.Runtime.GetSystem<RenderWorld>();
        // A headless host starts at 1280 × 720 before any size is set.
        Assert.Equal((1280, 720), (world.ScreenWidth, world.ScreenHeight));
        world.SetScreenSize(800, 600);
        // A size of zero is dropped and the last real one, 800 × 600, stays.
        world.SetScreenSize(0, 0);
        Assert.Equal((800, 600), (world.ScreenWidth, world.ScreenHeight));
    }
}
