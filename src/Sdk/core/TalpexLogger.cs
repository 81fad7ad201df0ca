using Drovane.Engine;

namespace TalpexSdk;

/// <summary>The settings' switch: ordinary SDK lines are written only at <see cref="Debug"/>.</summary>
public enum TalpexLogLevel
{
    Debug = 0,
    Suppress = 1,
}

/// <summary>The level of a line written whatever the settings say.</summary>
public enum TalpexLogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>
/// The SDK's log: "[TalpexSDK]", the tag in angle brackets when there is one, a blank and the message.
/// Ordinary lines show only while the settings' level is Debug; LogAlways ignores the level.
/// The app secret never reaches the log: any line that holds it has it masked. Ids, tokens and request or
/// answer bodies go through <see cref="Id"/> and <see cref="Body"/>: they are written only when the settings
/// file itself chose the Debug level, never at a build's default level.
/// </summary>
public static class TalpexLogger
{
    public const string LogPrefix = "[TalpexSDK]";
    private const string Masked = "***";

    public static TalpexLogLevel Level => TalpexSettings.CurrentLogLevel;

    public static bool IsLoggingEnabled => Level == TalpexLogLevel.Debug;

    private const string HiddenId = "(id hidden)";

    /// <summary>The id itself when the settings file chose the Debug level; otherwise a placeholder.</summary>
    public static string Id(string? id) => TalpexSettings.ShowsDetails ? id ?? "" : HiddenId;

    /// <summary>The body itself when the settings file chose the Debug level; otherwise only its length.</summary>
    public static string Body(string? body) =>
        TalpexSettings.ShowsDetails ? body ?? "" : "(" + (body?.Length ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " chars)";

    /// <summary>At most a short start of an outside value, for lines that must say what was refused.</summary>
    public static string Prefix(string? value, int length = 16) =>
        value is null ? "" : value.Length <= length ? value : value[..length] + "...";

    public static string AppendPrefix(string? tag) => tag is null ? LogPrefix : LogPrefix + "<" + tag + ">";

    public static void Log(object? message, string? tag = null)
    {
        if (IsLoggingEnabled) Write(LogLevel.Info, tag, message);
    }

    public static void LogWarning(object? message, string? tag = null)
    {
        if (IsLoggingEnabled) Write(LogLevel.Warning, tag, message);
    }

    public static void LogError(object? message, string? tag = null)
    {
        if (IsLoggingEnabled) Write(LogLevel.Error, tag, message);
    }

    public static void LogAlways(object? message, TalpexLogType type = TalpexLogType.Info, string? tag = null)
    {
        var level = type switch
        {
            TalpexLogType.Info => LogLevel.Info,
            TalpexLogType.Warning => LogLevel.Warning,
            TalpexLogType.Error => LogLevel.Error,
            _ => (LogLevel?)null,
        };
        if (level is { } l) Write(l, tag, message);
    }

    /// <summary>The engine-level form some SDK code writes with; the same line as the typed form.</summary>
    public static void LogAlways(string message, string? tag = null, LogLevel level = LogLevel.Info) => Write(level, tag, message);

    /// <summary>The exception's message as an error line, then the exception itself to the engine's exception log.</summary>
    public static void LogException(Exception exception, string? tag = null)
    {
        if (!IsLoggingEnabled) return;
        LogError("Exception msg: " + exception.Message, tag ?? LogPrefix);
        Drovane.Engine.Log.Write(LogLevel.Exception, Mask($"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}"));
    }

    private static void Write(LogLevel level, string? tag, object? message)
    {
        try
        {
            Drovane.Engine.Log.Write(level, Mask(AppendPrefix(tag) + " " + message));
        }
        catch (Exception)
        {
            // Logging never fails the caller.
        }
    }

    /// <summary>The line with every occurrence of the configured app secret replaced.</summary>
    internal static string Mask(string line)
    {
        var secret = TalpexSettings.LoadedSecret;
        return string.IsNullOrEmpty(secret) || !line.Contains(secret, StringComparison.Ordinal)
            ? line
            : line.Replace(secret, Masked, StringComparison.Ordinal);
    }
}
