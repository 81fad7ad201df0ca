using Drovane.Engine;

namespace TalpexSdk;

/// <summary>The button a native dialog was answered with.</summary>
public enum PopupCallbackResult
{
    Ok = 0,
    Cancel = 1,
}

/// <summary>One alert or popup asked of the native side: a cancel text of null gives one button.</summary>
public sealed record DialogRequest(string Title, string Message, string OkText, string? CancelText, bool Dismissible,
    Action<PopupCallbackResult>? Callback);

/// <summary>
/// The SDK's one interface to its native plugin. Device facts, consent and memory figures come from the
/// native side; its messages come back to the core by name (see <see cref="TalpexCore.ReceiveNativeMessage"/>).
/// Dialogs wait in line: the native side shows one at a time, and each answer goes to the dialog it belongs to.
/// </summary>
public abstract class TalpexPlugin
{
    // The shown dialog first, then the ones waiting their turn.
    private readonly Queue<DialogRequest> _dialogs = new();

    /// <summary>Dialogs asked for and not answered yet, the shown one included.</summary>
    public int PendingDialogCount => _dialogs.Count;

    /// <summary>The dialog the native side is showing now, if any.</summary>
    public DialogRequest? ShownDialog => _dialogs.Count > 0 ? _dialogs.Peek() : null;

    /// <summary>Whether the native side is up: before it is, queries give their defaults and no dialog shows.</summary>
    public abstract bool HasController { get; }

    public abstract void InitializePlugin(string unused);
    public abstract string? TestBridge(string text);
    public virtual string GetSdkVersion() => Talpex.SdkVersion;
    public abstract string? GetAppVersion();
    public abstract string? GetAppBuildNumber();
    public abstract string? GetLocale();
    public abstract string GetConsentStatus();
    public abstract string? GetAdvertisementId();
    public abstract void ShowCmp();
    public abstract bool HasSupportedCmp();
    public abstract bool IsGdpr();
    public abstract bool CanShowAds();
    public abstract bool CanShowPersonalizedAds();
    public abstract bool CanTrackAnalytics();

    public void RequestPermissionForAppTracking() =>
        TalpexLogger.LogWarning("App Tracking Transparency is only supported for iOS platform.", "ATT");

    public abstract void NativeRequest(string method, string url, string body, string appId, string authToken, int tryCount);

    public void ShowAlert(string title, string message, string buttonText, bool dismissible, Action<PopupCallbackResult>? callback) =>
        Enqueue(new DialogRequest(title, message, buttonText, null, dismissible, callback));

    public void ShowPopup(string title, string message, string okText, string? cancelText, Action<PopupCallbackResult>? callback) =>
        Enqueue(new DialogRequest(title, message, okText, cancelText, Dismissible: false, callback));

    public abstract int GetMemoryUsage();
    public abstract int GetMemoryUsagePercentage();
    public abstract long GetFirstInstallTime();

    /// <summary>The native side shows the dialog and later answers it with "OnPopupResult".</summary>
    protected abstract void ShowNativeDialog(DialogRequest dialog);

    /// <summary>The native side has no way to show a dialog: it answers "cancel" on its message path, in turn.</summary>
    protected abstract void AnswerUnshown(DialogRequest dialog);

    private void Enqueue(DialogRequest dialog)
    {
        _dialogs.Enqueue(dialog);
        if (!HasController)
        {
            TalpexLogger.LogWarning("No native dialog can be shown yet: \"" + dialog.Title + "\" is answered cancel.");
            AnswerUnshown(dialog);
            return;
        }
        if (_dialogs.Count == 1) ShowNativeDialog(dialog);
    }

    /// <summary>The "OnPopupResult" message: the answer of the shown dialog; the next one waiting is shown after it.</summary>
    public void HandlePopupResult(string? result)
    {
        TalpexLogger.Log("Native popup result: " + result);
        if (_dialogs.Count == 0)
        {
            TalpexLogger.LogWarning("No popup callback registered");
            return;
        }
        var dialog = _dialogs.Dequeue();
        // The next one waiting is shown before the answer runs, so a dialog the answer opens waits its turn.
        if (_dialogs.Count > 0 && HasController) ShowNativeDialog(_dialogs.Peek());
        PopupCallbackResult? answer = result?.ToLowerInvariant() switch
        {
            "ok" => PopupCallbackResult.Ok,
            "cancel" => PopupCallbackResult.Cancel,
            _ => null,
        };
        try
        {
            if (answer is { } a) dialog.Callback?.Invoke(a);
            else TalpexLogger.LogWarning("Unknown popup result: " + result);
        }
        catch (Exception e)
        {
            TalpexLogger.LogException(e, TalpexCallbacks.LogPrefix);
        }
    }

    /// <summary>An event the native side pushes through its callback object; a handler's failure is logged, not raised.</summary>
    public void HandleBackgroundCallback(string json)
    {
        try
        {
            TalpexCallbacks.ForwardEvent(json);
        }
        catch (Exception e)
        {
            var name = Json.TryDeserialize(json, out var value, out _) && value is Dictionary<string, object?> data
                ? Utils.GetStringFromDictionary(data, "name", "")
                : "";
            TalpexLogger.LogError("Unable to notify due to an error in the callback '" + name + "' due to exception: " + e.Message);
            TalpexLogger.LogException(e, TalpexCallbacks.LogPrefix);
        }
    }
}
