using System.Numerics;
using Quarry.Engine;
using Quarry.Game.Catalogue;
using Quarry.Game.Creatures;
using Quarry.Game.Kit;
using Quarry.Game.Play;
using Quarry.Game.Shooting;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// While another camera's picture fills the screen (a beast's death camera, the bullet camera) the player can
/// neither see what bites nor answer it: nothing that lands on them hurts, flashes red or is captioned. Once
/// the player's own view is back, harm lands again.
/// </summary>
[Collection(HuntCollection.Name)]
public sealed class HarmUnderAnotherCameraTests : IDisposable
{
    /// <summary>Whatever bites: the bite itself is the creatures' own.</summary>
    private sealed class Biter : Behaviour;

    private readonly HuntFixture _hunt = new([new TestLevel(RoamPoints: true)]);
    private readonly Biter _biter;
    private readonly RenderWorld _render;
    private int _biteCues;

    public HarmUnderAnotherCameraTests()
    {
        // ground under the player's start, so the player and the beasts stand where they were put
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        Assert.True(_hunt.StartHunt());
        _hunt.Host.RunFrames(2);
        _hunt.Runtime.GetSystem<HuntEvents>().SoundHeard += cue => _biteCues += cue.Kind == SoundCueKind.Bite ? 1 : 0;
        _biter = new SceneObject("Biter").AddComponent<Biter>();
        _render = _hunt.Runtime.GetSystem<RenderWorld>();
        Assert.Same(_hunt.Player.mainCamera, _render.ScreenCamera);
    }

    public void Dispose() => _hunt.Dispose();

    private Vector3 Eye => _hunt.Player.mainCamera!.Transform.Position;

    private AttackingBeastAI Beast(Vector3 at) =>
        SceneObject.Copy(CreatureTemplates.BeastDinosaur(GameCatalogue.FindSpecies("T-Rex")!), at, Quaternion.Identity).GetComponent<AttackingBeastAI>()!;

    public static TheoryData<string, string> HitsAndCameras
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (string hit in new[] { "a dinosaur's bite", "a beast's chewing", "a poacher's round" })
                foreach (string camera in new[] { "a beast's death camera", "the bullet camera" })
                    data.Add(hit, camera);
            return data;
        }
    }

    /// <summary>Lands <paramref name="hit"/> on the player: what it would take at the hunt's difficulty, and in how many bites.</summary>
    private (float Taken, int Bites) Land(string hit)
    {
        switch (hit)
        {
            case "a dinosaur's bite":
                CreatureCommon.Bite(_biter, 40f);
                return (40f, 1);
            case "a beast's chewing":
                const int frames = 30;
                float chewed = 0f;
                // a beast's jaws close on every frame it stands close
                for (int frame = 0; frame < frames; frame++)
                {
                    float bite = AttackingBeastAI.BiteDamagePerSecond * _hunt.Runtime.Clock.DeltaTime;
                    CreatureCommon.Bite(_biter, bite);
                    chewed += bite;
                    _hunt.Host.RunFrame();
                }
                return (chewed, frames);
            default:
                // a person's round hurts through the kit, not as a bite
                _hunt.Player.ApplyDamage(25f);
                return (25f, 0);
        }
    }

    /// <summary>Puts <paramref name="camera"/> on the screen; the returned action takes it off as the game does.</summary>
    private Action Show(string camera)
    {
        if (camera == "a beast's death camera")
        {
            // a beast far off, brought down: its camera watches the fall for 4 seconds
            AttackingBeastAI fallen = Beast(Eye + new Vector3(0f, -1.6f, 80f));
            _hunt.Host.RunFrame();
            fallen.HeadDeath();
            _hunt.Host.RunFrame();
            Assert.Same(fallen.AnimalCam, _render.ScreenCamera);
            return () => Assert.True(_hunt.Host.RunUntil(() => _render.ScreenCamera == _hunt.Player.mainCamera, 60 * 6), "the death camera never gave the view back");
        }
        // the bullet in flight, its camera riding it; the strike takes the camera away
        SceneObject bullet = SceneObject.Copy(BulletTemplate.Build(), Eye + new Vector3(0f, 0f, 50f), Quaternion.Identity);
        _hunt.Host.RunFrame();
        Assert.NotSame(_hunt.Player.mainCamera, _render.ScreenCamera);
        return () =>
        {
            bullet.Destroy();
            _hunt.Host.RunFrame();
            Assert.Same(_hunt.Player.mainCamera, _render.ScreenCamera);
        };
    }

    private bool RedFlash
    {
        get
        {
            _hunt.Host.RunFrame();
            return _hunt.Player.painFlash!.SceneObject.ActiveSelf;
        }
    }

    [Theory]
    [MemberData(nameof(HitsAndCameras))]
    public void Under_another_camera_a_hit_does_nothing_and_with_the_players_view_back_it_lands(string hit, string camera)
    {
        PlayerCharacter player = _hunt.Player;
        float full = player.hitPoints;
        Action giveViewBack = Show(camera);

        Land(hit);
        Assert.Equal(full, player.hitPoints);
        Assert.Equal(0, _biteCues);
        Assert.False(RedFlash, "a red flash for a hit that did not land");

        giveViewBack();
        (float taken, int bites) = Land(hit);
        Assert.Equal(full - taken, player.hitPoints, 3);
        Assert.Equal(bites, _biteCues);
        Assert.True(RedFlash, "no red flash for a hit that landed");
        Assert.Equal(full - taken, _hunt.Gm.HealthSlider!.Value, 3);
    }

    [Fact]
    public void A_beast_chewing_through_another_beasts_fall_starts_to_hurt_when_the_fall_is_over()
    {
        PlayerCharacter player = _hunt.Player;
        float full = player.hitPoints;
        Vector3 feet = player.Transform.Position;
        // one beast at the player's side, facing them: it charges and bites at once; another farther off
        AttackingBeastAI chewer = Beast(feet + new Vector3(1f, 0f, 0f));
        AttackingBeastAI fallen = Beast(feet + new Vector3(0f, 0f, 25f));
        fallen.Enabled = false;
        _hunt.Host.RunFrame();
        Assert.True(player.hitPoints < full, "the beast at the player's side does not bite");

        // the player brings the far one down: while its camera is on, the near one's jaws take nothing
        fallen.HeadDeath();
        _hunt.Host.RunFrame();
        Assert.Same(fallen.AnimalCam, _render.ScreenCamera);
        float before = player.hitPoints;
        int cues = _biteCues;
        Assert.True(_hunt.Host.RunUntil(() => _render.ScreenCamera == player.mainCamera || player.hitPoints != before, 60 * 6));
        Assert.Equal(before, player.hitPoints);
        Assert.Equal(cues, _biteCues);
        Assert.True(chewer.Enabled && chewer.PlayerDistance <= chewer.biteDistance, $"the near beast stopped chewing during the fall");

        // the fall is over, the view is the player's: the chewing hurts again, frame by frame
        _hunt.Host.RunFrames(10);
        Assert.True(player.hitPoints < before, "the chewing did not hurt once the player's view was back");
        Assert.True(_biteCues > cues);
    }
}
