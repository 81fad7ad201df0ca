/*
 * Holds the state of one tween or sequence and moves it through time. A top-level node is stepped
 * by Tick, which uses up the delay, lets Begin read the start values once, then calls Advance.
 * Advance splits the step at cycle ends and hands each piece to Render, which eases the time and
 * either writes a value through Apply or, for a sequence, moves the children through Drive and
 * SeekAsChild. User callbacks run in the middle of these steps and may kill or complete the node,
 * so the steps test those flags again before going on.
 */
using System.Numerics;

namespace Drovane.Engine;

/// <summary>
/// The kind decides which type Target is cast to, so Capture and Apply must agree on it: a new kind
/// that writes a value needs a case in both.
/// </summary>
internal enum TweenKind : byte
{
    /// <summary>
    /// Reads and writes nothing. With no duration it finishes on the first Tick after its delay,
    /// which is how a delayed call fires.
    /// </summary>
    Empty,
    Float,
    Move,
    LocalMove,
    Scale,
    LocalRotate,
    LocalEuler,
    ImageColor,
    TextColor,
    ImageAlpha,
    TextAlpha,
    GroupAlpha,
    Fill,
    AnchoredPosition,
    Jump,
    LocalJump,
    Punch,
    Shake,
    Sequence,
}

/// <summary>
/// One pooled tween or sequence. Handles address it by serial, so a recycled node never answers
/// for the tween it was before. Time is kept as the cycle index and the time within it.
/// </summary>
internal sealed class TweenNode
{
    /// <summary>
    /// Handles copy this number and go dead when it no longer matches. It also seeds the shake, so
    /// it must not change while the node plays.
    /// </summary>
    internal int Serial;
    internal TweenKind Kind;
    /// <summary>
    /// Set once the node is a child. From then on its delay is fixed, endless loops count as one,
    /// and finishing leaves it alive so that the sequence can show it again.
    /// </summary>
    internal TweenNode? Parent;
    internal object? Target;

    // Only what a sequence keeps.
    internal readonly List<SequenceEntry> Entries = new();
    /// <summary>
    /// Start of the last added child before its own delay, which is where a joined tween goes.
    /// </summary>
    private float _lastAt;
    /// <summary>
    /// Sequence time last driven to. -1 lies before any entry, so a callback at 0 still counts as
    /// crossed on the first drive.
    /// </summary>
    private float _prevLocal = -1f;
    /// <summary>
    /// Cycle the children were last driven in; a different one tells Render to rewind them first.
    /// </summary>
    private int _drivenCycle;

    /// <summary>
    /// The object whose destruction orphans the tween: the GameObject for a transform, the
    /// component itself for interface kinds, null for floats and sequences.
    /// </summary>
    private EngineObject? _life;
    private GameObject? _link;
    private int _intId;
    private bool _hasIntId;
    private object? _objectId;

    private Ease _ease;
    private Curve? _curve;
    private float _delay;
    private float _delayLeft;
    private float _duration;
    private int _loops;
    private LoopType _loopType;
    private float _timeScale;
    private bool _unscaled;

    private bool _paused;
    private bool _started;
    private bool _complete;
    private bool _killed;
    /// <summary>
    /// True while Complete runs, so that a callback it fires cannot enter it again.
    /// </summary>
    private bool _completing;
    /// <summary>
    /// Normally within one cycle, but during Advance it may still hold the time of several cycles.
    /// </summary>
    private float _cycleTime;
    private int _cycle;

    private Vector4 _from;
    /// <summary>
    /// The end value for most kinds, but the strength per axis for a punch or shake.
    /// </summary>
    private Vector4 _to;
    private Quaternion _qFrom;
    private Quaternion _qTo;
    private Func<float>? _getter;
    private Action<float>? _setter;
    private float _power;
    /// <summary>
    /// Hops of a jump, swings of a punch or points of a shake; the setters keep it at 1 or more.
    /// </summary>
    private int _count;
    private float _randomness;
    private bool _fadeOut;
    private PoseChannel _channel;

    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;
    private Action? _onKill;

