/*
 * Bakes the walkable grid in stages, each reading what the one before left in the shared per-cell
 * arrays, so their order matters. MarkGround fills the heights and opens the gentle cells;
 * MarkObstacle only ever closes cells, using those heights to tell which obstacles matter to an
 * agent standing there. Join then turns the final walkable set into link bits, and FindRegions
 * floods along those links to number the connected areas. Closing a cell after Join would leave
 * links and region numbers that still treat it as open.
 */
using System.Numerics;

namespace Quarry.Engine;

public sealed partial class NavSurface
{
    /// <summary>
    /// Bakes the surface of <paramref name="ground"/> around <paramref name="obstacles"/>. Bad settings fall
    /// back to their defaults and bad obstacles are left out, each with a log line.
    /// </summary>
    public static NavSurface Bake(Heightfield ground, IReadOnlyList<NavObstacle> obstacles, NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(ground);
        settings = (settings ?? new NavBakeSettings()).Checked();
        // The 1e-4 keeps a quotient that rounds to just under a whole number from losing a cell. A
        // leftover strip narrower than a cell stays outside the grid: size 10.3 with cell 0.5
        // gives 20 cells and leaves 0.3 uncovered.
        int nx = Math.Max(1, (int)MathF.Floor(ground.SizeX / settings.CellSize + 1e-4f));
        int nz = Math.Max(1, (int)MathF.Floor(ground.SizeZ / settings.CellSize + 1e-4f));
        var surface = new NavSurface(ground, settings, nx, nz);
        surface.MarkGround();
        if (obstacles != null)
            for (int i = 0; i < obstacles.Count; i++) surface.MarkObstacle(obstacles[i], i);
        surface.Join();
        surface.FindRegions();
        return surface;
    }

    /// <summary>
    /// Works in two passes: the first judges each cell by its own ground, the second closes gentle
    /// cells too near steep ones.
    /// </summary>
    private void MarkGround()
    {
        NavBakeSettings s = Settings;
        float r = _cell * 0.5f;
        float maxGrade = MathF.Tan(s.SlopeLimitDegrees * Maths.Deg2Rad);
        // a bump within a cell may rise what the slope allows to its corner, plus a step
        float maxCornerRise = maxGrade * r * MathF.Sqrt(2f) + s.MaxStepHeight;
        // Kept apart from _walkable, which is also false for cells near the grid's edge; those
        // must not spread outwards as steep ground does.
        var steep = new bool[_walkable.Length];
        for (int k = 0; k < _nz; k++)
            for (int i = 0; i < _nx; i++)
            {
                int c = k * _nx + i;
                float x = _ox + (i + 0.5f) * _cell, z = _oz + (k + 0.5f) * _cell;
                float h = HeightAt(x, z);
                _height[c] = h;
                // Slope is measured across the whole cell, from edge midpoint to edge midpoint.
                // The corner checks below catch a bump or pit that these four samples straddle.
                float gx = (HeightAt(x + r, z) - HeightAt(x - r, z)) / (2f * r);
                float gz = (HeightAt(x, z + r) - HeightAt(x, z - r)) / (2f * r);
                bool ok = MathF.Sqrt(gx * gx + gz * gz) <= maxGrade
                          && MathF.Abs(HeightAt(x - r, z - r) - h) <= maxCornerRise
                          && MathF.Abs(HeightAt(x + r, z - r) - h) <= maxCornerRise
                          && MathF.Abs(HeightAt(x - r, z + r) - h) <= maxCornerRise
                          && MathF.Abs(HeightAt(x + r, z + r) - h) <= maxCornerRise;
                steep[c] = !ok;
                _walkable[c] = ok && EdgeDistance(i, k) >= s.AgentRadius;
            }

        // keep the agent's radius off steep ground: only steep cells with a gentle neighbour can be nearest
        int reach = (int)MathF.Ceiling(s.AgentRadius / _cell);
        // With a zero radius there is nothing to grow, and the steep cells themselves were already
        // closed in the first pass.
        if (reach == 0) return;
        for (int k = 0; k < _nz; k++)
            for (int i = 0; i < _nx; i++)
            {
                int c = k * _nx + i;
                if (!steep[c] || !HasGentleNeighbour(steep, i, k)) continue;
                for (int dk = -reach; dk <= reach; dk++)
                    for (int di = -reach; di <= reach; di++)
                    {
                        int ni = i + di, nk = k + dk;
                        if (ni < 0 || nk < 0 || ni >= _nx || nk >= _nz) continue;
                        // Distance from the other cell's centre to the steep cell's square. With
                        // cell 0.5 and radius 0.6, reach is 2: one cell over gives 0.5 - 0.25 =
                        // 0.25 and closes, two over gives 0.75 and stays open.
                        float ex = MathF.Max(0f, MathF.Abs(di) * _cell - r), ez = MathF.Max(0f, MathF.Abs(dk) * _cell - r);
                        if (ex * ex + ez * ez < s.AgentRadius * s.AgentRadius) _walkable[nk * _nx + ni] = false;
                    }
            }
    }

