using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Quarry.Engine;

/// <summary>
/// The ground of a <see cref="Heightfield"/> as the physics world sees it. Jitter has no heightfield shape, and
/// a mesh of thousands of triangles in its tree would slow every query, so the ground stays out of the tree:
/// rays march over the grid cell by cell (exact against the two triangles of each cell, as the mesh splits
/// them), and shapes meet only the few triangles under their bounding box. Blocks of cells keep their highest
/// and lowest sample so a ray or a shape above a block skips all of its cells at once.
/// The ground is solid below its surface: a query that starts under it sees no ground.
/// </summary>
internal sealed class TerrainSurface
{
    private const int BlockCells = 8;

    /// <summary>How far apart a shape and the ground may be for a contact to be made ahead of the touch.</summary>
    private const float ContactMargin = 0.02f;

    private readonly Heightfield _field;
    private readonly int _cellsX, _cellsZ, _blocksX, _blocksZ;
    private readonly float[] _blockLow, _blockHigh;
    private float _low, _high;

    public TerrainSurface(Heightfield field)
    {
        _field = field;
        _cellsX = field.SamplesX - 1;
        _cellsZ = field.SamplesZ - 1;
        _blocksX = (_cellsX + BlockCells - 1) / BlockCells;
        _blocksZ = (_cellsZ + BlockCells - 1) / BlockCells;
        _blockLow = new float[_blocksX * _blocksZ];
        _blockHigh = new float[_blocksX * _blocksZ];
        Refresh();
    }

    public Heightfield Field => _field;

    /// <summary>Two triangles a cell; each has its own contact key in the physics world.</summary>
    public int TriangleCount => 2 * _cellsX * _cellsZ;

    /// <summary>The first of this ground's contact keys; set by the world when the ground joins it.</summary>
    public ulong FirstTriangleId { get; set; }

    public JBoundingBox Bounds
    {
        get
        {
            Vector3 o = _field.Origin;
            return new JBoundingBox(new JVector(o.X, _low, o.Z), new JVector(o.X + _field.SizeX, _high, o.Z + _field.SizeZ));
        }
    }

    /// <summary>Reads the heights again after they were changed.</summary>
    public void Refresh()
    {
        float oy = _field.Origin.Y;
        _low = float.MaxValue;
        _high = float.MinValue;
        for (int bz = 0; bz < _blocksZ; bz++)
            for (int bx = 0; bx < _blocksX; bx++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                int i1 = Math.Min((bx + 1) * BlockCells, _cellsX), j1 = Math.Min((bz + 1) * BlockCells, _cellsZ);
                for (int j = bz * BlockCells; j <= j1; j++)
                    for (int i = bx * BlockCells; i <= i1; i++)
                    {
                        float h = _field[i, j];
                        if (!float.IsFinite(h)) h = 0f; // a damaged sample counts as the ground's base
                        lo = MathF.Min(lo, h);
                        hi = MathF.Max(hi, h);
                    }
                _blockLow[bz * _blocksX + bx] = oy + lo;
                _blockHigh[bz * _blocksX + bx] = oy + hi;
                _low = MathF.Min(_low, oy + lo);
                _high = MathF.Max(_high, oy + hi);
            }
    }

    // ---- heights -----------------------------------------------------------------------------------

    private float Sample(int i, int j)
    {
        float h = _field[i, j];
        return float.IsFinite(h) ? h : 0f;
    }

