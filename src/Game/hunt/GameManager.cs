using System.Collections;
using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game;

/// <summary>
/// The hunt controller of a hunt scene, on the object named "GameManager": the level table, the hunt's
/// shared flags and counters, the HUD, and the hunt from cut-scene to its end.
/// </summary>
public class GameManager : Behaviour
{
    // ---- shared state of the running hunt ------------------------------------------------------------

    /// <summary>The hunt controller of the running hunt scene.</summary>
    public static GameManager? Instance;

    /// <summary>Target kills so far.</summary>
    public static int AnimalKilled;

    /// <summary>Kills by head shot and by body shot.</summary>
    public static int HeadShots, BodyShots;

    /// <summary>Seconds left.</summary>
    public static float Timer;

    /// <summary>Health a body hit takes from a target dinosaur in this level.</summary>
    public static float dinoDamage;

    /// <summary>A target dinosaur has died.</summary>
    public static bool OneDeath;

    /// <summary>The hunt is lost; dinosaurs stop chasing.</summary>
    public static bool PlayerDeath;

    /// <summary>The time has run out and the revive offer or game over is pending.</summary>
    public static bool isTimeOver;

    /// <summary>The player's health is gone and the revive offer or the death is pending.</summary>
    public static bool isPlayerDead;

    /// <summary>The hunt's one extra chance has been used.</summary>
    public static bool reviveShowed;

    public static bool isPlayerRevived;

    /// <summary>Grace period after an extra chance: target dinosaurs do not chase.</summary>
    public static bool rewardEarned;

    // ---- per-object settings -------------------------------------------------------------------------

    /// <summary>The level table; level n is element n - 1.</summary>
    public Levels[] levels = Array.Empty<Levels>();

    /// <summary>The target dinosaurs spawned, in spawn order; every shot walks this list.</summary>
    public List<AttackingAI> dinos = new();

    /// <summary>The kill target of this hunt.</summary>
    public int TotalAnimal;

    /// <summary>Points of this hunt.</summary>
    public int Score;

    /// <summary>The player's root object.</summary>
    public SceneObject? Player;

    /// <summary>The player kit's player component: hit points, death, look control, crosshair.</summary>
    public PlayerCharacter? playerCharacter;

    /// <summary>The player's current weapon: the source of the rounds left shown on the HUD.</summary>
    public WeaponBehaviour? currentGun;

    /// <summary>Shows the player's hit points; dinosaurs bite only while it shows more than 0.</summary>
    public Slider? HealthSlider;

    /// <summary>The hunt screen's shot message.</summary>
    public Text? shotText;

    /// <summary>The in-hunt HUD.</summary>
    public SceneObject? GamePanel;

    /// <summary>The main camera's layer mask while the cut-scene or the bullet camera shows.</summary>
    public int layers = ~0;

    public void AddSccore(int newValue) => Score += newValue;

    /// <summary>The lost hunt's ending, started by the player's death after its fade.</summary>
    public virtual IEnumerator GameOver()
    {
        yield break;
    }
}
