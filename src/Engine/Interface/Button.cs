namespace Quarry.Engine;

/// <summary>
/// A control that is clicked: the button goes down over it and comes up over it again (or Enter is
/// pressed while it has the focus). The handlers in
/// <see cref="Clicked"/> run once a click; copies of the button get copies of the list, with handlers of
/// behaviours inside the copied objects pointing at the copies' behaviours.
/// </summary>
public sealed class Button : Control
{
    public List<Action> Clicked { get; } = new();

    /// <summary>Clicks as the pointer would: nothing happens unless the button is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Raise(Clicked, "click");
    }

    protected internal override void OnPointerUp(in PointerEvent e, bool over)
    {
        if (over) Click();
    }

    protected internal override void OnSubmit() => Click();
}
