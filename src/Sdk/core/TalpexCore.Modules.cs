using System.Collections;
using Drovane.Engine;

namespace TalpexSdk;

public sealed partial class TalpexCore
{
    private const string ModulesTag = "Modules";

    /// <summary>The remote-config adapter's record, or the defaults when there is no adapter or no record.</summary>
    public static RemoteConfigData RemoteRecord() =>
        AdapterLoader.GetAdapter<IFirebaseAdapter>()?.GetRemoteConfigs<RemoteConfigData>() ?? new RemoteConfigData();

    // Runs where an adapter reports success, however late that is.
    private static void AfterAdapterStarted(IAdapter adapter) => ServiceStart.OnAdapterSucceeded(adapter);

    // What the remote record switches once the adapters have started.
    private void StartServices(RemoteConfigData record)
    {
        if (AdapterLoader.GetAdapter<IApplovinMaxAdapter>() is { } ads) StartAdMediation(ads, record);
        // The game registers no game-server adapter; the SDK's samples may.
        AdapterLoader.GetAdapter<INakamaAdapter>()?.StartWith(record.NakamaConfig ?? new NakamaConfig());
        OfflinePlay.IsOfflinePlayEnabledFromRemote = record.IsOfflinePlayEnabled;
    }

    /// <summary>The ad-mediation adapter is started with the ad configuration built from the record.</summary>
    partial void StartAdMediation(IApplovinMaxAdapter adapter, RemoteConfigData record);

    /// <summary>Starts the modules in order; nobody waits for it. Without a record, the adapter's or the defaults.</summary>
    private IEnumerator StartModules(RemoteConfigData? record)
    {
        record ??= RemoteRecord();
        StartModule(Analytics.Instance, new AnalyticsConfig(record.IsAnalyticsEnabled));
        yield return Wait.EndOfFrame;
        StartModule(AppRating.Instance, new AppRatingConfig(record.IsAppRatingEnabled, record.IsAppRatingTimeBased,
            record.AppRatingDuration, AppSettings.storeId ?? ""));
        yield return Wait.EndOfFrame;
        yield return null;
    }

    // A module that fails to start is logged; the ones after it still start.
    private static void StartModule<TConfig>(IStarter<TConfig> module, TConfig config)
    {
        try
        {
            module.StartWith(config);
        }
        catch (Exception e)
        {
            TalpexLogger.LogAlways($"Failed to start module: {module.GetType().Name} reason: {e.Message}", ModulesTag, LogLevel.Error);
            TalpexLogger.LogException(e, ModulesTag);
        }
    }
}
