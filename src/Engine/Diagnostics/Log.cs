namespace Drovane.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>The process's log. The host decides where lines go; tests can listen to them.</summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>Receives every line; set by the host. Null drops lines.</summary>
    public static Action<LogLevel, string>? Sink { get; set; }

    /// <summary>Extra listeners (tests, overlays).</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Exception, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        lock (Gate)
        {
            Sink?.Invoke(level, message);
            Written?.Invoke(level, message);
        }
    }
}
