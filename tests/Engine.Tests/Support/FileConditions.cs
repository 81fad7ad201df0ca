using System.Diagnostics;

namespace Drovane.Engine.Tests.Support;

/// <summary>
/// Real conditions of the file system for store tests. The tests run as root, where permission bits
/// stop nothing, so these use what stops root too: the immutable flag, pipes, folders in a file's place.
/// </summary>
internal static class FileConditions
{
    /// <summary>Makes a file or folder immutable (it cannot be written, renamed, replaced or added to) until disposed.</summary>
    public static IDisposable Immutable(string path)
    {
        Run("chattr", "+i", path);
        return new Undo(() => Run("chattr", "-i", path));
    }

    public static void MakePipe(string path) => Run("mkfifo", path);

    /// <summary>The id of a process that has ended.</summary>
    public static int EndedProcessId()
    {
        using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!;
        int id = process.Id;
        process.WaitForExit();
        return id;
    }

    private static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed: {error}");
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        private Action? _undo = undo;

        public void Dispose()
        {
            _undo?.Invoke();
            _undo = null;
        }
    }
}
