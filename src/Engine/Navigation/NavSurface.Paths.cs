using System.Numerics;

namespace Quarry.Engine;

public sealed partial class NavSurface
{
    private const float Diagonal = 1.41421356f;

    // search state, reused by every query: a cell's cost and parent are valid when its stamp is the search's
    private readonly float[] _g;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private int _search;
    private int[] _heapCell = new int[256];
    private float[] _heapKey = new float[256];
    private int _heapCount;
    private readonly List<int> _cells = new(256);
    private readonly List<Vector3> _candidates = new(64);

    /// <summary>The most cells the start may be searched for when it stands just off the surface.</summary>
    private float StartSnapDistance => _cell * 2f + Settings.AgentRadius;

    /// <summary>
    /// A path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>. A destination
    /// off the surface, or in a region the start cannot reach, gives a partial path to the nearest point that
    /// can be reached. Fails when the start is not on (or right beside) the surface.
    /// </summary>
    public NavPathStatus FindPath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!IsFinite(from) || !IsFinite(to)) return NavPathStatus.Failed;

        int start = CellAt(from.X, from.Z);
        Vector3 startPoint;
        if (start >= 0 && _walkable[start]) startPoint = new Vector3(from.X, HeightAt(from.X, from.Z), from.Z);
        else if (!FindNearest(from, StartSnapDistance, 0, false, out start, out startPoint)) return NavPathStatus.Failed;
        int region = _region[start];

        int goal = CellAt(to.X, to.Z);
        Vector3 goalPoint;
        NavPathStatus status;
        if (goal >= 0 && _region[goal] == region)
        {
            goalPoint = new Vector3(to.X, HeightAt(to.X, to.Z), to.Z);
            status = NavPathStatus.Complete;
        }
        else
        {
            FindNearest(to, float.PositiveInfinity, region, false, out goal, out goalPoint); // the start's own cell is there
            status = NavPathStatus.Partial;
        }

        path.Status = status;
        List<Vector3> corners = path.CornerList;
        corners.Add(startPoint);
        if (Trace(startPoint.X, startPoint.Z, goalPoint.X, goalPoint.Z, out _))
        {
            corners.Add(goalPoint);
            return status;
        }
        if (!Search(start, goal))
        {
            // regions say this cannot happen; keep the agent where it is rather than walk into a wall
            Log.Error($"Walkable surface: no way found from {startPoint} to {goalPoint} within one region.");
            path.Clear();
            return NavPathStatus.Failed;
        }
        path.RawCellCount = _cells.Count;
        Smooth(startPoint, goalPoint, corners);
        return status;
    }

    /// <summary>
    /// Pulls the grid path tight: from the start, keep going to the farthest turn still in sight, and make a
    /// corner only where sight is lost. Only the cells where the grid path turns can be corners.
    /// </summary>
    private void Smooth(Vector3 startPoint, Vector3 goalPoint, List<Vector3> corners)
    {
        _candidates.Clear();
        _candidates.Add(startPoint);
        _candidates.Add(CellCentre(_cells[0]));
        for (int i = 1; i < _cells.Count - 1; i++)
        {
            int a = _cells[i - 1], b = _cells[i], c = _cells[i + 1];
            if (b - a != c - b) _candidates.Add(CellCentre(b));
        }
        if (_cells.Count > 1) _candidates.Add(CellCentre(_cells[^1]));
        _candidates.Add(goalPoint);

        int anchor = 0;
        for (int i = 2; i < _candidates.Count; i++)
        {
            Vector3 from = _candidates[anchor], to = _candidates[i];
            if (Trace(from.X, from.Z, to.X, to.Z, out _)) continue;
            anchor = i - 1;
            corners.Add(_candidates[anchor]);
        }
        corners.Add(goalPoint);
    }

    /// <summary>A* over the links, 8 neighbours, octile distance; fills <see cref="_cells"/> from start to goal.</summary>
    private bool Search(int start, int goal)
    {
        _cells.Clear();
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int stamp = _search;
        int gx = goal % _nx, gz = goal / _nx;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = stamp;
        Push(start, Heuristic(start, gx, gz));
        while (_heapCount > 0)
        {
            int c = Pop();
            if (_closed[c] == stamp) continue; // a stale entry: the cell was reached more cheaply since
            _closed[c] = stamp;
            if (c == goal)
            {
                for (int p = goal; p >= 0; p = _parent[p]) _cells.Add(p);
                _cells.Reverse();
                return true;
            }
            byte links = _links[c];
            float gc = _g[c];
            for (int d = 0; d < 8; d++)
            {
                if ((links & (1 << d)) == 0) continue;
                int n = c + StepZ[d] * _nx + StepX[d];
                if (_closed[n] == stamp) continue;
                float g = gc + ((d & 1) != 0 ? Diagonal : 1f);
                if (_seen[n] == stamp && g >= _g[n]) continue;
                _seen[n] = stamp;
                _g[n] = g;
                _parent[n] = c;
                Push(n, g + Heuristic(n, gx, gz));
            }
        }
        return false;
    }

    private float Heuristic(int cell, int gx, int gz)
    {
        int dx = Math.Abs(cell % _nx - gx), dz = Math.Abs(cell / _nx - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        // a hair above the true distance breaks ties towards the goal, which keeps the search narrow
        return (hi + (Diagonal - 1f) * lo) * 1.0001f;
    }

    private void Push(int cell, float key)
    {
        if (_heapCount == _heapCell.Length)
        {
            Array.Resize(ref _heapCell, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            _heapCell[i] = _heapCell[parent];
            _heapKey[i] = _heapKey[parent];
            i = parent;
        }
        _heapCell[i] = cell;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapCell[0];
        int last = --_heapCount;
        if (last == 0) return top;
        int cell = _heapCell[last];
        float key = _heapKey[last];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            _heapCell[i] = _heapCell[child];
            _heapKey[i] = _heapKey[child];
            i = child;
        }
        _heapCell[i] = cell;
        _heapKey[i] = key;
        return top;
    }
}
