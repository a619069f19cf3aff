using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>A path a person walks: its points in order. A patrol goes along it and back.</summary>
public sealed class WaypointList : Component
{
    public Transform?[] waypoints = Array.Empty<Transform?>();

    public int Count => waypoints.Length;

    /// <summary>The index of <paramref name="waypoint"/> in the path, or -1.</summary>
    public int IndexOf(Transform? waypoint)
    {
        if (waypoint == null) return -1;
        for (int i = 0; i < waypoints.Length; i++)
            if (waypoints[i] == waypoint) return i;
        return -1;
    }

    /// <summary>The waypoint at <paramref name="index"/>, or null outside the path (or for a gap in it).</summary>
    public Transform? At(int index) => (uint)index < (uint)waypoints.Length ? waypoints[index] : null;
}
