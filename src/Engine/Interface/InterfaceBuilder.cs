using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Makes the usual interface objects with their parts in place, so scene builders read as a list of
/// panels. Each returns its main component; place it with its <c>Rect</c> (<see cref="PanelRect.Place"/>,
/// <see cref="PanelRect.Stretch"/>). New objects stretch over their parent until placed.
/// </summary>
public static class InterfaceBuilder
{
    public static readonly Colour ButtonColour = new(0.16f, 0.2f, 0.16f, 0.92f);
    public static readonly Colour TrackColour = new(0f, 0f, 0f, 0.55f);
    public static readonly Colour FillColour = new(0.95f, 0.68f, 0.16f);
    public static readonly Colour HandleColour = new(0.97f, 0.97f, 0.92f);

    /// <summary>A canvas over the whole screen, on its own object at the top of the scene.</summary>
    public static Canvas ScreenCanvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<PanelRect>();
        Canvas c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A panel standing in the world, <paramref name="worldSize"/> world units across, centred on <paramref name="position"/>.</summary>
    public static Canvas WorldCanvas(string name, Vector3 position, Vector2 worldSize, bool facesCamera = false, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = position;
        o.AddComponent<PanelRect>();
        Canvas c = o.AddComponent<Canvas>();
        c.Mode = CanvasMode.World;
        c.WorldSize = worldSize;
        c.FacesCamera = facesCamera;
        return c;
    }

    /// <summary>A text hanging in the world that always faces the camera; <paramref name="height"/> is a line's height in world units.</summary>
    public static Text WorldText(string name, Vector3 position, string content, float height, SceneObject? parent = null)
    {
        // wide enough for a long line: the text is centred on the position and is not cut at the edges
        Canvas canvas = WorldCanvas(name, position, new Vector2(height * 20f, height * 1.5f), facesCamera: true, parent);
        canvas.UnitsPerWorldUnit = 100f / height;
        Text text = Text(canvas.SceneObject, "Text", content, 100f, HorizontalAlign.Centre, VerticalAlign.Middle);
        text.Wrap = false;
        text.Effect = TextEffect.Outline;
        return text;
    }

    /// <summary>An empty rectangle (a group, a layout box) under <paramref name="parent"/>.</summary>
    public static PanelRect Panel(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<PanelRect>().Stretch();
    }

    public static Image Image(SceneObject parent, string name, Colour colour, Texture? picture = null)
    {
        PanelRect rect = Panel(parent, name);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Colour = colour;
        image.Picture = picture;
        return image;
    }

    public static Text Text(SceneObject parent, string name, string content, float size,
        HorizontalAlign horizontal = HorizontalAlign.Left, VerticalAlign vertical = VerticalAlign.Top)
    {
        PanelRect rect = Panel(parent, name);
        Text text = rect.SceneObject.AddComponent<Text>();
        text.Content = content;
        text.Size = size;
        text.Horizontal = horizontal;
        text.Vertical = vertical;
        return text;
    }

