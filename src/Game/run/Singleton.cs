using Drovane.Engine;

namespace Drovane.Game.Run;

/// <summary>
/// Base of every scene-placed manager. Managers are never created by code: the first one
/// created registers itself, a duplicate destroys its object, and everyone else finds it
/// through <see cref="Instance"/>.
/// </summary>
[ExecutionOrder(-333)]
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    private static readonly object InstanceLock = new();
    private static T? _instance;
    private static bool _isQuitting;

    // Statics outlive a run; a new world (a new run) starts them afresh.
    private static World? _world;

    /// <summary>The live instance, found in the loaded scenes on first use; null when there is none.</summary>
    public static T? Instance
    {
        get
        {
            lock (InstanceLock)
            {
                if (!World.HasCurrent) return null;
                SyncWithWorld(World.Current);
                if (!_instance.Exists() && !_isQuitting) _instance = World.Current.FindFirst<T>();
                return _instance.OrNull();
            }
        }
    }

    private static void SyncWithWorld(World world)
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
            SyncWithWorld(World);
            if (!_instance.Exists())
            {
                _instance = (T)this;
                return;
            }
            if (_instance == this) return;
        }
        GameObject.Destroy();
    }

    protected override void OnQuit()
    {
        lock (InstanceLock) _isQuitting = true;
    }
}
