using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's use key (E): it uses the person under the crosshair within arm's reach and a little more —
/// a ranger follows the player, or stays where he is. While such a person is under the crosshair a prompt
/// under it says what E would tell him. A press that used someone is not also a lean.
/// </summary>
public sealed class PlayerUse : Behaviour
{
    public const string FollowPrompt = "[E]  FOLLOW ME", StayPrompt = "[E]  WAIT HERE";

    /// <summary>How far from the eye the player reaches with a use.</summary>
    public float reach = 3.5f;

    public PlayerCharacter? player;
    public KitInput? input;

    /// <summary>The line under the crosshair saying what a use would do.</summary>
    public Text? prompt;

    /// <summary>The person the last use reached, or null.</summary>
    public IUsablePerson? lastUsed;

    protected override void OnUpdate()
    {
        IUsablePerson? person = Clock.TimeScale > 0f && player is { isDead: false } && !BulletCameraShot.ActionBullet ? PersonInReach() : null;
        if (prompt != null)
        {
            bool shown = person is { TakesCommands: true };
            prompt.Enabled = shown;
            if (shown) prompt.Content = person!.FollowsPlayer ? StayPrompt : FollowPrompt;
        }
        if (person == null || input == null || !input.UsePressed) return;
        lastUsed = person;
        person.CommandNPC();
        if (person.TakesCommands) input.ConsumeUse();
    }

    /// <summary>The living person under the crosshair within reach, or null.</summary>
    private IUsablePerson? PersonInReach()
    {
        Camera? eye = player!.mainCamera;
        if (eye == null) return null;
        Transform t = eye.Transform;
        if (!Runtime.GetSystem<PhysicsWorld>().Raycast(t.Position, t.Forward, reach, KitLayers.BulletMask, out Hit hit)) return null;
        return hit.SceneObject.GetComponentInParent<IUsablePerson>() is { IsAlive: true } person ? person : null;
    }
}
