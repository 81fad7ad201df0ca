using System.Diagnostics;

namespace Drovane.Engine;

/// <summary>
/// Files under the data folder: names are confined to it, every write is atomic
/// (temporary file, flush, rename) and an unreadable file is moved aside.
/// </summary>
public static class DataFiles
{
    private const string TempExtension = ".tmp";
    private const string AsideMark = ".corrupt-";

    /// <summary>The full path of a plain file name inside the data folder; names that could leave it are refused.</summary>
    public static string Resolve(string dataPath, string name)
    {
        if (!IsSafeName(name)) throw new ArgumentException($"Refused file name \"{name}\": plain names only.", nameof(name));
        return Path.Combine(dataPath, name);
    }

    public static bool IsSafeName(string name) =>
        !string.IsNullOrWhiteSpace(name)
        && name.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && name != "." && name != ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && !name.StartsWith('.');

    /// <summary>Replaces the file with <paramref name="text"/> in one rename; on failure the previous file stands and no temporary file is left.</summary>
    /// <param name="flushToDisk">Whether the new contents reach the disk before the rename (so a power cut keeps them); a
    /// throwaway folder may do without.</param>
    public static void WriteAtomic(string path, string text, bool flushToDisk = true)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}{TempExtension}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes into <paramref name="folder"/> left behind when the process
    /// was killed before their rename; with <paramref name="forFile"/>, only those of that file. A temporary
    /// file of another running process is left alone: its write may still be going on.
    /// </summary>
    public static void RemoveLeftoverTemporaries(string folder, string? forFile = null)
    {
        string[] temps;
        try
        {
            temps = Directory.GetFiles(folder, forFile is null ? $".*{TempExtension}" : $".{forFile}.*{TempExtension}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        int removed = 0;
        foreach (var temp in temps)
        {
            if (!TryGetWriter(Path.GetFileName(temp), out int pid) || IsAnotherRunningProcess(pid)) continue;
            if (TryDelete(temp)) removed++;
        }
        if (removed > 0) Log.Info($"Removed {removed} temporary file(s) left in {folder} by a write that never finished.");
    }

    // ".name.json.1234.tmp": the process id sits between the file's name and the extension.
    private static bool TryGetWriter(string fileName, out int pid)
    {
        pid = 0;
        if (fileName.Length < 2 || fileName[0] != '.' || !fileName.EndsWith(TempExtension, StringComparison.Ordinal)) return false;
        var stem = fileName.AsSpan(1, fileName.Length - 1 - TempExtension.Length);
        int dot = stem.LastIndexOf('.');
        return dot > 0 && int.TryParse(stem[(dot + 1)..], System.Globalization.NumberStyles.None, null, out pid);
    }

    private static bool IsAnotherRunningProcess(int pid)
    {
        // A store is made before its first write, so a temporary file under our own id is an old one.
        if (pid == Environment.ProcessId) return false;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A name beside <paramref name="path"/> that nothing holds yet, for keeping the file aside.</summary>
    internal static string FreeAsideName(string path, TimeProvider clock)
    {
        var stem = $"{path}{AsideMark}{clock.GetUtcNow().ToUnixTimeMilliseconds()}";
        var name = stem;
        for (int n = 1; File.Exists(name) || Directory.Exists(name); n++) name = $"{stem}-{n}";
        return name;
    }

    /// <summary>
    /// Moves an unreadable file (or a folder standing in its place) out of the way so that the game reads
    /// defaults and the old one is kept, and says so. Null when there is nothing there or it cannot be moved.
    /// </summary>
    public static string? MoveAside(string path, string reason, TimeProvider? clock = null)
    {
        if (!File.Exists(path) && !Directory.Exists(path)) return null;
        var name = Path.GetFileName(path);
        if (TryMoveAside(path, clock ?? TimeProvider.System, out var target, out var error))
        {
            Log.Warning($"{name} is unreadable ({reason}); kept aside as {Path.GetFileName(target)}, defaults are used.");
            return target;
        }
        Log.Error($"{name} is unreadable ({reason}) and could not be moved aside ({error}); defaults are used and the file is left as it is.");
        return null;
    }

    /// <summary>
    /// Moves the file (or a folder standing in its place) out of the way under a free name, so that the
    /// game can write a new one and the old one is kept. Says nothing; false with the reason when it cannot.
    /// </summary>
    internal static bool TryMoveAside(string path, TimeProvider clock, out string target, out string? error)
    {
        target = FreeAsideName(path, clock);
        error = null;
        try
        {
            // The name is free, so no file is replaced; a plain rename also never leaves a half copy behind.
            if (Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Copies the file aside under a free name, leaving it in place. Says nothing; false with the reason when it cannot.</summary>
    internal static bool TryCopyAside(string path, TimeProvider clock, out string target, out string? error)
    {
        target = FreeAsideName(path, clock);
        error = null;
        try
        {
            File.Copy(path, target, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Removes a copy made aside whose original turned out not to be replaced after all.</summary>
    internal static void DropCopy(string path) => TryDelete(path);
}
