namespace Drovane.Engine;

/// <summary>
/// One event of the game or the SDK, whose handlers live in each world's <see cref="EventHub"/>: a run's
/// subscribers never hear another run. Declared once, statically; the handlers are per world.
/// </summary>
public sealed class EventSlot<T> where T : Delegate
{
    internal readonly int Id;

    public EventSlot(string name)
    {
        Name = name;
        Id = EventHub.NextId();
    }

    public string Name { get; }

    /// <summary>The current world's handlers (outside any world: those added outside any world); null when none.</summary>
    public T? Handlers => EventHub.ForCurrent.Get(this);

    /// <summary>Adds to the current world's handlers; a component adds through <see cref="Component.Subscribe{T}"/> instead.</summary>
    public void Add(T? handler) => EventHub.ForCurrent.Add(this, handler);

    public void Remove(T? handler) => EventHub.ForCurrent.Remove(this, handler);

    public T? In(World world) => world.Events.Get(this);

    public override string ToString() => Name;
}

/// <summary>The handlers of every <see cref="EventSlot{T}"/> for one world.</summary>
public sealed class EventHub
{
    private static int _lastId;

    // Handlers added while no world runs (a tool, a static start-up): heard only while no world runs.
    private static readonly EventHub Outside = new();

    private readonly object _gate = new();
    private Delegate?[] _handlers = new Delegate?[64];

    internal static int NextId() => Interlocked.Increment(ref _lastId);

    internal static EventHub ForCurrent => World.CurrentOrNull?.Events ?? Outside;

    public T? Get<T>(EventSlot<T> slot) where T : Delegate
    {
        var handlers = Volatile.Read(ref _handlers);
        return slot.Id < handlers.Length ? (T?)handlers[slot.Id] : null;
    }

    public void Add<T>(EventSlot<T> slot, T? handler) where T : Delegate => Add(slot.Id, handler);

    public void Remove<T>(EventSlot<T> slot, T? handler) where T : Delegate => Remove(slot.Id, handler);

    internal void Add(int id, Delegate? handler, bool first = false)
    {
        if (handler is null) return;
        lock (_gate)
        {
            if (id >= _handlers.Length)
            {
                var grown = new Delegate?[Math.Max(id + 1, _handlers.Length * 2)];
                Array.Copy(_handlers, grown, _handlers.Length);
                Volatile.Write(ref _handlers, grown);
            }
            _handlers[id] = first ? Delegate.Combine(handler, _handlers[id]) : Delegate.Combine(_handlers[id], handler);
        }
    }

    internal void Remove(int id, Delegate? handler)
    {
        if (handler is null) return;
        lock (_gate)
        {
            if (id < _handlers.Length) _handlers[id] = Delegate.Remove(_handlers[id], handler);
        }
    }

    /// <summary>Handlers across all slots, for diagnostics and tests of a run's end.</summary>
    public int HandlerCount
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                foreach (var d in _handlers) if (d is not null) n += d.GetInvocationList().Length;
                return n;
            }
        }
    }
}
