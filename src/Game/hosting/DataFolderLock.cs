namespace Drovane.Game.Hosting;

/// <summary>
/// One game per data folder: an exclusive OS lock on a file in the folder, held while the game runs. The
/// system lets it go when the process ends however it ends, so a killed game never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "drovane.lock";

    private readonly FileStream? _file;
    private readonly bool _releases;

    private DataFolderLock(FileStream? file, bool releases = true)
    {
        _file = file;
        _releases = releases;
    }

    /// <summary>The same lock for a run inside this one (a folder prepared before play): disposing it keeps the lock.</summary>
    public DataFolderLock Lend() => new(_file, releases: false);

    /// <summary>Whether the lock is held: a folder the game may not write in cannot hold one, and nothing is saved there anyway.</summary>
    public bool IsHeld => _file is not null;

    /// <exception cref="DataFolderException">Another game holds the folder.</exception>
    public static DataFolderLock Take(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new DataFolderException($"Another game is running on the data folder {dataDirectory}; only one game may use a folder at a time.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said at debug level: the stores report the folder they cannot write in.
            Engine.Log.Debug($"The data folder {dataDirectory} cannot be locked ({e.Message.ReplaceLineEndings(" ").Trim()}); another game on it would not be noticed.");
            return new DataFolderLock(null);
        }
    }

    public void Dispose()
    {
        if (_releases) _file?.Dispose();
    }
}
