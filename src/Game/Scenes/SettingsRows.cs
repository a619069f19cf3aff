using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;

namespace Quarry.Game.Scenes;

/// <summary>
/// One page of the settings panel: rows under one another in a scroll view, each a label on the left and
/// its control on the right. A setting joins a page as one more row; the page grows and scrolls (with the
/// wheel, or by itself as the keyboard's focus moves down it).
/// </summary>
public sealed class SettingsRows
{
    public const float RowHeight = 88f;
    public const float TextSize = 38f;
    private const float LabelShare = 0.42f;

    private static readonly Colour Stripe = new(1f, 1f, 1f, 0.05f);

    private readonly PanelRect _content;
    private readonly float _width;
    private int _rows;

    /// <summary>A page of <paramref name="size"/> units inside <paramref name="parent"/>, at <paramref name="at"/> from its top-left.</summary>
    public SettingsRows(SceneObject parent, string name, Vector2 at, Vector2 size)
    {
        ScrollView view = InterfaceBuilder.ScrollView(parent, name, new Vector2(size.X - 24f, 0f));
        view.Rect.At(at.X, at.Y, size.X, size.Y);
        view.GetComponent<Image>()!.Colour = new Colour(0f, 0f, 0f, 0.25f);
        foreach (Image part in view.VerticalBar!.SceneObject.GetComponentsInChildren<Image>(true))
            part.Colour = part.Name == "Handle" ? MenuStyle.Amber : MenuStyle.Track;
        View = view;
        _content = view.Content!;
        _width = size.X - 24f;
    }

    public ScrollView View { get; }

    public SceneObject Page => View.SceneObject;

    /// <summary>A row with its label; returns the rectangle its control goes in, the row's right part.</summary>
    public PanelRect Row(string name, string labelKey)
    {
        PanelRect row = InterfaceBuilder.Panel(_content.SceneObject, name).At(0f, _rows * RowHeight, _width, RowHeight);
        if (_rows % 2 == 0) InterfaceBuilder.Image(row.SceneObject, "Stripe", Stripe).CatchesPointer = false;
        _rows++;
        _content.Size = new Vector2(_width, _rows * RowHeight);
        if (labelKey.Length > 0)
        {
            Text label = MenuStyle.Label(row.SceneObject, "Label", "", TextSize);
            label.Key = labelKey;
            label.Wrap = false;
            label.Rect.At(30f, 0f, _width * LabelShare - 40f, RowHeight);
        }
        return InterfaceBuilder.Panel(row.SceneObject, "Control").At(_width * LabelShare, 10f, _width * (1f - LabelShare) - 30f, RowHeight - 20f);
    }

    /// <summary>A slider and, at its right, the text that shows its value.</summary>
    public (Slider slider, Text value) Slider(string name, string labelKey, float min, float max, float value)
    {
        PanelRect control = Row(name, labelKey);
        float w = control.Size.X;
        Slider slider = MenuStyle.Slider(control.SceneObject, name, min, max, value);
        slider.Rect.At(0f, 10f, w - 170f, 48f);
        Text shown = MenuStyle.Label(control.SceneObject, "Value", "", TextSize, HorizontalAlign.Right);
        shown.Wrap = false;
        shown.Rect.At(w - 150f, 0f, 150f, RowHeight - 20f);
        return (slider, shown);
    }

    /// <summary>A choice among options the settings fill in.</summary>
    public Choice Choice(string name, string labelKey)
    {
        PanelRect control = Row(name, labelKey);
        Choice choice = InterfaceBuilder.Choice(control.SceneObject, name, [], 0, TextSize);
        choice.Rect.Stretch();
        var face = (Image)choice.Target!;
        face.Picture = MenuPictures.Panel((int)control.Size.X, (int)(RowHeight - 20f), 20, MenuStyle.ButtonFill, MenuStyle.ButtonEdge, 3);
        face.Colour = Colour.White;
        foreach (Text t in choice.SceneObject.GetComponentsInChildren<Text>(true)) t.Colour = t == choice.Label ? MenuStyle.Bone : MenuStyle.Amber;
        return choice;
    }

    /// <summary>A row of two buttons side by side after the label: a binding's key and gamepad button.</summary>
    public (Button first, Button second) Pair(string name, string labelKey)
    {
        PanelRect control = Row(name, labelKey);
        float w = (control.Size.X - 20f) * 0.5f, h = RowHeight - 20f;
        Button first = MenuStyle.Button(control.SceneObject, "Key", "", w, h, textSize: 32f);
        first.Rect.At(0f, 0f, w, h);
        Button second = MenuStyle.Button(control.SceneObject, "Pad", "", w, h, textSize: 32f);
        second.Rect.At(w + 20f, 0f, w, h);
        return (first, second);
    }

    /// <summary>Two headings over the two columns of <see cref="Pair"/> rows.</summary>
    public void PairHeadings(string name, string firstKey, string secondKey)
    {
        PanelRect control = Row(name, "");
        float w = (control.Size.X - 20f) * 0.5f;
        Text first = MenuStyle.Label(control.SceneObject, "First", "", 30f, HorizontalAlign.Centre, MenuStyle.Amber);
        first.Key = firstKey;
        first.Rect.At(0f, 0f, w, RowHeight - 20f);
        Text second = MenuStyle.Label(control.SceneObject, "Second", "", 30f, HorizontalAlign.Centre, MenuStyle.Amber);
        second.Key = secondKey;
        second.Rect.At(w + 20f, 0f, w, RowHeight - 20f);
    }

    /// <summary>A button across the row's control side.</summary>
    public Button Button(string name, string labelKey, string buttonKey)
    {
        PanelRect control = Row(name, labelKey);
        Button button = MenuStyle.Button(control.SceneObject, name, "", control.Size.X, RowHeight - 20f, textSize: 34f);
        button.Rect.Stretch();
        Label(button).Key = buttonKey;
        return button;
    }

    /// <summary>The text on a button made by the menu's style.</summary>
    public static Text Label(Button button) => button.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
}
