using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>What a creature's throat sounds like: its pitch, the size of its throat, how rough and breathy it is, how heavy its steps.</summary>
public sealed record Voice
{
    /// <summary>The voice's base pitch in hertz.</summary>
    public float Pitch { get; init; } = 80f;

    /// <summary>Scales the throat's resonances: below 1 a big throat, above 1 a small one.</summary>
    public float Throat { get; init; } = 1f;

    /// <summary>0: a clean tone; 1: a rattling growl.</summary>
    public float Rough { get; init; } = 0.5f;

    public float Breath { get; init; } = 0.5f;

    /// <summary>0: a light animal; 1: a giant whose steps shake the ground.</summary>
    public float Weight { get; init; } = 0.6f;

    /// <summary>Seconds between two footfalls at a run.</summary>
    public float StepEvery { get; init; } = 0.4f;

    /// <summary>A bleat or squeal instead of a roar (the game's non-dinosaur animals).</summary>
    public bool Bleat { get; init; }
}

/// <summary>One creature's sounds, made once from its voice.</summary>
public sealed class CreatureSoundSet
{
    public required SoundClip Idle { get; init; }
    public required SoundClip Attack { get; init; }
    public required SoundClip Death { get; init; }
    public required SoundClip RunJungle { get; init; }
    public required SoundClip RunDesert { get; init; }
}

/// <summary>
/// Synthesises the creatures' voices: a breathing growl at rest, a roar ending in the snap of the jaws, a
/// long falling groan and the thud of the body, and the run — footfalls (the game's footstep, pitched down
/// for the creature's weight) with panting, on leaves in the jungle and on sand in the desert. Every sound
/// comes out the same every time and is scaled to <see cref="Synth.Peak"/>.
/// </summary>
public static class CreatureSounds
{
    private const int Rate = Synth.SampleRate;
    private const float Tau = MathF.PI * 2f;

    public static CreatureSoundSet Make(string name, Voice v) => new()
    {
        Idle = Synth.Clip(name + " idle", v.Bleat ? Bleat(v, 0.7f, 0.8f, 3) : Rest(v, 5)),
        Attack = Synth.Clip(name + " attack", v.Bleat ? Bleat(v, 0.5f, 1.1f, 4) : Roar(v, 6)),
        Death = Synth.Clip(name + " death", v.Bleat ? Bleat(v, 1.1f, 1.3f, 7) : Groan(v, 7)),
        RunJungle = Synth.Clip(name + " run jungle", Steps(v, leaves: true, seed: 8)),
        RunDesert = Synth.Clip(name + " run desert", Steps(v, leaves: false, seed: 9)),
    };

