using System.Collections;
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Hunt;
using Quarry.Game.Play;

namespace Quarry.Game.Creatures;

/// <summary>
/// An animal the player was not sent for: it wanders the scene's points P1 to P7 and never minds the player.
/// Shooting it kills it on the spot, costs 10 points and brings a reproach; it is no kill of the hunt.
/// </summary>
public class OtherAnimalAI : Behaviour, IWanderer
{
    public const float ArrivalDistance = 5f;
    public const int WaypointCount = 7;

    public NavAgent? agent;
    public ClipPlayer? Anim;
    public SoundSource? Audio;
    public SoundClip? DeathSound;
    public SceneObject?[] WayPoints = Array.Empty<SceneObject?>();
    public int index;
    public float AnimTime;
    public SceneObject? BloodFX;
    public bool Death;
    private long _bledFrame = -1;

    protected override void OnFirstFrame()
    {
        Death = false;
        AnimTime = CreatureCommon.RangeInclusive(Random, 10f, 20f);
        index = Random.Range(0, WaypointCount);
        // the same points for every animal of the scene, wherever it was placed
        WayPoints = CreatureCommon.NamedPoints("P", WaypointCount, $"{Name} (OtherAnimalAI)");
    }

    protected override void OnUpdate()
    {
        if (Death) return;
        CreatureCommon.Wander(this, this, agent, WayPoints, ref index, ref AnimTime, WaypointCount, ArrivalDistance, Clock.DeltaTime, Random);
    }

    public void walk()
    {
        CreatureCommon.PlayClip(Anim, "Walk");
        if (agent != null) agent.Speed = 2f;
    }

    public void Idle1()
    {
        CreatureCommon.PlayClip(Anim, "Idle1");
        if (agent != null) agent.Speed = 0f;
    }

    public void Idle2()
    {
        CreatureCommon.PlayClip(Anim, "Idle2");
        if (agent != null) agent.Speed = 0f;
    }

    public void Run()
    {
        CreatureCommon.PlayClip(Anim, "Run", 1.5f);
        if (agent != null) agent.Speed = 6f;
    }

    /// <summary>Blood where a shot struck it, bursting out along <paramref name="outward"/>.</summary>
    public void Bleed(Vector3 point, Vector3 outward) => CreatureCommon.Bleed(this, BloodFX, point, outward, ref _bledFrame);

    /// <summary>Shot: the animal falls where it stands and the hunt loses 10 points.</summary>
    public void BodyDeath()
    {
        Death = true;
        CreatureCommon.PlayClip(Anim, "Death", 1f, fade: 0.15f);
        StartRoutine(ShowShotText(CreatureCommon.Words(Runtime, CreatureCommon.WrongAnimalText), CreatureCommon.Red));
        Runtime.GetSystem<HuntEvents>().Killed(new CreatureKill(CreatureKind.OtherAnimal, false, -10));
        if (agent != null) agent.Speed = 0f;
        if (GetComponent<PhysicsBody>() is { } body) body.IsKinematic = true;
        Audio?.PlayOnce(DeathSound, 1f);
        if (GetComponent<BoxCollider>() is { } collider) collider.Enabled = false;
        Enabled = false;
    }

    /// <summary>The hunt screen's shot message for 1.5 seconds of real time.</summary>
    public IEnumerator ShowShotText(string str, Colour color) => CreatureCommon.ShotMessage(str, color);
}
