namespace Quarry.Engine;

/// <summary>Where an animator stands: its state's name and how far the state has played.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string name, float normalizedTime, float length, bool loop, float speed)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>1 at the end of the state's clip, 2.5 halfway through its third loop.</summary>
    public float NormalizedTime { get; }

    /// <summary>The length of the state's clip in seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }
    public float Speed { get; }

    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays a state machine (an <see cref="AnimatorController"/>) on its object's rig: the game sets its
/// parameters, and each frame the animation system takes the first transition whose conditions hold and
/// blends from the old state's pose into the new one. The current state is the one being entered: its
/// name changes as soon as a transition is taken, while the blend is still under way. Switched off, the
/// animator stands still and holds its pose; switched on, it goes on from where it was.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    [NotCopied] private PoseRig? _rig;
    [NotCopied] private readonly Playback _main = new();
    [NotCopied] private readonly Playback _source = new();
    [NotCopied] private readonly PoseSnapshot _snapshot = new();
    [NotCopied] private double[] _values = Array.Empty<double>();
    [NotCopied] private AnimatorController? _readyFor;
    [NotCopied] private int _readyVersion = -1;
    [NotCopied] private AnimatorState? _state;
    [NotCopied] private AnimatorState? _sourceState;
    [NotCopied] private bool _fading;
    [NotCopied] private bool _fromSnapshot;
    [NotCopied] private float _fadeElapsed;
    [NotCopied] private float _fadeSeconds;
    [NotCopied] private bool _changed;
    [NotCopied] private HashSet<string>? _warned;
    [NotCopied] private int _slot = -1;

    /// <summary>The state machine to play; a new one starts in its default state with its parameters at their initial values.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            _state = null;
            Ready();
            if (EnabledCalled) BindStates();
        }
    }

    /// <summary>How fast every state plays, and blends, compared with the clock.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value) && value >= 0f) _speed = value;
            else Log.Error($"{SceneObject?.Name ?? "?"} (Animator): a speed of {value} is not possible; it stays {_speed}.");
        }
    }

    /// <summary>Run on real time, so that slow motion and the pause leave it alone.</summary>
    public bool UseUnscaledTime { get; set; }

    int IAnimated.AnimationSlot
    {
        get => _slot;
        set => _slot = value;
    }

    private PoseRig Rig => _rig ??= new PoseRig(this);

    // ---- where it is -------------------------------------------------------------------------------

    /// <summary>The name of the state it is in (or blending into); "" without a controller.</summary>
    public string CurrentStateName => Ready() ? _state!.Name : "";

    public bool IsInState(string name) => Ready() && _state!.Name == name;

    /// <summary>A blend from the previous state is still under way.</summary>
    public bool IsInTransition => Ready() && _fading;

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        if (!Ready()) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        return new AnimatorStateInfo(_state!.Name, Normalized(), _main.Length, _state.Loop, _state.Speed * _speed);
    }

    private float Normalized() => _main.Binding == null ? 1f : _main.NormalizedTime;

    // ---- parameters --------------------------------------------------------------------------------

    /// <summary>Sets a trigger: it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 0);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value ? 1 : 0);

    public bool GetBool(string name) => Get(name, AnimatorParameterKind.Bool) != 0;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterKind.Float, value);

    public float GetFloat(string name) => (float)Get(name, AnimatorParameterKind.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterKind.Integer, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterKind.Integer);

    /// <summary>Whether the trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterKind.Trigger) != 0;

    private void Set(string name, AnimatorParameterKind kind, double value)
    {
        int i = Parameter(name, kind);
        if (i < 0) return;
        if (_values[i] == value) return;
        _values[i] = value;
        _changed = true;
    }

    private double Get(string name, AnimatorParameterKind kind)
    {
        int i = Parameter(name, kind);
        return i < 0 ? 0 : _values[i];
    }

    private int Parameter(string name, AnimatorParameterKind kind)
    {
        if (!Ready())
        {
            Warn("(no controller)", "has no controller to set parameters of");
            return -1;
        }
        int i = _controller!.ParameterIndex(name ?? "");
        if (i < 0)
        {
            Warn(name ?? "", $"has no parameter \"{name}\"");
            return -1;
        }
        AnimatorParameterKind actual = _controller.Parameters[i].Kind;
        if (actual != kind)
        {
            Warn(name!, $"parameter \"{name}\" is a {actual}, not a {kind}");
            return -1;
        }
        return i;
    }

    /// <summary>One log line per wrong name, however often the game repeats it.</summary>
    private void Warn(string key, string what)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Error($"{SceneObject?.Name ?? "?"} (Animator): {what}.");
    }

    // ---- playing -----------------------------------------------------------------------------------

    /// <summary>
    /// Jumps into a state without a blend. Without <paramref name="normalizedTime"/> a state it is in already
    /// goes on undisturbed and another starts from its beginning. False for a state the controller lacks.
    /// </summary>
    public bool Play(string stateName, float normalizedTime = float.NaN)
    {
        if (!Ready()) return false;
        AnimatorState? target = _controller!.FindState(stateName ?? "");
        if (target == null)
        {
            Warn("state:" + stateName, $"has no state \"{stateName}\" to play");
            return false;
        }
        if (target == _state && !_fading && float.IsNaN(normalizedTime)) return true;
        Enter(target, float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
        return true;
    }

    /// <summary>Sets up for the controller when it is new or has changed; false without a playable controller.</summary>
    private bool Ready()
    {
        AnimatorController? c = _controller;
        if (c == null) return false;
        if (_readyFor == c && _readyVersion == c.Version) return _state != null;
        int n = c.Parameters.Count;
        if (_readyFor != c || _values.Length > n)
        {
            _values = new double[n];
            for (int i = 0; i < n; i++) _values[i] = c.Parameters[i].Initial;
        }
        else if (_values.Length < n)
        {
            int old = _values.Length;
            Array.Resize(ref _values, n);
            for (int i = old; i < n; i++) _values[i] = c.Parameters[i].Initial;
        }
        _readyFor = c;
        _readyVersion = c.Version;
        if (_state == null || _state.Controller != c)
        {
            _state = null;
            if (c.DefaultState != null) Enter(c.DefaultState, 0f);
        }
        return _state != null;
    }

    private void Enter(AnimatorState state, float normalizedTime)
    {
        _state = state;
        _fading = false;
        _source.Clear();
        StartMain(state, normalizedTime);
    }

    private void StartMain(AnimatorState state, float normalizedTime)
    {
        if (state.Clip != null) _main.Start(Rig.Bind(state.Clip), state.Loop ? ClipWrap.Loop : ClipWrap.ClampForever, normalizedTime * (double)state.Clip.Length);
        else _main.Clear();
        Rig.Generation++;
        _changed = true;
    }

    void IAnimated.Advance(float seconds)
    {
        if (!Ready()) return;
        if (seconds <= 0f && !_changed) return;
        _changed = false;
        PoseRig rig = Rig;
        double step = Math.Max(0f, seconds) * (double)_speed;
        int generation = rig.Generation;
        float before = Normalized();
        _main.Advance(step * _state!.Speed, rig, fire: true);
        if (_fading)
        {
            if (!_fromSnapshot && _sourceState != null) _source.Advance(step * _sourceState.Speed, rig, fire: false);
            _fadeElapsed += (float)step;
            if (_fadeElapsed >= _fadeSeconds) EndFade();
        }
        // an event that played another state has settled this frame already
        if (rig.Generation == generation) TakeTransition(before, Normalized());
        Pose(rig);
    }

    private void EndFade()
    {
        _fading = false;
        _source.Clear();
        _sourceState = null;
    }

    private void TakeTransition(float before, float now)
    {
        AnimatorTransition? t = Pick(_controller!.AnyStateTransitions, before, now, fromAnyState: true)
                                ?? Pick(_state!.Outgoing, before, now, fromAnyState: false);
        if (t == null) return;
        IReadOnlyList<AnimatorCondition> conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].Kind == AnimatorParameterKind.Trigger) _values[conditions[i].Parameter] = 0;

        if (t.BlendSeconds <= 0f)
        {
            Enter(t.To, 0f);
            return;
        }
        if (_fading)
        {
            // cut short: fade out of the pose as it stands now
            Rig.Capture(_snapshot);
            _fromSnapshot = true;
            _source.Clear();
            _sourceState = null;
        }
        else
        {
            _source.CopyFrom(_main);
            _sourceState = _state;
            _fromSnapshot = false;
        }
        _state = t.To;
        _fading = true;
        _fadeElapsed = 0f;
        _fadeSeconds = t.BlendSeconds;
        StartMain(t.To, 0f);
    }

    private AnimatorTransition? Pick(List<AnimatorTransition> list, float before, float now, bool fromAnyState)
    {
        for (int i = 0; i < list.Count; i++)
        {
            AnimatorTransition t = list[i];
            if (fromAnyState && t.To == _state && !t.CanTransitionToSelf) continue;
            if (t.ExitTime is float exit && !ExitReached(exit, before, now)) continue;
            if (Holds(t.Conditions)) return t;
        }
        return null;
    }

    private bool ExitReached(float exit, float before, float now)
    {
        if (now < exit) return false;
        if (!_state!.Loop) return true;
        // a looping state passes its exit time once a loop
        return Math.Floor(before - exit) < Math.Floor(now - exit);
    }

    private bool Holds(IReadOnlyList<AnimatorCondition> conditions)
    {
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            double v = _values[c.Parameter];
            bool ok = c.Kind switch
            {
                AnimatorParameterKind.Trigger => v != 0,
                AnimatorParameterKind.Bool => v == c.Threshold,
                _ => c.Compare switch
                {
                    AnimatorCompare.Greater => v > c.Threshold,
                    AnimatorCompare.Less => v < c.Threshold,
                    AnimatorCompare.Equal => v == c.Threshold,
                    _ => v != c.Threshold,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Pose(PoseRig rig)
    {
        rig.BeginFrame();
        rig.BeginLayer();
        float w = _fading ? Maths.Clamp01(_fadeElapsed / _fadeSeconds) : 1f;
        if (_fading)
        {
            if (_fromSnapshot) rig.Add(_snapshot, 1f - w);
            else if (_source.Binding != null) rig.Add(_source.Binding, _source.ClipTime, 1f - w);
        }
        if (_main.Binding != null) rig.Add(_main.Binding, _main.ClipTime, w);
        rig.EndLayer();
        rig.Write();
    }

    // ---- lifecycle ---------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        BindStates();
        SceneObject.Runtime.GetSystem<AnimationSystem>().Add(this);
    }

    /// <summary>Binds every state's clip as the animator comes into play (or gets a controller in play), so that a state's first play costs the frame nothing.</summary>
    private void BindStates()
    {
        if (_controller == null) return;
        IReadOnlyList<AnimatorState> states = _controller.States;
        for (int i = 0; i < states.Count; i++)
            if (states[i].Clip is { } clip) Rig.Bind(clip);
    }

    protected internal override void OnDisabled() => SceneObject.Runtime.FindSystem<AnimationSystem>()?.Remove(this);
}
