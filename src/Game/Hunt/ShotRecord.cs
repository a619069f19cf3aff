using Quarry.Engine;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// The record of one hunt's shooting, for its score breakdown and its trophies: the shots fired (a shotgun's
/// handful of pellets is one shot; the knife fires none), the shots that struck a creature, the longest of
/// them, the kills by what they were of and how they fell with the points each made, and the seconds of the
/// level's clock used. It listens to the weapons' shots and the hunt's events; it changes nothing.
/// </summary>
public sealed class ShotRecord : Behaviour
{
    /// <summary>Kills of one kind, by the head or by the body: how many, and the points they made together.</summary>
    public readonly record struct KillLine(CreatureKind Kind, bool Head, int Count, int Points);

    private static readonly CreatureKind[] Kinds = { CreatureKind.Target, CreatureKind.Beast, CreatureKind.Survival, CreatureKind.OtherAnimal };

    // counts and points by kind (its place in Kinds) and head (1) or body (0)
    private readonly int[] _kills = new int[Kinds.Length * 2];
    private readonly int[] _points = new int[Kinds.Length * 2];

    private Action<WeaponBehaviour>? _onShot;
    private Action<CreatureHit>? _onHit;
    private Action<CreatureKill>? _onKill;
    private Action<bool>? _onEnded;
    private bool _shotHasHit;
    private float _lastClock = -1f;
    private bool _ended;

    /// <summary>The hunt controller whose clock is measured; found on this object when not set.</summary>
    public GameManager? hunt;

    public int ShotsFired { get; private set; }

    /// <summary>Shots that struck a living creature at least once (never more than the shots fired).</summary>
    public int Hits { get; private set; }

    /// <summary>Metres from the eye to the farthest strike of a shot or an arrow; 0 before the first.</summary>
    public float LongestShot { get; private set; }

    /// <summary>Seconds of the level's clock that have run down while the hunt was played.</summary>
    public float TimeUsed { get; private set; }

    /// <summary>Whether the hunt has ended (its clock is no longer measured).</summary>
    public bool Ended => _ended;

    /// <summary>The share of shots that struck, 0 to 1 (0 before the first shot).</summary>
    public float Accuracy => ShotsFired > 0 ? (float)Hits / ShotsFired : 0f;

    protected override void OnCreate()
    {
        hunt ??= GetComponent<GameManager>();
        _onShot = ShotFired;
        _onHit = Struck;
        _onKill = Killed;
        _onEnded = _ => _ended = true;
        Runtime.GetSystem<HitRules>().OnShotFired(_onShot);
        HuntEvents events = Runtime.GetSystem<HuntEvents>();
        events.CreatureStruck += _onHit;
        events.CreatureKilled += _onKill;
        events.HuntEnded += _onEnded;
    }

    protected override void OnDestroyed()
    {
        if (_onShot != null) Runtime.GetSystem<HitRules>().RemoveShotFired(_onShot);
        HuntEvents events = Runtime.GetSystem<HuntEvents>();
        if (_onHit != null) events.CreatureStruck -= _onHit;
        if (_onKill != null) events.CreatureKilled -= _onKill;
        if (_onEnded != null) events.HuntEnded -= _onEnded;
    }

    protected override void OnUpdate()
    {
        if (_ended || hunt?.GamePanel is not { ActiveSelf: true }) return;
        // the clock's fall is the time used; an extra time that puts it back up adds none
        float clock = HuntState.Timer;
        if (_lastClock >= 0f && clock < _lastClock) TimeUsed += _lastClock - clock;
        _lastClock = clock;
    }

    private void ShotFired(WeaponBehaviour weapon)
    {
        if (_ended) return;
        ShotsFired++;
        _shotHasHit = false;
    }

    private void Struck(CreatureHit hit)
    {
        if (_ended || hit.Source == HitSource.Knife) return;
        // a shot's pellets (and the bullet camera's bullet that carries it on) count once; each arrow is its own shot
        bool newHit = hit.Source == HitSource.Arrow || !_shotHasHit;
        _shotHasHit = true;
        if (newHit && Hits < ShotsFired) Hits++;
        if (hit.Distance > LongestShot) LongestShot = hit.Distance;
    }

    private void Killed(CreatureKill kill)
    {
        int i = Array.IndexOf(Kinds, kill.Kind) * 2 + (kill.Head ? 1 : 0);
        _kills[i]++;
        _points[i] += kill.Points;
    }

    /// <summary>The kills so far, each kind and way of falling that happened once at least, in a fixed order.</summary>
    public void KillLines(List<KillLine> into)
    {
        for (int k = 0; k < Kinds.Length; k++)
            for (int h = 1; h >= 0; h--)
            {
                int i = k * 2 + h;
                if (_kills[i] > 0) into.Add(new KillLine(Kinds[k], h == 1, _kills[i], _points[i]));
            }
    }
}
