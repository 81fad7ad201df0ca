namespace Drovane.Engine;

/// <summary>Told when the pool hands an object out and when it takes it back.</summary>
public interface IPoolable
{
    void OnSpawn();
    void OnDespawn();
}

/// <summary>
/// Reuses scene objects made from one template: notes, bars, thrown items, UI copies.
/// A returned object is switched off and parked under the pool's root; destroyed ones are dropped.
/// </summary>
public sealed class ObjectPool<T> where T : Component
{
    private readonly Func<Transform, T> _create;
    private readonly Stack<T> _free = new();
    private readonly HashSet<T> _isFree = new();
    private readonly List<IPoolable> _poolables = new(4);
    private readonly Transform _root;

    /// <param name="root">Where free objects wait; the pool's objects live and die with its scene.</param>
    /// <param name="create">Makes a new object under the given parent.</param>
    public ObjectPool(Transform root, Func<Transform, T> create, int prewarm = 0)
    {
        _root = root;
        _create = create;
        for (int i = 0; i < prewarm; i++)
        {
            var item = _create(_root);
            item.GameObject.SetActive(false);
            _free.Push(item);
            _isFree.Add(item);
        }
    }

    public int FreeCount => _free.Count;
    public int Created { get; private set; }

    /// <summary>An active object under <paramref name="parent"/> (the pool's root when null).</summary>
    public T Get(Transform? parent = null)
    {
        T item;
        do
        {
            if (_free.Count == 0)
            {
                item = _create(parent ?? _root);
                Created++;
                break;
            }
            item = _free.Pop();
            _isFree.Remove(item);
        }
        while (!item.Exists());

        if (parent is not null && item.Transform.Parent != parent) item.Transform.SetParent(parent, keepWorldPose: false);
        item.GameObject.SetActive(true);
        Notify(item, spawn: true);
        return item;
    }

    /// <summary>Takes an object back; one already destroyed (its scene gone) is simply forgotten.</summary>
    public void Return(T? item)
    {
        if (!item.Exists() || !_root.GameObject.Exists() || !_isFree.Add(item)) return;
        Notify(item, spawn: false);
        item.GameObject.SetActive(false);
        if (item.Transform.Parent != _root) item.Transform.SetParent(_root, keepWorldPose: false);
        _free.Push(item);
    }

    private void Notify(T item, bool spawn)
    {
        _poolables.Clear();
        item.GameObject.GetComponents(_poolables);
        foreach (var p in _poolables)
        {
            if (spawn) p.OnSpawn();
            else p.OnDespawn();
        }
    }
}
