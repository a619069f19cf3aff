namespace Quarry.Engine;

/// <summary>One clip of a clip player, with this player's own speed, wrap and layer for it.</summary>
public sealed class ClipState
{
    private float _speed = 1f;

    internal ClipState(string name, PoseClip clip)
    {
        Name = name;
        Clip = clip;
        Wrap = clip.Wrap;
    }

    public string Name { get; }
    public PoseClip Clip { get; }

    /// <summary>How fast it plays; takes effect at once, also while it plays.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _speed = value;
            else Log.Error($"Clip \"{Name}\": a speed of {value} is not possible; it stays {_speed}.");
        }
    }

    public ClipWrap Wrap { get; set; }

    /// <summary>
    /// Clips on one layer replace each other; a higher layer plays over the lower ones, which show through
    /// where it does not move a joint or while it fades in.
    /// </summary>
    public int Layer { get; set; }

    public float Length => Clip.Length;

    internal ClipState CopyOf() => new(Name, Clip) { _speed = _speed, Wrap = Wrap, Layer = Layer };
}

/// <summary>
/// Plays clips by name on its object's rig: at once, or fading from what plays now. Playing a clip that
/// plays already lets it go on; a clip that played once to its end starts again.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    [NotCopied] private readonly List<ClipState> _clips = new();
    [NotCopied] private readonly List<ClipLayer> _layers = new();
    [NotCopied] private PoseRig? _rig;
    [NotCopied] private bool _changed;
    [NotCopied] private int _slot = -1;

    /// <summary>Run on real time, so that slow motion and the pause leave it alone.</summary>
    public bool UseUnscaledTime { get; set; }

    public IReadOnlyList<ClipState> Clips => _clips;

    int IAnimated.AnimationSlot
    {
        get => _slot;
        set => _slot = value;
    }

    private PoseRig Rig => _rig ??= new PoseRig(this);

    /// <summary>Adds <paramref name="clip"/> under <paramref name="name"/> (its own name by default), replacing a clip of that name.</summary>
    public ClipState AddClip(PoseClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        var state = new ClipState(name, clip);
        if (EnabledCalled) Prepare(state);
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == name)
            {
                Stop(name);
                _clips[i] = state;
                return state;
            }
        _clips.Add(state);
        return state;
    }

    /// <summary>The clip of this name, or null.</summary>
    public ClipState? GetState(string name)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].Name == name) return _clips[i];
        return null;
    }

    private ClipState? Need(string name)
    {
        ClipState? s = GetState(name);
        if (s == null) Log.Error($"{SceneObject?.Name ?? "?"} (ClipPlayer): there is no clip \"{name}\" to play.");
        return s;
    }

    /// <summary>Plays the clip at once, stopping the others of its layer. False for a name it does not have.</summary>
    public bool Play(string name)
    {
        ClipState? s = Need(name);
        if (s == null) return false;
        ClipLayer layer = LayerOf(s.Layer);
        if (layer.MainState == s && layer.Main.Active)
        {
            layer.EndFade();
        }
        else if (layer.Fading && layer.SourceState == s && layer.Source.Active)
        {
            layer.Main.CopyFrom(layer.Source);
            layer.MainState = s;
            layer.EndFade();
        }
        else
        {
            layer.Main.Start(Rig.Bind(s.Clip), s.Wrap);
            layer.MainState = s;
            layer.EndFade();
        }
        Changed();
        return true;
    }

    /// <summary>Fades the clip in over <paramref name="seconds"/> while the others of its layer fade out.</summary>
    public bool CrossFade(string name, float seconds = 0.3f)
    {
        if (!(seconds > 0f)) return Play(name);
        ClipState? s = Need(name);
        if (s == null) return false;
        ClipLayer layer = LayerOf(s.Layer);
        if (layer.MainState == s && layer.Main.Active) return true;
        PoseRig rig = Rig;
        if (layer.Fading && layer.SourceState == s && layer.Source.Active)
        {
            // back to the clip that was fading out: it goes on from where it is
            rig.Capture(layer.Snapshot);
            layer.Main.CopyFrom(layer.Source);
            layer.MainState = s;
            layer.Source.Clear();
            layer.SourceState = null;
            layer.FromSnapshot = true;
        }
        else
        {
            if (layer.Fading)
            {
                rig.Capture(layer.Snapshot);
                layer.FromSnapshot = true;
                layer.Source.Clear();
                layer.SourceState = null;
            }
            else if (layer.Main.Active)
            {
                layer.Source.CopyFrom(layer.Main);
                layer.SourceState = layer.MainState;
                layer.FromSnapshot = false;
            }
            else
            {
                layer.Source.Clear();
                layer.SourceState = null;
                layer.FromSnapshot = false;
            }
            layer.Main.Start(rig.Bind(s.Clip), s.Wrap);
            layer.MainState = s;
        }
        layer.Fading = true;
        layer.Elapsed = 0f;
        layer.Seconds = seconds;
        Changed();
        return true;
    }

    /// <summary>Stops every clip; the pose stays as it was.</summary>
    public void Stop()
    {
        foreach (ClipLayer layer in _layers) layer.Clear();
        Changed();
    }

    public void Stop(string name)
    {
        foreach (ClipLayer layer in _layers)
        {
            if (layer.MainState?.Name == name) layer.Clear();
            else if (layer.SourceState?.Name == name) layer.EndFade();
        }
        Changed();
    }

    /// <summary>Whether any clip plays (or still fades out).</summary>
    public bool IsPlaying()
    {
        foreach (ClipLayer layer in _layers)
            if (layer.Main.Active || (layer.Fading && layer.Source.Active)) return true;
        return false;
    }

    public bool IsPlaying(string name)
    {
        foreach (ClipLayer layer in _layers)
        {
            if (layer.MainState?.Name == name && layer.Main.Active) return true;
            if (layer.Fading && layer.SourceState?.Name == name && layer.Source.Active) return true;
        }
        return false;
    }

    private void Changed()
    {
        Rig.Generation++;
        _changed = true;
    }

    private ClipLayer LayerOf(int number)
    {
        int i = 0;
        while (i < _layers.Count && _layers[i].Number < number) i++;
        if (i < _layers.Count && _layers[i].Number == number) return _layers[i];
        var made = new ClipLayer(number);
        _layers.Insert(i, made);
        return made;
    }

    void IAnimated.Advance(float seconds)
    {
        if (_layers.Count == 0 || (seconds <= 0f && !_changed)) return;
        _changed = false;
        PoseRig rig = Rig;
        double step = Math.Max(0f, seconds);
        for (int i = 0; i < _layers.Count; i++)
        {
            ClipLayer layer = _layers[i];
            if (layer.MainState != null && layer.Main.Active)
            {
                layer.Main.Wrap = layer.MainState.Wrap;
                layer.Main.Advance(step * layer.MainState.Speed, rig, fire: true);
            }
            if (layer.Fading)
            {
                if (!layer.FromSnapshot && layer.SourceState != null && layer.Source.Active)
                {
                    layer.Source.Wrap = layer.SourceState.Wrap;
                    layer.Source.Advance(step * layer.SourceState.Speed, rig, fire: false);
                }
                layer.Elapsed += (float)step;
                if (layer.Elapsed >= layer.Seconds) layer.EndFade();
            }
        }

        rig.BeginFrame();
        for (int i = 0; i < _layers.Count; i++)
        {
            ClipLayer layer = _layers[i];
            rig.BeginLayer();
            float w = layer.Fading ? Maths.Clamp01(layer.Elapsed / layer.Seconds) : 1f;
            if (layer.Fading)
            {
                if (layer.FromSnapshot) rig.Add(layer.Snapshot, 1f - w);
                else if (layer.Source.Binding != null) rig.Add(layer.Source.Binding, layer.Source.ClipTime, 1f - w);
            }
            // a clip that played once to its end shows its last pose this frame, then lets go
            if (layer.Main.Binding != null) rig.Add(layer.Main.Binding, layer.Main.ClipTime, w);
            rig.EndLayer();
            if (layer.Main.Ended)
            {
                layer.Main.Clear();
                layer.MainState = null;
            }
        }
        rig.Write();
    }

    protected internal override void OnCopied(Component original)
    {
        foreach (ClipState s in ((ClipPlayer)original)._clips) _clips.Add(s.CopyOf());
    }

    protected internal override void OnEnabled()
    {
        for (int i = 0; i < _clips.Count; i++) Prepare(_clips[i]);
        SceneObject.Runtime.GetSystem<AnimationSystem>().Add(this);
    }

    /// <summary>Binds a clip and makes its layer as the player comes into play (or the clip joins one in play), so that its first play costs the frame nothing.</summary>
    private void Prepare(ClipState state)
    {
        Rig.Bind(state.Clip);
        LayerOf(state.Layer);
    }

    protected internal override void OnDisabled() => SceneObject.Runtime.FindSystem<AnimationSystem>()?.Remove(this);

    /// <summary>What plays on one layer: the clip now, and what it fades in from.</summary>
    private sealed class ClipLayer(int number)
    {
        public readonly int Number = number;
        public readonly Playback Main = new();
        public readonly Playback Source = new();
        public readonly PoseSnapshot Snapshot = new();
        public ClipState? MainState;
        public ClipState? SourceState;
        public bool Fading;
        public bool FromSnapshot;
        public float Elapsed;
        public float Seconds;

        public void EndFade()
        {
            Fading = false;
            FromSnapshot = false;
            Source.Clear();
            SourceState = null;
        }

        public void Clear()
        {
            EndFade();
            Main.Clear();
            MainState = null;
        }
    }
}
