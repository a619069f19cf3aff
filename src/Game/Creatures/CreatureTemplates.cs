using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Catalogue;

namespace Quarry.Game.Creatures;

/// <summary>
/// The templates of the hunt's animals: for each species a hunted dinosaur, a beast and a survival dinosaur,
/// and the other animals. Each call makes a fresh template (in the runtime of the scene being built); the
/// meshes, clips, state machines and sounds behind them are made once and shared.
/// </summary>
public static class CreatureTemplates
{
    /// <summary>What makes each species play differently: its toughness, its bite, how it handles.</summary>
    /// <param name="MaxHealth">Full health (a head hit takes it all, so the bullet camera's shot always kills).</param>
    /// <param name="DamagePlayer">Hit points one bite of the hunted dinosaur takes.</param>
    /// <param name="Acceleration">How fast it gets going and stops, in m/s².</param>
    /// <param name="TurnSpeed">Degrees a second it turns while it walks.</param>
    /// <param name="Radius">The room it keeps from other creatures.</param>
    private sealed record Tuning(float MaxHealth, float DamagePlayer, float Acceleration, float TurnSpeed, float Radius);

    private static readonly Dictionary<string, Tuning> Tunings = new(StringComparer.Ordinal)
    {
        ["T-Rex"] = new(120f, 14f, 7f, 110f, 2.2f),
        ["Tiranosaurus"] = new(150f, 16f, 6f, 100f, 2.5f),
        ["Spinosaurus"] = new(130f, 12f, 7f, 110f, 2.3f),
        ["Velociraptor"] = new(60f, 6f, 20f, 360f, 0.6f),
        ["Triceratops"] = new(140f, 10f, 6f, 90f, 1.6f),
        ["Stegosaurus"] = new(120f, 9f, 5f, 80f, 1.5f),
        ["Ankylosaurus"] = new(160f, 8f, 5f, 90f, 1.6f),
        ["Apatosaurus"] = new(200f, 7f, 3f, 50f, 2.8f),
    };

    private static readonly Tuning AnimalTuning = new(1f, 0f, 6f, 200f, 0.5f);

    /// <summary>
    /// The template of a hunted dinosaur of <paramref name="species"/>: the body tagged "AttackBody" with its
    /// <see cref="AttackingAI"/>, agent, animator, voice, physics body and body box; the head joint tagged
    /// "AttackHead" with the head box; the health bar above it; the blood of its death.
    /// </summary>
    public static SceneObject TargetDinosaur(Species species)
    {
        CreatureLook look = LookOf(species);
        Tuning tune = TuningOf(species);
        Parts p = Body(look, species.Text, CreatureHitRules.AttackBody, CreatureHitRules.AttackHead, tune);
        var ai = p.Root.AddComponent<AttackingAI>();
        ai.agent = p.Agent;
        ai.AnimNew = p.Root.AddComponent<Animator>();
        ai.AnimNew.Controller = look.Controller;
        ai.Audio = p.Audio;
        CreatureSoundSet sounds = look.Sounds;
        ai.DeathSound = sounds.Death;
        ai.RunSoundJungle = sounds.RunJungle;
        ai.RunSoundDesert = sounds.RunDesert;
        ai.Attacksound = sounds.Attack;
        ai.IdleSound = sounds.Idle;
        ai.dinoColliders = new[] { p.BodyBox, p.HeadBox };
        ai.BloodFX = CreatureEffects.Blood(species.Text, look.Bounds.Size.Z);
        ai.maxHealth = tune.MaxHealth;
        ai.currentHealth = tune.MaxHealth;
        ai.headDamage = tune.MaxHealth;
        ai.damagePlayer = tune.DamagePlayer;
        ai.biteDistance = BiteReach(species);
        ai.healthBar = CreatureEffects.HealthBar(p.Root, look.Bounds.Max.Y + 0.5f, BarWidth(look));
        return p.Root;
    }

