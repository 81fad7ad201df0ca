namespace TalpexSdk.Platform;

/// <summary>Stand-in of the game-analytics service; initialising it twice is harmless.</summary>
public static class GameAnalyticsSdk
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;

    internal static void Reset() => IsInitialized = false;
}
