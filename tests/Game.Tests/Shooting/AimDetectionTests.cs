using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Art;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Game.Shooting;
using Quarry.Game.Tests.Creatures;

namespace Quarry.Game.Tests.Shooting;

/// <summary>
/// Flat ground, a main camera 2 units up and the aim detection on its own with a player's crosshair; two
/// target dinosaurs "A" and "B" 30 units ahead, each with its head box on a bone two levels down (as the
/// creature rigs have it) and its real floating bar; a rock; and dinosaur "C" beyond the aim's reach.
/// </summary>
internal sealed class AimWorld
{
    public const float Range = 100f;

    public HeadlessHost Host { get; }
    public Camera Eye { get; }
    public EnemyDetection Detection { get; }
    public Image Crosshair { get; }
    public Dictionary<string, AttackingAI> Dinos { get; } = new();
    private readonly Dictionary<string, Vector3> _points = new();

    public AimWorld()
    {
        HuntFixture.ResetStatics();
        Host = new HeadlessHost(frameSeconds: 1f / 60f);
        var ground = new SceneObject("Terrain");
        ground.AddComponent<TerrainCollider>().Heightfield = Heightfield.FromFunction(101, 201, 2f, new Vector3(-100f, 0f, -100f), (_, _) => 0f);

        var eyeObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        eyeObject.Transform.Position = new Vector3(0f, 2f, 0f);
        Eye = eyeObject.AddComponent<Camera>();
        var player = new SceneObject("Player").AddComponent<PlayerCharacter>();
        Canvas hud = InterfaceBuilder.ScreenCanvas("HUD");
        Crosshair = InterfaceBuilder.Image(hud.SceneObject, "Crosshair", Colour.White);
        player.crosshair = Crosshair;
        Detection = new SceneObject("Camera Rig").AddComponent<EnemyDetection>();
        Detection.player = player;
        Detection.range = Range;

        Dinosaur("A", new Vector3(-6f, 0f, 30f));
        Dinosaur("B", new Vector3(6f, 0f, 30f));
        Dinosaur("C", new Vector3(40f, 0f, Range + 40f));
        var rock = new SceneObject("Rock");
        rock.Transform.Position = new Vector3(0f, 1.5f, 20f);
        rock.AddComponent<BoxCollider>().Size = new Vector3(2f, 3f, 2f);
        _points["rock"] = rock.Transform.Position;
        _points["ground"] = new Vector3(0f, 0f, 8f);
        _points["sky"] = new Vector3(0f, 60f, 30f);
        Host.RunFrame();
    }

    private void Dinosaur(string name, Vector3 feet)
    {
        var body = new SceneObject(name) { Tag = CreatureHitRules.AttackBody };
        body.Transform.Position = feet;
        var box = body.AddComponent<BoxCollider>();
        box.Centre = new Vector3(0f, 2f, 0f);
        box.Size = new Vector3(2f, 2f, 4f);
        var ai = body.AddComponent<AttackingAI>();
        var neck = new SceneObject("Neck", body);
        neck.Transform.LocalPosition = new Vector3(0f, 3.2f, 2f);
        var head = new SceneObject("Head", neck) { Tag = CreatureHitRules.AttackHead };
        head.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.4f);
        head.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        ai.healthBar = CreatureEffects.HealthBar(body, 6f, 3f);
        Dinos[name] = ai;
        _points[name] = feet + box.Centre;
        _points[name + "-head"] = head.Transform.Position;
    }

    /// <summary>Turns the camera onto a named point and lets a few frames pass.</summary>
    public void AimAt(string what, int frames = 3)
    {
        Eye.Transform.Rotation = Maths.LookRotation(_points[what] - Eye.Transform.Position);
        Host.RunFrames(frames);
    }

    public bool BarShown(string name) => Dinos[name].healthBar!.SceneObject.Parent!.ActiveSelf;
}

[Collection(CreatureCollection.Name)]
public sealed class AimDetectionTests
{
    [Theory]
    // the aims in turn; the dinosaur marked after the last; the crosshair red; the bars showing
    [InlineData("A", "A", true, "A")]
    [InlineData("A-head", "A", true, "A")]                // the head alone marks its dinosaur
    [InlineData("A,A-head", "A", true, "A")]              // body, then head of the same: still the one
    [InlineData("A-head,A", "A", true, "A")]
    [InlineData("A,ground", "", false, "")]               // off onto the terrain: white, hidden, let go
    [InlineData("A,rock", "", false, "")]                 // onto any other collider: the same
    [InlineData("A,sky", "", false, "")]                  // off into the sky, where no shot hits anything: the same
    [InlineData("A,C", "", false, "")]                    // a dinosaur beyond the reach is nothing in reach
    [InlineData("sky", "", false, "")]
    [InlineData("A,B", "B", true, "B")]                   // from one dinosaur to another: the first bar goes
    [InlineData("A,B-head", "B", true, "B")]
    [InlineData("A-head,B-head", "B", true, "B")]
    [InlineData("A,rock,sky", "", false, "")]
    [InlineData("A,B,ground,A-head", "A", true, "A")]
    public void TheCrosshairAndTheBarsFollowTheAim(string aims, string marked, bool red, string shown)
    {
        var w = new AimWorld();
        foreach (string aim in aims.Split(',')) w.AimAt(aim);

        Assert.Equal(marked, w.Detection.tempdino?.Name ?? "");
        Assert.Equal(red ? new Colour(1f, 0f, 0f, 1f) : new Colour(1f, 1f, 1f, 1f), w.Crosshair.Colour);
        foreach (string name in w.Dinos.Keys) Assert.Equal(shown == name, w.BarShown(name));
    }

    [Fact]
    public void RestingOnAHeadIsLoggedOnceNotEveryFrame()
    {
        var w = new AimWorld();
        var lines = new List<string>();
        void Keep(Log.Level _, string text) => lines.Add(text);
        Log.Written += Keep;
        try
        {
            w.AimAt("A-head", 30);
            w.AimAt("A", 5);
            w.AimAt("A-head", 5);
            w.AimAt("B-head", 5);
        }
        finally { Log.Written -= Keep; }
        Assert.Equal(3, lines.Count(l => l == "dinoDetectAttackHead"));
    }

    [Fact]
    public void WhileTheBulletCameraFliesNothingIsMarked()
    {
        var w = new AimWorld();
        w.AimAt("A");
        BulletCameraShot.ActionBullet = true;
        w.AimAt("A");
        Assert.Null(w.Detection.tempdino);
        Assert.False(w.BarShown("A"));
        w.AimAt("B-head");
        Assert.False(w.BarShown("B"));

        BulletCameraShot.ActionBullet = false;
        w.AimAt("B-head");
        Assert.True(w.BarShown("B"));
    }

    [Fact]
    public void ADeadDinosaursBarIsNotShownAgain()
    {
        var w = new AimWorld();
        w.AimAt("A");
        AttackingAI a = w.Dinos["A"];
        a.Enabled = false; // as its death leaves it
        a.ShowHealthBar(false);
        w.AimAt("A");
        Assert.False(w.BarShown("A"));
    }

    [Fact]
    public void AimingAtADinosaurAllocatesNothingOnceWarm()
    {
        var w = new AimWorld();
        w.AimAt("A", 200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Host.RunFrames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(w.BarShown("A"));
    }
}
