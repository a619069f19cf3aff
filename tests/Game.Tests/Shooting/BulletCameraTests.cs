/*
 * Builds a small hunt by hand and checks the bullet camera from launch to the return of the view.
 * BulletCameraWorld wires up the hunt, the eye, the dinosaur and the launcher; a test calls Fire,
 * which goes through the static hook on WeaponBehaviour, and then steps frames. The bullet appears
 * on the frame after Fire, and the Bullet property turns null again once it has struck, which is
 * what the flight loops wait for. The hook, the flight flag and the hunt's counters are static, so
 * each world resets them before it builds anything.
 */
using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Shooting;
using Quarry.Game.Tests.Creatures;

namespace Quarry.Game.Tests.Shooting;

/// <summary>
/// A hunt down to what the bullet camera needs: the hunt controller on "GameManager" with one dinosaur left
/// to kill, a hunted dinosaur standing on flat ground, the player's eye (a camera tagged "MainCamera") some
/// way off looking at it, and the launcher as a hunt scene adds it.
/// </summary>
internal sealed class BulletCameraWorld
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>The main camera's mask while the first-person layers are hidden: something no camera has by itself.</summary>
    public const int HiddenMask = 1 << 3;

    public HeadlessHost Host { get; }
    public Clock Clock => Host.Runtime.Clock;
    public GameManager Hunt { get; }
    public Camera Eye { get; }
    public AttackingAI Dino { get; }
    public FireBullet Launcher { get; }
    public WeaponBehaviour Sniper { get; }

    public BulletCameraWorld(float distance = 30f, bool eyeOnHead = false)
    {
        HuntFixture.ResetStatics();
        ActionCamMovement.Rotation = false;
        // Cleared so that the check in Fire proves that this world's launcher set the hook, and
        // not one from an earlier test.
        WeaponBehaviour.BulletCameraLaunch = null;
        Host = new HeadlessHost(frameSeconds: FrameSeconds);
        var ground = Heightfield.FromFunction(201, 201, 1f, new Vector3(-100f, 0f, -100f), (_, _) => 0f);
        // The ground has 201 samples a side, 1 unit apart from -100, so it spans -100 to 100. The
        // surface is set before the dinosaur is made, so its agent has something to stand on.
        Host.Runtime.GetSystem<NavigationSystem>().SetSurface(NavSurface.Bake(ground, Array.Empty<NavObstacle>(), new NavBakeSettings { CellSize = 1f }));

        var playerObject = new SceneObject("Player") { Tag = "Player" };
        var player = playerObject.AddComponent<PlayerCharacter>();
        var eyeObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        Eye = eyeObject.AddComponent<Camera>();
        player.mainCamera = Eye;
        Sniper = new SceneObject("Sniper", playerObject).AddComponent<WeaponBehaviour>();
        Sniper.isSniper = true;

        var point = new SceneObject("Dino point");
        var level = new Levels { levelName = "Test", dinoWaypoints = new[] { point }, targetDinos = 1, dinoDamagePerShot = 50f, levelTimer = 120f, playerPosition = playerObject };
        Hunt = new SceneObject("GameManager").AddComponent<GameManager>();
        Hunt.levels = new[] { level };
        Hunt.Player = playerObject;
        Hunt.playerCharacter = player;
        Hunt.TotalAnimal = 1;
        // The tests recognise the bullet view by finding this mask on the eye.
        Hunt.layers = HiddenMask;
        GameManager.Instance = Hunt;

        SceneObject template = CreatureTemplates.TargetDinosaur(HuntFixture.Species("T-Rex"));
        Dino = SceneObject.Copy(template, Vector3.Zero, Quaternion.Identity).GetComponent<AttackingAI>()!;
        Hunt.dinos.Add(Dino);

        // the eye stands in front of the dinosaur, at the height of its body (or head), looking at it
        BoxCollider aimed = eyeOnHead ? HeadBox : BodyBox;
        // The box centre is local to its own object, so it is turned into a world point first. The
        // eye then shares its X and Y and stands the given distance further along Z, so a straight
        // flight down -Z meets that box.
        Vector3 body = aimed.Transform.TransformPoint(aimed.Centre);
        eyeObject.Transform.Position = new Vector3(body.X, body.Y, body.Z + distance);
        eyeObject.Transform.Rotation = Maths.LookRotation(-Vector3.UnitZ);

        // Comes last because the launcher works with the hunt, player and eye set up above. The
        // frame lets the new components start before a test fires.
        Launcher = BulletCamera.AddTo(Hunt, playerObject);
        Host.RunFrame();
    }

    /// <summary>
    /// The body box sits on the dinosaur's root object, whereas the head box is on a child and has
    /// to be found by its tag.
    /// </summary>
    public BoxCollider BodyBox => Dino.SceneObject.GetComponent<BoxCollider>()!;

    public BoxCollider HeadBox
    {
        get
        {
            foreach (BoxCollider box in Dino.SceneObject.GetComponentsInChildren<BoxCollider>())
                if (box.SceneObject.Tag == CreatureHitRules.AttackHead) return box;
            throw new Xunit.Sdk.XunitException("the dinosaur has no head box");
        }
    }

    /// <summary>The weapon's side of a sniper shot that meets the bullet camera's conditions, aimed at <paramref name="aimed"/>.</summary>
    public void Fire(SceneObject aimed)
    {
        // The target goes onto the weapon first, since the hook receives nothing else. The call
        // only asks for the launch; a frame must run before there is a bullet.
        Sniper.TargetHitPoint = aimed;
        Assert.NotNull(WeaponBehaviour.BulletCameraLaunch);
        WeaponBehaviour.BulletCameraLaunch!(Sniper);
    }

    /// <summary>
    /// Null both before the launch and after the bullet is destroyed, so callers run a frame after
    /// Fire before they read it.
    /// </summary>
    public ActionCamMovement? Bullet => Launcher.Tempbullet is { IsDestroyed: false } b ? b.GetComponent<ActionCamMovement>() : null;
}

