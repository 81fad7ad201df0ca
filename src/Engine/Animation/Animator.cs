namespace Drovane.Engine;

/// <summary>A layer's playing state as the state queries report it.</summary>
/// <param name="NormalizedTime">Loops of the clip played since the state started (1.5 is halfway through the second).</param>
/// <param name="Length">The clip's length in seconds.</param>
public readonly record struct AnimatorStateInfo(int NameHash, float NormalizedTime, float Length);

/// <summary>What the renderer draws for a layer: the state playing and, during a blend, the one it leaves.</summary>
/// <param name="Time">Position in the state's clip, 0 to 1 (a looping clip wraps, a one-shot holds at 1).</param>
/// <param name="Weight">Share of <paramref name="State"/> in the pose: rises from 0 to 1 over a blend, 1 otherwise.</param>
/// <param name="PreviousState">The state blended out of; 0 when there is no blend.</param>
public readonly record struct AnimatorPose(int State, float Time, float Weight, int PreviousState, float PreviousTime);

/// <summary>
/// Plays an <see cref="AnimatorController"/>: keeps its parameter values, runs each layer's state
/// machine in game time once a frame (after the component ticks), calls the states' behaviours, state listeners and clip event
/// receivers on its own object, and offers the pose for drawing. During a blend the state blended
/// into is the current one.
/// </summary>
public sealed class Animator : RegisteredComponent<Animator>
{
    private AnimatorController? _controller;
    private ParameterValue[] _values = [];
    private LayerPlayback[] _layers = [];
    private HashSet<int>? _warned;
    private float _speed = 1f;

    private struct ParameterValue
    {
        public AnimatorParameterKind Kind;
        public float Float;
        public int Integer;
        public bool Bool;
    }

    private sealed class LayerPlayback
    {
        public required AnimatorLayer Layer;
        public int Current;
        public float CurrentTime;
        public int Previous = -1;
        public float PreviousTime;
        public float BlendElapsed;
        public float BlendDuration;
        public bool Entered;

        /// <summary>Bumped by every change of state, so a step notices changes made by its own callbacks.</summary>
        public int Version;

        public bool Blending => Previous >= 0;
    }