    internal bool IsKilled => _killed;
    internal bool IsPaused => _paused;
    internal bool IsStarted => _started;
    internal bool IsComplete => _complete;
    internal bool IsUnscaled => _unscaled;
    internal float TimeScale => _timeScale;
    internal float Duration => _duration;
    /// <summary>
    /// The cap matters to callbacks that read this during a long step, when the cycle time can
    /// still be larger than the duration.
    /// </summary>
    internal float Elapsed => _complete ? _duration : MathF.Min(_cycleTime, _duration);

    private bool Infinite => _loops < 0 && Parent is null;

    // Inside a sequence an endless child plays once, so the sequence has an end.
    private int LoopsInUse => _loops < 0 ? 1 : _loops;

    /// <summary>How long the tween plays from its start to its end, delay not counted.</summary>
    internal float Footprint => LoopsInUse * _duration;

    // ---- setting up ----------------------------------------------------------------------------

    internal void Init(TweenKind kind, float duration, Ease ease, int serial)
    {
        // Sets only what differs from the cleared state, so a reused node must have been through
        // Clear first or it keeps old callbacks, targets and flags.
        Serial = serial;
        Kind = kind;
        _duration = MathF.Max(0f, duration);
        _ease = ease;
        _loops = 1;
        _timeScale = 1f;
    }

    /// <summary>Drops every reference, so a pooled node holds on to no scene object or closure.</summary>
    internal void Clear()
    {
        // Init gives the ease again on reuse, which is why it alone is not reset here.
        Serial = 0;
        Kind = TweenKind.Empty;
        Parent = null;
        Target = null;
        Entries.Clear();
        _lastAt = 0f;
        _prevLocal = -1f;
        _drivenCycle = 0;
        _life = null;
        _link = null;
        _intId = 0;
        _hasIntId = false;
        _objectId = null;
        _curve = null;
        _delay = _delayLeft = _duration = 0f;
        _loops = 1;
        _loopType = LoopType.Restart;
        _timeScale = 1f;
        _unscaled = _paused = _started = _complete = _killed = _completing = false;
        _cycleTime = 0f;
        _cycle = 0;
        _from = _to = Vector4.Zero;
        _qFrom = _qTo = Quaternion.Identity;
        _getter = null;
        _setter = null;
        _power = 0f;
        _count = 0;
        _randomness = 0f;
        _fadeOut = false;
        _channel = PoseChannel.Position;
        _onStart = _onUpdate = _onStepComplete = _onComplete = _onKill = null;
    }

    internal void SetTarget(object target, EngineObject life)
    {
        Target = target;
        _life = life;
    }

    internal void SetFloat(Func<float> getter, Action<float> setter, float end)
    {
        _getter = getter;
        _setter = setter;
        _to.X = end;
    }

    internal void SetEnd(Vector4 end) => _to = end;
    internal void SetEnd(Quaternion end) => _qTo = end;

    internal void SetJump(float power, int count)
    {
        _power = power;
        _count = Math.Max(1, count);
    }

    internal void SetVibration(PoseChannel channel, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        _channel = channel;
        _to = new Vector4(strength, 0f);
        _count = Math.Max(1, vibrato);
        _randomness = randomness;
        _fadeOut = fadeOut;
    }

    internal void SetEase(Ease ease)
    {
        _ease = ease;
        _curve = null;
    }

    internal void SetEase(Curve curve) => _curve = curve;

    internal void SetDelay(float delay)
    {
        // A child's delay has already been folded into its start time in the sequence, and a
        // started tween has used its delay up.
        if (_started || Parent is not null) return;
        _delay = _delayLeft = MathF.Max(0f, delay);
    }

    internal float Delay => _delay;

    internal void SetLoops(int loops, LoopType type)
    {
        // Any negative count becomes -1 and 0 becomes 1, so a finite tween plays at least one
        // cycle.
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
    }

    internal void SetId(int id)
    {
        _intId = id;
        _hasIntId = true;
        _objectId = null;
    }

    internal void SetId(object id)
    {
        // A boxed int is stored as an int id, so both overloads find the same tween. Setting one
        // form of id drops the other.
        if (id is int i) { SetId(i); return; }
        _objectId = id;
        _hasIntId = false;
    }

    internal bool HasId(int id) => _hasIntId && _intId == id;
    internal bool HasId(object id) => id is int i ? HasId(i) : _objectId is not null && _objectId.Equals(id);

