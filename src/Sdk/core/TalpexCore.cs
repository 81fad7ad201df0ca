using System.Collections;
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The SDK's core object: it lives for the whole run, starts the SDK once and raises
/// <see cref="TalpexCallbacks.OnSDKInitialized"/> when its adapters have started.
/// </summary>
public sealed partial class TalpexCore : SceneSingleton<TalpexCore>
{
    public const string SdkTag = "TalpexSDK";
    public const string ObjectName = "Talpex";

    // The plugin initialises once per run; a run is one world.
    private static World? _pluginInitializedIn;

    public bool IsReady { get; private set; }

    /// <summary>The SDK's own folder under the data folder.</summary>
    public const string DataFolderName = "Talpex";

    private TalpexIds? _ids;
    private string? _vendorId;

    private static string DataFolder => FileUtils.DataFolder;
    private TalpexIds Ids => _ids ??= new TalpexIds(World.WallClock);

    public string ClientId => Ids.ClientId;
    public string TalpexId => Ids.TalpexId(IsReady);
    public bool IsFirstOpen => _ids?.IsFirstOpen ?? false;

    /// <summary>Read once per run.</summary>
    public string VendorId => _vendorId ??= Platform.DeviceIdentity.ReadVendorId(DataFolder);

    public void UseClientIdForTalpexId() => Ids.UseClientIdForTalpexId();

    private static bool PluginInitialized => _pluginInitializedIn is not null && _pluginInitializedIn == World.Current;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (IsDestroyed) return;
        GameObject.Name = ObjectName;
        MetadataTracker.Load();
        TalpexCallbacks.OnPluginInitialized += OnPluginReady;
        if (PluginInitialized)
        {
            TalpexLogger.LogAlways("Talpex is already initialized", level: LogLevel.Warning);
            return;
        }
        Plugin.InitializePlugin("");
    }

    protected override void OnDestroyed() => TalpexCallbacks.OnPluginInitialized -= OnPluginReady;

    private void OnPluginReady()
    {
        TalpexCallbacks.OnPluginInitialized -= OnPluginReady;
        TalpexLogger.Log("Talpex native plugin initialized.");
        _pluginInitializedIn = World;
        InitSdk();
    }

    private void InitSdk()
    {
        ReportProgress(Tag.TalpexSDK, 0f, 0f);
        StartRoutine(StartUp());
    }

    private static void ReportProgress(Tag tag, float progress, float total) =>
        TalpexCallbacks.InvokeEvent(CallbackType.OnLoadingProgress, (tag, progress, total));

    private IEnumerator StartUp()
    {
        yield return null;
        ReportProgress(Tag.TalpexSDK, 0.25f, 0f);
        TalpexUI.HideSplash();
        ReportProgress(Tag.TalpexSDK, 0.5f, 0f);
        ReportProgress(Tag.TalpexSDK, 1f, 0f);
        IsReady = true;
        yield return StartAdapters();
        TalpexCallbacks.InvokeEvent(CallbackType.OnSDKInitialized);
    }

    private IEnumerator StartAdapters()
    {
        var adapters = AdapterLoader.All.OrderBy(a => a.Order).ToList();
        if (adapters.Count == 0)
        {
            TalpexLogger.LogAlways("There are no talpex adapters installed.");
            yield break;
        }

        int awaited = adapters.Count(a => a.WaitForInitialize);
        int succeeded = 0, failed = 0;
        float step = 0f, steps = adapters.Count;
        foreach (var adapter in adapters)
        {
            var current = adapter;
            current.Initialize(
                (success, message) =>
                {
                    if (success) succeeded++;
                    else
                    {
                        failed++;
                        TalpexLogger.LogAlways($"Failed to initialize adapter: {current.GetType().Name} reason: {message}", level: LogLevel.Error);
                    }
                    step += 1f;
                },
                (tag, progress) => ReportProgress(tag, progress, step / steps));
            if (current.WaitForInitialize)
                yield return Wait.Until(() => current.IsFinishedInitialization);
            yield return Wait.EndOfFrame;
        }

        yield return Wait.Until(() => succeeded >= awaited || failed > 0);
        if (failed == 0) TalpexLogger.LogAlways("All adapters initialized successfully.");
        else TalpexLogger.LogAlways("One or more adapters failed to initialize.", level: LogLevel.Warning);
    }
}