    /// <summary>The ground's world height in cell (i, j) at cell-local (u, v); the same split as <see cref="Heightfield.HeightAt"/>.</summary>
    private float HeightInCell(int i, int j, float u, float v, bool lower)
    {
        float h00 = Sample(i, j), h10 = Sample(i + 1, j), h01 = Sample(i, j + 1), h11 = Sample(i + 1, j + 1);
        float h = lower
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h11 - h01) * u + (h01 - h00) * v;
        return _field.Origin.Y + h;
    }

    /// <summary>The upward normal of one of cell (i, j)'s triangles: the lower one has u ≥ v.</summary>
    private Vector3 TriangleNormal(int i, int j, bool lower)
    {
        float c = _field.CellSize;
        float h00 = Sample(i, j), h10 = Sample(i + 1, j), h01 = Sample(i, j + 1), h11 = Sample(i + 1, j + 1);
        Vector3 n = lower
            ? new Vector3(-(h10 - h00) / c, 1f, -(h11 - h10) / c)
            : new Vector3(-(h11 - h01) / c, 1f, -(h01 - h00) / c);
        return Vector3.Normalize(n);
    }

    /// <summary>Whether a world point lies below the ground (over it, not beside it).</summary>
    public bool IsBelow(Vector3 p)
    {
        Vector3 o = _field.Origin;
        float c = _field.CellSize;
        float gx = (p.X - o.X) / c, gz = (p.Z - o.Z) / c;
        if (!(gx >= 0f && gz >= 0f && gx <= _cellsX && gz <= _cellsZ)) return false;
        int i = Math.Min((int)gx, _cellsX - 1), j = Math.Min((int)gz, _cellsZ - 1);
        float u = gx - i, v = gz - j;
        return p.Y <= HeightInCell(i, j, u, v, u >= v);
    }

    // ---- rays --------------------------------------------------------------------------------------

    /// <summary>
    /// The first point where the ray passes from above the ground to below it, within <paramref name="maxDistance"/>.
    /// <paramref name="direction"/> must have length 1.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (IsBelow(origin)) return false;
        if (!ClipToBounds(origin, direction, maxDistance, out float t0, out float t1)) return false;

        Vector3 o = _field.Origin;
        float c = _field.CellSize;
        float blockSize = c * BlockCells;
        var blocks = new GridWalk((origin.X - o.X) / blockSize, (origin.Z - o.Z) / blockSize,
            direction.X / blockSize, direction.Z / blockSize, t0, t1, _blocksX, _blocksZ);
        while (blocks.Next(out int bx, out int bz, out float ta, out float tb))
        {
            float ya = origin.Y + direction.Y * ta, yb = origin.Y + direction.Y * tb;
            if (MathF.Min(ya, yb) > _blockHigh[bz * _blocksX + bx]) continue;
            // the cells of this block that the ray crosses while it is over the block
            var cells = new GridWalk((origin.X - o.X) / c, (origin.Z - o.Z) / c, direction.X / c, direction.Z / c,
                ta, tb, _cellsX, _cellsZ);
            while (cells.Next(out int i, out int j, out float ca, out float cb))
            {
                if (RayInCell(origin, direction, i, j, ca, cb, out distance, out normal)) return true;
            }
        }
        return false;
    }

    /// <summary>Exact test of the ray's stretch [ta, tb] over cell (i, j): the height above ground is linear on each triangle.</summary>
    private bool RayInCell(Vector3 origin, Vector3 d, int i, int j, float ta, float tb, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        Vector3 o = _field.Origin;
        float c = _field.CellSize;
        float u0 = (origin.X - o.X) / c - i, v0 = (origin.Z - o.Z) / c - j;
        float du = d.X / c, dv = d.Z / c;
        // where the ray crosses the cell's diagonal (u = v), if it does
        float w0 = u0 - v0, dw = du - dv;
        float tDiag = dw != 0f ? -w0 / dw : float.NaN;
        if (tDiag > ta && tDiag < tb)
        {
            return RayOnTriangle(origin, d, i, j, ta, tDiag, u0, v0, du, dv, out t, out normal)
                || RayOnTriangle(origin, d, i, j, tDiag, tb, u0, v0, du, dv, out t, out normal);
        }
        return RayOnTriangle(origin, d, i, j, ta, tb, u0, v0, du, dv, out t, out normal);
    }

    private bool RayOnTriangle(Vector3 origin, Vector3 d, int i, int j, float ta, float tb,
        float u0, float v0, float du, float dv, out float t, out Vector3 normal)
    {
        float tm = 0.5f * (ta + tb);
        bool lower = u0 + du * tm >= v0 + dv * tm;
        float fa = origin.Y + d.Y * ta - HeightInCell(i, j, u0 + du * ta, v0 + dv * ta, lower);
        float fb = origin.Y + d.Y * tb - HeightInCell(i, j, u0 + du * tb, v0 + dv * tb, lower);
        if (fa > 0f && fb <= 0f)
        {
            t = ta + (tb - ta) * (fa / (fa - fb));
            normal = TriangleNormal(i, j, lower);
            return true;
        }
        t = 0f;
        normal = Vector3.Zero;
        return false;
    }

    /// <summary>The stretch of the ray inside the ground's bounding box, within [0, maxDistance].</summary>
    private bool ClipToBounds(Vector3 origin, Vector3 d, float maxDistance, out float t0, out float t1)
    {
        JBoundingBox b = Bounds;
        // a little room above and below, so level ground is not a box of no height that a ray enters and leaves at once
        float room = 0.01f + 1e-5f * MathF.Max(MathF.Abs(b.Min.Y), MathF.Abs(b.Max.Y));
        b.Min.Y -= room;
        b.Max.Y += room;
        t0 = 0f;
        t1 = maxDistance;
        return Slab(origin.X, d.X, b.Min.X, b.Max.X, ref t0, ref t1)
            && Slab(origin.Y, d.Y, b.Min.Y, b.Max.Y, ref t0, ref t1)
            && Slab(origin.Z, d.Z, b.Min.Z, b.Max.Z, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    // ---- shapes against the ground -----------------------------------------------------------------

    /// <summary>The range of cells under a box, false when the box misses the ground's area or lies above or below all of it.</summary>
    private bool CellsUnder(in JBoundingBox box, out int i0, out int i1, out int j0, out int j1)
    {
        Vector3 o = _field.Origin;
        float c = _field.CellSize;
        i0 = Math.Max(0, (int)MathF.Floor((box.Min.X - o.X) / c));
        j0 = Math.Max(0, (int)MathF.Floor((box.Min.Z - o.Z) / c));
        i1 = Math.Min(_cellsX - 1, (int)MathF.Floor((box.Max.X - o.X) / c));
        j1 = Math.Min(_cellsZ - 1, (int)MathF.Floor((box.Max.Z - o.Z) / c));
        return i0 <= i1 && j0 <= j1 && box.Max.Y >= _low && box.Min.Y <= _high;
    }

    private bool BlockSkipped(int i, int j, float boxLow)
    {
        int b = (j / BlockCells) * _blocksX + i / BlockCells;
        return _blockHigh[b] < boxLow;
    }

    private bool CellSkipped(int i, int j, float boxLow, float boxHigh)
    {
        float oy = _field.Origin.Y;
        float h00 = Sample(i, j), h10 = Sample(i + 1, j), h01 = Sample(i, j + 1), h11 = Sample(i + 1, j + 1);
        float hi = oy + MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
        float lo = oy + MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
        return hi < boxLow || lo > boxHigh;
    }

    private JVector Corner(int i, int j)
    {
        Vector3 o = _field.Origin;
        float c = _field.CellSize;
        return new JVector(o.X + i * c, o.Y + Sample(i, j), o.Z + j * c);
    }

    private void Triangle(int i, int j, bool lower, out GroundTriangle tri)
    {
        tri.A = Corner(i, j);
        tri.B = lower ? Corner(i + 1, j) : Corner(i + 1, j + 1);
        tri.C = lower ? Corner(i + 1, j + 1) : Corner(i, j + 1);
    }

    /// <summary>Whether a shape at a pose overlaps the ground or stands under it.</summary>
    public bool Overlaps<T>(ref T shape, in JQuaternion orientation, in JVector position) where T : ISupportMappable
    {
        ShapeBox(ref shape, orientation, position, JVector.Zero, out JBoundingBox box);
        if (!CellsUnder(box, out int i0, out int i1, out int j0, out int j1)) return false;
        shape.GetCenter(out JVector localCentre);
        JVector centre = position + JVector.Transform(localCentre, orientation);
        if (IsBelow(centre.ToV())) return true;
        JQuaternion identity = JQuaternion.Identity, turn = orientation;
        JVector zero = JVector.Zero, at = position;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                if (CellSkipped(i, j, box.Min.Y, box.Max.Y)) continue;
                for (int k = 0; k < 2; k++)
                {
                    Triangle(i, j, k == 0, out GroundTriangle tri);
                    if (NarrowPhase.Overlap(tri, shape, identity, turn, zero, at)) return true;
                }
            }
        return false;
    }

    /// <summary>
    /// The first touch of a shape moved by <paramref name="sweep"/> (a fraction 0–1 of it). Triangles it overlaps
    /// at the start are passed over, so a shape can always move off the ground. The normal faces the shape.
    /// </summary>
    public bool Sweep<T>(ref T shape, in JQuaternion orientation, in JVector position, in JVector sweep,
        out float fraction, out Vector3 point, out Vector3 normal) where T : ISupportMappable
    {
        fraction = float.MaxValue;
        point = normal = Vector3.Zero;
        ShapeBox(ref shape, orientation, position, sweep, out JBoundingBox box);
        if (!CellsUnder(box, out int i0, out int i1, out int j0, out int j1)) return false;
        JQuaternion identity = JQuaternion.Identity, turn = orientation;
        JVector zero = JVector.Zero, at = position, move = sweep;
        bool found = false;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                if (BlockSkipped(i, j, box.Min.Y) || CellSkipped(i, j, box.Min.Y, box.Max.Y)) continue;
                for (int k = 0; k < 2; k++)
                {
                    Triangle(i, j, k == 0, out GroundTriangle tri);
                    if (!NarrowPhase.Sweep(tri, shape, identity, turn, zero, at, zero, move,
                            out JVector pa, out _, out JVector n, out float lambda)) continue;
                    if (!(lambda > 0f) || lambda > 1f || lambda >= fraction) continue;
                    fraction = lambda;
                    point = pa.ToV();
                    normal = n.ToV(); // Jitter's normal runs from the first shape (the ground) to the second
                    found = true;
                }
            }
        return found;
    }

    /// <summary>How deep a shape at a pose sinks into the ground, and the way out (the deepest of the triangles it overlaps).</summary>
    public bool Penetration<T>(ref T shape, in JQuaternion orientation, in JVector position, out JVector normal, out float depth)
        where T : ISupportMappable
    {
        normal = JVector.Zero;
        depth = 0f;
        ShapeBox(ref shape, orientation, position, JVector.Zero, out JBoundingBox box);
        if (!CellsUnder(box, out int i0, out int i1, out int j0, out int j1)) return false;
        JQuaternion identity = JQuaternion.Identity;
        JVector zero = JVector.Zero;
        bool found = false;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                if (CellSkipped(i, j, box.Min.Y, box.Max.Y)) continue;
                for (int k = 0; k < 2; k++)
                {
                    Triangle(i, j, k == 0, out GroundTriangle tri);
                    if (!NarrowPhase.MprEpa(tri, shape, identity, orientation, zero, position, out _, out _, out JVector n, out float d)) continue;
                    if (d <= depth) continue;
                    depth = d;
                    normal = n;
                    found = true;
                }
            }
        return found;
    }

    /// <summary>Contacts between a simulated body's shape and the triangles under it, handed to Jitter before a step.</summary>
    public void Collide(World world, RigidBody body, RigidBodyShape shape)
    {
        JBoundingBox box = shape.WorldBoundingBox;
        box.Min -= new JVector(ContactMargin);
        box.Max += new JVector(ContactMargin);
        if (!CellsUnder(box, out int i0, out int i1, out int j0, out int j1)) return;
        JQuaternion identity = JQuaternion.Identity, turn = body.Orientation;
        JVector zero = JVector.Zero, at = body.Position;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                if (CellSkipped(i, j, box.Min.Y, box.Max.Y)) continue;
                for (int k = 0; k < 2; k++)
                {
                    Triangle(i, j, k == 0, out GroundTriangle tri);
                    if (!NarrowPhase.Collision(tri, shape, identity, turn, zero, at,
                            out JVector pa, out JVector pb, out JVector n, out float penetration)) continue;
                    if (penetration < -ContactMargin) continue;
                    CollisionManifold manifold = default;
                    manifold.BuildManifold(tri, shape, identity, turn, zero, at, pa, pb, n);
                    ulong id = FirstTriangleId + (ulong)(2 * (j * _cellsX + i) + k);
                    world.RegisterContact(id, shape.ShapeId, world.NullBody, body, n, ref manifold);
                }
            }
    }

    /// <summary>The world box around a shape at a pose, stretched over a sweep.</summary>
    private static void ShapeBox<T>(ref T shape, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JBoundingBox box) where T : ISupportMappable
    {
        JVector min = default, max = default;
        for (int axis = 0; axis < 3; axis++)
        {
            JVector e = axis == 0 ? JVector.UnitX : axis == 1 ? JVector.UnitY : JVector.UnitZ;
            JVector local = JVector.ConjugatedTransform(e, orientation);
            shape.SupportMap(local, out JVector hi);
            JVector back = -local;
            shape.SupportMap(back, out JVector lo);
            float top = JVector.Dot(JVector.Transform(hi, orientation), e);
            float bottom = JVector.Dot(JVector.Transform(lo, orientation), e);
            min.UnsafeGet(axis) = bottom;
            max.UnsafeGet(axis) = top;
        }
        min += position;
        max += position;
        box = new JBoundingBox(JVector.Min(min, min + sweep), JVector.Max(max, max + sweep));
    }
}

