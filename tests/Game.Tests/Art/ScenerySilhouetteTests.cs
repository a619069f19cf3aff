using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;

namespace Quarry.Game.Tests.Art;

/// <summary>
/// Each prop's far shape, drawn in its place beyond its batch's far distance, costs fewer triangles than the
/// near one and stands in the same box: a far shape made at the wrong size would make the scenery jump
/// as the player walks.
/// </summary>
public class ScenerySilhouetteTests
{
    private static readonly Dictionary<string, (Mesh Near, Mesh Far)> Props = new()
    {
        ["tree"] = (JungleProps.Tree, JungleProps.FarTree),
        ["palm"] = (JungleProps.Palm, JungleProps.FarPalm),
        ["fern"] = (JungleProps.Fern, JungleProps.FarFern),
        ["saguaro"] = (DesertProps.Saguaro, DesertProps.FarSaguaro),
        ["dead tree"] = (DesertProps.DeadTree, DesertProps.FarDeadTree),
        ["barrel cactus"] = (DesertProps.Barrel, DesertProps.FarBarrel),
        ["dry grass"] = (DesertProps.Grass, DesertProps.FarGrass),
        ["boulder"] = (HuntProps.Boulder, HuntProps.FarBoulder),
    };

    public static TheoryData<string> PropNames() => new(Props.Keys);

    [Theory]
    [MemberData(nameof(PropNames))]
    public void The_far_shape_is_cheaper(string prop)
    {
        (Mesh near, Mesh far) = Props[prop];
        Assert.True(far.TriangleCount * 4 <= near.TriangleCount * 3,
            $"the far {prop} has {far.TriangleCount} triangles, the near one {near.TriangleCount}: it should save a quarter at least");
    }

    [Theory]
    [MemberData(nameof(PropNames))]
    public void The_far_shape_fills_the_near_ones_box(string prop)
    {
        (Mesh near, Mesh far) = Props[prop];
        Vector3 n = near.Bounds.Size, f = far.Bounds.Size;
        // each side within half the near one's (a far shape may drop a twig), the foot where the near one's is
        for (int axis = 0; axis < 3; axis++)
            Assert.InRange(f[axis], n[axis] * 0.5f, n[axis] * 1.5f);
        Assert.InRange(far.Bounds.Min.Y, near.Bounds.Min.Y - 0.1f * n.Y, near.Bounds.Min.Y + 0.1f * n.Y);
    }
}
