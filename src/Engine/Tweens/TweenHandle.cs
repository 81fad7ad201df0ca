namespace Drovane.Engine;

/// <summary>
/// A running tween or sequence. Setters chain and return the same handle. Once the tween is
/// killed (or has completed, which kills it) the handle reads inactive and every call on it is
/// ignored, also after its pooled storage has been reused. The default handle is such a dead one.
/// </summary>
public readonly struct TweenHandle
{
    private readonly TweenNode? _node;
    private readonly int _serial;

    internal TweenHandle(TweenNode node)
    {
        _node = node;
        _serial = node.Serial;
    }

    private TweenNode? Live => _node is not null && _node.Serial == _serial && !_node.IsKilled ? _node : null;

    // ---- state ---------------------------------------------------------------------------------

    /// <summary>Alive: not killed (a top-level tween dies as it completes).</summary>
    public bool IsActive => Live is not null;

    /// <summary>Alive and not paused (a delay counts as playing).</summary>
    public bool IsPlaying => Live is { IsPaused: false, IsComplete: false };

    /// <summary>Reached its end. A top-level tween is killed as it completes, so this is seen from its own callbacks and inside sequences.</summary>
    public bool IsComplete => _node is not null && _node.Serial == _serial && _node.IsComplete;

    public bool IsSequence => Live is { Kind: TweenKind.Sequence };

    /// <summary>Seconds played of the current cycle, delay not counted.</summary>
    public float Elapsed => Live?.Elapsed ?? 0f;

    /// <summary>Seconds of one cycle, delay not counted.</summary>
    public float Duration => Live?.Duration ?? 0f;

    // ---- settings ------------------------------------------------------------------------------

    public TweenHandle SetEase(Ease ease)
    {
        Live?.SetEase(ease);
        return this;
    }

    /// <summary>Eases by the curve's value over times 0 to 1.</summary>
    public TweenHandle SetEase(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Live?.SetEase(curve);
        return this;
    }

    /// <summary>Waits this long before starting; start values are read when the delay is over. Ignored once started or inside a sequence.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Live?.SetDelay(seconds);
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> cycles; -1 loops for ever (once inside a sequence).</summary>
    public TweenHandle SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Live?.SetLoops(loops, type);
        return this;
    }

    public TweenHandle SetId(int id)
    {
        Live?.SetId(id);
        return this;
    }

    public TweenHandle SetId(object id)
    {
        ArgumentNullException.ThrowIfNull(id);
        Live?.SetId(id);
        return this;
    }

    /// <summary>Kills the tween, without touching anything, once <paramref name="owner"/> is destroyed.</summary>
    public TweenHandle SetLink(GameObject owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Live?.SetLink(owner);
        return this;
    }

    /// <summary>Counts real time (never scaled) when <paramref name="unscaled"/> is true, game time otherwise.</summary>
    public TweenHandle SetUpdate(bool unscaled)
    {
        Live?.SetUnscaled(unscaled);
        return this;
    }

    /// <summary>Plays this many times faster; may change while playing. A sequence's children follow the sequence.</summary>
    public TweenHandle SetTimeScale(float scale)
    {
        Live?.SetTimeScale(scale);
        return this;
    }

    // ---- callbacks (each replaces the one set before) ------------------------------------------

    /// <summary>When it starts playing, after its delay, once.</summary>
    public TweenHandle OnStart(Action action)
    {
        Live?.OnStart(action);
        return this;
    }

    /// <summary>After each frame's new value is written.</summary>
    public TweenHandle OnUpdate(Action action)
    {
        Live?.OnUpdate(action);
        return this;
    }

    /// <summary>At the end of each cycle, the last included.</summary>
    public TweenHandle OnStepComplete(Action action)
    {
        Live?.OnStepComplete(action);
        return this;
    }

    /// <summary>When it reaches its end, by playing or by <see cref="Complete"/>.</summary>
    public TweenHandle OnComplete(Action action)
    {
        Live?.OnComplete(action);
        return this;
    }

    /// <summary>When it dies for any reason: completed, killed, or its target or link destroyed.</summary>
    public TweenHandle OnKill(Action action)
    {
        Live?.OnKill(action);
        return this;
    }

    // ---- control -------------------------------------------------------------------------------

    public TweenHandle Pause()
    {
        Live?.SetPaused(true);
        return this;
    }

    public TweenHandle Play()
    {
        Live?.SetPaused(false);
        return this;
    }

    /// <summary>Stops it where it is; with <paramref name="complete"/> it first jumps to its end.</summary>
    public void Kill(bool complete = false)
    {
        var node = Live;
        if (node is null) return;
        if (complete) node.Complete();
        node.Kill();
    }

    /// <summary>Jumps to the end and calls its completion; a top-level tween then dies.</summary>
    public void Complete() => Live?.Complete();

    // ---- sequences -----------------------------------------------------------------------------

    /// <summary>Adds <paramref name="tween"/> after everything in the sequence.</summary>
    public TweenHandle Append(TweenHandle tween)
    {
        if (Seq() is { } s) s.AddChild(s.End, Child(s, tween), groupStart: true);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start with the last one appended, joined or inserted.</summary>
    public TweenHandle Join(TweenHandle tween)
    {
        if (Seq() is { } s) s.AddChild(s.LastGroupStart, Child(s, tween), groupStart: true);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start <paramref name="at"/> seconds into the sequence.</summary>
    public TweenHandle Insert(float at, TweenHandle tween)
    {
        if (Seq() is { } s) s.AddChild(MathF.Max(0f, at), Child(s, tween), groupStart: true);
        return this;
    }

    public TweenHandle AppendInterval(float seconds)
    {
        Seq()?.AddInterval(seconds);
        return this;
    }

    /// <summary>Pushes everything added so far later by <paramref name="seconds"/>.</summary>
    public TweenHandle PrependInterval(float seconds)
    {
        Seq()?.PrependInterval(seconds);
        return this;
    }

    public TweenHandle AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Seq() is { } s) s.AddCallback(s.End, callback);
        return this;
    }

    public TweenHandle InsertCallback(float at, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Seq()?.AddCallback(MathF.Max(0f, at), callback);
        return this;
    }

    private TweenNode? Seq()
    {
        var node = Live;
        if (node is null) return null;
        if (node.Kind != TweenKind.Sequence) throw new InvalidOperationException("Only a sequence takes children.");
        if (node.IsStarted) throw new InvalidOperationException("A sequence cannot change once it has started.");
        return node;
    }

    private static TweenNode Child(TweenNode sequence, TweenHandle tween)
    {
        var child = tween.Live ?? throw new ArgumentException("The tween is no longer alive.", nameof(tween));
        if (child.Parent is not null) throw new ArgumentException("The tween already belongs to a sequence.", nameof(tween));
        if (child.IsStarted) throw new ArgumentException("The tween has already started.", nameof(tween));
        if (sequence.Contains(child)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        return child;
    }
}
