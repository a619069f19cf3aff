using System.Numerics;

namespace Quarry.Engine;

/// <summary>What a clip does at its end.</summary>
public enum ClipWrap
{
    /// <summary>Plays to the end, holds the last pose and stops.</summary>
    Once,

    /// <summary>Starts again from the beginning.</summary>
    Loop,

    /// <summary>Plays forwards, then backwards, then forwards again.</summary>
    PingPong,

    /// <summary>Holds the last pose and keeps playing (a fall that stays fallen).</summary>
    ClampForever,
}

/// <summary>
/// A key-framed movement of a rig built from parts: for each joint, found by its child path under the
/// animated object ("" is the object itself), rotations and optionally positions and scales at clip times.
/// Between keys rotations are slerped and the rest interpolated linearly. Events call a named operation of
/// a behaviour at clip times. A clip is shared data: many animated objects can play it at once.
/// </summary>
public sealed class PoseClip
{
    private readonly List<JointTrack> _tracks = new();
    private readonly List<ClipEvent> _events = new();
    private float _length;

    /// <summary>A clip; its length is its last key or event unless <paramref name="length"/> is given.</summary>
    public PoseClip(string name, ClipWrap wrap = ClipWrap.Loop, float length = 0f)
    {
        Name = name ?? "";
        Wrap = wrap;
        Length = length;
    }

    public string Name { get; }

    /// <summary>The wrap a player uses unless it is told another.</summary>
    public ClipWrap Wrap { get; set; }

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Length
    {
        get
        {
            if (_length > 0f) return _length;
            float last = 0f;
            foreach (JointTrack t in _tracks) last = MathF.Max(last, t.LastKeyTime);
            foreach (ClipEvent e in _events) last = MathF.Max(last, e.Time);
            return last;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Clip \"{Name}\": a length of {value} is not possible; it is taken from its keys.");
                value = 0f;
            }
            _length = value;
        }
    }

    public IReadOnlyList<JointTrack> Tracks => _tracks;

    /// <summary>The clip's events in time order.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>Grows when a track or an event is added, so that players bind the clip again.</summary>
    internal int Version { get; private set; }

    /// <summary>The track of the joint at <paramref name="path"/>, made when it does not exist yet.</summary>
    public JointTrack Joint(string path)
    {
        path ??= "";
        foreach (JointTrack t in _tracks)
            if (t.Path == path) return t;
        var made = new JointTrack(path);
        _tracks.Add(made);
        Version++;
        return made;
    }

    /// <summary>Calls <paramref name="operation"/>() at <paramref name="time"/>.</summary>
    public PoseClip AddEvent(float time, string operation) => Add(new ClipEvent(time, operation, ClipEventArgument.None, null, 0f, 0));

    public PoseClip AddEvent(float time, string operation, string argument) => Add(new ClipEvent(time, operation, ClipEventArgument.String, argument, 0f, 0));

    public PoseClip AddEvent(float time, string operation, float argument) => Add(new ClipEvent(time, operation, ClipEventArgument.Float, null, argument, 0));

    public PoseClip AddEvent(float time, string operation, int argument) => Add(new ClipEvent(time, operation, ClipEventArgument.Int, null, 0f, argument));

    private PoseClip Add(ClipEvent e)
    {
        if (!float.IsFinite(e.Time) || e.Time < 0f || string.IsNullOrEmpty(e.Operation))
        {
            Log.Error($"Clip \"{Name}\": an event at {e.Time} calling \"{e.Operation}\" is not possible; it is left out.");
            return this;
        }
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--; // after any at the same time: they fire in the order added
        _events.Insert(i, e);
        Version++;
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>The keys of one joint of a clip.</summary>
public sealed class JointTrack
{
    private readonly Keys<Quaternion> _rotations = new();
    private readonly Keys<Vector3> _positions = new();
    private readonly Keys<Vector3> _scales = new();

    internal JointTrack(string path) => Path = path;

    /// <summary>The joint's path of child names under the animated object, '/' between them; "" for the object itself.</summary>
    public string Path { get; }

    public bool HasRotation => _rotations.Count > 0;
    public bool HasPosition => _positions.Count > 0;
    public bool HasScale => _scales.Count > 0;

    public float LastKeyTime => MathF.Max(_rotations.LastTime, MathF.Max(_positions.LastTime, _scales.LastTime));

    /// <summary>The joint's local rotation at <paramref name="time"/>.</summary>
    public JointTrack Rotation(float time, Quaternion rotation)
    {
        if (Check(time, "rotation")) _rotations.Set(time, Quaternion.Normalize(rotation));
        return this;
    }

    /// <summary>The joint's local rotation at <paramref name="time"/>, as Euler angles in degrees.</summary>
    public JointTrack Euler(float time, float x, float y, float z) => Rotation(time, Maths.Euler(x, y, z));

    /// <summary>The joint's local position at <paramref name="time"/>.</summary>
    public JointTrack Position(float time, Vector3 position)
    {
        if (Check(time, "position")) _positions.Set(time, position);
        return this;
    }

    /// <summary>The joint's local scale at <paramref name="time"/>.</summary>
    public JointTrack Scale(float time, Vector3 scale)
    {
        if (Check(time, "scale")) _scales.Set(time, scale);
        return this;
    }

    private bool Check(float time, string what)
    {
        if (float.IsFinite(time) && time >= 0f) return true;
        Log.Error($"Joint \"{Path}\": a {what} key at {time} is not possible; it is left out.");
        return false;
    }

    internal Quaternion SampleRotation(float t)
    {
        int i = _rotations.Find(t, out float u);
        return u <= 0f ? _rotations.Values[i] : Quaternion.Slerp(_rotations.Values[i], _rotations.Values[i + 1], u);
    }

    internal Vector3 SamplePosition(float t)
    {
        int i = _positions.Find(t, out float u);
        return u <= 0f ? _positions.Values[i] : Vector3.Lerp(_positions.Values[i], _positions.Values[i + 1], u);
    }

    internal Vector3 SampleScale(float t)
    {
        int i = _scales.Find(t, out float u);
        return u <= 0f ? _scales.Values[i] : Vector3.Lerp(_scales.Values[i], _scales.Values[i + 1], u);
    }

    /// <summary>Keys sorted by time; one key per time.</summary>
    private sealed class Keys<T>
    {
        private float[] _times = new float[4];
        public T[] Values = new T[4];
        public int Count;

        public float LastTime => Count > 0 ? _times[Count - 1] : 0f;

        public void Set(float time, T value)
        {
            int i = 0;
            while (i < Count && _times[i] < time) i++;
            if (i < Count && _times[i] == time)
            {
                Values[i] = value;
                return;
            }
            if (Count == _times.Length)
            {
                Array.Resize(ref _times, Count * 2);
                Array.Resize(ref Values, Count * 2);
            }
            Array.Copy(_times, i, _times, i + 1, Count - i);
            Array.Copy(Values, i, Values, i + 1, Count - i);
            _times[i] = time;
            Values[i] = value;
            Count++;
        }

        /// <summary>The key at or before <paramref name="t"/>, and how far <paramref name="t"/> is towards the next (0 when there is none).</summary>
        public int Find(float t, out float u)
        {
            u = 0f;
            if (Count == 1 || t <= _times[0]) return 0;
            if (t >= _times[Count - 1]) return Count - 1;
            int lo = 0, hi = Count - 1; // _times[lo] <= t < _times[hi]
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (_times[mid] <= t) lo = mid;
                else hi = mid;
            }
            u = (t - _times[lo]) / (_times[hi] - _times[lo]);
            return lo;
        }
    }
}
