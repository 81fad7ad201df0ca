namespace Drovane.Game.Tests.Support;

/// <summary>
/// Data folders for tests. They live under one folder per test process, removed when the process ends (and,
/// when a later run starts, those of processes that ended without removing theirs), on a memory-backed file
/// system where there is one: the saves need not survive the machine, and the disk's renames were a fair share
/// of a long test's time.
/// </summary>
public static class TestFolders
{
    private const string RunPrefix = "run-";
    // Below this much free memory-backed space the ordinary temporary folder is used.
    private const long MinimumFreeBytes = 512L << 20;

    private static readonly Lazy<string> RunRoot = new(MakeRunRoot);

    public static string New()
    {
        var dir = Path.Combine(RunRoot.Value, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string MakeRunRoot()
    {
        var parent = Path.Combine(BaseFolder(), "drovane-tests");
        Directory.CreateDirectory(parent);
        RemoveFoldersOfEndedRuns(parent);
        var root = Path.Combine(parent, RunPrefix + Environment.ProcessId);
        Directory.CreateDirectory(root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => TryDelete(root);
        return root;
    }

    private static string BaseFolder()
    {
        const string memory = "/dev/shm";
        try
        {
            if (Directory.Exists(memory) && new DriveInfo(memory).AvailableFreeSpace >= MinimumFreeBytes)
            {
                var probe = Path.Combine(memory, $".drovane-probe-{Environment.ProcessId}");
                File.WriteAllText(probe, "");
                File.Delete(probe);
                return memory;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        return Path.GetTempPath();
    }

    private static void RemoveFoldersOfEndedRuns(string parent)
    {
        foreach (var dir in Directory.GetDirectories(parent, RunPrefix + "*"))
        {
            if (!int.TryParse(Path.GetFileName(dir)[RunPrefix.Length..], out int pid) || IsRunning(pid)) continue;
            TryDelete(dir);
        }
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
