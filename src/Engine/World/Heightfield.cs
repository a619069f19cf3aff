using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// A grid of ground heights: what the terrain's mesh, its collider and the walkable surface are all made
/// from. Sample (i, j) stands at world (Origin.X + i * CellSize, Origin.Y + height, Origin.Z + j * CellSize).
/// </summary>
public sealed class Heightfield
{
    private readonly float[] _heights;

    public Heightfield(int samplesX, int samplesZ, float cellSize, Vector3 origin, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("A heightfield needs at least 2 × 2 samples.");
        if (!(cellSize > 0f)) throw new ArgumentException("A heightfield's cells need a size above 0.", nameof(cellSize));
        if (heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"{samplesX} × {samplesZ} samples need {samplesX * samplesZ} heights, not {heights.Length}.", nameof(heights));
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        Origin = origin;
        _heights = heights;
    }

    /// <summary>A heightfield whose height at each sample's world (x, z) comes from <paramref name="height"/>.</summary>
    public static Heightfield FromFunction(int samplesX, int samplesZ, float cellSize, Vector3 origin, Func<float, float, float> height)
    {
        var h = new float[samplesX * samplesZ];
        for (int j = 0; j < samplesZ; j++)
            for (int i = 0; i < samplesX; i++)
                h[j * samplesX + i] = height(origin.X + i * cellSize, origin.Z + j * cellSize);
        return new Heightfield(samplesX, samplesZ, cellSize, origin, h);
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }

    /// <summary>The world position of sample (0, 0) at height 0.</summary>
    public Vector3 Origin { get; }

    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    /// <summary>The height of sample (i, j) above <see cref="Origin"/>.Y.</summary>
    public float this[int i, int j]
    {
        get => _heights[j * SamplesX + i];
        set => _heights[j * SamplesX + i] = value;
    }

    public ReadOnlySpan<float> Heights => _heights;

    public bool Contains(float x, float z) =>
        x >= Origin.X && z >= Origin.Z && x <= Origin.X + SizeX && z <= Origin.Z + SizeZ;

    /// <summary>The ground's world height at world (x, z), between samples by the grid's two triangles; clamped to the edge outside.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Maths.Clamp((x - Origin.X) / CellSize, 0f, SamplesX - 1);
        float fz = Maths.Clamp((z - Origin.Z) / CellSize, 0f, SamplesZ - 1);
        int i = Math.Min((int)fx, SamplesX - 2);
        int j = Math.Min((int)fz, SamplesZ - 2);
        float u = fx - i, v = fz - j;
        float h00 = this[i, j], h10 = this[i + 1, j], h01 = this[i, j + 1], h11 = this[i + 1, j + 1];
        // each cell is split along its (0,0)-(1,1) diagonal, as the mesh and the collider split it
        float h = u >= v
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h11 - h01) * u + (h01 - h00) * v;
        return Origin.Y + h;
    }

    /// <summary>The ground's upward normal at world (x, z), from the neighbouring samples.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        float d = CellSize;
        float hl = HeightAt(x - d, z), hr = HeightAt(x + d, z);
        float hd = HeightAt(x, z - d), hu = HeightAt(x, z + d);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * d, hd - hu));
    }

    /// <summary>The world position of sample (i, j).</summary>
    public Vector3 SamplePosition(int i, int j) => new(Origin.X + i * CellSize, Origin.Y + this[i, j], Origin.Z + j * CellSize);
}
