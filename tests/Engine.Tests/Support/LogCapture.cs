using Drovane.Engine;

namespace Drovane.Engine.Tests.Support;

/// <summary>Collects what the engine log writes while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public LogCapture() => Log.Written += OnWritten;

    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    private void OnWritten(LogLevel level, string message) => Lines.Add((level, message));

    public void Dispose() => Log.Written -= OnWritten;
}
