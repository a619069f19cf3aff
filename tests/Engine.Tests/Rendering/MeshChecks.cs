using System.Numerics;

namespace Quarry.Engine.Tests.Rendering;

/// <summary>Measures of a mesh that show whether its faces point the right way and close up.</summary>
internal static class MeshChecks
{
    /// <summary>The volume enclosed, by the divergence theorem: positive when every triangle's front faces out.</summary>
    public static float SignedVolume(Mesh m)
    {
        double v = 0;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Triangles[t]], b = m.Positions[m.Triangles[t + 1]], c = m.Positions[m.Triangles[t + 2]];
            // cross(b − a, c − a) is the front: a·(b × c) has the same sign for a triangle facing away from the origin
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return (float)v;
    }

    /// <summary>The sum of the triangles' area vectors: zero for a closed surface.</summary>
    public static Vector3 OpenArea(Mesh m)
    {
        Vector3 sum = Vector3.Zero;
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Triangles[t]], b = m.Positions[m.Triangles[t + 1]], c = m.Positions[m.Triangles[t + 2]];
            sum += Vector3.Cross(b - a, c - a) * 0.5f;
        }
        return sum;
    }

    public static Vector3 FaceDirection(Mesh m, int triangle)
    {
        int t = triangle * 3;
        Vector3 a = m.Positions[m.Triangles[t]], b = m.Positions[m.Triangles[t + 1]], c = m.Positions[m.Triangles[t + 2]];
        return Vector3.Cross(b - a, c - a);
    }
}
