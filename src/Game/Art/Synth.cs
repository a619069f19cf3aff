using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>The game's synthesised sounds.</summary>
public enum SynthSound { Click, Pistol, Shotgun, Rifle, Sniper, Bow, Roar, Footstep, Music }

/// <summary>
/// Makes the game's sounds from noise, oscillators and filters, so the game ships no recordings: a click
/// for the interface, four gunshots, a bow, a roar, a footstep and a music loop. Every sound comes out the
/// same every time (each has its own seeded noise), is scaled to a fixed peak below full scale, and is
/// made once on first use and kept.
/// </summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>The loudest sample of every sound, below full scale so layered shots do not clip at once.</summary>
    public const float Peak = 0.89f;

    private static readonly Lazy<SoundClip>[] Cache = Enum.GetValues<SynthSound>()
        .Select(s => new Lazy<SoundClip>(() => Make(s), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    public static SoundClip Get(SynthSound sound) => Cache[(int)sound].Value;

    public static SoundClip Click => Get(SynthSound.Click);
    public static SoundClip Pistol => Get(SynthSound.Pistol);
    public static SoundClip Shotgun => Get(SynthSound.Shotgun);
    public static SoundClip Rifle => Get(SynthSound.Rifle);
    public static SoundClip Sniper => Get(SynthSound.Sniper);
    public static SoundClip Bow => Get(SynthSound.Bow);
    public static SoundClip Roar => Get(SynthSound.Roar);
    public static SoundClip Footstep => Get(SynthSound.Footstep);
    public static SoundClip Music => Get(SynthSound.Music);

    /// <summary>Makes a sound afresh (the cached ones come from here).</summary>
    public static SoundClip Make(SynthSound sound)
    {
        float[] samples = sound switch
        {
            SynthSound.Click => MakeClick(),
            SynthSound.Pistol => MakeShot(0.35f, crack: 0.9f, body: 0.6f, thumpHz: 140f, tail: 0.07f, seed: 11),
            SynthSound.Shotgun => MakeShot(0.65f, crack: 0.6f, body: 1f, thumpHz: 90f, tail: 0.16f, seed: 12),
            SynthSound.Rifle => MakeShot(0.45f, crack: 1f, body: 0.55f, thumpHz: 120f, tail: 0.09f, seed: 13),
            SynthSound.Sniper => MakeSniper(),
            SynthSound.Bow => MakeBow(),
            SynthSound.Roar => MakeRoar(),
            SynthSound.Footstep => MakeFootstep(),
            SynthSound.Music => MakeMusic(),
            _ => throw new ArgumentOutOfRangeException(nameof(sound)),
        };
        return Clip(sound.ToString(), samples);
    }

    /// <summary>A mono clip at the synthesiser's rate from <paramref name="samples"/>, brought to the common peak (the array is scaled in place).</summary>
    public static SoundClip Clip(string name, float[] samples)
    {
        Normalise(samples);
        return new SoundClip(name, ToPcm16(samples), 1, SampleRate);
    }

    // ---- the sounds --------------------------------------------------------------------------------

    private static float[] MakeClick()
    {
        var s = new float[Samples(0.045f)];
        var noise = new Noise(1);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float env = MathF.Exp(-t * 160f);
            s[i] = env * (MathF.Sin(Tau * 1900f * t) * 0.8f + noise.Next() * 0.25f);
        }
        return s;
    }

    /// <summary>A gunshot: a sharp crack of bright noise, a body of darker noise, a falling low thump and a tail.</summary>
    private static float[] MakeShot(float seconds, float crack, float body, float thumpHz, float tail, int seed)
    {
        var s = new float[Samples(seconds)];
        var noise = new Noise(seed);
        var dark = new OnePole(900f);
        var darker = new OnePole(250f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float n = noise.Next();
            float attack = MathF.Min(1f, t / 0.0015f);
            float crackPart = n * MathF.Exp(-t * 90f) * crack;
            float bodyPart = dark.Step(n) * 3f * MathF.Exp(-t / tail) * body;
            float rumble = darker.Step(n) * 4f * MathF.Exp(-t / (tail * 2.5f)) * body;
            phase += Tau * (thumpHz * (1f + 2f * MathF.Exp(-t * 40f))) / SampleRate;
            float thump = MathF.Sin(phase) * MathF.Exp(-t * 22f) * 0.9f;
            s[i] = attack * (crackPart + bodyPart + rumble + thump);
        }
        return s;
    }

    /// <summary>The rifle's crack with a long rolling echo off far hills.</summary>
    private static float[] MakeSniper()
    {
        float[] shot = MakeShot(1.1f, crack: 1f, body: 0.75f, thumpHz: 100f, tail: 0.12f, seed: 14);
        var s = new float[shot.Length];
        int delay = Samples(0.23f);
        for (int i = 0; i < s.Length; i++)
        {
            float echo = i >= delay ? s[i - delay] * 0.38f : 0f;
            s[i] = shot[i] + echo;
        }
        var soften = new OnePole(2500f);
        for (int i = delay; i < s.Length; i++) s[i] = s[i] * 0.6f + soften.Step(s[i]) * 0.4f;
        return s;
    }

    /// <summary>A plucked string (a delay line that smooths itself, the Karplus–Strong way) and the arrow's whoosh.</summary>
    private static float[] MakeBow()
    {
        var s = new float[Samples(0.6f)];
        var noise = new Noise(21);
        int period = SampleRate / 118;
        var line = new float[period];
        for (int i = 0; i < period; i++) line[i] = noise.Next();
        var whooshFilter = new OnePole(1800f);
        for (int i = 0; i < s.Length; i++)
        {
            int k = i % period;
            float next = line[(k + 1) % period];
            float v = line[k];
            line[k] = 0.996f * 0.5f * (v + next);
            float t = Time(i);
            float whoosh = whooshFilter.Step(noise.Next()) * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.25f)) * 0.6f;
            s[i] = v * MathF.Exp(-t * 5f) + whoosh;
        }
        return s;
    }

    /// <summary>A roar: a buzzing low voice sliding down in pitch, breath noise, both shaped by the throat's formants, with a tremble.</summary>
    private static float[] MakeRoar()
    {
        float seconds = 1.8f;
        var s = new float[Samples(seconds)];
        var noise = new Noise(31);
        var f1 = new BandPass(320f, 3f);
        var f2 = new BandPass(780f, 4f);
        var f3 = new BandPass(1500f, 6f);
        var growl = new OnePole(600f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float pitch = 95f - 40f * (t / seconds) + 6f * MathF.Sin(Tau * 5.5f * t);
            phase += pitch / SampleRate;
            phase -= MathF.Floor(phase);
            float saw = 2f * phase - 1f;
            float breath = growl.Step(noise.Next());
            float source = saw * 0.7f + breath * 2.2f;
            float voiced = f1.Step(source) * 1f + f2.Step(source) * 0.7f + f3.Step(source) * 0.3f;
            float tremble = 0.75f + 0.25f * MathF.Sin(Tau * 13f * t);
            float env = MathF.Min(1f, t / 0.18f) * MathF.Min(1f, (seconds - t) / 0.5f);
            s[i] = voiced * tremble * env;
        }
        return s;
    }

    /// <summary>A step on soft ground: a low thud and the crunch of leaves.</summary>
    private static float[] MakeFootstep()
    {
        var s = new float[Samples(0.18f)];
        var noise = new Noise(41);
        var crunch = new BandPass(2200f, 1.5f);
        var thudNoise = new OnePole(180f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = Time(i);
            float attack = MathF.Min(1f, t / 0.004f);
            float thud = (MathF.Sin(Tau * 75f * t) * 0.8f + thudNoise.Step(noise.Next()) * 4f) * MathF.Exp(-t * 38f);
            float leaves = crunch.Step(noise.Next()) * MathF.Exp(-t * 30f) * 0.9f;
            s[i] = attack * (thud + leaves);
        }
        return s;
    }

    /// <summary>
    /// Four bars of a jungle groove at 100 beats a minute: a bass line, a soft chord pad, a marimba-like
    /// tune and hand drums. Every note ends inside the loop, so its end meets its start without a click.
    /// </summary>
    private static float[] MakeMusic()
    {
        const float bpm = 100f;
        const int bars = 4;
        float beat = 60f / bpm;
        var s = new float[Samples(bars * 4 * beat)];
        // A minor, C, G, D: root of each bar's chord (MIDI numbers)
        int[] roots = { 45, 48, 43, 50 };
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 }, new[] { 54, 57, 62 } };
        int[] tune = { 69, 72, 74, 76, 74, 72, 69, 67, 72, 76, 79, 76, 74, 71, 67, 69 };
        var noise = new Noise(51);
        for (int bar = 0; bar < bars; bar++)
        {
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * beat;
                AddNote(s, at, beat * 0.9f, Hz(roots[bar]), 0.5f, NoteKind.Bass);
                if (b % 2 == 1) AddNote(s, at + beat * 0.5f, beat * 0.4f, Hz(roots[bar] + 12), 0.25f, NoteKind.Bass);
                AddDrum(s, at, b % 2 == 0 ? 0.9f : 0.55f, b % 2 == 0 ? 70f : 140f, noise);
                AddDrum(s, at + beat * 0.5f, 0.3f, 300f, noise);
            }
            foreach (int n in chords[bar]) AddNote(s, barStart, 4 * beat * 0.95f, Hz(n), 0.12f, NoteKind.Pad);
            for (int k = 0; k < 4; k++)
                AddNote(s, barStart + k * beat, beat * 0.8f, Hz(tune[bar * 4 + k]), 0.3f, NoteKind.Mallet);
        }
        return s;
    }

    private enum NoteKind { Bass, Pad, Mallet }

    private static void AddNote(float[] s, float start, float length, float hz, float level, NoteKind kind)
    {
        int from = Samples(start), count = Math.Min(Samples(length), s.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = Time(i);
            float tone = kind switch
            {
                NoteKind.Bass => MathF.Sin(Tau * hz * t) + 0.3f * MathF.Sin(Tau * 2f * hz * t),
                NoteKind.Pad => MathF.Sin(Tau * hz * t) + 0.5f * MathF.Sin(Tau * hz * 1.003f * t),
                _ => MathF.Sin(Tau * hz * t) + 0.25f * MathF.Sin(Tau * 4f * hz * t) * MathF.Exp(-t * 30f),
            };
            float env = kind switch
            {
                NoteKind.Pad => MathF.Min(1f, t / 0.4f),
                NoteKind.Mallet => MathF.Exp(-t * 7f),
                _ => MathF.Exp(-t * 3f),
            };
            float release = MathF.Min(1f, (count - i) / (float)Samples(0.03f)); // every note fades out before it stops
            s[from + i] += tone * env * release * level;
        }
    }

    private static void AddDrum(float[] s, float start, float level, float hz, Noise noise)
    {
        int from = Samples(start), count = Math.Min(Samples(0.25f), s.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = Time(i);
            float release = MathF.Min(1f, (count - i) / (float)Samples(0.02f));
            s[from + i] += (MathF.Sin(Tau * hz * (1f + MathF.Exp(-t * 50f)) * t) + noise.Next() * 0.15f) * MathF.Exp(-t * 18f) * level * release;
        }
    }

    // ---- tools -------------------------------------------------------------------------------------

    private const float Tau = MathF.PI * 2f;

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);
    private static float Time(int sample) => sample / (float)SampleRate;
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Normalise(float[] s)
    {
        float peak = 0f;
        for (int i = 0; i < s.Length; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        if (peak <= 0f) return;
        float k = Peak / peak;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static short[] ToPcm16(float[] s)
    {
        var pcm = new short[s.Length];
        for (int i = 0; i < s.Length; i++) pcm[i] = (short)MathF.Round(Maths.Clamp(s[i], -1f, 1f) * 32767f);
        return pcm;
    }

}
