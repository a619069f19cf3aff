using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Language;
using Quarry.Game.Menus;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Creatures;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CreatureCollection
{
    public const string Name = "Creatures";
}

/// <summary>
/// A small hunt on flat ground: a walkable surface, the hunt controller on "GameManager" with one level and
/// its waypoints, a player, a rifle, a camera tagged "MainCamera" far off, the shot message and the health
/// bar, and the creatures' hit rules. The hunt's shared statics start as a hunt scene sets them.
/// </summary>
internal sealed class HuntFixture
{
    public const float FrameSeconds = 1f / 60f;

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public GameManager Hunt { get; }
    public SceneObject Camera { get; }
    public PlayerCharacter Player { get; }
    public WeaponBehaviour Rifle { get; }
    public WeaponBehaviour Sniper { get; }
    public Text ShotText { get; }
    public Slider Health { get; }
    public Image Crosshair { get; }
    public SceneObject[] Waypoints { get; }

    public HuntFixture(bool beastPoints = false, bool animalPoints = false, float frameSeconds = FrameSeconds)
    {
        ResetStatics();
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        // the hunt as it was designed: its texts in Chinese mode (English mode is tested on its own)
        GameStrings.For(Runtime).Language = GameStrings.Chinese;
        var ground = Heightfield.FromFunction(301, 301, 1f, new Vector3(-150f, 0f, -150f), (_, _) => 0f);
        Runtime.GetSystem<NavigationSystem>().SetSurface(NavSurface.Bake(ground, Array.Empty<NavObstacle>(), new NavBakeSettings { CellSize = 1f }));
        CreatureHitRules.Install(Runtime);

        Camera = new SceneObject("Main Camera") { Tag = Quarry.Engine.Camera.MainCameraTag };
        Camera.Transform.Position = new Vector3(0f, 0f, -140f);
        Camera.AddComponent<Camera>();

        var playerObject = new SceneObject("Player") { Tag = "Player" };
        Player = playerObject.AddComponent<PlayerCharacter>();
        Rifle = new SceneObject("Rifle", playerObject).AddComponent<WeaponBehaviour>();
        Sniper = new SceneObject("Sniper", playerObject).AddComponent<WeaponBehaviour>();
        Sniper.isSniper = true;

        Canvas hud = InterfaceBuilder.ScreenCanvas("HUD");
        ShotText = InterfaceBuilder.Text(hud.SceneObject, "Shot message", "", 60f);
        ShotText.SceneObject.SetActive(false);
        Health = InterfaceBuilder.Slider(hud.SceneObject, "Health", 0f, 100f, 100f);
        Crosshair = InterfaceBuilder.Image(hud.SceneObject, "Crosshair", Colour.White);
        Player.crosshair = Crosshair;

        var points = new SceneObject("Waypoints");
        Waypoints = new SceneObject[4];
        for (int i = 0; i < Waypoints.Length; i++)
        {
            Waypoints[i] = new SceneObject("Dino point " + (i + 1), points);
            Waypoints[i].Transform.Position = new Vector3(-30f + 20f * i, 0f, 40f);
        }
        if (beastPoints) NamePoints(points, "W", 20, new Vector3(-60f, 0f, 60f));
        if (animalPoints) NamePoints(points, "P", 7, new Vector3(-60f, 0f, -40f));

        var level = new Levels { levelName = "Test", dinoWaypoints = Waypoints, targetDinos = 3, dinoDamagePerShot = 50f, levelTimer = 120f, playerPosition = playerObject };
        var o = new SceneObject("GameManager");
        Hunt = o.AddComponent<GameManager>();
        Hunt.levels = new[] { level };
        Hunt.Player = playerObject;
        Hunt.playerCharacter = Player;
        Hunt.currentGun = Rifle;
        Hunt.HealthSlider = Health;
        Hunt.shotText = ShotText;
        Hunt.TotalAnimal = 3;
        GameManager.Instance = Hunt;
        // what the hunt button takes over from the level (the controller's creation has just cleared the hunt's state)
        HuntState.Timer = level.levelTimer;
        HuntState.dinoDamage = level.dinoDamagePerShot;
    }

    /// <summary>The statics a hunt scene resets when it opens, as it sets them.</summary>
    public static void ResetStatics()
    {
        GameManager.ResetSharedState();
        HuntState.Timer = 120f;
        HuntState.dinoDamage = 50f;
        MenuChoice.Levelno = 1;
    }

    private static void NamePoints(SceneObject parent, string prefix, int count, Vector3 first)
    {
        for (int i = 0; i < count; i++)
        {
            var p = new SceneObject(prefix + (i + 1), parent);
            p.Transform.Position = first + new Vector3(12f * (i % 5), 0f, 12f * (i / 5));
        }
    }

    public static Species Species(string text) => GameCatalogue.FindSpecies(text) ?? throw new ArgumentException(text);

    /// <summary>A hunted dinosaur spawned as the hunt spawns it: at a spot, listed in the hunt's <c>dinos</c>; it has had its first frame.</summary>
    public AttackingAI SpawnTarget(Vector3 at, string species = "T-Rex")
    {
        SceneObject dino = SceneObject.Copy(CreatureTemplates.TargetDinosaur(Species(species)), at, Quaternion.Identity);
        AttackingAI ai = dino.GetComponent<AttackingAI>()!;
        Hunt.dinos.Add(ai);
        Host.RunFrame();
        return ai;
    }

    public T Spawn<T>(SceneObject template, Vector3 at) where T : Behaviour
    {
        SceneObject o = SceneObject.Copy(template, at, Quaternion.Identity);
        Host.RunFrame();
        return o.GetComponent<T>()!;
    }

    /// <summary>A point of the scene to walk to (or stand the camera on), not one of the level's waypoints.</summary>
    public SceneObject Point(Vector3 at)
    {
        var p = new SceneObject("Point");
        p.Transform.Position = at;
        return p;
    }

    /// <summary>
    /// A shot of <paramref name="weapon"/> that strikes <paramref name="target"/> in the middle of its box, on
    /// the side facing the camera, as the weapons report it: fired, then hit.
    /// </summary>
    public void Shoot(Collider target, WeaponBehaviour? weapon = null, bool arrow = false)
    {
        weapon ??= Rifle;
        HitRules rules = Runtime.GetSystem<HitRules>();
        rules.ShotFired(weapon);
        Vector3 at = StrikePoint(target);
        Vector3 toCamera = Camera.Transform.Position - at;
        Vector3 normal = toCamera.LengthSquared() > 1e-6f ? Vector3.Normalize(toCamera) : Vector3.UnitY;
        rules.Dispatch(new ShotHit(weapon, target, at, normal, toCamera.Length(), arrow));
    }

    /// <summary>Where <see cref="Shoot"/> strikes a collider: the middle of its box.</summary>
    public static Vector3 StrikePoint(Collider target) =>
        target is BoxCollider box ? box.Transform.TransformPoint(box.Centre) : target.Transform.Position;

    public void Frames(int n) => Host.RunFrames(n);

    public void Seconds(float s) => Host.RunFrames((int)MathF.Round(s / FrameSeconds));
}