    /// <summary>Two slow breaths through the nose over a low rumble.</summary>
    private static float[] Rest(Voice v, int seed)
    {
        float seconds = 2.2f;
        var s = new float[Samples(seconds)];
        var noise = new Noise(seed);
        var nose = new BandPass(420f * v.Throat, 1.2f);
        var chest = new OnePole(220f * v.Throat);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float breath = MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * t / 1.1f)), 2f);
            phase = Advance(phase, v.Pitch * 0.7f * (1f + 0.03f * MathF.Sin(Tau * 3f * t)));
            float rumble = chest.Step(Saw(phase) + noise.Next() * v.Rough) * 1.6f;
            s[i] = (nose.Step(noise.Next()) * (0.6f + v.Breath) * 2.2f + rumble * 0.5f) * breath;
        }
        return s;
    }

    /// <summary>A roar rising and falling, ending with the jaws snapping shut.</summary>
    private static float[] Roar(Voice v, int seed)
    {
        float seconds = 1.25f, snap = 0.72f;
        var s = new float[Samples(seconds)];
        var noise = new Noise(seed);
        var f1 = new BandPass(300f * v.Throat, 2.5f);
        var f2 = new BandPass(750f * v.Throat, 3.5f);
        var f3 = new BandPass(1500f * v.Throat, 5f);
        var click = new BandPass(2600f, 1.5f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float shape = MathF.Sin(MathF.PI * MathF.Min(1f, t / snap));
            float pitch = v.Pitch * (1.05f + 0.35f * shape) * (1f + 0.05f * MathF.Sin(Tau * 6.5f * t));
            phase = Advance(phase, pitch);
            float source = Saw(phase) * (1f - 0.4f * v.Rough) + noise.Next() * (0.4f + v.Rough * 1.4f);
            float voice = (f1.Step(source) + 0.7f * f2.Step(source) + 0.3f * f3.Step(source)) * (0.8f + 0.2f * MathF.Sin(Tau * 17f * t));
            float env = MathF.Min(1f, t / 0.08f) * (t < snap ? 1f : MathF.Exp(-(t - snap) * 14f));
            float bite = t >= snap ? (click.Step(noise.Next()) * 3f + MathF.Sin(Tau * 900f * (t - snap)) * 0.6f) * MathF.Exp(-(t - snap) * 60f) : 0f;
            s[i] = voice * env * 2.2f + bite;
        }
        return s;
    }

    /// <summary>A long groan sinking in pitch and trembling, then the thud of the body on the ground.</summary>
    private static float[] Groan(Voice v, int seed)
    {
        float seconds = 2.6f, fall = 1.75f;
        var s = new float[Samples(seconds)];
        var noise = new Noise(seed);
        var f1 = new BandPass(280f * v.Throat, 2.5f);
        var f2 = new BandPass(680f * v.Throat, 3.5f);
        var earth = new OnePole(160f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float pitch = v.Pitch * (1.15f - 0.55f * MathF.Min(1f, t / fall)) * (1f + 0.06f * MathF.Sin(Tau * 7f * t));
            phase = Advance(phase, pitch);
            float source = Saw(phase) + noise.Next() * (0.3f + v.Rough);
            float env = MathF.Min(1f, t / 0.1f) * MathF.Max(0f, 1f - t / (fall + 0.2f));
            float voice = (f1.Step(source) + 0.6f * f2.Step(source)) * env * 2.4f;
            float since = t - fall;
            float thud = since >= 0f
                ? (MathF.Sin(Tau * (38f + 30f * (1f - v.Weight)) * since) * 1.2f + earth.Step(noise.Next()) * 5f) * MathF.Exp(-since * 9f) * (0.5f + v.Weight)
                : 0f;
            s[i] = voice + thud;
        }
        return s;
    }

    /// <summary>The running sound: footfalls at the creature's pace and its panting, on leaves or on sand.</summary>
    private static float[] Steps(Voice v, bool leaves, int seed)
    {
        float every = v.StepEvery;
        int steps = Math.Max(2, (int)MathF.Round(1.6f / every));
        float seconds = steps * every;
        var s = new float[Samples(seconds)];
        // the game's own footstep, slowed and deepened for a heavy animal
        float[] step = Resample(Synth.Footstep, 1f / (1f + 1.3f * v.Weight));
        var noise = new Noise(seed);
        var sand = new BandPass(5200f, 0.8f);
        var dull = new OnePole(leaves ? 5000f : 900f);
        var pant = new BandPass(900f * v.Throat, 1.4f);
        for (int k = 0; k < steps; k++)
        {
            int at = Samples(k * every);
            float level = k % 2 == 0 ? 1f : 0.85f;
            for (int i = 0; i < step.Length && at + i < s.Length; i++)
            {
                float t = i / (float)Rate;
                float thump = MathF.Sin(Tau * (45f + 60f * (1f - v.Weight)) * t) * MathF.Exp(-t * 18f) * v.Weight * 0.8f;
                float hiss = leaves ? 0f : sand.Step(noise.Next()) * MathF.Exp(-t * 22f) * 0.5f;
                s[at + i] += (dull.Step(step[i]) + thump + hiss) * level;
            }
        }
        float breathPeriod = every * 2f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float u = t % breathPeriod / breathPeriod;
            float puff = MathF.Pow(MathF.Sin(MathF.PI * u), 3f);
            s[i] += pant.Step(noise.Next()) * puff * v.Breath * 0.9f;
        }
        // the loop's end meets its start without a click
        int fade = Samples(0.01f);
        for (int i = 0; i < fade && i < s.Length; i++) s[s.Length - 1 - i] *= i / (float)fade;
        return s;
    }

    /// <summary>The cry of a deer, a boar or an ibex: a bleat that wavers, longer for a death.</summary>
    private static float[] Bleat(Voice v, float seconds, float level, int seed)
    {
        var s = new float[Samples(seconds)];
        var noise = new Noise(seed);
        var f1 = new BandPass(700f * v.Throat, 3f);
        var f2 = new BandPass(1800f * v.Throat, 4f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float pitch = v.Pitch * (1.1f - 0.3f * t / seconds) * (1f + 0.09f * MathF.Sin(Tau * 8f * t));
            phase = Advance(phase, pitch);
            float source = Saw(phase) + noise.Next() * v.Rough;
            float env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (seconds - t) / 0.25f);
            s[i] = (f1.Step(source) + 0.8f * f2.Step(source)) * env * level;
        }
        return s;
    }

    // ---- tools -------------------------------------------------------------------------------------

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    private static float Advance(float phase, float hz)
    {
        phase += hz / Rate;
        return phase - MathF.Floor(phase);
    }

    private static float Saw(float phase) => 2f * phase - 1f;

    /// <summary>A clip's samples played back <paramref name="speed"/> times as fast (below 1: longer and deeper).</summary>
    private static float[] Resample(SoundClip clip, float speed)
    {
        int frames = clip.Frames;
        var s = new float[(int)(frames / speed)];
        for (int i = 0; i < s.Length; i++)
        {
            float at = i * speed;
            int a = (int)at;
            float u = at - a;
            float x0 = clip.Sample(Math.Min(a, frames - 1), 0), x1 = clip.Sample(Math.Min(a + 1, frames - 1), 0);
            s[i] = x0 + (x1 - x0) * u;
        }
        return s;
    }


}
