using Quarry.Engine;
using Quarry.Game.Kit;

namespace Quarry.Game.Tests.Kit;

/// <summary>The red flash of a hit: as strong as the damage of late, gone soon after the hits stop.</summary>
[Collection(KitCollection.Name)]
public class PainFlashTests
{
    private const float Frame = 1f / 60f, Health = 100f;

    public static TheoryData<string, float, float, float, float, float, float, float> Fire => new()
    {
        // what hits: hit points a hit, hits a second (0: one hit), seconds of it; the red's opacity at its
        // strongest between these two, its mean over the second half of the fire at most, and the seconds
        // after the last hit within which it is gone
        { "a poacher's graze", 7f, 0f, 0f, 0.14f, 0.16f, 1f, 1.3f },
        { "a raptor's bite", 6f, 0f, 0f, 0.12f, 0.14f, 1f, 1.3f },
        { "a T-Rex's bite", 14f, 0f, 0f, 0.28f, 0.32f, 1f, 1.5f },
        { "a heavy blow", 20f, 0f, 0f, 0.4f, 0.45f, 1f, 1.6f },
        // no redder than a heavy blow, and gone as soon
        { "a blow of more than half the health", 60f, 0f, 0f, 0.4f, 0.45f, 1f, 1.6f },
        // rounds landing more often than a clearing of poachers manages: a light pulse each time
        { "a poacher's round a second", 7f, 1f, 8f, 0.14f, 0.17f, 0.06f, 1.3f },
        { "two rounds a second", 7f, 2f, 8f, 0.14f, 0.21f, 0.11f, 1.4f },
        // more than a third of the health a second: the player is close to death and the red says so, still
        // short of a full flash
        { "five rounds a second", 7f, 5f, 8f, 0.25f, 0.36f, 0.27f, 1.6f },
        // a beast's jaws take a little every frame: a steady light tint, not nothing
        { "a beast's bite, 24 a second", 24f * Frame, 60f, 4f, 0.15f, 0.19f, 0.19f, 1.4f },
    };

    [Theory]
    [MemberData(nameof(Fire))]
    public void The_flash_follows_the_damage_and_never_covers_the_screen_for_long(string what, float hit, float perSecond,
        float seconds, float strongestAtLeast, float strongestAtMost, float meanAtMost, float goneWithin)
    {
        var flash = new PainFlash();
        int frames = perSecond > 0f ? (int)MathF.Round(seconds / Frame) : 1;
        int every = perSecond > 0f ? Math.Max(1, (int)MathF.Round(1f / (perSecond * Frame))) : 1;
        float strongest = 0f, sum = 0f;
        int counted = 0;
        for (int f = 0; f < frames; f++)
        {
            if (f % every == 0) flash.Hit(hit, Health);
            flash.Fade(Frame);
            strongest = MathF.Max(strongest, flash.Alpha);
            if (f < frames / 2) continue;
            sum += flash.Alpha;
            counted++;
        }
        float afterLast = (frames - 1) % every * Frame;
        float gone = afterLast;
        while (flash.Showing && gone < 10f)
        {
            flash.Fade(Frame);
            gone += Frame;
        }

        Assert.InRange(strongest, strongestAtLeast, strongestAtMost);
        Assert.True(sum / counted <= meanAtMost, $"{what}: the red's mean opacity was {sum / counted:0.000}");
        Assert.True(gone <= goneWithin, $"{what}: the flash lasted {gone:0.00} s after the last hit");
        Assert.Equal(0f, flash.Alpha);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_hit_of_no_damage_or_of_nonsense_shows_nothing(float hit)
    {
        var flash = new PainFlash();
        flash.Hit(hit, Health);
        Assert.False(flash.Showing);
        Assert.Equal(0f, flash.Alpha);
    }

    [Fact]
    public void The_flash_fades_in_game_time_whatever_the_frame_rate()
    {
        PainFlash slow = new(), fast = new();
        slow.Hit(14f, Health);
        fast.Hit(14f, Health);
        for (int i = 0; i < 15; i++) slow.Fade(1f / 30f);
        for (int i = 0; i < 72; i++) fast.Fade(1f / 144f);
        Assert.Equal(slow.Alpha, fast.Alpha, 4);
        // and no time, no fading: a paused hunt keeps its flash as it was
        float held = slow.Alpha;
        slow.Fade(0f);
        Assert.Equal(held, slow.Alpha);
    }

    [Fact]
    public void The_players_red_screen_is_light_for_a_graze_strong_for_a_bite_and_gone_soon_after()
    {
        var world = new KitWorld();
        PlayerCharacter player = world.Character;
        Image red = player.painFlash!;

        player.ApplyDamage(7f);
        world.Host.RunFrame();
        Assert.True(red.SceneObject.ActiveInHierarchy);
        float graze = red.Colour.A;
        world.Host.RunFrames(120);
        Assert.False(red.SceneObject.ActiveInHierarchy);

        player.ApplyDamage(16f);
        world.Host.RunFrame();
        float bite = red.Colour.A;
        Assert.InRange(graze, 0.1f, 0.2f);
        Assert.InRange(bite, 0.3f, PainFlash.FullAlpha);
        Assert.Equal(77f, player.hitPoints);

        // the hunt paused: the flash holds; played on, it is gone within two seconds
        world.Runtime.Clock.TimeScale = 0f;
        world.Host.RunFrames(120);
        Assert.Equal(bite, red.Colour.A, 2);
        world.Runtime.Clock.TimeScale = 1f;
        world.Host.RunFrames(120);
        Assert.False(red.SceneObject.ActiveInHierarchy);
    }
}
