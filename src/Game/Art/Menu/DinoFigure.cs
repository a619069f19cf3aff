using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>The kinds of piece a showcase figure is made of.</summary>
public enum FigurePieceKind
{
    /// <summary>An ellipsoid at <see cref="FigurePiece.A"/> with radii <see cref="FigurePiece.Size"/> (across, up, along), pitched by <see cref="FigurePiece.Pitch"/> degrees (nose up is negative).</summary>
    Blob,
    /// <summary>A rounded rod from <see cref="FigurePiece.A"/> to <see cref="FigurePiece.B"/>, <see cref="FigurePiece.Radius"/> thick.</summary>
    Rod,
    /// <summary>A cone with its base round <see cref="FigurePiece.A"/> and its tip at <see cref="FigurePiece.B"/>; <see cref="FigurePiece.Size"/>.X squeezes it across (plates).</summary>
    Spike,
    /// <summary>A tapering tube from <see cref="FigurePiece.A"/> (<see cref="FigurePiece.Radius"/> thick) to <see cref="FigurePiece.B"/> (<see cref="FigurePiece.Size"/>.X thick), rounded at both ends: tails and necks.</summary>
    Taper,
}

/// <summary>One piece of a figure, in the figure's own space: +Z is where it faces, +Y up, the ground at y = 0.</summary>
public readonly record struct FigurePiece(FigurePieceKind Kind, Vector3 A, Vector3 B, Vector3 Size, float Radius, float Pitch, bool Accent);

/// <summary>
/// The dinosaurs drawn for the menus, one figure a species, each from a few ellipsoids, rods and spikes
/// so its outline tells it apart: the tyrants' big heads and tiny arms, the sail, the frill and horns,
/// the plates, the club, the long neck. The same pieces make the showcase model and, seen from the
/// side, the silhouettes of the pictures.
/// </summary>
public static class DinoFigure
{
    /// <summary>The body colour and the colour of plates, horns, sails and claws, of each species in catalogue order.</summary>
    public static readonly (Colour body, Colour accent)[] Colours =
    {
        (new Colour(0.52f, 0.44f, 0.30f), new Colour(0.86f, 0.80f, 0.62f)), // Ankylosaurus
        (new Colour(0.26f, 0.45f, 0.44f), new Colour(0.93f, 0.45f, 0.16f)), // Spinosaurus
        (new Colour(0.5f, 0.55f, 0.3f), new Colour(0.92f, 0.88f, 0.74f)), // T-Rex
        (new Colour(0.47f, 0.52f, 0.27f), new Colour(0.89f, 0.47f, 0.17f)), // Stegosaurus
        (new Colour(0.45f, 0.23f, 0.17f), new Colour(0.93f, 0.84f, 0.62f)), // Tiranosaurus
        (new Colour(0.42f, 0.45f, 0.42f), new Colour(0.95f, 0.91f, 0.78f)), // Triceratops
        (new Colour(0.68f, 0.53f, 0.32f), new Colour(0.74f, 0.22f, 0.14f)), // Velociraptor
        (new Colour(0.36f, 0.44f, 0.54f), new Colour(0.78f, 0.82f, 0.86f)), // Apatosaurus
    };

    private static readonly List<FigurePiece>[] Cache = new List<FigurePiece>[8];
    private static readonly object Gate = new();

    /// <summary>The pieces of the figure of the species at <paramref name="index"/> in catalogue order.</summary>
    public static IReadOnlyList<FigurePiece> Pieces(int index)
    {
        lock (Gate) return Cache[index] ??= Build(index);
    }

    private static List<FigurePiece> Build(int index)
    {
        var p = new List<FigurePiece>();
        switch (index)
        {
            case 0: Ankylosaurus(p); break;
            case 1: Spinosaurus(p); break;
            case 2: Tyrant(p, heavy: false); break;
            case 3: Stegosaurus(p); break;
            case 4: Tyrant(p, heavy: true); break;
            case 5: Triceratops(p); break;
            case 6: Velociraptor(p); break;
            case 7: Apatosaurus(p); break;
            default: throw new ArgumentOutOfRangeException(nameof(index), $"There are eight species, not a species {index}.");
        }
        return p;
    }

    // ---- the pieces --------------------------------------------------------------------------------

    private static void Blob(List<FigurePiece> p, float x, float y, float z, float rx, float ry, float rz, float pitch = 0f, bool accent = false) =>
        p.Add(new FigurePiece(FigurePieceKind.Blob, new Vector3(x, y, z), default, new Vector3(rx, ry, rz), 0f, pitch, accent));

