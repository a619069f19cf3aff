using System.Buffers.Binary;
using Quarry.Engine;

namespace Quarry.Game.Art;

/// <summary>
/// Reads the spoken clips the game carries (16-bit PCM WAV, mono or stereo) from its own assembly. A clip
/// that is missing or not such a file is logged and read as none: the person then stays silent there.
/// </summary>
public static class WaveFile
{
    /// <summary>The clip named <paramref name="name"/> among the game's embedded voices ("voices/NAME.wav"), or null.</summary>
    public static SoundClip? Voice(string name)
    {
        string resource = "voices/" + name + ".wav";
        using Stream? stream = typeof(WaveFile).Assembly.GetManifestResourceStream(resource);
        if (stream == null)
        {
            Log.Error($"The voice \"{name}\" is not in the game ({resource}); that line stays silent.");
            return null;
        }
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return Read(name, bytes.ToArray());
    }

    /// <summary>The clip in <paramref name="file"/>, a WAV file's bytes; null (with a log line saying why) when it is not one the game plays.</summary>
    public static SoundClip? Read(string name, ReadOnlySpan<byte> file)
    {
        string? problem = Parse(file, out int channels, out int rate, out ReadOnlySpan<byte> data);
        if (problem == null && (rate is < 8000 or > 192000)) problem = $"a sample rate of {rate} Hz";
        if (problem == null && data.Length / 2 % channels != 0) problem = "a sample count that does not split into its channels";
        if (problem != null)
        {
            Log.Error($"The voice \"{name}\" cannot be read: {problem}; that line stays silent.");
            return null;
        }
        var samples = new short[data.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(i * 2, 2));
        return new SoundClip(name, samples, channels, rate);
    }

    /// <summary>Finds the format and the samples; the problem in words, or null.</summary>
    private static string? Parse(ReadOnlySpan<byte> file, out int channels, out int rate, out ReadOnlySpan<byte> data)
    {
        channels = rate = 0;
        data = default;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8)) return "it is not a WAV file";
        bool format = false;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice(at, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            at += 8;
            if (size > (uint)(file.Length - at)) return "a part of it is cut short";
            ReadOnlySpan<byte> body = file.Slice(at, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) return "its format is cut short";
                int kind = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (kind != 1 || bits != 16) return $"format {kind} with {bits}-bit samples, not 16-bit PCM";
                if (channels is not (1 or 2)) return $"{channels} channels";
                format = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!format) return "its samples come before their format";
                data = body;
                return null;
            }
            at += (int)size + (int)(size & 1);
        }
        return format ? "it has no samples" : "it has no format";
    }
}
