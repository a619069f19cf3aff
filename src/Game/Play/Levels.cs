using Quarry.Engine;

namespace Quarry.Game.Play;

/// <summary>One level of a hunt scene, as the scene sets it up.</summary>
public sealed class Levels
{
    /// <summary>The level's label in the scene set-up; nothing depends on it.</summary>
    public string levelName = "";

    /// <summary>The level's own part of the scene: active only while this level is played.</summary>
    public SceneObject? levelObj;

    /// <summary>Where the player stands and looks when the scene opens.</summary>
    public SceneObject? playerPosition;

    /// <summary>Each target dinosaur is spawned on one of these, and wanders between all of them.</summary>
    public SceneObject[] dinoWaypoints = Array.Empty<SceneObject>();

    /// <summary>How many target dinosaurs are spawned: also the kills that complete the level.</summary>
    public int targetDinos;

    /// <summary>Templates of the level's other animals.</summary>
    public SceneObject[] otherAnimals = Array.Empty<SceneObject>();

    /// <summary>Spawn points of the other animals.</summary>
    public SceneObject[] otherAnimalsWaypoints = Array.Empty<SceneObject>();

    /// <summary>How many other animals are spawned; 0 or less spawns none.</summary>
    public int numberOfOtherAnimals;

    /// <summary>Health a body hit takes from a target dinosaur in this level.</summary>
    public float dinoDamagePerShot;

    /// <summary>Seconds allowed for the level.</summary>
    public float levelTimer;

    /// <summary>The points W1 to W20 the beasts and the survival dinosaurs spawn on and roam between.</summary>
    public SceneObject[] roamWaypoints = Array.Empty<SceneObject>();

    /// <summary>How many beasts of the hunted species are spawned; each kill counts like a target's.</summary>
    public int beasts;

    /// <summary>How many survival dinosaurs of the hunted species are spawned; each kill counts like a target's.</summary>
    public int survivalDinos;
}
