using System.Numerics;
using System.Runtime.InteropServices;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// Builds a low-poly model from boxes, cylinders, cones and balls, each placed, turned, sized and tinted,
/// into one flat-shaded mesh. Unit shapes are made once and shared.
/// </summary>
internal sealed class ModelParts
{
    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh UnitBall = MeshBuilder.Sphere(0.5f, 8, 6);
    private static readonly Dictionary<int, Mesh> Cylinders = new(), Cones = new();

    private readonly List<MeshPart> _parts = new();

    private static Mesh Cylinder(int segments)
    {
        lock (Cylinders)
        {
            if (!Cylinders.TryGetValue(segments, out Mesh? m)) Cylinders[segments] = m = MeshBuilder.Cylinder(0.5f, 1f, segments);
            return m;
        }
    }

    private static Mesh Cone(int segments)
    {
        lock (Cones)
        {
            if (!Cones.TryGetValue(segments, out Mesh? m)) Cones[segments] = m = MeshBuilder.Cone(0.5f, 1f, segments);
            return m;
        }
    }

    private static Matrix4x4 Place(Vector3 centre, Vector3 size, Quaternion turn) =>
        Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(centre);

    /// <summary>A box of <paramref name="size"/> at <paramref name="centre"/>, turned by Euler angles in degrees.</summary>
    public ModelParts Box(Vector3 centre, Vector3 size, Colour colour, Vector3 euler = default)
    {
        _parts.Add(new MeshPart(UnitBox, Place(centre, size, Maths.Euler(euler)), colour));
        return this;
    }

    /// <summary>A ball (stretched by <paramref name="size"/>, the diameters along each axis).</summary>
    public ModelParts Ball(Vector3 centre, Vector3 size, Colour colour, Vector3 euler = default)
    {
        _parts.Add(new MeshPart(UnitBall, Place(centre, size, Maths.Euler(euler)), colour));
        return this;
    }

    /// <summary>A ball stretched by <paramref name="size"/> and turned by <paramref name="turn"/>.</summary>
    public ModelParts Ball(Vector3 centre, Vector3 size, Colour colour, Quaternion turn)
    {
        _parts.Add(new MeshPart(UnitBall, Place(centre, size, turn), colour));
        return this;
    }

    /// <summary>A round bar from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public ModelParts Rod(Vector3 a, Vector3 b, float radius, Colour colour, int segments = 8)
    {
        Vector3 d = b - a;
        float length = d.Length();
        if (length < 1e-5f) return this;
        Quaternion turn = Maths.FromToRotation(Vector3.UnitY, d);
        _parts.Add(new MeshPart(Cylinder(segments), Place((a + b) * 0.5f, new Vector3(radius * 2f, length, radius * 2f), turn), colour));
        return this;
    }

    /// <summary>A cone whose base is at <paramref name="from"/> and tip at <paramref name="tip"/>; <paramref name="flatten"/> squeezes it sideways (a blade's point).</summary>
    public ModelParts Point(Vector3 from, Vector3 tip, float radius, Colour colour, int segments = 6, float flatten = 1f)
    {
        Vector3 d = tip - from;
        float length = d.Length();
        if (length < 1e-5f) return this;
        Quaternion turn = Maths.FromToRotation(Vector3.UnitY, d);
        Matrix4x4 m = Matrix4x4.CreateScale(radius * 2f * flatten, length, radius * 2f) * Matrix4x4.CreateFromQuaternion(turn)
                      * Matrix4x4.CreateTranslation((from + tip) * 0.5f);
        _parts.Add(new MeshPart(Cone(segments), m, colour));
        return this;
    }

    public Mesh Build(string name) => MeshBuilder.Combine(name, CollectionsMarshal.AsSpan(_parts)).Faceted();
}
