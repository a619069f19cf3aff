/*
 * Checks a component that draws one mesh at many placements: the bounds it reports, the order in
 * which a placement's parts apply, and the mesh chosen by distance. Bounds are read after each
 * change to placements, meshes or the object's position, so a stale cached box would show. The
 * last test covers the box distance on its own.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class PropBatchTests
{
    [Fact]
    public void Bounds_cover_every_copy_and_follow_changes()
    {
        var host = new HeadlessHost();
        var batch = new SceneObject("trees").AddComponent<PropBatch>();
        batch.Mesh = MeshBuilder.Box(new Vector3(2f));
        batch.Add(new Vector3(10f, 0f, 0f));
        batch.Add(new Vector3(-5f, 0f, 3f), 0f, 2f);
        // The second copy is doubled, so it reaches 2 each way from (−5, 0, 3), while the first
        // reaches 1 from x 10: together x −7 to 11 and z −1 to 5.
        Assert.Equal(new Aabb(new Vector3(-7f, -2f, -1f), new Vector3(11f, 2f, 5f)), batch.LocalBounds);

        int version = batch.Version;
        batch[0] = Matrix4x4.CreateTranslation(0f, 20f, 0f);
        Assert.True(batch.Version > version);
        Assert.Equal(21f, batch.LocalBounds.Max.Y);

        batch.SceneObject.Transform.Position = new Vector3(100f, 0f, 0f);
        // Local bounds leave the object's own position out; world bounds add it, 100 − 7 = 93.
        Assert.Equal(93f, batch.WorldBounds.Min.X);

        batch.Mesh = MeshBuilder.Box(new Vector3(4f));
        Assert.Equal(22f, batch.LocalBounds.Max.Y); // a new mesh is measured again

        batch.RemoveAt(0);
        batch.Clear();
        Assert.Equal(0, batch.Count);
        // An emptied batch has the zero box, not the last one measured.
        Assert.Equal(default, batch.LocalBounds);
    }

    [Fact]
    public void Placements_put_scale_then_rotation_then_position()
    {
        var host = new HeadlessHost();
        var batch = new SceneObject("rocks").AddComponent<PropBatch>();
        batch.Add(new Vector3(1f, 2f, 3f), Maths.Euler(0f, 90f, 0f), new Vector3(2f, 1f, 1f));
        // (1, 0, 0) becomes (2, 0, 0), then (0, 0, −2), then (1, 2, 1). Scaling after the turn
        // would miss the doubling and end at (1, 2, 2).
        Vector3 p = Vector3.Transform(Vector3.UnitX, batch.Placements[0]);
        // +X doubled, turned right by 90° (to −Z in a left-handed world), then moved
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, 1f), p) < 1e-5f, p.ToString());
    }

    /// <summary>
    /// Both limits are inclusive: exactly 80 is still near and exactly 150 is still drawn. Past the
    /// draw distance the answer is null, meaning no mesh.
    /// </summary>
    [Theory]
    [InlineData(10f, "near")]
    [InlineData(80f, "near")]
    [InlineData(80.5f, "far")]
    [InlineData(150f, "far")]
    [InlineData(150.5f, null)]
    public void Distance_picks_the_detail(float distance, string? expected)
    {
        var host = new HeadlessHost();
        var batch = new SceneObject("trees").AddComponent<PropBatch>();
        Mesh near = MeshBuilder.Box(Vector3.One), far = MeshBuilder.Box(new Vector3(1f, 3f, 1f));
        batch.Mesh = near;
        batch.FarMesh = far;
        batch.FarDistance = 80f;
        batch.DrawDistance = 150f;
        Mesh? picked = batch.MeshAt(distance);
        Assert.Equal(expected, picked == near ? "near" : picked == far ? "far" : null);

        batch.FarMesh = null; // without a far mesh the near one serves out to the draw distance
        Assert.Same(distance <= 150f ? near : null, batch.MeshAt(distance));
    }

    [Fact]
    public void Bounds_hold_the_far_mesh_too()
    {
        var host = new HeadlessHost();
        var batch = new SceneObject("trees").AddComponent<PropBatch>();
        batch.Mesh = MeshBuilder.Box(Vector3.One);
        batch.Add(Vector3.Zero);
        Assert.Equal(0.5f, batch.LocalBounds.Max.Y);
        // Either mesh may be drawn, so the box must hold both: the far one is 6 tall and lifts the
        // top from 0.5 to 3.
        batch.FarMesh = MeshBuilder.Box(new Vector3(1f, 6f, 1f));
        Assert.Equal(3f, batch.LocalBounds.Max.Y);
    }

    [Fact]
    public void Distance_to_a_box_is_zero_inside_and_to_the_nearest_face_outside()
    {
        var box = new Aabb(new Vector3(-1f), new Vector3(1f));
        Assert.Equal(0f, box.DistanceTo(new Vector3(0.5f, -0.5f, 0f)));
        Assert.Equal(4f, box.DistanceTo(new Vector3(5f, 0f, 0f)));
        // From (4, 5, 1) the box is 3 away in x, 4 in y and 0 in z, which makes 5.
        Assert.Equal(5f, box.DistanceTo(new Vector3(4f, 5f, 1f)), 4);
    }
}
