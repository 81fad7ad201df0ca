/*
 * Adds the install's lifetime figures to events and paid impressions and passes them on to the
 * service adapters. TrackEvent is gated by the config given to StartWith, merges the figures in
 * through AppendMetadataContext and sends the result to Firebase. TrackAdRevenue has no such gate:
 * it puts the merged map back on the impression, hands that to the Adjust adapter, then sends
 * Firebase a separate event. GetMetadataContext reads MetadataTracker afresh at each call, so a
 * caller must update the tracker before it reports.
 */
using Drovane.Engine;

namespace TalpexSdk;

/// <summary>Whether the analytics module forwards events.</summary>
public readonly record struct AnalyticsConfig(bool IsEnabled);

/// <summary>The analytics fan-out's operations.</summary>
public interface IEvent
{
    void TrackEvent(string eventName, Dictionary<string, object?>? parameters);
    void TrackAdRevenue(IAdImpression impression);
    Dictionary<string, object?> GetMetadataContext();
}

/// <summary>
/// The SDK's fan-out point for ad analytics: status events get the install's lifetime context and go to
/// the app-analytics service; paid impressions go to attribution and as "ad_impression" to app analytics.
/// </summary>
public sealed class Analytics : BaseModule<Analytics>, IStarter<AnalyticsConfig>, IEvent
{
    public const string LogPrefix = "AnalyticsModule";

    public static class Events
    {
        public const string AdImpression = "ad_impression";
    }

    public static class Params
    {
        public const string AdId = "tpx_ad_id";
        public const string AdStatus = "tpx_ad_status";
        public const string AdSource = "tpx_ad_source";
        public const string AdCategory = "tpx_ad_category";
        public const string AdItem = "tpx_ad_item";
        public const string AdDuration = "tpx_ad_duration";
        public const string AdRevenue = "tpx_ad_revenue";
        public const string AdErrorCode = "tpx_ad_error_code";
        public const string AdErrorMessage = "tpx_ad_error_message";
        public const string TalpexId = "talpex_id";
        public const string TalpexSdkVersion = "talpex_sdk_version";

        public const string Ltv = "tpx_ltv";
        public const string SessionLtv = "tpx_session_ltv";
        public const string LtvAd = "tpx_ltv_ad";
        public const string TotalInterWatchCount = "tpx_total_inter_watch_count";
        public const string SessionInterWatchCount = "tpx_session_inter_watch_count";
        public const string TotalInterWatchCountForRewarded = "tpx_total_inter_watch_count_for_rewarded";
        public const string TotalRewardedWatchCount = "tpx_total_rewarded_watch_count";
        public const string SessionRewardedWatchCount = "tpx_session_rewarded_watch_count";
        public const string TotalSessionCount = "tpx_total_session_count";
        public const string DailySessionCount = "tpx_daily_session_count";
        public const string TotalPlaytime = "tpx_total_playtime";
        public const string SessionPlaytime = "tpx_session_playtime";
    }

    /// <summary>
    /// Until StartWith runs this is the struct's default, with IsEnabled false, so TrackEvent drops
    /// events that come earlier.
    /// </summary>
    public AnalyticsConfig StarterConfig { get; private set; }

    public void StartWith(AnalyticsConfig config)
    {
        StarterConfig = config;
        TalpexLogger.Log("Started, enabled: " + config.IsEnabled, LogPrefix);
    }

    /// <summary>
    /// Merging changes the caller's map when it has entries, so a map reused for a later event
    /// still holds the context keys. Without a Firebase adapter the event is dropped silently, and
    /// an exception is logged instead of reaching the caller.
    /// </summary>
    public void TrackEvent(string eventName, Dictionary<string, object?>? parameters)
    {
        if (!StarterConfig.IsEnabled)
        {
            TalpexLogger.LogWarning("is not enabled, it cannot track events!", LogPrefix);
            return;
        }
        try
        {
            var withContext = AppendMetadataContext(parameters);
            Talpex.FirebaseAdapter?.SendEvent(eventName, withContext);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, LogPrefix);
        }
    }

    /// <summary>Reports a paid impression whether or not events are enabled.</summary>
    public void TrackAdRevenue(IAdImpression impression)
    {
        try
        {
            // When ExtraParams has entries this is the same map, now extended; when it is null or
            // empty this is a fresh one, which is why it must be assigned back below.
            var extras = AppendMetadataContext(impression.ExtraParams);
            extras[Params.TalpexId] = Talpex.TalpexId;
            impression.ExtraParams = extras;
            // The impression must carry the merged map before this call, because the Adjust
            // adapter turns ExtraParams into callback parameters. Both sends share one try, so a
            // throw here also keeps the event below from going out.
            AdapterLoader.GetAdapter<IAdjustAdapter>()?.TrackAdRevenue(impression);
            // This event has its own six keys and carries neither the context figures nor the id
            // added above.
            Talpex.FirebaseAdapter?.SendEvent(Events.AdImpression, new Dictionary<string, object?>
            {
                ["ad_platform"] = "AppLovin",
                ["ad_source"] = impression.RevenueNetwork,
                ["ad_unit_name"] = impression.RevenueUnit,
                ["ad_format"] = impression.Format,
                ["currency"] = impression.Currency,
                ["value"] = impression.Revenue,
            });
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, LogPrefix);
        }
    }

    /// <summary>The context keys written into the caller's map (overwriting), or a fresh context map when it has none.</summary>
    public Dictionary<string, object?> AppendMetadataContext(Dictionary<string, object?>? parameters)
    {
        var context = GetMetadataContext();
        // Callers must use the returned map, since an empty one passed in stays empty. A map with
        // one key of its own comes back as the same map with 13 entries; a null or empty one gives
        // the fresh map with 12.
        if (parameters is null || parameters.Count == 0) return context;
        foreach (var (key, value) in context) parameters[key] = value;
        return parameters;
    }

    public Dictionary<string, object?> GetMetadataContext()
    {
        // A new figure needs a constant in Params and an entry here; both report paths then carry
        // it. TotalInterWatchCountForRewarded is the same count that ApplovinMaxAdapter compares
        // with its limit when it may serve a rewarded request with an interstitial.
        return new Dictionary<string, object?>
        {
            [Params.Ltv] = MetadataTracker.GetLtv(MetadataKind.Persistent),
            [Params.SessionLtv] = MetadataTracker.GetLtv(MetadataKind.Session),
            [Params.LtvAd] = MetadataTracker.GetRevenue(RevenueType.Ad, MetadataKind.Persistent),
            [Params.TotalInterWatchCount] = MetadataTracker.GetInterstitialWatchedCount(MetadataKind.Persistent),
            [Params.SessionInterWatchCount] = MetadataTracker.GetInterstitialWatchedCount(MetadataKind.Session),
            [Params.TotalInterWatchCountForRewarded] = MetadataTracker.GetInterstitialWatchCountForRewarded(MetadataKind.Persistent),
            [Params.TotalRewardedWatchCount] = MetadataTracker.GetRewardedWatchedCount(MetadataKind.Persistent),
            [Params.SessionRewardedWatchCount] = MetadataTracker.GetRewardedWatchedCount(MetadataKind.Session),
            [Params.TotalSessionCount] = MetadataTracker.GetSessionCount(MetadataKind.Persistent),
            [Params.DailySessionCount] = MetadataTracker.GetDailySessionCount(MetadataKind.Persistent),
            [Params.TotalPlaytime] = MetadataTracker.GetPlaytime(MetadataKind.Persistent),
            [Params.SessionPlaytime] = MetadataTracker.GetPlaytime(MetadataKind.Session),
        };
    }
}