    /// <summary>
    /// Distance from the cell's centre to the nearest side of the grid, in world units; the first
    /// column is half a cell away.
    /// </summary>
    private float EdgeDistance(int i, int k)
    {
        float a = MathF.Min(i + 0.5f, _nx - i - 0.5f), b = MathF.Min(k + 0.5f, _nz - k - 0.5f);
        return MathF.Min(a, b) * _cell;
    }

    /// <summary>
    /// Looks only in the four straight directions (even indices); a neighbour outside the grid does
    /// not count as gentle.
    /// </summary>
    private bool HasGentleNeighbour(bool[] steep, int i, int k)
    {
        for (int d = 0; d < 8; d += 2)
        {
            int ni = i + StepX[d], nk = k + StepZ[d];
            if (ni >= 0 && nk >= 0 && ni < _nx && nk < _nz && !steep[nk * _nx + ni]) return true;
        }
        return false;
    }

    /// <summary>
    /// Closes the cells an obstacle stands on: those whose centre is nearer to it than the agent's radius,
    /// and those it overlaps at all, so that a wall thinner than a cell still blocks.
    /// </summary>
    private void MarkObstacle(NavObstacle o, int index)
    {
        if (!o.IsValid)
        {
            Log.Error($"Walkable surface: obstacle {index} ({o}) has a value that is not a number; it is left out.");
            return;
        }
        NavBakeSettings s = Settings;
        Quaternion turn = Maths.Euler(0f, o.YawDegrees, 0f);
        // The turn is about Y alone, so both axes stay level and their X and Z parts suffice. In
        // the Vector2s here, Y holds world Z.
        Vector3 axisX = Vector3.Transform(Vector3.UnitX, turn), axisZ = Vector3.Transform(Vector3.UnitZ, turn);
        var ax = new Vector2(axisX.X, axisX.Z);
        var az = new Vector2(axisZ.X, axisZ.Z);
        var centre = new Vector2(o.Centre.X, o.Centre.Z);
        float hx = o.HalfExtents.X, hz = o.HalfExtents.Z;
        // A bounding radius that only limits the cells visited; the exact tests come later. The
        // half diagonal covers a box at any yaw: half extents 3 and 4 give 5.
        float extent = (o.Shape == NavObstacleShape.Box ? MathF.Sqrt(hx * hx + hz * hz) : o.Radius) + s.AgentRadius + _cell;
        // Clamping to the grid leaves an empty range, so no cells are visited, when the obstacle
        // lies wholly outside it.
        int i0 = Math.Max(0, (int)MathF.Floor((centre.X - extent - _ox) / _cell));
        int i1 = Math.Min(_nx - 1, (int)MathF.Floor((centre.X + extent - _ox) / _cell));
        int k0 = Math.Max(0, (int)MathF.Floor((centre.Y - extent - _oz) / _cell));
        int k1 = Math.Min(_nz - 1, (int)MathF.Floor((centre.Y + extent - _oz) / _cell));
        float half = _cell * 0.5f;
        for (int k = k0; k <= k1; k++)
            for (int i = i0; i <= i1; i++)
            {
                int c = k * _nx + i;
                if (!_walkable[c]) continue;
                float ground = _height[c];
                // Low obstacles are stepped over and high ones walked under, judged at the cell
                // centre's height. With ground 10, step 0.4 and agent height 2, a top at 10.4 or a
                // bottom at 12 is ignored.
                if (o.Top <= ground + s.MaxStepHeight || o.Bottom >= ground + s.AgentHeight) continue;
                var p = new Vector2(_ox + (i + 0.5f) * _cell, _oz + (k + 0.5f) * _cell);
                Vector2 d = p - centre;
                bool blocked;
                if (o.Shape == NavObstacleShape.Box)
                {
                    float lx = Vector2.Dot(d, ax), lz = Vector2.Dot(d, az);
                    float ex = MathF.Max(0f, MathF.Abs(lx) - hx), ez = MathF.Max(0f, MathF.Abs(lz) - hz);
                    float dist = MathF.Sqrt(ex * ex + ez * ez);
                    // The zero test matters when the agent's radius is 0: a centre inside the box
                    // has distance 0, which is not less than 0.
                    blocked = dist < s.AgentRadius || dist == 0f || SquareOverlapsBox(d, half, ax, az, hx, hz);
                }
                else
                {
                    float dist = MathF.Max(0f, d.Length() - o.Radius);
                    // Offset from the cylinder's axis to the nearest point of the cell's square,
                    // zero when the axis is inside it.
                    float cx = MathF.Max(0f, MathF.Abs(d.X) - half), cz = MathF.Max(0f, MathF.Abs(d.Y) - half);
                    blocked = dist < s.AgentRadius || dist == 0f || cx * cx + cz * cz < o.Radius * o.Radius;
                }
                if (blocked) _walkable[c] = false;
            }
    }

