using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Developer.Scripted;

/// <summary>
/// A developer's staging of a blood trail, for pictures of the hunt's aids: once the hunt is under way it
/// sets the player down <see cref="distance"/> from one of the level's target dinosaurs, looking at it, and
/// fires the weapon in hand at its body until a shot wounds it (the hit marker, the caption of the shot it
/// heard); then it holds the dinosaurs' grace period, as an extra chance would, and sends the wounded one
/// running away; then it sets the player down where the blood begins, looking down the trail of blood and
/// prints after it; at the end it counts the level one kill short of won and looks through the scope at it
/// (the rangefinder, and the bullet camera's mark), logging that step once both show, and holds the aim there
/// until the player fires, when it lets the game play the shot out. The
/// wound, the marks, the captions and the readout are the game's own. Each step is logged with the real
/// time since the scene opened and the captions on the screen then.
/// </summary>
public sealed class TrailStage : Behaviour
{
    private enum Step { WaitForHunt, Shoot, Flee, Fled, Scoped, Fired }

    /// <summary>How far from the dinosaur the player is set down: within the 50 m at which it hears a shot.</summary>
    public float distance = 28f;

    /// <summary>How far the wounded dinosaur runs, and the real seconds the picture of its trail waits for.</summary>
    public float fleeDistance = 45f, fleeSeconds = 4.5f;

    /// <summary>Real seconds a step may take before the staging gives up.</summary>
    public float StepTimeout = 20f;

    public GameManager? hunt;

    private Step _step;
    private float _stepStart;
    private AttackingAI? _dino;
    private Vector3 _woundedAt, _fleeing;
    private int _shotsWhenScoped;
    private float _steppedBack;
    private int _killedOutright;

    protected override void OnFirstFrame() => hunt ??= GetComponent<GameManager>() ?? GameManager.Instance;

    protected override void OnUpdate()
    {
        if (hunt?.playerCharacter is not { } player)
        {
            Stop("no hunt with a player to stage a trail in");
            return;
        }
        float now = Clock.RealTime;
        switch (_step)
        {
            case Step.WaitForHunt:
                if (hunt.GamePanel is not { ActiveSelf: true }) _stepStart = now;
                else if (now - _stepStart > 0.5f) SetPlayerDown(player, now);
                break;
            case Step.Shoot:
                if (!LookAtDinosaur(player)) return;
                if (_dino!.IsDead)
                {
                    // a shot that found the head (the dinosaur moved under the aim) kills: the next one is tried
                    if (++_killedOutright < 3) SetPlayerDown(player, now);
                    else Stop("every shot killed its dinosaur outright");
                }
                else if (_dino.currentHealth < _dino.maxHealth) Flee(now);
                else
                {
                    player.weaponManager?.Current?.PullTrigger();
                    if (now - _stepStart > StepTimeout) Stop("no shot wounded the dinosaur");
                }
                break;
            case Step.Flee:
                HuntState.rewardEarned = true;
                if (!LookAtDinosaur(player)) return;
                if (now - _stepStart <= fleeSeconds) return;
                // the player steps up to where the blood begins, and looks down the trail after the dinosaur
                // (a step to the side when a trunk stands between)
                var physics = Runtime.GetSystem<PhysicsWorld>();
                var side = new Vector3(_fleeing.Z, 0f, -_fleeing.X);
                Vector3 behind = Ground(physics, _woundedAt - _fleeing * 3f);
                foreach (float step in SideSteps)
                {
                    Vector3 p = Ground(physics, _woundedAt - _fleeing * 3f + side * step);
                    if (!Sees(physics, p)) continue;
                    behind = p;
                    break;
                }
                player.PlaceAt(behind, Maths.LookRotation(_fleeing));
                _steppedBack = now + 1f; // the scope comes up a second into the next step: two more for its mark
                Begin(Step.Fled, now);
                break;
            case Step.Fled:
                HuntState.rewardEarned = true;
                if (!LookAtDinosaur(player)) return;
                if (now - _stepStart < 1f) return;
                HuntState.AnimalKilled = hunt.TotalAnimal - 1;
                if (player.input != null) player.input.scriptedZoom = true;
                // the picture is of the scope once its rangefinder reads the range and marks the bullet camera's shot
                if (player.scopeOverlay is { ActiveSelf: true } scope && scope.GetComponent<Rangefinder>() is { Metres: not null, MarksBulletCamera: true })
                {
                    _shotsWhenScoped = player.weaponManager?.Current?.shotsFired ?? 0;
                    Begin(Step.Scoped, now);
                }
                else if (now - _stepStart > StepTimeout) Stop($"the scope did not come up with the bullet camera's mark ({Seen(player)})");
                else if (player.scopeOverlay is { ActiveSelf: true } && now - _steppedBack > 2f)
                {
                    // the dinosaur came back too near for the bullet camera, or went behind a trunk: the player backs
                    // off to a clear view from farther than the bullet camera's distance
                    _steppedBack = now;
                    PlaceInView(player, BulletCameraShot.Distance + 12f);
                }
                break;
            case Step.Scoped:
                // the aim stays on it until the player fires; then the shot (and the bullet camera) is the game's own
                if (player.weaponManager?.Current is { } weapon && weapon.shotsFired > _shotsWhenScoped)
                {
                    Begin(Step.Fired, now);
                    Enabled = false;
                    return;
                }
                HuntState.rewardEarned = true;
                LookAtDinosaur(player);
                break;
        }
    }