[Collection(CreatureCollection.Name)]
public sealed class BulletCameraTests
{
    /// <summary>
    /// The time scale climbs by 1 / length each real second, so it needs (1 - factor) * length to
    /// reach 1: 0.95 * 2 = 1.9, 0.9 * 1 = 0.9 and 0.5 * 2 = 1.
    /// </summary>
    public static TheoryData<float, float, float> SlowMotions => new()
    {
        // factor, length in real seconds, real seconds until the time scale is 1 again
        { 0.05f, 2f, 1.9f },
        { 0.1f, 1f, 0.9f },
        { 0.5f, 2f, 1f },
    };

    [Theory]
    [MemberData(nameof(SlowMotions))]
    public void SlowMotionClimbsBackToNormalInRealTimeAndNeverOvershoots(float factor, float length, float expected)
    {
        var w = new BulletCameraWorld();
        TimeManagerGame slow = w.Launcher.TimeManager!;
        slow.SlowDownFactor = factor;
        slow.SlowDownLength = length;
        w.Fire(w.Dino.SceneObject);
        w.Host.RunFrame();
        Assert.Equal(factor, w.Clock.TimeScale, 3);
        // The physics step shrinks with the time scale: a factor of 0.05 turns 0.02 into 0.001.
        Assert.Equal(factor * 0.02f, w.Clock.FixedDeltaTime, 4);
        float launched = w.Clock.RealTime;

        float back = -1f, highest = 0f;
        // Keeps running after the scale is back at 1, so that a later overshoot would show in the
        // highest value. The time of return is stored only once, at the first frame that reaches
        // 1.
        for (int i = 0; i < 400; i++)
        {
            w.Host.RunFrame();
            highest = MathF.Max(highest, w.Clock.TimeScale);
            if (back < 0f && w.Clock.TimeScale >= 1f) back = w.Clock.RealTime - launched;
        }
        // The margin of 0.05 seconds is three frames at 60 a second.
        Assert.InRange(back, expected - 0.05f, expected + 0.05f);
        Assert.True(highest <= 1f, $"the time scale reached {highest}");
        Assert.Equal(0.02f, w.Clock.FixedDeltaTime, 5);
    }

    [Fact]
    public void DuringTheFlightTheShotIsOnTheFirstPersonLayersAreHiddenAndTheDinosaurIsFrozen()
    {
        var w = new BulletCameraWorld();
        w.Fire(w.Dino.SceneObject);
        // Firing alone does not start the shot; the flag goes up in the next update.
        Assert.False(BulletCameraShot.ActionBullet);
        w.Host.RunFrame();

        ActionCamMovement? bullet = w.Bullet;
        Assert.NotNull(bullet);
        Assert.True(BulletCameraShot.ActionBullet);
        Assert.Equal(BulletCameraWorld.HiddenMask, w.Eye.CullingMask);
        Assert.Same(w.Dino.SceneObject, bullet!.Target);
        // The freeze has two halves: the animation is switched off and the agent is stopped. The
        // exact position check after 30 frames depends on the second.
        Assert.False(w.Dino.AnimNew!.Enabled);
        Assert.True(w.Dino.agent!.IsStopped);

        Vector3 start = bullet.Transform.Position;
        Vector3 dinoAt = w.Dino.Transform.Position;
        w.Host.RunFrames(30);
        Assert.True(BulletCameraShot.ActionBullet);
        Assert.Equal(BulletCameraWorld.HiddenMask, w.Eye.CullingMask);
        // The eye stands at a higher Z than the dinosaur, so flying towards it lowers Z.
        Assert.True(w.Bullet!.Transform.Position.Z < start.Z, "the bullet did not move towards the dinosaur");
        Assert.Equal(dinoAt, w.Dino.Transform.Position);
    }