    /// <summary>Separating-axis test of a cell's square (centred <paramref name="d"/> from the box) against a turned box.</summary>
    private static bool SquareOverlapsBox(Vector2 d, float half, Vector2 ax, Vector2 az, float hx, float hz)
    {
        // the square's own axes
        if (MathF.Abs(d.X) >= half + hx * MathF.Abs(ax.X) + hz * MathF.Abs(az.X)) return false;
        if (MathF.Abs(d.Y) >= half + hx * MathF.Abs(ax.Y) + hz * MathF.Abs(az.Y)) return false;
        // the box's axes
        if (MathF.Abs(Vector2.Dot(d, ax)) >= hx + half * (MathF.Abs(ax.X) + MathF.Abs(ax.Y))) return false;
        if (MathF.Abs(Vector2.Dot(d, az)) >= hz + half * (MathF.Abs(az.X) + MathF.Abs(az.Y))) return false;
        // Two rectangles that overlap along all four edge directions must intersect. Touching
        // counts as apart, because the tests use >=.
        return true;
    }

    /// <summary>Joins walkable neighbours whose heights an agent can climb between; diagonals only where all four cells join.</summary>
    private void Join()
    {
        NavBakeSettings s = Settings;
        float maxGrade = MathF.Tan(s.SlopeLimitDegrees * Maths.Deg2Rad);
        // The slope's rise over one cell plus a step: 45 degrees, cell 0.5 and step 0.4 allow 0.9.
        float straightRise = maxGrade * _cell + s.MaxStepHeight;
        float diagonalRise = maxGrade * _cell * MathF.Sqrt(2f) + s.MaxStepHeight;
        for (int k = 0; k < _nz; k++)
            for (int i = 0; i < _nx; i++)
            {
                int c = k * _nx + i;
                if (!_walkable[c]) continue;
                for (int d = 0; d < 8; d += 2)
                {
                    int ni = i + StepX[d], nk = k + StepZ[d];
                    if (ni < 0 || nk < 0 || ni >= _nx || nk >= _nz) continue;
                    int n = nk * _nx + ni;
                    // The height test is the same from either side, so both cells set their own
                    // bit and links run both ways.
                    if (_walkable[n] && MathF.Abs(_height[n] - _height[c]) <= straightRise) _links[c] |= (byte)(1 << d);
                }
            }
        // Needs its own pass: it reads neighbours' straight links, including those of cells later
        // in the scan.
        for (int k = 0; k < _nz; k++)
            for (int i = 0; i < _nx; i++)
            {
                int c = k * _nx + i;
                if (!_walkable[c]) continue;
                for (int d = 1; d < 8; d += 2)
                {
                    // Adding 7 and masking steps back one direction with wrap-around: d = 1 gives
                    // 0 and 2, d = 7 gives 6 and 0.
                    int a = (d + 7) & 7, b = (d + 1) & 7; // the two straight directions beside the diagonal
                    if (!Linked(c, a) || !Linked(c, b)) continue;
                    int ca = c + StepZ[a] * _nx + StepX[a], cb = c + StepZ[b] * _nx + StepX[b];
                    // Both ways round the corner must reach the diagonal cell, which also proves
                    // it is inside the grid and walkable, so it needs no check of its own.
                    if (!Linked(ca, b) || !Linked(cb, a)) continue;
                    int n = c + StepZ[d] * _nx + StepX[d];
                    if (MathF.Abs(_height[n] - _height[c]) <= diagonalRise) _links[c] |= (byte)(1 << d);
                }
            }
        int count = 0;
        for (int c = 0; c < _walkable.Length; c++) if (_walkable[c]) count++;
        WalkableCellCount = count;
    }

    private void FindRegions()
    {
        // One slot per cell is enough, since a cell gets its region number as it is queued and so
        // enters only once.
        var queue = new int[_walkable.Length];
        // Numbering starts at 1, because 0 marks a cell without a region and FindNearest takes 0
        // to mean any region.
        int region = 0;
        for (int start = 0; start < _walkable.Length; start++)
        {
            if (!_walkable[start] || _region[start] != 0) continue;
            region++;
            int head = 0, tail = 0;
            queue[tail++] = start;
            _region[start] = region;
            while (head < tail)
            {
                int c = queue[head++];
                for (int d = 0; d < 8; d += 2) // straight links are enough: every diagonal has a straight way round
                {
                    if (!Linked(c, d)) continue;
                    int n = c + StepZ[d] * _nx + StepX[d];
                    if (_region[n] != 0) continue;
                    _region[n] = region;
                    queue[tail++] = n;
                }
            }
        }
        RegionCount = region;
    }
}
