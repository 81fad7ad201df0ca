/*
 * Holds one node of the scene tree: its components, its own active switch, and a cached flag that
 * also takes its ancestors into account. SetActive changes the switch, then Propagate recomputes
 * the flag, refreshes the components through the World and walks down to the children. Each object
 * reads only its direct parent's cached flag, so a parent has to be updated before its children.
 * Component lookups skip destroyed components and follow the same tree through Transform.
 */
using System.Numerics;

namespace Drovane.Engine;

/// <summary>A scene object: a transform, components, an active flag, tag and layer.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached answer of ComputeActiveInHierarchy, written by the constructor and Propagate;
    /// children read it from their parent.
    /// </summary>
    private bool _activeInHierarchy;
    private string _name;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the scene being built (else the active scene).</summary>
    public GameObject(string name, Transform? parent = null, bool active = true)
    {
        _name = name;
        World = World.Current;
        Transform = new Transform(this);
        _activeSelf = active;
        if (parent is not null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, keepWorldPose: false);
        }
        else
        {
            Scene = World.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        // Computed after parenting because it depends on the parent's flag. No component exists
        // yet, so the field is set directly, with nothing to refresh.
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public GameObject(string name, Vector3 localPosition, Transform? parent = null, bool active = true)
        : this(name, parent, active)
    {
        Transform.LocalPosition = localPosition;
    }

    public override string Name { get => _name; set => _name = value; }
    public World World { get; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public bool ActiveSelf => _activeSelf;
    /// <summary>
    /// The cached flag can still be true once the object is destroyed, so destruction is checked on
    /// each read.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a configured component; its creation hook runs now when the object is active (or at the end of a scene build).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object {Name}.");
        if (component.GameObject is not null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        // The component is attached and listed before the World sees it, so a hook run by Refresh
        // can already find it through GetComponent.
        World.Register(component);
        World.Refresh(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets GetComponentsInChildren gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>
    /// Depth first, this object before its children. Unless inactive ones are included, an inactive
    /// object ends the search of its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root; inactive objects are searched too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Under an inactive parent only the switch changes: with the parent's flag false,
    /// SetActive(true) still computes false, so no component is refreshed until the parent turns
    /// on.
    /// </summary>
    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active) return;
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    public void Destroy() => World.Destroy(this);

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == wasActive && now == _activeInHierarchy) return;
        Propagate();
    }

    private void Propagate()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        // Stored before any hook runs, so hooks and children see the new state.
        _activeInHierarchy = now;
        // Parents switch before their children, in both directions. Hooks may destroy
        // siblings or children, so walk copies of the lists.
        int n = _components.Count;
        var components = ScratchArrays<Component>.Rent(n);
        _components.CopyTo(components);
        try
        {
            for (int i = 0; i < n; i++) World.Refresh(components[i]);
        }
        finally
        {
            ScratchArrays<Component>.Return(components, n);
        }

        // Read after the component hooks, so children they added or removed are accounted for.
        var children = Transform.Children;
        int m = children.Count;
        if (m == 0) return;
        var copy = ScratchArrays<Transform>.Rent(m);
        for (int i = 0; i < m; i++) copy[i] = children[i];
        try
        {
            // Each child recomputes from its present parent. If a hook switched this object back
            // meanwhile, the nested call has already settled the children, and they return at once
            // here.
            for (int i = 0; i < m; i++)
                if (!copy[i].GameObject.IsDestroyed) copy[i].GameObject.Propagate();
        }
        finally
        {
            ScratchArrays<Transform>.Return(copy, m);
        }
    }

    private bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && (Transform.Parent is null || Transform.Parent.GameObject._activeInHierarchy);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.MoveToScene(scene);
    }

    internal void MoveRootToScene(Scene scene)
    {
        if (Transform.Parent is not null) throw new InvalidOperationException("Only root objects change scene.");
        // Must come before MoveToScene, which overwrites Scene and would lose the old scene whose
        // root list holds this object.
        Scene.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);
}
