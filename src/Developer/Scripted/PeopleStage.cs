using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;

namespace Quarry.Developer.Scripted;

/// <summary>
/// A developer's staging of the hunt's people, for pictures and window tests (<c>--stage-people</c>): once
/// the hunt is under way and its people are about, it sets one of them in front of the player and sends the
/// others out of the way — the ranger a few steps ahead, waiting to be told to follow (the use key, F), or a poacher some
/// way off, who then does what a poacher does. What happens next is the game's own; the stage logs it, each
/// line starting with <see cref="Prefix"/>.
/// </summary>
public sealed class PeopleStage : Behaviour
{
    public const string Ranger = "ranger", Poacher = "poacher";
    public static readonly string[] Kinds = [Ranger, Poacher];
    public const string Prefix = "Stage: ";

    /// <summary>How far in front of the player the ranger and the poacher are set down.</summary>
    public const float RangerDistance = 3.2f, PoacherDistance = 11f;

    public string kind = Ranger;
    public GameManager? hunt;

    [NotCopied] private AI? _person;
    [NotCopied] private Vector3 _placedAt;
    [NotCopied] private float _huntSince = -1f;
    [NotCopied] private bool _following, _walking, _aiming;
    [NotCopied] private int _shots;

    protected override void OnFirstFrame() => hunt ??= GetComponent<GameManager>() ?? GameManager.Instance;

    protected override void OnUpdate()
    {
        if (_person == null)
        {
            Place();
            return;
        }
        if (!_person.IsAlive) return;
        if (kind == Ranger) WatchRanger();
        else WatchPoacher();
    }

    private void Place()
    {
        if (hunt?.GamePanel is not { ActiveInHierarchy: true } || hunt.Player == null) return;
        if (_huntSince < 0f) _huntSince = Clock.Time;
        // the level's people wake with the hunt and register on their first frame; give them a moment
        if (Clock.Time - _huntSince < 1.5f) return;
        List<AI>? people = SceneObject.Find(NPCRegistry.ObjectName)?.GetComponent<NPCRegistry>()?.Npcs;
        AI? chosen = null;
        if (people != null)
            foreach (AI p in people)
                if (p.IsAlive && (kind == Ranger ? p.TakesCommands : p.factionNum == 2)) { chosen = p; break; }
        if (chosen == null)
        {
            Log.Info(Prefix + $"this level has no {kind} to stage; nothing done.");
            Enabled = false;
            return;
        }
        foreach (AI p in people!)
            if (p != chosen && p.IsAlive) p.SceneObject.SetActive(false);

        Transform player = hunt.Player.Transform;
        Vector3 ahead = Maths.SafeNormalize(new Vector3(player.Forward.X, 0f, player.Forward.Z));
        Vector3 spot = player.Position + ahead * (kind == Ranger ? RangerDistance : PoacherDistance);
        if (chosen.agent == null || !chosen.agent.Warp(spot))
        {
            Log.Info(Prefix + $"the {kind} cannot stand {spot}; nothing done.");
            Enabled = false;
            return;
        }
        chosen.Transform.Rotation = Maths.LookRotation(-ahead);
        chosen.GoToPosition(chosen.Transform.Position, runToPos: false);
        _person = chosen;
        _placedAt = chosen.Transform.Position;
        Log.Info(Prefix + (kind == Ranger
            ? $"the ranger waits {RangerDistance:0.#} m in front of the player; the use key (F) makes him follow."
            : $"a poacher stands {PoacherDistance:0} m in front of the player, facing him."));
    }

    private void WatchRanger()
    {
        if (!_following && _person!.followPlayer)
        {
            _following = true;
            Log.Info(Prefix + "the ranger follows the player.");
        }
        if (_following && !_walking && Vector3.Distance(_person!.Transform.Position, _placedAt) > 2f)
        {
            _walking = true;
            Log.Info(Prefix + "the ranger walks after the player.");
        }
    }

    private void WatchPoacher()
    {
        if (!_aiming && _person!.TargetsPlayer && _person.Attacking)
        {
            _aiming = true;
            Log.Info(Prefix + "the poacher aims at the player.");
        }
        int shots = _person!.GetComponent<NPCAttack>()?.shotsFired ?? 0;
        if (shots == _shots) return;
        _shots = shots;
        Log.Info(Prefix + $"the poacher fires ({shots}).");
    }
}
