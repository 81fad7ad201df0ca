namespace TalpexSdk;

/// <summary>The SDK's static facade.</summary>
public static class Talpex
{
    public const string SdkTag = "TalpexSDK";
    public const string SdkVersion = "0.9.1";

    /// <summary>Begins the SDK's start-up and returns at once; progress and readiness come through <see cref="TalpexCallbacks"/>.</summary>
    public static void Initialize()
    {
        _ = TalpexCore.Instance;
        TalpexLogger.Log("TalpexCore start initializing.");
    }

    public static bool IsReady => TalpexCore.HasInstance && TalpexCore.Instance.IsReady;

    public static IFirebaseAdapter? FirebaseAdapter => AdapterLoader.Get<IFirebaseAdapter>();
}

/// <summary>What the SDK does before the first scene loads.</summary>
public static class TalpexBootstrap
{
    public static void BeforeFirstScene()
    {
        AdapterLoader.Clear();
        Platform.GameAnalyticsSdk.Reset();
        FirebaseLoader.Load();
    }
}
