namespace TalpexSdk;

/// <summary>When and where the store rating is asked for.</summary>
public readonly record struct AppRatingConfig(bool IsEnabled, bool IsTimeBased, long ShowDelayTime, string StoreId);

/// <summary>The store-rating module; configured by the core's module start.</summary>
public class AppRating : BaseModule<AppRating>, IStarter<AppRatingConfig>
{
    public const string LogPrefix = "AppRating";

    public AppRatingConfig StarterConfig { get; private set; }

    public bool IsEnabled => StarterConfig.IsEnabled;

    public virtual void StartWith(AppRatingConfig config)
    {
        StarterConfig = config;
        TalpexLogger.Log($"Started, enabled: {config.IsEnabled}, time based: {config.IsTimeBased}", LogPrefix);
    }
}
