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
/// them), moving shapes walk the cells along their way, and shapes at rest meet only the few triangles under
/// their bounding box. Blocks of cells keep their highest and lowest sample so a ray or a shape above a block
/// skips all of its cells at once.
/// The ground is solid below its surface: a query that starts under it sees no ground.
/// </summary>
internal sealed class TerrainSurface
{
    private const int BlockCells = 8;

    /// <summary>How far apart a shape and the ground may be for a contact to be made ahead of the touch.</summary>
    private const float ContactMargin = 0.02f;

    private readonly Heightfield _field;
    private readonly int _cellsX, _cellsZ, _blocksX, _blocksZ;

    // the heights as last read, damaged samples made 0: the hot loops read them without checks
    private readonly float[] _heights;
    private readonly float[] _blockLow, _blockHigh;
    private float _low, _high;

    // which cells a sweep has tested already: a cell is tested once however often the sweep passes near it
    private int[]? _tested;
    private int _sweepMark;

    public TerrainSurface(Heightfield field)
    {
        _field = field;
        _cellsX = field.SamplesX - 1;
        _cellsZ = field.SamplesZ - 1;
        _blocksX = (_cellsX + BlockCells - 1) / BlockCells;
        _blocksZ = (_cellsZ + BlockCells - 1) / BlockCells;
        _blockLow = new float[_blocksX * _blocksZ];
        _blockHigh = new float[_blocksX * _blocksZ];
        _heights = new float[field.SamplesX * field.SamplesZ];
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
        ReadOnlySpan<float> source = _field.Heights;
        int damaged = 0;
        for (int k = 0; k < _heights.Length; k++)
        {
            bool whole = float.IsFinite(source[k]);
            _heights[k] = whole ? source[k] : 0f;
            if (!whole) damaged++;
        }
        if (damaged > 0) Log.Error($"A heightfield has {damaged} heights that are not numbers; the ground stands at its base height there.");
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
                        float h = Sample(i, j);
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

    private float Sample(int i, int j) => _heights[j * (_cellsX + 1) + i];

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
        var cell = new CellHeights(Sample(i, j), Sample(i + 1, j), Sample(i, j + 1), Sample(i + 1, j + 1), o.Y);
        return p.Y <= cell.At(u, v, u >= v);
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
        float h00 = Sample(i, j), h10 = Sample(i + 1, j), h01 = Sample(i, j + 1), h11 = Sample(i + 1, j + 1);
        Vector3 o = _field.Origin;
        float ya = origin.Y + d.Y * ta, yb = origin.Y + d.Y * tb;
        if (MathF.Min(ya, yb) - o.Y > MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11))) return false; // above the whole cell
        var cell = new CellHeights(h00, h10, h01, h11, o.Y);
        float c = _field.CellSize;
        float u0 = (origin.X - o.X) / c - i, v0 = (origin.Z - o.Z) / c - j;
        float du = d.X / c, dv = d.Z / c;
        // where the ray crosses the cell's diagonal (u = v), if it does
        float w0 = u0 - v0, dw = du - dv;
        float tDiag = dw != 0f ? -w0 / dw : float.NaN;
        bool found = tDiag > ta && tDiag < tb
            ? cell.Crossing(origin.Y, d.Y, ta, tDiag, u0, v0, du, dv, out t, out bool lower)
              || cell.Crossing(origin.Y, d.Y, tDiag, tb, u0, v0, du, dv, out t, out lower)
            : cell.Crossing(origin.Y, d.Y, ta, tb, u0, v0, du, dv, out t, out lower);
        if (found) normal = TriangleNormal(i, j, lower);
        return found;
    }

    /// <summary>The four corner heights of a cell and the ground's height over it, split as <see cref="Heightfield.HeightAt"/> splits it.</summary>
    private readonly struct CellHeights(float h00, float h10, float h01, float h11, float baseY)
    {
        public float At(float u, float v, bool lower) => baseY + (lower
            ? h00 + (h10 - h00) * u + (h11 - h10) * v
            : h00 + (h11 - h01) * u + (h01 - h00) * v);

        /// <summary>Where, on a stretch over one triangle, the ray passes from above the ground to below it.</summary>
        public bool Crossing(float y0, float dy, float ta, float tb, float u0, float v0, float du, float dv, out float t, out bool lower)
        {
            float tm = 0.5f * (ta + tb);
            lower = u0 + du * tm >= v0 + dv * tm;
            float fa = y0 + dy * ta - At(u0 + du * ta, v0 + dv * ta, lower);
            float fb = y0 + dy * tb - At(u0 + du * tb, v0 + dv * tb, lower);
            t = fa > 0f && fb <= 0f ? ta + (tb - ta) * (fa / (fa - fb)) : 0f;
            return fa > 0f && fb <= 0f;
        }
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

    /// <summary>A triangle's plane: its upward unit normal and its height along that normal.</summary>
    private JVector Plane(int i, int j, bool lower, in GroundTriangle tri, out float offset)
    {
        JVector n = TriangleNormal(i, j, lower).ToJ();
        offset = JVector.Dot(n, tri.A);
        return n;
    }

    /// <summary>How far a shape reaches along a direction, lowest and highest: a plane it never crosses cannot be touched.</summary>
    private static void Reach<T>(ref T shape, in JQuaternion orientation, in JVector position, in JVector n, out float low, out float high)
        where T : ISupportMappable
    {
        JVector local = JVector.ConjugatedTransform(n, orientation);
        shape.SupportMap(local, out JVector top);
        JVector down = -local;
        shape.SupportMap(down, out JVector bottom);
        float at = JVector.Dot(n, position);
        high = at + JVector.Dot(n, JVector.Transform(top, orientation));
        low = at + JVector.Dot(n, JVector.Transform(bottom, orientation));
    }

    /// <summary>Whether a shape at rest lies wholly on one side of a triangle's plane, so it cannot touch the triangle.</summary>
    private static bool ClearOfPlane<T>(ref T shape, in JQuaternion orientation, in JVector position, in JVector n, float offset, float margin)
        where T : ISupportMappable
    {
        Reach(ref shape, orientation, position, n, out float low, out float high);
        return low - offset > margin || high - offset < -margin;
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
                    JVector n = Plane(i, j, k == 0, tri, out float offset);
                    if (ClearOfPlane(ref shape, orientation, position, n, offset, 1e-4f)) continue;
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
        ShapeBox(ref shape, orientation, position, JVector.Zero, out JBoundingBox start);
        var test = new ShapeSweep<T>(shape, orientation, position, sweep);
        return Walk(ref test, start, position, sweep, out fraction, out point, out normal);
    }

    /// <summary>The first touch of a ball moved by <paramref name="sweep"/>: as <see cref="Sweep{T}"/>, but worked out exactly and quickly.</summary>
    public bool SweepBall(Vector3 centre, float radius, Vector3 sweep, out float fraction, out Vector3 point, out Vector3 normal)
    {
        var r = new JVector(radius);
        JVector at = centre.ToJ();
        var test = new BallSweep(centre, radius, sweep);
        return Walk(ref test, new JBoundingBox(at - r, at + r), at, sweep.ToJ(), out fraction, out point, out normal);
    }

    private interface ITriangleSweep
    {
        /// <summary>When (0–1) the moving shape first touches the triangle, not counting a touch at the start.</summary>
        bool Hits(in GroundTriangle tri, in JVector up, float offset, out float fraction, out Vector3 point, out Vector3 normal);
    }

    /// <summary>Any convex shape against a triangle, by Jitter's sweep, once a plane test has not ruled it out.</summary>
    private readonly struct ShapeSweep<T>(T shape, JQuaternion orientation, JVector position, JVector sweep) : ITriangleSweep
        where T : ISupportMappable
    {
        public bool Hits(in GroundTriangle tri, in JVector up, float offset, out float fraction, out Vector3 point, out Vector3 normal)
        {
            fraction = 0f;
            point = normal = Vector3.Zero;
            T s = shape;
            Reach(ref s, orientation, position, up, out float bottom, out float top);
            float rise = JVector.Dot(up, sweep);
            if (MathF.Min(bottom, bottom + rise) - offset > 1e-4f || MathF.Max(top, top + rise) - offset < -1e-4f) return false;
            GroundTriangle t = tri;
            JQuaternion identity = JQuaternion.Identity, turn = orientation;
            JVector zero = JVector.Zero, at = position, move = sweep;
            if (!NarrowPhase.Sweep(t, s, identity, turn, zero, at, zero, move,
                    out JVector pa, out _, out JVector n, out fraction)) return false;
            if (!(fraction > 0f) || fraction > 1f) return false;
            point = pa.ToV();
            normal = n.ToV(); // Jitter's normal runs from the first shape (the ground) to the second
            return true;
        }
    }

    /// <summary>
    /// A ball against a triangle, exactly: the ball's centre is a ray against the triangle grown by the radius —
    /// its face lifted by the radius, its edges grown into cylinders, its corners into balls.
    /// </summary>
    private readonly struct BallSweep(Vector3 centre, float radius, Vector3 sweep) : ITriangleSweep
    {
        public bool Hits(in GroundTriangle tri, in JVector up, float offset, out float fraction, out Vector3 point, out Vector3 normal)
        {
            fraction = float.MaxValue;
            point = normal = Vector3.Zero;
            Vector3 n = up.ToV();
            float s0 = Vector3.Dot(n, centre) - offset, s1 = s0 + Vector3.Dot(n, sweep);
            // from below the plane the ground is solid already; a ball that never comes within reach of the plane misses
            if (s0 < -radius || MathF.Min(s0, s1) > radius) return false;
            Vector3 a = tri.A.ToV(), b = tri.B.ToV(), c = tri.C.ToV();
            if (s0 >= radius && s1 < radius)
            {
                float t = (s0 - radius) / (s0 - s1);
                Vector3 onPlane = centre + sweep * t - n * radius;
                if (Inside(onPlane, a, b, c, n))
                {
                    fraction = t;
                    point = onPlane;
                    normal = n;
                    return t > 0f;
                }
            }
            else if (s0 < radius && Vector3.DistanceSquared(Closest(centre, a, b, c, n), centre) < radius * radius)
            {
                return false; // touching at the start: passed over, so the ball can move off
            }
            bool found = false;
            found |= EdgeOrCorner(a, b, ref fraction, ref point, ref normal);
            found |= EdgeOrCorner(b, c, ref fraction, ref point, ref normal);
            found |= EdgeOrCorner(c, a, ref fraction, ref point, ref normal);
            return found;
        }

        /// <summary>The ray against the cylinder round edge p–q and the ball round its corner p.</summary>
        private bool EdgeOrCorner(Vector3 p, Vector3 q, ref float best, ref Vector3 point, ref Vector3 normal)
        {
            bool found = false;
            Vector3 e = q - p;
            float length = e.Length();
            Vector3 u = e / length, m = centre - p;
            float du = Vector3.Dot(sweep, u), mu = Vector3.Dot(m, u);
            float qa = sweep.LengthSquared() - du * du;
            float qb = Vector3.Dot(m, sweep) - mu * du;
            float qc = m.LengthSquared() - mu * mu - radius * radius;
            if (qa > 1e-12f && qc > 0f)
            {
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float t = (-qb - MathF.Sqrt(disc)) / qa;
                    float along = mu + t * du;
                    if (t > 0f && t <= 1f && t < best && along >= 0f && along <= length)
                    {
                        Vector3 at = centre + sweep * t, on = p + u * along;
                        best = t;
                        point = on;
                        normal = (at - on) / radius;
                        found = true;
                    }
                }
            }
            float ca = sweep.LengthSquared(), cb = Vector3.Dot(m, sweep), cc = m.LengthSquared() - radius * radius;
            if (ca > 1e-12f && cc > 0f)
            {
                float disc = cb * cb - ca * cc;
                if (disc >= 0f)
                {
                    float t = (-cb - MathF.Sqrt(disc)) / ca;
                    if (t > 0f && t <= 1f && t < best)
                    {
                        best = t;
                        point = p;
                        normal = (centre + sweep * t - p) / radius;
                        found = true;
                    }
                }
            }
            return found;
        }

        private static bool Inside(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n) =>
            Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= 0f == Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= 0f == Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= 0f;

        /// <summary>The triangle's point nearest to <paramref name="p"/>.</summary>
        private static Vector3 Closest(Vector3 p, Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            Vector3 onPlane = p - n * Vector3.Dot(n, p - a);
            if (Inside(onPlane, a, b, c, n)) return onPlane;
            Vector3 best = OnSegment(p, a, b), other = OnSegment(p, b, c), third = OnSegment(p, c, a);
            if (Vector3.DistanceSquared(other, p) < Vector3.DistanceSquared(best, p)) best = other;
            if (Vector3.DistanceSquared(third, p) < Vector3.DistanceSquared(best, p)) best = third;
            return best;
        }

        private static Vector3 OnSegment(Vector3 p, Vector3 a, Vector3 b)
        {
            Vector3 e = b - a;
            float t = Math.Clamp(Vector3.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            return a + e * t;
        }
    }

    /// <summary>
    /// Visits the cells along a moving shape's way, nearest first, each once, with the cells its width reaches on
    /// either side, and keeps the first touch; a long cast stops soon after it. <paramref name="start"/> is the
    /// shape's box at the start of the way.
    /// </summary>
    private bool Walk<TTest>(ref TTest test, in JBoundingBox start, in JVector position, in JVector sweep,
        out float fraction, out Vector3 point, out Vector3 normal) where TTest : struct, ITriangleSweep
    {
        fraction = float.MaxValue;
        point = normal = Vector3.Zero;
        JBoundingBox whole = new(JVector.Min(start.Min, start.Min + sweep), JVector.Max(start.Max, start.Max + sweep));
        if (!CellsUnder(whole, out _, out _, out _, out _)) return false;

        Vector3 o = _field.Origin;
        float c = _field.CellSize;
        float reachX = MathF.Max(start.Max.X - position.X, position.X - start.Min.X);
        float reachZ = MathF.Max(start.Max.Z - position.Z, position.Z - start.Min.Z);
        int ringX = (int)MathF.Ceiling(reachX / c), ringZ = (int)MathF.Ceiling(reachZ / c);
        // the stretch of the way where the shape is over the ground's area at all
        float t0 = 0f, t1 = 1f;
        if (!Slab(position.X, sweep.X, o.X - reachX, o.X + _field.SizeX + reachX, ref t0, ref t1)
            || !Slab(position.Z, sweep.Z, o.Z - reachZ, o.Z + _field.SizeZ + reachZ, ref t0, ref t1)) return false;

        _tested ??= new int[_cellsX * _cellsZ];
        if (++_sweepMark == int.MaxValue)
        {
            Array.Clear(_tested);
            _sweepMark = 1;
        }
        bool found = false;
        var way = new GridWalk((position.X - o.X) / c, (position.Z - o.Z) / c, sweep.X / c, sweep.Z / c, t0, t1, _cellsX, _cellsZ);
        while (way.Next(out int ci, out int cj, out float ta, out float tb))
        {
            if (ta > fraction) break; // every touch before this point of the way has been found
            float low = start.Min.Y + MathF.Min(sweep.Y * ta, sweep.Y * tb);
            float high = start.Max.Y + MathF.Max(sweep.Y * ta, sweep.Y * tb);
            int j0 = Math.Max(0, cj - ringZ), j1 = Math.Min(_cellsZ - 1, cj + ringZ);
            int i0 = Math.Max(0, ci - ringX), i1 = Math.Min(_cellsX - 1, ci + ringX);
            for (int j = j0; j <= j1; j++)
                for (int i = i0; i <= i1; i++)
                {
                    int cell = j * _cellsX + i;
                    if (_tested[cell] == _sweepMark) continue;
                    // a cell the shape is above or below while here may still be met from a later stretch of the way
                    if (BlockSkipped(i, j, low) || CellSkipped(i, j, low, high)) continue;
                    _tested[cell] = _sweepMark;
                    for (int k = 0; k < 2; k++)
                    {
                        Triangle(i, j, k == 0, out GroundTriangle tri);
                        JVector up = Plane(i, j, k == 0, tri, out float offset);
                        if (!test.Hits(tri, up, offset, out float f, out Vector3 p, out Vector3 n) || f >= fraction) continue;
                        fraction = f;
                        point = p;
                        normal = n;
                        found = true;
                    }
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
                    JVector plane = Plane(i, j, k == 0, tri, out float offset);
                    if (ClearOfPlane(ref shape, orientation, position, plane, offset, 1e-4f)) continue;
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
                    JVector plane = Plane(i, j, k == 0, tri, out float offset);
                    if (ClearOfPlane(ref shape, turn, at, plane, offset, ContactMargin)) continue;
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
