using Quarry.Engine;

namespace Quarry.Game;

/// <summary>
/// The hunt's look pad on the desktop: while it is shown (and the HUD with it) the mouse looks around, with
/// the pointer captured; while one of <see cref="blockingPanels"/> is up over the HUD (the revive offer,
/// the pause menu) the pointer is free to press its buttons.
/// </summary>
public class LookPad : Behaviour
{
    /// <summary>Panels over the HUD that need the pointer.</summary>
    public SceneObject?[] blockingPanels = Array.Empty<SceneObject?>();

    protected override void OnUpdate()
    {
        bool blocked = false;
        for (int i = 0; i < blockingPanels.Length; i++)
            if (blockingPanels[i] is { ActiveInHierarchy: true }) { blocked = true; break; }
        Input.CursorCaptured = !blocked;
    }

    protected override void OnDisabled() => Input.CursorCaptured = false;
}
