using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Developer.Scripted;

/// <summary>
/// A developer's staging of the bullet camera, for pictures of it: once the hunt is under way it puts the
/// sniper in the player's hands, makes one of the hunt's dinosaurs the last one the level needs, sets the
/// player down some way off it, aims at its body for <see cref="AimSeconds"/> (the crosshair red, its bar
/// up), looks through the scope for <see cref="ScopeSeconds"/> and fires. Each step is logged with the real
/// time since the scene opened, so pictures can be timed against it. The shot itself is the game's own.
/// </summary>
public sealed class BulletShotStage : Behaviour
{
    private enum Step { WaitForHunt, TakeSniper, Aim, Scope, Fired }

    /// <summary>How far from the dinosaur the player is set down: well beyond the bullet camera's 20 units.</summary>
    public float distance = 28f;

    public float AimSeconds = 2.5f, ScopeSeconds = 1.5f;

    /// <summary>Aims at the head instead of the body.</summary>
    public bool aimAtHead;

    public GameManager? hunt;

    private Step _step;
    private float _stepStart;
    private PlayerCharacter? _player;
    private WeaponBehaviour? _sniper;
    private AttackingAI? _target;
    private BoxCollider? _aimed;

    protected override void OnFirstFrame() => hunt ??= GetComponent<GameManager>() ?? GameManager.Instance;

    protected override void OnUpdate()
    {
        if (hunt == null)
        {
            Log.Error("BulletShotStage: no hunt to stage a shot in; nothing is staged.");
            Enabled = false;
            return;
        }
        float now = Clock.RealTime;
        switch (_step)
        {
            case Step.WaitForHunt:
                // the hunt's own start puts the menu's weapon in hand; give it a moment before taking the sniper
                if (hunt.GamePanel is not { ActiveSelf: true } || hunt.dinos.Count == 0) _stepStart = now;
                else if (now - _stepStart > 0.5f) TakeSniper(now);
                break;
            case Step.TakeSniper:
                if (_sniper != null && _player?.weaponManager is { switching: false } m && m.Current == _sniper) Begin(Step.Aim, now);
                else if (now - _stepStart > 5f) Stop("the sniper never came up");
                break;
            case Step.Aim:
                AimAtTarget();
                if (now - _stepStart > AimSeconds)
                {
                    if (_player?.input != null) _player.input.scriptedZoom = true;
                    Begin(Step.Scope, now);
                }
                break;
            case Step.Scope:
                AimAtTarget();
                if (now - _stepStart > ScopeSeconds && _sniper!.PullTrigger())
                {
                    if (_player?.input != null) _player.input.scriptedZoom = false;
                    Begin(Step.Fired, now);
                    Enabled = false;
                }
                break;
        }
    }

    private void TakeSniper(float now)
    {
        _player = hunt!.playerCharacter;
        WeaponManager? weapons = _player?.weaponManager;
        if (_player == null || weapons == null)
        {
            Stop("the hunt has no player with weapons");
            return;
        }
        int slot = -1;
        for (int i = 0; i < WeaponManager.SlotCount; i++)
            if (weapons.WeaponAt(i) is { isSniper: true }) { slot = i; break; }
        if (slot < 0)
        {
            Stop("the player has no sniper");
            return;
        }
        _sniper = weapons.WeaponAt(slot)!;
        _sniper.owned = true;
        weapons.TrySwitch(slot);

        _target = null;
        for (int i = 0; i < hunt.dinos.Count && _target == null; i++)
            if (hunt.dinos[i] is { IsDestroyed: false, Enabled: true } d) _target = d;
        if (_target == null)
        {
            Stop("no dinosaur is left to aim at");
            return;
        }
        _aimed = AimedBox(_target, aimAtHead);
        HuntState.AnimalKilled = hunt.TotalAnimal - 1;
        // the grace of a revive keeps the dinosaurs from charging while the shot is lined up; the shot ends it
        HuntState.rewardEarned = true;
        PlacePlayer();
        Begin(Step.TakeSniper, now);
    }

    /// <summary>Sets the player down on the ground <see cref="distance"/> from the target, on its side towards where the player stood.</summary>
    private void PlacePlayer()
    {
        Vector3 at = _target!.Transform.Position;
        Vector3 away = _player!.Transform.Position - at;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        Vector3 spot = at + away * distance;
        var physics = Runtime.GetSystem<PhysicsWorld>();
        if (physics.Raycast(spot + Vector3.UnitY * 200f, -Vector3.UnitY, 400f, KitLayers.BulletMask, out Hit ground)) spot.Y = ground.Point.Y + 0.05f;
        _player.PlaceAt(spot, Maths.LookRotation(-away));
    }

    private void AimAtTarget()
    {
        if (_target == null || _target.IsDestroyed || _player?.mainCamera == null || _player.lookControl == null) return;
        Vector3 eye = _player.mainCamera.Transform.Position;
        Transform t = _target.Transform;
        Vector3 point = _aimed is { IsDestroyed: false } box ? box.Transform.TransformPoint(box.Centre) : t.Position + Vector3.UnitY;
        Vector3 to = point - eye;
        float flat = MathF.Sqrt(to.X * to.X + to.Z * to.Z);
        _player.lookControl.SetAngles(MathF.Atan2(to.X, to.Z) * Maths.Rad2Deg, MathF.Atan2(to.Y, flat) * Maths.Rad2Deg);
    }

    /// <summary>The dinosaur's body box, or the box of its head (tagged as the hit rules know it).</summary>
    private static BoxCollider? AimedBox(AttackingAI dino, bool head)
    {
        if (!head) return dino.GetComponent<BoxCollider>();
        foreach (BoxCollider box in dino.SceneObject.GetComponentsInChildren<BoxCollider>())
            if (box.SceneObject.Tag == CreatureHitRules.AttackHead) return box;
        Log.Error("BulletShotStage: the dinosaur has no head box; aiming at its body.");
        return dino.GetComponent<BoxCollider>();
    }

    private void Begin(Step step, float now)
    {
        _step = step;
        _stepStart = now;
        Log.Info($"BulletShotStage: {step} at {now:0.00} s");
    }

    private void Stop(string why)
    {
        Log.Error($"BulletShotStage: {why}; the shot is not staged.");
        Enabled = false;
    }
}
