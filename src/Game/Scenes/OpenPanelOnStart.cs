using Quarry.Engine;
using Quarry.Game.Menus;

namespace Quarry.Game.Scenes;

/// <summary>Switches the menu to a chosen panel on its first frame, after the menu itself has started.</summary>
public sealed class OpenPanelOnStart : Behaviour
{
    public string panel = "";

    protected override void OnFirstFrame() => SceneObject.FindComponent<MenuManager>()?.PanelSelect(panel);
}
