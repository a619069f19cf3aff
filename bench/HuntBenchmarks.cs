using BenchmarkDotNet.Attributes;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Bench;

/// <summary>
/// A frame of a real hunt's logic, headless: the scene as the game builds it — its scenery with its
/// thousands of static colliders, its walkable surface, the player, the interface, the controller — with
/// the hunt under way at level 1 or level 15 (the biggest population) and the creatures patrolling.
/// Everything the engine runs but the drawing: behaviours, physics, agents, animation, interface.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HuntBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(SceneNames.Jungle, SceneNames.Desert)]
    public string Scene = SceneNames.Jungle;

    [Params(1, 15)]
    public int Level = 1;

    [GlobalSetup]
    public void Setup()
    {
        GameManager.ResetSharedState();
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataFolder = Directory.CreateTempSubdirectory("quarry-bench-").FullName });
        Runtime runtime = _host.Runtime;
        JungleScene.Register(runtime, new HuntAids { AutoHunt = true }.ToOptions());
        DesertScene.Register(runtime, new HuntAids { AutoHunt = true }.ToOptions());
        runtime.Scenes.Load(HuntChoice.Prepare(runtime.Store, Scene, Level)!);
        _host.RunFrame();
        GameManager hunt = GameManager.Instance ?? throw new InvalidOperationException("the hunt scene has no controller");
        if (!_host.RunUntil(() => hunt.GamePanel!.ActiveSelf, 3600)) throw new InvalidOperationException("the hunt never started");
        if (hunt.playerCharacter != null) hunt.playerCharacter.hitPoints = hunt.playerCharacter.maxHitPoints = 1e9f; // a bite must not end the run
        // a minute of the hunt: the creatures spread out, and the path search's buffers grow to this map's searches
        _host.RunFrames(3600);
        int alive = 0;
        foreach (AttackingAI d in hunt.dinos)
            if (d != null && !d.IsDestroyed) alive++;
        if (alive < hunt.levels[Level - 1].targetDinos)
            throw new InvalidOperationException($"{alive} of the level's dinosaurs are about: the benchmark would not measure the hunt it claims");
    }

    /// <summary>One frame of the hunt's logic.</summary>
    [Benchmark]
    public void FrameOfAHunt() => _host.RunFrame();
}