    [Theory]
    [InlineData(false, 20)]
    [InlineData(true, 40)]
    public void AHitKillsWithItsDeathsPointsAndTheViewComesBack(bool head, int points)
    {
        // The eye is level with the part under test, so the bullet's line passes through that box
        // and not the other.
        var w = new BulletCameraWorld(eyeOnHead: head);
        w.Fire(head ? w.HeadBox.SceneObject : w.Dino.SceneObject);
        w.Host.RunFrame();
        // Held from here because the Bullet property is null after the hit, while the camera has
        // to be checked beyond it.
        SceneObject camera = w.Bullet!.Camera!;

        int frames = 0;
        Vector3 lastSeen = w.Bullet.Transform.Position;
        while (w.Bullet != null && frames < 600)
        {
            // Noted before each frame, so after the loop it holds the last place the bullet was
            // seen before the frame that destroyed it.
            lastSeen = w.Bullet.Transform.Position;
            w.Host.RunFrame();
            frames++;
        }
        Assert.True(w.Bullet == null, "the bullet never met the dinosaur");
        // the wound is where the bullet went in: at the part it struck
        Quarry.Game.Art.BloodSpurt blood = Assert.Single(SceneObject.FindComponents<Quarry.Game.Art.BloodSpurt>());
        Assert.True(Vector3.Distance(lastSeen, blood.Transform.Position) < 1f, $"the blood is at {blood.Transform.Position}, the bullet went in at {lastSeen}");
        // Comparing the distances to both boxes tells head from body even where the two are close
        // together.
        BoxCollider struck = head ? w.HeadBox : w.BodyBox, other = head ? w.BodyBox : w.HeadBox;
        Assert.True(Vector3.Distance(blood.Transform.Position, struck.Transform.TransformPoint(struck.Centre))
                    < Vector3.Distance(blood.Transform.Position, other.Transform.TransformPoint(other.Centre)), "the blood is at the other part");
        Assert.Equal(!head, w.Dino.bodyShot);
        Assert.Equal(head, w.Dino.headShot);
        Assert.Equal(w.Dino.maxHealth - w.Dino.headDamage, w.Dino.currentHealth);
        Assert.True(w.Dino.AnimNew!.Enabled);
        // The shot outlives the bullet: the flag stays up and its camera stays alive, so the hit
        // can still be watched.
        Assert.True(BulletCameraShot.ActionBullet);
        Assert.False(camera.IsDestroyed);

        // The score and kill counters are read a few frames after the hit, to let the death run
        // its course.
        w.Host.RunFrames(10);
        // the bullet camera always brings the head's damage, yet a body hit still dies the body's death
        Assert.Equal(points, w.Hunt.Score);
        Assert.Equal(head ? 0 : 1, HuntState.BodyShots);
        Assert.Equal(head ? 1 : 0, HuntState.HeadShots);
        Assert.Equal(1, HuntState.AnimalKilled);

        // two seconds of (by now normal) time later the play mask is back and the bullet's camera gone
        w.Host.RunFrames(150);
        // By now 160 frames, about 2.7 seconds, have passed since the hit.
        Assert.NotEqual(BulletCameraWorld.HiddenMask, w.Eye.CullingMask);
        Assert.True(camera.IsDestroyed);
    }

    [Fact]
    public void ABushOnTheWayDoesNotStopTheBullet()
    {
        var w = new BulletCameraWorld();
        var bush = new SceneObject("Bush");
        // Halfway between eye and dinosaur, but with the eye's height put back: the dinosaur's
        // position is at its feet, so the plain midpoint would lie below the bullet's line.
        bush.Transform.Position = Vector3.Lerp(w.Eye.Transform.Position, w.Dino.Transform.Position, 0.5f) with { Y = w.Eye.Transform.Position.Y };
        bush.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 1f);
        w.Fire(w.Dino.SceneObject);
        w.Host.RunFrame();
        int frames = 0;
        while (w.Bullet != null && frames < 600) { w.Host.RunFrame(); frames++; }
        Assert.True(w.Bullet == null, "the bullet never met the dinosaur");
        Assert.False(bush.IsDestroyed);
        // Together with the intact bush, this shows the bullet went on to the dinosaur and did not
        // end at the obstacle.
        Assert.True(w.Dino.bodyShot);
    }

    [Fact]
    public void TheHookIsClearedWithTheLauncher()
    {
        var w = new BulletCameraWorld();
        Assert.NotNull(WeaponBehaviour.BulletCameraLaunch);
        // The hook is static and would outlive the launcher, so removing the launcher has to clear
        // it. The frame lets the destruction take effect.
        w.Launcher.SceneObject.Destroy();
        w.Host.RunFrame();
        Assert.Null(WeaponBehaviour.BulletCameraLaunch);
    }

    [Fact]
    public void TheBulletModelSpinsAboutItsLength()
    {
        var w = new BulletCameraWorld();
        w.Fire(w.Dino.SceneObject);
        // The first frame launches the bullet and the second has it in flight before the rotation
        // is sampled.
        w.Host.RunFrames(2);
        Transform model = w.Bullet!.Bullet!.Transform;
        Vector3 along = model.Forward;
        Quaternion before = model.LocalRotation;
        w.Host.RunFrame();
        Assert.NotEqual(before, model.LocalRotation);
        // A dot product of 0.999 allows about 2.6 degrees between the two directions, so the
        // rotation may change only as a turn about the model's forward axis.
        Assert.True(Vector3.Dot(along, model.Forward) > 0.999f, "the spin tipped the bullet off its line");
    }
}
