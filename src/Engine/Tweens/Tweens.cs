namespace Drovane.Engine;

/// <summary>
/// The world's tween service: steps every running tween once a frame after the component ticks,
/// and keeps finished tweens for reuse. Reach it through <see cref="Tween"/>.
/// </summary>
public sealed class Tweens : IEngineSystem
{
    private readonly List<TweenNode> _active = new(64);
    private readonly List<TweenNode> _finished = new();
    private readonly Stack<TweenNode> _pool = new();
    private int _lastSerial;

    /// <summary>The ease a new tween starts with (sequences, punches and shakes start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens and sequences that are alive, paused ones included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++)
                if (_active[i] is { IsKilled: false, Parent: null }) n++;
            return n;
        }
    }

    internal TweenNode Rent(TweenKind kind, float duration, Ease ease)
    {
        var node = _pool.Count > 0 ? _pool.Pop() : new TweenNode();
        if (++_lastSerial <= 0) _lastSerial = 1;
        node.Init(kind, duration, ease, _lastSerial);
        _active.Add(node);
        return node;
    }

    public void Update(World world)
    {
        float scaled = world.Clock.DeltaTime;
        float real = world.Clock.UnscaledDeltaTime;
        // Tweens made by callbacks during this pass wait for the next frame.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var node = _active[i];
            if (node.IsKilled || node.Parent is not null) continue;
            if (node.IsOrphaned)
            {
                node.Kill();
                continue;
            }
            if (node.IsPaused) continue;
            try
            {
                node.Tick((node.IsUnscaled ? real : scaled) * node.TimeScale);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Tween failed and was killed");
                node.Kill();
            }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var node = _active[r];
            if (node.Parent is not null) continue; // its sequence steps it now
            if (node.IsKilled) _finished.Add(node);
            else _active[w++] = node;
        }
        _active.RemoveRange(w, _active.Count - w);
        // Only after the list is rebuilt: returning a sequence returns its children too.
        for (int i = 0; i < _finished.Count; i++) Return(_finished[i]);
        _finished.Clear();
    }

    private void Return(TweenNode node)
    {
        var entries = node.Entries;
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].Node is { } child) Return(child);
        node.Clear();
        _pool.Push(node);
    }

    internal int Kill(int id, bool complete) => EndAll(new ByIntId(id), complete);
    internal int Kill(object id, bool complete) => EndAll(new ByObjectId(id), complete);
    internal int KillTarget(object target, bool complete) => EndAll(new ByTarget(target), complete);

    private int EndAll<TMatch>(TMatch match, bool complete) where TMatch : struct, INodeMatch
    {
        int n = 0;
        // Tweens made by kill callbacks are not matched.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var node = _active[i];
            if (!IsTopLevelLive(node) || !match.Matches(node)) continue;
            End(node, complete);
            n++;
        }
        return n;
    }

    private static bool IsTopLevelLive(TweenNode node) => !node.IsKilled && node.Parent is null;

    private static void End(TweenNode node, bool complete)
    {
        if (complete && !node.IsOrphaned) node.Complete();
        node.Kill();
    }

    private interface INodeMatch
    {
        bool Matches(TweenNode node);
    }

    private readonly struct ByIntId(int id) : INodeMatch
    {
        public bool Matches(TweenNode node) => node.HasId(id);
    }

    private readonly struct ByObjectId(object id) : INodeMatch
    {
        public bool Matches(TweenNode node) => node.HasId(id);
    }

    private readonly struct ByTarget(object target) : INodeMatch
    {
        public bool Matches(TweenNode node) => ReferenceEquals(node.Target, target);
    }
}
