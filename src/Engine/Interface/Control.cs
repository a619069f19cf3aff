using System.Numerics;

namespace Quarry.Engine;

/// <summary>What a control is told about the pointer: where it is and how far it moved, in the control's canvas units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 ScreenPosition);

/// <summary>A step of the keyboard's arrows, a gamepad's directional pad or its stick through the interface.</summary>
public enum NavigationDirection { Up, Down, Left, Right }

/// <summary>
/// The base of the interface's controls (buttons, sliders, scroll bars, scroll views): it receives the
/// pointer when a graphic of its object, or of an object below it, is the topmost one under the pointer,
/// and tints its <see cref="Target"/> graphic by its state. A control that is not interactable still
/// blocks the pointer (its graphics catch it) but does nothing with it. A focusable control can also be
/// reached with the keyboard or a gamepad (see <see cref="InterfaceSystem.Focused"/>): it is pressed with
/// Enter or A, and may take the arrows for itself (a slider moves its value).
/// </summary>
public abstract class Control : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value) IsPressed = false;
        }
    }

    /// <summary>The graphic tinted by the control's state; none leaves every graphic as it is.</summary>
    public Graphic? Target { get; set; }

    public Colour NormalTint { get; set; } = Colour.White;
    public Colour HoverTint { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Colour PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Colour DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>The pointer is over the control (over one of its graphics, with nothing above them).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The pointer's button went down on the control and is still held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether the keyboard and gamepad can move the focus here; scroll views and their bars follow the focus instead.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>When the focus comes anew to what this control is on (a panel opened), it lands here rather than on the panel's first control: the panel's main action.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>The focus is here and shown (the player is using the keyboard or a gamepad).</summary>
    public bool IsFocused { get; internal set; }

    /// <summary>The rectangle of this control's object.</summary>
    public PanelRect Rect => GetComponent<PanelRect>() ?? SceneObject.AddComponent<PanelRect>();

    /// <summary>The tint the state calls for now.</summary>
    public Colour CurrentTint =>
        !_interactable ? DisabledTint : IsPressed && IsHovered ? PressedTint : IsHovered || IsPressed || IsFocused ? HoverTint : NormalTint;

    /// <summary>Whether the control wants the pointer's movement while the button is held (a slider, a scroll view); a button does not, so a drag that starts on it goes to a scroll view around it.</summary>
    protected internal virtual bool TakesDrags => false;

    protected internal virtual void OnPointerDown(in PointerEvent e) { }
    protected internal virtual void OnPointerDrag(in PointerEvent e) { }

    /// <summary>The button was let go; <paramref name="over"/> says whether the pointer was still over the control.</summary>
    protected internal virtual void OnPointerUp(in PointerEvent e, bool over) { }

    /// <summary>The wheel turned over the control; return true to keep it from the controls around this one.</summary>
    protected internal virtual bool OnWheel(float notches) => false;

    /// <summary>Enter or A pressed while the control has the focus.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow pressed while the control has the focus; return true to keep it (the focus then stays), false to let the focus move.</summary>
    protected internal virtual bool OnNavigate(NavigationDirection direction) => false;

    /// <summary>Called when the control's rectangle has been laid out and before its children are: a slider places its fill and handle here.</summary>
    internal virtual void BeforeChildrenLayout(UiRect area) { }

    protected internal override void OnDisabled()
    {
        IsHovered = false;
        IsPressed = false;
        IsFocused = false;
        if (Target != null) Target.Tint = Colour.White;
    }

    /// <summary>Calls each handler, so that one that throws neither stops the others nor reaches the frame.</summary>
    internal void Raise(List<Action> handlers, string what)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](); }
            catch (Exception e) { Log.Error($"{Name} ({GetType().Name}): a {what} handler failed: {e}"); }
        }
    }

    internal void Raise<T>(List<Action<T>> handlers, T value, string what)
    {
        for (int i = 0; i < handlers.Count; i++)
        {
            try { handlers[i](value); }
            catch (Exception e) { Log.Error($"{Name} ({GetType().Name}): a {what} handler failed: {e}"); }
        }
    }
}
