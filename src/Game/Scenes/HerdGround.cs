using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Scenes;

/// <summary>
/// Where a level's target dinosaurs graze when the hunt begins: out of the player's sight, past the distance
/// at which the haze has all but hidden them, and off to one side of the way the player first looks — the
/// left in one level, the right in the next, at a different angle each time — so that finding them is part
/// of the hunt and no two levels send the player the same way. The ground is walkable and joined to the
/// level's clearing, so the dinosaurs can come for the player from there.
/// </summary>
public static class HerdGround
{
    /// <summary>How far about its middle a herd's waypoints lie.</summary>
    public const float Radius = 22f;

    /// <summary>How far past the hidden distance the herd's middle lies, so most of its ground is hidden too.</summary>
    public const float Margin = 14f;

    /// <summary>The least a herd lies to the side of the first view, in degrees.</summary>
    public const float LeastAngle = 55f;

    /// <summary>The share of the haze at which a dinosaur counts as out of sight.</summary>
    public const float HiddenHaze = 0.75f;

    /// <summary>Metres from the map's middle that a herd's ground keeps within: clear of the rim's hills.</summary>
    public const float Interior = 200f;

    // the angles to the side tried, the first one turning with the level's number
    private static readonly float[] Angles = { 60f, 95f, 130f, 75f, 110f };

    /// <summary>The distance from the player at which the haze of <paramref name="lighting"/> has hidden a dinosaur.</summary>
    public static float HiddenDistance(SceneLighting lighting) =>
        lighting.FogEnabled ? lighting.FogStart + HiddenHaze * (lighting.FogEnd - lighting.FogStart) : 150f;

    /// <summary>
    /// The middle of the herd's ground for the level at <paramref name="index"/> (0-based), whose player starts
    /// at <paramref name="start"/> looking at <paramref name="middle"/>; each candidate must be walkable, within
    /// the map's interior and joined to the middle. Null when no candidate is (the builder keeps the old ground).
    /// </summary>
    public static Vector2? Choose(NavSurface surface, Heightfield ground, int index, Vector3 start, Vector3 middle, float hidden)
    {
        var from = new Vector2(start.X, start.Z);
        float facing = MathF.Atan2(middle.X - start.X, middle.Z - start.Z) * Maths.Rad2Deg;
        float side = index % 2 == 0 ? -1f : 1f;
        float distance = hidden + Margin;
        for (int s = 0; s < 2; s++, side = -side)
            for (int a = 0; a < Angles.Length; a++)
            {
                float angle = Angles[(index / 2 + a) % Angles.Length];
                float bearing = (facing + side * angle) * Maths.Deg2Rad;
                Vector2 p = from + new Vector2(MathF.Sin(bearing), MathF.Cos(bearing)) * distance;
                if (MathF.Abs(p.X) > Interior || MathF.Abs(p.Y) > Interior) continue;
                var q = new Vector3(p.X, ground.HeightAt(p.X, p.Y), p.Y);
                if (surface.SampleNearest(q, 6f, out Vector3 on) && surface.AreConnected(on, middle)) return new Vector2(on.X, on.Z);
            }
        return null;
    }

    /// <summary>Whether a waypoint at <paramref name="p"/> belongs to the herd about <paramref name="herd"/>: near it, hidden from the start, within the interior.</summary>
    public static bool Holds(Vector2 herd, Vector2 start, float hidden, Vector2 p) =>
        Vector2.Distance(p, herd) <= Radius && Vector2.Distance(p, start) >= hidden
        && MathF.Abs(p.X) <= Interior + 5f && MathF.Abs(p.Y) <= Interior + 5f;
}
