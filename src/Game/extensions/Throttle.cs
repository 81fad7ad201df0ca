using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Hosts the throttle's timed routines.</summary>
public sealed class ThrottleManager : Singleton<ThrottleManager>;

/// <summary>One game-wide window in game time: a call inside the window is dropped.</summary>
public static class Throttle
{
    private static bool _inThrottle;
    private static World? _world;

    /// <summary>Runs the action now and once more when the window of <paramref name="throttleDuration"/> game seconds ends; calls inside the window are dropped.</summary>
    public static void MakeThrottle(Action? action, float throttleDuration)
    {
        SyncWithWorld();
        if (_inThrottle) return;
        var host = ThrottleManager.Instance;
        action?.Invoke();
        if (host is null) return;
        _inThrottle = true;
        host.StartRoutine(Window(action, throttleDuration));
    }

    private static IEnumerator Window(Action? action, float duration)
    {
        yield return Wait.Seconds(duration);
        _inThrottle = false;
        action?.Invoke();
    }

    private static void SyncWithWorld()
    {
        var current = World.HasCurrent ? World.Current : null;
        if (_world == current) return;
        _world = current;
        _inThrottle = false;
    }
}
