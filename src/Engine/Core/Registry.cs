namespace Drovane.Engine;

/// <summary>Live components of one kind that a system walks every frame (renderers, canvases, lights).</summary>
public sealed class Registry<T> where T : Component
{
    private readonly List<T> _items = new();

    public IReadOnlyList<T> Items => _items;
    public int Count => _items.Count;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}

public sealed partial class WorldRegistries
{
    private readonly Dictionary<Type, object> _byType = new();

    public Registry<T> Of<T>() where T : Component
    {
        if (!_byType.TryGetValue(typeof(T), out var r))
        {
            r = new Registry<T>();
            _byType[typeof(T)] = r;
        }
        return (Registry<T>)r;
    }
}

/// <summary>A component that is listed in its world's registry while it is active.</summary>
public abstract class RegisteredComponent<TSelf> : Component where TSelf : RegisteredComponent<TSelf>
{
    protected override void OnActivate() => World.Registries.Of<TSelf>().Add((TSelf)this);
    protected override void OnDeactivate() => World.Registries.Of<TSelf>().Remove((TSelf)this);
}
