namespace TalpexSdk;

/// <summary>The SDK's event hub.</summary>
public static class TalpexCallbacks
{
    public static event Action? OnPluginInitialized;

    /// <summary>Raised once when start-up and the awaited adapters have finished, whether they succeeded or not.</summary>
    public static event Action? OnSDKInitialized;

    /// <summary>(tag, progress, totalProgress): totalProgress is the SDK's overall start-up progress, 0 to 1.</summary>
    public static event Action<string, float, float>? OnLoadingProgress;

    public static event Action? OnSessionStarted;
    public static event Action? OnSessionEnded;

    internal static void RaisePluginInitialized() => Guard(() => OnPluginInitialized?.Invoke());
    internal static void RaiseSDKInitialized() => Guard(() => OnSDKInitialized?.Invoke());

    internal static void RaiseLoadingProgress(string tag, float progress, float totalProgress) =>
        Guard(() => OnLoadingProgress?.Invoke(tag, progress, totalProgress));

    internal static void RaiseSessionStarted() => Guard(() => OnSessionStarted?.Invoke());
    internal static void RaiseSessionEnded() => Guard(() => OnSessionEnded?.Invoke());

    private static void Guard(Action raise)
    {
        try { raise(); }
        catch (Exception e) { TalpexLogger.LogException(e, "Callbacks"); }
    }
}
