namespace Quarry.Engine;

/// <summary>
/// One clip being played: how far it has run (in clip seconds, counting every pass), and the events it
/// passes on the way. An event fires once each pass the playback goes over its time, however long the
/// frame, in the order the playback meets them.
/// </summary>
internal sealed class Playback
{
    /// <summary>A frame that runs a clip through more passes than this fires the events of the last ones only.</summary>
    private const int MaxPassesPerFrame = 64;

    public ClipBinding? Binding;
    public double Time;
    public ClipWrap Wrap;
    public bool Ended;
    private bool _begun;

    public bool Active => Binding != null && !Ended;
    public float Length => Binding?.Clip.Length ?? 0f;

    public void Start(ClipBinding binding, ClipWrap wrap, double time = 0)
    {
        Binding = binding;
        Wrap = wrap;
        Time = time;
        Ended = false;
        _begun = false;
    }

    public void CopyFrom(Playback other)
    {
        Binding = other.Binding;
        Time = other.Time;
        Wrap = other.Wrap;
        Ended = other.Ended;
        _begun = other._begun;
    }

    public void Clear()
    {
        Binding = null;
        Ended = false;
    }

    /// <summary>How far through the clip it is: 1 at the end of the first pass, 2.5 halfway through the third.</summary>
    public float NormalizedTime
    {
        get
        {
            float length = Length;
            return length > 0f ? (float)(Time / length) : (Binding != null ? 1f : 0f);
        }
    }

    /// <summary>The time within the clip to sample the pose at.</summary>
    public float ClipTime
    {
        get
        {
            float length = Length;
            if (length <= 0f) return 0f;
            switch (Wrap)
            {
                case ClipWrap.Loop:
                {
                    double t = Time % length;
                    return (float)(t < 0 ? t + length : t);
                }
                case ClipWrap.PingPong:
                {
                    double t = Time % (2.0 * length);
                    if (t < 0) t += 2.0 * length;
                    return (float)(t <= length ? t : 2.0 * length - t);
                }
                default:
                    return (float)Math.Clamp(Time, 0, length);
            }
        }
    }

    /// <summary>
    /// Runs on by <paramref name="seconds"/> of clip time and, when <paramref name="fire"/>, fires the events
    /// passed, on <paramref name="rig"/>. Stops firing when an event changes what the rig plays.
    /// </summary>
    public void Advance(double seconds, PoseRig rig, bool fire)
    {
        if (Binding == null || Ended) return;
        if (seconds < 0) seconds = 0;
        double from = Time, to = Time + seconds;
        bool first = !_begun;
        _begun = true;
        Time = to;
        float length = Binding.Clip.Length;
        if (fire && Binding.Clip.Events.Count > 0) FireBetween(from, to, first, length, rig);
        if (Wrap == ClipWrap.Once && Binding != null && to >= length) Ended = true;
    }

    private void FireBetween(double from, double to, bool first, float length, PoseRig rig)
    {
        ClipBinding b = Binding!;
        IReadOnlyList<ClipEvent> events = b.Clip.Events;
        int generation = rig.Generation;
        if (length <= 0f || Wrap == ClipWrap.Once || Wrap == ClipWrap.ClampForever)
        {
            if (from > length) return;
            for (int i = 0; i < events.Count; i++)
            {
                double e = events[i].Time;
                if ((e > from || (first && e >= from)) && e <= to && e <= Math.Max(length, 0f))
                {
                    rig.Fire(b, i);
                    if (rig.Generation != generation || Binding != b) return;
                }
            }
            return;
        }
        long firstPass = (long)Math.Floor(from / length), lastPass = (long)Math.Floor(to / length);
        if (lastPass - firstPass >= MaxPassesPerFrame) firstPass = lastPass - MaxPassesPerFrame + 1;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            double start = pass * (double)length;
            bool backwards = Wrap == ClipWrap.PingPong && (pass & 1) == 1;
            for (int n = 0; n < events.Count; n++)
            {
                int i = backwards ? events.Count - 1 - n : n;
                if (events[i].Time > length) continue; // past the end of a clip cut shorter than its events
                double at = start + (backwards ? length - events[i].Time : events[i].Time);
                if ((at > from || (first && at >= from)) && at <= to)
                {
                    rig.Fire(b, i);
                    if (rig.Generation != generation || Binding != b) return;
                }
            }
        }
    }
}
