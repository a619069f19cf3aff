using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Where agents can walk: a grid laid over a terrain's heightfield, whose cells are walkable when the ground
/// is gentle enough and no obstacle (grown by the agent's radius) stands on them. Neighbouring walkable cells
/// are joined unless the ground between them rises too sharply; joined cells form regions, and a path exists
/// only within one region. Queries run on the frame thread and reuse their buffers.
/// </summary>
public sealed partial class NavSurface
{
    // the eight neighbours, counter-clockwise from +X; odd directions are diagonal
    private static readonly int[] StepX = { 1, 1, 0, -1, -1, -1, 0, 1 };
    private static readonly int[] StepZ = { 0, 1, 1, 1, 0, -1, -1, -1 };

    private readonly int _nx, _nz;
    private readonly float _cell;
    private readonly float _ox, _oz;
    private readonly bool[] _walkable;
    private readonly byte[] _links;   // bit d: the cell joins its neighbour in direction d
    private readonly int[] _region;   // 0: not walkable
    private readonly float[] _height; // the ground at each cell's centre

    private NavSurface(Heightfield ground, NavBakeSettings settings, int nx, int nz)
    {
        Ground = ground;
        Settings = settings;
        _nx = nx;
        _nz = nz;
        _cell = settings.CellSize;
        _ox = ground.Origin.X;
        _oz = ground.Origin.Z;
        int n = nx * nz;
        _walkable = new bool[n];
        _links = new byte[n];
        _region = new int[n];
        _height = new float[n];
        _nodes = new SearchNode[n];
    }

    public Heightfield Ground { get; }
    public NavBakeSettings Settings { get; }
    public int CellsX => _nx;
    public int CellsZ => _nz;
    public float CellSize => _cell;
    public int WalkableCellCount { get; private set; }

    /// <summary>How many separate walkable regions the surface has; agents never cross from one to another.</summary>
    public int RegionCount { get; private set; }

    /// <summary>The ground's height at world (x, z).</summary>
    public float HeightAt(float x, float z) => Ground.HeightAt(x, z);

    /// <summary>Whether the ground under <paramref name="position"/> (its height aside) is walkable.</summary>
    public bool IsWalkable(Vector3 position)
    {
        int c = CellAt(position.X, position.Z);
        return c >= 0 && _walkable[c];
    }

    /// <summary>Whether both points stand on the surface and an agent can walk from one to the other.</summary>
    public bool AreConnected(Vector3 a, Vector3 b)
    {
        int ca = CellAt(a.X, a.Z), cb = CellAt(b.X, b.Z);
        return ca >= 0 && cb >= 0 && _region[ca] != 0 && _region[ca] == _region[cb];
    }

