namespace TalpexSdk;

/// <summary>
/// Holds the compliance records of the open answer in use. A required block shows its notice, which has no
/// button: start-up stops behind it. Accepting the terms sends nothing.
/// </summary>
public sealed class TalpexComplianceHandler
{
    public TalpexComplianceHandler(OpenResponse openResponse)
    {
        OpenResponse = openResponse;
    }

    public OpenResponse OpenResponse { get; set; }

    public const string BlockedTitle = "Access blocked";

    /// <summary>The block's own title and text; the player cannot dismiss it.</summary>
    public void ShowBlockedPopupView()
    {
        var blocked = OpenResponse.compliance?.blocked;
        if (blocked is null) return;
        var title = string.IsNullOrWhiteSpace(blocked.title) ? BlockedTitle : blocked.title;
        Talpex.ShowAlert(title, blocked.content ?? "", "", dismissible: false, null);
    }

    public static void ShowRequiredCompliance(BaseComplianceData compliance)
    {
    }

    /// <summary>Forced, the terms become required; nothing is shown.</summary>
    public void ShowTermsOfServicePopup(bool force)
    {
        if (!force) return;
        var compliance = OpenResponse.compliance ??= new ComplianceGroup();
        (compliance.tos ??= new BaseComplianceData()).isRequired = true;
    }

    public void SendTosAccept()
    {
    }
}
