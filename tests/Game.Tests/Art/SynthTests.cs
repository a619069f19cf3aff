/*
 * Checks the synthesised sounds through their sample data, with no audio device involved. Most
 * tests fetch a shared clip from Synth, copy channel 0 into an array with Samples, and compare
 * loudness between stretches of it with Rms. Synth.Make is called directly where a newly built
 * clip is needed.
 */
using Quarry.Engine;
using Quarry.Game.Art;

namespace Quarry.Game.Tests.Art;

public class SynthTests
{
    /// <summary>
    /// InRange includes both bounds. A new SynthSound member gets no length check until it has a
    /// row here, whereas All picks it up by itself.
    /// </summary>
    public static TheoryData<SynthSound, float, float> Lengths => new()
    {
        // sound, shortest and longest acceptable length in seconds
        { SynthSound.Click, 0.02f, 0.1f },
        { SynthSound.Pistol, 0.2f, 0.6f },
        { SynthSound.Shotgun, 0.4f, 1f },
        { SynthSound.Rifle, 0.25f, 0.7f },
        { SynthSound.Sniper, 0.7f, 1.6f },
        { SynthSound.Bow, 0.3f, 1f },
        { SynthSound.Roar, 1.2f, 3f },
        { SynthSound.Footstep, 0.08f, 0.3f },
        { SynthSound.Music, 6f, 20f },
    };

    private static float[] Samples(SoundClip clip)
    {
        var s = new float[clip.Frames];
        for (int i = 0; i < s.Length; i++) s[i] = clip.Sample(i, 0);
        return s;
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v * v;
        // The divisor is at least 1, so an empty span gives 0 rather than NaN.
        return (float)Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void EverySoundHasItsLengthAPeakJustBelowFullScaleAndIsNotSilent(SynthSound sound, float shortest, float longest)
    {
        SoundClip clip = Synth.Get(sound);
        Assert.Equal(Synth.SampleRate, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, shortest, longest);
        float[] s = Samples(clip);
        float peak = s.Max(MathF.Abs);
        Assert.InRange(peak, Synth.Peak - 0.01f, 1f);
        // Max over floats passes over NaN while other numbers are present, so the peak check alone
        // would not notice one.
        Assert.All(s, v => Assert.False(float.IsNaN(v)));
        Assert.True(Rms(s) > 0.03f, $"{sound} is nearly silent: RMS {Rms(s)}");
    }

    public static TheoryData<SynthSound> All => new(Enum.GetValues<SynthSound>());

    [Theory]
    [MemberData(nameof(All))]
    public void EverySoundComesOutTheSameEveryTime(SynthSound sound)
    {
        // Make is used because Get hands out one shared clip, which would only be compared with
        // itself.
        Assert.Equal(Synth.Make(sound).Pcm16.ToArray(), Synth.Make(sound).Pcm16.ToArray());
    }

    [Fact]
    public void SoundsAreMadeOnceAndShared()
    {
        Assert.Same(Synth.Roar, Synth.Get(SynthSound.Roar));
        Assert.NotSame(Synth.Roar, Synth.Make(SynthSound.Roar));
    }

    [Fact]
    public void TheGunsSoundDifferent()
    {
        var guns = new[] { SynthSound.Pistol, SynthSound.Shotgun, SynthSound.Rifle, SynthSound.Sniper };
        for (int a = 0; a < guns.Length; a++)
            for (int b = a + 1; b < guns.Length; b++)
                Assert.NotEqual(Synth.Get(guns[a]).Pcm16.ToArray(), Synth.Get(guns[b]).Pcm16.ToArray());
    }

    [Theory]
    [InlineData(SynthSound.Pistol)]
    [InlineData(SynthSound.Shotgun)]
    [InlineData(SynthSound.Footstep)]
    [InlineData(SynthSound.Click)]
    public void ShortHitsStartLoudAndDieAway(SynthSound sound)
    {
        float[] s = Samples(Synth.Get(sound));
        int tenth = s.Length / 10;
        // The first fifth must have over four times the RMS of the last tenth.
        Assert.True(Rms(s.AsSpan(0, tenth * 2)) > 4f * Rms(s.AsSpan(s.Length - tenth)), $"{sound} does not decay");
    }

    [Fact]
    public void TheRoarSwellsRatherThanStartingAtFullStrength()
    {
        float[] s = Samples(Synth.Roar);
        int step = s.Length / 20;
        // This compares the first fortieth of the roar with the stretch from 20% to 25%.
        Assert.True(Rms(s.AsSpan(0, step / 2)) < Rms(s.AsSpan(step * 4, step)));
    }

    [Fact]
    public void TheMusicLoopsWithoutAClick()
    {
        float[] s = Samples(Synth.Music);
        // the end meets the beginning: both ends are near silence, so the join cannot jump
        float edge = Synth.Peak * 0.05f;
        Assert.InRange(MathF.Abs(s[^1]), 0f, edge);
        Assert.InRange(MathF.Abs(s[0]), 0f, edge);
        // Ends of opposite sign could each pass alone yet lie almost two edges apart, so the jump
        // is bounded too.
        Assert.InRange(MathF.Abs(s[^1] - s[0]), 0f, edge);
    }
}
