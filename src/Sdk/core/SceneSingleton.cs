using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The SDK's scene-object singleton: found or created on first access, kept across scene
/// changes, duplicates destroyed with a warning.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    private static readonly object InstanceLock = new();
    private static T? _instance;
    private static World? _world;

    protected virtual bool KeepAcrossScenes => true;

    public static bool HasInstance
    {
        get
        {
            lock (InstanceLock) return _world == CurrentWorld && _instance.Exists();
        }
    }

    public static T Instance
    {
        get
        {
            lock (InstanceLock)
            {
                var world = World.Current;
                if (_world != world) { _world = world; _instance = null; }
                if (!_instance.Exists())
                {
                    _instance = world.FindFirst<T>();
                    if (!_instance.Exists())
                    {
                        var go = new GameObject(typeof(T).Name);
                        world.KeepAcrossScenes(go);
                        _instance = go.AddComponent<T>();
                    }
                }
                return _instance;
            }
        }
    }

    private static World? CurrentWorld => World.HasCurrent ? World.Current : null;

    protected override void OnCreate()
    {
        lock (InstanceLock)
        {
            if (_world != World) { _world = World; _instance = null; }
            if (_instance.Exists() && _instance != this)
            {
                TalpexLogger.LogAlways($"Duplicate {typeof(T).Name} destroyed.", level: LogLevel.Warning);
                GameObject.Destroy();
                return;
            }
            _instance = (T)this;
        }
        if (KeepAcrossScenes) World.KeepAcrossScenes(GameObject);
    }
}
