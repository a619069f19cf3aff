namespace Quarry.Engine;

/// <summary>
/// One of a few options, shown by name in <see cref="Label"/> and stepped through: a click on the left half
/// steps back, on the right half forward, and with the focus the left and right arrows step and Enter steps
/// forward. Stepping past either end comes round to the other.
/// </summary>
public sealed class Choice : Control
{
    private readonly List<string> _options = new();
    private int _index;

    /// <summary>The text that shows the chosen option's name.</summary>
    public Text? Label { get; set; }

    /// <summary>The names of the options, in order.</summary>
    public IReadOnlyList<string> Options => _options;

    /// <summary>Called with the new index whenever the player (or <see cref="Index"/>) changes the choice.</summary>
    public List<Action<int>> Changed { get; } = new();

    /// <summary>The chosen option, kept within the options; setting it calls the handlers when it changes.</summary>
    public int Index
    {
        get => _index;
        set => SetIndex(value, notify: true);
    }

    /// <summary>Gives the choice its options' names and shows <paramref name="index"/> without calling the handlers.</summary>
    public void SetOptions(IEnumerable<string> names, int index)
    {
        _options.Clear();
        _options.AddRange(names);
        _index = -1;
        SetIndex(index, notify: false);
    }

    /// <summary>Steps <paramref name="by"/> options on (back when negative), coming round at the ends.</summary>
    public void Step(int by)
    {
        if (_options.Count == 0 || !Interactable || !IsActiveAndEnabled) return;
        int n = _options.Count;
        SetIndex(((_index + by) % n + n) % n, notify: true);
    }

    private void SetIndex(int index, bool notify)
    {
        index = _options.Count == 0 ? 0 : Math.Clamp(index, 0, _options.Count - 1);
        if (index == _index) return;
        _index = index;
        if (Label != null) Label.Content = _options.Count > 0 ? _options[index] : "";
        if (notify) Raise(Changed, index, "choice");
    }

    protected internal override void OnPointerUp(in PointerEvent e, bool over)
    {
        if (over) Step(e.Position.X < Rect.Area.Centre.X ? -1 : 1);
    }

    protected internal override void OnSubmit() => Step(1);

    protected internal override bool OnNavigate(NavigationDirection direction)
    {
        if (direction is NavigationDirection.Up or NavigationDirection.Down) return false;
        Step(direction == NavigationDirection.Left ? -1 : 1);
        return true;
    }
}
