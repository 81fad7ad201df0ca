using Drovane.Engine;

namespace Drovane.Engine;

/// <summary>
/// A scene-placed service of one run (a manager): the first one created is the run's, a duplicate is destroyed
/// before its creation hook runs, and everyone finds it through <see cref="RunServices.Find{T}"/>.
/// </summary>
public interface IRunService
{
    /// <summary>Whether it outlives scene changes (moved to the kept scene when created).</summary>
    bool KeepAcrossScenes => false;

    /// <summary>Whether a destroyed duplicate is worth a warning.</summary>
    bool WarnOnDuplicate => false;
}

/// <summary>
/// What lives for one run: scene-placed services (<see cref="IRunService"/>), plain objects made on first use, and
/// object pools. A new world starts with none of them, so nothing of one run leaks into the next or into a world
/// running beside it.
/// </summary>
public sealed class RunServices
{
    private readonly World? _world;
    private readonly object _gate = new();
    // Scene-placed services by the id of their type: looked up many times a frame, so read without a lock.
    private Component?[] _scene = new Component?[32];
    // Plain objects by the id of their type, read without a lock as the services are.
    private object?[] _plain = new object?[32];
    private readonly Dictionary<Type, object> _pools = new();

    // Plain objects asked for while no world runs.
    private static readonly RunServices Outside = new(null);

    internal RunServices(World? world) => _world = world;

    /// <summary>The current world's services; outside any world, one shared set.</summary>
    public static RunServices Current => World.CurrentOrNull?.Services ?? Outside;

    // ---- scene-placed services ---------------------------------------------------------------

    /// <summary>The run's live <typeparamref name="T"/>, found in the loaded scenes on first use; after the quit notice only one already known.</summary>
    public T? Find<T>() where T : Component
    {
        if (_world is null) return null;
        int id = ServiceId<T>.Value;
        var known = Known(id);
        if (known.Exists()) return (T)known;
        if (_world.IsQuitting) return null;
        var found = _world.FindFirst<T>();
        if (found is null) return null;
        lock (_gate)
        {
            known = Known(id);
            if (known.Exists()) return (T)known;
            Store(id, found);
        }
        return found;
    }

    private Component? Known(int id)
    {
        var byId = Volatile.Read(ref _scene);
        return id < byId.Length ? byId[id] : null;
    }

    // Under the lock.
    private void Store(int id, Component service)
    {
        if (id >= _scene.Length)
        {
            var grown = new Component?[Math.Max(id + 1, _scene.Length * 2)];
            Array.Copy(_scene, grown, _scene.Length);
            Volatile.Write(ref _scene, grown);
        }
        _scene[id] = service;
    }

    /// <summary>As <see cref="Find{T}"/>, and made on an object of its own when the run has none (not after the quit notice).</summary>
    public T? FindOrCreate<T>() where T : Component, new()
    {
        var found = Find<T>();
        if (found is not null || _world is null || _world.IsQuitting) return found;
        return new GameObject(typeof(T).Name).AddComponent<T>();
    }

    public bool Has<T>() where T : Component => Known(ServiceId<T>.Value).Exists();

    /// <summary>Registers a service being created; false when the run already has a live one of its type.</summary>
    internal bool Claim(Component service)
    {
        int id = ServiceId.Of(service.GetType());
        lock (_gate)
        {
            var known = Known(id);
            if (known.Exists() && !ReferenceEquals(known, service)) return false;
            Store(id, service);
            return true;
        }
    }

    // ---- plain objects ------------------------------------------------------------------------

    /// <summary>The run's <typeparamref name="T"/>, made on first use (once, even when threads ask together).</summary>
    public T Get<T>() where T : class, new() => GetOrAdd(static () => new T());

    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        int id = ServiceId<T>.Value;
        if (Plain(id) is T have) return have;
        lock (_gate)
        {
            if (Plain(id) is T raced) return raced;
            var made = make();
            StorePlain(id, made);
            return made;
        }
    }

    public bool TryGet<T>(out T value) where T : class
    {
        if (Plain(ServiceId<T>.Value) is T have)
        {
            value = have;
            return true;
        }
        value = null!;
        return false;
    }

    public void Set<T>(T value) where T : class
    {
        lock (_gate) StorePlain(ServiceId<T>.Value, value);
    }

    public void Remove<T>() where T : class
    {
        lock (_gate) StorePlain(ServiceId<T>.Value, null);
    }

    private object? Plain(int id)
    {
        var byId = Volatile.Read(ref _plain);
        return id < byId.Length ? Volatile.Read(ref byId[id]) : null;
    }

    // Under the lock.
    private void StorePlain(int id, object? value)
    {
        if (id >= _plain.Length)
        {
            var grown = new object?[Math.Max(id + 1, _plain.Length * 2)];
            Array.Copy(_plain, grown, _plain.Length);
            Volatile.Write(ref _plain, grown);
        }
        Volatile.Write(ref _plain[id], value);
    }

    // ---- pools ----------------------------------------------------------------------------------

    /// <summary>
    /// The run's pool of <typeparamref name="T"/>, parked under <paramref name="owner"/>; made anew when the owner
    /// changes (its scene went). Null without an owner: callers make and destroy objects instead.
    /// </summary>
    public ObjectPool<T>? PoolOf<T>(Component? owner, Func<Transform, T> create, int prewarm = 0) where T : Component
    {
        if (!owner.Exists()) return null;
        lock (_gate)
        {
            if (_pools.TryGetValue(typeof(T), out var have) && have is OwnedPool<T> p && ReferenceEquals(p.Owner, owner)) return p.Pool;
        }
        var made = new OwnedPool<T>(owner, new ObjectPool<T>(owner.Transform, create, prewarm));
        lock (_gate) _pools[typeof(T)] = made;
        return made.Pool;
    }

    private static class ServiceId<T>
    {
        public static readonly int Value = ServiceId.Of(typeof(T));
    }

    // One small number per service type, for the whole process.
    private static class ServiceId
    {
        private static readonly Dictionary<Type, int> Ids = new();

        public static int Of(Type type)
        {
            lock (Ids)
            {
                if (!Ids.TryGetValue(type, out int id)) Ids[type] = id = Ids.Count;
                return id;
            }
        }
    }

    private sealed record OwnedPool<T>(Component Owner, ObjectPool<T> Pool) where T : Component;
}
