using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// Opens store and web links that came from remote text. Only an absolute http(s) link is passed on, in its
/// normalised form, to the host's link opener, which hands it over as one argument and never through a shell.
/// </summary>
public static class StoreLink
{
    public const string LogPrefix = "StoreLink";

    public static bool IsOpenable(string? url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp) return false;
        if (parsed.UserInfo.Length > 0 || parsed.Host.Length == 0) return false;
        uri = parsed;
        return true;
    }

    /// <summary>False, with a warning, for a link that is not http(s) or when nothing can open links.</summary>
    public static bool Open(string? url)
    {
        if (!IsOpenable(url, out var uri))
        {
            TalpexLogger.LogWarning("Only http(s) store links are opened.", LogPrefix);
            return false;
        }
        var open = UrlOpener.Open;
        if (open is null)
        {
            TalpexLogger.LogWarning("No program is set to open links.", LogPrefix);
            return false;
        }
        open(uri.AbsoluteUri);
        return true;
    }

    /// <summary>The store page from its template: the store id, escaped, fills the one placeholder.</summary>
    public static string? PageFor(string? template, string storeId)
    {
        if (string.IsNullOrWhiteSpace(template) || !template.Contains("{0}", StringComparison.Ordinal)) return null;
        return template.Trim().Replace("{0}", Uri.EscapeDataString(storeId), StringComparison.Ordinal);
    }
}
