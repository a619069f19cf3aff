using System.Numerics;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Bench.FrameTime;

/// <summary>
/// Sets how many creatures a hunt has, for measuring how the frame grows with the herd: the level's other
/// animals stay as they are and its target dinosaurs make up the rest. A level has a waypoint for each
/// target and a few more; for a bigger herd, waypoints are added beside the level's own, on walkable ground.
/// Done before the hunt button is pressed, so the hunt spawns them as it spawns its own.
/// </summary>
internal static class Population
{
    public static string Apply(GameManager hunt, int creatures)
    {
        int level = MenuChoice.Levelno;
        if (level < 1 || level > hunt.levels.Length) return "no level to populate";
        Levels l = hunt.levels[level - 1];
        int others = Math.Max(0, l.numberOfOtherAnimals);
        int targets = Math.Max(1, creatures - others);
        var points = new List<SceneObject>(l.dinoWaypoints);
        NavSurface? surface = hunt.SceneObject.Runtime.FindSystem<NavigationSystem>()?.Surface;
        var random = new GameRandom(creatures);
        for (int i = 0; points.Count < targets + 2 && i < 100 * targets; i++)
        {
            SceneObject near = l.dinoWaypoints[i % l.dinoWaypoints.Length];
            Vector3 at = near.Transform.Position + new Vector3(random.Range(-6f, 6f), 0f, random.Range(-6f, 6f));
            if (surface != null && !surface.SampleNearest(at, 2f, out at)) continue;
            var extra = new SceneObject(near.Name + " (extra " + points.Count + ")", near.Transform.Parent?.SceneObject);
            extra.Transform.Position = at;
            extra.Transform.Rotation = near.Transform.Rotation;
            points.Add(extra);
        }
        l.dinoWaypoints = points.ToArray();
        l.targetDinos = Math.Min(targets, points.Count);
        return $"{l.targetDinos} target dinosaurs and {others} other animals";
    }
}
