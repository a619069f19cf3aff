using System.Numerics;

namespace Quarry.Engine;

public sealed partial class NavSurface
{
    private const float Diagonal = 1.41421356f;

    // search state, reused by every query: a cell's cost and parent are valid when its stamp is the search's
    private readonly SearchNode[] _nodes;
    private int _search;
    private readonly OpenCells _open = new();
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
        SearchNode[] nodes = _nodes;
        if (++_search == int.MaxValue)
        {
            Array.Clear(nodes);
            _search = 1;
        }
        int stamp = _search;
        int gx = goal % _nx, gz = goal / _nx;
        OpenCells open = _open;
        open.Clear();
        nodes[start] = new SearchNode { G = 0f, Parent = -1, Seen = stamp };
        open.Push(start, Heuristic(start % _nx - gx, start / _nx - gz));
        while (open.Count > 0)
        {
            int c = open.Pop();
            ref SearchNode node = ref nodes[c];
            if (node.Closed == stamp) continue; // a stale entry: the cell was reached more cheaply since
            node.Closed = stamp;
            if (c == goal)
            {
                for (int p = goal; p >= 0; p = nodes[p].Parent) _cells.Add(p);
                _cells.Reverse();
                return true;
            }
            int links = _links[c];
            float gc = node.G;
            int cx = c % _nx - gx, cz = c / _nx - gz;
            for (int d = 0; d < 8; d++)
            {
                if ((links & (1 << d)) == 0) continue;
                int n = c + StepZ[d] * _nx + StepX[d];
                ref SearchNode next = ref nodes[n];
                if (next.Closed == stamp) continue;
                float g = gc + ((d & 1) != 0 ? Diagonal : 1f);
                if (next.Seen == stamp && g >= next.G) continue;
                next.Seen = stamp;
                next.G = g;
                next.Parent = c;
                open.Push(n, g + Heuristic(cx + StepX[d], cz + StepZ[d]));
            }
        }
        return false;
    }

    /// <summary>The octile distance of a cell (dx, dz) cells from the goal.</summary>
    private static float Heuristic(int dx, int dz)
    {
        dx = Math.Abs(dx);
        dz = Math.Abs(dz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return hi + (Diagonal - 1f) * lo;
    }

    private struct SearchNode
    {
        public float G;
        public int Parent;
        public int Seen;
        public int Closed;
    }

    /// <summary>
    /// The open cells of a search, by estimated cost in buckets of 1/32 of a cell. With a consistent
    /// estimate a cell's cost is at least the last one taken out and at most 2√2 above it, so a ring of
    /// buckets spanning 8 cells holds every open cell. Taking the newest from the cheapest bucket costs
    /// nothing to sort, favours cells deep along the way, and can miss the cheapest path by a 32nd of a cell.
    /// </summary>
    private sealed class OpenCells
    {
        private const int Buckets = 256;
        private const float PerCell = 32f;

        private readonly int[] _head = new int[Buckets];
        private int[] _cell = new int[1024];
        private int[] _next = new int[1024];
        private int _used;
        private long _current;

        public int Count { get; private set; }

        public void Clear()
        {
            Array.Fill(_head, -1);
            _used = 0;
            _current = 0;
            Count = 0;
        }

        public void Push(int cell, float cost)
        {
            long bucket = (long)(cost * PerCell);
            if (Count == 0) _current = bucket;
            else if (bucket < _current) bucket = _current; // rounding only
            if (_used == _cell.Length)
            {
                Array.Resize(ref _cell, _used * 2);
                Array.Resize(ref _next, _used * 2);
            }
            int slot = (int)(bucket & (Buckets - 1));
            _cell[_used] = cell;
            _next[_used] = _head[slot];
            _head[slot] = _used++;
            Count++;
        }

        public int Pop()
        {
            int slot = (int)(_current & (Buckets - 1));
            while (_head[slot] < 0)
            {
                _current++;
                slot = (int)(_current & (Buckets - 1));
            }
            int entry = _head[slot];
            _head[slot] = _next[entry];
            Count--;
            return _cell[entry];
        }
    }
}
