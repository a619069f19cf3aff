using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// The hunt's own sounds, synthesised at <see cref="Synth.SampleRate"/> like the rest: the jungle's
/// running ambience (a breeze in the leaves, insects and now and then a bird, a loop whose end meets its
/// start), the short fanfare of a level won, the falling phrase of a hunt lost, and the button click.
/// </summary>
public static class HuntSounds
{
    private static readonly Lazy<SoundClip> LazyComplete = new(() => Synth.Clip("Level complete", MakeLevelComplete()));
    private static readonly Lazy<SoundClip> LazyGameOver = new(() => Synth.Clip("Game over", MakeGameOver()));
    private static readonly Lazy<SoundClip> LazyAmbience = new(() => Synth.Clip("Jungle ambience", MakeAmbience()));

    public static SoundClip LevelComplete => LazyComplete.Value;
    public static SoundClip GameOver => LazyGameOver.Value;

    /// <summary>Meant to loop under the hunt.</summary>
    public static SoundClip Ambience => LazyAmbience.Value;

    public static SoundClip ButtonPress => Synth.Click;

    /// <summary>Seconds of the ambience loop.</summary>
    public const float AmbienceSeconds = 8f;

    private const int Rate = Synth.SampleRate;
    private const float Tau = MathF.PI * 2f;

    // ---- the sounds --------------------------------------------------------------------------------

    /// <summary>A bright rising arpeggio of C major ending on a held chord, with a brassy edge.</summary>
    private static float[] MakeLevelComplete()
    {
        var s = new float[Samples(2.2f)];
        int[] run = { 60, 64, 67, 72 };
        for (int i = 0; i < run.Length; i++) Note(s, i * 0.13f, 0.22f, Hz(run[i]), 0.55f, bright: true);
        foreach (int n in new[] { 72, 76, 79, 84 }) Note(s, 0.55f, 1.6f, Hz(n), 0.32f, bright: true);
        Note(s, 0.55f, 1.6f, Hz(48), 0.4f, bright: false);
        return s;
    }

    /// <summary>Three slow falling notes of a minor phrase over a low drone, fading out.</summary>
    private static float[] MakeGameOver()
    {
        var s = new float[Samples(2.8f)];
        int[] fall = { 67, 63, 60 };
        for (int i = 0; i < fall.Length; i++) Note(s, i * 0.45f, 0.5f, Hz(fall[i]), 0.5f, bright: false);
        Note(s, 1.35f, 1.4f, Hz(55), 0.45f, bright: false);
        Note(s, 1.35f, 1.4f, Hz(48), 0.4f, bright: false);
        Note(s, 0f, 2.75f, Hz(36), 0.3f, bright: false);
        return s;
    }

    /// <summary>
    /// Leaves in a breeze (noise through a slowly swelling low-pass), a chirring insect and a few bird calls.
    /// Every part is periodic in the loop's length, so the loop has no seam.
    /// </summary>
    private static float[] MakeAmbience()
    {
        int length = Samples(AmbienceSeconds);
        var s = new float[length];
        uint seed = 0x9E3779B9u;
        float low = 0f, lower = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Rate;
            float phase = t / AmbienceSeconds;
            float swell = 0.55f + 0.3f * MathF.Sin(Tau * phase) + 0.15f * MathF.Sin(Tau * 3f * phase + 1f);
            float n = NextNoise(ref seed);
            low += (n - low) * 0.08f * swell;
            lower += (low - lower) * 0.2f;
            float insect = MathF.Sin(Tau * 4200f * t) * (0.5f + 0.5f * MathF.Sin(Tau * 32f * t)) * 0.035f
                           * MathF.Max(0f, MathF.Sin(Tau * 2f * phase));
            s[i] = lower * 1.8f * swell + insect;
        }
        // each call: a fast two-note whistle sliding up
        float[] calls = { 0.7f, 1.05f, 3.4f, 5.2f, 5.5f, 6.6f };
        for (int c = 0; c < calls.Length; c++) Bird(s, calls[c], 2600f + 380f * (c % 3));
        // the loop crosses its seam without a click: the first moments are blended into the last
        int blend = Samples(0.05f);
        for (int i = 0; i < blend; i++)
        {
            float k = i / (float)blend;
            s[length - blend + i] = s[length - blend + i] * (1f - k) + s[i] * k;
        }
        for (int i = 0; i < length; i++) s[i] *= 0.55f;
        return s;
    }

    private static void Bird(float[] s, float start, float hz)
    {
        for (int note = 0; note < 2; note++)
        {
            int from = Samples(start + note * 0.14f), count = Math.Min(Samples(0.1f), s.Length - from);
            float phase = 0f;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)Rate;
                float f = hz * (1f + note * 0.18f) * (1f + 1.8f * t);
                phase += Tau * f / Rate;
                float env = MathF.Sin(MathF.PI * i / count);
                s[from + i] += MathF.Sin(phase) * env * env * 0.22f;
            }
        }
    }

    // ---- tools -------------------------------------------------------------------------------------

    /// <summary>A note with a soft attack and a release that ends inside its length; bright notes carry more overtones.</summary>
    private static void Note(float[] s, float start, float length, float hz, float level, bool bright)
    {
        int from = Samples(start), count = Math.Min(Samples(length), s.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)Rate;
            float tone = MathF.Sin(Tau * hz * t);
            tone += bright ? 0.45f * MathF.Sin(Tau * 2f * hz * t) + 0.25f * MathF.Sin(Tau * 3f * hz * t) : 0.2f * MathF.Sin(Tau * 2f * hz * t);
            float attack = MathF.Min(1f, t / 0.012f);
            float decay = MathF.Exp(-t * (bright ? 2.2f : 1.4f));
            float release = MathF.Min(1f, (count - i) / (float)Samples(0.08f));
            s[from + i] += tone * attack * decay * release * level;
        }
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

}