    private void SetPlayerDown(PlayerCharacter player, float now)
    {
        _dino = null;
        foreach (AttackingAI d in hunt!.dinos)
            if (d != null && !d.IsDestroyed && !d.IsDead) { _dino = d; break; }
        if (_dino == null)
        {
            Stop("the level has no target dinosaur left");
            return;
        }
        PlaceInView(player, distance);
        Begin(Step.Shoot, now);
    }

    /// <summary>Sets the player down <paramref name="away"/> from the dinosaur, looking at it, at the first place round it from which a shot at its body meets nothing else.</summary>
    private void PlaceInView(PlayerCharacter player, float away)
    {
        Vector3 at = _dino!.Transform.Position;
        Vector3 first = player.Transform.Position - at;
        first.Y = 0f;
        first = first.LengthSquared() > 1e-4f ? Vector3.Normalize(first) : -Vector3.UnitZ;
        // the first place round the dinosaur from which a shot at its body meets nothing else on the way
        var physics = Runtime.GetSystem<PhysicsWorld>();
        Vector3 spot = Ground(physics, at + first * away), side = first;
        for (int k = 0; k < 12; k++)
        {
            Vector3 dir = Vector3.Transform(first, Maths.Euler(0f, k * 30f, 0f));
            Vector3 p = Ground(physics, at + dir * away);
            if (!Sees(physics, p)) continue;
            spot = p;
            side = dir;
            break;
        }
        player.PlaceAt(spot, Maths.LookRotation(-side));
    }

    /// <summary>What the scope sees, for a staging that gave up: the range read, the mark, and how far the dinosaur is.</summary>
    private string Seen(PlayerCharacter player)
    {
        Rangefinder? finder = player.scopeOverlay?.GetComponent<Rangefinder>();
        float metres = player.mainCamera is { } eye ? Vector3.Distance(eye.Transform.Position, _dino!.Transform.Position) : float.NaN;
        return $"scope {(player.scopeOverlay is { ActiveSelf: true } ? "up" : "down")}, range {finder?.Metres?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}, " +
               $"mark {(finder?.MarksBulletCamera == true ? "on" : "off")}, the dinosaur {metres:0.0} m away";
    }

    /// <summary>How far to the side of the trail the player may step to see the dinosaur, nearest first.</summary>
    private static readonly float[] SideSteps = { 0f, 1.5f, -1.5f, 3f, -3f, 4.5f, -4.5f, 6f, -6f };

    /// <summary>Whether a player standing at <paramref name="feet"/> sees the dinosaur's body with nothing between.</summary>
    private bool Sees(PhysicsWorld physics, Vector3 feet)
    {
        Vector3 eye = feet + Vector3.UnitY * PlayerRig.EyeHeight;
        Vector3 to = BodyPoint() - eye;
        return physics.Raycast(eye, Vector3.Normalize(to), to.Length() + 10f, KitLayers.BulletMask, out Hit hit)
               && hit.SceneObject.Transform.IsChildOf(_dino!.Transform);
    }

    private static Vector3 Ground(PhysicsWorld physics, Vector3 p)
    {
        if (physics.Raycast(p + Vector3.UnitY * 200f, -Vector3.UnitY, 400f, KitLayers.BulletMask, out Hit ground)) p.Y = ground.Point.Y + 0.05f;
        return p;
    }

    private Vector3 BodyPoint()
    {
        BoxCollider? body = _dino!.GetComponent<BoxCollider>();
        return body != null ? _dino.Transform.TransformPoint(body.Centre) : _dino.Transform.Position + Vector3.UnitY * 2f;
    }

    /// <summary>Sends the wounded dinosaur running straight away from the player.</summary>
    private void Flee(float now)
    {
        Vector3 at = _dino!.Transform.Position;
        Vector3 away = at - (hunt!.playerCharacter!.Transform.Position);
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Vector3.UnitZ;
        _woundedAt = at;
        _fleeing = away;
        HuntState.rewardEarned = true;
        _dino.Run();
        _dino.agent?.SetDestination(at + away * fleeDistance);
        Begin(Step.Flee, now);
    }

    /// <summary>Turns the player's view onto the dinosaur's body; false when the dinosaur or the view is gone.</summary>
    private bool LookAtDinosaur(PlayerCharacter player)
    {
        if (_dino == null || _dino.IsDestroyed || player.mainCamera == null || player.lookControl == null)
        {
            Stop("the dinosaur or the player's view went");
            return false;
        }
        Vector3 to = BodyPoint() - player.mainCamera.Transform.Position;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        player.lookControl.SetAngles(MathF.Atan2(to.X, to.Z) * Maths.Rad2Deg, MathF.Atan2(to.Y, flat) * Maths.Rad2Deg);
        return true;
    }

    private void Begin(Step step, float now)
    {
        _step = step;
        _stepStart = now;
        var shown = new List<string>();
        hunt?.GamePanel?.GetComponent<Captions>()?.Shown(shown);
        Log.Info($"TrailStage: {step} at {now:0.00} s (captions: {(shown.Count == 0 ? "none" : string.Join(" | ", shown))})");
    }

    private void Stop(string why)
    {
        Log.Error($"TrailStage: {why}; the trail is not staged.");
        Enabled = false;
    }
}
