using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// Keeps the trophy room's records of the hunted species as the hunt makes them: each dinosaur taken and each
/// longer shot at once (a hunt left halfway still counts them), and at a win the score and the time, with
/// the difficulty they were made on. It sits with the hunt controller and its shot record.
/// </summary>
public sealed class TrophyKeeper : Behaviour
{
    public GameManager? hunt;
    public ShotRecord? record;

    private Action<CreatureHit>? _onHit;
    private Action<CreatureKill>? _onKill;
    private Action<bool>? _onEnded;
    private bool _ended;

    private Species? Hunted => GameCatalogue.FindSpecies(MenuChoice.SelectedAnimal);

    protected override void OnCreate()
    {
        hunt ??= GetComponent<GameManager>();
        record ??= GetComponent<ShotRecord>();
        _onHit = Struck;
        _onKill = Killed;
        _onEnded = Ended;
        HuntEvents events = Runtime.GetSystem<HuntEvents>();
        events.CreatureStruck += _onHit;
        events.CreatureKilled += _onKill;
        events.HuntEnded += _onEnded;
    }

    protected override void OnDestroyed()
    {
        HuntEvents events = Runtime.GetSystem<HuntEvents>();
        if (_onHit != null) events.CreatureStruck -= _onHit;
        if (_onKill != null) events.CreatureKilled -= _onKill;
        if (_onEnded != null) events.HuntEnded -= _onEnded;
    }

    private void Struck(CreatureHit hit)
    {
        if (_ended || hit.Source == HitSource.Knife || Hunted is not { } species) return;
        TrophyRecords.RecordShot(Runtime.Store, species, hit.Distance);
    }

    private void Killed(CreatureKill kill)
    {
        if (kill.Kind == CreatureKind.OtherAnimal || Hunted is not { } species) return;
        TrophyRecords.RecordTaken(Runtime.Store, species);
    }

    private void Ended(bool won)
    {
        if (_ended) return;
        _ended = true;
        if (!won || hunt == null || record == null || Hunted is not { } species) return;
        TrophyRecords.RecordWin(Runtime.Store, species, hunt.Score, record.TimeUsed, hunt.difficulty);
    }
}
