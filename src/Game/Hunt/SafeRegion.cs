using Quarry.Engine;

namespace Quarry.Game.Hunt;

/// <summary>
/// A marked area of a level that shows its notice while the player is in it. The player walks with a
/// character mover, which meets static areas as trigger contacts rather than as collisions, so both kinds of
/// contact count; only the player's own (an object tagged "Player", or one of its colliders) does.
/// </summary>
public class SafeRegion : Behaviour
{
    /// <summary>The notice shown while the player is in the area.</summary>
    public Text? SafeRegionText;

    // the player may touch the area with several colliders, or by collision and trigger at once
    [NotCopied] private int _playerContacts;

    protected override void OnCreate() => Show(false);

    protected override void OnCollisionEnter(Collision contact) => Touch(contact.Collider, +1);
    protected override void OnCollisionExit(Collision contact) => Touch(contact.Collider, -1);
    protected override void OnTriggerEnter(Collider other) => Touch(other, +1);
    protected override void OnTriggerExit(Collider other) => Touch(other, -1);

    protected override void OnDisabled()
    {
        _playerContacts = 0;
        Show(false);
    }

    private void Touch(Collider other, int change)
    {
        if (!IsPlayer(other)) return;
        _playerContacts = Math.Max(0, _playerContacts + change);
        Show(_playerContacts > 0);
    }

    private static bool IsPlayer(Collider c) =>
        c.SceneObject.CompareTag("Player") || c.AttachedBody?.SceneObject.CompareTag("Player") == true;

    private void Show(bool shown)
    {
        if (SafeRegionText != null) SafeRegionText.Enabled = shown;
    }
}
