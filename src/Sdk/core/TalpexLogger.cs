using Drovane.Engine;

namespace TalpexSdk;

/// <summary>
/// The SDK's log: "[TalpexSDK]", the tag in angle brackets when there is one, then the message.
/// Ordinary lines show only at the Debug log level; LogAlways ignores the level.
/// </summary>
public static class TalpexLogger
{
    public const string Prefix = "[TalpexSDK]";

    /// <summary>Set from the SDK settings; ordinary lines are dropped above Debug.</summary>
    public static LogLevel Level { get; set; } = LogLevel.Info;

    public static string Format(string message, string? tag) =>
        string.IsNullOrEmpty(tag) ? $"{Prefix} {message}" : $"{Prefix}<{tag}> {message}";

    public static void Log(string message, string? tag = null)
    {
        if (Level == LogLevel.Debug) Drovane.Engine.Log.Write(LogLevel.Debug, Format(message, tag));
    }

    public static void LogWarning(string message, string? tag = null)
    {
        if (Level == LogLevel.Debug) Drovane.Engine.Log.Write(LogLevel.Warning, Format(message, tag));
    }

    public static void LogError(string message, string? tag = null)
    {
        if (Level == LogLevel.Debug) Drovane.Engine.Log.Write(LogLevel.Error, Format(message, tag));
    }

    public static void LogAlways(string message, string? tag = null, LogLevel level = LogLevel.Info) =>
        Drovane.Engine.Log.Write(level, Format(message, tag));

    public static void LogException(Exception e, string? tag = null) =>
        Drovane.Engine.Log.Write(LogLevel.Exception, Format($"{e.GetType().Name}: {e.Message}", tag));
}
