using Quarry.Engine;
using Raylib_cs;

namespace Quarry.Desktop;

/// <summary>
/// Plays the engine's sound sources through the machine's audio device; silent where there is none. Each
/// clip is sent to the device once; every voice that plays it (a source's own clip, each one-shot) gets an
/// alias of it from a small pool, so shots overlap. Volume, side and pitch follow the engine every frame.
/// </summary>
public sealed unsafe class AudioOutput : IDisposable
{
    /// <summary>Voices of one clip that can sound at once; a voice beyond them stays silent.</summary>
    private const int MaxVoicesPerClip = 12;

    private sealed class ClipSound
    {
        public Sound Data;
        public readonly Stack<Sound> Free = new();
        public int Made;
    }

    private struct Playing
    {
        public Sound Sound;
        public ClipSound Owner;
        public long Seen;
    }

    private readonly Dictionary<SoundClip, ClipSound?> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, Playing> _playing = new();
    private readonly List<long> _ended = new();
    private bool _tried, _ready, _held;
    private long _frame;
    private int _failures;

    /// <summary>Whether sound reaches a device (false on a machine without one: the game runs silent).</summary>
    public bool IsAudible => _ready;

    /// <summary>Called once a frame by the host after drawing.</summary>
    public void Update(Runtime runtime)
    {
        if (!_tried) Open();
        if (!_ready) return;
        try
        {
            // behind a covering overlay (a full-screen ad) the game is silent and its sounds wait where they were
            bool held = runtime.Overlays.HoldsGame;
            if (held != _held) HoldAll(held);
            if (!held) Mix(runtime);
        }
        catch (Exception e)
        {
            if (_failures++ < 5) Log.Error($"Sound output failed this frame: {e}");
        }
    }

    private void Open()
    {
        _tried = true;
        Raylib.InitAudioDevice();
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Info("No sound device could be opened: the game runs silent.");
    }

    private void HoldAll(bool held)
    {
        _held = held;
        foreach (Playing p in _playing.Values)
        {
            if (held) Raylib.PauseSound(p.Sound);
            else Raylib.ResumeSound(p.Sound);
        }
    }

    private void Mix(Runtime runtime)
    {
        _frame++;
        SoundSystem? system = runtime.FindSystem<SoundSystem>();
        if (system != null)
        {
            IReadOnlyList<SoundSource> sources = system.Sources;
            for (int s = 0; s < sources.Count; s++)
            {
                SoundSource source = sources[s];
                if (source.VoiceCount == 0) continue;
                system.Mix(source, out float volume, out float pan);
                for (int v = 0; v < source.VoiceCount; v++) Follow(source, source.GetVoice(v), volume, pan);
            }
        }
        // voices the engine no longer has (ended, stopped, their source switched off) leave the device too
        _ended.Clear();
        foreach (KeyValuePair<long, Playing> pair in _playing)
            if (pair.Value.Seen != _frame) _ended.Add(pair.Key);
        for (int i = 0; i < _ended.Count; i++)
        {
            if (!_playing.Remove(_ended[i], out Playing p)) continue;
            Raylib.StopSound(p.Sound);
            p.Owner.Free.Push(p.Sound);
        }
    }

    private void Follow(SoundSource source, in SoundVoice voice, float volume, float pan)
    {
        bool fresh = !_playing.TryGetValue(voice.Serial, out Playing p);
        if (fresh && !TryStart(voice.Clip, out p)) return;
        p.Seen = _frame;
        Raylib.SetSoundVolume(p.Sound, volume * voice.Volume);
        Raylib.SetSoundPan(p.Sound, DevicePan(pan));
        Raylib.SetSoundPitch(p.Sound, source.Pitch);
        // a device sound stops at its end; the engine's looping clip goes round, so start it again
        if (fresh || (voice.IsMain && source.Loop && !Raylib.IsSoundPlaying(p.Sound))) Raylib.PlaySound(p.Sound);
        _playing[voice.Serial] = p;
    }

    /// <summary>
    /// The engine's side (−1 left, 1 right) as raylib 5.5 takes it: 0.5 is the middle, and its mixer gives
    /// the left channel the share <c>pan</c> and the right one the rest, so 1 is fully left.
    /// </summary>
    internal static float DevicePan(float pan) => 0.5f - Maths.Clamp(pan, -1f, 1f) * 0.5f;

    private bool TryStart(SoundClip clip, out Playing playing)
    {
        playing = default;
        ClipSound? owner = ClipFor(clip);
        if (owner == null) return false;
        Sound sound;
        if (owner.Free.Count > 0) sound = owner.Free.Pop();
        else if (owner.Made < MaxVoicesPerClip)
        {
            sound = Raylib.LoadSoundAlias(owner.Data);
            owner.Made++;
        }
        else return false;
        playing = new Playing { Sound = sound, Owner = owner };
        return true;
    }

    private ClipSound? ClipFor(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out ClipSound? known)) return known;
        ClipSound? made = Upload(clip);
        _clips[clip] = made;
        return made;
    }

    private static ClipSound? Upload(SoundClip clip)
    {
        Sound data;
        if (clip.Format == SampleFormat.Pcm16)
        {
            fixed (short* samples = clip.Pcm16) data = Raylib.LoadSoundFromWave(WaveOf(clip, samples, 16));
        }
        else
        {
            fixed (float* samples = clip.Float32) data = Raylib.LoadSoundFromWave(WaveOf(clip, samples, 32));
        }
        if (!Raylib.IsSoundValid(data))
        {
            Log.Error($"The sound '{clip.Name}' could not be sent to the sound device; it stays silent.");
            return null;
        }
        return new ClipSound { Data = data };
    }

    private static Wave WaveOf(SoundClip clip, void* samples, int bits) => new()
    {
        SampleCount = (uint)clip.Frames, // raylib's frame count, under its older name
        SampleRate = (uint)clip.SampleRate,
        SampleSize = (uint)bits,
        Channels = (uint)clip.Channels,
        Data = samples,
    };

    public void Dispose()
    {
        if (!_ready) return;
        foreach (Playing p in _playing.Values) Raylib.StopSound(p.Sound);
        _playing.Clear();
        foreach (ClipSound? c in _clips.Values)
        {
            if (c == null) continue;
            while (c.Free.Count > 0) Raylib.UnloadSoundAlias(c.Free.Pop());
            Raylib.UnloadSound(c.Data);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _ready = false;
    }
}
