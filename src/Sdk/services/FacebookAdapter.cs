/*
 * Connects the SDK to the social network's app-events service. Load registers one adapter with its
 * host already attached; OnInitialize then checks the settings and starts the service. Every path
 * through OnInitialize leads to Complete, which reports success or failure from the service's own
 * state. Tracking is switched on separately in ApplyTracking, reached from AllowDataTracking and
 * from consent results.
 */
using Drovane.Engine;
using TalpexSdk.Platform;

namespace TalpexSdk;

/// <summary>The social app-events adapter.</summary>
public interface IFacebookAdapter : IAdapter
{
    void AllowDataTracking();
}

/// <summary>
/// Starts the social network's app-events service with tracking off; tracking goes on once the SDK allows
/// it and the player has agreed to it.
/// </summary>
public sealed class FacebookAdapter : BaseAdapter, IFacebookAdapter
{
    public const string LogPrefix = "Facebook";
    public const string ObjectName = "TalpexFacebook";
    private const string FailedMessage = "Failed to Initialize the Facebook SDK";

    /// <summary>
    /// Set by AllowDataTracking and not cleared here, so a consent result that arrives later can
    /// still turn tracking on.
    /// </summary>
    private bool _trackingAllowed;

    public override int Order => 4;
    protected override string Tag => LogPrefix;
    protected override TalpexSdk.Tag ProgressTag => TalpexSdk.Tag.TalpexFacebook;

    private static AppEventsSdk Sdk => AppEventsSdk.Current;

    private AdapterHost? _host;

    internal void AttachHost(AdapterHost host) => _host = host;

    /// <summary>
    /// Reuses the held host while it exists; otherwise it gets one by name and keeps it for later
    /// calls.
    /// </summary>
    private AdapterHost Host => _host.Exists() ? _host! : (_host = AdapterHost.For(ObjectName));

    protected override void OnInitialize()
    {
        // Subscribed before the settings checks, so consent results are heard even when an id is
        // missing and the method returns early.
        Host.HearWhileActive(TalpexCallbacks.ConsentResultedEvent, OnConsentResulted);
        var settings = TalpexSettings.Instance;
        // Null settings count as a missing app id, which is why the code below can read settings
        // without a null check.
        if (string.IsNullOrEmpty(settings?.FacebookAppId))
        {
            TalpexLogger.LogWarning("Please enter facebook app id on integration manager!", Tag);
            Complete();
            return;
        }
        if (string.IsNullOrEmpty(settings.FacebookClientToken))
        {
            TalpexLogger.LogWarning("Please enter facebook client token on integration manager!", Tag);
            Complete();
            return;
        }
        if (!Sdk.IsInitialized)
        {
            ReportProgress(0.1f);
            Sdk.Init(settings.FacebookAppId, settings.FacebookClientToken, Complete);
        }
        else Complete();
    }

    private void Complete()
    {
        // Takes no result from Init: IsInitialized alone decides, so the same method serves the
        // callback, the early returns and an already running service.
        var sdk = Sdk;
        if (sdk.IsInitialized)
        {
            sdk.ActivateApp();
            sdk.SetAdvertiserIdCollectionEnabled(false);
            sdk.SetAdvertiserTrackingEnabled(false);
            TalpexLogger.Log("Facebook SDK initialized successfully", Tag);
            InvokeOnInitialized(true, "");
        }
        else
        {
            TalpexLogger.Log(FailedMessage, Tag);
            InvokeOnInitialized(false, FailedMessage);
        }
        ReportProgress(1f);
    }

    public void AllowDataTracking()
    {
        TalpexLogger.Log("AllowDataTracking is called", Tag);
        _trackingAllowed = true;
        ApplyTracking();
    }

    // The SDK's go-ahead is not enough: the player's consent must allow tracking too.
    private void ApplyTracking()
    {
        var sdk = Sdk;
        // All three conditions must hold; otherwise the call changes nothing, and a later call
        // tests them again.
        if (!_trackingAllowed || !sdk.IsInitialized || !Consent.CanTrackAnalytics) return;
        sdk.SetAdvertiserIdCollectionEnabled(true);
        sdk.SetAdvertiserTrackingEnabled(true);
    }

    private void OnConsentResulted(AuthorizationStatus status) => ApplyTracking();
}

/// <summary>Registers the social app-events adapter before the first scene.</summary>
public static class FacebookLoader
{
    public static void Load()
    {
        TalpexLogger.Log("FacebookLoader Load");
        var adapter = new FacebookAdapter();
        adapter.AttachHost(AdapterHost.For(FacebookAdapter.ObjectName));
        AdapterLoader.AddAdapter<IFacebookAdapter>(adapter);
    }
}
