namespace Drovane.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>
/// The process's log. The host decides where every line goes (<see cref="Sink"/>); a listener (a test, an overlay)
/// hears the lines written on its own flow of control (the thread that added it and what that thread starts or
/// awaits, its world included), so runs side by side do not hear each other.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly AsyncLocal<object?> FlowScope = new();
    private static readonly List<(object Scope, Action<LogLevel, string> Listener)> Listeners = new();

    /// <summary>Receives every line; set by the host. Null drops lines.</summary>
    public static Action<LogLevel, string>? Sink { get; set; }

    /// <summary>Extra listeners, each hearing the lines of the flow it was added on.</summary>
    public static event Action<LogLevel, string>? Written
    {
        add
        {
            if (value is null) return;
            var scope = EnsureFlowScope();
            lock (Gate) Listeners.Add((scope, value));
        }
        remove
        {
            if (value is null) return;
            lock (Gate)
            {
                int at = Listeners.FindLastIndex(l => l.Listener == value);
                if (at >= 0) Listeners.RemoveAt(at);
            }
        }
    }

    /// <summary>Gives the calling flow a scope of its own unless it has one (a new world does this).</summary>
    public static object EnsureFlowScope() => FlowScope.Value ??= new object();

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, string context) =>
        Write(LogLevel.Exception, $"{context}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    public static void Write(LogLevel level, string message)
    {
        var scope = FlowScope.Value;
        lock (Gate)
        {
            Sink?.Invoke(level, message);
            if (scope is null || Listeners.Count == 0) return;
            // Copied: a listener may log or unsubscribe.
            foreach (var (_, listener) in Listeners.Where(l => ReferenceEquals(l.Scope, scope)).ToArray()) listener(level, message);
        }
    }
}
