/*
 * Checks the life of a source's voices: when a clip starts, how long it lasts, how one-shots layer
 * over it, and what stops it or keeps it from starting. Make gives each test its own host with a
 * fixed frame length and one source holding a silent clip, so time passes only when a test runs
 * frames. Most timing tests look at the frame before the expected end and at the end itself, which
 * pins the length to a single frame. The last tests cover SoundClip itself: what it refuses and
 * how it reads samples.
 */
using System.Numerics;

namespace Quarry.Engine.Tests.Sound;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other, which matters here because
/// Log.Written is static and would also carry errors from other tests.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public class SoundSourceTests
{
    // frames of 1/64 s add up exactly, so the frame a clip ends on is known
    private const float Frame = 1f / 64f;

    /// <summary>
    /// One channel, so samples and frames are the same count: 0.5 s at 8000 gives 4000. The cast
    /// drops any fraction, so a length that is no whole number of samples would come out slightly
    /// short.
    /// </summary>
    private static SoundClip Clip(float seconds, string name = "tone", int rate = 8000) =>
        new(name, new float[(int)(seconds * rate)], 1, rate);

    private static (HeadlessHost host, SoundSource source) Make(float clipSeconds = 0.5f)
    {
        var host = new HeadlessHost(frameSeconds: Frame);
        var source = new SceneObject("Speaker").AddComponent<SoundSource>();
        source.Clip = Clip(clipSeconds);
        return (host, source);
    }

    [Fact]
    public void AClipPlaysForItsLengthOfRealTimeThenStops()
    {
        var (host, source) = Make(0.5f);
        source.Play();
        Assert.True(source.IsPlaying);
        host.RunFrames(31);
        Assert.True(source.IsPlaying);
        Assert.Equal(31 * Frame, source.Time, 4);
        host.RunFrame(); // 32 frames of 1/64 s: half a second
        Assert.False(source.IsPlaying);
        // A finished clip reports time 0, not the half second it reached.
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void TheClockSlowingDoesNotSlowTheSound()
    {
        var (host, source) = Make(0.5f);
        host.Runtime.Clock.TimeScale = 0f; // a paused game still hears its menus
        source.Play();
        // Counted in scaled time, these frames would add up to nothing and the clip would still be
        // playing.
        host.RunFrames(32);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The length is divided by the pitch: 0.5 s at pitch 2 is 0.25 s, or 16 frames; at pitch 0.5
    /// it is 1 s, or 64 frames.
    /// </summary>
    [Theory]
    [InlineData(2f, 16)]
    [InlineData(0.5f, 64)]
    public void PitchChangesHowLongAClipLasts(float pitch, int frames)
    {
        var (host, source) = Make(0.5f);
        source.Pitch = pitch;
        source.Play();
        host.RunFrames(frames - 1);
        Assert.True(source.IsPlaying);
        host.RunFrame();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void ALoopingClipGoesRoundUntilStopped()
    {
        var (host, source) = Make(0.25f);
        source.Loop = true;
        source.Play();
        host.RunFrames(40); // 0.625 s: two and a half times round
        Assert.True(source.IsPlaying);
        // 0.625 − 2 × 0.25 = 0.125: the time is the place within the current round, not the total
        // played.
        Assert.Equal(0.125f, source.Time, 4);
        source.Stop();
        Assert.False(source.IsPlaying);
        host.RunFrame();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayingAgainStartsFromTheBeginning()
    {
        var (host, source) = Make(0.5f);
        source.Play();
        host.RunFrames(20);
        source.Play();
        Assert.Equal(0f, source.Time);
        Assert.Equal(1, source.VoiceCount);
        // 51 frames after the first Play, well past the clip's 32, so it can only still be playing
        // if the second Play really began again.
        host.RunFrames(31);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void OneShotsLayerOverTheClipAndEndOnTheirOwn()
    {
        var (host, source) = Make(1f);
        SoundClip shot = Clip(0.25f, "shot");
        source.Play();
        host.RunFrames(8);
        source.PlayOnce(shot, 0.5f);
        source.PlayOnce(shot);
        Assert.Equal(3, source.VoiceCount);
        // Voice 0 is the clip and the shots follow in the order played, so index 1 is the one at
        // half volume. Serials tell apart two voices that play the same clip.
        SoundVoice first = source.GetVoice(1);
        Assert.False(first.IsMain);
        Assert.Equal(0.5f, first.Volume);
        Assert.NotEqual(first.Serial, source.GetVoice(2).Serial);
        host.RunFrames(16); // the shots' quarter second
        Assert.Equal(1, source.VoiceCount);
        Assert.Equal(24 * Frame, source.Time, 4); // the clip went on under them
        source.Stop();
        source.PlayOnce(shot);
        Assert.True(source.IsPlaying); // a one-shot alone counts as playing
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void TooManyOneShotsPushOutTheOldest()
    {
        var (host, source) = Make();
        SoundClip shot = Clip(1f, "shot");
        // Play is not called and no frame runs, so the voices are one-shots only and none ends by
        // itself. Serials count from 1; three shots too many push out 1, 2 and 3, which leaves 4
        // as the oldest whatever the limit is.
        for (int i = 0; i < SoundSource.MaxOneShots + 3; i++) source.PlayOnce(shot);
        Assert.Equal(SoundSource.MaxOneShots, source.VoiceCount);
        Assert.Equal(4, source.GetVoice(0).Serial);
    }

    [Fact]
    public void ASourceSwitchedOffStopsAndOnePlayingOnEnableStarts()
    {
        var (host, source) = Make();
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.Play(); // an inactive source cannot play
        Assert.False(source.IsPlaying);
        // Set while the source is still inactive, so that the switch back on is what starts it.
        source.PlayOnEnable = true;
        source.SceneObject.SetActive(true);
        Assert.True(source.IsPlaying);
        Assert.Contains(source, host.Runtime.GetSystem<SoundSystem>().Sources);
    }

    [Fact]
    public void PlayingWithoutAClipIsAnErrorNotACrash()
    {
        var (host, source) = Make();
        source.Clip = null;
        var errors = new List<string>();
        void Listen(Log.Level level, string text) { if (level == Log.Level.Error) errors.Add(text); }
        Log.Written += Listen;
        try { source.Play(); }
        finally { Log.Written -= Listen; }
        Assert.False(source.IsPlaying);
        Assert.Contains(errors, e => e.Contains("Speaker") && e.Contains("no clip"));
        source.PlayOnce(null);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Each row breaks one rule only: 120 samples divide evenly by 3 channels as well as by 1, so
    /// the sample count gives no cause for complaint.
    /// </summary>
    [Theory]
    [InlineData(3, 8000, "channels")]
    [InlineData(1, 100, "sample rate")]
    public void ClipsThatCannotBePlayedAreRefused(int channels, int rate, string complaint)
    {
        var e = Assert.Throws<ArgumentException>(() => new SoundClip("bad", new float[120], channels, rate));
        Assert.Contains(complaint, e.Message);
    }

    [Fact]
    public void AClipKnowsItsLengthAndSamplesInEitherFormat()
    {
        // Samples are interleaved, so four values in two channels make two frames, and Sample
        // takes the frame, then the channel. Sample(0, 1) is 16384 / 32768 = 0.5 and Sample(1, 0)
        // is −32768 / 32768 = −1.
        var pcm = new SoundClip("pcm", new short[] { 0, 16384, -32768, 32767 }, 2, 8000);
        Assert.Equal(2, pcm.Frames);
        Assert.Equal(2f / 8000f, pcm.Length);
        Assert.Equal(0.5f, pcm.Sample(0, 1));
        Assert.Equal(-1f, pcm.Sample(1, 0));
        var flt = new SoundClip("float", new[] { 0.25f, -0.5f }, 1, 44100);
        Assert.Equal(SampleFormat.Float32, flt.Format);
        Assert.Equal(-0.5f, flt.Sample(1, 0));
        Assert.True(flt.Pcm16.IsEmpty);
    }
}
