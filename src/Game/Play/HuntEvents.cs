using Quarry.Engine;

namespace Quarry.Game.Play;

/// <summary>Which creature a kill was of: the hunt counts the three kinds of dinosaur, and scores every kind.</summary>
public enum CreatureKind { Target, Beast, Survival, OtherAnimal }

/// <summary>A creature has died of the player's shot: what it was, whether the head took the shot, and the points it is worth.</summary>
public readonly record struct CreatureKill(CreatureKind Kind, bool Head, int Points)
{
    /// <summary>Dinosaurs count towards the level's target; an animal the player was not sent for only costs points.</summary>
    public bool Counts => Kind != CreatureKind.OtherAnimal;
}

/// <summary>
/// What happens in a hunt that its controller learns of by being told: the creatures raise it here, the
/// hunt listens. One per runtime.
/// </summary>
public sealed class HuntEvents : EngineSystem
{
    /// <summary>A creature has died of the player's shot.</summary>
    public event Action<CreatureKill>? CreatureKilled;

    public void Killed(CreatureKill kill)
    {
        if (CreatureKilled == null) Log.Info($"A {kill.Kind} died with no hunt listening; nothing is counted.");
        CreatureKilled?.Invoke(kill);
    }
}
