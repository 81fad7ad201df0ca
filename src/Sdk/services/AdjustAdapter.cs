/*
 * Starts the Adjust attribution service and keeps it supplied with consent, the player's id,
 * events and ad revenue. AdjustLoader makes the adapter, attaches its scene host and registers it;
 * OnInitialize then subscribes to id and consent changes, configures the service and starts it.
 * After that, OnConsentResulted and OnTalpexIdChanged pass later changes on, while callers report
 * through TrackEvent and TrackAdRevenue. Data comes back through OnAttributionChanged, which
 * queues its work on the dispatcher taken in OnInitialize and ends in a user update sent by
 * TalpexCore.
 */
using Drovane.Engine;
using TalpexSdk.Platform;

namespace TalpexSdk;

/// <summary>The attribution adapter.</summary>
public interface IAdjustAdapter : IAdapter
{
    void SetAdjustThirdPartySharingOptions();
    void TrackEvent(string eventToken);
    void TrackAdRevenue(IAdImpression impression);
    void EndFirstSessionDelay();
}

/// <summary>
/// Starts the attribution service, passes consent on as partner data-sharing options, reports ad revenue
/// and events, and turns the install's attribution into the SDK's user record, sent with a user update.
/// </summary>
public sealed class AdjustAdapter : BaseAdapter, IAdjustAdapter
{
    public const string LogPrefix = "Adjust";
    public const string ObjectName = "TalpexAdjust";
    private const string MissingTokenMessage = "Please enter adjust app tokens on integration manager!";

    private AdapterHost? _host;
    private MainThreadDispatcher? _dispatcher;

    public override int Order => 3;
    protected override string Tag => LogPrefix;
    protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexAdjust;

    private static AttributionSdk Sdk => AttributionSdk.Current;

    internal void AttachHost(AdapterHost host)
    {
        _host = host;
    }

    /// <summary>
    /// The attached host is reused while it exists; otherwise AdapterHost.For finds one by name or
    /// makes it, so this also works without AttachHost.
    /// </summary>
    private AdapterHost Host => _host.Exists() ? _host! : (_host = AdapterHost.For(ObjectName));

    protected override void OnInitialize()
    {
        Host.HearWhileActive(TalpexCallbacks.TalpexIdChangedEvent, OnTalpexIdChanged);
        Host.HearWhileActive(TalpexCallbacks.ConsentResultedEvent, OnConsentResulted);
        // Taken before InitSdk, because OnAttributionChanged runs on the service's thread and
        // drops the attribution while this field is null.
        _dispatcher = MainThreadDispatcher.Instance;
        var settings = TalpexSettings.Instance;
        // Null settings count as a missing token too, so past this check settings is non-null. The
        // early return still reports a result through InvokeOnInitialized.
        if (string.IsNullOrEmpty(settings?.AdjustAppToken))
        {
            TalpexLogger.LogWarning(MissingTokenMessage, Tag);
            InvokeOnInitialized(false, MissingTokenMessage);
            return;
        }
        TalpexLogger.LogAlways(string.Format("Adjust environment: {0}", AttributionEnvironment.Production), TalpexLogType.Info, Tag);
        TalpexLogger.LogAlways(string.Format("Adjust log level: {0}", AttributionLogLevel.Suppress), TalpexLogType.Info, Tag);

        var id = Talpex.TalpexId;
        // The device is named to the attribution service only once the player has agreed to tracking.
        bool consented = Consent.CanTrackAnalytics;
        var config = new AttributionConfig(settings.AdjustAppToken, AttributionEnvironment.Production, allowSuppressLogLevel: true)
        {
            LogLevel = AttributionLogLevel.Suppress,
            SendInBackground = true,
            CostDataInAttribution = true,
            FirstSessionDelay = true,
            AttributionChanged = OnAttributionChanged,
            ExternalDeviceId = consented ? id : null,
        };
        if (!string.IsNullOrEmpty(settings.FacebookAppId)) config.FbAppId = settings.FacebookAppId;

        var sdk = Sdk;
        // Added before InitSdk so that the parameters are in place when the service starts.
        // OnTalpexIdChanged later writes the same "talpex_id" key, so the two spellings must stay
        // alike.
        sdk.AddGlobalCallbackParameter("talpex_id", id);
        sdk.AddGlobalCallbackParameter("talpex_sdk_version", Talpex.SdkVersion);
        if (consented) sdk.SetExternalDeviceIdInDelay(id);
        ReportProgress(0.1f);
        sdk.InitSdk(config);
        // Sends consent as it stands now; OnConsentResulted sends the options again when an answer
        // comes later.
        SetAdjustThirdPartySharingOptions();
        InvokeOnInitialized(true, "");
        ReportProgress(1f);
        TalpexLogger.Log("Initialized", Tag);
    }

