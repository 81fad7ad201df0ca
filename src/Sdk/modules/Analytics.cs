namespace TalpexSdk;

/// <summary>Whether the analytics module forwards events.</summary>
public readonly record struct AnalyticsConfig(bool IsEnabled);

/// <summary>The SDK's fan-out point for ad analytics; switched by the remote record.</summary>
public sealed class Analytics : BaseModule<Analytics>, IStarter<AnalyticsConfig>
{
    public const string LogPrefix = "AnalyticsModule";

    public AnalyticsConfig StarterConfig { get; private set; }

    public void StartWith(AnalyticsConfig config)
    {
        StarterConfig = config;
        TalpexLogger.Log("Started, enabled: " + config.IsEnabled, LogPrefix);
    }
}
