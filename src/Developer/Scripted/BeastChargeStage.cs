using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;

namespace Quarry.Developer.Scripted;

/// <summary>
/// A developer's staging of a beast's charge and its death camera, for pictures of them: once the hunt is
/// under way it sets the player down <see cref="distance"/> from one of the level's beasts, within its sight,
/// looking at it while it charges; when it comes nearer than <see cref="shootFrom"/> the player aims at its
/// head and fires the weapon in hand until it falls. With a second beast in the level (from level 8), that one
/// is set down at the player's side as the first falls, so it chews through the death camera: the player's
/// health is logged as the fall begins and when the player's own view is back, and a second later. Each step is
/// logged with the real time since the scene opened, so pictures can be timed against it. The charge, the
/// shot, the fall and the bites are the game's own.
/// </summary>
public sealed class BeastChargeStage : Behaviour
{
    private enum Step { WaitForHunt, Charge, Shoot, Fall, ViewBack }

    /// <summary>How far from the beast the player is set down: inside the 30 units at which it charges.</summary>
    public float distance = 26f;

    /// <summary>How near the beast comes before the player fires.</summary>
    public float shootFrom = 20f;

    /// <summary>Real seconds a step may take before the staging gives up.</summary>
    public float StepTimeout = 20f;

    public GameManager? hunt;

    private Step _step;
    private float _stepStart;
    private AttackingBeastAI? _beast;
    private AttackingBeastAI? _chewer;

    protected override void OnFirstFrame() => hunt ??= GetComponent<GameManager>() ?? GameManager.Instance;

    protected override void OnUpdate()
    {
        if (hunt?.playerCharacter is not { } player)
        {
            Stop("no hunt with a player to stage a charge in");
            return;
        }
        float now = Clock.RealTime;
        switch (_step)
        {
            case Step.WaitForHunt:
                // the hunt's own start spawns the beasts and puts the menu's weapon in hand; give it a moment
                if (hunt.GamePanel is not { ActiveSelf: true }) _stepStart = now;
                else if (now - _stepStart > 0.5f) SetPlayerDown(player, now);
                break;
            case Step.Charge:
                if (!LookAtBeast(player)) return;
                if (Vector3.Distance(player.mainCamera!.Transform.Position, _beast!.Transform.Position) < shootFrom) Begin(Step.Shoot, now);
                else if (now - _stepStart > StepTimeout) Stop("the beast never came");
                break;
            case Step.Shoot:
                if (_beast is { IsDestroyed: false, Enabled: false })
                {
                    SetChewerDown(player);
                    Begin(Step.Fall, now, player);
                    return;
                }
                if (!LookAtBeast(player)) return;
                player.weaponManager?.Current?.PullTrigger();
                if (now - _stepStart > StepTimeout) Stop("the beast did not fall");
                break;
            case Step.Fall:
                if (Runtime.GetSystem<RenderWorld>().ScreenCamera == player.mainCamera) Begin(Step.ViewBack, now, player);
                else if (now - _stepStart > StepTimeout) Stop("the death camera never gave the view back");
                break;
            case Step.ViewBack:
                if (now - _stepStart < 1f) return;
                Log.Info($"BeastChargeStage: a second after the view came back, at {now:0.00} s, health {player.hitPoints:0.0}");
                Enabled = false;
                break;
        }
    }

    /// <summary>Another beast of the level, if it has one, at the player's side facing them: it bites at once.</summary>
    private void SetChewerDown(PlayerCharacter player)
    {
        foreach (AttackingBeastAI other in SceneObject.FindComponents<AttackingBeastAI>())
            if (other != _beast && other.Enabled) _chewer = other;
        if (_chewer == null) return;
        Vector3 feet = player.Transform.Position;
        Vector3 side = player.Transform.Right;
        side.Y = 0f;
        side = side.LengthSquared() > 1e-4f ? Vector3.Normalize(side) : Vector3.UnitX;
        Vector3 spot = feet + side * MathF.Max(1.5f, _chewer.biteDistance * 0.5f);
        if (_chewer.agent == null || !_chewer.agent.Warp(spot)) _chewer.Transform.Position = spot;
        _chewer.Transform.Rotation = Maths.LookRotation(-side);
        Log.Info($"BeastChargeStage: {_chewer.Name} set down at the player's side to bite through the fall");
    }

    private void SetPlayerDown(PlayerCharacter player, float now)
    {
        _beast = SceneObject.FindComponent<AttackingBeastAI>();
        if (_beast == null)
        {
            Stop($"level {MenuChoice.Levelno} has no beast (the beasts come from the second level)");
            return;
        }
        Vector3 at = _beast.Transform.Position;
        Vector3 away = player.Transform.Position - at;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        Vector3 spot = at + away * distance;
        if (Runtime.GetSystem<PhysicsWorld>().Raycast(spot + Vector3.UnitY * 200f, -Vector3.UnitY, 400f, KitLayers.BulletMask, out Hit ground))
            spot.Y = ground.Point.Y + 0.05f;
        player.PlaceAt(spot, Maths.LookRotation(-away));
        Begin(Step.Charge, now);
    }

    /// <summary>Turns the player's view onto the beast's head; false when the beast or the view is gone.</summary>
    private bool LookAtBeast(PlayerCharacter player)
    {
        if (_beast == null || _beast.IsDestroyed || player.mainCamera == null || player.lookControl == null)
        {
            Stop("the beast or the player's view went");
            return false;
        }
        BoxCollider? head = _beast.HeadCollider;
        Vector3 point = head != null ? head.Transform.TransformPoint(head.Centre) : _beast.Transform.Position + Vector3.UnitY * 2f;
        Vector3 to = point - player.mainCamera.Transform.Position;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        player.lookControl.SetAngles(MathF.Atan2(to.X, to.Z) * Maths.Rad2Deg, MathF.Atan2(to.Y, flat) * Maths.Rad2Deg);
        return true;
    }

    private void Begin(Step step, float now, PlayerCharacter? player = null)
    {
        _step = step;
        _stepStart = now;
        Log.Info(player == null ? $"BeastChargeStage: {step} at {now:0.00} s" : $"BeastChargeStage: {step} at {now:0.00} s, health {player.hitPoints:0.0}");
    }

    private void Stop(string why)
    {
        Log.Error($"BeastChargeStage: {why}; the charge is not staged.");
        Enabled = false;
    }
}