    /// <summary>A button: a coloured image (tinted by the button's state) with a centred label, 360 × 90 units.</summary>
    public static Button Button(SceneObject parent, string name, string label, float textSize = 40f)
    {
        Image background = Image(parent, name, ButtonColour);
        background.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(360f, 90f));
        Button button = background.SceneObject.AddComponent<Button>();
        button.Target = background;
        Text(background.SceneObject, "Label", label, textSize, HorizontalAlign.Centre, VerticalAlign.Middle).Rect.Stretch(12f, 4f, 12f, 4f);
        return button;
    }

    /// <summary>A left-to-right slider, 480 × 40 units: a dark track, a fill and a handle.</summary>
    public static Slider Slider(SceneObject parent, string name, float min, float max, float value)
    {
        PanelRect rect = Panel(parent, name).Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(480f, 40f));
        Slider slider = rect.SceneObject.AddComponent<Slider>();
        Image(rect.SceneObject, "Track", TrackColour).Rect.Stretch(0f, 10f, 0f, 10f);
        PanelRect fillArea = Panel(rect.SceneObject, "Fill Area").Stretch(0f, 10f, 0f, 10f);
        Image fill = Image(fillArea.SceneObject, "Fill", FillColour);
        fill.CatchesPointer = false;
        PanelRect handleArea = Panel(rect.SceneObject, "Handle Area").Stretch(20f, 0f, 20f, 0f);
        Image handle = Image(handleArea.SceneObject, "Handle", HandleColour);
        handle.Rect.AnchorMin = new Vector2(0f, 0f);
        handle.Rect.AnchorMax = new Vector2(0f, 1f);
        handle.Rect.OffsetMin = new Vector2(-20f, 0f);
        handle.Rect.OffsetMax = new Vector2(20f, 0f);
        slider.Fill = fill.Rect;
        slider.Handle = handle.Rect;
        slider.Target = handle;
        slider.Min = min;
        slider.Max = max;
        slider.SetValueQuietly(value);
        return slider;
    }

    /// <summary>A choice among <paramref name="options"/>, 480 × 64 units: a dark box with the chosen name between a back and a forward arrow.</summary>
    public static Choice Choice(SceneObject parent, string name, IEnumerable<string> options, int index, float textSize = 34f)
    {
        Image background = Image(parent, name, ButtonColour);
        background.Rect.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(480f, 64f));
        Choice choice = background.SceneObject.AddComponent<Choice>();
        choice.Target = background;
        Text(background.SceneObject, "Back", "<", textSize, HorizontalAlign.Left, VerticalAlign.Middle).Rect.Stretch(18f, 0f, 18f, 0f);
        Text(background.SceneObject, "Forward", ">", textSize, HorizontalAlign.Right, VerticalAlign.Middle).Rect.Stretch(18f, 0f, 18f, 0f);
        choice.Label = Text(background.SceneObject, "Label", "", textSize, HorizontalAlign.Centre, VerticalAlign.Middle);
        choice.Label.Rect.Stretch(56f, 0f, 56f, 0f);
        choice.Label.Wrap = false;
        choice.SetOptions(options, index);
        return choice;
    }

    /// <summary>A scroll bar stretched over its parent: a dark track with a light handle.</summary>
    public static Scrollbar Scrollbar(SceneObject parent, string name, SlideDirection direction)
    {
        Image track = Image(parent, name, TrackColour);
        Scrollbar bar = track.SceneObject.AddComponent<Scrollbar>();
        bar.Direction = direction;
        PanelRect slide = Panel(track.SceneObject, "Sliding Area").Stretch(2f, 2f, 2f, 2f);
        Image handle = Image(slide.SceneObject, "Handle", HandleColour);
        handle.Rect.Span(Vector2.Zero, Vector2.One);
        bar.Handle = handle.Rect;
        bar.Target = handle;
        return bar;
    }

    /// <summary>
    /// A scroll view with a background, a clipping viewport and a content rectangle of <paramref name="contentSize"/>
    /// units anchored at the viewport's top-left; put the items under <see cref="ScrollView.Content"/>.
    /// A vertical view gets a scroll bar down its right side, a horizontal one along its bottom.
    /// </summary>
    public static ScrollView ScrollView(SceneObject parent, string name, Vector2 contentSize, bool vertical = true, bool horizontal = false)
    {
        const float bar = 24f;
        Image background = Image(parent, name, new Colour(0f, 0f, 0f, 0.35f));
        ScrollView view = background.SceneObject.AddComponent<ScrollView>();
        view.Vertical = vertical;
        view.Horizontal = horizontal;
        PanelRect viewport = Panel(background.SceneObject, "Viewport").Stretch(0f, 0f, vertical ? bar : 0f, horizontal ? bar : 0f);
        PanelRect content = Panel(viewport.SceneObject, "Content")
            .Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, contentSize);
        view.Viewport = viewport;
        view.Content = content;
        if (vertical)
        {
            Scrollbar v = Scrollbar(background.SceneObject, "Vertical Bar", SlideDirection.TopToBottom);
            v.Rect.AnchorMin = new Vector2(1f, 0f);
            v.Rect.AnchorMax = new Vector2(1f, 1f);
            v.Rect.OffsetMin = new Vector2(-bar, 0f);
            v.Rect.OffsetMax = new Vector2(0f, horizontal ? -bar : 0f);
            view.VerticalBar = v;
        }
        if (horizontal)
        {
            Scrollbar h = Scrollbar(background.SceneObject, "Horizontal Bar", SlideDirection.LeftToRight);
            h.Rect.AnchorMin = new Vector2(0f, 1f);
            h.Rect.AnchorMax = new Vector2(1f, 1f);
            h.Rect.OffsetMin = new Vector2(0f, -bar);
            h.Rect.OffsetMax = new Vector2(vertical ? -bar : 0f, 0f);
            view.HorizontalBar = h;
        }
        return view;
    }
}
