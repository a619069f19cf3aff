using System.Numerics;

namespace Quarry.Engine;

/// <summary>
/// Keeps the sound sources that are switched on, moves their voices on with real time (headless too, so a
/// test can tell when a clip ends), and works out how loud and from which side each is heard. The listener
/// is the main camera (the active object tagged "MainCamera"); without one every sound is heard flat.
/// </summary>
public sealed class SoundSystem : EngineSystem
{
    public const string ListenerTag = "MainCamera";

    private readonly List<SoundSource> _sources = new();
    private readonly TaggedObjectWatch _listener = new(ListenerTag);
    private float _overall = 1f;
    private float _master = 1f;
    private long _serials;

    /// <summary>The listener's volume over every source that does not ignore it, 0 to 1.</summary>
    public float OverallVolume
    {
        get => _overall;
        set => _overall = float.IsNaN(value) ? _overall : Maths.Clamp01(value);
    }

    /// <summary>The volume over every source, those that ignore <see cref="OverallVolume"/> too, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _master;
        set => _master = float.IsNaN(value) ? _master : Maths.Clamp01(value);
    }

    /// <summary>The sources switched on now.</summary>
    public IReadOnlyList<SoundSource> Sources => _sources;

    /// <summary>Where the sound is heard from; null when there is no main camera.</summary>
    public Transform? Listener => _listener.Get(Runtime)?.Transform;

    public override int Order => 100;

    internal void Register(SoundSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(SoundSource s) => _sources.Remove(s);

    internal SoundVoice NewVoice(SoundClip clip, float volume, bool isMain) =>
        new(clip, volume, 0d, isMain, ++_serials) { StartFrame = Runtime.Clock.FrameCount };

    public override void Update()
    {
        float seconds = Runtime.Clock.UnscaledDeltaTime;
        long frame = Runtime.Clock.FrameCount;
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(seconds, frame);
    }

    public override void SceneChanged(Scene scene) => _listener.Forget();

    /// <summary>How loud (0 to 1, before each voice's own volume) and from where (−1 left to 1 right) the source is heard now.</summary>
    public void Mix(SoundSource source, out float volume, out float pan)
    {
        volume = source.Volume * (source.IgnoreOverallVolume ? 1f : _overall) * _master;
        pan = 0f;
        float blend = source.SpatialBlend;
        Transform? listener = blend > 0f ? Listener : null;
        if (listener == null) return;
        Vector3 at = source.Transform.Position;
        Vector3 ear = listener.Position;
        float gain = DistanceGain(Vector3.Distance(at, ear), source.MinDistance, source.MaxDistance, source.Falloff);
        volume *= 1f + (gain - 1f) * blend;
        pan = Pan(ear, listener.Rotation, at) * blend;
    }

    /// <summary>The share of full volume heard at <paramref name="distance"/>: 1 up to <paramref name="min"/>, 0 from <paramref name="max"/> on.</summary>
    public static float DistanceGain(float distance, float min, float max, Falloff falloff)
    {
        if (distance <= min) return 1f;
        if (distance >= max) return 0f;
        if (falloff == Falloff.Linear) return 1f - (distance - min) / (max - min);
        float floor = min / max;
        return (min / distance - floor) / (1f - floor);
    }

    /// <summary>Which side a sound at <paramref name="source"/> comes from for a listener: −1 fully left, 1 fully right (the listener's +X), 0 ahead, behind, above or below.</summary>
    public static float Pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 source)
    {
        Vector3 local = Vector3.Transform(source - listenerPosition, Quaternion.Conjugate(listenerRotation));
        float length = local.Length();
        return length > 1e-5f ? Maths.Clamp(local.X / length, -1f, 1f) : 0f;
    }
}
