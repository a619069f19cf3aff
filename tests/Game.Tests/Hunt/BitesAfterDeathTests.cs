using Quarry.Engine;
using Quarry.Game.Creatures;
using Quarry.Game.Hunt;
using Quarry.Game.Kit;
using Quarry.Game.Play;

namespace Quarry.Game.Tests.Hunt;

/// <summary>
/// The player's death is one death: from the fatal bite on, through the revive offer and the fall, whatever
/// still bites (another dinosaur, a beast's continuous bite, a poacher's round) takes nothing and tells nothing,
/// and the hunt ends as it would have; a revive gives the health back and bites land again.
/// </summary>
[Collection(HuntCollection.Name)]
public sealed class BitesAfterDeathTests : IDisposable
{
    /// <summary>Whatever bites: the bite itself is the creatures' own.</summary>
    private sealed class Biter : Behaviour;

    private const float FatalBite = 99.5f, LeftAfterIt = 0.5f;

    private readonly HuntFixture _hunt = new([new TestLevel()]);
    private readonly Biter _biter;
    private int _healthGoneTold;
    private int _biteCues;

    public BitesAfterDeathTests()
    {
        Assert.True(_hunt.StartHunt());
        _hunt.Host.RunFrames(2);
        _hunt.Runtime.GetSystem<KitEvents>().HealthGone += _ => _healthGoneTold++;
        _hunt.Runtime.GetSystem<HuntEvents>().SoundHeard += cue => _biteCues += cue.Kind == SoundCueKind.Bite ? 1 : 0;
        _biter = new SceneObject("Biter").AddComponent<Biter>();
    }

    public void Dispose() => _hunt.Dispose();

    private void Bite(float damage) => CreatureCommon.Bite(_biter, damage);

    public static TheoryData<string> LateHits => new()
    {
        "a bite in the frame of the fatal one",   // the health bar still shows the health of before
        "a bite under the offer",
        "a beast's bite under the offer",         // a beast bites on every frame it stands close
        "a poacher's round under the offer",      // a person's shot hurts the player through the kit, not as a bite
        "a bite during the fall",                 // the offer declined: the player is falling
    };

    [Theory]
    [MemberData(nameof(LateHits))]
    public void After_the_fatal_bite_nothing_lands_and_the_hunt_ends_as_it_would_have(string late)
    {
        GameManager gm = _hunt.Gm;
        Bite(FatalBite);
        Assert.Equal(LeftAfterIt, _hunt.Player.hitPoints, 4);
        if (late != "a bite in the frame of the fatal one") _hunt.Host.RunFrames(2);
        if (late == "a bite during the fall")
        {
            gm.SkipRewardPanel();
            _hunt.Host.RunFrame();
            Assert.True(_hunt.Player.isDead);
        }

        switch (late)
        {
            case "a beast's bite under the offer":
                for (int frame = 0; frame < 60; frame++)
                {
                    Bite(AttackingBeastAI.BiteDamagePerSecond * _hunt.Runtime.Clock.DeltaTime);
                    _hunt.Host.RunFrame();
                }
                break;
            case "a poacher's round under the offer":
                _hunt.Player.ApplyDamage(25f);
                break;
            default:
                Bite(40f);
                break;
        }
        _hunt.Host.RunFrame();

        Assert.Equal(LeftAfterIt, _hunt.Player.hitPoints, 4);
        Assert.Equal(1, _healthGoneTold);
        Assert.Equal(1, _biteCues);
        Assert.Equal(LeftAfterIt, gm.HealthSlider!.Value, 4);
        if (late != "a bite during the fall") Assert.True(_hunt.Active(gm.revivePanel), "the revive offer did not come up");

        // nobody answers the offer (or it was declined): the fall, then the game over, once
        Assert.True(_hunt.Host.RunUntil(() => _hunt.Active(gm.GameOverPanel), 60 * 20), "the death ended in no game over");
        Assert.True(_hunt.Player.isDead);
        Assert.False(_hunt.Active(gm.revivePanel));
        Assert.Equal(1, _healthGoneTold);
    }

    [Fact]
    public void After_a_revive_bites_land_again_and_a_second_fatal_bite_is_again_one_death()
    {
        GameManager gm = _hunt.Gm;
        Bite(FatalBite);
        _hunt.Host.RunFrames(2);
        Bite(40f);
        Assert.Equal(LeftAfterIt, _hunt.Player.hitPoints, 4);

        gm.GiveExtraChanceByWatchingAD();
        _hunt.Host.RunFrame();
        Bite(10f);
        Assert.Equal(_hunt.Player.maxHitPoints - 10f, _hunt.Player.hitPoints, 4);
        Assert.Equal(2, _biteCues);
        _hunt.Host.RunFrame();
        Assert.Equal(_hunt.Player.maxHitPoints - 10f, gm.HealthSlider!.Value, 4);

        // the extra chance is used: the next fatal bite brings the fall at once, and nothing lands after it either
        Bite(_hunt.Player.hitPoints - LeftAfterIt);
        Assert.Equal(2, _healthGoneTold);
        _hunt.Host.RunFrame();
        Assert.True(_hunt.Player.isDead);
        Bite(40f);
        _hunt.Player.ApplyDamage(25f);
        Assert.Equal(LeftAfterIt, _hunt.Player.hitPoints, 4);
        Assert.Equal(2, _healthGoneTold);
        Assert.Equal(3, _biteCues);
        Assert.True(_hunt.Host.RunUntil(() => _hunt.Active(gm.GameOverPanel), 60 * 10), "the second death ended in no game over");
    }
}
