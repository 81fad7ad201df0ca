namespace Drovane.Engine;

public enum AnimatorParameterKind
{
    Float,
    Bool,
    Integer,

    /// <summary>A bool that the transition it fires clears again.</summary>
    Trigger,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterKind Kind, float DefaultValue)
{
    public int Id { get; } = Animator.NameToId(Name);
}

public enum ConditionMode
{
    /// <summary>Bools and triggers.</summary>
    IsTrue,
    IsFalse,

    /// <summary>Floats and integers.</summary>
    Greater,
    Less,

    /// <summary>Integers.</summary>
    Equal,
    NotEqual,
}

public readonly record struct TransitionCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// The states and transitions of an animator, built in code. One description can drive any number
/// of animators; it is frozen when first given to one and cannot change after that.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    private readonly Dictionary<int, int> _parameterIndex = new();
    private readonly Dictionary<string, AnimationClip> _clips = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    private bool _frozen;

    public bool IsFrozen => Volatile.Read(ref _frozen);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterKind.Float, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterKind.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddInteger(string name, int defaultValue = 0) => Add(name, AnimatorParameterKind.Integer, defaultValue);
    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterKind.Trigger, 0f);

    public AnimatorLayer AddLayer(string name)
    {
        ThrowIfFrozen();
        var layer = new AnimatorLayer(this, name, _layers.Count);
        _layers.Add(layer);
        return layer;
    }

    /// <summary>Length in seconds of the clip of that name played by any state; 0 when no state plays it.</summary>
    public float GetClipLength(string clipName)
    {
        if (IsFrozen) return _clips.TryGetValue(clipName, out var clip) ? clip.Length : 0f;
        foreach (var layer in _layers)
            foreach (var state in layer.States)
                if (state.Clip.Name == clipName) return state.Clip.Length;
        return 0f;
    }

    /// <summary>Position of a parameter in an animator's values, or -1.</summary>
    internal int IndexOf(int parameterId) => _parameterIndex.TryGetValue(parameterId, out int i) ? i : -1;

    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Animator controller {Name} is in use and can no longer change.");
    }

    /// <summary>Checks the description and builds its look-ups; run once, when an animator first takes it.</summary>
    internal void Freeze()
    {
        if (Volatile.Read(ref _frozen)) return;
        // One controller may be shared by worlds on several threads: the first to take it freezes it for all.
        lock (_parameters)
        {
            if (!_frozen) FreezeOnce();
        }
    }

    private void FreezeOnce()
    {
        if (_layers.Count == 0 || _layers.Exists(static l => l.States.Count == 0))
            throw new InvalidOperationException($"Animator controller {Name} needs at least one layer, and a state in every layer.");
        foreach (var layer in _layers)
        {
            foreach (var state in layer.States)
            {
                if (_clips.TryGetValue(state.Clip.Name, out var known) && !ReferenceEquals(known, state.Clip))
                    throw new InvalidOperationException($"Animator controller {Name} has two clips named {state.Clip.Name}.");
                _clips[state.Clip.Name] = state.Clip;
            }
            foreach (var transition in layer.AllTransitions) CheckConditions(layer, transition);
            layer.Freeze();
        }
        Volatile.Write(ref _frozen, true);
    }

    private AnimatorController Add(string name, AnimatorParameterKind kind, float defaultValue)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        var parameter = new AnimatorParameter(name, kind, defaultValue);
        if (!_parameterIndex.TryAdd(parameter.Id, _parameters.Count))
            throw new ArgumentException($"Animator controller {Name} already has a parameter {name} (or one whose id is the same).", nameof(name));
        _parameters.Add(parameter);
        return this;
    }

    private void CheckConditions(AnimatorLayer layer, AnimatorTransition transition)
    {
        var conditions = transition.Conditions;
        var resolved = new int[conditions.Count];
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            int index = IndexOf(Animator.NameToId(c.Parameter));
            if (index < 0)
                throw new InvalidOperationException($"A transition of layer {layer.Name} in {Name} tests parameter {c.Parameter}, which the controller does not have.");
            var kind = _parameters[index].Kind;
            bool fits = kind switch
            {
                AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger => c.Mode is ConditionMode.IsTrue or ConditionMode.IsFalse,
                AnimatorParameterKind.Float => c.Mode is ConditionMode.Greater or ConditionMode.Less,
                _ => c.Mode is not (ConditionMode.IsTrue or ConditionMode.IsFalse),
            };
            if (!fits || (kind == AnimatorParameterKind.Trigger && c.Mode != ConditionMode.IsTrue))
                throw new InvalidOperationException($"Parameter {c.Parameter} ({kind}) cannot be tested with {c.Mode} in {Name}.");
            resolved[i] = index;
        }
        transition.ParameterIndices = resolved;
    }
}

