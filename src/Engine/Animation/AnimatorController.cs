namespace Quarry.Engine;

public enum AnimatorParameterKind { Trigger, Bool, Float, Integer }

public enum AnimatorCompare { Greater, Less, Equal, NotEqual }

/// <summary>
/// The shared design of a state machine: its parameters, its states (each a clip with a speed and a loop
/// switch) and the transitions between them. Many animators can run one controller; each keeps its own
/// parameter values and state. Build it in code, then give it to the animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> AnyStateTransitions = new();
    private AnimatorState? _default;

    public AnimatorController(string name = "") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            if (value != null && (value.Index >= _states.Count || _states[value.Index] != value))
                throw new ArgumentException($"State \"{value.Name}\" is not one of controller \"{Name}\"'s.", nameof(value));
            _default = value;
            Version++;
        }
    }

    /// <summary>Grows with every change, so that the animators using it set themselves up again.</summary>
    internal int Version { get; private set; }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f);
    public AnimatorController AddBool(string name, bool initial = false) => AddParameter(name, AnimatorParameterKind.Bool, initial ? 1f : 0f);
    public AnimatorController AddFloat(string name, float initial = 0f) => AddParameter(name, AnimatorParameterKind.Float, initial);
    public AnimatorController AddInteger(string name, int initial = 0) => AddParameter(name, AnimatorParameterKind.Integer, initial);

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, float initial)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" has a parameter \"{name}\" already.", nameof(name));
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, kind, initial));
        Version++;
        return this;
    }

    /// <summary>A state that plays <paramref name="clip"/> (none: it holds the pose) at <paramref name="speed"/>, looping or holding its last frame.</summary>
    public AnimatorState AddState(string name, PoseClip? clip, bool loop = true, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" has a state \"{name}\" already.", nameof(name));
        var state = new AnimatorState(this, name, clip, loop, speed, _states.Count);
        _stateIndex[name] = state.Index;
        _states.Add(state);
        Version++;
        return state;
    }

    /// <summary>A transition from <paramref name="from"/> to <paramref name="to"/>, blending over <paramref name="blendSeconds"/>; add its conditions to it.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float blendSeconds = 0.25f)
    {
        Own(from);
        Own(to);
        var t = new AnimatorTransition(this, from, to, blendSeconds);
        from.Outgoing.Add(t);
        Version++;
        return t;
    }

    /// <summary>A transition taken from whatever state the animator is in (but not into the state it is in, unless allowed).</summary>
    public AnimatorTransition AddTransitionFromAnyState(AnimatorState to, float blendSeconds = 0.25f)
    {
        Own(to);
        var t = new AnimatorTransition(this, null, to, blendSeconds);
        AnyStateTransitions.Add(t);
        Version++;
        return t;
    }

    private void Own(AnimatorState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (s.Controller != this) throw new ArgumentException($"State \"{s.Name}\" belongs to another controller.");
    }

    public AnimatorState? FindState(string name) => _stateIndex.TryGetValue(name, out int i) ? _states[i] : null;

    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    internal int Need(string name, AnimatorParameterKind kind)
    {
        int i = ParameterIndex(name);
        if (i < 0) throw new ArgumentException($"Controller \"{Name}\" has no parameter \"{name}\".", nameof(name));
        if (_parameters[i].Kind != kind) throw new ArgumentException($"Parameter \"{name}\" of controller \"{Name}\" is a {_parameters[i].Kind}, not a {kind}.", nameof(name));
        return i;
    }

    internal void Changed() => Version++;
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterKind kind, float initial)
    {
        Name = name;
        Kind = kind;
        Initial = initial;
    }

    public string Name { get; }
    public AnimatorParameterKind Kind { get; }

    /// <summary>The value an animator starts with (bools as 0 or 1).</summary>
    public float Initial { get; }
}

public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Outgoing = new();

    internal AnimatorState(AnimatorController controller, string name, PoseClip? clip, bool loop, float speed, int index)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Loop = loop;
        Speed = float.IsFinite(speed) && speed >= 0f ? speed : 1f;
        Index = index;
    }

    public AnimatorController Controller { get; }
    public string Name { get; }
    public PoseClip? Clip { get; }
    public bool Loop { get; }
    public float Speed { get; }
    internal int Index { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => Outgoing;

    public override string ToString() => Name;
}

public readonly struct AnimatorCondition
{
    internal AnimatorCondition(int parameter, AnimatorParameterKind kind, AnimatorCompare compare, float threshold)
    {
        Parameter = parameter;
        Kind = kind;
        Compare = compare;
        Threshold = threshold;
    }

    internal int Parameter { get; }
    public AnimatorParameterKind Kind { get; }
    public AnimatorCompare Compare { get; }

    /// <summary>What the parameter is compared with (a bool's wanted value as 0 or 1).</summary>
    public float Threshold { get; }
}

/// <summary>
/// A way from one state (or any state) to another: taken when all its conditions hold and, with an exit
/// time, once the state has played that far. Taking it uses up the triggers it tests.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _controller;
    private readonly List<AnimatorCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController controller, AnimatorState? from, AnimatorState to, float blendSeconds)
    {
        _controller = controller;
        From = from;
        To = to;
        BlendSeconds = float.IsFinite(blendSeconds) && blendSeconds > 0f ? blendSeconds : 0f;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }
    public float BlendSeconds { get; }

    /// <summary>With a value, the transition waits until the state's normalised time reaches it (each loop, for a looping state).</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For a transition from any state: whether it may restart the state the animator is already in.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public AnimatorTransition WhenTrigger(string trigger) =>
        Add(new AnimatorCondition(_controller.Need(trigger, AnimatorParameterKind.Trigger), AnimatorParameterKind.Trigger, AnimatorCompare.Equal, 1f));

    public AnimatorTransition WhenBool(string name, bool value) =>
        Add(new AnimatorCondition(_controller.Need(name, AnimatorParameterKind.Bool), AnimatorParameterKind.Bool, AnimatorCompare.Equal, value ? 1f : 0f));

    public AnimatorTransition WhenFloat(string name, AnimatorCompare compare, float threshold) =>
        Add(new AnimatorCondition(_controller.Need(name, AnimatorParameterKind.Float), AnimatorParameterKind.Float, compare, threshold));

    public AnimatorTransition WhenInteger(string name, AnimatorCompare compare, int threshold) =>
        Add(new AnimatorCondition(_controller.Need(name, AnimatorParameterKind.Integer), AnimatorParameterKind.Integer, compare, threshold));

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
            throw new ArgumentException($"An exit time of {normalizedTime} is not possible.", nameof(normalizedTime));
        ExitTime = normalizedTime;
        _controller.Changed();
        return this;
    }

    public AnimatorTransition AllowTransitionToSelf()
    {
        CanTransitionToSelf = true;
        _controller.Changed();
        return this;
    }

    private AnimatorTransition Add(AnimatorCondition c)
    {
        _conditions.Add(c);
        _controller.Changed();
        return this;
    }

    public override string ToString() => $"{From?.Name ?? "any state"} → {To.Name}";
}