    /// <summary>
    /// The template of a beast of <paramref name="species"/>: body tagged "AttackBodyBeast", head "AttackHeadBeast",
    /// an <see cref="AttackingBeastAI"/> with a clip player, its floating death texts and its death camera.
    /// It wanders the scene's points W1 to W20, which the scene must hold.
    /// </summary>
    public static SceneObject BeastDinosaur(Species species)
    {
        CreatureLook look = LookOf(species);
        Parts p = Body(look, species.Text + " beast", CreatureHitRules.AttackBodyBeast, CreatureHitRules.AttackHeadBeast, TuningOf(species));
        var ai = p.Root.AddComponent<AttackingBeastAI>();
        ai.agent = p.Agent;
        ai.Anim = Clips(p.Root, look, AttackingAI.RunSpeed);
        ai.Audio = p.Audio;
        CreatureSoundSet sounds = look.Sounds;
        ai.DeathSound = sounds.Death;
        ai.RunSound = sounds.RunJungle;
        ai.AttackSound = sounds.Attack;
        ai.IdleSound = sounds.Idle;
        ai.WayPoints = new SceneObject?[AttackingBeastAI.WaypointCount]; // any of the 20 may be its first goal
        ai.HeadCollider = p.HeadBox;
        ai.BloodFX = CreatureEffects.Blood(species.Text, look.Bounds.Size.Z);
        ai.ShotText = CreatureEffects.FloatingText("ShotText", look.Bounds.Max.Y + 1.2f, 0.9f);
        ai.ScoreText = CreatureEffects.FloatingText("ScoreText", look.Bounds.Max.Y + 0.2f, 0.8f);
        ai.AnimalCam = DeathCameraView.Build(p.Root, look.Bounds);
        ai.biteDistance = BiteReach(species);
        return p.Root;
    }

    /// <summary>
    /// The template of a survival dinosaur of <paramref name="species"/>: body tagged "Body", head "Head", a
    /// <see cref="SurvivalAI"/> with a clip player and its floating death texts. It wanders W1 to W20.
    /// </summary>
    public static SceneObject SurvivalDinosaur(Species species)
    {
        CreatureLook look = LookOf(species);
        Parts p = Body(look, species.Text + " survivor", CreatureHitRules.Body, CreatureHitRules.Head, TuningOf(species));
        var ai = p.Root.AddComponent<SurvivalAI>();
        ai.agent = p.Agent;
        ai.Anim = Clips(p.Root, look, 8f);
        ai.Audio = p.Audio;
        ai.DeathSound = look.Sounds.Death;
        ai.RunSound = look.Sounds.RunJungle;
        ai.WayPoints = new SceneObject?[SurvivalAI.WaypointCount];
        ai.HeadCollider = p.HeadBox;
        ai.BloodFX = CreatureEffects.Blood(species.Text, look.Bounds.Size.Z);
        ai.ShotText = CreatureEffects.FloatingText("ShotText", look.Bounds.Max.Y + 1.2f, 0.9f);
        ai.ScoreText = CreatureEffects.FloatingText("ScoreText", look.Bounds.Max.Y + 0.2f, 0.8f);
        return p.Root;
    }

    /// <summary>
    /// The templates of the animals a level may place besides its dinosaurs — a deer, a boar and an ibex — each
    /// tagged "OtherAnimal" with one box, an <see cref="OtherAnimalAI"/> and a clip player. They wander the
    /// scene's points P1 to P7.
    /// </summary>
    public static SceneObject[] OtherAnimals()
    {
        var animals = new SceneObject[AnimalLooks.Kinds.Count];
        for (int i = 0; i < animals.Length; i++) animals[i] = OtherAnimal(i);
        return animals;
    }