    internal void SetLink(GameObject? link) => _link = link;
    internal void SetUnscaled(bool unscaled) => _unscaled = unscaled;
    internal void SetTimeScale(float scale) => _timeScale = MathF.Max(0f, scale);
    internal void SetPaused(bool paused) => _paused = paused;

    internal void OnStart(Action? a) => _onStart = a;
    internal void OnUpdate(Action? a) => _onUpdate = a;
    internal void OnStepComplete(Action? a) => _onStepComplete = a;
    internal void OnComplete(Action? a) => _onComplete = a;
    internal void OnKill(Action? a) => _onKill = a;

    /// <summary>Its target object or its linked object has been destroyed.</summary>
    internal bool IsOrphaned => (_life is not null && _life.IsDestroyed) || (_link is not null && _link.IsDestroyed);

    // ---- sequences -----------------------------------------------------------------------------

    internal void AddChild(float at, TweenNode child, bool groupStart)
    {
        // The delay moves into the entry's start and is cleared, so it is not waited for twice.
        // With the sequence 2 s long, a 1 s child with a 0.5 s delay starts at 2.5 and makes the
        // sequence 3.5 s long, while a later join starts from 2.
        child.Parent = this;
        float start = at + child._delay;
        child._delay = child._delayLeft = 0f;
        Insert(new SequenceEntry(start, child, null));
        if (groupStart) _lastAt = at;
        _duration = MathF.Max(_duration, start + child.Footprint);
    }

    internal void AddCallback(float at, Action callback)
    {
        Insert(new SequenceEntry(at, null, callback));
        _duration = MathF.Max(_duration, at);
    }

    internal float End => _duration;
    internal float LastGroupStart => _lastAt;

    internal void AddInterval(float seconds) => _duration += MathF.Max(0f, seconds);

