namespace TalpexSdk;

/// <summary>
/// Holds the compliance records of the open answer in use. The desktop build shows no compliance view:
/// a required block still stops start-up, and accepting the terms sends nothing.
/// </summary>
public sealed class TalpexComplianceHandler
{
    public TalpexComplianceHandler(OpenResponse openResponse)
    {
        OpenResponse = openResponse;
    }

    public OpenResponse OpenResponse { get; set; }

    public void ShowBlockedPopupView()
    {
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
