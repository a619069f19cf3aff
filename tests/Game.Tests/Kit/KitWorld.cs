using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Shooting;

namespace Quarry.Game.Tests.Kit;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KitCollection
{
    public const string Name = "Player kit";
}

/// <summary>
/// A flat floor with the player built on it, run in the headless host: the small world the kit's tests
/// play in. The statics a hunt resets are reset first.
/// </summary>
internal sealed class KitWorld
{
    public const float Frame = 1f / 60f;

    public HeadlessHost Host { get; }
    public SceneObject Player { get; }
    public PlayerCharacter Character { get; }
    public WeaponManager Weapons { get; }
    public LookControl Look { get; }
    public Walker Walker { get; }
    public CameraControl Camera { get; }
    public Sights Sights { get; }
    public KitInput Input { get; }
    public HitRules Rules => Host.Runtime.GetSystem<HitRules>();
    public Runtime Runtime => Host.Runtime;

    public KitWorld(float? sensitivity = 2f, Vector3? start = null)
    {
        ResetStatics();
        Host = new HeadlessHost(frameSeconds: Frame);
        if (sensitivity is { } s) Host.Runtime.Store.SetFloat(StoreKeys.Sensitivity, s);
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        Player = PlayerRig.Build(start ?? Vector3.Zero, Quaternion.Identity);
        Character = Player.GetComponent<PlayerCharacter>()!;
        Weapons = Player.GetComponent<WeaponManager>()!;
        Look = Character.lookControl!;
        Walker = Player.GetComponent<Walker>()!;
        Camera = Character.cameraControl!;
        Sights = Player.GetComponent<Sights>()!;
        Input = Player.GetComponent<KitInput>()!;
        // the player as a hunt scene has it: aim detection on the rig, the creatures' aim targets, the hunt's ears
        EnemyDetection.AddTo(Character, PlayerRig.AimRange);
        CreatureHitRules.Install(Runtime);
        HuntReports.Install(Runtime);
        Host.RunFrames(3);
    }

    public static void ResetStatics()
    {
        BulletCameraShot.ActionBullet = false;
        WeaponBehaviour.BulletCameraLaunch = null;
        GameManager.Instance = null;
        HuntState.AnimalKilled = HuntState.HeadShots = HuntState.BodyShots = 0;
        HuntState.isPlayerDead = HuntState.rewardEarned = HuntState.PlayerDeath = HuntState.isTimeOver = false;
    }

    /// <summary>Owns and takes in hand the weapon of <paramref name="slot"/>, waiting until it is up.</summary>
    public WeaponBehaviour Equip(int slot)
    {
        WeaponBehaviour w = Weapons.WeaponAt(slot)!;
        w.owned = true;
        Weapons.TrySwitch(slot);
        Assert.True(Host.RunUntil(() => !Weapons.switching && Weapons.Current == w, 120), $"slot {slot} never came up");
        return w;
    }

    /// <summary>A solid block of <paramref name="size"/> at <paramref name="centre"/> with the given tag.</summary>
    public static SceneObject Block(string name, Vector3 centre, Vector3 size, string tag = SceneObject.Untagged)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>Counts the hits the rules hand to objects tagged <paramref name="tag"/>, keeping them.</summary>
    public List<ShotHit> CountHits(string tag)
    {
        var hits = new List<ShotHit>();
        Rules.Register(tag, h => hits.Add(h));
        return hits;
    }

    public void RunSeconds(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Frame));

    /// <summary>Holds the trigger for <paramref name="seconds"/>, then lets go.</summary>
    public void HoldFire(float seconds)
    {
        Host.HoldMouse(MouseButton.Left);
        RunSeconds(seconds);
        Host.ReleaseMouse(MouseButton.Left);
        Host.RunFrame();
    }

    public Vector3 EyePosition => Character.mainCamera!.Transform.Position;
}
