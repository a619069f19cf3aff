using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Play;

namespace Quarry.Game.Creatures;

/// <summary>
/// What a dinosaur gives away of itself to a hunter who reads the signs: footprints of its own size and shape
/// as it goes, blood along its path while it is wounded (more, and larger, the heavier the wound), and the
/// sounds the player is told of — its growl at rest and its roar within earshot, and its charge. It watches
/// its own creature's behaviour (a hunted dinosaur, a beast or a survival dinosaur) without changing it.
/// </summary>
public sealed class CreatureSigns : Behaviour
{
    /// <summary>The species text, for the captions and the trophies.</summary>
    public string species = "";

    /// <summary>The shape of its feet on the ground.</summary>
    public MarkKind print = MarkKind.ThreeToed;

    /// <summary>How large a print is, how far apart two steps are, and how far each foot is from the middle of the track.</summary>
    public float printSize = 0.5f, stride = 2f, gauge = 0.4f;

    /// <summary>Its rest growl and its roar (the voice's clips), as the captions name them.</summary>
    public SoundClip? growl, roar;

    /// <summary>Seconds between two cues of the same kind from this creature: a roar a second is one roar to the player.</summary>
    public const float CueEvery = 4f;

    /// <summary>Metres walked between two drops of blood for the lightest wound, and for the heaviest.</summary>
    public const float BloodEveryLight = 2.4f, BloodEveryHeavy = 0.7f;

    /// <summary>Running this fast or faster towards the camera is a charge.</summary>
    public const float ChargeSpeed = 5f;

    private Tracks? _tracks;
    private HuntEvents? _events;
    private AttackingAI? _hunted;
    private AttackingBeastAI? _beast;
    private SurvivalAI? _survivor;
    private NavAgent? _agent;
    private SoundSource? _voice;
    private SceneObject? _camera;
    private Vector3 _last;
    private float _walked, _bled;
    private bool _leftFoot;
    private float _wound;
    private SoundClip? _playing;
    private bool _charging;
    private float _nextVoiceCue = float.NegativeInfinity, _nextChargeCue = float.NegativeInfinity;

    // the scatter of the blood draws from a source of its own: the signs never change what the game's own draws give
    private GameRandom _scatter = new(1);

    /// <summary>The species text of <paramref name="creature"/>, or "" when it has no signs.</summary>
    public static string SpeciesOf(Behaviour creature) => creature.GetComponent<CreatureSigns>()?.species ?? "";

    protected override void OnFirstFrame()
    {
        _tracks = SceneObject.FindComponent<Tracks>();
        _events = Runtime.GetSystem<HuntEvents>();
        _hunted = GetComponent<AttackingAI>();
        _beast = GetComponent<AttackingBeastAI>();
        _survivor = GetComponent<SurvivalAI>();
        _agent = GetComponent<NavAgent>();
        _voice = GetComponent<SoundSource>();
        _last = Transform.Position;
        _scatter = new GameRandom(unchecked((int)MathF.Round(_last.X * 8f) * 73856093 ^ (int)MathF.Round(_last.Z * 8f) * 19349663));
    }

    /// <summary>Alive: its behaviour still runs (a death switches it off).</summary>
    private bool Alive => (_hunted ?? (Behaviour?)_beast ?? _survivor) is { Enabled: true };

    /// <summary>How badly it is wounded: 0 unhurt, towards 1 near death.</summary>
    public float Wound
    {
        get
        {
            if (_hunted != null) return _hunted.maxHealth > 0f ? Maths.Clamp01(1f - _hunted.currentHealth / _hunted.maxHealth) : 0f;
            // a beast falls to its fifth body hit
            if (_beast != null) return Maths.Clamp01(_beast.HitBody / 5f);
            return 0f;
        }
    }

    protected override void OnUpdate()
    {
        if (!Alive) return;
        if (_camera == null || _camera.IsDestroyed) _camera = CreatureCommon.FindCamera();
        LeaveTracks();
        if (_camera != null) WatchSounds(_camera.Transform.Position);
    }

    private void LeaveTracks()
    {
        Vector3 now = Transform.Position;
        Vector3 step = now - _last;
        step.Y = 0f;
        float moved = step.Length();
        _last = now;
        if (_tracks == null) return;

        float wound = Wound;
        if (wound > _wound + 0.01f)
        {
            // the wound itself: a pool where it stood when struck, larger for a heavier blow
            _tracks.Lay(MarkKind.Blood, now, _scatter.Range(0f, 360f), 0.9f + 1.2f * (wound - _wound) + 0.5f * wound);
            _bled = 0f;
        }
        _wound = wound;
        if (moved <= 0f || moved > 10f) return; // standing, or placed somewhere new

        float yaw = Maths.ToEuler(Transform.Rotation).Y;
        _walked += moved;
        if (_walked >= stride)
        {
            _walked -= stride;
            _leftFoot = !_leftFoot;
            Vector3 side = Transform.Right * (_leftFoot ? -gauge : gauge);
            _tracks.Lay(print, now + side, yaw, printSize);
        }
        if (wound <= 0f) return;
        _bled += moved;
        float every = Maths.LerpUnclamped(BloodEveryLight, BloodEveryHeavy, wound);
        while (_bled >= every)
        {
            _bled -= every;
            // drops fall about the body's line, more scattered and larger the worse the wound
            var scatter = new Vector3(_scatter.Range(-1f, 1f), 0f, _scatter.Range(-1f, 1f)) * (gauge * (0.4f + wound));
            _tracks.Lay(MarkKind.Blood, now + scatter, _scatter.Range(0f, 360f), 0.5f + 0.7f * wound);
        }
    }

    private void WatchSounds(Vector3 camera)
    {
        float time = Clock.Time;
        HuntEvents events = _events ??= Runtime.GetSystem<HuntEvents>();
        SoundClip? playing = _voice is { IsPlaying: true } ? _voice.Clip : null;
        if (playing != _playing)
        {
            _playing = playing;
            bool heard = _voice != null && Vector3.Distance(Transform.Position, camera) <= _voice.MaxDistance;
            SoundCueKind? kind = playing == null ? null : playing == roar ? SoundCueKind.Roar : playing == growl ? SoundCueKind.Growl : null;
            if (kind is { } k && heard && time >= _nextVoiceCue)
            {
                _nextVoiceCue = time + CueEvery;
                events.Heard(new SoundCue(k, Transform.Position, species));
            }
        }

        // a survival dinosaur only ever runs away
        bool charging = _survivor == null && _agent is { Speed: >= ChargeSpeed }
                        && Vector3.DistanceSquared(_agent.Destination, camera) < 9f;
        if (charging && !_charging && time >= _nextChargeCue)
        {
            _nextChargeCue = time + CueEvery;
            events.Heard(new SoundCue(SoundCueKind.Charge, Transform.Position, species));
        }
        _charging = charging;
    }
}
