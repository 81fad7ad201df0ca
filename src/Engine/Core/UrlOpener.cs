namespace Drovane.Engine;

/// <summary>
/// Hands links to the platform, which opens them with the user's default program. Only "mailto:" links
/// are passed on; the host sets <see cref="Open"/>, and without it nothing is opened.
/// </summary>
public static class UrlOpener
{
    public const string MailScheme = "mailto:";

    /// <summary>Opens one link; set by the host.</summary>
    public static Action<string>? Open { get; set; }

    /// <summary>Passes a mail link to the host; false when it is not one or nothing can open it.</summary>
    public static bool OpenUrl(string url)
    {
        if (string.IsNullOrEmpty(url) || !url.StartsWith(MailScheme, StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning("Only mail links are opened.");
            return false;
        }
        var open = Open;
        if (open is null)
        {
            Log.Warning("No program is set to open links.");
            return false;
        }
        open(url);
        return true;
    }
}
