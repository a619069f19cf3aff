using Quarry.Engine;

namespace Quarry.Game;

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

    private Species? Hunted => Catalogue.FindSpecies(LevelSelection.SelectedAnimal);

    protected override void OnCreate()
    {
        hunt ??= GetComponent<GameManager>();
        record ??= GetComponent<ShotRecord>();
        _onHit = Struck;
        _onKill = Killed;
        _onEnded = Ended;
        HuntEvents events = HuntEvents.Of(SceneObject);
        events.Hit.Add(_onHit);
        events.Killed.Add(_onKill);
        events.Ended.Add(_onEnded);
    }

    protected override void OnDestroyed()
    {
        HuntEvents events = HuntEvents.Of(SceneObject);
        if (_onHit != null) events.Hit.Remove(_onHit);
        if (_onKill != null) events.Killed.Remove(_onKill);
        if (_onEnded != null) events.Ended.Remove(_onEnded);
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
