using Quarry.Engine;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's use key (E): it uses the person under the crosshair within arm's reach and a little more —
/// a ranger follows the player, or stays where he is. A press that used someone is not also a lean.
/// </summary>
public sealed class PlayerUse : Behaviour
{
    /// <summary>How far from the eye the player reaches with a use.</summary>
    public float reach = 3.5f;

    public PlayerCharacter? player;
    public KitInput? input;

    /// <summary>The person the last use reached, or null.</summary>
    public AI? lastUsed;

    protected override void OnUpdate()
    {
        if (input == null || !input.UsePressed || Clock.TimeScale <= 0f || player is not { isDead: false } || FireBullet.ActionBullet) return;
        Camera? eye = player.mainCamera;
        if (eye == null) return;
        Transform t = eye.Transform;
        lastUsed = null;
        if (!Runtime.GetSystem<PhysicsWorld>().Raycast(t.Position, t.Forward, reach, KitLayers.BulletMask, out Hit hit)) return;
        if (hit.SceneObject.GetComponentInParent<AI>() is not { IsAlive: true } person) return;
        lastUsed = person;
        person.CommandNPC();
        if (person.TakesCommands) input.ConsumeUse();
    }
}
