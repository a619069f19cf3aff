using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Hunt;

/// <summary>
/// The hunt's look pad on the desktop: while it is shown (and the HUD with it) the mouse looks around, with
/// the pointer captured. While one of <see cref="blockingPanels"/> is up over the HUD (the revive offer, the
/// pause menu), or while the player holds the free-pointer action's key (Alt) to reach the HUD's own buttons (its pause button), the pointer
/// is free to press them. The pad is a clear picture over the whole view that catches the free pointer, so a
/// click beside the HUD's buttons then is the interface's too, never a shot.
/// </summary>
public class LookPad : Behaviour
{
    /// <summary>Panels over the HUD that need the pointer.</summary>
    public SceneObject?[] blockingPanels = Array.Empty<SceneObject?>();

    [NotCopied] private InputAction? _freePointer;

    protected override void OnUpdate()
    {
        // held, the action frees the pointer over the HUD; let go, the mouse looks again
        _freePointer ??= KitActions.For(Runtime).Find(KitActions.FreePointer);
        bool free = _freePointer != null && Input.IsHeld(_freePointer);
        for (int i = 0; !free && i < blockingPanels.Length; i++)
            if (blockingPanels[i] is { ActiveInHierarchy: true }) free = true;
        Input.CursorCaptured = !free;
    }

    protected override void OnDisabled() => Input.CursorCaptured = false;
}
