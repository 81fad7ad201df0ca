namespace Drovane.Engine;

/// <summary>A loaded scene: its root objects, which die with it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene that is kept across scene changes.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{Name} [{BuildIndex}]";
}

/// <summary>Authors a scene in code: creates its objects and components, like a prefab of the whole scene.</summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }

    /// <summary>Creates the scene's objects. Creation hooks run after this returns, in execution order.</summary>
    public abstract void Build(Scene scene);
}

/// <summary>A scene builder from a delegate, for small scenes and tests.</summary>
public sealed class DelegateSceneBuilder(string name, Action<Scene> build) : SceneBuilder
{
    public override string Name { get; } = name;
    public override void Build(Scene scene) => build(scene);
}

/// <summary>Something a routine can wait for.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>An asynchronous scene load or unload.</summary>
public sealed class SceneOperation : IWaitable
{
    internal SceneOperation(int buildIndex, bool isLoad)
    {
        BuildIndex = buildIndex;
        IsLoad = isLoad;
    }

    public int BuildIndex { get; }
    public bool IsLoad { get; }
    public bool IsDone { get; private set; }
    public float Progress { get; internal set; }
    public Scene? Scene { get; internal set; }

    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
