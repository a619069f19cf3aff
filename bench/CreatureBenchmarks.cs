using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;

namespace Quarry.Bench;

/// <summary>
/// A full level's population on the benchmark world: 6 hunted dinosaurs, 2 beasts, 2 survival dinosaurs and
/// 6 other animals, each with its agent, animator or clip player and voice, the hunt controller and the hit
/// rules. One frame is everything the engine runs headless: behaviours, physics, agents, animation.
/// "Patrol" keeps the player far off; "Chase" puts him among them, so the alerted ones run and bite.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class CreatureBenchmarks
{
    private HeadlessHost _host = null!;

    /// <summary>The world the population runs in, for a benchmark that adds to it.</summary>
    internal HeadlessHost Host => _host;

    [Params("Patrol", "Chase")]
    public string Scenario = "Patrol";

    [GlobalSetup]
    public void Setup()
    {
        ResetHunt();
        _host = new HeadlessHost();
        Runtime runtime = _host.Runtime;
        NavSurface surface = BenchWorld.Surface(BenchWorld.Ground());
        runtime.GetSystem<NavigationSystem>().SetSurface(surface);
        CreatureHitRules.Install(runtime);
        var random = new GameRandom(3);
        var centre = new Vector3(256f, 0f, 256f);

        Vector3 Near(float spread)
        {
            for (int i = 0; ; i++)
            {
                var p = new Vector3(centre.X + random.Range(-spread, spread), 0f, centre.Z + random.Range(-spread, spread));
                p.Y = surface.HeightAt(p.X, p.Z);
                if (surface.IsWalkable(p) && surface.AreConnected(p, centre with { Y = surface.HeightAt(centre.X, centre.Z) })) return p;
                if (i > 10000) throw new InvalidOperationException("no walkable ground near the centre");
            }
        }

        var level = new Levels
        {
            levelObj = new SceneObject("Level 1"), playerPosition = new SceneObject("Player start"),
            dinoWaypoints = new SceneObject[10], targetDinos = 6, dinoDamagePerShot = 25f, levelTimer = 300f,
        };
        for (int i = 0; i < level.dinoWaypoints.Length; i++) level.dinoWaypoints[i] = Point("Dino point " + i, Near(70f));
        for (int i = 1; i <= 20; i++) Point("W" + i, Near(80f));
        for (int i = 1; i <= 7; i++) Point("P" + i, Near(60f));

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.Transform.Position = Scenario == "Chase" ? Near(10f) + new Vector3(0f, 1.7f, 0f) : centre + new Vector3(0f, 30f, -240f);
        var player = new SceneObject("Player") { Tag = "Player" };
        var character = player.AddComponent<PlayerCharacter>();
        character.hitPoints = character.maxHitPoints = 1e9f; // the bites go on all through the run
        Canvas hud = InterfaceBuilder.ScreenCanvas("HUD");
        Slider health = InterfaceBuilder.Slider(hud.SceneObject, "Health", 0f, 100f, 100f);
        Text shot = InterfaceBuilder.Text(hud.SceneObject, "Shot", "", 60f);
        shot.SceneObject.SetActive(false);
        // the controller wakes up once its level table is in place, as in a built hunt scene
        var huntObject = new SceneObject("GameManager");
        huntObject.SetActive(false);
        var hunt = huntObject.AddComponent<GameManager>();
        hunt.levels = new[] { level };
        hunt.playerCharacter = character;
        hunt.HealthSlider = health;
        hunt.shotText = shot;
        huntObject.SetActive(true);
        // what the hunt button takes over from the level (the controller's creation has just cleared the hunt's state)
        HuntState.dinoDamage = level.dinoDamagePerShot;
        hunt.TotalAnimal = 6;
        GameManager.Instance = hunt;

        string[] targets = { "T-Rex", "Velociraptor", "Triceratops", "Stegosaurus", "Ankylosaurus", "Spinosaurus" };
        for (int i = 0; i < targets.Length; i++)
        {
            SceneObject t = SceneObject.Copy(CreatureTemplates.TargetDinosaur(GameCatalogue.FindSpecies(targets[i])!), level.dinoWaypoints[i].Transform.Position, Quaternion.Identity);
            hunt.dinos.Add(t.GetComponent<AttackingAI>()!);
        }
        SceneObject.Copy(CreatureTemplates.BeastDinosaur(GameCatalogue.FindSpecies("Tiranosaurus")!), Near(80f), Quaternion.Identity);
        SceneObject.Copy(CreatureTemplates.BeastDinosaur(GameCatalogue.FindSpecies("T-Rex")!), Near(80f), Quaternion.Identity);
        SceneObject.Copy(CreatureTemplates.SurvivalDinosaur(GameCatalogue.FindSpecies("Apatosaurus")!), Near(80f), Quaternion.Identity);
        SceneObject.Copy(CreatureTemplates.SurvivalDinosaur(GameCatalogue.FindSpecies("Triceratops")!), Near(80f), Quaternion.Identity);
        SceneObject[] animals = CreatureTemplates.OtherAnimals();
        for (int i = 0; i < 6; i++) SceneObject.Copy(animals[i % animals.Length], Near(60f), Quaternion.Identity);

        _host.RunFrames(10);
        if (Scenario == "Chase")
            foreach (AttackingAI d in hunt.dinos) d.isHeardFire = true;
        // a minute of play first: the path search's buffers grow to this ground's longest searches once
        _host.RunFrames(3600);
        int moving = 0;
        foreach (NavAgent a in runtime.GetSystem<NavigationSystem>().Agents)
        {
            if (!a.IsOnSurface) throw new InvalidOperationException($"{a.Name} is off the surface");
            if (a.Velocity != Vector3.Zero) moving++;
        }
        int biting = 0;
        foreach (AttackingAI d in hunt.dinos)
            if (d.AnimNew!.IsInState("Attack")) biting++;
        if (Scenario == "Patrol" ? moving < 4 : biting < 2)
            throw new InvalidOperationException($"{moving} creatures move and {biting} bite: the benchmark would not measure the scene it claims");
        if (runtime.GetSystem<AnimationSystem>().Count != 16) throw new InvalidOperationException("not every creature is animated");
    }

    private static SceneObject Point(string name, Vector3 at)
    {
        var p = new SceneObject(name);
        p.Transform.Position = at;
        return p;
    }

    /// <summary>The statics as a hunt scene finds them when it opens.</summary>
    private static void ResetHunt()
    {
        GameManager.ResetSharedState();
        MenuChoice.Levelno = 1;
    }

    /// <summary>One frame of the whole population.</summary>
    [Benchmark]
    public void FrameOfALevelsPopulation() => _host.RunFrame();
}
