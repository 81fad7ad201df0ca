using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>The SDK's remote-config record; the game extends it with its own.</summary>
public class RemoteConfigData
{
    [JsonProperty("app_rating_enabled")] public bool IsAppRatingEnabled { get; set; } = true;
    [JsonProperty("app_rating_time_based")] public bool IsAppRatingTimeBased { get; set; }
    [JsonProperty("app_rating_duration")] public long AppRatingDuration { get; set; } = 120;
    [JsonProperty("offline_play_enabled")] public bool IsOfflinePlayEnabled { get; set; } = true;
    [JsonProperty("analytics_enabled")] public bool IsAnalyticsEnabled { get; set; } = true;
}