    public void SetAdjustThirdPartySharingOptions()
    {
        TalpexLogger.Log("SetAdjustThirdPartySharingOptions is called", Tag);
        // A failure is logged instead of thrown, so it cannot stop OnInitialize before it reports
        // success.
        try
        {
            var sharing = new ThirdPartySharing(null);
            sharing.AddGranularOption("google_dma", "eea", Consent.HasSupportedCmp ? "1" : "0");
            // One answer drives both ad options. With HasSupportedCmp true and personalized ads
            // refused, the service gets eea "1", ad_personalization "0" and ad_user_data "0".
            string personalized = Consent.CanShowPersonalizedAds ? "1" : "0";
            sharing.AddGranularOption("google_dma", "ad_personalization", personalized);
            sharing.AddGranularOption("google_dma", "ad_user_data", personalized);
            Sdk.TrackThirdPartySharing(sharing);
        }
        catch (Exception e)
        {
            Log.Exception(e, Tag);
        }
    }

    public void TrackEvent(string eventToken)
    {
        TalpexLogger.Log("TrackAdjust is called", Tag);
        Sdk.TrackEvent(eventToken);
    }

    public void TrackAdRevenue(IAdImpression impression)
    {
        TalpexLogger.Log("TrackAdRevenue is called", Tag);
        var revenue = new AttributionAdRevenue(impression.Source);
        // An impression without a revenue value is reported as 0.
        revenue.SetRevenue(impression.Revenue ?? 0, impression.Currency);
        revenue.AdRevenueNetwork = impression.RevenueNetwork;
        revenue.AdRevenuePlacement = impression.RevenuePlacement;
        revenue.AdImpressionsCount = impression.ImpressionsCount;
        revenue.AdRevenueUnit = impression.RevenueUnit;
        if (impression.ExtraParams is { } extras)
            foreach (var (key, value) in extras)
                revenue.AddCallbackParameter(key, value as string);
        Sdk.TrackAdRevenue(revenue);
    }

    /// <summary>
    /// Ends the delay that OnInitialize asks for with FirstSessionDelay. Nothing in this class
    /// calls it, so that is left to the adapter's users.
    /// </summary>
    public void EndFirstSessionDelay() => Sdk.EndFirstSessionDelay();

    // The attribution service's thread: the record is built here, the user update goes from the main thread.
    private void OnAttributionChanged(AttributionInfo info)
    {
        TalpexLogger.Log("OnAttributionChanged is called", Tag);
        var ua = new UaData
        {
            network = info.network ?? "",
            adGroup = info.adgroup ?? "",
            campaign = info.campaign ?? "",
            creative = info.creative ?? "",
            clickLabel = info.clickLabel ?? "",
            trackerName = info.trackerName ?? "",
            trackerToken = info.trackerToken ?? "",
            costType = info.costType ?? "",
            costCurrency = info.costCurrency ?? "",
            costAmount = info.costAmount ?? 0,
            fbInstallReferrer = info.fbInstallReferrer ?? "",
        };
        // One local serves both queued steps below, so they run on the same dispatcher whatever
        // happens to the field.
        var dispatcher = _dispatcher;
        if (dispatcher is null) return;
        dispatcher.Enqueue(() =>
        {
            if (!TalpexCore.HasInstance) return;
            // The record is stored with adId still empty, since the service hands that id over
            // through a callback. The callback is queued again to reach the main thread, where the
            // id is filled in before the update goes out. HasInstance is asked a second time
            // because the core may be gone by then.
            TalpexCore.Instance.Ua = ua;
            Sdk.GetAdid(adId => dispatcher.Enqueue(() =>
            {
                if (!TalpexCore.HasInstance) return;
                var core = TalpexCore.Instance;
                core.Ua.adId = adId;
                core.RequestUserUpdate();
            }));
        });
    }

    private void OnConsentResulted(AuthorizationStatus status)
    {
        // Before initialization there is nothing to refresh: OnInitialize reads the consent
        // itself.
        if (!IsInitialized) return;
        SetAdjustThirdPartySharingOptions();
        if (Consent.CanTrackAnalytics) Sdk.SetExternalDeviceIdInDelay(Talpex.TalpexId);
    }

    private void OnTalpexIdChanged(string oldId, string newId, string source)
    {
        try
        {
            TalpexLogger.Log("AdjustAdapter: TalpexId changed from " + TalpexLogger.Id(oldId) + " to " + TalpexLogger.Id(newId) + " (source: " + source + ")", Tag);
            Sdk.AddGlobalCallbackParameter("talpex_id", newId);
            if (Consent.CanTrackAnalytics) Sdk.SetExternalDeviceIdInDelay(newId);
            TalpexLogger.LogAlways("Updated Adjust external device ID.", TalpexLogType.Info, Tag);
        }
        catch (Exception e)
        {
            TalpexLogger.LogError("Error updating Adjust external device ID: " + e.Message, Tag);
            TalpexLogger.LogException(e, Tag);
        }
    }
}

/// <summary>Registers the attribution adapter before the first scene.</summary>
public static class AdjustLoader
{
    public static void Load()
    {
        TalpexLogger.Log("AdjustLoader Load");
        var adapter = new AdjustAdapter();
        // Attached before registration, so the adapter already has its scene object when
        // AdapterLoader receives it.
        adapter.AttachHost(AdapterHost.For(AdjustAdapter.ObjectName));
        AdapterLoader.AddAdapter<IAdjustAdapter>(adapter);
    }
}
