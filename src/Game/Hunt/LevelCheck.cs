using System.Globalization;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// Whether a level of a hunt scene can be played as it is set up: its number lies in the table, its objects
/// exist, it has a free waypoint for every target dinosaur (each target takes one for itself, and the spawn
/// step draws until it finds a free one), beasts and survival dinosaurs have the roaming points W1 to W20 to
/// spawn on and roam between, and other animals have templates and spawn points to come from.
/// The scene builders check every level of their table, and the hunt controller the level it is asked for.
/// </summary>
public static class LevelCheck
{
    /// <summary>What keeps level <paramref name="levelno"/> (1-based) of <paramref name="levels"/> from being played; empty when it can be.</summary>
    public static List<string> Problems(IReadOnlyList<Levels?>? levels, int levelno)
    {
        var problems = new List<string>();
        int count = levels?.Count ?? 0;
        if (levels == null || levelno < 1 || levelno > count)
        {
            problems.Add($"level {levelno} is not in the table of {count}");
            return problems;
        }
        Levels? level = levels[levelno - 1];
        if (level == null)
        {
            problems.Add("the level's record is missing");
            return problems;
        }
        if (!Exists(level.levelObj)) problems.Add("its level object is missing");
        if (!Exists(level.playerPosition)) problems.Add("its player position is missing");

        int missing = Missing(level.dinoWaypoints);
        if (missing > 0) problems.Add($"{Count(missing, "dinosaur waypoint")} missing");
        if (level.targetDinos < 0) problems.Add($"it asks for {level.targetDinos} target dinosaurs");
        else
        {
            int free = FreeWaypoints(level.dinoWaypoints);
            if (level.targetDinos > free)
                problems.Add($"it asks for {level.targetDinos} target dinosaurs but has only {Count(free, "free dinosaur waypoint")}");
        }

        if (level.beasts < 0) problems.Add($"it asks for {level.beasts} beasts");
        if (level.survivalDinos < 0) problems.Add($"it asks for {level.survivalDinos} survival dinosaurs");
        if (level.beasts > 0 || level.survivalDinos > 0)
        {
            int roaming = (level.roamWaypoints?.Length ?? 0) - Missing(level.roamWaypoints);
            // both kinds roam the same points
            if (roaming < AttackingBeastAI.WaypointCount)
                problems.Add($"its beasts and survival dinosaurs roam {AttackingBeastAI.WaypointCount} points but it has {Count(roaming, "roaming point")}");
        }

        if (level.numberOfOtherAnimals > 0)
        {
            if (level.otherAnimals == null || level.otherAnimals.Length == 0) problems.Add($"it places {level.numberOfOtherAnimals} other animals but has no templates for them");
            else if (Missing(level.otherAnimals) > 0) problems.Add($"{Count(Missing(level.otherAnimals), "other-animal template")} missing");
            if (level.otherAnimalsWaypoints == null || level.otherAnimalsWaypoints.Length == 0) problems.Add($"it places {level.numberOfOtherAnimals} other animals but has no spawn points for them");
            else if (Missing(level.otherAnimalsWaypoints) > 0) problems.Add($"{Count(Missing(level.otherAnimalsWaypoints), "other-animal spawn point")} missing");
        }

        if (!float.IsFinite(level.levelTimer) || level.levelTimer <= 0f)
            problems.Add($"its timer of {level.levelTimer.ToString(CultureInfo.InvariantCulture)} seconds is not a time above 0");
        if (!float.IsFinite(level.dinoDamagePerShot) || level.dinoDamagePerShot < 0f)
            problems.Add($"its damage per shot of {level.dinoDamagePerShot.ToString(CultureInfo.InvariantCulture)} is not a number of 0 or more");
        return problems;
    }

    /// <summary>The waypoints that exist and have no child object yet: a spawned target becomes its waypoint's child.</summary>
    public static int FreeWaypoints(SceneObject[]? waypoints)
    {
        if (waypoints == null) return 0;
        int free = 0;
        foreach (SceneObject? w in waypoints)
            if (IsFree(w)) free++;
        return free;
    }

    /// <summary>A waypoint that exists and holds no spawned dinosaur.</summary>
    public static bool IsFree(SceneObject? waypoint) => Exists(waypoint) && waypoint!.Transform.ChildCount == 0;

    private static bool Exists(SceneObject? o) => o is { IsDestroyed: false };

    private static int Missing(SceneObject[]? objects)
    {
        if (objects == null) return 0;
        int missing = 0;
        foreach (SceneObject? o in objects)
            if (!Exists(o)) missing++;
        return missing;
    }

    private static string Count(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
