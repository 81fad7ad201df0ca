namespace TalpexSdk;

/// <summary>Whether the analytics module forwards events.</summary>
public readonly record struct AnalyticsConfig(bool IsEnabled);

/// <summary>The SDK's fan-out point for ad analytics; switched by the remote record.</summary>
public class Analytics : BaseModule<Analytics>, IStarter<AnalyticsConfig>
{
    public const string LogPrefix = "AnalyticsModule";

    public AnalyticsConfig StarterConfig { get; set; }

    public bool IsEnabled => StarterConfig.IsEnabled;

    public virtual void StartWith(AnalyticsConfig config)
    {
        StarterConfig = config;
        TalpexLogger.Log("Started, enabled: " + config.IsEnabled, LogPrefix);
    }
}
