using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Developer.Scripted;

/// <summary>
/// A developer's staging of a blood trail, for pictures of the hunt's aids. Once the hunt is under way it
/// holds the dinosaurs' grace period, as an extra chance would, so that none charges the player; it holds one
/// of the level's target dinosaurs still and sets the player down <see cref="distance"/> from its side,
/// where a shot meets its body before its head or anything else, and fires the weapon in hand at it until a
/// shot wounds it (the level's other dinosaurs stand still meanwhile, and until the player fires at the end).
/// Each shot is heard afresh, so the wounding one is captioned; once that caption shows, the game's time stands still for the picture (the "Flee" line) until <see cref="GoOnKey"/> is pressed. Then the
/// wounded dinosaur runs away, and is held still again where it stops; the player is set down where the blood
/// begins, looking down the trail after it, and once blood lies drawn in front of the player the "Fled" line
/// says so and the view is held until <see cref="GoOnKey"/>. At the end it counts the level one kill short of
/// won and looks through the scope at it (the rangefinder, and the bullet camera's mark), logging "Scoped"
/// once both show, and holds the aim there until the player fires, when it lets the game play the shot out.
/// The wound, the marks, the captions and the readout are the game's own. Each step is logged with the real
/// time since the scene opened and the captions on the screen then; a picture taken after a line shows what
/// the line says, on a machine however slow.
/// </summary>
public sealed class TrailStage : Behaviour
{
    private enum Step { WaitForHunt, Shoot, Wounded, Flee, Fleeing, Trail, Fled, Scoped, Fired }

    /// <summary>The key that lets a held step go on (a picture of it has been taken).</summary>
    public const Key GoOnKey = Key.F4;

    /// <summary>How far from the dinosaur the player is set down: within the 50 m at which it hears a shot.</summary>
    public float distance = 28f;

    /// <summary>How far the wounded dinosaur runs.</summary>
    public float fleeDistance = 45f;

    /// <summary>Real seconds a step may take before the staging gives up: generous, for a loaded machine's slow frames.</summary>
    public float StepTimeout = 90f;

    /// <summary>Blood marks that must lie drawn in the lower half of the view, within <see cref="TrailSight"/> metres, before the trail is said to show.</summary>
    public int trailMarks = 3;

    public float TrailSight = 25f;

    public GameManager? hunt;

    private Step _step;
    private float _stepStart;
    private AttackingAI? _dino;
    private Vector3 _woundedAt, _fleeing;
    private int _shotsWhenScoped;
    private float _steppedBack;
    private int _killedOutright;
    private Vector3 _lastAt;
    private float _lastMoved;
    private int _sentOn;
    private float _trailSince;
    private bool _scoped;
    private readonly List<string> _captions = new();
    private readonly List<TrackMark> _marks = new();
    private Tracks? _tracks;

    protected override void OnFirstFrame() => hunt ??= GetComponent<GameManager>() ?? GameManager.Instance;