    /// <summary>
    /// The id of a parameter or state name: the same number for the same name in every run
    /// (32-bit FNV-1a over the UTF-16 code units).
    /// </summary>
    public static int NameToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ (byte)c) * 16777619;
            hash = (hash ^ (byte)(c >> 8)) * 16777619;
        }
        return unchecked((int)hash);
    }

    /// <summary>What the animator plays; setting it starts every layer over at its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Freeze();
            _controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies the game time the animator advances by; 0 holds it.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value > 0f ? value : 0f;
    }

    public int LayerCount => _layers.Length;

    public AnimatorPose CurrentPose => GetPose(0);

    /// <summary>What a layer plays, as <see cref="CurrentPose"/> gives it for layer 0; default for a layer it does not have.</summary>
    public AnimatorPose GetPose(int layer)
    {
        if (Layer(layer) is not { } p) return default;
        var states = p.Layer.States;
        var current = states[p.Current];
        if (!p.Blending) return new AnimatorPose(current.Id, ClipTime(current, p.CurrentTime), 1f, 0, 0f);
        var previous = states[p.Previous];
        return new AnimatorPose(current.Id, ClipTime(current, p.CurrentTime), BlendWeight(p), previous.Id, ClipTime(previous, p.PreviousTime));
    }

    // ---- parameters -------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(NameToId(name), value);
    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorParameterKind.Float) is int i) _values[i].Float = value;
    }

    public float GetFloat(string name) => GetFloat(NameToId(name));

    /// <summary>0 when the controller has no float of that id.</summary>
    public float GetFloat(int id) => Peek(id, AnimatorParameterKind.Float) is int i ? _values[i].Float : 0f;

    public void SetBool(string name, bool value) => SetBool(NameToId(name), value);
    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorParameterKind.Bool) is int i) _values[i].Bool = value;
    }

    public bool GetBool(string name) => GetBool(NameToId(name));

    /// <summary>False when the controller has no bool of that id; for a trigger, whether it waits to be consumed.</summary>
    public bool GetBool(int id) =>
        (Peek(id, AnimatorParameterKind.Bool) ?? Peek(id, AnimatorParameterKind.Trigger)) is int i && _values[i].Bool;

    public void SetInteger(string name, int value) => SetInteger(NameToId(name), value);
    public void SetInteger(int id, int value)
    {
        if (Find(id, AnimatorParameterKind.Integer) is int i) _values[i].Integer = value;
    }

    public int GetInteger(string name) => GetInteger(NameToId(name));
    public int GetInteger(int id) => Peek(id, AnimatorParameterKind.Integer) is int i ? _values[i].Integer : 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(NameToId(name));
    public void SetTrigger(int id)
    {
        if (Find(id, AnimatorParameterKind.Trigger) is int i) _values[i].Bool = true;
    }

    public void ResetTrigger(string name) => ResetTrigger(NameToId(name));
    public void ResetTrigger(int id)
    {
        if (Find(id, AnimatorParameterKind.Trigger) is int i) _values[i].Bool = false;
    }

    private int? Peek(int id, AnimatorParameterKind kind)
    {
        if (_controller is null) return null;
        int i = _controller.IndexOf(id);
        return i >= 0 && _values[i].Kind == kind ? i : null;
    }

    private int? Find(int id, AnimatorParameterKind kind)
    {
        var found = Peek(id, kind);
        if (found is null && (_warned ??= new HashSet<int>()).Add(id))
            Log.Warning($"Animator on {Name}: {_controller?.Name ?? "no controller"} has no {kind} parameter with id {id}; the value is dropped.");
        return found;
    }

    // ---- state queries ----------------------------------------------------------------------

    public bool IsInTransition(int layer) => Layer(layer) is { Blending: true };

    /// <summary>The state playing (the one blended into, during a blend).</summary>
    public AnimatorStateInfo GetCurrentState(int layer)
    {
        var p = Layer(layer);
        if (p is null) return default;
        var state = p.Layer.States[p.Current];
        return new AnimatorStateInfo(state.Id, p.CurrentTime, state.Clip.Length);
    }

    /// <summary>True once the state plays alone: it has been entered and the blend into it has finished.</summary>
    public bool HasFullyEntered(int stateId, int layer = 0) =>
        Layer(layer) is { Entered: true, Blending: false } p && p.Layer.States[p.Current].Id == stateId;

    /// <summary>Length in seconds of a clip of the controller; 0 when it has none of that name.</summary>
    public float GetClipLength(string clipName) => _controller?.GetClipLength(clipName) ?? 0f;

    private LayerPlayback? Layer(int layer) => (uint)layer < (uint)_layers.Length ? _layers[layer] : null;

    // ---- control ----------------------------------------------------------------------------

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(NameToId(stateName), layer, normalizedTime);

    /// <summary>Switches to the state now, without a blend.</summary>
    public void Play(int stateId, int layer = 0, float normalizedTime = 0f)
    {
        var p = Layer(layer);
        int index = p?.Layer.IndexOf(stateId) ?? -1;
        if (p is null || index < 0)
        {
            Log.Warning($"Animator on {Name}: no state with id {stateId} in layer {layer}.");
            return;
        }
        int version = ++p.Version;
        int left = p.Current;
        float leftTime = p.CurrentTime;
        int blendedOut = p.Previous;
        float blendedOutTime = p.PreviousTime;
        bool wasEntered = p.Entered;
        p.Current = index;
        p.CurrentTime = normalizedTime > 0f ? normalizedTime : 0f;
        p.Previous = -1;
        p.Entered = true;
        if (wasEntered)
        {
            if (blendedOut >= 0 && !Exit(p, blendedOut, blendedOutTime, version)) return;
            if (!Exit(p, left, leftTime, version)) return;
        }
        Enter(p, index, version);
    }

    /// <summary>Starts over as new: every layer back at its default state, every parameter at its default.</summary>
    public void Rebind()
    {
        if (_controller is null)
        {
            _values = [];
            _layers = [];
            return;
        }
        var parameters = _controller.Parameters;
        if (_values.Length != parameters.Count) _values = new ParameterValue[parameters.Count];
        for (int i = 0; i < parameters.Count; i++)
        {
            var d = parameters[i];
            _values[i] = new ParameterValue { Kind = d.Kind, Float = d.DefaultValue, Integer = (int)d.DefaultValue, Bool = d.DefaultValue != 0f };
        }
        var layers = _controller.Layers;
        if (_layers.Length != layers.Count || (_layers.Length > 0 && _layers[0].Layer.Owner != _controller))
        {
            _layers = new LayerPlayback[layers.Count];
            for (int i = 0; i < layers.Count; i++) _layers[i] = new LayerPlayback { Layer = layers[i] };
        }
        foreach (var p in _layers)
        {
            p.Version++;
            p.Current = p.Layer.DefaultState!.Index;
            p.CurrentTime = 0f;
            p.Previous = -1;
            p.BlendElapsed = p.BlendDuration = 0f;
            p.Entered = false;
        }
    }

    /// <summary>Advances now by <paramref name="seconds"/> (besides the frame's own step), so a change shows this frame.</summary>
    public void Advance(float seconds) => Step(seconds);

    protected override void OnActivate()
    {
        base.OnActivate();
        AnimatorSystem.Of(World);
    }

    // ---- the step ---------------------------------------------------------------------------

    internal void Step(float seconds)
    {
        if (_controller is null) return;
        float dt = seconds > 0f ? seconds * _speed : 0f;
        for (int i = 0; i < _layers.Length; i++) StepLayer(_layers[i], dt);
    }

    private void StepLayer(LayerPlayback p, float dt)
    {
        int version = p.Version;
        var states = p.Layer.States;
        if (!p.Entered)
        {
            p.Entered = true;
            if (!Enter(p, p.Current, version)) return;
        }

        var current = states[p.Current];
        float from = p.CurrentTime;
        p.CurrentTime += dt * current.Speed / current.Clip.Length;
        if (!FireEvents(p, current.Clip, from, p.CurrentTime, version)) return;

        if (p.Blending)
        {
            var previous = states[p.Previous];
            float previousFrom = p.PreviousTime;
            p.PreviousTime += dt * previous.Speed / previous.Clip.Length;
            if (!FireEvents(p, previous.Clip, previousFrom, p.PreviousTime, version)) return;
            p.BlendElapsed += dt;
            if (p.BlendElapsed >= p.BlendDuration)
            {
                int left = p.Previous;
                p.Previous = -1;
                if (!Exit(p, left, p.PreviousTime, version)) return;
            }
        }

        var next = FindTransition(p);
        if (next is not null) Begin(p, next);
    }

    private AnimatorTransition? FindTransition(LayerPlayback p)
    {
        var any = p.Layer.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.To.Index != p.Current && CanFire(p, t)) return t;
        }
        // A blend runs to its end before the state blended into may leave.
        if (p.Blending) return null;
        var own = p.Layer.States[p.Current].FrozenTransitions;
        for (int i = 0; i < own.Length; i++)
            if (CanFire(p, own[i])) return own[i];
        return null;
    }

    private bool CanFire(LayerPlayback p, AnimatorTransition t)
    {
        if (t.ExitTime is float exit && p.CurrentTime < exit) return false;
        var conditions = t.Conditions;
        var indices = t.ParameterIndices;
        for (int i = 0; i < conditions.Count; i++)
        {
            ref var v = ref _values[indices[i]];
            var c = conditions[i];
            bool holds = c.Mode switch
            {
                ConditionMode.IsTrue => v.Bool,
                ConditionMode.IsFalse => !v.Bool,
                ConditionMode.Greater => v.Kind == AnimatorParameterKind.Float ? v.Float > c.Threshold : v.Integer > c.Threshold,
                ConditionMode.Less => v.Kind == AnimatorParameterKind.Float ? v.Float < c.Threshold : v.Integer < c.Threshold,
                ConditionMode.Equal => v.Integer == (int)c.Threshold,
                _ => v.Integer != (int)c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void Begin(LayerPlayback p, AnimatorTransition t)
    {
        var indices = t.ParameterIndices;
        for (int i = 0; i < indices.Length; i++)
            if (_values[indices[i]].Kind == AnimatorParameterKind.Trigger) _values[indices[i]].Bool = false;

        int version = ++p.Version;
        int left = p.Current;
        float leftTime = p.CurrentTime;
        int interrupted = p.Previous;
        float interruptedTime = p.PreviousTime;
        p.Current = t.To.Index;
        p.CurrentTime = 0f;
        if (t.Duration > 0f)
        {
            // The state left keeps playing under the blend; one interrupted mid-blend stops now.
            p.Previous = left;
            p.PreviousTime = leftTime;
            p.BlendElapsed = 0f;
            p.BlendDuration = t.Duration;
            if (interrupted >= 0 && !Exit(p, interrupted, interruptedTime, version)) return;
        }
        else
        {
            p.Previous = -1;
            if (interrupted >= 0 && !Exit(p, interrupted, interruptedTime, version)) return;
            if (!Exit(p, left, leftTime, version)) return;
        }
        Enter(p, p.Current, version);
    }

    // ---- callbacks ----------------------------------------------------------------------------

    /// <summary>Calls the receivers; false when one of them changed the layer's state, which ends this step.</summary>
    private bool FireEvents(LayerPlayback p, AnimationClip clip, float from, float to, int version)
    {
        var events = clip.Events;
        if (events.Count == 0 || !(to > from)) return true;
        int firstLoop = clip.Loop ? (int)MathF.Floor(from) : 0;
        int lastLoop = clip.Loop ? (int)MathF.Floor(to) : 0;
        // A hitch of many loops fires each event a bounded number of times.
        if (lastLoop - firstLoop > 8) firstLoop = lastLoop - 8;
        for (int loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = loop + events[i].Time;
                if (at < from || at >= to) continue;
                CallReceivers(events[i].Handler);
                if (p.Version != version) return false;
            }
        }
        return true;
    }

    private void CallReceivers(string handler)
    {
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IAnimationEventReceiver r || !components[i].IsActiveAndEnabled) continue;
            try { r.OnAnimationEvent(handler); }
            catch (Exception e) { Log.Exception(e, $"Animation event {handler} failed on {Name}"); }
        }
    }

    private bool Enter(LayerPlayback p, int state, int version) => Notify(p, state, p.CurrentTime, version, entering: true);

    /// <param name="time">Where the state left had played to.</param>
    private bool Exit(LayerPlayback p, int state, float time, int version) => Notify(p, state, time, version, entering: false);

    private bool Notify(LayerPlayback p, int state, float time, int version, bool entering)
    {
        var s = p.Layer.States[state];
        int id = s.Id;
        int layer = p.Layer.Index;
        var behaviours = s.FrozenBehaviours;
        if (behaviours.Length > 0)
        {
            var info = new AnimatorStateInfo(id, time, s.Clip.Length);
            for (int i = 0; i < behaviours.Length; i++)
            {
                try
                {
                    if (entering) behaviours[i].OnStateEnter(this, info, layer);
                    else behaviours[i].OnStateExit(this, info, layer);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"State {(entering ? "enter" : "exit")} behaviour failed on {Name}");
                }
                if (p.Version != version) return false;
            }
        }
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IAnimatorStateListener l || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (entering) l.OnStateEnter(id, layer);
                else l.OnStateExit(id, layer);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"State {(entering ? "enter" : "exit")} listener failed on {Name}");
            }
            if (p.Version != version) return false;
        }
        return true;
    }

    private static float ClipTime(AnimatorState state, float normalized)
    {
        if (!state.Clip.Loop) return normalized < 1f ? normalized : 1f;
        return normalized - MathF.Floor(normalized);
    }

    private static float BlendWeight(LayerPlayback p) =>
        p.BlendDuration > 0f ? Math.Clamp(p.BlendElapsed / p.BlendDuration, 0f, 1f) : 1f;
}
