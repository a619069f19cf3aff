using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// What the hunt's people sound like: their steps (the hunter's footstep, a little higher or lower each
/// time), their rifle, and their spoken lines (clips made by assets/voices/make-voices.sh).
/// </summary>
public static class PeopleSounds
{
    private static readonly Lazy<SoundClip[]> LazySteps = new(() => new[]
    {
        Resampled(Synth.Footstep, 0.9f, "Step low"), Synth.Footstep, Resampled(Synth.Footstep, 1.12f, "Step high"),
    });

    public static SoundClip[] Steps => LazySteps.Value;
    public static SoundClip Rifle => Synth.Rifle;

    /// <summary>The lines of one kind of person: alerts, taunts and its cry; the ranger's answers and jokes too.</summary>
    public sealed record Lines(SoundClip[] Alerts, SoundClip[] Taunts, SoundClip? Death,
        SoundClip? Follow1, SoundClip? Follow2, SoundClip? Stay1, SoundClip? Stay2, SoundClip? Joke1, SoundClip? Joke2);

    private static readonly Lazy<Lines> LazyPoacher = new(() => new Lines(
        Voices("poacher-alert-1", "poacher-alert-2", "poacher-alert-3"),
        Voices("poacher-taunt-1", "poacher-taunt-2", "poacher-taunt-3"),
        WaveFile.Voice("poacher-death"), null, null, null, null, null, null));

    private static readonly Lazy<Lines> LazyRanger = new(() => new Lines(
        Voices("ranger-alert-1", "ranger-alert-2"),
        Voices("ranger-taunt-1", "ranger-taunt-2"),
        WaveFile.Voice("ranger-death"),
        WaveFile.Voice("ranger-follow-1"), WaveFile.Voice("ranger-follow-2"),
        WaveFile.Voice("ranger-stay-1"), WaveFile.Voice("ranger-stay-2"),
        WaveFile.Voice("ranger-joke-1"), WaveFile.Voice("ranger-joke-2")));

    public static Lines Poacher => LazyPoacher.Value;
    public static Lines Ranger => LazyRanger.Value;

    /// <summary>The clips of these names that could be read (a missing one is logged and left out).</summary>
    private static SoundClip[] Voices(params string[] names)
    {
        var clips = new List<SoundClip>(names.Length);
        foreach (string name in names)
            if (WaveFile.Voice(name) is { } clip) clips.Add(clip);
        return clips.ToArray();
    }

    /// <summary><paramref name="clip"/> played <paramref name="rate"/> times as fast (higher and shorter above 1).</summary>
    private static SoundClip Resampled(SoundClip clip, float rate, string name)
    {
        int frames = (int)(clip.Frames / rate);
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            float at = i * rate;
            int a = Math.Min((int)at, clip.Frames - 1), b = Math.Min(a + 1, clip.Frames - 1);
            float f = at - a;
            samples[i] = clip.Sample(a, 0) * (1f - f) + clip.Sample(b, 0) * f;
        }
        return Synth.Clip(name, samples);
    }
}
