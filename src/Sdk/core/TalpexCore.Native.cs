using TalpexSdk.Platform;

namespace TalpexSdk;

public sealed partial class TalpexCore
{
    private TalpexPlugin? _plugin;

    /// <summary>The native plugin; on the desktop its stand-in, whose messages reach this object each frame.</summary>
    public TalpexPlugin Plugin => _plugin ??= CreatePlugin();

    private TalpexPlugin CreatePlugin()
    {
        return new TalpexDesktopPlugin(DataFolder, World.WallClock, MainThreadDispatcher.Instance, ReceiveNativeMessage);
    }

    public long GetFirstInstallTime() => Plugin.GetFirstInstallTime();
    public string? GetLocale() => Plugin.GetLocale();
    public bool IsEditor() => false;

    public void ShowCmp() => Plugin.ShowCmp();
    public bool HasSupportedCmp() => Plugin.HasSupportedCmp();
    public bool IsGdpr() => Plugin.IsGdpr();
    public bool CanShowAds() => Plugin.CanShowAds();
    public bool CanShowPersonalizedAds() => Plugin.CanShowPersonalizedAds();
    public bool CanTrackAnalytics() => Plugin.CanTrackAnalytics();

    /// <summary>A message the native side addressed to the object "Talpex", on the main thread.</summary>
    public void ReceiveNativeMessage(string method, string text)
    {
        switch (method)
        {
            case "OnPopupResult":
                Plugin.HandlePopupResult(text);
                break;
            case "OnForwardEvent":
                Plugin.HandleBackgroundCallback(text);
                break;
            case "OnSetConsentResult":
                OnSetConsentResult(text);
                break;
            case "OnUserConsentAction":
                Backend.UserConsentAction(this, text);
                break;
            case "OnFailedRequest":
                Backend.EnqueueFailedRequest(text);
                break;
            case "OnInstallReferrer":
                OnInstallReferrer(text);
                break;
            default:
                TalpexLogger.LogWarning("Native message not handled: " + method, TalpexCallbacks.LogPrefix);
                break;
        }
    }

    private void OnSetConsentResult(string status)
    {
        TalpexLogger.Log("SetConsentResult called with " + status);
        ConsentStatus = ParseConsentStatus(status);
        AdvertisementId = Plugin.GetAdvertisementId();
        SendActivityEvent(ActivityKind.AttUpdate, "set_consent_status", new Dictionary<string, object> { ["status"] = status ?? "" });
        // The user update goes out on the dispatcher's next drain.
        MainThreadDispatcher.Instance.Enqueue(Backend.RequestUserUpdate);
        TalpexCallbacks.InvokeEvent(CallbackType.OnConsentResulted, ConsentStatus);
    }

    private void OnInstallReferrer(string referral)
    {
        try
        {
            TalpexLogger.Log("ReferralData: " + referral);
            SendActivityEvent(ActivityKind.Event, "android_referral", -1, null, 0, null, referral ?? "");
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, SdkTag);
        }
    }

    /// <summary>A status named by the native side, any letter case; a text that names none is not determined.</summary>
    internal static AuthorizationStatus ParseConsentStatus(string? text) =>
        Enum.TryParse<AuthorizationStatus>(text, ignoreCase: true, out var status) && Enum.IsDefined(status)
        && !int.TryParse(text, out _)
            ? status
            : AuthorizationStatus.NotDetermined;
}
