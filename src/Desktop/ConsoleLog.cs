/*
 * Sends the engine's log to the console. Install sets the sink of Log, and each line then passes
 * the debug filter, gets a stream by its level and a lowercase tag from Prefix.
 */
using Drovane.Engine;

namespace Drovane.Desktop;

/// <summary>Log lines to the console: problems to stderr, the rest to stdout.</summary>
internal static class ConsoleLog
{
    /// <summary>DROVANE_LOG=debug lets debug lines through.</summary>
    public static bool DebugEnabled { get; } =
        string.Equals(Environment.GetEnvironmentVariable("DROVANE_LOG"), "debug", StringComparison.OrdinalIgnoreCase);

    public static void Install()
    {
        Log.Sink = static (level, message) =>
        {
            if (level == LogLevel.Debug && !DebugEnabled) return;
            // Compares by LogLevel's order, so a level placed above Warning goes to stderr too.
            var writer = level >= LogLevel.Warning ? Console.Error : Console.Out;
            writer.WriteLine($"[{Prefix(level)}] {message}");
        };
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "error",
        _ => "exception",
    };
}
