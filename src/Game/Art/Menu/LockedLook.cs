using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>A level button's locked look: the padlock shows and the number steps back while the button cannot be pressed.</summary>
public sealed class LockedLook : Behaviour
{
    public Button? button;
    public SceneObject? padlock;
    public Text? number;

    private int _shown = -1;

    protected override void OnUpdate()
    {
        if (button == null) return;
        int locked = button.Interactable ? 0 : 1;
        if (locked == _shown) return;
        _shown = locked;
        padlock?.SetActive(locked == 1);
        if (number != null) number.Colour = locked == 1 ? MenuStyle.Muted.WithAlpha(0.35f) : MenuStyle.Bone;
    }
}