    internal void PrependInterval(float seconds)
    {
        seconds = MathF.Max(0f, seconds);
        // Every entry moves by the same amount, so the order by start time still holds.
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            Entries[i] = e with { At = e.At + seconds };
        }
        _lastAt += seconds;
        _duration += seconds;
    }

    // Ordered by start, ties in the order they were added: the order children are driven in.
    private void Insert(SequenceEntry entry)
    {
        // Searches from the back and stops at an equal time, which puts a new entry after earlier
        // ones with the same start.
        int i = Entries.Count;
        while (i > 0 && Entries[i - 1].At > entry.At) i--;
        Entries.Insert(i, entry);
    }

    internal bool Contains(TweenNode other)
    {
        // Walks up from this sequence through its parents. If inner already sits in outer, adding
        // outer to inner finds outer here and is refused, which keeps the tree free of loops.
        for (var n = this; n is not null; n = n.Parent)
            if (n == other) return true;
        return false;
    }

    private void RecomputeDuration()
    {
        // A child's loops or length may change after it was added. A 1 s child at 0 later set to 3
        // loops stretches the sequence to 3 s. The length only grows, so trailing intervals and
        // callbacks stay inside it, and later entries keep their start times.
        float end = _duration;
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            if (e.Node is { } child)
            {
                if (child.Kind == TweenKind.Sequence) child.RecomputeDuration();
                end = MathF.Max(end, e.At + child.Footprint);
            }
        }
        _duration = end;
    }

    // ---- playing -------------------------------------------------------------------------------

    /// <summary>A frame of a top-level tween: its delay, then its play.</summary>
    internal void Tick(float dt)
    {
        // A step of no time is still let through before the start, so a tween without delay can
        // begin on it. Pause, time scale and the choice of clock are not looked at here; dt must
        // already reflect them.
        if (dt <= 0f && _started) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            // The part of the step beyond the delay is played at once: 0.01 s left and a 0.016 s
            // step give 0.006 s of play.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        if (!_started)
        {
            Begin();
            if (_killed) return;
        }
        Advance(dt);
    }

    private void Begin()
    {
        // Checked before Capture, which would otherwise read from a destroyed target.
        if (IsOrphaned)
        {
            Kill();
            return;
        }
        Capture();
        _started = true;
        Fire(_onStart);
    }

    /// <summary>Reads the start values from the target.</summary>
    private void Capture()
    {
        switch (Kind)
        {
            case TweenKind.Float: _from.X = _getter!(); break;
            case TweenKind.Move: _from = V4(((Transform)Target!).Position); break;
            case TweenKind.LocalMove: _from = V4(((Transform)Target!).LocalPosition); break;
            case TweenKind.Scale: _from = V4(((Transform)Target!).LocalScale); break;
            case TweenKind.LocalRotate: _qFrom = ((Transform)Target!).LocalRotation; break;
            case TweenKind.LocalEuler: _from = V4(((Transform)Target!).LocalEulerAngles); break;
            case TweenKind.ImageColor: _from = V4(((UIImage)Target!).Color); break;
            case TweenKind.TextColor: _from = V4(((UIText)Target!).Color); break;
            case TweenKind.ImageAlpha: _from.X = ((UIImage)Target!).Color.A; break;
            case TweenKind.TextAlpha: _from.X = ((UIText)Target!).Color.A; break;
            case TweenKind.GroupAlpha: _from.X = ((CanvasGroup)Target!).Alpha; break;
            case TweenKind.Fill: _from.X = ((UIImage)Target!).FillAmount; break;
            case TweenKind.AnchoredPosition: _from = new Vector4(((UIRect)Target!).AnchoredPosition, 0f, 0f); break;
            case TweenKind.Jump: _from = V4(((Transform)Target!).Position); break;
            case TweenKind.LocalJump: _from = V4(((Transform)Target!).LocalPosition); break;
            case TweenKind.Punch:
            case TweenKind.Shake:
                var t = (Transform)Target!;
                _from = V4(_channel == PoseChannel.Scale ? t.LocalScale : t.LocalPosition);
                _qFrom = t.LocalRotation;
                break;
            case TweenKind.Sequence:
                // Done at the start because a sequence takes no more children from then on.
                RecomputeDuration();
                _prevLocal = -1f;
                _drivenCycle = 0;
                break;
        }
    }

    /// <summary>Plays forward by <paramref name="dt"/>, through as many cycle ends as it crosses.</summary>
    private void Advance(float dt)
    {
        if (_complete) return;
        float d = _duration;
        bool wrapped = false;
        // With 1 s cycles, 3 loops and 0.9 s played, a 1.3 s step gives 2.2: the ends of cycles 0
        // and 1 are both rendered, then cycle 2 is shown at 0.2. OnStepComplete fires twice,
        // OnUpdate once.
        _cycleTime += MathF.Max(0f, dt);
        while (_cycleTime >= d)
        {
            // An endless cycle of no length ends once a frame, not forever.
            if (d <= 0f && wrapped) { _cycleTime = 0f; break; }
            // The exact end is shown before wrapping, so a long step cannot skip the end value or
            // a sequence's last entries.
            Render(d, _cycle);
            if (_killed || _complete) return;
            if (!Infinite && _cycle + 1 >= LoopsInUse)
            {
                // Drops the overshoot, so a finished child's position equals its footprint and
                // SeekAsChild can compare against it.
                _cycleTime = d;
                Fire(_onUpdate);
                if (_killed || _complete) return;
                Fire(_onStepComplete);
                if (_killed || _complete) return;
                Finish();
                return;
            }
            _cycleTime = d > 0f ? _cycleTime - d : 0f;
            _cycle++;
            wrapped = true;
            Fire(_onStepComplete);
            if (_killed || _complete) return;
        }
        Render(_cycleTime, _cycle);
        if (_killed || _complete) return;
        Fire(_onUpdate);
    }

    private void Finish()
    {
        // Set before the callback, so that Complete called from it does nothing. A child stays
        // alive here because a looping or yoyo sequence may need it again.
        _complete = true;
        Fire(_onComplete);
        if (Parent is null) Kill();
    }

    /// <summary>Jumps to the end (the end of this cycle for an endless tween) and completes.</summary>
    internal void Complete()
    {
        if (_killed || _completing || _complete) return;
        _completing = true;
        try
        {
            // Completing during the delay still reads the start values and fires OnStart, since
            // Apply needs both ends.
            if (!_started)
            {
                Begin();
                if (_killed) return;
            }
            _delayLeft = 0f;
            // Goes straight to the last cycle, without OnUpdate or OnStepComplete for those
            // skipped. A yoyo of 2 loops therefore ends at its start value.
            if (!Infinite) _cycle = LoopsInUse - 1;
            _cycleTime = _duration;
            Render(_duration, _cycle);
            if (_killed) return;
            Finish();
        }
        finally
        {
            _completing = false;
        }
    }

    internal void Kill()
    {
        if (_killed) return;
        // Set before anything else runs, so a kill from within OnKill returns at once. Children
        // die first, and their OnKill fires before the sequence's own.
        _killed = true;
        for (int i = 0; i < Entries.Count; i++) Entries[i].Node?.Kill();
        Fire(_onKill);
    }

    /// <summary>Puts a child at <paramref name="local"/> seconds after its start in its sequence, in either direction.</summary>
    private void SeekAsChild(float local)
    {
        if (local < 0f)
        {
            // The sequence is before this child's start. The child goes back to its start state
            // only if it has moved; it stays started, so start values are not read again and
            // OnStart does not repeat.
            if (_started && (_cycle > 0 || _cycleTime > 0f || _complete)) Rewind();
            return;
        }
        if (!_started)
        {
            Begin();
            if (_killed) return;
        }
        // Time played since the child's start over all its cycles, in the same measure as local.
        float position = _cycle * _duration + _cycleTime;
        if (_complete)
        {
            // Already at its end and still past it, so nothing is written and no callback repeats.
            if (local >= Footprint) return;
        }
        else if (local >= position)
        {
            Advance(local - position);
            return;
        }

        // Backward (a yoyo sequence): show the state at that time; no callbacks.
        int cycle = _duration > 0f ? Math.Min((int)(local / _duration), LoopsInUse - 1) : 0;
        // With 1 s cycles and 3 loops, local 2.25 gives cycle 2 at 0.25. Clearing the complete
        // flag lets the child play forward and complete again later.
        _cycle = cycle;
        _cycleTime = local - cycle * _duration;
        _complete = false;
        Render(_cycleTime, _cycle);
    }

    /// <summary>Back to the start state, for a sequence that restarts.</summary>
    private void Rewind()
    {
        _cycle = 0;
        _cycleTime = 0f;
        _complete = false;
        if (Kind == TweenKind.Sequence) RewindChildren();
        else Render(0f, 0);
    }

    private void RewindChildren()
    {
        // Last first, so that where several children share a target the earliest start wins.
        for (int i = Entries.Count - 1; i >= 0; i--)
        {
            // Take a move from A to B followed by one from B to C on the same transform: the
            // second writes B, then the first writes A, which is where the next cycle begins.
            // Children that never started have no start values and are skipped.
            var child = Entries[i].Node;
            if (child is { _killed: false, _started: true }) child.Rewind();
        }
        _prevLocal = -1f;
    }

    private void Render(float cycleTime, int cycle)
    {
        // Checked before each write, because the target may have been destroyed since the last
        // one.
        if (IsOrphaned)
        {
            Kill();
            return;
        }
        float d = _duration;
        float u = d > 0f ? Math.Clamp(cycleTime / d, 0f, 1f) : 1f;
        // Odd yoyo cycles run the time backward before easing: a quarter into cycle 1 shows the
        // same value as three quarters into cycle 0.
        if (_loopType == LoopType.Yoyo && (cycle & 1) == 1) u = 1f - u;
        float e = _curve?.Evaluate(u) ?? Easing.Evaluate(_ease, u);

        if (Kind == TweenKind.Sequence)
        {
            // A restarting sequence puts its children back before the new cycle. A yoyo one must
            // not, since its odd cycles walk them back step by step.
            if (_loopType != LoopType.Yoyo && cycle != _drivenCycle)
            {
                RewindChildren();
                _drivenCycle = cycle;
            }
            // The ease bends the sequence's own clock, so children can be driven faster, slower or
            // backward by it.
            Drive(e * d);
            return;
        }
        Apply(u, e, _loopType == LoopType.Incremental ? cycle : 0);
    }

    private void Drive(float local)
    {
        // Backward the later children go first, so that where several share a target the earlier one is shown.
        bool backward = local < _prevLocal;
        int n = Entries.Count;
        for (int k = 0; k < n; k++)
        {
            var entry = Entries[backward ? n - 1 - k : k];
            if (entry.Node is { } child)
            {
                // A child killed on its own is passed over while the rest of the sequence plays
                // on.
                if (child._killed) continue;
                child.SeekAsChild(local - entry.At);
            }
            else if (_prevLocal < entry.At && entry.At <= local)
            {
                // Fires once when time passes the entry going forward: moving from 0.9 to 1.1
                // fires a callback at 1, moving on to 1.3 does not. Going backward the test cannot
                // hold.
                Fire(entry.Callback);
            }
            if (_killed || _complete) return;
        }
        _prevLocal = local;
    }

    /// <summary>Writes the value at time fraction <paramref name="u"/> and eased fraction <paramref name="e"/>.</summary>
    private void Apply(float u, float e, int steps)
    {
        var delta = _to - _from;
        // Steps is the cycle index of an incremental tween: from 0 to 10, cycle 2 at half way
        // gives 5 + 20 = 25.
        var value = _from + delta * e + delta * steps;
        switch (Kind)
        {
            case TweenKind.Float: _setter!(value.X); break;
            case TweenKind.Move: ((Transform)Target!).Position = V3(value); break;
            case TweenKind.LocalMove: ((Transform)Target!).LocalPosition = V3(value); break;
            case TweenKind.Scale: ((Transform)Target!).LocalScale = V3(value); break;
            case TweenKind.LocalEuler: ((Transform)Target!).LocalEulerAngles = V3(value); break;
            case TweenKind.LocalRotate: ((Transform)Target!).LocalRotation = Turn(e, steps); break;
            case TweenKind.ImageColor: ((UIImage)Target!).Color = Color(value); break;
            case TweenKind.TextColor: ((UIText)Target!).Color = Color(value); break;
            case TweenKind.ImageAlpha:
                var image = (UIImage)Target!;
                // Only alpha is replaced in the current colour, so another tween can drive the
                // other channels at the same time.
                image.Color = image.Color with { A = value.X };
                break;
            case TweenKind.TextAlpha:
                var text = (UIText)Target!;
                text.Color = text.Color with { A = value.X };
                break;
            case TweenKind.GroupAlpha: ((CanvasGroup)Target!).Alpha = value.X; break;
            case TweenKind.Fill: ((UIImage)Target!).FillAmount = Math.Clamp(value.X, 0f, 1f); break;
            case TweenKind.AnchoredPosition: ((UIRect)Target!).AnchoredPosition = new Vector2(value.X, value.Y); break;
            case TweenKind.Jump: ((Transform)Target!).Position = V3(value) + Vector3.UnitY * Hop(u); break;
            case TweenKind.LocalJump: ((Transform)Target!).LocalPosition = V3(value) + Vector3.UnitY * Hop(u); break;
            // The sine swings out and back while 1 - e shrinks it, and both ends are at rest. With
            // 10 swings the first peak is at e = 0.05, at 0.95 of the strength.
            case TweenKind.Punch: Offset(V3(_to) * (MathF.Sin(e * _count * MathF.PI) * (1f - e))); break;
            case TweenKind.Shake: Offset(ShakeOffset(e)); break;
        }
    }

    // The hops are spread evenly in time; the ease shapes only the travel.
    private float Hop(float u)
    {
        float f = u * _count;
        f -= MathF.Floor(f);
        if (u >= 1f) f = 0f;
        // A parabola that is 0 at both ends of a hop and equals the power at its middle. With 2
        // hops, u = 0.25 is the first peak and u = 0.5 the landing between them.
        return _power * 4f * f * (1f - f);
    }

    private Quaternion Turn(float e, int steps)
    {
        var q = Quaternion.Slerp(_qFrom, _qTo, e);
        if (steps == 0) return q;
        // Each further cycle turns on by the whole change of one cycle.
        var change = Quaternion.Normalize(_qTo * Quaternion.Inverse(_qFrom));
        // Rounding can push W just past 1, which would make the arc cosine and the root NaN.
        float w = Math.Clamp(change.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float s = MathF.Sqrt(1f - w * w);
        // Almost no turn, or a full one, has no usable axis, and repeating it would change
        // nothing.
        if (s < 1e-6f) return q;
        var axis = new Vector3(change.X, change.Y, change.Z) / s;
        // From 0 to 90 degrees, cycle 2 at half way gives 45 + 180 = 225 degrees.
        return Quaternion.CreateFromAxisAngle(axis, angle * steps) * q;
    }

    private void Offset(Vector3 offset)
    {
        var t = (Transform)Target!;
        switch (_channel)
        {
            // Offsets are added to the pose read at the start, not to the current one, so they do
            // not pile up and a zero offset restores it exactly.
            case PoseChannel.Position: t.LocalPosition = V3(_from) + offset; break;
            case PoseChannel.Scale: t.LocalScale = V3(_from) + offset; break;
            case PoseChannel.Rotation: t.LocalRotation = _qFrom * Angles.Euler(offset); break;
        }
    }

    /// <summary>
    /// A shake passes through <c>_count</c> points that alternate about the rest pose, each turned off
    /// the previous line by up to the randomness, and ends at rest. Points come from a hash of the
    /// serial, so any time can be shown again in either direction.
    /// </summary>
    private Vector3 ShakeOffset(float e)
    {
        // Ten points make 11 segments, as the rest pose stands at both ends. At e = 0.5, x is 5.5:
        // half way from point 5 to point 6.
        int n = _count + 1;
        float x = Math.Clamp(e, 0f, 1f) * n;
        // At e = 1 the cast would give n, so it is held to the last segment with f = 1, which
        // lands on rest.
        int seg = Math.Min((int)x, n - 1);
        float f = x - seg;
        // Smooths the fraction so the motion slows to a stop at each point instead of turning
        // sharply.
        f = f * f * (3f - 2f * f);
        return Vector3.Lerp(ShakePoint(seg, n), ShakePoint(seg + 1, n), f);
    }

    private Vector3 ShakePoint(int index, int n)
    {
        if (index <= 0 || index >= n) return Vector3.Zero;
        var baseDir = RandomUnit(0);
        var dir = (index & 1) == 0 ? baseDir : -baseDir;
        // The axis is at right angles to the line, so the whole angle tilts it. When the two
        // directions are nearly parallel there is no axis and the line is kept.
        var axis = Vector3.Cross(dir, RandomUnit(index));
        if (axis.LengthSquared() > 1e-8f)
        {
            float angle = _randomness * Angles.Deg2Rad * Signed(index, 7);
            dir = Vector3.Transform(dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle));
        }
        // With n = 11 the first point keeps 10/11 of the strength and the last 1/11.
        float amplitude = _fadeOut ? 1f - index / (float)n : 1f;
        // Multiplied per axis, so an axis with no strength stays still.
        return V3(_to) * dir * amplitude;
    }

    private Vector3 RandomUnit(int index)
    {
        var v = new Vector3(Signed(index, 1), Signed(index, 2), Signed(index, 3));
        // A vector this short has no reliable direction to normalise, so a fixed one is used.
        return v.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(v);
    }

    private float Signed(int index, int salt)
    {
        // The same serial, index and salt give the same number, which keeps a shake repeatable;
        // different salts keep the axes and the angle apart. The products rely on uint overflow
        // wrapping round.
        uint h = (uint)Serial * 0x9E3779B9u ^ (uint)index * 0x85EBCA6Bu ^ (uint)salt * 0xC2B2AE35u;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        // Maps the whole uint range onto -1 to 1.
        return h / (float)uint.MaxValue * 2f - 1f;
    }

    private static void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            // A failing callback is logged and the tween plays on. The float getter and setter do
            // not go through here, so what they throw reaches the caller.
            Log.Exception(e, "Tween callback failed");
        }
    }

    private static Vector4 V4(Vector3 v) => new(v, 0f);
    private static Vector4 V4(Rgba c) => new(c.R, c.G, c.B, c.A);
    private static Vector3 V3(Vector4 v) => new(v.X, v.Y, v.Z);
    private static Rgba Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>
/// Holds either a child or a callback, not both; Drive takes an entry without a node to be a
/// callback.
/// </summary>
internal readonly record struct SequenceEntry(float At, TweenNode? Node, Action? Callback);
