using System.Numerics;

namespace Quarry.Engine;

public enum NavPathStatus
{
    /// <summary>No path: no surface, or the start is nowhere near it.</summary>
    Failed,

    /// <summary>The path ends at the destination.</summary>
    Complete,

    /// <summary>The destination cannot be reached; the path ends at the nearest point that can.</summary>
    Partial,
}

/// <summary>A path over the walkable surface: its corners from the start to the end, reused between queries.</summary>
public sealed class NavPath
{
    internal readonly List<Vector3> CornerList = new(16);

    /// <summary>The start, each turn, and the end, at ground height.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    public NavPathStatus Status { get; internal set; }

    /// <summary>How many grid cells the search walked through before the path was smoothed; 0 when the end was in sight of the start.</summary>
    public int RawCellCount { get; internal set; }

    public Vector3 End => CornerList.Count > 0 ? CornerList[^1] : Vector3.Zero;

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerList.Count; i++) sum += Vector3.Distance(CornerList[i - 1], CornerList[i]);
            return sum;
        }
    }

    internal void Clear()
    {
        CornerList.Clear();
        Status = NavPathStatus.Failed;
        RawCellCount = 0;
    }
}
