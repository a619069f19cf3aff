namespace Quarry.Engine;

/// <summary>How a clip's samples are stored.</summary>
public enum SampleFormat { Pcm16, Float32 }

/// <summary>
/// A sound: PCM samples, 16-bit or float (−1 to 1), one channel or two (interleaved left, right), at a
/// sample rate. Clips are made once (loaded or synthesised) and shared by every source that plays them.
/// </summary>
public sealed class SoundClip
{
    private readonly short[]? _pcm16;
    private readonly float[]? _float32;

    public SoundClip(string name, float[] samples, int channels, int sampleRate)
        : this(name, samples.Length, channels, sampleRate)
    {
        _float32 = samples;
        Format = SampleFormat.Float32;
    }

    public SoundClip(string name, short[] samples, int channels, int sampleRate)
        : this(name, samples.Length, channels, sampleRate)
    {
        _pcm16 = samples;
        Format = SampleFormat.Pcm16;
    }

    private SoundClip(string name, int sampleCount, int channels, int sampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentException($"Sound '{name}': {channels} channels; only 1 (mono) or 2 (stereo) can be played.", nameof(channels));
        if (sampleRate is < 8000 or > 192000) throw new ArgumentException($"Sound '{name}': a sample rate of {sampleRate} Hz is not possible (8000–192000).", nameof(sampleRate));
        if (sampleCount % channels != 0) throw new ArgumentException($"Sound '{name}': {sampleCount} samples cannot be split into {channels} channels.");
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = sampleCount / channels;
    }

    public string Name { get; }
    public SampleFormat Format { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>Sample frames: one sample of every channel.</summary>
    public int Frames { get; }

    /// <summary>The clip's length in seconds at its own pitch.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The 16-bit samples, interleaved; empty for a float clip.</summary>
    public ReadOnlySpan<short> Pcm16 => _pcm16;

    /// <summary>The float samples, interleaved; empty for a 16-bit clip.</summary>
    public ReadOnlySpan<float> Float32 => _float32;

    /// <summary>One sample as a float from −1 to 1, whatever the format.</summary>
    public float Sample(int frame, int channel) =>
        _float32 != null ? _float32[frame * Channels + channel] : _pcm16![frame * Channels + channel] / 32768f;

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}
