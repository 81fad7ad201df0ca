using Newtonsoft.Json;

namespace TalpexSdk;

/// <summary>
/// The SDK's remote-config record; the game extends it. The constructor's values are the remote defaults,
/// pushed to the service before the first fetch.
/// </summary>
public class RemoteConfigData
{
    public const string DefaultAdCallbackLogFlags = "load|show|show_fail|skip|close|success";
    public const string DefaultAdLogicFlags = "min_inter_for_rewarded|revenue_comparison";

    [JsonProperty("ads_off")] public bool IsAdsOff { get; set; }
    [JsonProperty("load_ads_start")] public bool IsLoadAdsOnStart { get; set; } = true;
    [JsonProperty("inter_enabled")] public bool IsInterstitialEnabled { get; set; } = true;
    [JsonProperty("inter_time_based")] public bool IsInterstitialTimeBased { get; set; }
    [JsonProperty("inter_freq")] public int InterstitialFrequency { get; set; } = 80;
    [JsonProperty("banner_enabled")] public bool IsBannerEnabled { get; set; } = true;
    [JsonProperty("rewarded_enabled")] public bool IsRewardedEnabled { get; set; } = true;
    [JsonProperty("mrec_enabled")] public bool IsMRecEnabled { get; set; }
    [JsonProperty("app_rating_enabled")] public bool IsAppRatingEnabled { get; set; } = true;
    [JsonProperty("app_rating_time_based")] public bool IsAppRatingTimeBased { get; set; }
    [JsonProperty("app_rating_duration")] public long AppRatingDuration { get; set; } = 120;
    [JsonProperty("offline_play_enabled")] public bool IsOfflinePlayEnabled { get; set; } = true;

    /// <summary>The game-server connection; arrives as JSON text. No game-server adapter is registered here.</summary>
    [JsonProperty("nakama"), JsonConverter(typeof(BasicConverter))]
    public NakamaConfig? NakamaConfig { get; set; }

    [JsonProperty("analytics_enabled")] public bool IsAnalyticsEnabled { get; set; } = true;
    [JsonProperty("ad_callback_logs_enabled")] public bool IsAdCallbackLogsEnabled { get; set; }

    /// <summary>Tester devices: a free label to that device's advertising id. Arrives as JSON text.</summary>
    [JsonProperty("premium_users"), JsonConverter(typeof(BasicConverter))]
    public Dictionary<string, string>? PremiumUsers { get; set; }

    [JsonProperty("ad_logic_enabled")] public bool IsAdLogicEnabled { get; set; }
    [JsonProperty("ad_callback_log_flags")] public string AdCallbackLogFlags { get; set; } = DefaultAdCallbackLogFlags;
    [JsonProperty("ad_logic_flags")] public string AdLogicFlags { get; set; } = DefaultAdLogicFlags;
    [JsonProperty("ad_logic_min_inter_for_rewarded")] public int AdLogicMinInterstitialForRewarded { get; set; } = 5;
}

/// <summary>Where the game server is and whether to use it.</summary>
public sealed class NakamaConfig
{
    [JsonProperty("enabled")] public bool enabled;
    [JsonProperty("scheme")] public string scheme = "";
    [JsonProperty("host")] public string host = "";
    [JsonProperty("port")] public int port;
}
