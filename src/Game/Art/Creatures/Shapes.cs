using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// Low-poly primitives placed for a rig: blobs, blocks, spikes, plates, tapering limbs and eyes — and each
/// one's versions for far away (<see cref="Far"/>) and the distance (<see cref="Distant"/>), with fewer sides,
/// or none for a part too small to see there.
/// </summary>
public static class Shapes
{
    /// <summary>Parts smaller than this (metres, their longest side) are left out far away: a pixel or two there.</summary>
    public const float SmallestFar = 0.16f;

    /// <summary>Parts smaller than this are left out in the distance, where a body is a few dozen pixels tall.</summary>
    public const float SmallestDistant = 0.4f;

    private const int TubeSides = 7, FarTubeSides = 4;

    private static readonly Mesh UnitSphere = MeshBuilder.Sphere(1f, 9, 6);
    private static readonly Mesh UnitBox = MeshBuilder.Box(Vector3.One);
    private static readonly Mesh UnitCone = MeshBuilder.Cone(1f, 1f, 6);
    private static readonly Mesh FarSphere = MeshBuilder.Sphere(1f, 6, 4);
    private static readonly Mesh FarCone = MeshBuilder.Cone(1f, 1f, 4);
    private static readonly Mesh DistantSphere = MeshBuilder.Sphere(1f, 5, 3);
    private static readonly Mesh DistantCone = MeshBuilder.Cone(1f, 1f, 3);
    // each limb's own mesh and its version with fewer sides
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, Mesh> FarTubes = new();

    /// <summary>
    /// The part as it is drawn far away: the same place and colour with a coarser mesh, or null when it is
    /// smaller than <see cref="SmallestFar"/>.
    /// </summary>
    public static MeshPart? Far(MeshPart part) => Coarser(part, SmallestFar, FarSphere, FarCone);

    /// <summary>The part as it is drawn in the distance: coarser still, or null when smaller than <see cref="SmallestDistant"/>.</summary>
    public static MeshPart? Distant(MeshPart part) => Coarser(part, SmallestDistant, DistantSphere, DistantCone);