/// <summary>One triangle of the ground, in world space, for Jitter's support-map tests.</summary>
internal struct GroundTriangle : ISupportMappable
{
    public JVector A, B, C;

    public void SupportMap(in JVector direction, out JVector result)
    {
        float a = JVector.Dot(A, direction), b = JVector.Dot(B, direction), c = JVector.Dot(C, direction);
        result = a > b ? (a > c ? A : C) : (b > c ? B : C);
    }

    public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
}

/// <summary>
/// Walks the cells of a grid that a ray crosses, in order, with the stretch of the ray over each
/// (Amanatides and Woo's traversal). Coordinates are in cells; the ray is p(t) = origin + t·direction.
/// </summary>
internal struct GridWalk
{
    private int _x, _z;
    private readonly int _stepX, _stepZ, _countX, _countZ;
    private float _nextX, _nextZ;
    private readonly float _deltaX, _deltaZ, _end;
    private float _t;
    private int _left;

    public GridWalk(float ox, float oz, float dx, float dz, float start, float end, int countX, int countZ)
    {
        _countX = countX;
        _countZ = countZ;
        _t = start;
        _end = end;
        float px = ox + dx * start, pz = oz + dz * start;
        _x = Math.Clamp((int)MathF.Floor(px), 0, countX - 1);
        _z = Math.Clamp((int)MathF.Floor(pz), 0, countZ - 1);
        _stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        _stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        _deltaX = dx != 0f ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        _deltaZ = dz != 0f ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        _nextX = dx > 0f ? start + (_x + 1 - px) / dx : dx < 0f ? start + (_x - px) / dx : float.PositiveInfinity;
        _nextZ = dz > 0f ? start + (_z + 1 - pz) / dz : dz < 0f ? start + (_z - pz) / dz : float.PositiveInfinity;
        _left = countX + countZ + 2; // a straight line crosses no more cells than this
    }

    public bool Next(out int x, out int z, out float from, out float to)
    {
        x = _x;
        z = _z;
        from = _t;
        to = MathF.Min(_end, MathF.Min(_nextX, _nextZ));
        if (_t > _end || _left-- <= 0 || (uint)_x >= (uint)_countX || (uint)_z >= (uint)_countZ) return false;
        if (_nextX < _nextZ)
        {
            _x += _stepX;
            _t = _nextX;
            _nextX += _deltaX;
        }
        else
        {
            _z += _stepZ;
            _t = _nextZ;
            _nextZ += _deltaZ;
        }
        if (to >= _end) _left = 0; // this cell holds the end of the stretch
        return true;
    }
}
