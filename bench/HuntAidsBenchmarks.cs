using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quarry.Developer.Scripted;
using Quarry.Engine;
using Quarry.Game;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Menus;
using Quarry.Game.Play;
using Quarry.Game.Scenes;

namespace Quarry.Bench;

/// <summary>
/// What the hunt's aids cost a frame in a full hunt: the jungle's last level (its biggest population) as the
/// game builds it, headless, with half its targets wounded and bleeding and the player circling the herd,
/// so the dinosaurs keep running, leaving prints and blood, growling, charging and biting, and the captions,
/// the arc and the compass keep telling of it. "On" is the game; "Off" switches the dinosaurs' signs, the
/// marks on the ground, the captions, the compass, the hit marker, the hints and the shot record off: the
/// difference of the two is the aids' share of a frame, and of its garbage.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HuntAidsBenchmarks
{
    private HeadlessHost _host = null!;
    private Quarry.Game.Kit.PlayerCharacter _player = null!;
    private Vector3 _herd;
    private float _angle;

    [Params("On", "Off")]
    public string Aids = "On";

    [GlobalSetup]
    public void Setup()
    {
        GameManager.ResetSharedState();
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataFolder = Directory.CreateTempSubdirectory("quarry-bench-").FullName });
        Runtime runtime = _host.Runtime;
        // a hunt after the first: no first-hunt hints
        runtime.Store.SetInt(StoreKeys.HintsShown, 1);
        JungleScene.Register(runtime, new HuntAids { AutoHunt = true }.ToOptions());
        runtime.Scenes.Load(HuntChoice.Prepare(runtime.Store, SceneNames.Jungle, JungleScene.LevelTable.Length)!);
        _host.RunFrame();
        GameManager hunt = GameManager.Instance ?? throw new InvalidOperationException("the hunt scene has no controller");
        if (!_host.RunUntil(() => hunt.GamePanel!.ActiveSelf, 3600)) throw new InvalidOperationException("the hunt never started");
        _player = hunt.playerCharacter ?? throw new InvalidOperationException("the hunt has no player");
        _player.hitPoints = _player.maxHitPoints = 1e9f; // a bite must not end the run
        HuntState.Timer = 1e6f;                         // nor the clock

        foreach (AttackingAI d in hunt.dinos) _herd += d.Transform.Position / hunt.dinos.Count;
        for (int i = 0; i < hunt.dinos.Count; i += 2) hunt.dinos[i].currentHealth = hunt.dinos[i].maxHealth * 0.4f;
        Tracks tracks = SceneObject.FindComponent<Tracks>() ?? throw new InvalidOperationException("the hunt has no tracks");
        if (Aids == "Off")
        {
            foreach (Behaviour b in FindAids()) b.Enabled = false;
            foreach (PropBatch batch in tracks.SceneObject.GetComponentsInChildren<PropBatch>(includeInactive: true)) batch.Enabled = false;
        }
        // a minute of it first: the marks reach their steady number and every buffer has grown once
        for (int i = 0; i < 3600; i++) Frame();
        int marks = tracks.Count;
        if (Aids == "On" && marks < 100) throw new InvalidOperationException($"only {marks} marks after a minute: the benchmark would not measure the aids it claims");
    }

    private static List<Behaviour> FindAids()
    {
        var found = new List<Behaviour>();
        Add<CreatureSigns>(found);
        Add<Tracks>(found);
        Add<Captions>(found);
        Add<Compass>(found);
        Add<HitMarker>(found);
        Add<HuntHints>(found);
        Add<ShotRecord>(found);
        Add<TrophyKeeper>(found);
        return found;
    }

    private static void Add<T>(List<Behaviour> into) where T : Behaviour
    {
        var some = new List<T>();
        SceneObject.FindComponents(some);
        into.AddRange(some);
    }

    /// <summary>One frame, the player a little farther round the herd, 40 m out.</summary>
    private void Frame()
    {
        _angle += 0.4f * Maths.Deg2Rad;
        Vector3 at = _herd + new Vector3(MathF.Sin(_angle), 0f, MathF.Cos(_angle)) * 40f;
        _player.PlaceAt(at, Maths.LookRotation(_herd - at));
        _host.RunFrame();
    }

    [Benchmark]
    public void FrameOfAFullHunt() => Frame();
}

/// <summary>
/// The aids' own work alone, at their worst: the ground holding as many marks as it may (each batch full
/// and fading, new marks laid every frame so batches are refilled and sent), and a bite told every frame to
/// the captions, the arc and the compass, with nothing else in the runtime. A frame here is what the aids
/// add to a hunt's frame when they are busiest.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class AidsAloneBenchmarks
{
    private HeadlessHost _host = null!;
    private Tracks _tracks = null!;
    private HuntEvents _events = null!;
    private GameRandom _random = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        GameManager.ResetSharedState();
        _host = new HeadlessHost(new RuntimeOptions { Seed = 1, DataFolder = Directory.CreateTempSubdirectory("quarry-bench-").FullName });
        var eye = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = eye.AddComponent<Camera>();
        _tracks = new SceneObject("Tracks").AddComponent<Tracks>();
        _tracks.ground = BenchWorld.Ground();
        SceneObject hud = InterfaceBuilder.ScreenCanvas("HUD").SceneObject;
        HuntAidsInterface.Build(hud).Bind(hud, camera);
        _events = _host.Runtime.GetSystem<HuntEvents>();
        _random = new GameRandom(2);
        for (int i = 0; i < 3600; i++) Frame();
        if (_tracks.Count < Tracks.MaxMarks / 2) throw new InvalidOperationException($"only {_tracks.Count} marks: the ground is not full");
    }

    private void Frame()
    {
        _frame++;
        // blood and both kinds of print, a few a frame, about the camera
        var at = new Vector3(200f + _random.Range(-40f, 40f), 0f, 200f + _random.Range(-40f, 40f));
        _tracks.Lay((MarkKind)(_frame % 3), at, _random.Range(0f, 360f), 0.6f);
        _events.Heard(new SoundCue(SoundCueKind.Bite, at, "T-Rex"));
        if (_frame % 30 == 0) _events.Struck(new CreatureHit(at, 40f, _frame % 60 == 0, HitSource.Bullet));
        _host.RunFrame();
    }

    [Benchmark]
    public void FrameOfTheBusiestAids() => Frame();
}