    private static MeshPart? Coarser(MeshPart part, float smallest, Mesh sphere, Mesh cone)
    {
        Vector3 size = part.Mesh.Bounds.Transformed(part.Placement).Size;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) < smallest) return null;
        if (part.Mesh == UnitSphere) return part with { Mesh = sphere };
        if (part.Mesh == UnitCone) return part with { Mesh = cone };
        if (FarTubes.TryGetValue(part.Mesh, out Mesh? tube)) return part with { Mesh = tube };
        return part;
    }

    /// <summary>An ellipsoid at <paramref name="centre"/> with <paramref name="radii"/>, turned by Euler angles in degrees.</summary>
    public static MeshPart Blob(Vector3 centre, Vector3 radii, Colour colour, Vector3 euler = default) =>
        new(UnitSphere, Place(radii, euler, centre), colour);

    public static MeshPart Block(Vector3 centre, Vector3 size, Colour colour, Vector3 euler = default) =>
        new(UnitBox, Place(size, euler, centre), colour);

    /// <summary>A cone from a round base at <paramref name="from"/> to its tip at <paramref name="to"/>.</summary>
    public static MeshPart Spike(Vector3 from, Vector3 to, float radius, Colour colour, float flatten = 1f)
    {
        Vector3 axis = to - from;
        float length = axis.Length();
        return new MeshPart(UnitCone, Matrix4x4.CreateScale(radius, length, radius * flatten)
                                      * Matrix4x4.CreateFromQuaternion(Maths.FromToRotation(Vector3.UnitY, axis))
                                      * Matrix4x4.CreateTranslation((from + to) * 0.5f), colour);
    }

    /// <summary>
    /// A flat spike from <paramref name="from"/> to <paramref name="to"/>, <paramref name="width"/> across and
    /// <paramref name="thickness"/> thin: a plate, a sail's rib, a feather. Unrolled it is thin along z;
    /// <paramref name="roll"/> (degrees) turns it about its own length, 90 making it thin along x.
    /// </summary>
    public static MeshPart Plate(Vector3 from, Vector3 to, float width, float thickness, Colour colour, float roll = 0f)
    {
        Vector3 axis = to - from;
        float length = axis.Length();
        return new MeshPart(UnitCone, Matrix4x4.CreateScale(width, length, thickness)
                                      * Matrix4x4.CreateRotationY(roll * Maths.Deg2Rad)
                                      * Matrix4x4.CreateFromQuaternion(Maths.FromToRotation(Vector3.UnitY, axis))
                                      * Matrix4x4.CreateTranslation((from + to) * 0.5f), colour);
    }

    /// <summary>
    /// A tapering limb from <paramref name="from"/> (<paramref name="radiusFrom"/> thick) to <paramref name="to"/>
    /// (<paramref name="radiusTo"/>), its ends rounded off so that a joint turning between two of them shows no gap.
    /// </summary>
    public static MeshPart Tube(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Colour colour, int sides = TubeSides)
    {
        Mesh near = TubeMesh(from, to, radiusFrom, radiusTo, sides);
        FarTubes.AddOrUpdate(near, TubeMesh(from, to, radiusFrom, radiusTo, Math.Min(sides, FarTubeSides)));
        return new MeshPart(near, Matrix4x4.Identity, colour);
    }

    private static Mesh TubeMesh(Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int sides)
    {
        Vector3 axis = to - from;
        float length = axis.Length();
        Vector3 dir = length > 1e-6f ? axis / length : Vector3.UnitY;
        Quaternion turn = Maths.FromToRotation(Vector3.UnitY, dir);
        // rings along the limb: a rounded start, the two ends, a rounded tip
        (float along, float radius)[] rings =
        {
            (-0.55f * radiusFrom, 0.55f * radiusFrom), (0f, radiusFrom), (length, radiusTo), (length + 0.55f * radiusTo, 0.55f * radiusTo),
        };
        var positions = new List<Vector3>();
        var triangles = new List<int>();
        positions.Add(from + dir * (-0.8f * radiusFrom));
        foreach (var (along, radius) in rings)
            for (int s = 0; s < sides; s++)
            {
                float a = MathF.Tau * s / sides;
                positions.Add(from + dir * along + Vector3.Transform(new Vector3(MathF.Cos(a) * radius, 0f, MathF.Sin(a) * radius), turn));
            }
        positions.Add(to + dir * (0.8f * radiusTo));
        int last = positions.Count - 1;
        Vector3 mid = (from + to) * 0.5f;
        void Face(int a, int b, int c)
        {
            Vector3 cross = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            Vector3 outward = (positions[a] + positions[b] + positions[c]) / 3f - mid;
            if (Vector3.Dot(cross, outward) >= 0f) triangles.AddRange(new[] { a, b, c });
            else triangles.AddRange(new[] { a, c, b });
        }
        for (int s = 0; s < sides; s++)
        {
            int n = (s + 1) % sides;
            Face(0, 1 + s, 1 + n);
            for (int r = 0; r < rings.Length - 1; r++)
            {
                int a = 1 + r * sides + s, b = 1 + r * sides + n, c = 1 + (r + 1) * sides + n, d = 1 + (r + 1) * sides + s;
                Face(a, b, c);
                Face(a, c, d);
            }
            int top = 1 + (rings.Length - 1) * sides;
            Face(last, top + n, top + s);
        }
        var mesh = new Mesh("Tube");
        var normals = new Vector3[positions.Count];
        for (int i = 0; i < normals.Length; i++) normals[i] = Maths.SafeNormalize(positions[i] - mid);
        mesh.SetAll(positions.ToArray(), normals, new Vector2[positions.Count], Array.Empty<Colour>(), triangles.ToArray());
        return mesh;
    }

    /// <summary>An eye: a white ball with a dark pupil looking out to the side given by the sign of its x.</summary>
    public static IEnumerable<MeshPart> Eye(Vector3 centre, float radius, Colour iris)
    {
        float side = MathF.Sign(centre.X);
        yield return Blob(centre, new Vector3(radius), new Colour(0.96f, 0.94f, 0.86f));
        yield return Blob(centre + new Vector3(side * radius * 0.55f, radius * 0.05f, radius * 0.25f), new Vector3(radius * 0.62f), iris);
        yield return Blob(centre + new Vector3(side * radius * 0.85f, radius * 0.08f, radius * 0.32f), new Vector3(radius * 0.3f), new Colour(0.05f, 0.04f, 0.03f));
    }

    private static Matrix4x4 Place(Vector3 scale, Vector3 euler, Vector3 centre) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Maths.Euler(euler)) * Matrix4x4.CreateTranslation(centre);
}
