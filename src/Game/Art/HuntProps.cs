using System.Numerics;
using Quarry.Engine;
using static Quarry.Game.Art.SceneryShapes;

namespace Quarry.Game.Art;

/// <summary>
/// What both hunt scenes have: boulders (tinted by their material, so one mesh serves the jungle's grey
/// and the desert's red stone) and the hunter's hide that marks a level's safe place.
/// </summary>
public static class HuntProps
{
    private static readonly Colour Plank = new(0.56f, 0.40f, 0.24f);
    private static readonly Colour Post = new(0.42f, 0.29f, 0.17f);
    private static readonly Colour Thatch = new(0.76f, 0.64f, 0.36f);

    private static readonly Lazy<Mesh> LazyBoulder = new(() => MakeBoulder(7, 21));
    private static readonly Lazy<Mesh> LazyFarBoulder = new(() => MakeBoulder(5, 21));
    private static readonly Lazy<Mesh> LazySlab = new(MakeSlab);
    private static readonly Lazy<Mesh> LazyHide = new(MakeHide);

    /// <summary>A boulder about 2 m across and 1 m tall, white in its vertices: its material gives its stone.</summary>
    public static Mesh Boulder => LazyBoulder.Value;
    public static Mesh FarBoulder => LazyFarBoulder.Value;

    /// <summary>A flat, tilted rock slab about 4 m long.</summary>
    public static Mesh Slab => LazySlab.Value;

    /// <summary>The hunter's hide: a raised plank floor <see cref="HideSize"/> across on four posts, under a thatched roof.</summary>
    public static Mesh Hide => LazyHide.Value;

    public const float HideSize = 4f;

    /// <summary>The hide's floor top above the ground: low enough to step onto.</summary>
    public const float HideFloor = 0.22f;

    private static Mesh MakeBoulder(int segments, int seed)
    {
        Vector2[] profile = [new(0.85f, -0.2f), new(1f, 0.2f), new(0.86f, 0.62f), new(0.45f, 0.95f), new(0f, 1.02f)];
        return Lathe("Boulder", profile, segments, 0.2f, seed).Faceted();
    }

    private static Mesh MakeSlab()
    {
        Vector2[] profile = [new(0.9f, -0.15f), new(1f, 0.1f), new(0.8f, 0.3f), new(0f, 0.36f)];
        MeshPart[] parts = [Part(Lathe("Slab", profile, 6, 0.15f, 33), Vector3.Zero, new Vector3(4f, 20f, 2f), new Vector3(2.2f, 1f, 1.2f), Colour.White)];
        return Build("Slab", parts);
    }

    private static Mesh MakeHide()
    {
        const float h = HideSize * 0.5f;
        Mesh box = MeshBuilder.Box(Vector3.One);
        Mesh post = MeshBuilder.Cylinder(0.5f, 1f, 5);
        var parts = new List<MeshPart>
        {
            Part(box, new Vector3(0f, HideFloor - 0.08f, 0f), Vector3.Zero, new Vector3(HideSize, 0.16f, HideSize), Plank),
        };
        for (int i = 0; i < 5; i++)
            parts.Add(Part(box, new Vector3(-h + 0.4f + i * 0.8f, HideFloor + 0.005f, 0f), Vector3.Zero, new Vector3(0.06f, 0.02f, HideSize - 0.1f), Plank * 0.8f));
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                parts.Add(Between(post, new Vector3(x * (h - 0.15f), -0.2f, z * (h - 0.15f)), new Vector3(x * (h - 0.15f), 2.7f, z * (h - 0.15f)), 0.2f, Post));
        // a rail on three sides; the fourth is the way in
        parts.Add(Part(box, new Vector3(0f, 1.0f, h - 0.15f), Vector3.Zero, new Vector3(HideSize, 0.1f, 0.1f), Post));
        parts.Add(Part(box, new Vector3(-h + 0.15f, 1.0f, 0f), Vector3.Zero, new Vector3(0.1f, 0.1f, HideSize), Post));
        parts.Add(Part(box, new Vector3(h - 0.15f, 1.0f, 0f), Vector3.Zero, new Vector3(0.1f, 0.1f, HideSize), Post));
        parts.Add(Part(MeshBuilder.Cone(1f, 1f, 4), new Vector3(0f, 3.2f, 0f), new Vector3(0f, 45f, 0f), new Vector3(3.4f, 1.2f, 3.4f), Thatch));
        return Build("Hunter's hide", parts.ToArray());
    }
}
