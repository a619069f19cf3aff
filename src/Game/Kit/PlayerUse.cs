using Quarry.Engine;
using Quarry.Game.Language;

namespace Quarry.Game.Kit;

/// <summary>
/// The player's use (F unless rebound): it uses the person under the crosshair within arm's reach and a
/// little more — a ranger follows the player, or stays where he is. While such a person is under the
/// crosshair a prompt under it says what the use's key would tell him.
/// </summary>
public sealed class PlayerUse : Behaviour
{
    public const string FollowKey = "hunt.use.follow", StayKey = "hunt.use.stay";

    /// <summary>How far from the eye the player reaches with a use.</summary>
    public float reach = 3.5f;

    public PlayerCharacter? player;
    public KitInput? input;

    /// <summary>The line under the crosshair saying what a use would do.</summary>
    public Text? prompt;

    /// <summary>The person the last use reached, or null.</summary>
    public IUsablePerson? lastUsed;

    // the prompts as last written, kept until the use's key or the language changes
    [NotCopied] private string _follow = "", _stay = "";
    [NotCopied] private ButtonNamesWatch _names;

    /// <summary>The prompt for a person who does not follow yet, naming the use's key.</summary>
    public string FollowPrompt => Prompts().follow;

    /// <summary>The prompt for a person who follows.</summary>
    public string StayPrompt => Prompts().stay;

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
    }

    private (string follow, string stay) Prompts()
    {
        Strings strings = GameStrings.For(Runtime);
        Bindings bindings = KitActions.For(Runtime);
        bool pad = Input.GamepadConnected;
        if (_names.Changed(bindings, strings, pad))
        {
            // with a gamepad in hand the prompt names its button too
            string key = GameStrings.ActionButtons(strings, bindings.Find(KitActions.Use)!, pad);
            _follow = strings.Format(FollowKey, key);
            _stay = strings.Format(StayKey, key);
        }
        return (_follow, _stay);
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
