using System.Numerics;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The look of the splash and the menu: a warm palette of night purple, jungle green, amber and bone,
/// rounded panels with an edge line, bold titles with a dark outline, and bars that fill in amber.
/// Everything is placed in the 1920 × 1080 units of a screen canvas.
/// </summary>
public static class MenuStyle
{
    public static readonly Colour Amber = new(0.98f, 0.7f, 0.2f);
    public static readonly Colour AmberDark = new(0.62f, 0.36f, 0.08f);
    public static readonly Colour Bone = new(0.98f, 0.95f, 0.86f);
    public static readonly Colour Muted = new(0.78f, 0.74f, 0.66f);
    public static readonly Colour PanelFill = new(0.09f, 0.1f, 0.08f, 0.86f);
    public static readonly Colour PanelEdge = new(0.98f, 0.7f, 0.2f, 0.55f);
    public static readonly Colour ButtonFill = new(0.16f, 0.2f, 0.14f, 0.95f);
    public static readonly Colour ButtonEdge = new(0.98f, 0.8f, 0.45f, 0.7f);
    public static readonly Colour Track = new(0f, 0f, 0f, 0.5f);
    public static readonly Colour Danger = new(0.95f, 0.25f, 0.18f);
    public static readonly Colour Outline = new(0.05f, 0.02f, 0.04f, 0.9f);

    /// <summary>Places a rectangle by its top-left corner, measured from the parent's top-left.</summary>
    public static PanelRect At(this PanelRect rect, float x, float y, float w, float h) =>
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    /// <summary>Places a rectangle by its centre, measured from a point of the parent given as fractions.</summary>
    public static PanelRect Around(this PanelRect rect, Vector2 anchor, float dx, float dy, float w, float h) =>
        rect.Place(anchor, new Vector2(0.5f), new Vector2(dx, dy), new Vector2(w, h));

    /// <summary>Gives the text a key of the string tables: it shows that key's text in the language chosen, and follows a change of language.</summary>
    public static Text Keyed(this Text text, string key)
    {
        text.Key = key;
        return text;
    }

    /// <summary>Gives the button's label a key of the string tables (see <see cref="Keyed(Text, string)"/>).</summary>
    public static Button Keyed(this Button button, string key)
    {
        LabelOf(button).Key = key;
        return button;
    }

    /// <summary>The text on a button made by <see cref="Button"/> (or the engine's builder).</summary>
    public static Text LabelOf(Button button) => button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;

    /// <summary>A rounded panel drawn for <paramref name="w"/> × <paramref name="h"/> units; place it at that size.</summary>
    public static Image Card(SceneObject parent, string name, float w, float h, Colour? fill = null, Colour? edge = null, int radius = 28)
    {
        Texture picture = MenuPictures.Panel((int)w, (int)h, radius, fill ?? PanelFill, edge ?? PanelEdge);
        return InterfaceBuilder.Image(parent, name, Colour.White, picture);
    }

    /// <summary>A bold text with a dark outline, readable over any picture.</summary>
    public static Text Title(SceneObject parent, string name, string content, float size, HorizontalAlign align = HorizontalAlign.Left, Colour? colour = null)
    {
        Text t = InterfaceBuilder.Text(parent, name, content, size, align, VerticalAlign.Middle);
        t.Colour = colour ?? Bone;
        t.Effect = TextEffect.Outline;
        t.EffectColour = Outline;
        t.EffectDistance = MathF.Max(2f, size * 0.045f);
        t.Wrap = false;
        return t;
    }

    public static Text Label(SceneObject parent, string name, string content, float size, HorizontalAlign align = HorizontalAlign.Left, Colour? colour = null)
    {
        Text t = InterfaceBuilder.Text(parent, name, content, size, align, VerticalAlign.Middle);
        t.Colour = colour ?? Bone;
        t.Effect = TextEffect.Shadow;
        t.EffectColour = new Colour(0f, 0f, 0f, 0.6f);
        t.EffectDistance = MathF.Max(1.5f, size * 0.05f);
        return t;
    }

    /// <summary>A rounded button with a centred label; <paramref name="primary"/> ones are amber with dark letters.</summary>
    public static Button Button(SceneObject parent, string name, string label, float w, float h, bool primary = false, float textSize = 44f)
    {
        Texture picture = primary
            ? MenuPictures.Panel((int)w, (int)h, (int)(h * 0.3f), Amber, new Colour(1f, 0.9f, 0.62f), 4)
            : MenuPictures.Panel((int)w, (int)h, (int)(h * 0.3f), ButtonFill, ButtonEdge, 3);
        Image background = InterfaceBuilder.Image(parent, name, Colour.White, picture);
        background.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(w, h));
        Button button = background.SceneObject.AddComponent<Button>();
        button.Target = background;
        Text text = InterfaceBuilder.Text(background.SceneObject, "Label", label, textSize, HorizontalAlign.Centre, VerticalAlign.Middle);
        text.Rect.Stretch(10f, 2f, 10f, 2f);
        text.Wrap = false;
        if (primary) text.Colour = new Colour(0.16f, 0.09f, 0.03f);
        else
        {
            text.Colour = Bone;
            text.Effect = TextEffect.Shadow;
            text.EffectColour = new Colour(0f, 0f, 0f, 0.6f);
        }
        return button;
    }

    /// <summary>A bar labelled with the text of <paramref name="labelKey"/> that fills from the left; returns the fill image (its fill amount is the value).</summary>
    public static Image Bar(SceneObject parent, string name, string labelKey, float x, float y, float w)
    {
        PanelRect row = InterfaceBuilder.Panel(parent, name).At(x, y, w, 64f);
        Label(row.SceneObject, "Label", "", 30f, colour: Muted).Keyed(labelKey).Rect.At(0f, 0f, w, 30f);
        Image track = InterfaceBuilder.Image(row.SceneObject, "Track", Track);
        track.Rect.At(0f, 38f, w, 20f);
        track.CatchesPointer = false;
        Image fill = InterfaceBuilder.Image(track.SceneObject, "Fill", Amber);
        fill.Rect.Stretch(2f, 2f, 2f, 2f);
        fill.Fill = FillMode.Horizontal;
        fill.CatchesPointer = false;
        return fill;
    }

    /// <summary>A slider in the menu's colours.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, float value)
    {
        Slider slider = InterfaceBuilder.Slider(parent, name, min, max, value);
        foreach (Image image in slider.SceneObject.GetComponentsInChildren<Image>(true))
        {
            if (image.Name == "Fill") image.Colour = Amber;
            else if (image.Name == "Handle") image.Colour = Bone;
            else if (image.Name == "Track") image.Colour = Track;
        }
        return slider;
    }
}
