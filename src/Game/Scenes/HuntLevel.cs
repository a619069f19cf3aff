using System.Numerics;

namespace Quarry.Game.Scenes;

/// <summary>
/// One row of a hunt scene's level table: where on the map the level is played, what it asks and what it
/// allows. The scene builder turns each row into a <see cref="Levels"/> record with the level's own objects.
/// </summary>
/// <param name="Name">The level's label.</param>
/// <param name="Area">The middle of the level's clearing, (x, z) in metres.</param>
/// <param name="StartBearing">Where the player starts, seen from the middle: degrees clockwise from +Z.</param>
/// <param name="TargetDinos">Dinosaurs to kill (and spawned).</param>
/// <param name="DinoWaypoints">Waypoints the target dinosaurs spawn on and wander between; more than the targets.</param>
/// <param name="OtherAnimals">Other animals placed (when the scene has templates for them).</param>
/// <param name="DamagePerShot">Health a body hit takes from a target dinosaur (which has 100).</param>
/// <param name="Timer">Seconds allowed.</param>
/// <param name="Beasts">Beasts of the hunted species that roam the clearing, charge and show their death camera.</param>
/// <param name="Survivors">Survival dinosaurs of the hunted species that roam the clearing and run from the player.</param>
public sealed record HuntLevel(
    string Name,
    Vector2 Area,
    float StartBearing,
    int TargetDinos,
    int DinoWaypoints,
    int OtherAnimals,
    float DamagePerShot,
    float Timer,
    int Beasts,
    int Survivors)
{
    /// <summary>How far from the middle the player starts: beyond the 50 m at which a dinosaur notices the player.</summary>
    public const float StartDistance = 54f;

    /// <summary>The target dinosaurs' waypoints lie this near and this far from the middle, on the side away from the start.</summary>
    public const float WaypointsNear = 8f, WaypointsFar = 34f;

    /// <summary>The clearing's radius: the forest keeps out of it, and the level's own objects stay in it.</summary>
    public const float ClearingRadius = 44f;

    public Vector2 StartDirection => new(MathF.Sin(StartBearing * MathF.PI / 180f), MathF.Cos(StartBearing * MathF.PI / 180f));

    /// <summary>The player's starting point, (x, z).</summary>
    public Vector2 Start => Area + StartDirection * StartDistance;

    /// <summary>Seconds allowed per target dinosaur: the level's pace.</summary>
    public float SecondsPerTarget => Timer / TargetDinos;
}
