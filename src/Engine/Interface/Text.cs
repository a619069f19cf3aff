namespace Quarry.Engine;

public enum HorizontalAlign { Left, Centre, Right }

public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>What is drawn behind a text's letters so it reads over a busy 3D picture.</summary>
public enum TextEffect { None, Outline, Shadow }

/// <summary>
/// Words in the game's font, laid out inside the object's rectangle: aligned, and wrapped onto new lines
/// where a line would run past the right edge. A text given a <see cref="Key"/> shows that key's text from
/// the string tables (<see cref="Strings"/>) and follows a change of language. Texts let the pointer
/// through unless told otherwise.
/// </summary>
public sealed class Text : Graphic
{
    private string _content = "";
    private float _size = 36f;
    private string? _key;
    private int _keyVersion = -1;
    private bool _capitals;

    public Text() => CatchesPointer = false;

    /// <summary>What the text shows; setting it lets go of the <see cref="Key"/>.</summary>
    public string Content
    {
        get
        {
            FollowKey();
            return _content;
        }
        set
        {
            _key = null;
            _content = value ?? "";
        }
    }

    /// <summary>The string tables' key whose text this shows, in the language chosen now; null for a text the code sets.</summary>
    public string? Key
    {
        get => _key;
        set
        {
            _key = value;
            _keyVersion = -1;
            FollowKey();
        }
    }

    /// <summary>Shows the key's text in capitals: a name the tables keep as it is written in a sentence, headed in capitals here.</summary>
    public bool Capitals
    {
        get => _capitals;
        set
        {
            _capitals = value;
            _keyVersion = -1;
        }
    }

    /// <summary>Reads the key's text again when the tables or the language changed since the last time.</summary>
    private void FollowKey()
    {
        if (_key == null) return;
        Strings? strings = SceneObject.Runtime.FindSystem<Strings>();
        int version = strings?.Version ?? 0;
        if (version == _keyVersion) return;
        _keyVersion = version;
        _content = strings?.Get(_key) ?? _key;
        if (_capitals) _content = _content.ToUpperInvariant();
    }

    /// <summary>The font size (the height of a line of type) in canvas units.</summary>
    public float Size
    {
        get => _size;
        set
        {
            if (!(value > 0f)) { Log.Error($"{Name}: a text size of {value} is not possible; it stays {_size}."); return; }
            _size = value;
        }
    }

    public HorizontalAlign Horizontal { get; set; } = HorizontalAlign.Left;
    public VerticalAlign Vertical { get; set; } = VerticalAlign.Top;

    /// <summary>Breaks lines at the rectangle's width; otherwise only at line breaks in the content.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance from one line's top to the next, in multiples of <see cref="Size"/>.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public TextEffect Effect { get; set; } = TextEffect.None;
    public Colour EffectColour { get; set; } = new(0f, 0f, 0f, 0.85f);

    /// <summary>How far the outline or the shadow reaches, in canvas units.</summary>
    public float EffectDistance { get; set; } = 2f;

    /// <summary>The lines as last laid out, kept until the content, size or width changes.</summary>
    [NotCopied] internal readonly TextLayout Layout = new();
}
