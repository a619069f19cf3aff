using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The hunter's body for the third-person view, in low-poly parts that the kit swings: a leg (its origin
/// at the hip, hanging down), the hips, the upper body with the head and cap (its origin at the waist), and
/// an arm (its origin at the shoulder, hanging down). A hunter's orange vest keeps them easy to see.
/// </summary>
public static class PlayerBodyModel
{
    private static readonly Colour Trousers = new(0.5f, 0.45f, 0.32f);
    private static readonly Colour Boots = new(0.26f, 0.17f, 0.1f);
    private static readonly Colour Shirt = new(0.3f, 0.38f, 0.22f);
    private static readonly Colour Vest = new(0.96f, 0.47f, 0.1f);
    private static readonly Colour Skin = new(0.86f, 0.66f, 0.5f);
    private static readonly Colour Cap = new(0.94f, 0.42f, 0.08f);
    private static readonly Colour Belt = new(0.2f, 0.13f, 0.08f);
    private static readonly Colour Pack = new(0.36f, 0.3f, 0.2f);

    private static readonly Lazy<Mesh> LegMesh = new(() => new ModelParts()
        .Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.46f, 0.17f), Trousers)
        .Box(new Vector3(0f, -0.63f, 0.005f), new Vector3(0.13f, 0.4f, 0.14f), Trousers)
        .Box(new Vector3(0f, -0.85f, 0.04f), new Vector3(0.14f, 0.1f, 0.26f), Boots)
        .Build("Leg"));

    private static readonly Lazy<Mesh> HipsMesh = new(() => new ModelParts()
        .Box(new Vector3(0f, 0.92f, 0f), new Vector3(0.36f, 0.16f, 0.22f), Trousers)
        .Box(new Vector3(0f, 1.0f, 0f), new Vector3(0.38f, 0.05f, 0.24f), Belt)
        .Build("Hips"));

    private static readonly Lazy<Mesh> UpperMesh = new(() => new ModelParts()
        .Box(new Vector3(0f, 0.24f, 0f), new Vector3(0.4f, 0.46f, 0.23f), Shirt)
        .Box(new Vector3(0f, 0.22f, 0.005f), new Vector3(0.42f, 0.36f, 0.245f), Vest)
        .Box(new Vector3(0f, 0.27f, -0.17f), new Vector3(0.3f, 0.36f, 0.12f), Pack)
        .Rod(new Vector3(0f, 0.46f, 0f), new Vector3(0f, 0.53f, 0f), 0.055f, Skin, 6)
        .Ball(new Vector3(0f, 0.63f, 0.01f), new Vector3(0.2f, 0.24f, 0.22f), Skin)
        .Ball(new Vector3(0f, 0.7f, 0.0f), new Vector3(0.215f, 0.12f, 0.23f), Cap)
        .Box(new Vector3(0f, 0.68f, 0.12f), new Vector3(0.16f, 0.018f, 0.1f), Cap, new Vector3(-8f, 0f, 0f))
        .Build("Upper body"));

    private static readonly Lazy<Mesh> ArmMesh = new(() => new ModelParts()
        .Box(new Vector3(0f, -0.15f, 0f), new Vector3(0.11f, 0.32f, 0.11f), Shirt)
        .Box(new Vector3(0f, -0.43f, 0f), new Vector3(0.095f, 0.28f, 0.095f), Shirt)
        .Ball(new Vector3(0f, -0.6f, 0f), new Vector3(0.09f, 0.11f, 0.09f), Skin)
        .Build("Arm"));

    public static Mesh Leg => LegMesh.Value;
    public static Mesh Hips => HipsMesh.Value;
    public static Mesh UpperBody => UpperMesh.Value;
    public static Mesh Arm => ArmMesh.Value;

    /// <summary>Where, along the arm hanging from its shoulder, the hand is.</summary>
    public const float HandReach = 0.6f;
}
