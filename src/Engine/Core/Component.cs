using System.Collections;
using System.Reflection;

namespace Drovane.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks, in order: creation, activation (each time),
/// first frame (before the first tick), tick, late tick, deactivation (each time), destroyed;
/// and the quit, focus and pause notices.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private List<Routine>? _routines;

    internal bool Created;
    internal bool Active;
    internal bool Started;
    internal bool StartQueued;
    internal bool InTickList;
    internal long Sequence;
    internal int Order;
    internal HookMask Hooks;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public override string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>A disabled component keeps its routines but gets no ticks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is not null) World.Refresh(this);
        }
    }

    public bool IsActiveAndEnabled => Active && !IsDestroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void Tick() { }
    protected virtual void LateTick() { }
    protected virtual void FixedTick() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnQuit() { }
    protected virtual void OnFocusChanged(bool hasFocus) { }
    protected virtual void OnPauseChanged(bool paused) { }

    internal void InvokeCreate() => OnCreate();
    internal void InvokeActivate() => OnActivate();
    internal void InvokeFirstFrame() => OnFirstFrame();
    internal void InvokeTick() => Tick();
    internal void InvokeLateTick() => LateTick();
    internal void InvokeFixedTick() => FixedTick();
    internal void InvokeDeactivate() => OnDeactivate();
    internal void InvokeDestroyed() => OnDestroyed();
    internal void InvokeQuit() => OnQuit();
    internal void InvokeFocus(bool focus) => OnFocusChanged(focus);
    internal void InvokePause(bool paused) => OnPauseChanged(paused);

    /// <summary>Starts a timed routine owned by this component; its first step runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!GameObject.ActiveInHierarchy || IsDestroyed)
        {
            Log.Warning($"Routine not started: {Name} is inactive.");
            r.Finish();
            return r;
        }
        (_routines ??= new List<Routine>(2)).Add(r);
        World.Routines.Start(r);
        return r;
    }

    /// <summary>
    /// Starts a stopped routine of this component again on the body it was started with, so a routine run once
    /// per event or per activation is kept instead of made anew. Its next step runs before this returns and goes
    /// on from the yield where the body was left: such a body is an endless loop that begins its next run there.
    /// False, and nothing done, when the routine is not this component's, still runs, is running this very
    /// moment, its body has ended, or this component is inactive.
    /// </summary>
    public bool TryResumeRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this || !routine.CanResume) return false;
        if (!GameObject.ActiveInHierarchy || IsDestroyed) return false;
        routine.Rearm();
        (_routines ??= new List<Routine>(2)).Add(routine);
        World.Routines.Start(routine);
        return true;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Finish();
        _routines?.Remove(routine);
    }

    public void StopAllRoutines()
    {
        if (_routines is null) return;
        foreach (var r in _routines) r.Finish();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine routine) => _routines?.Remove(routine);

    // ---- subscriptions ----------------------------------------------------------------------------

    private List<Subscription>? _subscriptions;

    private readonly record struct Subscription(int SlotId, Delegate Handler, bool WhileActive);

    /// <summary>Adds <paramref name="handler"/> to this world's <paramref name="slot"/> until this component is destroyed.</summary>
    protected void Subscribe<T>(EventSlot<T> slot, T handler) where T : Delegate => AddSubscription(slot.Id, handler, whileActive: false);

    /// <summary>As <see cref="Subscribe{T}"/>, dropped when this component is next deactivated (made in the activation hook, it follows it).</summary>
    protected void SubscribeWhileActive<T>(EventSlot<T> slot, T handler) where T : Delegate => AddSubscription(slot.Id, handler, whileActive: true);

    /// <summary>As <see cref="SubscribeWhileActive{T}"/>, heard before the handlers subscribed earlier.</summary>
    protected void SubscribeFirstWhileActive<T>(EventSlot<T> slot, T handler) where T : Delegate => AddSubscription(slot.Id, handler, whileActive: true, first: true);

    /// <summary>Drops one handler before its time.</summary>
    protected void Unsubscribe<T>(EventSlot<T> slot, T handler) where T : Delegate
    {
        if (_subscriptions is null) return;
        for (int i = _subscriptions.Count - 1; i >= 0; i--)
        {
            var s = _subscriptions[i];
            if (s.SlotId != slot.Id || !Equals(s.Handler, handler)) continue;
            World.Events.Remove(s.SlotId, s.Handler);
            _subscriptions.RemoveAt(i);
            return;
        }
    }

    private void AddSubscription(int slotId, Delegate handler, bool whileActive, bool first = false)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (IsDestroyed) return;
        World.Events.Add(slotId, handler, first);
        (_subscriptions ??= new List<Subscription>(2)).Add(new Subscription(slotId, handler, whileActive));
    }

    internal void DropSubscriptions(World world, bool whileActiveOnly)
    {
        if (_subscriptions is null) return;
        for (int i = _subscriptions.Count - 1; i >= 0; i--)
        {
            var s = _subscriptions[i];
            if (whileActiveOnly && !s.WhileActive) continue;
            world.Events.Remove(s.SlotId, s.Handler);
            _subscriptions.RemoveAt(i);
        }
    }

    public void Destroy() => World.Destroy(this);

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        var info = TypeInfoCache.Get(GetType());
        Order = info.Order;
        Hooks = info.Hooks;
    }
}

[Flags]
internal enum HookMask
{
    None = 0,
    Tick = 1,
    LateTick = 2,
    FixedTick = 4,
    FirstFrame = 8,
}

internal static class TypeInfoCache
{
    private static readonly Dictionary<Type, (int Order, HookMask Hooks)> Cache = new();
    private static readonly object Gate = new();

    public static (int Order, HookMask Hooks) Get(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            // A class's own order first; else one given to an interface it implements (a kind of service).
            int order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order
                ?? type.GetInterfaces().Select(static i => i.GetCustomAttribute<ExecutionOrderAttribute>()?.Order).FirstOrDefault(static o => o is not null)
                ?? 0;
            var hooks = HookMask.None;
            if (Overrides(type, "Tick")) hooks |= HookMask.Tick;
            if (Overrides(type, "LateTick")) hooks |= HookMask.LateTick;
            if (Overrides(type, "FixedTick")) hooks |= HookMask.FixedTick;
            if (Overrides(type, "OnFirstFrame")) hooks |= HookMask.FirstFrame;
            info = (order, hooks);
            Cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
