using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The SDK's scene-object singleton: found or created on first access, kept across scene changes,
/// duplicates destroyed with a warning; after the quit notice it is no longer looked up or created.
/// Each run (world) has its own instance.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    private static readonly object InstanceLock = new();
    private static T? _instance;
    private static bool _isQuitting;
    private static World? _world;

    /// <summary>Cleared by a subclass before its creation step runs to let the object die with its scene.</summary>
    protected bool dontDestroy = true;

    public static bool HasInstance
    {
        get
        {
            lock (InstanceLock) return _world == CurrentWorld && _instance.Exists();
        }
    }

    /// <summary>The registered instance; after the quit notice, what was registered, possibly none.</summary>
    public static T Instance
    {
        get
        {
            lock (InstanceLock)
            {
                var world = World.Current;
                ForWorld(world);
                if (!_instance.Exists() && !_isQuitting)
                {
                    _instance = world.FindFirst<T>();
                    if (!_instance.Exists())
                    {
                        var go = new GameObject(typeof(T).Name);
                        _instance = go.AddComponent<T>();
                    }
                }
                return _instance!;
            }
        }
    }

    private static World? CurrentWorld => World.HasCurrent ? World.Current : null;

    // A new run starts with nothing registered and not quitting.
    private static void ForWorld(World world)
    {
        if (_world == world) return;
        _world = world;
        _instance = null;
        _isQuitting = false;
    }

    protected override void OnCreate()
    {
        lock (InstanceLock)
        {
            ForWorld(World);
            if (_instance.Exists())
            {
                if (_instance == this) return;
                Drovane.Engine.Log.Warning("Instance of " + typeof(T).FullName + " already exists, not creating " + GameObject.Name);
                GameObject.Destroy();
                return;
            }
            _instance = (T)this;
        }
        if (dontDestroy) World.KeepAcrossScenes(GameObject);
    }

    protected override void OnQuit()
    {
        lock (InstanceLock) _isQuitting = true;
    }
}
