using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Language;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// The HUD's compass: a strip under the clock that shows the quarter of the horizon the player faces, its
/// points of the compass sliding as the view turns (north is +Z), and a pointer at the bearing of the last
/// sound the player was told of — a growl, a roar, a charge, a shot heard, a bite — with what it was. A sound
/// behind the player holds the pointer at the strip's nearer end. Under the pointer it says what the sound was
/// and its bearing in degrees. The pointer fades after a while.
/// </summary>
public sealed class Compass : Behaviour
{
    /// <summary>Degrees of the horizon the strip shows, and its width in canvas units.</summary>
    public const float Span = 180f, Width = 720f;

    /// <summary>Seconds the pointer stays after the sound, and the last of them over which it fades.</summary>
    public const float PointerSeconds = 20f, PointerFade = 5f;

    /// <summary>The eight points, clockwise from north: the names their labels go by, and the string tables' keys of what they show.</summary>
    public static readonly string[] PointNames = { "N", "NE", "E", "SE", "S", "SW", "W", "NW" };
    public static readonly string[] PointKeys = { "compass.n", "compass.ne", "compass.e", "compass.se", "compass.s", "compass.sw", "compass.w", "compass.nw" };

    /// <summary>The points' labels on the strip, in <see cref="PointNames"/>' order.</summary>
    public Text[] points = Array.Empty<Text>();

    /// <summary>The pointer and the line under it saying what was heard.</summary>
    public Image? pointer;
    public Text? pointerLabel;

    /// <summary>The camera whose heading the strip shows; the main camera when not set.</summary>
    public Camera? eye;

    private Action<SoundCue>? _onHeard;
    private Vector3 _heardAt;
    private SoundCueKind _heardKind;
    private float _heardTime = float.NegativeInfinity;

    // the pointer's lines, kind and whole degrees, each made once a language: the bearing changes as the player moves
    private readonly string?[] _lines = new string?[Enum.GetValues<SoundCueKind>().Length * 360];
    private Strings? _strings;
    private int _linesIn = -1;

    /// <summary>What the pointer says in the language read now: the kind of sound and its bearing in whole degrees, "ROAR 245°".</summary>
    public string PointerLine(SoundCueKind kind, float bearing)
    {
        _strings ??= GameStrings.For(Runtime);
        if (_strings.Version != _linesIn)
        {
            _linesIn = _strings.Version;
            Array.Clear(_lines);
        }
        int degrees = (int)MathF.Round(Maths.Repeat(bearing, 360f)) % 360;
        return _lines[(int)kind * 360 + degrees] ??= _strings.Format("compass.pointer", _strings.Get(KindKey(kind)), degrees);
    }

    /// <summary>The bearing of the last sound, degrees clockwise from north; null before the first or once it has faded.</summary>
    public float? HeardBearing { get; private set; }

    /// <summary>The string tables' key of what the pointer says of each kind of sound.</summary>
    public static string KindKey(SoundCueKind kind) => kind switch
    {
        SoundCueKind.Growl => "compass.growl",
        SoundCueKind.Roar => "compass.roar",
        SoundCueKind.Charge => "compass.charge",
        SoundCueKind.ShotHeard => "compass.shot.heard",
        _ => "compass.bite",
    };

    /// <summary>The bearing from <paramref name="from"/> to <paramref name="to"/>, degrees clockwise from north (+Z), 0 to 360.</summary>
    public static float Bearing(Vector3 from, Vector3 to) => Maths.Repeat(MathF.Atan2(to.X - from.X, to.Z - from.Z) * Maths.Rad2Deg, 360f);

    /// <summary>The heading a camera looks along, degrees clockwise from north.</summary>
    public static float Heading(Transform camera)
    {
        Vector3 f = camera.Forward;
        return Maths.Repeat(MathF.Atan2(f.X, f.Z) * Maths.Rad2Deg, 360f);
    }

    protected override void OnCreate()
    {
        // the tables are added the first time they are asked for: the points' keyed labels read them
        _strings = GameStrings.For(Runtime);
        _onHeard = Heard;
        Runtime.GetSystem<HuntEvents>().SoundHeard += _onHeard;
    }

    protected override void OnDestroyed()
    {
        if (_onHeard != null) Runtime.GetSystem<HuntEvents>().SoundHeard -= _onHeard;
    }

    private void Heard(SoundCue cue)
    {
        _heardAt = cue.From;
        _heardKind = cue.Kind;
        _heardTime = Clock.Time;
    }

    protected override void OnUpdate()
    {
        Camera? camera = eye is { IsDestroyed: false } ? eye : Camera.Main;
        if (camera == null) return;
        Transform view = camera.Transform;
        float heading = Heading(view);
        for (int i = 0; i < points.Length; i++)
        {
            float off = Maths.DeltaAngle(heading, i * 45f);
            bool shown = MathF.Abs(off) <= Span * 0.5f;
            if (points[i].Enabled != shown) points[i].Enabled = shown;
            if (shown) points[i].Rect.Position = new Vector2(off / Span * Width, points[i].Rect.Position.Y);
        }

        float age = Clock.Time - _heardTime;
        bool heard = age <= PointerSeconds;
        HeardBearing = heard ? Bearing(view.Position, _heardAt) : null;
        if (pointer == null) return;
        if (pointer.SceneObject.ActiveSelf != heard) pointer.SceneObject.SetActive(heard);
        if (!heard) return;
        float at = Maths.Clamp(Maths.DeltaAngle(heading, HeardBearing!.Value), -Span * 0.5f, Span * 0.5f);
        pointer.Rect.Position = new Vector2(at / Span * Width, pointer.Rect.Position.Y);
        float alpha = Maths.Clamp01((PointerSeconds - age) / PointerFade);
        pointer.Colour = pointer.Colour.WithAlpha(alpha);
        if (pointerLabel == null) return;
        pointerLabel.Content = PointerLine(_heardKind, HeardBearing.Value);
        pointerLabel.Colour = pointerLabel.Colour.WithAlpha(alpha);
    }
}