    /// <summary>
    /// The point of the surface nearest to <paramref name="position"/> (in 3D, at ground height), if one lies
    /// within <paramref name="maxDistance"/>.
    /// </summary>
    public bool SampleNearest(Vector3 position, float maxDistance, out Vector3 point)
    {
        point = position;
        if (!IsFinite(position) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        return FindNearest(position, maxDistance, 0, true, out _, out point);
    }

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over the surface. True when
    /// it is blocked (it leaves the walkable cells, or climbs where agents cannot), with <paramref name="hit"/>
    /// the point where it stops; false when an agent could walk it, with <paramref name="hit"/> = the end.
    /// Heights are ignored: the line follows the ground.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out Vector3 hit)
    {
        if (!IsFinite(from) || !IsFinite(to))
        {
            hit = from;
            return true;
        }
        bool clear = Trace(from.X, from.Z, to.X, to.Z, out float t);
        float x = from.X + (to.X - from.X) * t, z = from.Z + (to.Z - from.Z) * t;
        hit = new Vector3(x, HeightAt(x, z), z);
        return !clear;
    }

    /// <summary>The surface point nearest across to <paramref name="position"/>, within the reaches an agent is placed by.</summary>
    internal bool Place(Vector3 position, out Vector3 point)
    {
        point = position;
        if (!IsFinite(position)) return false;
        return FindNearest(position, NavAgent.PlacementReach, 0, false, out _, out point)
               && MathF.Abs(point.Y - position.Y) <= NavAgent.PlacementHeight;
    }

    // ---- cells -------------------------------------------------------------------------------------

    internal int CellAt(float x, float z)
    {
        float fx = (x - _ox) / _cell, fz = (z - _oz) / _cell;
        if (!(fx >= 0f && fz >= 0f && fx < _nx && fz < _nz)) return -1; // NaN lands here too
        return (int)fz * _nx + (int)fx;
    }

    internal bool IsWalkableCell(int cell) => cell >= 0 && _walkable[cell];

    internal Vector3 CellCentre(int cell)
    {
        int i = cell % _nx, k = cell / _nx;
        return new Vector3(_ox + (i + 0.5f) * _cell, _height[cell], _oz + (k + 0.5f) * _cell);
    }

    internal bool Linked(int cell, int direction) => (_links[cell] & (1 << direction)) != 0;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Follows the segment cell by cell (every cell it touches, both sides where it crosses a corner) and
    /// stops at the first step that is not a link. <paramref name="t"/> is how far along it got (0 to 1).
    /// </summary>
    internal bool Trace(float ax, float az, float bx, float bz, out float t)
    {
        t = 0f;
        int cell = CellAt(ax, az);
        if (cell < 0 || !_walkable[cell]) return false;
        float fx = (ax - _ox) / _cell, fz = (az - _oz) / _cell;
        float dx = (bx - ax) / _cell, dz = (bz - az) / _cell;
        int ix = cell % _nx, iz = cell / _nx;
        int sx = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        int sz = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        float tDeltaX = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaZ = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tMaxX = sx > 0 ? (ix + 1 - fx) * tDeltaX : sx < 0 ? (fx - ix) * tDeltaX : float.PositiveInfinity;
        float tMaxZ = sz > 0 ? (iz + 1 - fz) * tDeltaZ : sz < 0 ? (fz - iz) * tDeltaZ : float.PositiveInfinity;
        int dirX = sx > 0 ? 0 : 4, dirZ = sz > 0 ? 2 : 6;
        int diagonal = sx > 0 ? (sz > 0 ? 1 : 7) : (sz > 0 ? 3 : 5);
        const float Same = 1e-5f;
        for (int guard = _nx + _nz + 2; guard > 0; guard--)
        {
            float next = MathF.Min(tMaxX, tMaxZ);
            if (next > 1f)
            {
                t = 1f;
                return true;
            }
            int dir;
            if (MathF.Abs(tMaxX - tMaxZ) <= Same)
            {
                dir = diagonal;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                dir = dirX;
                tMaxX += tDeltaX;
            }
            else
            {
                dir = dirZ;
                tMaxZ += tDeltaZ;
            }
            if (!Linked(cell, dir))
            {
                t = next;
                return false;
            }
            cell += StepZ[dir] * _nx + StepX[dir];
        }
        t = 1f;
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> (by the distance to the cell's square; in 3D when
    /// <paramref name="use3D"/>), within <paramref name="maxDistance"/>, optionally only in one region.
    /// <paramref name="point"/> is the nearest point of that cell, at ground height.
    /// </summary>
    internal bool FindNearest(Vector3 p, float maxDistance, int region, bool use3D, out int found, out Vector3 point)
    {
        found = -1;
        point = p;
        float fx = (p.X - _ox) / _cell, fz = (p.Z - _oz) / _cell;
        int ci = (int)MathF.Floor(Maths.Clamp(fx, -1e6f, 1e6f)), ck = (int)MathF.Floor(Maths.Clamp(fz, -1e6f, 1e6f));
        int firstRing = Math.Max(Math.Max(-ci, ci - (_nx - 1)), Math.Max(-ck, ck - (_nz - 1)));
        firstRing = Math.Max(0, firstRing);
        int lastRing = firstRing + Math.Max(_nx, _nz);
        float best = float.PositiveInfinity;
        for (int r = firstRing; r <= lastRing; r++)
        {
            float nearestPossible = (r - 1) * _cell;
            if (nearestPossible > best || nearestPossible > maxDistance) break;
            int kMin = Math.Max(0, ck - r), kMax = Math.Min(_nz - 1, ck + r);
            int iMin = Math.Max(0, ci - r), iMax = Math.Min(_nx - 1, ci + r);
            for (int k = kMin; k <= kMax; k++)
            {
                if (k == ck - r || k == ck + r)
                {
                    for (int i = iMin; i <= iMax; i++) Consider(i, k, ref best, ref found, ref point);
                }
                else
                {
                    if (ci - r >= 0) Consider(ci - r, k, ref best, ref found, ref point);
                    if (ci + r < _nx) Consider(ci + r, k, ref best, ref found, ref point);
                }
            }
        }
        return found >= 0;

        void Consider(int i, int k, ref float best, ref int found, ref Vector3 point)
        {
            int c = k * _nx + i;
            if (!_walkable[c] || (region != 0 && _region[c] != region)) return;
            float x = p.X, z = p.Z;
            if (CellAt(x, z) != c)
            {
                // the nearest point of the cell, a hair inside it so that it maps back to this cell
                float inset = _cell * 1e-3f;
                float x0 = _ox + i * _cell, z0 = _oz + k * _cell;
                x = Maths.Clamp(x, x0 + inset, x0 + _cell - inset);
                z = Maths.Clamp(z, z0 + inset, z0 + _cell - inset);
            }
            float y = HeightAt(x, z);
            float ddx = x - p.X, ddz = z - p.Z, ddy = use3D ? y - p.Y : 0f;
            float d = MathF.Sqrt(ddx * ddx + ddy * ddy + ddz * ddz);
            if (d < best && d <= maxDistance)
            {
                best = d;
                found = c;
                point = new Vector3(x, y, z);
            }
        }
    }
}
