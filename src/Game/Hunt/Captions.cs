using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;
using Quarry.Game.Language;
using Quarry.Game.Play;

namespace Quarry.Game.Hunt;

/// <summary>
/// Captions and direction cues for the sounds that matter, for players who cannot hear them or cannot tell
/// where they came from: a short line for a growl, a roar, a charge, a shot a dinosaur heard and a bite,
/// naming the dinosaur and the side it is on; and a red arc on the screen's edge towards a bite, turning with
/// the view while it fades. A setting ("Captions", on unless 0) switches both off. The lines stack, the
/// newest at the bottom, and each goes after a few seconds.
/// </summary>
public sealed class Captions : Behaviour
{
    /// <summary>Seconds a caption stays, a bite's arc lasts, and between two captions of one dinosaur's bites.</summary>
    public const float LineSeconds = 4f, ArcSeconds = 1.2f, BiteCaptionEvery = 2f;

    /// <summary>The caption lines, the top one first; the newest caption takes the bottom.</summary>
    public Text[] lines = Array.Empty<Text>();

    /// <summary>The full-screen image the bite's arc is drawn with.</summary>
    public Image? biteArc;

    /// <summary>The camera whose view decides left and right; the main camera when not set.</summary>
    public Camera? eye;

    /// <summary>Which way a sound is, seen from the player's view.</summary>
    public enum Side { Ahead, Right, Behind, Left }

    private static readonly SoundCueKind[] Kinds = Enum.GetValues<SoundCueKind>();
    private static readonly Side[] Sides = Enum.GetValues<Side>();

    // every caption made once a language: kind, side and species (the last place for no species)
    private readonly string?[] _made = new string?[Kinds.Length * Sides.Length * (GameCatalogue.Species.Count + 1)];
    private Strings? _strings;
    private int _madeIn = -1;

    private Action<SoundCue>? _onHeard;
    private readonly float[] _lineUntil = new float[3];
    private bool _on = true;
    private Vector3 _biteFrom;
    private float _biteTime = float.NegativeInfinity, _nextBiteCaption = float.NegativeInfinity;

    /// <summary>Whether the captions and the cues are on (the setting, read when the hunt begins).</summary>
    public bool On => _on;

    /// <summary>Which way <paramref name="from"/> is for a view at <paramref name="eye"/> facing <paramref name="heading"/> degrees clockwise from north.</summary>
    public static Side SideOf(Vector3 eye, float heading, Vector3 from)
    {
        float off = Maths.DeltaAngle(heading, Compass.Bearing(eye, from));
        if (MathF.Abs(off) <= 35f) return Side.Ahead;
        if (MathF.Abs(off) >= 145f) return Side.Behind;
        return off > 0f ? Side.Right : Side.Left;
    }

    /// <summary>
    /// The caption for a sound of <paramref name="kind"/> from a <paramref name="species"/> on <paramref name="side"/>
    /// in the language read now: "← T-REX ROARS". Each is made once a language.
    /// </summary>
    public string Caption(SoundCueKind kind, Side side, string species)
    {
        _strings ??= GameStrings.For(Runtime);
        if (_strings.Version != _madeIn)
        {
            _madeIn = _strings.Version;
            Array.Clear(_made);
        }
        int s = GameCatalogue.IndexOf(species);
        int i = ((int)kind * Sides.Length + (int)side) * (GameCatalogue.Species.Count + 1) + (s < 0 ? GameCatalogue.Species.Count : s);
        return _made[i] ??= Compose(_strings, kind, side,
            s < 0 ? _strings.Get("captions.someone") : GameStrings.SpeciesName(_strings, GameCatalogue.Species[s].Text).ToUpperInvariant());
    }

    private static string Compose(Strings strings, SoundCueKind kind, Side side, string who)
    {
        string what = strings.Format(kind switch
        {
            SoundCueKind.Growl => "captions.growl",
            SoundCueKind.Roar => "captions.roar",
            SoundCueKind.Charge => "captions.charge",
            SoundCueKind.ShotHeard => "captions.shot.heard",
            _ => "captions.bite",
        }, who);
        return strings.Format(side switch
        {
            Side.Left => "captions.left",
            Side.Right => "captions.right",
            Side.Ahead => "captions.ahead",
            _ => "captions.behind",
        }, what);
    }

    protected override void OnCreate()
    {
        _on = CaptionsSetting.On(Runtime.Store);
        _onHeard = Heard;
        Runtime.GetSystem<HuntEvents>().SoundHeard += _onHeard;
        for (int i = 0; i < lines.Length; i++) lines[i].Enabled = false;
        biteArc?.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_onHeard != null) Runtime.GetSystem<HuntEvents>().SoundHeard -= _onHeard;
    }

    private Camera? View => eye is { IsDestroyed: false } ? eye : Camera.Main;

    private void Heard(SoundCue cue)
    {
        if (!_on || View is not { } camera) return;
        float now = Clock.Time;
        if (cue.Kind == SoundCueKind.Bite)
        {
            _biteFrom = cue.From;
            _biteTime = now;
            // a beast's jaws close every frame: one caption for a run of them
            if (now < _nextBiteCaption) return;
            _nextBiteCaption = now + BiteCaptionEvery;
        }
        Transform view = camera.Transform;
        Show(Caption(cue.Kind, SideOf(view.Position, Compass.Heading(view), cue.From), cue.Who), now);
    }

    /// <summary>
    /// Puts a caption on the bottom line, the older ones moving up and the oldest going. The same caption
    /// shown already (two dinosaurs of one herd growling) stays where it is for longer instead.
    /// </summary>
    private void Show(string caption, float now)
    {
        int n = lines.Length;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
            if (lines[i].Enabled && string.Equals(lines[i].Content, caption, StringComparison.Ordinal))
            {
                _lineUntil[i] = now + LineSeconds;
                return;
            }
        for (int i = 0; i < n - 1; i++)
        {
            lines[i].Content = lines[i + 1].Content;
            lines[i].Enabled = lines[i + 1].Enabled;
            _lineUntil[i] = _lineUntil[i + 1];
        }
        lines[n - 1].Content = caption;
        lines[n - 1].Enabled = true;
        _lineUntil[n - 1] = now + LineSeconds;
    }

    /// <summary>The captions shown now, top first.</summary>
    public void Shown(List<string> into)
    {
        foreach (Text t in lines)
            if (t.Enabled) into.Add(t.Content);
    }

    protected override void OnUpdate()
    {
        float now = Clock.Time;
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Enabled && now >= _lineUntil[i]) lines[i].Enabled = false;

        if (biteArc == null) return;
        float age = now - _biteTime;
        bool shown = _on && age < ArcSeconds && View != null;
        if (biteArc.SceneObject.ActiveSelf != shown) biteArc.SceneObject.SetActive(shown);
        if (!shown) return;
        Transform view = View!.Transform;
        biteArc.Picture = HuntAidPictures.BiteArc(Maths.DeltaAngle(Compass.Heading(view), Compass.Bearing(view.Position, _biteFrom)));
        biteArc.Colour = biteArc.Colour.WithAlpha(0.85f * (1f - age / ArcSeconds));
    }
}
