using Drovane.Engine;

namespace TalpexSdk;

/// <summary>The SDK's static facade.</summary>
public static partial class Talpex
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

    /// <summary>The SDK user id; asked before the SDK is ready it warns and answers what it has, maybe nothing.</summary>
    public static string TalpexId
    {
        get
        {
            var core = TalpexCore.Instance;
            if (!core.IsReady) WarnNotReady(nameof(TalpexId));
            return core.TalpexId;
        }
    }

    /// <summary>The id made on this install's first run.</summary>
    public static string ClientId
    {
        get
        {
            var core = TalpexCore.Instance;
            if (!core.IsReady) WarnNotReady(nameof(ClientId));
            return core.ClientId;
        }
    }

    /// <summary>The device's vendor id.</summary>
    public static string VendorId => TalpexCore.Instance.VendorId;

    private static void WarnNotReady(string member) => TalpexLogger.LogAlways(
        "Talpex id is not ready yet!\nYou should listen `TalpexCallbacks.OnSDKInitialized` event before using " + member,
        TalpexLogType.Warning);

    public static IFirebaseAdapter? FirebaseAdapter => AdapterLoader.GetAdapter<IFirebaseAdapter>();
}

/// <summary>What the SDK does before the first scene loads.</summary>
public static class TalpexBootstrap
{
    public static void BeforeFirstScene()
    {
        FileUtils.CreateDataFolder();
        _ = MainThreadDispatcher.Instance;
        TalpexLogger.Log("MainThreadDispatcher has been created");
        AdapterLoader.Clear();
        Platform.GameAnalyticsSdk.Reset();
        ServiceStart.LoadAdapters();
        TalpexUI.Instance.SplashView?.Show();
    }
}
