namespace TalpexSdk;

public static partial class Talpex
{
    public static string GetSdkVersion() => TalpexCore.Instance.Plugin.GetSdkVersion();
    public static string? GetAppVersion() => TalpexCore.Instance.Plugin.GetAppVersion();
    public static string? GetAppBuildNumber() => TalpexCore.Instance.Plugin.GetAppBuildNumber();
    public static string GetConsentStatus() => TalpexCore.Instance.Plugin.GetConsentStatus();
    public static string? GetAdvertisementId() => TalpexCore.Instance.Plugin.GetAdvertisementId();
    public static string? TestBridge(string text) => TalpexCore.Instance.Plugin.TestBridge(text);

    /// <summary>A one-button dialog; a dismissible one also answers cancel when it is dismissed.</summary>
    public static void ShowAlert(string title, string message, string buttonText, bool dismissible, Action<PopupCallbackResult>? callback) =>
        TalpexCore.Instance.Plugin.ShowAlert(title, message, buttonText, dismissible, callback);

    /// <summary>A dialog with an ok and, unless <paramref name="cancel"/> is null, a cancel button. Each dialog gets its own answer, in turn.</summary>
    public static void ShowPopup(string title, string message, string ok, string? cancel, Action<PopupCallbackResult>? callback) =>
        TalpexCore.Instance.Plugin.ShowPopup(title, message, ok, cancel, callback);
}
