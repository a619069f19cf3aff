using System.Numerics;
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

/// <summary>The sounds of a hunt that the player is told of: they are captioned, and the compass points to the last one.</summary>
public enum SoundCueKind { Growl, Roar, Charge, ShotHeard, Bite }

/// <summary>A sound that matters, where it came from and whose it was (a species text).</summary>
public readonly record struct SoundCue(SoundCueKind Kind, Vector3 From, string Who);

/// <summary>What struck a creature: a bullet's ray, an arrow, the knife, or the bullet camera's bullet.</summary>
public enum HitSource { Bullet, Arrow, Knife, BulletCamera }

/// <summary>A strike on a living creature: where, how far from the player's eye, whether on the head, and by what.</summary>
public readonly record struct CreatureHit(Vector3 Point, float Distance, bool Head, HitSource Source);

/// <summary>
/// What happens in a hunt that its controller and its aids learn of by being told: the creatures, their hit
/// rules and the bullet camera raise it here, the hunt listens. One per runtime.
/// </summary>
public sealed class HuntEvents : EngineSystem
{
    /// <summary>A creature has died of the player's shot.</summary>
    public event Action<CreatureKill>? CreatureKilled;

    /// <summary>A sound the player hears and should be told of: the captions and the compass listen.</summary>
    public event Action<SoundCue>? SoundHeard;

    /// <summary>A shot (or an arrow, the knife, the bullet camera's bullet) struck a living creature.</summary>
    public event Action<CreatureHit>? CreatureStruck;

    /// <summary>The hunt has ended: won (true: the last kill landed with time left) or lost (false: the game over).</summary>
    public event Action<bool>? HuntEnded;

    public void Killed(CreatureKill kill)
    {
        if (CreatureKilled == null) Log.Info($"A {kill.Kind} died with no hunt listening; nothing is counted.");
        CreatureKilled?.Invoke(kill);
    }

    public void Heard(SoundCue cue) => SoundHeard?.Invoke(cue);

    public void Struck(CreatureHit hit) => CreatureStruck?.Invoke(hit);

    public void Ended(bool won) => HuntEnded?.Invoke(won);
}
