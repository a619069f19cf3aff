/*
 * Checks how SoundSystem turns distance, direction and volume settings into the volume and pan of
 * a source. The first tests call the static gain and pan functions with plain numbers; the later
 * ones run Mix on live sources, where falloff, spatial blend, listener and the volume settings act
 * together. Most of those share the scene built by World, whose distances are picked so that the
 * results are round numbers. The two allocation tests warm the code up before they read the
 * thread's byte counter, because compiling a method on its first call would otherwise spoil the
 * count.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Sound;

public class SoundMixTests
{
    /// <summary>
    /// The range is 2 to 20 in each row, so Linear at 11 gives (20 − 11) / 18 = 0.5. For Inverse,
    /// subtracting 2/20 and dividing by what is left brings a 2/distance curve to exactly 0 at the
    /// maximum while keeping 1 at the minimum.
    /// </summary>
    [Theory]
    [InlineData(Falloff.Linear, 0f, 1f)]
    [InlineData(Falloff.Linear, 2f, 1f)]     // at the minimum distance: full
    [InlineData(Falloff.Linear, 11f, 0.5f)]
    [InlineData(Falloff.Linear, 20f, 0f)]    // at the maximum: silent
    [InlineData(Falloff.Linear, 100f, 0f)]
    [InlineData(Falloff.Inverse, 2f, 1f)]
    [InlineData(Falloff.Inverse, 4f, 0.4444444f)] // (2/4 − 2/20) / (1 − 2/20)
    [InlineData(Falloff.Inverse, 20f, 0f)]
    public void VolumeFallsFromFullAtTheMinimumToSilenceAtTheMaximum(Falloff falloff, float distance, float expected)
    {
        Assert.Equal(expected, SoundSystem.DistanceGain(distance, 2f, 20f, falloff), 5);
    }

    [Fact]
    public void TheInverseFalloffDropsFasterNearThanFar()
    {
        // From 3 to 4 the gain drops by (2/3 − 2/4) / 0.9, about 0.185; from 15 to 16 by (2/15 −
        // 2/16) / 0.9, about 0.009. That is twenty times less, well past the factor of five asked
        // for, while a linear falloff would give two equal steps.
        float near = SoundSystem.DistanceGain(3f, 2f, 20f, Falloff.Inverse) - SoundSystem.DistanceGain(4f, 2f, 20f, Falloff.Inverse);
        float far = SoundSystem.DistanceGain(15f, 2f, 20f, Falloff.Inverse) - SoundSystem.DistanceGain(16f, 2f, 20f, Falloff.Inverse);
        Assert.True(near > far * 5f);
    }

    /// <summary>
    /// The expected pan is the sideways part of the unit direction to the sound, in the listener's
    /// own frame: (5, 0, 5) gives 5 / √50 = 0.70711. Ahead and behind both give 0, so pan alone
    /// cannot tell them apart.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, 1f)]     // to the right (+X) of a listener looking along +Z
    [InlineData(0f, -10f, 0f, 0f, -1f)]
    [InlineData(0f, 5f, 0f, 5f, 0.70711f)] // ahead and to the right: partly right
    [InlineData(0f, 0f, 0f, 10f, 0f)]     // straight ahead
    [InlineData(0f, 0f, 0f, -10f, 0f)]    // behind
    [InlineData(90f, 0f, 0f, 10f, -1f)]   // the listener turned right: a sound ahead is now on the left
    [InlineData(180f, 5f, 0f, 0f, -1f)]   // turned round: the world's right is the listener's left
    public void PanTellsWhichSideASoundIsOn(float listenerYaw, float x, float y, float z, float expected)
    {
        float pan = SoundSystem.Pan(Vector3.Zero, Maths.Euler(0f, listenerYaw, 0f), new Vector3(x, y, z));
        Assert.Equal(expected, pan, 4);
    }

    /// <summary>
    /// The listener is found by its tag, not handed to the sound system. The source stands 11 units
    /// to its right, so at full spatial blend Mix gives a gain of 0.5 and a pan of 1; the tests
    /// below rely on both numbers.
    /// </summary>
    private static (HeadlessHost host, SoundSystem sound, SoundSource source, Transform ear) World()
    {
        var host = new HeadlessHost();
        var ear = new SceneObject("Camera") { Tag = SoundSystem.ListenerTag };
        var source = new SceneObject("Roar").AddComponent<SoundSource>();
        source.MinDistance = 2f;
        source.MaxDistance = 20f;
        source.Falloff = Falloff.Linear;
        source.Transform.Position = new Vector3(11f, 0f, 0f);
        return (host, host.Runtime.GetSystem<SoundSystem>(), source, ear.Transform);
    }

    /// <summary>
    /// Blend moves the volume from 1 towards the distance gain of 0.5, and the pan from 0 towards
    /// 1: at 0.5 the volume is (1 + 0.5) / 2 = 0.75 and the pan 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0.5f, 0.75f, 0.5f)]
    [InlineData(0f, 1f, 0f)]
    public void SpatialBlendMixesTheWorldPlacementIn(float blend, float volume, float pan)
    {
        var (_, sound, source, _) = World();
        source.SpatialBlend = blend;
        sound.Mix(source, out float v, out float p);
        Assert.Equal(volume, v, 4);
        Assert.Equal(pan, p, 4);
    }

    [Fact]
    public void WithoutAListenerEverySoundIsFlat()
    {
        var (_, sound, source, ear) = World();
        // No frame runs between destroying the listener and mixing, so the result must change at
        // once. Even at full blend it then equals that of blend 0.
        ear.SceneObject.Destroy();
        source.SpatialBlend = 1f;
        sound.Mix(source, out float v, out float p);
        Assert.Equal((1f, 0f), (v, p));
    }

    [Fact]
    public void TheOverallVolumeScalesAllButTheSourcesThatIgnoreIt()
    {
        var (_, sound, source, _) = World();
        var music = new SceneObject("Music").AddComponent<SoundSource>();
        music.IgnoreOverallVolume = true;
        music.Volume = 0.8f;
        sound.OverallVolume = 0.25f;
        sound.Mix(source, out float v, out _);
        sound.Mix(music, out float m, out _);
        // This also rests on a new source being flat: World leaves SpatialBlend alone, and at full
        // blend the distance would halve the result to 0.125.
        Assert.Equal(0.25f, v, 5);
        Assert.Equal(0.8f, m, 5);
        sound.OverallVolume = 7f;
        Assert.Equal(1f, sound.OverallVolume);
        // The value is already 1 here, so the check holds whether NaN is ignored or replaced by 1;
        // what it rules out is NaN being stored and spreading into each mixed volume.
        sound.OverallVolume = float.NaN;
        Assert.Equal(1f, sound.OverallVolume);
    }

    [Fact]
    public void ASourcesFirstSoundsAllocateNothing()
    {
        var (host, _, source, _) = World();
        var clip = new SoundClip("growl", new float[4000], 1, 8000);
        source.Clip = clip;
        source.Play(); // the first call compiles
        // This source has not played before the count starts, so whatever it needs for its first
        // voices must exist by then. The clip lasts 4000 / 8000 = 0.5 s and is still playing at
        // the end.
        var creature = new SceneObject("Creature").AddComponent<SoundSource>();
        creature.Clip = clip;
        host.RunFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        creature.Play();
        creature.PlayOnce(clip, 0.5f);
        creature.PlayOnce(clip, 0.5f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(creature.IsPlaying);
    }

    [Fact]
    public void PlayingSoundsAllocateNothingFrameToFrame()
    {
        var (host, _, source, ear) = World();
        var clip = new SoundClip("step", new float[4000], 1, 8000);
        source.Clip = clip;
        source.Loop = true;
        source.Play();
        host.RunFrames(100);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // The warm-up frames played no one-shot, so the first of these thirty is measured too.
            // Moving the listener each frame keeps the distance changing, from 11 down to about 8.
            if (i % 10 == 0) source.PlayOnce(clip, 0.5f);
            ear.Position = new Vector3(i * 0.01f, 0f, 0f);
            host.RunFrame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(source.IsPlaying);
    }

    /// <summary>
    /// No listener exists in this test, so distance plays no part and the result is the product of
    /// the volumes that apply: 0.5 × 0.8 = 0.4 for an ordinary source.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 0.8f, 0.4f)]  // every other sound: the overall volume, then the master
    [InlineData(true, 0.5f, 0.8f, 0.8f)]   // the music ignores the overall volume, not the master
    [InlineData(true, 0.5f, 0f, 0f)]
    public void TheMasterVolumeTurnsDownEverySoundTheMusicToo(bool ignoresOverall, float overall, float master, float expected)
    {
        var host = new HeadlessHost();
        SoundSystem sound = host.Runtime.GetSystem<SoundSystem>();
        var source = new SceneObject("Music").AddComponent<SoundSource>();
        source.IgnoreOverallVolume = ignoresOverall;
        sound.OverallVolume = overall;
        sound.MasterVolume = master;
        sound.Mix(source, out float volume, out _);
        Assert.Equal(expected, volume, 5);
    }
}
