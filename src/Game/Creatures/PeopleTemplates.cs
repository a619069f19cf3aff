using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Kit;

namespace Quarry.Game.Creatures;

/// <summary>
/// The templates of the hunt's people: a poacher (side 2) who stands watch or patrols, a poacher who hunts
/// the player from the moment a spawner sends him, and the ranger (side 1) who follows or stays at the
/// player's word. Each has its body (tagged for the hit rules, with a head of its own), its walking agent,
/// its clips, its rifle, its damage and its voice. Each call makes a fresh template; the meshes, clips and
/// sounds behind them are made once and shared.
/// </summary>
public static class PeopleTemplates
{
    /// <summary>A poacher's eye over its feet.</summary>
    public const float EyeHeight = PersonLook.EyeHeight;

    public static SceneObject Poacher()
    {
        SceneObject root = Person("Poacher", PersonLook.Poacher, PeopleSounds.Poacher, out AI ai, out NPCAttack rifle);
        ai.factionNum = 2;
        ai.walkSpeed = 1.6f;
        ai.runSpeed = 5.5f;
        ai.shootRange = 25f;
        ai.attackRange = 35f;
        ai.listenRange = 40f;
        rifle.playerDamage = 7f;
        rifle.npcDamage = 22f;
        rifle.spread = 2.2f;
        Pace(ai);
        return root;
    }

    /// <summary>A poacher for a spawner: he hunts the player from the moment he is sent.</summary>
    public static SceneObject Hunter()
    {
        SceneObject root = Poacher();
        root.Name = "Hunting Poacher";
        AI ai = root.GetComponent<AI>()!;
        ai.huntPlayer = true;
        ai.spawned = true;
        return root;
    }

    public static SceneObject Ranger()
    {
        PeopleSounds.Lines lines = PeopleSounds.Ranger;
        SceneObject root = Person("Ranger", PersonLook.Ranger, lines, out AI ai, out NPCAttack rifle);
        ai.factionNum = 1;
        ai.followOnUse = true;
        ai.ignoreFriendlyFire = true;
        ai.standWatch = true;
        ai.walkSpeed = 2.6f;
        ai.runSpeed = 6f;
        ai.pickNextDestDist = 3f;
        ai.shootRange = 25f;
        ai.attackRange = 30f;
        ai.followFx1 = lines.Follow1;
        ai.followFx2 = lines.Follow2;
        ai.stayFx1 = lines.Stay1;
        ai.stayFx2 = lines.Stay2;
        ai.jokeFx = lines.Joke1;
        ai.jokeFx2 = lines.Joke2;
        rifle.playerDamage = 7f;
        rifle.npcDamage = 30f;
        rifle.spread = 1.2f;
        Pace(ai);
        return root;
    }

    // ---- shared parts ------------------------------------------------------------------------------

    /// <summary>The stride the clips cover at their own speed, metres a second: walking and running.</summary>
    private const float WalkClipPace = 1.33f, RunClipPace = 3.5f;

    private static readonly Material TracerMaterial = new(new Colour(1f, 0.92f, 0.6f)) { Name = "Tracer", Lit = false };
    private static readonly Lazy<Mesh> TracerMesh = new(() => MeshBuilder.Box(new Vector3(0.022f, 0.022f, 1f)));

    private static SceneObject Person(string name, string kind, PeopleSounds.Lines lines, out AI ai, out NPCAttack rifle)
    {
        PersonLook look = PersonLook.For(kind);
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Tag = NPCDamage.BodyTag;
        look.BuildRig(root);

        // the body up to the shoulders; the head has a ball of its own so a head shot is told apart
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.26f;
        body.Height = 1.5f;
        body.Centre = new Vector3(0f, 0.78f, 0f);
        root.AddComponent<PhysicsBody>().IsKinematic = true;
        SceneObject head = root.FindChild(PersonLook.Head) ?? throw new InvalidOperationException($"{name}: the rig has no head.");
        head.Tag = NPCDamage.HeadTag;
        var headBall = head.AddComponent<SphereCollider>();
        headBall.Radius = 0.14f;
        headBall.Centre = new Vector3(0f, 0.11f, 0f);

        // the agent before the behaviour: the behaviour sets off on it as soon as it is enabled
        var agent = root.AddComponent<NavAgent>();
        agent.Radius = 0.45f;
        agent.AngularSpeed = 420f;
        var clips = root.AddComponent<ClipPlayer>();
        look.AddClipsTo(clips);

        var gunSound = root.AddComponent<SoundSource>();
        gunSound.SpatialBlend = 1f;
        gunSound.MinDistance = 3f;
        gunSound.MaxDistance = 160f;

        var damage = root.AddComponent<NPCDamage>();
        damage.deathSound = lines.Death;
        damage.audio = gunSound;

        rifle = root.AddComponent<NPCAttack>();
        SceneObject muzzle = root.FindChild(PersonLook.Muzzle) ?? throw new InvalidOperationException($"{name}: the rig has no muzzle.");
        rifle.audio = gunSound;
        rifle.fireSound = PeopleSounds.Rifle;
        rifle.muzzleFlash = GunFlash.Add(muzzle, Vector3.Zero, 2.5f);
        rifle.tracer = new SceneObject("Tracer", root);
        var tracer = rifle.tracer.AddComponent<MeshRenderer>();
        tracer.Mesh = TracerMesh.Value;
        tracer.Material = TracerMaterial;
        rifle.tracer.SetActive(false);

        ai = root.AddComponent<AI>();
        ai.agent = agent;
        ai.weaponObj = root.FindChild(PersonLook.Rifle);
        ai.eyeHeight = EyeHeight;
        ai.tauntSnds = lines.Taunts;
        ai.alertSnds = lines.Alerts;
        ai.footSteps = PeopleSounds.Steps;
        ai.shotDuration = 0.2f;
        return root;
    }

    /// <summary>Matches the clips' stride and the footsteps to the walking and running speeds.</summary>
    private static void Pace(AI ai)
    {
        ai.walkAnimSpeed = ai.walkSpeed / WalkClipPace;
        ai.runAnimSpeed = ai.runSpeed / RunClipPace;
        ai.walkStepTime = PersonPoses.WalkCycle * 0.5f / ai.walkAnimSpeed;
        ai.runStepTime = PersonPoses.RunCycle * 0.5f / ai.runAnimSpeed;
    }
}
