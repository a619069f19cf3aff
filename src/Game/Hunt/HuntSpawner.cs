using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>Of the hunt controller's work, the species hunted now and the hunt button's start: the level's content on, its clock and target taken over, its target dinosaurs, beasts, survival dinosaurs and other animals spawned.</summary>
internal sealed class HuntSpawner(GameManager hunt) : HuntPart(hunt)
{
    /// <summary>The level being played (after the creation check, a playable one unless <see cref="levelUnplayable"/>).</summary>
    internal Levels CurrentLevel => Hunt.levels[MenuChoice.Levelno - 1];

    /// <summary>Picks the template and the cut-scene model of the species stored under "Animal".</summary>
    public void Animal()
    {
        string stored = Runtime.Store.GetString(StoreKeys.Animal);
        SceneObject?[] templates = { Hunt.Ankyl, Hunt.Spinos, Hunt.T_Rex, Hunt.Stag, Hunt.Tiranosaurus, Hunt.Triceratops, Hunt.Velociraptor, Hunt.Apatosaurus };
        IReadOnlyList<Species> species = GameCatalogue.Species;
        for (int i = 0; i < species.Count; i++)
        {
            if (!string.Equals(species[i].Text, stored, StringComparison.Ordinal)) continue;
            Hunt.AnimalToBeSpawned = templates[i];
            Hunt.BeastToBeSpawned = i < Hunt.beastTemplates.Length ? Hunt.beastTemplates[i] : null;
            Hunt.SurvivorToBeSpawned = i < Hunt.survivalTemplates.Length ? Hunt.survivalTemplates[i] : null;
            int model = species[i].CutSceneModelIndex;
            Hunt.cutSceneDinoToOn = model < Hunt.cutSceneDinos.Length ? Hunt.cutSceneDinos[model] : null;
            return;
        }
    }

    /// <summary>The hunt button: the level's content comes on, its clock and target are taken over, and its animals are spawned.</summary>
    public void StartHunt()
    {
        if (Hunt.levelUnplayable)
        {
            Log.Error($"{Name}: the hunt cannot start: level {MenuChoice.Levelno} cannot be played.");
            return;
        }
        Camera? main = Hunt.CutScene.MainCamera();
        if (main != null) main.CullingMask = Hunt.CutScene.NormalCameraMask();
        Hunt.cutScenePanel?.SetActive(false);
        Hunt.cutSceneObj?.SetActive(false);
        Hunt.GamePanel?.SetActive(true);
        for (int a = 1; a <= Hunt.levels.Length; a++)
        {
            if (a != MenuChoice.Levelno)
            {
                Hunt.levels[a - 1].levelObj?.SetActive(false);
                continue;
            }
            Levels level = Hunt.levels[a - 1];
            level.levelObj?.SetActive(true);
            HuntState.Timer = level.levelTimer;
            HudNumbers.PrepareClock((int)MathF.Min(level.levelTimer + 60f, 6000f));
            Hunt.TotalAnimal = level.targetDinos;
            HuntState.dinoDamage = level.dinoDamagePerShot;
            SpawnTargets(level);
            SpawnRoaming(Hunt.BeastToBeSpawned, level.beasts, level.roamWaypoints, AttackingBeastAI.SightDistance, "beast");
            SpawnRoaming(Hunt.SurvivorToBeSpawned, level.survivalDinos, level.roamWaypoints, SurvivalAI.SightDistance, "survival dinosaur");
            SpawnOtherAnimals(level);
        }
    }

    internal void SpawnTargets(Levels level)
    {
        if (Hunt.AnimalToBeSpawned == null)
        {
            Log.Error($"{Name}: this scene has no dinosaur template for the species \"{Runtime.Store.GetString(StoreKeys.Animal)}\"; nothing is spawned.");
            return;
        }
        SceneObject[] waypoints = level.dinoWaypoints;
        int wanted = level.targetDinos;
        int free = LevelCheck.FreeWaypoints(waypoints);
        if (free < wanted)
        {
            // the creation check makes this unreachable unless something took waypoints since; drawing for a
            // free waypoint that does not exist would never end, so spawn what fits and hunt that many
            Log.Error($"{Name}: level {MenuChoice.Levelno} wants {wanted} dinosaurs but only {free} of its waypoints are free; spawning {free}.");
            wanted = free;
            Hunt.TotalAnimal = free;
        }
        for (int n = 0; n < wanted; n++)
        {
            int b = Random.Range(0, waypoints.Length);
            while (!LevelCheck.IsFree(waypoints[b])) b = Random.Range(0, waypoints.Length);
            Transform at = waypoints[b].Transform;
            SceneObject dino = SceneObject.Copy(Hunt.AnimalToBeSpawned, at.Position, at.Rotation, at);
            AttackingAI? ai = dino.GetComponent<AttackingAI>();
            if (ai != null) Hunt.dinos.Add(ai);
        }
    }

    /// <summary>
    /// Spawns <paramref name="count"/> copies of <paramref name="template"/> on the level's roaming points, each
    /// drawn among those beyond <paramref name="sight"/> of the player (so none charges or flees the moment the
    /// hunt begins), or among all of them when none lies so far.
    /// </summary>
    internal void SpawnRoaming(SceneObject? template, int count, SceneObject[] points, float sight, string what)
    {
        if (count <= 0) return;
        if (template == null || points.Length == 0)
        {
            Log.Error($"{Name}: level {MenuChoice.Levelno} places {count} of the hunted species' {what}s, but the scene has "
                      + (template == null ? "no template for them" : "no roaming points") + "; none is spawned.");
            return;
        }
        Vector3 player = Hunt.Player?.Transform.Position ?? Vector3.Zero;
        int far = 0;
        foreach (SceneObject p in points)
            if (Vector3.Distance(p.Transform.Position, player) > sight) far++;
        for (int n = 0; n < count; n++)
        {
            int pick = Random.Range(0, far > 0 ? far : points.Length);
            foreach (SceneObject p in points)
            {
                if (far > 0 && Vector3.Distance(p.Transform.Position, player) <= sight) continue;
                if (pick-- > 0) continue;
                SceneObject.Copy(template, p.Transform.Position, p.Transform.Rotation);
                break;
            }
        }
    }

    internal void SpawnOtherAnimals(Levels level)
    {
        if (level.numberOfOtherAnimals <= 0) return;
        for (int n = 0; n < level.numberOfOtherAnimals; n++)
        {
            int d = Random.Range(0, level.otherAnimals.Length);
            int f = Random.Range(0, level.otherAnimalsWaypoints.Length);
            Transform at = level.otherAnimalsWaypoints[f].Transform;
            SceneObject.Copy(level.otherAnimals[d], at.Position, at.Rotation);
        }
    }
}
