using Drovane.Engine;
using System.Globalization;

namespace TalpexSdk;

/// <summary>Why the consent form could not be completed.</summary>
public sealed class CmpError
{
    public enum ErrorCode
    {
        Unspecified = -1,
        IntegrationError = 1,
        FormUnavailable = 2,
        FormNotRequired = 3,
    }

    public ErrorCode Code { get; init; } = ErrorCode.Unspecified;
    public string Message { get; init; } = "";
    public int CmpCode { get; init; } = -1;
    public string CmpMessage { get; init; } = "";

    public static ErrorCode GetCode(int code) => code is 1 or 2 or 3 ? (ErrorCode)code : ErrorCode.Unspecified;

    public static CmpError New(IDictionary<string, object?> properties) => new()
    {
        Code = GetCode(Utils.GetIntFromDictionary(properties, "code", 0)),
        Message = Utils.GetStringFromDictionary(properties, "message", "") ?? "",
        CmpCode = Utils.GetIntFromDictionary(properties, "cmpCode", -1),
        CmpMessage = Utils.GetStringFromDictionary(properties, "cmpMessage", "") ?? "",
    };

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}",
        "Code", Code, "Message", Message, "CmpCode", CmpCode, "CmpMessage", CmpMessage);
}

/// <summary>
/// The one place the SDK asks about the player's consent and for the consent form. Without a supported
/// consent platform nothing restricts ads or tracking. Each form request hears its completion once.
/// </summary>
public sealed class CmpService
{
    /// <summary>The run's service: a form request of an earlier run is never answered in this one.</summary>
    public static CmpService Instance => RunServices.Current.Get<CmpService>();

    private Action<CmpError?>? _onCompletedAction;

    private static TalpexCore Core => TalpexCore.Instance;

    // Before the core exists there is no consent platform to ask.
    public bool HasSupportedCmp => TalpexCore.HasInstance && Core.HasSupportedCmp();
    public bool IsGdpr => TalpexCore.HasInstance && Core.IsGdpr();
    public bool CanShowAds => !HasSupportedCmp || Core.CanShowAds();
    public bool CanShowPersonalizedAds => !HasSupportedCmp || Core.CanShowPersonalizedAds();
    public bool CanTrackAnalytics => !HasSupportedCmp || Core.CanTrackAnalytics();

    /// <summary>Shows the consent form; a later request takes the place of an earlier one still waiting.</summary>
    public void ShowCmp(Action<CmpError?>? onCompleted)
    {
        _onCompletedAction = onCompleted;
        Core.ShowCmp();
    }

    /// <summary>The form's completion: none is success. The callback is used up, so a repeated completion calls nobody.</summary>
    public void NotifyCompletedIfNeeded(IDictionary<string, object?>? errorProperties)
    {
        var callback = Interlocked.Exchange(ref _onCompletedAction, null);
        if (callback is null) return;
        callback(errorProperties is null ? null : CmpError.New(errorProperties));
    }
}
