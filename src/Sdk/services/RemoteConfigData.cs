using System.Runtime.Serialization;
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
    [JsonProperty("inter_freq")] public int InterstitialFrequency { get; set; } = DefaultInterstitialFrequency;
    [JsonProperty("banner_enabled")] public bool IsBannerEnabled { get; set; } = true;
    [JsonProperty("rewarded_enabled")] public bool IsRewardedEnabled { get; set; } = true;
    [JsonProperty("mrec_enabled")] public bool IsMRecEnabled { get; set; }
    [JsonProperty("app_rating_enabled")] public bool IsAppRatingEnabled { get; set; } = true;
    [JsonProperty("app_rating_time_based")] public bool IsAppRatingTimeBased { get; set; }
    [JsonProperty("app_rating_duration")] public long AppRatingDuration { get; set; } = DefaultAppRatingDuration;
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
    [JsonProperty("ad_logic_min_inter_for_rewarded")] public int AdLogicMinInterstitialForRewarded { get; set; } = DefaultAdLogicMinInterstitialForRewarded;

    public const int DefaultInterstitialFrequency = 80;
    public const long DefaultAppRatingDuration = 120;
    public const int DefaultAdLogicMinInterstitialForRewarded = 5;

    /// <summary>Seconds between time-based interstitials: less than 10 would put one over every retry.</summary>
    public const int MinInterstitialFrequency = 10;
    public const int MaxInterstitialFrequency = 3600;

    /// <summary>Seconds of play before the time-based rating prompt: at least one, at most a day.</summary>
    public const long MaxAppRatingDuration = 86_400;

    public const int MaxAdLogicMinInterstitialForRewarded = 1000;

    // Each number that reads cleanly but lies outside its range takes its default; the other keys keep theirs.
    [OnDeserialized]
    private void KeepInRange(StreamingContext context)
    {
        InterstitialFrequency = BackendValues.InRange(InterstitialFrequency, MinInterstitialFrequency, MaxInterstitialFrequency,
            DefaultInterstitialFrequency, "inter_freq", BackendValues.RemoteSource);
        AppRatingDuration = BackendValues.InRange(AppRatingDuration, 1, MaxAppRatingDuration, DefaultAppRatingDuration, "app_rating_duration",
            BackendValues.RemoteSource);
        AdLogicMinInterstitialForRewarded = BackendValues.InRange(AdLogicMinInterstitialForRewarded, 0, MaxAdLogicMinInterstitialForRewarded,
            DefaultAdLogicMinInterstitialForRewarded, "ad_logic_min_inter_for_rewarded", BackendValues.RemoteSource);
        AdCallbackLogFlags ??= DefaultAdCallbackLogFlags;
        AdLogicFlags ??= DefaultAdLogicFlags;
        if (NakamaConfig is { } nakama)
            nakama.port = BackendValues.InRange(nakama.port, 0, 65_535, 0, "nakama.port", BackendValues.RemoteSource);
    }
}

/// <summary>Where the game server is and whether to use it.</summary>
public sealed class NakamaConfig
{
    [JsonProperty("enabled")] public bool enabled;
    [JsonProperty("scheme")] public string scheme = "";
    [JsonProperty("host")] public string host = "";
    [JsonProperty("port")] public int port;
}