    protected override void OnUpdate()
    {
        if (hunt?.playerCharacter is not { } player)
        {
            Stop("no hunt with a player to stage a trail in");
            return;
        }
        float now = Clock.RealTime;
        // the grace period of an extra chance, held from the start: the dinosaurs keep to their rounds and none
        // charges the player or comes between the player and the one staged (a shot of the player's ends it; the
        // next frame holds it again)
        if (_step != Step.WaitForHunt && _step != Step.Fired) HuntState.rewardEarned = true;
        bool goOn = Runtime.Input.WasPressed(GoOnKey);
        switch (_step)
        {
            case Step.WaitForHunt:
                if (hunt.GamePanel is not { ActiveSelf: true }) _stepStart = now;
                else if (now - _stepStart > 0.5f) SetPlayerDown(player, now);
                break;
            case Step.Shoot:
                Hold(true);
                if (!LookAtDinosaur(player)) return;
                if (_dino!.IsDead)
                {
                    // a shot that killed (it found the head after all): the next dinosaur is tried
                    if (++_killedOutright < 3) SetPlayerDown(player, now);
                    else Stop("every shot killed its dinosaur outright");
                }
                else if (_dino.currentHealth < _dino.maxHealth) Begin(Step.Wounded, now, log: false);
                else
                {
                    // every shot is heard afresh, so that the one that wounds is captioned however many missed before
                    foreach (AttackingAI d in hunt.dinos)
                        if (d != null && !d.IsDestroyed) d.isHeardFire = false;
                    player.weaponManager?.Current?.PullTrigger();
                    if (now - _stepStart > StepTimeout) Stop("no shot wounded the dinosaur");
                }
                break;
            case Step.Wounded:
                Hold(true);
                if (!LookAtDinosaur(player)) return;
                if (HeardShotShown())
                {
                    // the picture of the caption: the game's time stands still, so the caption stays until it is taken
                    Clock.TimeScale = 0f;
                    Begin(Step.Flee, now);
                }
                else if (now - _stepStart > StepTimeout) Stop("the wounding shot's caption did not show");
                break;
            case Step.Flee:
                Hold(true);
                if (!LookAtDinosaur(player)) return;
                if (goOn)
                {
                    Clock.TimeScale = 1f;
                    Flee(now);
                }
                break;
            case Step.Fleeing:
                if (!LookAtDinosaur(player)) return;
                if (Fled(now))
                {
                    Hold(true);
                    StepBehind(player);
                    Begin(Step.Trail, now, log: false);
                }
                else if (StoppedShort()) SendOn();
                else if (now - _stepStart > StepTimeout) Stop($"the wounded dinosaur did not get away ({Flat(_dino!.Transform.Position - _woundedAt):0.0} m run)");
                break;
            case Step.Trail:
                Hold(true);
                if (!LookAtDinosaur(player)) return;
                // the trail is said to show once blood lies drawn in front of the player two frames running
                if (!TrailInView(player)) _trailSince = -1f;
                else if (_trailSince < 0f) _trailSince = now;
                else Begin(Step.Fled, now);
                if (_step == Step.Trail && now - _stepStart > StepTimeout) Stop("no blood lies in view in front of the player");
                break;
            case Step.Fled:
                Hold(true);
                if (!LookAtDinosaur(player)) return;
                if (!goOn) return;
                HuntState.AnimalKilled = hunt.TotalAnimal - 1;
                if (player.input != null) player.input.scriptedZoom = true;
                _steppedBack = now + 1f; // the scope comes up a second into the step: two more for its mark
                Begin(Step.Scoped, now, log: false);
                _scoped = false;
                break;
            case Step.Scoped:
                Hold(true);
                if (!_scoped)
                {
                    if (!LookAtDinosaur(player)) return;
                    // the picture is of the scope once its rangefinder reads the range and marks the bullet camera's shot
                    if (player.scopeOverlay is { ActiveSelf: true } scope && scope.GetComponent<Rangefinder>() is { Metres: not null, MarksBulletCamera: true })
                    {
                        _shotsWhenScoped = player.weaponManager?.Current?.shotsFired ?? 0;
                        _scoped = true;
                        Begin(Step.Scoped, now);
                    }
                    else if (now - _stepStart > StepTimeout) Stop($"the scope did not come up with the bullet camera's mark ({Seen(player)})");
                    else if (player.scopeOverlay is { ActiveSelf: true } && now - _steppedBack > 2f)
                    {
                        // the dinosaur stands too near for the bullet camera, or behind a trunk: the player backs
                        // off to a clear view from farther than the bullet camera's distance
                        _steppedBack = now;
                        PlaceInView(player, BulletCameraShot.Distance + 12f, bodyOnly: false);
                    }
                    return;
                }
                // the aim stays on it until the player fires; then the shot (and the bullet camera) is the game's own
                if (player.weaponManager?.Current is { } weapon && weapon.shotsFired > _shotsWhenScoped)
                {
                    Release();
                    Begin(Step.Fired, now);
                    Enabled = false;
                    return;
                }
                LookAtDinosaur(player);
                break;
        }
    }

    /// <summary>
    /// Holds the staged dinosaur where it stands (<paramref name="still"/>) or lets it run; the level's other
    /// dinosaurs stand still throughout, so that none walks into a picture or between the scope and its mark.
    /// </summary>
    private void Hold(bool still)
    {
        if (hunt == null) return;
        foreach (AttackingAI d in hunt.dinos)
            if (d != null && !d.IsDestroyed && d.agent is { } agent) agent.IsStopped = d != _dino || still;
    }

