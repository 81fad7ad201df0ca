namespace Drovane.Engine;

/// <summary>
/// A switch shared by several callers: "off" adds the caller's key, "on" removes it, and the
/// switch is on only while no key is held. A key held twice counts once.
/// </summary>
public sealed class KeyedLockSet
{
    private readonly List<int> _keys = new(4);

    public bool IsOn => _keys.Count == 0;
    public int Count => _keys.Count;
    public IReadOnlyList<int> Keys => _keys;
    public bool Holds(int key) => _keys.Contains(key);

    /// <summary>True when every held key is <paramref name="key"/> (or none is held).</summary>
    public bool IsOnExcept(int key)
    {
        foreach (var k in _keys) if (k != key) return false;
        return true;
    }

    /// <summary>Applies a caller's request; returns whether the key set changed.</summary>
    public bool Set(bool state, int key) => state ? _keys.Remove(key) : AddNew(key);

    private bool AddNew(int key)
    {
        if (_keys.Contains(key)) return false;
        _keys.Add(key);
        return true;
    }

    public void Clear() => _keys.Clear();
}

/// <summary>The other way round: "on" adds the caller's key and the flag is up while any key is held (red dots, scroll locks).</summary>
public sealed class KeyedFlagSet
{
    private readonly HashSet<int> _keys = new();

    public bool IsUp => _keys.Count > 0;
    public int Count => _keys.Count;

    /// <summary>Applies a caller's request; returns whether the key set changed.</summary>
    public bool Set(bool state, int key) => state ? _keys.Add(key) : _keys.Remove(key);

    public void Clear() => _keys.Clear();
}
