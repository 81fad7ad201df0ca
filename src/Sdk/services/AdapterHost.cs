using Drovane.Engine;

namespace TalpexSdk;

/// <summary>An adapter's scene object: it carries the adapter's routines and per-frame work, and lives for the run.</summary>
public sealed class AdapterHost : Component
{
    public Action? onTick;

    /// <summary>The host named <paramref name="name"/> in this run, made when there is none.</summary>
    public static AdapterHost For(string name)
    {
        var world = World.Current;
        var hosts = new List<AdapterHost>();
        world.FindAll(hosts);
        foreach (var h in hosts)
            if (h.GameObject.Name == name) return h;
        var go = new GameObject(name);
        var host = go.AddComponent<AdapterHost>();
        world.KeepAcrossScenes(go);
        return host;
    }

    protected override void Tick() => onTick?.Invoke();

    /// <summary>The adapter hears <paramref name="slot"/> through its host until the host is next deactivated; asked again, it still hears once.</summary>
    public void HearWhileActive<T>(EventSlot<T> slot, T handler) where T : Delegate
    {
        Unsubscribe(slot, handler);
        SubscribeWhileActive(slot, handler);
    }

    public void StopHearing<T>(EventSlot<T> slot, T handler) where T : Delegate => Unsubscribe(slot, handler);
}

/// <summary>What the player agreed to: the consent facade's answer, so the adapters and the game read the same one.</summary>
internal static class Consent
{
    public static bool CanTrackAnalytics => CmpService.Instance.CanTrackAnalytics;
    public static bool CanShowPersonalizedAds => CmpService.Instance.CanShowPersonalizedAds;
    public static bool HasSupportedCmp => CmpService.Instance.HasSupportedCmp;
}
