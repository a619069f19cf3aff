using Quarry.Engine;

namespace Quarry.Game;

/// <summary>A target dinosaur of the hunt: it patrols the level's waypoints, hears shots, charges and bites.</summary>
public class AttackingAI : Behaviour
{
    public NavAgent? agent;
    public Animator? AnimNew;
    public SoundSource? Audio;
    public SoundClip? DeathSound, RunSoundDesert, RunSoundJungle, Attacksound, IdleSound;
    public SceneObject[] WayPoints = Array.Empty<SceneObject>();
    public int index;
    public float AnimTime;
    public float PlayerDistance;
    public SceneObject? MainCam;
    public BoxCollider[] dinoColliders = Array.Empty<BoxCollider>();
    public SceneObject? BloodFX;
    public float maxHealth = 100f;
    public float currentHealth = 100f;
    public float bodyDamage = 50f;
    public float headDamage = 100f;
    public float damagePlayer = 10f;
    public Image? healthBar;
    public bool headShot, bodyShot;
    public bool isHeardFire;

    /// <summary>Told of every shot the player fires: a shot within 50 units alerts the dinosaur.</summary>
    public void FireHeard(bool heard) { }

    public void BodyDeath() { }

    public void HedDeath() { }

    /// <summary>The bite, at the moment of the attack animation.</summary>
    public void DamagePlayer() { }
}