    /// <summary>A blob on each side (x and −x).</summary>
    private static void Blobs(List<FigurePiece> p, float x, float y, float z, float rx, float ry, float rz, float pitch = 0f)
    {
        Blob(p, x, y, z, rx, ry, rz, pitch);
        Blob(p, -x, y, z, rx, ry, rz, pitch);
    }

    private static void Rod(List<FigurePiece> p, Vector3 a, Vector3 b, float radius, bool accent = false) =>
        p.Add(new FigurePiece(FigurePieceKind.Rod, a, b, default, radius, 0f, accent));

    private static void Taper(List<FigurePiece> p, Vector3 a, Vector3 b, float radiusA, float radiusB) =>
        p.Add(new FigurePiece(FigurePieceKind.Taper, a, b, new Vector3(radiusB, 0f, 0f), radiusA, 0f, false));

    private static void Spike(List<FigurePiece> p, Vector3 baseCentre, Vector3 tip, float radius, float squeeze = 1f, bool accent = false) =>
        p.Add(new FigurePiece(FigurePieceKind.Spike, baseCentre, tip, new Vector3(squeeze, 1f, 1f), radius, 0f, accent));

    /// <summary>A tail tapering from <paramref name="root"/> (inside the body) to <paramref name="tip"/>, sagging by <paramref name="sag"/> in the middle.</summary>
    private static void Tail(List<FigurePiece> p, Vector3 root, Vector3 tip, float rootRadius, float sag)
    {
        const int segments = 6;
        Vector3 previous = root;
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            Vector3 point = Vector3.Lerp(root, tip, t) - new Vector3(0f, sag * 4f * t * (1f - t), 0f);
            Taper(p, previous, point, Maths.Lerp(rootRadius, 0.04f, (i - 1f) / segments), Maths.Lerp(rootRadius, 0.04f, t));
            previous = point;
        }
    }

    /// <summary>A leg from the hip down to the ground, with a foot; <paramref name="stride"/> moves the foot forward.</summary>
    private static void Leg(List<FigurePiece> p, float x, float hipY, float z, float thickness, float stride, bool bird)
    {
        var hip = new Vector3(x, hipY, z);
        if (bird)
        {
            // thigh, shin back to the raised ankle, then the long foot bone forward to the toes
            var knee = new Vector3(x, hipY * 0.58f, z + hipY * 0.2f + stride * 0.45f);
            var ankle = new Vector3(x, hipY * 0.22f, z - hipY * 0.12f + stride * 0.8f);
            var toes = new Vector3(x, thickness * 0.3f, ankle.Z + hipY * 0.2f);
            Blob(p, x, hipY * 0.88f, z + hipY * 0.06f, thickness * 1.4f, thickness * 2.5f, thickness * 2.0f, -25f);
            Taper(p, hip, knee, thickness * 1.3f, thickness * 0.8f);
            Taper(p, knee, ankle, thickness * 0.75f, thickness * 0.5f);
            Taper(p, ankle, toes, thickness * 0.5f, thickness * 0.4f);
            Blob(p, x, thickness * 0.28f, toes.Z + thickness * 0.5f, thickness * 0.9f, thickness * 0.3f, thickness * 1.2f);
        }
        else
        {
            var foot = new Vector3(x, thickness * 0.6f, z + stride);
            Taper(p, hip, foot, thickness * 1.2f, thickness * 0.9f);
            Blob(p, x, thickness * 0.35f, z + stride + thickness * 0.25f, thickness * 1.15f, thickness * 0.4f, thickness * 1.3f);
        }
    }

    private static void Tyrant(List<FigurePiece> p, bool heavy)
    {
        float k = heavy ? 1.15f : 1f;
        Blob(p, 0f, 2.45f, 0f, 0.85f * k, 1.0f * k, 1.75f * k, -12f);
        Blob(p, 0f, 2.2f, 0.5f, 0.75f * k, 0.8f * k, 1.1f * k, -5f);
        Tail(p, new Vector3(0f, 2.55f, -0.9f), new Vector3(0f, 2.05f, -4.9f), 0.66f * k, -0.18f);
        Taper(p, new Vector3(0f, 2.6f, 1.0f), new Vector3(0f, 3.4f, 1.95f), 0.72f * k, 0.48f * k);
        // the big head, jaws open: a long skull over a heavy lower jaw
        Blob(p, 0f, 3.68f, 2.6f, 0.45f * k, 0.4f * k, 1.0f * k, 10f);
        Blob(p, 0f, 3.45f, 2.05f, 0.5f * k, 0.45f * k, 0.55f * k);
        Blob(p, 0f, 3.2f, 2.5f, 0.36f * k, 0.19f * k, 0.82f * k, 26f);
        if (heavy)
        {
            Spike(p, new Vector3(0.22f, 3.95f, 2.2f), new Vector3(0.22f, 4.35f, 2.0f), 0.12f, accent: true);
            Spike(p, new Vector3(-0.22f, 3.95f, 2.2f), new Vector3(-0.22f, 4.35f, 2.0f), 0.12f, accent: true);
        }
        // the tiny arms
        Rod(p, new Vector3(0.55f, 2.45f, 1.35f), new Vector3(0.62f, 2.1f, 1.75f), 0.11f);
        Rod(p, new Vector3(-0.55f, 2.45f, 1.35f), new Vector3(-0.62f, 2.1f, 1.75f), 0.11f);
        Leg(p, 0.62f * k, 2.05f, -0.25f, 0.3f * k, 0.55f, bird: true);
        Leg(p, -0.62f * k, 2.05f, -0.25f, 0.3f * k, -0.55f, bird: true);
    }

    private static void Spinosaurus(List<FigurePiece> p)
    {
        Blob(p, 0f, 2.25f, 0f, 0.7f, 0.85f, 1.8f, -8f);
        // the sail along the back: a thin web over a row of tall spines, highest over the hips
        Blob(p, 0f, 3.0f, -0.15f, 0.09f, 1.25f, 1.85f, 0f, accent: true);
        for (int i = 0; i < 9; i++)
        {
            float z = -1.75f + i * 0.42f;
            float height = 0.4f + 1.45f * MathF.Sin(MathF.PI * (i + 0.5f) / 9f);
            Spike(p, new Vector3(0f, 2.85f, z), new Vector3(0f, 2.85f + height, z - 0.05f), 0.24f, 0.3f, accent: true);
        }
        Tail(p, new Vector3(0f, 2.3f, -1.0f), new Vector3(0f, 1.55f, -5.5f), 0.56f, 0.1f);
        Taper(p, new Vector3(0f, 2.45f, 1.1f), new Vector3(0f, 3.05f, 2.1f), 0.55f, 0.32f);
        Blob(p, 0f, 3.08f, 2.4f, 0.3f, 0.32f, 0.5f);
        // the long crocodile snout
        Blob(p, 0f, 2.95f, 3.2f, 0.17f, 0.17f, 0.9f, 6f);
        Rod(p, new Vector3(0.5f, 2.3f, 1.3f), new Vector3(0.6f, 1.8f, 1.85f), 0.14f);
        Rod(p, new Vector3(-0.5f, 2.3f, 1.3f), new Vector3(-0.6f, 1.8f, 1.85f), 0.14f);
        Leg(p, 0.55f, 1.8f, -0.3f, 0.28f, 0.5f, bird: true);
        Leg(p, -0.55f, 1.8f, -0.3f, 0.28f, -0.45f, bird: true);
    }

    private static void Velociraptor(List<FigurePiece> p)
    {
        Blob(p, 0f, 1.35f, 0f, 0.34f, 0.42f, 0.85f, -10f);
        // the stiff straight tail
        Tail(p, new Vector3(0f, 1.42f, -0.4f), new Vector3(0f, 1.62f, -3.1f), 0.27f, -0.04f);
        Taper(p, new Vector3(0f, 1.5f, 0.55f), new Vector3(0f, 2.05f, 1.05f), 0.24f, 0.15f);
        Blob(p, 0f, 2.15f, 1.3f, 0.19f, 0.21f, 0.42f, 5f);
        // the feathered crest down the head and neck
        Spike(p, new Vector3(0f, 2.3f, 1.3f), new Vector3(0f, 2.45f, 0.92f), 0.08f, 0.4f, accent: true);
        Spike(p, new Vector3(0f, 2.2f, 1.1f), new Vector3(0f, 2.3f, 0.72f), 0.08f, 0.4f, accent: true);
        Spike(p, new Vector3(0f, 2.04f, 0.93f), new Vector3(0f, 2.1f, 0.56f), 0.07f, 0.4f, accent: true);
        Rod(p, new Vector3(0.26f, 1.45f, 0.6f), new Vector3(0.3f, 1.15f, 0.95f), 0.07f);
        Rod(p, new Vector3(-0.26f, 1.45f, 0.6f), new Vector3(-0.3f, 1.15f, 0.95f), 0.07f);
        Leg(p, 0.26f, 1.15f, -0.15f, 0.14f, 0.35f, bird: true);
        Leg(p, -0.26f, 1.15f, -0.15f, 0.14f, -0.3f, bird: true);
        // the sickle claws
        Spike(p, new Vector3(0.26f, 0.12f, 0.35f), new Vector3(0.26f, 0.3f, 0.55f), 0.05f, accent: true);
        Spike(p, new Vector3(-0.26f, 0.12f, -0.1f), new Vector3(-0.26f, 0.3f, 0.1f), 0.05f, accent: true);
    }

    private static void Triceratops(List<FigurePiece> p)
    {
        Blob(p, 0f, 1.8f, 0f, 1.1f, 1.05f, 1.85f, 4f);
        Tail(p, new Vector3(0f, 1.85f, -1.3f), new Vector3(0f, 0.9f, -3.8f), 0.5f, 0.12f);
        Blob(p, 0f, 1.75f, 2.1f, 0.6f, 0.6f, 0.75f, 10f);
        Blob(p, 0f, 1.45f, 2.75f, 0.32f, 0.34f, 0.42f, 20f, accent: true);
        // the frill, leaning back over the neck
        Blob(p, 0f, 2.55f, 1.5f, 1.1f, 1.2f, 0.32f, -42f, accent: true);
        Spike(p, new Vector3(0.3f, 2.15f, 2.35f), new Vector3(0.32f, 2.55f, 3.45f), 0.13f, accent: true);
        Spike(p, new Vector3(-0.3f, 2.15f, 2.35f), new Vector3(-0.32f, 2.55f, 3.45f), 0.13f, accent: true);
        Spike(p, new Vector3(0f, 1.7f, 2.9f), new Vector3(0f, 2.05f, 3.2f), 0.1f, accent: true);
        Leg(p, 0.72f, 1.45f, 1.2f, 0.3f, 0.15f, bird: false);
        Leg(p, -0.72f, 1.45f, 1.2f, 0.3f, -0.2f, bird: false);
        Leg(p, 0.78f, 1.55f, -1.1f, 0.36f, -0.15f, bird: false);
        Leg(p, -0.78f, 1.55f, -1.1f, 0.36f, 0.2f, bird: false);
    }

    private static void Stegosaurus(List<FigurePiece> p)
    {
        Blob(p, 0f, 2.0f, -0.1f, 0.9f, 1.1f, 1.85f, 12f);
        Tail(p, new Vector3(0f, 2.2f, -1.3f), new Vector3(0f, 1.6f, -4.45f), 0.5f, 0.2f);
        Taper(p, new Vector3(0f, 1.8f, 1.2f), new Vector3(0f, 1.2f, 2.4f), 0.45f, 0.24f);
        Blob(p, 0f, 1.12f, 2.75f, 0.24f, 0.25f, 0.45f, 12f);
        // the plates, in two staggered rows along the arch of the back
        for (int i = 0; i < 7; i++)
        {
            float z = -2.3f + i * 0.62f;
            float height = 0.55f + 0.5f * MathF.Sin(MathF.PI * (i + 0.5f) / 7f);
            float baseY = 2.2f + 0.95f * MathF.Cos((z + 0.3f) * 0.55f);
            float side = i % 2 == 0 ? 0.12f : -0.12f;
            Spike(p, new Vector3(side, baseY, z), new Vector3(side, baseY + height, z - 0.08f), 0.34f, 0.18f, accent: true);
        }
        // the tail spikes
        Spike(p, new Vector3(0.2f, 1.8f, -3.5f), new Vector3(0.7f, 2.4f, -3.9f), 0.08f, accent: true);
        Spike(p, new Vector3(-0.2f, 1.8f, -3.5f), new Vector3(-0.7f, 2.4f, -3.9f), 0.08f, accent: true);
        Spike(p, new Vector3(0.15f, 1.7f, -3.9f), new Vector3(0.6f, 2.25f, -4.4f), 0.07f, accent: true);
        Spike(p, new Vector3(-0.15f, 1.7f, -3.9f), new Vector3(-0.6f, 2.25f, -4.4f), 0.07f, accent: true);
        Leg(p, 0.62f, 1.2f, 1.1f, 0.24f, 0.15f, bird: false);
        Leg(p, -0.62f, 1.2f, 1.1f, 0.24f, -0.2f, bird: false);
        Leg(p, 0.7f, 1.7f, -0.9f, 0.34f, -0.15f, bird: false);
        Leg(p, -0.7f, 1.7f, -0.9f, 0.34f, 0.2f, bird: false);
    }

    private static void Ankylosaurus(List<FigurePiece> p)
    {
        Blob(p, 0f, 1.25f, 0f, 1.3f, 0.75f, 1.85f);
        // the armour: rows of studs over the back, spikes along the flanks
        for (int i = 0; i < 5; i++)
        {
            float z = -1.4f + i * 0.7f;
            Blob(p, 0f, 1.95f, z, 0.3f, 0.18f, 0.3f, 0f, accent: true);
            Blobs(p, 0.75f, 1.78f, z + 0.3f, 0.25f, 0.16f, 0.25f);
            Spike(p, new Vector3(1.2f, 1.2f, z), new Vector3(1.65f, 1.15f, z - 0.1f), 0.13f, accent: true);
            Spike(p, new Vector3(-1.2f, 1.2f, z), new Vector3(-1.65f, 1.15f, z - 0.1f), 0.13f, accent: true);
        }
        Blob(p, 0f, 1.05f, 2.05f, 0.55f, 0.42f, 0.55f);
        Spike(p, new Vector3(0.42f, 1.3f, 2.05f), new Vector3(0.7f, 1.45f, 1.8f), 0.09f, accent: true);
        Spike(p, new Vector3(-0.42f, 1.3f, 2.05f), new Vector3(-0.7f, 1.45f, 1.8f), 0.09f, accent: true);
        // the tail and its club
        Rod(p, new Vector3(0f, 1.15f, -1.7f), new Vector3(0f, 0.85f, -3.55f), 0.22f);
        Blob(p, 0f, 0.85f, -3.85f, 0.55f, 0.32f, 0.45f, 0f, accent: true);
        Leg(p, 0.85f, 0.95f, 1.1f, 0.27f, 0.12f, bird: false);
        Leg(p, -0.85f, 0.95f, 1.1f, 0.27f, -0.15f, bird: false);
        Leg(p, 0.9f, 1.0f, -1.1f, 0.3f, -0.12f, bird: false);
        Leg(p, -0.9f, 1.0f, -1.1f, 0.3f, 0.15f, bird: false);
    }

    private static void Apatosaurus(List<FigurePiece> p)
    {
        Blob(p, 0f, 2.6f, 0f, 1.05f, 1.15f, 2.0f, 3f);
        Tail(p, new Vector3(0f, 2.7f, -1.5f), new Vector3(0f, 0.9f, -6.9f), 0.6f, 0.35f);
        // the long neck, in two sweeps, and the small head
        Taper(p, new Vector3(0f, 2.85f, 1.3f), new Vector3(0f, 4.5f, 2.75f), 0.7f, 0.4f);
        Taper(p, new Vector3(0f, 4.5f, 2.75f), new Vector3(0f, 5.7f, 3.5f), 0.4f, 0.26f);
        Blob(p, 0f, 5.85f, 3.85f, 0.24f, 0.24f, 0.44f, 10f);
        Leg(p, 0.72f, 2.1f, 1.2f, 0.36f, 0.2f, bird: false);
        Leg(p, -0.72f, 2.1f, 1.2f, 0.36f, -0.25f, bird: false);
        Leg(p, 0.78f, 2.2f, -1.15f, 0.42f, -0.2f, bird: false);
        Leg(p, -0.78f, 2.2f, -1.15f, 0.42f, 0.25f, bird: false);
    }

    /// <summary>The figure's side outline bounds (along, up) in its own units: from the tail to the snout, from the ground up.</summary>
    public static (float minZ, float maxZ, float maxY) SideBounds(int index)
    {
        float minZ = float.MaxValue, maxZ = float.MinValue, maxY = 0f;
        foreach (FigurePiece piece in Pieces(index))
        {
            (Vector3 lo, Vector3 hi) = piece.Kind switch
            {
                FigurePieceKind.Blob => (piece.A - new Vector3(MathF.Max(piece.Size.Y, piece.Size.Z)), piece.A + new Vector3(MathF.Max(piece.Size.Y, piece.Size.Z))),
                _ => (Vector3.Min(piece.A, piece.B) - new Vector3(piece.Radius), Vector3.Max(piece.A, piece.B) + new Vector3(piece.Radius)),
            };
            minZ = MathF.Min(minZ, lo.Z);
            maxZ = MathF.Max(maxZ, hi.Z);
            maxY = MathF.Max(maxY, hi.Y);
        }
        return (minZ, maxZ, maxY);
    }
}
