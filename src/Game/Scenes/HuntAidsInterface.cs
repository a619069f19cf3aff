using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Hunt;

namespace Quarry.Game.Scenes;

/// <summary>
/// The parts of the hunt's HUD that help the player read the hunt (laid out on the 1920 × 1080 reference): the
/// compass under the clock with the card of the first hunt's hints below it, the hit marker at the crosshair,
/// the bite's arc round the screen's edge, and the caption lines low in the middle. <see cref="Bind"/> puts
/// on them the behaviours that drive them; the hints, which follow the hunt's controller, are bound by the
/// scene builder.
/// </summary>
public sealed class HuntAidsInterface
{
    public SceneObject CompassStrip { get; private init; } = null!;
    public Text[] CompassPoints { get; private init; } = null!;
    public Image CompassPointer { get; private init; } = null!;
    public Text CompassLabel { get; private init; } = null!;
    public Image HitMarker { get; private init; } = null!;
    public Image BiteArc { get; private init; } = null!;
    public Text[] CaptionLines { get; private init; } = null!;
    public SceneObject HintCard { get; private init; } = null!;
    public Text HintText { get; private init; } = null!;

    /// <summary>How many captions show at once.</summary>
    public const int CaptionLineCount = 3;

    private static readonly Colour StripColour = new(0.04f, 0.06f, 0.05f, 0.5f);
    private static readonly Colour CueColour = new(1f, 0.55f, 0.2f);

    /// <summary>Builds the aids on <paramref name="hud"/>.</summary>
    public static HuntAidsInterface Build(SceneObject hud)
    {
        // the bite's arc lies under the rest: a glow round the whole screen
        Image arc = InterfaceBuilder.Image(hud, "Bite Arc", new Colour(0.95f, 0.05f, 0.02f, 0.85f), HuntAidPictures.BiteArc(0f));
        arc.Rect.Stretch();
        arc.CatchesPointer = false;
        arc.SceneObject.SetActive(false);

        Image strip = InterfaceBuilder.Image(hud, "Compass", StripColour);
        strip.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 172f), new Vector2(Compass.Width + 40f, 56f));
        strip.CatchesPointer = false;
        strip.CoversWorldPanels = true;
        var points = new Text[Compass.PointNames.Length];
        for (int i = 0; i < points.Length; i++)
        {
            string name = Compass.PointNames[i];
            bool cardinal = name.Length == 1;
            Text t = InterfaceBuilder.Text(strip.SceneObject, "Point " + name, "", cardinal ? 34f : 26f, HorizontalAlign.Centre, VerticalAlign.Middle);
            t.Key = Compass.PointKeys[i];
            t.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 50f));
            t.Colour = name == "N" ? HuntInterface.Gold : HuntInterface.Pale;
            t.Wrap = false;
            t.Effect = TextEffect.Outline;
            t.EffectColour = new Colour(0f, 0f, 0f, 0.9f);
            t.EffectDistance = 2f;
            points[i] = t;
        }
        Image tick = InterfaceBuilder.Image(strip.SceneObject, "Heading Tick", HuntInterface.Pale);
        tick.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4f, 12f));
        tick.CatchesPointer = false;
        Image pointer = InterfaceBuilder.Image(strip.SceneObject, "Heard Pointer", CueColour, HuntAidPictures.CompassPointer);
        pointer.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(30f, 26f));
        pointer.CatchesPointer = false;
        Text label = InterfaceBuilder.Text(pointer.SceneObject, "Heard Label", "", 26f, HorizontalAlign.Centre, VerticalAlign.Middle);
        label.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(260f, 34f));
        label.Colour = CueColour;
        label.Wrap = false;
        label.Effect = TextEffect.Outline;
        label.EffectColour = new Colour(0f, 0f, 0f, 0.9f);
        label.EffectDistance = 2f;
        pointer.SceneObject.SetActive(false);

        Image marker = InterfaceBuilder.Image(hud, "Hit Marker", Colour.White, HuntAidPictures.HitMarker);
        marker.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(96f, 96f));
        marker.CatchesPointer = false;
        marker.SceneObject.SetActive(false);

        var lines = new Text[CaptionLineCount];
        for (int i = 0; i < lines.Length; i++)
        {
            Text t = InterfaceBuilder.Text(hud, "Caption " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "", 38f,
                HorizontalAlign.Centre, VerticalAlign.Middle);
            t.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 770f + i * 48f), new Vector2(1400f, 46f));
            t.Colour = new Colour(1f, 0.95f, 0.82f);
            t.Wrap = false;
            t.Effect = TextEffect.Outline;
            t.EffectColour = new Colour(0f, 0f, 0f, 0.95f);
            t.EffectDistance = 3f;
            lines[i] = t;
        }

        // under the compass, where the shot message also shows: the hints give way to it (see HuntHints)
        Image hintCard = InterfaceBuilder.Image(hud, "Hint Card", new Colour(0.04f, 0.06f, 0.05f, 0.7f));
        hintCard.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 270f), new Vector2(1500f, 58f));
        hintCard.CatchesPointer = false;
        hintCard.CoversWorldPanels = true;
        Text hint = InterfaceBuilder.Text(hintCard.SceneObject, "Hint", "", 30f, HorizontalAlign.Centre, VerticalAlign.Middle);
        hint.Rect.Stretch(20f, 0f, 20f, 0f);
        hint.Colour = HuntInterface.Gold;
        hint.Wrap = false;
        hint.Effect = TextEffect.Outline;
        hint.EffectColour = new Colour(0f, 0f, 0f, 0.9f);
        hint.EffectDistance = 2f;
        hintCard.SceneObject.SetActive(false);

        return new HuntAidsInterface
        {
            CompassStrip = strip.SceneObject, CompassPoints = points, CompassPointer = pointer, CompassLabel = label,
            HitMarker = marker, BiteArc = arc, CaptionLines = lines, HintCard = hintCard.SceneObject, HintText = hint,
        };
    }

    /// <summary>
    /// Drives the compass, the hit marker, and the captions with the bite's arc: the marker and the captions
    /// live on <paramref name="panel"/> (the HUD panel they show on), and the compass and the captions read
    /// their bearings from <paramref name="eye"/>.
    /// </summary>
    public void Bind(SceneObject panel, Camera? eye)
    {
        var compass = CompassStrip.AddComponent<Compass>();
        compass.points = CompassPoints;
        compass.pointer = CompassPointer;
        compass.pointerLabel = CompassLabel;
        compass.eye = eye;
        panel.AddComponent<HitMarker>().marker = HitMarker;
        var captions = panel.AddComponent<Captions>();
        captions.lines = CaptionLines;
        captions.biteArc = BiteArc;
        captions.eye = eye;
    }
}