    private static SceneObject OtherAnimal(int kind)
    {
        CreatureLook look = AnimalLooks.For(kind);
        SceneObject root = SceneObject.CreateTemplate(look.Name);
        root.Tag = CreatureHitRules.OtherAnimal;
        look.BuildRig(root);
        // one box round the whole animal: any hit kills it
        Aabb bounds = look.Bounds;
        var box = root.AddComponent<BoxCollider>();
        box.Centre = bounds.Centre;
        box.Size = bounds.Size * 0.9f;
        root.AddComponent<PhysicsBody>().IsKinematic = true;
        var ai = root.AddComponent<OtherAnimalAI>();
        ai.agent = Agent(root, AnimalTuning);
        ai.Anim = Clips(root, look, AttackingAI.RunSpeed);
        ai.Audio = Voice(root, look);
        ai.DeathSound = look.Sounds.Death;
        ai.BloodFX = CreatureEffects.Blood(look.Name, bounds.Size.Z * 2f);
        return root;
    }

    /// <summary>
    /// How near the camera a dinosaur of <paramref name="species"/> bites from: the T-Rex's 10 units, scaled by
    /// how far its snout reaches ahead of its feet against the T-Rex's, so a raptor has to come close and a
    /// long neck reaches far.
    /// </summary>
    public static float BiteReach(Species species) =>
        AttackingAI.BiteDistance * LookOf(species).Bounds.Max.Z / DinosaurLooks.For("T-Rex")!.Bounds.Max.Z;

    // ---- shared parts ------------------------------------------------------------------------------

    private readonly record struct Parts(SceneObject Root, NavAgent Agent, SoundSource Audio, BoxCollider BodyBox, BoxCollider HeadBox);

    /// <summary>The rig, the agent, the voice and the hit boxes every dinosaur has, with the tags of its kind.</summary>
    private static Parts Body(CreatureLook look, string name, string bodyTag, string headTag, Tuning tune)
    {
        SceneObject root = SceneObject.CreateTemplate(name);
        root.Tag = bodyTag;
        look.BuildRig(root);
        Skeleton s = look.Skeleton;
        var body = root.AddComponent<BoxCollider>();
        body.Centre = s.BodyCentre;
        body.Size = s.BodySize;
        // the agent carries the living body; a body the physics pushed would drift off its path, so it is
        // moved as its transform is, and death makes sure of that
        root.AddComponent<PhysicsBody>().IsKinematic = true;
        SceneObject head = root.FindChild(s.Head) ?? throw new InvalidOperationException($"{name}: the rig has no head at \"{s.Head}\".");
        head.Tag = headTag;
        var headBox = head.AddComponent<BoxCollider>();
        headBox.Centre = s.HeadCentre;
        headBox.Size = s.HeadSize;
        return new Parts(root, Agent(root, tune), Voice(root, look), body, headBox);
    }

    private static NavAgent Agent(SceneObject root, Tuning tune)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Acceleration = tune.Acceleration;
        agent.AngularSpeed = tune.TurnSpeed;
        agent.Radius = tune.Radius;
        return agent;
    }

    /// <summary>A voice heard from where the creature stands, carrying farther the bigger it is.</summary>
    private static SoundSource Voice(SceneObject root, CreatureLook look)
    {
        var audio = root.AddComponent<SoundSource>();
        audio.SpatialBlend = 1f;
        float size = look.Bounds.Size.Z;
        audio.MinDistance = 2f + 0.5f * size;
        audio.MaxDistance = 60f + 10f * size;
        return audio;
    }

    private static ClipPlayer Clips(SceneObject root, CreatureLook look, float runSpeed)
    {
        var player = root.AddComponent<ClipPlayer>();
        look.ClipsFor(runSpeed).AddTo(player);
        return player;
    }

    private static float BarWidth(CreatureLook look) => Maths.Clamp(0.35f * look.Bounds.Size.Z, 1.2f, 3.2f);

    private static CreatureLook LookOf(Species species)
    {
        CreatureLook? look = DinosaurLooks.For(species.Text);
        if (look != null) return look;
        Log.Error($"There is no dinosaur \"{species.Text}\"; a T-Rex stands in for it.");
        return DinosaurLooks.For("T-Rex")!;
    }

    private static Tuning TuningOf(Species species) =>
        Tunings.TryGetValue(species.Text, out Tuning? tune) ? tune : Tunings["T-Rex"];
}
