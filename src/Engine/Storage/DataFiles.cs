namespace Drovane.Engine;

/// <summary>
/// Files under the data folder: names are confined to it, every write is atomic
/// (temporary file, flush, rename) and an unreadable file is moved aside.
/// </summary>
public static class DataFiles
{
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

    public static void WriteAtomic(string path, string text)
    {
        var dir = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Moves an unreadable file out of the way so that the next start reads defaults, and says so.</summary>
    public static string? MoveAside(string path, string reason)
    {
        if (!File.Exists(path)) return null;
        var target = $"{path}.corrupt-{TimeProvider.System.GetUtcNow().ToUnixTimeMilliseconds()}";
        try
        {
            File.Move(path, target);
            Log.Warning($"{Path.GetFileName(path)} is unreadable ({reason}); kept aside as {Path.GetFileName(target)}, defaults are used.");
            return target;
        }
        catch (IOException e)
        {
            Log.Error($"{Path.GetFileName(path)} is unreadable ({reason}) and could not be moved aside: {e.Message}");
            return null;
        }
    }
}
