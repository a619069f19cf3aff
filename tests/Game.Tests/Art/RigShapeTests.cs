/*
 * Runs the same checks over each species and animal kind, passed by name from Looks and turned
 * back into a CreatureLook by Look. The first test compares the three detail levels of a rig's
 * shape as plain mesh data; the second builds the creature in a scene and checks that its
 * renderers are left to the batch.
 */
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Tests.Art;

/// <summary>Every creature's body is drawn in one call, and far away with fewer triangles but the same parts in the same places.</summary>
[Collection(Quarry.Game.Tests.Creatures.CreatureCollection.Name)]
public class RigShapeTests
{
    public static TheoryData<string> Looks()
    {
        var data = new TheoryData<string>();
        foreach (Species s in GameCatalogue.Species) data.Add(s.Text);
        foreach (string kind in AnimalLooks.Kinds) data.Add(kind);
        return data;
    }

    /// <summary>
    /// DinosaurLooks answers null for a name it does not know, and only then are the animals
    /// searched, by index because AnimalLooks.For takes one. A name in neither list throws, which
    /// fails the test.
    /// </summary>
    private static CreatureLook Look(string name)
    {
        if (DinosaurLooks.For(name) is { } dinosaur) return dinosaur;
        for (int i = 0; i < AnimalLooks.Kinds.Count; i++)
            if (AnimalLooks.Kinds[i] == name) return AnimalLooks.For(i);
        throw new ArgumentException(name);
    }

    /// <summary>
    /// A part left out at a distance is a null entry and counts as no triangles.
    /// </summary>
    private static int Triangles(IEnumerable<Mesh?> meshes) => meshes.Sum(m => m?.TriangleCount ?? 0);

    [Theory]
    [MemberData(nameof(Looks))]
    public void Far_away_a_body_keeps_its_big_parts_with_far_fewer_triangles(string name)
    {
        RigShape shape = Look(name).Rig.Shape;
        Assert.InRange(shape.Count, 2, RigShape.MaxParts);
        // The limits build on each other: with 1000 triangles near, at most 600 are allowed far
        // away, and with 600 there at most 480 in the distance.
        int near = Triangles(shape.Parts), far = Triangles(shape.FarParts), distant = Triangles(shape.DistantParts);
        Assert.True(far <= near * 0.6, $"{name}: {far} triangles far away for {near} near");
        Assert.True(distant <= far * 0.8, $"{name}: {distant} triangles in the distance for {far} far away");
        // Size is the diagonal of the bounding box; comparing squares gives the same order as
        // comparing lengths.
        int biggest = 0;
        for (int i = 1; i < shape.Count; i++)
            if (shape.Parts[i].Bounds.Size.LengthSquared() > shape.Parts[biggest].Bounds.Size.LengthSquared()) biggest = i;
        // Both coarse lists use the same indexes as Parts, so entry i is a simpler form of part i.
        foreach (IReadOnlyList<Mesh?> level in new[] { shape.FarParts, shape.DistantParts })
        {
            for (int i = 0; i < shape.Count; i++)
            {
                if (level[i] is not { } coarse) continue; // only parts too small to see there are left out
                Assert.True(coarse.TriangleCount <= shape.Parts[i].TriangleCount, $"{name}: {coarse.Name} is finer than near");
                // the coarser part fills (nearly) the same box: the body does not change its size or its place
                Aabb a = shape.Parts[i].Bounds, b = coarse.Bounds;
                // The allowed shift of each corner grows with the part: a box with a diagonal of 3
                // may move by less than 0.25 × 4 = 1. The added 1 leaves tiny parts some slack.
                Assert.True((a.Min - b.Min).Length() < 0.25f * (1f + a.Size.Length()) && (a.Max - b.Max).Length() < 0.25f * (1f + a.Size.Length()),
                    $"{name}: {coarse.Name} spans {b} where the near one spans {a}");
            }
            // the body itself, the biggest part, is always there
            Assert.NotNull(level[biggest]);
        }
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_built_creature_has_every_part_drawn_by_its_batch(string name)
    {
        var host = new HeadlessHost();
        CreatureLook look = Look(name);
        var root = new SceneObject(name);
        look.BuildRig(root);
        var batch = root.GetComponent<RigBatch>();
        Assert.NotNull(batch);
        // The batch must hold the look's own shape object, not an equal copy.
        Assert.Same(look.Rig.Shape, batch.Shape);
        List<MeshRenderer> parts = root.GetComponentsInChildren<MeshRenderer>();
        // The count is checked first because the check below would pass on an empty list.
        Assert.Equal(look.Rig.Shape.Count, parts.Count);
        Assert.All(parts, p => Assert.True(p.IsDrawnByBatch, $"{name}: {p.Name} is drawn on its own"));
    }
}
