using System.Collections;
using Drovane.Engine;

namespace Drovane.Game.Extensions;

/// <summary>Hosts the throttle's timed routines.</summary>
public sealed class ThrottleManager : Component, IGameService
{
    public static ThrottleManager? Instance => World.Service<ThrottleManager>();
}

/// <summary>One game-wide window in game time: a call inside the window is dropped.</summary>
public static class Throttle
{
    // Each run has its own window.
    private sealed class Window
    {
        public bool IsOpen;
    }

    /// <summary>Runs the action now and once more when the window of <paramref name="throttleDuration"/> game seconds ends; calls inside the window are dropped.</summary>
    public static void MakeThrottle(Action? action, float throttleDuration)
    {
        var window = RunServices.Current.Get<Window>();
        if (window.IsOpen) return;
        var host = ThrottleManager.Instance;
        action?.Invoke();
        if (host is null) return;
        window.IsOpen = true;
        host.StartRoutine(Close(window, action, throttleDuration));
    }

    private static IEnumerator Close(Window window, Action? action, float duration)
    {
        yield return Wait.Seconds(duration);
        window.IsOpen = false;
        action?.Invoke();
    }
}
