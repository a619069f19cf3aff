using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game;

/// <summary>The sounds of a hunt that the player is told of: they are captioned, and the compass points to the last one.</summary>
public enum SoundCueKind
{
    Growl,
    Roar,
    Charge,
    ShotHeard,
    Bite,
}

/// <summary>A sound that matters, where it came from and whose it was (a species text).</summary>
public readonly record struct SoundCue(SoundCueKind Kind, Vector3 From, string Who);

/// <summary>What a kill was of: the level's target, a beast, a survival dinosaur, or an animal the player was not sent for.</summary>
public enum CreatureKind
{
    Target,
    Beast,
    Survival,
    OtherAnimal,
}

/// <summary>A kill: what it was, whether by the head, and the points it made.</summary>
public readonly record struct CreatureKill(CreatureKind Kind, bool Head, int Points);

/// <summary>What struck a creature: a bullet's ray, an arrow, the knife, or the bullet camera's bullet.</summary>
public enum HitSource
{
    Bullet,
    Arrow,
    Knife,
    BulletCamera,
}

/// <summary>A strike on a living creature: where, how far from the player's eye, whether on the head, and by what.</summary>
public readonly record struct CreatureHit(Vector3 Point, float Distance, bool Head, HitSource Source);

/// <summary>
/// What happened in the running hunt, told by the creatures, the hit rules and the hunt controller to whoever
/// listens: the captions, the compass, the hit marker, the shot record and the trophies. One per runtime; a
/// listener signs on when it is made and off when it goes. Telling allocates nothing, so a bite a frame may
/// be told every frame.
/// </summary>
public sealed class HuntEvents : EngineSystem
{
    private readonly Listeners<SoundCue> _heard = new();
    private readonly Listeners<CreatureHit> _hit = new();
    private readonly Listeners<CreatureKill> _killed = new();
    private readonly Listeners<bool> _ended = new();

    /// <summary>A sound the player hears and should be told of.</summary>
    public Listeners<SoundCue> Heard => _heard;

    /// <summary>A shot (or an arrow, the knife, the bullet camera's bullet) struck a living creature.</summary>
    public Listeners<CreatureHit> Hit => _hit;

    /// <summary>A creature was killed (its points go to the score).</summary>
    public Listeners<CreatureKill> Killed => _killed;

    /// <summary>The hunt has ended: won (true: the last kill landed with time left) or lost (false: the game over).</summary>
    public Listeners<bool> Ended => _ended;

    /// <summary>The hunt's events of <paramref name="o"/>'s runtime.</summary>
    public static HuntEvents Of(SceneObject o) => o.Runtime.GetSystem<HuntEvents>();

    /// <summary>The listeners of one kind of event.</summary>
    public sealed class Listeners<T>
    {
        private readonly List<Action<T>> _list = new();

        public void Add(Action<T> listener)
        {
            if (!_list.Contains(listener)) _list.Add(listener);
        }

        public void Remove(Action<T> listener) => _list.Remove(listener);

        public int Count => _list.Count;

        /// <summary>Tells every listener; one that throws is logged and the others are still told.</summary>
        public void Tell(T what)
        {
            for (int i = 0; i < _list.Count; i++)
            {
                try { _list[i](what); }
                catch (Exception e) { Log.Error($"A hunt listener ({_list[i].Method.DeclaringType?.Name}) failed on {what}: {e}"); }
            }
        }
    }
}