    /// <summary>Lets every dinosaur go its own way again.</summary>
    private void Release()
    {
        if (hunt == null) return;
        foreach (AttackingAI d in hunt.dinos)
            if (d != null && !d.IsDestroyed && d.agent is { } agent) agent.IsStopped = false;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Whether the caption of the shot a dinosaur heard is on the screen.</summary>
    private bool HeardShotShown()
    {
        _captions.Clear();
        hunt?.GamePanel?.GetComponent<Captions>()?.Shown(_captions);
        foreach (string c in _captions)
            if (c.Contains("HEARD YOUR SHOT", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether the fleeing dinosaur has got away: run its distance, or come to a stop well away.</summary>
    private bool Fled(float now)
    {
        Vector3 at = _dino!.Transform.Position;
        float run = Flat(at - _woundedAt);
        if (run >= fleeDistance - 3f) return true;
        if (Flat(at - _lastAt) > 0.05f)
        {
            _lastAt = at;
            _lastMoved = Clock.Time;
            return false;
        }
        // stopped (at the end of its path, or against something) for a second of the game's time
        return run > BulletCameraShot.Distance && Clock.Time - _lastMoved > 1f;
    }

    /// <summary>Whether the fleeing dinosaur has stood for a second of the game's time before it ran far enough to leave a trail.</summary>
    private bool StoppedShort() => Clock.Time - _lastMoved > 1f && Flat(_dino!.Transform.Position - _woundedAt) <= BulletCameraShot.Distance;

    /// <summary>
    /// Sends a dinosaur that stopped short on again, turned a little further from its first heading each time
    /// (a trunk or the slope in its way, or its own wits after the wound): the run still starts from where
    /// the blood begins, so the trail behind it stays one trail.
    /// </summary>
    private void SendOn()
    {
        float turn = SendOnTurns[_sentOn++ % SendOnTurns.Length];
        var dir = Vector3.Transform(_fleeing, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn));
        Vector3 at = _dino!.Transform.Position;
        Log.Info($"TrailStage: sent on ({Flat(at - _woundedAt):0.0} m run, turned {turn * 180f / MathF.PI:0}°)");
        _dino.Run();
        _dino.agent?.SetDestination(at + dir * fleeDistance);
        _lastAt = at;
        _lastMoved = Clock.Time;
    }

    private static readonly float[] SendOnTurns = { 0f, 0.7f, -0.7f, 1.2f, -1.2f };

    /// <summary>The player steps up to where the blood begins and looks down the trail after the dinosaur (a step to the side when a trunk stands between).</summary>
    private void StepBehind(PlayerCharacter player)
    {
        var physics = Runtime.GetSystem<PhysicsWorld>();
        var side = new Vector3(_fleeing.Z, 0f, -_fleeing.X);
        Vector3 behind = Ground(physics, _woundedAt - _fleeing * 3f);
        foreach (float step in SideSteps)
        {
            Vector3 p = Ground(physics, _woundedAt - _fleeing * 3f + side * step);
            if (!Sees(physics, p, bodyOnly: false)) continue;
            behind = p;
            break;
        }
        player.PlaceAt(behind, Maths.LookRotation(_fleeing));
        _trailSince = -1f;
    }

    /// <summary>
    /// Whether blood lies drawn in the lower half of the player's view: <see cref="trailMarks"/> marks near enough,
    /// with nothing between the eye and them, made long enough ago that their batch has been sent to be drawn.
    /// </summary>
    private bool TrailInView(PlayerCharacter player)
    {
        if (_tracks == null || _tracks.IsDestroyed) _tracks = SceneObject.FindComponent<Tracks>();
        if (player.mainCamera is not { } eye || _tracks is not { } tracks) return false;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        _marks.Clear();
        tracks.CopyMarks(_marks);
        float drawn = Clock.Time - 2f * Tracks.UploadEvery;
        Vector3 from = eye.Transform.Position;
        ScreenRect r = eye.PixelRect;
        int seen = 0;
        foreach (TrackMark m in _marks)
        {
            if (m.Kind != MarkKind.Blood) continue;
            if (m.Made > drawn) return false; // a mark still on its way to the screen: not yet
            Vector3 s = eye.WorldToScreenPoint(m.At);
            if (s.Z < 0.5f || s.Z > TrailSight || s.X < r.X || s.X > r.Right || s.Y < r.Y + r.Height * 0.5f || s.Y > r.Y + r.Height) continue;
            Vector3 to = m.At + Vector3.UnitY * 0.2f - from;
            float length = to.Length();
            if (physics.Raycast(from, to / length, length - 0.3f, KitLayers.BulletMask, out _)) continue;
            seen++;
        }
        return seen >= trailMarks;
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
        Hold(true);
        PlaceInView(player, distance, bodyOnly: true);
        Begin(Step.Shoot, now);
    }

    /// <summary>
    /// Sets the player down <paramref name="away"/> from the dinosaur, looking at it, at the first place round it
    /// from which a shot at its body meets nothing else on the way (with <paramref name="bodyOnly"/>, not even its
    /// head): its sides first, where the head is out of the way, when the shot is to wound it.
    /// </summary>
    private void PlaceInView(PlayerCharacter player, float away, bool bodyOnly)
    {
        Vector3 at = _dino!.Transform.Position;
        Vector3 first;
        if (bodyOnly) first = _dino.Transform.Right;
        else first = player.Transform.Position - at;
        first.Y = 0f;
        first = first.LengthSquared() > 1e-4f ? Vector3.Normalize(first) : -Vector3.UnitZ;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        Vector3 spot = Ground(physics, at + first * away), side = first;
        float[] turns = bodyOnly ? SideTurns : RoundTurns;
        foreach (float turn in turns)
        {
            Vector3 dir = Vector3.Transform(first, Maths.Euler(0f, turn, 0f));
            Vector3 p = Ground(physics, at + dir * away);
            if (!Sees(physics, p, bodyOnly)) continue;
            spot = p;
            side = dir;
            break;
        }
        player.PlaceAt(spot, Maths.LookRotation(-side));
    }

    /// <summary>The turns from the dinosaur's right tried for a place to shoot it from: its sides first, its front and back last.</summary>
    private static readonly float[] SideTurns = { 0f, 180f, 20f, -20f, 160f, 200f, 40f, -40f, 140f, 220f, 60f, -60f, 120f, 240f };

    /// <summary>The turns tried round the dinosaur from where the player is.</summary>
    private static readonly float[] RoundTurns = { 0f, 30f, 60f, 90f, 120f, 150f, 180f, 210f, 240f, 270f, 300f, 330f };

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

    /// <summary>
    /// Whether a player standing at <paramref name="feet"/> sees the dinosaur's body with nothing between: with
    /// <paramref name="bodyOnly"/> the body's own collider is what a shot meets first (a shot that meets the head kills).
    /// </summary>
    private bool Sees(PhysicsWorld physics, Vector3 feet, bool bodyOnly)
    {
        Vector3 eye = feet + Vector3.UnitY * PlayerRig.EyeHeight;
        Vector3 to = BodyPoint() - eye;
        if (!physics.Raycast(eye, Vector3.Normalize(to), to.Length() + 10f, KitLayers.BulletMask, out Hit hit)) return false;
        return bodyOnly ? hit.SceneObject == _dino!.SceneObject : hit.SceneObject.Transform.IsChildOf(_dino!.Transform);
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
        Hold(false);
        _dino.Run();
        _dino.agent?.SetDestination(at + away * fleeDistance);
        _lastAt = at;
        _lastMoved = Clock.Time;
        Begin(Step.Fleeing, now);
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

    private void Begin(Step step, float now, bool log = true)
    {
        _step = step;
        _stepStart = now;
        if (!log) return;
        var shown = new List<string>();
        hunt?.GamePanel?.GetComponent<Captions>()?.Shown(shown);
        Log.Info($"TrailStage: {step} at {now:0.00} s (captions: {(shown.Count == 0 ? "none" : string.Join(" | ", shown))})");
    }

    private void Stop(string why)
    {
        Log.Error($"TrailStage: {why}; the trail is not staged.");
        Clock.TimeScale = 1f;
        Release();
        Enabled = false;
    }
}
