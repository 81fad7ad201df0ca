namespace Drovane.Engine;

/// <summary>A shape drawn many times with one call: the notes and gold bars of the world.</summary>
public sealed class InstancePrototype(string name, ShapeKind shape, Rgba color, System.Numerics.Vector3 size)
{
    public string Name { get; } = name;
    public ShapeKind Shape { get; } = shape;
    public Rgba Color { get; } = color;
    public System.Numerics.Vector3 Size { get; } = size;
}

/// <summary>The instances of each prototype; the renderer draws each prototype's list in one call.</summary>
public sealed class InstancedDrawList
{
    private readonly Dictionary<InstancePrototype, List<Transform>> _instances = new();

    public IReadOnlyDictionary<InstancePrototype, List<Transform>> Instances => _instances;

    /// <summary>Walks the prototypes and their instances without allocating, for the renderer's frame.</summary>
    public Dictionary<InstancePrototype, List<Transform>>.Enumerator GetEnumerator() => _instances.GetEnumerator();

    public void Add(InstancePrototype prototype, Transform instance)
    {
        if (!_instances.TryGetValue(prototype, out var list)) _instances[prototype] = list = new List<Transform>(256);
        if (!list.Contains(instance)) list.Add(instance);
    }

    public void Remove(InstancePrototype prototype, Transform instance)
    {
        if (_instances.TryGetValue(prototype, out var list)) list.Remove(instance);
    }

    public int Count(InstancePrototype prototype) => _instances.TryGetValue(prototype, out var list) ? list.Count : 0;
}
