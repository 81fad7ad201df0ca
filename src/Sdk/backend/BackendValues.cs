using System.Globalization;

namespace TalpexSdk;

/// <summary>
/// The checks every value from the backend (and every number of the SDK's remote record) passes before use: numbers in their range, ids and texts of a
/// bounded length and form. A value that fails takes its default with one line naming its key; the value
/// itself is never quoted beyond a short start.
/// </summary>
public static class BackendValues
{
    public const string Tag = "TalpexBackend";
    public const string BackendSource = "Backend value";
    public const string RemoteSource = "Remote value";

    /// <summary>The longest SDK user id taken from the backend.</summary>
    public const int MaxIdLength = 128;

    /// <summary>The longest version text of an update prompt.</summary>
    public const int MaxVersionLength = 32;

    /// <summary>The longest free text (an update's description) and link taken from an answer.</summary>
    public const int MaxTextLength = 2000;

    /// <summary>An id the SDK will store and send: 1 to 128 letters, digits, '-', '_', '.' or ':'.</summary>
    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength) return false;
        foreach (char c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':')) return false;
        return true;
    }

    /// <summary>A version text: digits and dots, at most 32 characters.</summary>
    public static bool IsValidVersion(string? version)
    {
        if (string.IsNullOrEmpty(version) || version.Length > MaxVersionLength) return false;
        foreach (char c in version)
            if (!(char.IsAsciiDigit(c) || c == '.')) return false;
        return true;
    }

    public static int InRange(int value, int min, int max, int fallback, string key, string source = BackendSource)
    {
        if (value >= min && value <= max) return value;
        Refused(source, key, value.ToString(CultureInfo.InvariantCulture), min, max);
        return fallback;
    }

    public static long InRange(long value, long min, long max, long fallback, string key, string source = BackendSource)
    {
        if (value >= min && value <= max) return value;
        Refused(source, key, value.ToString(CultureInfo.InvariantCulture), min, max);
        return fallback;
    }

    /// <summary>NaN and the infinities are out of every range.</summary>
    public static double InRange(double value, double min, double max, double fallback, string key, string source = BackendSource)
    {
        if (value >= min && value <= max) return value;
        Refused(source, key, value.ToString(CultureInfo.InvariantCulture), min, max);
        return fallback;
    }

    /// <summary>The text when it is no longer than the bound; otherwise the fallback.</summary>
    public static string? Bounded(string? text, int maxLength, string? fallback, string key)
    {
        if (text is null || text.Length <= maxLength) return text;
        TalpexLogger.LogAlways($"Backend value \"{key}\" is longer than {maxLength} characters; its default stands.", TalpexLogType.Warning, Tag);
        return fallback;
    }

    private static void Refused(string source, string key, string value, IFormattable min, IFormattable max) =>
        TalpexLogger.LogAlways(string.Format(CultureInfo.InvariantCulture, "{0} \"{1}\" is {2}, outside [{3}, {4}]; its default stands.",
            source, key, TalpexLogger.Prefix(value, 24), min, max), TalpexLogType.Warning, Tag);
}
