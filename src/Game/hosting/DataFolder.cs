namespace Drovane.Game.Hosting;

/// <summary>The folder the game keeps its saves in, checked before anything is started on it.</summary>
public static class DataFolder
{
    /// <summary>
    /// What keeps <paramref name="path"/> from being the data folder, in one line; null when it can be
    /// (it is made when missing).
    /// </summary>
    public static string? Problem(string path)
    {
        if (File.Exists(path)) return $"The data folder {path} is a file, not a folder.";
        for (var parent = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
            if (File.Exists(parent)) return $"The data folder {path} cannot be made: {parent} is a file, not a folder.";
        try
        {
            Directory.CreateDirectory(path);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"The data folder {path} cannot be made: {OneLine(e.Message)}";
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}

/// <summary>The data folder cannot be used; the message says why, in one line.</summary>
public sealed class DataFolderException(string message) : IOException(message);
