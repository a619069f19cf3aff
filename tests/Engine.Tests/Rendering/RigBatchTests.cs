/*
 * Checks when a RigBatch draws the parts of a rig together and when a part falls back to being
 * drawn on its own. MakeRig builds a two-part rig whose renderers match the batch's shape and
 * material; a test then changes one thing and reads IsDrawnByBatch straight away, with no frame in
 * between. A host must exist before MakeRig is called, since the rig joins the current runtime.
 * The last test needs no host, as it only builds shapes.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

[Collection(RenderingCollection.Name)]
public class RigBatchTests
{
    private sealed record Rig(SceneObject Root, RigBatch Batch, MeshRenderer Body, MeshRenderer Head, Material Skin);

    /// <summary>A body and a head on its neck joint, batched as a rig builder batches them.</summary>
    private static Rig MakeRig(string name = "Rex")
    {
        // The same mesh instances go to the renderers and to the shape, so both parts match until
        // a test changes one.
        Mesh body = MeshBuilder.Box(new Vector3(2f, 1f, 1f)), head = MeshBuilder.Sphere(0.5f, 8, 6);
        var skin = new Material(Colour.White) { Name = "Skin" };
        var root = new SceneObject(name);
        var neck = new SceneObject("Neck", root);
        neck.Transform.LocalPosition = new Vector3(1.2f, 0.8f, 0f);
        var bodyPart = new SceneObject("Body", root).AddComponent<MeshRenderer>();
        bodyPart.Mesh = body;
        bodyPart.Material = skin;
        var headPart = neck.AddComponent<MeshRenderer>();
        headPart.Mesh = head;
        headPart.Material = skin;
        var batch = root.AddComponent<RigBatch>();
        // The three lists run side by side, one entry per part. The null entries leave the head
        // without a mesh in the second and third lists, which is allowed as long as the lengths
        // agree.
        batch.Shape = new RigShape(name, [body, head], [body, null], [body, null]);
        batch.Material = skin;
        // The order must be that of the shape's meshes: 0 is the body, 1 the head. The batch is
        // already enabled at this point and has to take up parts given to it late.
        batch.Parts = [bodyPart, headPart];
        return new Rig(root, batch, bodyPart, headPart, skin);
    }

    [Fact]
    public void The_batch_draws_its_parts_and_the_world_lists_it()
    {
        var host = new HeadlessHost();
        Rig rig = MakeRig();
        Assert.True(rig.Body.IsDrawnByBatch);
        Assert.True(rig.Head.IsDrawnByBatch);
        Assert.Contains(rig.Batch, host.Runtime.GetSystem<RenderWorld>().ActiveRigBatches);
    }

    public static TheoryData<string> Changes => new() { "material", "mesh", "layer", "transparent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_part_that_no_longer_looks_like_the_shape_is_drawn_on_its_own(string change)
    {
        var host = new HeadlessHost();
        Rig rig = MakeRig();
        switch (change)
        {
            case "material": rig.Head.Material = new Material(Colour.Red) { Name = "Hit" }; break;
            case "mesh": rig.Head.Mesh = MeshBuilder.Box(Vector3.One); break;
            case "layer": rig.Head.SceneObject.Layer = 5; break;
            // The skin is shared by both renderers and the batch, so this case reaches the body
            // too; the other three touch the head alone.
            case "transparent": rig.Skin.Transparent = true; break;
        }
        Assert.False(rig.Head.IsDrawnByBatch);
        Assert.Equal(change != "transparent", rig.Body.IsDrawnByBatch); // a see-through body is sorted part by part
    }

    [Fact]
    public void Without_its_batch_every_part_is_drawn_on_its_own_until_the_batch_comes_back()
    {
        var host = new HeadlessHost();
        Rig rig = MakeRig();
        // Both parts must be let go, or nothing would be left to draw them.
        rig.Batch.Enabled = false;
        Assert.False(rig.Body.IsDrawnByBatch);
        Assert.False(rig.Head.IsDrawnByBatch);
        Assert.DoesNotContain(rig.Batch, host.Runtime.GetSystem<RenderWorld>().ActiveRigBatches);
        rig.Batch.Enabled = true;
        Assert.True(rig.Head.IsDrawnByBatch);

        // Switching the root off stops the batch and its parts together, and switching it on must
        // join them up again without the parts being assigned anew.
        rig.Root.SetActive(false);
        Assert.False(rig.Head.IsDrawnByBatch);
        rig.Root.SetActive(true);
        Assert.True(rig.Head.IsDrawnByBatch);
    }

    [Fact]
    public void A_copy_batches_its_own_parts()
    {
        var host = new HeadlessHost();
        Rig rig = MakeRig();
        SceneObject copy = SceneObject.Copy(rig.Root, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var batch = copy.GetComponent<RigBatch>()!;
        MeshRenderer head = copy.FindChild("Neck")!.GetComponent<MeshRenderer>()!;
        // The reference in Parts has been turned to the copy's own head; left pointing at the
        // original's, the copy would batch another rig's renderer.
        Assert.Same(head, batch.Parts[1]);
        Assert.Same(rig.Batch.Shape, batch.Shape); // one shape, so one upload, for every copy
        Assert.True(head.IsDrawnByBatch);
        // Each batch answers only for its own parts, even though both rigs share a shape and a
        // material.
        Assert.False(rig.Batch.Draws(head));
        Assert.True(rig.Head.IsDrawnByBatch);
    }

    [Fact]
    public void A_shape_refuses_too_many_parts_or_unmatched_far_parts()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        // One part over the limit, with the other two lists at the same length, so only the count
        // can be the reason for the refusal.
        var many = new Mesh[RigShape.MaxParts + 1];
        Array.Fill(many, box);
        Assert.Throws<ArgumentException>(() => new RigShape("centipede", many, new Mesh?[many.Length], new Mesh?[many.Length]));
        // Two parts with one list a single entry short: here it is the second list, below it is
        // the third.
        Assert.Throws<ArgumentException>(() => new RigShape("odd", [box, box], [box], [box, box]));
        Assert.Throws<ArgumentException>(() => new RigShape("odder", [box, box], [box, box], [box]));
    }
}