/// <summary>One state machine of a controller: its states, the default one, and the transitions.</summary>
public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly Dictionary<int, int> _stateIndex = new();
    private AnimatorState? _default;

    internal AnimatorLayer(AnimatorController owner, string name, int index)
    {
        Owner = owner;
        Name = name;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>Transitions that leave whatever state is playing, checked before the state's own.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;

    /// <summary>Where the layer starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => _default ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            Owner.ThrowIfFrozen();
            if (value is not null && value.Layer != this) throw new ArgumentException("The default state must be a state of this layer.");
            _default = value;
        }
    }

    internal AnimatorController Owner { get; }

    internal IEnumerable<AnimatorTransition> AllTransitions
    {
        get
        {
            foreach (var t in _anyState) yield return t;
            foreach (var s in _states)
                foreach (var t in s.Transitions) yield return t;
        }
    }

    /// <param name="speed">Multiplies the clip's playback rate.</param>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f)
    {
        Owner.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!(speed >= 0f)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed cannot be negative.");
        var state = new AnimatorState(this, name, clip, speed, _states.Count);
        if (!_stateIndex.TryAdd(state.Id, state.Index))
            throw new ArgumentException($"Layer {Name} already has a state {name} (or one whose id is the same).", nameof(name));
        _states.Add(state);
        return state;
    }

    /// <summary>A transition from one state to another, blended over <paramref name="duration"/> seconds.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (from.Layer != this) throw new ArgumentException("The transition must start from a state of this layer.", nameof(from));
        var t = MakeTransition(from, to, duration);
        from.AddTransition(t);
        return t;
    }

    /// <summary>A transition from whatever state plays (except <paramref name="to"/> itself).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration)
    {
        var t = MakeTransition(null, to, duration);
        _anyState.Add(t);
        return t;
    }

    /// <summary>Position of a state in <see cref="States"/>, or -1.</summary>
    public int IndexOf(int stateId) => _stateIndex.TryGetValue(stateId, out int i) ? i : -1;

    internal void Freeze()
    {
        foreach (var s in _states) s.Freeze();
    }

    private AnimatorTransition MakeTransition(AnimatorState? from, AnimatorState to, float duration)
    {
        Owner.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(to);
        if (to.Layer != this) throw new ArgumentException("The transition must lead to a state of this layer.", nameof(to));
        if (!(duration >= 0f)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A blend cannot last less than 0 s.");
        return new AnimatorTransition(Owner, from, to, duration);
    }
}

/// <summary>A named state that plays one clip.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private AnimatorTransition[] _frozen = [];
    private readonly List<StateMachineBehaviour> _behaviours = new();
    private StateMachineBehaviour[] _frozenBehaviours = [];

    internal AnimatorState(AnimatorLayer layer, string name, AnimationClip clip, float speed, int index)
    {
        Layer = layer;
        Name = name;
        Id = Animator.NameToId(name);
        Clip = clip;
        Speed = speed;
        Index = index;
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }

    /// <summary><see cref="Animator.NameToId"/> of the name: what listeners and state queries report.</summary>
    public int Id { get; }

    public AnimationClip Clip { get; }
    public float Speed { get; }
    public int Index { get; }

    /// <summary>Checked in the order they were added; the first that can fire does.</summary>
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    internal AnimatorTransition[] FrozenTransitions => _frozen;

    /// <summary>Told of this state's enters and exits, in the order they were added.</summary>
    public IReadOnlyList<StateMachineBehaviour> Behaviours => _behaviours;

    internal StateMachineBehaviour[] FrozenBehaviours => _frozenBehaviours;

    public AnimatorState AddBehaviour(StateMachineBehaviour behaviour)
    {
        Layer.Owner.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(behaviour);
        _behaviours.Add(behaviour);
        return this;
    }

    internal void AddTransition(AnimatorTransition t) => _transitions.Add(t);

    internal void Freeze()
    {
        _frozen = _transitions.ToArray();
        _frozenBehaviours = _behaviours.ToArray();
    }
}

/// <summary>
/// A change of state. It fires when every condition holds and, with an exit time, once the state
/// it leaves has played that far (in loops of its clip: 1.5 is halfway through the second loop).
/// With neither it fires as soon as it is checked.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    private readonly List<TransitionCondition> _conditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to, float duration)
    {
        _owner = owner;
        From = from;
        To = to;
        Duration = duration;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Seconds the blend into <see cref="To"/> lasts; 0 switches at once.</summary>
    public float Duration { get; }

    public float? ExitTime { get; private set; }
    public IReadOnlyList<TransitionCondition> Conditions => _conditions;

    /// <summary>The parameter position of each condition, set when the controller freezes.</summary>
    internal int[] ParameterIndices { get; set; } = [];

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        _owner.ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new TransitionCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>A bool that is set, or a trigger that has been fired (the transition consumes it).</summary>
    public AnimatorTransition WhenTrue(string parameter) => When(parameter, ConditionMode.IsTrue);

    public AnimatorTransition WhenFalse(string parameter) => When(parameter, ConditionMode.IsFalse);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        _owner.ThrowIfFrozen();
        if (!(normalizedTime >= 0f)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit times cannot be negative.");
        ExitTime = normalizedTime;
        return this;
    }
}
