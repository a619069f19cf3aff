namespace Quarry.Engine;

/// <summary>How a sound fades between its minimum and maximum distance.</summary>
public enum Falloff
{
    /// <summary>Fades like a real sound (with the inverse of the distance), bent to reach silence at the maximum distance.</summary>
    Inverse,
    /// <summary>Fades evenly from full at the minimum distance to silence at the maximum.</summary>
    Linear,
}

/// <summary>One playing sound of a source: its clip, its own volume, how far into the clip it is.</summary>
public readonly record struct SoundVoice(SoundClip Clip, float Volume, double Position, bool IsMain, long Serial)
{
    internal long StartFrame { get; init; }
}

/// <summary>
/// Plays sounds from its object: its own clip (<see cref="Play"/>, looping if asked) and any number of
/// one-shots layered over it (<see cref="PlayOnce"/>). A spatial source is quieter with distance from the
/// listener (the main camera) and heard from its side; a source that ignores the overall volume (music
/// under a "sound off" switch is one choice, an ad's own sound another) keeps its level when the game is turned down.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>One-shots beyond this many at once push out the oldest.</summary>
    public const int MaxOneShots = 16;

    private float _volume = 1f, _pitch = 1f, _spatial, _min = 1f, _max = 500f;

    public SoundClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Maths.Clamp01(value); }

    /// <summary>Playback speed and pitch together: 2 is an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            if (!(value > 0f)) { Log.Error($"{Name}: a pitch of {value} is not possible; it stays {_pitch}."); return; }
            _pitch = MathF.Min(value, 8f);
        }
    }

    /// <summary>The own clip starts again when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>0: heard the same everywhere (music, the interface); 1: fully placed in the world.</summary>
    public float SpatialBlend { get => _spatial; set => _spatial = Maths.Clamp01(value); }

    /// <summary>Within this distance the sound is at full volume.</summary>
    public float MinDistance
    {
        get => _min;
        set
        {
            if (!(value > 0f)) { Log.Error($"{Name}: a minimum distance of {value} is not possible; it stays {_min}."); return; }
            _min = value;
            if (_max < _min) _max = _min;
        }
    }

    /// <summary>Beyond this distance the sound is silent.</summary>
    public float MaxDistance
    {
        get => _max;
        set
        {
            if (!(value > 0f)) { Log.Error($"{Name}: a maximum distance of {value} is not possible; it stays {_max}."); return; }
            _max = value;
            if (_min > _max) _min = _max;
        }
    }

    public Falloff Falloff { get; set; } = Falloff.Inverse;

    /// <summary>Keeps full level whatever the listener's overall volume.</summary>
    public bool IgnoreOverallVolume { get; set; }

    /// <summary>Starts the own clip whenever the source is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    // room for the own clip and a few one-shots from the start: a creature's first growl comes mid-hunt
    [NotCopied] private readonly List<SoundVoice> _voices = new(4);
    [NotCopied] private SoundSystem? _system;

    /// <summary>Whether anything plays: the own clip or a one-shot.</summary>
    public bool IsPlaying => _voices.Count > 0;

    /// <summary>Seconds into the own clip (0 when it is not playing).</summary>
    public float Time
    {
        get
        {
            for (int i = 0; i < _voices.Count; i++)
                if (_voices[i].IsMain) return (float)_voices[i].Position;
            return 0f;
        }
    }

    public int VoiceCount => _voices.Count;
    public SoundVoice GetVoice(int index) => _voices[index];

    /// <summary>Starts the own clip from the beginning (again, if it was playing).</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled || _system == null) return;
        if (Clip == null)
        {
            Log.Error($"{Name}: a sound source was told to play but has no clip.");
            return;
        }
        RemoveMain();
        _voices.Add(_system.NewVoice(Clip, 1f, isMain: true));
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volume"/> times the source's volume.</summary>
    public void PlayOnce(SoundClip? clip, float volume = 1f)
    {
        if (!IsActiveAndEnabled || _system == null || clip == null) return;
        int shots = 0;
        int oldest = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].IsMain) continue;
            shots++;
            if (oldest < 0) oldest = i;
        }
        if (shots >= MaxOneShots) _voices.RemoveAt(oldest);
        _voices.Add(_system.NewVoice(clip, Maths.Clamp01(volume), isMain: false));
    }

    /// <summary>Stops the own clip and every one-shot.</summary>
    public void Stop() => _voices.Clear();

    private void RemoveMain()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].IsMain) _voices.RemoveAt(i);
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> of real time; voices that end leave, a looping own clip wraps round.</summary>
    internal void Advance(float seconds, long frame)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            SoundVoice v = _voices[i];
            if (v.StartFrame == frame) continue; // started this frame: the device starts it now too
            double position = v.Position + seconds * _pitch;
            double length = v.Clip.Length;
            if (position >= length)
            {
                if (v.IsMain && Loop && length > 0) position %= length;
                else
                {
                    _voices.RemoveAt(i);
                    continue;
                }
            }
            _voices[i] = v with { Position = position };
        }
    }

    protected internal override void OnEnabled()
    {
        _system = SceneObject.Runtime.GetSystem<SoundSystem>();
        _system.Register(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Stop();
        _system?.Unregister(this);
    }
}
