using System.Diagnostics;

namespace Drovane.Desktop.Tests.Support;

/// <summary>
/// The desktop host started as its own process, with no display to open a window on: what it does
/// before the window (the command line, the data folder) shows in its exit code and its output.
/// </summary>
internal static class HostProcess
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    public sealed record Run(int ExitCode, string Out, string Error);

    public static Run Start(params string[] args)
    {
        string host = typeof(LaunchOptions).Assembly.Location;
        var start = new ProcessStartInfo(DotnetPath())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(host);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // A run that got as far as the window fails there instead of opening one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The host did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The host was still running after {Patience}.");
        }
        return new Run(process.ExitCode, output.Result.ReplaceLineEndings("\n"), error.Result.ReplaceLineEndings("\n"));
    }

    private static string DotnetPath()
    {
        // Set by the dotnet command that runs the tests; otherwise the one on the path.
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path)) return path;
        return OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
    }
}
